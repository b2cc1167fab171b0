namespace Golf;

/// <summary>A reference to an asset by its resource path, loaded only when first asked for.</summary>
[Serializable]
public abstract class IResourceRef
{
    public abstract Type GetTypeOf();

    public abstract string GetPath();
}
