using System.Numerics;

namespace Engine;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: pointer drags and the wheel move <see cref="Content"/> inside <see cref="Viewport"/> (put a
/// <see cref="RectMask"/> on the viewport to clip). Elastic lets the content be pulled past its ends and springs it
/// back; clamped never lets it leave; unrestricted has no ends. After a drag the content coasts with inertia.
/// Distances are canvas units; the step runs in unscaled time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IEngineUpdate
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public MovementType Movement = MovementType.Elastic;
    /// <summary>Seconds for an elastic overshoot to settle back.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    public float ScrollSensitivity = 30f;
    public Vector2 Velocity;

    private bool _dragging;
    private Vector2 _dragStartPointer, _dragStartContent, _lastPointer;
    private float _lastDragTime;

    public bool IsDragging => _dragging;

    protected internal override void OnEnable() => EngineUpdates.Add(this);

    protected internal override void OnDisable()
    {
        EngineUpdates.Remove(this);
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    private RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    private float PixelsPerUnit => Content != null ? Content.RootScaleFactor() : 1f;

    internal void BeginDrag(Vector2 pointer)
    {
        if (Content == null) return;
        _dragging = true;
        _dragStartPointer = _lastPointer = pointer;
        _dragStartContent = Content.AnchoredPosition;
        _lastDragTime = Time.UnscaledTimeSinceStart;
        Velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 pointer)
    {
        if (!_dragging || Content == null) return;
        var delta = (pointer - _dragStartPointer) / PixelsPerUnit;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var target = _dragStartContent + delta;
        Content.AnchoredPosition = target;
        if (Movement != MovementType.Unrestricted)
        {
            var o = Overshoot();
            if (Movement == MovementType.Clamped) Content.AnchoredPosition = target + o;
            else
            {
                // Elastic: the content follows the pointer less and less the further past its end it goes.
                var view = View!.Size;
                Content.AnchoredPosition = target + o + new Vector2(Rubber(-o.X, view.X), Rubber(-o.Y, view.Y));
            }
        }
        float now = Time.UnscaledTimeSinceStart, dt = now - _lastDragTime;
        if (dt > 1e-4f)
        {
            var v = (pointer - _lastPointer) / PixelsPerUnit / dt;
            if (!Horizontal) v.X = 0;
            if (!Vertical) v.Y = 0;
            Velocity = Vector2.Lerp(Velocity, v, Math.Min(1f, dt * 10f));
        }
        _lastPointer = pointer;
        _lastDragTime = now;
    }

    internal void EndDrag() => _dragging = false;

    /// <summary>One wheel step: up shows what is above.</summary>
    internal void Scroll(Vector2 wheel)
    {
        if (Content == null) return;
        var d = new Vector2(Horizontal ? -wheel.X : 0, Vertical ? -wheel.Y : 0) * ScrollSensitivity;
        if (!Vertical && Horizontal && wheel.X == 0) d.X = wheel.Y * ScrollSensitivity;
        Content.AnchoredPosition += d;
        if (Movement != MovementType.Unrestricted) Content.AnchoredPosition += Overshoot();
        Velocity = Vector2.Zero;
    }

    private static float Rubber(float overStretch, float viewSize)
    {
        if (!(viewSize > 0)) return 0;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>How far the content must move (canvas units) to sit within the viewport's ends.</summary>
    public Vector2 Overshoot()
    {
        if (Content == null || View == null) return Vector2.Zero;
        var c = Content.CanvasRect;
        var v = View.CanvasRect;
        float k = ContentScale();
        return new Vector2(Horizontal ? Axis(c.X, c.XMax, v.X, v.XMax, leadingIsMin: true) / k : 0,
                           Vertical ? Axis(c.Y, c.YMax, v.Y, v.YMax, leadingIsMin: false) / k : 0);
    }

    private float ContentScale()
    {
        var p = Content!.ParentRect;
        if (p == null) return 1f;
        p.GetFrame(out var f);
        return f.Scale.Y > 0 ? f.Scale.Y : 1f;
    }

    /// <summary>Content shorter than the view rests at its leading end (left, or top).</summary>
    private static float Axis(float cMin, float cMax, float vMin, float vMax, bool leadingIsMin)
    {
        if (cMax - cMin <= vMax - vMin) return leadingIsMin ? vMin - cMin : vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    void IEngineUpdate.EngineUpdate()
    {
        if (Content == null || _dragging || !IsActiveAndEnabled) return;
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0)) return;
        var o = Movement == MovementType.Unrestricted ? Vector2.Zero : Overshoot();
        var pos = Content.AnchoredPosition;
        if (Movement == MovementType.Elastic && o != Vector2.Zero)
        {
            // Spring back over about Elasticity seconds; the speed toward the end is spent.
            float k = 1 - MathF.Exp(-dt / MathF.Max(0.01f, Elasticity) * 3f);
            pos += o * k;
            if (o.X != 0) Velocity.X = 0;
            if (o.Y != 0) Velocity.Y = 0;
            if (o.LengthSquared() * (1 - k) * (1 - k) < 0.01f) pos += o * (1 - k);
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
            pos += Velocity * dt;
        }
        else Velocity = Vector2.Zero;
        Content.AnchoredPosition = pos;
        if (Movement == MovementType.Clamped) Content.AnchoredPosition += Overshoot();
    }
}
