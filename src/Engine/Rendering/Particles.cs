using System.Numerics;

namespace Engine;

/// <summary>A float picked uniformly between two bounds (equal bounds give a constant).</summary>
public struct MinMaxFloat
{
    public float Min, Max;

    public MinMaxFloat(float value) { Min = Max = value; }
    public MinMaxFloat(float min, float max) { Min = min; Max = max; }

    public readonly float Constant => Min;

    internal readonly float Pick(Random r) => Min == Max ? Min : Min + (Max - Min) * (float)r.NextDouble();

    public static implicit operator MinMaxFloat(float v) => new(v);

    /// <summary>Reads as its constant (the lower bound of a range), so "× the start size" stays plain arithmetic.</summary>
    public static implicit operator float(MinMaxFloat v) => v.Min;
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Euler angles in degrees (billboards turn about the view axis by Z).</summary>
    public Vector3 Rotation3D;

    public float StartSize;
    public Color32 StartColor;
    public float StartLifetime;
    public float RemainingLifetime;
}

/// <summary>Per-emission overrides; anything left null comes from the system's main settings and shape.</summary>
public struct EmitParams
{
    public Vector3? Position;
    public Vector3? Velocity;
    public Vector3? Rotation3D;
    public float? StartSize;
    public Color? StartColor;
    public float? StartLifetime;
}

public enum ParticleSimulationSpace { Local, World }

public enum ParticleRenderMode { Billboard, Mesh }

public enum ParticleShapeType { Point, Sphere, Box, Cone }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>The main settings of a particle system.</summary>
[Serializable]   // so each copy of a system gets its own settings
public sealed class ParticleMainModule
{
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    public MinMaxFloat StartLifetime = 5f;
    public MinMaxFloat StartSpeed = 5f;
    public MinMaxFloat StartSize = 1f;
    public Color StartColor = Color.White;

    /// <summary>Start rotation in degrees per axis (billboards use Z).</summary>
    public Vector3 StartRotation;

    /// <summary>Multiplies a gravity of 9.81 downwards.</summary>
    public float GravityModifier;

    /// <summary>A guard, not a budget: a hole's grass tufts live in one system.</summary>
    public int MaxParticles = 100000;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
}

/// <summary>A burst of particles at a time into each cycle of the system.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

[Serializable]   // so each copy of a system gets its own settings
public sealed class ParticleEmissionModule
{
    public bool Enabled = true;

    /// <summary>Particles per second of system time.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();
}

/// <summary>Where new particles start and which way they fly (the local +Y for a cone and a point).</summary>
[Serializable]   // so each copy of a system gets its own settings
public sealed class ParticleShapeModule
{
    public bool Enabled = true;
    public ParticleShapeType ShapeType = ParticleShapeType.Cone;
    public float Radius = 1f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle = 25f;

    public Vector3 BoxSize = Vector3.One;
}

/// <summary>Start colour multiplied by a lerp from Start to End over each particle's life.</summary>
[Serializable]   // so each copy of a system gets its own settings
public sealed class ParticleColorOverLifetime
{
    public bool Enabled;
    public Color Start = Color.White;
    public Color End = new(1, 1, 1, 0);
}
