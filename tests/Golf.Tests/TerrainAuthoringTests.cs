/*
 * Checks the terrain code from its noise and random numbers up to the meshes of generated,
 * expanded, split and merged cells. Terrain tests open a HostScope before they create any object,
 * build a terrain or single cells, mostly through TerrainFixtures, and then compare blocks and
 * vertex positions. Seams are checked by vertex index through Terrain's Corners, InnerCorners and
 * Edges tables, so a change to the vertex numbering affects many of these tests at once.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Golf.TerrainTile.ETileType;

namespace Golf.Tests;

/// <summary>
/// Vertex numbers used below: 0 to 15 form the top of a cell, and side s owns the eight from 16 + 8
/// * s, first four at the wall's foot and then four at its top. Side 2, for example, has its foot
/// at 32 to 35 and its top at 36 to 39.
/// </summary>
public class TerrainAuthoringTests
{
    [Fact]
    public void NoiseIsHalfAtTheOriginAndStaysInRange()
    {
        Assert.Equal(0.5f, PerlinNoise.GetNoise(0, 0, 0));
        // Sorted, the table must be exactly 0 to 255, so a value that is missing or present twice
        // fails.
        Assert.Equal(Enumerable.Range(0, 256), PerlinNoise.p.OrderBy(v => v));
        var rnd = new Random(5);
        for (int i = 0; i < 20000; i++)
        {
            // Negative and whole-number coordinates included: both used to reach past the lookup tables.
            double x = (rnd.NextDouble() - 0.5) * 2000, y = (rnd.NextDouble() - 0.5) * 2000, z = i % 3 == 0 ? -123456 : 123456;
            // Random doubles hardly ever land on whole numbers, so every seventh sample is rounded
            // to reach them.
            if (i % 7 == 0) { x = Math.Round(x); y = Math.Round(y); }
            float n = PerlinNoise.GetNoise(x, y, z);
            // The margin of 0.01 allows the noise to overshoot 0 and 1 slightly.
            Assert.InRange(n, -0.01f, 1.01f);
        }
    }

    [Theory]
    // The detail noise samples negative coordinates: a floor that truncates towards zero there picks the wrong
    // simplex cell and the surface tears at every cell edge.
    [InlineData(-3.0, -1.37, 0.0, 1, 0, 0)]
    [InlineData(-2.2, 2.2, -50.0, 0.6, -0.8, 0)]
    [InlineData(0.3, -0.7, -4.1, 0.3, 0.4, 0.866)]
    public void NoiseIsContinuousAcrossZeroAndNegativeCoordinates(double x, double y, double z, double dx, double dy, double dz)
    {
        float last = PerlinNoise.GetNoise(x, y, z);
        // Walks 6 units along the direction in steps of 0.001; the first case takes x from -3 to
        // 3, through zero and several cell edges.
        for (int i = 1; i <= 6000; i++)
        {
            double t = i * 0.001;
            float n = PerlinNoise.GetNoise(x + dx * t, y + dy * t, z + dz * t);
            // A change of 0.02 within one step would be a slope of about 20, which marks a tear
            // rather than a steep place.
            Assert.True(MathF.Abs(n - last) < 0.02f, $"noise jumps from {last} to {n} at step {i}");
            last = n;
        }
    }

    [Fact]
    public void RandomSeedMatchesItsRecurrence()
    {
        var r = new RandomSeed(0);
        // From seed 0 only the recurrence's added constant is left, so the first state is 49297
        // and the value is that over 233280.
        Assert.Equal(49297f / 233280f, r.getRandom());
        Assert.Equal(49297f, r.Seed);
        var a = new RandomSeed(123456);
        var b = new RandomSeed(123456);
        for (int i = 0; i < 1000; i++)
        {
            int v = a.getIntInRange(0, 4);
            Assert.Equal(v, b.getIntInRange(0, 4));
            // The upper bound is exclusive: a range of 0 to 4 gives 0, 1, 2 or 3.
            Assert.InRange(v, 0, 3);
        }
    }

    /// <summary>
    /// Generates a 10 by 10 terrain in a scope of its own and returns plain names and tiles, so two
    /// runs can be compared after their objects are gone.
    /// </summary>
    private static (string name, int tile)[] Generate(int seed)
    {
        using var _ = new HostScope();
        // The position in this list is the tile index: 0 is edge, 1 to 3 are grass and 4 is rock.
        var cfg = TerrainFixtures.Config(Edge, Grass, Grass, Grass, Rock);
        var t = TerrainFixtures.EmptyTerrain(cfg);
        t.SeedNumber = seed;
        t.CreateTerrain(Vector2.Zero, new Vector2(10, 10));
        // ToArray reads the blocks here, while the scope is still open.
        return t.GetBlocks().Select(b => (b.Name, b.TileIndex)).ToArray();
    }

    [Fact]
    public void GenerationIsDeterministicAndFillsRowByRow()
    {
        var first = Generate(42);
        Assert.Equal(first, Generate(42));
        Assert.NotEqual(first.Select(c => c.tile), Generate(43).Select(c => c.tile));
        Assert.Equal(100, first.Length);
        // x runs fastest: entry 37 is Mesh_7_3.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => $"Mesh_{i % 10}_{i / 10}"), first.Select(c => c.name));
        // With the default detail height no corner rises above 0.4: every cell is whole grass.
        Assert.All(first, c => Assert.InRange(c.tile, 1, 3));
    }

    [Fact]
    public void AnEmptyTerrainGeneratesItsGridAsItWakes()
    {
        using var _ = new HostScope();
        // CreateTerrain is not called; adding the component is enough to produce the default 10 by
        // 10 cells.
        var t = new GameObject("Terrain").AddComponent<Terrain>();
        var blocks = t.GetBlocks();
        Assert.Equal(100, blocks.Length);
        Assert.All(blocks, b => Assert.Same(t.Transform, b.Transform.Parent));
        // A cell is one unit wide, so the numbers in its name are also its local x and z.
        Assert.Equal(new Vector3(3, 0, 7), blocks.Single(b => b.Name == "Mesh_3_7").Transform.LocalPosition);
    }

    [Fact]
    public void GeneratedNeighboursShareTheirEdgeHeightsAndExistingCellsStay()
    {
        using var _ = new HostScope();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        t.CreateTerrain(Vector2.Zero, new Vector2(1, 1));
        var kept = t.GetBlocks();
        // A brush stroke along the far edge: noise alone no longer gives the existing heights, so the new row
        // must take them from its neighbours.
        for (int i = 0; i < 5; i++)
            foreach (var b in kept) b.RaiseTerrain(new Vector3(1, 0, 1), 0.3f, 1.2f, 1f);
        t.CreateTerrain(Vector2.Zero, new Vector2(2, 2));
        var blocks = t.GetBlocks();
        Assert.Equal(4, blocks.Length);
        // The second call covers the old cell as well, and must leave that very object in place.
        Assert.Same(kept[0], blocks[0]);
        var a = blocks.Single(b => b.BlockX == 0 && b.BlockZ == 1).Filter!.SharedMesh!.Vertices;
        var below = blocks.Single(b => b.BlockX == 0 && b.BlockZ == 0).Filter!.SharedMesh!.Vertices;
        var diagonal = blocks.Single(b => b.BlockX == 1 && b.BlockZ == 1).Filter!.SharedMesh!.Vertices;
        for (int k = 0; k < 4; k++)
        {
            // Edges run round each cell in the same sense, so two neighbours list their common
            // edge in opposite order: point 0 of one meets point 3 of the other.
            Assert.Equal(below[Terrain.Edge3[3 - k]].Y, a[Terrain.Edge1[k]].Y);
            // Side 2 of the lower cell against side 0 of the upper one: for k = 0, vertex 39 meets
            // vertex 20.
            Assert.Equal(below[16 + 8 * 2 + 4 + (3 - k)].Y, a[16 + 4 + k].Y);   // wall tops match wall tops
        }
        // The raised corner (1, 1) reaches the cell that touches the old one only across the diagonal.
        Assert.Equal(below[Terrain.Corners[2]].Y, diagonal[Terrain.Corners[0]].Y);
        t.CreateTerrain(new Vector2(3, 3), new Vector2(3, 5));   // empty rectangle
        Assert.Equal(4, t.GetBlocks().Length);
    }

    [Fact]
    public void HighDetailMakesRockAndSplitCells()
    {
        using var _ = new HostScope();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.Config(Edge, Grass, Rock, Water, Grass));
        // The default height leaves everything as grass, so it is raised until some cells turn to
        // rock, tile 2 in this config, and others need a split.
        t.DetailHeight = 3f;
        t.CreateTerrain(Vector2.Zero, new Vector2(12, 12));
        var blocks = t.GetBlocks();
        Assert.Contains(blocks, b => b.TileIndex == 2);
        var split = blocks.First(b => b.IsSplitParent);
        // The parent of a split carries the rock tile, and its other half is a separate block with
        // the suffix _b.
        Assert.Equal(2, split.TileIndex);
        Assert.Equal(split.Name + "_b", split.OtherSplitBlock!.Name);
        Assert.True(split.OtherSplitBlock.IsSplitChild);
    }

    [Fact]
    public void ExpandingSplitsTheExtraColumnsWithTheOddOneRight()
    {
        using var _ = new HostScope();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        t.CreateTerrain(Vector2.Zero, new Vector2(7, 10));
        t.ExpandTerrain(false, false, false, false);
        var xs = t.GetBlocks().Select(b => b.BlockX).Distinct().OrderBy(x => x).ToArray();
        // Growing from 7 to 10 columns adds three: one on the left (-1) and two on the right (7
        // and 8).
        Assert.Equal(Enumerable.Range(-1, 10), xs);
        Assert.Equal(100, t.GetBlocks().Length);
        Assert.Equal((10, 10), (t.TileWidth, t.TileHeight));

        t.TileWidth = 12;
        t.ExpandTerrain(true, false, false, false);
        // With the first flag set, both new columns go to the left: the lowest x moves from -1 to
        // -3.
        Assert.Equal(-3, t.GetBlocks().Min(b => b.BlockX));
        t.ExpandTerrain(false, false, false, false);   // already big enough: only the size is stored
        Assert.Equal(120, t.GetBlocks().Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SplitThenMergeRestoresTheCell(int corner)
    {
        using var _ = new HostScope();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var heights = Enumerable.Range(0, 16).Select(i => 1f + i * 0.01f).ToArray();
        var cell = TerrainFixtures.Cell(t, 0, 0, heights, tile: 1);
        // Cloned so that the comparison after the merge cannot be affected by a split that writes
        // into the same array.
        var before = (Vector3[])cell.Filter!.SharedMesh!.Vertices.Clone();
        var half = Terrain.CreateSplitBlock(cell, corner, t, 4);
        // The tile passed in goes to the original cell, while the new half takes over the cell's
        // old tile 1.
        Assert.Equal((4, 1), (cell.TileIndex, half.TileIndex));
        // The two halves face opposite corners: a split at corner 1 gives the half corner 3.
        Assert.Equal((corner, (corner + 2) % 4), (cell.SplitUpperCorner, half.SplitUpperCorner));
        Assert.True(cell.IsSplitParent);
        var cv = cell.Filter.SharedMesh.Vertices;
        var hv = half.Filter!.SharedMesh!.Vertices;
        int L = (corner + 2) % 4;
        // Each half has the corner it gave up pulled in to the middle of the cell, so both meet at
        // (0.5, 0.5).
        Near(new Vector3(0.5f, 0, 0.5f), cv[Terrain.Corners[L]] with { Y = 0 });
        Near(new Vector3(0.5f, 0, 0.5f), hv[Terrain.Corners[corner]] with { Y = 0 });
        // Both halves share the cut's five outline points.
        int P = (corner + 1) % 4, Q = (corner + 3) % 4;
        // For corner 0, L is 2, P is 1 and Q is 3. The halves run along the cut in opposite
        // directions, so point 1 of an edge on one side meets point 2 on the other.
        Near(cv[Terrain.Edges[P][1]], hv[Terrain.Edges[corner][2]]);
        Near(cv[Terrain.Edges[L][2]], hv[Terrain.Edges[Q][1]]);

        var merged = t.MergeBlocks(cell, half);
        Assert.False(merged.IsSplit);
        Assert.False(half.Alive());
        var after = merged.Filter!.SharedMesh!.Vertices;
        // Height is set to 0 on both sides, so the merge is held only to the corners' x and z.
        for (int c = 0; c < 4; c++) Near(before[Terrain.Corners[c]] with { Y = 0 }, after[Terrain.Corners[c]] with { Y = 0 });
        for (int c = 0; c < 4; c++)
        {
            var p = TerrainFixtures.XZ(after[Terrain.InnerCorners[c]]);
            var nominal = TerrainFixtures.XZ(before[Terrain.InnerCorners[c]]);
            Assert.True(Vector2.Distance(p, nominal) < 1e-5f, $"inner corner {c} at {p}");
        }
        for (int s = 0; s < 4; s++)
            for (int k = 0; k < 4; k++) Near(after[Terrain.Edges[s][k]], after[20 + 8 * s + k]);
    }

    /// <summary>
    /// Compares the full distance, height included; callers that care only about x and z set Y to 0
    /// first.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void CutPointsOfASplitAtCornerZero()
    {
        using var _ = new HostScope();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var cell = TerrainFixtures.Cell(t, 0, 0, TerrainFixtures.Flat(1));
        Terrain.CreateSplitBlock(cell, 0, t, 1);
        var v = cell.Filter!.SharedMesh!.Vertices;
        // These five vertices follow the cut from (1, 0) to (0, 1); each expected point has x + z
        // = 1.
        var outline = new[] { 3, 7, 11, 13, 12 }.Select(i => TerrainFixtures.XZ(v[i])).ToArray();
        var expected = new[] { new Vector2(1, 0), new Vector2(0.9f, 0.1f), new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.9f), new Vector2(0, 1) };
        for (int i = 0; i < 5; i++) Assert.True(Vector2.Distance(expected[i], outline[i]) < 1e-5f, $"{i}: {outline[i]}");
    }

    [Theory]
    [InlineData(1, 1, 1)]   // touching at a corner only: one area
    [InlineData(2, 0, 2)]   // two cells apart: two areas
    [InlineData(1, 0, 1)]   // side by side
    public void WaterAreas(int dx, int dz, int areas)
    {
        using var _ = new HostScope();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        TerrainFixtures.Cell(t, 0, 0, TerrainFixtures.Flat(1), tile: 2);
        TerrainFixtures.Cell(t, dx, dz, TerrainFixtures.Flat(1), tile: 2);
        // A cell of another tile, far from the others, which must neither form an area nor be
        // counted.
        TerrainFixtures.Cell(t, 5, 5, TerrainFixtures.Flat(1), tile: 1);
        var blocks = t.GetBlocks();
        var found = t.GetContiguousWater(blocks, Terrain.BuildBlockLocs(blocks));
        Assert.Equal(areas, found.Count);
        // However the two water cells are grouped, each must be counted exactly once.
        Assert.Equal(2, found.Sum(i => i.InnerBlocks.Count));
    }

    [Fact]
    public void CornerAndSideHelpers()
    {
        // Corner numbers wrap round: left of 0 is 3, and right of 3 is 0.
        Assert.Equal(3, Terrain.GetAdjacentCornerLeft(0));
        Assert.Equal(0, Terrain.GetAdjacentCornerRight(3));
        Assert.Equal(new IntPoint(-1, 0), Terrain.GetDirFromSide(7));
        Assert.Equal(new IntPoint(0, -1), Terrain.GetDirFromSide(0));
        // The hash is the XOR of both parts, here 6, so (5, 3) shares it and equality has to tell
        // such points apart.
        Assert.Equal(3 ^ 5, new IntPoint(3, 5).GetHashCode());
    }

    [Fact]
    public void CellTemplateWallsFollowTheirSides()
    {
        // Heights from 1 to 16 differ at each top vertex and are never 0, so a swapped vertex or a
        // foot that is not on the ground shows up.
        Terrain.BuildCellGeometry(Enumerable.Range(0, 16).Select(i => 1f + i).ToArray(), out var v, out _, out var tris);
        // The top takes 54 indices, or 18 triangles, and each of the four walls 18: 54 + 72 = 126.
        Assert.Equal(126, tris.Length);
        Assert.All(tris[..54], i => Assert.InRange(i, 0, 15));
        for (int s = 0; s < 4; s++)
        {
            // Walls share no vertices with the top or with each other: side 1 uses indices 72 to
            // 89, which may name only vertices 24 to 31.
            Assert.All(tris[(54 + 18 * s)..(72 + 18 * s)], i => Assert.InRange(i, 16 + 8 * s, 23 + 8 * s));
            for (int k = 0; k < 4; k++)
            {
                Near(v[Terrain.Edges[s][k]], v[20 + 8 * s + k]);
                Assert.Equal(0f, v[16 + 8 * s + k].Y);
            }
        }
    }
}
