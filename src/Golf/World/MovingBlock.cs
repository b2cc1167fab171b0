using Engine;

namespace Golf;

/// <summary>
/// Marks a piece of ground that moves: a ball resting on it rides along. It puts itself under its terrain at its
/// first start; whatever moves it is authored separately.
/// </summary>
public sealed class MovingBlock : Behaviour
{
    public Terrain? TerrainParent;

    protected override void Start()
    {
        if (TerrainParent.Alive()) Transform.SetParent(TerrainParent!.Transform, true);
    }
}
