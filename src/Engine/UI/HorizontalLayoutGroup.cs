/*
 * Lines children up along one axis, chosen by the virtual Horizontal property, so a subclass can
 * turn the same code into a column. Preferred sums the children's sizes along that axis and takes
 * the largest across it. Arrange strips the padding from that result to find where the run starts,
 * then steps through the children in order.
 */
using System.Numerics;

namespace Engine;

/// <summary>Children side by side from the left at their preferred sizes (or the height of the group when asked).</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch each child across the group's other axis.</summary>
    public bool ChildForceExpandCross;

    protected virtual bool Horizontal => true;

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        bool h = Horizontal;
        var used = Preferred(self);
        float inner = h ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        float usedInner = h ? used.X - Padding.Horizontal : used.Y - Padding.Vertical;
        // Lead gives 0 when the children need more than the inner length, so an overflowing run
        // starts at the padding and spills past the far edge.
        float pos = (h ? Padding.Left : Padding.Top) + Lead(inner, usedInner, h);
        float cross = h ? size.Y - Padding.Vertical : size.X - Padding.Horizontal;
        foreach (var child in self.Transform.ChildrenRaw)
        {
            if (!Takes(child, out var rt)) continue;
            var p = PreferredOf(rt);
            // Only the cross size changes, so the run length measured by Preferred still holds.
            if (ChildForceExpandCross) { if (h) p.Y = cross; else p.X = cross; }
            float c = h ? Lead(cross, p.Y, false) : Lead(cross, p.X, true);
            if (h) PlaceTopLeft(rt, size, pos, Padding.Top + c, p);
            else PlaceTopLeft(rt, size, Padding.Left + c, pos, p);
            pos += (h ? p.X : p.Y) + Spacing;
        }
    }

    internal override Vector2 Preferred(RectTransform self)
    {
        bool h = Horizontal;
        float along = 0, cross = 0;
        int n = 0;
        foreach (var child in self.Transform.ChildrenRaw)
        {
            if (!Takes(child, out var rt)) continue;
            var p = PreferredOf(rt);
            along += h ? p.X : p.Y;
            cross = Math.Max(cross, h ? p.Y : p.X);
            n++;
        }
        // Spacing falls between children only: three of 50 with Spacing 10 take 150 + 20 = 170
        // before padding.
        if (n > 1) along += Spacing * (n - 1);
        return h ? new Vector2(along + Padding.Horizontal, cross + Padding.Vertical) : new Vector2(cross + Padding.Horizontal, along + Padding.Vertical);
    }
}
