/*
 * Loads saved progress in a headless game, replays the requested holes and prints the resulting
 * records. Arguments are all parsed before the host boots, so a malformed one touches no
 * preferences. The game data, the scene object and PlayerData share state, which is why they are
 * set up in a fixed order before any hole is played.
 */
using System.Globalization;
using Engine;
using Golf;

namespace GolfTools;

/// <summary>
/// Loads the player's progress from a preference folder, optionally records finished holes and saves, then
/// prints the star total and the progress records (checks that progress survives a restart).
/// </summary>
public sealed class ProgressTool : ITool
{
    public string Name => "progress";

    public string Help => "--prefs-dir DIR [--content DIR] [--play COURSE:HOLE:STROKES]... [--time SECONDS]  load, optionally play and save, print the records";

    public int Run(string[] args)
    {
        string? prefs = null, content = null;
        var plays = new List<(int course, int hole, int strokes)>();
        double time = 0;
        for (int i = 0; i < args.Length; i++)
        {
            // Consumes the next argument by advancing i, or gives null at the end, which the
            // number and --play checks reject.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--prefs-dir": prefs = Next(); break;
                case "--content": content = Next(); break;
                case "--time":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out time)) return Fail("--time takes seconds");
                    break;
                case "--play":
                    var p = (Next() ?? "").Split(':');
                    if (p.Length != 3 || !int.TryParse(p[0], out var c) || !int.TryParse(p[1], out var h) || !int.TryParse(p[2], out var s))
                        return Fail("--play takes COURSE:HOLE:STROKES");
                    plays.Add((c, h, s));
                    break;
                default: return Fail($"Unknown argument '{args[i]}'.");
            }
        }
        if (string.IsNullOrEmpty(prefs)) return Fail("--prefs-dir is required");

        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = content, PrefsDir = prefs });
        host.Boot(_ => GolfGame.RegisterContent());
        var data = Resources.Load<GameData>(ContentCheck.GameDataPath);
        if (data == null) return Fail("The game data did not load.");
        var go = new GameObject("GameScene");
        // PlayerData.Load takes no arguments, so the scene and its game data are put in place
        // first.
        go.AddComponent<GameScene>().GameData = data;
        PlayerData.Load();

        foreach (var (c, h, strokes) in plays)
        {
            // Yields null for an index out of range or a course without holes, so the check below
            // covers both.
            var hole = c >= 0 && c < data.Courses.Length && data.Courses[c]?.Holes is { } holes && h >= 0 && h < holes.Length ? holes[h] : null;
            if (hole == null) return Fail($"There is no hole {c}:{h}.");
            // The current hole and its score are set before StartHole and FinishHole, which aren't
            // told the hole or the strokes.
            GameScene.CurrentHole = hole;
            hole.ScoreThisRound = strokes;
            // Zero or less counts as no best yet; otherwise fewer strokes win, so 3 replaces 4 but
            // 5 doesn't.
            if (hole.BestScore <= 0 || strokes < hole.BestScore) hole.BestScore = strokes;
            data.StartHole();
            data.FinishHole();
        }
        data.Stats.TimePlayed += time;
        // Without plays or added time, the run only reads and skips this save.
        if (plays.Count > 0 || time > 0) PlayerData.Save();

        Console.WriteLine("stars:" + data.GetNumStars().ToString(CultureInfo.InvariantCulture));
        // Prints in a fixed order, leaving out records that have no stored key.
        foreach (var key in new[] { "misc" }.Concat(data.Courses.Select((_, i) => PlayerData.CourseKey(i))).Append("stats"))
            if (Prefs.HasKey(key)) Console.WriteLine(key + "=" + Prefs.GetString(key));
        host.Shutdown();
        return 0;
    }

    /// <summary>
    /// Returns 2, unlike HoleSession.Fail, which returns 1.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
