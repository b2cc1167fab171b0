/*
 * Answers service requests: Handle checks the size, parses the JSON body, lets Dispatch call the
 * matching store method and serializes the reply. Rule violations travel as ServiceException from
 * the store or Dispatch up to Handle, which turns them into an error reply, and StatusOf picks the
 * status code. The class keeps no state between requests beyond the store and the log callback.
 */
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// Turns one request (operation name, caller, JSON body) into the store's rules and one reply (status code, JSON body).
/// The embedded service and the server both go through it, so both answer alike. Failures become a plain error status
/// and message; no exception text or stack trace ever leaves it.
/// </summary>
public sealed class ServiceApi(ServiceStore store, Action<string>? log = null)
{
    /// <summary>
    /// The limit is inclusive: a body of exactly 1,048,576 bytes passes, one byte more is answered
    /// with TooLarge (413).
    /// </summary>
    public const int MaxRequestBytes = 1024 * 1024;

    public ServiceStore Store { get; } = store;

    /// <summary>
    /// Dispatch doesn't read this list, so a new operation needs both an entry here and a case
    /// there. A name with no case is answered with NotFound.
    /// </summary>
    public static readonly string[] Operations =
    {
        "register", "signin", "players",
        "snapshot.open", "snapshot.commit", "snapshot.resolve", "snapshot.delete",
        "match.create", "match.list", "match.get", "match.accept", "match.decline", "match.turn", "match.finish",
        "match.leave", "match.dismiss", "match.changes",
        "score.submit", "score.top", "score.boards",
        "achievement.increment", "achievement.report", "achievement.unlock", "achievement.list", "achievement.reset",
        "event.record", "store.record",
    };

    /// <summary>
    /// Returns a status and a body for bad input and store failures too, so a caller needs no error
    /// handling of its own for them. The order of the catch clauses matters: the two expected kinds
    /// come before the general one.
    /// </summary>
    public (int status, byte[] body) Handle(string op, Caller caller, ReadOnlySpan<byte> body)
    {
        WireReply reply;
        try
        {
            // Checked before parsing, so an oversized body costs no deserialization; thrown inside
            // the try so that it becomes a normal error reply.
            if (body.Length > MaxRequestBytes) throw new ServiceException(ServiceError.TooLarge, $"Requests are limited to {MaxRequestBytes} bytes.");
            // An empty body and the JSON literal null both become a default request, which lets
            // operations without arguments be called with no body.
            var request = body.Length == 0 ? new WireRequest() : JsonSerializer.Deserialize(body, WireJson.Default.WireRequest) ?? new WireRequest();
            reply = Dispatch(op, caller, request);
        }
        catch (ServiceException e) { reply = new WireReply { Error = e.Error, Message = e.Message }; }
        catch (JsonException) { reply = new WireReply { Error = ServiceError.BadRequest, Message = "The request is not valid JSON of the expected shape." }; }
        catch (Exception e)
        {
            // Only the operation and the exception's type name are logged. Status 500 is used here
            // alone, since StatusOf maps Unavailable to 503; the error in the body is Unavailable
            // either way.
            log?.Invoke($"Service request '{op}' failed: {e.GetType().Name}");
            return (500, JsonSerializer.SerializeToUtf8Bytes(new WireReply { Error = ServiceError.Unavailable, Message = "The service failed." }, WireJson.Default.WireReply));
        }
        return (StatusOf(reply.Error), JsonSerializer.SerializeToUtf8Bytes(reply, WireJson.Default.WireReply));
    }

    /// <summary>
    /// NotYourTurn and Conflict share 409, so the status alone can't tell them apart; a client has
    /// to read the error in the body. Unavailable, and any value without an arm of its own, gives
    /// 503.
    /// </summary>
    public static int StatusOf(ServiceError e) => e switch
    {
        ServiceError.None => 200,
        ServiceError.BadRequest => 400,
        ServiceError.Unauthorized => 401,
        ServiceError.Forbidden => 403,
        ServiceError.NotFound => 404,
        ServiceError.NotYourTurn or ServiceError.Conflict => 409,
        ServiceError.TooLarge => 413,
        _ => 503,
    };

    /// <summary>
    /// Runs one operation and wraps its result in the reply field that the client's map function
    /// for that operation reads. Text fields missing from the request mostly become empty strings,
    /// leaving it to the store to judge them.
    /// </summary>
    private WireReply Dispatch(string op, Caller c, WireRequest q)
    {
        var s = Store;
        switch (op)
        {
            // Only the name and device are passed on: the caller has no token yet, and this reply
            // is what issues one.
            case "register": return new WireReply { Token = s.Register(c.Player, q.DisplayName ?? "", c.Device) };
            case "signin": return new WireReply { Player = s.SignIn(c) };
            case "players": return new WireReply { Players = s.Players(c).ToArray() };
            case "snapshot.open": return Snap(s.OpenSnapshot(c, q.Name ?? ""));
            case "snapshot.commit": return Snap(s.CommitSnapshot(c, q.Name ?? "", q.Data!, q.PlayedTime, q.Description ?? ""));
            case "snapshot.resolve": return new WireReply { Snapshot = s.ResolveConflict(c, q.Name ?? "", q.ConflictId ?? "", q.KeepMine) };
            // Yes/no results travel in the numeric Value field as 1 or 0; the client turns them
            // back with Value != 0.
            case "snapshot.delete": return new WireReply { Value = s.DeleteSnapshot(c, q.Name ?? "") ? 1 : 0 };
            case "match.create": return new WireReply { Match = s.CreateMatch(c, new MatchRequest(q.Opponents ?? Array.Empty<string>(), q.Automatch)) };
            case "match.list":
                var (matches, invitations) = s.ListMatches(c);
                return new WireReply { Matches = matches.ToArray(), Invitations = invitations.ToArray() };
            case "match.get": return new WireReply { Match = s.GetMatch(c, q.MatchId ?? "") };
            case "match.accept": return new WireReply { Match = s.AcceptInvitation(c, q.MatchId ?? "") };
            case "match.decline": return new WireReply { Match = s.DeclineInvitation(c, q.MatchId ?? "") };
            case "match.turn": return new WireReply { Match = s.TakeTurn(c, q.MatchId ?? "", q.Data!, q.Next) };
            case "match.finish":
                return new WireReply { Match = s.FinishMatch(c, q.MatchId ?? "", q.Data!, q.Outcomes ?? new Dictionary<string, MatchOutcome>()) };
            case "match.leave": return new WireReply { Match = s.LeaveMatch(c, q.MatchId ?? "") };
            case "match.dismiss": return new WireReply { Value = s.DismissMatch(c, q.MatchId ?? "") ? 1 : 0 };
            case "match.changes":
                // Seq is the position the client sends back as Since on its next poll.
                var (seq, changed, invited) = s.Changes(c, q.Since);
                return new WireReply { Seq = seq, Matches = changed.ToArray(), Invitations = invited.ToArray() };
            case "score.submit": return new WireReply { Value = s.SubmitScore(c, q.Board ?? "", q.Value, q.LowerIsBetter) };
            case "score.top": return new WireReply { Entries = s.TopScores(c, q.Board ?? "", q.Count).ToArray() };
            case "score.boards": return new WireReply { Boards = s.Boards(c).ToArray() };
            case "achievement.increment": return new WireReply { Achievement = s.IncrementAchievement(c, q.Id ?? "", q.Percent) };
            case "achievement.report": return new WireReply { Achievement = s.ReportAchievement(c, q.Id ?? "", q.Percent) };
            case "achievement.unlock": return new WireReply { Achievement = s.UnlockAchievement(c, q.Id ?? "") };
            case "achievement.list": return new WireReply { Achievements = s.Achievements(c).ToArray() };
            case "achievement.reset": return new WireReply { Value = s.ResetAchievements(c) };
            // The store returns nothing here, so an empty reply with status 200 is the whole
            // acknowledgement.
            case "event.record": s.RecordEvent(c, q.Name ?? "", q.EventValue); return new WireReply();
            case "store.record": s.RecordStoreEvent(c, q.Kind ?? "", q.Target ?? ""); return new WireReply();
            default: throw new ServiceException(ServiceError.NotFound, "Unknown request.");
        }
    }

    /// <summary>
    /// Carries both snapshots and the conflict id, because the client reports a conflict only when
    /// all three are present.
    /// </summary>
    private static WireReply Snap(ServiceStore.SnapshotOutcome o) =>
        new() { Snapshot = o.Snapshot, Conflicting = o.Conflicting, ConflictId = o.ConflictId };
}
