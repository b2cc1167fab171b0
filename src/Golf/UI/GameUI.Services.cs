using System.Collections;
using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

// The root's services and per-frame step: the dialog, the secret flash, touch markers, the hide toggle, debug text.
public partial class GameUI
{
    private static float _flashUntil = -1f;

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

    /// <summary>The root canvas's rect: the root's, else the canvas the element itself sits under.</summary>
    public static RectTransform? CanvasRectFor(Transform element)
    {
        var canvas = Instance?.Canvas;
        return canvas != null ? canvas.GetComponent<RectTransform>() : element.Root.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>Plays the button click, fire and forget.</summary>
    public static void PlayButtonSound() => Audio.Play(Instance?.ButtonSound ?? "UI_Button", 1f);

    /// <summary>A short white-out when a secret is found: up to 0.6 over 0.2 s, held 0.2 s, down over 0.2 s.</summary>
    public static void DoSecretFlash()
    {
        _flashUntil = Time.UnscaledTimeSinceStart + 0.6f;
        Instance?.StartRoutine(Instance.UpdateSecretFlash());
    }

    public static bool IsFlashing => Time.UnscaledTimeSinceStart < _flashUntil;

    private IEnumerator UpdateSecretFlash()
    {
        if (TooltipText != null) TooltipText.Value = "";
        FadeOverlay?.GameObject.SetActive(true);
        yield return Ramp(0f, 0.6f);
        var hold = new RealTimer(0.2f);
        while (!hold.Expired) yield return null;
        yield return Ramp(0.6f, 0f);
        yield return null;
        if (FadeOverlay != null && FadeOverlay.Alpha == 0f) FadeOverlay.GameObject.SetActive(false);
    }

    private IEnumerator Ramp(float from, float to)
    {
        var t = new RealTimer(0.2f);
        while (true)
        {
            bool done = t.Expired;
            SetCover(done ? to : from + (to - from) * t.ElapsedFraction, false);
            if (done) yield break;
            yield return null;
        }
    }

    public void EnableTouchIndicators() => _showTouches = true;

    public void DisableTouchIndicators()
    {
        _showTouches = false;
        for (int i = 0; i < _numTouchesActive && i < TouchIndicators.Length; i++) TouchIndicators[i]?.GameObject.SetActive(false);
        _numTouchesActive = 0;
    }

    /// <summary>Shows a debug line (queued until a root exists).</summary>
    public static void AddDebugText(string text)
    {
        var root = Instance;
        if (root?.DebugText != null)
        {
            root.DebugText.GameObject.SetActive(true);
            root.DebugText.Value += text + "\n";
        }
        else QueuedDebugText += text + "\n";
    }

    public override void UpdateView()
    {
        if (GameData.ToggleUIModeActivated && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.H)))
        {
            float now = (float)Time.RealtimeSinceStartup;
            if (now > _lastUIToggleTime + 1f)
            {
                if (now < _lastTapTime + 0.4f)
                {
                    _lastUIToggleTime = now;
                    _showUI = !_showUI;
                    UIHolder?.GameObject.SetActive(_showUI);
                }
                _lastTapTime = now;
            }
        }
        if (_showTouches)
        {
            int count = 0;
            var canvasSize = Canvas != null ? Canvas.GetComponent<RectTransform>()!.Size : new Vector2(Screen.Width, Screen.Height);
            for (int i = 0; i < Input.TouchCount && i < TouchIndicators.Length; i++)
            {
                var marker = TouchIndicators[i];
                if (marker == null) continue;
                var p = Input.GetTouch(i).Position;
                marker.GameObject.SetActive(true);
                marker.AnchoredPosition = new Vector2(p.X / Screen.Width * canvasSize.X - canvasSize.X / 2, p.Y / Screen.Height * canvasSize.Y - canvasSize.Y / 2);
                count++;
            }
            for (int i = count; i < _numTouchesActive && i < TouchIndicators.Length; i++) TouchIndicators[i]?.GameObject.SetActive(false);
            _numTouchesActive = count;
        }
    }

    public override void OnViewResolutionChanged(Vector2 resolution)
    {
        base.OnViewResolutionChanged(resolution);
        if (Vignette != null)
            Vignette.Color = new Color(Vignette.Color.R, Vignette.Color.G, Vignette.Color.B, Screen.Width > Screen.Height ? VignetteAlphaLandscape : VignetteAlphaPortrait);
    }

    /// <summary>
    /// The tutorial boxes are drawn over the screens, so a box still up when the ball drops would cover the
    /// results card (on a match's last hole, its winner line). While the results run they are not drawn; they
    /// keep their state and fade-outs, and show again if the hole is restarted.
    /// </summary>
    public static bool TutorialBoxesSeen(InGameView? screen) => screen == null || !screen.WinUIActive;

    protected override void LateUpdate()
    {
        UpdateSwitchCover();
        if (TutorialBoxes != null) TutorialBoxes.Alpha = TutorialBoxesSeen(InGameUI) ? 1f : 0f;
        if (PopupMessage != null)
        {
            // Confirm presses the selected dialog button (cancel is selected in gamepad mode), else confirms.
            var sel = EventSystem.Current?.CurrentSelected;
            bool onDialog = sel.Alive() && Popup.Alive() && sel!.Transform.IsChildOf(Popup!.Transform);
            if (InputHelper.PressedConfirmButton())
            {
                if (onDialog) PressCurrentButton();
                else AnswerPopup(true);
            }
            else if (RateMoreGame.TakeBackKey()) AnswerPopup(false);
        }
        if (PopupMessage != null && !Popup.Alive())
            Overlay.Text(PopupMessage + "  (Enter: yes, Esc: no)", new Vector2(40f, Screen.Height * 0.5f), 24f, Color.White);
        if (IsFlashing && !FadeOverlay.Alive()) Overlay.Rect(new Rect(0, 0, Screen.Width, Screen.Height), new Color(1f, 1f, 1f, 0.5f));
    }

    internal static void ResetStatics()
    {
        _instance = null;
        Golf.TutorialUI.ResetStatics();
        PopupMessage = null;
        _popupConfirm = _popupCancel = null;
        _flashUntil = -1f;
        QueuedDebugText = "";
        OnSplashSceneLoaded = () => { };
    }
}
