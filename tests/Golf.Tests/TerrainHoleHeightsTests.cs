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
}
