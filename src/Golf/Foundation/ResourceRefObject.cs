namespace Golf;

/// <summary>A reference to any asset (quality-level templates).</summary>
[Serializable]
public class ResourceRefObject : ResourceRef<object>
{
}
