using Engine;

namespace Golf;

/// <summary>A reference to an object template.</summary>
[Serializable]
public class ResourceRefGameObject : ResourceRef<GameObject>
{
    public ResourceRefGameObject() { }

    public ResourceRefGameObject(string path) : base(path) { }
}
