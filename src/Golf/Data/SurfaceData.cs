using Engine;

namespace Golf;

/// <summary>How the ball, the shot and the effects behave on one terrain surface.</summary>
[ContentRecord]
public class SurfaceData
{
    /// <summary>The physics material of the surface's colliders (its dynamic friction drives rolling).</summary>
    public PhysicsMaterial? Material;
    /// <summary>Particle-effect templates.</summary>
    public GameObject? ShootFX;
    public GameObject? ImpactFX;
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
    public GameObject? GrassParticles;
    public float GrassParticlesProbability = 1f;
}
