using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

// The root's widgets: holder, cover with tooltip and icon, debug text, touch markers, and the title screen.
public static partial class GameUIBuilder
{
    public static readonly Color CoverColor = new(0.08f, 0.1f, 0.14f, 1f);

    public static void BuildRoot(GameUI ui)
    {
        ui.Canvas = BuildCanvas(ui.Transform);
        var root = ui.Canvas.GetComponent<RectTransform>()!;
        // The vignette darkens the world's edges, on a canvas of its own under every screen (a scene's own too).
        var under = UiFactory.Canvas("VignetteCanvas", sortOrder: -100);
        under.Transform.SetParent(ui.Transform, false);
        ui.Vignette = BuildVignette(under.GetComponent<RectTransform>()!);
        ui.UIHolder = UiFactory.Fill("UIHolder", root);
        // The tutorial boxes sit over the screens; their group hides them while a hole's results show.
        var boxes = UiFactory.Fill("Tutorials", root);
        ui.TutorialBoxes = boxes.GameObject.AddComponent<CanvasGroup>();
        ui.TutorialBoxes.BlocksRaycasts = false;
        ui.PrimaryTutorialBox = BuildTutorialBox(boxes, "TutorialUI");
        ui.SecondaryTutorialBox = BuildTutorialBox(boxes, "SecondaryTutorialUI");

        var markers = new List<RectTransform?>();
        for (int i = 0; i < 3; i++)
        {
            var m = UiFactory.Element($"Touch{i}", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
            var img = UiFactory.Image(m, new Color(1, 1, 1, 0.5f), Resources.Load<SvgArt>("ui/dot")?.GetSprite(1f));
            img.RaycastTarget = false;
            m.GameObject.SetActive(false);
            markers.Add(m);
        }
        ui.TouchIndicators = markers.ToArray();

        var cheat = UiFactory.Element("CheatInUse", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -8), new Vector2(200, 28));
        UiFactory.Text(cheat, "*", 22, new Color(1, 0.8f, 0.2f, 1), TextAnchor.UpperRight, shadow: true);
        cheat.GameObject.SetActive(false);
        ui.CheatInUse = cheat.GameObject;

        var debug = UiFactory.Element("DebugText", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 8), new Vector2(600, 200));
        ui.DebugText = UiFactory.Text(debug, "", 16, Color.White, TextAnchor.LowerLeft, shadow: true);
        debug.GameObject.SetActive(false);

        ui.Popup = BuildPopup(root);

        if (ui.ShowLogo)
        {
            // The logo phase's picture: a white screen with the logo art; it goes as a whole when the phase ends.
            var panel = UiFactory.Fill("Logo", root);
            ui.Logo = UiFactory.Image(panel, Color.White);
            var art = UiFactory.Element("Art", panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 240));
            var img = UiFactory.Image(art, Color.White, Resources.Load<SvgArt>("ui/logo")?.GetSprite(2f));
            img.PreserveAspect = true;
            img.RaycastTarget = false;
        }

        // The cover is the root's last child, so it hides everything else the interface draws.
        var cover = UiFactory.Fill("FadeOverlay", root);
        ui.FadeOverlay = cover.GameObject.AddComponent<CanvasGroup>();
        UiFactory.Image(cover, CoverColor);
        var tip = UiFactory.Element("Tooltip", cover, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 120));
        ui.TooltipText = UiFactory.Text(tip, "", 26, Color.White, TextAnchor.MiddleCenter, shadow: true);
        var icon = UiFactory.Element("LoadingIcon", cover, new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-70, 70), new Vector2(64, 64));
        ui.LoadingIcon = UiFactory.Image(icon, Color.White, Resources.Load<SvgArt>("ui/spinner")?.GetSprite(1f));
        icon.GameObject.SetActive(false);
        cover.GameObject.SetActive(false);
    }

    /// <summary>The title screen: the logo in the upper half and the start prompt under it.</summary>
    public static SplashScreenUI BuildTitleScreen(RectTransform holder, string nextScene)
    {
        var rt = UiFactory.Fill("SplashScreenUI", holder);
        var screen = rt.GameObject.AddComponent<SplashScreenUI>();
        screen.NextScene = nextScene;
        var logo = UiFactory.Element("Logo", rt, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 288));
        screen.Logo = UiFactory.Image(logo, Color.White, Resources.Load<SvgArt>("ui/logo")?.GetSprite(2f));
        screen.Logo.PreserveAspect = true;
        screen.Logo.RaycastTarget = false;
        var prompt = UiFactory.Element("StartPrompt", rt, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 60));
        string text = Localization.HasKey("LOC_TapToStart") ? Localization.Get("LOC_TapToStart") : "Tap or press Enter to start";
        screen.StartPrompt = UiFactory.Text(prompt, text, 32, Color.Black, TextAnchor.MiddleCenter);
        return screen;
    }
}
