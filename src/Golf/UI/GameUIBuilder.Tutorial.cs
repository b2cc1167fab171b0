using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

// The tutorial boxes with their guide, and the vignette.
public static partial class GameUIBuilder
{
    /// <summary>
    /// A tutorial box, hidden: a screen-high box (so a height factor of 1 would lift it by half the screen) whose
    /// background sits on its bottom edge, with the guide under the background.
    /// </summary>
    public static TutorialUI BuildTutorialBox(RectTransform parent, string name)
    {
        var rt = UiFactory.Fill(name, parent);
        var ui = rt.GameObject.AddComponent<TutorialUI>();
        ui.Canvas = rt.GameObject.AddComponent<CanvasGroup>();
        ui.Canvas.BlocksRaycasts = false;

        var box = UiFactory.Element("Box", rt, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 0));
        box.AnchorMin = new Vector2(0.5f, 0f);
        box.AnchorMax = new Vector2(0.5f, 1f);
        box.SizeDelta = new Vector2(900, 0);
        ui.Box = box;

        var bg = UiFactory.Element("BG", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600, 60));
        var panel = UiFactory.Image(bg, new Color(0f, 0f, 0f, 0.6f), Resources.Load<SvgArt>("ui/panel")?.GetSprite(1f), ImageType.Sliced);
        panel.Color = new Color(0.05f, 0.07f, 0.1f, 0.72f);
        panel.RaycastTarget = false;
        ui.BG = bg;
        var inner = UiFactory.Fill("Text", bg, ui.TextPadding.X, ui.TextPadding.Y, ui.TextPadding.X, ui.TextPadding.Y);
        ui.Text = UiFactory.Text(inner, "", 26, Color.White, TextAnchor.UpperCenter, shadow: true);
        ui.Text.Wrap = true;

        // The guide: a finger mark under the text acting out the gesture the tutorial asks for.
        var guideRoot = UiFactory.Element("Guide", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(56, 56));
        var mark = UiFactory.Element("Mark", guideRoot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        var img = UiFactory.Image(mark, Color.White, Resources.Load<SvgArt>("ui/guide")?.GetSprite(1f));
        img.RaycastTarget = false;
        ui.Guide = UiFactory.Image(guideRoot, new Color(1, 1, 1, 0));
        ui.Guide.RaycastTarget = false;
        ui.GuideAnimator = guideRoot.GameObject.AddComponent<SimpleAnimator>();
        ui.GuideAnimator.Clips.AddRange(GuideClips());
        guideRoot.GameObject.SetActive(false);

        rt.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>The guide's gestures by parameter: aim drags back from the ball, shoot drags and lets go, risky sways.</summary>
    private static IEnumerable<UiAnimationClip> GuideClips()
    {
        static UiAnimTrack Track(UiAnimProperty p, params (float t, float v)[] keys) =>
            new() { Path = "Mark", Property = p, Curve = new AnimationCurve(keys.Select(k => new Keyframe(k.t, k.v)).ToArray()) };
        yield return new UiAnimationClip
        {
            Name = "Aim", Parameter = "Aim", Loop = true, Length = 1.6f,
            Tracks = { Track(UiAnimProperty.PositionY, (0, 0), (1.0f, -90), (1.6f, -90)), Track(UiAnimProperty.Alpha, (0, 0), (0.15f, 1), (1.3f, 1), (1.6f, 0)) },
        };
        yield return new UiAnimationClip
        {
            Name = "Shoot", Parameter = "Shoot", Loop = true, Length = 1.6f,
            Tracks =
            {
                Track(UiAnimProperty.PositionY, (0, 0), (0.9f, -90), (1.6f, -90)),
                Track(UiAnimProperty.Scale, (0, 1), (0.9f, 1), (1.05f, 0.7f), (1.6f, 0.7f)),
                Track(UiAnimProperty.Alpha, (0, 0), (0.15f, 1), (1.05f, 1), (1.3f, 0), (1.6f, 0)),
            },
        };
        yield return new UiAnimationClip
        {
            Name = "Risky", Parameter = "Risky", Loop = true, Length = 2f,
            Tracks = { Track(UiAnimProperty.PositionX, (0, 0), (0.5f, -60), (1.5f, 60), (2f, 0)), Track(UiAnimProperty.Alpha, (0, 1), (2f, 1)) },
        };
    }

    /// <summary>A full-screen vignette: clear in the middle, darkening towards the corners.</summary>
    public static RawImage BuildVignette(RectTransform root)
    {
        var rt = UiFactory.Fill("Vignette", root);
        var img = rt.GameObject.AddComponent<RawImage>();
        img.Texture = VignetteTexture(64);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Black whose opacity rises smoothly from 0 inside the middle ellipse to 0.55 at the corners.</summary>
    public static Texture VignetteTexture(int size)
    {
        var tex = new Texture(size, size) { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v) / MathF.Sqrt(2f);
                float t = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
                float a = t * t * (3f - 2f * t) * 0.55f;
                tex.SetPixel(x, y, new Color32(0, 0, 0, (byte)MathF.Round(a * 255f)));
            }
        tex.MarkChanged();
        return tex;
    }
}
