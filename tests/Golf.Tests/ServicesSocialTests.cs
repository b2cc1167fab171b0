/*
 * Plays sign-in, score posting, achievements and the service's screens through whole game sessions
 * on an embedded service store. Each test starts a device with ServiceWorld, acts through static
 * game classes such as SocialConfig and GameScene, and reads the outcome back through
 * ServiceInspector, PlatformServices or ServiceScreens. Service work finishes only as the world is
 * stepped, so Settle or Until has to come between an action and the assertion on its result. A
 * further Device call on the same world acts as a restart or as another player, over the same
 * stored data.
 */
using Engine;
using Engine.Platform;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

/// <summary>Sign-in and its wish, leaderboard submissions and screens, and the achievement kinds, on the embedded service.</summary>
public class ServicesSocialTests
{
    private static GameData Data => GameScene.Instance!.GameData!;

    private static double Progress(string id) => PlatformServices.Service.Achievements.Progress(id);

    [Fact]
    public void Signing_out_is_remembered_and_a_manual_sign_in_restores_the_wish()
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");   // registers ann
        // The restart finds the preference already at 0 before the game runs. No sign-in is
        // expected to follow, hence waitSignIn is off.
        w.Device("ann", "phone", waitSignIn: false, beforeStart: () => Prefs.SetInt(SocialConfig.KEY_PREF_CONNECTION, 0));
        int changes = 0;
        // Subscribed after the second start, so the count covers just the manual sign-in (1) and
        // the sign-out (2).
        SocialConfig.OnConnectionStatusEvent += () => changes++;
        w.Settle();
        Assert.False(SocialConfig.IsConnected());   // no automatic attempt after a sign-out

        SocialConfig.Connect(false);
        Assert.True(w.Until(SocialConfig.IsConnected));
        // The default of -1 tells a missing key from a stored 0 or 1, so this proves that the wish
        // was written.
        Assert.Equal((1, 1), (Prefs.GetInt(SocialConfig.KEY_PREF_CONNECTION, -1), changes));
        Assert.True(w.Host!.Log.Contains("player is now connected"));
        Assert.True(w.Host.Log.Contains("authenticated = True"));

        SocialConfig.Disconnect();
        Assert.True(w.Until(() => !SocialConfig.IsConnected()));
        Assert.Equal((0, 2), (Prefs.GetInt(SocialConfig.KEY_PREF_CONNECTION, -1), changes));
    }

    [Fact]
    public void A_finished_timed_course_posts_its_strokes_and_its_time_in_milliseconds()
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        var meadow = Data.Courses[0]!;
        // One board ID is empty and the other null: both must be passed over, which the exact list
        // of two boards below confirms.
        var unranked = new CourseData { ScoresLeaderboardID = "", TimesLeaderboardID = null };
        // The event may carry a null board, so the word "none" marks that it was not raised at
        // all.
        string? shown = "none";
        PlatformServices.Service.Leaderboards.ShowRequested += b => shown = b;

        SocialConfig.ReportScore(meadow, 14);
        SocialConfig.ReportTime(meadow, 95);
        SocialConfig.ReportScore(unranked, 1);
        SocialConfig.ReportTime(unranked, 1);
        SocialConfig.ReportTime(null, 1);
        SocialConfig.ShowLeaderboardByName(meadow.TimesLeaderboardID!);
        w.Settle();

        Assert.Equal(14, ServiceInspector.Scores(w.Store, meadow.ScoresLeaderboardID!, 10).Single().Value);
        // ReportTime takes seconds and the board holds milliseconds: 95 becomes 95,000.
        Assert.Equal(95_000, ServiceInspector.Scores(w.Store, meadow.TimesLeaderboardID!, 10).Single().Value);
        Assert.Equal(new[] { meadow.ScoresLeaderboardID, meadow.TimesLeaderboardID }.Order(), ServiceInspector.Leaderboards(w.Store));
        Assert.Equal(meadow.TimesLeaderboardID, shown);

        // Signed out, nothing is posted and the list of boards does not open; one board's screen still asks.
        SocialConfig.Disconnect();
        Assert.True(w.Until(() => !SocialConfig.IsConnected()));
        shown = "none";
        // The time differs from the stored 95 seconds, so reading 95,000 again below shows that
        // this one never reached the board.
        SocialConfig.ReportTime(meadow, 80);
        SocialConfig.ShowLeaderboards();
        // There is no reply to wait for here, so a few plain steps give an unwanted request the
        // chance to show itself.
        w.Host!.Step(3);
        Assert.Equal("none", shown);
        Assert.Equal(95_000, ServiceInspector.Scores(w.Store, meadow.TimesLeaderboardID!, 10).Single().Value);
    }

    [Fact]
    public void The_results_of_a_finished_timed_course_post_its_strokes_and_time_and_send_the_holes_events()
    {
        using var w = new ServiceWorld();
        var f = new UIInGameFixture(new[] { 4, 4, 4 }, hole: 2, mode: fx =>
        {
            fx.Scene.InTimedMode = true;
            fx.Course.ScoresLeaderboardID = "scores";
            fx.Course.TimesLeaderboardID = "times";
        });
        w.Join(f.Host, "ann", "phone");
        // The 8 strokes of the earlier holes and the 4 of this one make the posted 12.
        f.Player.TotalScore = 8;
        // The time is cut to whole seconds before it becomes milliseconds: 95.4 posts as 95,000,
        // not 95,400.
        f.Win(4, 95.4f);
        f.RunResults();
        w.Settle();

        Assert.Equal(12, ServiceInspector.Scores(w.Store, "scores", 10).Single().Value);
        Assert.Equal(95_000, ServiceInspector.Scores(w.Store, "times", 10).Single().Value);
        var events = ServiceInspector.Events(w.Store, "ann").Select(e => e.Event).ToList();
        int win = events.IndexOf("hole_win:hole_idx:10021");
        // Above 0 rejects both an absent event (-1) and one with nothing logged before it.
        Assert.True(win > 0, string.Join(", ", events));
        // The three details must follow the win event directly and in this order; another event
        // sent in between would break the match.
        Assert.Equal(new[] { "hole_win:score", "hole_win:par_diff", "hole_win:win" }, events.Skip(win + 1).Take(3));
        Assert.Contains("timed_win:beatTime", events);
        Assert.Equal("progression:totalStars", events[^1]);
    }

    /// <summary>
    /// Course times against their bronze targets are 100/120, 120/120, 250/200 and 90/100, so the
    /// first and last beat theirs, one ties and one misses. Of the four secret holes, one in the
    /// first course and one in the second start as found.
    /// </summary>
    private static GameData AchievementData(params Achievement[] achievements)
    {
        var g = new GameData { Social = new SocialConfig { Achievements = achievements } };
        CourseData Course(int best, float bronze, params HoleData[] holes) => new() { BestTime = best, TargetTimeBronze = bronze, Holes = holes };
        g.Courses = new CourseData?[]
        {
            Course(100, 120, Hole(3), Hole(1), Hole(4, secret: true, found: true)),
            Course(120, 120, Hole(3, secret: true, found: true), Hole(4, secret: true)),
            Course(250, 200, Hole(3, secret: true)),
            Course(90, 100, Hole(5)),
        };
        return g;
    }

    [Fact]
    public void Each_kind_of_achievement_reports_what_the_deeds_so_far_are_worth()
    {
        var beatTime3 = new AchievementBeatTime { UniqueID = "bt3", Count = 3 };
        // Count is left unset here, and two beaten courses must still report 100, not more.
        var beatTime1 = new AchievementBeatTime { UniqueID = "bt1" };
        var secrets4 = new AchievementFindSecretHoles { UniqueID = "fs4", Count = 4 };
        var oneSecret = new AchievementFindSecretHoles { UniqueID = "fsh" };
        var aceBelowPar = new AchievementCompleteHoles { UniqueID = "ace", HoleInOne = true, BelowPar = true };
        using var w = new ServiceWorld();
        var g = AchievementData(beatTime3, beatTime1, secrets4, oneSecret, aceBelowPar);
        // The achievement has to point at the same hole object the course data holds, so it can be
        // set only once the data exists.
        oneSecret.Hole = g.Courses[2]!.Holes[0];
        w.Device("ann", "phone", () => g);
        w.Settle();

        // A timed round of the second course, whose best time equals its bronze target: two courses are strictly below theirs.
        GameScene.Instance!.InTimedMode = true;
        GameScene.CurrentCourse = g.Courses[1];
        GameScene.RaiseCompletedCourse();
        // The third secret hole found while two others are already marked found.
        GameScene.RaiseHoleWon(null, g.Courses[1]!.Holes[1]);
        // A hole in one on a par-1 hole is not below par; on a par-3 hole it is.
        GameScene.CurrentHole = g.Courses[0]!.Holes[1];
        GameScene.SetCurrentScore(1);
        GameScene.RaiseHolePostWon(null);
        w.Settle();
        // Checked before the par-3 hole is played, because stored progress does not fall and a
        // wrong 100 would be hidden by the right one later.
        Assert.Equal(0, Progress("ace"));
        GameScene.CurrentHole = g.Courses[0]!.Holes[0];
        GameScene.RaiseHolePostWon(null);
        w.Settle();

        // Two of three courses give 66.667, compared to three decimals.
        Assert.Equal(200.0 / 3, Progress("bt3"), 3);
        Assert.Equal(100, Progress("bt1"));
        // Two holes found at the start and the one just won make 3 of 4, or 75.
        Assert.Equal(75, Progress("fs4"), 3);
        Assert.Equal(0, Progress("fsh"));   // another secret hole than its own
        Assert.Equal(100, Progress("ace"));
        Assert.True(beatTime1.Completed && aceBelowPar.Completed);
        Assert.False(beatTime3.Completed || secrets4.Completed);
    }

    [Fact]
    public void An_achievements_progress_carries_over_to_the_next_run_and_never_falls()
    {
        using var w = new ServiceWorld();
        var holes = new AchievementCompleteHoles { UniqueID = "meadow", Count = 3 };

        // Plays one session: restarts the device, gives one hole a best score, saves, and raises
        // the event that makes the achievement report.
        void Run(int holeIndex, int strokes)
        {
            GameData? g = null;
            w.Device("ann", "phone", () =>
            {
                g = Resources.Load<GameData>(ContentCheck.GameDataPath)!;
                // The game data is loaded afresh in each run while the achievement object is
                // shared, so its course must be pointed at the new copy.
                holes.InCourse = g.Courses[0];
                return new GameData { Courses = g.Courses, Social = new SocialConfig { Achievements = new Achievement[] { holes } } };
            });
            w.Settle();
            var hole = g!.Courses[0]!.Holes[holeIndex]!;
            GameScene.CurrentCourse = g.Courses[0];
            GameScene.CurrentHole = hole;
            hole.BestScore = strokes;
            // Saving here is what lets the next run, which loads new game data, count this hole
            // again: 1 of 3, then 2, then 3.
            PlayerData.Save();
            GameScene.RaiseHolePostWon(null);
            w.Settle();
        }

        Run(0, 4);
        Assert.Equal(100.0 / 3, Progress("meadow"), 3);
        Run(1, 5);   // the first hole's best comes back from the stored progress
        Assert.Equal(200.0 / 3, Progress("meadow"), 3);
        Assert.False(holes.Completed);
        // A report below what is stored leaves the stored progress as it was.
        holes.Progress(10);
        w.Settle();
        Assert.Equal(200.0 / 3, Progress("meadow"), 3);
        Run(2, 6);
        Assert.Equal(100, Progress("meadow"));
        Assert.True(holes.Completed);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("mouse")]
    public void The_service_screens_list_boards_and_achievements_and_hold_the_game_until_closed(string how)
    {
        using var w = new ServiceWorld();
        w.Device("bob", "pc");
        // Bob's score goes in while his device is the current one; the next Device call makes ann
        // the player.
        SocialConfig.ReportScore(GameScene.Instance!.GameData!.Courses[0], 16);
        w.Settle();
        w.Device("ann", "phone");
        var meadow = Data.Courses[0]!;
        SocialConfig.ReportScore(meadow, 14);
        SocialConfig.ReportTime(meadow, 95);
        // Reported directly, without belonging to the game data, which gives the achievements
        // screen exactly one known row.
        new AchievementCompleteHoles { UniqueID = "holes", Count = 4 }.Progress(50);
        w.Settle();

        void Close()
        {
            if (how == "keyboard") w.Host!.Input.Tap(Key.Escape);
            else
            {
                // The button's place is read from the current layout and clicked at its centre, so
                // the test does not depend on fixed coordinates.
                var close = ServiceScreens.Layout().close;
                w.Host!.Input.Click(close.X + close.Width / 2, close.Y + close.Height / 2);
            }
            w.Host.Step(2);
            Assert.False(ServiceScreens.IsOpen);
        }

        SocialConfig.ShowLeaderboardByName(meadow.ScoresLeaderboardID);
        // The screen can be open before its rows have arrived, so the wait also needs the status
        // text to be cleared.
        Assert.True(w.Until(() => ServiceScreens.IsOpen && ServiceScreens.Status == ""));
        // Fewer strokes rank higher: ann's 14 comes before bob's 16.
        Assert.Equal(new[] { "1.  ann    14", "2.  bob    16" }, ServiceScreens.Lines);
        double gameTime = Time.TimeSinceStartDouble;
        w.Host!.Step(3);
        Assert.Equal(gameTime, Time.TimeSinceStartDouble);   // the game stands still under the screen
        Assert.Contains(w.Host.Renderer.LastOverlay, i => i.Text == "1.  ann    14");
        Close();

        SocialConfig.ShowLeaderboards();
        Assert.True(w.Until(() => ServiceScreens.Title == "Leaderboards" && ServiceScreens.Status == ""));
        // Board names stand unindented with their entries below them, and times are listed as raw
        // milliseconds.
        Assert.Equal(new[] { "scores_course1", "    1.  ann    14", "    2.  bob    16", "times_course1", "    1.  ann    95000" }, ServiceScreens.Lines);
        Close();

        SocialConfig.ShowAchievements();
        Assert.True(w.Until(() => ServiceScreens.Title == "Achievements" && ServiceScreens.Status == ""));
        Assert.Equal(new[] { "holes    50 %" }, ServiceScreens.Lines);
        Close();
    }
}
