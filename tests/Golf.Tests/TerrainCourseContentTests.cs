/*
 * Checks each hole that has a record in content/data/holes. Holes reads the scene name and par
 * straight from the JSON files, so it needs no running host, and the theories take one row per
 * hole. Every test opens its own HostScope before it uses Resources, Scenes or World. Most then
 * load the hole as a scene and look up the terrain, tee or cup in World, while
 * HoleSceneSource.Load gives the parsed file to compare with the built hole.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Golf.TerrainTile.ETileType;

namespace Golf.Tests;

/// <summary>Every authored hole: it loads, its palette is sound, and it matches its summary.</summary>
public class TerrainCourseContentTests
{
    /// <summary>Every hole record's scene and par, read from the record files.</summary>
    public static TheoryData<string, int> Holes
    {
        get
        {
            var data = new TheoryData<string, int>();
            var dir = Path.Combine(FoundationTestHost.RepoRoot, "content", "data", "holes");
            // Ordinal order here must match the order of scene names in EveryHoleFileIsListed,
            // which compares position by position. The file suffix does no harm: '.' sorts before
            // '0', so Hole1.rec.json comes before Hole10.rec.json just as Hole1 comes before
            // Hole10.
            foreach (var f in Directory.GetFiles(dir, "*.rec.json").Order(StringComparer.Ordinal))
            {
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(f));
                data.Add(doc.RootElement.GetProperty("Scene").GetString()!, doc.RootElement.GetProperty("Par").GetInt32());
            }
            return data;
        }
    }

    [Fact]
    public void EveryHoleFileIsListed()
    {
        using var h = new HostScope();
        var listed = new HoleSceneSource().Names.Order(StringComparer.Ordinal).ToList();
        // The two sequences must be equal, so a hole without a record, a record without a hole and
        // two records for one scene all fail.
        Assert.Equal(Holes.Select(r => (string)r[0]), listed);
    }

    [Fact]
    public void The_unlock_all_hole_has_the_one_cup_that_unlocks_everything()
    {
        using var h = new HostScope();
        var unlock = Resources.Load<GameData>(ContentCheck.GameDataPath)!.CheatUnlockScene!;
        Assert.True(Scenes.LoadSceneNow(unlock));
        Assert.True(Assert.Single(World.FindObjectsOfType<GolfHole>()).UnlocksAllHolesCheat);
        // The second Assert.Single also shows that loading a scene removes the cup of the one
        // before it.
        Assert.True(Scenes.LoadSceneNow("Course1_Secret"));
        Assert.False(Assert.Single(World.FindObjectsOfType<GolfHole>()).UnlocksAllHolesCheat);
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void HoleLoadsAndMatchesItsSummary(string name, int par)
    {
        using var h = new HostScope();
        var doc = HoleSceneSource.Load(name);
        Assert.Equal(par, doc.Par);
        // The par is held in the hole file and in the record, and both must agree with the row
        // read from the JSON.
        Assert.Equal(par, Resources.Load<HoleData>("data/holes/" + name)!.Par);
        Assert.True(Scenes.LoadSceneNow(name), string.Join('\n', h.Host.Log.Errors));
        Assert.Empty(h.Host.Log.Errors);
        var terrain = World.FindObjectOfType<Terrain>()!;
        var summary = HoleSummary.Of(terrain);
        // Expect comes from the hole file and the summary is worked out from the built terrain,
        // line by line in order. An edit that alters the summary fails until Expect agrees.
        Assert.Equal(doc.Expect, summary.Lines().ToList());
        // The log is read again after two steps, so an error that appears only once the hole is
        // running fails too.
        h.Host.Step(2);
        Assert.Empty(h.Host.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void PaletteIsSound(string name, int par)
    {
        // Each row of Holes carries two values, so the method has to accept par even though it has
        // no use for it.
        _ = par;
        using var h = new HostScope();
        Assert.True(Scenes.LoadSceneNow(name));
        var terrain = World.FindObjectOfType<Terrain>()!;
        var tiles = terrain.TerrainConfig!.TerrainTiles;
        Assert.Equal(Edge, tiles[0].TileType);
        Assert.Single(tiles, t => t.TileType == Water);
        // Only tiles that some block uses need a surface key; unused palette entries may go
        // without one.
        foreach (var used in terrain.GetBlocks().Select(b => b.TileIndex).Distinct())
        {
            var entry = tiles[used];
            Assert.False(string.IsNullOrEmpty(entry.SurfaceKey), $"{entry.Name} names no surface record");
            // Once the surface records are in the content they must resolve.
            if (Resources.Exists(entry.SurfaceKey)) Assert.NotNull(terrain.TerrainConfig.GetSurfaceDataFromIndex(used));
        }
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void HoleHasItsHazardsAndIsWithinReach(string name, int par)
    {
        using var h = new HostScope();
        Assert.True(Scenes.LoadSceneNow(name));
        var terrain = World.FindObjectOfType<Terrain>()!;
        var blocks = terrain.GetBlocks();
        var types = blocks.Select(b => b.SurfaceType).ToHashSet();
        // Superset takes the required set first: these three surfaces must be present, and others
        // may be.
        Assert.Superset(new HashSet<TerrainTile.ETileType> { LongGrass, OutOfBounds, CutGrass }, types);
        Assert.True(types.Contains(Sand) || types.Contains(Water) || types.Contains(Rock) || blocks.Any(b => b.HeightLayer > 0),
            $"{name} has no hazard: no sand, water, rock or raised ground");
        // The first 16 vertices of a cell are its surface. The walls come after them and are left
        // out, so their height does not count as slope.
        var heights = blocks.SelectMany(b => b.Filter!.SharedMesh!.Vertices.Take(16).Select(v => v.Y)).ToList();
        Assert.True(heights.Max() - heights.Min() > 0.3f, "the hole should have slopes");
        Assert.Contains(World.FindObjectsOfType<HoleObject>(), o => o.Kind == "oob");

        var tee = World.Find("Tee")!.Transform.Position;
        var cup = World.Find("Cup")!.Transform.Position;
        Assert.Equal(CutGrass, SurfaceAt(blocks, cup));
        Assert.Equal(Grass, SurfaceAt(blocks, tee));
        // A full shot carries about 20 units (15 units/s at 30°); the strokes before the putt must reach the green.
        float reach = 22f * (par - 2);
        float dist = Vector2.Distance(new Vector2(tee.X, tee.Z), new Vector2(cup.X, cup.Z));
        // Par 3 leaves one stroke before the putts, so the cup must lie 13.2 to 22 units away; par
        // 4 gives 26.4 to 44. Height is ignored.
        Assert.InRange(dist, reach * 0.6f, reach);
        Assert.InRange(tee.Y, 0.5f, 5f);
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void ABallDroppedOnTheTeeComesToRestOnTheGround(string name, int par)
    {
        _ = par;
        using var h = new HostScope();
        Assert.True(Scenes.LoadSceneNow(name));
        var tee = World.Find("Tee")!.Transform.Position;
        var ball = new GameObject("Ball") { Layer = Layers.NameToLayer("Ball") };
        ball.Transform.Position = tee + new Vector3(0, 1, 0);
        // The ray starts above the ball and would hit the ball's own collider first, so its layer
        // is masked out.
        int ground = ~(1 << ball.Layer);
        var rb = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        // Looking every 30 steps, 180 in all, catches a ball that sinks on the way and not just at
        // the end.
        for (int i = 0; i < 6; i++)
        {
            h.Host.Step(30);
            // Cells face up and meet without gaps: wherever the ball rolls (or drops off a step), it stays above the
            // surface under it.
            var p = rb.Position;
            Assert.True(Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 5f, ground), $"no ground under the ball at {p}");
            // The ball's radius is 0.1, so its centre may come as near as half a radius before
            // this fails.
            Assert.True(p.Y - hit.Point.Y > 0.05f, $"{name}: the ball at {p} is into the ground at {hit.Point.Y}");
        }
    }

    /// <summary>
    /// A position of (4.7, 9.2) falls in cell (4, 9); Floor also puts -0.5 in cell -1, where a
    /// plain cast would give 0. Split cells hold two blocks at the same place and are left out, so
    /// a point on one makes Single throw.
    /// </summary>
    private static TerrainTile.ETileType SurfaceAt(TerrainBlock[] blocks, Vector3 p) =>
        blocks.Single(b => b.BlockX == (int)MathF.Floor(p.X) && b.BlockZ == (int)MathF.Floor(p.Z) && !b.IsSplit).SurfaceType;

    [Theory]
    [MemberData(nameof(Holes))]
    public void SameLayerNeighboursShareEdgeHeightsExactly(string name, int par)
    {
        _ = par;
        using var h = new HostScope();
        Assert.True(Scenes.LoadSceneNow(name));
        var blocks = World.FindObjectOfType<Terrain>()!.GetBlocks().Where(b => !b.IsSplit).ToArray();
        var map = Terrain.BuildBlockLocs(blocks);
        int checkedEdges = 0;
        foreach (var b in blocks)
            foreach (var (side, other) in new[] { (1, 3), (2, 0) })
            {
                var d = Terrain.GetDirFromSide(side);
                // Cells on different layers meet in a step, so their edge heights are not expected
                // to agree.
                if (!map.TryGetValue(new IntPoint(b.BlockX + d.x, b.BlockZ + d.y), out var n) || n.HeightLayer != b.HeightLayer) continue;
                var va = b.Filter!.SharedMesh!.Vertices;
                var vb = n.Filter!.SharedMesh!.Vertices;
                // The two cells list the shared edge in opposite directions, so vertex k meets
                // vertex 3 - k. There is no tolerance, since the slightest difference would open a
                // crack.
                for (int k = 0; k < 4; k++) Assert.Equal(va[Terrain.Edges[side][k]].Y, vb[Terrain.Edges[other][3 - k]].Y);
                checkedEdges++;
            }
        // Without this the test would pass if every pair had been skipped.
        Assert.True(checkedEdges > 100);
    }

    [Theory]
    [MemberData(nameof(Holes))]
    public void WritingALoadedHoleGivesTheSameFile(string name, int par)
    {
        _ = par;
        using var h = new HostScope();
        var doc = HoleSceneSource.Load(name);
        string written = doc.Write();
        Assert.Equal(written, HoleDocument.Parse(doc.File, written).Write());
        Assert.True(Scenes.LoadSceneNow(name));
        // Capturing the untouched terrain back into the document must alter nothing, so building
        // and capturing have to be exact inverses here.
        doc.CaptureFrom(World.FindObjectOfType<Terrain>()!);
        Assert.Equal(written, doc.Write());
    }
}
