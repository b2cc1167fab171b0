namespace Golf;

/// <summary>A lazily loaded reference to an asset of the resource store.</summary>
[Serializable]
public abstract class IResourceRef
{
    public abstract Type GetTypeOf();

    public abstract string GetPath();
}
