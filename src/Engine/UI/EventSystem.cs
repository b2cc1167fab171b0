namespace Engine;

/// <summary>
/// Holds the interface selection. It never moves the selection on pad or key input and never presses the selected
/// button by itself: game code selects with <see cref="SetSelected"/> and presses with <see cref="Submit"/>.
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

    protected internal override void OnEnable() => _current = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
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

    /// <summary>Whether the pointer is over an interface control. Nothing hit-tests yet, so nothing blocks world taps.</summary>
    public bool IsPointerOverUI() => false;
}
