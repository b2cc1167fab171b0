/*
 * Shows the details of one course and starts play on it. OnShowMapUI fills the panel from the
 * chosen selector, works out whether the championship and timed modes are unlocked and starts the
 * fade; FadeCourseInfo then moves the opacity toward _coursePanelTargetAlpha frame by frame.
 * OnCancelMapUI sets that target to 0 and starts a fade again, so the target rather than the
 * opacity says whether the panel is meant to be open. The play handlers take the course from
 * _currentSelector and set the mode flags before they load a scene or hand over to an online
 * match.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Golf;

// The course panel: stars, par and hole count, and the three ways to play a course, with the flags each mode
// hands to play.
public partial class MapSelectorView
{
    public CanvasGroup? CourseCanvasGroup;
    /// <summary>
    /// Either 0 or 1, assigned as constants, so comparing it with == is exact. ToggleOptions reads
    /// it as well, to decide whether the panel must close first.
    /// </summary>
    private float _coursePanelTargetAlpha;
    /// <summary>
    /// Starts at negative infinity so that the 0.3 s wait in OnCancelMapUI counts as over before a
    /// panel has been opened.
    /// </summary>
    private float _courseSelectorAppearTime = float.NegativeInfinity;
    private SceneSelection? _currentSelector;
    private MenuCamera? _menuCamera;
    public Image? CourseInfoBackgroundPanel;
    public float BGFadeLandscapeWidth = 510f;
    public float BGFadePortraitWidth = 200f;
    public Text? CourseInfoNameText;
    public Text? CourseInfoNumHolesText;
    public GameObject? FreePlayGroup;
    public Button? FreePlayButton;
    public Text? FreePlayStarsText;
    public GameObject? ChampionshipGroup;
    public Button? ChampionshipButton;
    public GameObject? ChampionshipDisabled;
    public Text? ChampionshipLockedText;
    public Text? ChampionshipModeText;
    public Text? ChampionshipScoreText;
    public Text? ChampionshipStarsText;
    public Text? ChampionshipParText;
    public GameObject? TimedModeGroup;
    public Button? TimedModeButton;
    public GameObject? TimedModeDisabled;
    public Text? TimedModeLockedText;
    public Text? TimedModeText;
    public Text? TimedModeStarsText;
    public Text? BestTimeText;
    public Text? TargetTimeBronzeText;
    public Text? TargetTimeSilverText;
    public Text? TargetTimeGoldText;
    public GameObject? TargetTimeGroup;
    public GameObject? TargetTimeCourseInfoGroup;
    public Image? bg1, image1, bg4, image2;
    public string GameModeScreenAppear = "UI_HoleStart_Screen";
    public string GameModeScreenClose = "UI_Button";
    public string PlayGameModeSound = "UI_NewCourse";
    public CanvasGroup? TVChoosePlayersGroup;

    private static readonly Color PanelDark = new(15f / 255f, 41f / 255f, 50f / 255f, 1f);

    /// <summary>The panel is open: mostly faded in and heading for full opacity.</summary>
    public bool CoursePanelOpen => CourseCanvasGroup != null && CourseCanvasGroup.GameObject.ActiveInHierarchy
                                   && CourseCanvasGroup.Alpha > 0.75f && _coursePanelTargetAlpha == 1f;

    public float CoursePanelTargetAlpha => _coursePanelTargetAlpha;
    public SceneSelection? PanelSelector => _currentSelector;

    private static void PlaySound(string? group)
    {
        if (!string.IsNullOrEmpty(group)) Audio.Play(group!, 1f);
    }

    /// <summary>
    /// Both overloads do nothing when the widget is not alive, which lets callers pass unassigned
    /// fields without checking them.
    /// </summary>
    private static void SetActive(GameObject? go, bool on) { if (go.Alive()) go!.SetActive(on); }
    private static void SetActive(Component? c, bool on) { if (c.Alive()) c!.GameObject.SetActive(on); }

    /// <summary>"m:ss" of whole seconds.</summary>
    public static string MinutesSeconds(float seconds)
    {
        // 125.7 seconds give 2 minutes and 125 - 120 = 5 seconds, so "2:05". There is no hours
        // part: 3725 seconds read "62:05".
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds) - 60 * m;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", m, s);
    }

    /// <summary>
    /// The best-time line: the localised caption, then the time. The caption is joined as text, never used as a
    /// format pattern, so a translation holding braces shows as written instead of breaking the line.
    /// </summary>
    public static string BestTimeCaption(int bestTime)
    {
        string caption = Localization.Get("LOC_BestTime");
        // A best time below 1 counts as no time set and shows dashes.
        return bestTime < 1 ? caption + " --:--" : caption + " " + MinutesSeconds(bestTime);
    }

    public void OnShowMapUI(SceneSelection? selector, MenuCamera? camera)
    {
        // The press that opened the panel must not also press the control the panel selects.
        _confirmFrame = Time.FrameCount;
        // Done before the target opacity is raised below, because ToggleOptions calls
        // OnCancelMapUI when it finds the target at 1.
        if (InOptionsMenu) OnToggleOptions();
        var data = GameScene.Instance?.GameData;
        var course = selector?.Course;
        // A locked course shows its notice and returns before the selector, the camera or the
        // panel is touched.
        if (course != null && CourseUI3D.IsLocked(course))
        {
            ShowLockedNotice(course);
            return;
        }
        SetActive(MPCloseButton, false);
        SetActive(DotMenu, false);
        SetActive(OptionsButton, false);
        PlaySound(GameModeScreenAppear);
        _menuCamera = camera;
        _currentSelector = selector;
        if (selector == null || course == null) return;

        if (CourseInfoBackgroundPanel != null) CourseInfoBackgroundPanel.Color = course.UIBackgroundColor;
        _courseSelectorAppearTime = Time.TimeSinceStart;
        if (CourseInfoNameText != null) CourseInfoNameText.Value = Localization.Get(course.Name ?? "");
        // Missing and secret holes count neither toward par and hole count nor toward unlocking,
        // so an unplayed secret hole does not hold the other modes back. A best score of 0 means
        // the hole has not been played.
        int par = 0, count = 0;
        bool allPlayed = true;
        foreach (var h in course.Holes ?? Array.Empty<HoleData?>())
        {
            if (h == null || h.IsSecret) continue;
            par += h.Par;
            count++;
            if (h.BestScore == 0) allPlayed = false;
        }
        if (ChampionshipParText != null) ChampionshipParText.Value = Localization.FormatText("{0}", par);
        if (CourseInfoNumHolesText != null) CourseInfoNumHolesText.Value = Localization.FormatText("{0}", count);
        if (FreePlayStarsText != null) FreePlayStarsText.Value = Localization.FormatText("{0}/{1}", course.GetNumFreePlayStars(), course.GetPossibleFreePlayStars());
        SetActive(FreePlayGroup, !GameScene.InMultiplayerGame);

        // Championship and timed mode open once every counted hole has a score, or at once with
        // the cheat flag.
        bool modesLocked = !allPlayed && !(data?.HasUnlockedAllByCheat ?? false);
        // The locked look is taken from the timed mode's locked text, with half-transparent white
        // as the fallback. Its opacity is also applied to the dark backgrounds, so text and
        // backing dim together.
        var lockedColour = TimedModeLockedText?.Color ?? new Color(1, 1, 1, 0.5f);
        Color textColour = modesLocked ? lockedColour : Color.White;
        Color bgColour = new(PanelDark.R, PanelDark.G, PanelDark.B, modesLocked ? lockedColour.A : 1f);

        SetActive(ChampionshipGroup, !modesLocked);
        SetActive(ChampionshipButton, !modesLocked);
        SetActive(ChampionshipLockedText, modesLocked);
        SetActive(ChampionshipDisabled, modesLocked);
        if (ChampionshipModeText != null) ChampionshipModeText.Color = textColour;
        if (image1 != null) image1.Color = textColour;
        if (bg1 != null) bg1.Color = bgColour;
        // While the modes are locked there is no visible button below free play, so the downward
        // link is cleared.
        if (FreePlayButton != null) FreePlayButton.Navigation = DownTarget(FreePlayButton, modesLocked ? null : ChampionshipButton);
        if (!modesLocked)
        {
            if (ChampionshipScoreText != null) ChampionshipScoreText.Value = Localization.Format("LOC_BestScore", course.BestScore);
            if (ChampionshipStarsText != null) ChampionshipStarsText.Value = Localization.FormatText("{0}/3", course.GetNumChampionshipStars());
        }
        // Must follow the lock handling above, because it overrides it: a course without a
        // championship hides the locked text and disabled image as well. Its timed mode group is
        // hidden just below by the same property.
        if (!course.CanPlayChampionship)
        {
            SetActive(ChampionshipLockedText, false);
            SetActive(ChampionshipGroup, false);
            SetActive(ChampionshipButton, false);
            SetActive(ChampionshipDisabled, false);
            SetActive(ChampionshipModeText, false);
        }

        SetActive(TimedModeGroup, !GameScene.InMultiplayerGame && course.CanPlayChampionship);
        SetActive(TargetTimeGroup, !modesLocked);
        SetActive(TargetTimeCourseInfoGroup, !modesLocked);
        SetActive(TimedModeLockedText, modesLocked);
        SetActive(TimedModeDisabled, modesLocked);
        SetActive(TimedModeButton, !modesLocked);
        if (TimedModeText != null) TimedModeText.Color = textColour;
        if (image2 != null) image2.Color = textColour;
        if (bg4 != null) bg4.Color = bgColour;
        if (ChampionshipButton != null) ChampionshipButton.Navigation = DownTarget(ChampionshipButton, modesLocked ? null : TimedModeButton);
        if (!modesLocked)
        {
            if (BestTimeText != null) BestTimeText.Value = BestTimeCaption(course.BestTime);
            if (TargetTimeBronzeText != null) TargetTimeBronzeText.Value = MinutesSeconds(course.TargetTimeBronze);
            if (TargetTimeSilverText != null) TargetTimeSilverText.Value = MinutesSeconds(course.TargetTimeSilver);
            if (TargetTimeGoldText != null) TargetTimeGoldText.Value = MinutesSeconds(course.TargetTimeGold);
            if (TimedModeStarsText != null) TimedModeStarsText.Value = Localization.FormatText("{0}/3", course.GetNumTimedModeStars());
        }

        if (CourseCanvasGroup != null)
        {
            // The panel becomes active fully transparent, so it does not flash at its old opacity
            // before the first fade step.
            CourseCanvasGroup.Alpha = 0f;
            CourseCanvasGroup.GameObject.SetActive(true);
        }
        DeselectAllButtons();
        if (InputHelper.IsUsingGamepad && FreePlayButton != null) EventSystem.Current?.SetSelected(FreePlayButton.GameObject);
        // Raised before the fade starts. With opacity and target both at 0, the first step would
        // take the fade as finished and switch the panel off again.
        _coursePanelTargetAlpha = 1f;
        StartGameCoroutine(FadeCourseInfo());
    }

    // Explicit navigation keeps the other three directions automatic-like by naming the neighbours.
    private static Navigation DownTarget(Selectable from, Selectable? down) => new()
    {
        Mode = NavigationMode.Explicit,
        SelectOnDown = down,
        SelectOnUp = from.Navigation.SelectOnUp,
        SelectOnLeft = from.Navigation.SelectOnLeft,
        SelectOnRight = from.Navigation.SelectOnRight,
    };

    public IEnumerator FadeCourseInfo()
    {
        while (CourseCanvasGroup != null)
        {
            if (UpdateCourseInfoFade()) break;
            yield return null;
        }
    }

    /// <summary>One fade step; true once the panel's opacity is at its target (the panel is then hidden at 0).</summary>
    public bool UpdateCourseInfoFade()
    {
        var g = CourseCanvasGroup;
        if (g == null) return true;
        if (g.Alpha != _coursePanelTargetAlpha)
        {
            // 3 per second of unscaled time, so a full fade lasts about a third of a second. The
            // step is cut off at the target, so the opacity lands on it exactly; the call after
            // that one reports completion.
            float step = 3f * Time.UnscaledDeltaTime;
            g.Alpha = g.Alpha < _coursePanelTargetAlpha ? MathF.Min(_coursePanelTargetAlpha, g.Alpha + step) : MathF.Max(_coursePanelTargetAlpha, g.Alpha - step);
            return false;
        }
        if (_coursePanelTargetAlpha == 0f) g.GameObject.SetActive(false);
        return true;
    }

    public void UpdateMapUIPanel() => StartGameCoroutine(FadeCourseInfo());

    public void OnCourseInfoFinishedSlideOff() => SetActive(CourseCanvasGroup, false);

    public void OnCourseInfoFinishedSlideOn() { }

    public void OnCancelMapUI()
    {
        // While the choose-players group is up, a cancel is not meant for this panel and is
        // ignored.
        if (TVChoosePlayersGroup.Alive() && TVChoosePlayersGroup!.GameObject.ActiveInHierarchy) return;
        // A cancel within 0.3 s of opening leaves the panel up. The steps after this block still
        // run, and EnableOptionsButton checks the target again for itself.
        if (Time.TimeSinceStart - _courseSelectorAppearTime > 0.3f && _coursePanelTargetAlpha == 1f)
        {
            SetActive(DotMenu, true);
            _coursePanelTargetAlpha = 0f;
            PlaySound(GameModeScreenClose);
            StartGameCoroutine(FadeCourseInfo());
            _menuCamera?.RestoreControl();
        }
        // Hook: the extra leaderboard buttons are hidden here once the options pages exist.
        if (!Shown(MPScreen)) StartGameCoroutine(EnableOptionsButton());
        SetActive(MPCloseButton, Shown(MPChooseCourse));
    }

    public IEnumerator EnableOptionsButton()
    {
        yield return null;
        // Checked a frame later: the options button returns if the course list is still in use and
        // the panel is closed or closing. After a refused cancel the target is still 1, so the
        // button stays hidden.
        if (_inCourseSelector && _coursePanelTargetAlpha < 0.5f) SetActive(OptionsButton, true);
    }


    private CourseData? PanelCourse => _currentSelector?.Course;

    public void OnFreePlay()
    {
        var gs = GameScene.Instance;
        // The mode flags outlive a single round, so each is cleared here; one left over from an
        // earlier championship or timed game would carry into free play.
        if (gs != null) { gs.InChampionshipMode = false; gs.InTimedMode = false; }
        GameScene.InOnlineGame = false;
        GameScene.InPassAndPlay = false;
        foreach (var p in GameScene.Players) p.Reset();
        PlaySound(PlayGameModeSound);
        LoadScene(PanelCourse?.Scene);
    }

    public void OnChampionship()
    {
        PlaySound(PlayGameModeSound);
        if (!GameScene.InOnlineGame) { StartChampionshipGame(); return; }
        var courses = GameScene.Instance?.GameData?.Courses;
        // -1 when there is no course list or the course is not in it. The lobby's wished-for
        // course then falls back to 0, but the match below is not started with a guessed course.
        int idx = courses == null ? -1 : Array.IndexOf(courses, PanelCourse);
        _desiredCourseIdx = Math.Max(0, idx);
        // An online match set up in the lobby takes this course; its first hole loads through the match.
        var match = Multiplayer.CurrentMatch;
        // The course can be set while the match holds no data yet. From there PlayMatch takes
        // over, and no scene is loaded here.
        if (match != null && idx >= 0 && !match.HasData()) { match.Course = idx; MenuServices.PlayMatch(match, true); return; }
        Log.Warn("No online match is being set up; the championship is not started.");
    }

    public void StartChampionshipGame()
    {
        foreach (var p in GameScene.Players) p.Reset();
        var gs = GameScene.Instance;
        // The flag and StartChampMode come before LoadScene, so the first hole loads with the mode
        // already in place.
        if (gs != null) gs.InChampionshipMode = true;
        gs?.GameData?.StartChampMode();
        LoadScene(FirstHoleScene());
    }

    public void OnTimedMode()
    {
        foreach (var p in GameScene.Players) p.Reset();
        PlaySound(PlayGameModeSound);
        var gs = GameScene.Instance;
        if (gs != null) gs.InTimedMode = true;
        gs?.GameData?.StartTimedMode();
        LoadScene(FirstHoleScene());
    }

    private string? FirstHoleScene()
    {
        var holes = PanelCourse?.Holes;
        // Gives null for a course without holes or with an empty first entry, and that null is
        // handed on to LoadScene.
        return holes != null && holes.Length > 0 ? holes[0]?.Scene : null;
    }

    public void OnBack()
    {
        PlaySound("UI_Button");
        LoadScene(GameScene.Instance?.GameData?.CourseSelectorScene);
    }

    public override void OnViewResolutionChanged(Vector2 resolution)
    {
        base.OnViewResolutionChanged(resolution);
        // A square view counts as tall, so it gets the portrait width and the panel at the foot.
        _isLandscape = resolution.X > resolution.Y;
        var rt = CourseInfoBackgroundPanel?.GetComponent<RectTransform>();
        if (rt != null) rt.SetSizeWithCurrentAnchors(Axis.Horizontal, _isLandscape ? BGFadeLandscapeWidth : BGFadePortraitWidth);
        // The panel stands at the right of a wide screen and at the foot of a tall one.
        var panel = CourseCanvasGroup?.GetComponent<RectTransform>();
        if (panel != null)
        {
            // Only the anchoring changes with the shape of the screen; the panel's current size is
            // passed back in unchanged.
            if (_isLandscape) panel.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 10f), panel.SizeDelta);
            else panel.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), panel.SizeDelta);
        }
    }
}
