using System.Diagnostics;
using System.Numerics;
using Engine;
using Golf;

namespace Bench;

/// <summary>Time to build the longest hole scene from its file, and to generate and summarise a grid of that size.</summary>
public sealed class TerrainBench : IBenchmark
{
    public string Name => "Terrain";

    public void Run(TextWriter output)
    {
        var host = GameHost.Boot();
        const string hole = "Course1_Hole3";
        Scenes.LoadSceneNow(hole);   // warm-up: file text cached, code jitted
        var sw = Stopwatch.StartNew();
        const int loads = 5;
        for (int i = 0; i < loads; i++) Scenes.LoadSceneNow(hole);
        sw.Stop();
        int cells = World.FindObjectOfType<Terrain>()!.GetBlocks().Length;
        output.WriteLine($"hole load ({hole}, {cells} cell objects): {sw.Elapsed.TotalMilliseconds / loads:0.0} ms per load (aim: well under the 2 s loading cover)");

        var t = World.FindObjectOfType<Terrain>()!;
        sw.Restart();
        t.DestroyTerrain();
        t.CreateTerrain(Vector2.Zero, new Vector2(16, 66));
        sw.Stop();
        output.WriteLine($"generate 16 x 66 cells: {sw.Elapsed.TotalMilliseconds:0.0} ms (authoring only)");
        var (us, bytes) = Measure.PerCall(20, () => HoleSummary.Of(t), warmup: 2);
        output.WriteLine($"summary of 1056 cells: {us / 1000:0.00} ms, {bytes / 1024:0} KiB per call (authoring only)");
        host.Shutdown();
    }
}
