namespace Golf;

/// <summary>
/// What the options pages and the match lobby ask of the game service, the match service and the secret hunts.
/// Each member calls the real service (the game service, the match service); tests replace them with their own.
/// </summary>
public static class MenuServices
{
    /// <summary>One secret hunt as the options page shows it.</summary>
    public sealed record HuntInfo(string Kind, bool IsActive, int Found, int Needed);

    // Game service: sign-in, leaderboards, achievements.
    public static Func<bool> IsConnected = null!;
    public static Action<bool> Connect = null!;
    public static Action Disconnect = null!;
    public static Action ShowLeaderboards = null!;
    public static Action ShowAchievements = null!;
    public static Action ResetAchievements = null!;

    /// <summary>Raised after every sign-in and sign-out (the game service's own event is passed on).</summary>
    public static event Action? ConnectionStatusChanged;
    public static void RaiseConnectionStatus() => ConnectionStatusChanged?.Invoke();

    // Match service.
    public static Func<IReadOnlyList<MatchData>> Matches = null!;
    public static Action LoadMatches = null!;
    public static Action StartMatch = null!;
    public static Action<MatchData, bool> PlayMatch = null!;
    public static Action<MatchData> AcceptInvite = null!;
    public static Action<MatchData> CancelInvite = null!;
    /// <summary>Quits the match (it is cancelled for the opponent) and drops it from the player's list.</summary>
    public static Action<MatchData> QuitMatch = null!;
    public static Func<string?> MatchIdToAutoPlay = null!;
    public static Func<MatchData, bool> IsEnded = null!;
    /// <summary>Whether the match's service status is still active.</summary>
    public static Func<MatchData, bool> IsActive = null!;
    /// <summary>The competitor left the match.</summary>
    public static Func<MatchData, bool> CompetitorQuit = null!;
    public static Func<MatchData, string?> CompetitorName = null!;
    public static Func<MatchData, string?> InviterName = null!;

    public static event Action? MatchesBeginUpdating;
    public static event Action? MatchesLoaded;
    public static event Action<MatchData>? MatchFound;
    public static void RaiseMatchesBeginUpdating() => MatchesBeginUpdating?.Invoke();
    public static void RaiseMatchesLoaded() => MatchesLoaded?.Invoke();
    public static bool HasMatchFoundListeners => MatchFound != null;
    public static void RaiseMatchFound(MatchData match) => MatchFound?.Invoke(match);

    // Secret hunts of the current scene and the active one.
    public static Func<IReadOnlyList<HuntInfo>> Hunts = null!;
    public static Action<string> ActivateHunt = null!;

    /// <summary>Asks the system to open a web page, as the store pages are; an empty address does nothing.</summary>
    public static Action<string> OpenUrl = null!;

    static MenuServices() => ResetStatics();

    private static IServiceParticipant? Competitor(MatchData m) =>
        m.Match?.Participants.FirstOrDefault(p => !ReferenceEquals(p, m.Match!.Local) && p.PlayerId != m.Match!.Local?.PlayerId);

    /// <summary>Back to the real services (tests put their own in).</summary>
    internal static void ResetStatics()
    {
        IsConnected = SocialConfig.IsConnected;
        Connect = SocialConfig.Connect;
        Disconnect = SocialConfig.Disconnect;
        ShowLeaderboards = SocialConfig.ShowLeaderboards;
        ShowAchievements = SocialConfig.ShowAchievements;
        ResetAchievements = SocialConfig.ResetAchievements;
        ConnectionStatusChanged = null;
        Matches = () => Multiplayer.Matches;
        LoadMatches = Multiplayer.LoadMatches;
        StartMatch = Multiplayer.StartMatch;
        PlayMatch = Multiplayer.PlayMatch;
        AcceptInvite = Multiplayer.AcceptInvite;
        CancelInvite = Multiplayer.CancelInvite;
        QuitMatch = Multiplayer.QuitMatch;
        MatchIdToAutoPlay = () => Multiplayer.MatchIdToAutoPlay;
        IsEnded = m => m.Match?.Status == Engine.Platform.MatchStatus.Complete;
        IsActive = m => m.Match == null || m.Match.Status == Engine.Platform.MatchStatus.Active;
        CompetitorQuit = m => m.Match?.Status == Engine.Platform.MatchStatus.Cancelled || (Competitor(m)?.HasLeft ?? false);
        CompetitorName = m => Competitor(m)?.DisplayName;
        InviterName = m => m.Invitation is { } i && !string.IsNullOrEmpty(i.InviterName) ? i.InviterName : null;
        MatchesBeginUpdating = null;
        MatchesLoaded = null;
        MatchFound = null;
        Hunts = () => Engine.World.FindObjectsOfType<SecretObjectController>()
            .Select(c => new HuntInfo(c.SecretType.ToString(), c.IsActive, c.GetNumFound(), c.NumNeededToFind)).ToList();
        ActivateHunt = kind =>
        {
            if (Enum.TryParse<SecretObject.EType>(kind, out var hunt)) SecretObjectController.ActiveSecretHunt = hunt;
        };
        OpenUrl = url => Engine.Application.OpenUrl(url);
    }
}
