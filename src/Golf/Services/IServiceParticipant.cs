namespace Golf;

/// <summary>One participant of a service match.</summary>
public interface IServiceParticipant
{
    string PlayerId { get; }

    string DisplayName { get; }

    /// <summary>The participant left the match (an opponent who quit).</summary>
    bool HasLeft => false;
}
