/*
 * Holds one dot's index and callback: Init stores both and hooks the button, a press passes the
 * index to the callback, and only SetSelected changes the look, so a press alone lights nothing.
 */
using Engine;

namespace Golf;

/// <summary>One pager dot: lit for the rest point in view, pressed to glide to its own rest point.</summary>
public class DotMenuButton : Behaviour
{
    public Button? Button;
    public Sprite? SelectedSprite;
    public Sprite? DeselectedSprite;
    public float DeselectedAlpha = 0.5f;
    public Image? Image;
    private Action<int>? _callback;
    private int _itemIndex;

    public int Index => _itemIndex;

    public bool IsSelected { get; private set; }

    public void Init(Action<int>? callback, int index)
    {
        _callback = callback;
        _itemIndex = index;
        if (Button != null)
        {
            // Removing the handler first keeps a repeated Init from subscribing twice, which would
            // run the callback twice per press.
            Button.OnClick -= OnButtonPressed;
            Button.OnClick += OnButtonPressed;
        }
        SetSelected(false);
    }

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (Image == null) return;
        Image.Sprite = selected ? SelectedSprite : DeselectedSprite;
        Image.Color = new Color(1f, 1f, 1f, selected ? 1f : DeselectedAlpha);
    }

    public void OnButtonPressed() => _callback?.Invoke(_itemIndex);
}
