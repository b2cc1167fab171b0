using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Preferences in one file per folder ("prefs.json"), written so that a crash or a full disk never costs the last
/// good copy: the new text goes to a temp file in the same folder, is flushed to disk, the old good file is kept as
/// "prefs.json.bak", and the temp file is renamed over the old one. A file that fails to parse or fails its
/// checksum is renamed aside (never overwritten) and the backup is tried. A file from a newer game version is
/// read but never saved over.
/// </summary>
public sealed class FilePrefsBackend : IPrefsBackend
{
    public const string FileName = "prefs.json";
    public const string Magic = "golf-prefs";
    public const int CurrentVersion = 1;
    private const string TempPrefix = FileName + ".tmp-";

    private bool _mainIsGood;     // the file at FilePath is one we read back whole, or wrote
    private bool _failureLogged;
    private bool _readOnlyLogged;

    public FilePrefsBackend(string directory) { Directory = directory; }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public string BackupPath => FilePath + ".bak";

    /// <summary>True when the file was written by a newer version: it is kept as it is and never saved over.</summary>
    public bool ReadOnly { get; private set; }

    // ---- load ----

    public PrefMap Load()
    {
        _mainIsGood = false;
        ReadOnly = false;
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

    private PrefMap Accept(PrefMap map, int version, string from)
    {
        if (version > CurrentVersion)
        {
            ReadOnly = true;
            Log.Warn($"Preferences file '{from}' comes from a newer version of the game (format {version}); it is read but will not be saved over.");
        }
        return map;
    }

    /// <summary>Reads and checks one file: the map, or null with the reason.</summary>
    private static (PrefMap? map, string problem, int version) ReadFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { return (null, "could not be read: " + e.Message, 0); }
        if (bytes.Length == 0) return (null, "it is empty", 0);
        if (Array.TrueForAll(bytes, b => b == 0)) return (null, "it is all zero bytes", 0);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("magic", out var m) || m.ValueKind != JsonValueKind.String || m.GetString() != Magic)
                return (null, "it is not a preferences file", 0);
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version) || version < 1)
                return (null, "it has no format version", 0);
            if (version > CurrentVersion)
                return (ReadNewer(root), "", version);
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
                return (null, "it has no entries", version);
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String
                || !string.Equals(sum.GetString(), Checksum(Encoding.UTF8.GetBytes(entries.GetRawText())), StringComparison.OrdinalIgnoreCase))
                return (null, "its checksum does not match", version);
            var map = new PrefMap();
            foreach (var e in entries.EnumerateArray())
            {
                if (!ReadEntry(e, out var key, out var value)) return (null, $"entry {map.Count} is malformed", version);
                map[key] = value;
            }
            if (version < CurrentVersion) map = Migrate(map, version);
            return (map, "", version);
        }
        catch (JsonException e)
        {
            return (null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}", 0);
        }
    }

    /// <summary>
    /// A newer game's file: it is never set aside or saved over, and whatever entries we understand are used
    /// (its layout or checksum may have changed, so neither is held against it).
    /// </summary>
    private static PrefMap ReadNewer(JsonElement root)
    {
        var map = new PrefMap();
        if (root.TryGetProperty("entries", out var entries) && entries.ValueKind == JsonValueKind.Array)
            foreach (var e in entries.EnumerateArray())
                if (ReadEntry(e, out var key, out var value)) map[key] = value;
        return map;
    }

    private static bool ReadEntry(JsonElement e, out string key, out PrefValue value)
    {
        key = "";
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("type", out var t) || !e.TryGetProperty("value", out var v)) return false;
        key = k.GetString()!;
        switch (t.GetString())
        {
            case "int" when v.TryGetInt32(out int i): value = PrefValue.Of(i); return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f): value = PrefValue.Of(f); return true;
            case "float" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf):
                value = PrefValue.Of(nf); return true;
            case "string" when v.ValueKind == JsonValueKind.String: value = PrefValue.Of(v.GetString()!); return true;
            default: return false;
        }
    }

    /// <summary>Older formats step up one version at a time. Format 1 is the first, so there is nothing to do yet.</summary>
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
        if (ReadOnly)
        {
            if (!_readOnlyLogged) Log.Warn($"Preferences are not saved: '{FilePath}' belongs to a newer version of the game.");
            _readOnlyLogged = true;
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
            _mainIsGood = true;
            _failureLogged = false;
            return true;
        }
        catch (Exception e)
        {
            if (!_failureLogged) Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
            _failureLogged = true;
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
        var head = Encoding.UTF8.GetBytes($"{{\"magic\":\"{Magic}\",\"version\":{CurrentVersion},\"checksum\":\"{Checksum(entryBytes)}\",\"entries\":");
        var result = new byte[head.Length + entryBytes.Length + 2];
        head.CopyTo(result, 0);
        entryBytes.CopyTo(result, head.Length);
        result[^2] = (byte)'}';
        result[^1] = (byte)'\n';
        return result;
    }

    private static string Checksum(byte[] body) => Convert.ToHexString(SHA256.HashData(body)).ToLowerInvariant();
}
