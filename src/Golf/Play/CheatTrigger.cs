using Engine;

namespace Golf;

/// <summary>One trigger volume of a hidden sequence; reports itself to its owner when the ball enters it.</summary>
public class CheatTrigger : Behaviour, ITriggerCallbacks
{
    public CheatEnabler? Cheater;
    public List<GameObject?> ObjectsToActivateUponCompletion = new();
    public List<GameObject?> ObjectsToDeactivateUponCompletion = new();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.Alive() || !Cheater.Alive()) return;
        var ball = other.GetComponent<GolfBall>() ?? other.AttachedRigidbody?.GetComponent<GolfBall>();
        if (!ball.Alive()) return;
        Cheater!.ReportTriggered(this);
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
