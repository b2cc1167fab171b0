/*
 * Damages a real hole file at random 400 times, then parses and builds each result. A damaged file
 * must either give a hole with at least one root or throw HoleFormatException.
 */
using Engine;
using Xunit;

namespace Golf.Tests;

public class TerrainHoleFuzzTests
{
    [Fact]
    public void DamagedHoleFilesFailWithAFormatErrorOnly()
    {
        using var h = new HostScope();
        string text = Resources.Load<string>("holes/Course1_Hole1")!;
        var paletteText = Resources.Load<string>("palettes/Course1")!;
        var palette = HolePalette.Parse("palettes/Course1.palette", paletteText);
        // The fixed seed gives the same damage on each run, so a failure can be repeated.
        var rnd = new Random(1234);
        var lines = text.Split('\n');
        string junk = "0123456789 .*=-#xFGRWST\t";
        int rejected = 0;
        for (int i = 0; i < 400; i++)
        {
            var l = (string[])lines.Clone();
            for (int k = 0; k < 3; k++)
            {
                int li = rnd.Next(l.Length);
                // The four kinds of damage are blanking a line, replacing a character, adding one
                // at the end and cutting the line short.
                switch (rnd.Next(4))
                {
                    case 0: l[li] = ""; break;
                    case 1: if (l[li].Length > 0) { int c = rnd.Next(l[li].Length); l[li] = l[li].Remove(c, 1).Insert(c, junk[rnd.Next(junk.Length)].ToString()); } break;
                    case 2: l[li] = l[li] + " " + junk[rnd.Next(junk.Length)]; break;
                    default: if (l[li].Length > 1) l[li] = l[li][..rnd.Next(l[li].Length)]; break;
                }
            }
            // Just the format error is caught; any other exception fails the test.
            try
            {
                var doc = HoleDocument.Parse("holes/Fuzz.hole", string.Join('\n', l));
                var roots = HoleBuilder.Build(doc, palette, _ => null, GameObject.ForSceneTree);
                Assert.NotEmpty(roots);
            }
            catch (HoleFormatException e)
            {
                Assert.Matches(@"^holes/Fuzz\.hole:\d+:\d+: ", e.Message);
                rejected++;
            }
        }
        // Guards against damage too mild to reach the error paths.
        Assert.True(rejected > 50);
    }
}
