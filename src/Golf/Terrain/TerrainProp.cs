using Engine;

namespace Golf;

/// <summary>A tree or prop standing on a terrain cell.</summary>
public sealed class TerrainProp : Behaviour
{
    public TerrainBlock? Block;
}
