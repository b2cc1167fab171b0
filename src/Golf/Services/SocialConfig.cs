namespace Golf;

/// <summary>The game-service configuration record. Holds nothing yet: the game-service layer fills it in.</summary>
public class SocialConfig
{
    /// <summary>Connects to the game service; there is none yet, so this does nothing.</summary>
    public static void Init(SocialConfig? config) { }

    // Leaderboards come with the game-service layer; until then a result submits nothing and no board opens.
    public static void ReportScore(CourseData? course, int score) { }

    public static void ReportTime(CourseData? course, int seconds) { }

    public static void ShowLeaderboardByName(string? id) { }
}
