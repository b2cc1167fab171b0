using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The course-selection scenes, made from the game's records: the course map (one island per course, in the
/// course's map slot) and each course's hole list (one island per hole, in play order). Each island is the real
/// terrain of a hole file, built by the terrain build; a hole without a file yet gets a small generated island, so
/// new courses and holes appear as soon as their records exist.
/// </summary>
public sealed class MapSceneSource : ISceneSource
{
    public const string GameDataPath = "data/GameData";
    public const string FallbackPalette = "palettes/Course1";

    /// <summary>Camera pose over the row of islands (x follows the island in view).</summary>
    public static readonly Vector3 CameraPosition = new(6f, 20f, -10f);
    public static readonly Vector3 CameraAngles = new(45f, 0f, 0f);

    private static GameData? Data => GameScene.Instance?.GameData
                                     ?? (Resources.Exists(GameDataPath) ? Resources.Load<GameData>(GameDataPath) : null);

    public bool Has(string name) => Kind(name, out _) != null;

    public IEnumerable<string> Names
    {
        get
        {
            var data = Data;
            if (data == null) yield break;
            if (!string.IsNullOrEmpty(data.CourseSelectorScene)) yield return data.CourseSelectorScene;
            foreach (var c in data.Courses ?? Array.Empty<CourseData?>())
                if (!string.IsNullOrEmpty(c?.Scene)) yield return c!.Scene!;
        }
    }

    // "map" for the course selector, "course" for a course's hole list, null for neither.
    private static string? Kind(string name, out CourseData? course)
    {
        course = null;
        var data = Data;
        if (data == null || string.IsNullOrEmpty(name)) return null;
        // An authored scene file of the same name wins; this source only fills the gap.
        if (Resources.Exists("scenes/" + name)) return null;
        if (name == data.CourseSelectorScene) return "map";
        course = data.GetCourseFromSceneName(name, out _);
        return course != null ? "course" : null;
    }

    public IReadOnlyList<GameObject>? Build(string name)
    {
        var kind = Kind(name, out var course);
        var data = Data;
        if (kind == null || data == null) return null;
        var f = (Func<string, GameObject>)GameObject.ForSceneTree;
        var roots = new List<GameObject>();
        Place(roots, "templates/GameScene", "GameScene");
        Place(roots, "templates/Sun", "Sun");
        if (roots.Count > 1) roots[1].Transform.LocalEulerAngles = new Vector3(50f, 35f, 0f);
        // The options' hunt switches read their found/needed counts from the hunts of the scene they are in.
        Place(roots, "templates/SecretHunts", "SecretHunts");

        var cam = f("Map Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = CameraPosition;
        cam.Transform.LocalEulerAngles = CameraAngles;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.36f, 0.62f, 0.82f, 1f);
        cam.AddComponent<MenuCamera>();
        roots.Add(cam);

        if (kind == "map")
        {
            var courses = data.Courses ?? Array.Empty<CourseData?>();
            for (int i = 0; i < courses.Length; i++)
            {
                var c = courses[i];
                if (c == null) continue;
                int slot = c.DefaultPosition >= 0 ? c.DefaultPosition : i;
                var island = Island(NarrowestHole(c), c.Scene ?? $"Course{i + 1}", f, IslandWidth);
                if (island == null) continue;
                island.Transform.LocalPosition = new Vector3(slot * SceneSelection.X_OFFSET_PER_COURSE, 0f, 0f);
                island.AddComponent<SceneSelection>().Course = c;
                roots.Add(island);
            }
        }
        else
        {
            var holes = course!.Holes ?? Array.Empty<HoleData?>();
            float x = 0f;
            for (int i = 0; i < holes.Length; i++)
            {
                var h = holes[i];
                if (h == null) continue;
                var island = Island(h.Scene, h.Scene ?? $"Hole{i + 1}", f);
                if (island == null) continue;
                island.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                island.AddComponent<SceneSelection>().Hole = h;
                roots.Add(island);
                // Wide holes push the next one along, so islands never overlap.
                x += MathF.Max(SceneSelection.X_OFFSET_PER_COURSE, Width(island) + 2f);
            }
        }

        var ui = f("MapSelectorUI");
        var view = ui.AddComponent<MapSelectorView>();
        // Course labels keep a fixed height, so only x matters: the island's middle. Hole labels sit just in front
        // of their island's near edge, where every hole's is, whatever its length.
        view.CourseUIOffset = kind == "map" ? new Vector3(6f, 2f, -6f) : new Vector3(6f, 0f, 1f);
        roots.Add(ui);
        return roots;
    }

    /// <summary>
    /// The course's island on the map is its narrowest existing, non-secret hole with a file: islands stand 14
    /// apart, so a narrow one keeps clear of its neighbours. The first such hole wins a tie.
    /// </summary>
    internal static string? NarrowestHole(CourseData course)
    {
        string? best = null;
        int bestWidth = int.MaxValue;
        foreach (var h in course.Holes ?? Array.Empty<HoleData?>())
        {
            if (h == null || !h.Exists || h.IsSecret || string.IsNullOrEmpty(h.Scene) || !Resources.Exists(HoleSceneSource.Folder + h.Scene)) continue;
            int w;
            try { w = HoleSceneSource.Load(h.Scene!).Width; }
            catch (HoleFormatException) { continue; }
            if (w < bestWidth) { bestWidth = w; best = h.Scene; }
        }
        return best;
    }

    private static void Place(List<GameObject> roots, string template, string name)
    {
        if (!Resources.Exists(template)) return;
        var go = SceneFiles.PlaceTemplate(template, null, name);
        if (go != null) roots.Add(go);
    }

    private static float Width(GameObject island)
    {
        var blocks = island.GetComponentsInChildren<TerrainBlock>(true);
        if (blocks.Count() == 0) return island.GetComponent<Terrain>()?.TileWidth ?? 10;
        return blocks.Max(b => b.BlockX) - blocks.Min(b => b.BlockX) + 1;
    }

    /// <summary>Widest course island: 14 apart, two cells of sea between neighbours.</summary>
    public const int IslandWidth = 12;

    /// <summary>
    /// The terrain of a hole file (at most <paramref name="maxColumns"/> wide: the middle columns, moved so they
    /// start at the island's own x), or a generated island when the file is missing or cannot be read.
    /// </summary>
    internal static GameObject? Island(string? holeScene, string name, Func<string, GameObject> f, int maxColumns = int.MaxValue)
    {
        HolePalette? palette = null;
        if (!string.IsNullOrEmpty(holeScene) && Resources.Exists(HoleSceneSource.Folder + holeScene))
        {
            try
            {
                var doc = HoleSceneSource.Load(holeScene!);
                palette = HoleSceneSource.LoadPalette(doc);
                int first = doc.Width > maxColumns ? (doc.Width - maxColumns) / 2 : 0;
                var terrain = HoleBuilder.BuildTerrainOnly(doc, palette, Surface, f, first, maxColumns);
                // The cells keep their grid numbers; their places shift so the slice starts at the island's own x.
                float shift = maxColumns == int.MaxValue ? 0f : (first + doc.OriginX) * Terrain.TILE_SIZE;
                if (shift != 0f)
                    for (int k = 0; k < terrain.Transform.ChildCount; k++)
                        terrain.Transform.GetChild(k).LocalPosition -= new Vector3(shift, 0f, 0f);
                terrain.GameObject.Name = name;
                return terrain.GameObject;
            }
            catch (HoleFormatException e)
            {
                Log.Error($"Hole '{holeScene}' could not be shown on the map: {e.Message}");
            }
        }
        return Generated(name, f);
    }

    private static GameObject? Generated(string name, Func<string, GameObject> f)
    {
        if (!Resources.Exists(FallbackPalette)) return null;
        HolePalette palette;
        try { palette = HolePalette.Parse(FallbackPalette + ".palette", Resources.Load<string>(FallbackPalette) ?? ""); }
        catch (HoleFormatException e) { Log.Error($"The map's island palette could not be read: {e.Message}"); return null; }
        var go = f(name);
        var cfg = go.AddComponent<TerrainConfig>();
        palette.Fill(cfg, Surface);
        var terrain = go.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        // No cells: the terrain generates its own when it wakes.
        terrain.TileWidth = 10;
        terrain.TileHeight = 12;
        return go;
    }

    private static SurfaceData? Surface(string key) => Resources.Exists(key) ? Resources.Load<SurfaceData>(key) : null;
}
