/*
 * Drives the options column of the course menu and the panels reached from it. SetUpOptions brings
 * the widgets in line with the stored settings and the closed position; then ToggleOptions flips
 * one flag and AnimateSubOptions slides the column toward the rest position that flag names,
 * settling button visibility at the end. Setting handlers write to GameData or QualitySettingData
 * first and then redraw from there. The information panel has a credits page and a statistics
 * page, and OnCloseInfo steps back one level per call. Statistics rows are built on first view,
 * kept in _stats and rebuilt by ResetData.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The options drop-down of the course list: quality, sound, language and sign-in, and the information panel with
/// the credits, touch markers, secret hunts, cheat unlock, web links and, on its second page, the lifetime
/// statistics with the reset of all progress.
/// </summary>
public partial class MapSelectorView
{
    public RectTransform? SubOptionsRect;
    public Image? OptionsButtonImage;
    public RectTransform? OptionsIcon;
    /// <summary>
    /// The two rest positions form a scale that ApplyOptionsY maps onto the column's real height,
    /// so they are not canvas offsets. They have to differ: with equal values ApplyOptionsY returns
    /// without moving the column.
    /// </summary>
    public float OptionsClosedY = 120f;
    public float OptionsOpenY = 21f;
    public Image? QualityButton;
    public Text? QualityText;
    public Sprite? LowQualityIconSource, MediumQualityIconSource, HighQualityIconSource;
    public Image? AudioButton;
    public Sprite? AudioOnIconSource, AudioOffIconSource;
    public GameObject? LanguagePanel;
    public Image? LanguageButton;
    public RectTransform? LanguageGridTV;
    /// <summary>
    /// Slot i shows the i-th language that is not the current one, in LanguageSprites order. A null
    /// entry shows nothing but still uses up its slot number.
    /// </summary>
    public Image?[] OtherLanguageButtonIcons = new Image?[10];
    public LanguageSprite[] LanguageSprites = Array.Empty<LanguageSprite>();
    public GameObject? InfoPageContents;
    public GameObject? StatsPageContents;
    public Text? CreditsText;
    public Button? StatsButton, InfoBackButton, InfoPageBackButton, ResetStatsButton;
    public RectTransform? StatsGrid;
    public Func<RectTransform, StatsEntryUI>? StatTemplate;
    public Button? ShowTouchesButton, HideTouchesButton;
    public Button? CheatUnlockButton;
    public Text? CheatUnlockText;
    public Button? PrivacyButton, SupportButton;
    /// <summary>The web addresses behind the two link buttons; empty means the button does nothing.</summary>
    public string PrivacyPolicyUrl = "";
    public string SupportUrl = "";
    public Button? LeaderboardButton;
    public Image? LeaderboardButtonImage;
    public Button? LeaderboardSubButton1, LeaderboardSubButton2;
    /// <summary>Holds the two sub-buttons beside the drop-down; shown and hidden with the column.</summary>
    public GameObject? SubOptionsExtras;
    public Sprite? GooglePlayConnectedIconSource, GooglePlayDisconnectIconSource;
    public Button? MiscButton;
    public Button? ResetAchievementsButton;
    public Button? PumpkinButton, GiftsButton;
    public GameObject? PumpkinHuntInactiveImage, GiftHuntInactiveImage;
    public Text? PumpkinCount, GiftsCount;

    /// <summary>
    /// Runs between OptionsClosedY and OptionsOpenY. A finished slide stores the rest value
    /// exactly, which the equality tests in ToggleOptions and AnimateSubOptions depend on.
    /// </summary>
    private float _currentOptionsY = 120f;
    private bool _showOptions;
    /// <summary>
    /// Real time since startup of the last press on the credits page, or of opening the panel.
    /// </summary>
    private float _lastTimeDraggedCredits;
    /// <summary>
    /// Null means not built yet; an empty list means built, but without a grid or template to make
    /// rows from.
    /// </summary>
    private List<StatsEntryUI>? _stats;
    private bool _extraLeaderboardsButtonsOpened;
    /// <summary>
    /// Set while a slide is running and cleared as its last step, so ToggleOptions can tell whether
    /// a slide is there to take up a new direction.
    /// </summary>
    private IEnumerator? _subOptionsRoutine;

    /// <summary>
    /// These names are matched against the Kind of each hunt from MenuServices and passed back to
    /// ActivateHunt, so both sides must use the same spelling.
    /// </summary>
    public const string HalloweenHunt = "Halloween2017";
    public const string WinterHunt = "Winter2017";

    public bool ShowingOptions => _showOptions;
    public float CurrentOptionsY => _currentOptionsY;
    public IReadOnlyList<StatsEntryUI> StatRows => (IReadOnlyList<StatsEntryUI>?)_stats ?? Array.Empty<StatsEntryUI>();
    public bool ExtraLeaderboardButtonsOpened => _extraLeaderboardsButtonsOpened;

    private void SetUpOptions()
    {
        UpdateCheatUnlockText();
        SetupLanguagePanel();
        SetQualityIcon();
        SetAudioIcon();
        SetActive(LanguagePanel, false);
        SetActive(InfoPanel, false);
        _currentOptionsY = OptionsClosedY;
        ApplyOptionsY();
        SetActive(SubOptionsExtras, false);
        SetActive(MiscButton, false);
        ShowExtraLeaderboardButtons(false);
        // Leaves the two sub-buttons shown if sign-in is connected. Their holder SubOptionsExtras
        // was hidden above, so they stay out of sight until the column opens.
        UpdateGooglePlayButtons();
        bool touches = GameUI.Instance?.ShowingTouches ?? false;
        SetActive(ShowTouchesButton, !touches);
        SetActive(HideTouchesButton, touches);
    }

    // ---- Drop-down ----

    public void OnToggleOptions()
    {
        Log.Debug("options,VarnelSdk.PlayVideo(WatchVideoSuc);");
        GameUI.PlayButtonSound();
        ToggleOptions();
    }

    public void ToggleOptions()
    {
        // The column and the course panel give way to each other: an open panel is told to close
        // here, and OnShowMapUI closes an open column before it shows the panel.
        if (_coursePanelTargetAlpha == 1f) OnCancelMapUI();
        // Rest position of the state being left, so it must be read before the flag flips. A
        // column standing there is idle and needs a new slide; one standing elsewhere is already
        // moving.
        float rest = _showOptions ? OptionsOpenY : OptionsClosedY;
        _showOptions = !_showOptions;
        InOptionsMenu = _showOptions;
        if (OptionsButtonImage != null) OptionsButtonImage.Color = Color.White;
        SetActive(LanguagePanel, false);
        UpdateGooglePlayButtons();
        // A running slide picks up the new direction itself.
        if (_currentOptionsY == rest || _subOptionsRoutine == null) _subOptionsRoutine = StartGameCoroutine(AnimateSubOptions());
    }

    /// <summary>
    /// Slides the column, turns the icon and fades the course list together. Progress p grows by 3
    /// per second of unscaled time, so a slide lasts about a third of a second and also runs while
    /// game time is stopped.
    /// </summary>
    public IEnumerator AnimateSubOptions()
    {
        float originY = _currentOptionsY;
        float originAngle = IconAngle();
        float target = _showOptions ? OptionsOpenY : OptionsClosedY;
        float targetAngle = _showOptions ? -45f : 0f;
        float p = 0f;
        // Both parts must be visible for the whole slide, in either direction; whether they stay
        // visible is settled after the loop.
        SetActive(SubOptions, true);
        SetActive(SubOptionsExtras, true);
        if (_showOptions) { SetActive(OptionsButton, true); SetActive(MPChooseCourse, false); }
        if (InputHelper.IsUsingGamepad) EventSystem.Current?.SetSelected(OptionsButton);
        SetActive(MPButton, false);
        while (true)
        {
            float want = _showOptions ? OptionsOpenY : OptionsClosedY;
            if (want != target)
            {
                // The flag was flipped during the slide. Starting over from the present position
                // and angle avoids a jump, and the way back takes a full third of a second however
                // short it is.
                p = 0f;
                originY = _currentOptionsY;
                originAngle = IconAngle();
                target = want;
                targetAngle = _showOptions ? -45f : 0f;
            }
            p = Math.Min(1f, p + 3f * Time.UnscaledDeltaTime);
            SetIconAngle(Mathx.Lerp(originAngle, targetAngle, p));
            // The last step assigns the target itself instead of the interpolated value, because
            // rounding could leave that a hair off and the exact comparison that ends the loop
            // would then fail.
            _currentOptionsY = p >= 1f ? target : originY + (target - originY) * FocusCurve(p);
            ApplyOptionsY();
            if (CourseUIParent != null) CourseUIParent.Alpha = _showOptions ? 1f - p : p;
            if (_currentOptionsY == target) break;
            yield return null;
        }
        bool open = target == OptionsOpenY;
        if (OptionsButtonImage != null) OptionsButtonImage.Color = new Color(1, 1, 1, open ? 1f : 0.5f);
        // The list also stays transparent while the multiplayer screen is up, so closing the
        // column there does not bring the courses back behind it.
        if (CourseUIParent != null) CourseUIParent.Alpha = open || Shown(MPScreen) ? 0f : 1f;
        SetActive(SubOptions, open);
        SetActive(SubOptionsExtras, open);
        if (!open)
        {
            if (IsButtonHighlighted(OptionsButton)) DeselectAllButtons();
            // Reached when a course was picked with the column open: the panel has faded in during
            // the slide, so gamepad focus goes to its free-play button and the options button is
            // hidden.
            if (CoursePanelOpen)
            {
                if (InputHelper.IsUsingGamepad && FreePlayButton != null) EventSystem.Current?.SetSelected(FreePlayButton.GameObject);
                SetActive(OptionsButton, false);
            }
            if (GameScene.InMultiplayerGame) SetActive(MPChooseCourse, true);
        }
        else if (InputHelper.IsUsingGamepad) EventSystem.Current?.SetSelected(OptionsButton);
        // Has to come after MPChooseCourse is updated above, since the lobby button gives way to
        // that banner.
        SetActive(MPButton, !open && _canShowMP && !Shown(MPChooseCourse));
        _subOptionsRoutine = null;
    }

    /// <summary>
    /// Folds the icon's angle into the range -180 to 180 so that interpolation takes the short way
    /// round. A tilt of -45 that reads back as 315 becomes -45 again; without this the icon would
    /// swing through 315 degrees to reach 0.
    /// </summary>
    private float IconAngle()
    {
        float a = OptionsIcon?.Transform.LocalEulerAngles.Z ?? 0f;
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    private void SetIconAngle(float a)
    {
        if (OptionsIcon != null) OptionsIcon.Transform.LocalEulerAngles = new Vector3(0, 0, a);
    }

    private void ApplyOptionsY()
    {
        // Open sits flush under the button; closed is the column's own height higher, behind the strip's edge.
        if (SubOptionsRect == null || OptionsClosedY == OptionsOpenY) return;
        // With the default ends 21 and 120, a position of 70.5 gives (70.5 - 21) / 99 = 0.5, which
        // places the column half its height above the open spot.
        float y = (_currentOptionsY - OptionsOpenY) / (OptionsClosedY - OptionsOpenY) * SubOptionsRect.SizeDelta.Y;
        SubOptionsRect.AnchoredPosition = new Vector2(SubOptionsRect.AnchoredPosition.X, y);
    }

    /// <summary>
    /// The information panel shrinks to fit a narrow window; on a tall one the lobby's two halves stack, the list
    /// above the match.
    /// </summary>
    private void FitPanels()
    {
        var size = CanvasSize;
        if (InfoPanel.Alive() && InfoPanel!.GetComponent<RectTransform>() is { } info) FitInfoPanel(info, size);
        // On a wide screen the course-choice banner and the course panel share the top edge: the banner gives way
        // while the panel is up (on a tall one the panel stands at the foot).
        if (MPChooseCourse.Alive() && MPChooseCourse!.GetComponent<CanvasGroup>() is { } banner)
        {
            float panel = CourseCanvasGroup != null && CourseCanvasGroup.GameObject.ActiveInHierarchy ? CourseCanvasGroup.Alpha : 0f;
            // On a wide screen a course panel at opacity 0.25 leaves the banner at 0.75. An
            // inactive panel counts as 0 whatever opacity it last had, so the banner then shows in
            // full.
            float alpha = size.X > size.Y ? 1f - panel : 1f;
            if (banner.Alpha != alpha) banner.Alpha = alpha;
        }
        var left = MPGamesListGroup?.Transform.Parent?.GetComponent<RectTransform>();
        var right = MPGameInfoGroup?.GetComponent<RectTransform>();
        if (left == null || right == null) return;
        bool tall = size.Y > size.X;
        // The same point serves as anchor and pivot, so each offset is the gap between that spot
        // on the canvas and the matching spot on the lobby half.
        Place(left, tall ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f), tall ? new Vector2(0, -110) : new Vector2(30, -20), size);
        Place(right, tall ? new Vector2(0.5f, 0f) : new Vector2(1f, 0.5f), tall ? new Vector2(0, 20) : new Vector2(-30, -20), size);
    }

    // The panel opens from the drop-down, which stays open under it: it takes the room beside the column on a wide
    // screen and below it on a tall one, so no cut-off column buttons show at its edge.
    private void FitInfoPanel(RectTransform info, Vector2 size)
    {
        const float margin = 12f;
        var column = SubOptionsRect?.Transform.Parent?.GetComponent<RectTransform>();
        // Reads the column's position as negative offsets from the canvas's top right corner. A
        // column at (-10, -60) that is 80 wide and 300 high ends 360 below the top and leaves 10
        // free on its right. Without a column these are all 0 and the panel gets the full canvas
        // less the margins.
        float colWidth = column?.SizeDelta.X ?? 0f, colBottom = column == null ? 0f : -column.AnchoredPosition.Y + column.SizeDelta.Y;
        float colRight = column == null ? 0f : -column.AnchoredPosition.X;
        float w = Math.Max(1f, info.SizeDelta.X), h = Math.Max(1f, info.SizeDelta.Y);
        float left = margin, right = size.X - margin, top = margin, bottom = size.Y - margin;
        if (size.X > size.Y) right -= colWidth + colRight + margin;
        else top = colBottom + margin;
        // The tighter direction sets one scale for both axes, and the panel is not enlarged. A
        // panel of 800 by 500 in a room of 600 by 400 gets the smaller of 0.75 and 0.8, so 0.75.
        float s = Math.Min(1f, Math.Min((right - left) / w, (bottom - top) / h));
        // A column that reaches the foot of the canvas, or fills its width, leaves no room and
        // gives a zero or negative scale, which would collapse or mirror the panel. The canvas
        // width alone then decides.
        if (s <= 0f) s = Math.Min(1f, (size.X - 2f * margin) / w);
        info.Transform.LocalScale = new Vector3(s, s, 1f);
        // Centred in the room beside the column; on a tall screen centred, or lower when that would reach the column.
        float cx = size.X > size.Y ? (left + right) / 2f - size.X / 2f : 0f;
        // The offset counts upward from the canvas centre. With a height of 1000, top at 372 and a
        // scaled panel height of 400, the panel's centre belongs 572 down, giving 500 - 572 = -72.
        // With top at 212 the result would be +88, which is cut to 0 so the panel stays centred.
        float cy = size.X > size.Y ? 0f : Math.Min(0f, size.Y / 2f - (top + h * s / 2f));
        var at = new Vector2(cx, cy);
        if (info.AnchoredPosition != at) info.AnchoredPosition = at;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 canvas)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = pos;
        // Keeps 12 units free on each side: a half 420 wide on a canvas of 360 is scaled by 336 /
        // 420 = 0.8. The lower bound of 1 avoids dividing by zero while the size is unset.
        float s = Math.Min(1f, (canvas.X - 24f) / Math.Max(1f, rt.SizeDelta.X));
        rt.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    // ---- Quality and sound ----

    public void OnToggleQuality()
    {
        SetActive(LanguagePanel, false);
        QualitySettingData.CycleQuality();
        // GameData takes its copy after the cycle has moved on; reading it earlier would store the
        // previous level.
        GameData.QualityType = QualitySettingData.QualitySetting;
        GameUI.PlayButtonSound();
        SetQualityIcon();
    }

    public void SetQualityIcon()
    {
        // Levels other than High and Medium get the low icon. If the icon for a level is not
        // assigned, the button keeps the picture it has.
        var level = QualitySettingData.QualitySetting;
        if (QualityText != null) QualityText.Value = Localization.Get(QualitySettingData.GetQualityInfo().LocName ?? "");
        if (QualityButton != null)
            QualityButton.Sprite = level switch
            {
                QualitySettingData.Setting.High => HighQualityIconSource,
                QualitySettingData.Setting.Medium => MediumQualityIconSource,
                _ => LowQualityIconSource,
            } ?? QualityButton.Sprite;
    }

    public void OnToggleAudio()
    {
        SetActive(LanguagePanel, false);
        GameData.AudioOn = !GameData.AudioOn;
        SetAudioIcon();
        GameScene.UpdateAudioVolume();
        // The click comes after the flag and the volume have been updated, so it goes out under
        // the new setting rather than the old one.
        GameUI.PlayButtonSound();
    }

    public void SetAudioIcon()
    {
        if (AudioButton != null) AudioButton.Sprite = (GameData.AudioOn ? AudioOnIconSource : AudioOffIconSource) ?? AudioButton.Sprite;
    }

    // ---- Language ----

    public void SetupLanguagePanel()
    {
        // Counts the languages other than the current one, including those beyond the last slot.
        // With A, B and C listed and B current, A takes slot 0, C takes slot 1 and the count is 2.
        // LanguageInSlot numbers them the same way and must stay in step, or a press would pick a
        // different language from the one pictured.
        int slot = 0;
        string current = GameData.Language;
        foreach (var entry in LanguageSprites)
        {
            if (entry.Language == current) { if (LanguageButton != null) LanguageButton.Sprite = entry.LanguageIconSource; continue; }
            if (slot < OtherLanguageButtonIcons.Length && OtherLanguageButtonIcons[slot] is { } icon) icon.Sprite = entry.LanguageIconSource;
            slot++;
        }
        // Slots left over (fewer languages than slots) are not shown: hiding only the picture left blank buttons.
        for (int i = 0; i < OtherLanguageButtonIcons.Length; i++)
            if (OtherLanguageButtonIcons[i] is { } icon)
            {
                icon.GameObject.SetActive(i < slot);
                // Inactive parents are searched too, because a button hidden by an earlier pass
                // could not otherwise be found and shown again.
                if (icon.GetComponentInParent<Button>(includeInactive: true) is { } button) button.GameObject.SetActive(i < slot);
            }
        FitLanguagePanel(slot);
        // The quality label is translated text, so it is looked up again here after a change of
        // language.
        if (QualityText != null) QualityText.Value = Localization.Get(QualitySettingData.GetQualityInfo().LocName ?? "");
    }

    // The grid's backing is as tall as the rows in use, so no empty row hangs under the flags.
    private void FitLanguagePanel(int shown)
    {
        if (LanguageGridTV?.GetComponent<GridLayoutGroup>() is not { } grid || LanguagePanel?.GetComponent<RectTransform>() is not { } panel) return;
        // Rounds up: with 3 per row, 9 languages give 11 / 3 = 3 rows, 10 give 12 / 3 = 4, and
        // none give 0. A constraint count of 0 is treated as 1.
        int rows = (shown + Math.Max(1, grid.ConstraintCount) - 1) / Math.Max(1, grid.ConstraintCount);
        // The part of the panel's height that the grid does not fill. This relies on the grid
        // stretching with the panel, so that the difference stays the same after each resize.
        float inset = panel.SizeDelta.Y - LanguageGridTV.Size.Y;
        float height = inset + rows * grid.CellSize.Y + Math.Max(0, rows - 1) * grid.CellSpacing.Y;
        if (panel.SizeDelta.Y != height) panel.SizeDelta = new Vector2(panel.SizeDelta.X, height);
    }

    public void OnToggleLanguage()
    {
        bool show = !Shown(LanguagePanel);
        SetActive(LanguagePanel, show);
        GameUI.PlayButtonSound();
        // The language panel and the two leaderboard sub-buttons are not shown together: opening
        // it hides them, and closing it brings them back if sign-in is connected.
        if (!show) UpdateGooglePlayButtons();
        else { StartGameCoroutine(UpdateLanguageNav()); ShowExtraLeaderboardButtons(false); }
    }

    public void OnOtherLanguage(int slot) { GameUI.PlayButtonSound(); OnChangedLanguage(slot); }
    /// <summary>
    /// The handler names count from 1 while slots count from 0, hence the shift by one in each of
    /// these.
    /// </summary>
    public void OnOtherLanguage1() => OnOtherLanguage(0);
    public void OnOtherLanguage2() => OnOtherLanguage(1);
    public void OnOtherLanguage3() => OnOtherLanguage(2);
    public void OnOtherLanguage4() => OnOtherLanguage(3);
    public void OnOtherLanguage5() => OnOtherLanguage(4);
    public void OnOtherLanguage6() => OnOtherLanguage(5);
    public void OnOtherLanguage7() => OnOtherLanguage(6);
    public void OnOtherLanguage8() => OnOtherLanguage(7);
    public void OnOtherLanguage9() => OnOtherLanguage(8);
    public void OnOtherLanguage10() => OnOtherLanguage(9);

    /// <summary>The language in other-language slot k, in the order the slots are filled.</summary>
    public string? LanguageInSlot(int k)
    {
        string current = GameData.Language;
        var others = LanguageSprites.Where(e => e.Language != current).ToList();
        // A slot with no language behind it gives null, which OnChangedLanguage takes as nothing
        // to do.
        return k >= 0 && k < others.Count && k < OtherLanguageButtonIcons.Length ? others[k].Language : null;
    }

    public void OnChangedLanguage(int k)
    {
        // Chosen by name rather than by picture, so two languages that share an icon still pick the right one.
        var chosen = LanguageInSlot(k);
        if (chosen == null) return;
        // Set before the refreshes below, which look their texts up again. SetupLanguagePanel then
        // treats this language as current, and the former one takes a place among the slots.
        GameData.Language = chosen;
        if (_stats != null) for (int i = _stats.Count - 1; i >= 0; i--) _stats[i].UpdateLocalization();
        UpdateCheatUnlockText();
        SetupLanguagePanel();
    }

    public IEnumerator UpdateLanguageNav()
    {
        yield return null;
        foreach (var icon in OtherLanguageButtonIcons)
        {
            var b = icon?.GetComponent<Button>();
            // Buttons still on automatic navigation get their neighbours fixed. They are explicit
            // afterwards, so later openings pass over them and keep the links found the first
            // time.
            if (b == null || b.Navigation.Mode != NavigationMode.Automatic) continue;
            var up = b.FindSelectableOnUp();
            var down = b.FindSelectableOnDown();
            b.Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnLeft = b.FindSelectableOnLeft(),
                SelectOnRight = b.FindSelectableOnRight(),
                SelectOnUp = InGrid(up) ? up : null,
                SelectOnDown = InGrid(down) ? down : null,
            };
        }
    }

    /// <summary>
    /// Being in the grid means being its direct child. Up and down links to something outside are
    /// dropped, so vertical moves cannot carry gamepad focus out of the flags.
    /// </summary>
    private bool InGrid(Selectable? s) => s != null && LanguageGridTV != null && ReferenceEquals(s.Transform.Parent, LanguageGridTV.Transform);

    // ---- Information panel ----

    public void OnShowInfo()
    {
        SetActive(LanguagePanel, false);
        SetActive(StatsPageContents, false);
        SetActive(InfoPageContents, true);
        SetActive(InfoPanel, true);
        foreach (var l in _courseUI) l.GameObject.SetActive(false);
        if (InputHelper.IsUsingGamepad && InfoPageBackButton != null) EventSystem.Current?.SetSelected(InfoPageBackButton.GameObject);
        GameUI.PlayButtonSound();
        SetActive(StarHolder, false);
        // The lobby's button would sit over the panel.
        SetActive(MPButton, false);
        UpdateSecretHuntIcons();
        // Counts opening as a touch, so the credits stand still for the first 3 seconds.
        _lastTimeDraggedCredits = (float)Time.RealtimeSinceStartup;
        if (CreditsText != null) CreditsText.Value = Localization.Get("LOC_CreditsAndroid");
    }

    /// <summary>
    /// Closes one level at a time: from the statistics back to the credits page, and from there out
    /// of the panel.
    /// </summary>
    public void OnCloseInfo()
    {
        if (Shown(StatsPageContents))
        {
            SetActive(InfoPageContents, true);
            SetActive(StatsPageContents, false);
            // StatsButton and ResetStatsButton belong to different pages, so the back button's
            // downward link is switched with the page to avoid leading to a hidden button.
            if (InfoBackButton != null) InfoBackButton.Navigation = Down(InfoBackButton.Navigation, StatsButton);
            if (InputHelper.IsUsingGamepad && InfoBackButton != null) EventSystem.Current?.SetSelected(InfoBackButton.GameObject);
            SetActive(StatsButton, true);
            SetHuntSwitchesShown(true);
            UpdateSecretHuntIcons();
        }
        else
        {
            SetActive(InfoPanel, false);
            foreach (var l in _courseUI) l.GameObject.SetActive(true);
            // The same conditions as at the end of AnimateSubOptions. With the drop-down still
            // open underneath, the lobby button stays hidden until the column has closed.
            SetActive(MPButton, _canShowMP && !_showOptions && !Shown(MPChooseCourse));
            if (InputHelper.IsUsingGamepad) EventSystem.Current?.SetSelected(OptionsButton);
            GameUI.PlayButtonSound();
        }
        SetActive(StarHolder, true);
    }

    private static Navigation Down(Navigation n, Selectable? down)
    {
        n.Mode = NavigationMode.Explicit;
        n.SelectOnDown = down;
        return n;
    }

    /// <summary>While the information page shows: a touch holds the credits still; 3 s later they scroll again.</summary>
    private void UpdateCredits()
    {
        if (!Shown(InfoPanel) || !Shown(InfoPageContents) || CreditsText == null) return;
        var scroll = CreditsText.GetComponentInParent<ScrollRect>();
        if (scroll == null) return;
        var text = CreditsText.GetComponent<RectTransform>()!;
        if (Input.GetMouseButtonDown(0))
        {
            _lastTimeDraggedCredits = (float)Time.RealtimeSinceStartup;
            // Under the finger the text springs back at its ends. Automatic scrolling uses
            // unrestricted movement instead, because it has to run past the end before it can
            // wrap.
            scroll.Movement = MovementType.Elastic;
        }
        else if (Time.RealtimeSinceStartup - _lastTimeDraggedCredits > 3.0)
        {
            scroll.Velocity = new Vector2(0, 45);
            scroll.Movement = MovementType.Unrestricted;
            // Once the text has moved up by more than its own height, it is put one viewport
            // height below its start and enters again from the bottom. With 1500 of text in a
            // viewport of 400, it jumps from just above 1500 to -400.
            if (text.AnchoredPosition.Y > CreditsText.PreferredHeight)
                text.AnchoredPosition = new Vector2(text.AnchoredPosition.X, -(scroll.GetComponent<RectTransform>()?.Size.Y ?? 0f));
        }
    }

    // ---- Statistics ----

    public void OnShowStats()
    {
        if (InputHelper.IsUsingGamepad && InfoBackButton != null) EventSystem.Current?.SetSelected(InfoBackButton.GameObject);
        if (InfoBackButton != null) InfoBackButton.Navigation = Down(InfoBackButton.Navigation, ResetStatsButton);
        SetActive(InfoPageContents, false);
        SetActive(StatsPageContents, true);
        SetActive(StatsButton, false);
        SetHuntSwitchesShown(false);
        UpdateSecretHuntIcons();
        CreateStats();
    }

    /// <summary>One statistics row: its key, and either a plain value or a localised value text with its arguments.</summary>
    public readonly record struct StatRow(string Key, string Value, string? ValueKey = null, object?[]? Args = null);

    /// <summary>The statistics rows in screen order.</summary>
    public static List<StatRow> StatValues(GameData.StatsData s)
    {
        var inv = CultureInfo.InvariantCulture;
        // Both ratios are guarded against a zero divisor and then read "0". As examples, 3 perfect
        // shots out of 8 power shots give "37.5%", and 45 putts over 18 holes give "2.5".
        string ratio = s.NumPowerShots > 0 ? string.Format(inv, "{0:0.0}%", s.NumPerfectShots * 100f / s.NumPowerShots) : "0";
        string putts = s.HolesWon > 0 ? string.Format(inv, "{0:0.0}", (float)s.NumPutts / s.HolesWon) : "0";
        // Whole-number division drops the fraction toward zero: +7 over 4 holes shows as "+1", -7
        // over 4 as "-1", and +3 over 4 as "0" without a sign.
        int avg = s.HolesWon > 0 ? s.TotalScoreDiff / s.HolesWon : 0;
        // Part seconds are dropped and a negative time counts as zero. 3725.8 seconds become 1
        // hour, 2 minutes and 5 seconds.
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(s.TimePlayed)));
        var time = new object?[] { t.Hours, t.Minutes, t.Seconds };
        return new()
        {
            new("LOC_Stats_NumShots", s.NumShots.ToString(inv)),
            new("LOC_Stats_NumPowerShots", s.NumPowerShots.ToString(inv)),
            new("LOC_Stats_PerfectShotRatio", ratio),
            new("LOC_Stats_NumPuttsPerHole", putts),
            new("LOC_Stats_AverageScore", string.Format(inv, "{0}{1}", avg >= 1 ? "+" : "", avg)),
            new("LOC_Stats_TimePlayed", Localization.Format("LOC_Stats_TimeFormat", time), "LOC_Stats_TimeFormat", time),
        };
    }

    /// <summary>
    /// Does nothing once the rows exist; ResetData clears _stats first to force a rebuild. The list
    /// is created before the loop because CreateStat adds to it. Without game data the rows show
    /// the values of a fresh StatsData.
    /// </summary>
    public void CreateStats()
    {
        if (_stats != null) return;
        _stats = new List<StatsEntryUI>();
        var stats = GameScene.Instance?.GameData?.Stats ?? new GameData.StatsData();
        foreach (var row in StatValues(stats))
        {
            var entry = CreateStat(row.Key, row.Value);
            // A row with a localised value is set up again with its key and arguments instead of
            // finished text, so that UpdateLocalization has what it needs to format it in another
            // language.
            if (entry != null && row.ValueKey != null) entry.Init(row.Key, row.ValueKey, row.Args ?? Array.Empty<object?>());
        }
    }

    /// <summary>
    /// Needs _stats to exist, which CreateStats sees to. Without a grid or template it returns null
    /// before touching the list.
    /// </summary>
    public StatsEntryUI? CreateStat(string key, string value)
    {
        if (StatsGrid == null || StatTemplate == null) return null;
        var row = StatTemplate(StatsGrid);
        row.GameObject.Name = "stat " + key;
        row.Transform.LocalScale = Vector3.One;
        _stats!.Add(row);
        row.Init(key, value);
        return row;
    }

    // ---- Reset ----

    public void ResetStats() =>
        GameUI.ShowPopupUI(Localization.Get("LOC_Prompt_ResetData"), Localization.Get("LOC_ButtonYes"), Localization.Get("LOC_ButtonCancel"), ResetData, null);

    /// <summary>
    /// Runs when the prompt from ResetStats is confirmed. The statistics are cleared before the
    /// rows are rebuilt, since CreateStats reads them straight away and would otherwise show the
    /// old numbers.
    /// </summary>
    public void ResetData()
    {
        var data = GameScene.Instance?.GameData;
        data?.ResetStats();
        if (_stats != null)
            for (int i = _stats.Count - 1; i >= 0; i--) World.DestroyImmediate(_stats[i].GameObject);
        _stats = null;
        CreateStats();
        PlayerData.EraseData();
        data?.ResetData();
        // Saving comes last so that what is stored is the state after the reset. The star total
        // and the locks on the course list are then redrawn, as both follow from the progress just
        // wiped.
        PlayerData.Save();
        if (StarsText != null) StarsText.Value = (data?.GetNumStars() ?? 0).ToString(CultureInfo.InvariantCulture);
        foreach (var l in _courseUI) l.RefreshLockedStatus();
    }

    // ---- Touch markers ----

    public void OnShowTouches()
    {
        // The indicators are switched before UpdateInfoPageNav runs, because that method asks
        // ShowingTouches which of the two buttons is now visible.
        GameUI.Instance?.EnableTouchIndicators();
        SetActive(ShowTouchesButton, false);
        SetActive(HideTouchesButton, true);
        if (InputHelper.IsUsingGamepad && HideTouchesButton != null) EventSystem.Current?.SetSelected(HideTouchesButton.GameObject);
        UpdateInfoPageNav();
    }

    public void OnHideTouches()
    {
        GameUI.Instance?.DisableTouchIndicators();
        SetActive(HideTouchesButton, false);
        SetActive(ShowTouchesButton, true);
        if (InputHelper.IsUsingGamepad && ShowTouchesButton != null) EventSystem.Current?.SetSelected(ShowTouchesButton.GameObject);
        UpdateInfoPageNav();
    }

    public void UpdateInfoPageNav()
    {
        bool on = GameUI.Instance?.ShowingTouches ?? false;
        var shown = on ? HideTouchesButton : ShowTouchesButton;
        if (CheatUnlockButton != null) CheatUnlockButton.Navigation = With(CheatUnlockButton.Navigation, left: shown);
        if (PrivacyButton != null) PrivacyButton.Navigation = Down(PrivacyButton.Navigation, shown);
        // The cheat button can be reached from the touch buttons once ShownRiskyTutorial is set.
        // Until then the null clears the link to the right.
        var right = GameData.ShownRiskyTutorial ? CheatUnlockButton : null;
        foreach (var b in new[] { ShowTouchesButton, HideTouchesButton })
            if (b != null) b.Navigation = With(b.Navigation, right: right, setRight: true);
    }

    /// <summary>
    /// A null left keeps the existing link, while right needs setRight, so that a null passed there
    /// can mean "clear it".
    /// </summary>
    private static Navigation With(Navigation n, Selectable? left = null, Selectable? right = null, bool setRight = false)
    {
        n.Mode = NavigationMode.Explicit;
        if (left != null) n.SelectOnLeft = left;
        if (setRight) n.SelectOnRight = right;
        return n;
    }

    // ---- Secret hunts ----

    private void SetHuntSwitchesShown(bool shown)
    {
        // Switches the holder of each button, so whatever else sits beside the button in it goes
        // too. UpdateSecretHuntIcons controls the buttons themselves.
        SetActive(PumpkinButton?.Transform.Parent?.GameObject, shown);
        SetActive(GiftsButton?.Transform.Parent?.GameObject, shown);
    }

    /// <summary>
    /// Redraws both switches from the current hunts. A switch shows away from the statistics page
    /// if its hunt is listed, its inactive image shows while the hunt is not running, and 3 found
    /// of 10 needed reads "3/10".
    /// </summary>
    public void UpdateSecretHuntIcons()
    {
        bool statsShown = Shown(StatsPageContents);
        var hunts = MenuServices.Hunts();
        // A switch for a hunt the scene does not have would choose nothing.
        SetActive(PumpkinButton, !statsShown && hunts.Any(h => h.Kind == HalloweenHunt));
        SetActive(GiftsButton, !statsShown && hunts.Any(h => h.Kind == WinterHunt));
        foreach (var hunt in hunts)
        {
            string count = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", hunt.Found, hunt.Needed);
            if (hunt.Kind == HalloweenHunt)
            {
                SetActive(PumpkinHuntInactiveImage, !hunt.IsActive);
                if (PumpkinCount != null) PumpkinCount.Value = count;
            }
            else if (hunt.Kind == WinterHunt)
            {
                SetActive(GiftHuntInactiveImage, !hunt.IsActive);
                if (GiftsCount != null) GiftsCount.Value = count;
            }
        }
        DeselectAllButtons();
    }

    public void OnActivatePumpkinHunt() { MenuServices.ActivateHunt(HalloweenHunt); UpdateSecretHuntIcons(); }
    public void OnActivateWinterGiftHunt() { MenuServices.ActivateHunt(WinterHunt); UpdateSecretHuntIcons(); }

    // ---- Cheat unlock ----

    public void UpdateCheatUnlockText()
    {
        bool on = GameScene.Instance?.GameData?.HasUnlockedAllByCheat ?? false;
        if (CheatUnlockText != null) CheatUnlockText.Value = Localization.Get(on ? "LOC_CheatRemove" : "LOC_CheatUnlock");
    }

    public void CheatUnlockCourses()
    {
        var data = GameScene.Instance?.GameData;
        if (data == null) return;
        // Works as a toggle. With the cheat on, the flag is cleared and the course list is loaded
        // anew; otherwise the unlock scene is loaded and the flag is left untouched here. Without
        // game data nothing happens.
        if (data.HasUnlockedAllByCheat) { CheatRemove(); LoadScene(data.CourseSelectorScene); }
        else LoadScene(data.CheatUnlockScene);
    }

    public void CheatRemove()
    {
        var data = GameScene.Instance?.GameData;
        if (data != null) data.HasUnlockedAllByCheat = false;
    }

    // ---- Sign-in, leaderboards, achievements ----

    public void OnLeaderboardButton()
    {
        GameUI.PlayButtonSound();
        ToggleSignIn();
        DeselectAllButtons();
        SetActive(LanguagePanel, false);
    }

    public void OnMiscButtonPressed() { ToggleSignIn(); DeselectAllButtons(); }

    private static void ToggleSignIn()
    {
        if (MenuServices.IsConnected()) MenuServices.Disconnect();
        else MenuServices.Connect(false);
    }

    public void OnLeaderboardSubButton1() { MenuServices.ShowLeaderboards(); DeselectAllButtons(); }
    public void OnLeaderboardSubButton2() { MenuServices.ShowAchievements(); DeselectAllButtons(); }
    public void ShowLeaderboard() => MenuServices.ShowLeaderboards();
    public void ShowAchievements() => MenuServices.ShowAchievements();
    public void ResetAchievements() => MenuServices.ResetAchievements();

    /// <summary>
    /// Makes the icon and the two sub-buttons follow the connection state. An icon that is not
    /// assigned leaves the present picture in place.
    /// </summary>
    public void UpdateGooglePlayButtons()
    {
        bool on = MenuServices.IsConnected();
        if (LeaderboardButtonImage != null) LeaderboardButtonImage.Sprite = (on ? GooglePlayConnectedIconSource : GooglePlayDisconnectIconSource) ?? LeaderboardButtonImage.Sprite;
        ShowExtraLeaderboardButtons(on);
    }

    public void ShowExtraLeaderboardButtons(bool show)
    {
        _extraLeaderboardsButtonsOpened = show;
        SetActive(LeaderboardSubButton1, show);
        SetActive(LeaderboardSubButton2, show);
        // Clears the selection so that focus is not left on a button that has just been hidden.
        if (!show) DeselectAllButtons();
    }

    // ---- Web links ----

    public void OnPrivacyPolicy() => OpenLink(PrivacyPolicyUrl);
    public void OnSupport() => OpenLink(SupportUrl);

    private static void OpenLink(string url)
    {
        // An address of nothing but spaces counts as unset too; the press is then logged and
        // nothing is opened.
        if (string.IsNullOrWhiteSpace(url)) { Log.Info("No web address is set for this link."); return; }
        MenuServices.OpenUrl(url);
    }

}
