using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Builds the interface root's own widgets in code: the root canvas (1280x720 reference, matched halfway, over
/// every other canvas), the event system named "EventSystem", the confirm/cancel dialog and the rest of the root.
/// </summary>
public static partial class GameUIBuilder
{
    public static readonly Color Ink = new(0.1f, 0.12f, 0.18f, 1f);
    public static readonly Color ButtonBlue = new(0.2f, 0.45f, 0.8f, 1f);

    public static Canvas BuildCanvas(Transform parent)
    {
        var canvas = UiFactory.Canvas("Canvas", sortOrder: 100);
        canvas.Transform.SetParent(parent, false);
        if (World.Find("EventSystem")?.GetComponent<EventSystem>() == null && EventSystem.Current == null)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.Transform.SetParent(parent, false);
        }
        return canvas;
    }

    /// <summary>A button tinted by the usual state colours: blue at rest, orange when selected.</summary>
    public static Button Button(RectTransform rt, string label, int size)
    {
        var b = UiFactory.Button(rt, label, size, Color.White, Color.White, Resources.Load<SvgArt>("ui/button")?.GetSprite(1f));
        b.Colors = new ColorBlock
        {
            Normal = ButtonBlue,
            Highlighted = new Color(0.35f, 0.6f, 0.95f, 1f),
            Pressed = new Color(0.12f, 0.3f, 0.6f, 1f),
            Selected = new Color(1f, 0.6f, 0.1f, 1f),
            Disabled = new Color(0.45f, 0.45f, 0.5f, 0.6f),
            ColorMultiplier = 1f,
        };
        return b;
    }

    public static PopupUI BuildPopup(RectTransform canvas)
    {
        var root = UiFactory.Fill("Popup", canvas);
        var popup = root.GameObject.AddComponent<PopupUI>();
        popup.CanvasGroup = root.GameObject.AddComponent<CanvasGroup>();
        // The dim backing takes every tap, so nothing behind the dialog is touched.
        UiFactory.Image(UiFactory.Fill("Dim", root), new Color(0, 0, 0, 0.5f));

        var back = UiFactory.Element("Background", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(615, 260));
        popup.Background = UiFactory.Image(back, Color.White, Resources.Load<SvgArt>("ui/panel")?.GetSprite(1f), ImageType.Sliced);
        var msg = UiFactory.Fill("Message", back, 28, 96, 28, 24);
        popup.Text = UiFactory.Text(msg, "", 26, Ink, TextAnchor.MiddleCenter);
        popup.Text.BestFit = true; popup.Text.MinSize = 14; popup.Text.MaxSize = 26;

        var cancel = UiFactory.Element("Cancel", back, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-12, 24), new Vector2(200, 56));
        popup.CancelButton = Button(cancel, "", 24);
        popup.CancelText = cancel.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        var confirm = UiFactory.Element("Confirm", back, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(12, 24), new Vector2(200, 56));
        popup.ConfirmButton = Button(confirm, "", 24);
        popup.ConfirmText = confirm.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        root.GameObject.SetActive(false);
        return popup;
    }
}
