using Engine;

namespace Golf;

/// <summary>The ball and effect behaviour of one surface; the terrain palette picks one per tile.</summary>
public sealed class SurfaceData
{
    public PhysicsMaterial? Material;
    public ParticleSystem? ShootFX;
    public ParticleSystem? ImpactFX;
    public string? ImpactSound;
    public string? ShootSound;
    public string? HitBallSoundOverride;
    public string? HitBallStrongSoundOverride;
    public string? HitBallWeakSoundOverride;
    public float StrengthMultiplier = 1f;
    public float InaccuracyMultiplier = 1f;
    public float RiskyShotInaccuracyMultiplier = 6f;
    public float RiskyShotStrengthMultiplier = 1.1f;
    public float PredictionArcRatio = 1f;
    public float PitchMultiplier = 1f;
    public bool StickToSurface;
    public float Bounciness;
    public float BounceAngleLoss = 0.5f;
    public float RollExtraFriction;
    public bool AllowsRiskyShot = true;
    public int RestPriority;
    public bool CanSpawnGrass;
    public ParticleSystem? GrassParticles;
    public float GrassParticlesProbability = 1f;
}
