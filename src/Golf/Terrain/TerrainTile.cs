using Engine;

namespace Golf;

/// <summary>One palette entry: a tile type, its atlas cell and the surface the ball feels on it.</summary>
public sealed class TerrainTile
{
    public enum ETileType
    {
        None = 0,
        Edge = 1,
        Water = 2,
        Grass = 3,
        CutGrass = 4,
        LongGrass = 5,
        Rock = 6,
        Dirt = 7,
        Sand = 8,
        OutOfBounds = 9,
    }

    public static int MaxTiles = Enum.GetNames<ETileType>().Length;

    /// <summary>Name of the entry in hole files and palettes (not read at run time).</summary>
    public string Name = "";
    public ETileType TileType;
    public int Index;
    public Material? Material;
    public SurfaceData? SurfaceData;
    /// <summary>Key of the surface record this entry was authored with.</summary>
    public string SurfaceKey = "";
    public WaterBlock? Block;
    /// <summary>Kind of water of a Water entry, the UID its water objects carry.</summary>
    public string WaterKind = "";
    public MeshFilter? FringeMesh;
    public ETileType[] FringeAgainst = Array.Empty<ETileType>();
}
