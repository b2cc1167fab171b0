/*
 * Works out a sphere's world centre and radius from the transform on each read, and answers
 * bounds, ray and closest-point requests with them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public Vector3 Center;

    /// <summary>World centre and radius (the radius scales by the largest axis of the object's scale).</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>
    /// A radius of 0.5 under a scale of (1, 2, 3) becomes 1.5, so the shape stays a sphere.
    /// </summary>
    public float WorldRadius => Radius * MaxAbs(Transform.LossyScale);

    /// <summary>
    /// The local values last saved; moves of the transform are not noticed through them.
    /// </summary>
    private float _r; private Vector3 _c;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool ShapeSame() => _r == Radius && _c == Center;
    internal override void SaveShape() { _r = Radius; _c = Center; }

    public override Bounds Bounds { [MethodImpl(MethodImplOptions.AggressiveOptimization)] get => new(WorldCenter, new Vector3(WorldRadius * 2f)); }

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, ref RaycastHit hit)
    {
        var c = WorldCenter;
        // On a miss the caller's hit is left untouched.
        if (!Geo.RaySphere(o, d, c, WorldRadius, out float t) || t > maxDistance) return false;
        hit.Distance = t; hit.Point = o + d * t; hit.Normal = Mathx.Normalized(hit.Point - c); hit.TriangleIndex = -1;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 ClosestPointShape(Vector3 p, out Vector3 normal, out bool inside)
    {
        var c = WorldCenter; float r = WorldRadius;
        var dv = p - c;
        float l = dv.Length();
        // At the centre no direction exists, so up is used and the result still lies on the
        // surface.
        normal = l > 1e-6f ? dv / l : Vector3.UnitY;
        inside = l < r;
        return c + normal * r;
    }
}
