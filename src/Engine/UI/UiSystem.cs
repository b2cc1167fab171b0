/*
 * Turns the live canvases into a flat list of placed graphics, rebuilt from scratch by each Build
 * call. Build collects the root canvases and sends each through Visit, which recurses down the
 * hierarchy carrying opacity, blocking and clip state by value, so a change made for one branch
 * does not leak into its siblings. Visit queues the nested canvases it meets, and Build drains
 * that queue before it takes the next root. HitTest runs the same walk without a draw target and
 * reads the list from its end. All of this lives in static fields, so a second Build overwrites
 * what the first one listed.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Walks the canvases: runs the layout (fitters, then groups, top-down), works out every graphic's screen rect,
/// opacity, tint and clip, and lists them in draw order (canvases by sort order, nested canvases after their
/// parent's content, hierarchy order within). The list serves drawing and the pointer hit test alike; its
/// arrays are reused, so a steady frame allocates nothing.
/// </summary>
internal static class UiSystem
{
    /// <summary>
    /// Only the first _count entries are valid; the array doubles when full and keeps its size
    /// between builds.
    /// </summary>
    private static UiNode[] _nodes = new UiNode[256];
    private static int _count;
    private static readonly List<Canvas> _roots = new();
    private static Deferred[] _deferred = new Deferred[8];
    private static int _deferredCount;
    private static UiDraw.QuadList? _target;

    /// <summary>
    /// Holds what a nested canvas inherits at the spot where it was found, so its later visit
    /// continues as if it had been walked in place.
    /// </summary>
    private struct Deferred
    {
        public Canvas Canvas;
        public RectTransform.Frame Parent;
        public float Alpha;
        public bool Blocks;
        public int Clip;
        public Rect ClipRect;
    }

    static UiSystem() => EngineBoot.ResetHooks += Reset;

    internal static void Reset()
    {
        // Drops the references to graphics, so the reused array does not keep destroyed objects in
        // memory.
        Array.Clear(_nodes, 0, _count);
        _count = 0;
        _roots.Clear();
        UiDraw.Reset();
    }

    internal static ReadOnlySpan<UiNode> Nodes => _nodes.AsSpan(0, _count);

    /// <summary>Lays out and lists the graphics (again, if anything may have moved since).</summary>
    internal static void Build(UiDraw.QuadList? drawInto = null)
    {
        Array.Clear(_nodes, 0, _count);
        _count = 0;
        _deferredCount = 0;
        _target = drawInto;
        drawInto?.Clear();
        _roots.Clear();
        foreach (var c in Canvas.Active)
            if (c.Alive() && c.IsActiveAndEnabled && c.IsRoot) _roots.Add(c);
        SortBySortOrder(_roots);
        foreach (var c in _roots)
        {
            var rt = c.GetComponent<RectTransform>();
            if (rt == null) continue;
            rt.RootFrame(out var f);
            float k = c.ScaleFactor;
            // The walk starts fully opaque, blocking the pointer and with clip -1, which means
            // unclipped.
            Visit(rt, f, k, 1f, true, -1, default, root: true);
            // Nested canvases draw after their parent canvas's own content, by their sort order.
            while (_deferredCount > 0)
            {
                // The strict comparison lets the first found win a tie: waiting orders 2, 0, 2
                // draw as 0, then the earlier 2, then the later 2. Canvases nested deeper join the
                // queue during a visit and compete with those still waiting.
                int best = 0;
                for (int i = 1; i < _deferredCount; i++)
                    if (_deferred[i].Canvas.SortOrder < _deferred[best].Canvas.SortOrder) best = i;
                var d = _deferred[best];
                // Shifting down, rather than moving the last entry into the gap, keeps the order
                // of discovery that ties rely on.
                for (int i = best; i < _deferredCount - 1; i++) _deferred[i] = _deferred[i + 1];
                _deferred[--_deferredCount] = default;
                var drt = d.Canvas.GetComponent<RectTransform>();
                if (drt != null) VisitFromParent(drt, d.Parent, k, d.Alpha, d.Blocks, d.Clip, d.ClipRect);
            }
        }
        _target = null;
    }

    private static void SortBySortOrder(List<Canvas> list)
    {
        // Insertion sort: stable, and no allocation.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > c.SortOrder) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private static void VisitFromParent(RectTransform rt, in RectTransform.Frame parent, float k, float alpha, bool blocks, int clip, Rect clipRect)
    {
        // The fitter may change the size, so it must run before the frame is computed from it.
        ApplyFitter(rt);
        rt.FrameIn(parent, out var f);
        Visit(rt, f, k, alpha, blocks, clip, clipRect, root: true);
    }

    private static void Visit(RectTransform rt, in RectTransform.Frame f, float k, float alpha, bool blocks, int clip, Rect clipRect, bool root)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            // Opacity multiplies down the tree, so 0.5 inside 0.5 gives 0.25; blocking, once
            // switched off, stays off for the whole subtree.
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
        }
        // Canvas units become pixels through k: a width of 100 at scale 2 and k 1.5 covers 300
        // pixels.
        var screen = new Rect(f.Origin.X * k, f.Origin.Y * k, f.Size.X * f.Scale.X * k, f.Size.Y * f.Scale.Y * k);
        var pixelScale = f.Scale * k;
        var pivotPx = screen.Min + rt.Pivot * screen.Size;
        float angle = rt.Transform.LocalEulerAngles.Z;

        var comps = go.ComponentsRaw;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            if (comps[ci] is not Graphic g || !g.IsAlive || !g.Enabled) continue;
            var tint = new Color(1, 1, 1, alpha);
            var sel = go.GetComponent<Selectable>();
            if (sel != null && ReferenceEquals(sel.TargetGraphic, g)) tint = sel.StateTint * tint;
            // Growing must come before the reference is taken, or the writes below would land in
            // the discarded array.
            if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            ref var n = ref _nodes[_count++];
            n.Graphic = g; n.Screen = screen; n.PixelScale = pixelScale; n.PivotPx = pivotPx; n.Angle = angle;
            n.Tint = tint; n.Clip = clip; n.ClipRect = clipRect; n.Blocks = blocks;
            // A fully transparent graphic is not drawn but stays listed, so it can still catch the
            // pointer.
            if (_target != null && tint.A > 0)
            {
                try { g.Populate(n, _target); }
                catch (Exception e) { Log.Exception(e, $"Drawing '{go.Name}'"); }
            }
        }

        if (go.GetComponent<RectMask>() != null)
        {
            // The mask is applied after this object's own graphics were listed, so it clips the
            // children only.
            clipRect = clip < 0 ? screen : Intersect(clipRect, screen);
            // Without a draw target there is no clip list to index; 0 then just marks the node as
            // clipped, and the hit test uses ClipRect.
            clip = _target != null ? _target.AddClip(clipRect) : 0;
        }

        var layout = go.GetComponent<LayoutGroup>();
        // Runs before the child frames are taken, so that FrameIn below sees any placement made
        // here.
        layout?.Arrange(rt, f.Size);

        foreach (var child in rt.Transform.ChildrenRaw)
        {
            var cgo = child.GameObject;
            if (!cgo.ActiveSelf) continue;
            var crt = cgo.GetComponent<RectTransform>();
            // A child without a RectTransform is skipped together with everything below it.
            if (crt == null) continue;
            var nested = cgo.GetComponent<Canvas>();
            // A disabled nested canvas is walked in place like an ordinary element.
            if (nested != null && nested.Enabled)
            {
                if (_deferredCount == _deferred.Length) Array.Resize(ref _deferred, _deferred.Length * 2);
                _deferred[_deferredCount++] = new Deferred { Canvas = nested, Parent = f, Alpha = alpha, Blocks = blocks, Clip = clip, ClipRect = clipRect };
                continue;
            }
            ApplyFitter(crt);
            crt.FrameIn(f, out var cf);
            Visit(crt, cf, k, alpha, blocks, clip, clipRect, root: false);
        }
        _ = root;
    }

    private static void ApplyFitter(RectTransform rt)
    {
        var fit = rt.GameObject.GetComponent<ContentSizeFitter>();
        if (fit == null) return;
        if (fit.HorizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(Axis.Horizontal, LayoutGroup.PreferredOf(rt).X);
        // The preferred size is asked for again, so a height that depends on the width can follow
        // the width just set.
        if (fit.VerticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(Axis.Vertical, LayoutGroup.PreferredOf(rt).Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that do not overlap give an empty one: spans 0 to 10 and 20 to 30 yield 20 to
        // 20.
        float x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y), x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return Rect.MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>
    /// The top-most raycast-target graphic under a screen point whose groups block the pointer, or null. It lays
    /// out afresh, so it answers for the tree as it is now, not as it was last drawn.
    /// </summary>
    internal static Graphic? HitTest(Vector2 p)
    {
        Build();
        // Later nodes draw over earlier ones, so the first match from the end is the top-most.
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.Blocks || !n.Graphic.RaycastTarget || !n.Graphic.Alive()) continue;
            if (n.Clip >= 0 && !n.ClipRect.Contains(p)) continue;
            if (Contains(n, p)) return n.Graphic;
        }
        return null;
    }

    private static bool Contains(in UiNode n, Vector2 p)
    {
        if (n.Angle == 0) return n.Screen.Contains(p);
        // A turned element: test the point turned back about the pivot.
        float rad = -n.Angle * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var d = p - n.PivotPx;
        // At 90 degrees a point 10 above the pivot turns back to 10 on its right, and that point
        // is tested against the unturned rectangle.
        return n.Screen.Contains(n.PivotPx + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs));
    }
}
