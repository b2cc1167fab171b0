/*
 * Checks the game's content records from two sides: the shipped content must pass the content
 * check and load with the expected layout, and a small generated content folder must pass until
 * one file in it is replaced or added. Fixture writes that folder from the Strings, Course and
 * GameData text builders, while the rows of Broken name the file to write and the problem that
 * must then appear. Two tests hand records built in code straight to ContentCheck. The last test
 * runs the command-line tool twice to show that saved progress outlives a process. Temporary
 * folders come from TempFolder, which lists them for Dispose.
 */
using System.Diagnostics;
using Engine;
using Golf;
using GolfTools;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the folder list
/// belongs to one case and needs no locking or clearing.
/// </summary>
public class DataContentTests : IDisposable
{
    // Every folder a test makes goes when the test ends.
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        // The catch sits inside the loop, so one folder that cannot be deleted does not keep the
        // rest. DirectoryNotFoundException is an IOException too, so a folder that was named but
        // never created passes quietly.
        foreach (var f in _folders)
            try { Directory.Delete(f, true); } catch (IOException) { }
    }

    private string TempFolder(string prefix)
    {
        // Only the name is made here; whoever writes into the folder has to create it. The Guid
        // keeps concurrent cases and leftovers of earlier runs apart.
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        _folders.Add(dir);
        return dir;
    }

    [Fact]
    public void ShippedContentPassesTheCheck()
    {
        var output = new StringWriter();
        var check = ContentCheckTool.Check(RepoContent, output);
        Assert.True(check.Problems.Count == 0, output.ToString());
        // The 36 stars are ten hole entries at 3 each plus 6 for the course, so adding or removing
        // a hole changes this line.
        Assert.Contains("Course 0 LOC_Course_Meadow: par 35, possible stars 36, stars required 0", check.CourseLines);
        // Only scenes that nobody has authored yet may be reported.
        Assert.All(check.MissingScenes, m => Assert.Contains("is not authored", m));
    }

    [Fact]
    public void ShippedRecordsAreSharedInstances()
    {
        Boot();
        var g = Resources.Load<GameData>(ContentCheck.GameDataPath)!;
        Assert.Equal(4, g.Courses.Length);
        Assert.Equal(0, g.Courses[0]!.StarsRequired);
        Assert.All(g.Courses.Skip(1), c => Assert.True(c!.StarsRequired > 0));
        // Progress is keyed by position: the first course's first three holes stay where they were.
        Assert.Equal(new[] { "Course1_Hole1", "Course1_Hole2", "Course1_Hole3" }, g.Courses[0]!.Holes.Take(3).Select(h => h!.Scene));
        // Range(-3, 7) is seven values from -3 to 3, so the rows must cover that span without a
        // gap or a repeat. Sorting first leaves their order in the file free.
        Assert.Equal(Enumerable.Range(-3, 7), g.ScoreText.Select(t => t!.DiffFromPar).Order());

        // Same, not Equal: the hole reached through GameData must be the very object a load by
        // path returns, so a change made through one is seen through the other.
        var hole = g.GetHoleFromSceneName("Course1_Hole2", out var course, out _, out _);
        Assert.Same(Resources.Load<HoleData>("data/holes/Course1_Hole2"), hole);
        Assert.Same(g.Courses[0], course);
        Assert.Same(g, Resources.Load<GameData>(ContentCheck.GameDataPath));

        var sand = Resources.Load<SurfaceData>("surfaces/Sand")!;
        Assert.False(sand.AllowsRiskyShot);
        Assert.True(sand.StrengthMultiplier < 1);
        Assert.True(Resources.Load<SurfaceData>("surfaces/Green")!.StickToSurface);
    }

    [Fact]
    public void Shipped_secret_holes_sit_after_the_nine_score_slots()
    {
        Boot();
        var g = Resources.Load<GameData>(ContentCheck.GameDataPath)!;
        // The slot count comes from the array that holds a round's scores, so the layout rule
        // below follows that array if its length changes.
        int slots = new PlayerInfo().ChampionshipScores.Length;
        var secrets = new List<HoleData>();
        foreach (var course in g.Courses)
        {
            var holes = course!.Holes;
            // This asks for exactly as many ordinary holes as slots; the Take check alone would
            // also accept a shorter course. The two lines after it fix the order, ordinary holes
            // first.
            Assert.Equal(slots, holes.Count(h => !h!.IsSecret));
            Assert.All(holes.Take(slots), h => Assert.False(h!.IsSecret));
            Assert.All(holes.Skip(slots), h => Assert.True(h!.IsSecret));
            secrets.AddRange(holes.Skip(slots)!);
        }
        // Assert.All and the loop below succeed on an empty list, so without this line content
        // with no secret hole would pass.
        Assert.NotEmpty(secrets);
        foreach (var secret in secrets)
        {
            // The position a finished hole's score would be written at lies past the round's slots.
            Assert.Same(secret, g.GetHoleFromSceneName(secret.Scene!, out _, out int index, out _));
            Assert.True(index >= slots, $"{secret.Scene} at position {index}");
        }
        // The unlock-all entry loads a secret hole whose cup unlocks everything.
        Assert.Contains(secrets, h => h.Scene == g.CheatUnlockScene);
    }

    /// <summary>
    /// LOC_C, LOC_H and LOC_S are the texts the fixture's records use. LOC_Nope must stay out of
    /// this table, because a row of Broken relies on it being unknown.
    /// </summary>
    private const string Strings = "Key,English\nLOC_MultiplayerPlayerNum,P{0}\nLOC_C,C\nLOC_H,H\nLOC_S,S\nLOC_Prompt_CloudSync,Q\nLOC_ButtonYes,Y\nLOC_ButtonNo,N\n";

    /// <summary>
    /// The hole references cycle through H0, H1 and H2, so a course of any length needs just three
    /// hole files: Course(10) ends with H0 at position 9. The extra text is pasted in as it is and
    /// must begin with a comma.
    /// </summary>
    private static string Course(int holes, string scene = "Map", string extra = "") =>
        $"{{\"$type\":\"CourseData\",\"Name\":\"LOC_C\",\"Location\":\"LOC_C\",\"Scene\":\"{scene}\"{extra},\"Holes\":[" +
        string.Join(",", Enumerable.Range(0, holes).Select(i => $"{{\"$ref\":\"data/holes/H{i % 3}\"}}")) + "]}";

    /// <summary>
    /// Each row is applied to a fresh fixture. Only the expected piece is looked for, so a change
    /// that causes further problems still passes. Positions count from 0: with nine score slots,
    /// position 9 is the first place where an ordinary hole is wrong. The StarsRequired row fails
    /// because the fixture's only course then needs 2 stars that no open course can give.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // file to replace, its text, a piece of the expected problem
        { "data/courses/A.rec.json", Course(10), "is an ordinary hole at position 9" },
        { "data/holes/H1.rec.json", "{\"$type\":\"HoleData\",\"Name\":\"LOC_H\",\"Scene\":\"S1\",\"IsSecret\":true}", "is a secret hole at position 1" },
        { "data/holes/H1.rec.json", "{\"$type\":\"HoleData\",\"Name\":\"LOC_H\",\"Scene\":\"S0\"}", "already used" },
        { "data/holes/H2.rec.json", "{\"$type\":\"HoleData\",\"Name\":\"LOC_H\"}", "has no scene name" },
        { "data/holes/H2.rec.json", "{\"$type\":\"HoleData\",\"Name\":\"LOC_Nope\",\"Scene\":\"S2\"}", "'LOC_Nope', which is not in the localisation table" },
        { "data/holes/H2.rec.json", "{\"$type\":\"HoleData\",\"Name\":\"LOC_H\",\"Scene\":\"S2\",\"Parr\":4}", "Parr" },
        { "data/courses/A.rec.json", Course(3, extra: ",\"BackgroundAudio\":{\"$ref\":\"data/nothing\"}"), "data/nothing" },
        { "data/courses/A.rec.json", Course(3, extra: ",\"StarsRequired\":2"), "No course is open" },
        { "data/GameData.rec.json", GameData("{\"Text\":\"LOC_S\",\"DiffFromPar\":0},{\"Text\":\"LOC_S\",\"DiffFromPar\":0}"), "two rows for DiffFromPar 0" },
        // The unlock-all entry may load a secret hole, never an ordinary one (it would play as that hole).
        { "data/GameData.rec.json", GameData("{\"Text\":\"LOC_S\",\"DiffFromPar\":0}", ",\"CheatUnlockScene\":\"S0\""), "already used" },
        { "scenes/X.scene.json", "{\"name\":\"X\",\"nodes\":[{\"name\":\"n\",\"layer\":\"Flooor\"}]}", "unknown layer 'Flooor'" },
        { "holes/S0.hole.json", "{\"Terrain\":{\"Seed\":-3}}", "negative terrain seed -3" },
        { "surfaces/Sand.rec.json", "{\"$type\":\"HoleData\"}", "'surfaces/Sand' (for tile type Sand) is not a surface record" },
        { "palettes/P.palette", "tile Fairway Grass 0 surface=surfaces/Fairway\ntile Ice Grass 0 surface=surfaces/Ice\n", "no surface record 'surfaces/Ice' for palette 'palettes/P.palette' line 2" },
    };

    /// <summary>
    /// The tutorial rows are made from the enum's names, so a new TutorialType gets its row without
    /// an edit here. As in Course, the extra text must begin with a comma.
    /// </summary>
    private static string GameData(string scoreRows, string extra = "") =>
        "{\"$type\":\"GameData\"" + extra + ",\"Courses\":[{\"$ref\":\"data/courses/A\"}],\"Quality\":{\"$ref\":\"data/Q\"}," +
        "\"ScoreText\":[" + scoreRows + "],\"Tutorials\":[" +
        string.Join(",", Enum.GetNames<TutorialData.TutorialType>().Select(t => $"{{\"Type\":\"{t}\",\"Text\":\"LOC_S\"}}")) + "]}";

    /// <summary>A small content folder that passes, then one file at a time broken.</summary>
    private string Fixture()
    {
        var root = TempFolder("golf-check-");
        void Write(string rel, string text)
        {
            var f = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, text);
        }
        Write("localisation/strings.csv", Strings);
        Write("data/GameData.rec.json", GameData("{\"Text\":\"LOC_S\",\"DiffFromPar\":0}"));
        Write("data/Q.rec.json", "{\"$type\":\"QualitySettingData\",\"LowQualityInfo\":{\"LocName\":\"LOC_S\"},\"MediumQualityInfo\":{\"LocName\":\"LOC_S\"},\"HighQualityInfo\":{\"LocName\":\"LOC_S\"}}");
        Write("data/courses/A.rec.json", Course(3));
        // No Par is written, so each hole keeps the record's default of 3; that is where the par
        // of 9 in TheFixturePasses comes from.
        for (int i = 0; i < 3; i++) Write($"data/holes/H{i}.rec.json", $"{{\"$type\":\"HoleData\",\"Name\":\"LOC_H\",\"Scene\":\"S{i}\"}}");
        foreach (var name in ContentCheck.StockSurfaces.Values) Write($"surfaces/{name}.rec.json", "{\"$type\":\"SurfaceData\"}");
        Write("palettes/P.palette", "# name type atlas surface\ntile Fairway Grass 0 surface=surfaces/Fairway\n");
        return root;
    }

    [Fact]
    public void TheFixturePasses()
    {
        var root = Fixture();
        var output = new StringWriter();
        var check = ContentCheckTool.Check(root, output);
        Assert.True(check.Problems.Count == 0, output.ToString());
        Assert.Equal(5, check.MissingScenes.Count);   // CourseSelector, Map, S0..S2
        // Missing scenes are kept apart from Problems and fail only the strict check, so the same
        // folder has no problems and still does not pass strictly.
        Assert.False(check.Passed(strict: true));
        Assert.Contains("Course 0 LOC_C: par 9, possible stars 15, stars required 0", output.ToString());
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenContentIsReported(string file, string text, string expected)
    {
        var root = Fixture();
        // Some rows add a file instead of replacing one, and the fixture has no scenes or holes
        // folder at its root, so the directory may have to be created first.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
        File.WriteAllText(Path.Combine(root, file), text);
        var output = new StringWriter();
        var check = ContentCheckTool.Check(root, output);
        Assert.Contains(check.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        Assert.False(check.Passed(strict: false));
    }

    /// <summary>
    /// Three holes give 3 * 3 + 6 = 15 stars, so a requirement of 15 can just be met and 16 cannot.
    /// The null entry in the list must be skipped, and the locked course's own holes do not count
    /// towards opening it.
    /// </summary>
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]   // more than the first course can ever give
    public void ACourseThatCanNeverOpenIsReported(int required, bool reported)
    {
        var open = new CourseData { Holes = new HoleData?[] { Hole(3), Hole(3), Hole(3) } };
        var check = new ContentCheck();
        check.CheckUnlocks(new CourseData?[] { open, null, new() { StarsRequired = required, Holes = open.Holes } });
        Assert.Equal(reported, check.Problems.Any(p => p.Contains($"requires {required} stars but the courses open before it give at most 15")));
    }

    /// <summary>
    /// The whole list is compared, so the order and the absence of other problems matter too. One
    /// leaderboard is shared between a score board and a time board, which still counts as a
    /// repeat. The hole of achievement 1 has the same par as the courses' holes but is a separate
    /// object, so it belongs to no course. Achievement 2 yields two problems, for its empty ID and
    /// for its count.
    /// </summary>
    [Fact]
    public void AchievementsAndLeaderboardsThatCouldNeverWorkAreReported()
    {
        var a = new CourseData { Name = "A", ScoresLeaderboardID = "board", Holes = new HoleData?[] { Hole(3) } };
        var b = new CourseData { Name = "B", TimesLeaderboardID = "board", Holes = new HoleData?[] { Hole(3) } };
        var g = new GameData
        {
            Courses = new CourseData?[] { a, b },
            Social = new SocialConfig
            {
                Achievements = new Achievement?[]
                {
                    new AchievementBeatTime { UniqueID = "x", InCourse = a },
                    new AchievementCompleteHoles { UniqueID = "x", InHole = Hole(3) },
                    new AchievementFindSecretHoles { UniqueID = "", Count = 0 },
                    null,
                },
            },
        };
        var check = new ContentCheck();
        check.CheckSocial(g);
        Assert.Equal(new[]
        {
            "Course B uses the leaderboard 'board', already used by course A.",
            "Achievement 1 repeats the UniqueID 'x'.",
            "Achievement 1 (x) names a hole that is in no course.",
            "Achievement 2 has no UniqueID.",
            "Achievement 2 () has Count 0; it could never be earned.",
            "Achievement 3 is empty.",
        }, check.Problems);
    }

    /// <summary>
    /// The runs are separate processes, so nothing held in memory can carry over and the second can
    /// only know the scores from the prefs folder. Each --play value is course:hole:strokes, here
    /// against pars of 3, 4 and 5. Finishing single holes leaves the course's own score and time at
    /// 0, and 61.7 seconds are stored as 61.
    /// </summary>
    [Fact]
    public void ProgressSurvivesARestart()
    {
        var dir = TempFolder("golf-progress-");
        var first = RunTool("progress", "--prefs-dir", dir, "--content", RepoContent, "--play", "0:0:2", "--play", "0:1:4", "--play", "0:2:9", "--time", "61.7");
        var second = RunTool("progress", "--prefs-dir", dir, "--content", RepoContent);
        Assert.Equal(first, second);
        Assert.Contains("stars:5", first);                              // 3 + 2 + 0
        Assert.Contains("course_0=score:0;time:0;holes:2,0|4,0|9,0", first);
        Assert.Contains("holes:3;holetries:3;score:3;", first);          // -1 + 0 + 4 against par
        Assert.Contains("timeplayed:61;", first);
    }

    private static string RunTool(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "GolfTools.dll");
        // DOTNET_HOST_PATH, when set, selects the dotnet executable to use; otherwise the one on
        // the PATH is started.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the tool runs. If one were left unread, its pipe could fill
        // up, and the tool would block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the tool did not finish");
        Assert.True(p.ExitCode == 0, stderr.Result + stdout.Result);
        // Only the star total and the key=value record lines are kept, so other output cannot make
        // the two runs differ.
        return string.Join("\n", stdout.Result.Split('\n').Where(l => l.StartsWith("stars:") || l.Contains('=')));
    }
}
