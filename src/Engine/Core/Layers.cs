namespace Engine;

/// <summary>
/// The 32 named layers, from the authored layer table. Layer 31 stays unnamed and empty because the game maps
/// unknown names to its bit.
/// </summary>
public static class Layers
{
    private static readonly string[] _names = new string[32];
    private static readonly HashSet<string> _warned = new();

    public static readonly string[] DefaultTable =
    {
        "Default", "TransparentFX", "Ignore Raycast", "Ball", "Water", "UI", "EditorOnly", "Floor",
        "OutOfBounds", "OOB", "ReflectOnly", "Tree", "LookTest", "Props", "Terrain", "Effects",
    };

    static Layers() => Reset();

    internal static void Reset()
    {
        Array.Fill(_names, "");
        for (int i = 0; i < DefaultTable.Length; i++) _names[i] = DefaultTable[i];
        _warned.Clear();
    }

    /// <summary>Replaces the table (index = layer). Slot 31 is always left empty.</summary>
    public static void SetTable(IReadOnlyList<string> names)
    {
        Array.Fill(_names, "");
        for (int i = 0; i < Math.Min(names.Count, 31); i++) _names[i] = names[i] ?? "";
    }

    /// <summary>Layer index for a name, or -1 for an unknown one.</summary>
    public static int NameToLayer(string name)
    {
        if (!string.IsNullOrEmpty(name))
            for (int i = 0; i < 31; i++)
                if (_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>Mask of the named layers; unknown names add nothing (logged once each).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
            else if (_warned.Add(n)) Log.Error($"Unknown layer name '{n}'.");
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
