using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// A tutorial box: shows one tutorial's text until it is completed. This plain text box stands in until the
/// interface's animated box exists; completing calls back at once (there is no closing animation to wait for).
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

    /// <summary>Queues the box on the overlay (called once a frame by the interface stand-in).</summary>
    public void Draw()
    {
        var text = Text;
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
}
