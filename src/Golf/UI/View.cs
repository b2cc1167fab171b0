using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The base of every screen: one frame step (the screen's own step, then its routine list, then its active
/// time), elements that move between a landscape and a portrait parent when the window changes shape, a switch-off
/// one frame after announcing it, and the three operations that let the confirm button press the selected control.
/// </summary>
public class View : GameObjectExt
{
    /// <summary>One element that moves between two parents with the screen's shape.</summary>
    public sealed class OrientationItem
    {
        public RectTransform? Item;
        public RectTransform? LandscapeParent;
        public RectTransform? PortraitParent;
    }

    protected float _activeTime;
    public List<OrientationItem> OrientationItems = new();

    /// <summary>Unscaled seconds this screen has run its frame step.</summary>
    public float ActiveTime => _activeTime;

    protected override void Update()
    {
        UpdateView();
        UpdateCoroutines();
        _activeTime += Time.UnscaledDeltaTime;
    }

    /// <summary>The screen's own per-frame step.</summary>
    public virtual void UpdateView() { }

    /// <summary>Re-parents the orientation items: landscape when wider than high, otherwise portrait.</summary>
    public virtual void OnViewResolutionChanged(Vector2 resolution)
    {
        bool landscape = resolution.X > resolution.Y;
        foreach (var rec in OrientationItems)
        {
            if (rec?.Item == null || !rec.Item.Alive()) continue;
            var parent = landscape ? rec.LandscapeParent : rec.PortraitParent;
            if (parent != null && !parent.Alive()) parent = null;
            // The element keeps its local placement under the new parent, not its place on the screen.
            rec.Item.SetParent(parent, worldPositionStays: false);
        }
    }

    private void ResolutionHandler(Vector2 r) => OnViewResolutionChanged(r);

    protected override void OnEnable()
    {
        Screen.ResolutionChanged -= ResolutionHandler;
        Screen.ResolutionChanged += ResolutionHandler;
        OnViewResolutionChanged(new Vector2(Screen.Width, Screen.Height));
    }

    protected override void OnDisable() => Screen.ResolutionChanged -= ResolutionHandler;

    protected override void OnDestroy()
    {
        Screen.ResolutionChanged -= ResolutionHandler;
        base.OnDestroy();
    }

    /// <summary>Announces the end of the screen, then switches it off at the next advance of its routines.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy) return;
        base.Deactivate();
        StartGameCoroutine(BlendOut());
    }

    /// <summary>Like <see cref="Hide"/>, but stops the screen's other routines first.</summary>
    public override void Deactivate()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopAllGameCoroutines();
        base.Deactivate();
        StartGameCoroutine(BlendOut());
    }

    private IEnumerator BlendOut()
    {
        yield return null;
        GameObject.SetActive(false);
    }

    private static EventSystem? Events => World.Find("EventSystem")?.GetComponent<EventSystem>() ?? EventSystem.Current;

    /// <summary>Clears the interface selection.</summary>
    public static void DeselectAllButtons() => Events?.SetSelected(null);

    /// <summary>Presses the selected control, if any.</summary>
    public static void PressCurrentButton()
    {
        var es = Events;
        es?.Submit(es.CurrentSelected);
    }

    /// <summary>Presses the selected control when one is selected and active; says whether it did.</summary>
    public static bool PressAnyCurrentButton()
    {
        var es = Events;
        var sel = es?.CurrentSelected;
        if (sel == null || !sel.ActiveInHierarchy) return false;
        es!.Submit(sel);
        return true;
    }
}
