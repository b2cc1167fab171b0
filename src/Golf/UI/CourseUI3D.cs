using System.Numerics;
using Engine;

namespace Golf;

/// <summary>The label floating over one course of the map: name, location, and a lock badge with the stars needed.</summary>
public class CourseUI3D : Behaviour
{
    public Text? NameText;
    public Image? bg;
    public Text? LocationText;
    public GameObject? LockedGroup;
    public Text? StarsNeededText;
    public SceneSelection? Selector;
    public int CachedFontSize;
    public float FocusedFontScale = 0.6f;
    public Vector3 Pos;
    /// <summary>Fades the whole label (the focused one in a tall window); may be missing on an authored label.</summary>
    public CanvasGroup? Group;
    private string? _nameLoc, _locationLoc;
    private float _lockedY;
    private CourseData? _course;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    public CourseData? Course => _course;
    public string? NameKey => _nameLoc;
    public string? LocationKey => _locationLoc;

    /// <summary>Binds the label to its course marker (once) and fills it; a course with no holes shows as coming soon.</summary>
    public void InitCourse(SceneSelection? selector)
    {
        if (Selector == null && selector != null)
        {
            Selector = selector;
            Pos = selector.Transform.Position;
            _course = selector.Course;
            Localization.OnLocalize -= OnLanguageChanged;
            Localization.OnLocalize += OnLanguageChanged;
        }
        if (_course != null && _course.Holes != null && _course.Holes.Length > 0)
        {
            _locationLoc = _course.Location;
            _nameLoc = _course.Name;
            RefreshLockedStatus();
            if (NameText != null) CachedFontSize = NameText.MaxSize;
            if (LockedGroup?.GetComponent<RectTransform>() is { } badge) _lockedY = badge.AnchoredPosition.Y;
            OnLanguageChanged();
        }
        else
        {
            _nameLoc = "LOC_NewCourse";
            _locationLoc = "LOC_ComingSoon";
            OnLanguageChanged();
            LockedGroup?.SetActive(false);
            StarsNeededText?.GameObject.SetActive(false);
        }
    }

    /// <summary>Locked while the star total is below the course's requirement, unless everything is unlocked by the cheat.</summary>
    public static bool IsLocked(CourseData course)
    {
        var data = GameScene.Instance?.GameData;
        return !(data?.HasUnlockedAllByCheat ?? false) && (data?.GetNumStars() ?? 0) < course.StarsRequired;
    }

    public void RefreshLockedStatus()
    {
        if (_course == null || LockedGroup == null) return;
        bool locked = IsLocked(_course);
        LockedGroup.SetActive(locked);
        if (locked && StarsNeededText != null) StarsNeededText.Value = Localization.FormatText("{0}", _course.StarsRequired);
    }

    public void SetAlpha(float alpha)
    {
        if (Group != null && Group.Alpha != alpha) Group.Alpha = alpha;
    }

    public void OnLanguageChanged()
    {
        if (NameText != null) NameText.Value = Localization.Get(_nameLoc ?? "");
        if (LocationText != null) LocationText.Value = Localization.Get(_locationLoc ?? "");
    }

    // Written only when they change: every write would mark the label for layout and drawing again.
    protected override void Update()
    {
        bool portrait = Engine.Screen.Height > Engine.Screen.Width;
        float s = portrait ? 0.7f : 1f;
        var scale = new Vector3(s, s, 1f);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (CachedFontSize > 0 && LockedGroup?.GetComponent<RectTransform>() is { } badge)
        {
            var at = new Vector2(badge.AnchoredPosition.X, portrait ? _lockedY + 100f : _lockedY);
            if (badge.AnchoredPosition != at) badge.AnchoredPosition = at;
        }
        if (NameText != null)
        {
            var c = NameText.Color;
            var opaque = new Color(c.R, c.G, c.B, 1f);
            if (c != opaque) NameText.Color = opaque;
            if (LocationText != null && LocationText.Color != opaque) LocationText.Color = opaque;
        }
    }

    protected override void OnDestroy() => Localization.OnLocalize -= OnLanguageChanged;
}
