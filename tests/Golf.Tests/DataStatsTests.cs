/*
 * Checks the counters a GameData keeps in its Stats object, and the parallel static totals in GA,
 * as shots, lost balls, rests, holes and whole courses are played. Setup boots the fixture and
 * installs a two-course GameData; a test then sets the static GameScene fields that the scoring
 * reads, calls the start and finish methods in order, and compares counts. Two further tests cover
 * clearing statistics with progress, and adding frame time to a very large play time.
 */
using Engine;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;
using Tile = Golf.TerrainTile.ETileType;

namespace Golf.Tests;

public class DataStatsTests
{
    /// <summary>
    /// Boot comes first, then the data is installed, so that GameScene.Instance.GameData and the
    /// returned object share the same Stats. The shot test depends on this: it plays through the
    /// scene and reads the counters from here.
    /// </summary>
    private static GameData Setup()
    {
        Boot();
        var g = TwoCourses();
        Install(g);
        return g;
    }

    /// <summary>
    /// Risky is decided before strength and putt. The last row, at 1.2 with risky and perfect set,
    /// counts a power shot, a perfect shot and a GA risky shot, yet adds nothing to the GA max
    /// count.
    /// </summary>
    [Theory]
    // strength, risky, putt, perfect -> shots, power, perfect, putts | GA risky, max, putts
    [InlineData(0.5f, false, false, false, 1, 0, 0, 0, 0, 0, 0)]
    [InlineData(0.5f, false, false, true, 1, 0, 0, 0, 0, 0, 0)]   // perfect counts only for risky shots
    [InlineData(0.5f, false, true, true, 1, 0, 0, 1, 0, 0, 1)]
    [InlineData(1.0f, false, true, false, 1, 0, 0, 1, 0, 1, 1)]   // full-strength putt: max and putt
    [InlineData(1.0f, true, true, false, 1, 1, 0, 0, 1, 0, 0)]    // risky putt: a power shot, not a putt
    [InlineData(1.2f, true, false, true, 1, 1, 1, 0, 1, 0, 0)]
    public void ShotsCountByKind(float strength, bool risky, bool putt, bool perfect,
        int shots, int power, int perfects, int putts, int gaRisky, int gaMax, int gaPutts)
    {
        var s = Setup().Stats;
        GameScene.Instance!.GameData!.DoShot(strength, risky, putt, perfect);
        Assert.Equal((shots, power, perfects, putts), (s.NumShots, s.NumPowerShots, s.NumPerfectShots, s.NumPutts));
        Assert.Equal((gaRisky, gaMax, gaPutts), (GA.NumRiskyShots, GA.NumMaxShots, GA.NumPutts));
    }

    /// <summary>
    /// Exactly one counter rises per lost ball. Water wins even when terrain is also set, terrain
    /// alone is out of bounds, and neither flag counts as a lost base.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, 0, 0)]
    [InlineData(false, true, 0, 1, 0)]
    [InlineData(false, false, 0, 0, 1)]
    public void LostBallsCountWaterFirst(bool water, bool terrain, int inWater, int oob, int lostBase)
    {
        var g = Setup();
        g.OOB(water, terrain);
        Assert.Equal((inWater, oob, lostBase), (g.Stats.NumInWater, g.Stats.NumOOB, g.Stats.NumBase));
        Assert.Equal((inWater, oob, lostBase), (GA.NumTimesInWater, GA.NumTimesOnOOB, GA.NumTimesOnBase));
    }

    [Fact]
    public void RestsCountRoughAndSandAndFeedFailedRiskyShots()
    {
        var g = Setup();
        // The failed-risky count ends at 1: the sand rest follows this risky shot, while the later
        // rough rest and water loss follow a normal one. Dropping the second DoShot would let
        // those two count as failures as well.
        g.DoShot(1.2f, true, false, false);
        g.LandOnSurface(Tile.Sand);
        g.LandOnSurface(Tile.Grass);          // counts nothing, even after a risky shot
        g.DoShot(0.4f, false, false, false);  // clears the risky flag
        g.LandOnSurface(Tile.LongGrass);
        g.OOB(true, false);
        Assert.Equal((1, 1), (g.Stats.NumInSand, g.Stats.NumInRough));
        Assert.Equal((1, 1, 1), (GA.NumSand, GA.NumRough, GA.NumFailedRisky));
    }

    /// <summary>
    /// The difference is strokes minus par, so 5 on a par 4 adds 1 and 3 takes 1 away. Attempts and
    /// wins rise in all four cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5, 4, 1)]
    [InlineData(false, false, 3, 4, -1)]
    [InlineData(true, false, 5, 4, 0)]   // championship and timed holes leave the score sum alone
    [InlineData(false, true, 5, 4, 0)]
    public void FinishingAHoleCountsItAndScoresOnlyFreePlay(bool champ, bool timed, int strokes, int par, int diff)
    {
        var g = Setup();
        GameScene.Instance!.InChampionshipMode = champ;
        GameScene.Instance.InTimedMode = timed;
        // Par and strokes come from this static hole, so it has to be set before FinishHole works
        // out the difference.
        GameScene.CurrentHole = new HoleData { Par = par, ScoreThisRound = strokes };
        g.StartHole();
        g.FinishHole();
        Assert.Equal((1, 1, diff), (g.Stats.HoleAttempts, g.Stats.HolesWon, g.Stats.TotalScoreDiff));
    }

    [Theory]
    [InlineData(11, 1)]   // exactly the course par
    [InlineData(12, 0)]
    public void ChampionshipsAtOrUnderParCount(int total, int pars)
    {
        var g = Setup();
        GameScene.CurrentCourse = g.Courses[0];
        GameScene.CurrentCourse!.Holes[2]!.Par = 4;   // course par 3 + 4 + 4 = 11
        // The total is placed on player 1 and the index pointed there, which shows that the
        // current player's score is judged and not simply the first player's.
        GameScene.CurrentPlayerIdx = 1;
        GameScene.Players[1].TotalScore = total;
        g.StartChampMode();
        g.FinishChampMode();
        Assert.Equal((1, pars), (g.Stats.NumChampAttempts, g.Stats.NumChampPars));
    }

    /// <summary>
    /// The limit is inclusive: 360 seconds wins and half a second more does not, while the attempt
    /// counts either way.
    /// </summary>
    [Theory]
    [InlineData(360f, 1)]   // exactly bronze
    [InlineData(360.5f, 0)]
    public void TimedGamesWithinBronzeCount(float time, int wins)
    {
        var g = Setup();
        GameScene.CurrentCourse = g.Courses[0];
        GameScene.Players[0].TotalCourseTime = time;
        g.StartTimedMode();
        g.FinishTimedMode();
        Assert.Equal((1, wins), (g.Stats.NumTimedAttempts, g.Stats.NumTimedWins));
    }

    [Fact]
    public void ResetsClearStatisticsAndProgress()
    {
        var g = Setup();
        g.Stats.NumShots = 5;
        // The old reference is kept to show that the reset puts a new Stats object in place
        // instead of zeroing this one. Code that holds on to Stats across a reset would keep
        // reading the old counts.
        var old = g.Stats;
        Prefs.SetString("stats", "shots:5;");
        // Progress is planted at course level on one course and at hole level on another, so a
        // reset that missed either level would be caught.
        g.Courses[0]!.BestScore = 10; g.Courses[0]!.BestTime = 100;
        g.Courses[2]!.Holes[0]!.BestScore = 3; g.Courses[2]!.Holes[0]!.SecretFound = true;

        g.ResetStats();
        g.ResetData();
        Assert.NotSame(old, g.Stats);
        Assert.Equal(0, g.Stats.NumShots);
        Assert.False(Prefs.HasKey("stats"));
        Assert.Equal((0, 0, 0, false), (g.Courses[0]!.BestScore, g.Courses[0]!.BestTime, g.Courses[2]!.Holes[0]!.BestScore, g.Courses[2]!.Holes[0]!.SecretFound));
    }

    [Fact]
    public void PlayTimeKeepsGrowingAfterMonthsOfPlay()
    {
        // Through the real path: the shot camera adds every unpaused hole frame. A year of seconds in single
        // precision would swallow a 1/60 s frame whole.
        var fx = new CameraFixture();
        // A year is 31,536,000 seconds, where neighbouring float values lie 2 apart, so adding
        // 1/60 would change nothing. TimePlayed therefore has to stay a double.
        fx.Data.Stats.TimePlayed = 60.0 * 60 * 24 * 365;
        double before = fx.Data.Stats.TimePlayed;
        fx.Host.Step(60);
        // Sixty frames of 1/60 s add one second, compared to three decimals because the frame time
        // is itself rounded.
        Assert.Equal(before + 1, fx.Data.Stats.TimePlayed, 3);
    }
}
