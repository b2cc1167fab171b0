using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The stand-in flow a player sees: the game boots into the first hole and moves on after each win.</summary>
public class CameraHoleFlowTests
{
    [Fact]
    public void The_game_boots_into_the_first_hole_and_loads_the_next_a_moment_after_a_win()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        host.Boot(o => GolfGame.Boot(o));
        host.FixedDeltaTime = 1f / 60f;
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole1", 120), $"in {Scenes.ActiveSceneName}");
        Assert.Same(GameScene.Instance!.GameData!.Courses[0]!.Holes[0], GameScene.CurrentHole);
        Assert.NotNull(World.FindObjectOfType<PlayerCamera>());

        GameScene.RaiseHoleWon(World.FindObjectOfType<GolfHole>(), null);
        host.Step(60);
        Assert.Equal("Course1_Hole1", Scenes.ActiveSceneName);      // the result shows for a moment
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole2", 300), $"in {Scenes.ActiveSceneName}");
        Assert.Equal(0, GameScene.CurrentScore);
    }

    [Fact]
    public void Every_course_follows_on_from_the_last_and_a_secret_hole_joins_only_once_found()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        host.Boot(o => GolfGame.Boot(o));
        host.Step(3);
        var courses = GameScene.Instance!.GameData!.Courses;
        var ordinary = courses.SelectMany(c => c!.Holes.Where(h => !h!.IsSecret).Select(h => h!.Scene!)).ToList();
        Assert.Equal(ordinary, HoleFlowStandIn.AuthoredHoles());
        Assert.Equal(36, ordinary.Count);

        var secret = courses[0]!.Holes.First(h => h!.IsSecret)!;
        secret.SecretFound = true;
        var flow = HoleFlowStandIn.AuthoredHoles();
        Assert.Equal(flow.IndexOf("Course1_Hole9") + 1, flow.IndexOf(secret.Scene!));
        Assert.Equal("Course2_Hole1", flow[flow.IndexOf(secret.Scene!) + 1]);
    }
}
