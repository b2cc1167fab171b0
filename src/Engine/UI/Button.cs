namespace Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when submitted (or pressed and released by the pointer).</summary>
public class Button : Selectable
{
    public event Action? OnClick;

    /// <summary>Raises the click once when the button can be used; a throwing handler is logged, not passed on.</summary>
    internal bool Press()
    {
        if (!IsInteractable()) return false;
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"Button '{Name}' click"); }
        return true;
    }
}
