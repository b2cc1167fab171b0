using System.Diagnostics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// The course map as the game boots into it, every authored course's island on it, drawn at 1280x720 in a window
/// (software GL under Xvfb here), unpaced, while the camera glides from course to course: mean and worst frame
/// time, and bytes allocated per frame. Goal: a mean of at most 7 ms.
/// </summary>
public sealed class MapBench : IBenchmark
{
    public string Name => "map";

    private const int Frames = 300;

    private sealed class Meter : Behaviour
    {
        public readonly Stopwatch Clock = new();
        public readonly Stopwatch Frame = new();
        public double Worst;
        public long Bytes;
        public int Measured;
        public int Islands;
        private int _settled = -1, _built = -1;

        protected internal override void LateUpdate()
        {
            var cam = MenuCamera.Instance;
            if (_settled < 0)
            {
                // Start once the map is up and every island is built.
                if (cam == null || World.FindObjectsOfType<Terrain>().Any(t => !t.IsCreated)) { _built = -1; return; }
                // A second after the last island is built, so its one-off shadow pass and the cover are done.
                if (_built < 0) _built = Time.FrameCount;
                if (Time.FrameCount - _built < 60) return;
                _settled = Time.FrameCount;
                Islands = cam.RestPoints.Count;
                Bytes = GC.GetAllocatedBytesForCurrentThread();
                Clock.Start();
                Frame.Start();
                return;
            }
            if (Measured >= Frames) return;
            Worst = Math.Max(Worst, Frame.Elapsed.TotalMilliseconds);
            Frame.Restart();
            Measured++;
            // A glide to the next course every 40 frames keeps labels, pager and lighting moving.
            if (cam != null && Measured % 40 == 0) cam.SelectRestDataItem(Measured / 40 % Math.Max(1, cam.RestPoints.Count));
            if (Measured == Frames) { Clock.Stop(); Bytes = GC.GetAllocatedBytesForCurrentThread() - Bytes; }
        }
    }

    public void Run(TextWriter output)
    {
        Headless(output);
        Meter? meter = null;
        int? code = GameHost.RunWindow(output, new HostOptions { Frames = 1000, ContentRoot = GameHost.Content, Width = 1280, Height = 720, Scene = "CourseSelector" }, o =>
        {
            GolfGame.Boot(o);
            Application.TargetFrameRate = 0;
            var go = new GameObject("meter");
            World.DontDestroyOnLoad(go);
            meter = go.AddComponent<Meter>();
        });
        if (code == null) return;
        if (code != 0 || meter == null || meter.Measured < Frames)
        {
            output.WriteLine($"   failed: exit code {code}, {meter?.Measured ?? 0} frames measured");
            return;
        }
        output.WriteLine($"   frame: {meter.Clock.Elapsed.TotalMilliseconds / Frames:0.000} ms mean, {meter.Worst:0.0} ms worst, {meter.Islands} islands (goal: mean 7 ms)");
        output.WriteLine($"   allocated: {meter.Bytes / (double)Frames:0.0} bytes per frame");
    }

    /// <summary>The same map without drawing: what the camera, labels, pager and the rest of the frame cost alone.</summary>
    private static void Headless(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("golf-bench").FullName;
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = GameHost.Content, PrefsDir = dir, Width = 1280, Height = 720 });
        host.Boot(o => GolfGame.Boot(o));
        host.FixedDeltaTime = 1f / 60f;
        // Straight to the map, as --scene does in a window (the logo gives way to it).
        host.Step();
        Scenes.LoadSceneAsync("CourseSelector");
        var go = new GameObject("meter");
        World.DontDestroyOnLoad(go);
        var meter = go.AddComponent<Meter>();
        bool done = host.RunUntil(() => meter.Measured >= Frames, 2000);
        host.Shutdown();
        Directory.Delete(dir, true);
        if (!done) { output.WriteLine($"   logic only: failed, {meter.Measured} frames measured"); return; }
        output.WriteLine($"   logic only: {meter.Clock.Elapsed.TotalMilliseconds / Frames:0.000} ms per frame, {meter.Bytes / (double)Frames:0.0} bytes");
    }
}
