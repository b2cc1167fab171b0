/*
 * Reads through to the platform participant in Source, folding two statuses, left and declined,
 * into the single HasLeft flag.
 */
using Engine.Platform;

namespace Golf;

/// <summary>A participant of a game-service match.</summary>
public sealed record ServiceParticipant(MatchParticipant Source) : IServiceParticipant
{
    public string PlayerId => Source.PlayerId;

    public string DisplayName => Source.DisplayName;

    public bool HasLeft => Source.Status is ParticipantStatus.Left or ParticipantStatus.Declined;
}
