namespace Engine;

/// <summary>
/// Runs the whole game without a window, GL or sound card: scripted frame times, memory preferences
/// (the file store when a preference folder is given). Tests drive it in-process.
/// </summary>
public sealed partial class HeadlessHost : IHost
{
    private readonly Queue<float> _scripted = new();

    public HeadlessHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions { Headless = true };
        FixedDeltaTime = Options.FixedDeltaTime ?? 1f / 60f;
    }

    public HostOptions Options { get; }

    public CaptureLogSink Log { get; } = new();

    /// <summary>Frame time used when no scripted one is queued.</summary>
    public float FixedDeltaTime { get; set; }

    public NullRenderer Renderer { get; } = new();

    /// <summary>Resets the engine, loads content and preferences, then runs the game's boot.</summary>
    public void Boot(Action<HostOptions>? game = null)
    {
        Engine.Log.ClearSinks();
        // Sinks first, so lines from loading content and preferences are seen too.
        Engine.Log.AddSink(Log);
        _console = EchoToConsole ? new ConsoleLogSink(Options.ConsoleLevel) : null;
        if (_console != null) Engine.Log.AddSink(_console);
        // Image and font decoding go through raylib's CPU side; keep its chatter out of test and tool output.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        IPrefsBackend prefs = string.IsNullOrEmpty(Options.PrefsDir) ? new MemoryPrefsBackend() : HostCommon.OpenStore(Options.PrefsDir);
        HostCommon.BootEngine(Options, prefs);
        EngineLoop.Renderer = Renderer;
        BootInput();
        game?.Invoke(Options);
    }

    partial void BootInput();

    private ConsoleLogSink? _console;

    /// <summary>Also writes log lines to standard output (the executable's headless mode).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Queues frame times used before the fixed one.</summary>
    public void SetFrameTimes(IEnumerable<float> dts)
    {
        foreach (var d in dts) _scripted.Enqueue(d);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            float dt = _scripted.Count > 0 ? _scripted.Dequeue() : FixedDeltaTime;
            EngineLoop.RunFrame(dt);
        }
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void Shutdown() => HostCommon.Shutdown();

    /// <summary>The executable's headless mode: run N frames (default 600) as fast as possible.</summary>
    public int Run(HostOptions options, Action<HostOptions>? boot)
    {
        try
        {
            EchoToConsole = true;
            Boot(boot);
            int frames = options.Frames ?? 600;
            for (int i = 0; i < frames && !Application.IsQuitting; i++)
            {
                Step();
                if (i == 0) HostCommon.AfterFirstFrame(options);
            }
            if (!string.IsNullOrEmpty(options.Screenshot))
                Engine.Log.Warn("Screenshots need a window; --screenshot is ignored with --headless.");
            Shutdown();
            _console?.FlushRepeats();
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Fatal: {e}");
            return 1;
        }
    }
}
