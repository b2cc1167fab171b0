using Engine;

namespace Golf;

/// <summary>Names an asset by its content path and loads it on first use.</summary>
[Serializable]
public class ResourceRef<T> : IResourceRef where T : class
{
    [Serialize] private string? _path;
    private T? _data;

    public string? Path { get => _path; set => _path = value; }

    public bool HasData => !string.IsNullOrEmpty(_path);

    public T? GetData()
    {
        if (_data != null && (_data is not EngineObject eo || eo.Alive())) return _data;
        _data = Resources.Load<T>(_path ?? "");
        return _data;
    }

    public void Clear() => _data = null;

    public override Type GetTypeOf() => typeof(T);

    public override string GetPath() => Path ?? "";
}
