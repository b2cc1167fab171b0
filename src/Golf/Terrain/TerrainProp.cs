using System.Numerics;
using Engine;

namespace Golf;

/// <summary>A tree or prop standing on a terrain cell; plays its effects where the ball meets it.</summary>
public sealed class TerrainProp : Behaviour
{
    public TerrainBlock? Block;
    public ParticleSystem? ImpactFx;
    public ParticleSystem? BounceFx;
    public bool RepositionBounceFx;
    public float PassTroughEnergyLossScalar = 1f;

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
        var dir = Mathx.Normalized(velocity);
        if (dir != Vector3.Zero) fx.Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
        fx.Transform.Position = pos;
    }
}
