using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Xunit.Abstractions;

namespace Golf.Tests;

/// <summary>
/// Every authored hole played from tee to cup in the headless host, through the shot camera's own input path:
/// a scripted finger presses on the ball, steers until the previewed shot points at the cup and pulls until the
/// preview lands where the strategy wants, then lets go.
/// </summary>
public class CameraCourseTests
{
    private readonly ITestOutputHelper _out;

    public CameraCourseTests(ITestOutputHelper output) { _out = output; }

    public static IEnumerable<object[]> AuthoredHoles()
    {
        var dir = Path.Combine(FoundationTestHost.RepoRoot, "content", "holes");
        return Directory.GetFiles(dir, "*.hole").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) }).OrderBy(o => (string)o[0]);
    }

    [Theory]
    [MemberData(nameof(AuthoredHoles))]
    public void Every_authored_hole_is_sunk_within_par_plus_four(string hole)
    {
        var player = CoursePlayer.Load(hole);
        int par = GameScene.CurrentHole?.Par ?? 0;
        Assert.True(par > 0, $"{hole} has a par");
        int strokes = player.PlayHole(par + 4, _out.WriteLine);
        Assert.True(player.Holed, $"{hole}: not sunk within {par + 4} strokes");
        Assert.InRange(strokes, 1, par + 4);
        Assert.Equal(strokes, GameScene.CurrentScore);
        Assert.Equal(strokes, player.Launches);
    }
}

/// <summary>A scripted player that shoots only through the camera's pointer input.</summary>
internal sealed class CoursePlayer
{
    public readonly HeadlessHost Host;
    public PlayerCamera Rig = null!;
    public GolfBall Ball = null!;
    public GolfHole Cup = null!;
    public bool Holed;
    public int Launches;

    private CoursePlayer(HeadlessHost host) { Host = host; }

    public static CoursePlayer Load(string hole)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        host.Boot(_ => GolfGame.RegisterContent());
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        InputHelper.Reset();
        host.FixedDeltaTime = 1f / 60f;
        GameData.ShownAimTutorial = GameData.ShownRiskyTutorial = GameData.PassedCancelTutorial = true;
        var p = new CoursePlayer(host);
        Assert.True(Scenes.LoadSceneNow(hole), $"{hole} loads");
        host.Step();
        var terrain = World.FindObjectOfType<Terrain>()!;
        Assert.True(host.RunUntil(() => terrain.IsCreated, 600), "the terrain is built");
        p.Rig = World.FindObjectOfType<PlayerCamera>()!;
        p.Ball = World.FindObjectOfType<GolfBall>()!;
        p.Cup = World.FindObjectOfType<GolfHole>()!;
        Assert.NotNull(p.Rig);
        GameScene.OnHoleWon += (h, s) => p.Holed = true;
        GolfBall.OnLaunched += () => p.Launches++;
        return p;
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private bool Ready() => Holed || (Ball.CanAim() && Ball.AtRest && PlayerCamera.IntroCameraFinished && !Rig.InIntro);

    // How long the putt line is against how far the putt really rolls; learnt from each putt, as a player would.
    private float _puttLineRatio = 0.45f;

    public int PlayHole(int maxStrokes, Action<string>? log = null)
    {
        var input = Host.Input;
        for (int stroke = 1; stroke <= maxStrokes && !Holed; stroke++)
        {
            Assert.True(Host.RunUntil(Ready, 60 * 40), $"stroke {stroke}: the ball settles");
            if (Holed) break;
            Host.Step(60);   // the view settles (the wide resting field of view) before the player presses
            var ballPos = Ball.Transform.Position;
            var cup = Cup.Transform.Position;
            float dist = Flat(ballPos, cup);

            var b = Rig.CameraObj!.WorldToScreenPoint(ballPos);
            float x = b.X, y = b.Y;
            input.MoveMouse(x, y);
            input.MouseDown();
            Host.Step();
            Assert.True(Rig.IsAiming, $"stroke {stroke}: pressing on the ball aims");

            // The pull is measured from the screen centre (the reference drifts there), so start the sweep from there.
            y = Math.Max(y, Screen.Height / 2f);
            for (int frame = 0; frame < 40; frame++) { input.MoveMouse(x, y); Host.Step(); }

            // Sweep the pull from nothing to full power while steering onto the cup, noting where each preview lands.
            var seen = new List<(float y, float have, bool hazard, bool putt)>();
            float bottom = Screen.Height * 0.12f;
            for (int frame = 0; frame < 60 * 8 && y > bottom; frame++)
            {
                x = Steer(x);
                y -= 2f;
                input.MoveMouse(x, y);
                Host.Step();
                var shot = Rig.LastPreview;
                if (shot.IsRisky) break;
                if (shot.ShowArc) seen.Add((y, Flat(ballPos, shot.Impact), Hazard(shot.Impact) && !shot.IsPutt, shot.IsPutt));
                if (shot.PowerFraction >= 1f) break;
            }
            Assert.NotEmpty(seen);
            bool putt = seen[0].putt;
            float want = putt ? dist * _puttLineRatio : WantedCarry(dist);
            var pick = seen.Where(s => !s.hazard).DefaultIfEmpty(seen[^1])
                .OrderBy(s => MathF.Abs(s.have - want)).First();
            // Carrying a hazard beats laying up in it: when the best safe landing is far short, take the longest safe one.
            y = pick.y;
            for (int frame = 0; frame < 90; frame++)
            {
                x = Steer(x);
                input.MoveMouse(x, y);
                Host.Step();
            }
            var final = Rig.LastPreview;
            float line = Flat(ballPos, final.Impact);
            log?.Invoke($"stroke {stroke}: from {ballPos} to cup {dist:F1}, {(final.IsPutt ? "putt" : "shot")} power {final.PowerFraction:F2} want {want:F1} preview {line:F1}{(Hazard(final.Impact) && !final.IsPutt ? " (hazard)" : "")}");
            input.MouseUp();
            Host.Step();
            Assert.True(Host.RunUntil(() => Holed || (Ball.CanAim() && Ball.AtRest), 60 * 40), $"stroke {stroke}: the ball comes to rest");
            float rolled = Flat(ballPos, Ball.Transform.Position);
            if (final.IsPutt && !Holed && rolled > 0.3f && line > 0.05f)
                _puttLineRatio = Math.Clamp(line / rolled, 0.1f, 2f);
            log?.Invoke($"   rests {Ball.Transform.Position} on {Ball.CurrentBlock?.SurfaceType}, moved {rolled:F1}");
        }
        log?.Invoke(Holed ? $"holed in {GameScene.CurrentScore}" : $"not holed; ball at {Ball.Transform.Position}");
        return GameScene.CurrentScore;
    }

    /// <summary>Moves the finger so the previewed direction turns onto the cup.</summary>
    private float Steer(float x)
    {
        var shot = Rig.LastPreview;
        float err = Mathx.DeltaAngle(Yaw(shot.Direction), Yaw(Cup.Transform.Position - Ball.Transform.Position));
        // A finger moved left turns the aim right (larger yaw), as the default aim direction does.
        return Math.Clamp(x - Math.Clamp(err * 4f, -20f, 20f), Screen.Width * 0.07f, Screen.Width * 0.93f);
    }

    private static readonly int HazardMask = MiscHelper.GetLayerMask("Water") | MiscHelper.GetLayerMask("OutOfBounds")
        | MiscHelper.GetLayerMask("EditorOnly");

    /// <summary>Whether a landing point is water, out of bounds or off the course.</summary>
    private static bool Hazard(Vector3 p)
    {
        if (!Physics.Raycast(p + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f, HazardMask)) return true;
        var go = hit.Collider.GameObject;
        int layer = go.Layer;
        return layer == Layers.NameToLayer("Water") || layer == Layers.NameToLayer("OutOfBounds")
            || go.Name.Contains("Water") || go.Name.Contains("OutOfBounds");
    }

    /// <summary>Where to land a full shot: short of the cup, leaving room for the roll.</summary>
    private static float WantedCarry(float dist) => dist < 8f ? dist * 0.6f : MathF.Min(dist * 0.8f, 40f);
}
