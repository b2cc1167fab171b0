using System.Numerics;

namespace Engine;

/// <summary>
/// CPU particles on scaled time, drawn as one batched mesh per system: camera-facing quads, or copies of a mesh
/// turned on all three axes (grass tufts). <see cref="Emit(EmitParams, int)"/> works while the system is stopped.
/// </summary>
public sealed class ParticleSystem : Renderer, IEngineUpdate, IDynamicMeshSource
{
    private const float Gravity = 9.81f;
    private static int _seedCounter;

    public ParticleMainModule Main = new();
    public ParticleEmissionModule Emission = new();
    public ParticleShapeModule Shape = new();
    public ParticleColorOverLifetime ColorOverLifetime = new();
    public ParticleRenderMode RenderMode = ParticleRenderMode.Billboard;

    /// <summary>The mesh copied per particle in <see cref="ParticleRenderMode.Mesh"/> (a unit quad when unset).</summary>
    public Mesh? ParticleMesh;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing, _paused, _emitting;
    private float _time, _rateCarry;
    private bool _cycleStarted;
    private Random _random;
    private int _version;
    private bool _restless;   // some particle can die or move; false for a system of still, immortal tufts

    private readonly Mesh _mesh = new() { Name = "Particles", IsDynamic = true };
    private int _builtVersion = -1, _builtTransform = -1;
    private Quaternion _builtCamera;
    private Camera? _builtFor;

    static ParticleSystem() => EngineBoot.ResetHooks += () => _seedCounter = 0;

    public ParticleSystem() { _random = new Random(0x5EED + Interlocked.Increment(ref _seedCounter)); }

    public int ParticleCount => _count;

    public bool PlayOnAwake { get => Main.PlayOnAwake; set => Main.PlayOnAwake = value; }

    /// <summary>Playing and not paused (stays true after a one-shot cycle until its last particle dies).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    public bool IsStopped => !_playing && !_paused && _count == 0;

    public bool IsEmitting => _playing && _emitting && !_paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float SystemTime => _time;

    /// <summary>Emitting or still holding live particles.</summary>
    public bool IsBusy => _count > 0 || IsEmitting;

    public void Play()
    {
        if (_paused) { _paused = false; if (_playing) return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        _cycleStarted = false;
    }

    /// <summary>Freezes the simulation and keeps every particle.</summary>
    public void Pause() => _paused = true;

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear();
    }

    public void Clear()
    {
        if (_count == 0) return;
        _count = 0;
        _version++;
    }

    /// <summary>Emits particles with the system's own start values and shape.</summary>
    public void Emit(int count) => Emit(default, count);

    public void Emit(EmitParams p, int count)
    {
        for (int i = 0; i < count && _count < Math.Max(0, Main.MaxParticles); i++) EmitOne(p);
    }

    /// <summary>Copies the live particles into the buffer; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first n of the buffer (clamped to it and to MaxParticles).</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        n = Math.Clamp(n, 0, Math.Min(buffer.Length, Math.Max(0, Main.MaxParticles)));
        Grow(n);
        Array.Copy(buffer, _particles, n);
        _count = n;
        _restless = false;
        for (int i = 0; i < n && !_restless; i++) _restless = Restless(_particles[i]);
        _version++;
    }

    public void SetParticles(Particle[] buffer) => SetParticles(buffer, buffer.Length);

    /// <summary>Advances the system by dt seconds (the engine phase calls it with the scaled frame time).</summary>
    public void Simulate(float dt)
    {
        if (_paused || !(dt > 0f) || !float.IsFinite(dt)) return;
        Age(dt);
        if (_playing && _emitting) RunEmission(dt);
        if (_playing && !_emitting && !Main.Loop && _count == 0) _playing = false;
    }

    void IEngineUpdate.EngineUpdate() => Simulate(Time.DeltaTime);

    protected internal override void Awake()
    {
        if (Main.PlayOnAwake) Play();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        EngineUpdates.Add(this);
        if (!_reserved) Reserve();
    }

    private bool _reserved;

    /// <summary>
    /// Room for a typical system's particles and batch, made when it first comes to life (a hole's load), so one
    /// filling up in play (wind streaks, a shot's spray) does not grow its arrays then.
    /// </summary>
    private void Reserve()
    {
        _reserved = true;
        int max = Math.Max(0, Main.MaxParticles);
        Grow(Math.Min(128, max));
        var src = RenderMode == ParticleRenderMode.Billboard ? null : ParticleMesh ?? UnitQuad;
        int perVerts = src?.Vertices.Length ?? 4, perIndices = src?.Triangles.Length ?? 6;
        int n = Math.Min(32, max);
        int verts = Math.Min(n * perVerts, MeshChunker.MaxVertices);
        if (_bv.Length < verts) { _bv = new Vector3[verts]; _bn = new Vector3[verts]; _buv = new Vector2[verts]; _bc = new Color32[verts]; }
        if (_bt.Length < n * perIndices) _bt = new int[n * perIndices];
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EngineUpdates.Remove(this);
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        if (!_restless && Main.GravityModifier == 0f && !ColorOverLifetime.Enabled) return;
        var g = new Vector3(0, -Gravity * Main.GravityModifier * dt, 0);
        // Still particles (grass tufts) must not rebuild the batch every frame: only motion, deaths or fading do.
        bool changed = ColorOverLifetime.Enabled;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.RemainingLifetime -= dt;
            if (!(p.RemainingLifetime > 0f)) { changed = true; continue; }   // order is kept, so callers' index ranges stay valid
            p.Velocity += g;
            if (p.Velocity != Vector3.Zero) { p.Position += p.Velocity * dt; changed = true; }
            _particles[w++] = p;
        }
        _count = w;
        _restless = false;
        for (int i = 0; i < _count && !_restless; i++) _restless = Restless(_particles[i]);
        if (changed) _version++;
    }

    private void RunEmission(float dt)
    {
        float duration = Math.Max(0.01f, Main.Duration);
        float left = dt;
        while (left > 0f && _emitting)
        {
            float step = Math.Min(left, duration - _time);
            float from = _time, to = _time + step;
            foreach (var b in Emission.Bursts)
            {
                // A burst at time 0 fires at the very start of each cycle.
                bool hit = b.Time >= from && b.Time < to || (b.Time <= 0f && !_cycleStarted);
                if (hit && Emission.Enabled) Emit(b.Count);
            }
            _cycleStarted = true;
            if (Emission.Enabled && Emission.RateOverTime > 0f)
            {
                _rateCarry += Emission.RateOverTime * step;
                int n = (int)(_rateCarry + 1e-4f);   // 10 × 0.1 s must make 1, not 0.99999
                _rateCarry -= n;
                Emit(n);
            }
            _time = to;
            left -= step;
            if (left < 1e-5f)
            {
                // Float crumbs of the frame time must not start the next cycle early; the rate keeps them.
                if (Emission.Enabled) _rateCarry += Emission.RateOverTime * left;
                left = 0f;
            }
            if (_time >= duration - 1e-6f)
            {
                if (Main.Loop) { _time = 0f; _cycleStarted = false; }
                else _emitting = false;
            }
            if (step <= 0f) break;
        }
    }

    private void EmitOne(in EmitParams e)
    {
        var (pos, dir) = ShapePoint();
        bool world = Main.SimulationSpace == ParticleSimulationSpace.World;
        if (world) { pos = Transform.TransformPoint(pos); dir = Transform.TransformDirection(dir); }
        float life = e.StartLifetime ?? Main.StartLifetime.Pick(_random);
        Grow(_count + 1);
        _particles[_count++] = new Particle
        {
            Position = e.Position ?? pos,
            Velocity = e.Velocity ?? dir * Main.StartSpeed.Pick(_random),
            Rotation3D = e.Rotation3D ?? Main.StartRotation,
            StartSize = e.StartSize ?? Main.StartSize.Pick(_random),
            StartColor = e.StartColor ?? Main.StartColor,
            StartLifetime = life,
            RemainingLifetime = life,
        };
        _restless |= Restless(_particles[_count - 1]);
        _version++;
    }

    private static bool Restless(in Particle p) => p.RemainingLifetime < 1e30f || p.Velocity != Vector3.Zero;

    /// <summary>A start point and direction in the system's local space; cones and boxes fire along +Z.</summary>
    private (Vector3 pos, Vector3 dir) ShapePoint()
    {
        if (!Shape.Enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (Shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            {
                var d = RandomDirection();
                return (d * Shape.Radius * MathF.Cbrt((float)_random.NextDouble()), d);
            }
            case ParticleShapeType.Box:
            {
                var s = Shape.BoxSize;
                var p = new Vector3(((float)_random.NextDouble() - 0.5f) * s.X, ((float)_random.NextDouble() - 0.5f) * s.Y, ((float)_random.NextDouble() - 0.5f) * s.Z);
                return (p, Vector3.UnitZ);
            }
            case ParticleShapeType.Cone:
            {
                float a = (float)_random.NextDouble() * MathF.Tau;
                float r = Shape.Radius * MathF.Sqrt((float)_random.NextDouble());
                var p = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                float spread = Shape.Radius > 1e-5f ? r / Shape.Radius : (float)_random.NextDouble();
                float tilt = Math.Clamp(Shape.Angle, 0f, 90f) * MathF.PI / 180f * spread;
                var d = new Vector3(MathF.Cos(a) * MathF.Sin(tilt), MathF.Sin(a) * MathF.Sin(tilt), MathF.Cos(tilt));
                return (p, d);
            }
            default:
                return (Vector3.Zero, RandomDirection());
        }
    }

    private Vector3 RandomDirection()
    {
        float z = (float)_random.NextDouble() * 2f - 1f;
        float a = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    private void Grow(int n)
    {
        if (n <= _particles.Length) return;
        // A first growth goes to a typical system's whole count at once (never past its limit), so a system filling
        // up in its first seconds of play grows once rather than at every doubling.
        Array.Resize(ref _particles, Math.Max(n, Math.Max(_particles.Length * 2, Math.Min(128, Math.Max(0, Main.MaxParticles)))));
    }

    /// <summary>The batch for this camera, rebuilt only when the particles, the system or the view changed.</summary>
    public Mesh? GetWorldMesh(Camera camera)
    {
        if (_count == 0) return null;
        bool billboard = RenderMode == ParticleRenderMode.Billboard;
        var camRot = billboard && camera.Alive() ? camera.Transform.Rotation : Quaternion.Identity;
        if (_builtVersion == _version && _builtTransform == Transform.Version && (!billboard || (_builtFor == camera && _builtCamera == camRot)))
            return _mesh;
        if (billboard) BuildBillboards(camRot); else BuildMeshes();
        _builtVersion = _version;
        _builtTransform = Transform.Version;
        _builtFor = camera;
        _builtCamera = camRot;
        return _mesh;
    }

    private Color32 ColorOf(in Particle p)
    {
        Color c = p.StartColor;
        if (ColorOverLifetime.Enabled && p.StartLifetime > 0f && float.IsFinite(p.StartLifetime))
            c *= Color.Lerp(ColorOverLifetime.Start, ColorOverLifetime.End, 1f - p.RemainingLifetime / p.StartLifetime);
        return c;
    }

    private void BuildBillboards(Quaternion camRot)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        bool local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        int n = _count;
        var (v, nrm, uv, col, tri) = Buffers(n * 4, n * 6);
        var back = -Vector3.Transform(Vector3.UnitZ, camRot);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            var c = local ? Vector3.Transform(p.Position, m) : p.Position;
            float h = p.StartSize * 0.5f;
            float a = p.Rotation3D.Z * MathF.PI / 180f;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            var r = (right * cs + up * sn) * h;
            var u = (up * cs - right * sn) * h;
            int b = i * 4;
            v[b] = c - r - u; v[b + 1] = c - r + u; v[b + 2] = c + r + u; v[b + 3] = c + r - u;
            uv[b] = new(0, 0); uv[b + 1] = new(0, 1); uv[b + 2] = new(1, 1); uv[b + 3] = new(1, 0);
            var cc = ColorOf(p);
            col[b] = col[b + 1] = col[b + 2] = col[b + 3] = cc;
            nrm[b] = nrm[b + 1] = nrm[b + 2] = nrm[b + 3] = back;
            int t = i * 6;
            tri[t] = b; tri[t + 1] = b + 1; tri[t + 2] = b + 2; tri[t + 3] = b; tri[t + 4] = b + 2; tri[t + 5] = b + 3;
        }
        Fill(v, nrm, uv, col, tri);
    }

    private void BuildMeshes()
    {
        var src = ParticleMesh ?? UnitQuad;
        var sv = src.Vertices;
        var sn = src.Normals.Length == sv.Length ? src.Normals : null;
        var suv = src.UV.Length == sv.Length ? src.UV : null;
        var st = src.Triangles;
        bool local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var world = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        int n = _count, vc = sv.Length;
        var (v, nrm, uv, col, tri) = Buffers(n * vc, n * st.Length);
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            var rot = Mathx.Euler(p.Rotation3D);
            var m = Matrix4x4.CreateScale(p.StartSize) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.Position) * world;
            var cc = ColorOf(p);
            int b = i * vc;
            for (int k = 0; k < vc; k++)
            {
                v[b + k] = Vector3.Transform(sv[k], m);
                nrm[b + k] = sn != null ? Mathx.Normalized(Vector3.TransformNormal(sn[k], m)) : Vector3.UnitY;
                uv[b + k] = suv != null ? suv[k] : Vector2.Zero;
                col[b + k] = cc;
            }
            int t = i * st.Length;
            for (int k = 0; k < st.Length; k++) tri[t + k] = st[k] + b;
        }
        Fill(v, nrm, uv, col, tri);
    }

    private Vector3[] _bv = Array.Empty<Vector3>(), _bn = Array.Empty<Vector3>();
    private Vector2[] _buv = Array.Empty<Vector2>();
    private Color32[] _bc = Array.Empty<Color32>();
    private int[] _bt = Array.Empty<int>();

    private int _usedVerts, _usedIndices;

    /// <summary>
    /// The batch's arrays, kept at the largest size lately needed (flattened grass rebuilds every frame the ball rolls,
    /// rain changes its count every frame); a smaller batch leaves an empty tail, so no frame allocates.
    /// </summary>
    private (Vector3[], Vector3[], Vector2[], Color32[], int[]) Buffers(int verts, int indices)
    {
        // Shrunk only when far too big, so a count that wanders up and down keeps its arrays.
        // Grown with room to spare, so a count creeping up a particle at a time does not allocate each frame.
        if (_bv.Length < verts || _bv.Length > Math.Max(4096, verts * 8))
        {
            // Room to spare from the first build, so a count still rising over the next frames fits; never past the
            // renderer's one-piece limit unless the count itself is (a split mesh is rebuilt every upload).
            int size = _bv.Length < verts && _bv.Length > 0 ? Math.Max(verts, _bv.Length * 2) : verts * 2;
            size = Math.Max(verts, Math.Min(size, MeshChunker.MaxVertices));
            _bv = new Vector3[size]; _bn = new Vector3[size]; _buv = new Vector2[size]; _bc = new Color32[size];
        }
        if (_bt.Length < indices || _bt.Length > Math.Max(6144, indices * 8))
            _bt = new int[_bt.Length < indices && _bt.Length > 0 ? Math.Max(indices, _bt.Length * 2) : indices * 2];
        _usedVerts = verts;
        _usedIndices = indices;
        return (_bv, _bn, _buv, _bc, _bt);
    }

    private void Fill(Vector3[] v, Vector3[] n, Vector2[] uv, Color32[] c, int[] tri)
    {
        // The unused tail: copies of the last vertex (so the bounds stay) and empty triangles.
        if (_usedVerts > 0)
            for (int i = _usedVerts; i < v.Length; i++) { v[i] = v[_usedVerts - 1]; n[i] = n[_usedVerts - 1]; uv[i] = uv[_usedVerts - 1]; c[i] = c[_usedVerts - 1]; }
        if (_usedIndices < tri.Length) Array.Clear(tri, _usedIndices, tri.Length - _usedIndices);
        _mesh.Vertices = v;
        _mesh.Normals = n;
        _mesh.UV = uv;
        _mesh.Colors = c;
        _mesh.Triangles = tri;
        _mesh.RecalculateBounds();
    }

    private static Mesh? _unitQuad;

    /// <summary>A unit quad standing in the XY plane, for mesh particles without a mesh.</summary>
    private static Mesh UnitQuad => _unitQuad ??= new Mesh
    {
        Name = "ParticleQuad",
        Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        UV = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
        Triangles = new[] { 0, 1, 2, 0, 2, 3 },
    };
}
