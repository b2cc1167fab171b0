using System.Text.Json.Serialization;

namespace Engine.Platform;

/// <summary>
/// The one request shape every operation reads its fields from, the same in-process and over HTTP. Only these fixed
/// types are ever read from a request; match and snapshot data stay opaque bytes.
/// </summary>
public sealed class WireRequest
{
    public string? DisplayName { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public string? ConflictId { get; set; }
    public bool KeepMine { get; set; }
    public byte[]? Data { get; set; }
    public long PlayedTime { get; set; }
    public string? MatchId { get; set; }
    public string[]? Opponents { get; set; }
    public bool Automatch { get; set; }
    public string? Next { get; set; }
    public Dictionary<string, MatchOutcome>? Outcomes { get; set; }
    public long Since { get; set; }
    public string? Board { get; set; }
    public long Value { get; set; }
    public bool LowerIsBetter { get; set; }
    public int Count { get; set; }
    public string? Id { get; set; }
    public double Percent { get; set; }
    public double? EventValue { get; set; }
    public string? Kind { get; set; }
    public string? Target { get; set; }
}

/// <summary>The one reply shape; an error reply carries only Error and Message.</summary>
public sealed class WireReply
{
    public ServiceError Error { get; set; }
    public string? Message { get; set; }
    public string? Token { get; set; }
    public ServicePlayer? Player { get; set; }
    public ServicePlayer[]? Players { get; set; }
    public Snapshot? Snapshot { get; set; }
    public Snapshot? Conflicting { get; set; }
    public string? ConflictId { get; set; }
    public TurnBasedMatch? Match { get; set; }
    public TurnBasedMatch[]? Matches { get; set; }
    public Invitation[]? Invitations { get; set; }
    public long Seq { get; set; }
    public long Value { get; set; }
    public LeaderboardEntry[]? Entries { get; set; }
    public string[]? Boards { get; set; }
    public AchievementState? Achievement { get; set; }
    public AchievementState[]? Achievements { get; set; }
}

[JsonSourceGenerationOptions(UseStringEnumConverter = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, MaxDepth = 16)]
[JsonSerializable(typeof(WireRequest))]
[JsonSerializable(typeof(WireReply))]
internal sealed partial class WireJson : JsonSerializerContext;
