/*
 * Splits one unsplit cell of a hole into two tiles and saves the hole. The arguments, the cell and
 * the new tile are all looked up before anything is changed, so a refused request leaves the hole
 * as it was.
 */
using Golf;

namespace GolfTools;

/// <summary>Cuts a whole cell of a hole along a diagonal.</summary>
public sealed class SplitTool : ITool
{
    public string Name => "split";

    public string Help => "NAME X Z KEPT_CORNER HALF_TILE  cut cell (X, Z); the old tile keeps the corner, the new half gets HALF_TILE";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length != 5) return HoleSession.Fail("usage: split " + Help);
        var s = HoleSession.Open(args[0]);
        int x = HoleSession.Int(args[1], "x"), z = HoleSession.Int(args[2], "z"), corner = HoleSession.Int(args[3], "corner");
        if (corner is < 0 or > 3) return HoleSession.Fail("the kept corner is 0..3");
        var cell = s.Cell(x, z);
        if (cell == null) return HoleSession.Fail($"({x}, {z}) is not a cell");
        if (cell.IsSplit) return HoleSession.Fail($"({x}, {z}) is already split");
        int half = s.TileIndex(args[4]);
        // Must be read before the next line overwrites it, since CreateSplitBlock needs the old
        // tile as well.
        int keep = cell.TileIndex;
        cell.TileIndex = half;
        Terrain.CreateSplitBlock(cell, corner, s.Terrain, keep);
        s.Save();
        return 0;
    });
}
