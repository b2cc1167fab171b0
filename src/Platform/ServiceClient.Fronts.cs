/*
 * Implements the saved-game, match, leaderboard, achievement and analytics interfaces as thin
 * classes nested in the client. Each request method fills a WireRequest, names an operation and
 * passes Call a function that picks the result out of the reply; Call queues it for the worker and
 * posts the answer back. Events and the achievement cache are touched from posted actions, so they
 * run wherever the client's post callback runs them. The operation names must match the cases in
 * ServiceApi.Dispatch.
 */
namespace Engine.Platform;

public sealed partial class ServiceClient
{
    private sealed class SavedGamesFront(ServiceClient c) : ISavedGames
    {
        /// <summary>
        /// Raised through Call's onOk step, which is posted before the reply, so handlers run
        /// before the request's own done callback.
        /// </summary>
        public event Action<SnapshotConflict>? Conflict;

        public void Open(string name, Action<ServiceResult<SavedGameResult>> done) =>
            c.Call("snapshot.open", new WireRequest { Name = name }, Map, done, RaiseConflict);

        /// <summary>
        /// The request is serialized later, on the worker, so keep the data array unchanged until
        /// the reply arrives.
        /// </summary>
        public void Commit(string name, byte[] data, long playedTime, string description, Action<ServiceResult<SavedGameResult>>? done = null) =>
            c.Call("snapshot.commit", new WireRequest { Name = name, Data = data, PlayedTime = playedTime, Description = description }, Map, done, RaiseConflict);

        public void Resolve(SnapshotConflict conflict, Snapshot keep, Action<ServiceResult<Snapshot>>? done = null)
        {
            // Compares references because the choice is which of the two objects to keep; an equal
            // copy is refused. The exception reaches the caller at once, before anything is
            // queued.
            if (!ReferenceEquals(keep, conflict.Snapshot) && !ReferenceEquals(keep, conflict.ConflictingSnapshot))
                throw new ArgumentException("Keep one of the conflict's own two snapshots.", nameof(keep));
            // KeepMine is true for ConflictingSnapshot, this device's own write, and false for the
            // stored Snapshot.
            c.Call("snapshot.resolve", new WireRequest { Name = conflict.Name, ConflictId = conflict.Id, KeepMine = ReferenceEquals(keep, conflict.ConflictingSnapshot) },
                r => r.Snapshot!, done);
        }

        public void Delete(string name, Action<ServiceResult<bool>>? done = null) =>
            c.Call("snapshot.delete", new WireRequest { Name = name }, r => r.Value != 0, done);

        /// <summary>
        /// A conflict needs the id and both snapshots; if one is missing, the result carries only
        /// the snapshot, which is itself null when nothing is stored.
        /// </summary>
        private static SavedGameResult Map(WireReply r) => new(r.Snapshot,
            r.ConflictId != null && r.Snapshot != null && r.Conflicting != null ? new SnapshotConflict(r.ConflictId, r.Snapshot.Name, r.Snapshot, r.Conflicting) : null);

        /// <summary>
        /// A conflict still counts as a successful call, so it is looked for in the result and not
        /// in the error.
        /// </summary>
        private void RaiseConflict(SavedGameResult r) { if (r.Conflict != null) Conflict?.Invoke(r.Conflict); }
    }

    /// <summary>
    /// Match requests plus the two feed events. The events aren't raised by the requests here:
    /// PollFeed raises them, so a player's own change shows up both as a reply and, later, as
    /// MatchUpdated.
    /// </summary>
    private sealed class TurnBasedFront(ServiceClient c) : ITurnBasedService
    {
        public event Action<TurnBasedMatch>? MatchUpdated;
        public event Action<Invitation>? InvitationReceived;
        /// <summary>
        /// An event can be invoked only inside its declaring class, so PollFeed goes through this
        /// method and the next.
        /// </summary>
        internal void RaiseUpdated(TurnBasedMatch m) => MatchUpdated?.Invoke(m);
        internal void RaiseInvited(Invitation i) => InvitationReceived?.Invoke(i);

        /// <summary>
        /// A list missing from the reply becomes an empty one, so callers can enumerate both
        /// without a null check.
        /// </summary>
        public void LoadMatches(Action<ServiceResult<MatchList>> done) => c.Call("match.list", new WireRequest(),
            r => new MatchList(r.Matches ?? Array.Empty<TurnBasedMatch>(), r.Invitations ?? Array.Empty<Invitation>()), done);

        public void LoadMatch(string matchId, Action<ServiceResult<TurnBasedMatch>> done) => Match("match.get", new WireRequest { MatchId = matchId }, done);

        public void CreateMatch(MatchRequest request, Action<ServiceResult<TurnBasedMatch>> done) =>
            Match("match.create", new WireRequest { Opponents = request.Opponents.ToArray(), Automatch = request.Automatch }, done);

        /// <summary>
        /// An invitation's id is its match's id, so it is sent as MatchId.
        /// </summary>
        public void AcceptInvitation(string invitationId, Action<ServiceResult<TurnBasedMatch>>? done = null) =>
            Match("match.accept", new WireRequest { MatchId = invitationId }, done);

        public void DeclineInvitation(string invitationId, Action<ServiceResult<TurnBasedMatch>>? done = null) =>
            Match("match.decline", new WireRequest { MatchId = invitationId }, done);

        public void TakeTurn(string matchId, byte[] data, string? nextParticipant, Action<ServiceResult<TurnBasedMatch>>? done = null) =>
            Match("match.turn", new WireRequest { MatchId = matchId, Data = data, Next = nextParticipant }, done);

        /// <summary>
        /// The outcomes are copied during the call, so the caller may change its dictionary while
        /// the request waits in the queue.
        /// </summary>
        public void FinishMatch(string matchId, byte[] data, IReadOnlyDictionary<string, MatchOutcome> outcomes, Action<ServiceResult<TurnBasedMatch>>? done = null) =>
            Match("match.finish", new WireRequest { MatchId = matchId, Data = data, Outcomes = new Dictionary<string, MatchOutcome>(outcomes) }, done);

        public void LeaveMatch(string matchId, Action<ServiceResult<TurnBasedMatch>>? done = null) =>
            Match("match.leave", new WireRequest { MatchId = matchId }, done);

        public void DismissMatch(string matchId, Action<ServiceResult<bool>>? done = null) =>
            c.Call("match.dismiss", new WireRequest { MatchId = matchId }, r => r.Value != 0, done);

        /// <summary>
        /// Shared by the operations that answer with one match; DismissMatch and LoadMatches call
        /// the client directly because their results have another shape.
        /// </summary>
        private void Match(string op, WireRequest q, Action<ServiceResult<TurnBasedMatch>>? done) => c.Call(op, q, r => r.Match!, done);
    }

    private sealed class LeaderboardsFront(ServiceClient c) : ILeaderboards
    {
        public event Action<string?>? ShowRequested;

        /// <summary>
        /// The reply's Value is the score the board kept, which may differ from the one submitted:
        /// with lowerIsBetter, sending 50 when 42 is stored should answer 42.
        /// </summary>
        public void Submit(string board, long value, bool lowerIsBetter = true, Action<ServiceResult<long>>? done = null) =>
            c.Call("score.submit", new WireRequest { Board = board, Value = value, LowerIsBetter = lowerIsBetter }, r => r.Value, done);

        public void LoadTop(string board, int count, Action<ServiceResult<IReadOnlyList<LeaderboardEntry>>> done) =>
            c.Call("score.top", new WireRequest { Board = board, Count = count }, r => (IReadOnlyList<LeaderboardEntry>)(r.Entries ?? Array.Empty<LeaderboardEntry>()), done);

        public void LoadBoards(Action<ServiceResult<IReadOnlyList<string>>> done) =>
            c.Call("score.boards", new WireRequest(), r => (IReadOnlyList<string>)(r.Boards ?? Array.Empty<string>()), done);

        /// <summary>
        /// Sends no request, so it also works while signed out; it only posts the event that asks
        /// for the screen to be shown.
        /// </summary>
        public void Show(string? board = null) => c.PostEvent(() => ShowRequested?.Invoke(board));
    }

    private sealed class AchievementsFront(ServiceClient c) : IAchievements
    {
        /// <summary>
        /// Last known percentage by achievement id. It is written only in posted actions after a
        /// successful reply, so reading it on the thread that runs those actions needs no lock.
        /// </summary>
        private readonly Dictionary<string, double> _progress = new();
        public event Action? ShowRequested;

        /// <summary>
        /// Remember is posted ahead of done, so inside done Progress(id) already gives the new
        /// percentage. Report and Unlock work the same way.
        /// </summary>
        public void Increment(string id, double percent, Action<ServiceResult<AchievementState>>? done = null) =>
            c.Call("achievement.increment", new WireRequest { Id = id, Percent = percent }, r => r.Achievement!, done, Remember);

        public void Report(string id, double percent, Action<ServiceResult<AchievementState>>? done = null) =>
            c.Call("achievement.report", new WireRequest { Id = id, Percent = percent }, r => r.Achievement!, done, Remember);

        public void Unlock(string id, Action<ServiceResult<AchievementState>>? done = null) =>
            c.Call("achievement.unlock", new WireRequest { Id = id }, r => r.Achievement!, done, Remember);

        /// <summary>
        /// Overwrites the entries of the listed achievements; ids missing from the list keep what
        /// was remembered before.
        /// </summary>
        public void Load(Action<ServiceResult<IReadOnlyList<AchievementState>>> done) =>
            c.Call("achievement.list", new WireRequest(), r => (IReadOnlyList<AchievementState>)(r.Achievements ?? Array.Empty<AchievementState>()), done,
                list => { foreach (var a in list) Remember(a); });

        /// <summary>
        /// The cache is cleared only when the service confirms the reset; after a failure the old
        /// percentages stay.
        /// </summary>
        public void Reset(Action<ServiceResult<long>>? done = null) =>
            c.Call("achievement.reset", new WireRequest(), r => r.Value, done, _ => _progress.Clear());

        /// <summary>
        /// Answers from the cache without a request, so 0 can mean either no progress or nothing
        /// heard yet.
        /// </summary>
        public double Progress(string id) => _progress.TryGetValue(id, out var p) ? p : 0;

        public void Show() => c.PostEvent(() => ShowRequested?.Invoke());

        private void Remember(AchievementState a) => _progress[a.Id] = a.Percent;
    }

    /// <summary>
    /// Sends events without waiting for an outcome: with no done callback a failure, such as not
    /// being signed in, is dropped unreported. The int result is only there to satisfy Call's type
    /// parameter.
    /// </summary>
    private sealed class AnalyticsFront(ServiceClient c) : IAnalyticsSink
    {
        public void DesignEvent(string eventId) => c.Call<int>("event.record", new WireRequest { Name = eventId }, _ => 0, null);
        public void DesignEvent(string eventId, float value) => c.Call<int>("event.record", new WireRequest { Name = eventId, EventValue = value }, _ => 0, null);
    }

    /// <summary>Records a store action with the service (kind: app_page, developer_page or toast).</summary>
    internal void RecordStoreAction(string kind, string target) =>
        Call<int>("store.record", new WireRequest { Kind = kind, Target = target }, _ => 0, null);
}
