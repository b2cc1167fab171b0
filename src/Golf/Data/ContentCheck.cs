using Engine;

namespace Golf;

/// <summary>
/// Checks the authored game data as loaded through the resource store: lookups that could never succeed,
/// progress keys that would collide, texts with no localisation and records that fail to bind.
/// Scenes that are not authored yet are listed apart, so work in progress can still pass.
/// </summary>
public sealed class ContentCheck
{
    public const string GameDataPath = "data/GameData";
    public const string SurfaceFolder = "surfaces/";
    public const string LocalisationPath = "localisation/strings";
    public const int MaxHolesPerCourse = 9;

    public List<string> Problems { get; } = new();
    public List<string> MissingScenes { get; } = new();
    /// <summary>One line per course: its par, the stars it can give and the stars that open it.</summary>
    public List<string> CourseLines { get; } = new();
    public GameData? Data { get; private set; }

    public bool Passed(bool strict) => Problems.Count == 0 && (!strict || MissingScenes.Count == 0);

    /// <summary>Loads the records (and every other record under data/ and surfaces/) with the log captured, then checks them.</summary>
    public static ContentCheck Run(string gameDataPath = GameDataPath)
    {
        var check = new ContentCheck();
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        try
        {
            if (Localization.Keys.Count() == 0) Localization.LoadCsv(LocalisationPath);
            check.Data = Resources.Load<GameData>(gameDataPath);
            foreach (var folder in new[] { "data/", SurfaceFolder })
                foreach (var path in Resources.Paths(folder).ToList()) Resources.LoadObject(path);
        }
        finally { Log.RemoveSink(sink); }
        foreach (var e in sink.Errors) check.Problems.Add(e);
        if (check.Data == null) check.Problems.Add($"The game data record '{gameDataPath}' did not load.");
        else check.CheckGameData(check.Data);
        check.CheckSurfaces();
        return check;
    }

    private void CheckGameData(GameData g)
    {
        var sceneOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        void Scene(string? name, string owner, bool required = true)
        {
            if (string.IsNullOrEmpty(name))
            {
                if (required) Problems.Add($"{owner} has no scene name.");
                return;
            }
            if (sceneOwners.TryGetValue(name, out var first)) Problems.Add($"{owner} uses the scene '{name}', already used by {first}.");
            else sceneOwners[name] = owner;
            if (!Scenes.Exists(name)) MissingScenes.Add($"{owner}: scene '{name}' is not authored.");
        }
        void Key(string? key, string owner, bool required = true)
        {
            if (string.IsNullOrEmpty(key))
            {
                if (required) Problems.Add($"{owner} has no text key.");
                return;
            }
            if (!Localization.HasKey(key)) Problems.Add($"{owner} names the text '{key}', which is not in the localisation table.");
        }

        Scene(g.CourseSelectorScene, "GameData.CourseSelectorScene");
        Key("LOC_MultiplayerPlayerNum", "The player seats");
        if (g.Courses == null || g.Courses.Length == 0) Problems.Add("GameData has no courses.");
        var courses = g.Courses ?? Array.Empty<CourseData?>();
        var seenCourses = new HashSet<CourseData>(ReferenceEqualityComparer.Instance);
        var seenHoles = new HashSet<HoleData>(ReferenceEqualityComparer.Instance);
        for (int c = 0; c < courses.Length; c++)
        {
            var course = courses[c];
            string cn = $"Course {c}";
            if (course == null) { Problems.Add($"{cn} of GameData.Courses is empty."); continue; }
            cn = $"Course {c} ({course.Name})";
            if (!seenCourses.Add(course)) Problems.Add($"{cn} is listed twice; its progress would be stored twice.");
            Key(course.Name, cn + " Name");
            Key(course.Location, cn + " Location");
            Scene(course.Scene, cn);
            var holes = course.Holes ?? Array.Empty<HoleData?>();
            if (holes.Length == 0) Problems.Add($"{cn} has no holes.");
            if (!(course.TargetTimeGold <= course.TargetTimeSilver && course.TargetTimeSilver <= course.TargetTimeBronze))
                Problems.Add($"{cn} target times must run gold <= silver <= bronze (found {course.TargetTimeGold}, {course.TargetTimeSilver}, {course.TargetTimeBronze}).");
            if (course.StarsRequired < 0) Problems.Add($"{cn} requires a negative number of stars.");
            for (int h = 0; h < holes.Length; h++)
            {
                var hole = holes[h];
                string hn = $"{cn} hole {h}";
                if (hole == null) { Problems.Add($"{hn} is empty."); continue; }
                hn = $"{cn} hole {h} ({hole.Name})";
                // The nine score slots of a round are keyed by hole position: ordinary holes fill positions 0-8 and
                // secret holes come after them, so a secret hole never takes a slot.
                if (!hole.IsSecret && h >= MaxHolesPerCourse)
                    Problems.Add($"{hn} is an ordinary hole at position {h}; a course holds at most {MaxHolesPerCourse} ordinary holes, at positions 0-{MaxHolesPerCourse - 1}.");
                if (hole.IsSecret && h < MaxHolesPerCourse)
                    Problems.Add($"{hn} is a secret hole at position {h}; secret holes go after the {MaxHolesPerCourse} ordinary positions.");
                if (!seenHoles.Add(hole)) Problems.Add($"{hn} appears twice in the courses.");
                Key(hole.Name, hn + " Name");
                if (hole.Par <= 0) Problems.Add($"{hn} has par {hole.Par}; par must be at least 1.");
                Scene(hole.Scene, hn, required: hole.Exists);
            }
        }
        CheckUnlocks(courses);
        // The unlock-all entry may load a secret hole of a course (its cup unlocks everything); any other scene it
        // names is a scene of its own.
        if (!string.IsNullOrEmpty(g.CheatUnlockScene) && !(sceneOwners.ContainsKey(g.CheatUnlockScene) && IsSecretHoleScene(courses, g.CheatUnlockScene)))
            Scene(g.CheatUnlockScene, "GameData.CheatUnlockScene", required: false);
        CheckSocial(g);
        Key("LOC_Prompt_CloudSync", "The cloud-sync question");
        Key("LOC_ButtonYes", "The dialog's yes");
        Key("LOC_ButtonNo", "The dialog's no");

        var diffs = new HashSet<int>();
        foreach (var t in g.ScoreText ?? Array.Empty<GameData.ScoreTerms?>())
        {
            if (t == null) { Problems.Add("GameData.ScoreText has an empty row."); continue; }
            if (!diffs.Add(t.DiffFromPar)) Problems.Add($"GameData.ScoreText has two rows for DiffFromPar {t.DiffFromPar}.");
            Key(t.Text, $"Score term {t.DiffFromPar}");
        }

        var types = new HashSet<TutorialData.TutorialType>();
        foreach (var t in g.Tutorials ?? Array.Empty<TutorialData?>())
        {
            if (t == null) { Problems.Add("GameData.Tutorials has an empty entry."); continue; }
            if (!types.Add(t.Type)) Problems.Add($"GameData.Tutorials has two {t.Type} tutorials; only the first is ever shown.");
            Key(t.Text, $"Tutorial {t.Type} Text");
            Key(t.ControllerText, $"Tutorial {t.Type} ControllerText", required: false);
        }
        foreach (var type in Enum.GetValues<TutorialData.TutorialType>())
            if (!types.Contains(type)) Problems.Add($"GameData.Tutorials has no {type} tutorial.");

        foreach (var tip in g.Tooltips ?? Array.Empty<string>()) Key(tip, "Tooltip");

        if (g.Quality == null) Problems.Add("GameData.Quality names no quality record.");
        else
        {
            Key(g.Quality.LowQualityInfo.LocName, "Quality Low");
            Key(g.Quality.MediumQualityInfo.LocName, "Quality Medium");
            Key(g.Quality.HighQualityInfo.LocName, "Quality High");
            var items = g.Quality.Objects ?? Array.Empty<QualityItem?>();
            for (int i = 0; i < items.Length; i++)
            {
                if (items[i] == null) { Problems.Add($"Quality item {i} is empty."); continue; }
                foreach (var (label, path) in items[i]!.Paths())
                {
                    if (string.IsNullOrEmpty(path)) Problems.Add($"Quality item {i} has no {label} path.");
                    else if (!Resources.Exists(path)) Problems.Add($"Quality item {i} {label} names '{path}', which is not in the content.");
                }
            }
        }
    }

    /// <summary>
    /// Achievements need an id of their own and a count of at least 1, and name only courses and holes of the game;
    /// no two courses share a leaderboard (their results would mix).
    /// </summary>
    internal void CheckSocial(GameData g)
    {
        var courses = (g.Courses ?? Array.Empty<CourseData?>()).Where(c => c != null).Select(c => c!).ToList();
        var holes = courses.SelectMany(c => c.Holes ?? Array.Empty<HoleData?>()).Where(h => h != null).ToList();
        var boards = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in courses)
            foreach (var id in new[] { c.ScoresLeaderboardID, c.TimesLeaderboardID })
            {
                if (string.IsNullOrEmpty(id)) continue;
                if (boards.TryGetValue(id, out var first)) Problems.Add($"Course {c.Name} uses the leaderboard '{id}', already used by course {first}.");
                else boards[id] = c.Name ?? "";
            }
        if (g.Social == null) return;   // a game without achievements
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var list = g.Social.Achievements ?? Array.Empty<Achievement?>();
        for (int i = 0; i < list.Length; i++)
        {
            var a = list[i];
            string an = $"Achievement {i}";
            if (a == null) { Problems.Add($"{an} is empty."); continue; }
            if (string.IsNullOrEmpty(a.UniqueID)) Problems.Add($"{an} has no UniqueID.");
            else if (!ids.Add(a.UniqueID)) Problems.Add($"{an} repeats the UniqueID '{a.UniqueID}'.");
            if (a.Count < 1) Problems.Add($"{an} ({a.UniqueID}) has Count {a.Count}; it could never be earned.");
            var (course, hole) = a switch
            {
                AchievementBeatTime b => (b.InCourse, null),
                AchievementCompleteHoles h => (h.InCourse, h.InHole),
                AchievementFindSecretHoles f => (null, f.Hole),
                _ => ((CourseData?)null, (HoleData?)null),
            };
            if (course != null && !courses.Contains(course)) Problems.Add($"{an} ({a.UniqueID}) names a course that is not in GameData.Courses.");
            if (hole != null && !holes.Contains(hole)) Problems.Add($"{an} ({a.UniqueID}) names a hole that is in no course.");
        }
    }

    /// <summary>Courses must open in turn: the first needs no stars, each other is reachable from the ones opened before it.</summary>
    private static bool IsSecretHoleScene(CourseData?[] courses, string scene) =>
        courses.Any(c => c?.Holes?.Any(h => h != null && h.IsSecret && h.Scene == scene) == true);

    internal void CheckUnlocks(CourseData?[] courses)
    {
        var present = courses.Select((c, i) => (c, i)).Where(x => x.c != null).Select(x => (c: x.c!, x.i)).ToList();
        if (present.Count > 0 && present.Min(x => x.c.StarsRequired) > 0) Problems.Add("No course is open at the start: every course requires stars.");
        foreach (var (c, i) in present)
        {
            int reachable = present.Where(o => o.c.StarsRequired < c.StarsRequired).Sum(o => MaxStars(o.c));
            if (c.StarsRequired > 0 && reachable < c.StarsRequired)
                Problems.Add($"Course {i} ({c.Name}) requires {c.StarsRequired} stars but the courses open before it give at most {reachable}.");
            CourseLines.Add($"Course {i} {c.Name}: par {c.GetCoursePar()}, possible stars {MaxStars(c)}, stars required {c.StarsRequired}");
        }
    }

    /// <summary>The stars a course can give: its starred holes, plus championship and timed stars when offered.</summary>
    public static int MaxStars(CourseData c) => c.GetPossibleFreePlayStars() + (c.CanPlayChampionship ? 6 : 0);

    /// <summary>The stock surface of each tile type (palettes may name others); an empty tile has none.</summary>
    public static readonly IReadOnlyDictionary<TerrainTile.ETileType, string> StockSurfaces = new Dictionary<TerrainTile.ETileType, string>
    {
        [TerrainTile.ETileType.Edge] = "Edge",
        [TerrainTile.ETileType.Water] = "Water",
        [TerrainTile.ETileType.Grass] = "Fairway",
        [TerrainTile.ETileType.CutGrass] = "Green",
        [TerrainTile.ETileType.LongGrass] = "Rough",
        [TerrainTile.ETileType.Rock] = "Rock",
        [TerrainTile.ETileType.Dirt] = "Dirt",
        [TerrainTile.ETileType.Sand] = "Sand",
        [TerrainTile.ETileType.OutOfBounds] = "OutOfBounds",
    };

    private void CheckSurfaces()
    {
        foreach (var (type, name) in StockSurfaces)
            CheckSurface(SurfaceFolder + name, $"tile type {type}");
    }

    /// <summary>A surface path named by content (a palette line, the stock table) must load as a surface record.</summary>
    public void CheckSurface(string path, string usedBy)
    {
        if (!Resources.Exists(path)) Problems.Add($"There is no surface record '{path}' for {usedBy}.");
        else if (Resources.LoadObject(path) is not SurfaceData) Problems.Add($"'{path}' (for {usedBy}) is not a surface record.");
    }
}
