/*
 * Serves as the root record through which scenes, courses and holes are looked up, and as the
 * place where play events are counted. Settings are static and live in Prefs, so they need no
 * loaded record, whereas Stats and course progress belong to the instance. The event methods
 * (DoShot, OOB, LandOnSurface and the start and finish calls) only raise counters in memory, and
 * the first three also report to GA. The finish methods read the current hole, seat and course
 * from GameScene, so they must run while those still describe the finished play.
 */
using Engine;

namespace Golf;

/// <summary>
/// The one authored game record: courses, tutorials, quality levels, score terms. It also carries the settings
/// (read straight from the preference store each time) and the lifetime play statistics.
/// </summary>
[ContentRecord]
public class GameData
{
    /// <summary>The name of a score relative to par.</summary>
    public class ScoreTerms
    {
        public string? Text;
        /// <summary>
        /// Identifies the row, so each value may appear only once; ContentCheck reports duplicates.
        /// </summary>
        public int DiffFromPar;
    }

    /// <summary>Lifetime play statistics, saved with the progress.</summary>
    public class StatsData
    {
        public int NumInWater;
        public int NumInSand;
        public int NumInRough;
        public int NumOOB;
        public int NumBase;
        public int NumShots;
        public int NumPowerShots;
        public int NumPutts;
        public int NumPerfectShots;
        public int HolesWon;
        public int HoleAttempts;
        /// <summary>
        /// Sum of strokes minus par, so it falls below zero for a player who mostly beats par.
        /// </summary>
        public int TotalScoreDiff;
        public int NumChampAttempts;
        public int NumChampPars;
        public int NumTimedAttempts;
        public int NumTimedWins;
        /// <summary>Seconds of hole play. A double: a float sum stops growing once it is large enough.</summary>
        public double TimePlayed;
    }

    public string CourseSelectorScene = "CourseSelector";
    public CourseData?[] Courses = Array.Empty<CourseData?>();
    public TutorialData?[] Tutorials = Array.Empty<TutorialData?>();
    public QualitySettingData? Quality;
    public SocialConfig? Social;
    public string[] Tooltips = Array.Empty<string>();
    public string? CheatUnlockScene;
    public bool HasUnlockedAllByCheat;
    public static bool ToggleUIModeActivated;
    /// <summary>
    /// ResetStats swaps in a new object, so read this field afresh instead of keeping a reference
    /// to it.
    /// </summary>
    public StatsData Stats = new();
    public ScoreTerms?[] ScoreText = Array.Empty<ScoreTerms?>();
    public string BuildNumber = "1.0.0";

    // ---- queries ----

    public HoleData? GetHoleFromSceneName(string? sceneName, out CourseData? courseObject, out int holeIndex, out int courseIndex)
    {
        if (Courses != null)
        {
            // The first match in course order wins, and both indices count empty slots, so they
            // can be used directly on Courses and Holes.
            for (int c = 0; c < Courses.Length; c++)
            {
                var course = Courses[c];
                if (course?.Holes == null) continue;
                for (int h = 0; h < course.Holes.Length; h++)
                {
                    var hole = course.Holes[h];
                    if (hole == null || !string.Equals(hole.Scene, sceneName, StringComparison.Ordinal)) continue;
                    courseObject = course; holeIndex = h; courseIndex = c;
                    return hole;
                }
            }
        }
        // Zero is also a valid index, so callers must test the returned hole or courseObject for
        // null before using either index.
        courseObject = null; holeIndex = 0; courseIndex = 0;
        return null;
    }

    public CourseData? GetCourseFromSceneName(string? sceneName, out int courseIndex)
    {
        if (Courses != null)
        {
            for (int c = 0; c < Courses.Length; c++)
            {
                if (Courses[c] != null && string.Equals(Courses[c]!.Scene, sceneName, StringComparison.Ordinal))
                {
                    courseIndex = c;
                    return Courses[c];
                }
            }
        }
        // As with the hole lookup, index 0 here does not mean the first course; only a non-null
        // result makes it valid.
        courseIndex = 0;
        return null;
    }

    /// <summary>
    /// With two tutorials of one type, the first in the array is returned; null means there is
    /// none.
    /// </summary>
    public TutorialData? GetTutorial(TutorialData.TutorialType type) =>
        Tutorials?.FirstOrDefault(t => t != null && t.Type == type);

    /// <summary>The player's star total; computed on demand, never cached.</summary>
    public int GetNumStars() => Courses?.Where(c => c != null).Sum(c => c!.GetNumStarsInCourse()) ?? 0;

    // ---- settings (one preference key each) ----

    public static bool BoolSet(string key) => Prefs.HasKey(key);

    /// <summary>
    /// A flag is true when its key exists, whatever the value. False must therefore delete the key,
    /// since a stored 0 would read back as true.
    /// </summary>
    public static void SetBool(string key, bool value)
    {
        if (value) Prefs.SetInt(key, 1);
        else Prefs.DeleteKey(key);
    }

    public static string Language
    {
        get
        {
            if (!Prefs.HasKey("Language")) return Localization.DeviceLanguage;
            var s = Prefs.GetString("Language", Localization.DeviceLanguage);
            // Maps the stored name "Chinese" to "ChineseSimplified" on reading; the preference
            // itself is left unchanged.
            return s == "Chinese" ? "ChineseSimplified" : s;
        }
        set
        {
            Prefs.SetString("Language", value ?? "");
            // Storing the preference alone would not switch the running game, so the new language
            // is also handed to Localization.
            Localization.CurrentLanguage = value ?? "";
        }
    }

    public static bool ShownRiskyTutorial { get => BoolSet("RiskyTut"); set => SetBool("RiskyTut", value); }
    public static bool ShownAimTutorial { get => BoolSet("AimTut"); set => SetBool("AimTut", value); }
    public static bool PassedCancelTutorial { get => BoolSet("CancelTut"); set => SetBool("CancelTut", value); }
    /// <summary>
    /// Stored inverted, so a player with no saved preference starts with audio on.
    /// </summary>
    public static bool AudioOn { get => !BoolSet("NoAudio"); set => SetBool("NoAudio", !value); }
    public static bool InvertAimDir { get => BoolSet("InvertAimDir"); set => SetBool("InvertAimDir", value); }
    public static bool DismissedCloudSync { get => BoolSet("NoCloudSync"); set => SetBool("NoCloudSync", value); }
    public static bool TetheredToCloud { get => BoolSet("OnCloud"); set => SetBool("OnCloud", value); }

    public static QualitySettingData.Setting QualityType
    {
        get
        {
            if (!Prefs.HasKey("Quality")) return QualitySettingData.Setting.High;
            // A stored name that does not parse falls back to High, the same as no stored value.
            return QualitySettingData.TryParseSetting(Prefs.GetString("Quality", ""), out var s) ? s : QualitySettingData.Setting.High;
        }
        set
        {
            Prefs.SetString("Quality", value.ToString());
            // Called after the write, because QualityType is read from Prefs each time and would
            // otherwise still give the old level.
            GameScene.SetTargetFramerate();
        }
    }

    // ---- statistics ----

    public void DoShot(float strength, bool isRisky, bool isPutt, bool isPerfect)
    {
        // Risky is tested before putt, so a risky putt counts as a power shot and not as a putt. A
        // perfect shot counts only when risky, while NumShots rises for every shot.
        if (isRisky)
        {
            Stats.NumPowerShots++;
            if (isPerfect) Stats.NumPerfectShots++;
        }
        else if (isPutt) Stats.NumPutts++;
        Stats.NumShots++;
        GA.DoShot(strength, isRisky, isPutt);
    }

    public void OOB(bool water, bool terrain)
    {
        // Exactly one counter rises per call: water takes precedence over terrain, and NumBase
        // takes the case where neither is set.
        if (water) Stats.NumInWater++;
        else if (terrain) Stats.NumOOB++;
        else Stats.NumBase++;
        GA.OOB(water, terrain);
    }

    public void LandOnSurface(TerrainTile.ETileType tileType)
    {
        // Only rough and sand have counters, but GA is told of every tile type.
        if (tileType == TerrainTile.ETileType.LongGrass) Stats.NumInRough++;
        else if (tileType == TerrainTile.ETileType.Sand) Stats.NumInSand++;
        GA.LandOnSurface(tileType);
    }

    public void StartHole() => Stats.HoleAttempts++;

    public void FinishHole()
    {
        // Counted in every mode, before the returns below can skip the score difference.
        Stats.HolesWon++;
        var scene = GameScene.Instance;
        // Championship and timed play leave TotalScoreDiff alone. With no live scene the mode test
        // is skipped and the current hole still counts.
        if (scene.Alive() && (scene!.InChampionshipMode || scene.InTimedMode)) return;
        var hole = GameScene.CurrentHole;
        if (hole == null) return;
        // Finishing a par 4 in 3 adds -1.
        Stats.TotalScoreDiff += hole.ScoreThisRound - hole.Par;
    }

    public void StartChampMode() => Stats.NumChampAttempts++;

    public void StartTimedMode() => Stats.NumTimedAttempts++;

    public void FinishChampMode()
    {
        var seat = GameScene.CurrentPlayer;
        var course = GameScene.CurrentCourse;
        if (seat == null || course == null) return;
        // Equalling par is enough. The par is that of all non-secret holes, the same one
        // GetNumChampionshipStars uses.
        if (seat.TotalScore <= course.GetCoursePar()) Stats.NumChampPars++;
    }

    public void FinishTimedMode()
    {
        var seat = GameScene.CurrentPlayer;
        var course = GameScene.CurrentCourse;
        if (seat == null || course == null) return;
        // A win means bronze or better, with the limit itself included.
        if (seat.TotalCourseTime <= course.TargetTimeBronze) Stats.NumTimedWins++;
    }

    public void ResetStats()
    {
        Stats = new StatsData();
        // Removes the saved copy too, so the old totals cannot be loaded from that key again.
        Prefs.DeleteKey("stats");
    }

    /// <summary>Clears the in-memory progress of every course and hole.</summary>
    public void ResetData()
    {
        // Stats, settings and saved preferences are not touched here; zero scores and times read
        // as "no result" in the star counts.
        if (Courses == null) return;
        foreach (var c in Courses)
        {
            if (c == null) continue;
            c.BestScore = 0;
            c.BestTime = 0;
            if (c.Holes == null) continue;
            foreach (var h in c.Holes)
            {
                if (h == null) continue;
                h.SecretFound = false;
                h.BestScore = 0;
            }
        }
    }
}
