namespace Engine;

public sealed partial class WindowHost
{
    /// <summary>Called once the window exists: raylib input, and Escape no longer closes the window.</summary>
    partial void BootInput()
    {
        RaylibInputBackend.ConfigureWindow();
        Input.UseBackend(new RaylibInputBackend());
    }
}
