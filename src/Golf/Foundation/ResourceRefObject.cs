using Engine;

namespace Golf;

/// <summary>A reference to any engine asset.</summary>
[Serializable]
public class ResourceRefObject : ResourceRef<EngineObject>
{
    public ResourceRefObject() { }

    public ResourceRefObject(string path) : base(path) { }
}
