using System.Numerics;
using Xunit;

namespace Engine.Tests;

/// <summary>The effects drawn by the real renderer: each must show on screen (winding, colours, placement).</summary>
public class FxWindowTests
{
    private static Material Unlit(Color c) { var m = new Material("shaders/unlit"); m.SetColor("_Color", c); return m; }

    private static void Scene()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 12, 0);
        cam.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);   // straight down, +Z up the screen
        cam.BackgroundColor = Color.Black;

        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().SharedMesh = new Mesh
        {
            Vertices = new[] { new Vector3(-20, 0, -20), new Vector3(-20, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, -20) },
            UV = new Vector2[4], Colors = Enumerable.Repeat(new Color32(255, 255, 255, 255), 4).ToArray(),
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        ground.AddComponent<MeshRenderer>().SharedMaterial = Unlit(new Color(0.3f, 0.3f, 0.3f));

        // Left of the screen: the landing-marker decal.
        var marker = new GameObject("marker").AddComponent<Projector>();
        marker.Transform.Position = new Vector3(-4, 5, 0);
        marker.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        marker.OrthographicSize = 1.5f;
        marker.SharedMaterial = Unlit(Color.Red);
        marker.SharedMaterial.RenderQueue = 3000;

        // Top: a ribbon fading from blue to cyan.
        var line = new GameObject("arc").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-3, 1, 4), new Vector3(0, 1, 4.5f), new Vector3(3, 1, 4) });
        line.StartWidth = line.EndWidth = 0.8f;
        line.StartColor = Color.Blue; line.EndColor = new Color(0, 1, 1, 1);
        line.SharedMaterial = Unlit(Color.White);

        // Right: green billboards.
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Transform.Position = new Vector3(4, 1, 0);
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.Emit(new EmitParams { Position = Vector3.Zero, Velocity = Vector3.Zero, StartSize = 2f, StartColor = Color.Green, StartLifetime = float.MaxValue }, 1);
        ps.SharedMaterial = Unlit(Color.White);
    }

    /// <summary>The fifth frame of a scene in a real 640 × 360 window, as RGBA rows from the top.</summary>
    private static (int w, int h, byte[] px) Shoot(Action scene)
    {
        var tmp = Directory.CreateTempSubdirectory("golf-fx").FullName;
        try
        {
            var png = Path.Combine(tmp, "fx.png");
            var options = new HostOptions { ContentRoot = TestHost.RepoContent, Frames = 5, Screenshot = png, Width = 640, Height = 360, FixedDeltaTime = 1 / 60f, PrefsDir = Path.Combine(tmp, "prefs") };
            Assert.Equal(0, new WindowHost().Run(options, _ => scene()));
            return TestPng.Read(png);
        }
        finally { Directory.Delete(tmp, true); }
    }

    [WindowFact]
    public void DecalRibbonAndParticlesAppearWhereTheyAre()
    {
        var (w, h, px) = Shoot(Scene);
        int red = 0, redRight = 0, blueTop = 0, blueBottom = 0, green = 0, greenLeft = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                byte r = px[i], g = px[i + 1], b = px[i + 2];
                if (r > 180 && g < 60 && b < 60) { if (x < w / 2) red++; else redRight++; }
                if (b > 180 && r < 60) { if (y < h / 2) blueTop++; else blueBottom++; }
                if (g > 180 && r < 60 && b < 60) { if (x > w / 2) green++; else greenLeft++; }
            }
        Assert.True(red > 500 && redRight == 0, $"decal pixels left {red}, right {redRight}");
        Assert.True(blueTop > 200 && blueBottom == 0, $"ribbon pixels top {blueTop}, bottom {blueBottom}");
        Assert.True(green > 500 && greenLeft == 0, $"particle pixels right {green}, left {greenLeft}");
    }

    /// <summary>
    /// Level ground big enough to go up in pieces (110 × 80 quads over x −16..6, z −8..8) and beside it a slope in one
    /// piece (20 × 40 quads up to x 16, rising 0.5 a unit), under three half-see-through red decals seen from straight
    /// above: on the level, across the seam of two pieces (x = 0) and on the slope.
    /// </summary>
    private static void DecalScene()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 30, 0);
        cam.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        cam.Orthographic = true;
        cam.OrthographicSize = 9f;   // 18 units up the 360-pixel screen: 20 pixels a unit
        cam.BackgroundColor = Color.Black;
        var grey = Unlit(new Color(0.3f, 0.3f, 0.3f));
        void Ground(int nx, int nz, float x0, float x1)
        {
            var v = new List<Vector3>(); var t = new List<int>();
            for (int z = 0; z <= nz; z++) for (int x = 0; x <= nx; x++) { float wx = x0 + (x1 - x0) * x / nx; v.Add(new Vector3(wx, Math.Max(0, wx - 6) * 0.5f, 16f * z / nz - 8)); }
            for (int z = 0; z < nz; z++) for (int x = 0; x < nx; x++) { int a = z * (nx + 1) + x; t.AddRange(new[] { a, a + nx + 1, a + nx + 2, a, a + nx + 2, a + 1 }); }
            var go = new GameObject("ground");
            go.AddComponent<MeshFilter>().SharedMesh = new Mesh { Vertices = v.ToArray(), Triangles = t.ToArray() };
            go.AddComponent<MeshRenderer>().SharedMaterial = grey;
        }
        Ground(110, 80, -16, 6);
        Ground(20, 40, 6, 16);
        var red = Unlit(new Color(1, 0, 0, 0.5f));
        red.RenderQueue = 3000;
        foreach (float x in DecalXs)
        {
            var d = new GameObject("decal").AddComponent<Projector>();
            d.Transform.Position = new Vector3(x, 10, 0.37f);
            d.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            d.OrthographicSize = 1.5f;
            d.NearClipPlane = 0; d.FarClipPlane = 30;
            d.SharedMaterial = red;
        }
    }

    private static readonly float[] DecalXs = { -9f, 0.1f, 10f };

    [WindowFact]
    public void DecalsCoverTheirFootprintOnceOnLevelGroundAcrossAPieceSeamAndOnASlopeInOnePiece()
    {
        var (w, h, px) = Shoot(DecalScene);
        // Red at half over 0.3 grey, once: about (166, 38, 38); twice would be about (204, 19, 19).
        bool Decal(int x, int y) { int i = (y * w + x) * 4; return Math.Abs(px[i] - 166) < 12 && Math.Abs(px[i + 1] - 38) < 12 && px[i + 2] < 60; }
        int outside = 0;
        var inside = new int[DecalXs.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool reddish = px[i] > 100 && px[i + 1] < 80;
                // Screen pixel to world: 20 pixels a unit, x to the right, z up the screen.
                float wx = (x + 0.5f - w / 2f) / 20f, wz = (h / 2f - y - 0.5f) / 20f;
                int k = Array.FindIndex(DecalXs, dx => MathF.Abs(wx - dx) < 1.45f && MathF.Abs(wz - 0.37f) < 1.45f);
                bool near = Array.Exists(DecalXs, dx => MathF.Abs(wx - dx) < 1.55f && MathF.Abs(wz - 0.37f) < 1.55f);
                if (k >= 0) { if (Decal(x, y)) inside[k]++; }
                else if (!near && reddish) outside++;
            }
        // Each footprint is 3 × 3 units, 60 × 60 pixels; 2.9 × 2.9 of it is counted.
        foreach (int n in inside) Assert.True(n >= 58 * 58 * 0.99, $"decal pixels covered once: {string.Join(", ", inside)} of {58 * 58} each");
        Assert.Equal(0, outside);
    }
}
