using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// A hole-file line other than the terrain (tee, cup, prop, out-of-bounds region, other object): its kind, the template
/// it places and its extra fields, kept on the object so the play code and template placement can read them.
/// </summary>
public sealed class HoleObject : Behaviour
{
    public string Kind = "";
    public string Template = "";
    /// <summary>Size of an out-of-bounds region on the ground (x, 0, z).</summary>
    public Vector3 Size;
    public List<KeyValuePair<string, string>> Fields = new();

    public string? Field(string key)
    {
        foreach (var f in Fields)
            if (f.Key == key) return f.Value;
        return null;
    }
}
