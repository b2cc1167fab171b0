/*
 * Creates a hole document from a noise-generated terrain and writes it to a new file. Run checks
 * the arguments and refuses an existing file; Generate boots a session, builds a terrain from the
 * palette, captures it into the document and adds a tee and a cup. The order inside Generate
 * matters: settings before CreateTerrain, legend before CaptureFrom.
 */
using System.Numerics;
using Engine;
using Golf;

namespace GolfTools;

/// <summary>Creates a new hole file whose terrain is generated from noise.</summary>
public sealed class GenerateTool : ITool
{
    public string Name => "generate";

    public string Help => "NAME WIDTH DEPTH [seed=N] [palette=PATH] [maxheight=F] [detailheight=F]  new hole from noise";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length < 3) return HoleSession.Fail("usage: generate " + Help);
        string name = args[0];
        int w = HoleSession.Int(args[1], "width"), d = HoleSession.Int(args[2], "depth");
        if (w <= 0 || d <= 0 || w > 500 || d > 500) return HoleSession.Fail("width and depth are 1..500 cells");
        // Splits at the first '=' only, so a value may hold another. A word without '=' gets an
        // empty value, and a repeated option makes ToDictionary throw.
        var opts = args[3..].Select(a => a.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        string file = HoleSession.FileOf(name);
        if (File.Exists(file)) return HoleSession.Fail($"{file} exists; pick a new name");
        var doc = Generate(name, w, d, opts);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, doc.Write());
        Console.WriteLine($"wrote {file}");
        return 0;
    });

    public static HoleDocument Generate(string name, int w, int d, IReadOnlyDictionary<string, string> opts)
    {
        // Constructing the scope boots the session, which has to happen before the palette is
        // loaded and the GameObject is made.
        using var _ = new HostScope();
        string palettePath = opts.TryGetValue("palette", out var p) ? p : "palettes/Course1";
        var doc = new HoleDocument { Name = name, Palette = palettePath, File = name + HoleSceneSource.Extension };
        var palette = HoleSceneSource.LoadPalette(doc);
        var go = new GameObject("Terrain");
        var cfg = go.AddComponent<TerrainConfig>();
        palette.Fill(cfg, _ => null);
        // An empty terrain generates its default grid as it wakes; that grid is replaced below.
        var terrain = go.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        // The options must be set before CreateTerrain below, which generates the grid that is
        // kept.
        if (opts.TryGetValue("seed", out var s)) terrain.SeedNumber = HoleSession.Int(s, "seed");
        if (opts.TryGetValue("maxheight", out var mh)) terrain.MaxHeight = HoleSession.Float(mh, "maxheight");
        if (opts.TryGetValue("detailheight", out var dh)) terrain.DetailHeight = HoleSession.Float(dh, "detailheight");
        terrain.DestroyTerrain();
        terrain.CreateTerrain(Vector2.Zero, new Vector2(w, d));
        // Each entry gets a free letter from LegendChar, which looks at the legend as filled so
        // far, so the palette's order decides who gets the first choice.
        foreach (var e in palette.Entries) doc.Legend.TryAdd(LegendChar(e.Name, doc), e.Name);
        doc.LegendOrder.AddRange(doc.Legend.Keys);
        doc.CaptureFrom(terrain);
        doc.TerrainOrder = 0;
        // Tee and cup stand on the middle line, 1.5 units from either end: a 20 x 60 hole has them
        // at (10, 1.5) and (10, 58.5).
        doc.Items.Add(new HoleDocument.Item { Kind = "tee", Name = "Tee", Numbers = new[] { w / 2f, 1.5f } });
        doc.Items.Add(new HoleDocument.Item { Kind = "cup", Name = "Cup", Numbers = new[] { w / 2f, d - 1.5f } });
        return doc;
    }

    private static char LegendChar(string name, HoleDocument doc)
    {
        // Tries the letters of the name, then the alphabet. With R taken by "Rough", "Rock" gets
        // O. It throws once these are all used.
        foreach (var c in (name + "ABCDEFGHIJKLMNOPQRSTUVWXYZ").ToUpperInvariant())
            if (char.IsLetter(c) && !doc.Legend.ContainsKey(c)) return c;
        throw new InvalidOperationException("No free legend letter.");
    }

    /// <summary>A headless world for the length of one generation.</summary>
    private sealed class HostScope : IDisposable
    {
        public HostScope() => HoleSession.Boot();
        public void Dispose() { }
    }
}
