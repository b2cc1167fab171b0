using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// A tutorial box: shows one tutorial's text until it is completed. A plain box (a panel with text wrapped to the
/// screen's width, on the interface root's canvas) stands in until the animated box exists; completing calls back
/// at once (there is no closing animation to wait for).
/// </summary>
public class TutorialUI
{
    private readonly bool _secondary;

    public TutorialUI(bool secondary) { _secondary = secondary; }

    public TutorialData? Current { get; private set; }

    public bool IsShowing => Current != null;

    public void ShowTutorial(TutorialData? data) => Current = data;

    /// <summary>Hides the box; <paramref name="onFinished"/> runs once it has gone (also when none was showing).</summary>
    public void CompleteTutorial(Action? onFinished)
    {
        Current = null;
        onFinished?.Invoke();
    }

    /// <summary>
    /// The text the box shows, localised: in gamepad mode the pad wording when there is one, or its keyboard
    /// wording when the keyboard gave the last pad input.
    /// </summary>
    public string Text
    {
        get
        {
            var d = Current;
            if (d == null) return "";
            string key = InputHelper.IsUsingGamepad && !string.IsNullOrEmpty(d.ControllerText)
                ? InputHelper.PadTextKey(d.ControllerText) : d.Text ?? "";
            return Localization.HasKey(key) ? Localization.Get(key) : key;
        }
    }

    private RectTransform? _box;
    private Text? _label;

    /// <summary>The box's rect on the screen while it shows (pixels, y up), else null.</summary>
    public Rect? ScreenRect => _box.Alive() && _box!.GameObject.ActiveSelf ? _box.ScreenRect : null;

    /// <summary>Places the box for this frame (called once a frame by the interface root).</summary>
    public void Draw()
    {
        var text = Text;
        var holder = GameUI.Instance?.UIHolder;
        if (holder != null && holder.Alive())
        {
            DrawOnCanvas(holder, text);
            return;
        }
        if (text.Length == 0) return;
        float size = MathF.Max(18f, Screen.Height * 0.035f);
        var box = Overlay.MeasureText(text, size);
        // A tall window's height-based size ran the text off both sides: shrink it to fit the width.
        float room = Screen.Width - 48f;
        if (box.X > room && box.X > 0f)
        {
            size = MathF.Max(10f, size * room / box.X);
            box = Overlay.MeasureText(text, size);
        }
        // The authored heights suit a tall phone screen; on a wide window they put the box over the hole the
        // camera frames, so the primary box sits in the band under the score line instead.
        float y = _secondary ? Screen.Height * 0.25f : Screen.Height - 2f * size - 10f;
        float x = _secondary && Current!.LeftAlign ? 20f : (Screen.Width - box.X) / 2f;
        Overlay.Rect(new Rect(x - 12f, y - box.Y - 8f, box.X + 24f, box.Y + 16f), new Color(0f, 0f, 0f, 0.6f));
        Overlay.Text(text, new Vector2(x, y), size, Color.White);
    }

    /// <summary>
    /// The box on the root canvas: as wide as the text needs, at most the screen less a margin, the text wrapping
    /// inside it, so no line runs off a narrow screen.
    /// </summary>
    private void DrawOnCanvas(RectTransform holder, string text)
    {
        if (!_box.Alive() || !ReferenceEquals(_box!.Transform.Parent, holder.Transform))
        {
            _box = UiFactory.Element(_secondary ? "SecondaryTutorialBox" : "TutorialBox", holder, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(600, 60));
            UiFactory.Image(_box, new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = false;
            var inner = UiFactory.Fill("Text", _box, 14, 8, 14, 8);
            _label = UiFactory.Text(inner, "", 26, Color.White, TextAnchor.UpperCenter, shadow: true);
        }
        bool show = text.Length > 0;
        if (_box!.GameObject.ActiveSelf != show) _box.GameObject.SetActive(show);
        if (!show || _label == null) return;
        var canvas = holder.Size;
        _label.Value = text;
        _label.Alignment = _secondary && Current!.LeftAlign ? TextAnchor.UpperLeft : TextAnchor.UpperCenter;
        float maxWidth = MathF.Min(900f, canvas.X - 48f);
        float width = MathF.Min(maxWidth, _label.PreferredWidth + 28f);
        _box.SizeDelta = new Vector2(width, 0);
        _box.SizeDelta = new Vector2(width, _label.PreferredHeight + 16f);
        // The primary box sits under the score line, the secondary one a quarter of the way up the screen.
        _box.AnchorMin = _box.AnchorMax = _secondary ? new Vector2(0.5f, 0.25f) : new Vector2(0.5f, 1f);
        _box.Pivot = _secondary ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        _box.AnchoredPosition = _secondary ? Vector2.Zero : new Vector2(0, -48f);
        if (_secondary && Current!.LeftAlign) { _box.AnchorMin = _box.AnchorMax = new Vector2(0, 0.25f); _box.Pivot = Vector2.Zero; _box.AnchoredPosition = new Vector2(20, 0); }
    }
}
