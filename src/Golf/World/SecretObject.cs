using Engine;

namespace Golf;

/// <summary>
/// A collectible of a seasonal hunt, placed in a hole. The ball touching its trigger collects slot <see cref="Id"/>
/// for the first hunt controller of the same kind in the scene, leaves its burst behind, and the object goes.
/// </summary>
public class SecretObject : Behaviour, ITriggerCallbacks
{
    /// <summary>The hunt kinds; stored by number, so new ones go at the end.</summary>
    public enum EType
    {
        Halloween2017 = 0,
        Winter2017 = 1,
    }

    public EType SecretType;
    public int Id;
    public ParticleGroup? DestroyFx;
    /// <summary>The visible mesh's holder, read by the authoring tools.</summary>
    public MeshFilter? MeshFilter;

    private bool _collected;

    public void OnTriggerEnter(Collider other)
    {
        if (_collected || !other.Alive()) return;
        var ball = other.GetComponent<GolfBall>() ?? other.AttachedRigidbody?.GetComponent<GolfBall>();
        if (!ball.Alive()) return;
        // The object is destroyed at the frame's end; a second contact in the same step must not count twice.
        _collected = true;
        SecretObjectController.FirstOfKind(SecretType)?.MarkAsFound(Id);
        if (DestroyFx.Alive())
        {
            DestroyFx!.Transform.SetParent(null, true);
            DestroyFx.StartParticles();
        }
        World.Destroy(GameObject);
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }
}
