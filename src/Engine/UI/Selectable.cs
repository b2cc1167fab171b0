using System.Numerics;

namespace Engine;

/// <summary>
/// A control that can hold the interface selection. Its screen rect (pixels, y up) places it for automatic
/// navigation: the element's rect when it has one, else <see cref="Rect"/>. It tints its target graphic by state.
/// </summary>
public class Selectable : Behaviour
{
    private static readonly List<Selectable> _active = new();

    static Selectable() => EngineBoot.ResetHooks += () => _active.Clear();

    public bool Interactable = true;
    public Navigation Navigation = Navigation.Automatic;
    public ColorBlock Colors = ColorBlock.Default;
    /// <summary>The graphic tinted by state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;
    /// <summary>Where the control is on screen when it has no element rect, pixels with y up from the bottom-left.</summary>
    public Rect Rect;

    /// <summary>The rect navigation measures from: the element's screen rect, else <see cref="Rect"/>.</summary>
    public virtual Rect ScreenRect
    {
        get
        {
            var rt = OwnerRaw.Alive() ? GetComponent<RectTransform>() : null;
            return rt != null ? rt.ScreenRect : Rect;
        }
    }

    /// <summary>Set by the event system while the pointer is over the control / pressed on it.</summary>
    internal bool PointerInside, PointerDown;

    /// <summary>The state the control shows now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (PointerDown && PointerInside) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (PointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color StateTint
    {
        get
        {
            var c = CurrentState switch
            {
                SelectionState.Highlighted => Colors.Highlighted,
                SelectionState.Pressed => Colors.Pressed,
                SelectionState.Selected => Colors.Selected,
                SelectionState.Disabled => Colors.Disabled,
                _ => Colors.Normal,
            };
            float m = Colors.ColorMultiplier > 0 ? Colors.ColorMultiplier : 1f;
            return new Color(Math.Min(1, c.R * m), Math.Min(1, c.G * m), Math.Min(1, c.B * m), Math.Min(1, c.A * m));
        }
    }

    /// <summary>Active and enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllActive => _active;

    /// <summary>Whether it can take the selection now: alive, active, enabled and interactable, and no group above forbids it.</summary>
    public bool IsInteractable() => this.Alive() && IsActiveAndEnabled && Interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        if (!TargetGraphic.Alive()) TargetGraphic = GetComponent<Graphic>();
    }

    public bool IsSelected => EventSystem.Current.Alive() && ReferenceEquals(EventSystem.Current!.CurrentSelected, OwnerRaw);

    protected internal override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
    }

    protected internal override void OnDisable()
    {
        // The selection may stay on a hidden control; readers check that it is active.
        _active.Remove(this);
        PointerInside = PointerDown = false;
    }

    protected internal override void OnDestroy() => _active.Remove(this);

    /// <summary>Called when it becomes the current selection.</summary>
    protected internal virtual void OnSelect() { }

    /// <summary>Called when it stops being the current selection.</summary>
    protected internal virtual void OnDeselect() { }

    public Selectable? FindSelectableOnLeft() => Find(new Vector2(-1, 0), Navigation.SelectOnLeft, horizontal: true);
    public Selectable? FindSelectableOnRight() => Find(new Vector2(1, 0), Navigation.SelectOnRight, horizontal: true);
    public Selectable? FindSelectableOnUp() => Find(new Vector2(0, 1), Navigation.SelectOnUp, horizontal: false);
    public Selectable? FindSelectableOnDown() => Find(new Vector2(0, -1), Navigation.SelectOnDown, horizontal: false);

    private Selectable? Find(Vector2 dir, Selectable? explicitTarget, bool horizontal)
    {
        switch (Navigation.Mode)
        {
            case NavigationMode.None: return null;
            case NavigationMode.Explicit: return explicitTarget.Alive() && explicitTarget!.IsInteractable() ? explicitTarget : null;
            case NavigationMode.Horizontal when !horizontal: return null;
            case NavigationMode.Vertical when horizontal: return null;
        }
        return FindSelectable(dir);
    }

    /// <summary>
    /// The nearest interactable selectable in a direction: the best dot(dir, d)/|d|², d from this rect's edge
    /// point in that direction to the candidate's centre, counting only candidates ahead (dot &gt; 0).
    /// </summary>
    public Selectable? FindSelectable(Vector2 dir)
    {
        dir = dir.LengthSquared() > 0 ? Vector2.Normalize(dir) : dir;
        var r = ScreenRect;
        var c = r.Center;
        // The point where a ray from the centre along dir leaves the rect (for axis directions, the edge midpoint).
        var from = c + new Vector2(dir.X * r.Width * 0.5f, dir.Y * r.Height * 0.5f);
        Selectable? best = null;
        float bestScore = 0;
        foreach (var s in _active)
        {
            if (ReferenceEquals(s, this) || !s.IsInteractable()) continue;
            var d = s.ScreenRect.Center - from;
            float dot = Vector2.Dot(dir, d);
            if (dot <= 0) continue;
            float score = dot / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
