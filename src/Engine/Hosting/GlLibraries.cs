using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Keeps the system's GL libraries loaded for the life of the process. Closing a window unloads them (the window
/// library lets go of its last handle), and a window opened later in the same process (tests open many) could then
/// call through GL entry points left over from the first one into unmapped memory and crash the process inside
/// window creation. Holding one handle of our own keeps every address valid; a library that is missing is skipped.
/// </summary>
internal static class GlLibraries
{
    private static bool _pinned;

    private static readonly string[] Names =
    {
        "libGLdispatch.so.0", "libGLX.so.0", "libGL.so.1", "libGLX_mesa.so.0",
    };

    private static readonly string[] DriverDirs =
    {
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib/dri", "/usr/lib64/dri",
    };

    internal static void Pin()
    {
        if (_pinned || !OperatingSystem.IsLinux()) return;
        _pinned = true;
        foreach (var name in Names) NativeLibrary.TryLoad(name, out _);
        // The software driver is loaded by the GL library per display and dropped with it, like the rest.
        foreach (var dir in DriverDirs)
        {
            string path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out _)) break;
        }
    }
}
