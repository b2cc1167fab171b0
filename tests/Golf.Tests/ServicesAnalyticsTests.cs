/*
 * Checks, entry by entry, the design events that GA records while the game runs headless as a
 * device of "ann" on an embedded service. Each test puts a course, scores and a mode into
 * GameScene's static state, calls GA as play would, and compares the whole recorded list, so a
 * missing, extra or reordered event fails. The device has to be booted first, because the course
 * data comes from the running GameScene.
 */
using Engine;
using Engine.Platform;
using Golf;
using Xunit;
using Tile = Golf.TerrainTile.ETileType;

namespace Golf.Tests;

/// <summary>The design events as the analytics sink records them.</summary>
public class ServicesAnalyticsTests
{
    private static List<(string id, double? value)> Events(ServiceWorld w)
    {
        // Events reach the database through the service's worker, so reading before earlier
        // requests are answered could miss some.
        w.Settle();
        return ServiceInspector.Events(w.Store, "ann").Select(e => (e.Event, e.Value)).ToList();
    }

    [Fact]
    public void One_finished_hole_sends_its_result_and_counters_in_order()
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        var data = GameScene.Instance!.GameData!;
        var course = data.Courses[0]!;
        var hole = course.Holes[1]!;   // par 4
        GameScene.CurrentCourse = course;
        GameScene.CurrentHole = hole;
        GameScene.CourseIndex = 0;
        GameScene.HoleIndex = 1;
        GA.Reset();

        GA.StartHole();
        GA.DoShot(1.3f, isRisky: true, isPutt: false);
        GA.LandOnSurface(Tile.Sand);                    // after a risky shot: a failed one
        GA.DoShot(1f, isRisky: false, isPutt: true);    // full strength and a putt
        GA.OOB(water: true, terrain: true);             // water only, and no longer after a risky shot
        GA.ClippedTree();
        // Three strokes on a par 4 give score 3 and par_diff 4 - 3 = 1. BestScore is set as well
        // because the star total is counted from stored bests.
        hole.ScoreThisRound = 3;
        hole.BestScore = 3;
        GameScene.CurrentHoleTime = 42.5f;
        GA.FinishHole(beatScore: true, firstTime: true, starsGained: 3);

        // The 1.3 shot raises risky_count, and the sand after it both failed_risky and sand_count;
        // the 1.0 putt raises max_count and putt_count. Counters still at zero are sent too.
        var expected = new List<(string, double?)>
        {
            ("hole_try:course:Course1", null), ("hole_try:hole:Course1_Hole2", null),
            ("hole_win:course:Course1", null), ("hole_win:hole:Course1_Hole2", null), ("hole_win:hole_idx:10011", null),
            ("hole_win:score", 3), ("hole_win:par_diff", 1), ("hole_win:win", 1), ("hole_win:beatScore", 1), ("hole_win:starsGained", 3),
            ("hole_win:totalStars:3", null), ("hole_win:first", 1),
            ("hole_win:water_count", 1), ("hole_win:oob_count", 0), ("hole_win:base_count", 0), ("hole_win:risky_count", 1),
            ("hole_win:failed_risky", 1), ("hole_win:max_count", 1), ("hole_win:putt_count", 1), ("hole_win:tree_clips", 1),
            ("hole_win:rough_count", 0), ("hole_win:sand_count", 1), ("hole_win:champ_mode", 0), ("hole_win:timed_mode", 0),
            ("hole_win:time", 42.5), ("progression:totalStars", 3),
        };
        Assert.Equal(expected, Events(w));
    }

    [Fact]
    public void Course_results_and_match_starts_name_the_mode_and_players()
    {
        using var w = new ServiceWorld();
        w.Device("ann", "phone");
        var course = GameScene.Instance!.GameData!.Courses[2]!;
        GameScene.CurrentCourse = course;
        GameScene.CurrentHole = null;
        var seat = GameScene.CurrentPlayer!;
        seat.TotalScore = 11;
        seat.TotalCourseTime = 190.5f;

        GA.StartHole();                                  // no current hole: nothing
        GameScene.InPassAndPlay = true;
        GameScene.NumPlayers = 4;
        GA.StartMultiplayer(course);
        GameScene.NumPlayers = 1;
        GA.StartMultiplayer(course);                     // one seat: the course only
        GameScene.InPassAndPlay = false;
        GameScene.InOnlineGame = true;
        GA.FinishMultiplayer();
        // A total of 11 against a par of 12 gives win 1 while beatScore stays 0: beating par and
        // beating the previous score are separate results.
        GA.FinishChampionship(beatScore: false, firstTime: true, totalPar: 12, starsGained: 0);
        GA.FinishTimedMode(beatScore: true, firstTime: false, starsGained: 2);

        // No hole has a best score here, so totalStars is 0 even where starsGained is 2: the total
        // does not come from that argument.
        var expected = new List<(string, double?)>
        {
            ("mp_start:course:Course3", null), ("mp_start:offline:4_players", null), ("mp_start:course:Course3", null),
            ("mp_finish:course:Course3", null), ("mp_finish:online", null),
            ("champ_win:course:Course3", null), ("champ_win:time", 190.5), ("champ_win:score", 11), ("champ_win:win", 1),
            ("champ_win:beatScore", 0), ("champ_win:first", 1), ("champ_win:totalStars:0", null), ("champ_win:starsGained", 0),
            ("progression:totalStars", 0),
            ("timed_win:course:Course3", null), ("timed_win:time", 190.5), ("timed_win:score", 11), ("timed_win:beatTime", 1),
            ("timed_win:first", 0), ("timed_win:totalStars:0", null), ("timed_win:starsGained", 2), ("progression:totalStars", 0),
        };
        Assert.Equal(expected, Events(w));
    }
}
