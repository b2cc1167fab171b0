using System.Diagnostics;
using Xunit;

namespace Engine.Tests;

/// <summary>The store against other real processes: killed mid-save, and two on one folder.</summary>
public sealed class PrefsProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("golf-prefs-proc").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private HeadlessHost Boot()
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, PrefsDir = _dir, ContentRoot = TestHost.RepoContent });
        host.Boot();
        return host;
    }

    /// <summary>Starts a child that adds one to "n" and saves, forever, printing each value once it is saved.</summary>
    private Process StartCounter(Action<int> saved)
    {
        var p = Process.Start(ToolProcess.Info("prefs", _dir, "count", "n"))!;
        p.OutputDataReceived += (_, e) => { if (int.TryParse(e.Data, out int v)) saved(v); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [Fact]
    public void KilledAtRandomMomentsWhileSavingTheFileAlwaysLoadsAndNoSaveIsLost()
    {
        var random = new Random(1234);
        int lastSaved = 0;
        for (int round = 0; round < 50; round++)
        {
            int seen = 0;
            using var child = StartCounter(v => Volatile.Write(ref seen, v));
            // Wait for its first save of this round, then kill it a random moment later, mostly mid-write.
            var clock = Stopwatch.StartNew();
            while (Volatile.Read(ref seen) <= lastSaved && !child.HasExited && clock.ElapsedMilliseconds < 60_000) Thread.Sleep(1);
            Assert.False(child.HasExited, $"round {round}: the counter stopped on its own");
            Thread.SpinWait(random.Next(0, 200_000));
            child.Kill();
            child.WaitForExit();
            int printed = Volatile.Read(ref seen);

            var host = Boot();
            int loaded = Prefs.GetInt("n");
            Assert.Empty(host.Log.Errors);
            Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
            // Every value printed was saved first; the one being written when the kill came may have landed too.
            Assert.True(loaded == printed || loaded == printed + 1, $"round {round}: printed {printed}, loaded {loaded}");
            host.Shutdown();
            lastSaved = loaded;
        }
    }

    [Fact]
    public void ASecondProcessOnTheFolderKeepsProgressInMemoryAndTouchesNothing()
    {
        var host = Boot();
        Prefs.SetInt("a", 1);
        Prefs.Flush();
        var before = File.ReadAllBytes(Path.Combine(_dir, FilePrefsBackend.FileName));
        // An unfinished write of ours that the second process must not clean away.
        var inFlight = Path.Combine(_dir, FilePrefsBackend.FileName + ".tmp-inflight");
        File.WriteAllText(inFlight, "half");

        var (code, output) = ToolProcess.Run("prefs", _dir, "get", "a", "set", "a", "int", "2");
        Assert.Equal(1, code);
        Assert.Contains("a int 1", output);                // it started from the saved progress
        Assert.Contains("Progress is not being saved: another window of the game is using the same save folder.", output);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, FilePrefsBackend.FileName)));
        Assert.True(File.Exists(inFlight));

        // Once the first lets go, the folder is the next one's.
        host.Shutdown();
        (code, output) = ToolProcess.Run("prefs", _dir, "set", "a", "int", "2");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(inFlight));
    }

    [Fact]
    public void WhileAnotherProcessOwnsTheFolderThisOneSaysSoOnScreenAndInTheLog()
    {
        int seen = 0;
        using var child = StartCounter(v => Volatile.Write(ref seen, v));
        try
        {
            var clock = Stopwatch.StartNew();
            while (Volatile.Read(ref seen) < 5 && !child.HasExited && clock.ElapsedMilliseconds < 60_000) Thread.Sleep(1);
            var host = Boot();
            Assert.Single(host.Log.Lines, l => l == $"Preferences folder '{_dir}' is in use by another game process; this one keeps progress in memory only and saves nothing there.");
            Assert.True(Prefs.GetInt("n") >= 5, "the owner's saved progress is read");
            StoreNotice.Draw();
            Assert.Contains(Overlay.Items, i => i.Kind == Overlay.Kind.Text && i.Text.StartsWith("Progress is not being saved"));
            Prefs.SetInt("mine", 1);
            host.Step(3);
            Assert.Equal(1, Prefs.GetInt("mine"));
            Assert.Empty(host.Log.Errors);
            host.Shutdown();
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        var after = Boot();
        Assert.False(Prefs.HasKey("mine"));
        Assert.Empty(after.Log.Errors);
        after.Shutdown();
    }
}
