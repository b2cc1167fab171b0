namespace Engine;

/// <summary>Builds the detached object tree of one scene (no callbacks run while building).</summary>
public interface ISceneSource
{
    /// <summary>True when this source can build the named scene.</summary>
    bool Has(string name);

    /// <summary>Builds the scene's roots, detached, in authored order. Returns null (after logging why) on failure.</summary>
    IReadOnlyList<GameObject>? Build(string name);

    IEnumerable<string> Names { get; }
}

/// <summary>Scenes by name, loaded asynchronously; the active scene's name.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Func<IReadOnlyList<GameObject>?>> _registered = new(StringComparer.Ordinal);
    private static readonly List<ISceneSource> _sources = new();
    private static readonly List<string> _buildScenes = new();
    private static SceneLoad? _pending;
    private static IReadOnlyList<GameObject>? _pendingRoots;
    private static int _pendingBuiltFrame = -1;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Scenes in build order; [0] is the boot scene.</summary>
    public static IReadOnlyList<string> BuildScenes => _buildScenes;

    /// <summary>After all Awake/OnEnable of a load, before any Start.</summary>
    public static event Action<string>? SceneAwakened;

    public static bool IsLoading => _pending != null;

    internal static void Reset()
    {
        _registered.Clear();
        _sources.Clear();
        _buildScenes.Clear();
        _pending = null;
        _pendingRoots = null;
        _pendingBuiltFrame = -1;
        ActiveSceneName = "";
        SceneAwakened = null;
    }

    /// <summary>Registers a scene built by code (tests, generated scenes).</summary>
    public static void Register(string name, Func<IReadOnlyList<GameObject>?> build) => _registered[name] = build;

    /// <summary>Adds a content source (scene files, hole files).</summary>
    public static void AddSource(ISceneSource source) => _sources.Add(source);

    public static void SetBuildScenes(IEnumerable<string> names)
    {
        _buildScenes.Clear();
        _buildScenes.AddRange(names);
    }

    public static bool Exists(string name) => _registered.ContainsKey(name) || _sources.Any(s => s.Has(name));

    public static IEnumerable<string> AllNames() => _registered.Keys.Concat(_sources.SelectMany(s => s.Names)).Distinct();

    /// <summary>Requests a scene switch. A later request replaces a pending one; an unknown name fails.</summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name);
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or does not exist.");
            load.Fail();
            return load;
        }
        if (_pending != null)
        {
            DiscardPendingRoots();
            _pending.Fail();
        }
        _pending = load;
        _pendingRoots = null;
        _pendingBuiltFrame = -1;
        return load;
    }

    /// <summary>Builds a scene's tree without loading it (tools, tests).</summary>
    public static IReadOnlyList<GameObject>? BuildDetached(string name)
    {
        try
        {
            if (_registered.TryGetValue(name, out var f)) return f();
            foreach (var s in _sources)
                if (s.Has(name)) return s.Build(name);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}'");
        }
        return null;
    }

    private static void DiscardPendingRoots()
    {
        if (_pendingRoots == null) return;
        foreach (var r in _pendingRoots) Lifecycle.DestroyNow(r);
        _pendingRoots = null;
    }

    /// <summary>End of frame: build a requested scene, and switch to one built in an earlier frame.</summary>
    internal static void EndOfFrame()
    {
        var load = _pending;
        if (load == null) return;
        if (_pendingRoots == null)
        {
            _pendingRoots = BuildDetached(load.Name);
            if (_pendingRoots == null)
            {
                _pending = null;
                Log.Error($"Scene '{load.Name}' failed to load.");
                load.Fail();
                return;
            }
            _pendingBuiltFrame = Time.FrameCount;
            load.SetProgress(0.9f);
            return;
        }
        if (_pendingBuiltFrame == Time.FrameCount) return;
        var roots = _pendingRoots;
        _pending = null;
        _pendingRoots = null;
        SwitchTo(load.Name, roots);
        load.Complete();
    }

    private static void SwitchTo(string name, IReadOnlyList<GameObject> roots)
    {
        Lifecycle.DestroySceneObjects();
        StaticBatching.SceneGone();
        ActiveSceneName = name;
        Lifecycle.ActivateTrees(roots);
        try { SceneAwakened?.Invoke(name); }
        catch (Exception e) { Log.Exception(e, "SceneAwakened handler"); }
    }

    /// <summary>Loads a scene at once (boot and tests): old scene destroyed, new tree, Awake, OnEnable.</summary>
    public static bool LoadSceneNow(string name)
    {
        var roots = Exists(name) ? BuildDetached(name) : null;
        if (roots == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or does not exist.");
            return false;
        }
        SwitchTo(name, roots);
        return true;
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoad
{
    private Action? _completed;

    internal SceneLoad(string name) { Name = name; }

    public string Name { get; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public float Progress { get; private set; }

    /// <summary>Raised once when the new scene is live (after its Awake/OnEnable); at once if already done.</summary>
    public event Action Completed
    {
        add { if (IsDone && !Failed) value(); else _completed += value; }
        remove { _completed -= value; }
    }

    internal void SetProgress(float p) => Progress = p;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        try { c?.Invoke(); } catch (Exception e) { Log.Exception(e, $"Scene load '{Name}' completion"); }
    }

    internal void Fail()
    {
        IsDone = true;
        Failed = true;
        _completed = null;
    }
}
