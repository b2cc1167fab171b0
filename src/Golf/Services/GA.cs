/*
 * Counts what happens to the ball during a hole and turns game milestones into analytics events.
 * DoShot, OOB, LandOnSurface and ClippedTree raise static counters, and FinishHole sends them as
 * values. DoShot has to run before OOB or LandOnSurface for the same shot, because those two read
 * the risky flag it sets. FinishHole reads the counters without clearing them, so Reset belongs
 * after it and before the next hole's first shot. The events end in the two Send overloads, one
 * with an id alone and one with a float value.
 */
using System.Globalization;
using Engine;

namespace Golf;

/// <summary>
/// The game's analytics design events and the per-hole counters sent with a finished hole. Every event id of the
/// game is made here; events go to the game service's analytics sink (dropped while signed out).
/// </summary>
public static class GA
{
    public static int NumTimesInWater;
    public static int NumTimesOnOOB;
    public static int NumTimesOnBase;
    public static int NumRiskyShots;
    public static int NumMaxShots;
    public static int NumPutts;
    public static int NumTreeClips;
    public static int NumSand;
    public static int NumRough;
    public static int NumFailedRisky;

    /// <summary>
    /// Set or cleared by each DoShot and read when the ball comes to grief, so a bad landing can be
    /// charged to the risky shot that led to it. It stays set until the next shot that is not
    /// risky, or ResetStatics.
    /// </summary>
    private static bool _lastShotRisky;

    /// <summary>Clears the hole's counters; whether the last shot was risky is kept.</summary>
    public static void Reset()
    {
        NumTimesInWater = NumTimesOnOOB = NumTimesOnBase = 0;
        NumRiskyShots = NumMaxShots = NumPutts = NumTreeClips = 0;
        NumSand = NumRough = NumFailedRisky = 0;
    }

    /// <summary>
    /// A risky shot counts as risky and nothing else: the early return skips the other two
    /// counters, so a risky putt at strength 1 raises only NumRiskyShots. The remaining shots can
    /// raise both, as a putt at full strength does.
    /// </summary>
    public static void DoShot(float strength, bool isRisky, bool isPutt)
    {
        if (isRisky)
        {
            NumRiskyShots++;
            _lastShotRisky = true;
            return;
        }
        _lastShotRisky = false;
        if (strength >= 1f) NumMaxShots++;
        if (isPutt) NumPutts++;
    }

    /// <summary>
    /// Raises exactly one of three counters per call. Water is tested first, so a call with both
    /// flags set counts as water, and a call with neither falls through to NumTimesOnBase. A
    /// preceding risky shot is counted as failed in all three cases.
    /// </summary>
    public static void OOB(bool water, bool terrain)
    {
        if (water) NumTimesInWater++;
        else if (terrain) NumTimesOnOOB++;
        else NumTimesOnBase++;
        if (_lastShotRisky) NumFailedRisky++;
    }

    /// <summary>
    /// Only long grass and sand count. The return for other tiles also skips the failed-risky
    /// check, so a risky shot that lands on any other surface is not a failure here.
    /// </summary>
    public static void LandOnSurface(TerrainTile.ETileType tileType)
    {
        if (tileType == TerrainTile.ETileType.LongGrass) NumRough++;
        else if (tileType == TerrainTile.ETileType.Sand) NumSand++;
        else return;
        if (_lastShotRisky) NumFailedRisky++;
    }

    public static void ClippedTree() => NumTreeClips++;

    // ---- events

    public static void StartHole()
    {
        // Both records must exist or neither event goes out, which keeps the course and hole
        // tallies in step.
        if (GameScene.CurrentCourse == null || GameScene.CurrentHole == null) return;
        Send("hole_try:course:" + CourseName(GameScene.CurrentCourse));
        Send("hole_try:hole:" + HoleName(GameScene.CurrentHole));
    }

    public static void RetryHole()
    {
        if (GameScene.CurrentCourse == null || GameScene.CurrentHole == null) return;
        Send("hole_retry:course:" + CourseName(GameScene.CurrentCourse));
        Send("hole_retry:hole:" + HoleName(GameScene.CurrentHole));
    }

    /// <summary>
    /// Unlike StartHole this does not stop when there is no current hole: the name parts become
    /// empty and score and par become 0. The star total is read once, so the id near the middle and
    /// the progression event at the end carry the same number.
    /// </summary>
    public static void FinishHole(bool beatScore, bool firstTime, int starsGained)
    {
        var hole = GameScene.CurrentHole;
        int score = hole?.ScoreThisRound ?? 0;
        int par = hole?.Par ?? 0;
        int stars = TotalStars();
        Send("hole_win:course:" + CourseName(GameScene.CurrentCourse));
        Send("hole_win:hole:" + HoleName(hole));
        // Course and hole as one number: course 1 hole 1 is 10001, course 3 hole 5 is 30041.
        Send("hole_win:hole_idx:" + Num((GameScene.CourseIndex + 1) * 100) + Num(GameScene.HoleIndex) + "1");
        Send("hole_win:score", score);
        // Positive means under par: par 4 in 3 strokes sends 1, and par 4 in 6 strokes sends -2.
        Send("hole_win:par_diff", par - score);
        Send("hole_win:win", Flag(score <= par));
        Send("hole_win:beatScore", Flag(beatScore));
        Send("hole_win:starsGained", starsGained);
        // The total is part of the id here, so each star total is an event of its own; CountStars
        // sends the same number as a value.
        Send("hole_win:totalStars:" + Num(stars));
        Send("hole_win:first", Flag(firstTime));
        Send("hole_win:water_count", NumTimesInWater);
        Send("hole_win:oob_count", NumTimesOnOOB);
        Send("hole_win:base_count", NumTimesOnBase);
        Send("hole_win:risky_count", NumRiskyShots);
        Send("hole_win:failed_risky", NumFailedRisky);
        Send("hole_win:max_count", NumMaxShots);
        Send("hole_win:putt_count", NumPutts);
        Send("hole_win:tree_clips", NumTreeClips);
        Send("hole_win:rough_count", NumRough);
        Send("hole_win:sand_count", NumSand);
        var scene = GameScene.Instance;
        Send("hole_win:champ_mode", Flag(scene != null && scene.InChampionshipMode));
        Send("hole_win:timed_mode", Flag(scene != null && scene.InTimedMode));
        Send("hole_win:time", GameScene.CurrentHoleTime);
        CountStars(stars);
    }

    /// <summary>
    /// Score and time come from the current seat's running totals, not from the hole, so they must
    /// still be in place when this is called. Without a seat both are sent as 0. Matching totalPar
    /// counts as a win.
    /// </summary>
    public static void FinishChampionship(bool beatScore, bool firstTime, int totalPar, int starsGained)
    {
        var seat = GameScene.CurrentPlayer;
        int total = seat?.TotalScore ?? 0;
        int stars = TotalStars();
        Send("champ_win:course:" + CourseName(GameScene.CurrentCourse));
        Send("champ_win:time", seat?.TotalCourseTime ?? 0f);
        Send("champ_win:score", total);
        Send("champ_win:win", Flag(total <= totalPar));
        Send("champ_win:beatScore", Flag(beatScore));
        Send("champ_win:first", Flag(firstTime));
        Send("champ_win:totalStars:" + Num(stars));
        Send("champ_win:starsGained", starsGained);
        CountStars(stars);
    }

    public static void FinishTimedMode(bool beatScore, bool firstTime, int starsGained)
    {
        var seat = GameScene.CurrentPlayer;
        int stars = TotalStars();
        Send("timed_win:course:" + CourseName(GameScene.CurrentCourse));
        Send("timed_win:time", seat?.TotalCourseTime ?? 0f);
        Send("timed_win:score", seat?.TotalScore ?? 0);
        // The beatScore argument is reported under beatTime, and no win event is sent for this
        // mode.
        Send("timed_win:beatTime", Flag(beatScore));
        Send("timed_win:first", Flag(firstTime));
        Send("timed_win:totalStars:" + Num(stars));
        Send("timed_win:starsGained", starsGained);
        CountStars(stars);
    }

    public static void CountStars(int totalStars) => Send("progression:totalStars", totalStars);

    public static void StartMultiplayer(CourseData? course)
    {
        Send("mp_start:course:" + CourseName(course));
        SendPlayers("mp_start:");
    }

    public static void FinishMultiplayer()
    {
        Send("mp_finish:course:" + CourseName(GameScene.CurrentCourse));
        SendPlayers("mp_finish:");
    }

    public static void OnSecretItemFound(string secret) => Send("secret_item_found:" + secret);

    public static void OnSecretUnlocked(string secret) => Send("secret_unlocked:" + secret);

    /// <summary>A hole's rating from a rating screen; the game has no such screen, so nothing calls it yet.</summary>
    public static void RateHole(int rating)
    {
        // Puts everything into the id, with the hole as its zero-based index: a rating of 4 on the
        // first hole ends in ":hole:0:4". The course part is the record's Name, not the content
        // name CourseName prefers.
        Send("rate_hole:course:" + (GameScene.CurrentCourse?.Name ?? "") + ":hole:" + Num(GameScene.HoleIndex) + ":" + Num(rating));
    }

    /// <summary>
    /// Online play is tested first, so it wins if both modes are set. Offline play sends an id such
    /// as "mp_start:offline:3_players", and a player count outside 2 to 4 sends nothing.
    /// </summary>
    private static void SendPlayers(string family)
    {
        if (GameScene.InOnlineGame) Send(family + "online");
        else if (GameScene.InPassAndPlay && GameScene.NumPlayers is >= 2 and <= 4) Send(family + "offline:" + Num(GameScene.NumPlayers) + "_players");
    }

    /// <summary>The record's own name (its content file), not its display text, so ids stay the same in every language.</summary>
    private static string CourseName(CourseData? course) => course == null ? "" : Resources.NameOf(course) ?? course.Name ?? "";

    /// <summary>
    /// Same order as CourseName: the content name, then the record's Name, then an empty string.
    /// </summary>
    private static string HoleName(HoleData? hole) => hole == null ? "" : Resources.NameOf(hole) ?? hole.Name ?? "";

    private static int TotalStars() => GameScene.Instance?.GameData?.GetNumStars() ?? 0;

    private static float Flag(bool b) => b ? 1f : 0f;

    /// <summary>
    /// The invariant culture keeps the minus sign from varying with the device's language, which
    /// would split one event into several ids.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Send(string id) => PlatformServices.Service.Analytics.DesignEvent(id);

    /// <summary>
    /// Counts and scores passed as int widen to float here; a call without a second argument picks
    /// the overload above and sends no value.
    /// </summary>
    private static void Send(string id, float value) => PlatformServices.Service.Analytics.DesignEvent(id, value);

    /// <summary>
    /// Clears everything, including the risky flag that Reset keeps.
    /// </summary>
    internal static void ResetStatics()
    {
        Reset();
        _lastShotRisky = false;
    }
}
