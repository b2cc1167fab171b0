namespace Golf;

/// <summary>A pending invitation to a service match.</summary>
public interface IServiceInvitation
{
    string Id { get; }

    DateTime CreatedUtc { get; }

    /// <summary>The display name of whoever sent it; empty when unknown.</summary>
    string InviterName => "";
}
