using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The hole's rain: its scalars change the ball's bounce and friction and the shot's inaccuracy and putting strength;
/// it drops particles onto cell centres, splashes them on the ground a moment later and plays a rain loop.
/// </summary>
public sealed class RainObject : Behaviour
{
    /// <summary>A cell centre rain may fall on; waiting while its splash is due.</summary>
    public sealed class SpawnData
    {
        public Vector3 pos;
        public bool hasGround;
        public float SplashTime;

        public SpawnData(Vector3 p) { pos = p; }
    }

    public float FrictionScalar = 1.5f;
    public float PuttingFrictionScalar = 1.4f;
    public float BounceScalar = 0.4f;
    public float InaccuracyScalar = 1.2f;
    public float MaxInaccuracy = 3f;
    public float PuttingStrengthScalar = 1.5f;
    public ParticleSystem? RainParticles;
    public ParticleSystem? SplashParticles;
    public float ParticleEmitFrequency = 3f;
    public float SplashDelay = 0.7f;
    public string RainSound = "AMB_England_Rain";
    public Terrain? TargetTerrain;

    /// <summary>Height above a spawn point at which drops start, and how far below it the ground is looked for.</summary>
    public const float DropHeight = 30f;
    public const float GroundSearchDepth = 60f;

    private Terrain? _terrain;
    private readonly List<SpawnData> _terrainPositions = new();
    private readonly Queue<SpawnData> _splashParticles = new();
    private float _nextEmitTime;
    private PlayingSound? _loopSound;
    private int _groundMask;

    private static RainObject? _rainInstance;

    /// <summary>The scene's rain, or null for dry weather.</summary>
    public static RainObject? RainInstance => _rainInstance.Alive() ? _rainInstance : null;

    public IReadOnlyList<SpawnData> SpawnPoints => _terrainPositions;
    public int WaitingSplashes => _splashParticles.Count;
    public PlayingSound? LoopSound => _loopSound;

    protected override void Awake()
    {
        _rainInstance = this;
        _terrain = TargetTerrain.Alive() ? TargetTerrain : World.FindObjectOfType<Terrain>();
        _groundMask = MiscHelper.GetLayerMask("Floor") | MiscHelper.GetLayerMask("Default") | MiscHelper.GetLayerMask("Water")
            | MiscHelper.GetLayerMask("OOB") | MiscHelper.GetLayerMask("EditorOnly");
        _terrainPositions.Clear();
        // Taken before the terrain merges its cells away; split halves share their cell's centre, so they add none.
        if (_terrain.Alive())
            foreach (var block in _terrain!.GetComponentsInChildren<TerrainBlock>(true))
            {
                if (!ReferenceEquals(block.Transform.Parent, _terrain.Transform)) continue;
                var p = block.Transform.Position;
                _terrainPositions.Add(new SpawnData(new Vector3(p.X + 0.5f, 0f, p.Z + 0.5f)));
            }
        _splashParticles.Clear();
        if (!string.IsNullOrEmpty(RainSound) && !(_loopSound?.IsPlaying ?? false))
            _loopSound = Audio.Play(RainSound, 1f);
    }

    protected override void Update()
    {
        float now = TimeHelper.GameTime.CurrentTime;
        while (_splashParticles.Count > 0 && _splashParticles.Peek().SplashTime <= now)
        {
            var s = _splashParticles.Dequeue();
            if (SplashParticles.Alive()) WorldParticles.EmitAt(SplashParticles!, s.pos);
        }
        if (now <= _nextEmitTime || _terrainPositions.Count == 0) return;

        SpawnData? spawn = null;
        for (int i = EngineRandom.Range(0, _terrainPositions.Count); i < _terrainPositions.Count; i++)
            if (_terrainPositions[i].SplashTime < now) { spawn = _terrainPositions[i]; break; }
        if (spawn == null) return;

        if (!spawn.hasGround)
        {
            var top = spawn.pos + new Vector3(0, DropHeight, 0);
            // Trigger volumes (trees, out-of-bounds boxes) are no ground to splash on.
            if (Physics.Linecast(top, spawn.pos - new Vector3(0, GroundSearchDepth, 0), out var hit, _groundMask, QueryTriggers.Ignore))
                spawn.pos.Y = hit.Point.Y;
            spawn.hasGround = true;
        }
        spawn.SplashTime = now + SplashDelay;
        _splashParticles.Enqueue(spawn);
        if (RainParticles.Alive()) WorldParticles.EmitAt(RainParticles!, spawn.pos + new Vector3(0, DropHeight, 0));
        _nextEmitTime = now + 1f / ParticleEmitFrequency;
    }

    protected override void OnDestroy()
    {
        _loopSound?.Stop();   // a handle to an ended sound does nothing
        _loopSound = null;
        if (ReferenceEquals(_rainInstance, this)) _rainInstance = null;
    }

    internal static void ResetStatics() => _rainInstance = null;
}
