using Engine;

namespace Golf;

/// <summary>Marks a piece of ground that moves; a ball resting on it rides along.</summary>
public class MovingBlock : Behaviour
{
    public Terrain? TerrainParent;
}
