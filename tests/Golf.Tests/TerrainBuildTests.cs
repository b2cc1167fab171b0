using System.Numerics;
using Engine;
using Xunit;

namespace Golf.Tests;

/// <summary>The merge's own numbers on small terrains built in the headless host.</summary>
public class TerrainBuildTests
{
    private const int Edge = 0, Grass = 1, Water = 2, Rock = 3, Sand = 4;

    private sealed class World1
    {
        public HeadlessHost Host = null!;
        public Terrain Terrain = null!;
        public TerrainConfig Config = null!;
        public readonly List<string> Events = new();
        public GameUI Root = null!;
    }

    /// <summary>A host, the standard palette and an empty terrain whose first start comes with the next frame.</summary>
    private static World1 Setup(Action<TerrainConfig>? palette = null)
    {
        var w = new World1 { Host = TerrainFixtures.Boot() };
        GolfGame.RegisterContent();
        w.Config = TerrainFixtures.StandardConfig();
        // Keep the default fringes out of the counts unless a test asks for them.
        foreach (var t in w.Config.TerrainTiles) t.FringeAgainst = new[] { TerrainTile.ETileType.OutOfBounds };
        palette?.Invoke(w.Config);
        w.Terrain = TerrainFixtures.EmptyTerrain(w.Config);
        w.Root = TerrainFixtures.Root();
        Terrain.OnTerrainEnabled += t => w.Events.Add("enabled");
        Terrain.OnTerrainCreated += t => w.Events.Add("created");
        Terrain.OnTerrainDestroyed += t => w.Events.Add("destroyed");
        return w;
    }

    private static void Build(World1 w, int maxFrames = 50) =>
        Assert.True(w.Host.RunUntil(() => w.Terrain.IsCreated, maxFrames), "the terrain was not created");

    private static List<Mesh> Meshes(Terrain t, string name) =>
        t.GetComponentsInChildren<MeshFilter>().Where(f => f.GameObject.Name == name).Select(f => f.SharedMesh!).ToList();

    private static Mesh One(Terrain t, string name) => Assert.Single(Meshes(t, name));

    [Fact]
    public void Lone_cell_gives_the_visual_hit_wall_fringe_and_skirt_counts()
    {
        var w = Setup(c => c.TerrainTiles[Grass].FringeAgainst = new[] { TerrainTile.ETileType.None });
        var cell = TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);

        var visual = One(w.Terrain, "Terrain_Mesh");
        // The level cell draws as one quad over its corners (4 vertices, 2 triangles) beside its 32 wall vertices.
        Assert.Equal((36, 78), (visual.VertexCount, visual.Triangles.Length));
        Assert.Equal(36, visual.Tangents.Length);
        var hits = w.Terrain.GetComponentsInChildren<MeshFilter>().Single(f => f.GameObject.Name.StartsWith("TerrainHits_"));
        Assert.Equal("TerrainHits_1_" + w.Config.TerrainTiles[Grass].SurfaceData, hits.GameObject.Name);
        Assert.Equal((16, 54), (hits.SharedMesh!.VertexCount, hits.SharedMesh.Triangles.Length));
        Assert.Equal(Layers.NameToLayer("EditorOnly"), hits.GameObject.Layer);
        var tag = hits.GetComponent<TerrainBlock>()!;
        Assert.Equal((Grass, TerrainTile.ETileType.Grass), (tag.TileIndex, tag.SurfaceType));
        var walls = One(w.Terrain, "Walls");
        Assert.Equal((32, 72), (walls.VertexCount, walls.Triangles.Length));
        Assert.Equal(TerrainTile.ETileType.Edge, w.Terrain.GetComponentsInChildren<TerrainBlock>().Single(b => b.GameObject.Name == "Walls").SurfaceType);

        // Four strips of 8 vertices and 6 triangles; outer vertices 0.2 out and 0.15 down, inner ones 0.01 in and 0.0015 up.
        var fringe = One(w.Terrain, "FringeMesh");
        Assert.Equal((32, 72), (fringe.VertexCount, fringe.Triangles.Length));
        var outer0 = fringe.Vertices[0];
        Assert.Equal(new Vector3(0, 1 - 0.15f, -0.2f), outer0, new Vec3Comparer());
        var inset = Mathx.Normalized(new Vector3(0, -0.15f, -0.2f)) * -0.01f + new Vector3(0, 0.0015f, 0);
        Assert.Equal(new Vector3(0, 1, 0) + inset, fringe.Vertices[1], new Vec3Comparer());

        // No light: no side shadows; four skirts of two quads and four outer corners.
        Assert.Equal(0, One(w.Terrain, "ShadowMesh").VertexCount);
        Assert.Equal(4 * 8 + 4 * 4, One(w.Terrain, "CornerShadowMesh").VertexCount);
        Assert.False(cell.Alive());
        Assert.Equal(new[] { "enabled", "created" }, w.Events);
    }

    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Split_cell_rebuild_folds_the_far_half_onto_the_diagonal()
    {
        var w = Setup();
        var a = TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        var b = TerrainFixtures.Cell(w.Terrain, 5, 5, TerrainFixtures.Flat(1), Grass);
        a.OtherSplitBlock = b;
        a.SplitUpperCorner = 0;
        a.CachedHeights = TerrainFixtures.Flat(1);
        Vector2[]? baseUVs = null;
        Terrain.RebuildCell(a, ref baseUVs);
        var v = a.CachedVerts!;
        var c = new Vec3Comparer();
        Assert.Equal(new Vector3(0.9f, 1, 0.1f), v[7], c);
        Assert.Equal(new Vector3(0.1f, 1, 0.9f), v[13], c);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), v[15], c);
        foreach (var (i, x, z) in new[] { (11, 0.5f, 0.5f), (14, 0.5f, 0.5f), (6, 0.8f, 0.1f), (9, 0.1f, 0.8f), (10, 0.45f, 0.45f) })
            Assert.Equal(new Vector2(x, z), TerrainFixtures.XZ(v[i]), new Vec2Comparer());
        Assert.Equal(new[] { v[3], v[7], v[11], v[15] }, v[28..32]);
        Assert.Equal(new[] { v[15], v[14], v[13], v[12] }, v[36..40]);
        Assert.Equal(126, a.CachedTris!.Length);
    }

    [Fact]
    public void Missing_surface_data_logs_the_error_and_never_reports_created()
    {
        var w = Setup(c => c.TerrainTiles[Rock].SurfaceData = null);
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        var rock = TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(1), Rock);
        w.Host.Step(20);
        Assert.Contains("ERROR: No surface data for tile 4. Go to Terrain Config and add an entry for this tile", w.Host.Log.Lines);
        Assert.False(w.Terrain.IsCreated);
        Assert.Equal(new[] { "enabled" }, w.Events);
        Assert.False(w.Root.NoTerrainsWaiting);
        // Earlier entries keep their pieces; nothing after the error is made and the cells stay.
        Assert.Single(w.Terrain.GetComponentsInChildren<MeshFilter>(), f => f.GameObject.Name.StartsWith("TerrainHits_1_"));
        Assert.Empty(Meshes(w.Terrain, "Terrain_Mesh"));
        Assert.True(rock.Alive());
        // Leaving the scene still takes it off the building list.
        World.Destroy(w.Terrain.GameObject);
        w.Host.Step();
        Assert.True(w.Root.NoTerrainsWaiting);
        Assert.Equal(0, Terrain._numTerrainsWaiting);
    }

    [Fact]
    public void A_palette_entry_without_surface_data_and_without_cells_is_no_error()
    {
        var w = Setup(c => c.TerrainTiles[Rock].SurfaceData = null);
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void The_budget_yields_only_past_the_threshold_on_real_time()
    {
        var old = Terrain.BuildClock;
        try
        {
            double now = 0;
            Terrain.BuildClock = () => now;
            // A frozen clock: the first step, everything in one resume, the created frame.
            var w = Setup();
            for (int x = 0; x < 6; x++) TerrainFixtures.Cell(w.Terrain, x, 0, TerrainFixtures.Flat(1), x % 2 == 0 ? Grass : Sand);
            w.Host.Step();
            Assert.False(w.Terrain.IsCreated);
            w.Host.Step();
            Assert.True(w.Terrain.IsCreated);
            int quick = w.Terrain.BuildFrames;

            // A clock that runs a quarter second per reading: every check point gives up the frame.
            now = 0;
            Terrain.BuildClock = () => now += 0.25;
            var slow = Setup();
            for (int x = 0; x < 6; x++) TerrainFixtures.Cell(slow.Terrain, x, 0, TerrainFixtures.Flat(1), x % 2 == 0 ? Grass : Sand);
            Build(slow, 200);
            // Five palette entries (two check points each for land, one for water's arrays and one per tile end),
            // six shadow blocks and six wall blocks all yield.
            Assert.True(slow.Terrain.BuildFrames > quick + 12, $"{slow.Terrain.BuildFrames} frames against {quick}");
        }
        finally
        {
            Terrain.BuildClock = old;
        }
    }

    [Theory]
    [InlineData(0.2, true)]
    [InlineData(0.2001, false)]
    public void A_resume_is_cut_only_past_the_threshold(double spent, bool doneInOneResume)
    {
        var old = Terrain.BuildClock;
        try
        {
            // The first step's two readings and the second resume's start read 0; every later reading is `spent` on.
            int reads = 0;
            Terrain.BuildClock = () => ++reads <= 3 ? 0 : spent;
            var w = Setup();
            TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
            w.Host.Step(2);
            Assert.Equal(doneInOneResume, w.Terrain.IsCreated);
        }
        finally
        {
            Terrain.BuildClock = old;
        }
    }

    [Fact]
    public void Lone_water_cell_makes_a_surface_four_curtains_and_no_foam()
    {
        var w = Setup();
        w.Terrain.Transform.Position = new Vector3(0, 0.5f, 0);
        var cell = TerrainFixtures.Cell(w.Terrain, 2, 5, TerrainFixtures.Flat(1), Water);
        cell.CachedWater = true;
        var authored = new GameObject("Pond").AddComponent<WaterBlock>();
        authored.Transform.SetParent(cell.Transform, false);
        cell.Water = authored;
        Build(w);
        w.Host.Step();
        Assert.False(authored.Alive());
        var water = Assert.Single(w.Terrain.GetComponentsInChildren<WaterBlockReplacement>());
        Assert.Equal("WaterMesh_2_5", water.GameObject.Name);
        Assert.Equal(0.5f + 1.02f, water.Transform.Position.Y, 4);
        var surface = water.Filter!.SharedMesh!;
        Assert.Equal(new[] { new Vector2(2, 5), new Vector2(3, 5), new Vector2(3, 6), new Vector2(2, 6) }, surface.UV);
        Assert.Equal(6, surface.Triangles.Length);
        Assert.Equal(Water, water.Filter.GetComponent<TerrainBlock>()!.TileIndex);
        var edges = water.EdgesFilter!.SharedMesh!;
        Assert.Equal(16, edges.VertexCount);
        Assert.Equal(-2.04f, edges.Vertices.Min(v => v.Y), 4);
        Assert.Equal(0, water.FringesFilter!.SharedMesh!.VertexCount);
        Assert.Equal("FringeMesh_2_5", water.FringesFilter.SharedMesh.Name);
        // Water is not land: no collision piece, no visual surface, no walls of its own.
        Assert.Empty(Meshes(w.Terrain, "Terrain_Mesh"));
        Assert.Empty(Meshes(w.Terrain, "Walls"));
    }

    [Fact]
    public void Water_with_land_on_two_sides_gets_two_shore_foam_quads()
    {
        var w = Setup();
        TerrainFixtures.Cell(w.Terrain, 1, 1, TerrainFixtures.Flat(1), Water).CachedWater = true;
        TerrainFixtures.Cell(w.Terrain, 0, 1, TerrainFixtures.Flat(1), Grass);   // west
        TerrainFixtures.Cell(w.Terrain, 1, 2, TerrainFixtures.Flat(1), Grass);   // north
        TerrainFixtures.Cell(w.Terrain, 2, 1, TerrainFixtures.Flat(1), Water).CachedWater = true;
        Build(w);
        var water = w.Terrain.GetComponentsInChildren<WaterBlockReplacement>().Single();
        var foam = water.FringesFilter!.SharedMesh!;
        // (1, 1): west and north shores; (2, 1): its north is empty (a curtain), its west is water (nothing).
        Assert.Equal(8, foam.VertexCount);
        Assert.Equal(new[] { 3, 2, 0, 2, 1, 0, 7, 6, 4, 6, 5, 4 }, foam.Triangles);
        // The north strip lies on the water side of the shore line, FoamLength deep.
        Assert.All(foam.Vertices.Take(4), v => Assert.InRange(v.Z, 1.7f - 1e-4f, 2f + 1e-4f));
        // Curtains only where the map ends: south of (1, 1); south, east and north of (2, 1).
        Assert.Equal(4 * 4, water.EdgesFilter!.SharedMesh!.VertexCount);
    }

    /// <summary>A split cell whose parent half (upper corner 0) is water and whose other half is grass.</summary>
    private static TerrainBlock SplitWater(World1 w, int x, int z)
    {
        var cell = TerrainFixtures.Cell(w.Terrain, x, z, TerrainFixtures.Flat(1), Grass);
        Terrain.CreateSplitBlock(cell, 0, w.Terrain, Water);
        cell.CachedWater = true;
        return cell;
    }

    [Fact]
    public void Split_water_cell_is_counted_once_with_three_corners_and_a_diagonal_foam_quad()
    {
        var w = Setup();
        var cell = SplitWater(w, 0, 0);
        Assert.True(cell.IsSplit && cell.IsWater && !cell.OtherSplitBlock!.IsWater);
        Build(w);
        var water = w.Terrain.GetComponentsInChildren<WaterBlockReplacement>().Single();
        var surface = water.Filter!.SharedMesh!;
        Assert.Equal(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 0, 1) }, surface.Vertices);
        Assert.Equal(3, surface.Triangles.Length);
        var foam = water.FringesFilter!.SharedMesh!;
        Assert.Equal(4, foam.VertexCount);
        var c = new Vec3Comparer();
        Assert.Equal(new Vector3(1, 0, 0), foam.Vertices[1], c);
        Assert.Equal(new Vector3(0, 0, 1), foam.Vertices[2], c);
        // The grass half still gets its own collision piece.
        Assert.Single(w.Terrain.GetComponentsInChildren<MeshFilter>(), f => f.GameObject.Name.StartsWith("TerrainHits_1_"));
    }

    [Theory]
    // The east neighbour is split with its water half keeping corner 0, 1, 2 or 3. Its west side is all water
    // when that half keeps corner 0 or 3 (no shore there), half land otherwise (a foam strip on the whole cell).
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Shore_foam_beside_a_split_neighbour_only_where_its_water_half_leaves_land(int waterCorner, bool foam)
    {
        var w = Setup();
        TerrainFixtures.Cell(w.Terrain, 1, 1, TerrainFixtures.Flat(1), Water).CachedWater = true;
        var east = TerrainFixtures.Cell(w.Terrain, 2, 1, TerrainFixtures.Flat(1), Grass);
        Terrain.CreateSplitBlock(east, waterCorner, w.Terrain, Water);
        east.CachedWater = true;
        Build(w);
        var water = w.Terrain.GetComponentsInChildren<WaterBlockReplacement>().Single();
        // The split cell's own diagonal foam is always there; the whole cell's east shore only by the rule.
        Assert.Equal(4 + (foam ? 4 : 0), water.FringesFilter!.SharedMesh!.VertexCount);
    }

    public static TheoryData<string, TerrainTile.ETileType[], int, int> FringeCases => new()
    {
        // grass fringes against sand: only the grass cell's east side gets a strip
        { "grass against sand", new[] { TerrainTile.ETileType.Sand }, Sand, 8 },
        // a type it is not told to border makes nothing
        { "grass against rock only", new[] { TerrainTile.ETileType.Rock }, Sand, 0 },
        // equal surface types never fringe against each other
        { "grass next to grass", new[] { TerrainTile.ETileType.Grass }, Grass, 0 },
        // the void counts as None: three open sides
        { "grass against the void", new[] { TerrainTile.ETileType.None }, Sand, 24 },
    };

    [Theory]
    [MemberData(nameof(FringeCases))]
    public void Fringes_follow_the_listed_neighbours(string _, TerrainTile.ETileType[] against, int neighbourTile, int vertices)
    {
        var w = Setup(c => c.TerrainTiles[Grass].FringeAgainst = against);
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(1), neighbourTile);
        Build(w);
        var fringes = Meshes(w.Terrain, "FringeMesh");
        Assert.Equal(vertices, fringes.Sum(m => m.VertexCount));
        if (vertices == 8) Assert.All(fringes[0].Vertices.Where((v, i) => i % 2 == 0), v => Assert.Equal(1.2f, v.X, 4));
    }

    [Fact]
    public void A_fringe_rises_toward_a_higher_land_neighbour()
    {
        var w = Setup(c => c.TerrainTiles[Grass].FringeAgainst = new[] { TerrainTile.ETileType.Sand });
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(2), Sand);
        Build(w);
        var outer = One(w.Terrain, "FringeMesh").Vertices[0];
        Assert.Equal(1 + 0.1f * 1 + 0.05f, outer.Y, 4);
    }

    [Fact]
    public void A_split_land_cells_fringe_ends_at_the_cut_reach_out_from_the_kept_corner()
    {
        var w = Setup(c => c.TerrainTiles[Grass].FringeAgainst = new[] { TerrainTile.ETileType.None });
        var cell = TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Terrain.CreateSplitBlock(cell, 0, w.Terrain, Grass).TileIndex = Sand;
        Build(w);
        var v = One(w.Terrain, "FringeMesh").Vertices;
        // The grass half keeps corner 0; its far corner moved onto the cut at (0.5, 0.5). The two strips that meet
        // there (side 1's last outer vertex, side 2's first) reach 0.1414 away from corner 0, not 0.2 along the side.
        Assert.Equal(32, v.Length);
        var c = new Vec2Comparer();
        Assert.Equal(new Vector2(0.6f, 0.6f), new Vector2(v[8 + 6].X, v[8 + 6].Z), c);
        Assert.Equal(new Vector2(0.6f, 0.6f), new Vector2(v[16].X, v[16].Z), c);
        // The other ends keep the plain reach: side 1 starts at (1, 0) and goes 0.2 out along +x.
        Assert.Equal(new Vector2(1.2f, 0f), new Vector2(v[8].X, v[8].Z), c);
    }

    public static TheoryData<string, int, float, bool> WallCases => new()
    {
        { "lower layer, higher shared corner", 0, 0.5f, true },
        { "equal layer", 1, 0.5f, false },
        { "lower layer but the neighbour is higher there", 0, 2f, false },
    };

    [Theory]
    [MemberData(nameof(WallCases))]
    public void Walls_face_lower_layers_the_map_edge_and_water(string _, int neighbourLayer, float neighbourHeight, bool wall)
    {
        var w = Setup();
        var high = TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        high.HeightLayer = 1;
        TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(neighbourHeight), Grass).HeightLayer = neighbourLayer;
        Build(w);
        // Both cells always wall their three map-edge sides; the shared side only by the rule.
        Assert.Equal((6 + (wall ? 1 : 0)) * 8, One(w.Terrain, "Walls").VertexCount);
        // Two level cells at different heights: each draws as one quad over its four corners.
        Assert.Equal(One(w.Terrain, "Walls").VertexCount + 8, One(w.Terrain, "Terrain_Mesh").VertexCount);
    }

    public static TheoryData<string, bool, bool, int> SplitWallCases => new()
    {
        // The land half walls its cut toward the water half, and the two land cells beside the water half wall
        // toward it: 12 map-edge sides + 2 + 2.
        { "split cell beside its water half", true, false, 16 },
        // Two land halves on one layer: only the map edge.
        { "split land cell on one layer", false, false, 12 },
        // The half a layer above its partner walls every side, its corners standing above the partner's; the four
        // neighbours, whose cell map holds the lower second half, wall down toward it: 12 + 4 + 4.
        { "split cell between two height layers", false, true, 20 },
    };

    [Theory]
    [MemberData(nameof(SplitWallCases))]
    public void Split_cells_wall_their_cut_toward_water_and_a_lower_half(string _, bool waterHalf, bool layered, int wallSides)
    {
        var w = Setup();
        // A 3 x 3 block on layer 1 with a split cell in the middle whose grid half keeps corner 0.
        TerrainBlock centre = null!;
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
            {
                var c = TerrainFixtures.Cell(w.Terrain, x, z, TerrainFixtures.Flat(1.5f), Grass);
                c.HeightLayer = 1;
                if (x == 1 && z == 1) centre = c;
            }
        var half = Terrain.CreateSplitBlock(centre, 0, w.Terrain, waterHalf ? Water : Grass);
        if (waterHalf) centre.CachedWater = true;
        if (!waterHalf) half.TileIndex = Sand;
        if (layered)
        {
            // The second half drops a layer: one step (0.5) lower.
            var mesh = half.Filter!.SharedMesh!;
            mesh.Vertices = mesh.Vertices.Select(v => v.Y > 0 ? v - new Vector3(0, 0.5f, 0) : v).ToArray();
            half.HeightLayer = 0;
        }
        Build(w);
        Assert.Equal(wallSides * 8, One(w.Terrain, "Walls").VertexCount);
    }

    [Fact]
    public void Side_shadows_only_on_the_sides_facing_away_from_the_light()
    {
        var w = Setup();
        GameScene.CurrentHole = new HoleData();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.UnitY);
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        var side = One(w.Terrain, "ShadowMesh");
        Assert.Equal(4, side.VertexCount);
        // Side 2 faces +z: its base runs along z = 0.98 and its far end is projected further along +z.
        Assert.All(side.Vertices.Take(2), v => Assert.Equal(0.98f, v.Z, 4));
        Assert.All(side.Vertices.Skip(2), v => Assert.True(v.Z > 1.5f, $"{v}"));
    }

    [Fact]
    public void A_row_of_three_cells_shares_one_skirt_per_long_side()
    {
        var w = Setup();
        for (int x = 0; x < 3; x++) TerrainFixtures.Cell(w.Terrain, x, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        // Two long skirts and two end skirts (two quads each), four outer corners.
        Assert.Equal(4 * 8 + 4 * 4, One(w.Terrain, "CornerShadowMesh").VertexCount);
        var skirtXs = One(w.Terrain, "CornerShadowMesh").Vertices.Take(2).Select(v => v.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 3f }, skirtXs, new FloatComparer());
    }

    [Fact]
    public void An_L_shaped_terrain_gets_corner_pieces_at_its_five_outer_corners_only()
    {
        var w = Setup();
        foreach (var (x, z) in new[] { (0, 0), (1, 0), (0, 1) }) TerrainFixtures.Cell(w.Terrain, x, z, TerrainFixtures.Flat(1), Grass);
        Build(w);
        var mesh = One(w.Terrain, "CornerShadowMesh");
        // A corner piece starts with the one vertex that carries UV (0.5, 0.91): the corner itself.
        var corners = mesh.Vertices.Where((v, i) => mesh.UV[i] == new Vector2(0.5f, 0.91f)).Select(v => (MathF.Round(v.X, 3), MathF.Round(v.Z, 3))).OrderBy(c => c).ToArray();
        // The inner corner (1, 1) between the arms has cells across both of its sides there: no piece.
        Assert.Equal(new[] { (0f, 0f), (0f, 2f), (1f, 2f), (2f, 0f), (2f, 1f) }, corners);
        // Skirts: one along each of the six outer runs (the two long sides run over two cells each).
        Assert.Equal(6 * 8 + 5 * 4, mesh.VertexCount);
    }

    [Fact]
    public void A_water_cell_casts_its_side_shadow_from_one_above_its_height_nudged_off_land()
    {
        var w = Setup();
        w.Terrain.Transform.Position = new Vector3(0, 0.5f, 0);
        GameScene.CurrentHole = new HoleData();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.UnitY);
        // The surface vertices stand at 3, but water casts from the cell's own height (0.5) + 1.
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(3), Water).CachedWater = true;
        TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        var side = One(w.Terrain, "ShadowMesh").Vertices;
        Assert.Equal(8, side.Length);   // side 2 of each cell
        // Projected along (0, -1, 1) from height 1.5 the water's far corners land 1.5 further along +z; the end
        // beside the land cell moves 0.023 × 0.5 sideways towards it.
        Assert.Equal(new Vector2(1.0115f, 2.5f), new Vector2(side[2].X, side[2].Z), new Vec2Comparer());
        Assert.Equal(new Vector2(0f, 2.5f), new Vector2(side[3].X, side[3].Z), new Vec2Comparer());
        // The land cell casts from its surface: 0.5 + 1 above the ground, so also 1.5 further, but not nudged.
        Assert.Equal(new Vector2(2f, 2.5f), new Vector2(side[6].X, side[6].Z), new Vec2Comparer());
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void IntPoint3_equality_and_hash()
    {
        Assert.Equal(new IntPoint3(1, 2, 3), new IntPoint3(1, 2, 3));
        Assert.NotEqual(new IntPoint3(1, 2, 3), new IntPoint3(1, 3, 2));
        Assert.True(new IntPoint3(1, 2, 3).Equals((object)new IntPoint3(1, 2, 3)));
        Assert.Equal(0, new IntPoint3(1, 2, 3).GetHashCode());
    }

    [Fact]
    public void A_geometry_less_block_never_replaces_a_real_cell_in_the_merge_map()
    {
        var w = Setup();
        var real = TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        var moving = new GameObject("MovingBlock").AddComponent<TerrainBlock>();
        moving.Transform.SetParent(w.Terrain.Transform, false);
        var map = Terrain.BuildMergeBlockLocs(new[] { real, moving });
        Assert.Same(real, map[new IntPoint(0, 0)]);
        Build(w);
        Assert.Equal(36, One(w.Terrain, "Terrain_Mesh").VertexCount);
        Assert.True(moving.Alive());
    }

    [Fact]
    public void Frozen_shadows_with_projectors_off_deactivate_every_draw_target_at_once()
    {
        var w = Setup();
        var target = new GameObject("Shadow").AddComponent<ShadowDrawTarget>();
        target.Target = w.Terrain.Transform;
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        w.Host.Step(2);
        Assert.False(target.GameObject.ActiveSelf);
        Assert.Equal(0, Terrain._numTerrainsWaiting);
    }

    [Fact]
    public void Frozen_shadows_render_a_few_frames_then_keep_their_texture()
    {
        var w = Setup();
        var gd = new GameObject("Scene").AddComponent<GameScene>();
        gd.GameData = new GameData { Quality = new QualitySettingData { HighQualityInfo = new QualitySettingData.QualityInfo { EnableShadowProjector = true } } };
        var target = new GameObject("Shadow").AddComponent<ShadowDrawTarget>();
        target.Target = w.Terrain.Transform;
        var caster = new GameObject("Tree");
        var trunk = caster.AddComponent<MeshFilter>();
        trunk.SharedMesh = Primitives.Cube();
        caster.AddComponent<MeshRenderer>();
        caster.AddComponent<TerrainProp>().MainMesh = trunk;
        caster.Transform.Position = new Vector3(0, 2, 0);
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        w.Host.Step(10);
        int frozen = target.RenderCount;
        Assert.InRange(frozen, 2, 12);
        Assert.False(target.Enabled);
        Assert.False(target.ShadowRenderer!.Enabled);
        var tex = target.ShadowTexture!;
        int c = tex.Width / 2;
        Assert.True(tex.GetPixel(c, c).A > 0, "the caster above the centre left no shadow");
        w.Host.Step(5);
        Assert.Equal(frozen, target.RenderCount);
        // Props are handed to static batching once the shadows are frozen.
        Assert.Contains(caster, StaticBatching.Batched);
    }

    [Fact]
    public void Enabling_first_turns_stopped_targets_back_on_before_freezing_them_again()
    {
        var w = Setup();
        var gd = new GameObject("Scene").AddComponent<GameScene>();
        gd.GameData = new GameData { Quality = new QualitySettingData { HighQualityInfo = new QualitySettingData.QualityInfo { EnableShadowProjector = true } } };
        var target = new GameObject("Shadow").AddComponent<ShadowDrawTarget>();
        target.Target = w.Terrain.Transform;
        var elsewhere = new GameObject("Other shadow").AddComponent<ShadowDrawTarget>();
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        w.Host.Step(10);
        Assert.False(target.Enabled);
        // A target aimed elsewhere keeps rendering.
        Assert.True(elsewhere.Enabled);
        int frozen = target.RenderCount;
        w.Terrain.StartRoutine(w.Terrain.DisableShadowCamera(true));
        w.Host.Step(10);
        Assert.False(target.Enabled);
        Assert.InRange(target.RenderCount - frozen, 3, 5);
    }

    [Fact]
    public void The_course_lighting_gives_the_terrain_its_fog_colour()
    {
        var w = Setup();
        GameScene.CurrentCourse = new CourseData { Lighting = new CourseData.LightingData { FogColor = new Color(0.2f, 0.3f, 0.4f, 1) } };
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        var r = w.Terrain.GetComponentsInChildren<MeshRenderer>().Single(m => m.GameObject.Name == "Terrain_Mesh");
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1), r.SharedMaterial!.GetColor("_FogColor"));
        Assert.Equal("shaders/terrain", r.SharedMaterial.ShaderName);
        Assert.False(r.CastShadows);
    }

    [Fact]
    public void Grass_is_hidden_and_shown_again_with_the_quality()
    {
        var w = Setup();
        var gd = new GameObject("Scene").AddComponent<GameScene>();
        gd.GameData = new GameData { Quality = new QualitySettingData { HighQualityInfo = new QualitySettingData.QualityInfo { EnableGrass = true } } };
        var grassTemplate = new GameObject("Grass").AddComponent<ParticleSystem>();
        grassTemplate.GameObject.SetActive(false);
        w.Config.TerrainTiles[Grass].SurfaceData = new SurfaceData { CanSpawnGrass = true, GrassParticles = grassTemplate.GameObject };
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        Build(w);
        var grass = Assert.Single(w.Terrain.GrassInstances.Values);
        gd.GameData.Quality.HighQualityInfo.EnableGrass = false;
        QualitySettingData.SetQuality(QualitySettingData.Setting.High);
        Assert.True(grass.IsPaused);
        Assert.Equal(new Vector3(0, 1000, 0), grass.Transform.LocalPosition);
        gd.GameData.Quality.HighQualityInfo.EnableGrass = true;
        QualitySettingData.SetQuality(QualitySettingData.Setting.High);
        Assert.False(grass.IsPaused);
        Assert.Equal(Vector3.Zero, grass.Transform.LocalPosition);
    }

    [Fact]
    public void Neighbouring_surfaces_share_normals_along_their_seam_and_walls_keep_theirs()
    {
        var w = Setup();
        // A slope rising along x up to the flat neighbour's height.
        var slope = Enumerable.Range(0, 16).Select(i => 1 + Terrain.UVX[i % 4] * 0.5f).ToArray();
        TerrainFixtures.Cell(w.Terrain, 0, 0, slope, Grass);
        TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(1.5f), Grass);
        Build(w);
        var mesh = One(w.Terrain, "Terrain_Mesh");
        var v = mesh.Vertices;
        var n = mesh.Normals;
        // Surface vertex 3 of the slope and vertex 0 of the flat cell sit at (1, 1.5, 0).
        Assert.Equal(v[3], v[16]);
        Assert.Equal(n[3], n[16]);
        Assert.True(n[3].Y < 0.999f && n[3].X < 0, $"{n[3]}");
        // Wall vertices on the same spot keep a sideways normal.
        Assert.Contains(Enumerable.Range(32, v.Length - 32), i => Vector3.Distance(v[i], v[3]) < 1e-4f && MathF.Abs(n[i].Y) < 0.5f);
    }

    public static TheoryData<string, int> ReductionCases => new()
    {
        // layout, surface triangles drawn
        { "three level cells in a row", 3 * 2 },
        { "level, level beside a slope, slope", 2 + 18 + 18 },
        { "split cell, both halves land", 18 + 18 },
        { "one cell twisted a little, as the authored holes' cells are", 2 },
        { "one cell with a bump in its middle", 18 },
    };

    [Theory]
    [MemberData(nameof(ReductionCases))]
    public void Level_cells_draw_as_one_quad_unless_a_slope_or_a_split_touches_them(string layout, int surfaceTriangles)
    {
        var w = Setup();
        var slope = Enumerable.Range(0, 16).Select(i => 1 + Terrain.UVX[i % 4] * 0.5f).ToArray();
        switch (layout)
        {
            case "three level cells in a row":
                for (int x = 0; x < 3; x++) TerrainFixtures.Cell(w.Terrain, x, 0, TerrainFixtures.Flat(1), Grass);
                break;
            case "level, level beside a slope, slope":
                TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
                TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(1), Grass);
                TerrainFixtures.Cell(w.Terrain, 2, 0, slope, Grass);   // rises from 1 at its near side
                break;
            case "split cell, both halves land":
                Terrain.CreateSplitBlock(TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass), 0, w.Terrain, Grass);
                break;
            default:
                // Heights rise bilinearly (the middle sits 0.0025 off two triangles); the bump lifts the inner four.
                bool bump = layout.Contains("bump");
                var h = Enumerable.Range(0, 16).Select(i =>
                {
                    float x = Terrain.UVX[i % 4], z = Terrain.UVX[i / 4];
                    bool inner = i % 4 is 1 or 2 && i / 4 is 1 or 2;
                    return 1 + 0.01f * x + 0.02f * z + 0.01f * x * z + (bump && inner ? 0.05f : 0f);
                }).ToArray();
                TerrainFixtures.Cell(w.Terrain, 0, 0, h, Grass);
                break;
        }
        Build(w);
        var visual = One(w.Terrain, "Terrain_Mesh");
        int walls = One(w.Terrain, "Walls").Triangles.Length / 3;
        Assert.Equal(surfaceTriangles, visual.Triangles.Length / 3 - walls);
        // The ground covered is still exactly the cells' squares, no more, no less (walls stand upright, area 0).
        var v = visual.Vertices; var t = visual.Triangles;
        float area = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var e1 = v[t[i + 1]] - v[t[i]]; var e2 = v[t[i + 2]] - v[t[i]];
            area += MathF.Abs(e1.X * e2.Z - e1.Z * e2.X) / 2;
        }
        int cells = layout.StartsWith("three") || layout.StartsWith("level") ? 3 : 1;
        Assert.Equal(cells, area, 3);
    }

    public static TheoryData<string, float, float> DecalSpots => new()
    {
        // where, marker x and the ground's rise along x under it (z is 0.5 throughout)
        { "on level ground drawn as one quad", 0.5f, 0f },
        { "across the seam of a one-quad cell and a full one", 1f, 0f },
        { "on a slope", 2.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(DecalSpots))]
    public void A_marker_decal_lies_whole_on_the_ground_whatever_the_cells_under_it(string _, float x, float rise)
    {
        var w = Setup();
        var slope = Enumerable.Range(0, 16).Select(i => 1 + Terrain.UVX[i % 4] * 0.5f).ToArray();
        TerrainFixtures.Cell(w.Terrain, 0, 0, TerrainFixtures.Flat(1), Grass);
        TerrainFixtures.Cell(w.Terrain, 1, 0, TerrainFixtures.Flat(1), Grass);
        TerrainFixtures.Cell(w.Terrain, 2, 0, slope, Grass);
        Build(w);
        var marker = new GameObject("Marker").AddComponent<Projector>();
        marker.Transform.Position = new Vector3(x, 5, 0.5f);
        marker.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        marker.OrthographicSize = 0.3f;
        marker.NearClipPlane = 0;
        marker.FarClipPlane = 4.5f;   // down to y 0.5: the ground plane's skirts stay out
        marker.SurfaceOffset = 0;
        marker.IgnoreLayers = 1 << Layers.NameToLayer("EditorOnly");
        Assert.True(marker.TryGetBox(out var toBox));
        // The decal is the ground under it drawn again: every spot of its 0.6 × 0.6 footprint must lie on exactly
        // one receiving triangle (no hole at the seam, nothing drawn twice), at the ground's height.
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        foreach (var r in World.FindObjectsOfType<MeshRenderer>())
        {
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            if (!marker.Takes(r) || mesh == null) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                tris.Add((Vector3.Transform(mesh.Vertices[t[i]], m), Vector3.Transform(mesh.Vertices[t[i + 1]], m), Vector3.Transform(mesh.Vertices[t[i + 2]], m)));
        }
        for (int i = 0; i < 12; i++)
            for (int j = 0; j < 12; j++)
            {
                // Off the grid's lines, so no spot falls on an edge two triangles share.
                float px = x - 0.3f + (i + 0.5f) * 0.05f + 0.0013f, pz = 0.2f + (j + 0.5f) * 0.05f + 0.0007f;
                var under = new List<float>();
                foreach (var (a, b, c) in tris)
                {
                    float d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
                    if (MathF.Abs(d) < 1e-9f) continue;
                    float u = ((px - a.X) * (c.Z - a.Z) - (c.X - a.X) * (pz - a.Z)) / d, q = ((b.X - a.X) * (pz - a.Z) - (px - a.X) * (b.Z - a.Z)) / d;
                    if (u < 0 || q < 0 || u + q > 1) continue;
                    float y = a.Y + u * (b.Y - a.Y) + q * (c.Y - a.Y);
                    if (MathF.Abs(Vector3.Transform(new Vector3(px, y, pz), toBox).Z) <= 1) under.Add(y);
                }
                Assert.True(under.Count == 1, $"({px}, {pz}) lies on {under.Count} receiving triangles");
                // On the ground: the slope cell rises 0.5 a unit from height 1 at x = 2.
                Assert.Equal(1 + rise * Math.Max(0, px - 2), under[0], 3);
            }
    }

    [Fact]
    public void Tangents_of_a_flat_quad_follow_u()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
            UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Triangles = new[] { 3, 2, 0, 2, 1, 0 },
        };
        mesh.RecalculateNormals();
        TangentSolver.calculateMeshTangents(mesh);
        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector3(1, 0, 0), new Vector3(t.X, t.Y, t.Z), new Vec3Comparer()));
        Assert.All(mesh.Tangents, t => Assert.Equal(1f, MathF.Abs(t.W)));
    }
}

/// <summary>What a terrain does when it loads, starts and goes: course-map placement and removal, its effects, the count.</summary>
public class TerrainLifecycleTests
{
    private static CourseData Course(int position, bool hidden = false, int holes = 1) => new()
    {
        DefaultPosition = position,
        HiddenChecker = hidden ? "hidden" : "",
        Holes = Enumerable.Range(0, holes).Select(_ => (HoleData?)new HoleData()).ToArray(),
    };

    /// <summary>A course-map terrain (one placeholder cell, so nothing is generated) with this selection.</summary>
    private static Terrain Load(CourseData? course, HoleData? hole, params CourseData[] courses)
    {
        var scene = GameScene.Instance ?? new GameObject("Scene").AddComponent<GameScene>();
        scene.GameData = new GameData { Courses = courses.Select(c => (CourseData?)c).ToArray() };
        var tpl = GameObject.ForSceneTree("Island");
        var sel = tpl.AddComponent<SceneSelection>();
        sel.Course = course;
        sel.Hole = hole;
        var cfg = TerrainFixtures.StandardConfig();
        var replacement = GameObject.ForSceneTree("ShadowReplacement");
        cfg.TerrainShadowMenuReplacement = replacement;
        var t = tpl.AddComponent<Terrain>();
        t.TerrainConfig = cfg;
        GameObject.ForSceneTree("placeholder").Transform.SetParent(tpl.Transform, false);
        tpl.Transform.Position = new Vector3(100, 0, 0);
        return World.Instantiate(tpl).GetComponent<Terrain>()!;
    }

    [Fact]
    public void A_course_map_terrain_moves_left_by_the_hidden_courses_before_it()
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var mine = Course(5);
        var t = Load(mine, null, Course(1, hidden: true), Course(3, hidden: true), Course(6, hidden: true), mine);
        Assert.Equal(new Vector3(3 * SceneSelection.X_OFFSET_PER_COURSE, 0, 0), t.Transform.Position);
        // No hidden course before it: the authored place stays.
        var other = Load(mine, null, Course(6, hidden: true), mine);
        Assert.Equal(new Vector3(100, 0, 0), other.Transform.Position);
    }

    public static TheoryData<string, bool, bool, bool, bool> Removals => new()
    {
        // case, hidden course, hole state (secret not found / missing / none), expected: removed, replaced
        { "hidden course", true, false, true, false },
        { "course without holes", false, false, true, true },
        { "secret hole not found", false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Terrains_that_must_not_show_are_removed_some_with_a_replacement(string what, bool hiddenCourse, bool secretHole, bool removed, bool replaced)
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var root = TerrainFixtures.Root();
        var course = Course(2, hidden: hiddenCourse, holes: what == "course without holes" ? 0 : 1);
        var hole = secretHole ? new HoleData { IsSecret = true, SecretFound = false } : null;
        var t = Load(course, hole, course);
        var go = t.GameObject;
        host.Step(3);
        Assert.Equal(removed, !go.Alive());
        var copy = World.Find("ShadowReplacement(Clone)");
        Assert.Equal(replaced, copy != null);
        // Placed at the terrain's local (3, 0, 3) when the selection names a course.
        if (copy != null) Assert.Equal(new Vector3(103, 0, 3), copy.Transform.Position);
        // A removed terrain never started: nothing was counted, nothing is waiting.
        Assert.Equal(0, Terrain._numTerrainsWaiting);
        Assert.True(root.NoTerrainsWaiting);
    }

    [Fact]
    public void A_missing_hole_is_removed_without_replacement_and_a_secret_one_without_course_sits_at_4_0_3_75()
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        Load(null, new HoleData { Exists = false });
        host.Step();
        Assert.Null(World.Find("ShadowReplacement(Clone)"));
        Load(null, new HoleData { IsSecret = true });
        host.Step();
        Assert.Equal(new Vector3(104, 0, 3.75f), World.Find("ShadowReplacement(Clone)")!.Transform.Position);
    }

    [Fact]
    public void Effects_are_made_per_palette_entry_and_missing_ones_give_none()
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var cfg = TerrainFixtures.StandardConfig();
        var fx = GameObject.ForSceneTree("Splash");
        cfg.TerrainTiles[1].SurfaceData = new SurfaceData { ShootFX = fx, ImpactFX = fx };
        var t = TerrainFixtures.EmptyTerrain(cfg);
        TerrainFixtures.Cell(t, 0, 0, TerrainFixtures.Flat(1), 1);
        host.Step();
        var shoot = t.GetShootFxForSurface(1);
        Assert.NotNull(shoot);
        Assert.NotSame(shoot, t.GetImpactFxForSurface(1));
        Assert.Null(shoot!.Transform.Parent);
        Assert.Null(t.GetShootFxForSurface(3));
        Assert.Null(t.GetShootFxForSurface(99));
        Assert.Null(t.GetImpactFxForSurface(-1));
    }

    [Fact]
    public void The_count_never_goes_below_zero()
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var t = TerrainFixtures.EmptyTerrain(TerrainFixtures.StandardConfig());
        // Destroyed before its first start: never counted, yet lowers the count on the way out.
        World.DestroyImmediate(t.GameObject);
        Assert.Equal(0, Terrain._numTerrainsWaiting);
        Assert.Equal(new IntPoint(-1, 0), Terrain.GetDirFromSide(7));
    }

    [Fact]
    public void The_quality_handler_swaps_the_water_for_the_levels_variant_keeping_its_meshes()
    {
        var host = TerrainFixtures.Boot();
        GolfGame.RegisterContent();
        var cfg = TerrainFixtures.StandardConfig();
        var t = TerrainFixtures.EmptyTerrain(cfg);
        TerrainFixtures.Cell(t, 0, 0, TerrainFixtures.Flat(1), 2).CachedWater = true;
        Assert.True(host.RunUntil(() => t.IsCreated, 20));
        var before = t.GetComponentInChildren<WaterBlockReplacement>()!;
        var surface = before.Filter!.SharedMesh;
        var foam = before.FringesFilter!.SharedMesh;
        QualitySettingData.SetQuality(QualitySettingData.Setting.Low);
        host.Step();
        var after = Assert.Single(t.GetComponentsInChildren<WaterBlockReplacement>());
        Assert.NotSame(before, after);
        Assert.Equal("WaterMesh_0_0", after.GameObject.Name);
        Assert.Same(surface, after.Filter!.SharedMesh);
        Assert.Same(foam, after.FringesFilter!.SharedMesh);
        Assert.Same(surface, after.Filter.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(2, after.Filter.GetComponent<TerrainBlock>()!.TileIndex);
        Assert.Same(before.Prefab, after.Prefab);
        Assert.Same(t.Transform, after.Transform.Parent);
    }
}
