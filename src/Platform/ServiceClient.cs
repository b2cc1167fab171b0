/*
 * Runs the game's service requests on one background thread and hands the results back through a
 * post callback. Public methods only queue work; WorkerLoop takes it in order, Send does the
 * exchange through the transport, and Reply posts the outcome. The token and feed position are
 * changed only by queued work, while IsSignedIn and Player change only in posted actions, which
 * keeps the two sides apart without locks. SignIn has to succeed before other requests are sent,
 * and Dispose ends the worker before it releases the transport.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>Which player this process acts as, on which device, and the progress folder that keeps its token.</summary>
public sealed record ServiceIdentity(string Player, string Device, string ProgressFolder, string? DisplayName = null);

/// <summary>
/// The game's side of the service. Requests run in order on one worker thread (the database or the network never
/// stall a frame); each reply is handed to <c>post</c>, which runs it on the main thread at a later frame's drain.
/// While signed in, the worker also polls the change feed and raises match and invitation events the same way.
/// The first sign-in of a name registers it and keeps the issued token in the progress folder.
/// </summary>
public sealed partial class ServiceClient : IGameService, IDisposable
{
    private readonly IServiceTransport _transport;
    private readonly ServiceIdentity _id;
    /// <summary>
    /// Must queue the action and not run it on the spot: it is called from the worker, and the
    /// actions touch main-thread state.
    /// </summary>
    private readonly Action<Action> _post;
    private readonly Action<string> _log;
    private readonly TimeSpan _pollInterval;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _worker;

    // Worker-owned.
    private string? _token;
    /// <summary>
    /// -1 means there is no starting position, and PollFeed then does nothing.
    /// </summary>
    private long _feedSeq = -1;

    /// <summary>
    /// Both names are checked before the thread exists, and the thread starts last because its loop
    /// reads the fields set above it.
    /// </summary>
    public ServiceClient(IServiceTransport transport, ServiceIdentity identity, Action<Action> post, Action<string>? log = null, TimeSpan? pollInterval = null)
    {
        ServiceStore.CheckName(identity.Player, "player name");
        ServiceStore.CheckName(identity.Device, "device");
        _transport = transport;
        _id = identity;
        _post = post;
        _log = log ?? (_ => { });
        _pollInterval = pollInterval ?? TimeSpan.FromSeconds(0.5);
        // A background thread doesn't keep the process alive if Dispose is never called.
        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "game service" };
        _worker.Start();
    }

    public string PlayerName => _id.Player;
    public string Device => _id.Device;
    public string Location => _transport.Location;
    /// <summary>
    /// Changes when the posted action runs, so it can lag behind the worker's token by a frame or
    /// more.
    /// </summary>
    public bool IsSignedIn { get; private set; }
    public ServicePlayer? Player { get; private set; }
    public event Action? SignedIn;
    public event Action? SignedOut;

    public ISavedGames SavedGames => _saved ??= new SavedGamesFront(this);
    /// <summary>
    /// Created on first use. Until then PollFeed has no object to raise match events on, and the
    /// changes it reads meanwhile are not kept for later.
    /// </summary>
    public ITurnBasedService TurnBased => _turns ??= new TurnBasedFront(this);
    public ILeaderboards Leaderboards => _boards ??= new LeaderboardsFront(this);
    public IAchievements Achievements => _achievements ??= new AchievementsFront(this);
    public IAnalyticsSink Analytics => _analytics ??= new AnalyticsFront(this);
    private SavedGamesFront? _saved;
    private TurnBasedFront? _turns;
    private LeaderboardsFront? _boards;
    private AchievementsFront? _achievements;
    private AnalyticsFront? _analytics;

    /// <summary>
    /// Depends on the transport's location as well as the folder, as a token belongs to the service
    /// that issued it.
    /// </summary>
    public string TokenPath => TokenFile.PathFor(_id.ProgressFolder, _transport.Location);

    /// <summary>
    /// Reads the kept token or registers for a new one, signs in with it, then fetches the feed
    /// position. Requests queued right after this call, before its reply, already find the token
    /// because the queue runs in order.
    /// </summary>
    public void SignIn(Action<ServiceResult<ServicePlayer>>? done = null) => Enqueue(() =>
    {
        var token = TokenFile.Read(TokenPath);
        if (token == null)
        {
            // Registration goes out with an empty token, as none has been issued yet.
            var reg = Send("register", "", new WireRequest { DisplayName = _id.DisplayName }, r => r.Token!);
            if (!reg.Success) { Reply(done, ServiceResult<ServicePlayer>.Fail(reg.Error, reg.Message)); return; }
            token = reg.Value!;
            // A failed write doesn't stop the sign-in: the token in memory serves for this run.
            try { TokenFile.Write(TokenPath, token); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"The service token could not be kept in {_id.ProgressFolder}: {e.Message}");
            }
            _log($"Registered player '{_id.Player}' with the {_transport.Location} service.");
        }
        var result = Send("signin", token, new WireRequest(), r => r.Player!);
        if (result.Success)
        {
            _token = token;
            // Only Seq is used from this reply; any matches in it are ignored, so events start
            // with changes after this point. If the call fails, the sign-in still succeeds but
            // polling stays off until the next one.
            var feed = Send("match.changes", token, new WireRequest { Since = -1 }, r => r.Seq);
            _feedSeq = feed.Success ? feed.Value : -1;
            var player = result.Value!;
            // The properties are set before the event and done run, so handlers see the signed-in
            // state.
            _post(() => { IsSignedIn = true; Player = player; SignedIn?.Invoke(); done?.Invoke(result); });
        }
        else Reply(done, result);
    });

    /// <summary>
    /// Queued like the rest: requests made before it still go out with the token, later ones fail
    /// with Unauthorized.
    /// </summary>
    public void SignOut() => Enqueue(() =>
    {
        _token = null;
        _feedSeq = -1;
        _post(() => { IsSignedIn = false; Player = null; SignedOut?.Invoke(); });
    });

    public void ListPlayers(Action<ServiceResult<IReadOnlyList<ServicePlayer>>> done) =>
        Call("players", new WireRequest(), r => (IReadOnlyList<ServicePlayer>)(r.Players ?? Array.Empty<ServicePlayer>()), done);

    /// <summary>Polls the change feed at once (tests and tools; the worker also polls on its own while idle).</summary>
    public void PollChanges() => Enqueue(PollFeed);

    // ---- plumbing

    internal void Call<T>(string op, WireRequest request, Func<WireReply, T> map, Action<ServiceResult<T>>? done, Action<T>? onOk = null) => Enqueue(() =>
    {
        // The token is tested when the request's turn comes, not when it is made.
        var result = _token == null
            ? ServiceResult<T>.Fail(ServiceError.Unauthorized, "Not signed in.")
            : Send(op, _token, request, map);
        // Posted before the reply, so caches and conflict events are up to date when done runs.
        if (onOk != null && result.Success) _post(() => onOk(result.Value!));
        Reply(done, result);
    });

    private void Reply<T>(Action<ServiceResult<T>>? done, ServiceResult<T> result)
    {
        if (done != null) _post(() => done(result));
    }

    internal void PostEvent(Action raise) => _post(raise);

    /// <summary>
    /// Does one blocking exchange on the worker and turns a status and body into a result. The map
    /// function runs only on success, so it may expect its reply field to be filled.
    /// </summary>
    private ServiceResult<T> Send<T>(string op, string token, WireRequest request, Func<WireReply, T> map)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(request, WireJson.Default.WireRequest);
        var (status, replyBytes) = _transport.Send(op, new Caller(_id.Player, token, _id.Device), body);
        WireReply? reply;
        try { reply = replyBytes.Length == 0 ? null : JsonSerializer.Deserialize(replyBytes, WireJson.Default.WireReply); }
        catch (JsonException) { reply = null; }
        // Without a readable body the status decides: an unreadable 404 becomes NotFound, while an
        // empty 200 becomes Unavailable because there is no result to give.
        if (reply == null) return ServiceResult<T>.Fail(status == 200 ? ServiceError.Unavailable : ErrorOf(status), $"The service answered {status} without a readable reply.");
        // The error in the body wins over the status, which keeps NotYourTurn distinct from
        // Conflict although both arrive as 409.
        if (status != 200 || reply.Error != ServiceError.None)
            return ServiceResult<T>.Fail(reply.Error == ServiceError.None ? ErrorOf(status) : reply.Error, reply.Message ?? "");
        return ServiceResult<T>.Ok(map(reply));
    }

    private static ServiceError ErrorOf(int status) => status switch
    {
        400 => ServiceError.BadRequest, 401 => ServiceError.Unauthorized, 403 => ServiceError.Forbidden, 404 => ServiceError.NotFound,
        409 => ServiceError.Conflict, 413 => ServiceError.TooLarge, _ => ServiceError.Unavailable,
    };

    private void Enqueue(Action work)
    {
        // Add throws InvalidOperationException once Dispose has called CompleteAdding.
        try { _work.Add(work); }
        catch (InvalidOperationException) { /* shut down: the request is dropped, as after quitting */ }
    }

    private void WorkerLoop()
    {
        // A zero or negative interval turns polling off, and the loop then just blocks in Take.
        bool polling = _pollInterval > TimeSpan.Zero;
        var nextPoll = DateTime.UtcNow + _pollInterval;
        // IsCompleted turns true only when adding has ended and the queue is empty, so work
        // already queued still runs.
        while (!_work.IsCompleted)
        {
            Action? work = null;
            try
            {
                if (!polling) work = _work.Take();
                else
                {
                    var wait = nextPoll - DateTime.UtcNow;
                    // A timeout leaves work null, which triggers the poll below. When the poll is
                    // overdue the wait is zero, so queued requests still go first and the feed is
                    // read once the queue is empty.
                    _work.TryTake(out work, wait > TimeSpan.Zero ? wait : TimeSpan.Zero);
                }
            }
            catch (InvalidOperationException) { break; }
            try
            {
                if (work != null) work();
                else if (polling) { PollFeed(); nextPoll = DateTime.UtcNow + _pollInterval; }
            }
            catch (Exception e) { _log($"Service request failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    private void PollFeed()
    {
        if (_token == null || _feedSeq < 0) return;
        var r = Send("match.changes", _token, new WireRequest { Since = _feedSeq }, r => r);
        if (!r.Success) return;
        var reply = r.Value!;
        // Never moves back, so a reply with a lower Seq can't make old changes be raised again.
        _feedSeq = Math.Max(_feedSeq, reply.Seq);
        var turns = _turns;
        foreach (var m in reply.Matches ?? Array.Empty<TurnBasedMatch>()) _post(() => turns?.RaiseUpdated(m));
        foreach (var i in reply.Invitations ?? Array.Empty<Invitation>()) _post(() => turns?.RaiseInvited(i));
    }

    /// <summary>Finishes the requests already asked for, then stops the worker.</summary>
    public void Dispose()
    {
        // Ends adding first, so the worker can drain the queue and leave its loop; the wait for
        // that is at most five seconds.
        _work.CompleteAdding();
        _worker.Join(TimeSpan.FromSeconds(5));
        _transport.Dispose();
    }
}
