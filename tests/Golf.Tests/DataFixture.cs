using Engine;
using Golf;

namespace Golf.Tests;

/// <summary>A headless host with a scene controller holding game data built in code.</summary>
public static class DataFixture
{
    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return d.FullName;
            throw new InvalidOperationException("Repository root not found.");
        }
    }

    public static string RepoContent => Path.Combine(RepoRoot, "content");

    public static HeadlessHost Boot(string? contentRoot = null, string? prefsDir = null)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = contentRoot ?? RepoContent, PrefsDir = prefsDir });
        host.Boot(_ => GolfGame.RegisterContent());
        return host;
    }

    /// <summary>Boots and installs a scene controller with the given data (seats created).</summary>
    public static GameScene Install(GameData data)
    {
        var go = new GameObject("GameScene");
        var scene = go.AddComponent<GameScene>();
        scene.GameData = data;
        return scene;
    }

    public static HoleData Hole(int par, int best = 0, string? scene = null, bool secret = false, bool exists = true, bool gives = true, bool found = false) =>
        new() { Par = par, BestScore = best, Scene = scene, IsSecret = secret, Exists = exists, GivesStars = gives, SecretFound = found };

    /// <summary>Two courses of three holes with a gap between them in the course list.</summary>
    public static GameData TwoCourses() => new()
    {
        Courses = new CourseData?[]
        {
            new() { Scene = "MapA", Holes = new HoleData?[] { Hole(3, scene: "A1"), Hole(4, scene: "A2"), Hole(5, scene: "A3") } },
            null,
            new() { Scene = "MapC", Holes = new HoleData?[] { Hole(3, scene: "C1"), null, Hole(4, scene: "C3") } },
        },
    };
}
