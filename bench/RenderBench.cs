/*
 * Opens a window through GameHost.RunWindow, builds the scene in its setup callback and lets a
 * Meter behaviour take the readings from inside the frame loop. Run looks at the meter once the
 * window host has returned, and divides its time and bytes by the number of measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The window renderer drawing 400 lit cubes in 4 materials, unpaced: time and bytes allocated per frame
/// (the whole frame, including the buffer swap). Needs a display; ./run.sh-style Xvfb works.
/// </summary>
public sealed class RenderBench : IBenchmark
{
    public string Name => "render";

    private const int Warmup = 60, Frames = 300;

    private sealed class Meter : Behaviour
    {
        public readonly Stopwatch Clock = new();
        /// <summary>
        /// Holds the thread's allocation counter from the first reading, and becomes a difference
        /// only at the second.
        /// </summary>
        public long Bytes;
        private int _frame;

        protected internal override void LateUpdate()
        {
            _frame++;
            // The readings fall in the LateUpdate of frames 60 and 360, so 300 whole frames lie
            // between them. The counter covers this thread only.
            if (_frame == Warmup) { Bytes = GC.GetAllocatedBytesForCurrentThread(); Clock.Start(); }
            if (_frame == Warmup + Frames) { Clock.Stop(); Bytes = GC.GetAllocatedBytesForCurrentThread() - Bytes; }
        }
    }

    public void Run(TextWriter output)
    {
        Meter? meter = null;
        // 60 + 300 + 1 = 361 frames, one more than the meter needs for its closing reading.
        int? code = GameHost.RunWindow(output, new HostOptions { Frames = Warmup + Frames + 1 }, _ =>
        {
            Application.TargetFrameRate = 0;
            new GameObject("cam").AddComponent<Camera>();
            new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, 30, 0);
            var mesh = Primitives.Cube();
            var mats = Enumerable.Range(0, 4).Select(i => new Material("shaders/lit") { Color = new Color(0.2f * i + 0.2f, 0.5f, 0.8f - 0.15f * i) }).ToArray();
            for (int i = 0; i < 400; i++)
            {
                var go = new GameObject("cube" + i);
                // A 20 by 20 grid with staggered depth: cube 45 has column 5 and row 2, so it sits
                // at x -6, y -6.4, z 23.
                go.Transform.Position = new Vector3((i % 20 - 10) * 1.2f, (i / 20 - 10) * 0.8f, 20 + i % 7);
                go.AddComponent<MeshFilter>().SharedMesh = mesh;
                go.AddComponent<MeshRenderer>().SharedMaterial = mats[i % 4];
            }
            meter = new GameObject("meter").AddComponent<Meter>();
        });
        if (code == null) return;
        if (code != 0 || meter == null) { output.WriteLine($"   failed: window host exit code {code}"); return; }
        output.WriteLine($"   frame: {meter.Clock.Elapsed.TotalMilliseconds / Frames:0.000} ms for 400 cubes (software GL here)");
        output.WriteLine($"   allocated: {meter.Bytes / (double)Frames:0.0} bytes per frame (aim 0)");
    }
}
