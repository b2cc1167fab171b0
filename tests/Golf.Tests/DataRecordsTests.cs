/*
 * Checks the rules held by the game's data records: stars for holes, courses and times, lookups by
 * scene name, hidden courses, quality levels and player seats. The star and lookup tests work on
 * plain records without a host. The quality and seat tests boot one and install a scene
 * controller, because those features read the installed game data. Tests that reach for private or
 * static state do so through DeviceModel and CacheOf.
 */
using Engine;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

public class DataRecordsTests
{
    /// <summary>
    /// Under par gives 3 stars, par 2, one or two over 1, and anything worse 0. A best score of 0
    /// means the hole was never finished, so zero and negative scores must be ruled out before the
    /// comparison with par, which would otherwise award 3.
    /// </summary>
    [Theory]
    [InlineData(4, 0, true, 0)]   // never finished
    [InlineData(4, 2, true, 3)]
    [InlineData(4, 3, true, 3)]
    [InlineData(4, 4, true, 2)]
    [InlineData(4, 6, true, 1)]   // par + 2
    [InlineData(4, 7, true, 0)]   // par + 3
    [InlineData(4, -1, true, 0)]
    [InlineData(4, 3, false, 0)]  // gives no stars at any score
    public void HoleStars(int par, int best, bool gives, int stars) =>
        Assert.Equal(stars, Hole(par, best, gives: gives).GetNumStars());

    /// <summary>A course with a secret hole and a placeholder hole: the two par rules differ.</summary>
    private static CourseData Mixed(int courseBest = 0, int bestTime = 0) => new()
    {
        BestScore = courseBest,
        BestTime = bestTime,
        Holes = new HoleData?[]
        {
            Hole(3, best: 2),                     // 3 stars
            Hole(4, best: 4),                     // 2 stars
            Hole(5, best: 3, secret: true),       // 3 stars, never in a par
            Hole(4, exists: false),               // placeholder: counts in the course par only
            null,
        },
    };

    /// <summary>
    /// The total in a course is the 8 hole stars plus the stars for the course score against 7; no
    /// row sets a best time, so time adds nothing. For a best of 9 that is 8 + 1 = 9. The
    /// championship stars compare the same 9 with 11 and give 3.
    /// </summary>
    [Theory]
    // stars-in-course par = 3 + 4 = 7 (existing, non-secret); course par = 3 + 4 + 4 = 11 (non-secret, existing or not)
    [InlineData(0, 0, 8, 0)]
    [InlineData(6, 0, 11, 3)]    // 6 < 7 → 3 course stars; 6 < 11 → 3 championship stars
    [InlineData(7, 0, 10, 3)]    // = 7 → 2;  7 < 11 → 3
    [InlineData(9, 0, 9, 3)]     // > 7 → 1;  9 < 11 → 3
    [InlineData(11, 0, 9, 2)]    // > 7 → 1;  = 11 → 2
    [InlineData(12, 0, 9, 1)]    // > 11 → 1
    public void CourseStarsUseTwoParRules(int courseBest, int bestTime, int inCourse, int championship)
    {
        var c = Mixed(courseBest, bestTime);
        Assert.Equal(11, c.GetCoursePar());
        Assert.Equal(inCourse, c.GetNumStarsInCourse());
        Assert.Equal(championship, c.GetNumChampionshipStars());
        Assert.Equal(8, c.GetNumFreePlayStars());
        Assert.Equal(9, c.GetPossibleFreePlayStars());       // three starred, existing holes
        // All five entries count here, even the empty one and the placeholder: 15 for the holes
        // and 6 for the course, 21 in all. The free-play maximum above counts only the three
        // existing holes.
        Assert.Equal(5 * 3 + 6, c.GetTotalPossibleStars());
        Assert.False(c.IsChampionshipUnlocked());            // the placeholder was never finished
    }

    /// <summary>
    /// The limits are inclusive: up to 200 gives 3 stars, up to 280 gives 2 and up to 360 gives 1.
    /// A time of 0 means none was set and earns nothing, though it is below the best limit. With no
    /// holes and no best score, the course total is the time stars alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(200, 3)]   // exactly gold
    [InlineData(201, 2)]
    [InlineData(280, 2)]
    [InlineData(360, 1)]
    [InlineData(361, 0)]
    public void TimedStars(int bestTime, int stars)
    {
        var c = new CourseData { BestTime = bestTime };
        Assert.Equal(stars, c.GetNumTimedModeStars());
        Assert.Equal(stars, c.GetNumStarsInCourse());
    }

    [Fact]
    public void StarTotalSkipsEmptyCoursesAndUnlocksFollowHoles()
    {
        var g = TwoCourses();
        g.Courses[0]!.Holes[0]!.BestScore = 2;   // 3
        g.Courses[2]!.Holes[2]!.BestScore = 4;   // 2
        Assert.Equal(5, g.GetNumStars());
        Assert.False(g.Courses[0]!.IsChampionshipUnlocked());
        // Any finished score unlocks the championship, so a 9 on each hole is enough however far
        // over par it is. A course without holes has nothing left to finish and counts as
        // unlocked.
        foreach (var h in g.Courses[0]!.Holes) h!.BestScore = 9;
        Assert.True(g.Courses[0]!.IsChampionshipUnlocked());
        Assert.True(new CourseData().IsChampionshipUnlocked());
    }

    /// <summary>
    /// Empty entries are skipped in the search but keep their place in the numbering, so C3 is at
    /// hole 2 of course 2. A failed lookup sets the indexes to 0, which is also a real position, so
    /// callers have to test the returned record and not the index.
    /// </summary>
    [Fact]
    public void SceneLookupsSkipEmptyEntriesAndMatchExactly()
    {
        var g = TwoCourses();
        var hole = g.GetHoleFromSceneName("C3", out var course, out int hi, out int ci);
        Assert.Same(g.Courses[2]!.Holes[2], hole);
        Assert.Same(g.Courses[2], course);
        Assert.Equal((2, 2), (hi, ci));
        Assert.Equal(2, course!.GetIndex(hole));
        Assert.Equal(-1, course.GetIndex(new HoleData()));

        Assert.Null(g.GetHoleFromSceneName("c3", out course, out hi, out ci));
        Assert.Equal((null, 0, 0), (course, hi, ci));
        Assert.Same(g.Courses[2], g.GetCourseFromSceneName("MapC", out ci));
        Assert.Equal(2, ci);
        Assert.Null(g.GetCourseFromSceneName(null, out ci));
        Assert.Equal(0, ci);
    }

    /// <summary>
    /// Without a checker text a course is shown on any device. The exact text "sony" shows it only
    /// on a matching model, and any other text tried here hides it, even "Sony" on a Sony device.
    /// </summary>
    [Theory]
    [InlineData(null, "Desktop", false)]
    [InlineData("", "Desktop", false)]
    [InlineData("sony", "Sony Xperia", false)]
    [InlineData("sony", "Desktop", true)]
    [InlineData("Sony", "Sony Xperia", true)]   // only the exact text is the device rule
    [InlineData("ios", "Desktop", true)]
    public void HiddenCourses(string? checker, string model, bool hidden)
    {
        // The using declaration puts the old model back when the method ends, even if the
        // assertion fails, so later tests do not see the changed static value.
        using var _ = new DeviceModel(model);
        Assert.Equal(hidden, new CourseData { HiddenChecker = checker! }.IsHidden());
    }

    private sealed class DeviceModel : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the model from before
        /// the change. Moving the read after SetValue would restore the wrong value.
        /// </summary>
        private readonly string _old = Device.Model;
        public DeviceModel(string m) => typeof(Device).GetProperty("Model")!.SetValue(null, m);
        public void Dispose() => typeof(Device).GetProperty("Model")!.SetValue(null, _old);
    }

    /// <summary>
    /// The cycle runs Low, Medium, High and back to Low, and Max also goes to Low. The starting
    /// level is set before the handler is attached, so the list must hold just one change, carrying
    /// the info of the new level.
    /// </summary>
    [Theory]
    [InlineData(QualitySettingData.Setting.Low, QualitySettingData.Setting.Medium)]
    [InlineData(QualitySettingData.Setting.Medium, QualitySettingData.Setting.High)]
    [InlineData(QualitySettingData.Setting.High, QualitySettingData.Setting.Low)]
    [InlineData(QualitySettingData.Setting.Max, QualitySettingData.Setting.Low)]
    public void QualityCycleRaisesTheChange(QualitySettingData.Setting from, QualitySettingData.Setting to)
    {
        Boot();
        var q = new QualitySettingData { LowQualityInfo = { LocName = "L" }, MediumQualityInfo = { LocName = "M" }, HighQualityInfo = { LocName = "H" } };
        Install(new GameData { Quality = q });
        QualitySettingData.QualitySetting = from;
        var seen = new List<(QualitySettingData.Setting, string)>();
        QualitySettingData.OnSettingChanged += (s, info) => seen.Add((s, info.LocName));
        QualitySettingData.CycleQuality();
        Assert.Equal(to, QualitySettingData.QualitySetting);
        Assert.Equal(new[] { (to, to == QualitySettingData.Setting.Low ? "L" : to == QualitySettingData.Setting.Medium ? "M" : "H") }, seen);
    }

    /// <summary>
    /// The replacement is found by matching the given object against each item's high-quality
    /// prefab. The empty entry and the decoy come first, so the search has to pass over both before
    /// it reaches the right item.
    /// </summary>
    [Theory]
    // uncached: items whose high-quality load is not held afterwards (at High nothing is even loaded)
    [InlineData(QualitySettingData.Setting.High, "high", 2)]
    [InlineData(QualitySettingData.Setting.Medium, "medium", 1)]
    [InlineData(QualitySettingData.Setting.Low, "low", 1)]
    [InlineData(QualitySettingData.Setting.Max, "high", 2)]   // nothing replaced at Max, and every cache dropped
    public void QualityReplacement(QualitySettingData.Setting level, string expected, int uncached)
    {
        Boot();
        var templates = new Dictionary<string, GameObject>();
        foreach (var n in new[] { "other", "high", "medium", "low" })
        {
            templates[n] = new GameObject(n);
            // The same objects are registered and later compared, so Assert.Same can tell which
            // template was returned.
            Resources.Register("t/" + n, templates[n]);
        }
        var decoy = new QualityItem { HighQualityPrefab = new("t/other"), MediumQualityPrefab = new("t/other"), LowQualityPrefab = new("t/other") };
        var item = new QualityItem { HighQualityPrefab = new("t/high"), MediumQualityPrefab = new("t/medium"), LowQualityPrefab = new("t/low") };
        Install(new GameData { Quality = new QualitySettingData { Objects = new QualityItem?[] { null, decoy, item } } });
        QualitySettingData.QualitySetting = level;

        Assert.Same(templates[expected], QualitySettingData.GetQualityReplacement(templates["high"]));
        Assert.Equal(uncached, new[] { decoy, item }.Count(i => CacheOf(i.HighQualityPrefab) == null));
    }

    /// <summary>
    /// The field is looked up on the base type because reflection does not return a base class's
    /// private fields through a derived type. The name is plain text, so renaming _data breaks this
    /// at run time and not at compile time.
    /// </summary>
    private static object? CacheOf(ResourceRefObject r) =>
        typeof(ResourceRef<EngineObject>).GetField("_data", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(r);

    [Fact]
    public void SeatsAreNumberedFromTheTableAndResetKeepsIndex()
    {
        Boot();
        // The table has to be loaded before Install, since the seats take their names from it as
        // they are created.
        Localization.LoadText("Key,English,French\nLOC_MultiplayerPlayerNum,Player {0},Joueur {0}\n");
        Install(new GameData());
        Assert.Equal(new[] { "Player 1", "Player 2", "Player 3", "Player 4" }, GameScene.Players.Select(p => p.PlayerName));
        Assert.All(GameScene.Players, p => Assert.Equal(p.PlayerName, p.ActualPlayerName));

        var seat = GameScene.Players[2];
        seat.TotalScore = 12; seat.TotalCourseTime = 50; seat.NumHolesPlayed = 3; seat.ChampionshipScores[8] = 4;
        // The array is kept to show that Reset clears it in place: it must be the same object
        // afterwards with nine zeros, so code holding a reference to it sees the cleared scores.
        var scores = seat.ChampionshipScores;
        Localization.CurrentLanguage = "French";
        Assert.Equal("Player 3", seat.PlayerName);   // the name is taken at reset, not on a language change
        seat.Reset();
        // Index stays 2 because it says which seat this is, and the new name is built from it: 2 +
        // 1 gives "Joueur 3", now in the current language.
        Assert.Equal((0, 0f, 0, 2, "Joueur 3"), (seat.TotalScore, seat.TotalCourseTime, seat.NumHolesPlayed, seat.Index, seat.PlayerName));
        Assert.Same(scores, seat.ChampionshipScores);
        Assert.Equal(new int[9], seat.ChampionshipScores);
    }
}
