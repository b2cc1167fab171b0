namespace Engine;

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>How a selectable finds its neighbours: explicit targets, or the nearest one in a direction.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    public Selectable? SelectOnUp, SelectOnDown, SelectOnLeft, SelectOnRight;

    public static Navigation Automatic => new() { Mode = NavigationMode.Automatic };
}
