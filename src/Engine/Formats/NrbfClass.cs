namespace Engine;

/// <summary>
/// The shape of one class as the binary remoting format writes it: its name, the library that holds it (none for a
/// class of the runtime's core library) and its members in order with their declared format types.
/// </summary>
public sealed class NrbfClass
{
    /// <summary>The runtime's core library, as the runtime itself names it in these payloads.</summary>
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public string Name { get; }

    /// <summary>The library's full name; null for a class of the core library (written as a system class).</summary>
    public string? Library { get; }

    public IReadOnlyList<NrbfMember> Members { get; }

    public NrbfClass(string name, string? library, params NrbfMember[] members)
    {
        Name = name;
        Library = library;
        Members = members;
    }

    /// <summary>The assembly-qualified name used inside generic type arguments.</summary>
    public static string Qualified(string typeName, string? library) => $"{typeName}, {library ?? CoreLibrary}";

    /// <summary>The runtime's generic list of the given element class: an item array, a count and a change counter.</summary>
    public static NrbfClass ListOf(string elementType, string? elementLibrary) =>
        new($"System.Collections.Generic.List`1[[{Qualified(elementType, elementLibrary)}]]", null,
            NrbfMember.ClassOf("_items", elementType + "[]", elementLibrary),
            NrbfMember.Primitive("_size", NrbfPrimitive.Int32),
            NrbfMember.Primitive("_version", NrbfPrimitive.Int32));
}
