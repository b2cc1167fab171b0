using System.Formats.Nrbf;

namespace Engine;

/// <summary>
/// Reads a binary remoting stream through the runtime's type-free decoder and hands its records out by exact type
/// and member names. Nothing here loads or creates a type named by the stream. Every check that fails throws
/// <see cref="PayloadFormatException"/>; <see cref="Decode"/> turns anything the decoder throws into one too.
/// A work budget, sized from the bytes actually present, bounds the records a caller visits and the arrays it
/// opens, so shared references cannot multiply a small stream into a large amount of work.
/// </summary>
public sealed class NrbfReader
{
    private long _budget;
    private readonly Dictionary<SerializationRecord, SerializationRecord?[]> _arrays = new(ReferenceEqualityComparer.Instance);

    public SerializationRecord Root { get; }

    private NrbfReader(SerializationRecord root, long budget)
    {
        Root = root;
        _budget = budget;
    }

    /// <summary>Checks the stream's shape, then decodes it.</summary>
    public static NrbfReader Decode(byte[] bytes)
    {
        long budget = 4L * bytes.Length + 4096;
        string? bad = NrbfScan.Check(bytes, budget);
        if (bad != null) throw new PayloadFormatException(bad);
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return new NrbfReader(NrbfDecoder.Decode(stream, leaveOpen: true), budget);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new PayloadFormatException(e.Message);
        }
    }

    /// <summary>True when the type's full name (namespace included, library excluded) is the given one.</summary>
    public static bool IsType(SerializationRecord? record, string fullName) =>
        record != null && Guard(() => record.TypeName.FullName) == fullName;

    /// <summary>The record as a class of the given full name whose library's simple name is given (any version).</summary>
    public ClassRecord Class(SerializationRecord? record, string fullName, string librarySimpleName, string what)
    {
        Spend(1);
        if (record is not ClassRecord c || !IsType(c, fullName) || Guard(() => c.TypeName.AssemblyName?.Name) != librarySimpleName)
            throw new PayloadFormatException($"{what} is not a {fullName}");
        return c;
    }

    /// <summary>True when the record's type is a constructed generic of the given definition.</summary>
    public static bool IsGeneric(SerializationRecord record, string definition) =>
        Guard(() => record.TypeName.IsConstructedGenericType && record.TypeName.GetGenericTypeDefinition().FullName == definition);

    /// <summary>The full names of a generic record's type arguments.</summary>
    public static string?[] GenericArguments(SerializationRecord record) =>
        Guard(() => record.TypeName.GetGenericArguments().Select(a => a.FullName).ToArray());

    public int Int32(ClassRecord c, string member) => Primitive<int>(c, member);

    public float Single(ClassRecord c, string member) => Primitive<float>(c, member);

    public byte Byte(ClassRecord c, string member) => Primitive<byte>(c, member);

    public bool Boolean(ClassRecord c, string member) => Primitive<bool>(c, member);

    public DateTime DateTime(ClassRecord c, string member) => Primitive<DateTime>(c, member);

    /// <summary>A finite single (stored positions and strengths must never carry NaN or infinity into play).</summary>
    public float Finite(ClassRecord c, string member)
    {
        float v = Single(c, member);
        if (!float.IsFinite(v)) throw new PayloadFormatException($"{NameOf(c)}.{member} is not a finite number");
        return v;
    }

    public string? String(ClassRecord c, string member)
    {
        var value = Raw(c, member);
        return value switch
        {
            null => null,
            string s => s,
            _ => throw new PayloadFormatException($"{NameOf(c)}.{member} is not a text"),
        };
    }

    /// <summary>The member's record, with references followed (null for a null member).</summary>
    public SerializationRecord? Record(ClassRecord c, string member)
    {
        var value = Raw(c, member);
        return value as SerializationRecord ?? (value == null ? null
            : throw new PayloadFormatException($"{NameOf(c)}.{member} is not an object"));
    }

    /// <summary>
    /// The elements of a single-dimension array of objects (nulls kept), when its length is the given one (or any,
    /// for -1). The array's length is paid from the budget before it is opened.
    /// </summary>
    public SerializationRecord?[] Array(SerializationRecord? record, int length, string what)
    {
        if (record is not SZArrayRecord<SerializationRecord> array)
            throw new PayloadFormatException($"{what} is not an array of objects");
        if (length >= 0 && array.Length != length)
            throw new PayloadFormatException($"{what} holds {array.Length} entries, not {length}");
        if (_arrays.TryGetValue(array, out var items)) return items;
        Spend(array.Length);
        items = Guard(() => array.GetArray(allowNulls: true));
        _arrays[array] = items;
        return items;
    }

    /// <summary>
    /// The items of the runtime's generic list of the given element type: the first <c>_size</c> entries of
    /// <c>_items</c>, each a non-null class of that type and library.
    /// </summary>
    public IReadOnlyList<ClassRecord> List(SerializationRecord? record, string elementType, string librarySimpleName, string what)
    {
        Spend(1);
        if (record is not ClassRecord list || !IsGeneric(list, "System.Collections.Generic.List`1"))
            throw new PayloadFormatException($"{what} is not a list");
        var args = Guard(() => list.TypeName.GetGenericArguments());
        if (args.Length != 1 || Guard(() => args[0].FullName) != elementType)
            throw new PayloadFormatException($"{what} is not a list of {elementType}");
        int size = Int32(list, "_size");
        Int32(list, "_version");
        var items = Array(Record(list, "_items"), -1, what + " items");
        if (size < 0 || size > items.Length) throw new PayloadFormatException($"{what} claims {size} items in room for {items.Length}");
        var result = new ClassRecord[size];
        for (int i = 0; i < size; i++) result[i] = Class(items[i], elementType, librarySimpleName, $"{what} item {i}");
        return result;
    }

    /// <summary>A member's value: a primitive, a text, null, or a record (references followed).</summary>
    private static object? Raw(ClassRecord c, string member)
    {
        if (!c.HasMember(member)) throw new PayloadFormatException($"{NameOf(c)} has no member {member}");
        return Guard(() => c.GetRawValue(member));
    }

    private static T Primitive<T>(ClassRecord c, string member) where T : unmanaged =>
        Raw(c, member) is T v ? v : throw new PayloadFormatException($"{NameOf(c)}.{member} is not a {typeof(T).Name}");

    /// <summary>
    /// The decoder follows references and parses type names only when asked, so its reads can still fail on a
    /// damaged stream after decoding: those failures are the stream's, not ours.
    /// </summary>
    private static T Guard<T>(Func<T> read)
    {
        try { return read(); }
        catch (Exception e) when (e is not (PayloadFormatException or OutOfMemoryException))
        {
            throw new PayloadFormatException(e.Message);
        }
    }

    private static string? NameOf(SerializationRecord c) => Guard(() => c.TypeName.Name);

    private void Spend(long units)
    {
        _budget -= units;
        if (_budget < 0) throw new PayloadFormatException("the payload asks for more work than its size allows");
    }
}
