/*
 * Loads a hole for the editing commands and holds the parts they share. Open boots a headless
 * host, parses the hole file into a document and loads the same hole as a live scene; commands
 * change the terrain, and Save copies it back into the document before writing the text. The
 * static helpers parse arguments by throwing, which relies on the command body running inside
 * Guard.
 */
using Engine;
using Golf;

namespace GolfTools;

/// <summary>A hole file loaded into a headless world for editing, and written back in the hole text format.</summary>
internal sealed class HoleSession
{
    private HoleSession(HeadlessHost host, HoleDocument doc, Terrain terrain)
    {
        Host = host;
        Document = doc;
        Terrain = terrain;
    }

    public HeadlessHost Host { get; }
    public HoleDocument Document { get; }
    public Terrain Terrain { get; }

    public static HeadlessHost Boot()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = Repo.Content });
        // Registers the hole source at boot, so that Open can load a scene by its hole name.
        host.Boot(_ => Scenes.AddSource(new HoleSceneSource()));
        return host;
    }

    public static HoleSession Open(string name)
    {
        var host = Boot();
        var doc = HoleSceneSource.Load(name);
        if (!Scenes.LoadSceneNow(name)) throw new InvalidOperationException($"Hole '{name}' did not load:\n" + string.Join('\n', host.Log.Errors));
        var terrain = World.FindObjectOfType<Terrain>() ?? throw new InvalidOperationException($"Hole '{name}' has no terrain.");
        return new HoleSession(host, doc, terrain);
    }

    public static string FileOf(string name) => Path.Combine(Repo.Content, "holes", name + HoleSceneSource.Extension);

    /// <summary>
    /// Skips the child half, so a split cell yields its other block; the result is null where the
    /// grid has no block.
    /// </summary>
    public TerrainBlock? Cell(int x, int z) =>
        Terrain.GetBlocks().FirstOrDefault(b => b.BlockX == x && b.BlockZ == z && !b.IsSplitChild);

    /// <summary>
    /// Throws for an unknown name, so callers never receive a negative index.
    /// </summary>
    public int TileIndex(string tileName)
    {
        int i = Terrain.TerrainConfig!.IndexOfName(tileName);
        if (i < 0) throw new ArgumentException($"The palette has no tile '{tileName}'.");
        return i;
    }

    /// <summary>Captures the terrain and writes the file back.</summary>
    public void Save()
    {
        // Must come before Write, or the terrain edits would be missing from the text.
        Document.CaptureFrom(Terrain);
        // The file's opening comment block is kept; comments elsewhere do not survive a rewrite.
        var file = FileOf(Document.Name);
        // ToList finishes reading before the same file is overwritten. The header ends at the
        // first line not starting with '#', a blank one included.
        var header = File.Exists(file) ? File.ReadLines(file).TakeWhile(l => l.TrimStart().StartsWith('#')).ToList() : new List<string>();
        File.WriteAllText(file, string.Concat(header.Select(h => h + "\n")) + Document.Write());
        Console.WriteLine($"wrote {FileOf(Document.Name)}");
    }

    public static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }

    public static int Int(string s, string what) =>
        int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{what} '{s}' is not a whole number.");

    /// <summary>
    /// TryParse accepts NaN and infinity, hence the extra finite check.
    /// </summary>
    public static float Float(string s, string what) =>
        float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new ArgumentException($"{what} '{s}' is not a number.");

    /// <summary>Runs a command body, turning bad arguments and bad files into a message and exit code 1.</summary>
    public static int Guard(Func<int> body)
    {
        // Exception types outside the list below pass through to the caller.
        try { return body(); }
        catch (Exception e) when (e is ArgumentException or HoleFormatException or InvalidOperationException or IOException)
        {
            return Fail(e.Message);
        }
    }
}
