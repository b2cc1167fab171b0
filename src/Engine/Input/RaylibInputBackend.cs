/*
 * Copies raylib's current keyboard, mouse and gamepad state into an InputFrame, translating
 * raylib's key and button codes to the engine's through two static tables. Poll overwrites the
 * caller's frame and keeps nothing between calls. It also normalises ranges and directions, so
 * code reading the frame sees y up and triggers from 0 to 1.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Keyboard, mouse and pads from raylib. The one place raylib's y-down positions become y-up.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Holds a pair for each Key except None, whose slots Poll therefore leaves unwritten. A key
    /// added to the enum reads as up until BuildKeyMap covers it.
    /// </summary>
    private static readonly (Key key, KeyboardKey ray)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// raylib names face buttons by position, so the bottom one, RightFaceDown, is A. Its
    /// LeftTrigger1 and RightTrigger1 are the bumpers; the analog triggers are read as axes in
    /// Poll.
    /// </summary>
    private static readonly (PadButton b, GamepadButton ray)[] ButtonMap =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>Escape is the game's back button, so it must never close the window.</summary>
    public static void ConfigureWindow() => Raylib.SetExitKey(KeyboardKey.Null);

    /// <summary>
    /// raylib's pressed and released queries compare its current input frame with the previous one,
    /// so polling twice within one raylib frame reports the same edges again.
    /// </summary>
    public void Poll(InputFrame into)
    {
        // Needed for pads that are not connected: the loop below skips them, and their last
        // presses and releases would otherwise repeat in each later frame.
        into.ClearEdges();
        foreach (var (key, ray) in KeyMap)
        {
            int k = (int)key;
            into.KeysDown[k] = Raylib.IsKeyDown(ray);
            into.KeysPressed[k] = Raylib.IsKeyPressed(ray);
            into.KeysReleased[k] = Raylib.IsKeyReleased(ray);
        }
        for (int b = 0; b < InputFrame.MouseButtons; b++)
        {
            // The cast relies on raylib numbering these buttons 0, 1 and 2, the same order as the
            // frame's arrays.
            var mb = (MouseButton)b;   // Left, Right, Middle
            into.MouseDown[b] = Raylib.IsMouseButtonDown(mb);
            into.MousePressed[b] = Raylib.IsMouseButtonPressed(mb);
            into.MouseReleased[b] = Raylib.IsMouseButtonReleased(mb);
        }
        var m = Raylib.GetMousePosition();
        // In a window 720 high, raylib's y of 700, near the bottom, becomes 20.
        into.MousePosition = new Vector2(m.X, Screen.Height - m.Y);
        into.MouseScroll = Raylib.GetMouseWheelMoveV();

        for (int p = 0; p < InputFrame.MaxPads; p++)
        {
            var pad = into.Pads[p];
            pad.Connected = Raylib.IsGamepadAvailable(p);
            // An unplugged slot keeps the Name, Down and Axes of its last connected poll, so
            // Connected decides whether they are current.
            if (!pad.Connected) continue;
            pad.Name = Raylib.GetGamepadName_(p) ?? "Pad";
            foreach (var (b, ray) in ButtonMap)
            {
                pad.Down[(int)b] = Raylib.IsGamepadButtonDown(p, ray);
                pad.Pressed[(int)b] = Raylib.IsGamepadButtonPressed(p, ray);
                pad.Released[(int)b] = Raylib.IsGamepadButtonReleased(p, ray);
            }
            // Sticks come y-down; triggers rest at −1.
            pad.Axes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX);
            // A stick pushed fully up reads -1 from raylib and is stored as +1.
            pad.Axes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY);
            pad.Axes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightX);
            pad.Axes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightY);
            // Maps -1..1 to 0..1: released (-1) gives 0, half pulled (0) gives 0.5, fully pulled
            // (1) gives 1.
            pad.Axes[(int)PadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            pad.Axes[(int)PadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The offset works only while both enums list the letters consecutively: C is 2 past A on
        // each side. The digit and function key loops rest on the same rule, so nothing may be
        // inserted inside those runs of Key.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // These keys are paired by hand because the two enums order them differently; an offset
        // would give wrong keys.
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }
}
