using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The authored first course played headless from the boot scene, through the in-game screen.</summary>
public class UIInGamePlaythroughTests
{
    private const float Putt = 5f;
    
    private static HeadlessHost BootToFirstHole()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        host.Boot(o => GolfGame.Boot(o));
        host.FixedDeltaTime = 1f / 60f;
        // The logo, then the title screen, whose Enter starts the first hole.
        Assert.True(host.RunUntil(() => GameUI.Instance?.SplashScreenUI != null, 60 * 12), $"in {Scenes.ActiveSceneName}");
        host.Input.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole1" && InGameView.Current != null, 60 * 5), $"in {Scenes.ActiveSceneName}");
        return host;
    }

    /// <summary>Waits for the terrain, then putts from just short of the cup until the ball drops in.</summary>
    private static void HoleTheBall(HeadlessHost host)
    {
        var terrain = World.FindObjectOfType<Terrain>()!;
        Assert.True(host.RunUntil(() => terrain.IsCreated, 600));
        host.Step(2);
        var ball = World.FindObjectOfType<GolfBall>()!;
        var cup = World.FindObjectOfType<GolfHole>()!;
        // From the side of the tee, firmly: the greens run uphill to their cups.
        var back = ball.Transform.Position - cup.Transform.Position;
        var toTee = Vector3.Normalize(new Vector3(back.X, 0, back.Z));
        ball.Transform.Position = cup.Transform.Position + toTee * 1.5f + new Vector3(0, 0.5f, 0);
        ball.Reset();
        var to = cup.Transform.Position - ball.Transform.Position;
        ball.Launch(Vector3.Normalize(new Vector3(to.X, 0, to.Z)) * Putt, 0.5f, true, false, false);
        Assert.True(host.RunUntil(() => ball.GotHole, 60 * 10), $"ball at {ball.Transform.Position}, cup at {cup.Transform.Position}");
    }

    private static InGameView ResultsShown(HeadlessHost host)
    {
        var view = InGameView.Current!;
        Assert.True(host.RunUntil(() => view.ResultsShowing, 60 * 5));
        return view;
    }

    [Fact]
    public void A_holed_ball_shows_the_result_stores_the_progress_and_next_loads_the_second_hole()
    {
        var host = BootToFirstHole();
        var first = InGameView.Current!;
        Assert.Equal("Par 3", first.ParText!.Value);
        HoleTheBall(host);
        Assert.Equal("1", first.ScoreText!.Value);
        var view = ResultsShown(host);
        Assert.Equal("Hole 1", view.WinUIHeaderText!.Value);
        Assert.Equal("-2", view.ScoreDiffText!.Value);
        Assert.StartsWith("score:0;time:0;holes:1,0|0,0|", Prefs.GetString("course_0", ""));
        Assert.Equal("vers:1.0.0;stars:3", Prefs.GetString("misc", ""));
        Assert.StartsWith("score:0;time:0;holes:1,0@0,0@", CloudSave.Staged["course_0"]);
        Assert.True(GameScene.Instance!.GameData!.Stats.HolesWon == 1);

        // With the mouse: the results' next button.
        var p = view.FreePlayNextButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Input.Click(p.X, p.Y);
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole2", 60 * 6), $"in {Scenes.ActiveSceneName}");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeHelper.Paused);
        var second = InGameView.Current!;
        Assert.NotSame(view, second);
        Assert.False(view.Alive());
        Assert.Equal("0", second.ScoreText!.Value);
        Assert.Equal(0, GameScene.CurrentScore);
    }

    [Fact]
    public void The_last_hole_of_a_championship_shows_the_course_totals_and_goes_back_to_the_course_selection()
    {
        var host = BootToFirstHole();
        var controller = GameScene.Instance!;
        var course = GameScene.CurrentCourse!;
        controller.InChampionshipMode = true;
        var seat = GameScene.CurrentPlayer!;
        // Holes 1 to 8 played in 3 strokes each; on to the last one.
        for (int p = 0; p < 8; p++) seat.ChampionshipScores[p] = 3;
        seat.TotalScore = 24;
        seat.NumHolesPlayed = 8;
        Scenes.LoadSceneAsync("Course1_Hole9");
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course1_Hole9" && InGameView.Current != null, 120));
        Assert.False(InGameView.Current!.RestartButton!.GameObject.ActiveSelf);   // no restart in a championship
        InputHelper.IsUsingGamepad = true;   // the keyboard plays as a pad
        HoleTheBall(host);
        var view = ResultsShown(host);
        int par = course.GetCoursePar();
        Assert.Equal("Course complete!", view.WinUIHeaderText!.Value);
        Assert.Equal(Localization.FormatText("({0}){1}", 25, 25 - par), view.ScoreDiffText!.Value);
        Assert.Equal(25, course.BestScore);
        Assert.StartsWith("score:25;", Prefs.GetString("course_0", ""));
        // The card shows each hole against its par: 3 strokes on the par 3, 4 and 5 first holes, 1 on the par 4 last.
        var card = view.ChampionshipParBoard!.ScoreItems.Select(t => t!.Value).ToArray();
        Assert.Equal(new[] { "0", "-1", "-2" }, card[..3]);
        Assert.Equal("-3", card[8]);
        Assert.Same(view.ChampionshipNextButton!.GameObject, EventSystem.Current!.CurrentSelected);

        // With the keyboard: Enter presses the selected next button, which ends the course.
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.Equal("CourseSelector", InGameView.LastRequestedScene);
        Assert.False(controller.InChampionshipMode);
        // The course selection is not authored yet: play goes on with the next course.
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName == "Course2_Hole1", 60 * 5), $"in {Scenes.ActiveSceneName}");
    }
}
