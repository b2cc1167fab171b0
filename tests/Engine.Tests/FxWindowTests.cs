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

    [WindowFact]
    public void DecalRibbonAndParticlesAppearWhereTheyAre()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-fx").FullName;
        try
        {
            var png = Path.Combine(tmp, "fx.png");
            var options = new HostOptions { ContentRoot = TestHost.RepoContent, Frames = 5, Screenshot = png, Width = 640, Height = 360, FixedDeltaTime = 1 / 60f, PrefsDir = Path.Combine(tmp, "prefs") };
            int code = new WindowHost().Run(options, _ => Scene());
            Assert.Equal(0, code);
            var (w, h, px) = TestPng.Read(png);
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
        finally { Directory.Delete(tmp, true); }
    }
}
