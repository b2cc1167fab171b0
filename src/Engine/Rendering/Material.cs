using System.Numerics;

namespace Engine;

/// <summary>A shader by content path plus named values and keywords.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(string shader) { ShaderName = shader; Name = shader; }

    /// <summary>Copy of another material (own values from here on).</summary>
    public Material(Material src)
    {
        ShaderName = src.ShaderName;
        Name = src.Name;
        RenderQueue = src.RenderQueue;
        TwoSided = src.TwoSided;
        foreach (var kv in src._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in src._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in src._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in src._textures) _textures[kv.Key] = kv.Value;
        foreach (var k in src._keywords) _keywords.Add(k);
    }

    private string _shaderName = "";

    /// <summary>Content path of the shader pair ("shaders/terrain").</summary>
    public string ShaderName { get => _shaderName; set { _shaderName = value; Version++; VariantVersion++; } }

    /// <summary>Bumped only when what picks the shader variant changes (the pair or a keyword), not on values.</summary>
    public int VariantVersion { get; private set; }

    /// <summary>Below 2500 opaque (front to back), 2500 and up transparent (back to front, no depth write).</summary>
    public int RenderQueue { get; set; } = 2000;

    public int Version { get; private set; }

    /// <summary>Draws both faces (ribbons, leaves); otherwise faces seen from behind are culled.</summary>
    public bool TwoSided { get; set; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public void SetFloat(string name, float v) { _floats[name] = v; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public void SetColor(string name, Color c) { _colors[name] = c; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public void SetVector(string name, Vector4 v) { _vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetTexture(string name, Texture? t) { _textures[name] = t; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void EnableKeyword(string k) { if (_keywords.Add(k)) { Version++; VariantVersion++; } }
    public void DisableKeyword(string k) { if (_keywords.Remove(k)) { Version++; VariantVersion++; } }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => _keywords;

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
}

/// <summary>Global shader values and keywords, pushed into every shader that declares them once per frame.</summary>
public static class Shader
{
    private static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private static readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    public static int GlobalVersion { get; private set; }

    public static void SetGlobalFloat(string name, float v) { _floats[name] = v; GlobalVersion++; }
    public static float GetGlobalFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public static void SetGlobalVector(string name, Vector4 v) { _vectors[name] = v; GlobalVersion++; }
    public static void SetGlobalColor(string name, Color c) => SetGlobalVector(name, new Vector4(c.R, c.G, c.B, c.A));
    public static Vector4 GetGlobalVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    /// <summary>Bumped only when the set of global keywords changes (values change every frame).</summary>
    public static int KeywordVersion { get; private set; }

    public static void EnableKeyword(string k) { if (_keywords.Add(k)) { GlobalVersion++; KeywordVersion++; } }
    public static void DisableKeyword(string k) { if (_keywords.Remove(k)) { GlobalVersion++; KeywordVersion++; } }
    public static bool IsKeywordEnabled(string k) => _keywords.Contains(k);

    public static IReadOnlyDictionary<string, float> GlobalFloats => _floats;
    public static IReadOnlyDictionary<string, Vector4> GlobalVectors => _vectors;
    public static IReadOnlyCollection<string> GlobalKeywords => _keywords;

    private static readonly List<(Material material, string[] globals)> _warmUp = new();

    /// <summary>
    /// Asks the renderer to compile, before its next frame, the variants these materials will need under each of
    /// the given sets of global keywords (start-up work, so a hole's first frame does not compile shaders).
    /// </summary>
    public static void WarmUp(IEnumerable<Material> materials, IEnumerable<string[]> globalKeywordSets)
    {
        var sets = globalKeywordSets.ToList();
        foreach (var m in materials)
            foreach (var g in sets)
                _warmUp.Add((m, g));
    }

    /// <summary>The warm-up requests, emptied by the renderer that takes them.</summary>
    internal static List<(Material material, string[] globals)> PendingWarmUp => _warmUp;

    internal static void Reset() { _floats.Clear(); _vectors.Clear(); _keywords.Clear(); _warmUp.Clear(); GlobalVersion++; KeywordVersion++; }
}
