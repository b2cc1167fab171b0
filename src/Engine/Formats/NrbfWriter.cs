using System.Text;

namespace Engine;

/// <summary>
/// Writes a stream of the binary remoting format (MS-NRBF) record by record. We write it ourselves because the
/// runtime's general serializer is gone and unsafe; the records follow the format's published definitions.
/// The root object has id 1. An object written through <see cref="Reference"/> gets a member reference at once and
/// its own record later, in first-come order, as the runtime's writer does; a class's full description is written
/// once and later objects of it point at that first record; equal texts are written once and referenced.
/// </summary>
public sealed class NrbfWriter
{
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10,
        MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14;

    public const int RootId = 1;

    private readonly MemoryStream _stream;
    private readonly BinaryWriter _w;
    private int _nextId = RootId + 1;
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly Queue<(int id, Action<NrbfWriter, int> write)> _pending = new();

    public NrbfWriter(int capacity = 256)
    {
        _stream = new MemoryStream(capacity);
        _w = new BinaryWriter(_stream, new UTF8Encoding(false), leaveOpen: true);
        _w.Write(SerializedStreamHeader);
        _w.Write(RootId);
        _w.Write(-1); // header id: none, as the runtime writes it
        _w.Write(1);  // major version
        _w.Write(0);  // minor version
    }

    public int NewId() => _nextId++;

    /// <summary>Starts a class object: the member values must follow at once, in the shape's order.</summary>
    public void Class(int id, NrbfClass shape)
    {
        int libraryId = shape.Library == null ? 0 : Library(shape.Library);
        foreach (var m in shape.Members)
            if (m.Kind == NrbfKind.Class) Library(m.Library!);
        string key = shape.Library + "\0" + shape.Name;
        if (_classes.TryGetValue(key, out int metadataId))
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(metadataId);
            return;
        }
        _classes[key] = id;
        _w.Write(shape.Library == null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _w.Write(id);
        _w.Write(shape.Name);
        _w.Write(shape.Members.Count);
        foreach (var m in shape.Members) _w.Write(m.Name);
        foreach (var m in shape.Members) _w.Write((byte)m.Kind);
        foreach (var m in shape.Members)
        {
            switch (m.Kind)
            {
                case NrbfKind.Primitive:
                case NrbfKind.PrimitiveArray:
                    _w.Write((byte)m.PrimitiveType);
                    break;
                case NrbfKind.SystemClass:
                    _w.Write(m.TypeName!);
                    break;
                case NrbfKind.Class:
                    _w.Write(m.TypeName!);
                    _w.Write(_libraries[m.Library!]);
                    break;
            }
        }
        if (shape.Library != null) _w.Write(libraryId);
    }

    /// <summary>Starts a single-dimension array of a class: its elements must follow (objects, references, nulls).</summary>
    public void ClassArray(int id, string elementType, string? library, int length)
    {
        int libraryId = library == null ? 0 : Library(library);
        _w.Write(BinaryArray);
        _w.Write(id);
        _w.Write((byte)0); // single dimension
        _w.Write(1);       // rank
        _w.Write(length);
        _w.Write((byte)(library == null ? NrbfKind.SystemClass : NrbfKind.Class));
        _w.Write(elementType);
        if (library != null) _w.Write(libraryId);
    }

    public void Int32(int v) => _w.Write(v);

    public void Single(float v) => _w.Write(v);

    public void Byte(byte v) => _w.Write(v);

    public void Boolean(bool v) => _w.Write(v);

    /// <summary>A date-time member: the ticks with the kind in the top two bits, as the runtime stores it.</summary>
    public void DateTime(DateTime v) => _w.Write((ulong)v.Ticks | ((ulong)v.Kind << 62));

    /// <summary>A text member or element: null, a reference to an equal text already written, or the text itself.</summary>
    public void String(string? v)
    {
        if (v == null) { _w.Write(ObjectNull); return; }
        if (_strings.TryGetValue(v, out int id))
        {
            _w.Write(MemberReference);
            _w.Write(id);
            return;
        }
        id = NewId();
        _strings[v] = id;
        _w.Write(BinaryObjectString);
        _w.Write(id);
        _w.Write(v);
    }

    /// <summary>A reference to an object written later by <paramref name="write"/>, which gets the object's id.</summary>
    public void Reference(Action<NrbfWriter, int> write)
    {
        int id = NewId();
        _w.Write(MemberReference);
        _w.Write(id);
        _pending.Enqueue((id, write));
    }

    public void Null() => _w.Write(ObjectNull);

    /// <summary>A run of null array elements in the format's shortest form.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1) _w.Write(ObjectNull);
        else if (count < 256) { _w.Write(ObjectNullMultiple256); _w.Write((byte)count); }
        else { _w.Write(ObjectNullMultiple); _w.Write(count); }
    }

    /// <summary>Writes every object still owed, the end record, and returns the stream's bytes.</summary>
    public byte[] Finish()
    {
        while (_pending.Count > 0)
        {
            var (id, write) = _pending.Dequeue();
            write(this, id);
        }
        _w.Write(MessageEnd);
        _w.Flush();
        return _stream.ToArray();
    }

    private int Library(string name)
    {
        if (_libraries.TryGetValue(name, out int id)) return id;
        id = NewId();
        _libraries[name] = id;
        _w.Write(BinaryLibrary);
        _w.Write(id);
        _w.Write(name);
        return id;
    }
}
