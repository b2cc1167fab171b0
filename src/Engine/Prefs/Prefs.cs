namespace Engine;

public enum PrefKind { Int, Float, String }

/// <summary>One typed preference value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>All preferences of a store, by key.</summary>
public sealed class PrefMap : Dictionary<string, PrefValue>
{
    public PrefMap() : base(StringComparer.Ordinal) { }

    public PrefMap(IDictionary<string, PrefValue> src) : base(src, StringComparer.Ordinal) { }
}

/// <summary>Where a preference store lives.</summary>
public interface IPrefsBackend
{
    PrefMap Load();

    /// <summary>Writes everything. Never throws into the game: failures are logged and reported as false.</summary>
    bool Save(PrefMap all);

    /// <summary>Why changes are not reaching storage, in words for the player; null while they are.</summary>
    string? NotSavedReason => null;
}

/// <summary>Keeps preferences in memory only (tests, the headless host without a preference directory).</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private PrefMap _stored = new();

    public PrefMap Load() => new(_stored);

    public bool Save(PrefMap all) { _stored = new PrefMap(all); return true; }
}

/// <summary>
/// The key-value preference store. Values keep their type; a wrong-type read gives the default.
/// Memory changes at once; the backend is written at the end of a frame with changes, on Flush and on quit.
/// </summary>
public static class Prefs
{
    private static PrefMap _map = new();
    private static IPrefsBackend _backend = new MemoryPrefsBackend();
    private static bool _dirty;

    public static IPrefsBackend Backend => _backend;

    public static bool IsDirty => _dirty;

    /// <summary>Why progress is not being saved (shown on screen by the hosts); null while it is.</summary>
    public static string? NotSavedReason => _backend.NotSavedReason;

    /// <summary>Switches to a backend and loads what it holds; the one before is let go (its folder's lock freed).</summary>
    public static void Use(IPrefsBackend backend)
    {
        if (!ReferenceEquals(_backend, backend) && _backend is IDisposable old) old.Dispose();
        _backend = backend;
        try { _map = backend.Load(); }
        catch (Exception e) { Log.Exception(e, "Loading preferences"); _map = new PrefMap(); }
        _dirty = false;
    }

    internal static void Reset() => Use(new MemoryPrefsBackend());

    public static bool HasKey(string key) => _map.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        _map.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        _map.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        _map.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public static void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public static void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    private static void Set(string key, PrefValue v)
    {
        if (key == null) return;
        if (_map.TryGetValue(key, out var old) && old == v) return;
        _map[key] = v;
        _dirty = true;
    }

    public static void DeleteKey(string key)
    {
        if (key != null && _map.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (_map.Count == 0) return;
        _map.Clear();
        _dirty = true;
    }

    /// <summary>A copy of every entry (tests, cloud payloads).</summary>
    public static PrefMap Snapshot() => new(_map);

    /// <summary>Writes now if anything changed.</summary>
    public static void Flush()
    {
        if (!_dirty) return;
        if (_backend.Save(_map)) _dirty = false;
    }

    internal static void EndOfFrame() => Flush();

    /// <summary>
    /// The host is quitting: a last write, then the store is let go (another process may take the folder) and
    /// values stay readable in memory.
    /// </summary>
    internal static void Close()
    {
        Flush();
        if (_backend is IDisposable d)
        {
            d.Dispose();
            _backend = new MemoryPrefsBackend();
            _dirty = false;
        }
    }
}
