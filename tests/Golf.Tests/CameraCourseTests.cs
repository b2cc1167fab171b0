using System.Numerics;
using Engine;
using Golf;
using Xunit;
using Xunit.Abstractions;

namespace Golf.Tests;

/// <summary>
/// Every hole of every course played from tee to cup in the headless host, through the shot camera's own input path:
/// a scripted finger presses on the ball, steers until the previewed shot points at the cup and pulls until the
/// preview lands where the strategy wants, then lets go.
/// </summary>
public class CameraCourseTests
{
    private readonly ITestOutputHelper _out;

    public CameraCourseTests(ITestOutputHelper output) { _out = output; }

    private static CourseData ShippedCourse(int index)
    {
        DataFixture.Boot();
        var game = Resources.Load<GameData>(ContentCheck.GameDataPath)!;
        Assert.Equal(4, game.Courses.Length);
        return game.Courses[index]!;
    }

    /// <summary>
    /// Every hole of a course, its secret holes included, is sunk within par + 2, the nine ordinary holes average
    /// at most par + 1, and the whole round takes the player no longer than the course's silver time (so the medal
    /// times can be earned).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_hole_of_the_course_is_sunk_near_par_and_the_medal_times_can_be_met(int courseIndex)
    {
        var course = ShippedCourse(courseIndex);
        var holes = course.Holes.Select(h => (h!.Scene!, h.Par, h.IsSecret)).ToList();
        int ordinary = 0, ordinaryPar = 0, ordinaryStrokes = 0;
        double seconds = 0;
        foreach (var (scene, par, secret) in holes)
        {
            var player = CoursePlayer.Load(scene);
            Assert.Equal(par, GameScene.CurrentHole?.Par);
            double start = Time.TimeSinceStartDouble;
            int strokes = player.PlayHole(par + 2, _out.WriteLine);
            _out.WriteLine($"{scene}: {strokes} strokes (par {par}) in {Time.TimeSinceStartDouble - start:0} s");
            Assert.True(player.Holed, $"{scene}: not sunk within {par + 2} strokes");
            Assert.InRange(strokes, 1, par + 2);
            Assert.Equal(strokes, GameScene.CurrentScore);
            Assert.Equal(strokes, player.Launches);
            if (secret) continue;
            ordinary++;
            ordinaryPar += par;
            ordinaryStrokes += strokes;
            seconds += Time.TimeSinceStartDouble - start;
        }
        Assert.Equal(ContentCheck.MaxHolesPerCourse, ordinary);
        _out.WriteLine($"course {courseIndex}: {ordinaryStrokes} strokes over par {ordinaryPar}, {seconds:0} s (gold {course.TargetTimeGold}, silver {course.TargetTimeSilver}, bronze {course.TargetTimeBronze})");
        Assert.True(ordinaryStrokes <= ordinaryPar + ordinary, $"{ordinaryStrokes} strokes average more than par + 1 (course par {ordinaryPar})");
        Assert.True(seconds <= course.TargetTimeSilver, $"the round took {seconds:0} s, over the silver time {course.TargetTimeSilver}");
        Assert.True(course.TargetTimeGold < course.TargetTimeSilver && course.TargetTimeSilver < course.TargetTimeBronze, "gold is faster than silver, silver than bronze");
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
                if (shot.ShowArc) seen.Add((y, Flat(ballPos, shot.Impact), !shot.IsPutt && HazardNear(ballPos, shot.Impact), shot.IsPutt));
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

    /// <summary>
    /// Whether a landing point, or the ground the ball runs on to after it, is a hazard: a shot rolls on a few units
    /// past where it lands.
    /// </summary>
    private static bool HazardNear(Vector3 from, Vector3 impact)
    {
        var dir = impact - from;
        dir.Y = 0;
        dir = Mathx.Normalized(dir);
        return Hazard(impact) || Hazard(impact + dir * 1.5f) || Hazard(impact + dir * 3f);
    }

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
