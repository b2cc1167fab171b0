/*
 * Opens a hole, sets its new grid size, lets the terrain grow on the chosen sides and saves it.
 */
namespace GolfTools;

/// <summary>Grows a hole's grid to a size, adding noise-generated cells on the chosen side.</summary>
public sealed class ExpandTool : ITool
{
    public string Name => "expand";

    public string Help => "NAME WIDTH DEPTH [left|right] [up|down]  grow the grid (both halves when no side is given)";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length < 3) return HoleSession.Fail("usage: expand " + Help);
        var s = HoleSession.Open(args[0]);
        var sides = args[3..];
        // The sides are checked before the terrain is touched, so a misspelt one changes nothing.
        foreach (var side in sides)
            if (side is not ("left" or "right" or "up" or "down")) return HoleSession.Fail($"unknown side '{side}'");
        // The target size is set first, because ExpandTerrain is passed only the sides.
        s.Terrain.TileWidth = HoleSession.Int(args[1], "width");
        s.Terrain.TileHeight = HoleSession.Int(args[2], "depth");
        s.Terrain.ExpandTerrain(sides.Contains("left"), sides.Contains("right"), sides.Contains("up"), sides.Contains("down"));
        s.Save();
        return 0;
    });
}
