using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The screen of the course map and of each course's hole list: one label floating over each course or hole,
/// the pager, the star total and build number, the locked-course notice, and the course panel that starts play.
/// The options pages and the match lobby hang off the hooks marked below.
/// </summary>
[ExecutionOrder(900)]
public partial class MapSelectorView : View
{
    private static MapSelectorView? _current;

    public Func<RectTransform, HoleUI3D>? HoleUITemplate;
    public Func<RectTransform, CourseUI3D>? CourseUITemplate;
    public CanvasGroup? CourseUIParent;
    public Vector3 CourseUIOffset = new(4f, 2f, -6f);
    public float CourseUIYPosPortrait = -160f;
    public float CourseUIYPosLandscape = -194f;
    public CanvasGroup? CourseLockedPrompt;
    public Text? CourseLockedText;
    public Text? StarsText;
    public GameObject? StarHolder;
    public Text? BuildNumberText;
    public DotMenuUI? DotMenu;
    /// <summary>The root canvas the labels are placed on (the interface root's, once it makes this screen).</summary>
    public Canvas? RootCanvas;
    /// <summary>Shown on the course list: the options pages open from here (a later piece of work).</summary>
    public GameObject? OptionsButton;
    public GameObject? BackButton;
    /// <summary>The match lobby's button and screen (a later piece of work); absent until then.</summary>
    public GameObject? MPButton;
    public GameObject? MPScreen;
    public GameObject? SubOptions;
    public GameObject? MPChooseCourse;
    public GameObject? MPCloseButton;
    public GameObject? InfoPanel;

    private readonly List<CourseUI3D> _courseUI = new();
    private readonly List<HoleUI3D> _holeUI = new();
    private bool _inCourseSelector;
    private bool _isLandscape = true;
    private IEnumerator? _courseLockedPromptCouroutine;
    private int _confirmFrame = -1;

    public static bool InOptionsMenu;
    public static int _desiredCourseIdx;

    /// <summary>The screen of the current scene, or null.</summary>
    public static MapSelectorView? Current => _current.Alive() ? _current : null;

    public IReadOnlyList<CourseUI3D> CourseLabels => _courseUI;
    public IReadOnlyList<HoleUI3D> HoleLabels => _holeUI;
    public bool InCourseSelector => _inCourseSelector;
    public bool IsLandscape => _isLandscape;

    /// <summary>Loads a scene behind the interface root's cover; without a root, a plain switch at the frame's end.</summary>
    public static void LoadScene(string? scene)
    {
        // A course with no holes has no first hole: nothing to load, nothing to report.
        if (string.IsNullOrEmpty(scene)) return;
        if (!Scenes.Exists(scene)) { Log.Warn($"Scene '{scene}' is not in the content; nothing is loaded."); return; }
        var root = GameUI.Instance;
        if (root != null) { root.LoadSceneWithFade(scene, 0f); return; }
        GameScene.IsFadingOutScene = true;
        Scenes.LoadSceneAsync(scene);
    }

    protected override void Awake()
    {
        _current = this;
        if (DotMenu == null) MapSelectorBuilder.Build(this);
        SetUp();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        TearDownLobby();
        base.OnDestroy();
    }

    private void SetUp()
    {
        GameScene.CurrentPlayerIdx = 0;
        foreach (var p in GameScene.Players) p.Reset();
        Time.TimeScale = 1f;
        if (StarsText != null) StarsText.Value = (GameScene.Instance?.GameData?.GetNumStars() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        CourseLockedPrompt?.GameObject.SetActive(false);
        SetUpLobbyFirstState();

        foreach (var terrain in World.FindObjectsOfType<Terrain>())
        {
            var sel = terrain.GetComponent<SceneSelection>();
            if (sel == null) continue;
            if (sel.Hole != null)
            {
                var h = sel.Hole;
                if (!h.Exists || !(h.IsVisibleWhenHidden || (h.IsSecret && h.SecretFound))) continue;
                var label = MakeHoleLabel();
                if (label == null) continue;
                label.GameObject.Name = "holeUI " + (h.Name ?? h.Scene ?? "");
                label.Transform.LocalScale = Vector3.One;
                _holeUI.Add(label);
                label.InitHole(sel);
                UpdateHoleUIPos(label);
                OptionsButton?.SetActive(false);
            }
            else if (sel.Course != null)
            {
                if (sel.Course.IsHidden()) continue;
                var label = MakeCourseLabel();
                if (label == null) continue;
                _courseUI.Add(label);
                label.GameObject.Name = "courseUI " + terrain.GameObject.Name;
                label.Transform.LocalScale = Vector3.One;
                UpdateCourseUIPos(label);
                label.InitCourse(sel);
                BackButton?.SetActive(false);
                _inCourseSelector = true;
            }
            else continue;
            DotMenu?.AddButton(SelectDotMenuItem);
        }
        if (_inCourseSelector || Engine.Screen.Width > Engine.Screen.Height) DotMenu?.RemoveUnneededDots();

        SubOptions?.SetActive(false);
        SetUpOptions();
        SetUpLobbyButton();
        if (CourseCanvasGroup != null) CourseCanvasGroup.GameObject.SetActive(false);
        InOptionsMenu = false;
        if (BuildNumberText != null) BuildNumberText.Value = GameScene.Instance?.GameData?.BuildNumber ?? "";
        OnViewResolutionChanged(new Vector2(Engine.Screen.Width, Engine.Screen.Height));
    }

    private HoleUI3D? MakeHoleLabel()
    {
        // On this screen's own canvas, so the labels go with the scene.
        var parent = RootCanvas?.GetComponent<RectTransform>();
        return parent == null || HoleUITemplate == null ? null : HoleUITemplate(parent);
    }

    private CourseUI3D? MakeCourseLabel()
    {
        var parent = CourseUIParent?.GetComponent<RectTransform>();
        return parent == null || CourseUITemplate == null ? null : CourseUITemplate(parent);
    }

    // Labels are placed on this screen's canvas; its size is the reference the positions are worked out in.
    private Vector2 CanvasSize => RootCanvas?.GetComponent<RectTransform>()?.Size ?? new Vector2(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Places the labels after every other update of the frame, so they follow the camera's final pose.</summary>
    protected override void LateUpdate()
    {
        if (_inCourseSelector) foreach (var l in _courseUI) UpdateCourseUIPos(l);
        else foreach (var l in _holeUI) UpdateHoleUIPos(l);
        UpdateCredits();
        UpdateLobby();
        FitPanels();
    }

    public void UpdateHoleUIPos(HoleUI3D label)
    {
        var cam = MenuCamera.Instance?.Camera;
        if (cam == null || !label.Alive()) return;
        var v = cam.WorldToViewportPoint(label.Pos + CourseUIOffset);
        var size = CanvasSize;
        label.RectTransform.AnchoredPosition = new Vector2(v.X * size.X - size.X / 2f, v.Y * size.Y - size.Y / 2f);
    }

    public void UpdateCourseUIPos(CourseUI3D label)
    {
        var mc = MenuCamera.Instance;
        var cam = mc?.Camera;
        if (cam == null || !label.Alive()) return;
        float y = Engine.Screen.Width > Engine.Screen.Height ? CourseUIYPosLandscape : CourseUIYPosPortrait;
        var world = (label.Selector.Alive() ? label.Selector!.Transform.Position : label.Pos) + CourseUIOffset;
        float vx = cam.WorldToViewportPoint(world).X;
        var size = CanvasSize;
        float x = vx * size.X - size.X / 2f;
        var rt = label.RectTransform;
        if (label.Selector == null || !ReferenceEquals(label.Selector, mc!.CurrentSelector))
        {
            rt.AnchoredPosition = new Vector2(x, y);
            label.SetAlpha(1f);
            return;
        }
        float f = mc.FocusLerp;
        float t = FocusCurve(f);
        rt.AnchoredPosition = new Vector2(Mathx.Lerp(x, 0f, t), y);
        float d = _isLandscape ? 0.48f : 0.6f;
        float s = Mathx.Lerp(0f, -d * size.X, t);
        var alignment = t <= 0.5f ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft;
        float pivotX = Mathx.Lerp(0.5f, 0f, t);
        var bgRt = label.bg?.GetComponent<RectTransform>();
        float bgWidth = bgRt?.Size.X ?? 0f;
        if (label.NameText != null)
        {
            int fs = (int)Mathx.Lerp(label.CachedFontSize, label.CachedFontSize * label.FocusedFontScale, t);
            label.NameText.MaxSize = fs;
            label.NameText.FontSize = fs;
            SlideText(label.NameText.GetComponent<RectTransform>(), pivotX, s, bgWidth);
            label.NameText.Alignment = alignment;
        }
        Slide(bgRt, pivotX, s);
        if (label.LocationText != null)
        {
            SlideText(label.LocationText.GetComponent<RectTransform>(), pivotX, s, bgWidth);
            label.LocationText.Alignment = alignment;
        }
        // In a tall window the course panel covers the place the label slides to; faded, no corner of it shows
        // beside the panel (the panel names the course itself).
        label.SetAlpha(_isLandscape ? 1f : 1f - t);
    }

    // The lines share the background's pivot, so a left-aligned line would sit on the box's left edge: keep the
    // margin the centred line has, whatever the pivot.
    private static void SlideText(RectTransform? rt, float pivotX, float x, float boxWidth)
    {
        if (rt == null) return;
        Slide(rt, pivotX, x + (boxWidth - rt.Size.X) * (0.5f - pivotX));
    }

    /// <summary>The focused label's ease: ease-in-out cubic of the camera's zoom progress.</summary>
    public static float FocusCurve(float f)
    {
        if (f < 0.5f) return 4f * f * f * f;
        float u = 2f - 2f * f;
        return 1f - u * u * u / 2f;
    }

    private static void Slide(RectTransform? rt, float pivotX, float x)
    {
        if (rt == null) return;
        rt.Pivot = new Vector2(pivotX, 0.5f);
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    /// <summary>Tapping a locked course: the notice says how many stars are still missing, then fades.</summary>
    public void ShowLockedNotice(CourseData course)
    {
        StopGameCoroutine(_courseLockedPromptCouroutine);
        int stars = GameScene.Instance?.GameData?.GetNumStars() ?? 0;
        if (CourseLockedText != null) CourseLockedText.Value = Localization.Format("LOC_Prompt_CourseLocked", course.StarsRequired - stars);
        _courseLockedPromptCouroutine = StartGameCoroutine(ShowCourseLockedPrompt());
    }

    public IEnumerator ShowCourseLockedPrompt()
    {
        if (CourseLockedPrompt == null) yield break;
        CourseLockedPrompt.GameObject.SetActive(true);
        CourseLockedPrompt.Alpha = 1f;
        var timer = new RealTimer(1f);
        while (!timer.Expired) yield return null;
        timer.Start(0.5f);
        while (!timer.Expired)
        {
            CourseLockedPrompt.Alpha = 1f - timer.ElapsedFraction;
            yield return null;
        }
        CourseLockedPrompt.GameObject.SetActive(false);
    }

    public bool CanShowMapUI() => !MPScreen.Alive() || !MPScreen!.ActiveInHierarchy;

    /// <summary>
    /// Whether a confirm press may pick the course or hole in view. Not in a frame where this screen already
    /// used the press, so one press never both presses a control and opens what is behind it.
    /// </summary>
    public bool CanClickOnTerrain()
    {
        if (_confirmFrame == Time.FrameCount) return false;
        if (Shown(SubOptions)) return false;
        if (IsButtonHighlighted(OptionsButton) || IsButtonHighlighted(MPButton)) return false;
        if (_inCourseSelector) return Shown(OptionsButton);
        return true;
    }

    private static bool Shown(GameObject? go) => go.Alive() && go!.ActiveInHierarchy;

    public bool OptionsButtonHighlighted() => IsButtonHighlighted(OptionsButton);

    public static bool IsButtonHighlighted(GameObject? button) =>
        Shown(button) && ReferenceEquals(EventSystem.Current?.CurrentSelected, button);

    public void SetSelectedDotMenuItem(int index) => DotMenu?.SetSelectedIndex(index);

    public void SelectDotMenuItem(int index) => MenuCamera.Instance?.SelectRestDataItem(index);

    public void SetAllowExitToHome(bool allow) { }

    public override void UpdateView()
    {
        base.UpdateView();
        bool confirm = InputHelper.PressedConfirmButton() && _confirmFrame != Time.FrameCount;
        // The map owns the back key on its screens: taken here, the publisher's fallback leaves it alone.
        bool back = RateMoreGame.TakeBackKey();
        bool menu = InputHelper.PressedMenuButton();
        if (CoursePanelOpen)
        {
            if (confirm) { _confirmFrame = Time.FrameCount; PressCurrentButton(); }
            else if (back || menu) OnCancelMapUI();
            return;
        }
        if (confirm && PressAnyCurrentButton()) { _confirmFrame = Time.FrameCount; return; }
        if (_inCourseSelector && Shown(OptionsButton))
        {
            if (Shown(InfoPanel)) { if (back || menu) OnCloseInfo(); }
            else if (menu) OnToggleOptions();
            else if (back)
            {
                if (_showOptions) OnToggleOptions();
                else RateMoreGame.AskToQuit();
            }
        }
        else if (_inCourseSelector)
        {
            if (menu && DismissMPButton.Alive() && Shown(DismissMPButton!.GameObject)) OnDismissMultiplayer();
            else if (back && (_mpScreenActive || Shown(MPChooseCourse))) OnMultiplayerPressed();
        }
        else if (back || menu) OnBack();
    }

    internal static void ResetStatics()
    {
        _current = null;
        InOptionsMenu = false;
        _desiredCourseIdx = 0;
    }
}
