/*
 * Groups water blocks by union-find: ReparentIslands links the roots of two islands, and once all
 * links are made, JoinIsland adds each child's blocks to its root and lists the roots.
 */
namespace Golf;

/// <summary>One connected water area, found by the water-area search as a union of trees.</summary>
public sealed class TerrainIsland
{
    public TerrainIsland? ParentIsland;
    public List<TerrainBlock> InnerBlocks = new();
    public List<TerrainBlock> BoundaryBlocks = new();

    private TerrainIsland Root()
    {
        var r = this;
        while (r.ParentIsland != null) r = r.ParentIsland;
        return r;
    }

    public void ReparentIslands(TerrainIsland otherIsland)
    {
        if (otherIsland == this) return;
        var a = Root();
        var b = otherIsland.Root();
        // Linking a root to itself would make Root loop forever.
        if (a != b) a.ParentIsland = b;
    }

    public void JoinIsland(List<TerrainIsland> finalIslands)
    {
        if (ParentIsland == null) { finalIslands.Add(this); return; }
        var root = Root();
        root.InnerBlocks.AddRange(InnerBlocks);
        root.BoundaryBlocks.AddRange(BoundaryBlocks);
    }
}
