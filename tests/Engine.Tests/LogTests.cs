/*
 * Exercises the static Log and the sinks attached to it: console, capture and file. The sink list
 * is shared static state, so tests that go through Log call ClearSinks before adding their own,
 * and Dispose clears it again. Tests of FileLogSink alone write to the sink directly. xUnit builds
 * a new instance for each test, so the directory in _dir is not shared and golf.log can be reused
 * as a name.
 */
using Xunit;

namespace Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("golf-log").FullName;

    /// <summary>
    /// Sinks are dropped before the directory goes, so Log holds none that points into it. An
    /// IOException from the delete is ignored and does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        Log.ClearSinks();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void WriteEveryLevel()
    {
        Log.Debug("d");
        Log.Info("i");
        Log.Warn("w");
        Log.Error("e");
    }

    /// <summary>
    /// A null level stands for no --log-level argument, and the first row shows that the default
    /// then equals warning. The capture sink takes no level, so it must receive all four lines
    /// whatever the console drops.
    /// </summary>
    [Theory]
    [InlineData(null, "[warn] w|[error] e")]
    [InlineData("debug", "d|i|[warn] w|[error] e")]
    [InlineData("info", "i|[warn] w|[error] e")]
    [InlineData("warning", "[warn] w|[error] e")]
    [InlineData("error", "[error] e")]
    public void TheLevelFiltersTheConsoleOnlyNeverTheLog(string? level, string console)
    {
        var args = level == null ? Array.Empty<string>() : new[] { "--log-level", level };
        var options = HostOptions.Parse(args, out var error)!;
        Assert.Null(error);
        var output = new StringWriter();
        var capture = new CaptureLogSink();
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink(options.ConsoleLevel, output));
        Log.AddSink(capture);
        WriteEveryLevel();
        Assert.Equal(console, string.Join("|", output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        Assert.Equal(new[] { "d", "i", "w", "e" }, capture.Lines);
    }

    [Fact]
    public void AFileLineLoggedInPlayAllocatesNothingAndKeepsItsStampAndLevel()
    {
        var path = Path.Combine(_dir, "golf.log");
        var lines = Enumerable.Range(0, 200).Select(i => "stay " + i).ToArray();   // distinct: repeats are held back
        using (var file = new FileLogSink(path))
        {
            foreach (var l in lines) file.Write(LogLevel.Debug, l);   // the file's own buffers are made on its first writes
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var l in lines) file.Write(LogLevel.Info, l);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            file.Write(LogLevel.Error, "bad");
        }
        var written = File.ReadAllLines(path);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d D stay 0$", written[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d I stay 0$", written[200]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d E bad$", written[^1]);
    }

    [Fact]
    public void ALineRepeatedFrameAfterFrameIsWrittenOnceWithACount()
    {
        var path = Path.Combine(_dir, "golf.log");
        var file = new FileLogSink(path);
        var console = new StringWriter();
        Log.ClearSinks();
        Log.AddSink(file);
        Log.AddSink(new ConsoleLogSink(LogLevel.Debug, console));
        // The first warning is written at once and the other 1,800 are only counted; the count
        // comes out when a different line arrives.
        for (int i = 0; i < 1801; i++) Log.Warn("Ball is stuck");
        Log.Info("moved on");
        Log.Info("moved on");
        Log.Error("Ball is stuck");                   // the same words at another level are another line
        for (int i = 0; i < 3; i++) Log.Info("last");
        file.Dispose();
        Log.ClearSinks();                              // a held-back count is written when a sink goes

        // The stamp HH:mm:ss.fff takes 12 characters and a space follows, so the text starts at
        // index 13.
        var lines = File.ReadAllLines(path).Select(l => l[13..]).ToArray();   // without the time of day
        var expected = new[]
        {
            "W Ball is stuck", "W … repeated 1,800 times", "I moved on", "I … repeated 1 time", "E Ball is stuck",
            "I last", "I … repeated 2 times",
        };
        Assert.Equal(expected, lines);
        Assert.Equal("[warn] … repeated 1,800 times", console.ToString().Split('\n')[1].TrimEnd());
        Assert.Equal(7, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void ThePreviousRunIsKeptAndAFullFileStartsOver()
    {
        var path = Path.Combine(_dir, "golf.log");
        File.WriteAllText(path, "crash trace of the run before\n");
        File.WriteAllText(path + ".1", "the run before that\n");
        // Opening the sink moves the existing golf.log to golf.log.1, replacing the older one
        // there, and starts an empty file.
        using (var sink = new FileLogSink(path, maxBytes: 4096))
        {
            Assert.Equal("crash trace of the run before\n", File.ReadAllText(path + ".1"));
            Assert.Equal("", File.ReadAllText(path));
            for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"line {i} " + new string('x', 40));
        }
        // 200 lines of about 64 bytes pass the cap three times: the file holds the newest lines, ".1" the ones before.
        var now = File.ReadAllLines(path);
        var before = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        Assert.InRange(new FileInfo(path + ".1").Length, 4096 - 100, 4096 + 100);
        Assert.EndsWith("line 199 " + new string('x', 40), now[^1]);
        // Splitting a line at spaces puts its number at index 3, after time, level and the word
        // line. The newest line in .1 must be numbered one less than the first line here, so
        // nothing is lost or doubled at the changeover.
        Assert.EndsWith($"line {int.Parse(now[0].Split(' ')[3]) - 1} " + new string('x', 40), before[^1]);
    }

    [Fact]
    public void AnUnwritableLogFileSilencesOnlyItself()
    {
        // A plain file cannot contain another file, so opening golf.log below it fails. The
        // constructor must swallow that, leave Path_ null, and let Write return quietly.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        using var sink = new FileLogSink(Path.Combine(blocker, "golf.log"));
        Assert.Null(sink.Path_);
        sink.Write(LogLevel.Error, "nowhere to go");
    }
}
