using System.Globalization;
using System.Text;
using Engine;

namespace Golf;

/// <summary>
/// Turns the progress held in the course and hole records and the statistics into the texts stored under
/// "misc", "course_&lt;i&gt;" and "stats", and back. Holds no progress of its own. Course records are keyed by
/// position, so courses and holes may only ever be appended.
/// </summary>
public class PlayerData
{
    /// <summary>Declared for the save layout; the progress itself lives in the course and hole records.</summary>
    public class CourseSaveData
    {
        public List<HoleSaveData> Holes = new();
        public int BestScore;
        public int BestTime;
    }

    public class HoleSaveData
    {
        public int BestScore;
        public bool SecretFound;
    }

    public List<CourseSaveData> Courses = new();

    private static readonly string[] StatLabels =
    {
        "water", "sand", "rough", "oob", "base", "shots", "power", "perfect", "putts", "holes",
        "holetries", "score", "champtry", "champpar", "timedtry", "timedwin", "timeplayed",
    };

    private static GameData? Data => GameScene.Instance.Alive() ? GameScene.Instance!.GameData : null;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string CourseKey(int index) => "course_" + Num(index);

    public static string BuildMisc(GameData data) => "vers:" + data.BuildNumber + ";stars:" + Num(data.GetNumStars());

    public static string BuildCourse(CourseData course)
    {
        var sb = new StringBuilder();
        sb.Append("score:").Append(Num(course.BestScore)).Append(";time:").Append(Num(course.BestTime)).Append(";holes:");
        var holes = course.Holes ?? Array.Empty<HoleData?>();
        bool first = true;
        foreach (var h in holes)
        {
            // A missing hole entry has no progress to write; later entries keep their positions by writing zeros.
            if (!first) sb.Append('|');
            first = false;
            sb.Append(Num(h?.BestScore ?? 0)).Append(',').Append(h != null && h.SecretFound ? '1' : '0');
        }
        return sb.ToString();
    }

    public static string BuildStats(GameData.StatsData s)
    {
        int played = s.TimePlayed >= int.MaxValue ? int.MaxValue : s.TimePlayed <= 0 ? 0 : (int)Math.Floor(s.TimePlayed);
        int[] values =
        {
            s.NumInWater, s.NumInSand, s.NumInRough, s.NumOOB, s.NumBase, s.NumShots, s.NumPowerShots,
            s.NumPerfectShots, s.NumPutts, s.HolesWon, s.HoleAttempts, s.TotalScoreDiff, s.NumChampAttempts,
            s.NumChampPars, s.NumTimedAttempts, s.NumTimedWins, played,
        };
        var sb = new StringBuilder();
        for (int i = 0; i < StatLabels.Length; i++) sb.Append(StatLabels[i]).Append(':').Append(Num(values[i])).Append(';');
        return sb.ToString();
    }

    /// <summary>Writes every record to the store and stages it for the cloud, then asks for a cloud commit.</summary>
    public static void Save()
    {
        var data = Data;
        if (data == null) { Log.Error("Progress not saved: there is no game data."); return; }
        var misc = BuildMisc(data);
        Prefs.SetString("misc", misc);
        CloudSave.SubmitGameDataToCloud("misc", misc);
        var courses = data.Courses ?? Array.Empty<CourseData?>();
        for (int i = 0; i < courses.Length; i++)
        {
            if (courses[i] == null) continue;
            var text = BuildCourse(courses[i]!);
            Prefs.SetString(CourseKey(i), text);
            CloudSave.SubmitGameDataToCloud(CourseKey(i), text);
        }
        var stats = BuildStats(data.Stats);
        Prefs.SetString("stats", stats);
        CloudSave.SubmitGameDataToCloud("stats", stats);
        CloudSave.GPCommit();
    }

    /// <summary>Reads the stored progress at start-up; a damaged record never stops it.</summary>
    public static void Load()
    {
        var data = Data;
        if (data != null)
        {
            var courses = data.Courses ?? Array.Empty<CourseData?>();
            for (int i = 0; i < courses.Length; i++)
            {
                if (courses[i] == null || !Prefs.HasKey(CourseKey(i))) continue;
                ParseCourse(courses[i], Prefs.GetString(CourseKey(i)));
            }
            if (Prefs.HasKey("stats")) ParseStats(Prefs.GetString("stats"));
        }
        else Log.Error("Progress not loaded: there is no game data.");
        QualitySettingData.QualitySetting = GameData.QualityType;
        CloudSave.Login();
    }

    /// <summary>
    /// Applies a course record. Parts without a value, hole entries without a ',' and numbers that do not read
    /// leave the values they would have set as they were.
    /// </summary>
    public static void ParseCourse(CourseData? course, string? text)
    {
        if (course == null || string.IsNullOrEmpty(text)) return;
        var holes = course.Holes ?? Array.Empty<HoleData?>();
        foreach (var part in text.Split(';'))
        {
            var pieces = part.Split(':');
            if (pieces.Length < 2) continue;
            switch (pieces[0])
            {
                case "score":
                    if (TryInt(pieces[1], out var score)) course.BestScore = score;
                    else LogBad("course " + course.Name, "score", pieces[1]);
                    break;
                case "time":
                    if (TryInt(pieces[1], out var time)) course.BestTime = time;
                    else LogBad("course " + course.Name, "time", pieces[1]);
                    break;
                case "holes":
                    if (pieces[1].Length == 0) break;
                    var entries = pieces[1].Split('|');
                    for (int j = 0; j < entries.Length && j < holes.Length; j++)
                    {
                        var hole = holes[j];
                        if (hole == null) continue;
                        var fields = entries[j].Split(',');
                        if (fields.Length < 2) { LogBad("course " + course.Name, "holes", entries[j]); continue; }
                        if (TryInt(fields[0], out var best)) hole.BestScore = best;
                        else { LogBad("course " + course.Name, "holes", entries[j]); continue; }
                        hole.SecretFound = fields[1] == "1";
                    }
                    break;
            }
        }
    }

    /// <summary>Applies a statistics record to the game's statistics; unknown labels and bad numbers are skipped.</summary>
    public static void ParseStats(string? text)
    {
        var data = Data;
        if (data == null || string.IsNullOrEmpty(text)) return;
        var s = data.Stats;
        foreach (var part in text.Split(';'))
        {
            var pieces = part.Split(':');
            if (pieces.Length < 2) continue;
            int index = Array.IndexOf(StatLabels, pieces[0]);
            if (index < 0) continue;
            if (!TryInt(pieces[1], out var v)) { LogBad("stats", pieces[0], pieces[1]); continue; }
            switch (index)
            {
                case 0: s.NumInWater = v; break;
                case 1: s.NumInSand = v; break;
                case 2: s.NumInRough = v; break;
                case 3: s.NumOOB = v; break;
                case 4: s.NumBase = v; break;
                case 5: s.NumShots = v; break;
                case 6: s.NumPowerShots = v; break;
                case 7: s.NumPerfectShots = v; break;
                case 8: s.NumPutts = v; break;
                case 9: s.HolesWon = v; break;
                case 10: s.HoleAttempts = v; break;
                case 11: s.TotalScoreDiff = v; break;
                case 12: s.NumChampAttempts = v; break;
                case 13: s.NumChampPars = v; break;
                case 14: s.NumTimedAttempts = v; break;
                case 15: s.NumTimedWins = v; break;
                case 16: s.TimePlayed = v; break;
            }
        }
    }

    /// <summary>Deletes every preference key: settings, flags, progress and hunts alike.</summary>
    public static void EraseData()
    {
        Prefs.DeleteAll();
        Log.Info("Erased all game data.");
    }

    private static bool TryInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    private static void LogBad(string record, string field, string value) =>
        Log.Warn($"Stored progress record '{record}': field '{field}' has the unreadable value '{value}'; the earlier value is kept.");
}
