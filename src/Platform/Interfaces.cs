namespace Engine.Platform;

// The platform services the game calls. Every reply and event arrives on the main thread on a later frame, never
// inside the call. The embedded service (one SQLite file per machine) and the network service implement them alike.

/// <summary>Sign-in, the player list, and the other services of the signed-in player.</summary>
public interface IGameService
{
    string PlayerName { get; }
    string Device { get; }
    bool IsSignedIn { get; }
    ServicePlayer? Player { get; }
    event Action? SignedIn;
    event Action? SignedOut;
    void SignIn(Action<ServiceResult<ServicePlayer>>? done = null);
    void SignOut();
    void ListPlayers(Action<ServiceResult<IReadOnlyList<ServicePlayer>>> done);
    ISavedGames SavedGames { get; }
    ITurnBasedService TurnBased { get; }
    ILeaderboards Leaderboards { get; }
    IAchievements Achievements { get; }
    IAnalyticsSink Analytics { get; }
}

/// <summary>Two versions of one snapshot: the stored one and this device's write that arrived after another device's.</summary>
public sealed record SnapshotConflict(string Id, string Name, Snapshot Snapshot, Snapshot ConflictingSnapshot);

/// <summary>What opening or writing a snapshot gave: the snapshot (none when nothing is stored), or a conflict.</summary>
public sealed record SavedGameResult(Snapshot? Snapshot, SnapshotConflict? Conflict);

public interface ISavedGames
{
    /// <summary>Raised for every conflict an open or a commit meets; settle it with <see cref="Resolve"/>.</summary>
    event Action<SnapshotConflict>? Conflict;
    void Open(string name, Action<ServiceResult<SavedGameResult>> done);
    void Commit(string name, byte[] data, long playedTime, string description, Action<ServiceResult<SavedGameResult>>? done = null);
    /// <summary>Keeps one of the conflict's two snapshots (by reference).</summary>
    void Resolve(SnapshotConflict conflict, Snapshot keep, Action<ServiceResult<Snapshot>>? done = null);
    void Delete(string name, Action<ServiceResult<bool>>? done = null);
}

public sealed record MatchList(IReadOnlyList<TurnBasedMatch> Matches, IReadOnlyList<Invitation> Invitations);

public interface ITurnBasedService
{
    /// <summary>A match of this player changed (its own requests included), seen through the change feed.</summary>
    event Action<TurnBasedMatch>? MatchUpdated;
    /// <summary>Someone invited this player.</summary>
    event Action<Invitation>? InvitationReceived;
    void LoadMatches(Action<ServiceResult<MatchList>> done);
    void LoadMatch(string matchId, Action<ServiceResult<TurnBasedMatch>> done);
    void CreateMatch(MatchRequest request, Action<ServiceResult<TurnBasedMatch>> done);
    void AcceptInvitation(string invitationId, Action<ServiceResult<TurnBasedMatch>>? done = null);
    void DeclineInvitation(string invitationId, Action<ServiceResult<TurnBasedMatch>>? done = null);
    /// <summary>Stores this turn's data and hands the turn to <paramref name="nextParticipant"/> (null: the open automatic seat).</summary>
    void TakeTurn(string matchId, byte[] data, string? nextParticipant, Action<ServiceResult<TurnBasedMatch>>? done = null);
    void FinishMatch(string matchId, byte[] data, IReadOnlyDictionary<string, MatchOutcome> outcomes, Action<ServiceResult<TurnBasedMatch>>? done = null);
    void LeaveMatch(string matchId, Action<ServiceResult<TurnBasedMatch>>? done = null);
    void DismissMatch(string matchId, Action<ServiceResult<bool>>? done = null);
}

public interface ILeaderboards
{
    /// <summary>Asks for the service's leaderboard screen: one board, or all of them (null).</summary>
    event Action<string?>? ShowRequested;
    /// <summary>Submits a value; the board keeps each player's better one. The reply is the player's kept value.</summary>
    void Submit(string board, long value, bool lowerIsBetter = true, Action<ServiceResult<long>>? done = null);
    void LoadTop(string board, int count, Action<ServiceResult<IReadOnlyList<LeaderboardEntry>>> done);
    /// <summary>The ids of every board of the service.</summary>
    void LoadBoards(Action<ServiceResult<IReadOnlyList<string>>> done);
    void Show(string? board = null);
}

public interface IAchievements
{
    event Action? ShowRequested;
    void Increment(string id, double percent, Action<ServiceResult<AchievementState>>? done = null);
    /// <summary>Sets the progress so far (0 to 100): the stored progress becomes the larger of the two.</summary>
    void Report(string id, double percent, Action<ServiceResult<AchievementState>>? done = null);
    void Unlock(string id, Action<ServiceResult<AchievementState>>? done = null);
    void Load(Action<ServiceResult<IReadOnlyList<AchievementState>>> done);
    void Reset(Action<ServiceResult<long>>? done = null);
    /// <summary>The percentage last reported by the service for this achievement in this run (0 when none).</summary>
    double Progress(string id);
    void Show();
}

/// <summary>Design events with an optional value.</summary>
public interface IAnalyticsSink
{
    void DesignEvent(string eventId);
    void DesignEvent(string eventId, float value);
}

/// <summary>The device's store: app and developer pages, and short notices.</summary>
public interface IStorePages
{
    void OpenAppPage(string appId);
    void OpenDeveloperPage(string developer);
    void ShowToast(string text);
}
