/*
 * Loads the first course's holes into a headless host, checks what loading left in the world, and
 * plays one shot to its end. Load boots a host with the game's content, loads a scene and steps
 * twice; the content tests then look components up through World and the static wind and rain
 * instances. Because those statics are shared, the test that visits several holes shuts each host
 * down through HostGuard before it boots the next. The launch test records the game's static
 * events in one list and compares their order with the way the shot ended.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The first course's holes as dressed from their files: ball, cup, trees, hazards and weather.</summary>
public class WorldCourseContentTests
{
    public static TheoryData<string> Holes => new() { "Course1_Hole1", "Course1_Hole2", "Course1_Hole3" };

    /// <summary>
    /// The scene must load before the two steps run; if it does not, the host's error lines become
    /// the assertion message. The caller owns the returned host and has to shut it down.
    /// </summary>
    private static HeadlessHost Load(string hole)
    {
        var host = WorldFixture.Boot(game: true);
        Assert.True(Scenes.LoadSceneNow(hole), string.Join('\n', host.Log.Errors));
        host.Step(2);
        return host;
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void EveryHoleHasItsBallCupFlagTreesAndVolumes(string hole)
    {
        using var h = new HostGuard(Load(hole));
        Assert.False(h.Host.Log.Errors.Any(), string.Join('\n', h.Host.Log.Errors));
        // A field name that fits no component is logged as a line but not as an error, so the
        // empty error list above would not catch a misspelt field in a hole file.
        Assert.DoesNotContain(h.Host.Log.Lines, l => l.Contains("no component has a field"));

        var tee = World.Find("Tee")!;
        var ball = Assert.Single(World.FindObjectsOfType<GolfBall>());
        Assert.True(Vector3.Distance(tee.Transform.Position, ball.Transform.Position) < 1f);
        Assert.NotNull(ball.Collider);
        Assert.NotNull(ball.RigidBody);

        var cup = Assert.Single(World.FindObjectsOfType<GolfHole>());
        Assert.True(cup.FlagPole!.ActiveInHierarchy);
        Assert.NotNull(cup.FlagRenderer);
        Assert.True(cup.GetComponent<BoxCollider>()!.IsTrigger);

        var trees = World.FindObjectsOfType<TerrainProp>();
        Assert.True(trees.Count >= 4);
        Assert.All(trees, t =>
        {
            Assert.NotNull(t.Block);
            // The link has to hold in both directions: the tree knows its block, and that block's
            // list contains the tree.
            Assert.Contains(t, t.Block!.Trees);
            Assert.NotNull(t.ImpactFx);
            Assert.Equal(Layers.NameToLayer("Tree"), t.GameObject.Layer);
            Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
        });

        var volumes = World.FindObjectsOfType<HoleObject>().Where(o => o.Kind == "oob").ToList();
        Assert.Equal(4, volumes.Count);
        Assert.All(volumes, v =>
        {
            Assert.Equal(Layers.NameToLayer("OutOfBounds"), v.GameObject.Layer);
            var box = v.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(v.Size.X, box.Size.X);
        });
    }

    [Fact]
    public void WeatherAndDressingDifferByHole()
    {
        using (var h = new HostGuard(Load("Course1_Hole1")))
        {
            Assert.Null(WindObject.WindInstance);
            Assert.Null(RainObject.RainInstance);
            var mill = Assert.Single(World.FindObjectsOfType<Windmill>());
            Assert.NotNull(mill.SpinTarget);
            Assert.Single(World.FindObjectsOfType<TerrainFXSpawner>());
        }
        using (var h = new HostGuard(Load("Course1_Hole2")))
        {
            var wind = WindObject.WindInstance!;
            Assert.NotNull(wind);
            Assert.Equal(2f, wind.Strength);
            // Blowing along yaw 330: forward (sin θ, 0, cos θ).
            var f = wind.GetWindStrength(false);
            // With θ = 330° = −30° and strength 2 this is about (−1, 0, 1.73).
            Assert.Equal(new Vector3(MathF.Sin(-30 * MathF.PI / 180) * 2, 0, MathF.Cos(-30 * MathF.PI / 180) * 2), f, new Vec3Tolerance(1e-3f));
            Assert.Null(RainObject.RainInstance);
            Assert.Equal(2, World.FindObjectsOfType<TerrainProp>().Count(p => p.PassTroughEnergyLossScalar == 0.5f));

            var terrain = World.FindObjectOfType<Terrain>()!;
            var region = Assert.Single(terrain.GetComponentsInChildren<TerrainRegion>());
            Assert.True(region.PointInPolygon(new Vector3(12, 0, 13)));     // on the rocks
            Assert.False(region.PointInPolygon(new Vector3(7, 0, 13)));     // on the fairway
        }
        using (var h = new HostGuard(Load("Course1_Hole3")))
        {
            Assert.Null(WindObject.WindInstance);
            var rain = RainObject.RainInstance!;
            Assert.NotNull(rain);
            Assert.True(rain.SpawnPoints.Count > 500);
            Assert.True(rain.LoopSound?.IsPlaying);
            // The rain gets 120 steps to emit before its drops are counted and their speeds read.
            h.Host.Step(120);
            Assert.True(rain.RainParticles!.ParticleCount > 0);
            // Drops fall straight down fast enough to land when their splash is due (30 units in 0.7 s).
            Assert.All(WorldFixture.ParticlesOf(rain.RainParticles), p => Assert.InRange(p.Velocity.Y, -43.5f, -42f));
            Assert.True(h.Host.RunUntil(() => rain.SplashParticles!.ParticleCount > 0, 60));
        }
    }
}

public class WorldCourseLaunchTests
{
    [Fact]
    public void LaunchFromTheTeeRunsTheWholeChain()
    {
        var host = WorldFixture.Boot(game: true);
        using var guard = new HostGuard(host);
        Assert.True(Scenes.LoadSceneNow("Course1_Hole1"));
        // The handlers are added after the scene has loaded, so nothing raised during loading is
        // recorded. The settling steps below must raise nothing either, or the expected lists
        // would not match.
        var events = new List<string>();
        GameScene.OnScoreChanged += s => events.Add("score " + s);
        GameScene.OnHoleWon += (hole, secret) => events.Add("won");
        GameScene.OnHolePostWon += hole => events.Add("postwon");
        GolfBall.OnOutOfBounds += () => events.Add("oob");
        Assert.Same(GameScene.CurrentHole, GameScene.Instance!.GameData!.Courses[0]!.Holes[0]);
        host.Step(120);

        var ball = World.FindObjectOfType<GolfBall>()!;
        var cup = World.FindObjectOfType<GolfHole>()!;
        // The direction is flattened before it is normalised, so the horizontal speed is 12
        // whatever the height difference between ball and cup; the upward 7 is added separately.
        var dir = Vector3.Normalize((cup.Transform.Position - ball.Transform.Position) with { Y = 0 });
        ball.Launch(dir * 12f + new Vector3(0, 7f, 0), 1f, false, false, false);
        // Read before any step can move the ball, so this is the spot an out-of-bounds shot must
        // bring it back to.
        var launchPos = ball.Transform.Position;
        // The shot is over when the ball is in the cup, or when it is at rest and can be aimed
        // again. The limit of 60 * 30 = 1800 keeps a ball that does neither from hanging the test.
        Assert.True(host.RunUntil(() => ball.GotHole || (ball.CanAim() && ball.AtRest), 60 * 30), "the ball should settle or drop in");
        // Wherever this shot ends (on the course, out of bounds or in the cup), it is one stroke and each outcome's
        // events come once, in order.
        if (ball.GotHole) Assert.Equal(new[] { "score 1", "won", "postwon" }, events);
        else if (events.Contains("oob"))
        {
            Assert.Equal(new[] { "score 1", "oob" }, events);
            Assert.Equal(launchPos, ball.Transform.Position, new Vec3Tolerance(1e-3f));
        }
        else Assert.Equal(new[] { "score 1" }, events);
        Assert.Equal(1, GameScene.CurrentScore);
        Assert.Empty(host.Log.Errors);
    }
}
