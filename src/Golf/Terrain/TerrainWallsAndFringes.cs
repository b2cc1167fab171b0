/*
 * Adds geometry along the cell sides where a surface ends or drops. FringeStage handles one
 * palette tile per call and merges its strips into one mesh object, so they share that tile's
 * fringe material. WallsOfBlock handles one block and creates no object: it appends side faces to
 * lists the caller owns. Both look up the block across each side, treat a dead one as missing and,
 * where a cell is split, work out which half counts for that side.
 */
using System.Numerics;
using Engine;

namespace Golf;

// Which cell edges get extra geometry: thin drooping fringe strips where a surface meets the void, water or a
// surface it borders, and the cliff faces that must be seen and hit.
public sealed partial class Terrain
{
    /// <summary>
    /// With an empty FringeAgainst no strip is made and the method returns before it reads
    /// FringeMesh, which TerrainTemplates.Ensure leaves unset for such tiles. For other tiles
    /// FringeMesh must be set.
    /// </summary>
    private void FringeStage(int tileIdx, TerrainTile tile, TerrainBlock?[] blocks, Dictionary<IntPoint, TerrainBlock> blockLocs)
    {
        var fv = new List<Vector3>();
        var ft = new List<int>();
        var fu = new List<Vector2>();
        var against = tile.FringeAgainst;
        bool againstNone = Array.IndexOf(against, TerrainTile.ETileType.None) >= 0;
        foreach (var block in blocks)
        {
            if (!block.Alive() || block!.TileIndex != tileIdx || !HasCellData(block)) continue;
            var b = block;
            var p0 = new Vector3(b.BlockX, 0, b.BlockZ);
            var bv = CellVerts(b);
            int sa = -1, sb = -1;
            if (b.IsSplit)
            {
                // On these two sides the surface to compare with is the cell's own other half. The
                // value -1 matches no side, so unsplit cells skip that case.
                sa = TerrainBlock.DecCorner(b.SplitUpperCorner, 2);
                sb = TerrainBlock.IncCorner(b.SplitUpperCorner, 1);
            }
            for (int s = 0; s < 4; s++)
            {
                var dir = GetDirFromSide(s);
                blockLocs.TryGetValue(new IntPoint(b.BlockX + dir.x, b.BlockZ + dir.y), out var n);
                if (!n.Alive()) n = null;
                // A missing neighbour counts as type None, so it gets a strip only when the tile
                // lists None.
                bool make = n == null && againstNone;
                if (n != null)
                {
                    // Picks the half that meets this side. A split neighbour is swapped for its
                    // other half unless its upper corner is one of the two that go with this side.
                    if (s == sa || s == sb) n = b.OtherSplitBlock.Alive() ? b.OtherSplitBlock! : n;
                    else if (n.IsSplit && n.SplitUpperCorner != TerrainBlock.DecCorner(s, 1) && n.SplitUpperCorner != TerrainBlock.DecCorner(s, 2))
                        n = n.OtherSplitBlock!;
                    if (n.SurfaceType != b.SurfaceType && Array.IndexOf(against, n.SurfaceType) >= 0) make = true;
                }
                if (!make) continue;
                var e = Edges[s];
                int start = fv.Count;
                // The strip reaches 0.2 out; over the void or water it droops by 0.15, against
                // land it rises by 0.05.
                float drop = n == null || n.IsWater ? -0.15f : 0.05f;
                var outv = new Vector3(dir.x * 0.2f, drop, dir.y * 0.2f);
                // Sets the inner row 0.01 back against the strip's slope and slightly higher, so
                // that it overlaps the surface instead of ending exactly on its edge.
                var inset = Mathx.Normalized(outv) * -0.01f + new Vector3(0, 0.0015f, 0);
                int special = -1;
                if (!b.IsSplit || (b.OtherSplitBlock.Alive() && b.OtherSplitBlock!.IsWater))
                {
                    if (n != null && !n.IsWater && HasCellData(n))
                    {
                        var nv = CellVerts(n);
                        // Against land the outer row follows a tenth of the height difference: a
                        // neighbour 0.5 higher gives 0.1, one 0.5 lower gives 0. The inset keeps
                        // the value taken from the default slope.
                        outv.Y = (nv[Corners[s]].Y - bv[Corners[s]].Y) * 0.1f + 0.05f;
                    }
                }
                else
                {
                    // On these two sides of a split cell, one end of the strip leans away from the
                    // upper corner instead of pointing straight out.
                    if (s == TerrainBlock.IncCorner(b.SplitUpperCorner, 2)) special = 0;
                    else if (s == TerrainBlock.IncCorner(b.SplitUpperCorner, 1)) special = 3;
                }
                for (int j = 0; j < 4; j++)
                {
                    var q = p0 + bv[e[j]];
                    Vector3 outer;
                    if (j == special)
                    {
                        var nn = Mathx.Normalized(q - (p0 + bv[Corners[b.SplitUpperCorner]])) * 0.1414f;
                        outer = q + new Vector3(nn.X, outv.Y, nn.Z);
                    }
                    else outer = q + outv;
                    fv.Add(outer);
                    fv.Add(q + inset);
                    fu.Add(new Vector2(UVX[j], 0.98f));
                    fu.Add(new Vector2(UVX[j], 0));
                }
                // Vertices alternate outer and inner, so the four edge points give eight vertices
                // and three quads.
                ObjectHelper.AddQuadTris(ft, start, 0, 2, 3, 1);
                ObjectHelper.AddQuadTris(ft, start, 2, 4, 5, 3);
                ObjectHelper.AddQuadTris(ft, start, 4, 6, 7, 5);
            }
        }
        if (fv.Count == 0) return;
        var filter = ObjectHelper.CreateMeshObject(tile.FringeMesh!, "FringeMesh", fv, ft, fu);
        PlaceMerged(filter.Transform);
    }

    /// <summary>
    /// Each exposed side face goes into both the merge lists and the wall lists. Water blocks add
    /// none; the dry block beside them supplies the face.
    /// </summary>
    private static void WallsOfBlock(TerrainBlock? block, Dictionary<IntPoint, TerrainBlock> blockLocs,
        List<Vector3> mergeVerts, List<int> mergeTris, List<Vector2> mergeUVs, List<Vector3> wallVerts, List<int> wallTris, List<Vector2> wallUVs)
    {
        if (!block.Alive() || block!.SurfaceType == TerrainTile.ETileType.Water || !HasCellData(block)) return;
        var b = block;
        var p0 = new Vector3(b.BlockX, 0, b.BlockZ);
        var v = CellVerts(b);
        var uv = CellUVs(b);
        var tris = CellTris(b);
        // Each side owns 8 vertices after the first 16: side 0 starts at 16 and side 3 ends at 47,
        // so a shorter array cannot be indexed below.
        if (v.Length < 48) return;
        int wa = -1, wb = -1;
        var other = b.IsSplit ? b.OtherSplitBlock : null;
        if (other != null && other.SurfaceType == TerrainTile.ETileType.Water)
        {
            wa = TerrainBlock.DecCorner(b.SplitUpperCorner, 2);
            wb = TerrainBlock.IncCorner(b.SplitUpperCorner, 1);
        }
        for (int s = 0; s < 4; s++)
        {
            var dir = GetDirFromSide(s);
            blockLocs.TryGetValue(new IntPoint(b.BlockX + dir.x, b.BlockZ + dir.y), out var n);
            if (!n.Alive()) n = null;
            bool wall = n == null || s == wa || n.SurfaceType == TerrainTile.ETileType.Water || s == wb;
            // A neighbour on a lower layer needs a wall only where the ground really drops; a
            // slope that meets this corner at the same height needs none.
            if (!wall && n!.HeightLayer < b.HeightLayer && HasCellData(n)
                && v[Corners[s]].Y > CellVerts(n)[Corners[TerrainBlock.DecCorner(s, 1)]].Y)
                wall = true;
            if (!wall && other != null && HasCellData(other) && b.HeightLayer > other.HeightLayer)
            {
                if (wa == -1) wa = TerrainBlock.DecCorner(b.SplitUpperCorner, 2);
                if (wb == -1) wb = TerrainBlock.IncCorner(b.SplitUpperCorner, 1);
                var ov = CellVerts(other);
                // Compares the two halves at opposite ends of the split; this half standing higher
                // at either one is enough.
                wall = v[Corners[wb]].Y > ov[Corners[wa]].Y || v[Corners[wa]].Y > ov[Corners[wb]].Y;
            }
            if (!wall && n!.IsSplit)
            {
                // The neighbour found is dry here, or the first test would have made a wall, so
                // only its other half can be water. The wall is then needed just on the two sides
                // that go with that half.
                var half = n.OtherSplitBlock!.SurfaceType == TerrainTile.ETileType.Water ? n.OtherSplitBlock : n;
                wall = half.SurfaceType == TerrainTile.ETileType.Water
                       && (s == TerrainBlock.IncCorner(half.SplitUpperCorner, 2) || s == TerrainBlock.IncCorner(half.SplitUpperCorner, 1));
            }
            if (!wall) continue;
            int m0 = mergeVerts.Count, w0 = wallVerts.Count, first = 16 + 8 * s;
            for (int j = 0; j < 8; j++)
            {
                var wv = v[first + j] + p0;
                mergeVerts.Add(wv);
                wallVerts.Add(wv);
                wallUVs.Add(uv[first + j]);
                mergeUVs.Add(uv[first + j]);
            }
            foreach (var t in tris)
            {
                // Keeps this side's indices and rebases them: for side 1, first is 24 and index 26
                // becomes m0 + 2. The test works index by index, so a triangle must not mix
                // vertices of different sides.
                if (t < first || t >= first + 8) continue;
                mergeTris.Add(m0 + t - first);
                wallTris.Add(w0 + t - first);
            }
        }
    }
}
