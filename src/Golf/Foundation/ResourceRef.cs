using Engine;

namespace Golf;

/// <summary>
/// Names an asset by its path in the resource store and loads it on the first <see cref="GetData"/>, so records
/// can point at heavy assets without loading them. The cache is only a cache: the engine owns the asset.
/// </summary>
[Serializable]
public class ResourceRef<T> : IResourceRef where T : class
{
    [Serialize] private string _path = "";
    [NonSerialized] private T? _data;

    public ResourceRef() { }

    public ResourceRef(string path) { _path = path ?? ""; }

    public string Path { get => _path; set => _path = value ?? ""; }

    /// <summary>Whether a path is authored (it tests the path, not the cache).</summary>
    public bool HasData => !string.IsNullOrEmpty(_path);

    /// <summary>The cached asset while it is live; otherwise loads it again (a missing path is retried every call).</summary>
    public T? GetData()
    {
        if (IsLive(_data)) return _data;
        _data = Resources.Load<T>(_path);
        return _data;
    }

    /// <summary>Empties the cache so the next <see cref="GetData"/> loads again; the asset itself stays.</summary>
    public void Clear() => _data = null;

    public override Type GetTypeOf() => typeof(T);

    public override string GetPath() => Path;

    // An asset the engine has destroyed counts as empty.
    private static bool IsLive(T? data) => data is EngineObject o ? o.Alive() : data != null;
}
