/*
 * Checks the NRBF reader and writer for string dictionaries in three ways. GoldenDictionary spells
 * out the expected stream record by record, and the writer must match it byte for byte before the
 * result is read back and decoded by System.Formats.Nrbf. Streams holding something other than a
 * text dictionary must end in PayloadFormatException from NrbfStringDictionary.Read. Streams with
 * inflated claims or missing parts go to NrbfReader.Decode, which must refuse them with the same
 * exception and little allocation.
 */
using System.Formats.Nrbf;
using Xunit;
using static Engine.Tests.RecordBytes;

namespace Engine.Tests;

public class NrbfPayloadTests
{
    private const string Core = NrbfClass.CoreLibrary;
    private static readonly string S = $"[System.String, {Core}]";
    private static readonly string Pair = $"System.Collections.Generic.KeyValuePair`2[{S},{S}]";

    /// <summary>
    /// GoldenDictionary repeats these texts with hand-numbered object ids, so a change here needs
    /// the same change there. The last value reuses id 5, the key misc, through Ref(5).
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Entries =
    [
        new("misc", "vers:1.0.0;stars:12"),
        new("course_0", "score:30;time:95;holes:3,0@4,1"),
        new("stats", "misc"),   // a value equal to a key is written once and referenced
    ];

    /// <summary>The runtime's own layout of a text dictionary, record by record.</summary>
    private static byte[] GoldenDictionary() => new RecordBytes()
        .Header()
        .Class(1, $"System.Collections.Generic.Dictionary`2[{S},{S}]", null,
            Prim("Version", 8), Sys("Comparer", $"System.Collections.Generic.GenericEqualityComparer`1[{S}]"),
            Prim("HashSize", 8), Sys("KeyValuePairs", Pair + "[]"))
        .I32(3).Ref(2).I32(3).Ref(3)
        .Class(2, $"System.Collections.Generic.GenericEqualityComparer`1[{S}]", null)
        .ClassArray(3, 3, Pair, null)
        .Class(4, Pair, null, Str("key"), Str("value")).String(5, "misc").String(6, "vers:1.0.0;stars:12")
        .ClassWithId(7, 4).String(8, "course_0").String(9, "score:30;time:95;holes:3,0@4,1")
        .ClassWithId(10, 4).String(11, "stats").Ref(5)
        .End()
        .ToArray();

    [Fact]
    public void A_text_dictionary_is_written_as_the_runtime_lays_it_out_and_reads_back_in_order()
    {
        var bytes = NrbfStringDictionary.Write(Entries);
        // Comparing bytes as well as the round trip matters: a writer and reader that shared the
        // same mistake would still agree with each other.
        Assert.Equal(GoldenDictionary(), bytes);
        Assert.Equal(Entries, NrbfStringDictionary.Read(bytes));

        // The type-free decoder sees the runtime's dictionary with its serialisation members.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal($"System.Collections.Generic.Dictionary`2[{S},{S}]", root.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], root.MemberNames);
        Assert.Equal($"System.Collections.Generic.GenericEqualityComparer`1[{S}]", root.GetClassRecord("Comparer")!.TypeName.FullName);
    }

    /// <summary>
    /// The KeyValuePairs member is left out altogether when there are no entries, so Read must
    /// accept its absence.
    /// </summary>
    [Fact]
    public void An_empty_dictionary_has_no_entry_array_and_reads_back_empty()
    {
        var bytes = NrbfStringDictionary.Write([]);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal(["Version", "Comparer", "HashSize"], root.MemberNames);
        Assert.Empty(NrbfStringDictionary.Read(bytes));
    }

    /// <summary>
    /// The first stream's second pair reuses the class layout of object 3 and refers back to key 4,
    /// so the key a turns up twice without its text being stored twice. The second names
    /// System.Int32 as value type, and the third has a string as its root.
    /// </summary>
    public static TheoryData<string, byte[]> NotTextDictionaries() => new()
    {
        { "a key stored twice", new RecordBytes().Header()
            .Class(1, $"System.Collections.Generic.Dictionary`2[{S},{S}]", null, Prim("Version", 8), Prim("HashSize", 8), Sys("KeyValuePairs", Pair + "[]"))
            .I32(2).I32(3).Ref(2).ClassArray(2, 2, Pair, null)
            .Class(3, Pair, null, Str("key"), Str("value")).String(4, "a").String(5, "1")
            .ClassWithId(6, 3).Ref(4).Ref(5).End().ToArray() },
        { "a dictionary of other types", new RecordBytes().Header()
            .Class(1, $"System.Collections.Generic.Dictionary`2[{S},[System.Int32, {Core}]]", null, Prim("Version", 8), Prim("HashSize", 8))
            .I32(0).I32(0).End().ToArray() },
        { "a plain text", new RecordBytes().Header().String(1, "hello").End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotTextDictionaries))]
    public void Streams_that_are_not_a_text_dictionary_are_refused(string what, byte[] bytes)
    {
        var e = Assert.Throws<PayloadFormatException>(() => NrbfStringDictionary.Read(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    /// <summary>
    /// Writes only the header, record type, id and claimed length; the caller appends the null
    /// records meant to fill the array.
    /// </summary>
    private static RecordBytes ObjectArrayOf(int length) => new RecordBytes().Header().Raw(16).I32(1).I32(length);

    /// <summary>Streams whose claims outrun their bytes; none may cost more than a little memory to refuse.</summary>
    public static TheoryData<string, byte[]> Hostile() => new()
    {
        // The decoder alone expands this five-byte run into 1.6 GB of nulls.
        { "two hundred million nulls", ObjectArrayOf(200_000_000).Raw(14).I32(200_000_000).End().ToArray() },
        { "many short null runs", Repeat(ObjectArrayOf(int.MaxValue), r => r.Nulls256(255), 2000).End().ToArray() },
        { "a class claiming two billion members", new RecordBytes().Header().Raw(4).I32(1).Lps("A").I32(int.MaxValue).Lps("x").ToArray() },
        { "a text claiming two gigabytes", new RecordBytes().Header().Raw(6).I32(1).Raw(0xFF, 0xFF, 0xFF, 0xFF, 0x07, 65).ToArray() },
        { "a primitive array claiming two billion ints", new RecordBytes().Header().Raw(15).I32(1).I32(int.MaxValue).U8(8).I32(5).ToArray() },
        { "a method call record", new RecordBytes().Header().Raw(21, 0, 0, 0, 0).End().ToArray() },
        { "no end record", new RecordBytes().Header().String(1, "x").ToArray() },
        { "nothing", [] },
    };

    /// <summary>
    /// The value returned by step is ignored, so step must change r in place. In the null-run case
    /// 2,000 runs of 255 make 510,000 nulls, far short of the claimed int.MaxValue.
    /// </summary>
    private static RecordBytes Repeat(RecordBytes r, Func<RecordBytes, RecordBytes> step, int n)
    {
        for (int i = 0; i < n; i++) step(r);
        return r;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_streams_are_refused_without_allocating_from_their_claims(string what, byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<PayloadFormatException>(() => NrbfReader.Decode(bytes));
        // The limit includes the cost of the exception itself. The counter sees only the calling
        // thread, so parallel tests do not disturb it, and it measures Decode as long as the
        // decoding happens on this thread.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, what);
    }
}
