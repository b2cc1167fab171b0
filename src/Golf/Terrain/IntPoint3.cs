namespace Golf;

/// <summary>Three ints; the shadow stage keys a cell side by (cell x, cell z, side).</summary>
public readonly struct IntPoint3 : IEquatable<IntPoint3>
{
    public readonly int x;
    public readonly int y;
    public readonly int z;

    public IntPoint3(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    public bool Equals(IntPoint3 o) => x == o.x && y == o.y && z == o.z;
    public override bool Equals(object? obj) => obj is IntPoint3 p && Equals(p);
    public override int GetHashCode() => x ^ y ^ z;
    public static bool operator ==(IntPoint3 a, IntPoint3 b) => a.Equals(b);
    public static bool operator !=(IntPoint3 a, IntPoint3 b) => !a.Equals(b);
    public override string ToString() => $"({x}, {y}, {z})";
}
