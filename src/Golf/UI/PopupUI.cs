using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The one modal confirm/cancel dialog behind <see cref="GameUI.ShowPopupUI"/>. It fades in over 0.2 s of real
/// time, its background follows the screen's width up to <see cref="MaxWidth"/>, and a button hides the dialog
/// before running its callback. In gamepad mode it takes the selection (on cancel) and gives it back on closing.
/// Without a cancel label it is a notice with one button.
/// </summary>
public class PopupUI : Behaviour
{
    public Text? Text;
    public Text? ConfirmText;
    public Text? CancelText;
    private Action? _onConfirm;
    private Action? _onCancel;
    public Image? Background;
    public Button? CancelButton;
    public Button? ConfirmButton;
    public float MaxWidth = 615f;
    public CanvasGroup? CanvasGroup;
    private Button? _previouslySelectedButton;
    private Button? _wiredConfirm, _wiredCancel;

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Binds the two buttons' clicks (the buttons may be set after the dialog was made).</summary>
    private void Wire()
    {
        if (!ReferenceEquals(_wiredConfirm, ConfirmButton))
        {
            if (_wiredConfirm != null) _wiredConfirm.OnClick -= OnConfirm;
            _wiredConfirm = ConfirmButton;
            if (ConfirmButton != null) ConfirmButton.OnClick += OnConfirm;
        }
        if (!ReferenceEquals(_wiredCancel, CancelButton))
        {
            if (_wiredCancel != null) _wiredCancel.OnClick -= OnCancel;
            _wiredCancel = CancelButton;
            if (CancelButton != null) CancelButton.OnClick += OnCancel;
        }
    }

    public void Show(string message, string confirmText, string cancelText, Action? onConfirm, Action? onCancel)
    {
        Wire();
        GameObject.SetActive(true);
        if (Text != null) Text.Value = message ?? "";
        if (ConfirmText != null) ConfirmText.Value = Localization.Get(confirmText ?? "");
        if (CancelText != null) CancelText.Value = Localization.Get(cancelText ?? "");
        bool single = string.IsNullOrEmpty(cancelText);
        if (CancelButton != null) CancelButton.GameObject.SetActive(!single);
        PlaceConfirm(single);
        _onConfirm = onConfirm;
        _onCancel = onCancel;
        if (CanvasGroup != null) CanvasGroup.Alpha = 0;
        if (InputHelper.IsUsingGamepad)
        {
            var es = EventSystem.Current;
            _previouslySelectedButton = es?.CurrentSelected?.GetComponent<Button>();
            var first = single ? ConfirmButton : CancelButton;
            if (first != null) es?.SetSelected(first.GameObject);
        }
    }

    private Vector2? _confirmPivot, _confirmPosition;

    // A message with no cancel label has one button, in the middle; with two, the confirm button sits where it was built.
    private void PlaceConfirm(bool alone)
    {
        var rt = ConfirmButton?.GetComponent<RectTransform>();
        if (rt == null) return;
        _confirmPivot ??= rt.Pivot;
        _confirmPosition ??= rt.AnchoredPosition;
        rt.Pivot = alone ? new Vector2(0.5f, _confirmPivot.Value.Y) : _confirmPivot.Value;
        rt.AnchoredPosition = alone ? new Vector2(0, _confirmPosition.Value.Y) : _confirmPosition.Value;
    }

    public void Hide()
    {
        _onConfirm = _onCancel = null;
        GameObject.SetActive(false);
        if (_previouslySelectedButton != null)
        {
            if (_previouslySelectedButton.Alive()) EventSystem.Current?.SetSelected(_previouslySelectedButton.GameObject);
            _previouslySelectedButton = null;
        }
    }

    public void OnConfirm()
    {
        var cb = _onConfirm;
        Hide();
        cb?.Invoke();
    }

    public void OnCancel()
    {
        var cb = _onCancel;
        Hide();
        cb?.Invoke();
    }

    protected override void Update()
    {
        if (CanvasGroup != null) CanvasGroup.Alpha = MathF.Min(1f, CanvasGroup.Alpha + 5f * Time.UnscaledDeltaTime);
        if (Background == null) return;
        var canvasRect = GameUI.CanvasRectFor(Background.Transform);
        if (canvasRect == null) return;
        var parent = Background.Transform.Parent;
        float sx = parent != null ? parent.LocalScale.X : 1f;
        if (MathF.Abs(sx) < 1e-6f) sx = 1f;
        Background.RectTransform.SetSizeWithCurrentAnchors(Axis.Horizontal, MathF.Min(MaxWidth, canvasRect.Size.X / sx));
    }
}
