/*
 * Prints a hole's summary and, on request, compares it with the expect lines in the hole's file or
 * replaces them. All modes work from the same HoleSummary; check returns 1 on a difference, so
 * scripts can test it.
 */
using Golf;

namespace GolfTools;

/// <summary>Prints a hole's summary; 'check' compares it with the file's expect lines, 'expect' rewrites them.</summary>
public sealed class SummaryTool : ITool
{
    public string Name => "summary";

    public string Help => "NAME [check|expect]  cells, splits, tile histogram, layer range, water areas";

    public int Run(string[] args) => HoleSession.Guard(() =>
    {
        if (args.Length is < 1 or > 2) return HoleSession.Fail("usage: summary " + Help);
        var s = HoleSession.Open(args[0]);
        var summary = HoleSummary.Of(s.Terrain);
        Console.Write(summary.ToString());
        if (args.Length == 1) return 0;
        if (args[1] == "check")
        {
            var want = s.Document.Expect;
            var got = summary.Lines().ToList();
            // The counts are compared first because Zip stops at the shorter list and would miss
            // extra lines. Order matters too: the same pairs in another order differ.
            bool same = want.Count == got.Count && want.Zip(got).All(p => p.First.Key == p.Second.Key && p.First.Value == p.Second.Value);
            Console.WriteLine(same ? "matches the expect lines" : "DIFFERS from the expect lines");
            return same ? 0 : 1;
        }
        if (args[1] == "expect")
        {
            // Rewrites the file text, not the captured terrain, so nothing else in the file changes.
            var file = HoleSession.FileOf(args[0]);
            // Drops old expect lines, indented ones included. ReadAllLines has the whole file in
            // memory, so writing to the same path below is possible.
            var kept = File.ReadAllLines(file).Where(l => !l.TrimStart().StartsWith("expect ", StringComparison.Ordinal));
            var lines = kept.Concat(summary.Lines().Select(l => $"expect {l.Key} {l.Value}"));
            // The new lines go to the end of the file, which is written with \n line ends and
            // exactly one final newline.
            File.WriteAllText(file, string.Join('\n', lines).TrimEnd('\n') + "\n");
            Console.WriteLine($"wrote the expect lines of {file}");
            return 0;
        }
        return HoleSession.Fail($"unknown mode '{args[1]}'");
    });
}
