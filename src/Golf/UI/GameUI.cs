using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The interface root, as far as play needs it yet: the two tutorial boxes, the one confirm/cancel popup and
/// the secret flash, drawn as plain overlay text. The interface's own screens replace this.
/// </summary>
[ExecutionOrder(1000)]
public class GameUI : Behaviour
{
    private static GameUI? _instance;
    private static TutorialUI? _tutorialUI, _secondaryTutorialUI;
    private static Action? _popupConfirm, _popupCancel;
    private static float _flashUntil = -1f;

    public static GameUI? Instance => _instance.Alive() ? _instance : null;

    public static TutorialUI TutorialUI => _tutorialUI ??= new TutorialUI(false);

    public static TutorialUI SecondaryTutorialUI => _secondaryTutorialUI ??= new TutorialUI(true);

    /// <summary>The popup's message while it shows, else null.</summary>
    public static string? PopupMessage { get; private set; }

    /// <summary>Makes sure a persistent interface object draws the boxes.</summary>
    public static GameUI EnsureInstance()
    {
        if (Instance != null) return _instance!;
        var go = new GameObject("GameUI");
        World.DontDestroyOnLoad(go);
        return go.AddComponent<GameUI>();
    }

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(_instance, this)) { World.Destroy(GameObject); return; }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The one confirm/cancel dialog; a new call replaces the dialog and its callbacks.</summary>
    public static void ShowPopupUI(string message, string confirmText, string cancelText, Action? onConfirm, Action? onCancel)
    {
        PopupMessage = message;
        _popupConfirm = onConfirm;
        _popupCancel = onCancel;
    }

    /// <summary>Presses a popup button: the dialog hides first, then the callback runs.</summary>
    public static void AnswerPopup(bool confirm)
    {
        if (PopupMessage == null) return;
        var cb = confirm ? _popupConfirm : _popupCancel;
        PopupMessage = null;
        _popupConfirm = _popupCancel = null;
        cb?.Invoke();
    }

    public static void DoSecretFlash() => _flashUntil = Time.UnscaledTimeSinceStart + 0.3f;

    public static bool IsFlashing => Time.UnscaledTimeSinceStart < _flashUntil;

    protected override void LateUpdate()
    {
        if (PopupMessage != null)
        {
            if (InputHelper.PressedConfirmButton()) AnswerPopup(true);
            else if (InputHelper.PressedBackButton()) AnswerPopup(false);
        }
        TutorialUI.Draw();
        SecondaryTutorialUI.Draw();
        if (PopupMessage != null)
            Overlay.Text(PopupMessage + "  (Enter: yes, Esc: no)", new System.Numerics.Vector2(40f, Screen.Height * 0.5f), 24f, Color.White);
        if (IsFlashing) Overlay.Rect(new Rect(0, 0, Screen.Width, Screen.Height), new Color(1f, 1f, 1f, 0.5f));
    }

    internal static void ResetStatics()
    {
        _instance = null;
        _tutorialUI = _secondaryTutorialUI = null;
        PopupMessage = null;
        _popupConfirm = _popupCancel = null;
        _flashUntil = -1f;
    }
}
