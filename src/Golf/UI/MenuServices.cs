namespace Golf;

/// <summary>
/// What the options pages and the match lobby ask of the game service, the match service and the secret hunts.
/// Each member starts as a quiet stand-in (signed out, no matches, no hunts) and is replaced by the real service
/// when it is wired in, so the screens work and can be tested before those services exist.
/// </summary>
public static class MenuServices
{
    /// <summary>One secret hunt as the options page shows it.</summary>
    public sealed record HuntInfo(string Kind, bool IsActive, int Found, int Needed);

    // Game service: sign-in, leaderboards, achievements.
    public static Func<bool> IsConnected = () => false;
    public static Action<bool> Connect = automatic => Engine.Log.Info("The game service is not available; not signed in.");
    public static Action Disconnect = () => { };
    public static Action ShowLeaderboards = () => Engine.Log.Info("The game service is not available; no leaderboards.");
    public static Action ShowAchievements = () => Engine.Log.Info("The game service is not available; no achievements.");
    public static Action ResetAchievements = () => { };

    /// <summary>Raised after every sign-in and sign-out.</summary>
    public static event Action? ConnectionStatusChanged;
    public static void RaiseConnectionStatus() => ConnectionStatusChanged?.Invoke();

    // Match service.
    public static Func<IReadOnlyList<MatchData>> Matches = () => Array.Empty<MatchData>();
    public static Action LoadMatches = () => RaiseMatchesLoaded();
    public static Action StartMatch = () => Engine.Log.Info("The match service is not available; no match is started.");
    public static Action<MatchData, bool> PlayMatch = (m, load) => m.PlayMatch(load);
    public static Action<MatchData> AcceptInvite = _ => { };
    public static Action<MatchData> CancelInvite = _ => { };
    /// <summary>Quits the match (in turn naming the competitor next, else out of turn) and drops it from the list.</summary>
    public static Action<MatchData> QuitMatch = _ => { };
    public static Func<string?> MatchIdToAutoPlay = () => null;
    /// <summary>Whether the match's service status is still active.</summary>
    public static Func<MatchData, bool> IsEnded = _ => false;
    public static Func<MatchData, bool> IsActive = m => !IsEnded(m);
    /// <summary>The competitor left the match.</summary>
    public static Func<MatchData, bool> CompetitorQuit = _ => false;
    public static Func<MatchData, string?> CompetitorName = m => m.Match?.Participants.FirstOrDefault(p => !ReferenceEquals(p, m.Match!.Local))?.DisplayName;
    public static Func<MatchData, string?> InviterName = _ => null;

    public static event Action? MatchesBeginUpdating;
    public static event Action? MatchesLoaded;
    public static event Action<MatchData>? MatchFound;
    public static void RaiseMatchesBeginUpdating() => MatchesBeginUpdating?.Invoke();
    public static void RaiseMatchesLoaded() => MatchesLoaded?.Invoke();
    public static bool HasMatchFoundListeners => MatchFound != null;
    public static void RaiseMatchFound(MatchData match) => MatchFound?.Invoke(match);

    // Secret hunts and the active one.
    public static Func<IReadOnlyList<HuntInfo>> Hunts = () => Array.Empty<HuntInfo>();
    public static Action<string> ActivateHunt = kind => Engine.Log.Info($"Secret hunt '{kind}' chosen.");

    /// <summary>Asks the system to open a web page, as the store pages are; an empty address does nothing.</summary>
    public static Action<string> OpenUrl = url => Engine.Application.OpenUrl(url);

    internal static void ResetStatics()
    {
        IsConnected = () => false;
        Connect = automatic => Engine.Log.Info("The game service is not available; not signed in.");
        Disconnect = () => { };
        ShowLeaderboards = () => { };
        ShowAchievements = () => { };
        ResetAchievements = () => { };
        ConnectionStatusChanged = null;
        Matches = () => Array.Empty<MatchData>();
        LoadMatches = () => RaiseMatchesLoaded();
        StartMatch = () => { };
        PlayMatch = (m, load) => m.PlayMatch(load);
        AcceptInvite = _ => { };
        CancelInvite = _ => { };
        QuitMatch = _ => { };
        MatchIdToAutoPlay = () => null;
        IsEnded = _ => false;
        IsActive = m => !IsEnded(m);
        CompetitorQuit = _ => false;
        CompetitorName = m => m.Match?.Participants.FirstOrDefault(p => !ReferenceEquals(p, m.Match!.Local))?.DisplayName;
        InviterName = _ => null;
        MatchesBeginUpdating = null;
        MatchesLoaded = null;
        MatchFound = null;
        Hunts = () => Array.Empty<HuntInfo>();
        ActivateHunt = kind => Engine.Log.Info($"Secret hunt '{kind}' chosen.");
        OpenUrl = url => Engine.Application.OpenUrl(url);
    }
}
