using System.Diagnostics;
using Xunit;

namespace Engine.Tests;

/// <summary>The logs second processes leave on a shared progress folder, and how many of them stay.</summary>
public sealed class ProcessLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("golf-process-logs").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private void Write(string name, int minutesAgo)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, name);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
    }

    private string[] Left() => Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void OnlyTheNewestFinishedRunsKeepTheirLogsAndTheOwnersAndLiveOnesAreNeverTouched()
    {
        // The owner's log, however old, and files that only look alike.
        Write("golf.log", 900);
        Write("golf.log.1", 1000);
        Write("golf.abc.log", 900);
        Write("golf.12.log.2", 900);
        Write("prefs.json", 900);
        // Finished runs, newest first: 101 (its full log restarted, so a ".1" older than the run), 102, 103, then 104 and 105.
        Write("golf.101.log", 1);
        Write("golf.101.log.1", 50);
        Write("golf.102.log", 10);
        Write("golf.103.log", 20);
        Write("golf.104.log", 30);
        Write("golf.105.log.1", 40);
        // Running processes: the oldest file of all stays, and so does this process's own.
        Write("golf.200.log", 2000);
        Write($"golf.{Environment.ProcessId}.log", 3000);

        ProcessLogs.Prune(_dir, keep: 3, isRunning: pid => pid == 200);

        Assert.Equal(new[]
        {
            "golf.101.log", "golf.101.log.1", "golf.102.log", "golf.103.log", "golf.12.log.2", "golf.200.log",
            $"golf.{Environment.ProcessId}.log", "golf.abc.log", "golf.log", "golf.log.1", "prefs.json",
        }.Order(StringComparer.Ordinal), Left());
    }

    [Fact]
    public void AProcessThatHasEndedIsToldFromOneThatRuns()
    {
        using var done = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        done.WaitForExit();
        using var running = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            Write($"golf.{done.Id}.log", 5);
            Write($"golf.{running.Id}.log", 5);
            ProcessLogs.Prune(_dir, keep: 0);
            Assert.Equal(new[] { $"golf.{running.Id}.log" }, Left());
        }
        finally
        {
            running.Kill();
            running.WaitForExit();
        }
    }

    [Fact]
    public void AFolderThatIsNotThereIsLeftAlone()
    {
        ProcessLogs.Prune(Path.Combine(_dir, "missing"), keep: 0);
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")));
    }
}
