using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>Extension helpers on vectors, rectangles, colours, arrays and lists.</summary>
public static class MyExtensions
{
    public static float SquareDistanceXZ(this Vector3 source, Vector3 to) =>
        (source.X - to.X) * (source.X - to.X) + (source.Z - to.Z) * (source.Z - to.Z);

    public static float DistanceXZ(this Vector3 source, Vector3 to) => MathF.Sqrt(source.SquareDistanceXZ(to));

    public static float magnitudeXZ(this Vector3 source) => MathF.Sqrt(source.X * source.X + source.Z * source.Z);

    public static float SquareDistance(this Vector2 source, Vector2 to) =>
        (source.X - to.X) * (source.X - to.X) + (source.Y - to.Y) * (source.Y - to.Y);

    public static float SquareDistance(this Vector3 source, Vector3 to) => Vector3.DistanceSquared(source, to);

    public static float Distance(this Vector2 source, Vector2 to) => MathF.Sqrt(source.SquareDistance(to));

    /// <summary>A uniformly chosen element, or the default for an empty (or missing) array.</summary>
    public static T PureRandomElement<T>(this T[]? array, T defaultValue)
    {
        if (array == null || array.Length == 0) return defaultValue;
        return array[EngineRandom.Range(0, array.Length)];
    }

    /// <summary>A uniformly chosen element; an empty array logs an error and gives the type's default.</summary>
    public static T PureRandomElement<T>(this T[] array)
    {
        if (array == null || array.Length == 0) return EmptyPick<T>();
        return array[EngineRandom.Range(0, array.Length)];
    }

    /// <summary>A uniformly chosen element; an empty list logs an error and gives the type's default.</summary>
    public static T PureRandomElement<T>(this List<T> list)
    {
        if (list == null || list.Count == 0) return EmptyPick<T>();
        return list[EngineRandom.Range(0, list.Count)];
    }

    private static T EmptyPick<T>()
    {
        Log.Error($"A random {typeof(T).Name} was asked of an empty collection.");
        return default!;
    }

    public static Color SetAlpha(this Color color, float alpha) => new(color.R, color.G, color.B, alpha);

    public static bool Contains<T>(this T[] array, T item)
    {
        var eq = EqualityComparer<T>.Default;
        foreach (var e in array)
            if (eq.Equals(e, item)) return true;
        return false;
    }

    public static void TranslateLocal(this Transform transform, Vector3 translation) =>
        transform.LocalPosition += translation;

    /// <summary>Closer than the smallest positive float.</summary>
    public static bool Near(this float A, float other) => MathF.Abs(A - other) < float.Epsilon;

    /// <summary>The X ranges touch and the Y ranges touch (edges included).</summary>
    public static bool Overlaps(this Rect A, Rect other)
    {
        bool x = MathHelper.FloatInRange(A.X, other.X, other.X + other.Width) || MathHelper.FloatInRange(other.X, A.X, A.X + A.Width);
        bool y = MathHelper.FloatInRange(A.Y, other.Y, other.Y + other.Height) || MathHelper.FloatInRange(other.Y, A.Y, A.Y + A.Height);
        return x && y;
    }

    /// <summary>The gap between two rectangles: 0 when they overlap, else the edge gap or the corner distance.</summary>
    public static float Distance(this Rect a, Rect other)
    {
        bool xOverlap = a.X < other.XMax && other.X < a.XMax;
        bool yOverlap = a.Y < other.YMax && other.Y < a.YMax;
        if (xOverlap && yOverlap) return 0f;
        if (xOverlap) return a.Y > other.Y ? a.Y - other.YMax : other.Y - a.YMax;
        if (yOverlap) return a.X > other.X ? a.X - other.XMax : other.X - a.XMax;
        float ax = a.X > other.X ? a.X : a.XMax;
        float ay = a.Y > other.Y ? a.Y : a.YMax;
        float ox = a.X > other.X ? other.XMax : other.X;
        float oy = a.Y > other.Y ? other.YMax : other.Y;
        return MathHelper.Distance(ax, ay, ox, oy);
    }
}
