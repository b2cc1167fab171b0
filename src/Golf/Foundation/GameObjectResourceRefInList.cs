namespace Golf;

/// <summary>An authored data asset holding one template reference.</summary>
[Serializable]
public class GameObjectResourceRefInList
{
    public ResourceRefGameObject Prefab = new();
}
