namespace Engine;

/// <summary>
/// The game's seeded random stream (xorshift128). Engine-side draws (particles, sound variations) use
/// <see cref="Internal"/>, so content never shifts the game's sequence.
/// </summary>
public static class EngineRandom
{
    private static Xorshift _game = new(0);

    internal static Xorshift Internal { get; private set; } = new(12345);

    public static void InitState(int seed) => _game = new Xorshift(seed);

    /// <summary>A value in [0, 1].</summary>
    public static float Value => _game.NextFloat();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * _game.NextFloat();

    /// <summary>An int in [min, max); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return minInclusive + (int)(_game.NextUInt() % (uint)(maxExclusive - minInclusive));
    }

    internal static void Reset(int seed)
    {
        _game = new Xorshift(seed);
        Internal = new Xorshift(seed ^ 0x5bd1e995);
    }

    internal sealed class Xorshift
    {
        private uint _x, _y, _z, _w;

        public Xorshift(int seed)
        {
            _x = (uint)seed;
            _y = _x * 1812433253u + 1u;
            _z = _y * 1812433253u + 1u;
            _w = _z * 1812433253u + 1u;
            if ((_x | _y | _z | _w) == 0) _w = 1;
        }

        public uint NextUInt()
        {
            uint t = _x ^ (_x << 11);
            _x = _y; _y = _z; _z = _w;
            _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
            return _w;
        }

        public float NextFloat() => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

        public float Range(float a, float b) => a + (b - a) * NextFloat();
    }
}
