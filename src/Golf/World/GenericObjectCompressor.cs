using System.Numerics;
using Engine;

namespace Golf;

/// <summary>Copies of one template, each with its own world position, rotation and uniform scale.</summary>
public sealed class GenericObjectCompressor : SceneBuildConverter
{
    /// <summary>One placement: world position, Euler angles in degrees, uniform scale.</summary>
    public sealed class Item
    {
        public Vector3 Pos;
        public Vector3 Rot;
        public float Scale = 1f;
    }

    /// <summary>The template to copy.</summary>
    public GameObject? Prefab;

    public List<Item> Items = new();

    public override void ReCreate()
    {
        if (!CanCopy(Prefab)) return;
        foreach (var item in Items)
            if (item != null) Place(Prefab!, item.Pos, item.Rot, item.Scale);
    }
}
