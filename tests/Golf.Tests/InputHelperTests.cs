/*
 * Checks the static InputHelper layer by booting a headless host, scripting keyboard, mouse and
 * pad input, stepping whole frames and reading the helper's results. A small behaviour in the
 * booted scene runs the helper once per frame and logs the swipes it reports. Each test boots
 * first, then changes bindings or adds buttons, queues input and steps, because queued input shows
 * up in the helper only after a step. The swipe tests depend on exact frame numbers, so the frame
 * length and the number of steps belong to what they assert.
 */
using Engine;
using Engine.Tests;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// InputHelper, Input, Time and the trace are static and shared by these tests. xUnit runs the
/// tests of one class one after another, so they don't disturb each other's state here.
/// </summary>
public class InputHelperTests
{
    /// <summary>Calls the input layer first thing each frame, as the scene controller does.</summary>
    [ExecutionOrder(-1000)]
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// One "frame:selected object" entry per frame that reports a swipe. It is static so tests
        /// can read it without holding the component, and Boot empties it so entries don't carry
        /// over.
        /// </summary>
        public static readonly List<string> Trace = new();
        protected internal override void Update()
        {
            InputHelper.Update();
            // Read after the helper's update, so the name is the selection the swipe has already
            // moved: "20:b1" means frame 20 ended on b1. A dash stands for no selection.
            if (InputHelper.GetHorizSwipe() != 0 || InputHelper.GetVertSwipe() != 0)
                Trace.Add($"{Time.FrameCount}:{EventSystem.Current?.CurrentSelected?.Name ?? "-"}");
        }
    }

    /// <summary>
    /// The default step of 1/64 s is exact in binary floating point, so adding frames up gives no
    /// rounding drift and the frame a timer fires on can be worked out by hand.
    /// </summary>
    private static HeadlessHost Boot(float dt = 1f / 64f)
    {
        InputHelper.Reset();
        Driver.Trace.Clear();
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = TestHost.RepoContent, FixedDeltaTime = dt });
        host.Boot(_ => new GameObject("input").AddComponent<Driver>());
        return host;
    }

    /// <summary>Every named axis on its own pad axis with no dead zone, so the table reads exact values.</summary>
    private static void AnalogBindings()
    {
        InputBinding A(string name, PadAxis axis) => new() { Name = name, Axis = axis, DeadZone = 0 };
        Input.SetBindings(new[]
        {
            A("Horiz", PadAxis.LeftX), A("RightStickHoriz", PadAxis.RightX), A("Vert", PadAxis.LeftY),
            A("L1", PadAxis.RightY), A("L2", PadAxis.LeftTrigger), A("R2", PadAxis.RightTrigger),
            new InputBinding { Name = "R1", PositiveButtons = new[] { PadButton.RightBumper }, Sensitivity = 0 },
            new InputBinding { Name = "RightStickVert" }, new InputBinding { Name = "HorizontalSwipe" }, new InputBinding { Name = "Vertical" },
        });
    }

    /// <summary>
    /// The horizontal result is the sum of both sticks and the trigger axis, clamped to -1..1. The
    /// first row gives 0.8 + 0.6 = 1.4, cut to 1; the last gives 0.25 - 0.75 = -0.5.
    /// </summary>
    [Theory]
    //            Horiz  RStick  L1    L2    R1     R2     horiz   trigger
    [InlineData(0.8f, 0.6f, 0f, 0f, false, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, false, 0f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, true, 0f, -1f, -1f)]
    [InlineData(0f, 0f, 0.3f, 0.7f, false, 0.2f, 0.5f, 0.5f)]   // max of each side, left minus right
    [InlineData(-0.9f, -0.4f, 0f, 0f, false, 0f, -1f, 0f)]
    [InlineData(0.25f, 0f, 0f, 0f, false, 0.75f, -0.5f, -0.75f)]
    public void CombinedAxesAndTriggers(float horiz, float rstick, float l1, float l2, bool r1, float r2, float expectHoriz, float expectTrigger)
    {
        var host = Boot();
        // Comes after Boot and before the step, so the one frame that is run already reads these
        // bindings.
        AnalogBindings();
        int p = host.Input.ConnectPad();
        host.Input.SetPadAxis(p, PadAxis.LeftX, horiz);
        host.Input.SetPadAxis(p, PadAxis.RightX, rstick);
        host.Input.SetPadAxis(p, PadAxis.RightY, l1);
        host.Input.SetPadAxis(p, PadAxis.LeftTrigger, l2);
        host.Input.SetPadAxis(p, PadAxis.RightTrigger, r2);
        if (r1) host.Input.PadPress(p, PadButton.RightBumper);
        host.Step();
        Assert.Equal(expectTrigger, InputHelper.GetTriggerAxis(), 5);
        Assert.Equal(expectHoriz, InputHelper.GetHorizAxis(), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, "up")]       // horizontal wins only when strictly larger
    [InlineData(0.6f, 0.5f, "right")]
    [InlineData(-0.5f, -0.5f, "down")]
    [InlineData(-0.6f, 0.5f, "left")]
    [InlineData(0.3f, -0.7f, "down")]
    public void DirectionRule(float h, float v, string expected)
    {
        var host = Boot();
        AnalogBindings();
        int p = host.Input.ConnectPad();
        host.Input.SetPadAxis(p, PadAxis.LeftX, h);
        host.Input.SetPadAxis(p, PadAxis.LeftY, v);
        host.Step();
        // The deflected frame only has to switch to gamepad mode; the direction is read one frame
        // later.
        Assert.True(InputHelper.IsUsingGamepad);
        host.Input.SetPadAxis(p, PadAxis.LeftX, 0);
        host.Input.SetPadAxis(p, PadAxis.LeftY, 0);
        host.Step();                                   // the edge comes when the stick stops pointing that way
        var moved = new[] { ("left", InputHelper.MovedLeft), ("right", InputHelper.MovedRight), ("up", InputHelper.MovedUp), ("down", InputHelper.MovedDown) };
        // Comparing the whole filtered list also fails if a second direction is flagged along with
        // the expected one.
        Assert.Equal(new[] { expected }, moved.Where(m => m.Item2).Select(m => m.Item1));
    }

    /// <summary>
    /// One long scenario in which each stage starts from the mode the last one left. The
    /// notification count is cumulative, so adding or removing a mode change shifts every later
    /// number.
    /// </summary>
    [Fact]
    public void ModeSwitching()
    {
        var host = Boot();
        int notes = 0;
        InputHelper.OnUsingGamepadChanged = () => notes++;
        host.Step();
        Assert.False(InputHelper.IsUsingGamepad);

        // Keyboard use: the keyboard counts as a pad.
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.True(InputHelper.IsUsingGamepad);
        Assert.True(InputHelper.PressedAnyButton);
        Assert.Equal(1, notes);

        // A touch and "PadA" in one frame: touch wins.
        host.Input.MouseDown();
        host.Input.Tap(Key.Space);
        host.Step();
        Assert.False(InputHelper.IsUsingGamepad);
        Assert.Equal(2, notes);
        host.Input.MouseUp();
        host.Step(2);

        // Arrow keys switch back; so does the secondary button switch to touch.
        host.Input.Press(Key.Right);
        host.Step();
        Assert.True(InputHelper.IsUsingGamepad);
        host.Input.Release(Key.Right);
        host.Input.MouseDown(1);
        host.Step();
        Assert.False(InputHelper.IsUsingGamepad);
        host.Input.MouseUp(1);

        // An idle stick inside its dead zone, and a key axis settling back, leave touch mode alone.
        int p = host.Input.ConnectPad("Real Pad");
        host.Input.SetPadAxis(p, PadAxis.LeftX, -0.15f);
        host.Input.SetPadAxis(p, PadAxis.LeftY, 0.1f);
        host.Step(30);
        Assert.False(InputHelper.IsUsingGamepad);
        // The count was 2 after the touch; the arrow key made it 3 and the secondary button 4. The
        // 30 idle frames added nothing.
        Assert.Equal(4, notes);

        // Unplugging the last pad (no keyboard stand-in) drops to touch mode without a notification.
        host.Input.PadTap(p, PadButton.A);
        host.Step();
        Assert.True(InputHelper.IsUsingGamepad);
        Assert.Equal(5, notes);
        // With the keyboard still counting as a pad, unplugging the real one would not leave the
        // helper without any pad.
        Input.KeyboardAsPad = false;
        host.Input.DisconnectPad(p);
        host.Step();
        Assert.False(InputHelper.IsUsingGamepad);
        Assert.Equal(5, notes);

        // A refresh request is one notification, and only in gamepad mode.
        InputHelper.OnButtonHidden();
        host.Step();
        Assert.Equal(5, notes);
        Input.KeyboardAsPad = true;
        host.Input.Tap(Key.P);
        host.Step();
        InputHelper.OnButtonHidden();
        host.Step(2);
        // The key tap returns to gamepad mode (6) and the refresh adds one (7). Two frames are run
        // to show that the request is not repeated.
        Assert.Equal(7, notes);
    }

    /// <summary>
    /// Three buttons side by side, 100 units apart, named b0 to b2 from left to right, with b0
    /// selected. Needs a booted host, since the objects go into its scene.
    /// </summary>
    private static List<Button> Row(HeadlessHost host)
    {
        var es = new GameObject("events").AddComponent<EventSystem>();
        var row = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            var b = new GameObject($"b{i}").AddComponent<Button>();
            b.Rect = new Rect(i * 100, 0, 80, 30);
            row.Add(b);
        }
        es.SetSelected(row[0].GameObject);
        return row;
    }

    [Fact]
    public void HeldSwipeMovesOnceEveryThreeTenthsOfRealTimeWhilePaused()
    {
        var host = Boot();                             // 1/64 s frames: real time k/64 at frame k
        Row(host);
        // Stops scaled time, so a repeat timer that used it would never fire.
        Time.TimeScale = 0;
        host.Input.Press(Key.Right);
        // The first attempt needs k/64 > 0.3: frame 19 is at 0.297 and frame 20 at 0.3125. The
        // next must pass 0.6125, which frame 40 (0.625) is the first to do.
        host.Step(70);
        // Attempts when real time passes the last one + 0.3: 20/64, 40/64, 60/64. The third finds no neighbour,
        // keeps b2, and still reports the swipe.
        Assert.Equal(new[] { "20:b1", "40:b2", "60:b2" }, Driver.Trace);
        Assert.Equal(0f, Time.TimeSinceStart);

        // Release and push again within 0.3 s of the last attempt: nothing.
        host.Input.Release(Key.Right);
        host.Step(2);
        host.Input.Press(Key.Left);
        // Left is held from frame 73, but the wait still counts from the attempt at frame 60, so a
        // release does not shorten it.
        host.Step(8);                                  // frame 80 = 80/64 > 60/64 + 0.3
        Assert.Equal(new[] { "20:b1", "40:b2", "60:b2", "80:b1" }, Driver.Trace);
    }

    [Fact]
    public void RightSwipeWithNoUsableNeighbourStillEvaluatesVertical()
    {
        var host = Boot();
        var row = Row(host);
        var below = new GameObject("below").AddComponent<Button>();
        below.Rect = new Rect(0, -100, 80, 30);
        // An inactive button and a non-interactable one are both passed over, which leaves nothing
        // to the right of b0.
        row[1].GameObject.SetActive(false);
        row[2].Interactable = false;
        host.Input.Press(Key.Right);
        host.Input.Press(Key.Down);
        // Exactly 20 frames, because a swipe is reported only in the frame of its attempt and the
        // asserts below read that frame.
        host.Step(20);
        Assert.Equal("below", EventSystem.Current!.CurrentSelected!.Name);
        Assert.Equal(1f, InputHelper.GetHorizSwipe());
        Assert.Equal(-1f, InputHelper.GetVertSwipe());
        Assert.True(InputHelper.PressedDown());
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("unplug")]
    public void SwipeDoesNotGoStaleWhenTheModeChanges(string how)
    {
        var host = Boot();
        Row(host);
        // Leaves the pad as the only gamepad, so unplugging it really ends gamepad mode.
        Input.KeyboardAsPad = false;
        int p = host.Input.ConnectPad();
        host.Input.PadPress(p, PadButton.DPadRight);
        host.Step(20);
        Assert.Equal(1f, InputHelper.GetHorizSwipe());
        if (how == "touch") host.Input.MouseDown();
        else host.Input.DisconnectPad(p);
        // 40 frames are 0.625 s, long enough for two more repeats. In the touch case the D-pad is
        // still held, and even so no swipe may be reported.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(0f, InputHelper.GetHorizSwipe());
        }
        Assert.False(InputHelper.IsUsingGamepad);
    }

    [Fact]
    public void ExactlyHalfDoesNotSwipe()
    {
        var host = Boot();
        Row(host);
        // Only the swipe binding is replaced, by a stick axis with no dead zone, so the helper
        // sees the scripted 0.5 unchanged.
        Input.SetBindings(Input.Bindings.Select(b => b.Name == "HorizontalSwipe" ? new InputBinding { Name = b.Name, Axis = PadAxis.LeftX, DeadZone = 0 } : b).ToList());
        int p = host.Input.ConnectPad();
        host.Input.PadTap(p, PadButton.A);             // gamepad mode
        host.Input.SetPadAxis(p, PadAxis.LeftX, 0.5f);
        host.Step(40);
        Assert.Empty(Driver.Trace);
        host.Input.SetPadAxis(p, PadAxis.LeftX, 0.51f);
        host.Step();
        // The swipe comes on the very next frame, so the 40 frames at exactly half did not count
        // as attempts and started no new wait.
        Assert.Equal(new[] { "41:b1" }, Driver.Trace);
    }

    [Fact]
    public void LeftClickIsConsumedOncePerFrame()
    {
        var host = Boot();
        host.Input.Click(10, 10);
        host.Step();
        Assert.True(InputHelper.GetLeftMouseButtonDown());
        InputHelper.ClearLeftMouseButton();
        // Clearing hides the click for the rest of this frame only; the second click below must be
        // seen again.
        Assert.False(InputHelper.GetLeftMouseButtonDown());
        host.Input.Click(10, 10);
        host.Step();
        Assert.True(InputHelper.GetLeftMouseButtonDown());
    }
}
