/*
 * Checks the binary form of a match record and of the cloud save dictionary against hand-built
 * streams, stored fixtures and damaged input. GoldenSmallMatch writes record by record the stream
 * that MatchPayload.Encode must produce for SmallMatch, and AssertSmallMatch checks the values
 * after a decode, whichever stream they came from. The later tests go the other way: values out of
 * range, objects shared by many slots, and truncated or mutated bytes must end in a record or a
 * PayloadFormatException, while the cloud reader answers null. Object ids tie the hand-built
 * streams together, so a record added or moved there means renumbering the references to it.
 */
using System.Formats.Nrbf;
using System.Numerics;
using Engine;
using Engine.Tests;
using Golf;
using Xunit;
using static Engine.Tests.RecordBytes;
using static Golf.Tests.PayloadSamples;

namespace Golf.Tests;

public class ServicesPayloadTests
{
    /// <summary>
    /// The version test overwrites this text in place inside a stream, so its replacement there has
    /// to keep the same length.
    /// </summary>
    private const string Lib = "Golf, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string V3 = "MatchData+InternalVector3";
    private static readonly DateTime Played = PayloadSamples.Played;

    /// <summary>
    /// The element type carries its library inside the brackets, while the list itself gets none;
    /// that is why the list records below pass null where our own classes pass library 2.
    /// </summary>
    private static string ListOf(string type) => $"System.Collections.Generic.List`1[[{type}, {Lib}]]";

    /// <summary>
    /// With null metadata the record spells out the class name and members; otherwise it names the
    /// id of an earlier vector that did so and holds just the three floats. Returning the builder
    /// lets the caller go on with the member that follows the vector.
    /// </summary>
    private static RecordBytes Vector(RecordBytes r, int id, int? metadata, float x, float y, float z) =>
        (metadata == null ? r.Class(id, V3, 2, Prim("x", 11), Prim("y", 11), Prim("z", 11)) : r.ClassWithId(id, metadata.Value)).F32(x).F32(y).F32(z);

    /// <summary><see cref="SmallMatch"/> as the runtime lays it out: objects after their referrers, first come first.</summary>
    private static byte[] GoldenSmallMatch()
    {
        // Ids run in the order objects are first referred to: 1 root, 3 version, 4 player array, 5
        // player, 6 turn array, 7 the empty string that the player and the turns share, 8 to 16
        // turns, 17 to 25 shot lists, 26 to 34 their arrays, 35 the shot. LastTurnTime packs the
        // ticks with the UTC kind in the top two bits, hence the 1 shifted by 62. One reference
        // and a run of three nulls fill the four player slots.
        var r = new RecordBytes().Header().Library(2, Lib)
            .Class(1, "MatchData", 2, Prim("Course", 8), Str("Version"), Cls("PlayerData", "MatchData+MatchPlayerData[]", 2),
                Prim("LastTurnTime", 13), Prim("IsLocalPlayerTurn", 1))
            .I32(2).String(3, "1.0.0").Ref(4).Raw(BitConverter.GetBytes((ulong)Played.Ticks | 1UL << 62)).Bool(true)
            .ClassArray(4, 4, "MatchData+MatchPlayerData", 2).Ref(5).Nulls256(3)
            .Class(5, "MatchData+MatchPlayerData", 2, Cls("Turns", "MatchData+TurnData[]", 2), Str("Extra")).Ref(6).String(7, "")
            .ClassArray(6, 9, "MatchData+TurnData", 2);
        for (int i = 0; i < 9; i++) r.Ref(8 + i);
        // The first turn describes the class and the other eight reuse that description through id
        // 8. Its values are list 17, score 4 and the shared empty string 7.
        r.Class(8, "MatchData+TurnData", 2, Sys("Shots", ListOf("MatchData+ShotData")), Prim("Score", 8), Str("Extra")).Ref(17).I32(4).Ref(7);
        for (int i = 1; i < 9; i++) r.ClassWithId(8 + i, 8).Ref(17 + i).I32(0).Ref(7);
        // The one shot gives _size 1 and _version 1; the eight untouched lists in the loop below
        // have 0 for both.
        r.Class(17, ListOf("MatchData+ShotData"), null, Cls("_items", "MatchData+ShotData[]", 2), Prim("_size", 8), Prim("_version", 8)).Ref(26).I32(1).I32(1);
        for (int i = 1; i < 9; i++) r.ClassWithId(17 + i, 17).Ref(26 + i).I32(0).I32(0);
        // A list grows to four slots on its first Add, so one shot is followed by three nulls. The
        // empty lists point at arrays of length zero, each with its own id from 27 to 34.
        r.ClassArray(26, 4, "MatchData+ShotData", 2).Ref(35).Nulls256(3);
        for (int i = 1; i < 9; i++) r.ClassArray(26 + i, 0, "MatchData+ShotData", 2);
        // Values must follow in this member order. Both vectors are written inline where their
        // member stands, whereas TimeData is a reference to a list that comes later.
        r.Class(35, "MatchData+ShotData", 2, Cls("BallPos", V3, 2), Prim("Strength", 11), Prim("TileIdx", 2), Cls("Velocity", V3, 2),
            Sys("TimeData", ListOf("MatchData+ShotTimeData")), Prim("Event", 2));
        // BallPos is the first vector in the stream, so it carries the class description that
        // later vectors name as 36. Strength 10.5 and TileIdx 3 follow it.
        Vector(r, 36, null, 1, 2, 3).F32(10.5f).U8(3);
        // Velocity, then the reference to sample list 38, then Event 1, which closes the shot.
        Vector(r, 37, 36, 0, 4, 5).Ref(38).U8(1);
        r.Class(38, ListOf("MatchData+ShotTimeData"), null, Cls("_items", "MatchData+ShotTimeData[]", 2), Prim("_size", 8), Prim("_version", 8)).Ref(39).I32(2).I32(2);
        // Two samples in a capacity of four leave two nulls.
        r.ClassArray(39, 4, "MatchData+ShotTimeData", 2).Ref(40).Ref(41).Nulls256(2);
        r.Class(40, "MatchData+ShotTimeData", 2, Cls("Pos", V3, 2), Cls("Dir", V3, 2));
        // The inner call runs first, so Pos (42) is written before Dir (43), as the member order
        // demands.
        Vector(Vector(r, 42, 36, 1, 2, 3), 43, 36, 0, 4, 5);
        r.ClassWithId(41, 40);
        Vector(Vector(r, 44, 36, 1.5f, 2.5f, 4), 45, 36, 0, 3, 5);
        return r.End().ToArray();
    }

    /// <summary>
    /// Shared by the tests that decode a fresh encoding, a stream with another library version and
    /// the stored fixture, so a change to SmallMatch has to be matched here, in the golden stream
    /// and in match-v1.bin.
    /// </summary>
    private static void AssertSmallMatch(MatchData m)
    {
        // DateTime equality ignores the kind, so Kind is compared as a value of its own; otherwise
        // a lost UTC flag would pass.
        Assert.Equal((2, "1.0.0", Played, DateTimeKind.Utc, true), (m.Course, m.Version, m.LastTurnTime, m.LastTurnTime.Kind, m.IsLocalPlayerTurn));
        // The first of four player slots is filled; the other three must come back as null
        // entries, not as a shorter array.
        Assert.Equal([false, true, true, true], m.PlayerData.Select(p => p == null));
        var turns = m.PlayerData[0]!.Turns;
        Assert.Equal([4, 0, 0, 0, 0, 0, 0, 0, 0], turns.Select(t => t.Score));
        Assert.All(turns, t => Assert.Equal("", t.Extra));
        var shot = Assert.Single(turns[0].Shots);
        Assert.Equal((10.5f, (byte)3, (byte)1), (shot.Strength, shot.TileIdx, shot.Event));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 4, 5)), (shot.BallPos.ToVector3(), shot.Velocity.ToVector3()));
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(1.5f, 2.5f, 4)], shot.TimeData.Select(t => t.Pos.ToVector3()));
        Assert.Equal([new Vector3(0, 4, 5), new Vector3(0, 3, 5)], shot.TimeData.Select(t => t.Dir.ToVector3()));
        Assert.All(turns.Skip(1), t => Assert.Empty(t.Shots));
    }

    [Fact]
    public void A_match_with_shots_and_samples_is_written_as_the_runtime_lays_it_out_and_reads_back()
    {
        // Encoding is compared byte for byte before decoding, so a matching mistake in writer and
        // reader cannot cancel out.
        var bytes = MatchPayload.Encode(SmallMatch());
        Assert.Equal(GoldenSmallMatch(), bytes);
        AssertSmallMatch(MatchPayload.Decode(bytes));

        // A full match loses nothing either: written again after reading, it gives the same bytes.
        var full = MatchPayload.Encode(FullMatch());
        Assert.Equal(full, MatchPayload.Encode(MatchPayload.Decode(full)));
    }

    [Fact]
    public void The_type_free_decoder_sees_our_type_names_library_and_members()
    {
        // NrbfDecoder reads the stream without loading the types it names, which makes it a check
        // on names and layout that does not depend on MatchPayload's own reader.
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(MatchPayload.Encode(SmallMatch())));
        Assert.Equal("MatchData", root.TypeName.FullName);
        Assert.Equal(Lib, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["Course", "Version", "PlayerData", "LastTurnTime", "IsLocalPlayerTurn"], root.MemberNames);
        // Three of the four slots are null, and GetArray throws on nulls unless they are allowed.
        var player = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("PlayerData")!).GetArray(allowNulls: true)[0]!;
        Assert.Equal(("MatchData+MatchPlayerData", Lib), (player.TypeName.FullName, player.TypeName.AssemblyName!.FullName));
        var turn = (ClassRecord)((SZArrayRecord<SerializationRecord>)player.GetArrayRecord("Turns")!).GetArray(allowNulls: true)[0]!;
        var shots = turn.GetClassRecord("Shots")!;
        Assert.Equal(ListOf("MatchData+ShotData"), shots.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], shots.MemberNames);
    }

    [Fact]
    public void Another_version_of_our_library_reads_back_the_same()
    {
        var bytes = GoldenSmallMatch();
        var renamed = System.Text.Encoding.UTF8.GetBytes(Lib.Replace("1.0.0.0", "2.3.0.0"));
        var original = System.Text.Encoding.UTF8.GetBytes(Lib);
        int at = bytes.AsSpan().IndexOf(original);
        renamed.CopyTo(bytes, at);                       // same length: the library record is the only change
        AssertSmallMatch(MatchPayload.Decode(bytes));
    }

    /// <summary>
    /// Reads from the source tree under the repository root, not from a copy beside the test
    /// binaries.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(TestHost.RepoRoot, "tests", "Golf.Tests", "Fixtures", "payload", name);

    /// <summary>
    /// Guards bytes already written to disk: an encoder and decoder changed together could still
    /// agree with each other and yet fail here.
    /// </summary>
    [Fact]
    public void Every_stored_version_still_reads()
    {
        AssertSmallMatch(MatchPayload.Decode(File.ReadAllBytes(Fixture("match-v1.bin"))));
        var cloud = CloudSave.ByteArrayToDictionnary(File.ReadAllBytes(Fixture("cloud-v1.bin")))!;
        Assert.Equal(["misc", "course_0", "stats"], cloud.Keys);
        Assert.Equal("score:30;time:95;holes:3,0@4,1", cloud["course_0"]);
    }

    [Theory]
    [InlineData("match-v1")]
    [InlineData("cloud-v1")]
    public void The_payload_tool_turns_each_fixture_into_its_json_and_the_json_back_into_the_same_bytes(string name)
    {
        // JSON is compared as a tree, so layout in the fixture file does not matter, but the way
        // back must match every byte. Encode gets the stored JSON rather than the tool's own
        // output, which keeps the two directions independent.
        var bytes = File.ReadAllBytes(Fixture(name + ".bin"));
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Fixture(name + ".json")));
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(json, GolfTools.PayloadTool.Decode(bytes)));
        Assert.Equal(bytes, GolfTools.PayloadTool.Encode(json));
    }

    [Fact]
    public void The_cloud_dictionary_goes_through_its_bytes_unchanged_and_anything_else_reads_as_none()
    {
        var save = new Dictionary<string, string> { ["misc"] = "vers:1.0.0;stars:12", ["course_0"] = "holes:3,0@4,1", ["secrets:hunt"] = "0101" };
        var bytes = CloudSave.DictionnaryToByteArray(save);
        // Comparing lists instead of dictionaries makes the order of the entries count as well.
        Assert.Equal(save.ToList(), CloudSave.ByteArrayToDictionnary(bytes)!.ToList());
        // Three ways to get null: a well-formed stream with a different root, a stream one byte
        // short, and no bytes at all.
        Assert.Null(CloudSave.ByteArrayToDictionnary(MatchPayload.Encode(SmallMatch())));
        Assert.Null(CloudSave.ByteArrayToDictionnary(bytes[..^1]));
        Assert.Null(CloudSave.ByteArrayToDictionnary(null));
    }

    [Fact]
    public void Loading_logs_the_byte_count_and_unreadable_bytes_give_no_record_and_the_reason()
    {
        var host = DataFixture.Boot();
        DataFixture.Install(DataFixture.TwoCourses());
        var bytes = MatchPayload.Encode(SmallMatch());
        var m = MatchData.Load(FakeMatch.TwoPlayers(myTurn: false, data: bytes))!;
        Assert.Equal(1, host.Log.Count("load data " + bytes.Length));
        Assert.Equal(2, m.NextHoleToPlay);             // hole 1 scored by me
        Assert.Same(GameScene.Players[1], m.PlayerData[1]!.Player);   // the opponent's entry is made on load

        // Forty bytes cut the stream off early. Load turns that into null, and the single failure
        // line checked next also shows that the good load above logged none.
        Assert.Null(MatchData.Load(FakeMatch.TwoPlayers(data: MatchPayload.Encode(SmallMatch())[..40])));
        Assert.Single(host.Log.Lines, l => l.StartsWith("Failed to serialize. Reason: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case pairs a label with an action that spoils one thing in an otherwise valid
    /// SmallMatch, so the stream stays well formed and the value or count itself has to be
    /// rejected.
    /// </summary>
    public static TheoryData<string, Action<MatchData>> OutOfRange() => new()
    {
        { "a negative score", m => m.PlayerData[0]!.Turns[3].Score = -2 },
        { "a score of a thousand", m => m.PlayerData[0]!.Turns[3].Score = 1000 },
        { "an unknown outcome", m => m.PlayerData[0]!.Turns[0].Shots[0].Event = 4 },
        { "a position that is not a number", m => m.PlayerData[0]!.Turns[0].Shots[0].TimeData[1].Pos.y = float.NaN },
        { "an infinite strength", m => m.PlayerData[0]!.Turns[0].Shots[0].Strength = float.PositiveInfinity },
        { "a course below -1", m => m.Course = -5 },
        { "three players' room", m => m.PlayerData = new MatchData.MatchPlayerData?[3] },
        { "eight holes", m => m.PlayerData[0]!.Turns = m.PlayerData[0]!.Turns[..8] },
        { "a missing hole", m => m.PlayerData[0]!.Turns[5] = null! },
        { "a missing shot", m => m.PlayerData[0]!.Turns[0].Shots.Add(null!) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Well_formed_records_with_values_out_of_range_are_unreadable(string what, Action<MatchData> spoil)
    {
        var m = SmallMatch();
        spoil(m);
        // The label is printed if the message is empty, which tells which case failed.
        var e = Assert.Throws<PayloadFormatException>(() => MatchPayload.Decode(MatchPayload.Encode(m)));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    /// <summary>
    /// Every player, hole, shot and sample slot pointing at one shared object: 20 KB of stream that, followed
    /// naively, makes 144 million samples.
    /// </summary>
    private static byte[] SharedEverywhere(int shots, int samples)
    {
        // Ids 5, 7, 10 and 15 are the one player, turn, shot and sample, and string 3 serves as
        // Version and both Extras. Followed slot by slot, this makes 4 × 9 × shots × samples
        // objects: 216 for (2, 3), and 144,000,000 for (2000, 2000). The stream grows only by
        // shots + samples references.
        var r = new RecordBytes().Header().Library(2, Lib)
            .Class(1, "MatchData", 2, Prim("Course", 8), Str("Version"), Cls("PlayerData", "MatchData+MatchPlayerData[]", 2),
                Prim("LastTurnTime", 13), Prim("IsLocalPlayerTurn", 1))
            .I32(0).String(3, "1").Ref(4).Raw(new byte[8]).Bool(false)
            .ClassArray(4, 4, "MatchData+MatchPlayerData", 2).Ref(5).Ref(5).Ref(5).Ref(5)
            .Class(5, "MatchData+MatchPlayerData", 2, Cls("Turns", "MatchData+TurnData[]", 2), Str("Extra")).Ref(6).Ref(3)
            .ClassArray(6, 9, "MatchData+TurnData", 2);
        for (int i = 0; i < 9; i++) r.Ref(7);
        r.Class(7, "MatchData+TurnData", 2, Sys("Shots", ListOf("MatchData+ShotData")), Prim("Score", 8), Str("Extra")).Ref(8).I32(4).Ref(3)
            .Class(8, ListOf("MatchData+ShotData"), null, Cls("_items", "MatchData+ShotData[]", 2), Prim("_size", 8), Prim("_version", 8)).Ref(9).I32(shots).I32(0)
            .ClassArray(9, shots, "MatchData+ShotData", 2);
        for (int i = 0; i < shots; i++) r.Ref(10);
        r.Class(10, "MatchData+ShotData", 2, Cls("BallPos", V3, 2), Prim("Strength", 11), Prim("TileIdx", 2), Cls("Velocity", V3, 2),
            Sys("TimeData", ListOf("MatchData+ShotTimeData")), Prim("Event", 2));
        Vector(r, 11, null, 0, 0, 0).F32(0.5f).U8(0);
        Vector(r, 12, 11, 0, 0, 0).Ref(13).U8(0);
        r.Class(13, ListOf("MatchData+ShotTimeData"), null, Cls("_items", "MatchData+ShotTimeData[]", 2), Prim("_size", 8), Prim("_version", 8)).Ref(14).I32(samples).I32(0)
            .ClassArray(14, samples, "MatchData+ShotTimeData", 2);
        for (int i = 0; i < samples; i++) r.Ref(15);
        r.Class(15, "MatchData+ShotTimeData", 2, Cls("Pos", V3, 2), Cls("Dir", V3, 2));
        Vector(Vector(r, 16, 11, 0, 0, 0), 17, 11, 0, 0, 0);
        return r.End().ToArray();
    }

    [Fact]
    public void Objects_shared_by_every_slot_cannot_multiply_a_small_stream_into_a_huge_record()
    {
        // Take(1) keeps the check to there being at least one shot.
        Assert.Single(MatchPayload.Decode(SharedEverywhere(2, 3)).PlayerData[0]!.Turns[0].Shots.Take(1));   // sharing itself is fine

        var bytes = SharedEverywhere(2000, 2000);
        // The stream is built before this reading, so its own memory is not counted. The counter
        // adds up allocations even after they are collected, so a decoder that built and dropped
        // millions of samples would still exceed the limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<PayloadFormatException>(() => MatchPayload.Decode(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64_000_000);
    }

    /// <summary>A decode either gives a record that writes again, or refuses the bytes: never any other exception.</summary>
    private static void DecodeOrRefuse(byte[] bytes)
    {
        // Encode stands outside the try, so a record that decodes but cannot be written again
        // fails the test.
        MatchData m;
        try { m = MatchPayload.Decode(bytes); }
        catch (PayloadFormatException) { return; }
        MatchPayload.Encode(m);
    }

    [Fact]
    public void Mutated_and_truncated_payloads_give_a_record_or_unreadable_never_an_exception()
    {
        var golden = MatchPayload.Encode(SmallMatch());
        // Covers each proper prefix, from no bytes to one byte short.
        for (int n = 0; n < golden.Length; n++) DecodeOrRefuse(golden[..n]);

        // A fixed seed repeats the same mutations on each run, so a failure can be reproduced.
        var random = new Random(1234);
        // About half the replacements come from this list, so these nine values turn up far more
        // often than uniform random bytes would give them.
        byte[] special = [0x00, 0x01, 0x7F, 0x80, 0xFF, 9, 10, 13, 14];
        for (int i = 0; i < 10_000; i++)
        {
            var bytes = (byte[])golden.Clone();
            // The upper bound is exclusive: one to four bytes are replaced. Starting from a fresh
            // clone keeps damage from piling up over the rounds.
            for (int k = random.Next(1, 5); k > 0; k--)
                bytes[random.Next(bytes.Length)] = random.Next(2) == 0 ? (byte)random.Next(256) : special[random.Next(special.Length)];
            DecodeOrRefuse(bytes);
        }
    }

    [Fact]
    public void Mutated_cloud_payloads_give_entries_or_none_never_an_exception()
    {
        var golden = CloudSave.DictionnaryToByteArray(new Dictionary<string, string> { ["misc"] = "vers:1;stars:3", ["course_0"] = "score:30", ["stats"] = "NumShots:4;" });
        var random = new Random(99);
        // Results are ignored here and in the loop below; an exception is what fails the test,
        // since null and a partly altered dictionary are both acceptable.
        for (int n = 0; n < golden.Length; n++) CloudSave.ByteArrayToDictionnary(golden[..n]);
        for (int i = 0; i < 3_000; i++)
        {
            var bytes = (byte[])golden.Clone();
            for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            CloudSave.ByteArrayToDictionnary(bytes);
        }
    }
}
