/*
 * Holds a course's authored set-up next to the player's best results on it, and derives stars, par
 * and unlock state from both on each call. Nothing derived is stored, so a change to BestScore,
 * BestTime or a hole shows up in the next query. Most hole queries go through PresentHoles, which
 * skips empty slots, while GetIndex and GetTotalPossibleStars work on the raw array.
 */
using Engine;

namespace Golf;

/// <summary>One course: its holes, modes, targets and the player's best championship score and timed-mode time.</summary>
[ContentRecord]
public class CourseData
{
    /// <summary>Lighting the course map blends towards when it rests on this course or hole.</summary>
    public class LightingData
    {
        public Color FogColor = new(0, 0, 0, 0);
        public Color AmbientLightColor = new(0, 0, 0, 0);
        public Color LightColor = new(0, 0, 0, 0);
        public float LightIntensity = 1f;
    }

    public string? Name;
    public string? Location;
    public HoleData?[] Holes = Array.Empty<HoleData?>();
    public string? Scene;
    /// <summary>
    /// Upper limits for one, two and three timed stars, in the unit of BestTime.
    /// GetNumTimedModeStars tests gold first, so they must run gold &lt;= silver &lt;= bronze,
    /// which ContentCheck verifies.
    /// </summary>
    public float TargetTimeBronze = 360f;
    public float TargetTimeSilver = 280f;
    public float TargetTimeGold = 200f;
    public string? ScoresLeaderboardID;
    public string? TimesLeaderboardID;
    /// <summary>
    /// Zero means no result yet, for BestTime as well; lower is better.
    /// </summary>
    public int BestScore;
    public int BestTime;
    public int StarsRequired;
    public BackgroundAudioData? BackgroundAudio;
    public LightingData? Lighting;
    public Color UIBackgroundColor = new(1, 1, 1, 1);
    public Texture? IconSource;
    public bool IsNightTime;
    public string HiddenCheckerIOS = "";
    public string HiddenChecker = "";
    public bool CanPlayChampionship = true;
    public int DefaultPosition = -1;

    private IEnumerable<HoleData> PresentHoles()
    {
        if (Holes == null) yield break;
        foreach (var h in Holes)
            if (h != null) yield return h;
    }

    /// <summary>Hole stars of the existing holes, plus championship stars against their non-secret par, plus timed stars.</summary>
    public int GetNumStarsInCourse()
    {
        int stars = 0, par = 0;
        foreach (var h in PresentHoles())
        {
            if (!h.Exists) continue;
            stars += h.GetNumStars();
            // Par is summed here over existing holes only, so BestScore is judged against what can
            // be played. With par 27, a best of 26 gives 3 stars, 27 gives 2 and 30 gives 1.
            if (!h.IsSecret) par += h.Par;
        }
        if (BestScore > 0) stars += BestScore < par ? 3 : BestScore == par ? 2 : 1;
        if (BestTime > 0) stars += GetNumTimedModeStars();
        return stars;
    }

    public int GetNumFreePlayStars() => PresentHoles().Where(h => h.Exists).Sum(h => h.GetNumStars());

    public int GetPossibleFreePlayStars() => PresentHoles().Count(h => h.GivesStars && h.Exists) * 3;

    /// <summary>Judged against the par of every non-secret hole, existing or not (unlike the course star count).</summary>
    public int GetNumChampionshipStars()
    {
        if (BestScore <= 0) return 0;
        int par = GetCoursePar();
        return BestScore < par ? 3 : BestScore == par ? 2 : 1;
    }

    public int GetNumTimedModeStars()
    {
        if (BestTime <= 0) return 0;
        float t = BestTime;
        // Limits are inclusive: with the default targets, 200 earns 3 stars, 201 earns 2, 281
        // earns 1 and 361 none.
        if (t <= TargetTimeGold) return 3;
        if (t <= TargetTimeSilver) return 2;
        return t <= TargetTimeBronze ? 1 : 0;
    }

    public int GetCoursePar() => PresentHoles().Where(h => !h.IsSecret).Sum(h => h.Par);

    /// <summary>
    /// Any score on each non-secret hole is enough, par or not.
    /// </summary>
    public bool IsChampionshipUnlocked() => PresentHoles().Where(h => !h.IsSecret).All(h => h.BestScore > 0);

    public int GetIndex(HoleData? hole)
    {
        // The result is a position in Holes with empty slots counted, or -1 when the hole is not
        // found.
        if (hole == null || Holes == null) return -1;
        for (int i = 0; i < Holes.Length; i++)
            if (ReferenceEquals(Holes[i], hole)) return i;
        return -1;
    }

    public bool IsHidden()
    {
        if (string.IsNullOrEmpty(HiddenChecker)) return false;
        // The device model must contain "sony" for the course to show; any other non-empty value
        // hides it everywhere.
        if (HiddenChecker == "sony") return !Device.Model.ToLowerInvariant().Contains("sony");
        return true;
    }

    /// <summary>3 per hole entry plus 3 championship and 3 timed stars.</summary>
    public int GetTotalPossibleStars() => (Holes?.Length ?? 0) * 3 + 6;

    public int GetNumHolesComplete(out int NumActiveHoles)
    {
        NumActiveHoles = 0;
        int complete = 0;
        foreach (var h in PresentHoles())
        {
            // A secret hole joins the active count only once found. A par 4 with a best of 5 is
            // active but not complete.
            if (!h.GivesStars || (h.IsSecret && !h.SecretFound)) continue;
            NumActiveHoles++;
            if (h.BestScore > 0 && h.BestScore <= h.Par) complete++;
        }
        return complete;
    }
}
