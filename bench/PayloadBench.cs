using Engine;
using Golf;
using Golf.Tests;

namespace Bench;

/// <summary>
/// Size and speed of the stored match record for a full two-player match, and a long mutation run over it (the
/// unit tests run a shorter one over a small record).
/// </summary>
public sealed class PayloadBench : IBenchmark
{
    public string Name => "Payload";

    public void Run(TextWriter output)
    {
        var match = PayloadSamples.FullMatch();
        var bytes = MatchPayload.Encode(match);
        output.WriteLine($"   match of 2 players, 9 holes, 8 shots of 25 samples: {bytes.Length} bytes (aim: under 16384)");

        var (us, alloc) = Measure.PerCall(2_000, () => MatchPayload.Encode(match));
        output.WriteLine($"   encode: {us / 1000:0.000} ms, {alloc / 1024:0.0} KB allocated (aim: under 2 ms)");
        (us, alloc) = Measure.PerCall(2_000, () => MatchPayload.Decode(bytes));
        output.WriteLine($"   decode: {us / 1000:0.000} ms, {alloc / 1024:0.0} KB allocated (aim: under 2 ms)");

        var random = new Random(7);
        int readable = 0, refused = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 50_000; i++)
        {
            var copy = (byte[])bytes.Clone();
            for (int k = random.Next(1, 6); k > 0; k--) copy[random.Next(copy.Length)] = (byte)random.Next(256);
            try { MatchPayload.Decode(copy); readable++; }
            catch (PayloadFormatException) { refused++; }
        }
        output.WriteLine($"   50,000 mutated records: {readable} readable, {refused} refused, none thrown otherwise, {sw.Elapsed.TotalSeconds:0.0} s");
    }
}
