using System.Numerics;

namespace Engine;

/// <summary>
/// A drop shadow (or, with <see cref="Outline"/>, an outline on four sides) under the text on the same object,
/// so text stays readable over bright ground. The distance is in canvas units, x right and y up. Disabled, it
/// draws nothing.
/// </summary>
public sealed class Shadow : Behaviour
{
    public Color EffectColor = new(0, 0, 0, 0.6f);
    public Vector2 EffectDistance = new(1.5f, -1.5f);
    public bool Outline;
}
