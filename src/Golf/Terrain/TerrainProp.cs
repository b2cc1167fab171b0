using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// A tree or prop standing on a terrain cell: the ball flies through its foliage or bounces off it, and it plays its
/// effects where the ball hit it.
/// </summary>
public sealed class TerrainProp : Behaviour
{
    /// <summary>The cell the prop stands on (authoring; not read in play).</summary>
    public TerrainBlock? Block;
    public ParticleSystem? ImpactFx;
    public ParticleSystem? BounceFx;
    public bool RepositionBounceFx;
    public MeshFilter? MainMesh;
    public float PassTroughEnergyLossScalar = 1f;

    /// <summary>The ball passed through: the effect points along its flight and plays at the ball.</summary>
    public void PlayImpact(Vector3 pos, Vector3 velocity)
    {
        if (!ImpactFx.Alive()) return;
        Place(ImpactFx!, pos, velocity);
        ImpactFx!.Play();
    }

    public void PlayBounce(Vector3 pos, Vector3 velocity)
    {
        if (!BounceFx.Alive()) return;
        if (RepositionBounceFx) Place(BounceFx!, pos, velocity);
        BounceFx!.Play();
    }

    private static void Place(ParticleSystem fx, Vector3 pos, Vector3 velocity)
    {
        // A still ball has no direction; the effect keeps the one it had rather than snapping to an arbitrary one.
        var dir = Mathx.Normalized(velocity);
        if (dir != Vector3.Zero) fx.Transform.Rotation = Mathx.LookRotation(dir);
        fx.Transform.Position = pos;
    }
}
