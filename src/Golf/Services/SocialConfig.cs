using Engine;

namespace Golf;

/// <summary>
/// The game-service record: signs the player in (remembering whether they want to be), announces every change of
/// the connection, posts course scores and times to the courses' leaderboards, opens the service's screens and
/// carries the game's achievements. The service calls are static: there is one connection for the whole run.
/// </summary>
[ContentRecord]
public class SocialConfig
{
    public delegate void ConnectionStatusDelegate();

    /// <summary>Preference key of the sign-in wish: 1 signs in at start-up (also when absent), 0 after a sign-out.</summary>
    public const string KEY_PREF_CONNECTION = "connectionPref";

    public Achievement?[] Achievements = Array.Empty<Achievement?>();

    /// <summary>Raised after every sign-in and sign-out.</summary>
    public static event ConnectionStatusDelegate OnConnectionStatusEvent = () => { };

    private static SocialConfig? _config;

    /// <summary>The record the scene controller started the connection with (none before).</summary>
    public static SocialConfig? Current => _config;

    private static Engine.Platform.IGameService Service => PlatformServices.Service;

    /// <summary>Starts the connection at start-up: handlers once, the cloud save's login on every change, then an automatic sign-in.</summary>
    public static void Init(SocialConfig? config)
    {
        _config = config;
        // Removed first, so a second start-up in the same run (a new boot) never doubles a handler.
        Service.SignedIn -= OnSignedIn;
        Service.SignedIn += OnSignedIn;
        Service.SignedOut -= OnSignedOut;
        Service.SignedOut += OnSignedOut;
        OnConnectionStatusEvent -= CloudSave.Login;
        OnConnectionStatusEvent += CloudSave.Login;
        Connect(true);
    }

    /// <summary>Asks the service to sign in; an automatic attempt only while the player has not signed out.</summary>
    public static void Connect(bool automatic)
    {
        if (automatic && Prefs.GetInt(KEY_PREF_CONNECTION, 1) != 1) return;
        // A refused sign-in otherwise left no trace: the button seemed to do nothing.
        Service.SignIn(r => { if (!r.Success) Log.Warn($"Sign-in to the game service failed: {r}"); });
    }

    public static void Disconnect() => Service.SignOut();

    public static bool IsConnected() => Service.IsSignedIn;

    /// <summary>A championship or timed round's total strokes, to the course's score leaderboard.</summary>
    public static void ReportScore(CourseData? course, int score)
    {
        if (course == null || string.IsNullOrEmpty(course.ScoresLeaderboardID) || !IsConnected()) return;
        Service.Leaderboards.Submit(course.ScoresLeaderboardID!, score, lowerIsBetter: true);
    }

    /// <summary>A timed round's time in whole seconds, to the course's time leaderboard in milliseconds.</summary>
    public static void ReportTime(CourseData? course, int seconds)
    {
        if (course == null || string.IsNullOrEmpty(course.TimesLeaderboardID) || !IsConnected()) return;
        Service.Leaderboards.Submit(course.TimesLeaderboardID!, seconds * 1000L, lowerIsBetter: true);
    }

    public static void ShowLeaderboards()
    {
        if (IsConnected()) Service.Leaderboards.Show();
    }

    public static void ShowAchievements()
    {
        if (IsConnected()) Service.Achievements.Show();
    }

    /// <summary>One leaderboard's screen; the service itself answers a signed-out player. A course without a board opens none.</summary>
    public static void ShowLeaderboardByName(string? id)
    {
        if (!string.IsNullOrEmpty(id)) Service.Leaderboards.Show(id);
    }

    public static void ResetAchievements()
    {
        Log.Info("Attempt to reset Achievements");
        Service.Achievements.Reset();
    }

    private static void OnSignedIn()
    {
        Log.Info("player is now connected");
        Log.Info("authenticated = " + (Service.IsSignedIn ? "True" : "False"));
        foreach (var a in _config?.Achievements ?? Array.Empty<Achievement?>())
        {
            if (a == null) continue;
            try { a.Register(); }
            catch (Exception e) { Log.Exception(e, "Achievement " + a.UniqueID + " register"); }
        }
        Prefs.SetInt(KEY_PREF_CONNECTION, 1);
        RaiseConnectionStatus();
    }

    private static void OnSignedOut()
    {
        Prefs.SetInt(KEY_PREF_CONNECTION, 0);
        RaiseConnectionStatus();
    }

    private static void RaiseConnectionStatus()
    {
        try { OnConnectionStatusEvent(); }
        catch (Exception e) { Log.Exception(e, "OnConnectionStatusEvent handler"); }
    }

    internal static void ResetStatics()
    {
        _config = null;
        OnConnectionStatusEvent = () => { };
    }
}
