using Engine;

namespace Golf;

/// <summary>
/// The pager: one dot per label, the one for the camera's nearest rest point lit. Long rows are thinned so the
/// dots fit; the dots left keep their rest-point indices.
/// </summary>
public class DotMenuUI : Behaviour
{
    /// <summary>Makes one dot under the pager (the dot template).</summary>
    public Func<RectTransform, DotMenuButton>? DotTemplate;
    public readonly List<DotMenuButton> Buttons = new();
    private int _selectedIndex = -1;

    public int SelectedIndex => _selectedIndex;

    public DotMenuButton? AddButton(Action<int>? action)
    {
        var parent = GetComponent<RectTransform>();
        if (DotTemplate == null || parent == null) return null;
        var dot = DotTemplate(parent);
        dot.Transform.LocalScale = System.Numerics.Vector3.One;
        dot.Init(action, Buttons.Count);
        Buttons.Add(dot);
        return dot;
    }

    /// <summary>Lights the first dot whose index is at least <paramref name="index"/>; -1 lights the first.</summary>
    public void SetSelectedIndex(int index)
    {
        if (index == _selectedIndex) return;
        _selectedIndex = index;
        foreach (var b in Buttons) b.SetSelected(false);
        foreach (var b in Buttons)
            if (b.Index >= index)
            {
                b.SetSelected(true);
                break;
            }
    }

    /// <summary>From nine dots on, the dots at positions 8, 6, 4 and 2 go.</summary>
    public void RemoveUnneededDots()
    {
        if (Buttons.Count < 9) return;
        foreach (int i in new[] { 8, 6, 4, 2 })
        {
            var b = Buttons[i];
            Buttons.RemoveAt(i);
            // At once, so the row lays out without them this frame.
            World.DestroyImmediate(b.GameObject);
        }
    }
}
