namespace Golf;

/// <summary>One square tile of a hole's terrain.</summary>
public class TerrainTile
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
}
