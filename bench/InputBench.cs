/*
 * Times Input.Poll and then the InputHelper calls on a headless host that has a held key and a
 * deflected pad stick, so neither path runs on idle input. The second measurement does not poll,
 * so it reads the state left by the last poll of the first.
 */
using Engine;
using Golf;

namespace Bench;

/// <summary>The input poll and the game's per-frame input update: time and allocation per frame.</summary>
public sealed class InputBench : IBenchmark
{
    public string Name => "Input";

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true });
        host.Boot();
        int pad = host.Input.ConnectPad("Bench Pad");
        host.Input.Press(Key.Right);
        host.Input.SetPadAxis(pad, PadAxis.LeftY, 0.7f);
        int frame = 0;
        var (us, bytes) = Measure.PerCall(20000, () =>
        {
            // The mask is zero on frames 16, 32, 48 and so on, which adds a key tap to one poll in
            // 16; its cost is part of the average.
            if ((++frame & 15) == 0) host.Input.Tap(Key.Enter);
            Input.Poll();
        });
        output.WriteLine($"   poll: {us:0.00} us, {bytes:0} bytes per frame (aim: under 20 us, 0 bytes)");

        (us, bytes) = Measure.PerCall(20000, () =>
        {
            InputHelper.Update();
            InputHelper.GetHorizAxis();
            InputHelper.GetVertAxis();
            InputHelper.PressedConfirmButton();
        });
        output.WriteLine($"   InputHelper frame: {us:0.00} us, {bytes:0} bytes (aim: only the joystick name list allocates)");
        host.Shutdown();
    }
}
