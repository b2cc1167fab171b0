using Engine;

namespace Golf;

/// <summary>A reference to a texture.</summary>
[Serializable]
public class ResourceRefTexture2D : ResourceRef<Texture>
{
    public ResourceRefTexture2D() { }

    public ResourceRefTexture2D(string path) : base(path) { }
}
