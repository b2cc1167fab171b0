namespace Engine;

/// <summary>Clips everything drawn under the element to its rect (nested masks intersect).</summary>
public sealed class RectMask : Component
{
}
