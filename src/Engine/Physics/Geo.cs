using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Closest points and casts against triangles and primitives.</summary>
internal static class Geo
{
    /// <summary>Feature of a triangle nearest a point: 0 face, 1..3 edges ab, bc, ca, 4..6 vertices a, b, c.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out int feature)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) { feature = 4; return a; }
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { feature = 5; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) { feature = 1; return a + ab * (d1 / (d1 - d3)); }
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { feature = 6; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) { feature = 3; return a + ac * (d2 / (d2 - d6)); }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) { feature = 2; return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))); }
        float denom = 1f / (va + vb + vc);
        feature = 0;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        if (l < 1e-12f) return a;
        return a + ab * Mathx.Clamp01(Vector3.Dot(p - a, ab) / l);
    }

    /// <summary>Whether a ray meets a box (grown by r) before maxT; a start inside counts.</summary>
    public static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float r, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = (i == 0 ? min.X : i == 1 ? min.Y : min.Z) - r;
            float hi = (i == 0 ? max.X : i == 1 ? max.Y : max.Z) + r;
            if (MathF.Abs(di) < 1e-12f) { if (oi < lo || oi > hi) return false; continue; }
            float inv = 1f / di;
            float a = (lo - oi) * inv, b = (hi - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }

    public static bool BoxNear(Vector3 p, float r, Vector3 min, Vector3 max) =>
        p.X + r >= min.X && p.X - r <= max.X && p.Y + r >= min.Y && p.Y - r <= max.Y && p.Z + r >= min.Z && p.Z - r <= max.Z;

    /// <summary>Front-face ray test (Möller–Trumbore); n is the face's unit normal.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, Vector3 n, float maxT, out float t)
    {
        t = 0;
        if (Vector3.Dot(d, n) >= 0f) return false;
        Vector3 e1 = b - a, e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>Entry of a ray into a sphere; false when the ray starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Entry of a ray into a capsule (segment a-b, radius r); false when it starts inside or misses.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = float.MaxValue; normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(o, a, b), o) <= r * r) return false;
        bool hit = false;
        var axis = b - a;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            // Cylinder part: work in the plane perpendicular to the axis.
            var m = o - a;
            var dp = d - u * Vector3.Dot(d, u);
            var mp = m - u * Vector3.Dot(m, u);
            float A = dp.LengthSquared(), B = Vector3.Dot(mp, dp), C = mp.LengthSquared() - r * r;
            if (A > 1e-12f)
            {
                float disc = B * B - A * C;
                if (disc >= 0f)
                {
                    float tc = (-B - MathF.Sqrt(disc)) / A;
                    float s = Vector3.Dot(m + d * tc, u);
                    if (tc >= 0f && s >= 0f && s <= len)
                    {
                        t = tc; hit = true;
                        var p = o + d * tc;
                        normal = Mathx.Normalized(p - (a + u * s));
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < t) { t = ta; hit = true; normal = Mathx.Normalized(o + d * ta - a); }
        if (RaySphere(o, d, b, r, out float tb) && tb < t) { t = tb; hit = true; normal = Mathx.Normalized(o + d * tb - b); }
        return hit;
    }

    /// <summary>Slab test against a box in its local frame; false when the ray starts inside or misses.</summary>
    public static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z) return false;
        float tmin = 0f, tmax = float.MaxValue;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        t = tmin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>
    /// First time a sphere moving from o along unit d touches the front of a triangle. Starting overlaps do not count.
    /// Gives the contact point on the triangle and the normal from it towards the sphere's centre.
    /// </summary>
    public static bool SphereCastTriangle(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c, Vector3 n,
        float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        t = float.MaxValue; point = default; normal = default;
        float dn = Vector3.Dot(d, n);
        if (dn >= 0f) return false;                       // moving away from, or along, the front
        float sd = Vector3.Dot(o - a, n);
        if (sd < 0f) return false;                        // starts behind
        var q0 = ClosestOnTriangle(o, a, b, c, out _);
        if (Vector3.DistanceSquared(q0, o) < r * r) return false;   // starts overlapping
        bool hit = false;
        // Face: the centre reaches the plane lifted by r inside the triangle.
        float tf = (sd - r) / -dn;
        if (tf >= 0f && tf <= maxT)
        {
            var pc = o + d * tf - n * r;
            ClosestOnTriangle(pc, a, b, c, out int f);
            if (f == 0) { t = tf; point = pc; normal = n; hit = true; }
        }
        if (!hit)
        {
            // Edges and corners: the ray against capsules round each edge.
            Edge(o, d, r, a, b, ref t, ref point, ref normal, ref hit);
            Edge(o, d, r, b, c, ref t, ref point, ref normal, ref hit);
            Edge(o, d, r, c, a, ref t, ref point, ref normal, ref hit);
            if (hit && t > maxT) hit = false;
        }
        return hit;
    }

    private static void Edge(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, ref float t, ref Vector3 point, ref Vector3 normal, ref bool hit)
    {
        if (!RayCapsule(o, d, a, b, r, out float te, out _) || te >= t) return;
        var c = o + d * te;
        var q = ClosestOnSegment(c, a, b);
        t = te; point = q; normal = Mathx.Normalized(c - q); hit = true;
    }
}
