/*
 * Runs the game's content check and adds two scans of the raw files, then prints one report. Run
 * parses the arguments and turns the result into an exit code; Check boots the host and calls
 * ContentCheck.Run, ScanFiles and ScanPalettes in turn. The findings gather in one ContentCheck
 * object, so a new scan has to run before the report is written. ScanFiles hands each parsed
 * document to the recursive Walk.
 */
using System.Text.Json;
using Engine;
using Golf;

namespace GolfTools;

/// <summary>
/// Checks the authored content: the game-data records (through the game's own check) and, over every JSON file,
/// layer names that the layer table lacks and negative terrain seeds. Prints each course's par and stars.
/// </summary>
public sealed class ContentCheckTool : ITool
{
    public string Name => "content-check";

    public string Help => "[--content DIR] [--strict]  check records, scenes, texts, surfaces, layers and seeds; --strict also fails on scenes not yet authored";

    public int Run(string[] args)
    {
        string? root = null;
        bool strict = false;
        for (int i = 0; i < args.Length; i++)
        {
            // A --content with no value after it falls through to the unknown-argument branch and
            // returns 2, which keeps bad usage apart from failed checks (1).
            if (args[i] == "--strict") strict = true;
            else if (args[i] == "--content" && i + 1 < args.Length) root = args[++i];
            else { Console.Error.WriteLine($"Unknown argument '{args[i]}'. {Help}"); return 2; }
        }
        var result = Check(root, Console.Out);
        return result.Passed(strict) ? 0 : 1;
    }

    /// <summary>Boots a headless engine over the content folder, runs every check and writes the report.</summary>
    public static ContentCheck Check(string? contentRoot, TextWriter output)
    {
        // The host is booted first because the code below reads Resources.Root and the layer
        // table.
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = contentRoot });
        host.Boot(_ => GolfGame.RegisterContent());
        var check = ContentCheck.Run();
        ScanFiles(Resources.Root, check.Problems);
        ScanPalettes(Resources.Root, check);
        foreach (var line in check.CourseLines) output.WriteLine(line);
        foreach (var line in check.MissingScenes) output.WriteLine("missing scene: " + line);
        foreach (var line in check.Problems) output.WriteLine("problem: " + line);
        output.WriteLine($"{check.Problems.Count} problem(s), {check.MissingScenes.Count} scene(s) not yet authored.");
        return check;
    }

    /// <summary>Walks every JSON file for "layer" values and seeds, which live in scenes, templates and holes.</summary>
    internal static void ScanFiles(string root, List<string> problems)
    {
        if (!Directory.Exists(root)) return;
        // The file system promises no order, so the paths are sorted ordinally to keep the report
        // the same from run to run.
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Only the layers.json directly under the root is skipped; one in a subfolder has a
            // longer relative path and is scanned.
            if (rel == "layers.json") continue;
            JsonDocument doc;
            // A file that can't be read or parsed becomes a problem of its own, and the scan goes
            // on to the next.
            try { doc = JsonDocument.Parse(File.ReadAllText(file), ContentBinder.DocumentOptions); }
            catch (Exception e) { problems.Add($"Content file '{rel}' does not parse: {e.Message}"); continue; }
            // The elements are only valid while their document is undisposed, so Walk has to
            // finish inside the using.
            using (doc) Walk(doc.RootElement, rel, "", problems);
        }
    }

    /// <summary>Every "surface=PATH" of a tile palette must name a surface record.</summary>
    internal static void ScanPalettes(string root, ContentCheck check)
    {
        if (!Directory.Exists(root)) return;
        foreach (var file in Directory.EnumerateFiles(root, "*.palette", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            int line = 0;
            foreach (var text in File.ReadLines(file))
            {
                line++;
                // A null separator array splits on any white space, so tabs and runs of spaces
                // both work.
                foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                    if (token.StartsWith("surface=", StringComparison.Ordinal))
                        check.CheckSurface(token["surface=".Length..], $"palette '{rel}' line {line}");
            }
        }
    }

    /// <summary>
    /// Recurses through arrays and objects and stops at plain values. The argument at carries the
    /// path for messages: the layer of a first child reads "children[0].layer".
    /// </summary>
    private static void Walk(JsonElement el, string file, string at, List<string> problems)
    {
        if (el.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in el.EnumerateArray()) Walk(item, file, $"{at}[{i++}]", problems);
            return;
        }
        if (el.ValueKind != JsonValueKind.Object) return;
        foreach (var p in el.EnumerateObject())
        {
            string where = at.Length == 0 ? p.Name : at + "." + p.Name;
            // The name must match whole but in any case, and only string values are looked up; a
            // layer given as a number is passed over.
            if (p.Name.Equals("layer", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String
                && Layers.NameToLayer(p.Value.GetString() ?? "") < 0)
                problems.Add($"Content file '{file}', {where}: unknown layer '{p.Value.GetString()}'.");
            // A partial match is enough here, so a name such as "SeedNumber" is covered too.
            if (p.Name.Contains("seed", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.Number
                && p.Value.TryGetDouble(out var seed) && seed < 0)
                problems.Add($"Content file '{file}', {where}: negative terrain seed {p.Value.GetRawText()}.");
            Walk(p.Value, file, where, problems);
        }
    }
}
