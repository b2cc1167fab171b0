using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// The interface root, as far as play needs it yet: the root canvas, the one confirm/cancel popup (a toolkit
/// dialog once the root exists), the two tutorial boxes and the secret flash.
/// </summary>
[ExecutionOrder(1000)]
public class GameUI : Behaviour
{
    private static GameUI? _instance;
    private static TutorialUI? _tutorialUI, _secondaryTutorialUI;
    private static Action? _popupConfirm, _popupCancel;
    private static float _flashUntil = -1f;

    public static GameUI? Instance => _instance.Alive() ? _instance : null;

    /// <summary>The root canvas: its rect is the reference size of the dialog's width and the stretchers.</summary>
    public Canvas? Canvas;

    /// <summary>The confirm/cancel dialog.</summary>
    public PopupUI? Popup;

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
        if (Canvas == null)
        {
            Canvas = GameUIBuilder.BuildCanvas(Transform);
            Popup = GameUIBuilder.BuildPopup(Canvas.GetComponent<RectTransform>()!);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// The one confirm/cancel dialog: the message as given, the labels looked up as keys; a new call replaces the
    /// dialog and its callbacks. A button hides the dialog first, then runs its callback.
    /// </summary>
    public static void ShowPopupUI(string message, string confirmText, string cancelText, Action? onConfirm, Action? onCancel)
    {
        PopupMessage = message;
        _popupConfirm = onConfirm;
        _popupCancel = onCancel;
        var popup = Instance?.Popup;
        if (popup.Alive()) popup!.Show(message, confirmText, cancelText, () => AnswerPopup(true), () => AnswerPopup(false));
    }

    /// <summary>Whether the dialog is up.</summary>
    public static bool PopupVisible() => PopupMessage != null;

    /// <summary>Presses a popup button: the dialog hides first, then the callback runs.</summary>
    public static void AnswerPopup(bool confirm)
    {
        if (PopupMessage == null) return;
        var cb = confirm ? _popupConfirm : _popupCancel;
        PopupMessage = null;
        _popupConfirm = _popupCancel = null;
        var popup = Instance?.Popup;
        if (popup.Alive() && popup!.IsShowing) popup.Hide();
        cb?.Invoke();
    }

    public static void DoSecretFlash() => _flashUntil = Time.UnscaledTimeSinceStart + 0.3f;

    public static bool IsFlashing => Time.UnscaledTimeSinceStart < _flashUntil;

    protected override void LateUpdate()
    {
        if (PopupMessage != null)
        {
            // Confirm presses the selected dialog button (cancel is selected in gamepad mode), else confirms.
            var sel = EventSystem.Current?.CurrentSelected;
            bool onDialog = sel.Alive() && Popup.Alive() && sel!.Transform.IsChildOf(Popup!.Transform);
            if (InputHelper.PressedConfirmButton())
            {
                if (onDialog) View.PressCurrentButton();
                else AnswerPopup(true);
            }
            else if (InputHelper.PressedBackButton()) AnswerPopup(false);
        }
        TutorialUI.Draw();
        SecondaryTutorialUI.Draw();
        if (PopupMessage != null && !Popup.Alive())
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
