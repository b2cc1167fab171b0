/*
 * Follows a short text design through the hole designer. HoleDesign.Parse reads the lines,
 * HoleDesigner.Build turns them into a hole document with tiles, heights and items, and
 * HoleDesigner.Flight writes the intro flight as JSON. The first test checks all three against one
 * sample design, and the second checks that bad text is refused with a useful message.
 */
using System.Numerics;
using System.Text.Json;
using Golf;
using GolfTools;
using Xunit;

namespace Golf.Tests;

/// <summary>The hole designer: a few lines of shape become a hole file and its intro flight.</summary>
public class TerrainDesignTests
{
    /// <summary>
    /// The expected positions below are worked out from these numbers, so moving the tee, cup,
    /// fairway or fence means changing the assertions as well.
    /// </summary>
    private const string Dogleg = """
        # A test hole: a dogleg right with a pond in the corner.
        hole Test_Dogleg
        size 20 30
        ground 1 0.02 0.3
        tee 5 3
        cup 15 25
        green 2.5
        fairway 4 5 4 5 18 15 24
        water 9 8 5 5
        tree 2 10 45
        fence 1.5 2 1.5 20
        """;

    [Fact]
    public void A_design_becomes_tiles_ground_objects_and_a_flight_behind_the_tee()
    {
        var design = HoleDesign.Parse("test.design", Dogleg);
        var doc = HoleDesigner.Build(design);
        // Tiles is indexed by row and then column, so z comes first; the casts drop any fraction.
        char At(float x, float z) => doc.Tiles[(int)z, (int)x];

        Assert.Equal('T', At(5, 3));
        Assert.Equal('G', At(15, 25));
        Assert.Equal('F', At(5, 12));
        // The second fairway leg runs from (5, 18) to (15, 24), and (10, 21) is its midpoint.
        Assert.Equal('F', At(10, 21));      // along the bend
        Assert.Equal('W', At(11, 10));
        Assert.Equal('R', At(15, 8));
        for (int x = 0; x < doc.Width; x++) Assert.Equal('O', doc.Tiles[0, x]);
        for (int z = 0; z < doc.Depth; z++) Assert.Equal('O', doc.Tiles[z, doc.Width - 1]);

        // Water sits below its banks; the green is far flatter than the ground round it.
        Assert.True(doc.Heights[10, 11] < doc.Heights[10, 16] - 0.3f);
        // These are the four grid corners one unit either side of the cup at (15, 25), again with
        // z as the first index.
        float greenSpread = new[] { doc.Heights[24, 14], doc.Heights[24, 16], doc.Heights[26, 14], doc.Heights[26, 16] }.Max()
                            - new[] { doc.Heights[24, 14], doc.Heights[24, 16], doc.Heights[26, 14], doc.Heights[26, 16] }.Min();
        Assert.True(greenSpread < 0.1f, $"green spread {greenSpread}");

        // The written file reads back as the same hole, with its objects in place.
        var back = HoleDocument.Parse("holes/Test_Dogleg.hole", doc.Write());
        Assert.Equal(doc.Width, back.Width);
        Assert.Equal(doc.Tiles, back.Tiles);
        Assert.Contains(back.Items, i => i.Kind == "tee" && i.Numbers.SequenceEqual(new[] { 5f, 3f }));
        Assert.Contains(back.Items, i => i.Kind == "prop" && i.Template == "templates/Tree");
        Assert.Equal(4, back.Items.Count(i => i.Kind == "oob"));
        var fence = Assert.Single(back.Items, i => i.Template == "templates/FenceLine");
        // The fence's pieces are kept as JSON text inside one field, so they are parsed a second
        // time. The line runs 18 units, from z = 2 to z = 20, and gives 12 entries.
        var posts = JsonDocument.Parse(fence.Fields.Single(f => f.Key == "Items").Value).RootElement;
        Assert.Equal(12, posts.GetArrayLength());

        // The flight's last node (relative to the cup) lies behind the tee along the first aim, above it.
        using var flight = JsonDocument.Parse(string.Join('\n', HoleDesigner.Flight(design).Split('\n').Where(l => !l.TrimStart().StartsWith("//"))));
        var nodes = flight.RootElement.GetProperty("children")[0].GetProperty("children");
        var last = nodes[nodes.GetArrayLength() - 1].GetProperty("position");
        var p = new Vector3(last[0].GetSingle(), last[1].GetSingle(), last[2].GetSingle()) + new Vector3(15, 0, 25);
        Assert.Equal(5f, p.X, 2);
        // The first aim runs straight along z from the tee at (5, 3), so 14 units behind it is z =
        // -11 with x still 5.
        Assert.Equal(3f - 14f, p.Z, 2);
        Assert.Equal(10f, p.Y, 2);
    }

    [Theory]
    [InlineData("hole X\nsize 10 10\ntee 1 1\ncup 5 5\nfairway 3 1 1\n", "test.design:5: a fairway is a width and at least two points")]
    [InlineData("hole X\nsize 10 10\nfairway 3 1 1 5 5\nlake 1 1 2\n", "test.design:4: unknown line 'lake'")]
    [InlineData("hole X\nsize 10 10\nfairway 3 1 1 5 5\nsand 1 x 2\n", "test.design:4:")]
    [InlineData("hole X\nsize 4 4\nfairway 3 1 1 2 2\n", "no 'size' line of at least 6 x 6")]
    [InlineData("size 10 10\nfairway 3 1 1 5 5\n", "no 'hole' line")]
    public void A_bad_design_line_is_reported_with_its_place(string text, string expected)
    {
        // Contains lets a case give the whole message or just the part that matters, such as the
        // place 'test.design:4:'. Lines count from 1.
        var e = Assert.Throws<ArgumentException>(() => HoleDesign.Parse("test.design", text));
        Assert.Contains(expected, e.Message);
    }
}
