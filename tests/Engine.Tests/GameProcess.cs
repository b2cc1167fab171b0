using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Runs the real game executable as a child process, its logs and preferences kept in a temp folder.</summary>
public static class GameProcess
{
    public static string Dll()
    {
        // tests/Engine.Tests/bin/<config>/net10.0 → src/Game/bin/<config>/net10.0
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = dir.Name, config = dir.Parent!.Name;
        return Path.Combine(TestHost.RepoRoot, "src", "Game", "bin", config, tfm, "GolfGame.dll");
    }

    /// <summary>The start of a run; without a display when <paramref name="display"/> is false.</summary>
    public static ProcessStartInfo Info(string tmp, bool display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep logs and preferences out of the user's folders.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(tmp, "data");
        psi.Environment["GOLF_PREFS_DIR"] = Path.Combine(tmp, "prefs");
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }

    public static (int code, string stdout, string stderr) Run(string tmp, bool display, params string[] args)
    {
        using var p = Process.Start(Info(tmp, display, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "", "timed out"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
