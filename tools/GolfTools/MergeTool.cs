namespace GolfTools;

/// <summary>Joins the two halves of a split cell back into one (the first half's tile stays).</summary>
public sealed class MergeTool : ITool
{
    public string Name => "merge";

    public string Help => "NAME X Z  join the halves of split cell (X, Z)";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length != 3) return HoleSession.Fail("usage: merge " + Help);
        var s = HoleSession.Open(args[0]);
        int x = HoleSession.Int(args[1], "x"), z = HoleSession.Int(args[2], "z");
        var cell = s.Cell(x, z);
        if (cell == null || !cell.IsSplit) return HoleSession.Fail($"({x}, {z}) is not a split cell");
        s.Terrain.MergeBlocks(cell, cell.OtherSplitBlock!);
        s.Save();
        return 0;
    });
}
