using Engine;

namespace Golf;

/// <summary>The tile palette and the templates shared by the terrains of a scene.</summary>
public sealed class TerrainConfig : Behaviour
{
    public int TileWidth = 64;
    public Texture? SourceTexture;
    /// <summary>Content path of the atlas, for the renderer to load.</summary>
    public string SourceTexturePath = "";
    public int TextureSourceWidth;
    public int TextureSourceHeight;
    public List<TerrainTile> TerrainTiles = new();
    public List<TerrainProp> TerrainTrees = new();
    public TerrainBlock? TerrainBlockPrefab;
    public TerrainBlock? TerrainBlockCombinedPrefab;
    public TerrainBlock? TerrainHitsCombinedPrefab;
    public TerrainBlock? TerrainWallsCombinedPrefab;
    public MeshFilter? ShadowMeshPrefab;
    public MeshFilter? CornerShadowMeshPrefab;
    public GameObject? TerrainShadowMenuReplacement;

    private bool InPalette(int index) => index >= 0 && index < TerrainTiles.Count;

    public SurfaceData? GetSurfaceDataFromIndex(int index) => InPalette(index) ? TerrainTiles[index]?.SurfaceData : null;

    public SurfaceData? GetSurfaceDataFromSurfaceType(TerrainTile.ETileType SurfaceType)
    {
        foreach (var t in TerrainTiles)
            if (t != null && t.TileType == SurfaceType) return t.SurfaceData;
        return null;
    }

    public bool TileIsOutOfBounds(int index) =>
        !InPalette(index) || TerrainTiles[index] == null || TerrainTiles[index].TileType == TerrainTile.ETileType.OutOfBounds;

    /// <summary>Index of the first entry of a type, or -1.</summary>
    public int FirstIndexOf(TerrainTile.ETileType type)
    {
        for (int i = 0; i < TerrainTiles.Count; i++)
            if (TerrainTiles[i] != null && TerrainTiles[i].TileType == type) return i;
        return -1;
    }

    /// <summary>Index of the entry with this name, or -1.</summary>
    public int IndexOfName(string name)
    {
        for (int i = 0; i < TerrainTiles.Count; i++)
            if (TerrainTiles[i] != null && TerrainTiles[i].Name == name) return i;
        return -1;
    }
}
