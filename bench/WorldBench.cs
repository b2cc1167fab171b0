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

    public void Run(TextWriter output)
    {
        foreach (var hole in new[] { "Course1_Hole3", "Course1_Hole1", "Course1_Hole2" })
        {
            var host = GameHost.Boot();
            TimeHelper.EnsureInstance();
            Scenes.LoadSceneNow(hole);
            host.Step(600);   // ten seconds: the rain's spawn points have found their ground, the windmill has had a burst
            const int frames = 600;
            var (us, bytes) = Measure.PerCall(frames, () => host.Step(), warmup: 0);
            string what = RainObject.RainInstance != null ? "rain" : WindObject.WindInstance != null ? "wind" : "windmill, pollen";
            output.WriteLine($"   {hole} ({what}), whole headless frame at rest: {us:0.0} us, "
                + $"{bytes:0} bytes per frame (aim: well under 1 ms)");
            if (RainObject.RainInstance is { } rain)
            {
                World.DestroyImmediate(rain.GameObject);
                var (bare, _) = Measure.PerCall(frames, () => host.Step(), warmup: 0);
                output.WriteLine($"   {hole} without its rain: {bare:0.0} us per frame");
            }
            host.Shutdown();
        }
    }
}
