/*
 * Checks the in-game screen while a hole is played. The rules that InGameView keeps in static
 * functions, such as timer text, panel easing, quitting and the next hole, are tried with plain
 * values. The other tests build a fixture, act through keys, direct calls or raised events, and
 * step frames where input or movement needs them before reading the view. Pausing ties together
 * the view's Paused flag, the time scale and TimeHelper.Paused, and scene changes are read from
 * InGameView.LastRequestedScene.
 */
using Engine;
using Golf;
using Xunit;
using F = Golf.Tests.UIInGameFixture;

namespace Golf.Tests;

/// <summary>The in-game screen during play: banner, counts, timer, pause panel, quitting and moving on.</summary>
public class UIInGameTests
{
    /// <summary>
    /// Fractions are dropped, not rounded, so 59.99 stays at 0:59. Minutes do not roll over into
    /// hours: 3725.2 is 62 * 60 + 5, shown as 62:05. The colon belongs to the minutes part.
    /// </summary>
    [Theory]
    [InlineData(185.7f, "3:", "05")]
    [InlineData(59.99f, "0:", "59")]
    [InlineData(60f, "1:", "00")]
    [InlineData(0f, "0:", "00")]
    [InlineData(3725.2f, "62:", "05")]
    public void Timer_text_shows_whole_minutes_and_two_digit_seconds(float t, string minutes, string seconds)
    {
        Assert.Equal((minutes, seconds), InGameView.TimerText(t));
    }

    /// <summary>
    /// The first half follows four times the cube of the progress, and the second mirrors it. At
    /// 0.25 that is 0.0625 of the 74 units between 95 and 21, or 4.625, which gives 90.375; the
    /// last row runs the same curve upward to 25.625.
    /// </summary>
    [Theory]
    // origin, target, progress → height (ease-in-out cubic)
    [InlineData(95f, 21f, 0f, 95f)]
    [InlineData(95f, 21f, 0.25f, 90.375f)]
    [InlineData(95f, 21f, 0.5f, 58f)]
    [InlineData(95f, 21f, 0.75f, 25.625f)]
    [InlineData(95f, 21f, 1f, 21f)]
    [InlineData(21f, 95f, 0.25f, 25.625f)]
    public void Pause_panel_eases_in_and_out(float origin, float target, float progress, float height)
    {
        Assert.Equal(height, InGameView.PausePanelHeight(origin, target, progress), 3);
    }

    /// <summary>
    /// The first row meets all the conditions and each later row breaks one, so a failing row
    /// points to its condition.
    /// </summary>
    [Theory]
    // multiplayer, used, results, strokes, replay → shown
    [InlineData(true, false, false, 1, false, true)]
    [InlineData(false, false, false, 1, false, false)]   // single player
    [InlineData(true, true, false, 3, false, false)]     // already used
    [InlineData(true, false, true, 3, false, false)]     // results showing
    [InlineData(true, false, false, 0, false, false)]    // before the first stroke
    [InlineData(true, false, false, 2, true, false)]     // during a replay
    public void Mulligan_shows_only_when_it_can_be_used(bool mp, bool used, bool results, int strokes, bool replay, bool shown)
    {
        Assert.Equal(shown, InGameView.MulliganVisible(mp, used, results, strokes, replay));
    }

    /// <summary>
    /// Watching a replay outranks the stroke count, so four strokes still leave without a question.
    /// Online, the first stroke turns quitting into retiring, while pass and play goes back to the
    /// menu even after three. The messages are text keys, not the wording shown.
    /// </summary>
    [Theory]
    // online, watching replay, pass-and-play, strokes → dialog message (null: leave at once), action
    [InlineData(false, false, false, 3, null, InGameView.QuitAction.BackToMenu)]
    [InlineData(false, false, true, 3, "LOC_MultiplayerQuitMatch", InGameView.QuitAction.BackToMenu)]
    [InlineData(true, false, false, 0, "LOC_MultiplayerQuitMatch", InGameView.QuitAction.BackToMenu)]
    [InlineData(true, false, false, 1, "LOC_MultiplayerRetireFromMatch", InGameView.QuitAction.Retire)]
    [InlineData(true, true, false, 4, null, InGameView.QuitAction.BackToMenu)]
    public void Quit_asks_only_in_a_match_and_retires_once_a_stroke_is_played(bool online, bool replay, bool pnp, int strokes, string? message, InGameView.QuitAction action)
    {
        Assert.Equal((message, action), InGameView.QuitChoice(online, replay, pnp, strokes));
    }

    /// <summary>
    /// When no hole follows, the position is -1 and the flag alone tells the two endings apart:
    /// true after an ordinary hole, false after a secret one.
    /// </summary>
    public static IEnumerable<object?[]> NextHoleCases()
    {
        // holes as "p" playable, "s" secret, "x" not existing; the current position → next position or -1, to selector
        yield return new object?[] { "ppp", 0, 1, false };
        yield return new object?[] { "ppp", 2, -1, true };
        yield return new object?[] { "psp", 0, 2, false };     // a secret hole is skipped
        yield return new object?[] { "pxp", 0, 2, false };     // so is one that does not exist
        yield return new object?[] { "pps", 1, -1, true };     // only a secret one follows: the course is done
        yield return new object?[] { "psp", 1, 2, false };     // from a secret hole, the next playable one
        yield return new object?[] { "pps", 2, -1, false };    // from a secret hole with none after: back to the menu
    }

    [Theory]
    [MemberData(nameof(NextHoleCases))]
    public void Next_hole_is_the_next_playable_one_or_the_end_of_the_course(string layout, int current, int next, bool toSelector)
    {
        // Each letter becomes a hole object, so 'x' is an entry marked as not existing, not a null
        // slot.
        var course = new CourseData
        {
            Holes = layout.Select(c => (HoleData?)new HoleData { IsSecret = c == 's', Exists = c != 'x' }).ToArray(),
        };
        var choice = InGameView.NextHoleChoice(course, course.Holes[current], out bool selector);
        // Compares references, because two playable holes built here carry the same values.
        Assert.Same(next < 0 ? null : course.Holes[next], choice);
        Assert.Equal(toSelector, selector);
    }

    [Fact]
    public void Entering_a_hole_restarts_the_clock_and_shows_par_title_and_banner()
    {
        // The game is left stopped before the fixture is built, so that entering the hole has to
        // set it running again.
        Time.TimeScale = 0f;
        TimeHelper.Paused = true;
        var f = new F(new[] { 3, 5 }, 1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeHelper.Paused);
        Assert.Equal("Par 5", f.View.ParText!.Value);
        Assert.Equal("Meadow Links - Hole 2", f.View.TitleText!.Value);   // no hole name: the course and position
        Assert.Equal("0", f.View.ScoreText!.Value);
        Assert.True(F.On(f.View.TitleTextBG));
        Assert.False(F.On(f.View.TotalTimeBlock));
        Assert.False(F.On(f.View.PauseOptions) || F.On(f.View.CancelShot) || F.On(f.View.OOBGroup) || F.On(f.View.MulliganButton));
        // Read while the banner is still up, because its background is off later; the text must
        // then still be centred here, within one unit.
        var bannerCentre = f.View.TitleTextBG!.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Host.Step(100);   // the banner widens and fades, then its background goes; the text stays, clear
        Assert.False(F.On(f.View.TitleTextBG));
        Assert.Equal(0f, f.View.TitleText!.Color.A);
        var textCentre = f.View.TitleText.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.True(System.Numerics.Vector2.Distance(bannerCentre, textCentre) < 1f, $"text moved from {bannerCentre} to {textCentre}");

        GameScene.SetCurrentScore(2);
        GameScene.RaiseScoreChanged();
        Assert.Equal("2", f.View.ScoreText!.Value);
        // The timer waits for the intro flight, which this scene has none of.
        Assert.Equal(0f, GameScene.CurrentHoleTime);
    }

    [Fact]
    public void Pause_stops_the_game_and_a_second_press_mid_move_turns_the_panel_back()
    {
        var f = new F(new[] { 3 });
        f.Host.Input.Tap(Key.P);
        f.Host.Step();
        Assert.True(f.View.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(TimeHelper.Paused);
        Assert.True(F.On(f.View.PauseOptions));
        // Game time is at zero here, yet the panel has to travel, so its movement must not depend
        // on scaled time.
        f.Host.Step(6);   // a third of the way
        float mid = f.View.CurrentPauseOptionsY;
        // The bounds also fix the direction: the open position has the smaller Y, so closing
        // raises it.
        Assert.InRange(mid, f.View.PauseOptionsOpenY + 1f, f.View.PauseOptionsClosedY - 1f);
        f.Host.Input.Tap(Key.Escape);
        f.Host.Step();
        Assert.False(f.View.Paused);
        Assert.Equal(1f, Time.TimeScale);
        // The one running move takes up the new target: the panel heads back up from where it was.
        Assert.True(f.View.CurrentPauseOptionsY > mid);
        f.Host.Step(30);
        Assert.Equal(f.View.PauseOptionsClosedY, f.View.CurrentPauseOptionsY);
        Assert.False(F.On(f.View.PauseOptions));

        f.View.OnTogglePause();
        f.Host.Step(30);
        Assert.Equal(f.View.PauseOptionsOpenY, f.View.CurrentPauseOptionsY);
        Assert.True(F.On(f.View.PauseOptions));
        Assert.True(F.On(f.View.RestartButton));
        Assert.False(F.On(f.View.LeaderboardButton));   // free play has no board
    }

    [Fact]
    public void With_the_keyboard_alone_the_pause_strip_is_reached_and_its_buttons_pressed()
    {
        var f = new F(new[] { 3 });
        f.Host.Input.Tap(Key.P);
        f.Host.Step(30);
        var es = EventSystem.Current!;
        Assert.Same(f.View.PauseButton!.GameObject, es.CurrentSelected);   // the keyboard plays as a pad
        // Left from the pause button reaches the strip; further left walks along it to Restart.
        var seen = new List<string>();
        // Allows up to four presses to reach Restart. Key down and key up are stepped apart so
        // that each press counts once, and the names passed are kept for the failure message.
        for (int i = 0; i < 4 && es.CurrentSelected != f.View.RestartButton!.GameObject; i++)
        {
            f.Host.Input.Press(Key.Left);
            f.Host.Step();
            f.Host.Input.Release(Key.Left);
            f.Host.Step(20);
            seen.Add(es.CurrentSelected?.Name ?? "none");
        }
        Assert.True(es.CurrentSelected == f.View.RestartButton!.GameObject, string.Join(",", seen));
        // A score other than 0 makes the restart visible.
        GameScene.SetCurrentScore(3);
        f.Host.Input.Tap(Key.Enter);
        f.Host.Step();
        Assert.Equal(0, GameScene.CurrentScore);   // restarted (no interface root: at once)
        Assert.False(f.View.Paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The Enter that presses Quit must not also answer the question it opens. One frame handles
    /// the press, ten more give a stray confirm time to show, and the unset scene proves that no
    /// yes was given. Pass and play is needed because single play leaves without asking.
    /// </summary>
    [Fact]
    public void Quit_pressed_with_Enter_keeps_its_question_up_until_answered()
    {
        var f = new F(new[] { 3 }, 0, _ => GameScene.InPassAndPlay = true, players: 2);
        GameUI.EnsureInstance();
        f.Host.Step();
        f.Host.Input.Tap(Key.P);
        f.Host.Step(30);
        var quit = f.View.PauseOptions!.Transform.Find("Buttons")!.Find("QuitButton")!.GameObject;
        EventSystem.Current!.SetSelected(quit);
        f.Host.Input.Tap(Key.Enter);
        f.Host.Step();
        f.Host.Step(10);
        Assert.Equal("Quit this match?", GameUI.PopupMessage);
        Assert.Null(InGameView.LastRequestedScene);
    }

    /// <summary>
    /// During play, closing the pause panel starts the game again. Here the results hold it stopped
    /// as well, so closing must leave the time scale at zero and TimeHelper paused.
    /// </summary>
    [Fact]
    public void Back_during_the_results_opens_the_panel_but_keeps_the_game_stopped()
    {
        var f = new F(new[] { 3, 3 });
        f.Win(3);
        f.RunResults();
        f.Host.Input.Tap(Key.Escape);
        f.Host.Step();
        Assert.True(f.View.Paused);
        f.Host.Input.Tap(Key.Escape);
        f.Host.Step();
        Assert.False(f.View.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(TimeHelper.Paused);
        // The menu key does nothing over the results.
        f.Host.Input.Tap(Key.P);
        f.Host.Step();
        Assert.False(f.View.Paused);
    }

    /// <summary>
    /// A second win in one attempt is ignored, so the reset has to clear that state along with the
    /// screen. The new 2 then replaces the stored 4, which shows that the second result was taken.
    /// </summary>
    [Fact]
    public void Restart_from_the_results_resets_the_hole_and_allows_another_result()
    {
        var f = new F(new[] { 3, 3 });
        f.Win(4);
        f.RunResults();
        f.View.ResetHole();
        Assert.False(f.View.WinUIActive);
        Assert.False(F.On(f.View.WinUIContent) || F.On(f.View.VertWinPanel));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, GameScene.CurrentScore);
        Assert.Equal("0", f.View.ScoreText!.Value);
        f.Win(2);
        f.RunResults();
        Assert.Equal(2, f.Course.Holes[0]!.BestScore);
    }

    /// <summary>
    /// Nothing is requested until the popup is answered; only the yes asks for a scene. The second
    /// fixture has a single player in championship mode, so it gets no popup and its mode flag is
    /// cleared by the quit.
    /// </summary>
    [Fact]
    public void Quit_in_pass_and_play_asks_first_and_single_play_leaves_at_once()
    {
        var f = new F(new[] { 3, 3 }, 0, _ => GameScene.InPassAndPlay = true, players: 2);
        f.View.OnQuit();
        Assert.Equal("Quit this match?", GameUI.PopupMessage);
        Assert.Null(InGameView.LastRequestedScene);
        GameUI.AnswerPopup(true);
        Assert.Equal("MapA", InGameView.LastRequestedScene);

        var g = new F(new[] { 3, 3 }, 0, fx => fx.Scene.InChampionshipMode = true);
        g.View.OnQuit();
        Assert.Null(GameUI.PopupMessage);
        Assert.Equal("Selector", InGameView.LastRequestedScene);   // a mode goes back to the selector and ends
        Assert.False(g.Scene.InChampionshipMode);
    }

    /// <summary>
    /// Next raises the player index without asking for a scene while someone still has to play. The
    /// label is one higher than the index: p = 0 leads to index 1 and "Player 2". After the third
    /// player the index returns to 0 and the next hole's scene is requested.
    /// </summary>
    [Fact]
    public void Next_in_pass_and_play_gives_the_same_hole_to_each_player_before_moving_on()
    {
        var f = new F(new[] { 3, 3 }, 0, fx => { fx.Scene.InChampionshipMode = true; GameScene.InPassAndPlay = true; }, players: 3);
        for (int p = 0; p < 2; p++)
        {
            f.Win(3 + p);
            f.RunResults();
            f.View.OnNextHole();
            Assert.Equal(p + 1, GameScene.CurrentPlayerIdx);
            Assert.False(f.View.WinUIActive);
            Assert.Equal("Player " + (p + 2), f.View.PlayerTurnText!.Value);
            Assert.Null(InGameView.LastRequestedScene);
        }
        f.Win(5);
        f.RunResults();
        f.View.OnNextHole();
        Assert.Equal(0, GameScene.CurrentPlayerIdx);
        Assert.Equal("H1", InGameView.LastRequestedScene);
        // The different stroke counts show that each result landed with its own player.
        Assert.Equal(new[] { 3, 4, 5 }, GameScene.Players.Take(3).Select(p => p.ChampionshipScores[0]));
    }

    /// <summary>
    /// Two strokes become one, but at zero the count stays instead of reaching -1. The stale text
    /// reveals whether the screen was told to refresh.
    /// </summary>
    [Fact]
    public void A_rewarded_video_takes_one_stroke_off_but_never_below_none()
    {
        var f = new F(new[] { 3 });
        GameScene.SetCurrentScore(2);
        InGameView.WatchVideoSuc();
        Assert.Equal("1", f.View.ScoreText!.Value);
        GameScene.SetCurrentScore(0);
        f.View.ScoreText!.Value = "stale";
        InGameView.WatchVideoSuc();
        Assert.Equal(0, GameScene.CurrentScore);
        Assert.Equal("0", f.View.ScoreText!.Value);   // still raised, so the count shows
    }

    [Fact]
    public void Out_of_bounds_notice_shows_for_a_second_then_fades_out()
    {
        // The fixture comes first because the screen must be subscribed before the delegate is
        // read: a field-like event is null without handlers, and a delegate already read does not
        // pick up later ones. Reflection is used since C# lets only the declaring class raise an
        // event.
        var f = new F(new[] { 3 });
        // The ball raises it after water or out of bounds; this screen only listens.
        var raise = (Delegate?)typeof(GolfBall).GetField("OnOutOfBounds", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null);
        raise!.DynamicInvoke();
        Assert.True(F.On(f.View.OOBGroup));
        // 70 frames are about 1.17 s, inside the fade; the 30 after them make about 1.67 s, past
        // its end.
        f.Host.Step(70);
        Assert.True(F.On(f.View.OOBGroup));
        Assert.InRange(f.View.OOBGroup!.Alpha, 0.01f, 0.99f);
        f.Host.Step(30);
        Assert.False(F.On(f.View.OOBGroup));
    }

    /// <summary>
    /// The wide strip lies over the clock and the tall one does not. Timed mode is switched on
    /// because free play keeps the clock's block off.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, true)]
    public void The_timer_is_not_drawn_under_a_wide_pause_strip(int w, int h, bool seenWhilePaused)
    {
        var f = new F(new[] { 3 }, mode: x => x.Scene.InTimedMode = true);
        Screen.SetResolution(w, h);
        f.Host.Step(2);
        float Clock() => f.View.TotalTimeGroup!.Alpha;
        Assert.True(F.On(f.View.TotalTimeBlock));
        Assert.Equal(1f, Clock());

        f.View.OnTogglePause();
        f.Host.Step();                       // the strip has started down
        // The clock must be gone from the first frame of the slide, not only once the strip is
        // open.
        Assert.Equal(seenWhilePaused ? 1f : 0f, Clock());
        f.Host.Step(30);                     // open
        Assert.Equal(seenWhilePaused ? 1f : 0f, Clock());
        // Hiding works through the group's alpha alone; the block itself stays active.
        Assert.True(F.On(f.View.TotalTimeBlock));
        f.View.OnTogglePause();
        f.Host.Step(5);                      // on its way back up: still over the clock
        Assert.Equal(seenWhilePaused ? 1f : 0f, Clock());
        f.Host.Step(30);
        Assert.Equal(1f, Clock());
    }
}
