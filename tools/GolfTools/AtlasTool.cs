/*
 * Paints the terrain atlas in memory and writes it as a PNG. Run settles the output path and
 * encodes the bytes that Draw returns. For each pixel Draw works out the cell, samples a coarse
 * and a fine noise value through Tileable, and passes them with the position inside the cell to
 * that cell's entry in _cells. Colours stay floats until ToByte rounds and clamps them, so a
 * pattern may overshoot 1.
 */
using Engine;
using StbImageWriteSharp;

namespace GolfTools;

/// <summary>
/// Writes the first course's terrain atlas: a 4 × 4 grid of 128-pixel cells drawn from noise and patterns, one look
/// per tile so that every surface is told apart at a glance. The same code always gives the same image.
/// </summary>
public sealed class AtlasTool : ITool
{
    public const int Cell = 128;
    public const int Cols = 4;
    public const int Size = Cell * Cols;

    public string Name => "atlas";

    public string Help => "[OUT.png]  writes the terrain atlas (default content/textures/terrain_atlas.png)";

    public int Run(string[] args)
    {
        string outPath = args.Length > 0 ? args[0] : Path.Combine(Repo.Content, "textures", "terrain_atlas.png");
        var rgba = Draw();
        // The path is made full first because a bare file name such as "a.png" has an empty
        // directory part, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        using (var fs = File.Create(outPath))
            new ImageWriter().WritePng(rgba, Size, Size, ColorComponents.RedGreenBlueAlpha, fs);
        Console.WriteLine($"wrote {outPath} ({Size} x {Size}, {Cell}-pixel cells)");
        return 0;
    }

    /// <summary>
    /// u and v run from 0 to 1 across one cell; n is the coarse noise (scale 4) and fine the
    /// detailed one (scale 16).
    /// </summary>
    private delegate (float r, float g, float b) Pattern(float u, float v, float n, float fine);

    // Cell order is the palette's atlas index: 0 fairway, 1 green, 2 rough, 3 sand, 4 rock, 5 dirt, 6 water,
    // 7 edge (walls), 8 out of bounds, 9 tee.
    private static readonly Pattern[] _cells =
    {
        (u, v, n, f) => Stripes(v, 4) ? Rgb(0.36f, 0.66f, 0.24f, n, 0.08f) : Rgb(0.30f, 0.58f, 0.20f, n, 0.08f),
        (u, v, n, f) => (Stripes(u, 8) ^ Stripes(v, 8)) ? Rgb(0.50f, 0.84f, 0.38f, f, 0.04f) : Rgb(0.45f, 0.80f, 0.34f, f, 0.04f),
        (u, v, n, f) => Rgb(0.16f + 0.10f * Blades(u, v, f), 0.36f + 0.14f * Blades(u, v, f), 0.10f, n, 0.12f),
        (u, v, n, f) => f > 0.78f ? Rgb(0.70f, 0.62f, 0.44f, n, 0.02f) : Rgb(0.93f, 0.85f, 0.62f, n, 0.06f),
        (u, v, n, f) => MathF.Abs(n - 0.5f) < 0.03f ? (0.25f, 0.25f, 0.27f) : Rgb(0.55f, 0.55f, 0.58f, f, 0.18f),
        (u, v, n, f) => f > 0.72f ? Rgb(0.32f, 0.22f, 0.13f, n, 0.04f) : Rgb(0.50f, 0.36f, 0.22f, n, 0.10f),
        (u, v, n, f) => MathF.Sin((v * 6 + n * 2) * MathF.PI * 2) > 0.85f ? (0.55f, 0.75f, 0.95f) : Rgb(0.16f, 0.38f, 0.72f, n, 0.08f),
        (u, v, n, f) => Stripes(v, 6) ? Rgb(0.45f, 0.33f, 0.22f, f, 0.08f) : Rgb(0.38f, 0.27f, 0.18f, f, 0.08f),
        (u, v, n, f) => ((int)MathF.Floor((u + v) * 8) & 1) == 0 ? Rgb(0.30f, 0.30f, 0.28f, n, 0.04f) : Rgb(0.85f, 0.85f, 0.80f, n, 0.04f),
        (u, v, n, f) => Stripes(u, 4) ? Rgb(0.40f, 0.70f, 0.28f, f, 0.05f) : Rgb(0.33f, 0.62f, 0.22f, f, 0.05f),
    };

    /// <summary>
    /// True on even bands: with t = 0.3 and count 4, floor(1.2) = 1 is odd, so false. An even count
    /// keeps the bands alternating across the seam when the tile repeats.
    /// </summary>
    private static bool Stripes(float t, int count) => ((int)MathF.Floor(t * count) & 1) == 0;

    private static float Blades(float u, float v, float f) => MathF.Abs(MathF.Sin((u * 23 + f * 3) * MathF.PI)) > 0.8f ? 1 : 0;

    private static (float, float, float) Rgb(float r, float g, float b, float noise, float amount)
    {
        // Dividing by the mean brightness makes the shift about the same for dark and light
        // colours. Mean 0.42, noise 1 and amount 0.08 give k = 1.19, a new mean of 0.50. The 0.01
        // floor avoids dividing by zero on black.
        float k = 1 + (noise - 0.5f) * 2 * amount / MathF.Max(0.01f, (r + g + b) / 3);
        return (r * k, g * k, b * k);
    }

    public static byte[] Draw()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Cells are numbered row by row: x = 130, y = 260 gives 2 * 4 + 1 = 9, the tee.
                int cell = (y / Cell) * Cols + x / Cell;
                float u = (x % Cell + 0.5f) / Cell, v = (y % Cell + 0.5f) / Cell;
                (float r, float g, float b) c = (0.1f, 0.1f, 0.1f);
                // Cells past the end of _cells keep the dark grey set above.
                if (cell < _cells.Length)
                {
                    // Noise wraps on the cell so tiles repeat without seams.
                    float n = Tileable(u, v, 4, cell * 17.3f);
                    float f = Tileable(u, v, 16, cell * 31.7f);
                    c = _cells[cell](u, v, n, f);
                }
                int i = (y * Size + x) * 4;
                px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = 255;
            }
        return px;
    }

    private static float Tileable(float u, float v, float scale, float offset)
    {
        // Blends four samples lying one cell apart. At u = 1 the result is b, taken at (u - 1) =
        // 0, which is the value a has at u = 0, so opposite edges meet; v works the same way.
        float a = Noise.Perlin(u * scale + offset, v * scale + offset);
        float b = Noise.Perlin((u - 1) * scale + offset, v * scale + offset);
        float c = Noise.Perlin(u * scale + offset, (v - 1) * scale + offset);
        float d = Noise.Perlin((u - 1) * scale + offset, (v - 1) * scale + offset);
        float top = a + (b - a) * u, bottom = c + (d - c) * u;
        return top + (bottom - top) * v;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
}
