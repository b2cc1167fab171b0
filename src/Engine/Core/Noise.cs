/*
 * Turns a coordinate pair into a repeatable value by blending the gradients at the four corners of
 * its lattice cell. BuildPermutation fills one table when the type initialises; Perlin hashes the
 * corners through it, then combines Grad, Fade and Lerp. The pattern repeats every 256 units on
 * both axes.
 */
namespace Engine;

/// <summary>Smooth, deterministic two-dimensional gradient noise with values in [0, 1].</summary>
public static class Noise
{
    private static readonly int[] _perm = BuildPermutation();

    private static int[] BuildPermutation()
    {
        var p = new int[512];
        var basePerm = new int[256];
        for (int i = 0; i < 256; i++) basePerm[i] = i;
        // Fixed shuffle so the noise never changes between runs or machines.
        uint s = 0x9E3779B9;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        // Doubled so corner lookups need no wrapping: the largest index is 255 + 255 + 1 = 511.
        for (int i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0.5f;
        // Wrap into the table period so huge coordinates keep precision and indices stay in range.
        double xd = x % 256.0, yd = y % 256.0;
        if (xd < 0) xd += 256.0;
        if (yd < 0) yd += 256.0;
        // A tiny negative input can round to exactly 256 after the shift above; the mask turns
        // that into cell 0.
        int xi = (int)Math.Floor(xd) & 255, yi = (int)Math.Floor(yd) & 255;
        float xf = (float)(xd - Math.Floor(xd)), yf = (float)(yd - Math.Floor(yd));
        float u = Fade(xf), v = Fade(yf);
        int aa = _perm[_perm[xi] + yi], ab = _perm[_perm[xi] + yi + 1];
        int ba = _perm[_perm[xi + 1] + yi], bb = _perm[_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v);                 // about [-0.7071, 0.7071]
        // Maps ±0.7071 to ±0.5 around the middle; whole-number coordinates give n = 0, so 0.5.
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// The slope is 0 at t = 0 and t = 1, which hides cell borders.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y, 1 => -x + y, 2 => x - y, 3 => -x - y,
        4 => x, 5 => -x, 6 => y, _ => -y,
    } * 0.7071f;
}
