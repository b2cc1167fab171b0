/*
 * Builds the course-selection screen on its own canvas under the given view, and stores the
 * widgets and hooks the handlers there. Build makes the label layer, the corner items, the pager
 * and the locked notice, then calls BuildPanel for the course panel and OptionsBuilder.Build for
 * the options on the same root. CourseLabel, HoleLabel and Dot are handed over as functions, so
 * each call makes a fresh widget under the parent it is given. Fixed captions are registered with
 * their key, while texts that depend on the course start empty.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Builds the course-selection screen's widgets in code: its canvas, the label layer, star total, build number,
/// pager, locked notice, back button and the course panel; and the course-label, hole-label and dot templates.
/// </summary>
public static class MapSelectorBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Dark text for the course panel. The locked lines reuse its red, green and blue at 0.6 alpha
    /// to look faded.
    /// </summary>
    private static readonly Color PanelInk = new(0.06f, 0.16f, 0.2f, 1f);

    /// <summary>
    /// Asks whether the art exists before loading it, so a missing picture gives null, which
    /// callers pass straight on to the image.
    /// </summary>
    private static Sprite? Art(string name) => Resources.Exists("ui/" + name) ? Resources.Load<SvgArt>("ui/" + name)?.GetSprite(1f) : null;

    public static void Build(MapSelectorView v)
    {
        var canvas = UiFactory.Canvas("MapCanvas", sortOrder: 5);
        // Passing false keeps the canvas's local placement under the view instead of preserving
        // its world position.
        canvas.Transform.SetParent(v.Transform, false);
        v.RootCanvas = canvas;
        var root = canvas.GetComponent<RectTransform>()!;

        // Labels never take a tap: a tap on a label is a tap on the map behind it.
        var labels = UiFactory.Fill("CourseLabels", root);
        v.CourseUIParent = labels.GameObject.AddComponent<CanvasGroup>();
        v.CourseUIParent.BlocksRaycasts = false;
        v.CourseUITemplate = CourseLabel;
        v.HoleUITemplate = HoleLabel;

        // Reaches 20 + 150 = 170 units in from the right edge. The options button's holder is
        // placed at 190, so widening this block means moving that one too.
        var stars = UiFactory.Element("StarHolder", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -16), new Vector2(150, 56));
        v.StarHolder = stars.GameObject;
        UiFactory.Image(stars, new Color(0, 0, 0, 0.35f), Art("panel"), ImageType.Sliced).RaycastTarget = false;
        UiFactory.Image(UiFactory.Element("Star", stars, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40)), Color.White, Art("star")).RaycastTarget = false;
        // The left inset of 56 clears the star picture, which covers 10 to 50.
        v.StarsText = UiFactory.Text(UiFactory.Fill("Stars", stars, 56, 0, 12, 0), "0", 32, Color.White, TextAnchor.MiddleCenter);

        v.BuildNumberText = UiFactory.Text(UiFactory.Element("Build", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, 8), new Vector2(200, 24)), "", 16, new Color(1, 1, 1, 0.7f));

        // Dots are 22 wide with gaps of 12, so n of them need 34n - 12 units. Eighteen fill the
        // 600 exactly.
        var dots = UiFactory.Element("DotMenu", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(600, 28));
        var row = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        v.DotMenu = dots.GameObject.AddComponent<DotMenuUI>();
        v.DotMenu.DotTemplate = Dot;

        var notice = UiFactory.Element("CourseLockedPrompt", root, Centre, Centre, new Vector2(0, 120), new Vector2(640, 90));
        v.CourseLockedPrompt = notice.GameObject.AddComponent<CanvasGroup>();
        // The notice lies over the map near the screen's middle. With raycasts off for the whole
        // group, neither its plate nor its text stops a press.
        v.CourseLockedPrompt.BlocksRaycasts = false;
        UiFactory.Image(notice, new Color(0.08f, 0.1f, 0.16f, 0.85f), Art("panel"), ImageType.Sliced).RaycastTarget = false;
        v.CourseLockedText = UiFactory.Text(UiFactory.Fill("Text", notice, 20, 8, 20, 8), "", 28, Color.White, TextAnchor.MiddleCenter);

        var back = UiFactory.Element("BackButton", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -16), new Vector2(150, 56));
        // KeyButton is given the key itself, not a looked-up text as the plain buttons of the
        // in-game screen are.
        OptionsBuilder.KeyButton(back, "LOC_Back", 26, v.OnBack);
        v.BackButton = back.GameObject;

        // Shown on the course list; the options pages will hang their button here.
        v.OptionsButton = UiFactory.Element("OptionsButton", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-190, -16), new Vector2(0, 0)).GameObject;

        BuildPanel(v, root);
        // Comes after the OptionsButton holder has been stored in the view, since the options
        // pages hang their button there, and after the course panel has been added to the same
        // root.
        OptionsBuilder.Build(v, root);
    }

    private static void BuildPanel(MapSelectorView v, RectTransform root)
    {
        // The panel's contents are placed by hand from its top edge: the name from 18 to 66, the
        // info line from 70 to 104, and the mode rows at 120, 230 and 350, each 64 high. The close
        // button covers 492 to 542 of the 560 units, so a new row needs a taller panel.
        var panel = UiFactory.Element("CoursePanel", root, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 10), new Vector2(510, 560));
        v.CourseCanvasGroup = panel.GameObject.AddComponent<CanvasGroup>();
        v.CourseInfoBackgroundPanel = UiFactory.Image(panel, Color.White, Art("panel"), ImageType.Sliced);
        // The background is the whole panel here, so it keeps the panel's width in portrait too.
        v.BGFadePortraitWidth = v.BGFadeLandscapeWidth;
        v.CourseInfoNameText = UiFactory.Text(UiFactory.Element("Name", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(470, 48)), "", 36, PanelInk, TextAnchor.MiddleCenter);

        var info = UiFactory.Element("CourseInfo", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(470, 34));
        // The caption gets its text for the present language and is also registered by key. The
        // number beside it is a separate label, so relabelling the caption leaves the value alone.
        UiFactory.Text(UiFactory.Element("HolesCaption", info, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(110, 34)), Localization.Get("LOC_Holes"), 22, PanelInk, TextAnchor.MiddleLeft).Keyed("LOC_Holes");
        v.CourseInfoNumHolesText = UiFactory.Text(UiFactory.Element("NumHoles", info, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(60, 34)), "", 24, PanelInk, TextAnchor.MiddleLeft);
        UiFactory.Text(UiFactory.Element("ParCaption", info, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 34)), Localization.Get("LOC_Par"), 22, PanelInk, TextAnchor.MiddleLeft).Keyed("LOC_Par");
        v.ChampionshipParText = UiFactory.Text(UiFactory.Element("Par", info, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(80, 34)), "", 24, PanelInk, TextAnchor.MiddleLeft);

        // Free play.
        var free = ModeRow(panel, "FreePlay", -120, "LOC_FreePlay", out var freeButton, out var freeStars, out _, out _, out _);
        // Free play has no locked look on this panel, so the row's plate, background and label are
        // discarded and the plate stays off.
        v.FreePlayGroup = free.GameObject;
        v.FreePlayButton = freeButton;
        v.FreePlayStarsText = freeStars;
        freeButton.OnClick += v.OnFreePlay;

        // Championship: its group (button and best score) gives way to the disabled plate and the locked line.
        var champRow = ModeRow(panel, "Championship", -230, "LOC_Championship", out var champButton, out var champStars, out var champDisabled, out var champBg, out var champLabel);
        // This is the button's own element, not the whole row. Switching ChampionshipGroup off
        // hides the button, medal and best score, while the plate and the locked line stay because
        // they hang from the row.
        var champGroup = champButton.GetComponent<RectTransform>()!;
        v.ChampionshipGroup = champGroup.GameObject;
        v.ChampionshipButton = champButton;
        v.ChampionshipStarsText = champStars;
        v.ChampionshipDisabled = champDisabled.GameObject;
        v.ChampionshipModeText = champLabel;
        v.bg1 = champBg;
        v.image1 = Icon(champGroup, "medal");
        // Anchored to the button's bottom with its own top as pivot, so it hangs 2 units below.
        // The row ends at 294, this line covers 296 to 322, and the timed row starts at 350.
        v.ChampionshipScoreText = UiFactory.Text(UiFactory.Element("Score", champGroup, new Vector2(0, 0), new Vector2(0, 1), new Vector2(20, -2), new Vector2(300, 26)), "", 20, PanelInk);
        // Has the same place as the best score but belongs to the row, so it can show while the
        // button is hidden. With both on, the two texts overlap.
        v.ChampionshipLockedText = UiFactory.Text(UiFactory.Element("Locked", champRow, new Vector2(0, 0), new Vector2(0, 1), new Vector2(20, -2), new Vector2(460, 26)), Localization.Get("LOC_ModeLocked"), 20, new Color(PanelInk.R, PanelInk.G, PanelInk.B, 0.6f)).Keyed("LOC_ModeLocked");
        champButton.OnClick += v.OnChampionship;

        // Timed mode with its targets.
        var timed = ModeRow(panel, "TimedMode", -350, "LOC_TimedMode", out var timedButton, out var timedStars, out var timedDisabled, out var timedBg, out var timedLabel);
        // Here the group is the whole row, so switching it off also hides the disabled plate, the
        // locked line and the target times.
        v.TimedModeGroup = timed.GameObject;
        v.TimedModeButton = timedButton;
        v.TimedModeStarsText = timedStars;
        v.TimedModeDisabled = timedDisabled.GameObject;
        v.TimedModeText = timedLabel;
        v.bg4 = timedBg;
        v.image2 = Icon(timedButton.GetComponent<RectTransform>()!, "star");
        v.TimedModeLockedText = UiFactory.Text(UiFactory.Element("Locked", timed, new Vector2(0, 0), new Vector2(0, 1), new Vector2(20, -2), new Vector2(460, 26)), Localization.Get("LOC_ModeLocked"), 20, new Color(PanelInk.R, PanelInk.G, PanelInk.B, 0.6f)).Keyed("LOC_ModeLocked");
        // Starts at the same spot as the locked line, so the two are alternatives. It covers 416
        // to 472 units down the panel, which leaves 20 above the close button.
        var times = UiFactory.Element("TargetTimes", timed, new Vector2(0, 0), new Vector2(0, 1), new Vector2(20, -2), new Vector2(460, 56));
        v.TargetTimeGroup = times.GameObject;
        v.BestTimeText = UiFactory.Text(UiFactory.Element("Best", times, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(460, 26)), "", 20, PanelInk);
        // Best time and targets are 26 high each, one at the top and one at the bottom of the 56
        // units, with 4 between them.
        var targets = UiFactory.Element("Targets", times, new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(460, 26));
        v.TargetTimeCourseInfoGroup = targets.GameObject;
        // Each medal takes 130 units, a 24-wide picture and a text 100 wide starting at 30. A step
        // of 150 leaves gaps of 20, and the third ends at 430 of the 460 available.
        v.TargetTimeGoldText = Medal(targets, "Gold", 0, new Color(0.85f, 0.65f, 0.1f, 1f));
        v.TargetTimeSilverText = Medal(targets, "Silver", 150, new Color(0.55f, 0.58f, 0.62f, 1f));
        v.TargetTimeBronzeText = Medal(targets, "Bronze", 300, new Color(0.7f, 0.42f, 0.2f, 1f));
        timedButton.OnClick += v.OnTimedMode;

        var close = UiFactory.Element("Close", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(200, 50));
        OptionsBuilder.KeyButton(close, "LOC_Close", 24, v.OnCancelMapUI);
        // The panel starts hidden, so the view has to switch it on when there is a course to show.
        panel.GameObject.SetActive(false);
    }

    // Captions keep their key, so choosing another language in the options relabels this screen at once.
    private static Text Keyed(this Text t, string key)
    {
        // Hands back the same text, so the call can be chained onto the line that creates it and
        // its result stored.
        OptionsBuilder.Localize(t.GameObject, key);
        return t;
    }

    private static Image Icon(RectTransform parent, string art)
    {
        var img = UiFactory.Image(UiFactory.Element("Icon", parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(36, 36)), Color.White, Art(art));
        // The icon lies on top of a button; out of the raycast, it lets a press reach the button
        // itself.
        img.RaycastTarget = false;
        return img;
    }

    private static Text Medal(RectTransform parent, string name, float x, Color colour)
    {
        // The three medals share one picture and differ by tint alone.
        UiFactory.Image(UiFactory.Element(name + "Medal", parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(24, 24)), colour, Art("medal")).RaycastTarget = false;
        return UiFactory.Text(UiFactory.Element(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x + 30, 0), new Vector2(100, 26)), "", 20, PanelInk, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Builds one mode's button, its disabled plate and its star count, and returns the row
    /// together with the parts. The caller adds the handler, stores the parts in the view, and
    /// hangs any extra lines from the row or from the button, depending on what they should
    /// disappear with.
    /// </summary>
    private static RectTransform ModeRow(RectTransform panel, string name, float y, string key, out Button button, out Text stars, out RectTransform disabled, out Image bg, out Text labelText)
    {
        var group = UiFactory.Element(name, panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(470, 64));
        var b = UiFactory.Element(name + "Button", group, Centre, Centre, Vector2.Zero, new Vector2(470, 64));
        button = GameUIBuilder.Button(b, "", 28);
        bg = b.GetComponent<Image>()!;
        // Relies on GameUIBuilder.Button putting an Image on this element and naming its text
        // child "Label". The ! marks only quiet the compiler: if that child were renamed, this
        // line would fail with a null reference.
        labelText = b.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        labelText.Value = Localization.Get(key);
        OptionsBuilder.Localize(labelText.GameObject, key);
        // The disabled look is a dark plate in the button's place that takes no press.
        disabled = UiFactory.Element(name + "Disabled", group, Centre, Centre, Vector2.Zero, new Vector2(470, 64));
        // Unlike the small pictures, this image keeps its raycast setting, because the plate is
        // meant to catch the press over the button.
        UiFactory.Image(disabled, new Color(0.06f, 0.16f, 0.2f, 0.5f), Art("button"), ImageType.Sliced);
        UiFactory.Text(UiFactory.Fill("Label", disabled, 8, 4, 8, 4), Localization.Get(key), 28, new Color(1, 1, 1, 0.5f), TextAnchor.MiddleCenter).Keyed(key);
        // Starts hidden, with the button showing. The plate has the button's exact size and place,
        // and nothing here hides the button when the plate comes on.
        disabled.GameObject.SetActive(false);
        // The star count hangs from the button, not the row, so it disappears with the button when
        // the disabled look takes over.
        var starRt = UiFactory.Element("Stars", b, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(110, 40));
        UiFactory.Image(UiFactory.Element("Star", starRt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 30)), Color.White, Art("star")).RaycastTarget = false;
        // The inset of 34 clears the 30-unit star and leaves 76 units for a count such as "18/30".
        stars = UiFactory.Text(UiFactory.Fill("Count", starRt, 34, 0, 0, 0), "", 22, Color.White, TextAnchor.MiddleLeft, shadow: true);
        // "18/30" broke over two lines in the narrower box.
        stars.Wrap = false;
        return group;
    }

    /// <summary>The course-label template: background, name, location and a lock badge beneath.</summary>
    public static CourseUI3D CourseLabel(RectTransform parent)
    {
        var rt = UiFactory.Element("courseUI", parent, Centre, Centre, Vector2.Zero, new Vector2(360, 110));
        var label = rt.GameObject.AddComponent<CourseUI3D>();
        label.Group = rt.GameObject.AddComponent<CanvasGroup>();
        label.Group.BlocksRaycasts = false;
        var bgRt = UiFactory.Element("bg", rt, Centre, Centre, Vector2.Zero, new Vector2(360, 110));
        label.bg = UiFactory.Image(bgRt, new Color(0.05f, 0.08f, 0.14f, 0.55f), Art("panel"), ImageType.Sliced);
        label.bg.RaycastTarget = false;
        label.NameText = UiFactory.Text(UiFactory.Element("Name", rt, Centre, Centre, new Vector2(0, 18), new Vector2(320, 52)), "", 40, Color.White, TextAnchor.MiddleCenter);
        // The upper limit equals the normal size of 40, so best fit can shrink a name but not
        // enlarge it. Wrapping is turned off below so that a long name gets smaller instead of
        // taking a second line.
        label.NameText.MaxSize = 40;
        // A long translated name shrinks to the box rather than running out of it.
        label.NameText.BestFit = true;
        label.NameText.MinSize = 18;
        label.NameText.Wrap = false;
        label.LocationText = UiFactory.Text(UiFactory.Element("Location", rt, Centre, Centre, new Vector2(0, -28), new Vector2(320, 32)), "", 24, Color.White, TextAnchor.MiddleCenter);
        // Below and to the right of the label; on a tall screen it rises beside the name.
        var lockRt = UiFactory.Element("Locked", rt, Centre, Centre, new Vector2(262, -82), new Vector2(140, 50));
        // The badge covers 192 to 332 units right of the label's middle and 57 to 107 below it.
        // The label itself ends at 180 and 55, so the badge lies wholly outside it.
        UiFactory.Image(lockRt, new Color(0.1f, 0.1f, 0.12f, 0.8f), Art("panel"), ImageType.Sliced).RaycastTarget = false;
        UiFactory.Image(UiFactory.Element("Lock", lockRt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(34, 34)), Color.White, Art("lock")).RaycastTarget = false;
        UiFactory.Image(UiFactory.Element("Star", lockRt, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(30, 30)), Color.White, Art("star")).RaycastTarget = false;
        // The insets keep the number between the two pictures: the lock ends at 42, the text runs
        // from 44 to 100, and the star starts at 102.
        label.StarsNeededText = UiFactory.Text(UiFactory.Fill("StarsNeeded", lockRt, 44, 0, 40, 0), "", 26, Color.White, TextAnchor.MiddleCenter);
        label.LockedGroup = lockRt.GameObject;
        return label;
    }

    /// <summary>The hole-label template: name, best score, three stars and the par.</summary>
    public static HoleUI3D HoleLabel(RectTransform parent)
    {
        var rt = UiFactory.Element("holeUI", parent, Centre, Centre, Vector2.Zero, new Vector2(260, 130));
        var label = rt.GameObject.AddComponent<HoleUI3D>();
        UiFactory.Image(UiFactory.Fill("bg", rt), new Color(0.05f, 0.08f, 0.14f, 0.55f), Art("panel"), ImageType.Sliced).RaycastTarget = false;
        // Measured from the top of the 130 units, the name covers 2 to 36, the par 36 to 60, the
        // stars 62 to 96 and the best score 98 to 124. The last two are anchored to the bottom, so
        // a change of height moves them apart from the first two.
        label.NameText = UiFactory.Text(UiFactory.Element("Name", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(250, 34)), "", 28, Color.White, TextAnchor.MiddleCenter);
        label.ParText = UiFactory.Text(UiFactory.Element("Par", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(250, 24)), "", 22, Color.White, TextAnchor.MiddleCenter);
        // Name, par, stars and best score stack without touching (the par line used to run into the stars).
        var star = Art("star");
        // Both states use the same picture here, so swapping between the two sources leaves a star
        // looking the same.
        label.CompleteStarSource = star;
        label.IncompleteStarSource = star;
        label.Stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets of -40, 0 and 40 leave 6 units between stars 34 wide, and index 0 is the
            // left one.
            var s = UiFactory.Element("Star" + i, rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 1) * 40, 34), new Vector2(34, 34));
            label.Stars[i] = UiFactory.Image(s, Color.White, star);
            label.Stars[i].RaycastTarget = false;
        }
        label.ScoreText = UiFactory.Text(UiFactory.Element("Score", rt, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(250, 26)), "", 20, Color.White, TextAnchor.MiddleCenter);
        return label;
    }

    /// <summary>The dot template: a round button.</summary>
    public static DotMenuButton Dot(RectTransform parent)
    {
        var rt = UiFactory.Element("Dot", parent, Centre, Centre, Vector2.Zero, new Vector2(22, 22));
        var sprite = Art("dot");
        var img = UiFactory.Image(rt, Color.White, sprite);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // Takes the dots out of keyboard and gamepad focus movement; they still react to a press.
        b.Navigation = new Navigation { Mode = NavigationMode.None };
        var dot = rt.GameObject.AddComponent<DotMenuButton>();
        dot.Button = b;
        dot.Image = img;
        // Both states share one sprite, so a change of sprite alone does not show which dot is
        // selected.
        dot.SelectedSprite = sprite;
        dot.DeselectedSprite = sprite;
        return dot;
    }
}
