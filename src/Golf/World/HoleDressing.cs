using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Golf;

/// <summary>
/// Dresses a hole's object tree once the loader has placed the templates its lines name: the tee gets its markers
/// and the ball, the cup its flag (the line's key=value fields go to the first component of the copy that has the
/// field, so `tee X Z RestSpeed=0.7` tunes this hole's ball), out-of-bounds lines become trigger volumes,
/// lines with a pitch or roll turn, and region outlines join the terrain they outline.
/// Runs while the tree is still detached, so nothing has woken yet.
/// </summary>
public static class HoleDressing
{
    public const string TeeTemplate = "templates/Tee";
    public const string CupTemplate = "templates/Cup";

    /// <summary>Height of an out-of-bounds volume, from <see cref="OutOfBoundsFloor"/> up.</summary>
    public const float OutOfBoundsHeight = 6f;
    public const float OutOfBoundsFloor = -2f;

    /// <summary>Fields the hole loader itself reads; they never reach a component.</summary>
    private static readonly string[] PoseKeys = { "yaw", "pitch", "roll" };

    public static void Dress(string file, List<GameObject> roots, Terrain? terrain)
    {
        foreach (var root in roots.ToList())
        {
            var ho = root.GetComponent<HoleObject>();
            if (ho == null) continue;
            string where = $"Hole file '{file}', {ho.Kind} '{root.Name}'";
            ApplyPose(root, ho, where);
            // Lines that name a template are that template's copy already; the tee and the cup name none.
            string path = ho.Template.Length > 0 ? "" : ho.Kind switch { "tee" => TeeTemplate, "cup" => CupTemplate, _ => "" };
            if (path.Length > 0)
            {
                var copy = Resources.Exists(path) ? SceneFiles.PlaceTemplate(path, root.Transform) : null;
                if (copy == null) Log.Warn($"{where}: template '{path}' is not in the content; the object stays empty.");
                else ApplyFields(file, copy, ho, where);
            }
            if (ho.Kind == "oob") AddVolume(root, ho);

            if (root.GetComponentInChildren<TerrainRegion>(true) != null)
            {
                // The ball looks for regions under the terrain it rests on.
                if (terrain == null) Log.Warn($"{where}: an out-of-bounds region needs a terrain to belong to; this one is never asked.");
                else
                {
                    root.Transform.SetParent(terrain.Transform, true);
                    roots.Remove(root);
                }
            }
        }
    }

    private static void ApplyPose(GameObject root, HoleObject ho, string where)
    {
        float Angle(string key)
        {
            var v = ho.Field(key);
            if (v == null) return 0f;
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite(d)) return d;
            Log.Error($"{where}: {key} '{v}' is not a number; 0 is used.");
            return 0f;
        }
        if (ho.Field("pitch") == null && ho.Field("roll") == null) return;   // yaw alone is the loader's own
        root.Transform.LocalRotation = Mathx.Euler(Angle("pitch"), Angle("yaw"), Angle("roll"));
    }

    /// <summary>A trigger box over the line's ground rectangle (its position is the near-left corner).</summary>
    private static void AddVolume(GameObject root, HoleObject ho)
    {
        var box = root.GetComponent<BoxCollider>() ?? root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(ho.Size.X, OutOfBoundsHeight, ho.Size.Z);
        box.Center = new Vector3(ho.Size.X * 0.5f, OutOfBoundsFloor + OutOfBoundsHeight * 0.5f, ho.Size.Z * 0.5f);
    }

    private static void ApplyFields(string file, GameObject target, HoleObject ho, string where)
    {
        var ctx = new BindContext(file);
        foreach (var (key, text) in ho.Fields)
        {
            if (Array.IndexOf(PoseKeys, key) >= 0) continue;
            var component = FindOwner(target, key);
            if (component == null)
            {
                Log.Warn($"{where}: no component has a field '{key}'; it is ignored.");
                continue;
            }
            using var doc = ValueOf(text);
            ContentBinder.BindField(component, key, doc.RootElement, ctx);
        }
    }

    /// <summary>The first component in the copy (root first, then its children in order) with a field of that name.</summary>
    private static Component? FindOwner(GameObject go, string key)
    {
        foreach (var c in go.GetComponentsInChildren<Component>(true))
            if (c is not Transform && ContentBinder.FindMember(c.GetType(), key) != null) return c;
        return null;
    }

    /// <summary>A field's text as JSON: numbers, true/false and [lists] as written, anything else as text.</summary>
    private static JsonDocument ValueOf(string text)
    {
        try
        {
            var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Array or JsonValueKind.Object)
                return doc;
            doc.Dispose();
        }
        catch (JsonException) { }
        return JsonDocument.Parse(JsonSerializer.Serialize(text));
    }
}
