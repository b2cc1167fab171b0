/*
 * Builds a scene that exercises the interface toolkit: Register files Build under the scene's
 * name, and Build returns the event system object and the canvas object. Build stores the elements
 * that change later in the UiDemoDirector it puts on the canvas. That director does the run-time
 * work: it places the two columns, counts clicks, moves the selection and swaps in art for the
 * canvas scale. Its fields must be filled before its Start runs, because Start subscribes only to
 * the buttons it finds then.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The toolkit's demo scene "ui-demo": wrapped text in a half-transparent panel, three buttons (the middle one
/// selected; arrows move the selection, Enter presses it, the mouse clicks), a clipped scroll list, text in
/// several scripts, SVG icons and a pulsing star. It re-lays itself out when the window turns portrait.
/// </summary>
internal static class UiDemo
{
    public const string SceneName = "ui-demo";

    public const string Paragraph =
        "Drag back from the ball to set the power, aim with left and right, and let go to shoot. This line is long " +
        "on purpose: it wraps inside its box at any window size instead of running off the edges.";

    public static readonly string[] Scripts =
    {
        "Русский: Привет, мир!",
        "中文：你好，世界",
        "日本語：こんにちは、世界",
        "Ελληνικά: Γειά σου",
    };

    public static void Register() => Scenes.Register(SceneName, Build);

    private static IReadOnlyList<GameObject> Build()
    {
        var es = GameObject.ForSceneTree("EventSystem");
        es.AddComponent<EventSystem>();

        var canvas = UiFactory.Canvas("Canvas", detached: true);
        var root = canvas.GetComponent<RectTransform>()!;
        // The director sits on the canvas object because it reads the scale factor from its own
        // RectTransform; without one it would fall back to a scale of 1.
        var director = canvas.GameObject.AddComponent<UiDemoDirector>();

        var back = UiFactory.Fill("Backdrop", root);
        var raw = back.GameObject.AddComponent<RawImage>();
        raw.Texture = Backdrop();
        raw.RaycastTarget = false;

        var title = UiFactory.Element("Title", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(660, 56));
        // With Outline on, the text is drawn five times: four shadow copies at the diagonal
        // offsets, then the face. The shadow argument has to stay true, as the Shadow component is
        // fetched here without a null check.
        UiFactory.Text(title, "Interface toolkit", 40, Color.White, TextAnchor.MiddleCenter, shadow: true).GetComponent<Shadow>()!.Outline = true;

        var logo = UiFactory.Element("Logo", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -8), new Vector2(100, 60));
        var logoImage = UiFactory.Image(logo, Color.White);
        logoImage.PreserveAspect = true;
        logoImage.RaycastTarget = false;
        // No sprite is set here. The director's first art refresh supplies it, and an icon whose
        // art is null is skipped there and stays without one.
        director.Icons.Add((logoImage, Resources.Load<SvgArt>("ui/logo")));

        // Both columns start with zero anchors and size because the director's OnResolution
        // overwrites them. In landscape Main takes the left 55% of the width and Side the rest; if
        // either reference is null, neither is placed.
        var main = UiFactory.Element("Main", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var side = UiFactory.Element("Side", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        director.Main = main;
        director.Side = side;

        // The panel: half transparent, nine-sliced, holding a paragraph that wraps to its width.
        var panel = UiFactory.Element("Panel", main, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(600, 180));
        var panelArt = Resources.Load<SvgArt>("ui/panel");
        var panelBack = UiFactory.Fill("Back", panel);
        // The sprite at scale 1 only serves until the director replaces it with one for the real
        // canvas scale. GetSprite rounds up to quarter steps, so a scale of 1.3 gives ceil(5.2) =
        // 6 quarters, or 1.5 pixels per unit.
        UiFactory.Image(panelBack, new Color(0.08f, 0.1f, 0.16f, 1f), panelArt?.GetSprite(1f), ImageType.Sliced);
        // The group makes the backing half transparent; the text beside it stays opaque.
        panelBack.GameObject.AddComponent<CanvasGroup>().Alpha = 0.55f;
        var para = UiFactory.Fill("Paragraph", panel, 20, 16, 20, 16);
        UiFactory.Text(para, Paragraph, 24, Color.White, TextAnchor.UpperLeft, shadow: true);
        director.PanelArt = panelArt;
        director.Panel = panelBack.GetComponent<Image>();

        // Three buttons in a row.
        var row = UiFactory.Element("Buttons", main, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 64));
        // The row is exactly full: three buttons of 184 plus two gaps of 24 make 600, so a wider
        // or fourth button needs new sizes.
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 24;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var buttonArt = Resources.Load<SvgArt>("ui/button");
        director.ButtonArt = buttonArt;
        // Order matters: the director selects index 1 at the start, which is Play.
        string[] labels = { "Options", "Play", "Quit" };
        // The director counts clicks in an array of three, indexed by position here, so a fourth
        // button would run past its end when clicked.
        director.Buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var b = UiFactory.Element(labels[i], row, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(184, 64));
            var button = UiFactory.Button(b, labels[i], 26, Color.White, Color.White, buttonArt?.GetSprite(1f));
            // The state colours paint the white button art: blue at rest, orange when selected.
            button.Colors = new ColorBlock
            {
                Normal = new Color(0.2f, 0.45f, 0.8f, 1f),
                Highlighted = new Color(0.35f, 0.6f, 0.95f, 1f),
                Pressed = new Color(0.12f, 0.3f, 0.6f, 1f),
                Selected = new Color(1f, 0.6f, 0.1f, 1f),
                Disabled = new Color(0.45f, 0.45f, 0.5f, 0.6f),
                ColorMultiplier = 1f,
            };
            director.Buttons[i] = button;
        }

        var status = UiFactory.Element("Status", main, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -276), new Vector2(600, 36));
        director.Status = UiFactory.Text(status, "Arrows move the selection; Enter or a click presses.", 22, new Color(1, 1, 0.85f, 1), TextAnchor.MiddleCenter, shadow: true);

        // Several scripts from one merged font set.
        var langs = UiFactory.Element("Scripts", main, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(600, 10));
        var v = langs.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 2;
        // Replaces the nominal height of 10 with what the lines need: four of 34 plus three gaps
        // of 2, or 142 units.
        langs.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        foreach (var s in Scripts)
        {
            var line = UiFactory.Element("Line", langs, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 34));
            UiFactory.Text(line, s, 26, Color.White, TextAnchor.MiddleLeft, shadow: true);
        }

        // A clipped scroll list.
        var view = UiFactory.Element("List", side, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(440, 300));
        UiFactory.Image(view, new Color(0, 0, 0, 0.45f));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UiFactory.Element("Content", view, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(440, 0));
        var cv = content.GameObject.AddComponent<VerticalLayoutGroup>();
        cv.Padding = new RectOffset(12, 12, 10, 10);
        cv.Spacing = 6;
        // The content grows to 20 rows of 40, 19 gaps of 6 and 20 of padding, 934 units in all
        // against a view of 300, which is what gives the list something to scroll.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 1; i <= 20; i++)
        {
            var item = UiFactory.Element($"Item {i}", content, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(416, 40));
            UiFactory.Image(item, i % 2 == 0 ? new Color(0.2f, 0.45f, 0.3f, 1) : new Color(0.25f, 0.5f, 0.35f, 1));
            var label = UiFactory.Fill("Label", item, 12, 0, 12, 0);
            // The par cycles with the remainder: hole 1 gets 4, hole 2 gets 5, hole 3 gets 3.
            UiFactory.Text(label, $"Hole {i}    par {3 + i % 3}", 22, Color.White, TextAnchor.MiddleLeft);
        }
        scroll.Content = content;
        scroll.Viewport = view;

        // Icons drawn from SVG sources, and a star that pulses while its flag is on.
        var icons = UiFactory.Element("Icons", side, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(440, 72));
        var hi = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        hi.Spacing = 20;
        hi.ChildAlignment = TextAnchor.MiddleCenter;
        // The name picks the SVG to load, the tint and whether the icon pulses, so renaming an
        // entry affects all three.
        foreach (var (name, size) in new[] { ("star", 64f), ("medal", 64f), ("lock", 48f), ("dot", 16f), ("dot", 16f) })
        {
            var icon = UiFactory.Element(name, icons, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
            var img = UiFactory.Image(icon, name == "dot" ? new Color(1, 1, 1, 0.8f) : Color.White);
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            director.Icons.Add((img, Resources.Load<SvgArt>("ui/" + name)));
            // The null check keeps the animator to the first star, since the director holds just
            // one.
            if (name == "star" && director.Star == null)
            {
                var anim = icon.GameObject.AddComponent<SimpleAnimator>();
                // The track leaves Path empty, so it scales the icon itself. The curve starts and
                // ends at 1, which lets the loop restart without a jump.
                anim.Clips.Add(new UiAnimationClip
                {
                    Name = "Pulse", Parameter = "Pulse", Loop = true, Length = 1f,
                    Tracks = { new UiAnimTrack { Property = UiAnimProperty.Scale, Curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 1.2f), new Keyframe(1, 1)) } },
                });
                // The clip plays only while this flag is true, WhenTrue being left at its default.
                anim.SetBool("Pulse", true);
                director.Star = anim;
            }
        }

        // Everything else hangs below the canvas root, so these two objects carry the whole scene.
        return new[] { es, canvas.GameObject };
    }

    /// <summary>A bright sky-to-grass backdrop, so the text shadows have something to stand out from.</summary>
    private static Texture Backdrop()
    {
        const int w = 4, h = 64;
        // Colour varies only by row, so four columns are enough to stretch over the canvas. Repeat
        // is off so that sampling at an edge does not wrap round to the opposite colour.
        var t = new Texture(w, h) { Name = "ui-demo backdrop", Repeat = false };
        for (int y = 0; y < h; y++)
        {
            float k = y / (h - 1f);   // 0 at the top row
            // Each branch rescales its share of k to 0..1 for its own blend. Row 28 (k = 0.444) is
            // the last of the sky and row 29 (k = 0.460) the first of the grass, with a hard step
            // between them as the horizon.
            var c = k < 0.45f
                ? Color.Lerp(new Color(0.45f, 0.7f, 0.95f), new Color(0.85f, 0.93f, 1f), k / 0.45f)
                : Color.Lerp(new Color(0.55f, 0.85f, 0.35f), new Color(0.3f, 0.6f, 0.2f), (k - 0.45f) / 0.55f);
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        }
        return t;
    }
}
