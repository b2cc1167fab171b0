using System.Diagnostics;
using Xunit;

namespace Engine.Tests;

/// <summary>Two real game windows on one save folder.</summary>
public sealed class StoreWindowTests
{
    [WindowFact]
    public void TheSecondWindowOnAFolderSaysSoOnScreenAndKeepsItsOwnLog()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-two-windows").FullName;
        var prefs = Path.Combine(tmp, "shared");
        var firstLog = Path.Combine(prefs, HostCommon.LogFileName);
        using var first = Process.Start(GameProcess.Info(tmp, display: true, "--prefs-dir", prefs, "--frames", "100000", "--size", "320x240"))!;
        first.BeginOutputReadLine();
        first.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(firstLog) && new FileInfo(firstLog).Length > 0) && !first.HasExited && clock.ElapsedMilliseconds < 60_000) Thread.Sleep(50);
            Assert.False(first.HasExited, "the first window closed early");
            string firstLogBefore = File.ReadAllText(firstLog);

            var png = Path.Combine(tmp, "second.png");
            var (code, stdout, stderr) = GameProcess.Run(tmp, display: true, "--prefs-dir", prefs, "--frames", "30", "--screenshot", png, "--size", "720x1280");
            Assert.True(code == 0, $"exit code {code}: {stdout}{stderr}");
            string console = stdout + stderr;
            Assert.Contains($"[warn] Preferences folder '{prefs}' is in use by another game process", console);
            // Debug lines stay off the console by default, and the sound system's own complaints never reach it.
            Assert.DoesNotContain("ALSA lib", console);
            Assert.DoesNotContain("Sound system:", console);
            Assert.True(console.Split('\n').Count(l => l.Contains("No audio device")) <= 1, console);

            // Its log is its own file; the first window's log was not cut short.
            var own = Directory.GetFiles(prefs, "golf.*.log").Single();
            Assert.Contains("is in use by another game process", File.ReadAllText(own));
            Assert.StartsWith(firstLogBefore, File.ReadAllText(firstLog));

            // The notice: a red band across the bottom of the portrait window, white words on it.
            var (w, h, px) = TestPng.Read(png);
            int red = 0, white = 0;
            for (int y = h - 80; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (px[i] > 80 && px[i] > px[i + 1] + 50 && px[i] > px[i + 2] + 50) red++;
                    if (px[i] > 220 && px[i + 1] > 220 && px[i + 2] > 220) white++;
                }
            Assert.True(red > w * 20 && white > 200, $"notice band: {red} red, {white} white pixels");
        }
        finally
        {
            if (!first.HasExited) first.Kill(true);
            first.WaitForExit();
            Directory.Delete(tmp, true);
        }
    }
}
