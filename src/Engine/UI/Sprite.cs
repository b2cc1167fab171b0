using System.Numerics;

namespace Engine;

/// <summary>
/// A picture cut from a texture: a rect in texture pixels (y up from the bottom row) and nine-slice borders
/// (left, bottom, right, top, in texture pixels) for panels that stretch without stretching their corners.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
        Name = texture.Name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    /// <summary>Left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    /// <summary>Texture pixels per canvas unit of the borders (a sprite rasterised at 2× has 2).</summary>
    public float PixelsPerUnit { get; }

    internal Vector2 Uv(float px, float py) => new(px / Texture.Width, py / Texture.Height);
}
