/*
 * Checks what follows a won hole: the result is recorded, a panel slides in, stars are stamped,
 * and a winner line, a handover or a newly opened course may show. The usual path is to build a
 * fixture from hole pars and a setup callback, win with a stroke count, then run the results to
 * their end or step frames, 60 to the second, to look in between. Whatever a win depends on, such
 * as old bests, totals and modes, is set before it. The second class covers tutorial boxes that
 * are up when the results appear.
 */
using Engine;
using Golf;
using Xunit;
using F = Golf.Tests.UIInGameFixture;

namespace Golf.Tests;

/// <summary>The end-of-hole results: what is recorded and stored, what shows, and when.</summary>
public class UIInGameResultsTests
{
    public enum Mode { Free, Champ, Timed }

    /// <summary>
    /// Writes both flags on each call, so at most one is true; Free is simply neither.
    /// </summary>
    private static void Enter(Mode mode, F f)
    {
        f.Scene.InChampionshipMode = mode == Mode.Champ;
        f.Scene.InTimedMode = mode == Mode.Timed;
    }

    /// <summary>
    /// Champ compares the running total with the par so far: 8 plus 4 strokes is 12 against 4+4+4,
    /// shown as (12)+0. Timed cuts to whole seconds before comparing with the targets of 90, 100
    /// and 120: 90.6 becomes 90 and earns Gold, while 95.4 becomes 95, misses it and shows Silver
    /// with two stars. 130 misses Bronze and earns none, yet is stored as the first time.
    /// </summary>
    [Theory]
    // mode, hole (0-based of par 4,4,4), strokes, old best of that hole, total before, course time
    //   → score header, landscape header, diff, stars, new best, stored course_0 record
    [InlineData(Mode.Free, 0, 3, 0, 0, 0f, "Birdie!", "Hole 1", "-1", 3, true, "score:0;time:0;holes:3,0|0,0|0,0")]
    [InlineData(Mode.Free, 0, 4, 0, 0, 0f, "Par", "Hole 1", "+0", 2, true, "score:0;time:0;holes:4,0|0,0|0,0")]
    [InlineData(Mode.Free, 1, 6, 0, 0, 0f, "Double Bogey", "Hole 2", "+2", 1, true, "score:0;time:0;holes:0,0|6,0|0,0")]
    [InlineData(Mode.Free, 0, 7, 0, 0, 0f, "Triple Bogey", "Hole 1", "+3", 0, true, "score:0;time:0;holes:7,0|0,0|0,0")]
    [InlineData(Mode.Free, 0, 5, 3, 0, 0f, "Bogey", "Hole 1", "+1", 1, false, "score:0;time:0;holes:3,0|0,0|0,0")]   // worse than the best: kept
    [InlineData(Mode.Free, 0, 8, 0, 0, 0f, "Over par", "Hole 1", "+4", 0, true, "score:0;time:0;holes:8,0|0,0|0,0")]  // no score term for +4
    [InlineData(Mode.Champ, 0, 3, 0, 0, 0f, "Under par so far", "Hole 1", "(3)-1", 3, false, null)]
    [InlineData(Mode.Champ, 2, 4, 0, 8, 0f, "Finished on par", "Course complete!", "(12)+0", 2, true, "score:12;time:0;holes:0,0|0,0|0,0")]
    [InlineData(Mode.Champ, 2, 6, 0, 8, 0f, "Finished over par", "Course complete!", "(14)+2", 1, true, "score:14;time:0;holes:0,0|0,0|0,0")]
    [InlineData(Mode.Timed, 2, 4, 0, 8, 95.4f, null, "Course complete!", "01:35|Silver 01:40", 2, true, "score:0;time:95;holes:0,0|0,0|0,0")]
    [InlineData(Mode.Timed, 2, 4, 0, 8, 90.6f, null, "Course complete!", "01:30|Gold 01:30", 3, true, "score:0;time:90;holes:0,0|0,0|0,0")]
    [InlineData(Mode.Timed, 2, 4, 0, 8, 130f, null, "Course complete!", "02:10|Bronze 02:00", 0, true, "score:0;time:130;holes:0,0|0,0|0,0")]
    [InlineData(Mode.Timed, 0, 4, 0, 0, 20f, null, "Hole 1", "00:20|Gold 01:30", 3, false, null)]
    public void Results_by_mode_word_the_score_give_stars_and_store_the_record(Mode mode, int hole, int strokes, int oldBest, int totalBefore, float time,
        string? header, string landscapeHeader, string diff, int stars, bool newBest, string? record)
    {
        // The old best and the earlier total go in after the fixture has built the course and
        // players, but before Win, which records against them in the same frame.
        var f = new F(new[] { 4, 4, 4 }, hole, fx => Enter(mode, fx));
        f.Course.Holes[hole]!.BestScore = oldBest;
        f.Player.TotalScore = totalBefore;
        f.Win(strokes, time);
        f.RunResults();

        var v = f.View;
        Assert.True(v.FinishedWinUI);
        if (header != null) Assert.Equal(header, v.ScoreHeaderText!.Value);
        Assert.Equal(landscapeHeader, v.WinUIHeaderText!.Value);
        Assert.True(F.On(v.WinUIHeaderText) && !F.On(v.WinUIHeaderTextPortrait));
        string shown = mode == Mode.Timed ? v.TimedCurrentTimeText!.Value + "|" + v.TimedTargetTimeText!.Value : v.ScoreDiffText!.Value;
        Assert.Equal(diff, shown);
        Assert.Equal(stars, v.ResultStars);
        Assert.Equal(newBest, v.ResultNewBest);
        // The badge needs both a new best and a visible star group.
        Assert.Equal(newBest && F.On(v.StarsGroup), F.On(v.NewBestBlock));
        // Null means the row makes no claim about storage; it does not assert that the key is
        // missing.
        if (record != null) Assert.Equal(record, Prefs.GetString("course_0", ""));
        if (mode == Mode.Timed && record != null)
            Assert.Equal(stars, f.Course.GetNumTimedModeStars());   // the medal shown and the stored time agree
        // Stamped stars: the earned ones full, the rest as held before (or empty).
        if (F.On(v.StarsGroup))
            for (int k = 0; k < 3; k++)
                Assert.Equal(k < stars, v.Stars[k]!.Sprite == v.CompleteStarSource);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(TimeHelper.Paused);
    }

    /// <summary>
    /// The three waits of 45, 30 and 24 steps add up to 99 frames, or 1.65 s. The result is held in
    /// memory from the first frame but written to preferences only when the content appears.
    /// </summary>
    [Fact]
    public void Results_keep_their_timing_and_record_before_the_panel_moves()
    {
        var f = new F(new[] { 4, 4, 4 });
        var panel = f.View.VertWinPanel!.GetComponent<RectTransform>()!;
        f.Win(3);
        // Recorded in the frame of the win: best score, the seat's totals; saved once the content shows.
        Assert.Equal(3, f.Course.Holes[0]!.BestScore);
        Assert.Equal(3, f.Player.TotalScore);
        Assert.Equal(1, f.Player.NumHolesPlayed);
        Assert.True(f.View.WinUIActive);
        Assert.False(Prefs.HasKey("course_0"));

        f.Host.Step(45);   // 0.75 s: still waiting, the game still runs
        Assert.Equal(f.View.VertWinPanelStartY, panel.AnchoredPosition.Y);
        Assert.Equal(1f, Time.TimeScale);
        f.Host.Step(30);   // 1.25 s: sliding
        Assert.InRange(panel.AnchoredPosition.Y, f.View.VertWinPanelStartY + 1f, f.View.VertWinPanelEndY - 1f);
        Assert.False(F.On(f.View.WinUIContent));
        f.Host.Step(24);   // 1.65 s: the content shows and the game stops
        Assert.Equal(f.View.VertWinPanelEndY, panel.AnchoredPosition.Y);
        Assert.True(F.On(f.View.WinUIContent));
        Assert.Equal(0f, Time.TimeScale);
        Assert.StartsWith("score:0;time:0;holes:3,0", Prefs.GetString("course_0", ""));

        // Stars at 1.2 s, 1.8 s and 2.4 s after the content: 2.8 s, 3.4 s and 4.0 s after the win.
        int Stamped() => f.View.Stars.Count(s => s!.Sprite == f.View.CompleteStarSource);
        // In whole numbers, 60 * 28 / 10 is 168 frames for 2.8 s; less the 99 already run and a
        // margin of 3 leaves 66, which stops at frame 165, just before the first star. Six more
        // reach 171, just after it, and 36 more reach 207, past the second star at 204.
        f.Host.Step(60 * 28 / 10 - 99 - 3);
        Assert.Equal(0, Stamped());
        f.Host.Step(6);
        Assert.Equal(1, Stamped());
        f.Host.Step(36);
        Assert.Equal(2, Stamped());
        Assert.Equal("2", f.View.TotalStars!.Value);   // the total counts up as each star is stamped
    }

    /// <summary>
    /// Two strokes on a par 4 earn three stars. Eight frames are far too few for stars spaced 0.6 s
    /// apart, so finding all three proves that the fade flag cut the wait short.
    /// </summary>
    [Fact]
    public void A_scene_load_during_the_stars_stamps_the_rest_at_once_and_opens_the_next_course_badge()
    {
        var f = new F(new[] { 4, 4, 4 });
        f.Win(2);
        f.Host.Step(100);   // content shown, no star yet
        GameScene.IsFadingOutScene = true;
        f.Host.Step(8);
        Assert.True(f.View.FinishedWinUI);
        Assert.Equal(3, f.View.Stars.Count(s => s!.Sprite == f.View.CompleteStarSource));
        Assert.True(F.On(f.View.NewBestBlock));
        // Three stars open the second course (it needs 3).
        Assert.True(F.On(f.View.CourseUnlockedGroup));
        Assert.Equal("Sandy Dunes", f.View.CourseUnlockedNameText!.Value);
    }

    /// <summary>
    /// The second argument of RaiseHoleWon makes this a secret find. Its five strokes must not
    /// reach the current hole's best or the player's total, though the win still counts as a hole
    /// played and is saved.
    /// </summary>
    [Fact]
    public void A_found_secret_hole_shows_its_panel_and_touches_neither_best_nor_totals()
    {
        var f = new F(new[] { 4, 4, 4 });
        var secret = new HoleData { Par = 3, Scene = "Secret1", IsSecret = true };
        GameScene.SetCurrentScore(5);
        GameScene.RaiseHoleWon(null, secret);
        f.RunResults();
        Assert.True(secret.SecretFound);
        Assert.Same(secret, f.View.SecretHoleToPlay);
        Assert.Equal(0, f.Course.Holes[0]!.BestScore);
        Assert.Equal(0, f.Player.TotalScore);
        Assert.True(F.On(f.View.SecretFoundUI));
        Assert.False(F.On(f.View.StarsGroup));
        Assert.True(Prefs.HasKey("course_0"));
        // A second win in the same attempt is ignored.
        GameScene.RaiseHoleWon(null, null);
        Assert.Equal(1, f.Player.NumHolesPlayed);
    }

    /// <summary>
    /// Despite its name, totalsBefore holds the final totals: the last seat is given 4 less and
    /// then wins with 4 strokes, so 28 starts as 24. Equal lowest totals colour each of their cards
    /// and turn the line into a tie.
    /// </summary>
    [Theory]
    // totals of the players in the game → winner line, coloured cards
    [InlineData(new[] { 30, 30, 28 }, "Player 3 wins!", "--+")]
    [InlineData(new[] { 28, 30, 28 }, "It's a tie!", "+-+")]
    [InlineData(new[] { 31, 29 }, "Player 2 wins!", "-+")]
    public void Pass_and_play_ends_with_the_lowest_total_among_the_players_in_the_game(int[] totalsBefore, string line, string coloured)
    {
        int n = totalsBefore.Length;
        // One hole with the last player at turn makes this win the end of the game; an earlier
        // seat would lead to a handover.
        var f = new F(new[] { 4 }, 0, fx => { fx.Scene.InChampionshipMode = true; GameScene.InPassAndPlay = true; GameScene.CurrentPlayerIdx = n - 1; }, players: n);
        for (int k = 0; k < n; k++) GameScene.Players[k].TotalScore = totalsBefore[k] - (k == n - 1 ? 4 : 0);
        f.Win(4);
        f.RunResults();
        Assert.Equal(line, f.View.WinPlayerTurnText!.Value);
        Assert.False(F.On(f.View.PassDeviceGroup));
        var cards = f.View.WinScreenParBoards;
        Assert.Equal(n, cards.Count);   // the empty seats (total 0) get no card and never win
        Assert.Equal(coloured, string.Concat(cards.Select(c => c.TotalScoreText!.Color == f.View.WinnerColor ? '+' : '-')));
    }

    /// <summary>
    /// Player 1 of 3 finishes, so others still have to play: the prompt takes the place of a winner
    /// line, and the strokes go into that player's own championship scores.
    /// </summary>
    [Fact]
    public void Pass_and_play_hands_over_to_the_next_player_before_the_last_one()
    {
        var f = new F(new[] { 4, 4 }, 0, fx => { fx.Scene.InChampionshipMode = true; GameScene.InPassAndPlay = true; }, players: 3);
        f.Win(5);
        f.RunResults();
        Assert.True(F.On(f.View.PassDeviceGroup));
        Assert.Equal("Hand over to Player 2", f.View.PassDeviceText!.Value);
        Assert.False(F.On(f.View.WinPlayerTurnText));
        Assert.True(F.On(f.View.MultiplayerButtonsGroup));
        Assert.Equal(5, f.Player.ChampionshipScores[0]);
    }

    /// <summary>
    /// On a one-hole course the local win is also the last hole. With the opponent's 6 already in,
    /// Ada's 3 decides the match; without it there is nothing to compare yet.
    /// </summary>
    [Theory]
    [InlineData(true, "Ada wins!", null)]
    [InlineData(false, null, "Your turn is over: your opponent plays next")]
    public void Online_the_last_hole_ends_the_match_once_the_opponent_has_played_it_else_the_turn_goes(bool opponentPlayed, string? winner, string? prompt)
    {
        var fake = FakeMatch.TwoPlayers(myTurn: true);
        var f = new F(new[] { 4 }, 0, fx =>
        {
            var match = MatchData.Load(fake)!;
            Multiplayer.CurrentMatch = match;
            match.PlayMatch(loadScene: false);
            GameScene.NumPlayers = 2;
            GameScene.Players[0].ActualPlayerName = "Ada";
            if (opponentPlayed)
            {
                GameScene.Players[1].ChampionshipScores[0] = 6;
                GameScene.Players[1].TotalScore = 6;
            }
        });
        f.Win(3);
        f.RunResults();
        // Passing the turn and ending the match both count, so the sum catches a turn handed in
        // twice or not at all.
        Assert.True(fake.Turns.Count + fake.Endings.Count == 1, "the local turn ends once");
        Assert.Equal(winner != null, F.On(f.View.WinPlayerTurnText));
        if (winner != null) Assert.Equal(winner, f.View.WinPlayerTurnText!.Value);
        Assert.Equal(prompt != null, F.On(f.View.PassDeviceGroup));
        if (prompt != null) Assert.Equal(prompt, f.View.PassDeviceText!.Value);
    }

    /// <summary>
    /// An old best of 0 means no time yet, so the third row stores 95 although 0 is smaller.
    /// </summary>
    [Theory]
    [InlineData(95.4f, 95, 95, true)]    // equal whole seconds count as a new best
    [InlineData(95.4f, 94, 94, false)]
    [InlineData(95.4f, 0, 95, true)]
    public void The_best_time_is_whole_seconds_and_an_equal_time_is_a_new_best(float time, int oldBest, int stored, bool newBest)
    {
        var f = new F(new[] { 4 }, 0, fx => fx.Scene.InTimedMode = true);
        f.Course.BestTime = oldBest;
        f.Win(4, time);
        f.RunResults();
        Assert.Equal(stored, f.Course.BestTime);
        Assert.Equal(newBest, f.View.ResultNewBest);
    }

    /// <summary>
    /// The caption must be treated as plain words: used as a .NET format string, {best} would
    /// throw. 80 seconds is inside the gold target of 90, hence 01:30 and three stars.
    /// </summary>
    [Fact]
    public void Medal_captions_with_braces_of_their_own_do_not_break_the_line()
    {
        var f = new F(new[] { 4 });
        Assert.True(Localization.LoadText("Key,English\nLOC_TargetTimeGold,Gold {best}\n"));
        var (line, stars) = InGameView.MedalLine(80, f.Course);
        Assert.Equal("Gold {best} 01:30", line);
        Assert.Equal(3, stars);
    }
}

/// <summary>A tutorial box still up when the ball drops, with the interface root over the hole's screen.</summary>
public class UIInGameResultsTutorialTests
{
    // The bottom-left slice of the box's background, if the canvases drew it last frame.
    private static bool BoxDrawn(TutorialUI box)
    {
        var r = box.BG!.ScreenRect;
        // A quad counts when it is not fully clear and its corner A lies within half a unit of the
        // box's on both axes. Step a frame after a change before asking, as the list holds what
        // was drawn.
        foreach (var q in UiDraw.CanvasQuads)
            if (q.Color.A > 0 && Math.Abs(q.A.X - r.X) < 0.5f && Math.Abs(q.A.Y - r.Y) < 0.5f) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_box_still_up_is_not_drawn_over_the_results_and_comes_back_with_a_restart(int w, int h)
    {
        var f = new F(new[] { 4, 4, 4 }, root: true);
        Screen.SetResolution(w, h);
        var box = GameUI.TutorialUI!;
        var second = GameUI.SecondaryTutorialUI!;
        box.ShowTutorial(new TutorialData { Text = "Drag up and down to look around." });
        second.ShowTutorial(new TutorialData { Text = "Drag to a corner to cancel." });
        f.Host.Step(2);
        // Proves the boxes were drawn to begin with; otherwise the later checks for their absence
        // would show nothing.
        Assert.True(BoxDrawn(box) && BoxDrawn(second));

        f.Win(3);
        // One frame is enough: the boxes must go with the win, long before the results content
        // shows.
        f.Host.Step();
        Assert.False(BoxDrawn(box) || BoxDrawn(second));
        f.RunResults();
        Assert.True(f.View.ResultsShowing);
        Assert.False(BoxDrawn(box) || BoxDrawn(second));
        // Still up underneath: the tutorial is not lost, nor counted as passed.
        Assert.True(box.IsShowing && TutorialUI.IsTutorialActive);

        f.View.ResetHole();
        f.Host.Step(2);
        Assert.True(BoxDrawn(box) && BoxDrawn(second));
    }

    /// <summary>
    /// The fade has to be under way before the win, so that the results stop the clock in the
    /// middle of it. After the reset the callback must run once, neither lost nor repeated.
    /// </summary>
    [Fact]
    public void A_fade_out_under_the_results_still_ends_and_calls_back()
    {
        var f = new F(new[] { 4, 4, 4 }, root: true);
        var box = GameUI.TutorialUI!;
        box.ShowTutorial(new TutorialData { Text = "Drag up and down to look around." });
        f.Host.Step(2);
        int calls = 0;
        box.CompleteTutorial(() => calls++);
        f.Win(3);
        f.RunResults();                   // the game stops under the results: the fade waits
        f.View.ResetHole();
        f.Host.Step(70);
        Assert.Equal(1, calls);
        Assert.False(box.IsShowing);
    }
}
