/*
 * Reads a brush command, applies it to the blocks of one hole's terrain and saves the hole. The
 * arguments are positional up to the opacity, or up to the height in 'set' mode, and options
 * follow. They are all read before the first stroke, so a rejected option leaves the heights
 * untouched.
 */
using System.Numerics;

namespace GolfTools;

/// <summary>Applies a height brush at a point of a hole, a number of strokes in a row.</summary>
public sealed class BrushTool : ITool
{
    public string Name => "brush";

    public string Help => "NAME raise|set X Z INNER OUTER OPACITY [HEIGHT] [strokes=N]  height brush at world (X, Z)";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length < 7) return HoleSession.Fail("usage: brush " + Help);
        string mode = args[1];
        if (mode is not ("raise" or "set")) return HoleSession.Fail("the brush is 'raise' or 'set'");
        var s = HoleSession.Open(args[0]);
        var pos = new Vector3(HoleSession.Float(args[2], "x"), 0, HoleSession.Float(args[3], "z"));
        float inner = HoleSession.Float(args[4], "inner radius"), outer = HoleSession.Float(args[5], "outer radius"), opacity = HoleSession.Float(args[6], "opacity");
        int next = 7;
        float height = 0;
        if (mode == "set")
        {
            if (args.Length < 8) return HoleSession.Fail("'set' needs a HEIGHT");
            height = HoleSession.Float(args[7], "height");
            next = 8;
        }
        int strokes = 1;
        // Options start at index 7 for 'raise' and 8 for 'set', so a height given to 'raise' is
        // refused as unknown. The count is clamped: strokes=0 still gives one stroke.
        foreach (var a in args[next..])
            if (a.StartsWith("strokes=", StringComparison.Ordinal)) strokes = Math.Clamp(HoleSession.Int(a[8..], "strokes"), 1, 1000);
            else return HoleSession.Fail($"unknown option '{a}'");
        // Counts block and stroke pairs, not distinct blocks: 3 strokes that each change 2 blocks
        // report 6.
        int changed = 0;
        for (int i = 0; i < strokes; i++)
            foreach (var b in s.Terrain.GetBlocks())
                if (mode == "raise" ? b.RaiseTerrain(pos, inner, outer, opacity) : b.SetHeight(pos, height, inner, outer, opacity)) changed++;
        Console.WriteLine($"{changed} cell strokes changed heights");
        s.Save();
        return 0;
    });
}
