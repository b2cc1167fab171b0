/*
 * Gives terrain cells value equality, so that dictionaries can look them up by grid position.
 */
namespace Golf;

/// <summary>The integer key of a terrain cell (BlockX, BlockZ).</summary>
public readonly struct IntPoint : IEquatable<IntPoint>
{
    public readonly int x;
    public readonly int y;

    public IntPoint(int x, int y) { this.x = x; this.y = y; }

    public bool Equals(IntPoint o) => x == o.x && y == o.y;
    public override bool Equals(object? obj) => obj is IntPoint p && Equals(p);
    /// <summary>
    /// Swapped pairs such as (2, 5) and (5, 2) both hash to 7; Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => x ^ y;
    public static bool operator ==(IntPoint a, IntPoint b) => a.Equals(b);
    public static bool operator !=(IntPoint a, IntPoint b) => !a.Equals(b);
    public override string ToString() => $"({x}, {y})";
}
