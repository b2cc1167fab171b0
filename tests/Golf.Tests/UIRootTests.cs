using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The interface root at a fixed 1/20 s frame: scene loads behind the cover, the logo, the title screen.</summary>
public class UIRootTests
{
    private const float Dt = 0.05f;

    /// <summary>Two scenes, each with a scene controller copy (which reports the new scene) and optionally a splash camera.</summary>
    private static HeadlessHost Boot(bool titleScene = false)
    {
        var host = FoundationTestHost.Boot();
        host.SetFrameTimes(Enumerable.Repeat(Dt, 100000));
        foreach (var name in new[] { "A", "B", "Title" })
        {
            string n = name;
            Scenes.Register(n, () =>
            {
                var controller = GameObject.ForSceneTree("GameScene");
                controller.AddComponent<GameScene>().GameData = new GameData();
                var roots = new List<GameObject> { controller };
                if (n == "Title")
                {
                    var pivot = GameObject.ForSceneTree("Pivot");
                    pivot.AddComponent<SplashCamera>();
                    roots.Add(pivot);
                }
                return roots;
            });
        }
        Scenes.LoadSceneAsync(titleScene ? "Title" : "A");
        host.Step(2);
        return host;
    }

    private static float CoverAlpha(GameUI ui) => ui.FadeOverlay!.GameObject.ActiveSelf ? ui.FadeOverlay.Alpha : 0f;

    [Fact]
    public void ALoadKeepsTheCoverUpTwoSecondsAndFadesItDown()
    {
        var host = Boot();
        var ui = GameUI.EnsureInstance();
        host.Step();
        ui.LoadSceneWithFade("B", 0f);
        Assert.True(GameScene.IsFadingOutScene);
        Assert.True(ui.FadeOverlay!.GameObject.ActiveSelf);    // the fade starts in the same frame

        var alphas = new List<float>();
        var icon = new List<float>();
        int frames = 0;
        while (ui.FadeOverlay.GameObject.ActiveSelf && frames < 400)
        {
            host.Step();
            frames++;
            alphas.Add(CoverAlpha(ui));
            icon.Add(ui.LoadingIcon!.GameObject.ActiveSelf ? ui.LoadingIcon.Transform.LocalEulerAngles.Z : -1);
        }
        Assert.Equal("B", Scenes.ActiveSceneName);
        int full = alphas.Count(a => a == 1f);
        Assert.InRange(full * Dt, 2f, 2.3f);                      // held for the minimum wait after the load began
        int down = alphas.SkipWhile(a => a < 1f).SkipWhile(a => a == 1f).Count();
        Assert.InRange(down * Dt, 0.45f, 0.71f);                  // and gone in about half a second
        Assert.False(GameScene.IsFadingOutScene);                 // the new scene's controller cleared it

        // The icon shows after a second of waiting and turns in 30-degree steps, one whenever 0.1 s have passed.
        var shown = icon.Where(z => z >= 0).ToList();
        Assert.NotEmpty(shown);
        Assert.InRange(shown.Distinct().Count(), 3, 8);
        Assert.All(shown.Distinct(), z => Assert.Equal(0f, z % 30f, 2));
    }

    [Fact]
    public void APausedClockHoldsTheCoverAndADelayWaitsInRealTime()
    {
        var host = Boot();
        var ui = GameUI.EnsureInstance();
        host.Step();
        ui.LoadSceneWithFade("B", 0.5f);
        host.Step(5);
        Assert.False(ui.FadeOverlay!.GameObject.ActiveSelf);      // 0.25 s into the 0.5 s delay
        host.Step(8);
        Assert.True(ui.FadeOverlay.GameObject.ActiveSelf);
        Time.TimeScale = 0;
        host.Step(200);
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.Equal(1f, ui.FadeOverlay.Alpha);                   // the waited time does not grow at time scale 0
        Time.TimeScale = 1;
        host.Step(80);
        Assert.False(ui.FadeOverlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void FadeUpAndDownRunsItsActionUnderTheCover()
    {
        var host = Boot();
        var ui = GameUI.EnsureInstance();
        host.Step();
        float alphaWhenRun = -1;
        ui.FadeUpAndDown(() => alphaWhenRun = ui.FadeOverlay!.Alpha, 0f, 0.5f);
        host.Step(60);
        Assert.Equal(1f, alphaWhenRun);
        Assert.False(ui.FadeOverlay!.GameObject.ActiveSelf);
        Assert.False(GameScene.IsFadingOutScene);
    }

    [Fact]
    public void TheTitleSceneGetsTheTitleScreenWhichFadesInAndTakesOneTap()
    {
        var host = Boot(titleScene: false);
        var ui = GameUI.EnsureInstance();
        ui.TitleNextScene = "A";
        host.Step();
        Assert.Null(ui.SplashScreenUI);
        Scenes.LoadSceneAsync("Title");
        host.Step(2);
        var title = ui.SplashScreenUI;
        Assert.NotNull(title);
        host.Step(20);                                            // 1 s: nothing yet
        Assert.Equal(0f, title!.Logo!.Color.A, 3);
        host.Step(40);                                            // 3 s: the logo in
        Assert.Equal(1f, title.Logo.Color.A, 2);
        Assert.Equal(0f, title.StartPrompt!.Color.A, 3);
        host.Step(60);                                            // 6 s: the prompt in, black
        Assert.Equal(new Engine.Color(0, 0, 0, 1), title.StartPrompt.Color);

        GameUI.ShowPopupUI("Busy", "LOC_Yes", "LOC_No", null, null);
        host.Input.Click(10, 10);
        host.Step();
        Assert.False(title.DoneLoad);                             // not while the dialog is up
        GameUI.AnswerPopup(false);
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.True(title.DoneLoad);
        Assert.True(GameScene.IsFadingOutScene);
        host.Step(80);
        Assert.Equal("A", Scenes.ActiveSceneName);
        Assert.Null(ui.SplashScreenUI);                           // gone with the scene change

        Scenes.LoadSceneAsync("Title");
        host.Step(3);
        Assert.Null(ui.SplashScreenUI);                           // once per run
    }

    [Theory]
    [InlineData(-1f, 6.0f)]     // no tap: 6 s
    [InlineData(0.5f, 2.0f)]    // a tap at 0.5 s: 2 s
    [InlineData(4f, 4.0f)]      // a tap at 4 s: in that frame
    public void TheLogoPhaseEndsAtSixSecondsOrTwoAfterATap(float tapAt, float endsAt)
    {
        var host = Boot();
        var go = new GameObject("Root");
        World.DontDestroyOnLoad(go);
        go.SetActive(false);
        var ui = go.AddComponent<GameUI>();
        var logo = new GameObject("Logo");
        logo.AddComponent<RectTransform>();
        ui.Logo = logo.AddComponent<Image>();
        ui.SplashScene = "B";
        int raised = 0;
        GameUI.OnSplashSceneLoaded += () => raised++;
        go.SetActive(true);
        float t = 0;
        while (!ui.LoadedSplashScene && t < 10)
        {
            if (tapAt >= 0 && Math.Abs(t - tapAt) < Dt / 2) host.Input.Tap(Key.Enter);
            host.Step();
            t += Dt;
        }

        Assert.InRange(t, endsAt - 0.01f, endsAt + Dt + 0.01f);
        Assert.Equal(1, raised);
        host.Step(120);
        Assert.Equal("B", Scenes.ActiveSceneName);
        Assert.False(ui.Logo.Alive());                            // the logo goes with the first scene report
    }

    [Theory]
    [InlineData("B")]       // a scene with a scene controller
    [InlineData("Bare")]    // an engine demo without one
    public void ASceneAskedForDuringTheLogoTakesItAwayAndNoTitleFollows(string asked)
    {
        var host = Boot();
        Scenes.Register("Bare", () => new[] { GameObject.ForSceneTree("Nothing") });
        var go = new GameObject("Root");
        World.DontDestroyOnLoad(go);
        go.SetActive(false);
        var ui = go.AddComponent<GameUI>();
        var logo = new GameObject("Logo");
        World.DontDestroyOnLoad(logo);
        logo.AddComponent<RectTransform>();
        ui.Logo = logo.AddComponent<Image>();
        ui.SplashScene = "Title";
        go.SetActive(true);
        host.Step(10);
        Scenes.LoadSceneAsync(asked);
        host.Step(200);                                           // 10 s
        Assert.Equal(asked, Scenes.ActiveSceneName);
        Assert.False(ui.Logo.Alive());
        Assert.False(ui.LoadedSplashScene);
    }

    /// <summary>Two hole scenes on one course of the persistent controller's data; the second marked to show no screen.</summary>
    private static void RegisterHoles()
    {
        var course = new CourseData { Name = "C", Holes = new HoleData?[] { new() { Par = 3, Scene = "Hole" }, new() { Par = 3, Scene = "Quiet" } } };
        GameScene.Instance!.GameData!.Courses = new CourseData?[] { course };
        foreach (var name in new[] { "Hole", "Quiet" })
        {
            string n = name;
            Scenes.Register(n, () =>
            {
                var controller = GameObject.ForSceneTree("GameScene");
                controller.AddComponent<GameScene>().GameData = GameScene.Instance!.GameData;
                var roots = new List<GameObject> { controller };
                if (n == "Quiet")
                {
                    var marker = GameObject.ForSceneTree("NoScreen");
                    marker.AddComponent<DisableUIInScene>();
                    roots.Add(marker);
                }
                return roots;
            });
        }
    }

    [Fact]
    public void EachSceneGetsOneScreenAndAMarkedSceneNone()
    {
        var host = Boot(titleScene: true);
        var ui = GameUI.EnsureInstance();
        host.Step();
        Assert.NotNull(ui.SplashScreenUI);
        RegisterHoles();

        Scenes.LoadSceneAsync("Hole");
        host.Step(3);
        Assert.NotNull(GameScene.CurrentHole);
        Assert.Null(ui.SplashScreenUI);
        var view = Assert.Single(World.FindObjectsOfType<InGameView>());
        Assert.Same(view, ui.InGameUI);
        Assert.True(view.Transform.IsChildOf(ui.UIHolder!.Transform));

        Scenes.LoadSceneAsync("A");                               // no hole: no in-game screen
        host.Step(3);
        Assert.Null(ui.InGameUI);
        Assert.Empty(World.FindObjectsOfType<InGameView>(includeInactive: true));

        Scenes.Register("Map", () =>
        {
            var controller = GameObject.ForSceneTree("GameScene");
            controller.AddComponent<GameScene>().GameData = GameScene.Instance!.GameData;
            var map = GameObject.ForSceneTree("MapSelectorUI");
            map.AddComponent<MapSelectorView>();
            return new[] { controller, map };
        });
        Scenes.LoadSceneAsync("Map");                             // the course list: the scene's own screen
        host.Step(3);
        Assert.Null(ui.InGameUI);
        Assert.Same(World.FindObjectOfType<MapSelectorView>(), ui.MapSelectorUI);
        Assert.NotNull(ui.MapSelectorUI);

        Scenes.LoadSceneAsync("Quiet");                           // the marker takes the screen away a frame later
        host.Step(4);
        Assert.NotNull(GameScene.CurrentHole);
        Assert.Empty(World.FindObjectsOfType<InGameView>(includeInactive: true));
    }

    [Fact]
    public void A_switch_made_without_the_fade_is_covered_from_its_first_frame_until_the_scene_has_started()
    {
        var host = Boot();
        var ui = GameUI.EnsureInstance();
        host.Step(2);
        Assert.False(ui.IsCovering);
        bool coveredAtSwitch = false;
        Scenes.SceneAwakened += _ => coveredAtSwitch = ui.IsCovering;
        Assert.True(Scenes.LoadSceneNow("B"));
        Assert.True(coveredAtSwitch);
        host.Step(3);
        Assert.False(ui.FadeOverlay!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("foundation")]
    [InlineData("terrain")]
    public void A_root_made_after_another_test_played_a_hole_shows_no_screen_of_that_hole(string fixture)
    {
        // The hole an earlier test played stays current in the game's statics unless the next boot puts them back;
        // a bare root made then once showed that hole's title and score, and later tests counted their glyphs.
        var played = DataFixture.Boot();
        Assert.True(Scenes.LoadSceneNow("Course1_Hole1"));
        played.Step(2);
        Assert.NotNull(GameScene.CurrentHole);

        var host = fixture == "foundation" ? FoundationTestHost.Boot() : TerrainFixtures.Boot();
        var root = fixture == "foundation" ? GameUI.EnsureInstance() : TerrainFixtures.Root();
        host.Step(2);
        Assert.Empty(World.FindObjectsOfType<InGameView>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Text>().Where(t => t.Enabled && t.Value.Length > 0).Select(t => t.GameObject.Name + ": " + t.Value));
    }

    [Fact]
    public void DebugLinesQueueUntilARootExists()
    {
        var host = Boot();
        GameUI.AddDebugText("early");
        var ui = GameUI.EnsureInstance();
        host.Step();
        Assert.True(ui.DebugText!.GameObject.ActiveSelf);
        Assert.Equal("early\n", ui.DebugText.Value);
        GameUI.AddDebugText("late");
        Assert.Equal("early\nlate\n", ui.DebugText.Value);
        Assert.Equal("", GameUI.QueuedDebugText);
    }
}
