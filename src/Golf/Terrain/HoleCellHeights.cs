using System.Numerics;
using System.Text;

namespace Golf;

/// <summary>
/// The part of a hole file's heights beyond the corner lattice. A cell keeps 16 surface heights; the file stores each
/// shared corner once and a cell's own line only where its surface is not what the lattice gives (a brush stroke,
/// noise detail, a corner that differs from its neighbour's, a split half reshaped after the cut). Lines read:
/// <c>cell X Z h0 … h15</c> (a whole cell, or the half of a split cell that keeps the grid's tile) and
/// <c>half X Z h0 … h15</c> (the second half of a split cell): the final surface heights, layer included, in the
/// order row × 4 + column with the near row first.
/// </summary>
internal static class HoleCellHeights
{
    public static void Parse(HoleText t, List<HoleText.TextLine> lines, HoleDocument doc)
    {
        // Sets, not list scans: a large generated hole has a line for nearly every cell.
        var split = doc.Splits.Select(s => (s.X, s.Z)).ToHashSet();
        var given = new HashSet<(int, int, bool)>();
        foreach (var l in lines)
        {
            var kw = l.Tokens[0];
            bool half = kw.Text == "half";
            if (l.Tokens.Length < 3)
                throw t.Error(l.Number, l.Tokens[^1].Column + l.Tokens[^1].Text.Length + 1, $"expected '{kw.Text} X Z HEIGHT…' with 16 heights");
            var ax = l.Tokens[1];
            var az = l.Tokens[2];
            int x = t.Int(ax) - doc.OriginX, z = t.Int(az) - doc.OriginZ;
            if (!doc.HasCell(x, z)) throw t.Error(ax, $"cell ({ax.Text}, {az.Text}) is not a cell of the grid");
            if (half && !split.Contains((x, z))) throw t.Error(kw, $"cell ({ax.Text}, {az.Text}) is not split, so it has no second half");
            if (!given.Add((x, z, half))) throw t.Error(kw, $"the heights of {kw.Text} ({ax.Text}, {az.Text}) are given twice");
            var values = new List<float>(16);
            t.Values(l.Tokens[3..], values);
            if (values.Count != 16) throw t.Error(kw, $"'{kw.Text}' has {values.Count} heights, a cell has 16");
            doc.HeightOverrides.Add(new HoleDocument.HeightOverride(x, z, half, values.ToArray()));
        }
    }

    public static void Write(StringBuilder sb, HoleDocument doc)
    {
        foreach (var o in doc.HeightOverrides.OrderBy(o => o.Z).ThenBy(o => o.X).ThenBy(o => o.Half))
        {
            sb.Append("  ").Append(o.Half ? "half " : "cell ").Append(o.X + doc.OriginX).Append(' ').Append(o.Z + doc.OriginZ);
            HoleText.AppendRuns(sb, o.Heights);
            sb.Append('\n');
        }
    }

    /// <summary>The 48 vertices the loader makes for grid cell (x, z), and for a split cell the second half's too.</summary>
    public static (Vector3[] Cell, Vector3[]? Half) Built(HoleDocument doc, int x, int z, HoleDocument.Split? split)
    {
        Terrain.BuildCellGeometry(doc.CellHeights(x, z), out var v, out _, out _);
        if (split == null) return (v, null);
        var half = Terrain.SplitVertices(v, split.Corner);
        return (v, half);
    }

    /// <summary>Height at (u, v) in 0..1 over a whole cell's 16 surface heights, bilinear within each of its 3 × 3 quads.</summary>
    public static float Surface(float[] heights, float u, float v)
    {
        static (int, float) Span(float t)
        {
            int i = t < Terrain.UVX[1] ? 0 : t < Terrain.UVX[2] ? 1 : 2;
            return (i, Math.Clamp((t - Terrain.UVX[i]) / (Terrain.UVX[i + 1] - Terrain.UVX[i]), 0, 1));
        }
        var (c, fu) = Span(u);
        var (r, fv) = Span(v);
        float h00 = heights[r * 4 + c], h10 = heights[r * 4 + c + 1], h01 = heights[(r + 1) * 4 + c], h11 = heights[(r + 1) * 4 + c + 1];
        float near = h00 + (h10 - h00) * fu, far = h01 + (h11 - h01) * fu;
        return near + (far - near) * fv;
    }

    /// <summary>The own heights of whole cells by grid cell, for placing objects on them.</summary>
    public static Dictionary<(int X, int Z), float[]> WholeCells(HoleDocument doc)
    {
        var split = doc.Splits.Select(s => (s.X, s.Z)).ToHashSet();
        var map = new Dictionary<(int, int), float[]>();
        foreach (var o in doc.HeightOverrides)
            if (!o.Half && !split.Contains((o.X, o.Z))) map[(o.X, o.Z)] = o.Heights;
        return map;
    }

    /// <summary>Sets a cell mesh's 16 surface heights; the tops of its walls follow them, as the height brushes do.</summary>
    public static void Apply(Vector3[] v, float[] heights)
    {
        for (int i = 0; i < 16; i++) v[i].Y = heights[i];
        for (int s = 0; s < 4; s++)
            for (int k = 0; k < 4; k++)
                v[16 + 8 * s + 4 + k].Y = v[Terrain.Edges[s][k]].Y;
    }

    /// <summary>
    /// Fills the document's corner lattice and height lines from the cells, after the grid, layers and splits are
    /// captured. Each corner takes the value that reproduces the most of the cells meeting there (the file's own value
    /// first, so an untouched hole writes back unchanged); every cell the lattice does not reproduce exactly gets a line.
    /// </summary>
    public static void Capture(HoleDocument doc, IEnumerable<TerrainBlock> blocks, float[,] oldHeights, int oldOriginX, int oldOriginZ)
    {
        int w = doc.Width, d = doc.Depth;
        var candidates = new List<float>[d + 1, w + 1];
        var seen = new List<(int Layer, float Y)>[d + 1, w + 1];
        for (int z = 0; z <= d; z++)
            for (int x = 0; x <= w; x++)
            {
                candidates[z, x] = new List<float>();
                seen[z, x] = new List<(int, float)>();
                int ox = x + doc.OriginX - oldOriginX, oz = z + doc.OriginZ - oldOriginZ;
                if (oz >= 0 && ox >= 0 && oz < oldHeights.GetLength(0) && ox < oldHeights.GetLength(1)) candidates[z, x].Add(oldHeights[oz, ox]);
            }
        var grid = new Dictionary<(int, int), TerrainBlock>();
        foreach (var b in blocks)
        {
            int x = b.BlockX - doc.OriginX, z = b.BlockZ - doc.OriginZ;
            if (!b.IsSplitChild) grid[(x, z)] = b;
            var v = b.Filter?.SharedMesh?.Vertices;
            if (v == null || v.Length < 48) continue;
            int layer = doc.Layers[z, x];
            for (int c = 0; c < 4; c++)
            {
                // A corner a split moved onto the cut is not a lattice corner.
                var p = v[Terrain.Corners[c]];
                float nx = c is 1 or 2 ? Terrain.TILE_SIZE : 0, nz = c >= 2 ? Terrain.TILE_SIZE : 0;
                if ((p.X - nx) * (p.X - nx) + (p.Z - nz) * (p.Z - nz) > 0.01f) continue;
                int lx = x + (c is 1 or 2 ? 1 : 0), lz = z + (c >= 2 ? 1 : 0);
                candidates[lz, lx].Add(p.Y - layer * doc.LayerStep);
                seen[lz, lx].Add((layer, p.Y));
            }
        }
        for (int z = 0; z <= d; z++)
            for (int x = 0; x <= w; x++)
            {
                var list = candidates[z, x];
                float best = list.Count > 0 ? list[0] : Terrain.BlockHeight;
                int bestScore = -1;
                foreach (var c in list)
                {
                    int score = seen[z, x].Count(s => c + s.Layer * doc.LayerStep == s.Y);
                    if (score > bestScore) { best = c; bestScore = score; }
                }
                doc.Heights[z, x] = best;
            }

        doc.HeightOverrides.Clear();
        var splitAt = doc.Splits.ToDictionary(s => (s.X, s.Z));
        foreach (var ((x, z), b) in grid)
        {
            var (cell, half) = Built(doc, x, z, splitAt.GetValueOrDefault((x, z)));
            AddIfDiffers(doc, x, z, false, b, cell);
            if (half != null && b.OtherSplitBlock != null) AddIfDiffers(doc, x, z, true, b.OtherSplitBlock, half);
        }
    }

    private static void AddIfDiffers(HoleDocument doc, int x, int z, bool half, TerrainBlock block, Vector3[] built)
    {
        var v = block.Filter?.SharedMesh?.Vertices;
        if (v == null || v.Length < 16) return;
        var heights = new float[16];
        bool differs = false;
        for (int i = 0; i < 16; i++)
        {
            heights[i] = v[i].Y;
            differs |= v[i].Y != built[i].Y;
        }
        if (differs) doc.HeightOverrides.Add(new HoleDocument.HeightOverride(x, z, half, heights));
    }
}
