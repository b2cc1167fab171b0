namespace Golf;

/// <summary>One participant of a service match.</summary>
public interface IServiceParticipant
{
    string PlayerId { get; }

    string DisplayName { get; }
}
