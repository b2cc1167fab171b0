using System.Numerics;

namespace Engine;

/// <summary>
/// Holds the interface selection and routes the pointer. It never moves the selection on pad or key input and never
/// presses the selected button by itself: game code selects with <see cref="SetSelected"/> and presses with
/// <see cref="Submit"/>. The pointer (the primary button, a touch) presses a button when it goes down and comes up
/// on the same one; a drag that starts over a scroll view scrolls it instead, and the wheel scrolls the view under it.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem? _current;

    static EventSystem() => EngineBoot.ResetHooks += () => _current = null;

    /// <summary>The enabled event system (the latest one enabled), or null.</summary>
    public static EventSystem? Current => _current.Alive() ? _current : null;

    private GameObject? _selected;

    /// <summary>The selected object, or null once it is destroyed.</summary>
    public GameObject? CurrentSelected => _selected.Alive() ? _selected : null;

    /// <summary>Pixels the pointer moves before a press over a scroll view becomes a drag.</summary>
    public float DragThreshold = 10f;

    private Selectable? _hover, _pressed;
    private ScrollRect? _dragScroll;
    private bool _dragging, _pressOnUi;
    private Vector2 _pressPos;

    protected internal override void OnEnable()
    {
        _current = this;
        FrameHooks.UiEvents = () => Current?.PointerStep();
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        Release();
        if (_hover.Alive()) _hover!.PointerInside = false;
        _hover = null;
    }

    /// <summary>Makes an object the selection (null clears it); the old one hears OnDeselect, the new one OnSelect.</summary>
    public void SetSelected(GameObject? go)
    {
        var old = CurrentSelected;
        if (!go.Alive()) go = null;
        if (ReferenceEquals(old, go)) return;
        _selected = go;
        Notify(old, select: false);
        Notify(go, select: true);
    }

    private static void Notify(GameObject? go, bool select)
    {
        if (!go.Alive()) return;
        foreach (var s in go!.GetComponents<Selectable>())
        {
            try { if (select) s.OnSelect(); else s.OnDeselect(); }
            catch (Exception e) { Log.Exception(e, $"Selection handler on '{go.Name}'"); }
        }
    }

    /// <summary>Presses the object's button: its OnClick runs exactly once if it is active and interactable.</summary>
    public void Submit(GameObject? go)
    {
        if (!go.Alive() || !go!.ActiveInHierarchy) return;
        go.GetComponent<Button>()?.Press();
    }

    /// <summary>
    /// Whether the pointer is over interface that blocks it (a raycast-target graphic whose groups block raycasts),
    /// or a press that began on the interface is still held, or a modal overlay is up. Game code asks this before
    /// it reacts to a tap on the world.
    /// </summary>
    public bool IsPointerOverUI()
    {
        if (FrameHooks.ModalOverlayUp?.Invoke() ?? false) return true;
        if (_pressOnUi) return true;
        return UiSystem.HitTest(Input.MousePosition) != null;
    }

    /// <summary>The frame's pointer step (after routines): hover, press, release, drags and the wheel.</summary>
    internal void PointerStep()
    {
        var pos = Input.MousePosition;
        var hit = UiSystem.HitTest(pos);
        var over = SelectableOf(hit);
        if (!ReferenceEquals(_hover, over))
        {
            if (_hover.Alive()) _hover!.PointerInside = false;
            _hover = over;
            if (over != null) over.PointerInside = true;
        }
        if (Input.GetMouseButtonDown(0))
        {
            Release();
            _pressOnUi = hit != null;
            _pressPos = pos;
            _pressed = over;
            if (over != null) over.PointerDown = true;
            _dragScroll = hit != null ? hit.GetComponentInParent<ScrollRect>() : null;
        }
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0))
        {
            if (_dragScroll.Alive() && !_dragging && Vector2.Distance(pos, _pressPos) > DragThreshold)
            {
                // A drag scrolls; it is no longer a press on the control it started on.
                _dragging = true;
                if (_pressed.Alive()) _pressed!.PointerDown = false;
                _pressed = null;
                _dragScroll!.BeginDrag(_pressPos);
            }
            if (_dragging && _dragScroll.Alive()) _dragScroll!.Drag(pos);
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (_dragging && _dragScroll.Alive()) _dragScroll!.EndDrag();
            else if (_pressed.Alive() && ReferenceEquals(_pressed, over) && _pressed is Button b) b.Press();
            Release();
        }
        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero && hit != null) hit.GetComponentInParent<ScrollRect>()?.Scroll(wheel);
    }

    private void Release()
    {
        if (_pressed.Alive()) _pressed!.PointerDown = false;
        _pressed = null;
        _dragScroll = null;
        _dragging = false;
        _pressOnUi = false;
    }

    private static Selectable? SelectableOf(Graphic? g)
    {
        if (g == null) return null;
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null && s.Enabled) return s.IsInteractable() ? s : null;
        }
        return null;
    }
}
