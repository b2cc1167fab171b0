using System.Diagnostics;
using System.Numerics;
using Engine;
using Golf;

namespace Bench;

/// <summary>
/// The whole game frame in a real window at 1280x720: an empty clear first, then every authored hole in turn —
/// loaded (request to the first drawn frame of the built hole), at rest, aiming with the keyboard, and the shot's
/// flight until the ball rests. Prints one line per hole and phase,
/// "frame HOLE PHASE mean_ms p95_ms alloc_bytes_per_frame", "baseline clear mean_ms" and "load HOLE ms", then the
/// same figures as ratios to the clear frame and the physics step's cost in flight. Needs a display (Xvfb works);
/// run with LP_NUM_THREADS=N to try the software renderer with fewer threads. Frame times on a shared machine are
/// noisy: the ratios are the figures to compare between runs.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    /// <summary>Every hole of every course, in course order (the first is the process's first load and first flight).</summary>
    private static string[] AllHoles() => Resources.Load<GameData>(ContentCheck.GameDataPath)?.Courses
        .SelectMany(c => c?.Holes.Select(h => h?.Scene) ?? Enumerable.Empty<string?>())
        .OfType<string>().Where(Scenes.Exists).ToArray() ?? Array.Empty<string>();

    private const string ClearScene = "BenchClear";
    private const int AimStartFrames = 20;
    private const int ClearFrames = 240, SettleFrames = 30, RestFrames = 240, AimFrames = 90, MaxFlightFrames = 60 * 10;
    /// <summary>How far the pad's stick is pulled back while aiming: a firm shot short of the risky zone.</summary>
    private const float AimPull = -0.6f;

    /// <summary>One phase's frames: real milliseconds and bytes allocated on the main thread, the whole frame each.</summary>
    private sealed class Series
    {
        public readonly List<double> Ms = new();
        public readonly List<long> Bytes = new();
        public readonly List<double> PhysicsUs = new();
        public readonly List<double> PhysicsCpuUs = new();
        public readonly List<PhysicsWorld.StepStats> Steps = new();
        public readonly List<long> DrawBytes = new();
        public readonly List<long> RenderBytes = new();
        public readonly List<long> Uploads = new();
        public readonly List<long> DecalTris = new();
        public readonly List<Vector3> BallAt = new();

        public double Mean => Ms.Count == 0 ? 0 : Ms.Average();
        public double P95 => Percentile(Ms, 0.95);
        public double BytesPerFrame => Bytes.Count == 0 ? 0 : Bytes.Average();

        public static double Percentile(List<double> values, double q)
        {
            if (values.Count == 0) return 0;
            var s = values.OrderBy(x => x).ToList();
            return s[Math.Min(s.Count - 1, (int)(s.Count * q))];
        }
    }

    /// <summary>Stamps the end of the game's clocks, the last thing before the physics step.</summary>
    [ExecutionOrder(int.MaxValue)]
    private sealed class PhysicsStart : Behaviour
    {
        public long Ticks, CpuNs;

        protected internal override void EarlyUpdate() { CpuNs = ThreadCpu.Ns(); Ticks = Stopwatch.GetTimestamp(); }
    }

    /// <summary>The calling thread's own CPU time: what a stretch of code cost without the time the thread stood descheduled.</summary>
    private static class ThreadCpu
    {
        private struct TimeSpec { public long Sec, Nsec; }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec t);

        public static long Ns()
        {
            try { return ClockGetTime(3, out var t) == 0 ? t.Sec * 1_000_000_000 + t.Nsec : 0; }   // CLOCK_THREAD_CPUTIME_ID
            catch (Exception) { return 0; }
        }
    }

    /// <summary>Stamps the bytes allocated by the end of LateUpdate: what is left of the frame is drawing.</summary>
    [ExecutionOrder(int.MaxValue)]
    private sealed class UpdateEnd : Behaviour
    {
        public long Bytes;

        protected internal override void LateUpdate() => Bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The window's renderer, with the bytes its drawing allocates counted.</summary>
    private sealed class CountingRenderer : IRenderer
    {
        public required IRenderer Inner;
        public long Bytes;

        public void Render()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Inner.Render();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public Texture? Screenshot() => Inner.Screenshot();
    }

    /// <summary>Runs first in Update, right after the physics step, and drives the script.</summary>
    [ExecutionOrder(int.MinValue)]
    private sealed class Driver : Behaviour
    {
        public PhysicsStart? Stamp;
        public UpdateEnd? Late;
        public CountingRenderer? Drawing;
        public readonly Dictionary<(string hole, string phase), Series> Results = new();
        public readonly List<(string hole, double ms)> Loads = new();
        public readonly List<string> Notes = new();
        public bool Done;

        private IEnumerator<string?>? _script;
        private string? _phase;        // what the frame now running counts as (null: not counted)
        private string _hole = "";
        private string? _tag;          // names uncounted frames for the profile (a hole's load)
        private long _frameStart, _frameBytes, _frameUploads, _renderBytes, _decalTris;
        private ScriptedInputBackend? _in;
        private GolfBall? _ball;        // the flying ball, for the frame-by-frame dump
        /// <summary>GOLF_BENCH_STEPS=DIR: where each flight's frames are written, one file a hole.</summary>
        public static readonly string? StepsDump = Environment.GetEnvironmentVariable("GOLF_BENCH_STEPS") is { Length: > 0 } dir ? dir : null;
        private (string hole, string? phase) _profiled;
        private readonly Dictionary<(string what, Type? type), long> _lastProfile = new();
        private static readonly long BigFrame = long.TryParse(Environment.GetEnvironmentVariable("GOLF_BENCH_BIG"), out long n) ? n : 0;
        public readonly List<(string label, DateTime from, DateTime to)> Windows = new();

        private static string ProfileLine(string hole, string? phase)
        {
            var top = AllocationProfile.Bytes.OrderByDescending(kv => kv.Value).Take(12)
                .Select(kv => $"{kv.Key.what}{(kv.Key.type != null ? " " + kv.Key.type.Name : "")} {(AllocationProfile.Timing ? $"{kv.Value * 1000.0 / Stopwatch.Frequency:0.0} ms" : kv.Value)}");
            return $"{hole} {phase ?? "load"} {(AllocationProfile.Timing ? "time" : "allocations")}: " + string.Join(", ", top);
        }

        protected internal override void Awake()
        {
            _in = new ScriptedInputBackend();
            Input.UseBackend(_in);
            _script = Script();
        }

        protected internal override void Update()
        {
            long now = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            // The frame that just ended ran from the previous stamp to this one (update, drawing and the swap).
            if (_phase != null && _frameStart != 0)
            {
                var key = (_hole, _phase);
                if (!Results.TryGetValue(key, out var s)) Results[key] = s = new Series();
                s.Ms.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
                s.Bytes.Add(bytes - _frameBytes);
                // GOLF_BENCH_BIG=N (with GOLF_BENCH_ALLOC=1) notes each counted frame allocating over N bytes and the places that grew in it.
                if (AllocationProfile.On && !AllocationProfile.Timing && BigFrame > 0)
                {
                    if (bytes - _frameBytes > BigFrame)
                    {
                        var grew = AllocationProfile.Bytes.Select(kv => (kv.Key, d: kv.Value - (_lastProfile.TryGetValue(kv.Key, out long v) ? v : 0)))
                            .Where(x => x.d > 0 && x.Key.what != "Update Driver").OrderByDescending(x => x.d)
                            .Select(x => $"{x.Key.what}{(x.Key.type != null ? " " + x.Key.type.Name : "")} {x.d}");
                        Notes.Add($"{_hole} {_phase} frame {s.Bytes.Count}: {bytes - _frameBytes} B; {string.Join(", ", grew)}");
                    }
                }
                if (Late != null) s.DrawBytes.Add(bytes - Late.Bytes);
                if (Drawing != null) { s.RenderBytes.Add(Drawing.Bytes - _renderBytes); }
                s.Uploads.Add(GpuMesh.UploadedBytes + GpuTexture.UploadedBytes - _frameUploads);
                s.DecalTris.Add(GpuMesh.DecalTriangles - _decalTris);
                if (Stamp != null)
                {
                    double us = Stopwatch.GetElapsedTime(Stamp.Ticks, now).TotalMicroseconds;
                    s.PhysicsCpuUs.Add((ThreadCpu.Ns() - Stamp.CpuNs) / 1000.0);
                    s.PhysicsUs.Add(us);
                    var st = PhysicsWorld.LastStats;
                    s.Steps.Add(st);
                    if (_phase == "flight" && StepsDump != null && _ball != null) s.BallAt.Add(_ball.Transform.Position);
                    // GOLF_BENCH_SPIKES=1 notes flight steps over 300 µs (or over the number given) and where inside the step the time went.
                    var spikes = Environment.GetEnvironmentVariable("GOLF_BENCH_SPIKES");
                    if (_phase == "flight" && !string.IsNullOrEmpty(spikes) && us > (spikes == "1" ? 300 : double.Parse(spikes, System.Globalization.CultureInfo.InvariantCulture)))
                    {
                        var b = World.FindObjectOfType<GolfBall>();
                        Notes.Add($"{_hole} physics spike {us:0} µs at flight frame {s.PhysicsUs.Count}, ball {b?.Transform.Position} gc {GC.CollectionCount(0)}: {Describe(st)}");
                    }
                }
            }
            if (AllocationProfile.On && (_hole, _phase ?? _tag) != _profiled)
            {
                if (_profiled.phase != null || (AllocationProfile.Timing && _profiled.hole != "")) Notes.Add(ProfileLine(_profiled.hole, _profiled.phase));
                AllocationProfile.Bytes.Clear();
                _profiled = (_hole, _phase ?? _tag);
            }
            // The game asks for its own frame rate on every hole; unpaced, a figure is a frame's cost.
            Application.TargetFrameRate = 0;
            if (_script == null || !_script.MoveNext())
            {
                if (AllocationProfile.On && _profiled.phase != null && _script != null) Notes.Add(ProfileLine(_profiled.hole, _profiled.phase));
                _script = null; Done = true; Application.Quit(); _phase = null;
            }
            else _phase = _script.Current;
            if (AllocationProfile.On && BigFrame > 0) { _lastProfile.Clear(); foreach (var kv in AllocationProfile.Bytes) _lastProfile[kv.Key] = kv.Value; }
            _frameStart = Stopwatch.GetTimestamp();
            _frameBytes = GC.GetAllocatedBytesForCurrentThread();
            _frameUploads = GpuMesh.UploadedBytes + GpuTexture.UploadedBytes;
            _decalTris = GpuMesh.DecalTriangles;
            _renderBytes = Drawing?.Bytes ?? 0;
        }

        public static string Describe(PhysicsWorld.StepStats st) =>
            $"sync {Us(st.SyncTicks):0} µs, bodies {Us(st.BodiesTicks):0} µs ({st.Bodies} bodies, {Us(st.PrepareTicks):0} µs before the first; gathers {Us(st.GatherTicks):0} µs, pose {Us(st.PoseTicks):0} µs; {st.SubSteps} sub-steps, {st.Gathers} gathers, {st.Primitives} primitives, {st.Meshes} mesh colliders ({st.OwnSets} with own sets), {st.Triangles} triangles, {st.Contacts} contacts), dispatch {Us(st.DispatchTicks):0} µs ({st.Events} events; slowest {st.Slowest?.GetType().Name} {(st.SlowestTrigger ? "trigger" : "collision")} {(st.SlowestPhase == 0 ? "exit" : st.SlowestPhase == 1 ? "enter" : "stay")} {Us(st.SlowestTicks):0} µs)";

        public static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

        /// <summary>Keeps this frame's picture in the folder named by GOLF_KEEP_SHOTS, when set (for looking at).</summary>
        private static void Shot(string name)
        {
            var dir = Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS");
            if (string.IsNullOrEmpty(dir) || (EngineLoop.Renderer is CountingRenderer c ? c.Inner : EngineLoop.Renderer) is not RaylibRenderer r) return;
            r.ScreenshotPath = Path.Combine(dir, name + ".png");
        }

        private IEnumerable<string?> Frames(int n, string? phase)
        {
            for (int i = 0; i < n; i++) yield return phase;
        }

        public Stopwatch? SinceSetup;
        public bool WarmUpJit;

        private IEnumerator<string?> Script()
        {
            // The setup ran just before the first frame; the second frame's Update comes after its drawing.
            yield return null;
            Loads.Add(("start", SinceSetup?.Elapsed.TotalMilliseconds ?? 0));
            _hole = "clear";
            Scenes.LoadSceneAsync(ClearScene);
            foreach (var p in Frames(30, null)) yield return p;
            foreach (var p in Frames(ClearFrames, "clear")) yield return p;
            // The game's logo and first screens stand here: the background compile finishes behind them.
            var wait = Stopwatch.StartNew();
            while (WarmUpJit && !JitWarmUp.Finished && wait.Elapsed.TotalSeconds < 30) yield return null;
            if (WarmUpJit) Notes.Add($"JIT warm-up: {JitWarmUp.Prepared} methods, finished {wait.Elapsed.TotalMilliseconds:0} ms after the clear frames ({SinceSetup?.Elapsed.TotalMilliseconds:0} ms after set-up)");
            // GOLF_BENCH_HOLES="A,B,A" plays another list (a repeated hole shows what is first-time cost).
            var holes = Environment.GetEnvironmentVariable("GOLF_BENCH_HOLES") is { Length: > 0 } list ? list.Split(',') : AllHoles();
            for (int round = 0; round < holes.Length; round++)
            {
                string hole = holes[round];
                string label = holes.Take(round).Contains(hole) ? hole + "#" + (round + 1) : hole;
                _hole = label;
                var clock = Stopwatch.StartNew();
                long cpu = ThreadCpu.Ns();
                var loadFrom = DateTime.UtcNow;
                Scenes.LoadSceneAsync(hole);
                _tag = "load";
                // The switch happens at this frame's end; until then the last hole's terrain is still there.
                yield return null;
                int guard = 0;
                while (World.FindObjectOfType<Terrain>() is not { IsCreated: true } && guard++ < 2000) yield return null;
                // This frame draws the built hole; the next Update comes after its swap.
                yield return null;
                Loads.Add((label, clock.Elapsed.TotalMilliseconds));
                _tag = null;
                Notes.Add($"{label} load: {(ThreadCpu.Ns() - cpu) / 1e6:0} ms on the window thread's own CPU clock, {GC.CollectionCount(0)} collections so far");
                Windows.Add((label + " load", loadFrom, DateTime.UtcNow));
                var ball = World.FindObjectOfType<GolfBall>();
                var rig = World.FindObjectOfType<PlayerCamera>();
                if (ball == null || rig == null) { Notes.Add($"{hole}: no ball or camera rig"); continue; }
                guard = 0;
                while ((rig.InIntro || !ball.CanAim()) && guard++ < 60 * 30) yield return null;
                foreach (var p in Frames(SettleFrames, null)) yield return p;
                Shot(hole + "-rest");
                var ground = World.FindObjectsOfType<MeshFilter>().FirstOrDefault(f => f.GameObject.Name == "Terrain_Mesh")?.SharedMesh;
                Notes.Add($"{hole}: terrain {ground?.VertexCount} vertices, {ground?.Triangles.Length / 3} triangles; {StaticBatching.Batched.Count} props merged into {StaticBatching.Batches.Count} batches");
                foreach (var p in Frames(RestFrames, "rest")) yield return p;

                // A pad, so the power can be held part way (the keyboard's Down pulls all the way, into a risky shot).
                int pad = _in!.ConnectPad("Bench pad");
                for (int tries = 0; tries < 10 && !rig.IsAiming; tries++)
                {
                    _in.PadTap(pad, PadButton.A);
                    foreach (var p in Frames(15, null)) { yield return p; if (rig.IsAiming) break; }
                }
                if (!rig.IsAiming) Notes.Add($"{hole}: the pad did not start aiming (intro {rig.InIntro}, can aim {ball.CanAim()}, resting {ball.IsResting()}, paused {TimeHelper.Paused})");
                _in.SetPadAxis(pad, PadAxis.LeftY, AimPull);
                // The first frames of an aim grow the preview's buffers to their size; steady aiming comes after.
                foreach (var p in Frames(AimStartFrames, "aimstart")) yield return p;
                foreach (var p in Frames(AimFrames / 2, "aim")) yield return p;
                Shot(hole + "-aim");
                if (rig.LastPreview.IsRisky || rig.LastPreview.PowerFraction < 0.2f) Notes.Add($"{hole}: aimed at power {rig.LastPreview.PowerFraction:0.00}, risky {rig.LastPreview.IsRisky}");
                foreach (var p in Frames(AimFrames - AimFrames / 2, "aim")) yield return p;
                _in.PadTap(pad, PadButton.A);
                yield return null;
                _in.SetPadAxis(pad, PadAxis.LeftY, 0f);
                _in.DisconnectPad(pad);
                Notes.Add($"{hole} physics world: {PhysicsWorld.Census()}");
                _ball = ball;
                int flight = 0;
                var flightFrom = DateTime.UtcNow;
                while (flight++ < MaxFlightFrames && !(flight > 10 && ball.CanAim() && ball.AtRest)) yield return "flight";
                Windows.Add((label + " flight", flightFrom, DateTime.UtcNow));
                if (flight <= 12) Notes.Add($"{hole}: the shot did not fly");
            }
        }
    }

    public void Run(TextWriter output)
    {
        if (!WindowHost.HasDisplay()) { output.WriteLine("   skipped: no display (run under Xvfb)"); return; }
        var tmp = Directory.CreateTempSubdirectory("golf-frame-bench").FullName;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(tmp, "data"));
        Driver? driver = null;
        // GOLF_BENCH_ALLOC=1 names what allocates in each phase; GOLF_BENCH_JIT=1 lists methods compiled in flight and loads.
        AllocationProfile.On = Environment.GetEnvironmentVariable("GOLF_BENCH_ALLOC") == "1";
        // GOLF_BENCH_TIME=1 counts milliseconds in the same places instead of bytes (the load phases included).
        if (Environment.GetEnvironmentVariable("GOLF_BENCH_TIME") == "1") AllocationProfile.On = AllocationProfile.Timing = true;
        using var jit = Environment.GetEnvironmentVariable("GOLF_BENCH_JIT") is "1" or "all" ? new JitListener() : null;
        var host = new WindowHost();
        var setupClock = new Stopwatch();
        int code = host.Run(new HostOptions { WarmUpJit = Environment.GetEnvironmentVariable("GOLF_BENCH_COLD_JIT") != "1", Width = 1280, Height = 720, FixedDeltaTime = 1f / 60f, PrefsDir = Path.Combine(tmp, "prefs"), ContentRoot = GameHost.Content }, _ =>
        {
            setupClock.Start();
            JitListener.MarkMainThread();
            GolfGame.RegisterContent();
            // As the game's boot does: shaders compile before the first frame, not on a hole's first one.
            if (Environment.GetEnvironmentVariable("GOLF_BENCH_COLD_SHADERS") != "1") GolfGame.WarmUpShaders();
            Audio.PreloadClips();
            GolfGame.WarmUpHoleParser();
            TimeHelper.EnsureInstance();
            GameData.ShownAimTutorial = true;
            GameData.ShownRiskyTutorial = true;
            GameData.PassedCancelTutorial = true;
            // Unpaced, so the figure is a frame's cost rather than the frame-rate cap.
            Application.TargetFrameRate = 0;
            Scenes.Register(ClearScene, () =>
            {
                var cam = GameObject.ForSceneTree("Main Camera");
                cam.AddComponent<Camera>().BackgroundColor = new Engine.Color(0.35f, 0.55f, 0.85f);
                return new[] { cam };
            });
            var go = new GameObject("Frame bench");
            World.DontDestroyOnLoad(go);
            var start = go.AddComponent<PhysicsStart>();
            driver = go.AddComponent<Driver>();
            driver.Stamp = start;
            driver.SinceSetup = setupClock;
            driver.WarmUpJit = Environment.GetEnvironmentVariable("GOLF_BENCH_COLD_JIT") != "1";
            driver.Late = go.AddComponent<UpdateEnd>();
            driver.Drawing = new CountingRenderer { Inner = EngineLoop.Renderer };
            EngineLoop.Renderer = driver.Drawing;
        });
        try { Directory.Delete(tmp, true); } catch (IOException) { }
        if (code != 0 || driver == null || !driver.Done) { output.WriteLine($"   failed: window host exit code {code}"); return; }
        Print(output, driver);
        if (jit != null) jit.Print(output, driver.Windows);
    }

    /// <summary>Methods the JIT compiles, with when, from the runtime's own events.</summary>
    private sealed class JitListener : System.Diagnostics.Tracing.EventListener
    {
        private readonly List<(DateTime at, string name)> _methods = new();
        /// <summary>The window's thread: methods compiled there stall a frame; the rest compile behind it.</summary>
        public static long MainThread = -1;

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
        private static extern int GetTid();

        public static void MarkMainThread() { try { MainThread = GetTid(); } catch (Exception) { MainThread = -1; } }

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x10);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
            int ns = e.PayloadNames!.IndexOf("MethodNamespace"), n = e.PayloadNames.IndexOf("MethodName");
            string where = MainThread >= 0 && e.OSThreadId == MainThread ? "main:" : "";
            lock (_methods) _methods.Add((e.TimeStamp.ToUniversalTime(), $"{where}{e.Payload[ns]}.{e.Payload[n]}"));
        }

        public void Print(TextWriter output, List<(string label, DateTime from, DateTime to)> windows)
        {
            Thread.Sleep(1500);   // the runtime's events arrive a little late
            lock (_methods)
                foreach (var (label, from, to) in windows)
                {
                    var inside = _methods.Where(m => m.at >= from && m.at <= to).Select(m => m.name).ToList();
                    output.WriteLine($"   jit {label}: {inside.Count} methods, {inside.Count(x => x.StartsWith("main:"))} of them on the window's thread");
                    // GOLF_BENCH_JIT=all also lists every method compiled on the window's thread.
                    if (Environment.GetEnvironmentVariable("GOLF_BENCH_JIT") == "all")
                        foreach (var m in inside.Where(x => x.StartsWith("main:"))) output.WriteLine($"      {m}");
                    foreach (var g in inside.GroupBy(x => x.Split('.')[0]).OrderByDescending(g => g.Count()).Take(12))
                        output.WriteLine($"      {g.Count(),4} {g.Key}: {string.Join(", ", g.Take(12).Select(x => x.Length > 90 ? x[..90] : x))}");
                }
        }
    }

    private static void Print(TextWriter output, Driver d)
    {
        double clear = d.Results.TryGetValue(("clear", "clear"), out var c) ? c.Mean : 0;
        output.WriteLine($"baseline clear {clear:0.000}");
        foreach (var (hole, ms) in d.Loads) output.WriteLine($"load {hole} {ms:0}");
        foreach (var ((hole, phase), s) in d.Results)
            if (hole != "clear") output.WriteLine($"frame {hole} {phase} {s.Mean:0.000} {s.P95:0.000} {s.BytesPerFrame:0}");
        output.WriteLine($"   as multiples of the clear frame ({clear:0.000} ms), mean / p95; frames counted; physics in flight mean / p95 / worst µs:");
        foreach (var ((hole, phase), s) in d.Results)
        {
            if (hole == "clear") continue;
            string physics = phase == "flight" && s.PhysicsUs.Count > 0
                ? $"  physics {s.PhysicsUs.Average():0} / {Series.Percentile(s.PhysicsUs, 0.95):0} / {s.PhysicsUs.Max():0}" +
                  $"; on the thread's own CPU clock {s.PhysicsCpuUs.Average():0} / {Series.Percentile(s.PhysicsCpuUs, 0.95):0} / {s.PhysicsCpuUs.Max():0}" +
                  $" (step p95: sync {Series.Percentile(s.Steps.Select(x => Driver.Us(x.SyncTicks)).ToList(), 0.95):0}, bodies {Series.Percentile(s.Steps.Select(x => Driver.Us(x.BodiesTicks)).ToList(), 0.95):0} (gathers {Series.Percentile(s.Steps.Select(x => Driver.Us(x.GatherTicks)).ToList(), 0.95):0}, pose {Series.Percentile(s.Steps.Select(x => Driver.Us(x.PoseTicks)).ToList(), 0.95):0}), dispatch {Series.Percentile(s.Steps.Select(x => Driver.Us(x.DispatchTicks)).ToList(), 0.95):0} µs; mean sub-steps {s.Steps.Average(x => x.SubSteps):0.0}, triangles {s.Steps.Average(x => x.Triangles):0}, primitives {s.Steps.Average(x => x.Primitives):0}, mesh colliders {s.Steps.Average(x => x.Meshes):0}, own sets {s.Steps.Average(x => x.OwnSets):0})"
                : "";
            if (phase == "flight" && s.Steps.Count > 0)
            {
                string Part(Func<PhysicsWorld.StepStats, long> f) => $"{s.Steps.Average(x => Driver.Us(f(x))):0.0}/{Series.Percentile(s.Steps.Select(x => Driver.Us(f(x))).ToList(), 0.95):0.0}";
                physics += $"\n      step parts mean/p95 µs: sync {Part(x => x.SyncTicks)}, bodies {Part(x => x.BodiesTicks)} (the step's pick {Part(x => x.PickTicks)}, gathers {Part(x => x.GatherTicks)}, pose {Part(x => x.PoseTicks)}), dispatch {Part(x => x.DispatchTicks)}; outside the step {s.PhysicsUs.Average() - s.Steps.Average(x => Driver.Us(x.SyncTicks + x.BodiesTicks + x.DispatchTicks)):0.0} mean";
            }
            string draw = s.DrawBytes.Count > 0 ? $", after LateUpdate {s.DrawBytes.Average():0} B of it ({s.RenderBytes.Average():0} B drawing; {s.Bytes.Count(b => b > 0)} frames allocated, the most {s.Bytes.Max()} B), {s.Uploads.Average():0} B a frame sent to the GPU, {s.DecalTris.Average():0} triangles drawn again for decals" : "";
            output.WriteLine($"   {hole} {phase}: {s.Mean / Math.Max(1e-6, clear):0.0}x / {s.P95 / Math.Max(1e-6, clear):0.0}x over {s.Ms.Count}{draw}{physics}");
        }
        foreach (var n in d.Notes) output.WriteLine($"   note: {n}");
        // GOLF_BENCH_STEPS=DIR writes each hole's flight frame by frame to DIR/HOLE.tsv: physics, sync, pick, gathers,
        // bodies and dispatch µs, then sub-steps, gathers, primitives, triangles, contacts, events and the ball's position
        // (exact, so two builds' flights can be compared).
        if (Driver.StepsDump is { } dump)
            foreach (var ((hole, phase), s) in d.Results)
                if (phase == "flight")
                    File.WriteAllLines(Path.Combine(dump, hole + ".tsv"), s.Steps.Select((x, i) => string.Join('\t', new object[] {
                        i, s.PhysicsUs[i].ToString("0.0"), Driver.Us(x.SyncTicks).ToString("0.0"), Driver.Us(x.PickTicks).ToString("0.0"),
                        Driver.Us(x.GatherTicks).ToString("0.0"), Driver.Us(x.BodiesTicks).ToString("0.0"), Driver.Us(x.DispatchTicks).ToString("0.0"),
                        x.SubSteps, x.Gathers, x.Primitives, x.Triangles, x.Contacts, x.Events,
                        i < s.BallAt.Count ? FormattableString.Invariant($"{s.BallAt[i].X:R} {s.BallAt[i].Y:R} {s.BallAt[i].Z:R}") : "" })));
    }
}
