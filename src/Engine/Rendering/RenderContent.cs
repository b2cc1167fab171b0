/*
 * Registers the loaders and built-in meshes that let resource keys resolve to renderer content,
 * and carries a scene file's render settings from build time to activation. Register wires
 * everything up; after that the code runs only through callbacks. Scene settings wait in a pair of
 * static fields between the section handler and the awakened event. Material files are parsed
 * property by property through small typed readers, and a texture reference inside one goes back
 * through Resources. Bad input is logged and skipped or replaced by a default where possible;
 * otherwise the loader returns null.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Content the renderer reads: materials (*.mat.json), PNG textures, and the built-in meshes "meshes/Quad" and
/// "meshes/Cube" for scene files. Everything here is CPU-side, so the headless host loads it too.
/// </summary>
public static class RenderContent
{
    /// <summary>
    /// Serves both as the key under which the material loader is registered and as the ending put
    /// back on a resource key in log messages, so "materials/Grass" is reported as
    /// "materials/Grass.mat.json".
    /// </summary>
    public const string MaterialSuffix = ".mat.json";

    /// <summary>A scene file's "render" section, as authored (names match ignoring case).</summary>
    public sealed class SceneRenderSettings
    {
        /// <summary>
        /// The initialisers are the defaults for omitted names. The binder fills these fields by
        /// name, so renaming one changes what scene files must contain.
        /// </summary>
        public Color AmbientLight = new(0.4f, 0.4f, 0.45f, 1f);
        public bool Fog;
        public Color FogColor = new(0.7f, 0.8f, 0.9f, 1f);
        public float FogStart = 50f;
        public float FogEnd = 300f;
        public ShadowMode Shadows = ShadowMode.Projected;
    }

    /// <summary>
    /// Settings read but not yet applied; null means nothing is waiting. There is one slot, so
    /// building another scene with a render section replaces what was waiting.
    /// </summary>
    private static SceneRenderSettings? _pending;
    /// <summary>
    /// The file that supplied the pending settings, compared with the awakened scene's name before
    /// they are applied.
    /// </summary>
    private static string _pendingFile = "";

    internal static void Register()
    {
        // {"render": {"ambientLight": "#666670", "fog": true, "fogColor": "#B3CCE6", "fogStart": 50, "fogEnd": 300}}
        // is read when the scene is built and applied when it becomes the active scene. Omitted names keep their
        // defaults; a scene without the section keeps the settings in force.
        _pending = null;
        SceneFiles.AddSectionHandler("render", static (json, ctx) =>
        {
            var data = new SceneRenderSettings();
            // A section that is not an object is logged but still leaves a default instance
            // pending, so that scene gets the defaults, not the settings in force.
            if (json.ValueKind == JsonValueKind.Object) ContentBinder.BindFields(data, json, ctx);
            else Log.Error($"Content file '{ctx.File}', section 'render': expected an object of settings.");
            _pending = data;
            _pendingFile = ctx.File;
        });
        // On a name mismatch the pending settings stay in place, so they can still be applied when
        // their own scene awakens.
        Scenes.SceneAwakened += static name =>
        {
            // Only the scene that was built with the section (a tool may build others without loading them).
            if (_pending == null || Resources.StripExtensions(_pendingFile) != SceneFiles.SceneFolder + name) return;
            RenderSettings.AmbientLight = _pending.AmbientLight;
            RenderSettings.Fog = _pending.Fog;
            RenderSettings.FogColor = _pending.FogColor;
            RenderSettings.FogStart = _pending.FogStart;
            RenderSettings.FogEnd = _pending.FogEnd;
            RenderSettings.Shadows = _pending.Shadows;
            // Clearing the slot makes the settings apply once; without it, awakening the same
            // scene name again would overwrite later changes to RenderSettings.
            _pending = null;
        };

        Resources.RegisterLoader(MaterialSuffix, LoadMaterial);
        Resources.RegisterLoader(".png", LoadPng);
        Resources.Register("meshes/Quad", Primitives.Quad());
        Resources.Register("meshes/Cube", Primitives.Cube());
    }

    /// <summary>
    /// {"shader": "shaders/lit", "queue": 2000, "twoSided": false, "keywords": ["FOG"], "colors": {"_Color": "#FF0000"},
    ///  "floats": {"_Speed": 1}, "vectors": {"_Wind": [1, 0, 0, 0]}, "textures": {"_MainTex": {"$ref": "textures/Grass"}}}
    /// </summary>
    internal static object? LoadMaterial(string file, string key)
    {
        string shown = key + MaterialSuffix;
        // The document owns the memory behind its elements, so everything taken from it must be
        // read before this method returns.
        using var doc = ContentBinder.ParseFile(file, shown);
        if (doc == null) return null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Content file '{shown}' must be an object.");
            return null;
        }
        // The shader is looked up ahead of the loop because the Material constructor needs it,
        // wherever it stands in the file.
        string shader = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
        if (shader.Length == 0)
        {
            Log.Error($"Content file '{shown}' names no \"shader\"; the default lit shader is used.");
            shader = "shaders/lit";
        }
        var m = new Material(shader) { Name = key };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already handled above; the empty case keeps it from being reported as an unknown
                // key.
                case "shader": break;
                case "queue":
                    // A fraction such as 2000.5, or a number outside the int range, fails
                    // TryGetInt32, and the material keeps its existing queue.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int q)) m.RenderQueue = q;
                    else Log.Error($"Content file '{shown}', field 'queue': expected a whole number.");
                    break;
                case "twoSided":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) m.TwoSided = p.Value.GetBoolean();
                    else Log.Error($"Content file '{shown}', field 'twoSided': expected true or false.");
                    break;
                case "keywords":
                    if (p.Value.ValueKind != JsonValueKind.Array) { Log.Error($"Content file '{shown}', field 'keywords': expected a list of names."); break; }
                    // Entries are judged one at a time, so a bad keyword is logged and the rest
                    // are still enabled.
                    foreach (var k in p.Value.EnumerateArray())
                        if (k.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(k.GetString())) m.EnableKeyword(k.GetString()!);
                        else Log.Error($"Content file '{shown}', field 'keywords': a keyword is a name, not {k.ValueKind}.");
                    break;
                case "colors": Each<Color>(p.Value, shown, "colour", ReadColor, m.SetColor, "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]"); break;
                case "floats": Each<float>(p.Value, shown, "value", ReadFloat, m.SetFloat, "a number"); break;
                case "vectors": Each<Vector4>(p.Value, shown, "vector", ReadVector, m.SetVector, "[x, y, z, w]"); break;
                case "textures": Each<Texture?>(p.Value, shown, "texture", ReadTexture, (n, t) => m.SetTexture(n, t), "{\"$ref\": \"textures/Name\"} naming a texture"); break;
                default: Log.Error($"Content file '{shown}': unknown key '{p.Name}' is ignored."); break;
            }
        }
        return m;
    }

    /// <summary>
    /// Returns false when the element does not fit; the out value must then be ignored, as it may
    /// hold a partial or non-finite result.
    /// </summary>
    private delegate bool Reader<T>(JsonElement e, out T value);

    /// <summary>
    /// Shared loop for the named groups of a material: read converts each value and set stores it
    /// under its property name. A failed entry is logged and the others still go through. The word
    /// in what gets an "s" added for the group message, so pass a singular noun.
    /// </summary>
    private static void Each<T>(JsonElement obj, string shown, string what, Reader<T> read, Action<string, T> set, string expected)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Content file '{shown}': expected an object of named {what}s.");
            return;
        }
        foreach (var p in obj.EnumerateObject())
        {
            if (read(p.Value, out var v)) set(p.Name, v);
            else Log.Error($"Content file '{shown}', {what} '{p.Name}': expected {expected}; it is left out.");
        }
    }

    private static bool ReadFloat(JsonElement e, out float v)
    {
        v = 0;
        // The finite check matters because a huge literal such as 1e999 can parse successfully as
        // infinity.
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out v) && float.IsFinite(v);
    }

    private static bool ReadVector(JsonElement e, out Vector4 v)
    {
        v = Vector4.Zero;
        // Two to four numbers are accepted and missing ones stay 0, so [1, 2] gives (1, 2, 0, 0).
        // The upper limit also keeps the loop below inside the four-slot buffer.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 4) return false;
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (!ReadFloat(x, out f[i])) return false;
            i++;
        }
        v = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

    private static bool ReadColor(JsonElement e, out Color c)
    {
        c = Color.White;
        if (e.ValueKind == JsonValueKind.String) return Color.TryParseHex(e.GetString() ?? "", out c);
        // Checked here as well because ReadVector would accept two numbers, which is too few for a
        // colour.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4) return false;
        if (!ReadVector(e, out var v)) return false;
        // With three numbers v.W is only filler 0, which would make the colour fully transparent,
        // so alpha becomes 1: [1, 0.5, 0] gives (1, 0.5, 0, 1). Components are not clamped here.
        c = new Color(v.X, v.Y, v.Z, e.GetArrayLength() == 4 ? v.W : 1f);
        return true;
    }

    private static bool ReadTexture(JsonElement e, out Texture? t)
    {
        t = null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("$ref", out var r) || r.ValueKind != JsonValueKind.String) return false;
        // Loads the texture while the material is still being read. A null result counts as a
        // failed read, so the caller logs it and leaves that texture unset.
        t = Resources.Load<Texture>(r.GetString() ?? "");
        return t != null;
    }

    /// <summary>A PNG through raylib's CPU image loader (no GL), as RGBA rows from the top.</summary>
    internal static unsafe object? LoadPng(string file, string key)
    {
        var img = Raylib_cs.Raylib.LoadImage(file);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Log.Error($"Content file '{key}.png' is not a readable PNG image.");
            return null;
        }
        try
        {
            // Conversion comes before the copy because the size below assumes four bytes per
            // pixel, and it may replace img.Data, so the pointer must be read afterwards.
            Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[img.Width * img.Height * 4];
            // Copies the pixels into managed memory, since the native buffer is freed in the
            // finally block. A 2 by 3 image takes 24 bytes.
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return new Texture(img.Width, img.Height, bytes) { Name = key };
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
