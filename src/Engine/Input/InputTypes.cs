namespace Engine;

/// <summary>Keyboard keys the engine knows. Names are what the bindings file and input scripts use.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Left, Right, Up, Down,
    Enter, Space, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PageUp, PageDown, Home, End, Insert, Delete,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash,
    KeypadEnter,
}

/// <summary>Pad buttons in the common layout: A is the bottom face button, Y the top one.</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Pad axes. Sticks read −1..1 with up and right positive; triggers read 0 (released) to 1.</summary>
public enum PadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen (the primary mouse button on a desktop). Positions are pixels, y up.</summary>
public readonly struct Touch
{
    public Touch(int fingerId, System.Numerics.Vector2 position, System.Numerics.Vector2 deltaPosition, TouchPhase phase)
    {
        FingerId = fingerId; Position = position; DeltaPosition = deltaPosition; Phase = phase;
    }

    public int FingerId { get; }
    public System.Numerics.Vector2 Position { get; }
    public System.Numerics.Vector2 DeltaPosition { get; }
    public TouchPhase Phase { get; }
}

/// <summary>Fills one frame of raw device state. Raylib in the window, a script in the headless host.</summary>
public interface IInputBackend
{
    void Poll(InputFrame into);
}

/// <summary>The state of one pad slot for a frame.</summary>
public sealed class PadState
{
    public static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    public static readonly int AxisCount = Enum.GetValues<PadAxis>().Length;

    public bool Connected;
    public string Name = "";
    public readonly bool[] Down = new bool[ButtonCount];
    public readonly bool[] Pressed = new bool[ButtonCount];
    public readonly bool[] Released = new bool[ButtonCount];
    public readonly float[] Axes = new float[AxisCount];

    internal void CopyFrom(PadState o)
    {
        Connected = o.Connected; Name = o.Name;
        Array.Copy(o.Down, Down, ButtonCount); Array.Copy(o.Pressed, Pressed, ButtonCount);
        Array.Copy(o.Released, Released, ButtonCount); Array.Copy(o.Axes, Axes, AxisCount);
    }
}

/// <summary>
/// Raw device state of one frame as a backend reports it. Held state plus the presses and releases seen
/// since the last poll, so a press and release between two polls still gives both edges.
/// Positions are screen pixels with y up (the backend makes the flip).
/// </summary>
public sealed class InputFrame
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public const int MouseButtons = 3;
    public const int MaxPads = 4;

    public readonly bool[] KeysDown = new bool[KeyCount];
    public readonly bool[] KeysPressed = new bool[KeyCount];
    public readonly bool[] KeysReleased = new bool[KeyCount];
    public readonly bool[] MouseDown = new bool[MouseButtons];
    public readonly bool[] MousePressed = new bool[MouseButtons];
    public readonly bool[] MouseReleased = new bool[MouseButtons];
    public System.Numerics.Vector2 MousePosition;
    public System.Numerics.Vector2 MouseScroll;
    public readonly PadState[] Pads = { new(), new(), new(), new() };

    /// <summary>A two-finger gesture the backend saw itself (scripts). When false, a right-button drag stands in.</summary>
    public bool PinchActive;
    public System.Numerics.Vector2 PinchCenter;
    public float PinchDistance;

    /// <summary>Clears the per-poll edges and the wheel; held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(KeysPressed); Array.Clear(KeysReleased);
        Array.Clear(MousePressed); Array.Clear(MouseReleased);
        MouseScroll = default;
        foreach (var p in Pads) { Array.Clear(p.Pressed); Array.Clear(p.Released); }
    }

    public void Clear()
    {
        ClearEdges();
        Array.Clear(KeysDown); Array.Clear(MouseDown);
        MousePosition = default;
        foreach (var p in Pads) { p.Connected = false; p.Name = ""; Array.Clear(p.Down); Array.Clear(p.Axes); }
        PinchActive = false; PinchCenter = default; PinchDistance = 0;
    }

    internal void CopyFrom(InputFrame o)
    {
        Array.Copy(o.KeysDown, KeysDown, KeyCount); Array.Copy(o.KeysPressed, KeysPressed, KeyCount); Array.Copy(o.KeysReleased, KeysReleased, KeyCount);
        Array.Copy(o.MouseDown, MouseDown, MouseButtons); Array.Copy(o.MousePressed, MousePressed, MouseButtons); Array.Copy(o.MouseReleased, MouseReleased, MouseButtons);
        MousePosition = o.MousePosition; MouseScroll = o.MouseScroll;
        for (int i = 0; i < MaxPads; i++) Pads[i].CopyFrom(o.Pads[i]);
        PinchActive = o.PinchActive; PinchCenter = o.PinchCenter; PinchDistance = o.PinchDistance;
    }
}
