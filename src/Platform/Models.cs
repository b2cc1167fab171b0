using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>A player known to the service.</summary>
public sealed record ServicePlayer(string Name, string DisplayName);

/// <summary>One saved-game snapshot: opaque bytes plus the metadata the game writes with them.</summary>
public sealed record Snapshot(string Name, byte[] Data, long PlayedTime, string Description, long Version, string Device, long UpdatedAt);

public enum MatchStatus { Active, Complete, Cancelled }

public enum ParticipantStatus { Invited, Joined, Declined, Left, Finished }

public enum MatchOutcome { None, Won, Lost, Tied }

/// <summary>One participant of a match; the participant id is the player's name.</summary>
public sealed record MatchParticipant(string PlayerId, string DisplayName, ParticipantStatus Status, MatchOutcome Outcome);

/// <summary>
/// A turn-based match as one player sees it. Data is opaque to the service. CurrentParticipant is null while the turn
/// waits for an automatic opponent.
/// </summary>
public sealed record TurnBasedMatch(
    string Id, MatchStatus Status, byte[]? Data, long Version, string? CurrentParticipant, bool AutomatchSlotOpen,
    IReadOnlyList<MatchParticipant> Participants, string LocalPlayer, long CreatedAt, long UpdatedAt)
{
    [JsonIgnore]
    public bool IsMyTurn => Status == MatchStatus.Active && CurrentParticipant == LocalPlayer;

    [JsonIgnore]
    public MatchParticipant? Local => Participants.FirstOrDefault(p => p.PlayerId == LocalPlayer);
}

/// <summary>An invitation to a match; its id is the match's id.</summary>
public sealed record Invitation(string Id, string Inviter, string InviterName, long CreatedAt);

public sealed record LeaderboardEntry(int Rank, string Player, string DisplayName, long Value);

public sealed record AchievementState(string Id, double Percent, bool Unlocked);

/// <summary>What a request for a new match asks for: named opponents, or an automatic opponent.</summary>
public sealed record MatchRequest(IReadOnlyList<string> Opponents, bool Automatch);
