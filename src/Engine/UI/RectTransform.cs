using System.Numerics;

namespace Engine;

public enum Axis { Horizontal, Vertical }

/// <summary>
/// An interface element's rectangle: anchors (fractions of the parent rect), a pivot, an anchored position and a
/// size delta, in canvas units with y up. It rides on the object's transform for parent, children and sibling
/// order; the transform's local scale scales the element (and its children) about the pivot, and its z angle turns
/// the element's own picture. Rects are worked out from the parent chain whenever read, so they are always current.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The parent element, or null at a root (a root canvas fills the screen).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            return p == null ? null : p.GameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The rect in the element's own space: origin at the pivot, unscaled (x = −pivot·width).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Unscaled width and height.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent != null) return SizeIn(parent.Size);
            RootFrame(out var f);   // a root fills the screen whatever its own numbers say
            return f.Size;
        }
    }

    /// <summary>The rect on the root canvas in canvas units, with every scale on the way applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            GetFrame(out var f);
            return new Rect(f.Origin.X, f.Origin.Y, f.Scale.X * f.Size.X, f.Scale.Y * f.Size.Y);
        }
    }

    /// <summary>The rect in screen pixels (y up from the bottom-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float k = RootScaleFactor();
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>Sets the size along one axis, whatever the anchors (the size delta takes the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = ParentSize();
        int i = (int)axis;
        float span = (i == 0 ? AnchorMax.X - AnchorMin.X : AnchorMax.Y - AnchorMin.Y) * (i == 0 ? p.X : p.Y);
        if (i == 0) SizeDelta.X = size - span; else SizeDelta.Y = size - span;
    }

    /// <summary>Anchors and pivot at one point of the parent, with this size and anchored position.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Anchors at the parent's corners, so the element fills it less the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>
    /// Moves the element under another parent (null: a root). Keeping the world placement keeps its place and
    /// size on the canvas (anchors and pivot stay; position, size delta and scale change); otherwise the authored
    /// anchored position, size delta and scale are kept and the element moves with its new parent.
    /// </summary>
    public void SetParent(RectTransform? parent, bool worldPositionStays)
    {
        if (!worldPositionStays)
        {
            Transform.SetParent(parent?.Transform, false);
            return;
        }
        GetFrame(out var f);
        var pivotOnCanvas = f.Origin + f.Scale * (Pivot * f.Size);
        Transform.SetParent(parent?.Transform, false);
        Frame pf = default;
        if (parent != null) parent.GetFrame(out pf);
        else RootFrame(out pf);
        var ls = new Vector2(Div(f.Scale.X, pf.Scale.X), Div(f.Scale.Y, pf.Scale.Y));
        Transform.LocalScale = new Vector3(ls.X, ls.Y, Transform.LocalScale.Z);
        var span = (AnchorMax - AnchorMin) * pf.Size;
        SizeDelta = f.Size - span;
        var pivotInParent = new Vector2(Div(pivotOnCanvas.X - pf.Origin.X, pf.Scale.X), Div(pivotOnCanvas.Y - pf.Origin.Y, pf.Scale.Y));
        AnchoredPosition = pivotInParent - (AnchorMin * pf.Size + span * Pivot);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Where an element sits on the root canvas: its bottom-left corner, its total scale and its unscaled size.</summary>
    internal struct Frame
    {
        public Vector2 Origin, Scale, Size;
    }

    internal Vector2 SizeIn(Vector2 parentSize) => (AnchorMax - AnchorMin) * parentSize + SizeDelta;

    /// <summary>The child's frame inside a parent frame: the one step of the layout arithmetic.</summary>
    internal void FrameIn(in Frame parent, out Frame f)
    {
        var p = parent.Size;
        var a0 = AnchorMin * p;
        var span = (AnchorMax - AnchorMin) * p;
        var size = span + SizeDelta;
        var pivotPos = a0 + span * Pivot + AnchoredPosition;
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        f.Size = size;
        f.Scale = parent.Scale * s;
        f.Origin = parent.Origin + parent.Scale * (pivotPos - s * Pivot * size);
    }

    internal void GetFrame(out Frame f)
    {
        var parent = ParentRect;
        if (parent == null) { RootFrame(out f); return; }
        parent.GetFrame(out var pf);
        FrameIn(pf, out f);
    }

    /// <summary>The frame of a root: the whole screen in canvas units.</summary>
    internal void RootFrame(out Frame f)
    {
        float k = RootScaleFactor();
        f.Origin = Vector2.Zero;
        f.Scale = Vector2.One;
        f.Size = new Vector2(Screen.Width / k, Screen.Height / k);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        if (parent != null) return parent.Size;
        RootFrame(out var f);
        return f.Size;
    }

    /// <summary>Pixels per canvas unit: the root canvas's scale factor (1 without a canvas).</summary>
    public float RootScaleFactor()
    {
        // The top-most canvas, which need not be the top of the transform tree (a canvas under a plain object).
        Canvas? root = null;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root != null ? root.ScaleFactor : 1f;
    }
}
