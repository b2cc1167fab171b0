using System.Numerics;
using Engine;
using Engine.Tests;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// The hole file keeps what the terrain holds: a hole edited by the authoring tools and written back rebuilds the
/// same cells to the last float, and files written before cells kept their own heights still read.
/// </summary>
public sealed class TerrainHoleHeightsTests
{
    private static string Fixture(string name) => Path.Combine(TestHost.RepoRoot, "tests", "Golf.Tests", "Fixtures", "holes", name);

    /// <summary>What the tools' save does (capture, write), then what the loader does (parse, build), without the scene switch.</summary>
    private static (List<TerrainBlock> Cells, string Text) Rewrite(HoleDocument doc, Terrain terrain)
    {
        doc.CaptureFrom(terrain);
        string text = doc.Write();
        var again = HoleDocument.Parse(doc.File, text);
        return (Rebuild(again), text);
    }

    private static List<TerrainBlock> Rebuild(HoleDocument doc)
    {
        var roots = HoleBuilder.Build(doc, HoleSceneSource.LoadPalette(doc), _ => null, GameObject.ForSceneTree);
        var terrain = roots.Select(r => r.GetComponent<Terrain>()).Single(t => t != null)!;
        return Sorted(terrain);
    }

    private static List<TerrainBlock> Sorted(Terrain terrain) =>
        terrain.GetBlocks().OrderBy(b => b.BlockZ).ThenBy(b => b.BlockX).ThenBy(b => b.IsSplitChild).ToList();

    /// <summary>Every cell and half: same place, tile, layer and split, and all 48 vertices equal bit for bit.</summary>
    private static void AssertSameTerrain(List<TerrainBlock> expected, List<TerrainBlock> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            TerrainBlock e = expected[i], a = actual[i];
            string where = $"{e.GameObject.Name} ({e.BlockX}, {e.BlockZ})";
            Assert.Equal((e.BlockX, e.BlockZ, e.IsSplitChild, e.TileIndex, e.HeightLayer, e.IsSplit), (a.BlockX, a.BlockZ, a.IsSplitChild, a.TileIndex, a.HeightLayer, a.IsSplit));
            if (e.IsSplit) Assert.Equal(e.SplitUpperCorner, a.SplitUpperCorner);
            var ev = e.Filter!.SharedMesh!.Vertices;
            var av = a.Filter!.SharedMesh!.Vertices;
            for (int k = 0; k < ev.Length; k++)
                Assert.True(ev[k] == av[k], $"{where} vertex {k}: {ev[k]} was rebuilt as {av[k]}");
            // The merge rebuilds whole cells from their cached heights, so those must be the mesh's own.
            if (a.CachedHeights != null)
                for (int k = 0; k < 16; k++) Assert.True(a.CachedHeights[k] == av[k].Y, $"{where} cached height {k}");
        }
    }

    private static void Brush(Terrain terrain, Vector3 at, bool raise, float inner, float outer, int strokes)
    {
        for (int s = 0; s < strokes; s++)
            foreach (var b in terrain.GetBlocks())
                if (raise) b.RaiseTerrain(at, inner, outer, 0.7f); else b.SetHeight(at, 0.6f, inner, outer, 0.9f);
    }

    public static TheoryData<string> Holes => new() { "Course1_Hole1", "Course1_Hole2", "Course1_Hole3" };

    [Theory]
    [MemberData(nameof(Holes))]
    public void AHoleEditedByEveryToolRebuildsTheSameTerrain(string name)
    {
        using var h = new HostScope();
        var doc = HoleSceneSource.Load(name);
        Assert.True(Scenes.LoadSceneNow(name));
        var terrain = World.FindObjectOfType<Terrain>()!;

        // Untouched: the file's own corners come back and no cell needs a line of its own.
        var (cells, text) = Rewrite(doc, terrain);
        AssertSameTerrain(Sorted(terrain), cells);
        Assert.Empty(doc.HeightOverrides);

        // Brush strokes move inner vertices and, at the edge of a raised layer, corners that the neighbour does not share.
        Brush(terrain, new Vector3(5.3f, 0, 7.7f), raise: true, 0.4f, 2.6f, strokes: 3);
        Brush(terrain, new Vector3(2.2f, 0, 20.4f), raise: false, 0.2f, 1.7f, strokes: 2);
        // A merge of an authored split cell, a split of a whole cell and a brush across it.
        var authoredSplit = terrain.GetBlocks().First(b => b.IsSplitParent);
        terrain.MergeBlocks(authoredSplit, authoredSplit.OtherSplitBlock!);
        var whole = terrain.GetBlocks().First(b => !b.IsSplit && b.BlockX == 4 && b.BlockZ == 6);
        var cut = Terrain.CreateSplitBlock(whole, 1, terrain, whole.TileIndex);
        Brush(terrain, new Vector3(4.6f, 0, 6.5f), raise: true, 0.1f, 0.8f, strokes: 1);

        (cells, text) = Rewrite(doc, terrain);
        AssertSameTerrain(Sorted(terrain), cells);
        Assert.NotEmpty(doc.HeightOverrides);
        Assert.Contains(doc.HeightOverrides, o => o.Half && (o.X, o.Z) == (cut.BlockX - doc.OriginX, cut.BlockZ - doc.OriginZ));
        // A second rewrite of the rewritten file changes nothing.
        var reread = HoleDocument.Parse(doc.File, text);
        Assert.Equal(text, reread.Write());
    }
    /// <summary>The file's text without its opening comment block, which the writer leaves to the tools.</summary>
    private static string Body(string file) =>
        string.Concat(File.ReadLines(file).SkipWhile(l => l.StartsWith('#')).Select(l => l + "\n"));

    private static float[] SurfaceHeights(TerrainBlock b) => b.Filter!.SharedMesh!.Vertices.Take(16).Select(v => v.Y).ToArray();

    [Fact]
    public void AFileOfCornerHeightsAloneStillReadsAndWritesBackUnchanged()
    {
        using var h = new HostScope();
        string file = Fixture("CornerHeights.hole");
        var doc = HoleDocument.Parse("holes/CornerHeights.hole", File.ReadAllText(file));
        var cells = Rebuild(doc);
        Assert.Equal(13, cells.Count);   // twelve cells, one split
        // The raised cell (1, 1) spreads its corners 1.125, 1, 1, 1 over its surface, one layer (0.5) up.
        var raised = SurfaceHeights(cells.Single(b => (b.BlockX, b.BlockZ) == (1, 1)));
        Assert.Equal(1.625f, raised[0]);
        Assert.Equal(1.5f, raised[15]);
        Assert.Equal(1.6125f, raised[1], 5);
        Assert.Equal(1.60125f, raised[5], 5);
        var terrain = cells[0].GetComponentInParent<Terrain>()!;
        var (again, text) = Rewrite(doc, terrain);
        AssertSameTerrain(cells, again);
        Assert.Empty(doc.HeightOverrides);
        Assert.Equal(Body(file), text);
    }

    [Fact]
    public void CellAndHalfLinesGiveTheirCellsExactlyTheirHeights()
    {
        using var h = new HostScope();
        string file = Fixture("CellHeights.hole");
        var doc = HoleDocument.Parse("holes/CellHeights.hole", File.ReadAllText(file));
        var cells = Rebuild(doc);
        var raised = cells.Single(b => (b.BlockX, b.BlockZ) == (1, 1));
        Assert.Equal(doc.HeightOverrides.Single(o => (o.X, o.Z) == (1, 1)).Heights, SurfaceHeights(raised));
        Assert.Equal(1.9876543f, SurfaceHeights(raised)[10]);
        // A tee or prop placed without a height stands on the cell's own heights, not on its corners (about 1.53).
        Assert.Equal(1.71997f, doc.GroundHeight(1.55f, 1.5f), 4);
        var v = raised.Filter!.SharedMesh!.Vertices;
        Assert.Equal(v[Terrain.Edges[2][1]], v[16 + 8 * 2 + 4 + 1]);   // the far wall's top follows the surface
        var grid = cells.Single(b => (b.BlockX, b.BlockZ) == (0, 0) && !b.IsSplitChild);
        var half = cells.Single(b => (b.BlockX, b.BlockZ) == (0, 0) && b.IsSplitChild);
        Assert.Equal(1.0000001f, SurfaceHeights(grid)[8]);
        Assert.Equal(1.03f, SurfaceHeights(half)[5]);
        // The cut still shapes the halves: the half that keeps corner 0 has lost corner 2 to the diagonal.
        var cutCorner = half.Filter!.SharedMesh!.Vertices[Terrain.Corners[2]];
        Assert.Equal(0.5f, cutCorner.X, 5);
        Assert.Equal(0.5f, cutCorner.Z, 5);
        var terrain = cells[0].GetComponentInParent<Terrain>()!;
        var (again, text) = Rewrite(doc, terrain);
        AssertSameTerrain(cells, again);
        Assert.Equal(Body(file), text);
    }

    [Fact]
    public void AnAreaBrushedFlatMovesTheCornersRatherThanGivingEveryCellALine()
    {
        using var h = new HostScope();
        var doc = HoleDocument.Parse("holes/CornerHeights.hole", File.ReadAllText(Fixture("CornerHeights.hole")));
        var terrain = Rebuild(doc)[0].GetComponentInParent<Terrain>()!;
        // Flatten everything within 1.6 of the middle of cell (2, 1) to 0.8; the water cell keeps layer 0.
        for (int i = 0; i < 40; i++)
            foreach (var b in terrain.GetBlocks()) b.SetHeight(new Vector3(2.5f, 0, 1.5f), 0.8f, 1.6f, 3f, 1f);
        var (cells, _) = Rewrite(doc, terrain);
        AssertSameTerrain(Sorted(terrain), cells);
        Assert.Equal(0.8f, doc.Heights[1, 2]);
        Assert.Equal(0.8f, doc.Heights[2, 3]);
        Assert.DoesNotContain(doc.HeightOverrides, o => (o.X, o.Z) == (2, 1));
    }
    [Fact]
    public void AGeneratedHoleKeepsItsNoiseDetailAndItsRockHalves()
    {
        using var h = new HostScope();
        var doc = new HoleDocument { Name = "Generated", File = "holes/Generated.hole", Palette = "palettes/Course1" };
        doc.Items.Add(new HoleDocument.Item { Kind = "tee", Numbers = new[] { 1f, 1f } });
        doc.Items.Add(new HoleDocument.Item { Kind = "cup", Numbers = new[] { 9f, 9f } });
        var palette = HoleSceneSource.LoadPalette(doc);
        foreach (var (e, i) in palette.Entries.Select((e, i) => (e, i)))
        {
            doc.Legend["ABCDEFGHIJ"[i]] = e.Name;
            doc.LegendOrder.Add("ABCDEFGHIJ"[i]);
        }
        var go = new GameObject("Terrain");
        var cfg = go.AddComponent<TerrainConfig>();
        palette.Fill(cfg, _ => null);
        var terrain = go.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        terrain.DetailHeight = 3;   // high enough for raised corners, so some cells are cut into rock halves
        terrain.DestroyTerrain();
        terrain.CreateTerrain(Vector2.Zero, new Vector2(12, 12));
        Assert.Contains(terrain.GetBlocks(), b => b.IsSplit);
        var (cells, _) = Rewrite(doc, terrain);
        AssertSameTerrain(Sorted(terrain), cells);
    }
    [Fact]
    public void APlayedHoleStandsOnACellsOwnHeights()
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var root = TerrainFixtures.Root();
        var doc = HoleSceneSource.Load("Course1_Hole1");
        // A mound in the middle of cell (5, 5): its four inner vertices 0.6 above what the corners give.
        var heights = doc.CellHeights(5, 5);
        foreach (var k in Terrain.InnerCorners) heights[k] += 0.6f;
        doc.HeightOverrides.Add(new HoleDocument.HeightOverride(5, 5, false, heights));
        var palette = HoleSceneSource.LoadPalette(doc);
        Scenes.Register("Mound", () => HoleBuilder.Build(doc, palette, key => Resources.Exists(key) ? Resources.Load<SurfaceData>(key) : null, GameObject.ForSceneTree));
        Assert.True(Scenes.LoadSceneNow("Mound"));
        host.Step();
        Assert.True(host.RunUntil(() => root.NoTerrainsWaiting, 200), "the terrain never reported itself created");
        // The merged collision surface the ball rolls on has the mound: the merge rebuilds cells from their heights.
        var origin = World.FindObjectOfType<Terrain>()!.Transform.Position;
        var inner = origin + new Vector3(5.1f, 20, 5.1f);
        Assert.True(Physics.Raycast(inner, -Vector3.UnitY, out var hit, 40, Layers.GetMask("EditorOnly")));
        Assert.Equal(origin.Y + heights[Terrain.InnerCorners[0]], hit.Point.Y, 4);
        Assert.Empty(host.Log.Errors);
        host.Shutdown();
    }
}
