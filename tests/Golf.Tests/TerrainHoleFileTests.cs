/*
 * Loads small hole and palette files from disk and checks the terrain they build or the exact
 * error they cause. Good is a valid hole file, With changes one of its lines, and BootWith writes
 * the result to a temporary content folder and boots a host on it. The test then loads the scene
 * 'Bad' and reads World or the host's log. Rejected files must make LoadSceneNow return false and
 * log the file, line and column. Each test shuts its host down when it is done, and Dispose
 * deletes the folders.
 */
using Engine;
using Xunit;

namespace Golf.Tests;

public sealed class TerrainHoleFileTests : IDisposable
{
    private readonly List<DirectoryInfo> _dirs = new();

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the list holds
    /// that case's folders alone. The test of oversized files adds five.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _dirs) d.Delete(recursive: true);
    }

    /// <summary>
    /// A tile's name and its type are separate: the tile Fairway has type Grass, which is why the
    /// tests look for Grass while the legend says Fairway.
    /// </summary>
    private const string Palette = """
        atlas textures/terrain_atlas 512 512 128
        tile Edge     Edge   7
        tile Fairway  Grass  0
        tile Water    Water  6 water=Pond
        """;

    /// <summary>
    /// The error messages quote these line numbers, so adding or removing a line here shifts the
    /// expected places. Three cells by two need three height rows of four values, and '4*1' is
    /// short for four ones. The 1.5 values lie on the middle row, z = 1, at x = 1 and x = 2.
    /// </summary>
    private static readonly string[] Good =
    {
        "hole Bad",                 // 1
        "palette palettes/P",       // 2
        "legend",                   // 3
        "  F Fairway",              // 4
        "  W Water",                // 5
        "end",                      // 6
        "terrain Terrain",          // 7
        "  tiles",                  // 8
        "    FFF",                  // 9  far row (z = 1)
        "    FWF",                  // 10 near row (z = 0)
        "  end",                    // 11
        "  heights",                // 12
        "    1 1 1 1",              // 13
        "    1 1.5 1.5 1",          // 14
        "    4*1",                  // 15
        "  end",                    // 16
        "  split 0 0 2 W",          // 17
        "end",                      // 18
        "tee 0.5 0.5",              // 19
        "cup 2.5 1.5",              // 20
    };

    /// <summary>
    /// Line numbers start at 1. Null deletes the line and moves the later ones up; text with line
    /// breaks in it pushes them down.
    /// </summary>
    private static string With(int line, string? text)
    {
        var l = Good.ToList();
        if (text == null) l.RemoveAt(line - 1); else l[line - 1] = text;
        return string.Join('\n', l) + "\n";
    }

    /// <summary>
    /// The hole is always saved as Bad.hole, whatever name its text gives, so it loads as the scene
    /// 'Bad'. Without a template no templates folder is made.
    /// </summary>
    private HeadlessHost BootWith(string hole, string palette = Palette, string? template = null)
    {
        var dir = Directory.CreateTempSubdirectory("golf-hole-");
        _dirs.Add(dir);
        if (template != null)
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "templates"));
            File.WriteAllText(Path.Combine(dir.FullName, "templates", "Pond.tpl.json"), template);
        }
        Directory.CreateDirectory(Path.Combine(dir.FullName, "holes"));
        Directory.CreateDirectory(Path.Combine(dir.FullName, "palettes"));
        File.WriteAllText(Path.Combine(dir.FullName, "holes", "Bad.hole"), hole);
        File.WriteAllText(Path.Combine(dir.FullName, "palettes", "P.palette"), palette);
        return TerrainFixtures.Boot(dir.FullName);
    }

    [Fact]
    public void TheFixtureLoads()
    {
        var host = BootWith(With(1, "hole Bad"));
        Assert.True(Scenes.LoadSceneNow("Bad"));
        var terrain = World.FindObjectOfType<Terrain>()!;
        var blocks = terrain.GetBlocks();
        Assert.Equal(7, blocks.Length);   // six cells, one of them split
        var water = blocks.Where(b => b.SurfaceType == TerrainTile.ETileType.Water).ToList();
        // One is the W cell at (1, 0), the other the second half of the split cell (0, 0).
        Assert.Equal(2, water.Count);
        Assert.All(water, b => Assert.True(b.CachedWater));
        var split = blocks.Single(b => b.IsSplitParent);
        // The numbers come from the line 'split 0 0 2 W': the parent keeps the grid's F, and the W
        // goes to the other half.
        Assert.Equal((0, 0, 2), (split.BlockX, split.BlockZ, split.SplitUpperCorner));
        Assert.Equal(TerrainTile.ETileType.Grass, split.SurfaceType);
        Assert.Equal(TerrainTile.ETileType.Water, split.OtherSplitBlock!.SurfaceType);
        Assert.Equal(new[] { "Terrain", "Tee", "Cup" }, World.Roots().Select(r => r.Name));
        // The near edge of cell (1, 1) lies on the middle height row, where x = 1 and x = 2 are
        // both 1.5.
        Assert.Equal(1.5f, blocks.Single(b => b.BlockX == 1 && b.BlockZ == 1).Filter!.SharedMesh!.Vertices[0].Y);
        host.Shutdown();
    }

    [Fact]
    public void ObjectLinesPlaceTheirTemplatesWithTheirFields()
    {
        const string template = """
            { "name": "Pond", "components": [ { "type": "WaterBlock", "fields": { "UID": "Still" } } ] }
            """;
        // Three numbers are X, Y and Z; two are X and Z, with the height left to the ground. Lake
        // tries the first form and Sign the second.
        var host = BootWith(With(20, "cup 2.5 1.5\nobject Lake templates/Pond 1 0.25 1 UID=Lake yaw=90\nobject Sign templates/Sign 2 0.5 UID=Lake"), template: template);
        Assert.True(Scenes.LoadSceneNow("Bad"), string.Join('\n', host.Log.Errors));
        var lake = World.Find("Lake")!;
        // The template sets UID to 'Still', so this shows that the field on the object's line
        // wins.
        Assert.Equal("Lake", lake.GetComponent<WaterBlock>()!.UID);
        Assert.Equal(new System.Numerics.Vector3(1, 0.25f, 1), lake.Transform.Position);
        Assert.Equal(90f, lake.Transform.EulerAngles.Y, 3);
        Assert.Equal("templates/Pond", lake.GetComponent<HoleObject>()!.Template);
        // A template not authored yet: an empty stand-in keeps the line's place and fields, the ground gives its height.
        var sign = World.Find("Sign")!;
        Assert.Equal("Lake", sign.GetComponent<HoleObject>()!.Field("UID"));
        Assert.Equal(1.25f, sign.Transform.Position.Y, 4);   // halfway up from the 1.0 corner to the 1.5 one
        Assert.Empty(host.Log.Errors);
        // A missing template is mentioned in the log but is not an error, and the hole still
        // loads.
        Assert.Contains(host.Log.Lines, l => l.Contains("template 'templates/Sign' is not in the content yet"));
        host.Shutdown();
    }

    /// <summary>
    /// Each row is the line to change, its new text (null deletes it) and the message. Columns
    /// start at 1. A missing word is placed where it would begin after one space: 'cup 2.5' ends at
    /// column 7 and is reported at 9. A missing tee or cup is reported at the last line, which is
    /// 19 once a line is gone. Deleting the terrain's 'end' leaves 'tee' to be read as a terrain
    /// line.
    /// </summary>
    public static TheoryData<int, string?, string> Broken => new()
    {
        { 9, "    FXF", "holes/Bad.hole:9:6: unknown palette character 'X'" },
        { 19, null, "holes/Bad.hole:19:1: the hole has no tee" },
        { 20, null, "holes/Bad.hole:19:1: the hole has no cup" },
        { 17, "  split 0 0 2", "holes/Bad.hole:17:15: split cell (0, 0) has no second half" },
        { 17, "  split 0 0 2 X", "holes/Bad.hole:17:15: unknown palette character 'X'" },
        { 17, "  split 5 0 2 W", "holes/Bad.hole:17:9: split cell (5, 0) is not a cell of the grid" },
        { 4, "  F Fareway", "holes/Bad.hole:4:5: legend entry 'Fareway' is not a tile of palette palettes/P" },
        { 10, "    FW", "holes/Bad.hole:10:5: this row has 2 cells, the first row has 3" },
        { 15, "    3*1", "holes/Bad.hole:15:5: this height row has 3 values, a 3-cell row needs 4" },
        { 13, "    1 1 x 1", "holes/Bad.hole:13:9: 'x' is not a number" },
        { 19, "teee 0.5 0.5", "holes/Bad.hole:19:1: unknown line 'teee'" },
        { 20, "cup 2.5", "holes/Bad.hole:20:9: expected 'cup X [Y] Z [key=value...]'" },
        { 20, "cup 2.5 1 1 8", "holes/Bad.hole:20:13: too many numbers for 'cup'" },
        { 1, "hole Other", "holes/Bad.hole:1:1: the file names hole 'Other' but is the file of 'Bad'" },
        { 18, null, "holes/Bad.hole:18:1: unknown terrain line 'tee'" },
        { 18, "  cell 3 0 16*1\nend", "holes/Bad.hole:18:8: cell (3, 0) is not a cell of the grid" },
        { 18, "  half 1 1 16*1\nend", "holes/Bad.hole:18:3: cell (1, 1) is not split, so it has no second half" },
        { 18, "  cell 1 1 15*1\nend", "holes/Bad.hole:18:3: 'cell' has 15 heights, a cell has 16" },
        { 18, "  half 0 0 16*1\n  half 0 0 16*2\nend", "holes/Bad.hole:19:3: the heights of half (0, 0) are given twice" },
        { 18, "  cell 0 0 15*1 x\nend", "holes/Bad.hole:18:17: 'x' is not a number" },
    };

    [Fact]
    public void AGridWithoutCellsIsRejected()
    {
        // Both tile rows become dots, which stand for no cell. The error points at the 'tiles'
        // line and not at the split line that now names an empty cell, so the empty grid is
        // noticed first.
        var host = BootWith(With(9, "    ...").Replace("    FWF", "    ..."));
        Assert.False(Scenes.LoadSceneNow("Bad"));
        Assert.Contains("Hole 'Bad' was not loaded: holes/Bad.hole:8:3: the terrain has no cells", host.Log.Errors);
        host.Shutdown();
    }

    // Bounds on what a file may make the loader build; each is reported where the file first passes it.
    [Fact]
    public void OversizedHoleFilesAreRejectedWhereTheyPassTheBound()
    {
        string Rows(int n, string row) => string.Join('\n', Enumerable.Repeat(row, n));
        var cases = new (int line, string text, string message)[]
        {
            (9, "    " + new string('F', 257), "holes/Bad.hole:9:261: a grid is at most 256 cells wide; this row has 257"),
            (9, Rows(256, "    FFF"), "holes/Bad.hole:265:5: a grid is at most 256 rows deep; this one has 257"),
            (15, "    10000*1", "holes/Bad.hole:15:5: this height row has more than the 4 values a 3-cell row needs"),
            (15, "    2*1 2*1 2*1", "holes/Bad.hole:15:13: this height row has more than the 4 values a 3-cell row needs"),
            (20, "cup 2.5 1.5\n" + Rows(4000, "prop P templates/Tree 1 1") + "\n" + Rows(96, "oob O 0 0 1 1") + "\nobject X templates/Tree 1 1",
                "holes/Bad.hole:4117:1: a hole holds at most 4,096 props, objects and out-of-bounds regions"),
        };
        // Each case gets its own folder and host, and the host is shut down before the next one
        // boots.
        foreach (var (line, text, message) in cases)
        {
            var host = BootWith(With(line, text));
            Assert.False(Scenes.LoadSceneNow("Bad"));
            Assert.Contains($"Hole 'Bad' was not loaded: {message}", host.Log.Errors);
            host.Shutdown();
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenHoleFilesAreRejectedWithLineAndColumn(int line, string? text, string message)
    {
        var host = BootWith(With(line, text));
        Assert.False(Scenes.LoadSceneNow("Bad"));
        Assert.Contains($"Hole 'Bad' was not loaded: {message}", host.Log.Errors);
        // A rejected file must leave nothing behind in the world, not even a terrain without its
        // tee and cup.
        Assert.Empty(World.Roots());
        host.Shutdown();
    }

    [Theory]
    [InlineData("atlas a 512 512 128\ntile Fairway Grsas 0\n", "palettes/P.palette:2:14: unknown tile type 'Grsas'")]
    [InlineData("atlas a 512 512 0\ntile Fairway Grass 0\n", "palettes/P.palette:1:17: the atlas cell width must be positive")]
    [InlineData("tile Fairway Grass 0\n", "palettes/P.palette:1:1: the palette has no 'atlas' line")]
    public void BrokenPalettesNameThePaletteFile(string palette, string message)
    {
        // The hole file is the valid one here, so the error can come only from the palette. It
        // still reaches the log under the hole's name, but the place names the palette file.
        var host = BootWith(With(1, "hole Bad"), palette);
        Assert.False(Scenes.LoadSceneNow("Bad"));
        Assert.Contains($"Hole 'Bad' was not loaded: {message}", host.Log.Errors);
        host.Shutdown();
    }
}
