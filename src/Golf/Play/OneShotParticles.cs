using Engine;

namespace Golf;

/// <summary>Marks a particle effect that plays once; it has no behaviour of its own.</summary>
public sealed class OneShotParticles : Behaviour
{
}
