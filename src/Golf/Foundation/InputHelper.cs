using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The game's logical inputs and its input mode (gamepad or touch). The scene controller calls <see cref="Update"/>
/// first thing each frame; everything else reads the static state or asks for a named input when it needs it.
/// In gamepad mode the navigation axes move the interface selection, at most once every
/// <see cref="MinSwipeDuration"/> of real time, so menus work while the game is paused.
/// </summary>
public sealed class InputHelper
{
    public const string ConfirmButton = "PadA";
    public const string BackButton = "PadB";
    public const string MenuButton = "Pause";
    public const string ExtraButton = "PadY";

    /// <summary>Least real time between two swipe attempts.</summary>
    public const float MinSwipeDuration = 0.3f;

    /// <summary>Raised when the mode changes, or once after a refresh was asked for.</summary>
    public static Action? OnUsingGamepadChanged;

    private static bool _isUsingGamepad;
    private static bool _refreshGamepadButtons;
    private static int _lastSwipeFrame = -1;
    private static float _lastSwipeTime;
    private static float _lastHorizSwipe, _lastVertSwipe;
    private static float _lastButtonChangeTime;
    private static bool _hadMovedLeft, _hadMovedRight, _hadMovedUp, _hadMovedDown;
    private static bool _movedLeft, _movedRight, _movedUp, _movedDown;
    private static bool _pressedAnyButton, _pressedY;
    private static bool _usingAppleTvRemote;
    private static int _lastLeftMouseFrame = -1;
    private static bool _lastPadInputFromKeyboard = true;

    /// <summary>True in gamepad mode, false in touch mode. Setting a new value notifies.</summary>
    public static bool IsUsingGamepad
    {
        get => _isUsingGamepad;
        set
        {
            if (value == _isUsingGamepad) return;
            _isUsingGamepad = value;
            OnUsingGamepadChanged?.Invoke();
        }
    }

    /// <summary>
    /// Whether the last pad-mode input came from the keyboard (which counts as a pad) rather than a real pad;
    /// true until a real pad is used. Texts in pad mode name keys while it holds.
    /// </summary>
    public static bool LastPadInputFromKeyboard => _lastPadInputFromKeyboard;

    /// <summary>Suffix of the keyboard wording of a pad text's localisation key.</summary>
    public const string KeysSuffix = "_Keys";

    /// <summary>
    /// The key of the text to show for a pad text key: its keyboard wording (the key with "_Keys" appended) when
    /// the keyboard gave the last pad-mode input and the table has that wording, else the pad text itself.
    /// </summary>
    public static string PadTextKey(string controllerKey)
    {
        if (!_lastPadInputFromKeyboard || string.IsNullOrEmpty(controllerKey)) return controllerKey;
        string keys = controllerKey + KeysSuffix;
        return Localization.HasKey(keys) ? keys : controllerKey;
    }

    public static bool MovedLeft => _movedLeft;
    public static bool MovedRight => _movedRight;
    public static bool MovedUp => _movedUp;
    public static bool MovedDown => _movedDown;
    public static bool PressedAnyButton => _pressedAnyButton;
    public static bool PressedY => _pressedY;
    public static bool UsingAppleTvRemote => _usingAppleTvRemote;

    /// <summary>Real time of the last selection change made by a swipe.</summary>
    public static float LastButtonChangeTime => _lastButtonChangeTime;

    public static bool PressedConfirmButton() => Input.GetButtonDown(ConfirmButton);
    public static bool PressedBackButton() => Input.GetButtonDown(BackButton);
    public static bool PressedMenuButton() => Input.GetButtonDown(MenuButton);

    public static float GetHorizAxis() => Math.Clamp(Input.GetAxis("Horiz") + GetTriggerAxis() + Input.GetAxis("RightStickHoriz"), -1f, 1f);

    /// <summary>Left triggers turn one way, right triggers the other.</summary>
    public static float GetTriggerAxis() =>
        Math.Max(Input.GetAxis("L1"), Input.GetAxis("L2")) - Math.Max(Input.GetAxis("R1"), Input.GetAxis("R2"));

    public static float GetVertAxis() => Input.GetAxis("Vert");
    public static float GetAltVertLookAxis() => Input.GetAxis("RightStickVert");

    public static float GetHorizSwipe() => _lastHorizSwipe;
    public static float GetVertSwipe() => _lastVertSwipe;

    public static bool PressedUp() => GetVertSwipe() > 0.5f;
    public static bool PressedDown() => GetVertSwipe() < -0.5f;

    /// <summary>The primary button went down this frame and nobody consumed the click yet.</summary>
    public static bool GetLeftMouseButtonDown() => Input.GetMouseButtonDown(0) && _lastLeftMouseFrame < Time.FrameCount;

    public static void ClearLeftMouseButton() => _lastLeftMouseFrame = Time.FrameCount;

    /// <summary>In gamepad mode, asks for one <see cref="OnUsingGamepadChanged"/> so button prompts can refresh.</summary>
    public static void OnButtonHidden()
    {
        if (_isUsingGamepad) _refreshGamepadButtons = true;
    }

    private static float RealTime => (float)Time.RealtimeSinceStartup;

    /// <summary>The per-frame update: mode, direction edges, then swipe navigation.</summary>
    public static void Update()
    {
        bool mode = _isUsingGamepad;
        if (Input.JoystickCount == 0)
        {
            if (_isUsingGamepad) _isUsingGamepad = false;   // unplugged: no notification
            _pressedAnyButton = _pressedY = false;
            _hadMovedLeft = _hadMovedRight = _hadMovedUp = _hadMovedDown = false;
            UpdateSwipes();
            return;
        }

        float h = Input.GetAxis("Horiz");
        float v = Input.GetAxis("Vert");
        bool horizontal = Math.Abs(h) > Math.Abs(v);
        bool left = Input.GetButtonDown("DPadLeft") || (h < 0 && horizontal);
        bool right = Input.GetButtonDown("DPadRight") || (h > 0 && horizontal);
        bool up = Input.GetButtonDown("DPadUp") || (v > 0 && !horizontal);
        bool down = Input.GetButtonDown("DPadDown") || (v < 0 && !horizontal);

        _pressedY = Input.GetButtonDown(ExtraButton);
        bool any = Input.GetButtonDown(ConfirmButton) || Input.GetButtonDown(BackButton) || PressedMenuButton();
        _pressedAnyButton = any;

        bool newMode;
        if (Input.TouchCount > 0 || Input.GetMouseButtonDown(1)) newMode = false;
        else newMode = mode || left || right || up || down || any;
        // A key axis eases back to rest after its key is let go, so a lingering value tells nothing: only a key
        // held or pressed, a pad button pressed without a key, or a pad stick off rest decides.
        if (KeyboardActive()) _lastPadInputFromKeyboard = true;
        else if (any || RealPadActive()) _lastPadInputFromKeyboard = false;

        if (newMode != _isUsingGamepad) IsUsingGamepad = newMode;
        else if (_refreshGamepadButtons)
        {
            _refreshGamepadButtons = false;
            OnUsingGamepadChanged?.Invoke();
        }

        _movedLeft = !left && _hadMovedLeft;
        _movedRight = !right && _hadMovedRight;
        _movedUp = !up && _hadMovedUp;
        _movedDown = !down && _hadMovedDown;
        _hadMovedLeft = left; _hadMovedRight = right; _hadMovedUp = up; _hadMovedDown = down;

        UpdateSwipes();
    }

    private static readonly Key[] _keys = Enum.GetValues<Key>();
    private static readonly PadButton[] _padButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] _padAxes = Enum.GetValues<PadAxis>();
    private const float PadAxisRest = 0.19f;

    /// <summary>A button of a real pad held or one of its axes off rest this frame.</summary>
    private static bool RealPadActive()
    {
        for (int pad = 0; pad < InputFrame.MaxPads; pad++)
        {
            foreach (var b in _padButtons) if (Input.GetPadButton(pad, b)) return true;
            foreach (var a in _padAxes) if (MathF.Abs(Input.GetPadAxis(pad, a)) > PadAxisRest) return true;
        }
        return false;
    }

    /// <summary>
    /// A key held or pressed this frame. Keys keep their press edges (a tap between two polls still shows); pad
    /// buttons do not, so a button press with no key behind it is the pad's.
    /// </summary>
    private static bool KeyboardActive()
    {
        foreach (var k in _keys) if (Input.GetKey(k) || Input.GetKeyDown(k)) return true;
        return false;
    }

    private static void UpdateSwipes()
    {
        if (_lastSwipeFrame == Time.FrameCount) return;
        if (!_isUsingGamepad || _usingAppleTvRemote)
        {
            // Out of pad mode no swipe is issued; a value left from the last one would keep the map scrolling.
            _lastHorizSwipe = _lastVertSwipe = 0;
            return;
        }
        _lastSwipeFrame = Time.FrameCount;

        if (!(RealTime > _lastSwipeTime + MinSwipeDuration))
        {
            _lastHorizSwipe = _lastVertSwipe = 0;
            return;
        }

        float x = Input.GetAxisRaw("HorizontalSwipe");
        float y = Input.GetAxisRaw("Vertical");

        if (Math.Abs(x) > 0.5f)
        {
            if (_lastHorizSwipe == 0 || Math.Sign(_lastHorizSwipe) != Math.Sign(x))
            {
                bool moved = DoSwipe(x, 0);
                _lastHorizSwipe = x;
                if (moved)
                {
                    _lastVertSwipe = 0;
                    return;
                }
            }
        }
        else _lastHorizSwipe = 0;

        if (Math.Abs(y) > 0.5f)
        {
            if (_lastVertSwipe != 0 && Math.Sign(_lastVertSwipe) == Math.Sign(y)) return;
            DoSwipe(0, y);
            _lastVertSwipe = y;
        }
        else _lastVertSwipe = 0;
    }

    /// <summary>Moves the interface selection to the selected button's neighbour; every attempt restarts the pause.</summary>
    private static bool DoSwipe(float horizDir, float vertDir)
    {
        _lastSwipeTime = RealTime;
        var es = EventSystem.Current;
        var selected = es?.CurrentSelected;
        if (!selected.Alive() || !selected!.ActiveInHierarchy) return false;
        var button = selected.GetComponent<Button>();
        if (button == null) return false;

        Selectable? next = null;
        if (horizDir > 0 && Usable(button.FindSelectableOnRight())) next = button.FindSelectableOnRight();
        else if (horizDir < 0 && Usable(button.FindSelectableOnLeft())) next = button.FindSelectableOnLeft();
        else if (vertDir > 0 && Usable(button.FindSelectableOnUp())) next = button.FindSelectableOnUp();
        else if (vertDir < 0 && Usable(button.FindSelectableOnDown())) next = button.FindSelectableOnDown();
        if (next == null) return false;

        es!.SetSelected(next.GameObject);
        _lastButtonChangeTime = RealTime;
        return true;
    }

    private static bool Usable(Selectable? s) => s.Alive() && s!.GameObject.ActiveInHierarchy;

    // ---- the accelerometer filter: an instance part nothing creates ----

    public const float AccelerometerUpdateInterval = 1f / 60f;
    public const float LowPassKernelWidthInSeconds = 1f;

    public static InputHelper? Instance { get; private set; }

    private Vector3 _lowPassValue;

    public InputHelper()
    {
        Instance = this;
        _lowPassValue = Input.Acceleration;
    }

    /// <summary>Moves the filtered value towards the current acceleration by a fixed fraction each call.</summary>
    public Vector3 LowPassFilterAccelerometer()
    {
        const float factor = AccelerometerUpdateInterval / LowPassKernelWidthInSeconds;
        _lowPassValue = Vector3.Lerp(_lowPassValue, Input.Acceleration, factor);
        return _lowPassValue;
    }

    /// <summary>Back to the start-up state (tests boot many hosts in one process).</summary>
    internal static void Reset()
    {
        OnUsingGamepadChanged = null;
        _isUsingGamepad = _refreshGamepadButtons = false;
        _lastSwipeFrame = -1;
        _lastSwipeTime = _lastHorizSwipe = _lastVertSwipe = _lastButtonChangeTime = 0;
        _hadMovedLeft = _hadMovedRight = _hadMovedUp = _hadMovedDown = false;
        _movedLeft = _movedRight = _movedUp = _movedDown = false;
        _pressedAnyButton = _pressedY = _usingAppleTvRemote = false;
        _lastLeftMouseFrame = -1;
        _lastPadInputFromKeyboard = true;
        Instance = null;
    }
}
