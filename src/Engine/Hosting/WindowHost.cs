namespace Engine;

/// <summary>The desktop window host on raylib (placeholder until the renderer lands).</summary>
public sealed partial class WindowHost : IHost
{
    /// <summary>Installs the raylib input backend (implemented beside the input layer).</summary>
    partial void BootInput();

    public int Run(HostOptions options, Action<HostOptions>? boot)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display found (DISPLAY is not set). Run ./run.sh, which starts a virtual screen, or pass --headless.");
            return 2;
        }
        Console.Error.WriteLine("The window host is not available in this build; use --headless.");
        return 1;
    }
}
