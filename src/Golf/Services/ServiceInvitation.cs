/*
 * Reads through to the platform invitation in Source, turning only its Unix millisecond timestamp
 * into a UTC DateTime.
 */
using Engine.Platform;

namespace Golf;

/// <summary>An invitation of the game service.</summary>
public sealed record ServiceInvitation(Invitation Source) : IServiceInvitation
{
    public string Id => Source.Id;

    public DateTime CreatedUtc => DateTimeOffset.FromUnixTimeMilliseconds(Source.CreatedAt).UtcDateTime;

    public string InviterName => Source.InviterName;
}
