using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

/// <summary>The shot preview as a player sees it, in a real window.</summary>
public class CameraWindowTests
{
    /// <summary>Notes, in the last frame, where the preview's pieces are on screen.</summary>
    private sealed class Probe : Behaviour
    {
        public static Vector3 Impact, ShadowMid, BallScreen;
        public static bool Aiming, Risky;
        public static float Power;
        public PlayerCamera? Rig;

        protected internal override void LateUpdate()
        {
            if (!Rig.Alive()) return;
            var cam = Rig!.CameraObj!;
            var shot = Rig.LastPreview;
            var ball = Rig.Ball!.Transform.Position;
            Impact = cam.WorldToScreenPoint(shot.Impact);
            ShadowMid = cam.WorldToScreenPoint(Vector3.Lerp(ball, shot.Impact, 0.5f) with { Y = 0f });
            BallScreen = cam.WorldToScreenPoint(ball);
            Aiming = Rig.IsAiming;
            Risky = shot.IsRisky;
            Power = shot.PowerFraction;
        }
    }

    [FoundationWindowFact]
    public void Mid_aim_at_high_power_shows_the_arc_the_landing_marker_and_its_shadow()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-camera-window").FullName;
        string? oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(tmp, "data"));
        try
        {
            const int w = 480, h = 270;
            var host = new WindowHost();
            var options = new HostOptions
            {
                Frames = 70, Width = w, Height = h, FixedDeltaTime = 1f / 60f,
                PrefsDir = Path.Combine(tmp, "prefs"), Screenshot = Path.Combine(tmp, "aim.png"),
                ContentRoot = Path.Combine(FoundationTestHost.RepoRoot, "content"),
            };
            int code = host.Run(options, _ => BuildScene(w, h));
            Assert.Equal(0, code);
            var shot = host.Renderer?.Screenshot();
            Assert.NotNull(shot);
            Assert.True(Probe.Aiming && !Probe.Risky && Probe.Power > 0.8f, $"aiming {Probe.Aiming}, power {Probe.Power}");

            // Screenshot rows run from the top; the probe's points are y-up.
            Color32 At(float x, float y) => shot!.GetPixel(Math.Clamp((int)x, 0, w - 1), Math.Clamp(h - 1 - (int)y, 0, h - 1));
            int Count(Func<Color32, bool> test, Vector3 c, float r)
            {
                int n = 0;
                for (int y = (int)(c.Y - r); y <= c.Y + r; y++)
                    for (int x = (int)(c.X - r); x <= c.X + r; x++)
                        if (test(At(x, y))) n++;
                return n;
            }

            // The arc: reddened white (power 0.9 → about (1, 0.3, 0.3)) over the green ground and blue sky.
            int arc = Count(p => p.R > 180 && p.G < 150 && p.B < 150 && p.R - p.G > 60, new Vector3(w / 2f, h / 2f, 0), w);
            Assert.True(arc > 40, $"arc pixels {arc}");
            // The landing marker: a white ring round the predicted impact.
            int ring = Count(p => p.R > 200 && p.G > 200 && p.B > 200, Probe.Impact, 25);
            Assert.True(ring > 15, $"marker pixels near {Probe.Impact}: {ring}");
            // The arc's shadow: ground darker than the plain green beside it.
            var ground = At(Probe.ShadowMid.X + 40, Probe.ShadowMid.Y);
            int dark = Count(p => p.G + 25 < ground.G && p.R < 200, Probe.ShadowMid, 4);
            Assert.True(dark > 5, $"shadow pixels at {Probe.ShadowMid}: {dark} (ground {ground.R},{ground.G},{ground.B})");
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
        }
    }

    private static void BuildScene(int w, int h)
    {
        GolfGame.RegisterContent();
        TimeHelper.EnsureInstance();
        GameData.ShownAimTutorial = GameData.ShownRiskyTutorial = GameData.PassedCancelTutorial = true;
        var controller = new GameObject("GameScene");
        controller.AddComponent<GameScene>().GameData = new GameData
        {
            Quality = new QualitySettingData { HighQualityInfo = new QualitySettingData.QualityInfo { EnableArcShadow = true } },
        };

        // Ground: a drawn green plane, and the collision surface on the ball's probe layer.
        var mesh = PlayFixture.Quad(-60, 60, -30, 90, 0);
        var look = new GameObject("Ground");
        look.AddComponent<MeshFilter>().SharedMesh = mesh;
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material("shaders/unlit") { Color = new Color(0.2f, 0.6f, 0.25f) };
        var hits = new GameObject("GroundHits") { Layer = Layers.NameToLayer("EditorOnly") };
        hits.AddComponent<MeshCollider>().SharedMesh = mesh;

        var ball = new GameObject("Ball") { Layer = Layers.NameToLayer("Ball") };
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<Rigidbody>();
        var sc = ball.AddComponent<SphereCollider>();
        sc.Radius = 0.1f;
        ball.AddComponent<GolfBall>().Collider = sc;

        var template = Resources.Load<GameObject>("templates/PlayerCamera");
        Assert.NotNull(template);
        var rig = World.Instantiate(template!);
        var pc = rig.GetComponent<PlayerCamera>()!;
        pc.BallReadySound = "";
        pc.CameraObj!.BackgroundColor = new Color(0.35f, 0.55f, 0.8f);
        pc.MatchCameraToFogColour = false;
        new GameObject("Probe").AddComponent<Probe>().Rig = pc;

        var input = new ScriptedInputBackend();
        Input.UseBackend(input);
        // Press on the ball (the rig centres it) and pull most of the way down.
        input.Schedule(new ScriptedInputBackend.ScriptEvent { Frame = 10, Apply = b => { b.MoveMouse(w / 2f, h / 2f); b.MouseDown(); } });
        input.Schedule(new ScriptedInputBackend.ScriptEvent { Frame = 12, Apply = b => b.MoveMouse(w / 2f + 20f, h / 2f - 0.25f * h) });
    }
}
