using System.Numerics;
using Engine;
using Engine.Tests;

namespace Golf.Tests;

/// <summary>Small worlds for the terrain tests: a host, a palette, a terrain with no generated cells, single cells.</summary>
internal static class TerrainFixtures
{
    public static HeadlessHost Boot(string? contentRoot = null)
    {
        // The game's statics too: the root made by Root() would otherwise show the screen of a hole an earlier test played.
        var host = TestHost.Boot(() => { GolfGame.ResetStatics(); Scenes.AddSource(new HoleSceneSource()); }, contentRoot);
        TerrainBlock.baseUVs = null;
        return host;
    }

    /// <summary>The interface root, made now so its wait list hears every terrain that starts from here on.</summary>
    public static GameUI Root() => GameUI.EnsureInstance();

    public static TerrainConfig Config(params TerrainTile.ETileType[] types)
    {
        var go = new GameObject("Config");
        var cfg = go.AddComponent<TerrainConfig>();
        for (int i = 0; i < types.Length; i++)
            cfg.TerrainTiles.Add(new TerrainTile { Name = types[i] + "_" + i, TileType = types[i], Index = i, SurfaceData = new SurfaceData() });
        cfg.TextureSourceWidth = cfg.TextureSourceHeight = 512;
        cfg.TileWidth = 128;
        return cfg;
    }

    public static TerrainConfig StandardConfig() => Config(TerrainTile.ETileType.Edge, TerrainTile.ETileType.Grass,
        TerrainTile.ETileType.Water, TerrainTile.ETileType.Rock, TerrainTile.ETileType.Sand);

    /// <summary>A terrain that did not generate its default grid (it had a child while waking).</summary>
    public static Terrain EmptyTerrain(TerrainConfig cfg)
    {
        var go = new GameObject("Terrain");
        var placeholder = new GameObject("placeholder");
        placeholder.Transform.SetParent(go.Transform, false);
        var t = go.AddComponent<Terrain>();
        t.TerrainConfig = cfg;
        World.DestroyImmediate(placeholder);
        return t;
    }

    public static float[] Flat(float h) => Enumerable.Repeat(h, 16).ToArray();

    public static TerrainBlock Cell(Terrain terrain, int x, int z, float[] heights, int tile = 1)
    {
        Terrain.BuildCellGeometry(heights, out var v, out var uv, out var tris);
        var mesh = new Mesh { Name = $"Mesh_{x}_{z}", Vertices = v, UV = uv, Triangles = tris };
        var b = terrain.NewCellObject(mesh.Name, terrain.Transform);
        b.Transform.LocalPosition = new Vector3(x, 0, z);
        b.BlockX = x;
        b.BlockZ = z;
        b.Config = terrain.TerrainConfig;
        b.TileIndex = tile;
        b.Filter!.SharedMesh = mesh;
        b.MeshHits!.SharedMesh = mesh;
        b.UpdateSurface();
        return b;
    }

    public static Vector2 XZ(Vector3 v) => new(v.X, v.Z);
}
