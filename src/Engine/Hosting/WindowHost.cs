using System.Diagnostics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// The desktop window on raylib. Start-up order matters: the display check comes before any raylib call, and
/// nothing GL-backed exists before the window (raylib crashes the process otherwise).
/// </summary>
public sealed partial class WindowHost : IHost
{
    /// <summary>Installs the raylib input backend (implemented beside the input layer).</summary>
    partial void BootInput(HostOptions options);

    /// <summary>Opens the audio device right after the window (implemented beside the audio layer).</summary>
    partial void BootAudio();

    /// <summary>Closes the audio device before the window goes.</summary>
    partial void ShutdownAudio();

    public RaylibRenderer? Renderer { get; private set; }

    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public int Run(HostOptions options, Action<HostOptions>? boot)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set). Run ./run.sh, which starts a virtual screen, or pass --headless.");
            return 2;
        }
        bool windowOpen = false;
        FileLogSink? fileLog = null;
        try
        {
            GlLibraries.Pin();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Resizable only: MSAA costs too much on software GL, and the high-DPI flag breaks sizes on Linux.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(options.Width, options.Height, "Golf");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 display).");
                return 1;
            }
            windowOpen = true;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetRandomSeed(unchecked((uint)options.Seed));
            BootAudio();

            // Sinks first, so lines from loading content and preferences reach them.
            Log.ClearSinks();
            Log.AddSink(new ConsoleLogSink(options.ConsoleLevel));
            var store = HostCommon.OpenStore(options.ResolvePrefsDir());
            fileLog = HostCommon.StartLogFile(store.Directory, store.OwnsFolder);
            LogAudioChatter();
            HostCommon.BootEngine(options, store);
            Time.RealTimeSource = new StopwatchTimeSource();
            var dpi = Raylib.GetWindowScaleDPI();
            Device.Dpi = 96f * (dpi.X > 0 ? dpi.X : 1f);
            Screen.Reset(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.WindowActive = true;

            Renderer = new RaylibRenderer();
            EngineLoop.Renderer = Renderer;
            BootInput(options);
            boot?.Invoke(options);
            // After the boot, so the game's assemblies are loaded; it runs beside the first frames.
            if (options.WarmUpJit) JitWarmUp.Start();
            RunLoop(options);

            HostCommon.Shutdown();
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Fatal: {e}");
            try { Log.Exception(e, "Window host"); } catch { /* the log itself may be the fault */ }
            return 1;
        }
        finally
        {
            Screen.WindowActive = false;
            if (windowOpen)
            {
                Renderer?.Dispose();
                EngineLoop.Renderer = new NullRenderer();
                ShutdownAudio();
                Raylib.CloseWindow();
            }
            if (fileLog != null) { Log.RemoveSink(fileLog); fileLog.Dispose(); }
            Log.ClearSinks();
        }
    }

    private void RunLoop(HostOptions options)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int fps = -1;
        int frame = 0;
        bool borderless = false;
        while (!(options.Frames is int total && frame >= total))
        {
            if (Raylib.WindowShouldClose()) Application.Quit();
            if (Application.IsQuitting) break;
            // F11 or the game setting Screen.FullScreen: borderless windowed, which leaves sizes right on Linux.
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
            if (Screen.FullScreen != borderless)
            {
                Raylib.ToggleBorderlessWindowed();
                borderless = !borderless;
            }
            if (Application.TargetFrameRate != fps)
            {
                fps = Application.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, fps));
            }
            if (Screen.RequestedSize is (int rw, int rh))
            {
                Raylib.SetWindowSize(rw, rh);
                Screen.RequestedSize = null;
            }
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            double now = clock.Elapsed.TotalSeconds;
            double dt = frame == 0 ? 1.0 / Math.Max(1, fps > 0 ? fps : 60) : now - last;
            last = now;
            if (options.FixedDeltaTime is float fixedDt) dt = fixedDt;

            bool lastFrame = options.Frames is int n && frame == n - 1;
            if (lastFrame && !string.IsNullOrEmpty(options.Screenshot)) Renderer!.ScreenshotPath = options.Screenshot;
            EngineLoop.RunFrame(dt);
            if (frame == 0) HostCommon.AfterFirstFrame(options);
            frame++;
        }
    }
}
