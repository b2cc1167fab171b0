/*
 * Starts GolfTools.dll from the test output folder through dotnet and collects its exit code and
 * combined output.
 */
using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Runs the authoring tools as a second, real process (the store's cross-process behaviour).</summary>
public static class ToolProcess
{
    public static ProcessStartInfo Info(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GolfTools.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static (int code, string output) Run(params string[] args)
    {
        using var p = Process.Start(Info(args))!;
        // Both pipes are drained while the process runs; otherwise a full one could block it and
        // the wait would never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // After two minutes the whole process tree is killed and -1 returned.
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
