using System.Numerics;

namespace Engine;

/// <summary>A whole texture (or a UV window of it, v up) over the element's rect: minimap pictures, render targets.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;
    public Rect UvRect = new(0, 0, 1, 1);

    internal override void Populate(in UiNode node, UiDraw.QuadList list)
    {
        var c = Final(Color, node);
        if (c.A == 0) return;
        var tex = Texture.Alive() ? Texture : null;
        UiDraw.AddRect(list, node.Screen, UvRect.Min, UvRect.Max, c, tex, node.Clip, node.Angle, node.PivotPx);
    }
}
