namespace Engine;

/// <summary>One member of a class shape with its declared type.</summary>
public readonly record struct NrbfMember(string Name, NrbfKind Kind, NrbfPrimitive PrimitiveType = 0, string? TypeName = null, string? Library = null)
{
    public static NrbfMember Primitive(string name, NrbfPrimitive type) => new(name, NrbfKind.Primitive, type);

    public static NrbfMember String(string name) => new(name, NrbfKind.String);

    /// <summary>A member of a class type: a system class when the library is null, else a class of that library.</summary>
    public static NrbfMember ClassOf(string name, string typeName, string? library) =>
        new(name, library == null ? NrbfKind.SystemClass : NrbfKind.Class, 0, typeName, library);
}
