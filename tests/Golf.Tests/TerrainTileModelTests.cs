/*
 * Checks how terrain cells take their surface, mesh, texture coordinates, water, trees and grass
 * from the palette held by their terrain. Apart from the two corner arithmetic theories, the tests
 * open a HostScope first, then build a palette and an empty terrain with TerrainFixtures, put
 * cells on it and call the cell methods directly. The host is stepped only where components have
 * to start or balls act on grass. Expected values are worked out by hand from the palette, so a
 * change to the entry order or to the mesh layout shows up here as wrong numbers.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Golf.TerrainTile.ETileType;

namespace Golf.Tests;

/// <summary>
/// The tests lean on fixed positions: StandardConfig has Water at entry 2 and Sand at entry 4. In a
/// cell's mesh, vertices 0 to 15 are the surface, with 0 and 15 at opposite corners, and the walls
/// start at 16, four lower vertices before four upper ones.
/// </summary>
public class TerrainTileModelTests
{
    [Fact]
    public void SurfaceLookupsStayInsideThePalette()
    {
        using var _ = new HostScope();
        // Valid indices are 0 to 3, so -1 and 4 probe just past both ends. Sand is listed twice to
        // show which entry a lookup by type picks.
        var cfg = TerrainFixtures.Config(Edge, Sand, Sand, OutOfBounds);
        Assert.Null(cfg.GetSurfaceDataFromIndex(-1));
        Assert.Null(cfg.GetSurfaceDataFromIndex(4));
        Assert.Same(cfg.TerrainTiles[0].SurfaceData, cfg.GetSurfaceDataFromIndex(0));
        Assert.Same(cfg.TerrainTiles[3].SurfaceData, cfg.GetSurfaceDataFromIndex(3));
        // Entry 1 is the first of the two Sand entries, so a search by type has to stop at the
        // first match.
        Assert.Same(cfg.TerrainTiles[1].SurfaceData, cfg.GetSurfaceDataFromSurfaceType(Sand));
        Assert.Null(cfg.GetSurfaceDataFromSurfaceType(Water));
        // An index outside the palette counts as out of bounds, on either side. Entry 3 gets the
        // same answer through its tile type.
        Assert.True(cfg.TileIsOutOfBounds(-1));
        Assert.True(cfg.TileIsOutOfBounds(4));
        Assert.True(cfg.TileIsOutOfBounds(3));
        Assert.False(cfg.TileIsOutOfBounds(1));
    }

    [Fact]
    public void SurfaceLookupChainGoesFromColliderToPalette()
    {
        using var _ = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1), tile: 4);
        // Starts from nothing but the collider and climbs: collider to block, block to terrain,
        // terrain to palette. The block's TileIndex then leads back down to the surface data, so
        // the chain breaks if a cell's collider is not under its block, or the block not under its
        // terrain.
        var hit = cell.MeshHits!;
        var block = hit.GetComponentInParent<TerrainBlock>()!;
        var palette = block.GetComponentInParent<Terrain>()!.TerrainConfig!;
        Assert.Same(palette.TerrainTiles[4].SurfaceData, palette.GetSurfaceDataFromIndex(block.TileIndex));
        Assert.Equal(Sand, block.SurfaceType);
    }

    [Theory]
    [InlineData(3, 7, 1)]   // past the end: entry 1
    [InlineData(3, -2, 1)]  // negative: entry 1 too
    [InlineData(1, 5, 0)]   // one-entry palette: its only entry
    [InlineData(1, -1, 0)]
    public void UpdateSurfaceBringsTheIndexIntoThePalette(int paletteSize, int index, int expected)
    {
        using var _ = new HostScope();
        // A size of 3 gives Edge, Grass, Sand and a size of 1 gives Edge alone. A bad index falls
        // back to entry 1, or to 0 when there is no entry 1.
        var types = new[] { Edge, Grass, Sand }.Take(paletteSize).ToArray();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.Config(types));
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1), tile: index);
        // The corrected index is stored on the cell, not just used for the lookup, so later
        // readers of TileIndex get a valid entry.
        Assert.Equal(expected, cell.TileIndex);
        Assert.Equal(types[expected], cell.SurfaceType);
    }

    [Fact]
    public void EmptyPaletteAndMissingPaletteDoNothing()
    {
        using var host = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.Config());
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1), tile: 3);
        // With no entries there is nothing to fall back to, so the index stays at 3 instead of
        // being pulled to 0 or 1.
        Assert.Equal(3, cell.TileIndex);
        // A merged piece with no palette at all starts quietly.
        var merged = new GameObject("TerrainHits").AddComponent<TerrainBlock>();
        merged.MeshHits = merged.GameObject.AddComponent<MeshCollider>();
        merged.TileIndex = 5;
        // The piece has no Terrain above it, so its start-up finds no palette. The steps give it
        // time to start, and the host's log is then checked for errors.
        host.Host.Step(2);
        Assert.Empty(host.Host.Log.Errors);
    }

    [Fact]
    public void AtlasUVsFollowTheAtlasCell()
    {
        using var _ = new HostScope();
        // The walls' Edge entry is neither palette entry 0 nor atlas cell 0, and a second Edge entry follows it,
        // so only a lookup of the first Edge entry's own atlas cell lands the walls where they belong.
        var cfg = TerrainFixtures.Config(Grass, Edge, Edge);
        cfg.SourceTexture = new Texture(1024, 1024);
        cfg.TextureSourceWidth = cfg.TextureSourceHeight = 2048;
        cfg.TileWidth = 64;
        // The atlas is half the size of its source, so a 64 px tile covers 32 px and a row holds
        // 32 cells. Cell 33 is therefore column 1, row 1.
        cfg.TerrainTiles[0].Index = 33;
        cfg.TerrainTiles[1].Index = 34;
        // A decoy: taking the last Edge entry would put the walls in column 7, with U starting at
        // 226 / 1024 instead of 66 / 1024.
        cfg.TerrainTiles[2].Index = 7;
        var terrain = TerrainFixtures.EmptyTerrain(cfg);
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1), tile: 0);
        var uv = cell.Filter!.SharedMesh!.UV;
        // Column 1 starts at 32 px and a 2 px inset makes 34; both insets leave 32 - 4 = 28 px. V
        // counts down from the top: 32 px for row 0, then 30 px to the inset lower edge of row 1.
        // The surface lies one whole repeat higher than the walls, hence 2 and not 1.
        float left = 34f / 1024, bottom = 2 - 30f / 1024 - 32f / 1024, size = 28f / 1024;
        Assert.Equal(left, uv[0].X, 5);
        Assert.Equal(bottom, uv[0].Y, 5);
        Assert.Equal(left + size, uv[15].X, 5);
        Assert.Equal(bottom + size, uv[15].Y, 5);
        // Walls: atlas cell 34 is column 2, row 1, inset 2 px at the sides only, V below 1.
        Assert.Equal(66f / 1024, uv[16].X, 5);
        Assert.Equal(1 - 64f / 1024, uv[16].Y, 5);
        Assert.Equal(66f / 1024 + 28f / 1024, uv[19].X, 5);
        Assert.Equal(1 - 32f / 1024, uv[20].Y, 5);
    }

    [Fact]
    public void AtlasNarrowerThanItsSourceGivesFiniteUVs()
    {
        using var _ = new HostScope();
        var cfg = TerrainFixtures.Config(Edge, Grass);
        cfg.SourceTexture = new Texture(16, 16);
        cfg.TextureSourceWidth = cfg.TextureSourceHeight = 2048;
        // A tile shrinks to 64 × 16 / 2048 = 0.5 px here, less than one pixel and less than the
        // inset. Dividing by a width rounded down to 0 would give infinity or NaN.
        cfg.TileWidth = 64;
        var cell = TerrainFixtures.Cell(TerrainFixtures.EmptyTerrain(cfg), 0, 0, TerrainFixtures.Flat(1));
        Assert.All(cell.Filter!.SharedMesh!.UV, u => Assert.True(float.IsFinite(u.X) && float.IsFinite(u.Y)));
    }

    /// <summary>
    /// Corners run from 0 to 3 and wrap past the end: 3 + 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0)]
    [InlineData(2, 1, 3)]
    [InlineData(0, 3, 3)]
    public void IncCornerWraps(int corner, int inc, int expected) => Assert.Equal(expected, TerrainBlock.IncCorner(corner, inc));

    /// <summary>
    /// 0 - 2 is -2 and has to wrap to 2. The % operator alone would leave it negative.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 3, 2)]
    public void DecCornerWraps(int corner, int dec, int expected) => Assert.Equal(expected, TerrainBlock.DecCorner(corner, dec));

    [Fact]
    public void FoldedEdgesAreTheTwoAtTheCollapsedCorner()
    {
        using var _ = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var whole = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1));
        Assert.All(Enumerable.Range(0, 4), s => Assert.False(whole.EdgeIsFolded(s)));
        var cell = TerrainFixtures.Cell(terrain, 1, 0, TerrainFixtures.Flat(1));
        Terrain.CreateSplitBlock(cell, 3, terrain, 1);
        // The halves share out the four edges: the two folded on one half are the two that stay
        // open on the other.
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(cell.EdgeIsFolded).ToArray());
        Assert.Equal(new[] { false, false, true, true }, Enumerable.Range(0, 4).Select(cell.OtherSplitBlock!.EdgeIsFolded).ToArray());
    }

    [Fact]
    public void UpdateSplitCornerReadsTheCollapsedCorner()
    {
        using var _ = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var whole = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1));
        // A whole cell has no collapsed corner to read, so the value set here must survive the
        // call and the result must be false.
        whole.SplitUpperCorner = 2;
        Assert.False(whole.UpdateSplitCorner());
        Assert.Equal(2, whole.SplitUpperCorner);
        var cell = TerrainFixtures.Cell(terrain, 1, 0, TerrainFixtures.Flat(1));
        var half = Terrain.CreateSplitBlock(cell, 1, terrain, 1);
        // Plants a wrong corner on a split cell. The mesh still has the real one, so the call
        // restores 1 and returns true to report the change.
        cell.SplitUpperCorner = 0;
        Assert.True(cell.UpdateSplitCorner());
        Assert.Equal(1, cell.SplitUpperCorner);
        // The other half already holds the opposite corner, 1 + 2 = 3. False thus means "nothing
        // changed" as well as "not split".
        Assert.False(half.UpdateSplitCorner());
        Assert.Equal(3, half.SplitUpperCorner);
    }

    [Fact]
    public void WaterEntryPutsOneWaterObjectOnTheCellAndGrassRemovesIt()
    {
        using var _ = new HostScope();
        var cfg = TerrainFixtures.StandardConfig();
        var template = new GameObject("PondTemplate").AddComponent<WaterBlock>();
        template.UID = "Pond";
        cfg.TerrainTiles[2].Block = template;
        var cell = TerrainFixtures.Cell(TerrainFixtures.EmptyTerrain(cfg), 0, 0, TerrainFixtures.Flat(1), tile: 2);
        Assert.True(cell.IsWater);
        Assert.Equal(1, cell.Transform.ChildCount);
        // The water object takes the cell's place, so the cell's own renderer and collider are
        // switched off while it is there.
        Assert.False(cell.Renderer!.Enabled);
        Assert.False(cell.MeshHits!.Enabled);
        // Applying the same surface again must keep the existing water object and not stack a
        // second one on the cell.
        cell.UpdateSurface();
        Assert.Equal(1, cell.Transform.ChildCount);
        cell.TileIndex = 1;
        // Set the index first, then call UpdateSurface. The host is not stepped before the checks,
        // so the water object has to leave the cell at once, and the renderer and collider have to
        // come back on.
        cell.UpdateSurface();
        Assert.False(cell.IsWater);
        Assert.Equal(0, cell.Transform.ChildCount);
        Assert.True(cell.Renderer.Enabled);
        Assert.True(cell.MeshHits.Enabled);
    }

    [Fact]
    public void CellsOfATreeBeingBuiltMakeNoLiveWaterObjects()
    {
        using var _ = new HostScope();
        var cfg = TerrainFixtures.StandardConfig();
        cfg.TerrainTiles[2].Block = GameObject.ForSceneTree("PondTemplate").AddComponent<WaterBlock>();
        var root = GameObject.ForSceneTree("Terrain");
        var placeholder = GameObject.ForSceneTree("placeholder");
        placeholder.Transform.SetParent(root.Transform, false);
        var terrain = root.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        // Cells are created through this factory, so they belong to the tree being built and not
        // to the live world.
        terrain.ObjectFactory = GameObject.ForSceneTree;
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1), tile: 2);
        // The cell still takes the Water type from its entry; only the creation of the water
        // object is held back.
        Assert.Equal(TerrainTile.ETileType.Water, cell.SurfaceType);
        Assert.Null(cell.Water);
        Assert.DoesNotContain(World.Roots(), r => r.Name.Contains("Pond"));
    }

    [Fact]
    public void BrushStepsFallOffBetweenTheRadii()
    {
        using var _ = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(0.2f));
        // From (0, 0): vertex 0 is at the inner radius 0, vertex 15 (at √2) beyond the outer radius 1.
        Assert.True(cell.RaiseTerrain(Vector3.Zero, 0f, 1f, 1f));
        var v = cell.Filter!.SharedMesh!.Vertices;
        Assert.Equal(0.5f, v[0].Y, 5);      // 0.2 + 0.1 is lifted to the 0.5 floor
        Assert.Equal(0.2f, v[15].Y, 5);     // untouched and not clamped
        Assert.Equal(v[0], v[16 + 4]);      // upper wall vertex follows its surface vertex
        Assert.Equal(0f, v[16].Y);          // lower wall stays on the ground
        var high = TerrainFixtures.Cell(terrain, 1, 0, TerrainFixtures.Flat(2f));
        Assert.True(high.RaiseTerrain(new Vector3(1, 0, 0), 0.5f, 2f, 0.5f));
        Assert.Equal(2.05f, high.Filter!.SharedMesh!.Vertices[0].Y, 5);   // full step opacity × 0.1 inside the inner radius
        // Moves towards height 1 by one step of at most opacity × 0.1, so 2.05 becomes 1.95 and
        // does not jump to 1.
        Assert.True(high.SetHeight(new Vector3(1, 0, 0), 1f, 0.5f, 2f, 1f));
        Assert.Equal(1.95f, high.Filter.SharedMesh.Vertices[0].Y, 5);
        // The brush centre is far outside the outer radius of 2, so no vertex moves and the result
        // is false.
        Assert.False(high.RaiseTerrain(new Vector3(50, 0, 50), 0.5f, 2f, 1f));
    }

    [Fact]
    public void TreesSnapOntoTheCellSurface()
    {
        using var _ = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var cell = TerrainFixtures.Cell(terrain, 2, 0, TerrainFixtures.Flat(1.25f));
        var tree = new GameObject("Tree").AddComponent<TerrainProp>();
        tree.Transform.Position = new Vector3(2.5f, 7f, 0.5f);
        var off = new GameObject("FarTree").AddComponent<TerrainProp>();
        off.Transform.Position = new Vector3(9f, 7f, 9f);
        // The list mixes a tree over the cell, one far outside it and a null entry. Only the first
        // may move, and the null must not stop the update.
        cell.Trees.AddRange(new[] { tree, off, null! });
        cell.UpdateTrees();
        // The cell spans x 2 to 3 and z 0 to 1, so the tree drops from 7 to the surface at 1.25
        // and keeps its x and z.
        Assert.Equal(new Vector3(2.5f, 1.25f, 0.5f), tree.Transform.Position);
        Assert.Equal(7f, off.Transform.Position.Y);
    }

    [Fact]
    public void PatchBlockRelinksHalvesAndDropsStrays()
    {
        using var _ = new HostScope();
        var cfg = TerrainFixtures.StandardConfig();
        cfg.TerrainTiles.Add(new TerrainTile { Name = "Lake", TileType = Water, Block = new GameObject("LakeT").AddComponent<WaterBlock>() });
        // StandardConfig already has a Water entry at 2, so the UID is what tells this second one
        // apart.
        cfg.TerrainTiles[^1].Block!.UID = "Lake";
        var terrain = TerrainFixtures.EmptyTerrain(cfg);
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1));
        var half = Terrain.CreateSplitBlock(cell, 0, terrain, 1);
        // Both links are cut, so PatchBlock has to find the half again by itself and restore the
        // link on each side.
        cell.OtherSplitBlock = null;
        half.OtherSplitBlock = null;
        // A whole cell hanging under another cell is not its other half, so it must be destroyed
        // and not linked.
        var stray = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1));
        stray.Transform.SetParent(cell.Transform, false);
        cell.PatchBlock(terrain);
        Assert.Same(half, cell.OtherSplitBlock);
        Assert.Same(cell, half.OtherSplitBlock);
        Assert.False(stray.Alive());
        Assert.Equal((0, 2), (cell.SplitUpperCorner, half.SplitUpperCorner));

        var pond = TerrainFixtures.Cell(terrain, 3, 0, TerrainFixtures.Flat(1));
        var water = new GameObject("Water").AddComponent<WaterBlock>();
        water.UID = "Lake";
        water.Transform.SetParent(pond.Transform, false);
        // The pond was built as an ordinary cell. Patching adopts the water object found under it
        // and takes type and index from the entry with the same UID. Matching on type alone would
        // give index 2.
        pond.PatchBlock(terrain);
        Assert.Same(water, pond.Water);
        Assert.Equal((Water, cfg.TerrainTiles.Count - 1), (pond.SurfaceType, pond.TileIndex));
    }

    [Fact]
    public void GrassTuftCountsOnWholeAndSplitCells()
    {
        using var _ = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var grass = new GameObject("Grass").AddComponent<ParticleSystem>();
        var reflective = new GameObject("GrassReflect").AddComponent<ParticleSystem>();
        var whole = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1));
        whole.AddGrassParticles(grass, reflective, 1f);
        Assert.Equal(6, grass.ParticleCount);
        Assert.Equal(4, reflective.ParticleCount);
        var buf = new Particle[6];
        grass.GetParticles(buf);
        // Two of the six tufts stand at the centre of the cell.
        Assert.Equal(2, buf.Count(p => Vector2.Distance(TerrainFixtures.XZ(p.Position), new Vector2(0.5f, 0.5f)) < 1e-4f));
        Assert.All(buf, p => Assert.Equal(1.5f, p.Position.Y, 4));
        // The longest possible lifetime keeps tufts from expiring like ordinary particles.
        Assert.All(buf, p => Assert.Equal(float.MaxValue, p.RemainingLifetime));

        var cell = TerrainFixtures.Cell(terrain, 2, 0, TerrainFixtures.Flat(1));
        Terrain.CreateSplitBlock(cell, 0, terrain, 1);
        cell.AddGrassParticles(grass, reflective, 1f);
        // Both systems are shared between cells, so tufts are appended: a split cell adds three to
        // the six here and one to the four reflective ones.
        Assert.Equal(9, grass.ParticleCount);
        Assert.Equal(5, reflective.ParticleCount);
        // The range is half open: 6 is this cell's first tuft and 9 is one past its last. Wrong
        // bounds would make a cell address another cell's tufts.
        Assert.Equal((6, 9), (cell.GrassStart, cell.GrassEnd));

        var none = TerrainFixtures.Cell(terrain, 4, 0, TerrainFixtures.Flat(1));
        none.AddGrassParticles(grass, null, 0f);
        Assert.Equal(9, grass.ParticleCount);
        // At zero density the range is empty at (0, 0), although the shared system already holds
        // nine tufts.
        Assert.Equal((0, 0), (none.GrassStart, none.GrassEnd));
    }

    [Fact]
    public void ARollingBallFlattensTuftsThroughItsContacts()
    {
        using var host = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        // The ball must roll on the cells themselves: a disabled terrain never starts its merge.
        terrain.Enabled = false;
        var grass = new GameObject("Grass").AddComponent<ParticleSystem>();
        var cells = Enumerable.Range(0, 3).Select(x => TerrainFixtures.Cell(terrain, x, 0, TerrainFixtures.Flat(1))).ToList();
        foreach (var c in cells) c.AddGrassParticles(grass, null, 1f);
        var ball = new GameObject("Ball");
        // The ball's centre is at 1.2 with a radius of 0.1, so it starts 0.1 above the ground at
        // 1. Contact has to come about through the physics, not through a direct call to the
        // handlers.
        ball.Transform.Position = new Vector3(0.17f, 1.2f, 0.5f);
        var rb = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        rb.Velocity = new Vector3(2, 0, 0);
        host.Host.Step(60);
        var buf = new Particle[grass.ParticleCount];
        grass.GetParticles(buf);
        // Line A runs along the ball's path at z = 0.5: those tufts are flattened; none grew.
        Assert.Contains(buf, p => p.StartSize < 0.3f);
        Assert.All(buf, p => Assert.True(p.StartSize <= grass.Main.StartSize));
    }

    [Fact]
    public void BallFlattensNearbyTuftsForGood()
    {
        using var host = new HostScope();
        var terrain = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        var grass = new GameObject("Grass").AddComponent<ParticleSystem>();
        // With a start size of 1, the sizes read below are directly the share of height left.
        grass.Main.StartSize = 1f;
        var cell = TerrainFixtures.Cell(terrain, 0, 0, TerrainFixtures.Flat(1));
        cell.AddGrassParticles(grass, null, 1f);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0.17f, 1, 0.5f);   // on the first tuft of line A
        cell.OnBallContactBegin(ball);
        // The step between the contact calls is what applies the flattening, at the place where
        // the ball is at that moment.
        host.Host.Step();
        // Still in contact but out of reach of the tufts: neither this step nor the one after the
        // contact ends may let them grow back.
        ball.Transform.Position = new Vector3(5, 1, 5);
        host.Host.Step();
        cell.OnBallContactEnd(ball);
        host.Host.Step();
        var buf = new Particle[grass.ParticleCount];
        grass.GetParticles(buf);
        foreach (var p in buf)
        {
            float d = Vector2.Distance(TerrainFixtures.XZ(p.Position), new Vector2(0.17f, 0.5f));
            // Up to 0.1 from the ball a tuft keeps 0.2 of its size, from 0.5 on it is untouched,
            // and in between it rises evenly: at 0.3 it is 0.2 + 0.8 × 0.2 / 0.4 = 0.6.
            float expected = d >= 0.5f ? 1f : Math.Clamp(0.2f + 0.8f * (d - 0.1f) / 0.4f, 0.2f, 1f);
            Assert.Equal(expected, p.StartSize, 4);
        }
        // Without this, the loop could pass with no tuft close enough to have been flattened.
        Assert.Contains(buf, p => p.StartSize < 0.21f);
    }
}

/// <summary>Boots a host for one test and shuts it down after.</summary>
internal sealed class HostScope : IDisposable
{
    /// <summary>
    /// The host boots in the constructor, so a test has to open the scope before it creates
    /// objects.
    /// </summary>
    public HostScope() => Host = TerrainFixtures.Boot();
    public HeadlessHost Host { get; }
    /// <summary>
    /// Runs at the end of the test's using declaration, also when an assertion throws. Objects are
    /// reached through static calls such as World.Roots(), so a host left running could affect the
    /// next test.
    /// </summary>
    public void Dispose() => Host.Shutdown();
}
