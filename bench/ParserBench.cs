/*
 * Runs three loading stress tests in order and prints a figure for each. Every fuzz target gets a
 * freshly booted game host and a shared scratch folder, which is deleted even if a run throws. The
 * script and hole tests then generate their input as text in memory and time only the loading, not
 * the generation. Fixed random seeds make the generated input repeat from run to run.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Golf;
using Golf.Tests;

namespace Bench;

/// <summary>
/// The long fuzz run: 10,000 damaged copies of real files per parser, reporting escapes, unplaced errors and the
/// slowest single load (aim: under 2 s each). Then the sizes that once made loading quadratic: a 20,000-event
/// input script and holes at the file format's bounds.
/// </summary>
public sealed class ParserBench : IBenchmark
{
    public string Name => "Parsers fuzz";

    public void Run(TextWriter output)
    {
        string repo = Path.GetDirectoryName(GameHost.Content)!;
        var scratch = Directory.CreateTempSubdirectory("golf-fuzz-bench");
        try
        {
            foreach (var name in ContentFuzzTargets.Names)
            {
                var host = GameHost.Boot();
                // Single throws unless exactly one target carries the name, so Names and All must
                // agree.
                var target = ContentFuzzTargets.All(repo, scratch.FullName).Single(t => t.Name == name);
                var sw = Stopwatch.StartNew();
                var report = ParserFuzz.Run(target, 10_000, 20261230);
                output.WriteLine($"   {name,-14} {report.Runs} loads in {sw.Elapsed.TotalSeconds:0.0} s, {report.Rejected} rejected, "
                                 + $"{report.FailureCount} failures; slowest {report.SlowestSeconds * 1000:0.0} ms (aim: under 2 s) {report.SlowestCase}");
                // Shows at most three failures per target, and just the first line of each, so a
                // multi-line message cannot flood the report.
                foreach (var f in report.Failures.Take(3)) output.WriteLine("      " + f.Split('\n')[0]);
                host.Shutdown();
            }
        }
        finally { scratch.Delete(true); }

        LongScript(output);
        BigHoles(output);
    }

    private static void LongScript(TextWriter output)
    {
        var host = GameHost.Boot();
        var sb = new StringBuilder("{\"events\": [");
        var rnd = new Random(5);
        // Frames are drawn from 1 to 4999 in no order, so the loader meets unsorted events with
        // about four on each frame.
        for (int i = 0; i < 20_000; i++)
            sb.Append(i == 0 ? "" : ",").Append($"{{\"frame\": {rnd.Next(1, 5000)}, \"type\": \"key\", \"action\": \"tap\", \"key\": \"Enter\"}}");
        sb.Append("]}");
        var sw = Stopwatch.StartNew();
        new ScriptedInputBackend().LoadScript(sb.ToString(), "bench");
        output.WriteLine($"   input script of 20,000 events: {sw.Elapsed.TotalMilliseconds:0} ms to load (aim: well under 1 s)");
        host.Shutdown();
    }

    private static void BigHoles(TextWriter output)
    {
        var host = GameHost.Boot();
        Time("hole of 64 x 64 cells with 4,096 props", host, 64, 64, 4096, output);
        Time("hole of 256 x 256 cells", host, 256, 256, 0, output);
        host.Shutdown();
    }

    /// <summary>
    /// Writes a w by d hole as text, one row of F per z, then scatters the props over it at random.
    /// The clock starts once the text is complete and covers parsing, the palette load and the
    /// build. With 64 x 64 cells and 4,096 props there is on average one prop per cell.
    /// </summary>
    private static void Time(string what, HeadlessHost host, int w, int d, int props, TextWriter output)
    {
        var text = new StringBuilder("hole Big\npalette palettes/Course1\nlegend\n  F Fairway\nend\nterrain Terrain\n  tiles\n");
        for (int z = 0; z < d; z++) text.Append("    ").Append('F', w).Append('\n');
        text.Append("  end\nend\ntee 0.5 0.5\ncup 1.5 1.5\n");
        var rnd = new Random(9);
        for (int i = 0; i < props; i++) text.Append($"prop Tree_{i} templates/Tree {rnd.NextDouble() * w:0.00} {rnd.NextDouble() * d:0.00}\n");
        var sw = Stopwatch.StartNew();
        var doc = HoleDocument.Parse("holes/Big.hole", text.ToString());
        var roots = HoleBuilder.Build(doc, HoleSceneSource.LoadPalette(doc), _ => null, GameObject.ForSceneTree);
        output.WriteLine($"   {what}: {sw.Elapsed.TotalMilliseconds:0} ms to parse and build {roots.Count} roots");
    }
}
