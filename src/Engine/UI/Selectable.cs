using System.Numerics;

namespace Engine;

/// <summary>
/// A control that can hold the interface selection. Its screen rect (pixels, y up) places it for automatic
/// navigation; the screen-space toolkit will feed it from the control's layout.
/// </summary>
public class Selectable : Behaviour
{
    private static readonly List<Selectable> _active = new();

    static Selectable() => EngineBoot.ResetHooks += () => _active.Clear();

    public bool Interactable = true;
    public Navigation Navigation = Navigation.Automatic;
    /// <summary>Where the control is on screen, pixels with y up from the bottom-left.</summary>
    public Rect Rect;

    /// <summary>The rect navigation measures from; layout-driven controls override it.</summary>
    public virtual Rect ScreenRect => Rect;

    /// <summary>Active and enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllActive => _active;

    /// <summary>Whether it can take the selection now: alive, active, enabled and interactable.</summary>
    public bool IsInteractable() => this.Alive() && IsActiveAndEnabled && Interactable;

    public bool IsSelected => EventSystem.Current.Alive() && ReferenceEquals(EventSystem.Current!.CurrentSelected, OwnerRaw);

    protected internal override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
    }

    protected internal override void OnDisable()
    {
        // The selection may stay on a hidden control; readers check that it is active.
        _active.Remove(this);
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
