/*
 * Turns hole files into scenes: Build parses the document, then its palette, and hands both to
 * HoleBuilder, which asks back for surface records through Surface. Load and LoadPalette are
 * static, so the course map can build its islands through the same checks. Failed checks there
 * throw HoleFormatException, which Build turns into a log entry and a null scene.
 */
using Engine;

namespace Golf;

/// <summary>Hole scenes from the text files in content/holes (one file per scene, named like the scene).</summary>
public sealed class HoleSceneSource : ISceneSource
{
    public const string Folder = "holes/";
    public const string Extension = ".hole";

    /// <summary>
    /// Keys already warned about, so a surface used by many tiles is logged once per source
    /// instance.
    /// </summary>
    private readonly HashSet<string> _missingSurfaces = new(StringComparer.Ordinal);

    private static string Key(string name) => Folder + name;

    public bool Has(string name)
    {
        var f = Resources.FilePath(Key(name));
        return f != null && f.EndsWith(Extension, StringComparison.Ordinal);
    }

    /// <summary>
    /// Resource keys have no extension, so the file path behind each one decides whether it is a
    /// hole. Keys in subfolders, such as holes/a/b, are dropped.
    /// </summary>
    public IEnumerable<string> Names =>
        Resources.Paths(Folder).Where(p => Resources.FilePath(p)?.EndsWith(Extension, StringComparison.Ordinal) == true)
            .Select(p => p[Folder.Length..]).Where(n => !n.Contains('/')).OrderBy(n => n, StringComparer.Ordinal).ToList();

    public IReadOnlyList<GameObject>? Build(string name)
    {
        try
        {
            var doc = Load(name);
            var palette = LoadPalette(doc);
            return HoleBuilder.Build(doc, palette, Surface, GameObject.ForSceneTree);
        }
        catch (HoleFormatException e)
        {
            Log.Error($"Hole '{name}' was not loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>The parsed hole file; a bad file throws <see cref="HoleFormatException"/>.</summary>
    public static HoleDocument Load(string name)
    {
        string file = Key(name) + Extension;
        var text = Resources.Load<string>(Key(name)) ?? throw new HoleFormatException(file, 1, 1, "the file could not be read");
        var doc = HoleDocument.Parse(file, text);
        // The name inside must equal the file's key, case included, so a copied file that still
        // names its source is rejected.
        if (doc.Name != name) throw new HoleFormatException(file, 1, 1, $"the file names hole '{doc.Name}' but is the file of '{name}'");
        return doc;
    }

    public static HolePalette LoadPalette(HoleDocument doc)
    {
        var text = Resources.Exists(doc.Palette) ? Resources.Load<string>(doc.Palette) : null;
        if (text == null) throw new HoleFormatException(doc.File, 1, 1, $"palette '{doc.Palette}' was not found");
        return HolePalette.Parse(doc.Palette + ".palette", text);
    }

    private SurfaceData? Surface(string key)
    {
        if (Resources.Exists(key))
        {
            var s = Resources.Load<SurfaceData>(key);
            if (s != null) return s;
        }
        if (_missingSurfaces.Add(key)) Log.Warn($"Surface record '{key}' is missing; tiles that use it have no surface data.");
        return null;
    }
}
