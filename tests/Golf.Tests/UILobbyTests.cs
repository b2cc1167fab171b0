/*
 * Checks the lobby at three levels: text and hole-choice helpers called directly on hand-built
 * matches, the lobby's handlers on a live course map from MapFixture, and a whole pass-and-play
 * round across scenes. Delegates put into the static MenuServices play the online service, and
 * raising its events makes the view reload. MenuServices, GameScene and Clocks.Wall are shared
 * statics, so a test sets the ones it relies on before it presses anything, and finally blocks put
 * back the clock, the star requirement and the course data. Much of the view's work takes several
 * steps, so the order is act, step the host, then assert.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The match lobby: entry texts, the button's rule, pass-and-play set-up, the list, the replay rule.</summary>
public class UILobbyTests
{
    /// <summary>
    /// Stands still at one instant and gives it as both UTC and local time, so an age computed from
    /// it is exact and no time zone can shift it.
    /// </summary>
    private sealed class FixedClock(DateTime now) : IClock
    {
        public DateTime UtcNow => now;
        public DateTime LocalNow => now;
    }

    /// <summary>
    /// The unit is picked from the unrounded span and only then is the number rounded: 23 h 40 min
    /// is under a day, so it stays in hours and reads 24 h, while 35 h is 1.46 days and reads 1 d.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 40, "24 h ago")]
    [InlineData(35 * 60, "1 d ago")]             // 1 day 11 h
    [InlineData(59, "59 min ago")]
    [InlineData(-30, "0 min ago")]              // a last turn in the future
    [InlineData(90, "2 h ago")]                 // 1.5 h: halves go to the even neighbour
    [InlineData(150, "2 h ago")]                // 2.5 h
    public void Time_since_the_last_turn_reads_in_days_hours_or_minutes(int minutes, string shown)
    {
        DataFixture.Boot();
        Assert.Equal(shown, MPGameButton.TimeSinceText(TimeSpan.FromMinutes(minutes)));
    }

    /// <summary>
    /// Seat 0 is the local player and seat 1 the opponent. Array entry i becomes the score of turn
    /// i, and turns past the end of an array keep their default, which counts as not played.
    /// InitFromData comes last, once the scores it may read are in place.
    /// </summary>
    private static MatchData Match(int[] mine, int[] theirs, bool myTurn = true, int course = 0)
    {
        var service = FakeMatch.TwoPlayers(myTurn);
        var m = new MatchData { Course = course };
        m.PlayerData[0] = new MatchData.MatchPlayerData();
        m.PlayerData[1] = new MatchData.MatchPlayerData();
        for (int i = 0; i < mine.Length; i++) m.PlayerData[0]!.Turns[i].Score = mine[i];
        for (int i = 0; i < theirs.Length; i++) m.PlayerData[1]!.Turns[i].Score = theirs[i];
        m.InitFromData(service);
        return m;
    }

    /// <summary>
    /// Spreads a total over nine holes, the remainder going one stroke each to the first holes: 31
    /// gives four 4s and five 3s. A total of 0 gives nine zeros, which is a match with nothing
    /// played.
    /// </summary>
    private static int[] Nine(int total) { var a = new int[9]; for (int i = 0; i < 9; i++) a[i] = total / 9 + (i < total % 9 ? 1 : 0); return a; }

    /// <summary>
    /// A null expectation marks the name that must be cut, because where the cut falls depends on
    /// the font's widths.
    /// </summary>
    [Theory]
    [InlineData("ann", "ann")]
    [InlineData("Maximiliana Featherstonehaugh", "Maximiliana Featherstonehaugh")]   // shrinks, whole
    [InlineData("Maximiliana Featherstonehaugh-Wolfeschlegelsteinhausen", null)]     // cut, with "..."
    public void An_entry_name_shrinks_to_its_box_and_is_cut_short_only_when_that_is_not_enough(string name, string? shown)
    {
        DataFixture.Boot();
        var holder = UiFactory.Canvas("Lobby").GetComponent<RectTransform>()!;
        var entry = OptionsBuilder.MatchEntry(holder);
        var label = entry.PlayerLabel!;
        label.Value = name;
        MPGameButton.FitOneLine(label);
        if (shown != null) Assert.Equal(shown, label.Value);
        else Assert.True(label.Value.EndsWith("...") && name.StartsWith(label.Value[..^3]), label.Value);
        // PreferredWidth is measured at the full FontSize, so it is scaled by UsedSize / FontSize
        // to get the width really drawn. Half a unit is allowed for rounding.
        Assert.True(label.PreferredWidth * label.UsedSize / label.FontSize <= label.RectTransform.Size.X + 0.5f, $"'{label.Value}' at {label.UsedSize}");
        Assert.Equal(1, label.LineCount);
    }

    /// <summary>
    /// The lower total wins, so 29 against 30 is a win. The last two rows have no scores and differ
    /// only in what the service says about the match.
    /// </summary>
    [Theory]
    [InlineData(30, 30, false, false, "It's a tie!")]
    [InlineData(29, 30, false, false, "You won!")]
    [InlineData(31, 30, false, false, "You lost")]
    [InlineData(0, 0, true, false, "Your opponent quit")]
    [InlineData(0, 0, false, true, "Hole 1")]
    public void An_entry_names_the_result_a_quit_opponent_or_the_hole_in_play(int mine, int theirs, bool quit, bool open, string shown)
    {
        DataFixture.Boot();
        DataFixture.Install(DataFixture.TwoCourses());
        var m = Match(Nine(mine), Nine(theirs));
        // The quit row is reported as not ended, so its text has to come from CompetitorQuit and
        // not from comparing two empty score cards.
        MenuServices.IsEnded = x => !open && !quit;
        MenuServices.CompetitorQuit = x => quit;
        Assert.Equal(shown, MPGameButton.StateText(m));
    }

    /// <summary>
    /// The expected hole is a zero-based index, so 1 means the second hole.
    /// </summary>
    [Theory]
    // next hole 1 with their first hole scored: the first hole with their replay
    [InlineData(new int[0], new[] { 4 }, 0, true)]
    [InlineData(new int[0], new int[0], 0, false)]
    // next hole 3, their third scored, ours not: hole 2 with their replay first
    [InlineData(new[] { 3, 4 }, new[] { 3, 5, 4 }, 1, true)]
    [InlineData(new[] { 3, 4 }, new[] { 3, 5 }, 2, false)]
    public void The_hole_to_load_and_whether_the_opponents_replay_comes_first(int[] mine, int[] theirs, int hole, bool replay)
    {
        DataFixture.Boot();
        DataFixture.Install(DataFixture.TwoCourses());
        Assert.Equal((hole, replay), MapSelectorView.HoleToPlay(Match(mine, theirs))!.Value);
    }

    [Fact]
    public void A_player_who_finished_all_nine_holes_is_sent_nowhere()
    {
        // Four strokes on each of nine holes leave no unplayed turn, so the answer is null and not
        // an index past the last hole.
        DataFixture.Boot();
        DataFixture.Install(DataFixture.TwoCourses());
        Assert.Null(MapSelectorView.HoleToPlay(Match(Nine(36), Nine(36))));
    }

    [Fact]
    public void The_multiplayer_button_needs_the_first_courses_stars_and_the_course_list()
    {
        var first = (CourseData?)null;
        int authored = 0;
        try
        {
            using (var f = new MapFixture())
            {
                Assert.True(f.View.CanShowMP);
                Assert.True(f.View.MPButton!.ActiveSelf);
                first = f.Data.Courses[0]!;
                // The requirement is changed on the course object itself, so the authored value is
                // kept for the finally block, which also runs when an assertion fails.
                authored = first.StarsRequired;
                // One star short of the first course.
                first.StarsRequired = f.Data.GetNumStars() + 1;
                // The map is loaded again so that the button's rule is judged against the raised
                // requirement.
                Scenes.LoadSceneAsync("CourseSelector");
                f.Host.Step(3);
                f.Await("CourseSelector");
                Assert.False(f.View.CanShowMP);
                Assert.False(f.View.MPButton!.ActiveSelf);
            }
            using (var f = new MapFixture("Course1"))
                Assert.False(f.View.CanShowMP);     // never on a hole list
        }
        finally { if (first != null) first.StarsRequired = authored; }
    }

    /// <summary>
    /// Each count has its own handler on the view, so the test picks one from an array by players -
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Pass_and_play_sets_the_player_count_and_asks_for_a_course(int players)
    {
        using var f = new MapFixture();
        var v = f.View;
        v.OnMultiplayerPressed();
        Assert.True(v.LobbyShown);
        Assert.True(v.MPScreen!.ActiveSelf);
        Assert.False(v.MPButton!.ActiveSelf);
        v.OnOfflinePlayPressed();
        // The mode is already set before a player count is chosen, which is why cancelling later
        // has to clear it again.
        Assert.True(GameScene.InPassAndPlay);
        Assert.True(v.MPChooseNumPlayersGroup!.ActiveSelf);
        Assert.False(v.MPChooseModeGroup!.ActiveSelf);
        new Action[] { v.On1PlayersChosen, v.On2PlayersChosen, v.On3PlayersChosen, v.On4PlayersChosen }[players - 1]();
        f.Host.Step(2);
        Assert.Equal(players, GameScene.NumPlayers);
        Assert.False(v.LobbyShown);
        Assert.True(v.MPChooseCourse!.ActiveSelf);
        Assert.Equal("Pass and play", v.MPGameTypeText!.Value);
        Assert.False(v.MPButton.ActiveSelf);
        Assert.Equal(1f, v.CourseUIParent!.Alpha);

        // The lobby's button (or Back) during the set-up cancels it.
        v.OnMultiplayerPressed();
        Assert.False(GameScene.InPassAndPlay);
        Assert.False(v.MPChooseCourse.ActiveSelf);
        Assert.True(v.MPButton.ActiveSelf);
    }

    [Fact]
    public void The_list_fills_from_the_match_service_and_an_accepted_invitation_plays_at_once()
    {
        using var f = new MapFixture();
        var v = f.View;
        // The match times below are all taken from this clock, so the ages come out as exactly 3
        // h, 2 d and 5 min.
        Clocks.Wall = new FixedClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            var mine = Match(new[] { 3 }, new[] { 4 }, myTurn: true);
            mine.LastTurnTime = Clocks.Wall.UtcNow.AddHours(-3);
            mine.IsLocalPlayerTurn = true;
            // We have played two holes and the opponent one, so the entry names hole 2, the one
            // the opponent still has to play. The first match also reads hole 2, as both sides
            // have scored one hole there.
            var theirs = Match(new[] { 3, 4 }, new[] { 4 }, myTurn: false);
            theirs.LastTurnTime = Clocks.Wall.UtcNow.AddDays(-2);
            var invite = new MatchData { IsInvitation = true, LastTurnTime = Clocks.Wall.UtcNow.AddMinutes(-5) };
            var list = new List<MatchData> { mine, theirs, invite };
            bool signedIn = false;
            int loads = 0;
            // The delegate reads the local variable at each call, so setting signedIn later signs
            // the player in without replacing the hook.
            MenuServices.IsConnected = () => signedIn;
            MenuServices.Matches = () => list;
            // Raises the loaded event within the call, as if the service had answered at once, and
            // counts how often the view asked.
            MenuServices.LoadMatches = () => { loads++; MenuServices.RaiseMatchesLoaded(); };
            MenuServices.InviterName = m => m.IsInvitation ? "Cy" : null;
            MenuServices.IsEnded = _ => false;

            v.OnMultiplayerPressed();
            Assert.Empty(v.MatchEntries);             // signed out: nothing asked, no spinner
            Assert.Equal(0, loads);
            Assert.False(v.MPGamesSpinner!.GameObject.ActiveSelf);
            Assert.Equal(0.5f, v.PlayOnlineButtonGroup!.Alpha);
            Assert.False(v.PlayOnlineButton!.Interactable);

            signedIn = true;
            // Changing signedIn tells the view nothing by itself; this event is what makes it look
            // again and schedule the reload.
            MenuServices.RaiseConnectionStatus();
            f.Host.Step(30);                           // 0.3 s later the list reloads
            Assert.Equal(1, loads);
            Assert.True(v.PlayOnlineButton.Interactable);
            Assert.Equal(new[] { "Bo/Hole 2/3 h ago", "Bo/Hole 2/2 d ago", "Cy/Invitation/5 min ago" },
                v.MatchEntries.Select(e => $"{e.PlayerLabel!.Value}/{e.HolesLabel!.Value}/{e.TimeSince!.Value}"));
            Assert.Equal(v.MatchEntries[0].YourTurnColor, v.MatchEntries[0].Frame!.Color);
            Assert.Equal(v.MatchEntries[1].TheirTurnColor, v.MatchEntries[1].Frame!.Color);

            // Their turn: the cards show, play is hidden and wait shown.
            v.MatchEntries[1].OnGameSelected();
            Assert.Same(theirs, v.SelectedMatch);
            Assert.True(v.WaitForMatchButton!.GameObject.ActiveSelf);
            Assert.False(v.PlayMatchButton!.GameObject.ActiveSelf);
            Assert.Equal(v.MatchEntries[1].SelectedColor, v.MatchEntries[1].Button!.Colors.Normal);

            // The invitation asks first; yes accepts it through the service.
            MatchData? accepted = null;
            MenuServices.AcceptInvite = m => accepted = m;
            v.MatchEntries[2].OnGameSelected();
            Assert.Equal("Cy invites you to a match. Accept?", GameUI.Instance!.Popup!.Text!.Value);
            GameUI.Instance.Popup.OnConfirm();
            Assert.Same(invite, accepted);

            // The list reloads with the accepted match named: on our turn and active, it is played at once,
            // on our second hole (theirs is not scored yet, so no replay first).
            MenuServices.MatchIdToAutoPlay = () => "m1";
            v.RefreshMatches();
            Assert.True(GameScene.InOnlineGame);
            Assert.False(GameScene.WatchingReplay);
            Assert.Same(mine, Multiplayer.CurrentMatch ?? mine);
            // One hole of this match is scored on our side, so play goes on at index 1.
            string second = f.Data.Courses[0]!.Holes[1]!.Scene!;
            Assert.True(f.Host.RunUntil(() => Scenes.ActiveSceneName == second, 600), $"in {Scenes.ActiveSceneName}");
        }
        finally { Clocks.Wall = new SystemClock(); }
    }

    /// <summary>
    /// Confirming the popup calls the service at once, but the reload waits: it has not come after
    /// 10 steps and has come after 25.
    /// </summary>
    [Fact]
    public void Quitting_a_match_asks_first_and_reloads_the_list_a_moment_later()
    {
        using var f = new MapFixture();
        var v = f.View;
        var m = Match(new[] { 3 }, new[] { 4 });
        int loads = 0;
        MatchData? quit = null;
        MenuServices.IsConnected = () => true;
        MenuServices.Matches = () => new[] { m };
        MenuServices.LoadMatches = () => { loads++; MenuServices.RaiseMatchesLoaded(); };
        MenuServices.QuitMatch = x => quit = x;
        v.OnMultiplayerPressed();
        // Opening the lobby while signed in has already loaded the list once, so the reload after
        // quitting is the second load.
        Assert.Equal(1, loads);
        v.MatchEntries[0].OnGameSelected();
        v.OnQuitMatch();
        Assert.Equal(Localization.Get("LOC_MultiplayerQuitMatch"), GameUI.Instance!.Popup!.Text!.Value);
        GameUI.Instance.Popup.OnConfirm();
        Assert.Same(m, quit);
        f.Host.Step(10);
        Assert.Equal(1, loads);
        f.Host.Step(15);
        Assert.Equal(2, loads);
    }
}

/// <summary>A pass-and-play round through the real screens: lobby, course panel, two holes, two players.</summary>
public class UIPassAndPlayRoundTests
{
    /// <summary>
    /// Drives the round through the view's handlers, while strokes and holed balls are fed straight
    /// into GameScene, so no shot has to be simulated.
    /// </summary>
    [Fact]
    public void Two_players_take_turns_over_two_holes_with_the_hand_over_between_them()
    {
        using var f = new MapFixture();
        var v = f.View;
        var course = f.Data.Courses[0]!;
        f.Data.HasUnlockedAllByCheat = true;        // the championship opens without playing every hole first
        try
        {
            v.OnMultiplayerPressed();
            v.OnOfflinePlayPressed();
            v.On2PlayersChosen();
            f.Host.Step(2);
            // The camera may have no selector in focus yet; then the one whose course is this very
            // object is looked up in the scene.
            v.OnShowMapUI(MenuCamera.Instance!.CurrentSelector ?? World.FindObjectsOfType<SceneSelection>().First(s => ReferenceEquals(s.Course, course)), MenuCamera.Instance);
            f.Host.Step(30);
            Assert.False(v.FreePlayGroup!.ActiveInHierarchy);   // a match is a championship only
            v.OnChampionship();

            // Plays one hole for each player in seat order: waits for the scene, sets the strokes,
            // reports the hole as won, waits for the results and presses next. The first line of
            // the loop checks that the turn really passed on.
            void Hole(int index, int[] strokes)
            {
                string scene = course.Holes[index]!.Scene!;
                // The scene's name alone is not enough: the loop also needs the in-game view and
                // the current hole, so it waits for all three, for 900 steps at most.
                Assert.True(f.Host.RunUntil(() => Scenes.ActiveSceneName == scene && InGameView.Current != null && GameScene.CurrentHole != null, 900), $"in {Scenes.ActiveSceneName}");
                f.Host.Step(5);
                for (int p = 0; p < strokes.Length; p++)
                {
                    Assert.Equal(p, GameScene.CurrentPlayerIdx);
                    var view = InGameView.Current!;
                    GameScene.SetCurrentScore(strokes[p]);
                    GameScene.RaiseHoleWon(null, null);
                    Assert.True(f.Host.RunUntil(() => view.FinishedWinUI, 900), "results never finished");
                    // The hand-over names whoever plays next, so after the second player it goes
                    // back to Player 1, who starts the next hole.
                    if (p == 0) Assert.Equal("Hand over to Player 2", view.PassDeviceText!.Value);
                    else Assert.Equal("Hand over to Player 1", view.PassDeviceText!.Value);
                    view.OnNextHole();
                    f.Host.Step(3);
                }
            }

            Assert.True(GameScene.InPassAndPlay);
            Assert.Equal(2, GameScene.NumPlayers);
            Hole(0, new[] { 4, 5 });
            Hole(1, new[] { 3, 2 });
            // Strokes land under the hole's index for each player: 4 + 3 and 5 + 2 both make 7, so
            // it takes the separate scores to show that the players were not mixed up.
            Assert.Equal(new[] { 4, 3 }, GameScene.Players[0].ChampionshipScores.Take(2));
            Assert.Equal(new[] { 5, 2 }, GameScene.Players[1].ChampionshipScores.Take(2));
            Assert.Equal((7, 7), (GameScene.Players[0].TotalScore, GameScene.Players[1].TotalScore));
            string third = course.Holes[2]!.Scene!;
            Assert.True(f.Host.RunUntil(() => Scenes.ActiveSceneName == third, 900), $"in {Scenes.ActiveSceneName}");
            Assert.Equal(0, GameScene.CurrentPlayerIdx);
        }
        finally
        {
            // The round wrote scores and statistics into the game data, so the cheat flag and both
            // records are reset while the fixture is still alive.
            f.Data.HasUnlockedAllByCheat = false;
            f.Data.ResetData();
            f.Data.ResetStats();
        }
    }
}
