/*
 * Creates the course list's menus in code and hands the pieces to a MapSelectorView. Build runs
 * three steps, each of which hangs elements under the given root, stores the ones the view works
 * with in its fields and subscribes the view's methods to the clicks. The view must already hold
 * its options button and its array of language icons, because the first step uses both. Statistics
 * rows and match entries are not built here: the view receives StatRow and MatchEntry as methods
 * that make one on demand. Text that changes while running starts empty, and sprites that get
 * swapped are stored beside the image they belong to.
 */
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Builds the course list's options drop-down, language grid, information and statistics pages, and the match
/// lobby with its list-entry template. Fixed captions carry their key, so a language change relabels them at once.
/// </summary>
public static class OptionsBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Dark = new(0.06f, 0.09f, 0.15f, 0.92f);
    private static readonly Color Ink = new(0.06f, 0.16f, 0.2f, 1f);

    /// <summary>Languages offered, in the order of the localisation table's columns, with the icon each uses.</summary>
    public static readonly string[] OfferedLanguages =
        { "English", "French", "German", "Spanish", "Italian", "Portuguese", "Russian", "ChineseSimplified", "Japanese" };

    /// <summary>
    /// Yields null when the drawing does not exist, so a missing file leaves an image without a
    /// sprite. Callers must therefore accept null.
    /// </summary>
    private static Sprite? Art(string name) => Resources.Exists("ui/" + name) ? Resources.Load<SvgArt>("ui/" + name)?.GetSprite(1f) : null;

    /// <summary>
    /// The text is looked up once for the first display; the component added by Localize then keeps
    /// the key for later language changes. Use plain UiFactory.Text for captions that the view
    /// writes itself.
    /// </summary>
    private static Text Caption(RectTransform rt, string key, int size, Color colour, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.Text(rt, Localization.Get(key), size, colour, align);
        Localize(t.GameObject, key);
        return t;
    }

    // Added to a live object the caption applies itself before its key is set; apply it again once it is.
    internal static void Localize(GameObject go, string key)
    {
        var caption = go.AddComponent<LocalizedText>();
        caption.Key = key;
        caption.Apply();
    }

    /// <summary>
    /// The key goes on the button's child named "Label", not on the button. This relies on
    /// GameUIBuilder.Button making a child of exactly that name; without it the lookup gives null
    /// and building fails here.
    /// </summary>
    internal static Button KeyButton(RectTransform rt, string key, int size, Action onClick)
    {
        var b = GameUIBuilder.Button(rt, Localization.Get(key), size);
        Localize(b.Transform.Find("Label")!.GameObject, key);
        b.OnClick += onClick;
        return b;
    }

    /// <summary>
    /// Makes a button with an empty label and a picture inset by 8 on each side. The picture
    /// ignores raycasts so that it does not take the click from the button below it. It comes back
    /// through the out parameter because callers keep it to change the sprite later; art may be
    /// null until then.
    /// </summary>
    private static Button IconButton(RectTransform rt, Sprite? art, Action onClick, out Image icon)
    {
        var b = GameUIBuilder.Button(rt, "", 20);
        icon = UiFactory.Image(UiFactory.Fill("Icon", rt, 8, 8, 8, 8), Color.White, art);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        b.OnClick += onClick;
        return b;
    }

    /// <summary>
    /// Places an element of fixed size relative to a single anchor point of its parent. Offsets
    /// count from that point with y upwards, so an element hung from the top has a negative y and
    /// one hung from the right a negative x.
    /// </summary>
    private static RectTransform At(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        UiFactory.Element(name, parent, anchor, anchor, pos, size);

    /// <summary>
    /// Meant to run once for a view: a second call would add a second set of elements and overwrite
    /// the view's references to the first.
    /// </summary>
    public static void Build(MapSelectorView v, RectTransform root)
    {
        BuildDropDown(v, root);
        BuildInfoPanel(v, root);
        BuildLobby(v, root);
    }

    /// <summary>
    /// Needs v.OptionsButton and v.OtherLanguageButtonIcons set beforehand. The options button's
    /// own object is reused: it is resized and given the clickable button and the gear, while the
    /// rest hangs from root.
    /// </summary>
    private static void BuildDropDown(MapSelectorView v, RectTransform root)
    {
        var optRt = v.OptionsButton!.GetComponent<RectTransform>()!;
        optRt.SizeDelta = new Vector2(64, 56);
        var ob = GameUIBuilder.Button(optRt, "", 20);
        ob.OnClick += v.OnToggleOptions;
        // The gear is the image that dims while the drop-down is closed, and the one that turns.
        var gear = UiFactory.Element("Icon", optRt, Centre, Centre, Vector2.Zero, new Vector2(40, 40));
        // Half alpha is the closed look, which matches the state the drop-down starts in.
        v.OptionsButtonImage = UiFactory.Image(gear, new Color(1, 1, 1, 0.5f), Art("options"));
        v.OptionsButtonImage.RaycastTarget = false;
        v.OptionsIcon = gear;

        // The column slides down from behind the top edge of a masked strip under the button.
        var strip = UiFactory.Element("OptionsStrip", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -80), new Vector2(250, 380));
        // The mask is what hides the column while it is moved up. Strip and column are both 250 by
        // 380, so at offset zero the column exactly fills the strip; a change to one size needs
        // the same change to the other.
        strip.GameObject.AddComponent<RectMask>();
        var col = UiFactory.Element("SubOptions", strip, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(250, 380));
        v.SubOptions = col.GameObject;
        v.SubOptionsRect = col;
        UiFactory.Image(col, Dark, Art("panel"), ImageType.Sliced);

        float y = -12;
        // Each call takes the next place and moves y on by 66, a row height of 56 plus a gap of
        // 10, so the order of the calls is the order on screen. The rows land at y -40, -106,
        // -172, -238 and -304.
        RectTransform Row(string name) { var r = At(col, name, new Vector2(0.5f, 1), new Vector2(0, y - 28), new Vector2(226, 56)); y -= 66; return r; }

        var q = Row("Quality");
        GameUIBuilder.Button(q, "", 20).OnClick += v.OnToggleQuality;
        // The picture starts as high quality, and the text beside it starts empty with no key. The
        // three sprites stored below let the view show the real setting, so it has to refresh
        // both.
        v.QualityButton = UiFactory.Image(At(q, "Icon", new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(36, 36)), Color.White, Art("quality_high"));
        v.QualityButton.RaycastTarget = false;
        v.QualityText = UiFactory.Text(UiFactory.Fill("Label", q, 50, 4, 6, 4), "", 20, Color.White, TextAnchor.MiddleCenter);
        v.LowQualityIconSource = Art("quality_low");
        v.MediumQualityIconSource = Art("quality_medium");
        v.HighQualityIconSource = Art("quality_high");

        var a = Row("Audio");
        // Shows the "on" picture until the view puts in one of the two sprites kept below.
        IconButton(a, Art("audio_on"), v.OnToggleAudio, out var audioIcon);
        v.AudioButton = audioIcon;
        v.AudioOnIconSource = Art("audio_on");
        v.AudioOffIconSource = Art("audio_off");

        var l = Row("Language");
        // Built without a sprite, since the picture depends on the current language.
        IconButton(l, null, v.OnToggleLanguage, out var langIcon);
        v.LanguageButton = langIcon;
        // Keeps the order of OfferedLanguages but drops names the localisation table lacks. With a
        // table of German and English, the result is English, then German. A language without a
        // drawing stays in the list with a null sprite.
        v.LanguageSprites = OfferedLanguages.Where(n => Localization.Languages.Contains(n))
            .Select(n => new LanguageSprite { Language = n, LanguageIconSource = Art("lang_" + n) }).ToArray();

        var info = Row("Info");
        KeyButton(info, "LOC_Info", 22, v.OnShowInfo);

        var s = Row("SignIn");
        // Starts as signed out; the connected and disconnected sprites are kept so the view can
        // swap them when the sign-in state changes.
        v.LeaderboardButton = IconButton(s, Art("signed_out"), v.OnLeaderboardButton, out var signIcon);
        v.LeaderboardButtonImage = signIcon;
        v.GooglePlayConnectedIconSource = Art("signed_in");
        v.GooglePlayDisconnectIconSource = Art("signed_out");
        // The two service screens sit to the left of the sign-in button once signed in, and show only while the
        // drop-down is open (the column's mask would clip them, so they have a holder of their own).
        var extras = UiFactory.Fill("SignInExtras", root);
        v.SubOptionsExtras = extras.GameObject;
        // The height repeats the column's sums, because this holder hangs from root: 80 down to
        // the strip, 12 of top margin, 28 for half a row and four rows of 66 give -384, level with
        // the fifth row. Adding a row above SignIn, or changing the row pitch, means changing this
        // and the Achievements line below.
        var sub1 = At(extras, "Leaderboards", new Vector2(1, 1), new Vector2(-340, -80 - 12 - 28 - 4 * 66), new Vector2(64, 56));
        v.LeaderboardSubButton1 = IconButton(sub1, Art("leaderboard"), v.OnLeaderboardSubButton1, out _);
        var sub2 = At(extras, "Achievements", new Vector2(1, 1), new Vector2(-410, -80 - 12 - 28 - 4 * 66), new Vector2(64, 56));
        v.LeaderboardSubButton2 = IconButton(sub2, Art("medal"), v.OnLeaderboardSubButton2, out _);
        // A separate sign-in button near the bottom right corner of root. It is outside the strip
        // and the extras holder, so opening or closing the drop-down does not affect it.
        var misc = At(root, "MiscSignIn", new Vector2(1, 0), new Vector2(-60, 40), new Vector2(64, 56));
        v.MiscButton = IconButton(misc, Art("signed_out"), v.OnMiscButtonPressed, out _);

        // Language grid: the other languages, to the left of the column.
        var panel = UiFactory.Element("LanguagePanel", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-276, -80), new Vector2(300, 210));
        v.LanguagePanel = panel.GameObject;
        UiFactory.Image(panel, Dark, Art("panel"), ImageType.Sliced);
        var grid = UiFactory.Fill("Grid", panel, 10, 10, 10, 10);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 64 with three gaps of 6 take 274 of the 280 inside the margins. Three rows
        // of 56 with two gaps take 180 of the 190 available, so twelve buttons fit.
        g.CellSize = new Vector2(64, 56);
        g.CellSpacing = new Vector2(6, 6);
        g.ConstraintCount = 4;
        v.LanguageGridTV = grid;
        // The view's array decides how many buttons are made; an empty one gives an empty grid.
        // The icons have no sprite yet, and the view has to match each slot number to a language.
        for (int i = 0; i < v.OtherLanguageButtonIcons.Length; i++)
        {
            // The click handler needs its own copy. A for loop has one shared variable, so
            // handlers capturing i would all pass its final value: with eight slots, each button
            // would report 8.
            int slot = i;
            var cell = UiFactory.Element("Lang" + i, grid, Centre, Centre, Vector2.Zero, new Vector2(64, 56));
            IconButton(cell, null, () => v.OnOtherLanguage(slot), out var icon);
            v.OtherLanguageButtonIcons[i] = icon;
        }
    }

    /// <summary>
    /// Builds one panel that holds two pages, information and statistics, under a shared back
    /// button. The pages overlap, so the view switches between them by showing one and hiding the
    /// other.
    /// </summary>
    private static void BuildInfoPanel(MapSelectorView v, RectTransform root)
    {
        var panel = UiFactory.Element("InfoPanel", root, Centre, Centre, Vector2.Zero, new Vector2(960, 600));
        v.InfoPanel = panel.GameObject;
        UiFactory.Image(panel, Color.White, Art("panel"), ImageType.Sliced);
        var back = At(panel, "Back", new Vector2(0, 1), new Vector2(100, -40), new Vector2(170, 52));
        v.InfoBackButton = KeyButton(back, "LOC_Back", 24, v.OnCloseInfo);
        // Both fields refer to the same button, so hiding or disabling it through one also changes
        // the other.
        v.InfoPageBackButton = v.InfoBackButton;

        // Information page: credits on the left, the switches and links on the right.
        var page = UiFactory.Fill("InfoPage", panel, 20, 20, 20, 80);
        v.InfoPageContents = page.GameObject;
        var view = At(page, "Credits", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(440, 480));
        UiFactory.Image(view, new Color(0, 0, 0, 0.06f));
        view.GameObject.AddComponent<RectMask>();
        // The text area is 900 high in a view of 480, so it can scroll by 420. The mask on the
        // view cuts off what lies outside.
        var content = UiFactory.Element("CreditsText", view, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(420, 900));
        v.CreditsText = UiFactory.Text(content, "", 22, Ink, TextAnchor.UpperCenter);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;

        var right = At(page, "Controls", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(440, 480));
        float y = -30;
        // Unlike Row in the drop-down, this does not move y; the caller subtracts after finishing
        // a line. That lets two buttons share a line: widths of 200 at x -110 and 110 leave a gap
        // of 20 and span the same 420 as a full-width one. It reads y at the time of the call, so
        // the lines sit at -30, -92, -154 and -216, and the hunts at -288.
        RectTransform Slot(string name, float x = 0, float w = 420) { var r = At(right, name, new Vector2(0.5f, 1), new Vector2(x, y), new Vector2(w, 52)); return r; }
        v.StatsButton = KeyButton(Slot("Stats"), "LOC_Stats", 22, v.OnShowStats); y -= 62;
        // The show and hide buttons occupy the same place, so the view has to keep one of them
        // hidden.
        v.ShowTouchesButton = KeyButton(Slot("ShowTouches", -110, 200), "LOC_ShowTouches", 20, v.OnShowTouches);
        v.HideTouchesButton = KeyButton(Slot("HideTouches", -110, 200), "LOC_HideTouches", 20, v.OnHideTouches);
        var cheat = Slot("Cheat", 110, 200);
        // This caption has no localisation key. The label's text component is stored instead, and
        // the view writes it.
        v.CheatUnlockButton = GameUIBuilder.Button(cheat, "", 20);
        v.CheatUnlockButton.OnClick += v.CheatUnlockCourses;
        v.CheatUnlockText = cheat.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        y -= 62;
        v.PrivacyButton = KeyButton(Slot("Privacy", -110, 200), "LOC_Privacy", 20, v.OnPrivacyPolicy);
        v.SupportButton = KeyButton(Slot("Support", 110, 200), "LOC_Support", 20, v.OnSupport); y -= 62;
        v.ResetAchievementsButton = KeyButton(Slot("ResetAchievements"), "LOC_ResetAchievements", 20, v.ResetAchievements); y -= 72;
        var pumpkins = At(right, "PumpkinHunt", new Vector2(0.5f, 1), new Vector2(-110, y), new Vector2(200, 52));
        // The switch fills a child of the slot, so the slot keeps the position while Hunt adds its
        // parts to the child.
        v.PumpkinButton = Hunt(UiFactory.Fill("Switch", pumpkins), "pumpkin", v.OnActivatePumpkinHunt, out var pInactive, out var pCount);
        v.PumpkinHuntInactiveImage = pInactive; v.PumpkinCount = pCount;
        var gifts = At(right, "GiftHunt", new Vector2(0.5f, 1), new Vector2(110, y), new Vector2(200, 52));
        v.GiftsButton = Hunt(UiFactory.Fill("Switch", gifts), "gift", v.OnActivateWinterGiftHunt, out var gInactive, out var gCount);
        v.GiftHuntInactiveImage = gInactive; v.GiftsCount = gCount;

        // Statistics page.
        var stats = UiFactory.Fill("StatsPage", panel, 40, 20, 40, 80);
        v.StatsPageContents = stats.GameObject;
        Caption(At(stats, "Title", new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(600, 50)), "LOC_Stats", 32, Ink);
        var rows = UiFactory.Element("StatsGrid", stats, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 340));
        // The layout group places the rows, so the position StatRow gives is not the final one. At
        // a row height of 46 with gaps of 6, six rows take 306 of the 340; a seventh would need
        // 358.
        var list = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 6;
        v.StatsGrid = rows;
        // The method itself is assigned, not called; no row exists until the view invokes it.
        v.StatTemplate = StatRow;
        v.ResetStatsButton = KeyButton(At(stats, "Reset", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 56)), "LOC_ResetData", 22, v.ResetStats);
        // Hidden last, once their contents are in place. The information page stays active inside
        // the hidden panel, so it is the page that appears when the panel is first shown.
        stats.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a hunt switch: an icon, a cover over it and a counter. The view gets the cover as an
    /// object to show or hide, and the counter as text to fill in.
    /// </summary>
    private static Button Hunt(RectTransform rt, string art, Action onClick, out GameObject inactive, out Text count)
    {
        var b = GameUIBuilder.Button(rt, "", 20);
        b.OnClick += onClick;
        UiFactory.Image(At(rt, "Icon", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(40, 40)), Color.White, Art(art)).RaycastTarget = false;
        // Half-transparent black, 44 against the icon's 40, so it darkens the whole icon. It
        // starts visible, which makes a hunt look inactive until the view hides it.
        var off = UiFactory.Image(At(rt, "Inactive", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(44, 44)), new Color(0, 0, 0, 0.55f));
        off.RaycastTarget = false;
        inactive = off.GameObject;
        count = UiFactory.Text(UiFactory.Fill("Count", rt, 60, 4, 8, 4), "0/0", 22, Color.White, TextAnchor.MiddleCenter);
        return b;
    }

    /// <summary>One statistics row: name on the left, value on the right.</summary>
    public static StatsEntryUI StatRow(RectTransform parent)
    {
        var rt = UiFactory.Element("stat", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(760, 46));
        var row = rt.GameObject.AddComponent<StatsEntryUI>();
        UiFactory.Image(rt, new Color(0.06f, 0.16f, 0.2f, 0.08f)).RaycastTarget = false;
        row.StatName = UiFactory.Text(UiFactory.Element("Name", rt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(350, 40)), "", 24, Ink, TextAnchor.MiddleLeft);
        // A long translated name shrinks from 24 down to 12 to stay within its box. The value has
        // no such setting.
        row.StatName.BestFit = true; row.StatName.MinSize = 12; row.StatName.MaxSize = 24;
        row.StatValue = UiFactory.Text(UiFactory.Element("Value", rt, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(300, 40)), "", 24, Ink, TextAnchor.MiddleRight);
        return row;
    }

    /// <summary>
    /// Builds the multiplayer button, the course banner, and the screen with its mode, player and
    /// match panels. Of these, only the player-count group is hidden here; the view must set the
    /// visibility of the rest.
    /// </summary>
    private static void BuildLobby(MapSelectorView v, RectTransform root)
    {
        var mp = At(root, "MPButton", new Vector2(0, 1), new Vector2(130, -44), new Vector2(220, 56));
        KeyButton(mp, "LOC_Multiplayer", 24, v.OnMultiplayerPressed);
        v.MPButton = mp.GameObject;

        var banner = At(root, "MPChooseCourse", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(620, 84));
        v.MPChooseCourse = banner.GameObject;
        // Clicks pass through the banner, so the courses behind it can still be chosen while it
        // shows.
        banner.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UiFactory.Image(banner, Dark, Art("panel"), ImageType.Sliced).RaycastTarget = false;
        // The two texts split the banner's height of 84: this one has a bottom inset of 36 and a
        // top inset of 6, the game type below has 6 and 48. They meet at 36 without overlapping.
        Caption(UiFactory.Fill("Text", banner, 12, 36, 12, 6), "LOC_MultiplayerChooseCourseBanner", 26, Color.White);
        v.MPGameTypeText = UiFactory.Text(UiFactory.Fill("Type", banner, 12, 6, 12, 48), "", 20, new Color(1, 0.85f, 0.4f, 1), TextAnchor.MiddleCenter);

        var screen = UiFactory.Fill("MPScreen", root);
        v.MPScreen = screen.GameObject;
        UiFactory.Image(screen, new Color(0.02f, 0.04f, 0.08f, 0.7f));

        // Hung from root, not from the screen, so hiding the screen does not hide it. The view
        // gets both the button and its object for that reason.
        var dismiss = At(root, "DismissMP", new Vector2(0, 1), new Vector2(100, -44), new Vector2(170, 56));
        v.DismissMPButton = KeyButton(dismiss, "LOC_Close", 24, v.OnDismissMultiplayer);
        v.MPCloseButton = dismiss.GameObject;

        // Left: the mode choice, the player count, or the match list.
        var left = At(screen, "Left", new Vector2(0, 0.5f), new Vector2(30, -20), new Vector2(560, 560));
        UiFactory.Image(left, Dark, Art("panel"), ImageType.Sliced);
        // Mode choice and match list share the left panel of 560. This group takes 180 starting 20
        // from the top; the list starts 220 from the top, which leaves 20 between them.
        var modes = UiFactory.Fill("ChooseMode", left, 20, 360, 20, 20);
        v.MPChooseModeGroup = modes.GameObject;
        v.PlayOfflineButton = KeyButton(At(modes, "PassAndPlay", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(480, 60)), "LOC_MultiplayerPassAndPlay", 24, v.OnOfflinePlayPressed);
        var online = At(modes, "Online", new Vector2(0.5f, 1), new Vector2(0, -106), new Vector2(480, 60));
        // The group covers the online button together with its icon, so both can be faded or
        // blocked through one component.
        v.PlayOnlineButtonGroup = online.GameObject.AddComponent<CanvasGroup>();
        v.PlayOnlineButton = KeyButton(online, "LOC_MultiplayerOnline", 24, v.OnOnlinePlayPressed);
        v.PlayOnlineImage = UiFactory.Image(At(online, "Icon", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(36, 36)), Color.White, Art("signed_in"));
        v.PlayOnlineImage.RaycastTarget = false;
        v.AwaitingConnectionText = Caption(At(modes, "Awaiting", new Vector2(0.5f, 1), new Vector2(0, -158), new Vector2(480, 30)), "LOC_MultiplayerAwaitingConnection", 18, new Color(1, 1, 1, 0.75f)).GameObject;

        // Fills the whole left panel and so overlaps the mode choice and the match list. That is
        // why it is hidden once built, until the view asks for a player count.
        var count = UiFactory.Fill("ChoosePlayers", left, 20, 20, 20, 20);
        v.MPChooseNumPlayersGroup = count.GameObject;
        Caption(At(count, "Title", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(480, 40)), "LOC_MultiplayerNumPlayers", 26, Color.White);
        Action[] picks = { v.On1PlayersChosen, v.On2PlayersChosen, v.On3PlayersChosen, v.On4PlayersChosen };
        for (int i = 0; i < 4; i++)
        {
            // The four buttons are 110 apart and centred: x is -165, -55, 55 and 165, for 1 to 4
            // players. The handler picks[i] is read at once, so no copy of i is needed as it is
            // for the language buttons.
            var b = GameUIBuilder.Button(At(count, "Players" + (i + 1), new Vector2(0.5f, 1), new Vector2(-165 + i * 110, -110), new Vector2(96, 80)), Localization.FormatText("{0}", i + 1), 36);
            b.OnClick += picks[i];
        }
        count.GameObject.SetActive(false);

        var listGroup = UiFactory.Fill("MatchList", left, 20, 20, 20, 220);
        v.MPGamesListGroup = listGroup.GameObject;
        Caption(At(listGroup, "Title", new Vector2(0, 1), new Vector2(150, -20), new Vector2(300, 36)), "LOC_MultiplayerYourMatches", 22, Color.White, TextAnchor.MiddleLeft);
        v.RefreshMatchesButton = KeyButton(At(listGroup, "Refresh", new Vector2(1, 1), new Vector2(-70, -20), new Vector2(140, 40)), "LOC_Refresh", 18, v.RefreshMatches);
        var listView = UiFactory.Fill("View", listGroup, 0, 0, 0, 58);   // clear of the Refresh button's raised edge
        listView.GameObject.AddComponent<RectMask>();
        var holder = UiFactory.Element("Holder", listView, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 600));
        var hg = holder.GameObject.AddComponent<GridLayoutGroup>();
        // Same size as the entry made by MatchEntry; change the two together.
        hg.CellSize = new Vector2(500, 70);
        hg.CellSpacing = new Vector2(0, 6);
        hg.ConstraintCount = 1;
        var sr = listView.GameObject.AddComponent<ScrollRect>();
        sr.Content = holder;
        sr.Viewport = listView;
        v.MPGamesHolder = holder;
        v.MPGameButtonTemplate = MatchEntry;
        // A child of the group and not of the holder, so it neither scrolls with the matches nor
        // takes up a grid cell.
        var spin = At(listGroup, "Spinner", Centre, new Vector2(0, -20), new Vector2(56, 56));
        UiFactory.Image(spin, Color.White, Art("spinner")).RaycastTarget = false;
        v.MPGamesSpinner = spin;

        // Right: the selected match.
        var infoRt = At(screen, "MatchInfo", new Vector2(1, 0.5f), new Vector2(-30, -20), new Vector2(600, 560));
        v.MPGameInfoGroup = infoRt.GameObject;
        UiFactory.Image(infoRt, Dark, Art("panel"), ImageType.Sliced);
        // Kept outside Contents, so the prompt can still show while the match details are hidden.
        v.GetMatchInfoPrompt = UiFactory.Text(At(infoRt, "Prompt", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(560, 60)), "", 22, Color.White, TextAnchor.MiddleCenter);
        var contents = UiFactory.Fill("Contents", infoRt, 20, 20, 20, 80);
        v.MPGameInfoContentsGroup = contents.GameObject;
        v.MPMatchNameText = UiFactory.Text(At(contents, "Title", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(560, 44)), "", 28, Color.White, TextAnchor.MiddleCenter);
        v.YourMPGameParBoard = ScoreCard(At(contents, "Yours", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(560, 56)));
        v.TheirMPGameParBoard = ScoreCard(At(contents, "Theirs", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(560, 56)));
        v.PlayMatchButton = KeyButton(At(contents, "Play", new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(220, 60)), "LOC_MultiplayerPlay", 24, v.OnPlayMatch);
        // Takes the same place as the play button, so the view shows one or the other. It serves
        // as a status caption: it cannot be pressed and its handler does nothing.
        v.WaitForMatchButton = KeyButton(At(contents, "Wait", new Vector2(0.5f, 0), new Vector2(-120, 40), new Vector2(220, 60)), "LOC_MultiplayerWaiting", 22, () => { });
        v.WaitForMatchButton.Interactable = false;
        v.QuitMatchButton = KeyButton(At(contents, "Quit", new Vector2(0.5f, 0), new Vector2(120, 40), new Vector2(220, 60)), "LOC_MultiplayerQuit", 24, v.OnQuitMatch);
    }

    /// <summary>A one-line score card: the name, nine hole scores and the total.</summary>
    public static ParBoard ScoreCard(RectTransform rt)
    {
        var board = rt.GameObject.AddComponent<ParBoard>();
        UiFactory.Image(rt, new Color(1, 1, 1, 0.9f), Art("panel"), ImageType.Sliced).RaycastTarget = false;
        board.PlayerNameText = UiFactory.Text(At(rt, "Name", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(110, 44)), "", 18, Ink, TextAnchor.MiddleLeft);
        // Nine places, the same number that ParBoard takes as a finished round. They are 40 apart
        // and 38 wide, with x offsets from 140 to 460. The name's background is not set here, so
        // HighlightPlayer has no effect on such a card.
        board.ScoreItems = new Text?[9];
        for (int i = 0; i < 9; i++)
            board.ScoreItems[i] = UiFactory.Text(At(rt, "Hole" + i, new Vector2(0, 0.5f), new Vector2(140 + i * 40, 0), new Vector2(38, 44)), "", 20, Ink, TextAnchor.MiddleCenter);
        board.TotalScoreText = UiFactory.Text(At(rt, "Total", new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(60, 44)), "", 22, Ink, TextAnchor.MiddleCenter);
        return board;
    }

    private static Text EntryText(RectTransform rt, int size, int minSize, Color color, TextAnchor align) =>
        UiFactory.Text(rt, "", size, color, align).OneLineFit(minSize);

    /// <summary>The match-list entry: frame, course icon, opponent, state and time since the last turn.</summary>
    public static MPGameButton MatchEntry(RectTransform parent)
    {
        var rt = UiFactory.Element("MPGame", parent, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 70));
        var entry = rt.GameObject.AddComponent<MPGameButton>();
        entry.Button = GameUIBuilder.Button(rt, "", 18);
        // The entry brings its own four texts, so the button's built-in label is switched off.
        entry.Button.Transform.Find("Label")!.GameObject.SetActive(false);
        // The colours are read, changed and assigned back as a whole, so that the button receives
        // the new normal colour.
        var c = entry.Button.Colors; c.Normal = entry.NormalColor; entry.Button.Colors = c;
        entry.Button.OnClick += entry.OnGameSelected;
        // Starts in the colour for the opponent's turn; the picture below likewise starts as a
        // medal. Both are stored so the entry can change them for its match.
        entry.Frame = UiFactory.Image(At(rt, "Frame", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(8, 60)), entry.TheirTurnColor);
        entry.Frame.RaycastTarget = false;
        entry.Image = UiFactory.Image(At(rt, "Icon", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(52, 52)), Color.White, Art("medal"));
        entry.Image.RaycastTarget = false;
        entry.InvitationSprite = Art("invitation");
        // The opponent over the state on the left, the time since the last turn under the score difference on
        // the right: four boxes that never share a pixel, each text on one line, shrunk or cut to fit its box.
        entry.PlayerLabel = EntryText(At(rt, "Player", new Vector2(0, 1), new Vector2(108, -6), new Vector2(236, 32)), 22, 14, Color.White, TextAnchor.MiddleLeft);
        entry.HolesLabel = EntryText(At(rt, "Holes", new Vector2(0, 0), new Vector2(108, 6), new Vector2(236, 26)), 18, 12, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft);
        entry.TimeSince = EntryText(At(rt, "Since", new Vector2(1, 0), new Vector2(-14, 6), new Vector2(136, 26)), 16, 11, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleRight);
        entry.ScoreDiffText = EntryText(At(rt, "Diff", new Vector2(1, 1), new Vector2(-14, -6), new Vector2(136, 32)), 16, 11, Color.White, TextAnchor.MiddleRight);
        return entry;
    }
}
