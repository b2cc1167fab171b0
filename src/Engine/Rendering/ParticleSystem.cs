using System.Numerics;

namespace Engine;

/// <summary>One particle of a <see cref="ParticleSystem"/>, in the system's local space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Three angles in degrees (applied Z, X, then Y).</summary>
    public Vector3 Rotation3D;
    public float StartSize;
    public Color32 StartColor;
    public float RemainingLifetime;
    public float StartLifetime;
}

/// <summary>What one <see cref="ParticleSystem.Emit(EmitParams, int)"/> call sets; unset values come from the main module.</summary>
public struct EmitParams
{
    public Vector3? Position;
    public Vector3? Velocity;
    public Vector3? Rotation3D;
    public float? StartSize;
    public Color32? StartColor;
    public float? StartLifetime;
}

/// <summary>The start values of new particles.</summary>
public sealed class ParticleMainModule
{
    public float StartSize = 1f;
    public Color32 StartColor = new(255, 255, 255, 255);
    public float StartLifetime = 5f;
    public int MaxParticles = 100000;
}

/// <summary>
/// CPU particles drawn as one batched mesh per system: billboard quads, or the sibling mesh copied per particle with
/// its three-axis rotation (grass tufts). Emit works while stopped; particles age in scaled time while playing.
/// </summary>
public sealed class ParticleSystem : Renderer, IDynamicMeshSource, IEngineUpdate
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private Mesh? _batch;
    private bool _dirty = true;

    public ParticleMainModule Main = new();

    /// <summary>Mesh drawn per particle; null draws a unit quad facing +Y.</summary>
    public Mesh? ParticleMesh;

    public bool PlayOnAwake = true;

    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    protected internal override void Awake()
    {
        if (PlayOnAwake) IsPlaying = true;
    }

    protected internal override void OnEnable() { base.OnEnable(); EngineUpdates.Add(this); }

    protected internal override void OnDisable() { base.OnDisable(); EngineUpdates.Remove(this); }

    void IEngineUpdate.EngineUpdate() => Simulate(Time.DeltaTime);

    public void Play() => IsPlaying = true;
    public void Pause() => IsPlaying = false;
    public void Stop() => IsPlaying = false;
    public void Clear() { _count = 0; _dirty = true; }

    public void Emit(EmitParams p, int n)
    {
        for (int i = 0; i < n && _count < Main.MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            float life = p.StartLifetime ?? Main.StartLifetime;
            _particles[_count++] = new Particle
            {
                Position = p.Position ?? Vector3.Zero,
                Velocity = p.Velocity ?? Vector3.Zero,
                Rotation3D = p.Rotation3D ?? Vector3.Zero,
                StartSize = p.StartSize ?? Main.StartSize,
                StartColor = p.StartColor ?? Main.StartColor,
                StartLifetime = life,
                RemainingLifetime = life,
            };
        }
        _dirty = true;
    }

    /// <summary>Copies up to buf.Length particles into buf; returns how many.</summary>
    public int GetParticles(Particle[] buf)
    {
        int n = Math.Min(buf.Length, _count);
        Array.Copy(_particles, buf, n);
        return n;
    }

    /// <summary>Replaces the particles with the first n of buf.</summary>
    public void SetParticles(Particle[] buf, int n)
    {
        n = Math.Clamp(n, 0, buf.Length);
        if (_particles.Length < n) _particles = new Particle[n];
        Array.Copy(buf, _particles, n);
        _count = n;
        _dirty = true;
    }

    /// <summary>Ages and moves the particles; expired ones are removed in order.</summary>
    internal void Simulate(float dt)
    {
        if (!IsPlaying || dt <= 0 || _count == 0) return;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            if (float.IsFinite(p.RemainingLifetime)) p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) { _dirty = true; continue; }
            if (p.Velocity != Vector3.Zero) { p.Position += p.Velocity * dt; _dirty = true; }
            _particles[w++] = p;
        }
        _count = w;
    }

    public Mesh? GetWorldMesh(Camera camera)
    {
        if (_count == 0) return null;
        if (!_dirty && _batch != null) return _batch;
        var src = ParticleMesh;
        var sv = src?.Vertices ?? new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) };
        var st = src?.Triangles ?? new[] { 0, 2, 1, 0, 3, 2 };
        var suv = src?.UV ?? new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        var verts = new Vector3[_count * sv.Length];
        var uvs = new Vector2[verts.Length];
        var cols = new Color32[verts.Length];
        var tris = new int[_count * st.Length];
        var world = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            var r = Mathx.Euler(p.Rotation3D.X, p.Rotation3D.Y, p.Rotation3D.Z);
            int vb = i * sv.Length;
            for (int k = 0; k < sv.Length; k++)
            {
                verts[vb + k] = Vector3.Transform(Vector3.Transform(sv[k] * p.StartSize, r) + p.Position, world);
                uvs[vb + k] = k < suv.Length ? suv[k] : Vector2.Zero;
                cols[vb + k] = p.StartColor;
            }
            for (int k = 0; k < st.Length; k++) tris[i * st.Length + k] = vb + st[k];
        }
        _batch ??= new Mesh { Name = Name + "_particles" };
        _batch.Vertices = verts;
        _batch.UV = uvs;
        _batch.Colors = cols;
        _batch.Triangles = tris;
        _batch.RecalculateNormals();
        _batch.RecalculateBounds();
        _dirty = false;
        return _batch;
    }
}
