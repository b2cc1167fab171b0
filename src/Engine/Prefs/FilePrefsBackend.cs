using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Preferences in one file per folder ("prefs.json"), written so that a crash or a full disk never costs the last
/// good copy: the new text goes to a temp file in the same folder, is flushed to disk, the old good file is kept as
/// "prefs.json.bak", the temp file is renamed over the old one and the folder itself is flushed. A file that fails
/// to read in any way (syntax, bad UTF-8, wrong kinds, checksum) is renamed aside (never overwritten) and the backup
/// is tried. A file from a newer game version with a sound checksum is read but never saved over.
/// One process owns a folder at a time: the store holds an exclusive lock on "prefs.lock" there, and a store that
/// cannot get it (another process has it, or the folder is unusable) reads what it can and keeps changes in memory.
/// </summary>
public sealed class FilePrefsBackend : IPrefsBackend, IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockFileName = "prefs.lock";
    public const string Magic = "golf-prefs";

    /// <summary>
    /// Format 2 seals the version with the entries (format 1 checked the entries only). The envelope (magic,
    /// version, checksum over "VERSION:" and the entries text, entries) stays the same in every later format.
    /// </summary>
    public const int CurrentVersion = 2;
    private const string TempPrefix = FileName + ".tmp-";
    private const int WouldBlock = 11;   // EAGAIN / EWOULDBLOCK: the lock is held elsewhere

    private FileStream? _lock;
    private readonly string? _lockProblem;
    private readonly bool _lockHeldElsewhere;
    private bool _mainIsGood;     // the file at FilePath is one we read back whole, or wrote
    private bool _failureLogged;
    private bool _refusalLogged;

    /// <summary>Takes the folder's lock at once (creating the folder), so the host knows before anything is logged.</summary>
    public FilePrefsBackend(string directory)
    {
        Directory = directory;
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            _lock = new FileStream(Path.Combine(directory, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult == WouldBlock)
        {
            _lockHeldElsewhere = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _lockProblem = e.Message;
        }
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    /// <summary>True while this store holds the folder's lock: only then does it write there.</summary>
    public bool OwnsFolder => _lock != null;

    /// <summary>True when another process holds the folder's lock.</summary>
    public bool InUseElsewhere => _lockHeldElsewhere;

    /// <summary>True when the file was written by a newer version: it is kept as it is and never saved over.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Why changes are not reaching the disk, in words for the player; null while they are.</summary>
    public string? NotSavedReason { get; private set; }

    /// <summary>Gives the folder's lock back (the store writes nothing more).</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    // ---- load ----

    public PrefMap Load()
    {
        _mainIsGood = false;
        ReadOnly = false;
        NotSavedReason = null;
        if (!OwnsFolder)
        {
            if (_lockHeldElsewhere)
            {
                Log.Warn($"Preferences folder '{Directory}' is in use by another game process; this one keeps progress in memory only and saves nothing there.");
                NotSavedReason = "Progress is not being saved: another window of the game is using the same save folder.";
            }
            else
            {
                Log.Error($"Preferences folder '{Directory}' cannot be used ({_lockProblem}); progress is kept in memory only.");
                NotSavedReason = $"Progress is not being saved: the save folder '{Directory}' cannot be used.";
            }
            return LoadWithoutOwning();
        }
        CleanTempFiles();
        if (File.Exists(FilePath))
        {
            var (map, problem, version) = ReadFile(FilePath);
            if (map != null)
            {
                _mainIsGood = true;
                return Accept(map, version, FilePath);
            }
            var aside = SetAside(FilePath);
            Log.Error($"Preferences file '{FilePath}' is damaged ({problem}); it was renamed to '{Path.GetFileName(aside ?? "?")}' and the backup is tried.");
        }
        if (File.Exists(BackupPath))
        {
            var (map, problem, version) = ReadFile(BackupPath);
            if (map != null)
            {
                Log.Warn($"Preferences were restored from the backup '{BackupPath}'.");
                return Accept(map, version, BackupPath);
            }
            var aside = SetAside(BackupPath);
            Log.Error($"Preferences backup '{BackupPath}' is damaged too ({problem}); it was renamed to '{Path.GetFileName(aside ?? "?")}'.");
            Log.Error($"No readable preferences in '{Directory}'; starting with none.");
        }
        return new PrefMap();
    }

    /// <summary>
    /// Without the lock: whatever the folder's owner last saved, read and never touched (nothing set aside, no temp
    /// file removed, since the owner may be writing one), so a second window still starts from the saved progress.
    /// </summary>
    private PrefMap LoadWithoutOwning()
    {
        foreach (var path in new[] { FilePath, BackupPath })
        {
            if (!File.Exists(path)) continue;
            var (map, _, version) = ReadFile(path);
            if (map == null) continue;
            if (version > CurrentVersion) ReadOnly = true;
            return map;
        }
        return new PrefMap();
    }

    private PrefMap Accept(PrefMap map, int version, string from)
    {
        if (version > CurrentVersion)
        {
            ReadOnly = true;
            NotSavedReason = "Progress is not being saved: the save file comes from a newer version of the game.";
            Log.Warn($"Preferences file '{from}' comes from a newer version of the game (format {version}); it is read but will not be saved over.");
        }
        return map;
    }

    /// <summary>Reads and checks one file: the map, or null with the reason. Nothing in the file can throw past it.</summary>
    private static (PrefMap? map, string problem, int version) ReadFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { return (null, "could not be read: " + e.Message, 0); }
        if (bytes.Length == 0) return (null, "it is empty", 0);
        if (Array.TrueForAll(bytes, b => b == 0)) return (null, "it is all zero bytes", 0);
        try { return ReadDocument(bytes); }
        catch (JsonException e) { return (null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}", 0); }
        // Bad UTF-8 inside a string, or a member of the wrong kind, surfaces as other exceptions from the reader's
        // getters; whatever it is, the file is damaged and the backup is tried.
        catch (Exception e)
        {
            return (null, "it holds a value it cannot read: " + e.Message, 0);
        }
    }

    private static (PrefMap? map, string problem, int version) ReadDocument(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("magic", out var m) || m.ValueKind != JsonValueKind.String || m.GetString() != Magic)
            return (null, "it is not a preferences file", 0);
        if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version < 1)
            return (null, "it has no format version", 0);
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            return (null, "it has no entries", version);
        if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String
            || !string.Equals(sum.GetString(), Checksum(version, Encoding.UTF8.GetBytes(entries.GetRawText())), StringComparison.OrdinalIgnoreCase))
            return (null, "its checksum does not match", version);
        var map = new PrefMap();
        foreach (var e in entries.EnumerateArray())
        {
            if (ReadEntry(e, out var key, out var value)) map[key] = value;
            // A newer format may add kinds of entry we do not know; ours must all be whole.
            else if (version <= CurrentVersion) return (null, $"entry {map.Count} is malformed", version);
        }
        if (version < CurrentVersion) map = Migrate(map, version);
        return (map, "", version);
    }

    private static bool ReadEntry(JsonElement e, out string key, out PrefValue value)
    {
        key = "";
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || !e.TryGetProperty("value", out var v)) return false;
        key = k.GetString()!;
        switch (t.GetString())
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i): value = PrefValue.Of(i); return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f): value = PrefValue.Of(f); return true;
            case "float" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                value = PrefValue.Of(nf); return true;
            case "string" when v.ValueKind == JsonValueKind.String: value = PrefValue.Of(v.GetString()!); return true;
            default: return false;
        }
    }

    /// <summary>Older formats step up one version at a time. Format 1 to 2 changed only the seal, not the entries.</summary>
    private static PrefMap Migrate(PrefMap map, int fromVersion)
    {
        for (int v = fromVersion; v < CurrentVersion; v++)
        {
            switch (v)
            {
                default: break;
            }
        }
        return map;
    }

    private static string? SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target); n++) target = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences file '{path}' could not be renamed aside: {e.Message}");
            return null;
        }
    }

    private void CleanTempFiles()
    {
        if (!System.IO.Directory.Exists(Directory)) return;
        try
        {
            foreach (var f in System.IO.Directory.EnumerateFiles(Directory, TempPrefix + "*"))
            {
                // A temp file is a write that never finished; the main file or backup is the truth.
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---- save ----

    public bool Save(PrefMap all)
    {
        if (ReadOnly || !OwnsFolder)
        {
            if (!_refusalLogged)
                Log.Warn(ReadOnly ? $"Preferences are not saved: '{FilePath}' belongs to a newer version of the game."
                    : $"Preferences are not saved: this process does not own '{Directory}'.");
            _refusalLogged = true;
            return false;
        }
        string? tmp = null;
        try
        {
            byte[] bytes = Serialize(all);
            if (bytes.Length == 0) throw new IOException("the serialised preferences are empty");
            System.IO.Directory.CreateDirectory(Directory);
            tmp = Path.Combine(Directory, TempPrefix + Guid.NewGuid().ToString("N"));
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                if (_mainIsGood) KeepBackup();
                // A file we never read back whole (it appeared since, or could not be set aside) is kept, not replaced.
                else
                {
                    var aside = SetAside(FilePath) ?? throw new IOException($"'{FilePath}' is not one we wrote and could not be moved aside");
                    Log.Warn($"Preferences file '{FilePath}' was not written by this game session; it was renamed to '{Path.GetFileName(aside)}'.");
                }
            }
            MoveWithRetry(tmp, FilePath);
            tmp = null;
            // The rename lives in the folder's own entry: flush it too, or a power cut can undo it.
            FlushFolder(Directory);
            _mainIsGood = true;
            _failureLogged = false;
            NotSavedReason = null;
            return true;
        }
        catch (Exception e)
        {
            if (!_failureLogged) Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            _failureLogged = true;
            NotSavedReason = "Progress is not being saved: the last save failed (the log says why).";
            return false;
        }
        finally
        {
            if (tmp != null)
            {
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    private void KeepBackup()
    {
        // Copy to a temp name first so a crash mid-copy never leaves a half backup under the real name.
        string bakTmp = Path.Combine(Directory, TempPrefix + "bak-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.Copy(FilePath, bakTmp, overwrite: true);
            using (var fs = new FileStream(bakTmp, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(flushToDisk: true);
            MoveWithRetry(bakTmp, BackupPath);
        }
        finally
        {
            try { if (File.Exists(bakTmp)) File.Delete(bakTmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void MoveWithRetry(string from, string to)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                File.Move(from, to, overwrite: true);
                return;
            }
            catch (IOException) when (attempt < 4)
            {
                Thread.Sleep(10 * (attempt + 1));
            }
        }
    }

    /// <summary>The file's bytes: magic, version, a checksum over the exact text of the entries, then the entries.</summary>
    public static byte[] Serialize(PrefMap all)
    {
        var entries = new MemoryStream();
        using (var w = new Utf8JsonWriter(entries, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartArray();
            foreach (var kv in all.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("key", kv.Key);
                switch (kv.Value.Kind)
                {
                    case PrefKind.Int: w.WriteString("type", "int"); w.WriteNumber("value", kv.Value.Int); break;
                    case PrefKind.Float:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinities; those go as text so a stray value never blocks saving.
                        if (float.IsFinite(kv.Value.Float)) w.WriteNumber("value", kv.Value.Float);
                        else w.WriteString("value", kv.Value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("type", "string"); w.WriteString("value", kv.Value.Text ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        var entryBytes = entries.ToArray();
        return Envelope(CurrentVersion, entryBytes);
    }

    /// <summary>A whole file around entries text already written: magic, version, the seal over both, entries.</summary>
    public static byte[] Envelope(int version, byte[] entryBytes)
    {
        var head = Encoding.UTF8.GetBytes($"{{\"magic\":\"{Magic}\",\"version\":{version},\"checksum\":\"{Checksum(version, entryBytes)}\",\"entries\":");
        var result = new byte[head.Length + entryBytes.Length + 2];
        head.CopyTo(result, 0);
        entryBytes.CopyTo(result, head.Length);
        result[^2] = (byte)'}';
        result[^1] = (byte)'\n';
        return result;
    }

    /// <summary>Format 1 sealed the entries alone; later formats seal "VERSION:" and the entries, so the version cannot change unseen.</summary>
    private static string Checksum(int version, byte[] entries)
    {
        byte[] sealedBytes = version == 1 ? entries : [.. Encoding.ASCII.GetBytes(version.ToString(CultureInfo.InvariantCulture) + ":"), .. entries];
        return Convert.ToHexString(SHA256.HashData(sealedBytes)).ToLowerInvariant();
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);

    /// <summary>fsync on the folder, where the OS allows it (a failure here costs durability, never the save).</summary>
    private static void FlushFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
