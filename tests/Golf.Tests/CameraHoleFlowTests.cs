using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The stand-in flow a player sees: the game boots into the first hole and moves on after each win.</summary>
public class CameraHoleFlowTests
{
    [Fact]
    public void The_game_boots_into_the_course_map_and_a_hole_loads_the_next_a_moment_after_a_win()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        host.Boot(o => GolfGame.Boot(o));
        host.FixedDeltaTime = 1f / 60f;
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "CourseSelector", 120), $"in {Scenes.ActiveSceneName}");
        Scenes.LoadSceneAsync("Course1_Hole1");
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole1", 120), $"in {Scenes.ActiveSceneName}");
        Assert.Same(GameScene.Instance!.GameData!.Courses[0]!.Holes[0], GameScene.CurrentHole);
        Assert.NotNull(World.FindObjectOfType<PlayerCamera>());

        GameScene.RaiseHoleWon(World.FindObjectOfType<GolfHole>(), null);
        host.Step(60);
        Assert.Equal("Course1_Hole1", Scenes.ActiveSceneName);      // the result shows for a moment
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole2", 300), $"in {Scenes.ActiveSceneName}");
        Assert.Equal(0, GameScene.CurrentScore);
    }
}
