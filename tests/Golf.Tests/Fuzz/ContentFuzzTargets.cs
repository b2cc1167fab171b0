using System.Text.RegularExpressions;
using Engine;

namespace Golf.Tests;

/// <summary>
/// Every content and input parser as a fuzz target, each fed the repository's own files. File-based loaders read
/// their damaged copy from <c>scratch</c>. The caller boots a host over the repository's content with the game's
/// content registered (<see cref="GolfGame.RegisterContent"/>), so the files' types and templates are known.
/// </summary>
public static class ContentFuzzTargets
{
    public static readonly string[] Names = { "records", "templates", "scenes", "layers", "bindings", "input scripts", "preferences", "holes", "palettes" };

    public static IEnumerable<FuzzTarget> All(string repoRoot, string scratch) => new[]
    {
        Records(repoRoot, scratch), Templates(repoRoot, scratch), Scenes(repoRoot, scratch), Layers(repoRoot, scratch),
        Bindings(repoRoot), InputScripts(repoRoot), Preferences(scratch), Holes(repoRoot), Palettes(repoRoot),
    };

    private const string Palette = "palettes/Course1";
    private static readonly string[] HoleNames = { "Course1_Hole1", "Course1_Hole2", "Course1_Hole3" };

    private static string HoleFile(string name) => HoleSceneSource.Folder + name + HoleSceneSource.Extension;

    /// <summary>The real entry point of a hole scene; the damaged text stands in for the file in the resource store.</summary>
    public static FuzzTarget Holes(string repo) => new("holes", HolePlace(HoleFile("Course1_Hole\\d")),
        HoleNames.Select(n => File.ReadAllBytes(Path.Combine(repo, "content", HoleFile(n)))).ToArray(),
        (bytes, which) =>
        {
            Resources.Register(HoleSceneSource.Folder + HoleNames[which], ParserFuzz.Text(bytes));
            return new HoleSceneSource().Build(HoleNames[which]) == null;
        }, LineAndColumn(HoleFile("Course1_Hole\\d")));

    /// <summary>
    /// The first hole built over a damaged copy of its palette. A palette that lost a tile the hole's legend names
    /// is reported at that legend line of the hole.
    /// </summary>
    public static FuzzTarget Palettes(string repo) => new("palettes", new Regex($"({HolePlace(Palette + ".palette")}|{LineAndColumn(HoleFile(HoleNames[0]))})"),
        new[] { File.ReadAllBytes(Path.Combine(repo, "content", Palette + ".palette")) },
        bytes =>
        {
            Resources.Register(Palette, ParserFuzz.Text(bytes));
            return new HoleSceneSource().Build(HoleNames[0]) == null;
        }, new Regex($"({LineAndColumn(Palette + ".palette")}|{LineAndColumn(HoleFile(HoleNames[0]))})"));

    // Hole and palette lines give file:line:column, or file:line, or the file in quotes (field binding).
    // The file is a pattern already (the holes' number varies).
    private static Regex HolePlace(string file) => new(file.Replace(".", @"\.") + @"(:\d+:\d+: |:\d+: |')");

    private static Regex LineAndColumn(string file) => new(file.Replace(".", @"\.") + @":\d+:\d+: ");

    public static FuzzTarget Records(string repo, string scratch) => FileTarget("records", repo, scratch, "Fuzz.rec.json",
        new[] { "content/data/GameData.rec.json", "content/surfaces/Sand.rec.json", "content/data/Quality.rec.json" },
        path => RecordLoader.Load(path, "fuzz/Record") == null);

    public static FuzzTarget Templates(string repo, string scratch) => FileTarget("templates", repo, scratch, "Fuzz.tpl.json",
        new[] { "content/templates/Windmill.tpl.json", "content/templates/Ball.tpl.json", "content/templates/Tree.tpl.json" },
        path => SceneFiles.LoadTemplate(path, "fuzz/Template") == null);

    public static FuzzTarget Scenes(string repo, string scratch) => FileTarget("scenes", repo, scratch, "Fuzz.scene.json",
        new[] { "content/scenes/Demo.scene.json", "content/scenes/Boot.scene.json" },
        path => SceneFiles.BuildSceneFile(path) == null);

    public static FuzzTarget Layers(string repo, string scratch) => FileTarget("layers", repo, scratch, ContentSetup.LayersFile,
        new[] { "content/layers.json" },
        path => { ContentSetup.LoadLayers(path); return false; });

    public static FuzzTarget Bindings(string repo) => new("bindings", Named("bindings.json"),
        new[] { File.ReadAllBytes(Path.Combine(repo, "content", InputBindingsFile.ContentPath)) },
        bytes => { InputBindingsFile.Parse(ParserFuzz.Text(bytes), "bindings.json"); return false; });

    public static FuzzTarget InputScripts(string repo) => new("input scripts", Named("shot.input.json"),
        new[] { File.ReadAllBytes(Path.Combine(repo, "tests/Golf.Tests/Fuzz/shot.input.json")) },
        bytes => !new ScriptedInputBackend().LoadScript(ParserFuzz.Text(bytes), "shot.input.json"));

    /// <summary>A store of every kind of entry, as the game saves it; each run loads a damaged copy from an empty folder.</summary>
    public static FuzzTarget Preferences(string scratch)
    {
        var map = new PrefMap
        {
            ["coins"] = PrefValue.Of(42), ["volume"] = PrefValue.Of(0.75f), ["odd"] = PrefValue.Of(float.NaN),
            ["name"] = PrefValue.Of("Ana \"the\" golfer ✓"), ["Course1_Hole1_best"] = PrefValue.Of(3), ["empty"] = PrefValue.Of(""),
        };
        string dir = Path.Combine(scratch, "prefs");
        return new FuzzTarget("preferences", new Regex(Regex.Escape(FilePrefsBackend.FileName) + "'"), new[] { FilePrefsBackend.Serialize(map) }, bytes =>
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, FilePrefsBackend.FileName), bytes);
            using var store = new FilePrefsBackend(dir);
            store.Load();
            return false;
        });
    }

    private static FuzzTarget FileTarget(string name, string repo, string scratch, string fileName, string[] seeds, Func<string, bool> load)
    {
        string path = Path.Combine(scratch, fileName);
        return new FuzzTarget(name, Named(fileName), seeds.Select(s => File.ReadAllBytes(Path.Combine(repo, s))).ToArray(), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            return load(path);
        });
    }

    // Lines name a file as 'file' (in quotes), which a path merely ending in the name does not fake.
    private static Regex Named(string file) => new("'(.*/)?" + Regex.Escape(file) + "'");
}
