namespace Golf;

/// <summary>
/// A small deterministic generator: the same seed always gives the same sequence, bit for bit, because every
/// step is rounded to single precision in a fixed order. Seeds must be non-negative: a negative seed gives
/// negative draws, so content validation rejects those (see <see cref="IsValidSeed"/>).
/// </summary>
public sealed class RandomSeed
{
    private const float Modulus = 233280f;

    private float seed;

    public RandomSeed(float Seed) { seed = Seed; }

    public float Seed => seed;

    /// <summary>Whether an authored seed keeps every draw in [0, 1).</summary>
    public static bool IsValidSeed(float value) => float.IsFinite(value) && value >= 0f;

    /// <summary>Advances the seed once and returns seed / 233280, in [0, 1) for a valid seed.</summary>
    public float getRandom()
    {
        // Each product and sum is stored to a float first, so no step is fused or kept wider.
        float p = seed * 9301f;
        float q = p + 49297f;
        seed = q % Modulus;   // sign follows q, like the C library's float remainder
        return seed / Modulus;
    }

    public float getNumInRange(float bottom, float top)
    {
        float r = getRandom();
        return bottom + (top - bottom) * r;
    }

    /// <summary>An int in [bottom, top) for a valid seed.</summary>
    public int getIntInRange(int bottom, int top)
    {
        float r = getRandom();
        float b = bottom, t = top;
        float v = b + (t - b) * r;
        int result = (int)MathF.Floor(v);
        // Single-precision rounding can reach the open end for wide ranges; the range stays half-open.
        if (top > bottom && result >= top) result = top - 1;
        return result;
    }

    public bool getBool() => getRandom() < 0.5f;
}
