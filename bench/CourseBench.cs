using System.Diagnostics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// Every hole of every course built as the game loads it: real work time and frames of the terrain build (aim:
/// every frame within the 0.2 s budget) and the triangles drawn for the terrain (aim: at or below the first course's
/// largest hole, about 22k).
/// </summary>
public sealed class CourseBench : IBenchmark
{
    public string Name => "Courses";

    public void Run(TextWriter output)
    {
        var boot = GameHost.Boot();
        var scenes = Resources.Load<GameData>(ContentCheck.GameDataPath)!.Courses
            .SelectMany(c => c!.Holes.Select(h => h!.Scene!)).ToList();
        boot.Shutdown();
        double worst = 0;
        int most = 0;
        foreach (var scene in scenes)
        {
            var host = GameHost.Boot();
            Scenes.LoadSceneNow(scene);
            var sw = Stopwatch.StartNew();
            host.RunUntil(() => World.FindObjectOfType<Terrain>()?.IsCreated == true, 2000);
            sw.Stop();
            var t = World.FindObjectOfType<Terrain>();
            if (t == null || !t.IsCreated) { output.WriteLine($"   {scene}: NOT BUILT"); host.Shutdown(); continue; }
            int tris = t.GetComponentsInChildren<MeshRenderer>()
                .Select(r => r.GetComponent<MeshFilter>()?.SharedMesh).Where(m => m != null).Sum(m => m!.Triangles.Length / 3);
            worst = Math.Max(worst, t.LongestBuildStep);
            most = Math.Max(most, tris);
            output.WriteLine($"   {scene}: {tris} terrain triangles, {t.BuildWorkSeconds * 1000:0.0} ms of work over {t.BuildFrames} frames " +
                             $"(longest {t.LongestBuildStep * 1000:0.0} ms), {sw.Elapsed.TotalMilliseconds:0} ms to created");
            host.Shutdown();
        }
        output.WriteLine($"   {scenes.Count} holes: longest build frame {worst * 1000:0.0} ms (budget 200 ms), most terrain triangles {most} (aim at most about 22000)");
    }
}
