/*
 * Checks the static Input service by feeding a headless host simulated keys, mouse, pads and
 * scripts, then reading axes, buttons, touches and gestures. Events sent to host.Input show up in
 * Input only after the next Step, which polls them once, so the tests follow a pattern of send,
 * step and assert. Bindings turn physical keys and pad controls into names such as "Horiz" and
 * "PadA"; the later tests cover how these are loaded, checked and replaced when the file is bad or
 * missing.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class InputTests
{
    /// <summary>
    /// With 0.1 s frames, an axis that moves 3 a second changes by 0.3 each step.
    /// </summary>
    private static HeadlessHost Boot() => TestHost.Boot(fixedDt: 0.1f);

    /// <summary>
    /// Past the dead zone the rest is stretched over 0 to 1 with the sign kept, so there is no jump
    /// at the edge: −0.19001 gives −0.00001 / 0.81, and −1 gives −0.81 / 0.81 = −1.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f)]        // inside the dead zone: exactly 0
    [InlineData(0.19f, 0f)]        // on its edge: still 0
    [InlineData(0.595f, 0.5f)]     // (0.595 − 0.19) / 0.81
    [InlineData(-1f, -1f)]
    [InlineData(-0.19001f, -0.0000123f)]
    public void PadAxisHonoursTheDeadZone(float raw, float expected)
    {
        var host = Boot();
        int pad = host.Input.ConnectPad("Test Pad");
        host.Input.SetPadAxis(pad, PadAxis.LeftX, raw);
        host.Step();
        Assert.Equal(expected, Input.GetAxis("Horiz"), 4);
        // A pad axis is not smoothed over time, so the plain and raw readings agree after a single
        // step.
        Assert.Equal(expected, Input.GetAxisRaw("Horiz"), 4);
        Assert.Equal(Input.GetAxis("Horiz"), Input.GetAxis("HorizontalSwipe"));
    }

    [Fact]
    public void KeyAxisRisesFallsToExactZeroAndSnapsOnReversal()
    {
        var host = Boot();
        host.Step();                                   // the poll uses the last frame's delta: make it 0.1 s
        host.Input.Press(Key.Right);
        host.Step();
        Assert.Equal(1f, Input.GetAxisRaw("Horiz"));
        Assert.Equal(0.3f, Input.GetAxis("Horiz"), 5); // sensitivity 3/s
        // Five more steps would add 1.5 to 0.3; the value is held at 1.
        host.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horiz"));

        host.Input.Release(Key.Right);
        host.Input.Press(Key.Left);                    // reversal: through 0 at once, then rising the other way
        host.Step();
        // Without the snap to 0 the value would still be 0.7 on its way down from 1.
        Assert.Equal(-0.3f, Input.GetAxis("Horiz"), 5);

        host.Input.Release(Key.Left);
        host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horiz"));
        Assert.Equal(0f, Input.GetAxis("Horiz"));      // gravity 3/s takes 0.3 to exactly 0
        // Further steps must not carry the value past 0 to the other side.
        host.Step(3);
        Assert.Equal(0f, Input.GetAxis("Horiz"));
    }

    [Fact]
    public void SmoothingRunsWhilePaused()
    {
        var host = Boot();
        Time.TimeScale = 0;
        // An unpaused-length delta must already be recorded before the key goes down, as the poll
        // uses the previous frame's.
        host.Step();
        host.Input.Press(Key.W);
        host.Step(2);
        Assert.Equal(0f, Time.DeltaTime);
        // Two steps of 0.3 although the scaled delta is 0, so smoothing runs on unscaled time.
        Assert.Equal(0.6f, Input.GetAxis("Vert"), 5);
    }

    [Fact]
    public void EdgesAreTakenOnceAtThePollAndATapGivesBoth()
    {
        var host = Boot();
        host.Input.Press(Key.Enter);
        host.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetButtonDown("PadA"));
        Assert.True(Input.GetButton("PadA"));
        // The key is still down: the press edge lasts one frame, while the held state goes on.
        host.Step();
        Assert.False(Input.GetButtonDown("PadA"));
        Assert.True(Input.GetButton("PadA"));
        host.Input.Release(Key.Enter);
        host.Step();
        Assert.True(Input.GetButtonUp("PadA"));

        // Both taps go down and up before the next poll. That one frame must report both edges,
        // with the button not held at its end.
        host.Input.Tap(Key.P);
        host.Input.PadTap(host.Input.ConnectPad(), PadButton.B);
        host.Step();
        Assert.True(Input.GetButtonDown("Pause") && Input.GetButtonUp("Pause"));
        Assert.False(Input.GetButton("Pause"));
        Assert.True(Input.GetButtonDown("PadB") && Input.GetButtonUp("PadB"));
        host.Step();
        Assert.False(Input.GetButtonDown("Pause") || Input.GetButtonDown("PadB"));
    }

    [Fact]
    public void PrimaryMouseButtonIsOneTouch()
    {
        var host = Boot();
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Steps once and notes the touch's phase, position and movement; phase -1 marks a frame
        // without a touch.
        void Record() { host.Step(); if (Input.TouchCount == 1) { var t = Input.GetTouch(0); phases.Add((t.Phase, t.Position, t.DeltaPosition)); } else phases.Add(((TouchPhase)(-1), default, default)); }

        host.Input.MoveMouse(100, 50);
        host.Input.MouseDown();
        Record();
        Record();
        host.Input.MoveMouse(110, 70);
        Record();
        host.Input.MouseUp();
        Record();
        Record();
        // Unlike a button tap, the touch is spread over two frames, Began and then Ended, so that
        // code following phases sees both.
        host.Input.Click(5, 6);                       // down and up between two polls
        Record();
        Record();
        Record();

        // The movement is the change since the last poll: (110, 70) − (100, 50) = (10, 20).
        Assert.Equal(new (TouchPhase, Vector2, Vector2)[]
        {
            (TouchPhase.Began, new(100, 50), Vector2.Zero),
            (TouchPhase.Stationary, new(100, 50), Vector2.Zero),
            (TouchPhase.Moved, new(110, 70), new(10, 20)),
            (TouchPhase.Ended, new(110, 70), Vector2.Zero),
            ((TouchPhase)(-1), default, default),
            (TouchPhase.Began, new(5, 6), Vector2.Zero),
            (TouchPhase.Ended, new(5, 6), Vector2.Zero),
            ((TouchPhase)(-1), default, default),
        }, phases);
        // The last frame had no touch, so index 0 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void RightDragIsAConstantDistancePanAndTheWheelIsNoPinch()
    {
        var host = Boot();
        var pinch = new PinchRecognizer();
        var events = new List<string>();
        // Writes location, movement and start/current distance as one string, so the order of
        // events is compared along with their values.
        pinch.Recognized += p => events.Add($"R {p.TouchLocation.X},{p.TouchLocation.Y} d{p.DeltaLocation.X},{p.DeltaLocation.Y} {p.StartDistance}/{p.Distance}");
        pinch.Completed += p => events.Add("C");
        Gestures.Add(pinch);

        host.Input.Scroll(3);
        host.Step();
        // The wheel's movement belongs to one frame and reads zero on the next. It must also leave
        // the events list empty.
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        host.Step();
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);

        host.Input.MoveMouse(10, 10);
        host.Input.MouseDown(1);
        host.Step();
        host.Step();                                   // no movement: nothing recognised
        host.Input.MoveMouse(30, 15);
        host.Step();
        host.Input.MoveMouse(40, 15);
        host.Step();
        host.Input.MouseUp(1);
        host.Step();
        // The pan starts with the first movement, from (10, 10) to (30, 15), not with the press.
        // Both distances stay 200, so a handler that zooms by their ratio sees no zoom.
        Assert.Equal(new[] { "R 30,15 d20,5 200/200", "R 40,15 d10,0 200/200", "C" }, events);
        Assert.Equal(0, Input.TouchCount);             // the secondary button is no touch

        // A scripted real pinch changes distance.
        events.Clear();
        // The centre stays put while the fingers go from 100 to 150 apart, so only the distance
        // changes.
        host.Input.PinchBegin(50, 50, 100);
        host.Step();
        host.Input.PinchMove(50, 50, 150);
        host.Step();
        host.Input.PinchEnd();
        host.Step();
        Assert.Equal(new[] { "R 50,50 d0,0 100/150", "C" }, events);
    }

    [Fact]
    public void JoystickNamesListRealPadsOrTheKeyboard()
    {
        var host = Boot();
        host.Step();
        Assert.Equal(new[] { "Keyboard" }, Input.GetJoystickNames());
        Assert.Equal(1, Input.JoystickCount);
        int pad = host.Input.ConnectPad("Test Pad");
        host.Step();
        // A real pad takes the keyboard's place in the list instead of joining it, so the count
        // stays 1.
        Assert.Equal(new[] { "Test Pad" }, Input.GetJoystickNames());
        Assert.Equal(1, Input.JoystickCount);
        host.Input.DisconnectPad(pad);
        // With no pad and the keyboard not counted as one, the list is empty.
        Input.KeyboardAsPad = false;
        host.Step();
        Assert.Empty(Input.GetJoystickNames());
        Assert.Equal(0, Input.JoystickCount);
    }

    [Fact]
    public void ShippedBindingsDefineEveryGameNameCleanly()
    {
        var host = Boot();
        host.Step();
        foreach (var n in new[] { "Horiz", "Vert", "RightStickHoriz", "RightStickVert", "L1", "L2", "R1", "R2", "HorizontalSwipe", "Vertical",
                                  "PadA", "PadB", "PadY", "Pause", "DPadLeft", "DPadRight", "DPadUp", "DPadDown" })
            Assert.True(Input.IsDefined(n), n);
        // Looks for any entry above information level that mentions bindings, as the file could
        // load with some parts skipped.
        Assert.DoesNotContain(host.Log.Entries, e => e.level != LogLevel.Info && e.message.Contains("bindings", StringComparison.OrdinalIgnoreCase));

        // The file and the built-in fallback agree, so a lost file plays the same.
        string Shape(IEnumerable<InputBinding> bs) => string.Join("\n", bs.Select(b =>
            $"{b.Name}|{string.Join(",", b.PositiveKeys)}|{string.Join(",", b.NegativeKeys)}|{string.Join(",", b.PositiveButtons)}|{string.Join(",", b.NegativeButtons)}|{b.Axis}|{b.Invert}|{b.DeadZone}"));
        // The comparison covers the fields named in Shape and also the order of the bindings.
        Assert.Equal(Shape(InputBindingsFile.Defaults()), Shape(Input.Bindings));
    }

    [Fact]
    public void BadBindingsAreLoggedAndSkippedAndUnknownNamesReadZeroOnce()
    {
        var host = Boot();
        // A bad part costs only itself: "Good" keeps key G and the default dead zone, the nameless
        // entry is dropped, and "Odd" survives its unknown field.
        var list = InputBindingsFile.Parse("""
            { "inputs": [
              { "name": "Good", "positiveKeys": ["G", "Nope"], "deadZone": "wide", "axis": "LeftX" },
              { "positiveKeys": ["H"] },
              { "name": "Odd", "sensitivity": 2, "colour": 1 }
            ] }
            """, "test.json");
        Assert.Equal(new[] { "Good", "Odd" }, list.Select(b => b.Name));
        Assert.Equal(new[] { Key.G }, list[0].PositiveKeys);
        Assert.Equal(0.19f, list[0].DeadZone);
        Assert.Contains(host.Log.Lines, l => l.Contains("'test.json'") && l.Contains("\"Nope\""));
        Assert.Contains(host.Log.Lines, l => l.Contains("'test.json'") && l.Contains("\"deadZone\""));
        // Entries are counted from 0, so entry 1 is the second.
        Assert.Contains(host.Log.Lines, l => l.Contains("'test.json': entry 1 has no name"));
        Assert.Contains(host.Log.Lines, l => l.Contains("\"colour\""));

        // Text that is not JSON yields the whole default list, not an empty one.
        Assert.Equal(InputBindingsFile.Defaults().Count, InputBindingsFile.Parse("{ not json", "broken.json").Count);
        Assert.Contains(host.Log.Lines, l => l.Contains("'broken.json' are not valid JSON"));

        host.Step();
        Assert.Equal(0f, Input.GetAxis("Nothing"));
        Assert.False(Input.GetButtonDown("Nothing"));
        // Two reads by different methods log the unknown name once.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Contains("Input 'Nothing' is not defined")));
    }

    // An axis of "7" once parsed as enum value 7 and indexed past the pad's axes when a pad connected.
    [Fact]
    public void NumberedOrCombinedInputNamesAreDroppedAndAPadStillPolls()
    {
        var dir = Directory.CreateTempSubdirectory("golf-input");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "input"));
            File.WriteAllText(Path.Combine(dir.FullName, "input", "bindings.json"), """
                { "inputs": [
                  { "name": "Seven", "axis": "7", "positiveKeys": ["Right"] },
                  { "name": "Neg", "axis": "-1", "positiveButtons": ["99", "A"] },
                  { "name": "Both", "axis": "LeftX, LeftY", "negativeKeys": ["3"], "negativeButtons": [" 12 "] },
                  { "name": "Kind", "axis": 2 }
                ] }
                """);
            var host = TestHost.Boot(contentRoot: dir.FullName);
            host.FixedDeltaTime = 0.1f;
            int pad = host.Input.ConnectPad();
            host.Input.SetPadAxis(pad, PadAxis.RightTrigger, 1);
            host.Input.PadPress(pad, PadButton.A);
            host.Input.Press(Key.Right);
            host.Step();
            // None of the four axis values is a single axis name, so each is dropped, whether
            // number, numeric string or combination.
            Assert.All(Input.Bindings, b => Assert.Null(b.Axis));
            // The entry outlives its bad axis: the Right key still drives "Seven", and "Neg" still
            // answers to button A after losing "99".
            Assert.Equal(1f, Input.GetAxisRaw("Seven"));
            Assert.True(Input.GetButton("Neg"));
            Assert.Empty(Input.Bindings.Single(b => b.Name == "Both").NegativeKeys);
            // Pairs each entry's label with the rejected value as logged: strings keep their
            // quotes and inner spaces, while the number 2 has none.
            foreach (var (entry, bad) in new[] { ("entry 0 (\"Seven\")", "\"7\""), ("entry 1 (\"Neg\")", "\"-1\""), ("entry 1 (\"Neg\")", "\"99\""),
                         ("entry 2 (\"Both\")", "\"LeftX, LeftY\""), ("entry 2 (\"Both\")", "\"3\""), ("entry 2 (\"Both\")", "\" 12 \""), ("entry 3 (\"Kind\")", "2") })
                Assert.Contains(host.Log.Lines, l => l.Contains("bindings.json', " + entry) && l.Contains(bad));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void MissingBindingsFileFallsBackToTheBuiltInOnes()
    {
        var dir = Directory.CreateTempSubdirectory("golf-input");
        try
        {
            // The folder is empty, so the names can come only from the built-in bindings.
            var host = TestHost.Boot(contentRoot: dir.FullName);
            host.Input.Press(Key.Space);
            host.Step();
            Assert.True(Input.GetButtonDown("PadA"));
            Assert.Contains(host.Log.Lines, l => l.Contains("'input/bindings.json' not found"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ScriptRunsEventsByFrameAndTimeAndSkipsBadOnes()
    {
        var host = Boot();
        // Loading succeeds even though some events are bad; those are logged and left out.
        Assert.True(host.Input.LoadScript("""
            { "events": [
              { "frame": 2, "type": "key", "action": "down", "key": "Enter" },
              { "frame": 3, "type": "key", "action": "up", "key": "Enter" },
              { "time": 0.35, "type": "mouse", "x": 10, "y": 20, "action": "down" },
              { "frame": 2, "type": "pad", "action": "connect", "name": "Scripted" },
              { "frame": 2, "type": "padAxis", "index": 0, "axis": "RightY", "value": 1 },
              { "frame": 1, "type": "wheel", "dy": -1 },
              { "frame": 1, "type": "key", "action": "press", "key": "Enter" },
              { "type": "key", "action": "down", "key": "Q" },
              { "frame": 1, "type": "key", "action": "down", "key": "NoSuchKey" }
            ] }
            """, "trace.json"));
        // Logged at load, before any step: the unknown action "press", the event with neither
        // frame nor time, and the unknown key.
        Assert.Equal(3, host.Log.Lines.Count(l => l.StartsWith("Input script 'trace.json', event ")));

        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            // A and a are PadA going down and up, w the wheel, t a touch, s the right stick at
            // full. The stick and the mouse button keep their state, so s repeats from frame 2,
            // while w and the edges show once.
            seen.Add($"{Time.FrameCount}:{(Input.GetButtonDown("PadA") ? "A" : "")}{(Input.GetButtonUp("PadA") ? "a" : "")}"
                     + $"{(Input.MouseScrollDelta.Y != 0 ? "w" : "")}{(Input.TouchCount > 0 ? "t" : "")}{(Input.GetAxisRaw("RightStickVert") == 1 ? "s" : "")}");
        }
        // Time events fall due at the first frame whose start is at or past them (0.4 s is frame 5's start).
        Assert.Equal(new[] { "1:w", "2:As", "3:as", "4:s", "5:ts" }, seen);
    }
}
