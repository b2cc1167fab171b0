using System.Numerics;

namespace Engine;

/// <summary>Insets inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;

    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children of its element; the canvas walk runs it before the children are drawn. Children are
/// anchored at the group's top-left corner and positioned there, so a group owns its children's placement.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding;
    public float Spacing;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    /// <summary>Places the children inside a rect of this size (canvas units).</summary>
    internal abstract void Arrange(RectTransform self, Vector2 size);

    /// <summary>The size the group needs for its children.</summary>
    internal abstract Vector2 Preferred(RectTransform self);

    internal static bool Takes(Transform child, out RectTransform rt)
    {
        rt = null!;
        if (!child.GameObject.ActiveSelf) return false;
        var r = child.GameObject.GetComponent<RectTransform>();
        if (r == null) return false;
        var le = child.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IgnoreLayout) return false;
        rt = r;
        return true;
    }

    /// <summary>Puts a child's rect with its top-left corner at (x, y) below the group's top-left corner.</summary>
    internal static void PlaceTopLeft(RectTransform child, Vector2 groupSize, float x, float yDown, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * size.X, -yDown - (1 - child.Pivot.Y) * size.Y);
        _ = groupSize;
    }

    /// <summary>An element's preferred size: its layout element, its own group, its text, else its current size.</summary>
    internal static Vector2 PreferredOf(RectTransform rt)
    {
        var go = rt.GameObject;
        Vector2 size = rt.Size;
        var group = go.GetComponent<LayoutGroup>();
        if (group != null) size = group.Preferred(rt);
        else if (go.GetComponent<Text>() is Text text) size = new Vector2(text.Wrap ? rt.Size.X : text.PreferredWidth, text.PreferredHeight);
        var le = go.GetComponent<LayoutElement>();
        if (le != null)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
            if (le.MinWidth >= 0) size.X = Math.Max(size.X, le.MinWidth);
            if (le.MinHeight >= 0) size.Y = Math.Max(size.Y, le.MinHeight);
        }
        return size;
    }

    /// <summary>Where a run of this length starts inside the available length, for the group's alignment on one axis.</summary>
    internal float Lead(float available, float used, bool horizontal)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        int k = horizontal ? col : row;
        float spare = Math.Max(0, available - used);
        return k == 0 ? 0 : k == 1 ? spare * 0.5f : spare;
    }
}
