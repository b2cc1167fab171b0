using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The first course's authored holes, played headless with scripted launches.</summary>
public class PlayCourseTests
{
    private static (HeadlessHost host, GolfBall ball, GolfHole cup) LoadHole(string name)
    {
        var host = DataFixture.Boot();
        TimeHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        Assert.True(Scenes.LoadSceneNow(name), string.Join('\n', host.Log.Errors));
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
        ball.Transform.Position = cup.Transform.Position + new Vector3(0, 0.5f, -1.5f);
        ball.Reset();
        Assert.Equal(TerrainTile.ETileType.CutGrass, ball.CurrentBlock!.SurfaceType);
        var to = cup.Transform.Position - ball.Transform.Position;
        ball.Launch(Vector3.Normalize(new Vector3(to.X, 0, to.Z)) * 3.2f, 0.5f, true, false, false);
        Assert.True(host.RunUntil(() => ball.GotHole, 60 * 10), $"ball at {ball.Transform.Position}, cup at {cup.Transform.Position}");
        host.Step(30);
        Assert.Equal(new[] { "won True", "postwon" }, events);
    }
}
