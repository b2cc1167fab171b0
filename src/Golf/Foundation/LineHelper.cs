/*
 * Answers line, plane and segment queries in closed form, with no state kept between calls. The
 * plane methods step along a direction through MathHelper.SetVectorLength, which normalises its
 * vector first. The crossing tests solve two linear equations by determinants and leave Y at zero
 * in the point they give. Methods returning bool zero their out point before any early exit, so
 * the return value, not the point, tells a miss from a crossing at the origin.
 */
using System.Numerics;

namespace Golf;

/// <summary>Line and plane geometry on 3-vectors; the 2D intersections work on the XZ plane.</summary>
public static class LineHelper
{
    /// <summary>Where the line meets the plane; false (and zero) when the line runs parallel to it.</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        float n = Vector3.Dot(planePoint - linePoint, planeNormal);
        float d = Vector3.Dot(lineVec, planeNormal);
        if (d == 0f) return false;
        // lineVec must have unit length, because n / d counts multiples of lineVec while
        // SetVectorLength takes a distance. The length of planeNormal cancels out in the division.
        intersection = linePoint + MathHelper.SetVectorLength(lineVec, n / d);
        return true;
    }

    public static float SignedDistancePlanePoint(Vector3 planeNormal, Vector3 planePoint, Vector3 point) =>
        Vector3.Dot(planeNormal, point - planePoint);

    /// <summary>
    /// Needs a unit planeNormal, since the signed distance scales with the normal's length.
    /// </summary>
    public static Vector3 ProjectPointOnPlane(Vector3 planeNormal, Vector3 planePoint, Vector3 point) =>
        point + MathHelper.SetVectorLength(planeNormal, -SignedDistancePlanePoint(planeNormal, planePoint, point));

    public static float DistanceBetweenPointAndLineSegment(ref Vector3 point, ref Vector3 end1, ref Vector3 end2)
    {
        var seg = end2 - end1;
        // t is the projection scaled by the squared segment length, so the end tests need no
        // division. A zero-length segment gives t = 0 and returns here, before the division by
        // len2.
        float t = Vector3.Dot(point - end1, seg);
        if (t <= 0f) return Vector3.Distance(point, end1);
        float len2 = seg.LengthSquared();
        if (t >= len2) return Vector3.Distance(point, end2);
        return Vector3.Distance(point, end1 + seg * (t / len2));
    }

    /// <summary>Proper crossing of two segments on the XZ plane (shared end points do not count).</summary>
    public static bool LineIntersect2(Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, out Vector3 intersectionPoint)
    {
        intersectionPoint = Vector3.Zero;
        if (SameXZ(a0, b0) || SameXZ(a0, b1) || SameXZ(a1, b0) || SameXZ(a1, b1)) return false;
        if (MathF.Max(a0.X, a1.X) < MathF.Min(b0.X, b1.X) || MathF.Max(b0.X, b1.X) < MathF.Min(a0.X, a1.X)) return false;
        if (MathF.Max(a0.Z, a1.Z) < MathF.Min(b0.Z, b1.Z) || MathF.Max(b0.Z, b1.Z) < MathF.Min(a0.Z, a1.Z)) return false;
        float rx = a1.X - a0.X, rz = a1.Z - a0.Z, sx = b1.X - b0.X, sz = b1.Z - b0.Z;
        float det = rx * sz - rz * sx;
        // float.Epsilon is the smallest positive float, so only a determinant of exactly zero is
        // rejected.
        if (MathF.Abs(det) < float.Epsilon) return false;
        float qx = b0.X - a0.X, qz = b0.Z - a0.Z;
        float t = (qx * sz - qz * sx) / det;
        float u = (qx * rz - qz * rx) / det;
        // Written as a negation so that NaN also fails. For (0,0)-(4,4) against (0,4)-(4,0) in
        // X,Z, det is -32 and t = u = -16 / -32 = 0.5, giving (2,2).
        if (!(t > 0f && t < 1f && u > 0f && u < 1f)) return false;
        intersectionPoint.X = a0.X + t * rx;
        intersectionPoint.Z = a0.Z + t * rz;
        return true;
    }

    private static bool SameXZ(Vector3 a, Vector3 b) => a.X == b.X && a.Z == b.Z;

    /// <summary>Intersection of two infinite lines on the XZ plane; zero when they are parallel.</summary>
    public static Vector3 LineIntersect(Vector3 p1, Vector3 p2, Vector3 q1, Vector3 q2)
    {
        // Each line is held as a * X + b * Z = c, then solved by Cramer's rule.
        float a1 = p2.Z - p1.Z, b1 = p1.X - p2.X, c1 = a1 * p1.X + b1 * p1.Z;
        float a2 = q2.Z - q1.Z, b2 = q1.X - q2.X, c2 = a2 * q1.X + b2 * q1.Z;
        float det = a1 * b2 - a2 * b1;
        if (MathHelper.FloatEquals(det, 0f)) return Vector3.Zero;
        return new Vector3((b2 * c1 - b1 * c2) / det, 0f, (a1 * c2 - a2 * c1) / det);
    }

    /// <summary>Parametric XZ intersection; a flagged segment needs its parameter in [0, 1].</summary>
    public static bool LineIntersect(Vector3 point1, Vector3 point2, Vector3 point3, Vector3 point4, bool firstIsSegment, bool secondIsSegment, out Vector3 point)
    {
        point = Vector3.Zero;
        float rx = point2.X - point1.X, rz = point2.Z - point1.Z;
        float sx = point4.X - point3.X, sz = point4.Z - point3.Z;
        float det = rx * sz - rz * sx;
        if (det >= -float.Epsilon && det <= float.Epsilon) return false;
        float qx = point3.X - point1.X, qz = point3.Z - point1.Z;
        float t = (qx * sz - qz * sx) / det;
        float u = (qx * rz - qz * rx) / det;
        if (firstIsSegment && (t < 0f || t > 1f)) return false;
        if (secondIsSegment && (u < 0f || u > 1f)) return false;
        // Lines meeting exactly at point1 and point3 report false, even when neither is flagged as
        // a segment.
        if (t == 0f && u == 0f) return false;
        point.X = point1.X + t * rx;
        point.Z = point1.Z + t * rz;
        return true;
    }
}
