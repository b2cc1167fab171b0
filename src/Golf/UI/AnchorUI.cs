using Engine;

namespace Golf;

/// <summary>Keeps an element at another element's height plus an offset (once, or every frame).</summary>
public class AnchorUI : Behaviour
{
    private RectTransform? _transform;
    public RectTransform? Parent;
    public float VerticalOffset;
    public bool RunOnlyOnce;

    protected override void Start() => Place();

    protected override void Update()
    {
        if (!RunOnlyOnce) Place();
    }

    private void Place()
    {
        _transform ??= GetComponent<RectTransform>();
        if (_transform == null || Parent == null || !Parent.Alive()) return;
        // Canvas positions stand for world positions on a screen-space canvas: keep x, take the parent's y.
        var mine = _transform.CanvasRect;
        var target = Parent.CanvasRect;
        float pivotY = mine.Y + _transform.Pivot.Y * mine.Height;
        float parentPivotY = target.Y + Parent.Pivot.Y * target.Height;
        float scale = CanvasScaleOf(_transform);
        _transform.AnchoredPosition += new System.Numerics.Vector2(0, (parentPivotY + VerticalOffset - pivotY) / scale);
    }

    private static float CanvasScaleOf(RectTransform rt)
    {
        var p = rt.ParentRect;
        if (p == null) return 1f;
        float s = 1f;
        for (Transform? t = p.Transform; t != null; t = t.Parent) s *= t.LocalScale.Y;
        return MathF.Abs(s) > 1e-6f ? s : 1f;
    }
}
