using System.Numerics;

namespace Engine;

/// <summary>
/// Input state for the frame: polled once at frame start, read by every phase. Named axes and buttons come
/// from the bindings file; the primary mouse button is one touch; screen positions are pixels with y up.
/// </summary>
public static partial class Input
{
    private static IInputBackend? _backend;
    private static readonly InputFrame _frame = new();
    private static readonly bool[] _prevKeys = new bool[InputFrame.KeyCount];
    private static readonly bool[] _prevMouse = new bool[InputFrame.MouseButtons];
    private static readonly bool[][] _prevPad = Enumerable.Range(0, InputFrame.MaxPads).Select(_ => new bool[PadState.ButtonCount]).ToArray();
    private static readonly bool[] _keyDownEdge = new bool[InputFrame.KeyCount], _keyUpEdge = new bool[InputFrame.KeyCount];
    private static readonly bool[] _mouseDownEdge = new bool[InputFrame.MouseButtons], _mouseUpEdge = new bool[InputFrame.MouseButtons];
    private static readonly bool[][] _padDownEdge = Enumerable.Range(0, InputFrame.MaxPads).Select(_ => new bool[PadState.ButtonCount]).ToArray();
    private static readonly bool[][] _padUpEdge = Enumerable.Range(0, InputFrame.MaxPads).Select(_ => new bool[PadState.ButtonCount]).ToArray();

    private static readonly Dictionary<string, InputBinding[]> _named = new(StringComparer.Ordinal);
    private static List<InputBinding> _bindings = new();
    private static bool _bindingsLoaded;
    private static readonly HashSet<string> _unknownLogged = new(StringComparer.Ordinal);

    private static bool _touchActive, _touchEndPending;
    private static Touch _touch;
    private static Vector2 _lastTouchPos;

    /// <summary>With no real pad, the keyboard counts as one ("Keyboard"), so pad mode and swipes work from keys.</summary>
    public static bool KeyboardAsPad { get; set; } = true;

    public const string KeyboardPadName = "Keyboard";

    /// <summary>Mouse position in pixels, y up from the bottom-left.</summary>
    public static Vector2 MousePosition => _frame.MousePosition;

    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public static Vector2 MouseScrollDelta => _frame.MouseScroll;

    /// <summary>No accelerometer on a desktop.</summary>
    public static Vector3 Acceleration => Vector3.Zero;

    public static int TouchCount => _touchActive ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || !_touchActive) throw new ArgumentOutOfRangeException(nameof(index), $"No touch {index}; TouchCount is {TouchCount}.");
        return _touch;
    }

    public static IInputBackend? Backend => _backend;

    /// <summary>Installs the device backend (hosts do this at boot).</summary>
    public static void UseBackend(IInputBackend? backend) => _backend = backend;

    // ---- keys and mouse ----

    public static bool GetKey(Key k) => _frame.KeysDown[(int)k];
    public static bool GetKeyDown(Key k) => _keyDownEdge[(int)k];
    public static bool GetKeyUp(Key k) => _keyUpEdge[(int)k];

    public static bool GetMouseButton(int b) => (uint)b < InputFrame.MouseButtons && _frame.MouseDown[b];
    public static bool GetMouseButtonDown(int b) => (uint)b < InputFrame.MouseButtons && _mouseDownEdge[b];
    public static bool GetMouseButtonUp(int b) => (uint)b < InputFrame.MouseButtons && _mouseUpEdge[b];

    // ---- pads ----

    /// <summary>Names of the connected pads; the virtual "Keyboard" pad when none is and the keyboard stands in.</summary>
    public static string[] GetJoystickNames()
    {
        var names = new List<string>();
        foreach (var p in _frame.Pads) if (p.Connected) names.Add(p.Name);
        if (names.Count == 0 && KeyboardAsPad) names.Add(KeyboardPadName);
        return names.ToArray();
    }

    /// <summary>How many names <see cref="GetJoystickNames"/> would give, without building the array (polled every frame).</summary>
    public static int JoystickCount
    {
        get
        {
            int n = 0;
            foreach (var p in _frame.Pads) if (p.Connected) n++;
            return n == 0 && KeyboardAsPad ? 1 : n;
        }
    }

    public static bool GetPadButton(int pad, PadButton b) => (uint)pad < InputFrame.MaxPads && _frame.Pads[pad].Connected && _frame.Pads[pad].Down[(int)b];
    public static float GetPadAxis(int pad, PadAxis a) => (uint)pad < InputFrame.MaxPads && _frame.Pads[pad].Connected ? _frame.Pads[pad].Axes[(int)a] : 0f;

    // ---- named inputs ----

    /// <summary>Smoothed value of a named axis, −1..1; exactly 0 at rest and inside the dead zone.</summary>
    public static float GetAxis(string name) => StrongestAxis(name, smoothed: true);

    /// <summary>Unsmoothed value: keys give −1, 0 or 1 at once; pad axes still honour the dead zone.</summary>
    public static float GetAxisRaw(string name) => StrongestAxis(name, smoothed: false);

    /// <summary>The entry furthest from rest wins; each entry is its key value (smoothed or not) or its pad value, whichever is larger.</summary>
    private static float StrongestAxis(string name, bool smoothed)
    {
        float best = 0;
        foreach (var b in Lookup(name))
        {
            float key = smoothed ? b.Smoothed : b.Target;
            float v = Math.Abs(key) >= Math.Abs(b.Analog) ? key : b.Analog;
            if (Math.Abs(v) > Math.Abs(best)) best = v;
        }
        return best;
    }

    public static bool GetButton(string name) { foreach (var b in Lookup(name)) if (b.Held) return true; return false; }
    public static bool GetButtonDown(string name) { foreach (var b in Lookup(name)) if (b.WentDown) return true; return false; }
    public static bool GetButtonUp(string name) { foreach (var b in Lookup(name)) if (b.WentUp) return true; return false; }

    /// <summary>Whether the bindings define a name.</summary>
    public static bool IsDefined(string name) { EnsureBindings(); return _named.ContainsKey(name); }

    /// <summary>Replaces the bindings (tests, tools); null goes back to the bindings file.</summary>
    public static void SetBindings(IEnumerable<InputBinding>? bindings)
    {
        if (bindings == null) { _bindingsLoaded = false; EnsureBindings(); return; }
        Install(bindings.ToList());
    }

    public static IReadOnlyList<InputBinding> Bindings { get { EnsureBindings(); return _bindings; } }

    private static InputBinding[] Lookup(string name)
    {
        EnsureBindings();
        if (_named.TryGetValue(name, out var e)) return e;
        if (_unknownLogged.Add(name)) Log.Warn($"Input '{name}' is not defined in the bindings; it reads 0.");
        return Array.Empty<InputBinding>();
    }

    private static void EnsureBindings()
    {
        if (_bindingsLoaded) return;
        var file = Resources.FilePath(InputBindingsFile.ContentPath);
        List<InputBinding> list;
        if (file == null)
        {
            Log.Warn($"Input bindings '{InputBindingsFile.ContentPath}' not found; using the built-in bindings.");
            list = InputBindingsFile.Defaults();
        }
        else
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e)
            {
                Log.Error($"Input bindings '{file}' could not be read ({e.Message}); using the built-in bindings.");
                text = "";
            }
            list = text == "" ? InputBindingsFile.Defaults() : InputBindingsFile.Parse(text, file);
        }
        Install(list);
    }

    private static void Install(List<InputBinding> list)
    {
        _bindings = list;
        _bindingsLoaded = true;
        _named.Clear();
        foreach (var g in list.GroupBy(b => b.Name, StringComparer.Ordinal)) _named[g.Key] = g.ToArray();
    }

    // ---- the poll ----

    /// <summary>Takes this frame's snapshot from the backend.</summary>
    internal static void Poll()
    {
        EnsureBindings();
        if (_backend != null)
        {
            try { _backend.Poll(_frame); }
            catch (Exception e) { Log.Exception(e, "Input backend"); }
        }
        else _frame.ClearEdges();

        for (int k = 0; k < InputFrame.KeyCount; k++)
        {
            bool now = _frame.KeysDown[k];
            _keyDownEdge[k] = _frame.KeysPressed[k] || (now && !_prevKeys[k]);
            _keyUpEdge[k] = _frame.KeysReleased[k] || (!now && _prevKeys[k]);
            _prevKeys[k] = now;
        }
        for (int b = 0; b < InputFrame.MouseButtons; b++)
        {
            bool now = _frame.MouseDown[b];
            _mouseDownEdge[b] = _frame.MousePressed[b] || (now && !_prevMouse[b]);
            _mouseUpEdge[b] = _frame.MouseReleased[b] || (!now && _prevMouse[b]);
            _prevMouse[b] = now;
        }
        for (int p = 0; p < InputFrame.MaxPads; p++)
        {
            var pad = _frame.Pads[p];
            if (!pad.Connected) { Array.Clear(pad.Down); Array.Clear(pad.Pressed); Array.Clear(pad.Released); Array.Clear(pad.Axes); }
            for (int b = 0; b < PadState.ButtonCount; b++)
            {
                bool now = pad.Down[b];
                _padDownEdge[p][b] = pad.Pressed[b] || (now && !_prevPad[p][b]);
                _padUpEdge[p][b] = pad.Released[b] || (!now && _prevPad[p][b]);
                _prevPad[p][b] = now;
            }
        }

        UpdateTouch();
        UpdateNamed(Time.UnscaledDeltaTime);
        if (_frame.PinchActive) Gestures.Update(true, _frame.PinchCenter, _frame.PinchDistance);
        else Gestures.Update(_frame.MouseDown[1], _frame.MousePosition, Gestures.StandInDistance);
    }

    private static void UpdateTouch()
    {
        var pos = _frame.MousePosition;
        if (_mouseDownEdge[0])
        {
            // A click that began and ended between two polls still shows Began, then Ended next frame.
            _touchActive = true;
            _touchEndPending = !_frame.MouseDown[0];
            _touch = new Touch(0, pos, Vector2.Zero, TouchPhase.Began);
        }
        else if (_touchActive)
        {
            var delta = pos - _lastTouchPos;
            if (_touch.Phase == TouchPhase.Ended) { _touchActive = false; }
            else if (_touchEndPending || !_frame.MouseDown[0]) { _touch = new Touch(0, pos, delta, TouchPhase.Ended); _touchEndPending = false; }
            else _touch = new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        }
        _lastTouchPos = pos;
    }

    /// <summary>
    /// Advances key smoothing by the previous frame's unscaled delta (the poll runs before this frame's clock),
    /// so smoothing keeps going while the game is paused.
    /// </summary>
    private static void UpdateNamed(float dt)
    {
        foreach (var b in _bindings)
        {
            bool pos = AnyKey(b.PositiveKeys) || AnyPadButton(b.PositiveButtons);
            bool neg = AnyKey(b.NegativeKeys) || AnyPadButton(b.NegativeButtons);
            b.Target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
            b.Held = pos || neg;
            b.WentDown = KeyEdge(b.PositiveKeys, _keyDownEdge) || KeyEdge(b.NegativeKeys, _keyDownEdge)
                || PadEdge(b.PositiveButtons, _padDownEdge) || PadEdge(b.NegativeButtons, _padDownEdge);
            b.WentUp = KeyEdge(b.PositiveKeys, _keyUpEdge) || KeyEdge(b.NegativeKeys, _keyUpEdge)
                || PadEdge(b.PositiveButtons, _padUpEdge) || PadEdge(b.NegativeButtons, _padUpEdge);

            float s = b.Smoothed;
            if (b.Target != 0)
            {
                if (b.Snap && s != 0 && Math.Sign(s) != Math.Sign(b.Target)) s = 0;
                s = b.Sensitivity <= 0 ? b.Target : MoveTowards(s, b.Target, b.Sensitivity * dt);
            }
            else s = b.Gravity <= 0 ? 0 : MoveTowards(s, 0, b.Gravity * dt);
            b.Smoothed = s;

            b.Analog = 0;
            if (b.Axis is PadAxis ax)
            {
                float raw = 0;
                foreach (var pad in _frame.Pads)
                {
                    if (!pad.Connected) continue;
                    float v = pad.Axes[(int)ax];
                    if (!float.IsFinite(v)) continue;
                    if (Math.Abs(v) > Math.Abs(raw)) raw = v;
                }
                if (b.Invert) raw = -raw;
                b.Analog = ApplyDeadZone(raw, b.DeadZone);
            }
        }
    }

    /// <summary>|raw| ≤ dz reads exactly 0; beyond it the rest of the travel is rescaled to 0..1.</summary>
    public static float ApplyDeadZone(float raw, float deadZone)
    {
        float dz = Math.Clamp(deadZone, 0f, 0.99f);
        float a = Math.Abs(raw);
        if (a <= dz) return 0f;
        return Math.Sign(raw) * Math.Min(1f, (a - dz) / (1f - dz));
    }

    private static float MoveTowards(float from, float to, float step)
    {
        if (!(step > 0)) return from;
        if (Math.Abs(to - from) <= step) return to;
        return from + Math.Sign(to - from) * step;
    }

    private static bool AnyKey(Key[] keys) { foreach (var k in keys) if (_frame.KeysDown[(int)k]) return true; return false; }
    private static bool KeyEdge(Key[] keys, bool[] edges) { foreach (var k in keys) if (edges[(int)k]) return true; return false; }

    private static bool AnyPadButton(PadButton[] buttons)
    {
        foreach (var b in buttons)
            foreach (var pad in _frame.Pads)
                if (pad.Connected && pad.Down[(int)b]) return true;
        return false;
    }

    private static bool PadEdge(PadButton[] buttons, bool[][] edges)
    {
        foreach (var b in buttons)
            for (int p = 0; p < InputFrame.MaxPads; p++)
                if (edges[p][(int)b]) return true;
        return false;
    }

    internal static void Reset()
    {
        _backend = null;
        _frame.Clear();
        Array.Clear(_prevKeys); Array.Clear(_prevMouse);
        Array.Clear(_keyDownEdge); Array.Clear(_keyUpEdge); Array.Clear(_mouseDownEdge); Array.Clear(_mouseUpEdge);
        foreach (var a in _prevPad) Array.Clear(a);
        foreach (var a in _padDownEdge) Array.Clear(a);
        foreach (var a in _padUpEdge) Array.Clear(a);
        _named.Clear();
        _bindings = new();
        _bindingsLoaded = false;
        _unknownLogged.Clear();
        _touchActive = _touchEndPending = false;
        _touch = default;
        _lastTouchPos = default;
        KeyboardAsPad = true;
        Gestures.Reset();
    }
}
