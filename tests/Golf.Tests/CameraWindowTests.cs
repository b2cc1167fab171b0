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
        using var dir = new WindowTestFolder("golf-camera-window");
        const int w = 480, h = 270;
        var host = new WindowHost();
        var options = dir.Options(70, w, h, Path.Combine(dir.Root, "aim.png"));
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

    /// <summary>Where the ball and the flag are on screen in the last frame, seen through the rig's camera.</summary>
    private sealed class HoleMarks : Behaviour
    {
        public static Vector3 Ball, Flag;
        public static bool IntroOver;

        protected internal override void LateUpdate()
        {
            var rig = World.FindObjectOfType<PlayerCamera>();
            var cup = World.FindObjectOfType<GolfHole>();
            if (!rig.Alive() || !rig!.CameraObj.Alive() || cup?.FlagRenderer == null || !rig.Ball.Alive()) return;
            Ball = rig.CameraObj!.WorldToScreenPoint(rig.Ball!.Transform.Position);
            Flag = rig.CameraObj.WorldToScreenPoint(cup.FlagRenderer.Transform.Position);
            IntroOver = PlayerCamera.IntroCameraFinished && !rig.InIntro;
        }
    }

    [FoundationWindowFact]
    public void After_the_intro_the_first_hole_is_seen_from_behind_the_ball_looking_down_to_the_flag()
    {
        using var dir = new WindowTestFolder("golf-camera-intro");
        const int w = 640, h = 360;
        var host = new WindowHost();
        // The intro holds for half a second and flies for three and a half.
        var options = dir.Options(5 * 60, w, h, Path.Combine(dir.Root, "tee.png"));
        int code = host.Run(options, _ =>
        {
            WindowBoot.Hole();
            new GameObject("Marks").AddComponent<HoleMarks>();
        });
        Assert.Equal(0, code);
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);
        Assert.True(HoleMarks.IntroOver, "the intro has handed over to play");

        // The ball: in the lower half, near the middle, and drawn there (white on the tee's green).
        var ball = HoleMarks.Ball;
        Assert.InRange(ball.X, w * 0.4f, w * 0.6f);
        Assert.InRange(ball.Y, h * 0.2f, h * 0.5f);
        Color32 At(int x, int y) => shot!.GetPixel(Math.Clamp(x, 0, w - 1), Math.Clamp(h - 1 - y, 0, h - 1));
        int Count(Vector3 c, int r, Func<Color32, bool> test)
        {
            int n = 0;
            for (int y = (int)c.Y - r; y <= c.Y + r; y++)
                for (int x = (int)c.X - r; x <= c.X + r; x++)
                    if (test(At(x, y))) n++;
            return n;
        }
        Assert.True(Count(ball, 5, p => p.R > 200 && p.G > 200 && p.B > 190) > 2, $"ball pixels at {ball}");

        // The flag: up the picture from the ball, inside it, and red where it is.
        var flag = HoleMarks.Flag;
        Assert.InRange(flag.Y, ball.Y + h * 0.2f, h * 0.95f);
        Assert.InRange(flag.X, w * 0.3f, w * 0.7f);
        Assert.True(Count(flag, 5, p => p.R > 150 && p.G < 90 && p.B < 90) > 2, $"flag pixels at {flag}");

        // Between them lies the course, not sky: the picture's middle column is ground from the ball to the flag.
        var sky = At(w / 2, h - 40);
        int ground = 0, rows = 0;
        for (int y = (int)ball.Y; y <= flag.Y; y += 4, rows++)
            if (MathF.Abs(At(w / 2, y).G - sky.G) + MathF.Abs(At(w / 2, y).B - sky.B) > 40) ground++;
        Assert.True(ground > rows * 0.8f, $"ground rows {ground} of {rows} (sky {sky.R},{sky.G},{sky.B})");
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
        // Press on the ball (the rig holds it a little below the centre) and pull most of the way down.
        input.Schedule(new ScriptedInputBackend.ScriptEvent { Frame = 10, Apply = b => { b.MoveMouse(w / 2f, h * 0.37f); b.MouseDown(); } });
        input.Schedule(new ScriptedInputBackend.ScriptEvent { Frame = 12, Apply = b => b.MoveMouse(w / 2f + 20f, h * 0.37f - 0.25f * h) });
    }
}
