/*
 * Checks how progress is written to and read from the stored text records, and that damaged text
 * changes only what it can express. Played boots a host and installs a game with known scores and
 * statistics; Save, Load and ParseStats then work on that installed data, so it has to be in place
 * before they are called. The parsing tests feed in raw text and turn the result back into text
 * with BuildCourse, or compare single statistics. The remaining tests cover staging for the cloud
 * and the return of settings to their defaults after an erase.
 */
using Engine;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

public class DataProgressTests
{
    /// <summary>
    /// Every statistic has its own value, so two labels swapped in the save or the load would show.
    /// The negative score and the fractional play time are there to test the sign and the cut to
    /// whole seconds.
    /// </summary>
    private static GameData Played()
    {
        Boot();
        var g = TwoCourses();
        g.BuildNumber = "1.2.3";
        var a = g.Courses[0]!;
        a.BestScore = 13; a.BestTime = 250;
        a.Holes[0]!.BestScore = 3; a.Holes[1]!.BestScore = 5; a.Holes[2]!.SecretFound = true;
        g.Stats = new GameData.StatsData
        {
            NumInWater = 1, NumInSand = 2, NumInRough = 3, NumOOB = 4, NumBase = 5, NumShots = 6, NumPowerShots = 7,
            NumPerfectShots = 8, NumPutts = 9, HolesWon = 10, HoleAttempts = 11, TotalScoreDiff = -12, NumChampAttempts = 13,
            NumChampPars = 14, NumTimedAttempts = 15, NumTimedWins = 16, TimePlayed = 12.9,
        };
        Install(g);
        return g;
    }

    /// <summary>
    /// The label order is part of the expected text. The time ends in 12 because 12.9 is cut, not
    /// rounded.
    /// </summary>
    private const string Stats =
        "water:1;sand:2;rough:3;oob:4;base:5;shots:6;power:7;perfect:8;putts:9;holes:10;holetries:11;score:-12;" +
        "champtry:13;champpar:14;timedtry:15;timedwin:16;timeplayed:12;";

    /// <summary>
    /// The empty hole in the last course is still written as 0,0, since holes are stored by
    /// position and leaving one out would shift those after it. The staged copy differs from the
    /// local one in its hole separator, '@' for '|'. Four records are staged but one commit is
    /// requested.
    /// </summary>
    [Fact]
    public void SaveWritesTheExactRecordsAndStagesThemInOrder()
    {
        var g = Played();
        int stars = g.GetNumStars();   // hole 0 at par: 2, hole 1: 1, course 13 > 12: 1, time 250 <= 280: 2
        Assert.Equal(6, stars);
        PlayerData.Save();

        Assert.Equal("vers:1.2.3;stars:6", Prefs.GetString("misc"));
        Assert.Equal("score:13;time:250;holes:3,0|5,0|0,1", Prefs.GetString("course_0"));
        Assert.False(Prefs.HasKey("course_1"));   // an empty course entry writes nothing and keeps the numbering
        Assert.Equal("score:0;time:0;holes:0,0|0,0|0,0", Prefs.GetString("course_2"));
        Assert.Equal(Stats, Prefs.GetString("stats"));

        Assert.Equal(new[] { "misc", "course_0", "course_2", "stats" }, CloudSave.Staged.Keys);
        Assert.Equal("score:13;time:250;holes:3,0@5,0@0,1", CloudSave.Staged["course_0"]);
        Assert.Equal(1, CloudSave.CommitRequests);
    }

    /// <summary>
    /// Dismissing cloud sync stops only the staging; the local record must still be written, or
    /// progress would be lost on this device.
    /// </summary>
    [Fact]
    public void NothingIsStagedWhileCloudSyncIsDismissed()
    {
        Played();
        GameData.DismissedCloudSync = true;
        PlayerData.Save();
        Assert.Empty(CloudSave.Staged);
        Assert.Equal("vers:1.2.3;stars:6", Prefs.GetString("misc"));
    }

    [Fact]
    public void ACourseWithoutHolesEndsInHoles() =>
        Assert.Equal("score:0;time:0;holes:", PlayerData.BuildCourse(new CourseData()));

    [Fact]
    public void SavedProgressLoadsBackIntoFreshRecords()
    {
        var g = Played();
        PlayerData.Save();
        Prefs.SetString("Quality", "Low");
        var fresh = TwoCourses();
        // The installed data is swapped for records with the same layout but no progress, so
        // whatever they hold afterwards came from the store.
        GameScene.Instance!.GameData = fresh;
        PlayerData.Load();
        Assert.Equal(PlayerData.BuildCourse(g.Courses[0]!), PlayerData.BuildCourse(fresh.Courses[0]!));
        // The texts are compared because the saved time is whole: 12.9 goes in and 12 comes back,
        // so the numbers themselves would differ.
        Assert.Equal(Stats, PlayerData.BuildStats(fresh.Stats));
        Assert.Equal(g.GetNumStars(), fresh.GetNumStars());
        Assert.Equal(QualitySettingData.Setting.Low, QualitySettingData.QualitySetting);
    }

    /// <summary>Three holes, previously best 7, 8, 9 and hole 2 found; the course best 20, time 300.</summary>
    private static CourseData Prior() => new()
    {
        BestScore = 20, BestTime = 300,
        Holes = new HoleData?[] { Hole(3, best: 7), Hole(4, best: 8), Hole(5, best: 9, found: true) },
    };

    /// <summary>
    /// ParseCourse writes over the values of Prior, so a 7, 8, 9, 20 or 300 in the result marks
    /// something left alone. A hole entry is taken or refused as a whole: in "x,1|4|5,1,9" the
    /// first has a bad number and the second no comma, so both holes stay as they were, while the
    /// third uses its first two parts. Likewise "score:1:2" reads as 1. Negative numbers are
    /// accepted, but one too large for an int is not.
    /// </summary>
    [Theory]
    [InlineData("score:10;time:90;holes:3,0|4,1", "score:10;time:90;holes:3,0|4,1|9,1")]   // fewer entries: the rest untouched
    [InlineData("holes:1,1|2,1|3,0|4,1|5,1", "score:20;time:300;holes:1,1|2,1|3,0")]      // more entries: the extras ignored
    [InlineData("holes:3,true|4,01|5,1", "score:20;time:300;holes:3,0|4,0|5,1")]          // only "1" is found
    [InlineData("time:50;score:11;score:12", "score:12;time:50;holes:7,0|8,0|9,1")]       // any order, last wins
    [InlineData("", "score:20;time:300;holes:7,0|8,0|9,1")]
    [InlineData("score;time;holes", "score:20;time:300;holes:7,0|8,0|9,1")]               // pieces without ':'
    [InlineData("score:abc;time:1.5;holes:x,1|4|5,1,9", "score:20;time:300;holes:7,0|8,0|5,1")]   // bad numbers, no ',' 
    [InlineData("score:99999999999;time:-4", "score:20;time:-4;holes:7,0|8,0|9,1")]       // out of range keeps the old value
    [InlineData("score: 5;time:+6;Score:7", "score:20;time:6;holes:7,0|8,0|9,1")]         // padded text is not a number; labels are exact
    [InlineData(";;;holes:;;score:1", "score:1;time:300;holes:7,0|8,0|9,1")]
    [InlineData("holes:3,0|", "score:20;time:300;holes:3,0|8,0|9,1")]
    [InlineData("score:1:2;holes:6,1:x", "score:1;time:300;holes:6,1|8,0|9,1")]
    public void DamagedCourseRecordsKeepWhatTheyCannotRead(string stored, string after)
    {
        Boot();
        var c = Prior();
        PlayerData.ParseCourse(c, stored);
        Assert.Equal(after, PlayerData.BuildCourse(c));
    }

    /// <summary>
    /// The starting values from Played are 6 shots, 7 power shots, 16 timed wins and 12.9 seconds,
    /// which the cast shows as 12. Unknown labels, empty values and fractions are passed over, and
    /// the pieces after them are still read: in the fourth row shots becomes -3 although the piece
    /// before it is bad.
    /// </summary>
    [Theory]
    [InlineData("shots:4;power:2;", 4, 2, 16, 12)]
    [InlineData("shots:4;timeplayed:3605", 4, 7, 16, 3605)]   // missing labels keep their values
    [InlineData("shots:x;timedwin:;bogus:3;power", 6, 7, 16, 12)]
    [InlineData("timedwin:1.5;shots:-3;water:1:2", -3, 7, 16, 12)]
    [InlineData("shots;;;:;::", 6, 7, 16, 12)]
    public void DamagedStatisticsKeepWhatTheyCannotRead(string stored, int shots, int power, int timedWins, int played)
    {
        var g = Played();
        PlayerData.ParseStats(stored);
        Assert.Equal((shots, power, timedWins, played), (g.Stats.NumShots, g.Stats.NumPowerShots, g.Stats.NumTimedWins, (int)g.Stats.TimePlayed));
    }

    /// <summary>
    /// Getting through Load without an exception is half of the test. The rest is that the course
    /// keeps its 13 and an unknown quality name gives High.
    /// </summary>
    [Fact]
    public void DamagedStoredRecordsNeverStopTheLoad()
    {
        var g = Played();
        Prefs.SetString("course_0", "holes:|||,,,|:::");
        Prefs.SetInt("course_2", 5);          // a value of the wrong type reads as empty
        Prefs.SetString("stats", "\u0000;;water:\u00e9");
        Prefs.SetString("Quality", "Ultra");
        PlayerData.Load();
        Assert.Equal(13, g.Courses[0]!.BestScore);
        Assert.Equal(QualitySettingData.Setting.High, QualitySettingData.QualitySetting);
    }

    /// <summary>
    /// All three settings are first moved off their defaults, otherwise an erase that did nothing
    /// to them would pass. With the store empty, reading them has to give the defaults again.
    /// </summary>
    [Fact]
    public void EraseDataBringsBackEverySettingsDefault()
    {
        var host = Boot();
        GameData.AudioOn = false;
        GameData.ShownAimTutorial = true;
        GameData.QualityType = QualitySettingData.Setting.Low;
        Prefs.SetString("course_0", "score:1");
        PlayerData.EraseData();
        Assert.Empty(Prefs.Snapshot());
        Assert.True(GameData.AudioOn);
        Assert.False(GameData.ShownAimTutorial || GameData.ShownRiskyTutorial || GameData.PassedCancelTutorial);
        Assert.Equal(QualitySettingData.Setting.High, GameData.QualityType);
        Assert.Equal(1, host.Log.Count("Erased all game data."));
    }
}
