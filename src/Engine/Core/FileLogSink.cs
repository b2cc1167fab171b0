namespace Engine;

/// <summary>
/// Writes the log to a file (the user data folder); a failing disk silences it, never the game. The previous run's
/// file is kept as "NAME.1" so a crash trace survives the next start, and the file starts over (the full one
/// becoming "NAME.1") once it passes its size cap. A line repeated back to back is written once, then its count.
/// Warnings and errors reach the disk at once; other lines within a quarter second, from a timer thread, so a line
/// logged in the middle of play (a ball coming to rest) never waits on the disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 10L * 1024 * 1024;

    private readonly RepeatCollapser _repeats;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _bytes;
    private bool _dirty;
    private readonly Timer _flusher;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        MaxBytes = Math.Max(1024, maxBytes);
        _repeats = new RepeatCollapser(WriteLine);
        _flusher = new Timer(_ => FlushPending(), null, 250, 250);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Path_ = path;
            Open(keepPrevious: true);
        }
        catch (Exception) { _writer = null; Path_ = null; }
    }

    /// <summary>The file written to; null when it could not be opened.</summary>
    public string? Path_ { get; }

    public string PreviousPath => (Path_ ?? "") + ".1";

    public long MaxBytes { get; }

    private void Open(bool keepPrevious)
    {
        if (keepPrevious && File.Exists(Path_)) File.Move(Path_!, PreviousPath, overwrite: true);
        _writer = new StreamWriter(new FileStream(Path_!, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
        _bytes = 0;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate) _repeats.Add(level, message);
    }

    private void WriteLine(LogLevel level, string message)
    {
        if (_writer == null) return;
        try
        {
            // Written in pieces into the writer's own buffer: a line logged in play allocates nothing.
            Span<char> head = stackalloc char[16];
            DateTime.UtcNow.TryFormat(head, out int n, "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
            head[n++] = ' ';
            head[n++] = level switch { LogLevel.Debug => 'D', LogLevel.Info => 'I', LogLevel.Warning => 'W', _ => 'E' };
            head[n++] = ' ';
            _writer.Write(head[..n]);
            _writer.WriteLine(message);
            if (level >= LogLevel.Warning) _writer.Flush(); else _dirty = true;
            _bytes += n + System.Text.Encoding.UTF8.GetByteCount(message) + 1;
            if (_bytes >= MaxBytes)
            {
                _writer.Dispose();
                Open(keepPrevious: true);
            }
        }
        catch (Exception) { _writer = null; }
    }

    private void FlushPending()
    {
        lock (_gate)
        {
            if (!_dirty || _writer == null) return;
            _dirty = false;
            try { _writer.Flush(); } catch (Exception) { _writer = null; }
        }
    }

    public void Dispose()
    {
        _flusher.Dispose();
        lock (_gate)
        {
            _repeats.Flush();
            _writer?.Dispose();
            _writer = null;
        }
    }
}
