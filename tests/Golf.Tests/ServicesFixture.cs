using Engine.Platform;
using Golf;

namespace Golf.Tests;

/// <summary>A service match held in memory that records the turns and endings it is asked for.</summary>
public sealed class FakeMatch : IServiceMatch
{
    public sealed record Player(string PlayerId, string DisplayName) : IServiceParticipant;

    public string Id { get; set; } = "m1";
    public byte[]? Data { get; set; }
    public bool IsMyTurn { get; set; }
    public MatchStatus Status { get; set; } = MatchStatus.Active;
    public List<IServiceParticipant> Players { get; } = new();
    public IReadOnlyList<IServiceParticipant> Participants => Players;
    public IServiceParticipant? Local { get; set; }
    public IServiceParticipant? Current { get; set; }

    public readonly List<(byte[] data, IServiceParticipant? next)> Turns = new();
    public readonly List<(byte[] data, MatchEnd result)> Endings = new();

    public void TakeTurn(byte[] data, IServiceParticipant? next) => Turns.Add((data, next));

    public void Finish(byte[] data, MatchEnd localResult) => Endings.Add((data, localResult));

    /// <summary>Two players, "me" (local, first) and "them"; the turn is the current one's.</summary>
    public static FakeMatch TwoPlayers(bool myTurn = true, byte[]? data = null)
    {
        var m = new FakeMatch { Data = data, IsMyTurn = myTurn };
        m.Players.Add(new Player("me", "Ada"));
        m.Players.Add(new Player("them", "Bo"));
        m.Local = m.Players[0];
        m.Current = myTurn ? m.Players[0] : m.Players[1];
        return m;
    }
}
