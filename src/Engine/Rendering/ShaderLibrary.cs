using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>One compiled keyword set of a shader pair, with its uniform locations.</summary>
internal sealed class ShaderVariant
{
    public required ShaderSource Source;
    public required string[] Keywords;
    public required Raylib_cs.Shader Program;
    public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

    /// <summary>The material whose values the program holds now, so repeat draws skip the upload.</summary>
    public Material? BoundMaterial;
    public int BoundMaterialVersion = -1;
    public int BoundGlobalsStamp = -1;

    public uint Id => Program.Id;

    // What each location holds now: software GL pays for every uniform write after a draw, so skip equal ones.
    private readonly Dictionary<int, Vector4> _sent = new();

    /// <summary>True (and remembered) when the location does not hold this value yet.</summary>
    public bool Changed(int loc, Vector4 value)
    {
        if (_sent.TryGetValue(loc, out var old) && old == value) return false;
        _sent[loc] = value;
        return true;
    }

    public int Location(string name)
    {
        if (!Locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Program, name);
            Locations[name] = loc;
        }
        return loc;
    }
}

/// <summary>
/// Shader pairs read from content ("shaders/lit" = shaders/lit.vert + shaders/lit.frag), compiled per keyword set
/// on first use and cached. A pair that is missing or fails to compile is logged once and draws nothing.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderSource?> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderVariant?> _variants = new(StringComparer.Ordinal);
    private readonly List<string> _wanted = new();

    public IEnumerable<ShaderVariant> Loaded => _variants.Values.Where(v => v != null)!;

    public ShaderSource? Source(string name)
    {
        if (_sources.TryGetValue(name, out var s)) return s;
        s = Read(name);
        _sources[name] = s;
        return s;
    }

    private static ShaderSource? Read(string name)
    {
        string? vsPath = Resources.FilePath(name + ".vert"), fsPath = Resources.FilePath(name + ".frag");
        if (vsPath == null || fsPath == null)
        {
            Log.Error($"Shader '{name}' was not found (needs {name}.vert and {name}.frag in the content folder).");
            return null;
        }
        try { return new ShaderSource(name, File.ReadAllText(vsPath), File.ReadAllText(fsPath)); }
        catch (Exception e)
        {
            Log.Error($"Shader '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The variant for a material: its keywords plus the enabled global ones, as far as the pair declares them.</summary>
    public ShaderVariant? Get(Material m, IReadOnlyCollection<string> globalKeywords, string? extra = null)
    {
        var src = Source(m.ShaderName);
        if (src == null) return null;
        _wanted.Clear();
        _wanted.AddRange(m.Keywords);
        _wanted.AddRange(globalKeywords);
        if (extra != null) _wanted.Add(extra);
        var kws = src.VariantKeywords(_wanted);
        string key = kws.Length == 0 ? src.Name : src.Name + "|" + string.Join(' ', kws);
        if (_variants.TryGetValue(key, out var v)) return v;
        v = Compile(src, kws);
        _variants[key] = v;
        return v;
    }

    private static ShaderVariant? Compile(ShaderSource src, string[] kws)
    {
        var program = Raylib.LoadShaderFromMemory(ShaderSource.WithDefines(src.Vertex, kws), ShaderSource.WithDefines(src.Fragment, kws));
        // raylib hands back its default program when compiling or linking fails.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            string which = kws.Length == 0 ? "" : $" with {string.Join(' ', kws)}";
            Log.Error($"Shader '{src.Name}'{which} failed to compile; objects using it are not drawn.");
            return null;
        }
        return new ShaderVariant { Source = src, Keywords = kws, Program = program };
    }

    public void Dispose()
    {
        foreach (var v in _variants.Values) if (v != null) Raylib.UnloadShader(v.Program);
        _variants.Clear();
        _sources.Clear();
    }
}
