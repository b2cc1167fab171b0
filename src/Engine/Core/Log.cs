using System.Globalization;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives log lines exactly as given.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: plain English lines to every sink. Sinks filter for themselves; the log never does.</summary>
public static class Log
{
    private static readonly List<ILogSink> _sinks = new();
    // A copy made when the sinks change, so writing a line allocates no list of them.
    private static volatile ILogSink[] _current = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink) { lock (_sinks) { _sinks.Add(sink); _current = _sinks.ToArray(); } }

    public static void RemoveSink(ILogSink sink) { lock (_sinks) { _sinks.Remove(sink); _current = _sinks.ToArray(); } }

    internal static void ClearSinks()
    {
        ILogSink[] old;
        lock (_sinks) { old = _sinks.ToArray(); _sinks.Clear(); _current = Array.Empty<ILogSink>(); }
        // A sink holding back a count of repeats writes it before it goes.
        foreach (var s in old) if (s is ConsoleLogSink c) c.FlushRepeats();
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static void Write(LogLevel level, string message)
    {
        foreach (var s in _current)
        {
            try { s.Write(level, message); } catch { /* a broken sink must not take the game down */ }
        }
    }

    /// <summary>Parses a level name as given to --log-level ("debug", "info", "warning" or "warn", "error").</summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: level = LogLevel.Warning; return false;
        }
    }
}

/// <summary>Keeps every line in memory (tests compare game lines verbatim).</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel level, string message)> _lines = new();

    public IReadOnlyList<(LogLevel level, string message)> Entries { get { lock (_lines) return _lines.ToList(); } }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.Select(l => l.message).ToList(); } }

    public IEnumerable<string> Errors => Entries.Where(e => e.level == LogLevel.Error).Select(e => e.message);

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int Count(string exactLine) => Lines.Count(l => l == exactLine);

    public void Clear() { lock (_lines) _lines.Clear(); }

    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
}

/// <summary>
/// Writes to standard output from a minimum level up (warnings and errors unless asked for more), errors and
/// warnings prefixed; a line repeated back to back is written once, then its count.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly RepeatCollapser _repeats;
    private readonly TextWriter? _out;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Warning, TextWriter? output = null)
    {
        Minimum = minimum;
        _out = output;
        _repeats = new RepeatCollapser(WriteLine);
    }

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        lock (_repeats) _repeats.Add(level, message);
    }

    public void FlushRepeats() { lock (_repeats) _repeats.Flush(); }

    private void WriteLine(LogLevel level, string message)
    {
        var line = level switch { LogLevel.Error => "[error] " + message, LogLevel.Warning => "[warn] " + message, _ => message };
        (_out ?? Console.Out).WriteLine(line);
    }
}

/// <summary>
/// Lets the first of a run of identical lines through and holds the rest back as a count, written as
/// "… repeated 1,800 times" when a different line comes or the sink closes: a line logged every frame costs one line.
/// </summary>
internal sealed class RepeatCollapser
{
    private readonly Action<LogLevel, string> _write;
    private LogLevel _lastLevel;
    private string? _last;
    private long _repeats;

    public RepeatCollapser(Action<LogLevel, string> write) { _write = write; }

    public void Add(LogLevel level, string message)
    {
        if (_last != null && level == _lastLevel && string.Equals(message, _last, StringComparison.Ordinal))
        {
            _repeats++;
            return;
        }
        Flush();
        _last = message;
        _lastLevel = level;
        _write(level, message);
    }

    /// <summary>Writes the count of lines held back, if any.</summary>
    public void Flush()
    {
        if (_repeats == 0) return;
        long n = _repeats;
        _repeats = 0;
        _write(_lastLevel, RepeatLine(n));
    }

    // The common small counts made once, so a line repeated now and then in play (a contact's line) allocates nothing.
    private static readonly string[] _small = Enumerable.Range(0, 33).Select(n => Make(n)).ToArray();

    public static string RepeatLine(long times) => times >= 0 && times < _small.Length ? _small[times] : Make(times);

    private static string Make(long times) =>
        "… repeated " + times.ToString("N0", CultureInfo.InvariantCulture) + (times == 1 ? " time" : " times");
}
