using Engine;
using Engine.Tests;
using Golf;

namespace Golf.Tests;

/// <summary>A headless host with a scene controller holding game data built in code.</summary>
public static class DataFixture
{
    public static string RepoRoot => TestHost.RepoRoot;

    public static string RepoContent => TestHost.RepoContent;

    public static HeadlessHost Boot(string? contentRoot = null, string? prefsDir = null)
    {
        return TestHost.Boot(GolfGame.RegisterContent, contentRoot, prefsDir);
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
