using System.Text;

namespace Engine.Tests;

/// <summary>
/// Builds a binary remoting stream by hand, one record at a time, straight from the format's record layouts
/// (record type byte, then the fields in their published order), so golden streams do not come from the writer
/// they check.
/// </summary>
public sealed class RecordBytes
{
    private readonly List<byte> _b = new();

    public byte[] ToArray() => _b.ToArray();

    public RecordBytes Raw(params byte[] bytes) { _b.AddRange(bytes); return this; }

    public RecordBytes I32(int v) => Raw(BitConverter.GetBytes(v));

    public RecordBytes F32(float v) => Raw(BitConverter.GetBytes(v));

    public RecordBytes U8(byte v) => Raw(v);

    public RecordBytes Bool(bool v) => Raw((byte)(v ? 1 : 0));

    /// <summary>A length-prefixed text: a 7-bit encoded UTF-8 byte count, then the bytes.</summary>
    public RecordBytes Lps(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { _b.Add((byte)(n | 0x80)); n >>= 7; }
        _b.Add((byte)n);
        return Raw(bytes);
    }

    /// <summary>SerializedStreamHeader: root id, header id -1, version 1.0.</summary>
    public RecordBytes Header(int rootId = 1) => U8(0).I32(rootId).I32(-1).I32(1).I32(0);

    public RecordBytes Library(int id, string name) => U8(12).I32(id).Lps(name);

    /// <summary>One member of a class description: its name, its type code and its extra type information.</summary>
    public readonly record struct M(string Name, byte Kind, byte Primitive = 0, string? Type = null, int Lib = 0);

    public static M Prim(string name, byte primitive) => new(name, 0, primitive);
    public static M Str(string name) => new(name, 1);
    public static M Sys(string name, string type) => new(name, 3, 0, type);
    public static M Cls(string name, string type, int lib) => new(name, 4, 0, type, lib);

    /// <summary>ClassWithMembersAndTypes (5) with a library id, or SystemClassWithMembersAndTypes (4) without one.</summary>
    public RecordBytes Class(int id, string name, int? lib, params M[] members)
    {
        U8((byte)(lib == null ? 4 : 5)).I32(id).Lps(name).I32(members.Length);
        foreach (var m in members) Lps(m.Name);
        foreach (var m in members) U8(m.Kind);
        foreach (var m in members)
        {
            if (m.Kind is 0 or 7) U8(m.Primitive);
            else if (m.Kind == 3) Lps(m.Type!);
            else if (m.Kind == 4) Lps(m.Type!).I32(m.Lib);
        }
        if (lib != null) I32(lib.Value);
        return this;
    }

    public RecordBytes ClassWithId(int id, int metadataId) => U8(1).I32(id).I32(metadataId);

    public RecordBytes String(int id, string s) => U8(6).I32(id).Lps(s);

    public RecordBytes Ref(int id) => U8(9).I32(id);

    public RecordBytes Null() => U8(10);

    public RecordBytes Nulls256(byte n) => U8(13).U8(n);

    /// <summary>BinaryArray (7): single, rank 1, one length, elements of a class (4, with library) or system class (3).</summary>
    public RecordBytes ClassArray(int id, int length, string elementType, int? lib)
    {
        U8(7).I32(id).U8(0).I32(1).I32(length).U8((byte)(lib == null ? 3 : 4)).Lps(elementType);
        if (lib != null) I32(lib.Value);
        return this;
    }

    public RecordBytes End() => U8(11);
}
