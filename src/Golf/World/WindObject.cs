using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The hole's wind: pushes the ball in flight (fading in over a height band) and streams streaks across the course.
/// Its force is fixed when it is created, along the object's forward.
/// </summary>
public sealed class WindObject : Behaviour
{
    /// <summary>Where the gust noise is sampled along its first axis.</summary>
    public const float NoiseRow = 12413f;

    public float Strength = 7f;
    public float TurbulenceScalar = 0.3f;
    public float TurbulenceFrequency = 0.8f;
    public float MinHeight;
    public float MaxHeight = 3f;
    public ParticleSystem? WindParticles;
    public float ParticleEmitFrequency = 3f;
    public float ParticleHeightMin = 5f;
    public float ParticleHeightMax = 9f;

    private Vector3 _force;
    private float _nextEmitTime;
    private Terrain? _terrain;
    private Rect? _cellExtent;

    private static WindObject? _windInstance;

    /// <summary>The scene's wind, or null for calm weather.</summary>
    public static WindObject? WindInstance => _windInstance.Alive() ? _windInstance : null;

    protected override void Awake()
    {
        _windInstance = this;
        _force = Transform.Forward * Strength;
        _terrain = World.FindObjectOfType<Terrain>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_windInstance, this)) _windInstance = null;
    }

    /// <summary>The force, scaled by a gust factor in [1, 1 + TurbulenceScalar] when noise is asked for.</summary>
    public Vector3 GetWindStrength(bool addNoise)
    {
        if (!addNoise) return _force;
        float n = Noise.Perlin(NoiseRow, TimeHelper.GameTime.CurrentTime * TurbulenceFrequency);
        return _force * MathHelper.Lerp(1f, 1f + TurbulenceScalar, n);
    }

    /// <summary>The velocity change for one step: none at or below MinHeight, all of it at or above MaxHeight.</summary>
    public Vector3 GetResolvedWind(Vector3 windForce, float height, float deltaTime)
    {
        float h = MaxHeight > MinHeight ? Math.Clamp((height - MinHeight) / (MaxHeight - MinHeight), 0f, 1f) : (height > MinHeight ? 1f : 0f);
        return windForce * deltaTime * MathHelper.SmoothLerp(0f, 1f, h);
    }

    protected override void Update()
    {
        float now = TimeHelper.GameTime.CurrentTime;
        if (now <= _nextEmitTime) return;
        WorldParticles.EmitStreak(WindParticles, _terrain, ref _cellExtent, Transform.Forward, Strength, ParticleHeightMin, ParticleHeightMax);
        _nextEmitTime = now + 1f / ParticleEmitFrequency;
    }

    internal static void ResetStatics() => _windInstance = null;
}
