/*
 * Treats a capsule as a world-space segment with a radius, which Segment derives afresh from the
 * fields and the transform. Bounds, ray and closest-point queries all start from it and stay in
 * world space, so no result needs rotating back. ShapeSame compares the fields with the copies
 * SaveShape took, which tells Collider.RefreshBox whether its cached box still fits.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction = 1;
    public Vector3 Center;

    internal void Segment(out Vector3 a, out Vector3 b, out float r)
    {
        var t = Transform;
        var s = t.LossyScale;
        // Directions other than 0 and 2 fall back to Y, here and in both scale choices below.
        var axis = Direction == 0 ? Vector3.UnitX : Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float along = Direction == 0 ? MathF.Abs(s.X) : Direction == 2 ? MathF.Abs(s.Z) : MathF.Abs(s.Y);
        // The larger of the two cross-axis scales is used, so the section stays round under uneven
        // scale.
        float across = Direction == 0 ? MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))
            : Direction == 2 ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        r = Radius * across;
        // Height includes both caps, so height 2 and radius 0.5 at scale 1 leave half = 0.5. A
        // height below the diameter clamps to 0 and gives a sphere.
        float half = MathF.Max(0f, Height * 0.5f * along - r);
        var c = t.TransformPoint(Center);
        var w = Vector3.Transform(axis, t.Rotation);
        a = c - w * half; b = c + w * half;
    }

    private float _r, _h; private int _d; private Vector3 _c;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool ShapeSame() => _r == Radius && _h == Height && _d == Direction && _c == Center;
    internal override void SaveShape() { _r = Radius; _h = Height; _d = Direction; _c = Center; }

    public override Bounds Bounds
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            Segment(out var a, out var b, out float r);
            var bb = new Bounds();
            bb.SetMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return bb;
        }
    }

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, ref RaycastHit hit)
    {
        Segment(out var a, out var b, out float r);
        if (!Geo.RayCapsule(o, d, a, b, r, out float t, out var n) || t > maxDistance) return false;
        hit.Distance = t; hit.Point = o + d * t; hit.Normal = n; hit.TriangleIndex = -1;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 ClosestPointShape(Vector3 p, out Vector3 normal, out bool inside)
    {
        Segment(out var a, out var b, out float r);
        var s = Geo.ClosestOnSegment(p, a, b);
        var dv = p - s;
        float l = dv.Length();
        // A point on the segment has no outward direction, so world up replaces a division by
        // almost zero.
        normal = l > 1e-6f ? dv / l : Vector3.UnitY;
        // Strict, so a point exactly on the surface counts as outside.
        inside = l < r;
        return s + normal * r;
    }
}
