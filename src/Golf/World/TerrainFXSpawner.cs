using System.Numerics;
using Engine;

namespace Golf;

/// <summary>An ambient emitter: streams particles across the course along the object's forward, like wind streaks.</summary>
public sealed class TerrainFXSpawner : Behaviour
{
    public float Strength = 7f;
    public ParticleSystem? Particles;
    public float ParticleEmitFrequency = 3f;
    public float ParticleHeightMin = 5f;
    public float ParticleHeightMax = 9f;

    private Vector3 _force;
    private float _nextEmitTime;
    private Terrain? _terrain;
    private Rect? _cellExtent;

    /// <summary>The push it stands for, fixed at creation.</summary>
    public Vector3 Force => _force;

    protected override void Awake()
    {
        _force = Transform.Forward * Strength;
        _terrain = World.FindObjectOfType<Terrain>();
    }

    protected override void Update()
    {
        float now = TimeHelper.GameTime.CurrentTime;
        if (now <= _nextEmitTime) return;
        WorldParticles.EmitStreak(Particles, _terrain, ref _cellExtent, Transform.Forward, Strength, ParticleHeightMin, ParticleHeightMax);
        _nextEmitTime = now + 1f / ParticleEmitFrequency;
    }
}
