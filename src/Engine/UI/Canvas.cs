namespace Engine;

/// <summary>
/// A screen-space canvas: the root of an interface tree, drawn over the cameras. Root canvases fill the screen and
/// draw by <see cref="SortOrder"/>; a nested canvas draws after the rest of its parent canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _active = new();

    static Canvas() => EngineBoot.ResetHooks += () => _active.Clear();

    public int SortOrder;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    internal static List<Canvas> Active => _active;

    /// <summary>Pixels per canvas unit, from the scaler on the same object (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler != null ? scaler.ScaleFor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        if (!_active.Contains(this)) _active.Add(this);
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnDisable() => _active.Remove(this);

    protected internal override void OnDestroy() => _active.Remove(this);
}
