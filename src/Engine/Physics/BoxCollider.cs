/*
 * Answers bounds, ray and closest-point queries for an oriented box given by Center, Size and the
 * object's transform. Each query calls Frame for the current world centre, rotation and half
 * extents; the ray and closest-point queries then work in the box's own axes and rotate the result
 * back. ShapeSame and SaveShape let Collider.RefreshBox keep its cached world box while the
 * transform version and both fields are unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Frame(out Vector3 c, out Quaternion q, out Vector3 half)
    {
        var t = Transform;
        c = t.TransformPoint(Center);
        q = t.Rotation;
        var s = t.LossyScale;
        // Absolute values keep the half extents non-negative under a mirrored scale: size 2 at
        // scale -3 gives 3.
        half = new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) * 0.5f;
    }

    private Vector3 _s, _c;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool ShapeSame() => _s == Size && _c == Center;
    internal override void SaveShape() { _s = Size; _c = Center; }

    public override Bounds Bounds
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            Frame(out var c, out var q, out var h);
            var m = Matrix4x4.CreateFromQuaternion(q);
            // Each world extent sums the half sizes weighted by the absolute rotation terms, so a
            // cube of half size 1 turned 45 degrees about Y reaches about 1.41 along X and Z.
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(c, e * 2f);
        }
    }

    internal override bool RaycastShape(Vector3 o, Vector3 d, float maxDistance, ref RaycastHit hit)
    {
        Frame(out var c, out var q, out var h);
        var inv = Quaternion.Inverse(q);
        // Rotation preserves length, so the local t also holds on the world ray. A start inside
        // the box is a miss.
        if (!Geo.RayBoxLocal(Vector3.Transform(o - c, inv), Vector3.Transform(d, inv), h, out float t, out var nl) || t > maxDistance) return false;
        hit.Distance = t; hit.Point = o + d * t; hit.Normal = Vector3.Transform(nl, q); hit.TriangleIndex = -1;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Vector3 ClosestPointShape(Vector3 p, out Vector3 normal, out bool inside)
    {
        Frame(out var c, out var q, out var h);
        var l = Vector3.Transform(p - c, Quaternion.Inverse(q));
        var cl = Vector3.Clamp(l, -h, h);
        // Clamping leaves a point within or on the box unchanged, so exact equality marks it as
        // inside.
        inside = cl == l;
        if (inside)
        {
            // Out through the nearest face.
            float dx = h.X - MathF.Abs(l.X), dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
            Vector3 nl;
            // Ties go to X, then Y. With half extents of 1 and l = (0.2, 0.9, 0), dy = 0.1 is
            // smallest, so cl becomes (0.2, 1, 0).
            if (dx <= dy && dx <= dz) { nl = new Vector3(Mathx.Sign(l.X), 0, 0); cl.X = h.X * nl.X; }
            else if (dy <= dz) { nl = new Vector3(0, Mathx.Sign(l.Y), 0); cl.Y = h.Y * nl.Y; }
            else { nl = new Vector3(0, 0, Mathx.Sign(l.Z)); cl.Z = h.Z * nl.Z; }
            normal = Vector3.Transform(nl, q);
        }
        else normal = Vector3.Transform(Mathx.Normalized(l - cl), q);
        return c + Vector3.Transform(cl, q);
    }
}
