using System.Diagnostics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// Frame cost of the dressed holes with the ball at rest: the rainy hole (rain on every cell, drops and splashes),
/// the windmill hole (rotor, creaks, pollen) and the windy hole (wind streaks).
/// </summary>
public sealed class WorldBench : IBenchmark
{
    public string Name => "World";

    private static string Content()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Golf.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("Repository root not found.");
    }

    public void Run(TextWriter output)
    {
        foreach (var hole in new[] { "Course1_Hole3", "Course1_Hole1", "Course1_Hole2" })
        {
            var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = Content() });
            host.Boot(_ => GolfGame.RegisterContent());
            TimeHelper.EnsureInstance();
            Scenes.LoadSceneNow(hole);
            host.Step(600);   // ten seconds: the rain's spawn points have found their ground, the windmill has had a burst
            const int frames = 600;
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            string what = RainObject.RainInstance != null ? "rain" : WindObject.WindInstance != null ? "wind" : "windmill, pollen";
            output.WriteLine($"   {hole} ({what}), whole headless frame at rest: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us, "
                + $"{bytes / (double)frames:0} bytes per frame (aim: well under 1 ms)");
            if (RainObject.RainInstance is { } rain)
            {
                World.DestroyImmediate(rain.GameObject);
                sw.Restart();
                host.Step(frames);
                output.WriteLine($"   {hole} without its rain: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame");
            }
            host.Shutdown();
        }
    }
}
