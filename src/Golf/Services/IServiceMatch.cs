using Engine.Platform;

namespace Golf;

/// <summary>
/// One match of the turn-based game service, as the match record needs it. <see cref="ServiceMatch"/> is the
/// game service's; tests and tools supply their own.
/// </summary>
public interface IServiceMatch
{
    string Id { get; }

    /// <summary>The stored record bytes; null or empty for a match that has none yet.</summary>
    byte[]? Data { get; }

    bool IsMyTurn { get; }

    /// <summary>Active, complete or cancelled; only active matches are played.</summary>
    MatchStatus Status { get; }

    IReadOnlyList<IServiceParticipant> Participants { get; }

    IServiceParticipant? Local { get; }

    /// <summary>Whose turn it is; null while an automatic match still waits for its second player.</summary>
    IServiceParticipant? Current { get; }

    /// <summary>Hands the turn to <paramref name="next"/> (none: to whoever joins) with the new record bytes.</summary>
    void TakeTurn(byte[] data, IServiceParticipant? next);

    /// <summary>Ends the match with the local player's result and the final record bytes.</summary>
    void Finish(byte[] data, MatchEnd localResult);
}
