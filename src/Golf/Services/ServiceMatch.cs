using Engine;
using Engine.Platform;

namespace Golf;

/// <summary>
/// A match of the game service as the match record sees it. There is one handle per match id for the run, so a
/// record found again in a later list or reply is recognised by its handle; each reply or change-feed notice
/// refreshes the handle's view (never with an older version than it has).
/// </summary>
public sealed class ServiceMatch : IServiceMatch
{
    private static readonly Dictionary<string, ServiceMatch> _handles = new();

    private readonly ITurnBasedService _service;
    private TurnBasedMatch _snapshot;
    private IReadOnlyList<IServiceParticipant> _participants = Array.Empty<IServiceParticipant>();

    private ServiceMatch(TurnBasedMatch snapshot, ITurnBasedService service)
    {
        _service = service;
        _snapshot = snapshot;
        Wrap();
    }

    /// <summary>The handle of this match, made on first sight and refreshed with <paramref name="snapshot"/>.</summary>
    public static ServiceMatch For(TurnBasedMatch snapshot, ITurnBasedService service)
    {
        // A handle made for another connection (a new sign-in, a test's new client) must not send through the old one.
        if (_handles.TryGetValue(snapshot.Id, out var known) && ReferenceEquals(known._service, service))
        {
            known.Refresh(snapshot);
            return known;
        }
        var made = new ServiceMatch(snapshot, service);
        _handles[snapshot.Id] = made;
        return made;
    }

    internal static void ResetStatics() => _handles.Clear();

    /// <summary>The service's latest view of the match.</summary>
    public TurnBasedMatch Snapshot => _snapshot;

    public string Id => _snapshot.Id;

    public byte[]? Data => _snapshot.Data;

    public bool IsMyTurn => _snapshot.IsMyTurn;

    public MatchStatus Status => _snapshot.Status;

    public IReadOnlyList<IServiceParticipant> Participants => _participants;

    public IServiceParticipant? Local => Find(_snapshot.LocalPlayer);

    public IServiceParticipant? Current => Find(_snapshot.CurrentParticipant);

    /// <summary>The other participant of a two-player match, or null while nobody has joined.</summary>
    public IServiceParticipant? Competitor => _participants.FirstOrDefault(p => p.PlayerId != _snapshot.LocalPlayer);

    /// <summary>Takes a newer view of the match; an older one (a late reply after a feed notice) is ignored.</summary>
    public void Refresh(TurnBasedMatch snapshot)
    {
        if (snapshot.Id != _snapshot.Id || snapshot.Version < _snapshot.Version) return;
        _snapshot = snapshot;
        Wrap();
    }

    public void TakeTurn(byte[] data, IServiceParticipant? next) =>
        _service.TakeTurn(Id, data, next?.PlayerId, r => Answered("turn", r));

    public void Finish(byte[] data, MatchEnd localResult)
    {
        var mine = localResult switch { MatchEnd.Won => MatchOutcome.Won, MatchEnd.Lost => MatchOutcome.Lost, _ => MatchOutcome.Tied };
        var theirs = localResult switch { MatchEnd.Won => MatchOutcome.Lost, MatchEnd.Lost => MatchOutcome.Won, _ => MatchOutcome.Tied };
        var outcomes = _snapshot.Participants.ToDictionary(p => p.PlayerId, p => p.PlayerId == _snapshot.LocalPlayer ? mine : theirs);
        _service.FinishMatch(Id, data, outcomes, r => Answered("finish", r));
    }

    private void Answered(string what, ServiceResult<TurnBasedMatch> r)
    {
        if (r.Success && r.Value != null)
        {
            Refresh(r.Value);
            Multiplayer.HandleMatchUpdatedEvent(r);
            return;
        }
        // Refused (not our turn, the match ended meanwhile) or not delivered: say so and take the service's truth.
        Log.Warn($"The service refused the {what} for match {Id}: {r.Error}: {r.Message}");
        Multiplayer.RaiseTurnRefused(this, r.Error);
        _service.LoadMatch(Id, Multiplayer.HandleMatchUpdatedEvent);
    }

    private IServiceParticipant? Find(string? playerId) =>
        playerId == null ? null : _participants.FirstOrDefault(p => p.PlayerId == playerId);

    private void Wrap() => _participants = _snapshot.Participants.Select(p => (IServiceParticipant)new ServiceParticipant(p)).ToArray();

    public override string ToString() => $"match {Id} ({Status}, {(IsMyTurn ? "my turn" : "their turn")})";
}
