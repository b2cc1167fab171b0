using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Runs a native call with the process's standard error (file descriptor 2) sent to a temp file, and gives back what
/// was written there. Native libraries (the sound system's, above all) print straight to the terminal, past our log.
/// </summary>
internal static class NativeOutput
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    private const int StdErr = 2;

    internal static string CaptureStandardError(Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) { action(); return ""; }
        string tmp = Path.Combine(Path.GetTempPath(), "native-stderr-" + Guid.NewGuid().ToString("N"));
        int saved = -1;
        bool ran = false;
        try
        {
            using var file = new FileStream(tmp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            saved = dup(StdErr);
            if (saved < 0 || dup2((int)file.SafeFileHandle.DangerousGetHandle(), StdErr) < 0)
            {
                if (saved >= 0) close(saved);
                ran = true;
                action();
                return "";
            }
            try { ran = true; action(); }
            finally
            {
                dup2(saved, StdErr);
                close(saved);
                saved = -1;
            }
            file.Position = 0;
            using var reader = new StreamReader(file);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            if (saved >= 0) { dup2(saved, StdErr); close(saved); }
            if (!ran) action();
            return "";
        }
    }
}
