using Engine;

namespace Golf;

/// <summary>The water object placed on a water cell; its UID names the kind of water.</summary>
public sealed class WaterBlock : Behaviour
{
    public string UID = "";
    /// <summary>Template of the merged water renderer for this kind of water.</summary>
    public WaterBlockReplacement? Replacement;
}
