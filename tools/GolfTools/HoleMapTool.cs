/*
 * Paints a hole as a PNG: each terrain block becomes an 8 by 8 pixel square in the mean colour of
 * its atlas cell, brightened with height, and the tee and cup are stamped on top afterwards so
 * terrain can't hide them. Pixel positions are relative to the smallest block coordinates, and
 * rows are flipped so that larger Z sits higher in the picture. HoleSession loads the hole and its
 * Guard turns expected failures into exit code 1.
 */
using Golf;
using StbImageWriteSharp;

namespace GolfTools;

/// <summary>Draws a hole from above as a PNG (tiles in their atlas colours, shaded by height, tee and cup marked) for review.</summary>
public sealed class HoleMapTool : ITool
{
    private const int Px = 8;

    public string Name => "holemap";

    public string Help => "NAME [OUT.png]  top-down picture of a hole (default out/NAME.png)";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length is < 1 or > 2) return HoleSession.Fail("usage: holemap " + Help);
        var s = HoleSession.Open(args[0]);
        string outPath = args.Length > 1 ? args[1] : Path.Combine(Repo.Root, "out", args[0] + ".png");
        var cfg = s.Terrain.TerrainConfig!;
        var atlas = AtlasTool.Draw();
        var blocks = s.Terrain.GetBlocks();
        int minX = blocks.Min(b => b.BlockX), maxX = blocks.Max(b => b.BlockX), minZ = blocks.Min(b => b.BlockZ), maxZ = blocks.Max(b => b.BlockZ);
        int w = (maxX - minX + 1) * Px, h = (maxZ - minZ + 1) * Px;
        // Starts as zeroes, so grid positions without a block stay fully transparent.
        var img = new byte[w * h * 4];
        float lo = blocks.Min(b => b.GetAverageHeight()), hi = blocks.Max(b => b.GetAverageHeight());
        foreach (var b in blocks)
        {
            // A tile index outside the palette falls back to atlas cell 0 instead of throwing.
            var c = MeanColour(atlas, b.TileIndex >= 0 && b.TileIndex < cfg.TerrainTiles.Count ? cfg.TerrainTiles[b.TileIndex].Index : 0);
            // Runs from 0.75 at the lowest block to 1.25 at the highest; a flat hole gets 1.0,
            // which avoids dividing by zero.
            float shade = 0.75f + 0.5f * (hi > lo ? (b.GetAverageHeight() - lo) / (hi - lo) : 0.5f);
            for (int py = 0; py < Px; py++)
                for (int px = 0; px < Px; px++)
                {
                    float u = (px + 0.5f) / Px, v = (py + 0.5f) / Px;
                    // A split half skips pixels across the diagonal, so it doesn't overwrite the
                    // other half's.
                    if (b.IsSplit && !KeepsPoint(b.SplitUpperCorner, u, v)) continue;
                    // With h = 16, the bottom pixel row of a block at minZ lands on image row 15.
                    int x = (b.BlockX - minX) * Px + px, y = h - 1 - ((b.BlockZ - minZ) * Px + py);
                    int i = (y * w + x) * 4;
                    for (int k = 0; k < 3; k++) img[i + k] = (byte)Math.Clamp(c[k] * shade, 0, 255);
                    img[i + 3] = 255;
                }
        }
        foreach (var (name, colour) in new[] { ("Tee", new byte[] { 255, 255, 255 }), ("Cup", new byte[] { 230, 20, 20 }) })
        {
            var o = Engine.World.Find(name);
            if (o == null) continue;
            var p = o.Transform.Position;
            int cx = (int)((p.X - minX) * Px), cy = h - 1 - (int)((p.Z - minZ) * Px);
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int x = cx + dx, y = cy + dy;
                    // Clips the 5 by 5 marker at the image edge.
                    if (x < 0 || y < 0 || x >= w || y >= h) continue;
                    int i = (y * w + x) * 4;
                    img[i] = colour[0]; img[i + 1] = colour[1]; img[i + 2] = colour[2]; img[i + 3] = 255;
                }
        }
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
        using (var fs = File.Create(outPath)) new ImageWriter().WritePng(img, w, h, ColorComponents.RedGreenBlueAlpha, fs);
        Console.WriteLine($"wrote {outPath}");
        return 0;
    });

    // A half keeps the side of the cut (the diagonal between the corners next to it) where its corner lies.
    private static bool KeepsPoint(int corner, float u, float v) => corner switch
    {
        0 => u + v < 1,
        1 => u > v,
        2 => u + v > 1,
        _ => u < v,
    };

    private static float[] MeanColour(byte[] atlas, int cell)
    {
        // Cells are numbered row by row: with four columns, cell 6 would be column 2, row 1.
        int cx = cell % AtlasTool.Cols * AtlasTool.Cell, cy = cell / AtlasTool.Cols * AtlasTool.Cell;
        var sum = new float[3];
        for (int y = 0; y < AtlasTool.Cell; y++)
            for (int x = 0; x < AtlasTool.Cell; x++)
            {
                int i = ((cy + y) * AtlasTool.Size + cx + x) * 4;
                for (int k = 0; k < 3; k++) sum[k] += atlas[i + k];
            }
        for (int k = 0; k < 3; k++) sum[k] /= AtlasTool.Cell * AtlasTool.Cell;
        return sum;
    }
}
