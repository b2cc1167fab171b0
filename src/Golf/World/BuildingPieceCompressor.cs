using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Copies of one template stacked in columns: each group is one ground position, each of its entries one piece at
/// a height, turned about the vertical axis and uniformly scaled.
/// </summary>
public sealed class BuildingPieceCompressor : SceneBuildConverter
{
    /// <summary>A column at world (x, z); per piece x = world height, y = yaw in degrees, z = uniform scale.</summary>
    public sealed class XZGroup
    {
        public Vector2 XZPos;
        public List<Vector3> YYawScale = new();
    }

    /// <summary>The template to copy.</summary>
    public GameObject? Prefab;

    public List<XZGroup> Groups = new();

    public override void ReCreate()
    {
        if (!CanCopy(Prefab)) return;
        foreach (var group in Groups)
        {
            if (group?.YYawScale == null) continue;
            foreach (var e in group.YYawScale)
                Place(Prefab!, new Vector3(group.XZPos.X, e.X, group.XZPos.Y), new Vector3(0f, e.Y, 0f), e.Z);
        }
    }
}
