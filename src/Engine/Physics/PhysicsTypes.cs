using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers { UseGlobal, Ignore, Collide }

/// <summary>How two materials' values combine at a contact. Later in this list wins when both sides set one.</summary>
public enum Combine { Average, Minimum, Multiply, Maximum }

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>Surface response of a collider.</summary>
[ContentRecord]
public sealed class PhysicsMaterial
{
    public string Name = "PhysicsMaterial";
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;
    public float Bounciness;
    public Combine FrictionCombine = Combine.Average;
    public Combine BounceCombine = Combine.Average;

    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) { Name = name; }

    /// <summary>Used where a collider has no material of its own.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");

    internal static float Mix(float a, float b, Combine ma, Combine mb)
    {
        var m = (Combine)Math.Max((int)ma, (int)mb);
        return m switch
        {
            Combine.Minimum => MathF.Min(a, b),
            Combine.Multiply => a * b,
            Combine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Triangle of a mesh collider (authored numbering), or -1.</summary>
    public int TriangleIndex;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>One point of a contact. The normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint
{
    public readonly Vector3 Point;
    public readonly Vector3 Normal;
    public readonly float Separation;
    public readonly Collider ThisCollider;
    public readonly Collider OtherCollider;

    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point; Normal = normal; Separation = separation; ThisCollider = thisCollider; OtherCollider = otherCollider;
    }
}

/// <summary>A contact event as the receiver sees it. Reused by the engine: valid only inside the callback.</summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[8];

    /// <summary>The other party's collider.</summary>
    public Collider Collider { get; private set; } = null!;
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of the receiver's body relative to the other party at the time of the event.</summary>
    public Vector3 RelativeVelocity { get; private set; }
    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int i) =>
        (uint)i < (uint)ContactCount ? _contacts[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Copies the contacts into <paramref name="into"/> without allocating; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, ContactCount);
        Array.Copy(_contacts, into, n);
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Set(Collider other, Vector3 relVel, ReadOnlySpan<RawContact> raw, Collider self, bool flip)
    {
        Collider = other;
        RelativeVelocity = relVel;
        if (_contacts.Length < raw.Length) _contacts = new ContactPoint[Math.Max(raw.Length, _contacts.Length * 2)];
        for (int i = 0; i < raw.Length; i++)
            _contacts[i] = new ContactPoint(raw[i].Point, flip ? -raw[i].Normal : raw[i].Normal, raw[i].Separation, self, other);
        ContactCount = raw.Length;
    }
}

/// <summary>Implemented by behaviours that want contact events of their object's colliders or body.</summary>
public interface ICollisionCallbacks
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision);
    void OnCollisionExit(Collision collision);
}

/// <summary>Implemented by behaviours that want trigger volume events of their object's colliders or body.</summary>
public interface ITriggerCallbacks
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>A contact found by the solver: normal from the other surface towards the body.</summary>
internal struct RawContact
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
    public int Triangle;
}
