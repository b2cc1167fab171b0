using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace Golf.Tests;

/// <summary>
/// One parser's load entry point, fed damaged copies of real files. <see cref="Load"/> returns true when the
/// file was rejected as a whole; <see cref="Place"/> is what an error line must show to name where it went wrong.
/// </summary>
public sealed class FuzzTarget
{
    public FuzzTarget(string name, Regex place, IReadOnlyList<byte[]> seeds, Func<byte[], bool> load, Regex? rejectedPlace = null)
        : this(name, place, seeds, (bytes, _) => load(bytes), rejectedPlace) { }

    /// <summary>A target whose load also takes which file the damaged copy came from.</summary>
    public FuzzTarget(string name, Regex place, IReadOnlyList<byte[]> seeds, Func<byte[], int, bool> load, Regex? rejectedPlace = null)
    {
        Name = name; Place = place; Seeds = seeds; Load = load; RejectedPlace = rejectedPlace ?? place;
    }

    public string Name { get; }
    public Regex Place { get; }
    /// <summary>What the line of a rejected file must show (a line and column, for the line formats).</summary>
    public Regex RejectedPlace { get; }
    public IReadOnlyList<byte[]> Seeds { get; }
    public Func<byte[], int, bool> Load { get; }

    public override string ToString() => Name;
}

/// <summary>What a fuzz run found: escaped exceptions and unplaced errors (each with its mutation), and timings.</summary>
public sealed class FuzzReport
{
    public readonly List<string> Failures = new();     // the first few, in full
    public int FailureCount, Runs, Rejected, WithErrors;
    public double SlowestSeconds;
    public string SlowestCase = "";

    internal void Fail(string what)
    {
        if (FailureCount++ < 10) Failures.Add(what);
    }

    public override string ToString() =>
        $"{Runs} runs, {Rejected} rejected, {WithErrors} with errors, {FailureCount} failures; slowest {SlowestSeconds * 1000:0.0} ms {SlowestCase}"
        + (Failures.Count > 0 ? "\n" + string.Join("\n\n", Failures) : "");
}

public static class ParserFuzz
{
    /// <summary>
    /// Runs <paramref name="count"/> mutations through the target's load. An exception escaping the load is a
    /// failure; so is a rejected or error-logging load none of whose error lines names the place.
    /// </summary>
    public static FuzzReport Run(FuzzTarget target, int count, int seed)
    {
        var report = new FuzzReport();
        var mutator = new FileMutator(seed);
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            // The files as they are must load cleanly, or the damaged copies would only ever meet one early error.
            for (int k = 0; k < target.Seeds.Count; k++)
            {
                log.Clear();
                bool rejected = target.Load(target.Seeds[k], k);
                if (rejected || log.Errors.Any()) report.Fail($"{target.Name}: file {k} does not load cleanly: {string.Join(" | ", log.Errors.Take(3))}");
            }
            for (int i = 0; i < count; i++)
            {
                int which = i % target.Seeds.Count;
                var (bytes, what) = mutator.Mutate(target.Seeds[which]);
                log.Clear();
                var sw = Stopwatch.StartNew();
                bool rejected;
                try { rejected = target.Load(bytes, which); }
                catch (Exception e)
                {
                    report.Fail($"{target.Name} #{i} (file {which}, {what}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    continue;
                }
                finally
                {
                    sw.Stop();
                    if (sw.Elapsed.TotalSeconds > report.SlowestSeconds) { report.SlowestSeconds = sw.Elapsed.TotalSeconds; report.SlowestCase = $"#{i} ({what})"; }
                    report.Runs++;
                }
                var errors = log.Errors.ToList();
                if (rejected) report.Rejected++;
                if (errors.Count > 0) report.WithErrors++;
                var place = rejected ? target.RejectedPlace : target.Place;
                if ((rejected || errors.Count > 0) && !errors.Any(place.IsMatch))
                    report.Fail($"{target.Name} #{i} (file {which}, {what}): {(rejected ? "rejected" : "errors")} without naming the place: "
                                        + (errors.Count == 0 ? "no error line" : string.Join(" | ", errors.Take(3))));
            }
        }
        finally { Log.RemoveSink(log); }
        return report;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Bytes as a file reader sees them (invalid sequences become U+FFFD).</summary>
    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
