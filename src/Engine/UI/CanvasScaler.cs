using System.Numerics;

namespace Engine;

/// <summary>Scales a canvas with the screen: a reference resolution matched by width (0), height (1) or between.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1280, 720);
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>2^lerp(log2(w / refW), log2(h / refH), match).</summary>
    public float ScaleFor(float width, float height)
    {
        if (!(ReferenceResolution.X > 0) || !(ReferenceResolution.Y > 0) || !(width > 0) || !(height > 0)) return 1f;
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
