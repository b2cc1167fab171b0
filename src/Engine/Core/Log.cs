namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives log lines exactly as given.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: plain English lines to every sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> _sinks = new();

    public static void AddSink(ILogSink sink) { lock (_sinks) _sinks.Add(sink); }

    public static void RemoveSink(ILogSink sink) { lock (_sinks) _sinks.Remove(sink); }

    internal static void ClearSinks() { lock (_sinks) _sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warn(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(level, message); } catch { /* a broken sink must not take the game down */ }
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

/// <summary>Writes to standard output (errors and warnings prefixed).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = level switch { LogLevel.Error => "[error] " + message, LogLevel.Warning => "[warn] " + message, _ => message };
        Console.Out.WriteLine(line);
    }
}

/// <summary>Appends to a log file (the user data directory); a failing disk silences it, never the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            Path_ = path;
        }
        catch (Exception) { _writer = null; }
    }

    public string? Path_ { get; }

    public void Write(LogLevel level, string message)
    {
        if (_writer == null) return;
        try
        {
            _writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {message}");
        }
        catch (Exception) { _writer = null; }
    }

    public void Dispose() { _writer?.Dispose(); _writer = null; }
}
