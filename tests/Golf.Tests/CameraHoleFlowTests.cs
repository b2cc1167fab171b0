/*
 * Boots the whole game on the repository's content and checks how one scene leads to the next. The
 * first test walks from logo to title to two holes using Enter alone, waiting with RunUntil on
 * scene names and UI state. The second compares the hole order from HoleFlowStandIn with the
 * course records, before and after a secret is found.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The flow a player sees: the logo, the title screen, the first hole, its result and the next hole.</summary>
public class CameraHoleFlowTests
{
    [Fact]
    public void With_the_keyboard_alone_the_logo_leads_to_the_title_and_Enter_to_the_first_hole_then_the_next()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        host.Boot(o => GolfGame.Boot(o));
        // Makes 60 steps one second of game time, so a limit such as 60 * 12 reads as twelve
        // seconds.
        host.FixedDeltaTime = 1f / 60f;
        host.Step(60);
        Assert.True(GameUI.Instance!.Logo.Alive());                 // the logo first
        Assert.True(host.RunUntil(() => GameUI.Instance!.SplashScreenUI != null, 60 * 12), $"in {Scenes.ActiveSceneName}");
        Assert.Equal("Title", Scenes.ActiveSceneName);
        host.Step(30);
        Assert.Equal("Title", Scenes.ActiveSceneName);             // the title waits for the player
        host.Input.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole1", 60 * 5), $"in {Scenes.ActiveSceneName}");
        Assert.True(host.RunUntil(() => !GameUI.Instance!.FadeOverlay!.GameObject.ActiveSelf, 60 * 5), "the cover stayed up");
        Assert.Same(GameScene.Instance!.GameData!.Courses[0]!.Holes[0], GameScene.CurrentHole);
        Assert.NotNull(World.FindObjectOfType<PlayerCamera>());

        // Raises the win directly, so the result view is reached without playing a stroke.
        GameScene.RaiseHoleWon(World.FindObjectOfType<GolfHole>(), null);
        var view = InGameView.Current!;
        Assert.True(host.RunUntil(() => view.ResultsShowing, 60 * 3));
        Assert.Equal("Course1_Hole1", Scenes.ActiveSceneName);      // the result waits for the player
        // Enter acts on the selected control, so the next button must already hold the selection.
        Assert.Same(view.FreePlayNextButton!.GameObject, EventSystem.Current!.CurrentSelected);
        host.Input.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole2", 60 * 8), $"in {Scenes.ActiveSceneName}");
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
        // Set only after the comparison above, which expects no secret holes; the order is then
        // asked for again to pick up the change.
        secret.SecretFound = true;
        var flow = HoleFlowStandIn.AuthoredHoles();
        Assert.Equal(flow.IndexOf("Course1_Hole9") + 1, flow.IndexOf(secret.Scene!));
        Assert.Equal("Course2_Hole1", flow[flow.IndexOf(secret.Scene!) + 1]);
    }
}
