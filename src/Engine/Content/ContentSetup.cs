/*
 * Fills the resource store's loader list, adds the JSON scene source and applies the layer table
 * from the content folder. RegisterLoaders does this in turn and ends with LoadLayers, which
 * checks the names, hands them to Layers and then passes the collision pairs to IgnorePairs. The
 * layer file is looked up under Resources.Root, so SetRoot has to run first.
 */
using System.Text.Json;

namespace Engine;

internal static partial class ContentSetup
{
    public const string LayersFile = "layers.json";

    static partial void RegisterLoaders()
    {
        SceneFiles.Reset();
        // The order of these calls is free: the store sorts loaders by suffix length, longest
        // first, and uses the first match.
        Resources.RegisterLoader(RecordLoader.Suffix, RecordLoader.Load);
        Resources.RegisterLoader(SceneFiles.TemplateSuffix, SceneFiles.LoadTemplate);
        // Scene files are built afresh on every load (a scene is never shared), so they are no resource.
        Resources.RegisterLoader(SceneFiles.SceneSuffix, static (_, key) =>
        {
            // Having a loader for this suffix also stops the store from returning the scene as
            // plain text. It caches the null, so a repeated load of the same path does not log
            // again.
            Log.Error($"'{key}' is a scene; load it with Scenes.LoadSceneAsync.");
            return null;
        });
        Resources.RegisterLoader(".svg", SvgArt.LoadFile);
        Scenes.AddSource(new JsonSceneSource());
        UiDemo.Register();
        LoadLayers();
    }

    /// <summary>
    /// content/layers.json: {"layers": [32 names, "" for unused slots], "ignoreCollisions": [["A", "B"], ...]}: layer
    /// pairs that get no contacts or triggers with each other (queries still see both). Missing or bad: the built-in
    /// table stays; a bad pair is logged and skipped.
    /// </summary>
    internal static void LoadLayers(string? path = null)
    {
        var full = path ?? Path.Combine(Resources.Root, LayersFile);
        if (!File.Exists(full)) return;
        using var doc = ContentBinder.ParseFile(full, LayersFile);
        if (doc == null) return;
        // The object test comes first because TryGetProperty throws on any other kind of element.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("layers", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Content file '{LayersFile}' must be an object with a \"layers\" list; the built-in layer table is used.");
            return;
        }
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in list.EnumerateArray())
        {
            string n = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
            if (e.ValueKind != JsonValueKind.String) Log.Error($"Content file '{LayersFile}', slot {names.Count}: layer names are text; the slot is left empty.");
            else if (n.Length > 0 && !seen.Add(n)) { Log.Error($"Content file '{LayersFile}', slot {names.Count}: layer '{n}' is named twice; the slot is left empty."); n = ""; }
            // A rejected name still takes its place as "", since the position is the layer number:
            // "Default", "A", "A", "B" keeps "B" in slot 3.
            names.Add(n);
        }
        if (names.Count > 32) Log.Error($"Content file '{LayersFile}' names {names.Count} layers; only 32 exist.");
        if (names.Count == 32 && names[31].Length > 0) Log.Error($"Content file '{LayersFile}': slot 31 must stay empty; '{names[31]}' is dropped.");
        if (names.Count == 0 || names[0] != "Default") Log.Error($"Content file '{LayersFile}': slot 0 must be \"Default\".");
        Layers.SetTable(names);
        // Follows SetTable so that the pair names are looked up in the table just installed.
        if (doc.RootElement.TryGetProperty("ignoreCollisions", out var pairs)) IgnorePairs(pairs);
    }

    private static void IgnorePairs(JsonElement pairs)
    {
        if (pairs.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Content file '{LayersFile}': \"ignoreCollisions\" must be a list of layer name pairs; none are ignored.");
            return;
        }
        int i = 0;
        foreach (var pair in pairs.EnumerateArray())
        {
            // Staying at -1 sends a pair of the wrong shape down the same error path as an unknown
            // name.
            int a = -1, b = -1;
            if (pair.ValueKind == JsonValueKind.Array && pair.GetArrayLength() == 2
                && pair[0].ValueKind == JsonValueKind.String && pair[1].ValueKind == JsonValueKind.String)
            {
                a = Layers.NameToLayer(pair[0].GetString()!);
                b = Layers.NameToLayer(pair[1].GetString()!);
            }
            if (a < 0 || b < 0) Log.Error($"Content file '{LayersFile}', ignoreCollisions entry {i}: not two known layer names; skipped.");
            else Physics.IgnoreLayerCollision(a, b);
            // Counts skipped entries too, so the logged number matches the place in the file.
            i++;
        }
    }
}
