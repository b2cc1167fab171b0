namespace Engine;

/// <summary>
/// The resource store over the content folder, by relative path without extension ("templates/Water").
/// A path loads at most once and always gives the same instance; a miss returns null and logs once.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _index = new(StringComparer.Ordinal);   // path without extension -> file
    private static readonly List<(string suffix, Func<string, string, object?> load)> _loaders = new();
    private static readonly HashSet<string> _missLogged = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    public static string Root { get; private set; } = "";

    internal static void Reset()
    {
        _cache.Clear();
        _index.Clear();
        _loaders.Clear();
        _missLogged.Clear();
        _registered.Clear();
        Root = "";
    }

    /// <summary>Indexes every file under the content root.</summary>
    public static void SetRoot(string root)
    {
        Root = Path.GetFullPath(root);
        _index.Clear();
        _cache.Clear();
        if (!Directory.Exists(Root))
        {
            Log.Error($"Content folder '{root}' does not exist.");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            var key = StripExtensions(rel);
            // The first file wins for a key; a second one with another extension is still reachable by its full name.
            _index.TryAdd(key, file);
            _index.TryAdd(rel, file);
        }
    }

    /// <summary>"templates/Water.tpl.json" → "templates/Water".</summary>
    public static string StripExtensions(string rel)
    {
        int slash = rel.LastIndexOf('/');
        int dot = rel.IndexOf('.', slash + 1);
        return dot > slash + 1 ? rel[..dot] : rel;
    }

    /// <summary>Adds a loader for files whose name ends with the suffix (".rec.json", ".wav"): (full path, key) → object.</summary>
    public static void RegisterLoader(string suffix, Func<string, string, object?> load)
    {
        _loaders.Add((suffix, load));
        // Longest suffix first so ".tpl.json" wins over ".json".
        _loaders.Sort((a, b) => b.suffix.Length.CompareTo(a.suffix.Length));
    }

    /// <summary>Registers an object made in code under a path (generated meshes, tests).</summary>
    public static void Register(string path, object value)
    {
        _registered[path] = value;
        _cache[path] = value;
    }

    public static bool Exists(string path) => _registered.ContainsKey(path) || _index.ContainsKey(path);

    /// <summary>The file behind a path, or null.</summary>
    public static string? FilePath(string path) => _index.TryGetValue(path, out var f) ? f : null;

    public static IEnumerable<string> Paths(string underFolder = "")
    {
        foreach (var k in _index.Keys)
            if (!k.Contains('.') && k.StartsWith(underFolder, StringComparison.Ordinal)) yield return k;
    }

    public static T? Load<T>(string path) where T : class
    {
        var o = LoadObject(path);
        if (o is T t) return t;
        if (o != null) Log.Error($"Resource '{path}' is a {o.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    public static object? LoadObject(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_cache.TryGetValue(path, out var cached))
        {
            // A destroyed asset is no longer served; the path loads afresh.
            if (cached is not EngineObject eo || eo.IsAlive) return cached;
            _cache.Remove(path);
            if (_registered.TryGetValue(path, out var reg) && ReferenceEquals(reg, cached)) _registered.Remove(path);
        }
        if (!_index.TryGetValue(path, out var file))
        {
            if (_missLogged.Add(path)) Log.Error($"Resource '{path}' was not found.");
            return null;
        }
        object? result = null;
        foreach (var (suffix, load) in _loaders)
        {
            if (!file.EndsWith(suffix, StringComparison.Ordinal)) continue;
            try { result = load(file, path); }
            catch (Exception e) { Log.Error($"Resource '{path}' ({Path.GetFileName(file)}) failed to load: {e.Message}"); result = null; }
            break;
        }
        if (result == null && !_loaders.Any(l => file.EndsWith(l.suffix, StringComparison.Ordinal)))
            result = File.ReadAllText(file);   // plain text assets
        _cache[path] = result;
        return result;
    }

    /// <summary>
    /// The name an asset was loaded under: the last part of its path ("data/courses/Course1" gives "Course1"), or
    /// null for an object the store did not load. Analytics and tools name records by it.
    /// </summary>
    public static string? NameOf(object? asset)
    {
        if (asset == null) return null;
        foreach (var (path, value) in _cache)
            if (ReferenceEquals(value, asset)) return path[(path.LastIndexOf('/') + 1)..];
        return null;
    }

    /// <summary>Places an object in the cache before its loader returns, so references back to it resolve to the same instance.</summary>
    public static void Intern(string path, object value) => _cache[path] = value;
}
