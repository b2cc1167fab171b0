/*
 * Creates the in-game screen as one inactive object tree and returns the InGameView whose fields
 * point into it. Build adds the view component first, because the section builders read offsets
 * and star sprites from it, hook its methods to their buttons and store the widgets in its fields.
 * BuildHud has to run before BuildPause, which gives the secrets block a second parent for tall
 * windows. BuildResults adds the win panel with its mode groups switched off. The multiplayer
 * score card is made last, outside the tree, and is kept as a template for copying.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Builds the in-game screen's widgets in code: the play overlay (strokes and par on a dark backing so they read
/// over bright grass, the timer, the banner, the notices), the pause strip and the results panel with every
/// mode's group. Texts are looked up by key; button labels follow the language of the moment they are built.
/// </summary>
public static class InGameViewBuilder
{
    /// <summary>
    /// A translucent dark tone: at 0.62 alpha the course still shows through the overlay plates,
    /// the pause strip and the multiplayer pause panel.
    /// </summary>
    private static readonly Color Backing = new(0.06f, 0.08f, 0.12f, 0.62f);
    /// <summary>
    /// Dark text for the light results panel. Labels drawn in it also pass shadow: false, unlike
    /// the white ones that lie over the course.
    /// </summary>
    private static readonly Color Ink = new(0.1f, 0.12f, 0.18f, 1f);
    /// <summary>
    /// Serves both as an anchor (the middle of the parent) and as a pivot (an element positioned by
    /// its own middle).
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A stopped screen under <paramref name="holder"/>, its fields bound; switching it on enters the hole.</summary>
    public static InGameView Build(RectTransform holder)
    {
        var rt = UiFactory.Fill("InGameView", holder);
        // Switched off before the component is added, so the view cannot start running while its
        // fields are still empty. Activate it once Build has returned.
        rt.GameObject.SetActive(false);
        var v = rt.GameObject.AddComponent<InGameView>();
        // Every step of these lookups is null-conditional, so art that does not load gives a null
        // sprite instead of an exception, and the image is then created with that null.
        var panel = Resources.Load<SvgArt>("ui/panel")?.GetSprite(1f);
        var star = Resources.Load<SvgArt>("ui/star")?.GetSprite(1f);
        // The star sources have to be set before BuildResults runs, because it reads
        // IncompleteStarSource for the three result stars.
        v.CompleteStarSource = star;
        v.IncompleteStarSource = Resources.Load<SvgArt>("ui/star_empty")?.GetSprite(1f);
        v.PreviouslyCompleteStarSource = Resources.Load<SvgArt>("ui/star_held")?.GetSprite(1f);

        BuildHud(v, rt, panel);
        BuildPause(v, rt, panel);
        BuildResults(v, rt, panel, star);
        // The same FillScoreCard also builds the championship card in place, so a change to the
        // card's layout reaches both.
        v.WinMultiplayerScorePrefab = BuildScoreCardTemplate();
        return v;
    }

    /// <summary>
    /// Returns a plain string that keeps no link to its key, so the fixed notices are worded once,
    /// just as the button labels are.
    /// </summary>
    private static string L(string key) => Localization.Get(key);

    /// <summary>
    /// The pivot is the box's middle, so pos says where the middle lands relative to the anchor.
    /// ParText, for example, is 34 high at y -22 from the top, so it covers 5 to 39 units below the
    /// block's top edge.
    /// </summary>
    private static Text Label(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string value, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var e = UiFactory.Element(name, parent, anchor, Centre, pos, size);
        var t = UiFactory.Text(e, value, fontSize, color, align, shadow);
        return t;
    }

    /// <summary>
    /// Takes a localisation key, not a finished text, and adds the handler with +=, so a handler
    /// already on the button stays. The pivot is the middle here too, so an offset from a screen
    /// edge has to include half the button's size.
    /// </summary>
    private static Button Btn(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string labelKey, Action onClick)
    {
        var e = UiFactory.Element(name, parent, anchor, Centre, pos, size);
        var b = GameUIBuilder.Button(e, L(labelKey), 26);
        b.OnClick += onClick;
        return b;
    }

    /// <summary>
    /// The group fills its parent, so its children can anchor to the panel's own edges, and one
    /// SetActive on it shows or hides the whole set.
    /// </summary>
    private static RectTransform Group(RectTransform parent, string name)
    {
        var g = UiFactory.Fill(name, parent);
        return g;
    }

    // ---- play overlay ----

    private static void BuildHud(InGameView v, RectTransform root, Sprite? panel)
    {
        // Anchor and pivot are the same corner, so the offset is a plain margin of 16 units. The
        // block ends at 16 + 118 = 134 units from the top; the secrets block starts at 146 and the
        // tall pause holder at 150, so a taller score block would run into them.
        var score = UiFactory.Element("ScoreBlock", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(190, 118));
        // The plate ignores raycasts, so a press on it is not caught by this image.
        UiFactory.Image(score, Backing, panel, ImageType.Sliced).RaycastTarget = false;
        v.ParText = Label(score, "ParText", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(180, 34), "", 26, Color.White);
        v.ScoreText = Label(score, "ScoreText", new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(180, 64), "0", 56, Color.White);

        var time = UiFactory.Element("TotalTimeBlock", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(170, 64));
        UiFactory.Image(time, Backing, panel, ImageType.Sliced).RaycastTarget = false;
        // The time is split over two labels aligned towards each other: a second minutes digit
        // grows out to the left and leaves the seconds where they are. The colon is part of the
        // minutes text.
        v.MinutesText = Label(time, "MinutesText", new Vector2(0.5f, 0.5f), new Vector2(-28, 0), new Vector2(80, 56), "0:", 40, Color.White, TextAnchor.MiddleRight);
        v.SecondsText = Label(time, "SecondsText", new Vector2(0.5f, 0.5f), new Vector2(32, 0), new Vector2(80, 56), "00", 40, Color.White, TextAnchor.MiddleLeft);
        v.TotalTimeBlock = time.GameObject;
        // The canvas group covers the plate and both labels as one, and with BlocksRaycasts off
        // none of them stops a press.
        v.TotalTimeGroup = time.GameObject.AddComponent<CanvasGroup>();
        v.TotalTimeGroup.BlocksRaycasts = false;

        v.PlayerTurnText = Label(root, "PlayerTurnText", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(500, 44), "", 32, Color.White);

        // Sits 12 units below the score block. BuildPause later reads SecretsGroup to register
        // this block's place in tall windows.
        var secrets = UiFactory.Element("SecretsGroup", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -146), new Vector2(150, 52));
        UiFactory.Image(secrets, Backing, panel, ImageType.Sliced).RaycastTarget = false;
        var icon = UiFactory.Element("SecretImage", secrets, new Vector2(0, 0.5f), Centre, new Vector2(30, 0), new Vector2(40, 40));
        v.SecretImage = UiFactory.Image(icon, Color.White);
        v.SecretsFoundText = Label(secrets, "SecretsFoundText", new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(90, 44), "", 28, Color.White);
        v.SecretsGroup = secrets.GameObject;

        var pause = UiFactory.Element("PauseButton", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(76, 76));
        // The square behind the round icon only takes the tap; the icon is what the button tints.
        UiFactory.Image(pause, new Color(1, 1, 1, 0f));
        v.PauseButton = pause.GameObject.AddComponent<Button>();
        // Normal, highlighted and disabled are all white, so just a press (grey) or a selection
        // (orange) changes the icon. A disabled pause button looks the same as an enabled one.
        v.PauseButton.Colors = new ColorBlock { Normal = Color.White, Highlighted = Color.White, Pressed = new Color(0.8f, 0.8f, 0.8f, 1f), Selected = new Color(1f, 0.6f, 0.1f, 1f), Disabled = Color.White, ColorMultiplier = 1f };
        var pauseIcon = UiFactory.Element("PauseIcon", pause, Centre, Centre, Vector2.Zero, new Vector2(68, 68));
        v.PauseIcon = UiFactory.Image(pauseIcon, Color.White, Resources.Load<SvgArt>("ui/pause")?.GetSprite(1f));
        // With the icon out of the raycast, the 76-unit square takes the tap, which gives a
        // slightly larger target than the 68-unit icon.
        v.PauseIcon.RaycastTarget = false;
        v.PauseButton.TargetGraphic = v.PauseIcon;
        v.PauseButton.OnClick += v.OnTogglePause;

        // Half of the 190 width is 95, so the right edge lies 110 - 95 = 15 units from the
        // screen's edge. The top is at 140 - 28 = 112, which is 20 units below the pause button's
        // lower edge at 92.
        v.MulliganButton = Btn(root, "MulliganButton", new Vector2(1, 1), new Vector2(-110, -140), new Vector2(190, 56), "LOC_Game_Mulligan", v.OnMulligan);

        // The holder is what the view switches, and the button merely fills it. It covers 30 to 90
        // units above the bottom edge, while CancelShot covers 15 to 65 in the same middle column,
        // so the two overlap if both are on.
        var replay = UiFactory.Element("ReplayControls", root, new Vector2(0.5f, 0), Centre, new Vector2(0, 60), new Vector2(220, 60));
        Btn(replay, "SkipReplay", Centre, Vector2.Zero, new Vector2(220, 60), "LOC_Game_SkipReplay", v.OnSkipReplay);
        v.ReplayControls = replay.GameObject;

        var video = UiFactory.Element("WatchvideoUI", root, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 16), new Vector2(360, 60));
        Btn(video, "WatchVideo", Centre, Vector2.Zero, new Vector2(360, 60), "LOC_Game_WatchVideo", v.WatchVideo);
        v.WatchvideoUI = video.GameObject;
        // The one overlay part that starts hidden by itself; the rest start active inside the
        // inactive root.
        video.GameObject.SetActive(false);

        // Anchored at 62% of the screen's height with no offset, so the notice keeps its relative
        // place when the window changes shape.
        var oob = UiFactory.Element("OOBGroup", root, new Vector2(0.5f, 0.62f), Centre, Vector2.Zero, new Vector2(520, 90));
        UiFactory.Image(oob, new Color(0.55f, 0.08f, 0.08f, 0.8f), panel, ImageType.Sliced).RaycastTarget = false;
        Label(oob, "Text", Centre, Vector2.Zero, new Vector2(500, 80), L("LOC_Game_OutOfBounds"), 44, Color.White);
        v.OOBGroup = oob.GameObject.AddComponent<CanvasGroup>();
        v.OOBGroup.BlocksRaycasts = false;

        var cancel = UiFactory.Element("CancelShot", root, new Vector2(0.5f, 0), Centre, new Vector2(0, 40), new Vector2(640, 50));
        UiFactory.Image(cancel, Backing, panel, ImageType.Sliced).RaycastTarget = false;
        Label(cancel, "Text", Centre, Vector2.Zero, new Vector2(620, 44), L("LOC_Game_CancelShot"), 26, Color.White);
        v.CancelShot = cancel.GameObject;

        var banner = UiFactory.Element("TitleTextBG", root, new Vector2(0.5f, 0.72f), Centre, Vector2.Zero, new Vector2(640, 90));
        // The image sits on the banner element itself and the text is its child, so switching this
        // object off hides both.
        v.TitleTextBG = UiFactory.Image(banner, Color.Black);
        v.TitleTextBG.RaycastTarget = false;
        v.TitleText = Label(banner, "TitleText", Centre, Vector2.Zero, new Vector2(620, 80), "", 44, Color.White);
    }

    // ---- pause strip ----

    private static void BuildPause(InGameView v, RectTransform root, Sprite? panel)
    {
        // Wide windows hang the strip from the screen's top edge between the strokes and the pause button; tall
        // ones hang it under them, behind a mask that hides it while it is raised.
        var wideHolder = UiFactory.Element("PauseHolderWide", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(820, 95));
        // Starts 150 units down, which clears the score block (ending at 134) and the pause button
        // (ending at 92).
        var tallHolder = UiFactory.Element("PauseHolderTall", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(700, 95));
        tallHolder.GameObject.AddComponent<RectMask>();
        // Its top 21 units stay above the holder's edge when open; closed, it is wholly above it.
        var strip = UiFactory.Element("PauseOptions", wideHolder, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, v.PauseOptionsClosedY), new Vector2(0, 95));
        // The strip is made with a point anchor and zero width, then stretched along its parent's
        // top edge. A SizeDelta.X of 0 means exactly the parent's width, so the same strip is 820
        // wide in one holder and 700 in the other.
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.SizeDelta = new Vector2(0, 95);
        UiFactory.Image(strip, Backing, panel, ImageType.Sliced);
        // The insets run left, bottom, right, top. The top one is 21 to keep the buttons out of
        // the part that stays above the holder's edge, which leaves 95 - 21 - 8 = 66 units for
        // buttons 56 high.
        var row = UiFactory.Fill("Buttons", strip, 8, 8, 8, 21);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Four buttons of 160 and three gaps of 12 need 676 units. The tall strip offers 700 - 16
        // = 684, so a fifth button of this width would not fit there.
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        Button RowButton(string name, string key, Action onClick)
        {
            // The centre position is a placeholder, since the row's layout group places the
            // buttons side by side in the order they are made.
            var b = Btn(row, name, Centre, Vector2.Zero, new Vector2(160, 56), key, onClick);
            // A longer caption ("Leaderboard", or a translation) shrinks to one line rather than breaking.
            b.Transform.Find("Label")?.GameObject.GetComponent<Text>()?.OneLineFit(14);
            // The preferred size repeats the size passed to Btn above, so change the two together.
            var le = b.GameObject.AddComponent<LayoutElement>();
            le.PreferredWidth = 160;
            le.PreferredHeight = 56;
            return b;
        }
        // Resume uses the same handler as the round pause button, so a change to OnTogglePause
        // affects both.
        RowButton("ResumeButton", "LOC_Game_Resume", v.OnTogglePause);
        v.RestartButton = RowButton("RestartButton", "LOC_Game_Restart", v.OnReset);
        v.LeaderboardButton = RowButton("LeaderboardButton", "LOC_Game_Leaderboard", v.ViewLeaderboard);
        RowButton("QuitButton", "LOC_Game_Quit", v.OnQuit);
        v.PauseOptions = strip;
        // The strip is built under its landscape parent, and this entry names the parent it
        // belongs to in each window shape.
        v.OrientationItems.Add(new View.OrientationItem { Item = strip, LandscapeParent = wideHolder, PortraitParent = tallHolder });

        // The tall strip opens over the secret-hunt counter's place, and the counter shows while paused: in a tall
        // window it sits under the open strip instead.
        var secretsTall = UiFactory.Fill("SecretsHolderTall", root, 0, 0, 0, 112);
        // Relies on BuildHud having stored SecretsGroup; without it the entry is silently left
        // out. In a tall window the holder's inset of 112 adds to the block's own 146, so the
        // counter starts 258 units down, below the open strip's lower edge at 150 + 95 - 21 = 224.
        if (v.SecretsGroup?.GetComponent<RectTransform>() is { } secrets)
            v.OrientationItems.Add(new View.OrientationItem { Item = secrets, LandscapeParent = root, PortraitParent = secretsTall });

        // Lowers whatever is moved into it by 150 units without touching its own offset: the hole
        // name's middle goes from 130 to 280 and the multiplayer panel's top from 170 to 320, so
        // their spacing stays the same.
        var tallBelow = UiFactory.Fill("BelowHudTall", root, 0, 0, 0, 150);
        v.HoleName = Label(root, "HoleName", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(700, 56), "", 40, Color.White);
        v.OrientationItems.Add(new View.OrientationItem { Item = v.HoleName.GetComponent<RectTransform>(), LandscapeParent = root, PortraitParent = tallBelow });

        var mp = UiFactory.Element("MPPausedGroup", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(700, 330));
        UiFactory.Image(mp, Backing, panel, ImageType.Sliced).RaycastTarget = false;
        v.PausedPlayerTurnText = Label(mp, "PausedPlayerTurnText", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(660, 40), "", 28, Color.White);
        // Cards are 48 high with gaps of 6, so four take 4 * 48 + 3 * 6 = 210 of the 260 units
        // here. Five would need 264.
        var holder = UiFactory.Element("ParBoardsHolder", mp, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(640, 260));
        var list = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        list.ChildAlignment = TextAnchor.UpperCenter;
        v.ParBoardsHolder = holder.Transform;
        v.MPPausedGroup = mp.GameObject;
        v.OrientationItems.Add(new View.OrientationItem { Item = mp, LandscapeParent = root, PortraitParent = tallBelow });
    }

    // ---- results ----

    private static void BuildResults(InGameView v, RectTransform root, Sprite? panel, Sprite? star)
    {
        // The starting offset is read from the view, as the strip's closed offset is in
        // BuildPause, so the layout and the view work from one value.
        var p = UiFactory.Element("VertWinPanel", root, Centre, Centre, new Vector2(0, v.VertWinPanelStartY), new Vector2(660, 580));
        v.VertWinPanel = UiFactory.Image(p, new Color(0.97f, 0.98f, 1f, 1f), panel, ImageType.Sliced);
        // There are two headers, and code that changes the title has to deal with both: this dark
        // one inside the panel, and a white one centred 50 units above the panel's top edge.
        v.WinUIHeaderText = Label(p, "WinUIHeaderText", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(620, 56), "", 40, Ink, TextAnchor.MiddleCenter, false);
        // In a tall window the header sits over the panel, where there is room.
        v.WinUIHeaderTextPortrait = Label(p, "WinUIHeaderTextPortrait", new Vector2(0.5f, 1), new Vector2(0, 50), new Vector2(660, 70), "", 48, Color.White);

        // Everything on the panel except the two headers hangs under this group, so the panel can
        // be showing while its content is still off.
        var c = Group(p, "WinUIContent");
        v.WinUIContent = c.GameObject;
        v.ScoreHeaderText = Label(c, "ScoreHeaderText", new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(620, 60), "", 48, Ink, TextAnchor.MiddleCenter, false);
        v.ScoreDiffText = Label(c, "ScoreDiffText", new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(620, 50), "", 40, new Color(0.2f, 0.45f, 0.8f, 1f), TextAnchor.MiddleCenter, false);

        var stars = UiFactory.Element("StarsGroup", c, new Vector2(0.5f, 1), Centre, new Vector2(0, -250), new Vector2(330, 100));
        var starImages = new List<Image?>();
        // The offsets come out as -108, 0 and 108, which leaves 12 units between stars 96 wide,
        // and the middle one is raised by 10. Index order in v.Stars is left to right, and each
        // star starts with the empty picture.
        for (int k = 0; k < 3; k++)
        {
            var s = UiFactory.Element($"Star{k}", stars, Centre, Centre, new Vector2((k - 1) * 108, k == 1 ? 10 : 0), new Vector2(96, 96));
            starImages.Add(UiFactory.Image(s, Color.White, v.IncompleteStarSource));
        }
        v.Stars = starImages.ToArray();
        v.StarsGroup = stars.GameObject;

        // Covers 15 to 165 units from the panel's right edge, which is exactly where the 330-wide
        // star group begins (330 - 165), so a wider badge would run into it.
        var best = UiFactory.Element("NewBestBlock", c, new Vector2(1, 1), Centre, new Vector2(-90, -250), new Vector2(150, 54));
        UiFactory.Image(best, new Color(0.9f, 0.25f, 0.2f, 1f), panel, ImageType.Sliced);
        Label(best, "Text", Centre, Vector2.Zero, new Vector2(140, 48), L("LOC_Game_NewBest"), 24, Color.White);
        v.NewBestBlock = best.GameObject;

        var total = UiFactory.Element("TotalStarsGroup", c, new Vector2(0, 1), Centre, new Vector2(80, -250), new Vector2(120, 54));
        var ts = UiFactory.Element("Star", total, new Vector2(0, 0.5f), Centre, new Vector2(24, 0), new Vector2(44, 44));
        UiFactory.Image(ts, Color.White, star);
        v.TotalStars = Label(total, "TotalStars", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(70, 48), "0", 32, Ink, TextAnchor.MiddleLeft, false);
        v.TotalStarsGroup = total.GameObject;

        // The field holds the label's own object, so text and visibility belong to one object and
        // there is no wrapper to switch.
        v.ChampionshipUnlockedGroup = Label(c, "ChampionshipUnlockedGroup", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(620, 40), L("LOC_Game_ChampionshipUnlocked"), 28, new Color(0.1f, 0.55f, 0.25f, 1f), TextAnchor.MiddleCenter, false).GameObject;

        var unlocked = UiFactory.Element("CourseUnlockedGroup", c, new Vector2(0.5f, 1), Centre, new Vector2(0, -380), new Vector2(620, 56));
        var ci = UiFactory.Element("CourseUnlockedImage", unlocked, new Vector2(0, 0.5f), Centre, new Vector2(40, 0), new Vector2(52, 52));
        v.CourseUnlockedImage = UiFactory.Image(ci, Color.White, Resources.Load<SvgArt>("ui/medal")?.GetSprite(1f));
        Label(unlocked, "Caption", new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(300, 48), L("LOC_Game_NewCourse"), 28, Ink, TextAnchor.MiddleRight, false);
        v.CourseUnlockedNameText = Label(unlocked, "CourseUnlockedNameText", new Vector2(0.5f, 0.5f), new Vector2(160, 0), new Vector2(320, 48), "", 28, Ink, TextAnchor.MiddleLeft, false);
        v.CourseUnlockedGroup = unlocked.GameObject;

        // Shared by every button along the panel's bottom, so they line up whichever group is on:
        // 64 high around 56, they cover 24 to 88 units from the edge. Pairs sit at -120 and 120,
        // which leaves 30 units between buttons 210 wide.
        var buttonsY = new Vector2(0, 56);
        var free = Group(c, "WinUI");
        Btn(free, "RetryButton", new Vector2(0.5f, 0), buttonsY + new Vector2(-120, 0), new Vector2(210, 64), "LOC_Game_Retry", v.OnReset);
        v.FreePlayNextButton = Btn(free, "FreePlayNextButton", new Vector2(0.5f, 0), buttonsY + new Vector2(120, 0), new Vector2(210, 64), "LOC_Game_Next", v.OnNextHole);
        v.WinUI = free.GameObject;

        // The card, the championship-unlocked line and the timed target all sit 330 units down,
        // and the course-unlocked and pass-device rows a little lower. Showing two that share a
        // place puts one on top of the other.
        var champ = Group(c, "ChampionshipWinUI");
        var champCard = UiFactory.Element("ChampionshipParBoard", champ, new Vector2(0.5f, 1), Centre, new Vector2(0, -330), new Vector2(600, 48));
        v.ChampionshipParBoard = FillScoreCard(champCard);
        v.ChampionshipWinUI = champ.GameObject;

        // Kept apart from the score card's group, so the card can be on show without its buttons.
        var champButtons = Group(c, "ChampionshipButtonsGroup");
        Btn(champButtons, "LeaderboardButton", new Vector2(0.5f, 0), buttonsY + new Vector2(-120, 0), new Vector2(210, 64), "LOC_Game_Leaderboard", v.ViewLeaderboard);
        v.ChampionshipNextButton = Btn(champButtons, "ChampionshipNextButton", new Vector2(0.5f, 0), buttonsY + new Vector2(120, 0), new Vector2(210, 64), "LOC_Game_Next", v.OnNextHole);
        v.ChampionshipButtonsGroup = champButtons.GameObject;

        var timed = Group(c, "TimedWinUI");
        v.TimedCurrentTimeText = Label(timed, "TimedCurrentTimeText", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(620, 70), "", 60, Ink, TextAnchor.MiddleCenter, false);
        v.TimedTargetTimeText = Label(timed, "TimedTargetTimeText", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(620, 44), "", 30, Ink, TextAnchor.MiddleCenter, false);
        v.TimedWinUI = timed.GameObject;

        var mp = Group(c, "FinishMPGroup");
        // Four cards take 210 of the 230 units. The holder ends 320 units down and the turn text
        // starts at 325, so a taller list would cover that text.
        var holder = UiFactory.Element("WinMultiplayerScoresHolder", mp, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(620, 230));
        var list = holder.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        list.ChildAlignment = TextAnchor.UpperCenter;
        v.WinMultiplayerScoresHolder = holder.Transform;
        v.WinPlayerTurnText = Label(mp, "WinPlayerTurnText", new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(620, 50), "", 36, Ink, TextAnchor.MiddleCenter, false);
        v.FinishMPGroup = mp.GameObject;

        var pass = UiFactory.Element("PassDeviceGroup", c, new Vector2(0.5f, 1), Centre, new Vector2(0, -370), new Vector2(620, 60));
        v.PassDeviceText = Label(pass, "PassDeviceText", Centre, Vector2.Zero, new Vector2(600, 56), "", 30, Ink, TextAnchor.MiddleCenter, false);
        v.PassDeviceGroup = pass.GameObject;

        var mpButtons = Group(c, "MultiplayerButtonsGroup");
        v.MPNextButton = Btn(mpButtons, "MPNextButton", new Vector2(0.5f, 0), buttonsY, new Vector2(240, 64), "LOC_Game_Next", v.OnNextHole);
        v.MultiplayerButtonsGroup = mpButtons.GameObject;

        var secret = Group(c, "SecretFoundUI");
        // This message and the cheat one below are whole sentences, so they are allowed to break
        // over lines inside a box 120 high.
        Label(secret, "Text", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 120), L("LOC_Game_SecretFound"), 40, Ink, TextAnchor.MiddleCenter, false).Wrap = true;
        v.SecretNextButton = Btn(secret, "SecretNextButton", new Vector2(0.5f, 0), buttonsY, new Vector2(260, 64), "LOC_Game_PlaySecret", v.GoToSecretHole);
        v.SecretFoundUI = secret.GameObject;

        var cheat = Group(c, "CheatUnlockedUI");
        Label(cheat, "Text", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 120), L("LOC_Game_CheatUnlocked"), 40, Ink, TextAnchor.MiddleCenter, false).Wrap = true;
        // The caption is the same key as on the other next buttons, but the handler is
        // OnBackToCourseMenu, not OnNextHole.
        v.CheatUnlockedNextButton = Btn(cheat, "CheatUnlockedNextButton", new Vector2(0.5f, 0), buttonsY, new Vector2(260, 64), "LOC_Game_Next", v.OnBackToCourseMenu);
        v.CheatUnlockedUI = cheat.GameObject;

        // All groups start off, so the view has to switch on those a result needs. A new mode
        // group has to join this list, or it shows as soon as the content does. The stars and the
        // star total are left on and appear with the content.
        foreach (var g in new[] { free, champ, champButtons, timed, mp, mpButtons, secret, cheat }) g.GameObject.SetActive(false);
        pass.GameObject.SetActive(false);
        best.GameObject.SetActive(false);
        unlocked.GameObject.SetActive(false);
        v.ChampionshipUnlockedGroup.SetActive(false);
        // Each level has its own switch: a group shows once the panel, this content object and the
        // group itself are all active.
        c.GameObject.SetActive(false);
        p.GameObject.SetActive(false);
    }

    // ---- score cards ----

    /// <summary>The score card the pause panel and the results copy: name, nine hole slots and the total.</summary>
    private static ParBoard BuildScoreCardTemplate()
    {
        // Made without a parent. The size is given twice, as SizeDelta and as the preferred height
        // that the vertical lists can read when they stack the copies, so keep the two at 48.
        var go = GameObject.ForSceneTree("ScoreCard");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(600, 48);
        go.AddComponent<LayoutElement>().PreferredHeight = 48;
        return FillScoreCard(rt);
    }

    /// <summary>
    /// Adds the ParBoard and its parts to an element the caller has made, so call it once per
    /// element. The offsets below expect that element to be 600 wide and 48 high.
    /// </summary>
    private static ParBoard FillScoreCard(RectTransform rt)
    {
        var card = rt.GameObject.AddComponent<ParBoard>();
        // A dark plate under the name: the card's name is white unless highlighted, and the results panel is light.
        var plate = UiFactory.Element("NamePlate", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, 44));
        UiFactory.Image(plate, new Color(0.2f, 0.25f, 0.35f, 0.9f), Resources.Load<SvgArt>("ui/panel")?.GetSprite(1f), ImageType.Sliced).RaycastTarget = false;
        // Same place and size as the dark plate, made after it and before the name, so the
        // highlight covers the plate and lies under the text. PlayerNameBackground is the object
        // to switch for highlighting, and it is left on here.
        var nameBack = UiFactory.Element("NameBackground", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(150, 44));
        UiFactory.Image(nameBack, new Color(1f, 0.85f, 0.2f, 1f), Resources.Load<SvgArt>("ui/panel")?.GetSprite(1f), ImageType.Sliced);
        card.PlayerNameBackground = nameBack.GameObject;
        card.PlayerNameText = Label(rt, "PlayerName", new Vector2(0, 0.5f), new Vector2(75, 0), new Vector2(146, 40), "", 24, Color.White);
        var slots = new Text?[9];
        for (int i = 0; i < 9; i++)
        {
            // Cells are 38 wide at a step of 40. The first covers 157 to 195, just right of the
            // 150-wide name plate, and the ninth is centred at 176 + 8 * 40 = 496 and ends at 515.
            // The total starts at 525, so a tenth cell would not fit.
            var cell = UiFactory.Element($"Score{i}", rt, new Vector2(0, 0.5f), Centre, new Vector2(176 + i * 40, 0), new Vector2(38, 40));
            UiFactory.Image(cell, new Color(0.2f, 0.25f, 0.35f, 0.8f)).RaycastTarget = false;
            slots[i] = UiFactory.Text(cell, "", 22, Color.White, TextAnchor.MiddleCenter);
        }
        card.ScoreItems = slots;
        var total = UiFactory.Element("Total", rt, new Vector2(1, 0.5f), Centre, new Vector2(-40, 0), new Vector2(70, 40));
        UiFactory.Image(total, new Color(0.12f, 0.15f, 0.22f, 0.9f)).RaycastTarget = false;
        card.TotalScoreText = UiFactory.Text(total, "", 24, Color.White, TextAnchor.MiddleCenter);
        return card;
    }
}
