namespace Engine;

public sealed partial class WindowHost
{
    /// <summary>
    /// Called once the window exists: raylib input (or only the --input script, so scripted window runs repeat
    /// exactly), and Escape no longer closes the window.
    /// </summary>
    partial void BootInput(HostOptions options)
    {
        RaylibInputBackend.ConfigureWindow();
        Input.UseBackend(InputBackends.ForWindow(options));
    }
}
