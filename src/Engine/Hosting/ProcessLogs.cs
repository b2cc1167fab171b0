using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The logs a second process on a progress folder writes ("golf.PID.log", and its "golf.PID.log.1"). Each such run
/// leaves its own file, so a folder opened again and again would fill up with them: the logs of finished runs are
/// kept for the newest few only. The owner's "golf.log" and "golf.log.1" and a running process's log are never touched.
/// </summary>
internal static partial class ProcessLogs
{
    /// <summary>How many finished runs keep their logs.</summary>
    public const int KeepFinished = 3;

    [GeneratedRegex(@"^golf\.([0-9]{1,10})\.log(\.1)?$")]
    private static partial Regex ProcessLogName();

    public static string FileName(int pid) => $"golf.{pid}.log";

    /// <summary>
    /// Removes the logs of finished runs in <paramref name="folder"/> but the newest <paramref name="keep"/> (by when
    /// they were last written). A file that cannot be read or removed is left as it is.
    /// </summary>
    public static void Prune(string folder, int keep = KeepFinished, Func<int, bool>? isRunning = null)
    {
        isRunning ??= IsRunning;
        try
        {
            var finished = new Dictionary<int, List<FileInfo>>();
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("golf.*.log*"))
            {
                var m = ProcessLogName().Match(file.Name);
                if (!m.Success || !int.TryParse(m.Groups[1].Value, out int pid)) continue;
                if (pid == Environment.ProcessId || isRunning(pid)) continue;
                if (!finished.TryGetValue(pid, out var files)) finished[pid] = files = new List<FileInfo>();
                files.Add(file);
            }
            // A run's age is its newest file: the ".1" of a run whose log restarted is older than the log itself.
            foreach (var files in finished.Values.OrderByDescending(f => f.Max(x => x.LastWriteTimeUtc)).Skip(Math.Max(0, keep)))
                foreach (var file in files)
                    try { file.Delete(); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Whether a process of that id is running now (a reused id counts as running: its log is kept).</summary>
    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
