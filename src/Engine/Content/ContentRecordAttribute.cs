namespace Engine;

/// <summary>
/// Marks a plain class that content files may name in "$type": a record file's type, or the subclass picked for a
/// nested value. Subclasses inherit the mark. Components, behaviours and the engine's assets need no mark; any
/// other class is never made from a file, however it is named.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ContentRecordAttribute : Attribute
{
}
