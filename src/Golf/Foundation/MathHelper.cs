using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Scalar and vector helpers shared by the ball, the cameras and the terrain. Single precision unless noted.
/// Angle helpers stay finite and terminate on any input.
/// </summary>
public static class MathHelper
{
    public const float PI_OVER_2 = 1.5707964f;
    public const float TWO_PI = 6.2831855f;

    /// <summary>Where the value lies between the bounds, clamped to 0..1, for either order of bounds.</summary>
    public static float InverseLerp(float from, float to, float value)
    {
        if (from < to)
        {
            if (value < from) return 0f;
            if (value > to) return 1f;
        }
        else
        {
            if (value < to) return 1f;
            if (value > from) return 0f;
        }
        return (value - from) / (to - from);
    }

    public static float SmoothLerp(float from, float to, float t)
    {
        if (t <= 0f) return from;
        if (t >= 1f) return to;
        float s = t * t * (3f - 2f * t);
        return from + (to - from) * s;
    }

    public static Vector2 SmoothLerp(Vector2 from, Vector2 to, float t) =>
        new(SmoothLerp(from.X, to.X, t), SmoothLerp(from.Y, to.Y, t));

    public static Vector3 SmoothLerp(Vector3 from, Vector3 to, float t) =>
        new(SmoothLerp(from.X, to.X, t), SmoothLerp(from.Y, to.Y, t), SmoothLerp(from.Z, to.Z, t));

    /// <summary>An empty source range gives the destination maximum.</summary>
    public static float MapValueOntoRange(float srcVal, float srcMin, float srcMax, float destMin, float destMax)
    {
        float range = srcMax - srcMin;
        if (range == 0f) return destMax;
        float a = (srcVal - srcMin) / range;
        if (a < 0f) return destMin;
        if (a > 1f) return destMax;
        return destMin + (destMax - destMin) * a;
    }

    public static float MapValueOntoRangeSmooth(float srcVal, float srcMin, float srcMax, float destMin, float destMax)
    {
        float range = srcMax - srcMin;
        if (range == 0f) return destMax;
        float u = (srcVal - srcMin) / range;
        if (u <= 0f) return destMin;
        if (u >= 1f) return destMax;
        return destMin + (destMax - destMin) * u * u * (3f - 2f * u);
    }

    public static float MapValueOntoRangeUnclamped(float srcVal, float srcMin, float srcMax, float destMin, float destMax)
    {
        float range = srcMax - srcMin;
        float a = range == 0f ? 1f : (srcVal - srcMin) / range;
        return a * destMax + (1f - a) * destMin;
    }

    /// <summary>Not clamped; an empty range gives 1.</summary>
    public static float GetFraction(float val, float min, float max)
    {
        float range = max - min;
        return range == 0f ? 1f : (val - min) / range;
    }

    /// <summary>Mirror reflection of the velocity in the plane of the normal.</summary>
    public static Vector3 Vector3Deflect(Vector3 velocity, Vector3 normal)
    {
        var n = Mathx.Normalized(normal);
        return velocity - 2f * Vector3.Dot(velocity, n) * n;
    }

    /// <summary>The vector scaled to the length; a vector too short to normalise gives zero.</summary>
    public static Vector3 SetVectorLength(Vector3 vector, float size) => Mathx.Normalized(vector) * size;

    public static void TakeXZ(ref Vector3 target, Vector3 from)
    {
        target.X = from.X;
        target.Z = from.Z;
    }

    public static float Square(float value) => value * value;

    public static float Distance(float x1, float y1, float x2, float y2) =>
        MathF.Sqrt((x1 - x2) * (x1 - x2) + (y1 - y2) * (y1 - y2));

    public static float SquareDistance(float x1, float y1, float x2, float y2) =>
        (x1 - x2) * (x1 - x2) + (y1 - y2) * (y1 - y2);

    public static bool FloatInRange(float value, float min, float max) => min <= value && value <= max;

    /// <summary>Equal within the smallest positive float.</summary>
    public static bool FloatEquals(float value1, float value2) => MathF.Abs(value1 - value2) <= float.Epsilon;

    public static bool FloatEquals(float value1, float value2, float delta) =>
        value2 - delta <= value1 && value1 <= value2 + delta;

    /// <summary>Shortest signed angle (degrees, −180..180) from the yaw to the direction towards the target.</summary>
    public static float AngleFromSourceToTargetPos(Transform sourceTransform, float yawAngle, Vector3 targetPos)
    {
        var d = targetPos - sourceTransform.Position;
        return Mathx.DeltaAngle(yawAngle, Yaw(d));
    }

    /// <summary>Shortest signed angle from the yaw of targetDir to the yaw from testPos to targetPos.</summary>
    public static float AngleFromPointToTargetPos(Vector3 testPos, Vector3 targetPos, Vector3 targetDir) =>
        Mathx.DeltaAngle(Yaw(targetDir), Yaw(targetPos - testPos));

    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    public static float Abs(float value) => MathF.Abs(value);

    public static int Abs(int value) => value == int.MinValue ? int.MaxValue : Math.Abs(value);

    public static Vector2 Abs(Vector2 value) => Vector2.Abs(value);

    /// <summary>+1 for zero and positive values.</summary>
    public static float Sign(float val) => val >= 0f ? 1f : -1f;

    public static float MinSigned(float valSign, float val2) => Sign(valSign) * MathF.Min(MathF.Abs(valSign), val2);

    public static float MaxSigned(float valSign, float val2)
    {
        if ((valSign >= 0f) != (val2 >= 0f)) return valSign;
        return Sign(valSign) * MathF.Max(MathF.Abs(valSign), MathF.Abs(val2));
    }

    public static bool SignsMatch(float val1, float val2) =>
        (val1 > 0f && val2 > 0f) || (val1 < 0f && val2 < 0f) || (val1 == 0f && val2 == 0f);

    /// <summary>The floor as an int (the true floor, also at whole numbers).</summary>
    public static int FloorToInt(float x) => (int)MathF.Floor(x);

    /// <summary>The ceiling as an int (the true ceiling, also at whole numbers).</summary>
    public static int CeilToInt(float x) => (int)MathF.Ceiling(x);

    public static float Lerp(float from, float to, float value)
    {
        if (value < 0f) return from;
        if (value > 1f) return to;
        return from + (to - from) * value;
    }

    public static float LerpUnclamped(float from, float to, float value) => to * value + (1f - value) * from;

    public static float InverseLerpUnclamped(float from, float to, float value) => (value - from) / (to - from);

    public static float SmoothStep(float from, float to, float value)
    {
        if (value <= from) return from;
        if (value >= to) return to;
        float u = (value - from) / (to - from);
        return from + (to - from) * u * u * (3f - 2f * u);
    }

    /// <summary>The eased fraction itself.</summary>
    public static float SmoothStepUnclamped(float from, float to, float value)
    {
        float u = (value - from) / (to - from);
        return u * u * (3f - 2f * u);
    }

    /// <summary>Maps value from [from2, to2] onto [from, to], clamping value into the source range first.</summary>
    public static float SuperLerp(float from, float to, float from2, float to2, float value)
    {
        float lo = MathF.Min(from2, to2), hi = MathF.Max(from2, to2);
        if (value < lo) value = lo;
        else if (value > hi) value = hi;
        return SuperLerpUnclamped(from, to, from2, to2, value);
    }

    public static float SuperLerpUnclamped(float from, float to, float from2, float to2, float value) =>
        from + (to - from) * (value - from2) / (to2 - from2);

    public static Color ColorLerp(Color first, Color second, float value)
    {
        if (value > 1f) return second;
        if (value < 0f) return first;
        return new Color(first.R + (second.R - first.R) * value, first.G + (second.G - first.G) * value,
            first.B + (second.B - first.B) * value, first.A + (second.A - first.A) * value);
    }

    public static Vector2 Vector2Lerp(Vector2 first, Vector2 second, float value) =>
        value > 1f ? second : value < 0f ? first : first + (second - first) * value;

    public static Vector3 Vector3Lerp(Vector3 first, Vector3 second, float value) =>
        value > 1f ? second : value < 0f ? first : first + (second - first) * value;

    public static Vector4 Vector4Lerp(Vector4 first, Vector4 second, float value) =>
        value > 1f ? second : value < 0f ? first : first + (second - first) * value;

    public static float CrossXZ(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    public static Vector2 Perpendicular(Vector2 v) => new(v.Y, -v.X);

    /// <summary>Nearest whole number, halves away from zero.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.AwayFromZero);

    /// <summary>Nearest whole number, halves away from zero.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.AwayFromZero);

    public static float RoundAwayFromZero(float value) => value >= 0f ? MathF.Ceiling(value) : MathF.Floor(value);

    public static float RoundAwayFromNumber(float value, float number) =>
        value >= number ? MathF.Ceiling(value) : MathF.Floor(value);

    /// <summary>Twice the signed area of the triangle on the XZ plane.</summary>
    public static float Area(Vector3 a, Vector3 b, Vector3 c) =>
        c.X * (a.Z - b.Z) + a.X * (b.Z - c.Z) + b.X * (c.Z - a.Z);

    public static float Area(ref Vector3 a, ref Vector3 b, ref Vector3 c) =>
        c.X * (a.Z - b.Z) + a.X * (b.Z - c.Z) + b.X * (c.Z - a.Z);

    public static bool Collinear(Vector3 a, Vector3 b, Vector3 c) => Area(a, b, c) == 0f;

    public static bool Collinear(Vector3 a, Vector3 b, Vector3 c, float tolerance)
    {
        float area = Area(a, b, c);
        return -tolerance <= area && area <= tolerance;
    }

    /// <summary>
    /// Turns the transform about its up axis towards the target by at most frame time × speed; returns the
    /// whole angle still to turn (degrees).
    /// </summary>
    public static float RotateTowardsPosition(Transform transform, Vector3 targetPos, float rotateSpeed)
    {
        var local = transform.InverseTransformPoint(targetPos);
        float angle = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        float max = MathF.Abs(Time.DeltaTime * rotateSpeed);
        float step = angle < -max ? -max : angle > max ? max : angle;
        if (float.IsFinite(step) && step != 0f) transform.Rotate(Vector3.UnitY, step, Space.Self);
        return angle;
    }

    /// <summary>Angle at middlePt between the two points, in degrees (0..180; 90 when a side has no length).</summary>
    public static float AngleDegreesBetweenVectors(Vector3 middlePt, Vector3 ptA, Vector3 ptB)
    {
        float dot = Vector3.Dot(Mathx.Normalized(ptA - middlePt), Mathx.Normalized(ptB - middlePt));
        if (!float.IsFinite(dot)) return 0f;
        return MathF.Acos(Math.Clamp(dot, -1f, 1f)) * Mathx.Rad2Deg;
    }

    public static float GetAngle(float xDir, float yDir)
    {
        if (!float.IsFinite(xDir) || !float.IsFinite(yDir)) return 0f;
        if (yDir == 0f) return xDir > 0f ? 90f : -90f;
        float angle = MathF.Atan(xDir / yDir) * Mathx.Rad2Deg;
        return yDir < 0f ? angle + 180f : angle;
    }

    /// <summary>Counter-clockwise angle 0..360 of position2 − position1 from the +X axis.</summary>
    public static float AngleBetweenPoints(Vector2 position1, Vector2 position2)
    {
        var d = Mathx.Normalized(position2 - position1);
        if (d == Vector2.Zero) return 0f;
        float angle = MathF.Acos(Math.Clamp(d.X, -1f, 1f)) * Mathx.Rad2Deg;
        return d.Y < 0f ? 360f - angle : angle;
    }

    /// <summary>The same angle moved into [mod − 360, mod) by a remainder (a non-finite angle counts as 0).</summary>
    public static float ModulateAngle(float angle, float mod)
    {
        if (!float.IsFinite(angle)) angle = 0f;
        if (!float.IsFinite(mod)) return angle;
        double lo = (double)mod - 360.0;
        double r = ((double)angle - lo) % 360.0;
        if (r < 0) r += 360.0;
        float result = (float)(lo + r);
        // Rounding can land exactly on the open end of the range.
        return result >= mod ? (float)lo : result;
    }

    public static float Barycentric(float value1, float value2, float value3, float amount1, float amount2) =>
        value1 + (value2 - value1) * amount1 + (value3 - value1) * amount2;

    /// <summary>Uniform Catmull-Rom spline through start and end, in double precision.</summary>
    public static float CatmullRom(float previous, float start, float end, float next, float amount)
    {
        double p0 = previous, p1 = start, p2 = end, p3 = next, t = amount;
        double t2 = t * t, t3 = t2 * t;
        return (float)(0.5 * (2.0 * p1 + (p2 - p0) * t + (2.0 * p0 - 5.0 * p1 + 4.0 * p2 - p3) * t2
                              + (3.0 * p1 - p0 - 3.0 * p2 + p3) * t3));
    }

    public static Vector3 CatmullRom(Vector3 previous, Vector3 start, Vector3 end, Vector3 next, float amount) =>
        new(CatmullRom(previous.X, start.X, end.X, next.X, amount),
            CatmullRom(previous.Y, start.Y, end.Y, next.Y, amount),
            CatmullRom(previous.Z, start.Z, end.Z, next.Z, amount));

    /// <summary>Cubic Hermite interpolation in double precision; exact at both ends.</summary>
    public static float Hermite(float value1, float tangent1, float value2, float tangent2, float amount)
    {
        if (amount == 0f) return value1;
        if (amount == 1f) return value2;
        double v1 = value1, v2 = value2, t1 = tangent1, t2 = tangent2, s = amount;
        double s2 = s * s, s3 = s2 * s;
        return (float)((2 * v1 - 2 * v2 + t2 + t1) * s3 + (3 * v2 - 3 * v1 - 2 * t1 - t2) * s2 + t1 * s + v1);
    }

    /// <summary>Bresenham's line: one integer point per step along the major axis, from the smaller major end.</summary>
    public static List<Vector2> GetPointsOnLine(int x0, int y0, int x1, int y1)
    {
        var points = new List<Vector2>();
        bool steep = Math.Abs(y1 - y0) > Math.Abs(x1 - x0);
        if (steep) { (x0, y0) = (y0, x0); (x1, y1) = (y1, x1); }
        if (x0 > x1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); }
        int dx = x1 - x0, dy = Math.Abs(y1 - y0);
        int error = dx / 2;
        int ystep = y0 < y1 ? 1 : -1;
        int y = y0;
        for (int x = x0; x <= x1; x++)
        {
            points.Add(steep ? new Vector2(y, x) : new Vector2(x, y));
            error -= dy;
            if (error < 0) { y += ystep; error += dx; }
        }
        return points;
    }

    public static Color MoveTowards(Color source, Color target, float maxDelta) =>
        new(Mathx.MoveTowards(source.R, target.R, maxDelta), Mathx.MoveTowards(source.G, target.G, maxDelta),
            Mathx.MoveTowards(source.B, target.B, maxDelta), Mathx.MoveTowards(source.A, target.A, maxDelta));

    /// <summary>Barycentric test on X and Y: u >= 0, v >= 0 and u + v < 1.</summary>
    public static bool IsPointInTriangle2D(Vector3 P, Vector3 A, Vector3 B, Vector3 C)
    {
        var v0 = new Vector2(C.X - A.X, C.Y - A.Y);
        var v1 = new Vector2(B.X - A.X, B.Y - A.Y);
        var v2 = new Vector2(P.X - A.X, P.Y - A.Y);
        float dot00 = Vector2.Dot(v0, v0), dot01 = Vector2.Dot(v0, v1), dot02 = Vector2.Dot(v0, v2);
        float dot11 = Vector2.Dot(v1, v1), dot12 = Vector2.Dot(v1, v2);
        float denom = dot00 * dot11 - dot01 * dot01;
        if (denom == 0f) return false;
        float inv = 1f / denom;
        float u = (dot11 * dot02 - dot01 * dot12) * inv;
        float v = (dot00 * dot12 - dot01 * dot02) * inv;
        return u >= 0f && v >= 0f && u + v < 1f;
    }

    /// <summary>P on the inner side of every edge and within 0.01 of the triangle's plane.</summary>
    public static bool PointInTriangle(Vector3 A, Vector3 B, Vector3 C, Vector3 P)
    {
        if (!SameSide(P, A, B, C) || !SameSide(P, B, A, C) || !SameSide(P, C, A, B)) return false;
        var normal = Vector3.Cross(B - A, C - A);
        return MathF.Abs(Vector3.Dot(P - A, normal)) <= 0.01f;
    }

    /// <summary>Whether p1 and p2 lie on the same side of the line through a and b.</summary>
    public static bool SameSide(Vector3 p1, Vector3 p2, Vector3 a, Vector3 b)
    {
        var cp1 = Vector3.Cross(b - a, p1 - a);
        var cp2 = Vector3.Cross(b - a, p2 - a);
        return Vector3.Dot(cp1, cp2) >= 0f;
    }

    /// <summary>
    /// Approximates a Gaussian blur of a width × height float grid by three box blurs. The source is used as
    /// scratch; dest is (re)allocated when missing or too small.
    /// </summary>
    public static void GuassianBlur(float[] source, ref float[] dest, int width, int height, float radius)
    {
        int n = width * height;
        if (width <= 0 || height <= 0 || source.Length < n)
        {
            Log.Error($"Blur skipped: a {width}×{height} grid needs {Math.Max(0, n)} values, got {source.Length}.");
            return;
        }
        if (dest == null || dest.Length < n) dest = new float[n];
        if (!(radius > 0f)) { Array.Copy(source, dest, n); return; }
        Span<int> boxes = stackalloc int[3];
        BoxSizes(radius, boxes);
        BoxBlur(source, dest, width, height, (boxes[0] - 1) / 2);
        BoxBlur(dest, source, width, height, (boxes[1] - 1) / 2);
        BoxBlur(source, dest, width, height, (boxes[2] - 1) / 2);
    }

    // Widths of three successive boxes whose combined variance matches a Gaussian of deviation sigma.
    private static void BoxSizes(float sigma, Span<int> sizes)
    {
        int n = sizes.Length;
        double wIdeal = Math.Sqrt(12.0 * sigma * sigma / n + 1.0);
        int wl = (int)Math.Floor(wIdeal);
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        double mIdeal = (12.0 * sigma * sigma - n * wl * wl - 4.0 * n * wl - 3.0 * n) / (-4.0 * wl - 4.0);
        int m = (int)Math.Round(mIdeal);
        for (int i = 0; i < n; i++) sizes[i] = i < m ? wl : wu;
    }

    // Box blur of radius r: a horizontal then a vertical running-sum pass; src ends up as scratch, dst holds the result.
    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r)
    {
        Array.Copy(src, dst, w * h);
        BoxBlurH(dst, src, w, h, r);
        BoxBlurV(src, dst, w, h, r);
    }

    private static void BoxBlurH(float[] src, float[] dst, int w, int h, int r)
    {
        float iarr = 1f / (r + r + 1);
        for (int row = 0; row < h; row++)
        {
            int o = row * w;
            float first = src[o];
            float val = (r + 1) * first;
            for (int j = 0; j < r; j++) val += src[o + Math.Min(j, w - 1)];
            for (int x = 0; x < w; x++)
            {
                val += src[o + Math.Min(x + r, w - 1)] - (x - r - 1 >= 0 ? src[o + x - r - 1] : first);
                dst[o + x] = val * iarr;
            }
        }
    }

    private static void BoxBlurV(float[] src, float[] dst, int w, int h, int r)
    {
        float iarr = 1f / (r + r + 1);
        for (int col = 0; col < w; col++)
        {
            float first = src[col];
            float val = (r + 1) * first;
            for (int j = 0; j < r; j++) val += src[Math.Min(j, h - 1) * w + col];
            for (int y = 0; y < h; y++)
            {
                val += src[Math.Min(y + r, h - 1) * w + col] - (y - r - 1 >= 0 ? src[(y - r - 1) * w + col] : first);
                dst[y * w + col] = val * iarr;
            }
        }
    }
}
