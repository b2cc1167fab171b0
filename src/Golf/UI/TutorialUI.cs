using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// A tutorial box: shows one tutorial's text (and, for some, an animated guide), placed at the tutorial's height
/// factor, and on completion fades out over 0.5 s of game time, waits another 0.5 s, hides and calls back. The
/// interface root carries two: the primary box and the one for the cancel-shot hint.
/// </summary>
public class TutorialUI : Behaviour
{
    /// <summary>How much higher a box sits on a tall screen: 1/0.7, as the layout was tuned for.</summary>
    private const float PortraitRaise = 1.4285715f;

    public Text? Text;
    private TutorialData? _data;
    public CanvasGroup? Canvas;
    public Image? Guide;
    public SimpleAnimator? GuideAnimator;
    public RectTransform? Box;
    public RectTransform? BG;
    private bool _hasBoxPos;
    private Vector3 _boxPos;
    private float _storedYPosScale;
    private bool _isFadingOut;

    /// <summary>Some tutorial box is showing.</summary>
    public static bool IsTutorialActive { get; private set; }

    internal static void ResetStatics() => IsTutorialActive = false;

    /// <summary>The widest the background grows (canvas units), and its margins round the text.</summary>
    public float MaxWidth = 900f;
    public Vector2 TextPadding = new(14f, 8f);

    /// <summary>The tutorial shown while the box is on (also while it fades out), else null.</summary>
    public TutorialData? Current => GameObject.ActiveSelf ? _data : null;

    public bool IsShowing => Current != null;

    public bool IsFadingOut => _isFadingOut;

    /// <summary>The background's rect on the screen while the box shows (pixels, y up), else null.</summary>
    public Rect? ScreenRect => GameObject.ActiveInHierarchy && BG != null ? BG.ScreenRect : null;

    /// <summary>
    /// The text for a tutorial, localised: in gamepad mode the pad wording when there is one (its keyboard wording
    /// when the keyboard gave the last pad input), else the touch wording.
    /// </summary>
    public static string TextFor(TutorialData d)
    {
        string key = InputHelper.IsUsingGamepad && !string.IsNullOrEmpty(d.ControllerText)
            ? InputHelper.PadTextKey(d.ControllerText) : d.Text ?? "";
        return Localization.HasKey(key) ? Localization.Get(key) : key;
    }

    public void ShowTutorial(TutorialData? data)
    {
        if (data == null) return;
        if (!_hasBoxPos && Box != null)
        {
            _boxPos = new Vector3(Box.AnchoredPosition, Box.Transform.LocalPosition.Z);
            _hasBoxPos = true;
        }
        IsTutorialActive = true;
        GameObject.SetActive(true);
        _data = data;
        if (Text != null)
        {
            Text.Value = TextFor(data);
            Text.Alignment = data.LeftAlign ? TextAnchor.UpperLeft : TextAnchor.UpperCenter;
        }
        _storedYPosScale = InputHelper.IsUsingGamepad ? data.PositionScaleYController : data.PositionScaleY;
        if (Canvas != null) Canvas.Alpha = 0f;
        FitBackground();
        if (Box != null) Box.AnchoredPosition = new Vector2(_boxPos.X, MathF.Abs(Box.Size.Y) / 2f * _storedYPosScale);
        if (Guide != null)
        {
            Guide.GameObject.SetActive(data.ShowGuide);
            if (data.ShowGuide && !string.IsNullOrEmpty(data.GuideAnimTrigger)) GuideAnimator?.SetBool(data.GuideAnimTrigger, true);
        }
    }

    protected override void Update()
    {
        if (_isFadingOut || _data == null || Box == null) return;
        // The wording follows the input last used, and the language.
        if (Text != null) Text.Value = TextFor(_data);
        FitBackground();
        float h = MathF.Abs(Box.Size.Y);
        float y = h / 2f * _storedYPosScale;
        if (Screen.IsPortrait)
        {
            float b = BG != null ? MathF.Abs(BG.Size.Y) : 0f;
            y += _storedYPosScale * ((h + b) * PortraitRaise - (h + b)) / 2f;
        }
        Box.AnchoredPosition = new Vector2(_boxPos.X, y);
        // A new tutorial shows in the frame after it was asked for, already in place.
        if (Canvas != null && Canvas.Alpha == 0f) Canvas.Alpha = 1f;
    }

    /// <summary>The background as wide as the text needs, at most the screen less a margin; its height fits the lines.</summary>
    private void FitBackground()
    {
        if (BG == null || Text == null) return;
        var canvas = GameUI.CanvasRectFor(Transform)?.Size ?? new Vector2(Screen.Width, Screen.Height);
        float room = MathF.Min(MaxWidth, canvas.X - 48f);
        BG.SizeDelta = new Vector2(room, BG.SizeDelta.Y);
        float width = MathF.Min(room, Text.PreferredWidth + 2f * TextPadding.X);
        BG.SizeDelta = new Vector2(width, BG.SizeDelta.Y);
        BG.SizeDelta = new Vector2(width, Text.PreferredHeight + 2f * TextPadding.Y);
    }

    /// <summary>Fades the box out, then hides it and runs <paramref name="onFinished"/>; nothing when hidden or already going.</summary>
    public void CompleteTutorial(Action? onFinished)
    {
        if (!GameObject.ActiveInHierarchy || _isFadingOut) return;
        StartRoutine(FadeOut(onFinished));
    }

    private IEnumerator FadeOut(Action? onFinished)
    {
        _isFadingOut = true;
        var timer = new GameTimer(0.5f);
        yield return null;
        while (!timer.Expired)
        {
            if (Canvas != null) Canvas.Alpha = 1f - timer.ElapsedFraction;
            yield return null;
        }
        if (Canvas != null) Canvas.Alpha = 0f;
        yield return Wait.Seconds(0.5f);
        var data = _data;
        if (data != null && data.ShowGuide && !string.IsNullOrEmpty(data.GuideAnimTrigger)) GuideAnimator?.SetBool(data.GuideAnimTrigger, false);
        _isFadingOut = false;
        IsTutorialActive = false;
        GameObject.SetActive(false);
        try { onFinished?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Tutorial finished handler"); }
    }

    // Switched off from outside (a new scene hides both boxes): a fade cut short must not block the next one.
    protected override void OnDisable()
    {
        if (!_isFadingOut) return;
        _isFadingOut = false;
        IsTutorialActive = false;
    }
}
