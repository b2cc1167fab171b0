using System.Numerics;
using Engine;
using Engine.Tests;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

/// <summary>An authored hole drawn in a real window from a fixed camera (skipped without a display).</summary>
public class TerrainBuildWindowTests
{
    /// <summary>Where the test camera sits and looks for the hole shot; the benchmark uses the same view.</summary>
    internal static void AddViewer(Vector3 position, Vector3 target)
    {
        // The hole's own shot camera would draw over the viewer: only the viewer looks.
        foreach (var rig in World.FindObjectsOfType<PlayerCamera>()) rig.GameObject.SetActive(false);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // Pure red shows wherever nothing is drawn, and tints whatever is translucent.
        cam.BackgroundColor = new Color(1, 0, 0);
        cam.FieldOfView = 50;
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        var sun = new GameObject("Test Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.Euler(55, 30, 0);
    }

    internal static Texture? Shoot(string hole, Vector3 camPos, Vector3 target, string file, int width, int height, bool hideFringes)
    {
        var host = new WindowHost();
        var tmp = Path.GetDirectoryName(file)!;
        var options = new HostOptions
        {
            Frames = 20, Width = width, Height = height, FixedDeltaTime = 1f / 60f,
            PrefsDir = Path.Combine(tmp, "prefs"), Screenshot = file,
            ContentRoot = TestHost.RepoContent,
        };
        int code = host.Run(options, _ =>
        {
            GolfGame.RegisterContent();
            Scenes.LoadSceneNow(hole);
            // The pictures are of the terrain: the in-game screen over it is left out.
            InGameView.Current?.GameObject.SetActive(false);
            AddViewer(camPos, target);
            if (hideFringes)
                Terrain.OnTerrainCreated += t =>
                {
                    foreach (var r in t.GetComponentsInChildren<MeshRenderer>())
                        if (r.GameObject.Name == "FringeMesh") r.Enabled = false;
                };
        });
        Assert.Equal(0, code);
        return host.Renderer?.Screenshot();
    }

    /// <summary>A generated square terrain of the first course's palette, made as a template copy so its size applies at load.</summary>
    internal static Terrain Generated(int size)
    {
        var palette = HoleSceneSource.LoadPalette(HoleSceneSource.Load("Course1_Hole1"));
        var tpl = GameObject.ForSceneTree("Generated");
        var cfg = tpl.AddComponent<TerrainConfig>();
        palette.Fill(cfg, key => Resources.Exists(key) ? Resources.Load<SurfaceData>(key) : null);
        var t = tpl.AddComponent<Terrain>();
        t.TerrainConfig = cfg;
        t.TileWidth = size;
        t.TileHeight = size;
        return World.Instantiate(tpl).GetComponent<Terrain>()!;
    }

    private static (byte r, byte g, byte b) Px(Texture t, int x, int yFromTop)
    {
        int i = (yFromTop * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    private static Dictionary<string, int> Classify(Texture shot)
    {
        var counts = new Dictionary<string, int>();
        void Count(string k) => counts[k] = counts.GetValueOrDefault(k) + 1;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b) = Px(shot, x, y);
                if (r == 255 && g == 0 && b == 0) Count("background");
                else if (r > 200 && g > 200 && b > 200) Count("foam");
                else if (r > 170 && g > 150 && b > 90 && b < 200 && r > b + 40) Count("sand");
                else if (g > r + 40 && g > b + 40 && g > 150) Count("green");
                else if (g > r + 25 && g > b + 25 && g is > 70 and <= 150) Count("fairway");
                else if (b > r + 20 && b > 110) Count(r > 90 ? "water over background" : "water");
                else if (r > g && g > b && r is > 60 and < 170 && r - b > 25) Count("wall");
            }
        return counts;
    }

    private static string Summary(Dictionary<string, int> c) => string.Join(", ", c.Select(kv => kv.Key + "=" + kv.Value));

    [FoundationWindowFact]
    public void Authored_holes_show_surfaces_fringes_translucent_water_and_cliff_walls()
    {
        using var dir = new WindowTestFolder("golf-terrain-window", keepIn: Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS"));
        var tmp = dir.Root;
        // The pond, the green and both bunkers of the first hole.
        var pondView = (new Vector3(6, 9, 7), new Vector3(6, 0, 19));
        var file = Path.Combine(tmp, "hole1.png");
        var shot = Shoot("Course1_Hole1", pondView.Item1, pondView.Item2, file, 640, 360, hideFringes: false)!;
        var counts = Classify(shot);
        foreach (var k in new[] { "sand", "green", "fairway", "water", "foam", "water over background" })
            Assert.True(counts.GetValueOrDefault(k) > 150, $"too few {k} pixels: {Summary(counts)} (picture {file})");

        // No crack between the cells of one layer lets the background through the middle of the fairway and green.
        int cracks = 0;
        for (int y = shot.Height / 4; y < shot.Height * 3 / 4; y++)
            for (int x = shot.Width / 2 - 60; x < shot.Width / 2 + 60; x++)
                if (Px(shot, x, y) == (255, 0, 0)) cracks++;
        Assert.Equal(0, cracks);

        // The fringe strips are drawn: the same view without them differs along the edges.
        var bare = Shoot("Course1_Hole1", pondView.Item1, pondView.Item2, Path.Combine(tmp, "hole1-nofringes.png"), 640, 360, hideFringes: true)!;
        int changed = 0;
        for (int i = 0; i < shot.Pixels.Length; i += 4)
            if (Math.Abs(shot.Pixels[i] - bare.Pixels[i]) + Math.Abs(shot.Pixels[i + 1] - bare.Pixels[i + 1]) + Math.Abs(shot.Pixels[i + 2] - bare.Pixels[i + 2]) > 30) changed++;
        Assert.True(changed > 200, $"fringes changed only {changed} pixels");

        // The third hole's raised tee: cliff walls where its layer steps down to the fairway.
        var teeFile = Path.Combine(tmp, "hole3-tee.png");
        var tee = Shoot("Course1_Hole3", new Vector3(3, 4, -3), new Vector3(8, 0.5f, 2), teeFile, 640, 360, hideFringes: false)!;
        var teeCounts = Classify(tee);
        Assert.True(teeCounts.GetValueOrDefault("fairway") > 1000, $"tee view: {Summary(teeCounts)}");
        Assert.True(teeCounts.GetValueOrDefault("wall") > 400, $"too few wall pixels: {Summary(teeCounts)} (picture {teeFile})");
    }

    [FoundationWindowFact]
    public void A_terrain_past_65535_vertices_draws_without_holes()
    {
        using var dir = new WindowTestFolder("golf-terrain-window", keepIn: Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS"));
        var tmp = dir.Root;
        int vertices = 0;
        var host = new WindowHost();
        var file = Path.Combine(tmp, "large.png");
        int code = host.Run(dir.Options(20, 320, 320, file), _ =>
        {
            GolfGame.RegisterContent();
            Terrain.OnTerrainCreated += t => vertices = t.GetComponentsInChildren<MeshFilter>().Single(f => f.GameObject.Name == "Terrain_Mesh").SharedMesh!.VertexCount;
            Generated(72);
            // Straight down on the middle of the terrain: every pixel of the view lies on its surface.
            AddViewer(new Vector3(36, 40, 36.001f), new Vector3(36, 0, 36));
        });
        Assert.Equal(0, code);
        Assert.True(vertices > 65535, $"only {vertices} vertices");
        var shot = host.Renderer!.Screenshot()!;
        int holes = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (Px(shot, x, y) == (255, 0, 0)) holes++;
        Assert.True(holes == 0, $"{holes} background pixels show through (picture {file})");
    }
}
