/*
 * Moves a ball through its shots by switching between two kinds of motion. Launch picks one from
 * the surface under the ball: a sticky one starts the rolling mode, in which RollStep moves a
 * kinematic body by _puttingVelocity, while otherwise physics moves a dynamic body by its own
 * velocity. Each Update runs the cup step, RollStep or PhysicsStep, or none of them in water, then
 * checks for a fall off the course and writes or replays a shot sample. A ball that is slow enough
 * goes through Rest, which puts the body to sleep and settles the block it lies on. Update does
 * nothing until Start has run.
 */
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The ball of a hole: a sphere body that physics moves in flight and on ordinary ground, with the game's own ball
/// logic on top (launch, wind, extra rolling friction, the kinematic rolling mode on sticky surfaces, slope pull,
/// rest and the surface it lies on, resets and shot samples). Contacts and hazards are in the other half of the type.
/// Runs once per rendered frame on the engine's scaled frame time.
/// </summary>
public partial class GolfBall : Behaviour, ICollisionCallbacks, ITriggerCallbacks
{
    public delegate void LaunchedDelegate();
    public delegate void OutOfBoundsDelegate();

    /// <summary>Seconds between shot samples in online matches.</summary>
    public const float TIME_PER_UPDATE = 0.4f;

    /// <summary>
    /// Static, so subscribers are not tied to one ball; they stay until they unsubscribe or
    /// ResetStatics clears the list.
    /// </summary>
    public static event LaunchedDelegate? OnLaunched;
    public static event OutOfBoundsDelegate? OnOutOfBounds;

    /// <summary>The shot record being written or replayed.</summary>
    public static MatchData.ShotData LastShot = new();

    public float MinStrength = 2f;
    public float MaxStrength = 15f;
    public float MaxPuttStrength = 5f;
    public float MinShootPitch = 31f;
    public float MaxShootPitch = 30f;
    public string? HitBallSound;
    public string? HitBallStrongSound;
    public string? HitBallWeakSound;
    public string? PuttSound;
    public string? PuttWeakSound;
    public string? BallRollSound;
    public string? TreePassSound;
    public string? BounceSound;
    public string? EnterHoleSound = "EnterHole";
    public string? EnterHoleFastSound = "SFX_Ball_Enter_Hole_Fast";
    public float EnterHoldFastSpeed = 7f;
    public float PassThroughEnergyLoss;
    public float MinBounceSpeed = 2f;
    public float StickyDrag = 0.3f;
    /// <summary>
    /// In the rolling mode this is compared with horizontal speed, and half of it counts as
    /// standing still. PhysicsStep compares it with the full speed and rests the ball at once,
    /// without a timer.
    /// </summary>
    public float RestSpeed = 0.5f;
    public float MinTimeToRest = 0.5f;
    public Renderer? Renderer;
    public GameObject? NonHighlightedBall;
    public Transform? FakeShadow;
    public SphereCollider? Collider;
    public Material? NightTimeMaterial;
    public ParticleSystem? WaterShootFX;

    private GolfHole? _hole;
    private float _lastVelocity = 1f;
    /// <summary>
    /// The velocity of the rolling mode, kept here because the body is kinematic then. PhysicsStep
    /// zeroes it, and IsResting reads it, so a value left over outside the rolling mode would make
    /// a sleeping ball look as if it moved.
    /// </summary>
    private Vector3 _puttingVelocity;
    private Vector3 _velocity;
    private float _yVel;
    private float _launchTime;
    private Vector3 _launchPos;
    private Rigidbody? _rigid;
    private SphereCollider? _collider;
    private bool _inWater, _outOfBounds, _doneFirstBounce;
    private Transform? _lastCollision;
    private TerrainBlock? _lastBlock;
    private TerrainBlock? _currentBlock;
    /// <summary>
    /// True while the rolling mode is in force. UpdateFree clears it before each roll step and
    /// RollStep sets it again only over a block with a surface, so one frame without such ground
    /// ends the mode.
    /// </summary>
    private bool _wasStuckLastFrame;
    /// <summary>
    /// Keeps the wind off the ball while set. Update clears it at the end of the frame, so it has
    /// to be set anew for each frame in which it should hold.
    /// </summary>
    private bool _movingOnGround;
    /// <summary>
    /// Seconds spent below RestSpeed and below half of it, counted by RollStep and zeroed by Launch
    /// and PhysicsStep.
    /// </summary>
    private float _timeAtRestSpeed, _timeAtStop;
    private Vector3 _dirToHole;
    private bool _gotHole;
    private bool _atTee = true;
    private bool _forceRest;
    private PlayingSound? _ballRollSound;
    private bool _atRest = true;
    /// <summary>
    /// True while recorded samples drive the ball. It keeps the ball from writing samples or events
    /// and from starting out-of-bounds handling, which the end of the record decides instead.
    /// </summary>
    private bool _isReplay;
    /// <summary>
    /// Where the ball came to rest, relative to the moving block it is parented to. A world
    /// position would go stale as the block moves on.
    /// </summary>
    private Vector3 _movingBlockLocalPos;
    private ParticleSystem? _waterShootFX;
    /// <summary>
    /// Index of the last replayed sample; -1 means none yet, so the first one due is sample 0.
    /// </summary>
    private int _lastSyncedShotDataIndex = -1;
    private bool _started;

    // Layer masks, looked up once the layer table is known.
    private int _groundMask, _obstacleMask;
    private int _layerWater, _layerOutOfBounds, _layerTree;
    /// <summary>
    /// Reused by each Rest so that its cast allocates nothing. It limits the cast to 16 hits.
    /// </summary>
    private readonly RaycastHit[] _restHits = new RaycastHit[16];
    private readonly Dictionary<Transform, TerrainRegion[]> _regions = new();

    public Rigidbody? RigidBody => _rigid;
    public bool DoneFirstBounce => _doneFirstBounce;
    public TerrainBlock? CurrentBlock => _currentBlock;
    public bool GotHole => _gotHole;

    /// <summary>Where the last shot started.</summary>
    public Vector3 LaunchPos => _launchPos;
    public bool AtRest => _atRest;
    public bool AtTee => _atTee;
    public bool InRollingMode => _wasStuckLastFrame;
    public GolfHole? EnteringHole => _hole;

    /// <summary>
    /// Sleep alone is not enough, since the rolling mode moves the ball by _puttingVelocity. The
    /// limit is on the squared length, so it stands for a speed of about 0.32.
    /// </summary>
    public bool IsResting() => _rigid != null && _rigid.IsSleeping() && _puttingVelocity.LengthSquared() < 0.1f;

    public bool CanAim() => _rigid != null && _rigid.IsSleeping() && !_inWater && !_outOfBounds && _hole == null;

    public bool IsOutOfBounds() => _outOfBounds || _inWater;

    /// <summary>
    /// Unscaled, so callers multiply it by the lossy scale; 0.5 applies when there is no collider.
    /// </summary>
    private float Radius => (_collider ?? Collider)?.Radius ?? 0.5f;

    protected override void Awake()
    {
        // The event is static and would hold on to this ball, so OnDestroy has to take the handler
        // off again.
        Terrain.OnTerrainCreated += OnTerrainCreated;
        _groundMask = MiscHelper.GetLayerMask("EditorOnly");
        _obstacleMask = MiscHelper.GetLayerMask("Tree") | MiscHelper.GetLayerMask("Default");
        _layerWater = Layers.NameToLayer("Water");
        _layerOutOfBounds = Layers.NameToLayer("OutOfBounds");
        _layerTree = Layers.NameToLayer("Tree");
        _rigid = GetComponent<Rigidbody>();
        _collider = Collider.Alive() ? Collider : GetComponent<SphereCollider>();
    }

    protected override void OnDestroy()
    {
        Terrain.OnTerrainCreated -= OnTerrainCreated;
        _ballRollSound?.Stop(); _ballRollSound = null;
    }

    private void OnTerrainCreated(Terrain terrain) => Reset();

    protected override void Start()
    {
        _rigid = GetComponent<Rigidbody>();
        _collider = Collider.Alive() ? Collider : GetComponent<SphereCollider>();
        if (FakeShadow.Alive())
        {
            // Detached with its world position kept, so the shadow does not turn with the rolling
            // ball. From here on it moves only through UpdateShadow.
            FakeShadow!.SetParent(null, true);
            _shadowAllowed = QualitySettingData.GetQualityInfo().EnableBallShadow;
            if (!_shadowAllowed) FakeShadow.GameObject.SetActive(false);
        }
        // Opens the gate in Update. It is set before Reset, so the first frame step already finds
        // the ball on its start spot.
        _started = true;
        Reset();
        // The splash of a shot in the rain is copied now, so the first shot does not build it mid-play.
        if (RainObject.RainInstance != null && WaterShootFX.Alive()) _waterShootFX ??= World.Instantiate(WaterShootFX!);
        if (GameScene.CurrentCourse is { IsNightTime: true } && NightTimeMaterial != null && Renderer.Alive())
            Renderer!.Material = new Material(NightTimeMaterial);
    }

    // ---------------------------------------------------------------- reset and launch

    /// <summary>Puts the ball on its start spot in the resting state.</summary>
    public void Reset()
    {
        if (_rigid == null) return;
        _atRest = true;
        _atTee = true;
        _hole = null;
        _gotHole = false;
        _isReplay = false;
        var pos = Transform.Position;
        // The ray starts 10 above the ball and is 100 long, so it finds ground up to 90 below.
        // With ground the ball is held asleep and kinematic on it; without ground it is left
        // dynamic under gravity and has no current block.
        if (Physics.Raycast(pos + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 100f, _groundMask, QueryTriggers.Ignore))
        {
            Log.Info("Ball reset onto " + hit.Collider.GameObject.Name);
            _rigid.Sleep();
            _rigid.IsKinematic = true;
            _rigid.UseGravity = false;
            // Lifts the centre one scaled radius above the ground: radius 0.5 at scale 0.2 puts it
            // 0.1 above the hit point.
            Transform.Position = hit.Point + new Vector3(0, Radius * Transform.LossyScale.Y, 0);
            UpdateShadow();
            _currentBlock = BlockOf(hit.Collider);
        }
        else
        {
            _rigid.IsKinematic = false;
            _rigid.UseGravity = true;
            _currentBlock = null;
        }
        _rigid.Velocity = Vector3.Zero;
        _velocity = Vector3.Zero;
        if (_collider != null) _collider.Enabled = true;
        SetRollingMode(false);
        _puttingVelocity = Vector3.Zero;
        _inWater = _outOfBounds = false;
        _lastBlock = null;
        if (NonHighlightedBall.Alive()) NonHighlightedBall!.SetActive(false);
        if (Renderer.Alive()) Renderer!.Enabled = true;
        ShowShadow(true);
        UpdateFlagVisibility();
    }

    /// <summary>Starts a shot. Called by the shot camera and the replay.</summary>
    public void Launch(Vector3 velocity, float strengthRatio, bool isPutting, bool isRiskyShot, bool fromReplay)
    {
        if (_rigid == null) return;
        // Checked before any state changes, so a rejected shot leaves the ball resting as it was.
        // A non-finite velocity would otherwise spread into the position and the shot record.
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y) || !float.IsFinite(velocity.Z))
        {
            Log.Error("Ball launch ignored: the velocity is not a number.");
            return;
        }
        // Rest may have parented the ball to a moving block. Detaching it, with the world position
        // kept, stops that block from carrying it through the shot.
        Transform.SetParent(null, true);
        _lastSyncedShotDataIndex = -1;
        // A live online shot opens a new record with the tile it is played from, or -1 without a
        // block. While a replay is watched LastShot stays, because it is the record being played
        // back.
        if (GameScene.InOnlineGame && Multiplayer.CurrentMatch != null && !GameScene.WatchingReplay)
            LastShot = Multiplayer.CurrentMatch.AddShot(Transform.Position, velocity, strengthRatio, isRiskyShot, isPutting,
                _currentBlock != null ? _currentBlock.TileIndex : -1);
        if (GameScene.InOnlineGame) _isReplay = fromReplay;
        _doneFirstBounce = _atTee = _atRest = _forceRest = false;
        _timeAtRestSpeed = _timeAtStop = 0f;
        _rigid.IsKinematic = false;
        _rigid.UseGravity = true;
        _rigid.WakeUp();
        _rigid.Velocity = velocity;
        _launchTime = Time.TimeSinceStart;
        _launchPos = Transform.Position;
        // Remembered so that HoldStillAt can give the ball its block back when it returns to the
        // launch point.
        _lastBlock = _currentBlock;
        _puttingVelocity = Vector3.Zero;
        _velocity = velocity;

        bool weak = strengthRatio < 0.5f;
        bool overridePlayed = false;
        var surface = _currentBlock != null ? SurfaceOf(_currentBlock) : null;
        if (surface != null)
        {
            // The surface decides the mode, not isPutting: any shot from a sticky surface starts
            // rolling. The velocity moves to _puttingVelocity because RollStep, not physics,
            // advances the ball from the next Update on.
            if (surface.StickToSurface)
            {
                SetRollingMode(true);
                _rigid.IsKinematic = true;
                _puttingVelocity = velocity;
            }
            PlaySound(surface.ShootSound);
            // A risky shot takes only the strong override; if that is empty, the ball's default
            // sounds below are used. A weak shot without a weak override falls back to the normal
            // one: ratio 0.4 with no weak sound plays HitBallSoundOverride.
            string? hitOverride = isRiskyShot ? surface.HitBallStrongSoundOverride
                : weak && !string.IsNullOrEmpty(surface.HitBallWeakSoundOverride) ? surface.HitBallWeakSoundOverride
                : surface.HitBallSoundOverride;
            if (!string.IsNullOrEmpty(hitOverride)) { PlaySound(hitOverride); overridePlayed = true; }
            var shootFx = Particles(TerrainOf(_currentBlock!)?.GetShootFxForSurface(_currentBlock!.TileIndex));
            if (shootFx != null) PlayFacing(shootFx, velocity);
            if (!isPutting && RainObject.RainInstance != null && WaterShootFX.Alive())
            {
                _waterShootFX ??= World.Instantiate(WaterShootFX!);
                PlayFacing(_waterShootFX, velocity);
            }
        }
        if (!overridePlayed)
        {
            if (isPutting) PlaySound(weak && !string.IsNullOrEmpty(PuttWeakSound) ? PuttWeakSound : PuttSound);
            else if (isRiskyShot) PlaySound(HitBallStrongSound);
            else PlaySound(weak && !string.IsNullOrEmpty(HitBallWeakSound) ? HitBallWeakSound : HitBallSound);
        }
        // Raised last, so handlers see a ball that is fully launched. An exception from a handler
        // is logged and does not reach the caller of Launch.
        var launched = OnLaunched;
        if (launched != null)
        {
            try { launched(); }
            catch (Exception e) { Log.Exception(e, "OnLaunched handler"); }
        }
    }

    /// <summary>Returns the ball to where the last shot started (after water, out of bounds, the mulligan).</summary>
    public void ResetBallToLaunchPos()
    {
        // Before the first shot since a Reset there is no launch point to go back to.
        if (_atTee || _rigid == null) return;
        HoldStillAt(_launchPos, _rigid);
        // HoldStillAt has just restored _currentBlock to the block of the shot start, so this test
        // must follow it. On a moving block the stored local position replaces the world one,
        // which the block may have left.
        if (_currentBlock != null && _currentBlock.GetComponent<MovingBlock>() != null)
        {
            Transform.SetParent(_currentBlock.Transform, true);
            Transform.LocalPosition = _movingBlockLocalPos;
        }
        UpdateFlagVisibility();
    }

    /// <summary>Places the ball for a replayed shot.</summary>
    public void MovePosition(Vector3 newPos)
    {
        if (_rigid == null) return;
        HoldStillAt(newPos, _rigid);
        _gotHole = false;
        _hole = null;
        _forceRest = true;
    }

    /// <summary>Puts the ball at rest at a point, held by the engine (kinematic, asleep) on its last block.</summary>
    private void HoldStillAt(Vector3 pos, Rigidbody rigid)
    {
        _atRest = true;
        Transform.Position = pos;
        UpdateShadow();
        if (_collider != null) _collider.Enabled = true;
        rigid.Velocity = Vector3.Zero;
        rigid.IsKinematic = true;
        rigid.UseGravity = false;
        _inWater = _outOfBounds = false;
        // The ball returns to the block it was launched from, not the one it reached. Reset clears
        // _lastBlock, so a ball placed before any launch has no block.
        _currentBlock = _lastBlock;
        SetRollingMode(false);
        _puttingVelocity = _velocity = Vector3.Zero;
        // CanAim and IsResting need a sleeping body, so the ball can be played again once this has
        // run.
        rigid.Sleep();
    }

    public void OverrideCurrentBlock(TerrainBlock? block) => _currentBlock = block;

    /// <summary>
    /// Null becomes an empty record, so readers of TimeData and Event need no null check.
    /// </summary>
    public void SetReplayShotData(MatchData.ShotData shotData) => LastShot = shotData ?? new MatchData.ShotData();

    // ---------------------------------------------------------------- frame step

    protected override void Update()
    {
        if (_rigid == null || !_started) return;
        float dt = Time.DeltaTime;
        if (_hole != null) UpdateEnteringHole(dt);
        else if (!_inWater) UpdateFree(dt);
        CheckFellOffTheWorld();
        // A resting ball without a parent has not moved, so its shadow can stay. One parented to a
        // moving block is carried along and still needs the update.
        bool restsFree = _atRest && Transform.Parent == null;
        if (!restsFree) UpdateShadow();
        UpdateShotTimeData();
        _movingOnGround = false;
        _velocity = _rigid.Velocity;
    }

    /// <summary>Below this height nothing of a hole is left: a ball past every out-of-bounds volume would fall for ever.</summary>
    public const float FallOutHeight = -30f;

    /// <summary>A ball that left the course past every out-of-bounds volume counts once and goes back to its shot start.</summary>
    private void CheckFellOffTheWorld()
    {
        if (_outOfBounds || _inWater || _isReplay || _hole != null || Transform.Position.Y > FallOutHeight) return;
        // Set before anything else, so that the guard above stops the next frame from counting the
        // same fall again.
        _outOfBounds = true;
        GameScene.Instance?.GameData?.OOB(false, false);
        AddShotTimeData();
        StartRoutine(DoOutOfBounds(false));
    }

    private void UpdateFree(float dt)
    {
        var rigid = _rigid!;
        if (_wasStuckLastFrame)
        {
            // Cleared first so that RollStep must earn the mode again this frame; the value read
            // further down is its answer.
            SetRollingMode(false);
            bool rested = false;
            bool moving = !rigid.IsSleeping() || _puttingVelocity.LengthSquared() > float.Epsilon;
            if (moving) rested = RollStep(dt);
            UpdateRollSound();
            // The mode ended without a rest, for instance because the ground ran out. A ball that
            // is already still is put to rest; any other becomes dynamic and takes its rolling
            // speed along, so it does not stop dead at the edge.
            if (!_wasStuckLastFrame && !rested)
            {
                if (IsResting()) Rest(_lastCollision);
                else
                {
                    rigid.IsKinematic = false;
                    rigid.WakeUp();
                    rigid.Velocity = _puttingVelocity;
                    _puttingVelocity = Vector3.Zero;
                    Log.Info("1");
                }
            }
        }
        else
        {
            UpdateRollSound();
            PhysicsStep(dt);
        }
    }

    /// <summary>The kinematic rolling mode; true when the ball came to rest in it.</summary>
    private bool RollStep(float dt)
    {
        var rigid = _rigid!;
        // Only horizontal speed counts, because the height is taken from the ground and the
        // vertical part of the velocity does not move the ball.
        float hs = Horizontal(_puttingVelocity).Length();
        if (hs < RestSpeed)
        {
            _timeAtRestSpeed += dt;
            if (hs < RestSpeed * 0.5f) _timeAtStop += dt;
            else _timeAtStop = 0f;
        }
        else _timeAtRestSpeed = _timeAtStop = 0f;

        var pos = Transform.Position;
        // The ray starts 1 above the centre and reaches 1 below it. On a miss the mode stays off,
        // and UpdateFree hands the ball to physics.
        if (!Physics.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out var ground, 2f, _groundMask, QueryTriggers.Ignore)) return false;

        // Tree volumes are triggers: the obstacle ray must see them.
        var step = _puttingVelocity * dt;
        var newPos = pos + step;
        float stepLen = step.Length();
        // The length test also guards the division. A hit turns the velocity for the following
        // steps, while this frame's step still goes the way it was computed.
        if (stepLen > 0f && Physics.Raycast(pos + new Vector3(0, 0.1f, 0), step / stepLen, out var obstacle, stepLen, _obstacleMask))
            _puttingVelocity = MathHelper.Vector3Deflect(_puttingVelocity, obstacle.Normal);
        newPos.Y = ground.Point.Y + Radius * Transform.LossyScale.Y;
        rigid.MovePosition(newPos);
        // Set as well as the body's position, so that Rest, the shadow and the shot sample read
        // the new place in this same frame.
        Transform.Position = newPos;
        // 200 degrees for each unit travelled, so a step of 0.05 turns the ball by 10 degrees.
        Turn(newPos - pos, 200f * (newPos - pos).Length());
        _lastCollision = ground.Transform;

        var block = BlockOf(ground.Collider);
        var surface = block != null ? SurfaceOf(block) : null;
        if (surface != null)
        {
            // Any block with a surface keeps the mode going, sticky or not. A ball that started on
            // a sticky surface therefore goes on rolling when it crosses onto ordinary ground.
            SetRollingMode(true);
            if (!rigid.IsKinematic) _puttingVelocity = rigid.Velocity;
            if (surface.Material is PhysicsMaterial surfaceMaterial)
            {
                // Friction is the mean of surface and ball, and rain scales it up to at most 1.
                // The loss grows with its cube: at 0.4 it is 25 × 0.064 = 1.6 of the speed per
                // second, so speed 5 over 0.02 s drops to 4.84. The lower bound of 0 keeps a long
                // frame from reversing the ball.
                float w = (surfaceMaterial.DynamicFriction + (_collider?.Material.DynamicFriction ?? 0f)) / 2f;
                var rain = RainObject.RainInstance;
                if (rain != null) w = MathF.Min(1f, w * (surface.StickToSurface ? rain.PuttingFrictionScalar : rain.FrictionScalar));
                float s = _puttingVelocity.Length();
                float ns = MathF.Max(0f, s + s * dt * (-25f * w * w * w));
                _puttingVelocity = s > 0f ? _puttingVelocity * (ns / s) : Vector3.Zero;
                if (ns == 0f) { _timeAtRestSpeed += dt; _timeAtStop += dt; }
            }
            rigid.IsKinematic = true;
            rigid.Velocity = _puttingVelocity;
        }

        var n = ground.Normal;
        // Tilted ground pulls the ball downhill, with k easing the pull in along a quarter circle.
        // For n = (0.6, 0.8, 0), d is (0.8, -0.6, 0), sp is 0.8 and k about 0.98; with gravity -10
        // the velocity gains about 4.7 per second in X. From n.Y = 0.75 downwards k is 1.
        if (n.Y < 1f)
        {
            var d = DownSlope(n);
            float sp = MathF.Min(1f, 4f * (1f - n.Y));
            float k = MathF.Sqrt(MathF.Max(0f, 1f - (sp - 1f) * (sp - 1f)));
            float g = Physics.Gravity.Y;
            _puttingVelocity -= g * new Vector3(-d.X * d.Y, d.Y, -d.Z * d.Y) * dt * k;
        }

        // Ground steeper than 60 degrees gives no rest. With the default values a ball at 0.3
        // rests after more than 0.5 s and one at 0.2 after more than 0.3 s, since only the latter
        // is below half of RestSpeed. On a moving block without a Filter 0.1 s is enough.
        if (n.Y > 0.5f && (_timeAtRestSpeed > MinTimeToRest || _timeAtStop > 0.3f
            || (_timeAtStop > 0.1f && block != null && block.Filter == null && block.GetComponent<MovingBlock>() != null)))
        {
            Rest(ground.Transform);
            return true;
        }
        return false;
    }

    /// <summary>Down the slope in the ground plane: the "down" axis of a frame looking along the normal with world up.</summary>
    private static Vector3 DownSlope(Vector3 n)
    {
        // Frame looking along n: right = up × n, up' = n × right; down = −up'.
        var right = Mathx.Normalized(Vector3.Cross(Vector3.UnitY, n));
        // A normal pointing straight up has no sideways axis, and flat ground has no downhill
        // direction, so there is no pull.
        if (right == Vector3.Zero) return Vector3.Zero;
        return -Mathx.Normalized(Vector3.Cross(n, right));
    }

    private void PhysicsStep(float dt)
    {
        var rigid = _rigid!;
        var v = rigid.Velocity;
        bool probed = false;
        // A rising ball is left out, or the snap to the ground would hold down a shot that is just
        // taking off. The ray starts 1 above the centre, so ground counts only within 0.15 below
        // it.
        if (v.Y <= 0f && Physics.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var ground, 1.15f, _groundMask, QueryTriggers.Ignore))
        {
            probed = true;
            var block = BlockOf(ground.Collider);
            var surface = block != null ? SurfaceOf(block) : null;
            if (surface != null && surface.RollExtraFriction > 0f)
            {
                var p = Transform.Position;
                p.Y = ground.Point.Y + Radius * Transform.LossyScale.Y;
                rigid.MovePosition(p);
                Transform.Position = p;
                float f = surface.RollExtraFriction;
                var rain = RainObject.RainInstance;
                if (rain != null) f = MathF.Min(1f, f * (surface.StickToSurface ? rain.PuttingFrictionScalar : rain.FrictionScalar));
                float s = v.Length();
                // Loses the fraction f × dt of the speed: 4 with friction 0.5 over 0.02 s becomes
                // 3.96. The direction is kept.
                float ns = MathF.Min(s, s * (1f - f * dt));
                if (s > 0f) rigid.Velocity = v * (ns / s);
                if (ns <= RestSpeed) Rest(ground.Transform);
            }
        }
        // With no ground found the ball is spun by hand, 100 degrees per unit travelled: speed 10
        // over 0.02 s gives 20 degrees.
        if (!probed)
        {
            var h = Horizontal(rigid.Velocity);
            float hs = h.Length();
            if (hs > float.Epsilon) Turn(h, 100f * hs * dt);
        }
        // These belong to the rolling mode and start from zero when it begins again. The velocity
        // must be cleared before IsResting is asked below, or a ball just put to rest could still
        // be blown by the wind.
        _timeAtRestSpeed = _timeAtStop = 0f;
        _puttingVelocity = Vector3.Zero;
        var wind = WindObject.WindInstance;
        if (!_movingOnGround && !IsResting() && wind != null)
        {
            // Height above the launch point, not above the ground; below the launch point it
            // counts as 0.
            float height = MathF.Max(0f, Transform.Position.Y - _launchPos.Y);
            rigid.Velocity += wind.GetResolvedWind(wind.GetWindStrength(true), height, dt);
        }
    }

    /// <summary>Rolls the ball about the axis across its direction of travel.</summary>
    private void Turn(Vector3 direction, float degrees)
    {
        var d = Mathx.Normalized(direction);
        var axis = -Vector3.Cross(d, Vector3.UnitY);
        // A zero or vertical direction has no axis across it, so the ball keeps its rotation.
        if (axis.LengthSquared() < 1e-8f || degrees == 0f) return;
        Transform.Rotation = Mathx.AngleAxis(degrees, Mathx.Normalized(axis)) * Transform.Rotation;
    }

    private void UpdateRollSound()
    {
        if (string.IsNullOrEmpty(BallRollSound)) return;
        // Called after RollStep in the rolling branch, so the flag is that of this frame. The
        // sound is started again whenever it has run out and stopped when the mode ends.
        if (_wasStuckLastFrame)
        {
            if (_ballRollSound?.IsPlaying != true) _ballRollSound = Audio.Play3D(BallRollSound!, Transform);
        }
        else if (_ballRollSound != null)
        {
            _ballRollSound.Value.Stop();
            _ballRollSound = null;
        }
    }

    private void SetRollingMode(bool on) => _wasStuckLastFrame = on;

    // ---------------------------------------------------------------- rest

    /// <summary>Brings the ball to rest and picks the surface it lies on (the highest rest priority under it).</summary>
    public void Rest(Transform? collider)
    {
        // A resting ball is put to rest again every frame; the line marks only the coming to rest, so the log
        // file does not grow by a line a frame.
        if (!_atRest) Log.Info("rest");
        var rigid = _rigid!;
        _currentBlock = collider != null ? collider.GameObject.GetComponentInParent<TerrainBlock>() : null;
        if (!_outOfBounds && !_isReplay && collider != null) CheckOutOfBoundsLayer(collider);

        // Slightly narrower than the ball, so ground touched only by its outer rim has no say in
        // the surface.
        float radius = Radius * Transform.LossyScale.X * 0.9f;
        int count = Physics.SphereCastNonAlloc(Transform.Position + Vector3.UnitY, radius, -Vector3.UnitY, _restHits, 3f, _groundMask, QueryTriggers.Ignore);
        int best = -1;
        for (int i = 0; i < count; i++)
        {
            var hit = _restHits[i];
            collider ??= hit.Transform;
            if (!_outOfBounds && !_isReplay && hit.Normal.Y > 0.3f) CheckOutOfBoundsLayer(collider);
            var block = hit.Collider.GameObject.GetComponentInParent<TerrainBlock>();
            if (block == null || _currentBlock == null) continue;
            var surface = TerrainOf(_currentBlock)?.TerrainConfig?.GetSurfaceDataFromIndex(block.TileIndex);
            // The highest priority wins, and a later hit wins a tie: hits with 1, 3 and 2 leave
            // the block with 3.
            if (surface != null && surface.RestPriority >= best)
            {
                best = surface.RestPriority;
                _currentBlock = block;
            }
        }

        // Must come before _atRest is set, because AddShotTimeData writes nothing for a resting
        // ball. A body already asleep adds no further sample.
        if (!rigid.IsSleeping()) AddShotTimeData();
        bool wasAtRest = _atRest;
        _atRest = true;
        rigid.Sleep();
        SetRollingMode(false);
        _puttingVelocity = Vector3.Zero;

        // Parenting lets the block carry the resting ball; the local position is what
        // ResetBallToLaunchPos uses to find the spot again.
        if (_currentBlock != null && _currentBlock.GetComponent<MovingBlock>() != null)
        {
            Transform.SetParent(_currentBlock.Transform, true);
            _movingBlockLocalPos = Transform.LocalPosition;
        }

        // An out-of-bounds tile ends the method here, so it is not reported as a landing. A replay
        // starts no routine, since its record says how the shot ends.
        if (_currentBlock != null && _currentBlock.SurfaceType == TerrainTile.ETileType.OutOfBounds && !_inWater && !_outOfBounds)
        {
            GameScene.Instance?.GameData?.OOB(false, true);
            if (!_isReplay)
            {
                AddShotTimeData();
                StartRoutine(DoOutOfBounds(true));
            }
            return;
        }

        // A ball already out of bounds or in water has been counted; resting again must not count it again.
        if (collider != null && !_outOfBounds && !_inWater)
        {
            foreach (var region in RegionsUnder(collider.Root))
            {
                if (!region.Alive()) continue;
                if (!region.PointInPolygon(Transform.Position)) continue;
                if (_isReplay) break;
                GameScene.Instance?.GameData?.OOB(false, true);
                AddShotTimeData();
                StartRoutine(DoOutOfBounds(true));
                break;
            }
        }

        // Only the change into rest is reported, although Rest may run every frame. The flag is
        // hidden on CutGrass and shown on other surfaces.
        if (_currentBlock != null && !wasAtRest)
        {
            GameScene.Instance?.GameData?.LandOnSurface(_currentBlock.SurfaceType);
            GameScene.SetFlagActive(_currentBlock.SurfaceType != TerrainTile.ETileType.CutGrass);
        }
    }

    /// <summary>
    /// The regions under a root, looked up once per root: a resting ball is put to rest every frame, and the
    /// regions are authored with the hole, so the frame step allocates nothing here.
    /// </summary>
    private TerrainRegion[] RegionsUnder(Transform root)
    {
        // Regions added under a known root later are not picked up. Destroyed ones stay in the
        // list, which is why the caller checks that each is alive.
        if (!_regions.TryGetValue(root, out var list))
        {
            list = root.GameObject.GetComponentsInChildren<TerrainRegion>().ToArray();
            _regions[root] = list;
        }
        return list;
    }

    private void UpdateFlagVisibility() =>
        GameScene.SetFlagActive(!(_currentBlock != null && _currentBlock.SurfaceType == TerrainTile.ETileType.CutGrass));

    private void UpdateShadow()
    {
        if (FakeShadow.Alive()) FakeShadow!.Position = Transform.Position + Vector3.UnitY;
    }

    /// <summary>
    /// Taken from the quality level in Start; ShowShadow never turns the shadow on while this is
    /// false.
    /// </summary>
    private bool _shadowAllowed = true;

    /// <summary>The blob shadow shows where the quality level allows it, except while the ball is in a cup.</summary>
    private void ShowShadow(bool on)
    {
        if (FakeShadow.Alive() && FakeShadow!.GameObject.ActiveSelf != (on && _shadowAllowed))
            FakeShadow.GameObject.SetActive(on && _shadowAllowed);
    }

    // ---------------------------------------------------------------- shot samples

    // While the opponent's shot is replayed, the record being shown is theirs: the ball, released from the replay
    // for its last steps, must not write into it.
    private void AddShotTimeData()
    {
        if (_atRest || _isReplay || GameScene.WatchingReplay || !GameScene.InOnlineGame || _rigid == null) return;
        LastShot.AddShotTimeData(Transform.Position, _rigid.Velocity);
    }

    private void AddShotEvent()
    {
        // The event is read from the flags as they stand, so the hole, water or out-of-bounds
        // state must be set before the call.
        if (_isReplay || GameScene.WatchingReplay || !GameScene.InOnlineGame) return;
        LastShot.AddShotEvent(_hole != null, _inWater, _outOfBounds);
    }

    private void UpdateShotTimeData()
    {
        if (!GameScene.InOnlineGame) return;
        if (_isReplay) { SyncReplay(); return; }
        // The number of samples sets the time of the next one: after three it is due 1.2 s after
        // the launch. Samples added outside this rhythm therefore delay the regular ones.
        if (!IsResting() && Time.TimeSinceStart >= _launchTime + LastShot.TimeData.Count * TIME_PER_UPDATE) AddShotTimeData();
    }

    private void SyncReplay()
    {
        var rigid = _rigid!;
        int n = _lastSyncedShotDataIndex + 1;
        var samples = LastShot.TimeData;
        // At most one sample is applied per frame, each no earlier than its time of n × 0.4 s
        // after the launch. In between, the ball moves on from the sampled position and velocity
        // by the usual frame step.
        if (n >= samples.Count || Time.TimeSinceStart < _launchTime + n * TIME_PER_UPDATE) return;
        _lastSyncedShotDataIndex = n;
        rigid.MovePosition(samples[n].Pos.ToVector3());
        Transform.Position = samples[n].Pos.ToVector3();
        rigid.Velocity = samples[n].Dir.ToVector3();
        if (n + 1 < samples.Count)
        {
            rigid.WakeUp();
            return;
        }
        // The last sample has been applied, so the recorded event decides how the shot ends. The
        // flag is dropped first, because Rest and the other endings would otherwise treat the ball
        // as still driven by the record.
        _isReplay = false;
        switch (LastShot.Event)
        {
            case 1:
                foreach (var hole in World.FindObjectsOfType<GolfHole>())
                    if (hole.SecretHole == null) StartEnteringHole(hole);
                break;
            case 2:
                // The ball may already have reached the water by its own motion between samples;
                // the test keeps the fall from starting twice.
                if (!_inWater)
                {
                    var water = World.FindObjectsOfType<TerrainBlock>().FirstOrDefault(b => b.SurfaceType == TerrainTile.ETileType.Water);
                    if (water != null && water.MeshHits != null) PlayImpactFX(water.MeshHits);
                    StartRoutine(FallIntoWater());
                }
                break;
            case 3:
                StartRoutine(DoOutOfBounds(false));
                break;
            default:
                Rest(null);
                break;
        }
    }

    // ---------------------------------------------------------------- lookups and helpers

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private static TerrainBlock? BlockOf(Collider? c) => c != null ? c.GameObject.GetComponentInParent<TerrainBlock>() : null;

    private static Terrain? TerrainOf(TerrainBlock block) => block.GameObject.GetComponentInParent<Terrain>();

    /// <summary>The surface of a cell through its terrain's palette; null when any link is missing.</summary>
    public static SurfaceData? SurfaceOf(TerrainBlock block) => TerrainOf(block)?.TerrainConfig?.GetSurfaceDataFromIndex(block.TileIndex);

    private static void PlaySound(string? group)
    {
        if (!string.IsNullOrEmpty(group)) Audio.Play(group!, 1f);
    }

    /// <summary>The particle system of a terrain's effect instance, or null.</summary>
    private static ParticleSystem? Particles(GameObject? fx) =>
        fx.Alive() ? fx!.GetComponent<ParticleSystem>() ?? fx.GetComponentInChildren<ParticleSystem>() : null;

    private void PlayFacing(ParticleSystem fx, Vector3 direction)
    {
        var d = Mathx.Normalized(direction);
        // A zero direction leaves the effect's rotation as it was, because no rotation can be
        // built from it.
        if (d != Vector3.Zero) fx.Transform.Rotation = Mathx.LookRotation(d, Vector3.UnitY);
        fx.Transform.Position = Transform.Position;
        fx.Play();
    }

    internal static void ResetStatics()
    {
        // Static state outlives any single ball. Clearing the events drops all handlers, so
        // listeners have to subscribe again afterwards.
        OnLaunched = null;
        OnOutOfBounds = null;
        LastShot = new MatchData.ShotData();
    }
}
