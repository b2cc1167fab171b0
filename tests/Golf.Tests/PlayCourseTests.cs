/*
 * Runs the real course scenes in a headless host and checks loading, scoring, winning, moving on
 * and going out of bounds. The tests start through LoadHole, which boots a host, loads a scene by
 * name and steps it until the ball can be used. They then launch the ball with a fixed velocity,
 * step frames until a condition or a frame limit is reached, and read the result from the ball,
 * the cup and the static state of GameScene. Event handlers are attached after the load, so they
 * record what the shot causes.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The first course's authored holes, played headless with scripted launches.</summary>
public class PlayCourseTests
{
    /// <summary>
    /// Time state is reset after the boot and before the scene loads, so the scene starts on a
    /// fresh TimeHelper. The ball and cup are looked up last, once the terrain is created and two
    /// more frames have run.
    /// </summary>
    private static (HeadlessHost host, GolfBall ball, GolfHole cup) LoadHole(string name)
    {
        var host = DataFixture.Boot();
        TimeHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        Assert.True(Scenes.LoadSceneNow(name), string.Join('\n', host.Log.Errors));
        // The terrain merges its cells over a few frames; the ball resets onto the merged surfaces when it is done.
        var terrain = World.FindObjectOfType<Terrain>()!;
        // RunUntil reports whether the condition was met within 600 frames, so a merge that never
        // ends fails here instead of hanging the test.
        Assert.True(host.RunUntil(() => terrain.IsCreated, 600));
        host.Step(2);
        return (host, World.FindObjectOfType<GolfBall>()!, World.FindObjectOfType<GolfHole>()!);
    }

    [Theory]
    [InlineData("Course1_Hole1", 0)]
    [InlineData("Course1_Hole2", 1)]
    [InlineData("Course1_Hole3", 2)]
    public void Every_hole_of_the_first_course_loads_with_its_controller_ball_and_flagged_cup(string name, int holeIndex)
    {
        var (host, ball, cup) = LoadHole(name);
        Assert.Empty(host.Log.Errors);
        Assert.NotNull(GameScene.Instance);
        Assert.Equal(holeIndex, GameScene.HoleIndex);
        Assert.Equal(name, GameScene.CurrentHole!.Scene);
        Assert.True(ball.CanAim() && ball.AtTee);
        Assert.Equal(TerrainTile.ETileType.Grass, ball.CurrentBlock!.SurfaceType);   // the tee
        Assert.True(cup.FlagPole!.ActiveInHierarchy);
        Assert.Equal(1, GameScene.Instance!.GameData!.Stats.HoleAttempts);
    }

    [Fact]
    public void A_shot_from_the_tee_of_the_first_hole_lands_on_the_green_and_takes_the_flag_out()
    {
        var (host, ball, cup) = LoadHole("Course1_Hole1");
        var scores = new List<int>();
        GameScene.OnScoreChanged += scores.Add;
        var d = cup.Transform.Position - ball.Transform.Position;
        // The height difference is dropped before normalising, so the shot has 11 of horizontal
        // speed and 8 upward whatever the slope between tee and cup.
        var dir = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
        ball.Launch(dir * 11 + new Vector3(0, 8, 0), 0.8f, false, false, false);
        Assert.True(host.RunUntil(() => ball.CanAim() && ball.AtRest, 60 * 20));
        Assert.Equal(new[] { 1 }, scores);
        Assert.Equal(TerrainTile.ETileType.CutGrass, ball.CurrentBlock!.SurfaceType);
        Assert.False(cup.FlagPole!.ActiveSelf);
        Assert.True(Vector3.Distance(ball.Transform.Position, cup.Transform.Position) < 4f);
    }

    [Fact]
    public void A_putt_on_the_authored_green_drops_into_the_cup()
    {
        var (host, ball, cup) = LoadHole("Course1_Hole1");
        var events = new List<string>();
        GameScene.OnHoleWon += (h, s) => events.Add("won " + (h == cup));
        GameScene.OnHolePostWon += h => events.Add("postwon");
        // The putt starts 1.5 short of the cup along Z and 0.5 above it. Reset then has to pick up
        // the surface below, as no frame runs before CurrentBlock is checked.
        ball.Transform.Position = cup.Transform.Position + new Vector3(0, 0.5f, -1.5f);
        ball.Reset();
        Assert.Equal(TerrainTile.ETileType.CutGrass, ball.CurrentBlock!.SurfaceType);
        var to = cup.Transform.Position - ball.Transform.Position;
        ball.Launch(Vector3.Normalize(new Vector3(to.X, 0, to.Z)) * 3.2f, 0.5f, true, false, false);
        Assert.True(host.RunUntil(() => ball.GotHole, 60 * 10), $"ball at {ball.Transform.Position}, cup at {cup.Transform.Position}");
        host.Step(30);
        // Comparing the whole list checks the order, the count and, through the "True", that the
        // cup passed to the event is this one.
        Assert.Equal(new[] { "won True", "postwon" }, events);
        // The blob shadow goes down with the ball instead of lying on the green by the cup, and comes back with a reset.
        Assert.False(ball.FakeShadow!.GameObject.ActiveSelf, $"shadow left at {ball.FakeShadow.Position}");
        ball.Reset();
        Assert.True(ball.FakeShadow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Moving_on_to_the_next_hole_keeps_the_persistent_controller_and_maps_the_new_hole()
    {
        var (host, ball, _) = LoadHole("Course1_Hole1");
        var controller = GameScene.Instance!;
        // This stroke makes the score 1 on the first hole, so the 0 expected after the load proves
        // that the score starts again.
        ball.Launch(new Vector3(0, 3, 5), 0.5f, false, false, false);
        Assert.Equal(1, GameScene.CurrentScore);

        // The scene is loaded directly because LoadHole would boot again, and this test needs the
        // same controller to carry over.
        Assert.True(Scenes.LoadSceneNow("Course1_Hole2"));
        Assert.Same(controller, GameScene.Instance);
        Assert.Single(World.FindObjectsOfType<GameScene>());
        Assert.Equal(1, GameScene.HoleIndex);
        Assert.Equal("Course1_Hole1", GameScene.LastHole!.Scene);
        Assert.Equal(0, GameScene.CurrentScore);
        Assert.Equal(2, controller.GameData!.Stats.HoleAttempts);

        var terrain = World.FindObjectOfType<Terrain>()!;
        Assert.True(host.RunUntil(() => terrain.IsCreated, 600));
        // The ball belongs to its scene, so it must be looked up again after the load; the
        // controller must not be.
        var next = World.FindObjectOfType<GolfBall>()!;
        Assert.NotSame(ball, next);
        host.Step(2);
        next.Launch(new Vector3(0, 3, 5), 0.5f, false, false, false);
        Assert.Equal(1, GameScene.CurrentScore);
    }

    [Fact]
    public void A_shot_off_the_side_of_the_first_hole_is_out_of_bounds_once_and_comes_back_to_the_tee()
    {
        var (host, ball, _) = LoadHole("Course1_Hole1");
        int notices = 0;
        GolfBall.OnOutOfBounds += () => notices++;
        var tee = ball.Transform.Position;
        ball.Launch(new Vector3(-7, 5, 3), 0.8f, false, false, false);
        Assert.True(host.RunUntil(() => notices > 0, 60 * 10));
        Assert.True(host.RunUntil(() => ball.CanAim(), 60 * 3));
        // A further 60 frames give a repeated notice time to show up before the count is checked.
        host.Step(60);
        Assert.Equal(1, notices);
        Assert.True(Vector3.Distance(tee, ball.Transform.Position) < 1e-3f);
        var stats = GameScene.Instance!.GameData!.Stats;
        // The sum is tested because a ball ending in a volume counts in NumBase and one resting on
        // an out-of-bounds surface counts in NumOOB. Either may happen here, but not both.
        Assert.Equal(1, stats.NumOOB + stats.NumBase);
        Assert.Equal(1, GameScene.CurrentScore);
    }
}
