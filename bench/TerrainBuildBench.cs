/*
 * Measures terrain in two settings: building it under a headless host and drawing it in a window.
 * Run boots and shuts down a host for each case, two rounds of a generated terrain and then the
 * authored holes. BuildAndReport runs the host until the terrain says it is created, and Report
 * prints the terrain's own build counters beside the elapsed time. DrawLargestHole comes last,
 * with a FrameClock collecting frame times inside the window.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// Terrain build: real work time and frames to merge a 48x48 generated terrain and each authored hole (aim: 48x48
/// under 150 ms of work in total, every frame within the 0.2 s budget), then the frame time of drawing the
/// largest hole at 1280x720 in a window (aim: 60 frames per second or better; skipped without a display).
/// </summary>
public sealed class TerrainBuildBench : IBenchmark
{
    public string Name => "TerrainBuild";

    private static void Report(TextWriter output, string what, Terrain t, double wallMs, int cells)
    {
        // The work figures come from the terrain in seconds, hence the factor of 1000; wallMs was
        // timed from outside and is already in milliseconds.
        output.WriteLine($"   {what}: {cells} cells, {t.BuildWorkSeconds * 1000:0.0} ms of work over {t.BuildFrames} frames " +
                         $"(longest frame {t.LongestBuildStep * 1000:0.0} ms, budget 200 ms), {wallMs:0.0} ms from start to created");
    }

    private static void BuildAndReport(TextWriter output, HeadlessHost host, string what)
    {
        var sw = Stopwatch.StartNew();
        // With no terrain in the world the left side is null, and "== true" turns that into "not
        // yet". Success is judged below from the terrain itself.
        host.RunUntil(() => World.FindObjectOfType<Terrain>()?.IsCreated == true, 2000);
        sw.Stop();
        var t = World.FindObjectOfType<Terrain>();
        if (t == null || !t.IsCreated) { output.WriteLine($"   {what}: NOT BUILT"); return; }
        // Counts 16 vertices as one cell over the child meshes named TerrainHits_, so a mesh of
        // 160 vertices adds 10 cells.
        int cells = t.GetComponentsInChildren<MeshFilter>().Where(f => f.GameObject.Name.StartsWith("TerrainHits_")).Sum(f => f.SharedMesh!.VertexCount / 16);
        Report(output, what, t, sw.Elapsed.TotalMilliseconds, cells);
    }

    public void Run(TextWriter output)
    {
        for (int round = 0; round < 2; round++)
        {
            // Round 0 warms the code paths; round 1 is reported.
            var host = GameHost.Boot();
            var palette = HoleSceneSource.LoadPalette(HoleSceneSource.Load("Course1_Hole1"));
            var template = GameObject.ForSceneTree("Generated");
            var cfg = template.AddComponent<TerrainConfig>();
            // A palette key with no resource behind it gives null and is not loaded.
            palette.Fill(cfg, key => Resources.Exists(key) ? Resources.Load<SurfaceData>(key) : null);
            var terrain = template.AddComponent<Terrain>();
            terrain.TerrainConfig = cfg;
            terrain.TileWidth = 48;
            terrain.TileHeight = 48;
            // Only the Instantiate call is timed, so the configuration and tile size are set on
            // the template beforehand.
            var gen = Stopwatch.StartNew();
            World.Instantiate(template);
            gen.Stop();
            if (round == 1) output.WriteLine($"   48x48 generation at load: {gen.Elapsed.TotalMilliseconds:0.0} ms");
            if (round == 1) BuildAndReport(output, host, "48x48 generated");
            else host.RunUntil(() => World.FindObjectOfType<Terrain>()?.IsCreated == true, 2000);
            host.Shutdown();
        }
        foreach (var hole in new[] { "Course1_Hole1", "Course1_Hole2", "Course1_Hole3" })
        {
            var host = GameHost.Boot();
            Scenes.LoadSceneNow(hole);
            BuildAndReport(output, host, hole);
            host.Shutdown();
        }
        DrawLargestHole(output);
    }

    /// <summary>Records the real time of every frame once the terrain exists.</summary>
    private sealed class FrameClock : Behaviour
    {
        public readonly List<double> Frames = new();
        private readonly Stopwatch _sw = Stopwatch.StartNew();
        /// <summary>
        /// Negative until the first frame with a finished terrain. That frame has no predecessor to
        /// measure from, so it adds no figure: updates at 100, 116 and 133 ms record 16 and 17.
        /// </summary>
        private double _last = -1;

        protected internal override void Update()
        {
            var t = World.FindObjectOfType<Terrain>();
            if (t == null || !t.IsCreated) return;
            double now = _sw.Elapsed.TotalMilliseconds;
            if (_last >= 0) Frames.Add(now - _last);
            _last = now;
        }
    }

    private static void DrawLargestHole(TextWriter output)
    {
        if (!WindowHost.HasDisplay()) { output.WriteLine("   drawing: skipped (no display; run under xvfb-run)"); return; }
        var tmp = Directory.CreateTempSubdirectory("golf-terrain-bench").FullName;
        // Data and preferences go under the fresh temporary directory; the variable is set before
        // the host runs.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(tmp, "data"));
        FrameClock? clock = null;
        var host = new WindowHost();
        int code = host.Run(new HostOptions { Frames = 400, Width = 1280, Height = 720, PrefsDir = Path.Combine(tmp, "prefs"), ContentRoot = GameHost.Content }, _ =>
        {
            GolfGame.RegisterContent();
            Scenes.LoadSceneNow("Course1_Hole3");
            // Unthrottled, so the figure is the cost of a frame rather than the frame-rate cap.
            Application.TargetFrameRate = 1000;
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.FieldOfView = 50;
            cam.Transform.Position = new Vector3(7.5f, 28, -12);
            cam.Transform.LookAt(new Vector3(7.5f, 0, 30));
            new GameObject("Sun").AddComponent<Light>().Transform.Rotation = Mathx.Euler(55, 30, 0);
            clock = new GameObject("Frame clock").AddComponent<FrameClock>();
        });
        // The next step drops the first 10 figures as start-up, so at least 20 are required, which
        // leaves 10 or more to average.
        if (code != 0 || clock == null || clock.Frames.Count < 20) { output.WriteLine($"   drawing: failed (exit {code})"); return; }
        var f = clock.Frames.Skip(10).OrderBy(x => x).ToList();
        // The list is sorted, so a position gives the percentile: of 390 figures, 390 * 0.95 =
        // 370.5 is cut to index 370. The index stays below the count.
        double mean = f.Average(), p95 = f[(int)(f.Count * 0.95)];
        output.WriteLine($"   drawing Course1_Hole3 at 1280x720: mean {mean:0.00} ms ({1000 / mean:0} fps), 95th percentile {p95:0.00} ms over {f.Count} frames (aim 16.7 ms)");
    }
}
