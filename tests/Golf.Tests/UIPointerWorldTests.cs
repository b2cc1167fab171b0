/*
 * Checks that a press on an interface button lying over the ball belongs to the button and not to
 * the aiming rig. The same pull is made with the button present and then hidden, with a plain
 * click in between.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class UIPointerWorldTests
{
    [Fact]
    public void A_press_on_a_button_over_the_ball_clicks_it_and_never_starts_an_aim()
    {
        var fx = new CameraFixture();
        var b = fx.BallOnScreen();
        var canvas = UiFactory.Canvas("Overlay canvas");
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // The button is centred on the ball's screen position, so a press aimed at the ball lands
        // on both.
        var rt = UiFactory.Element("Pause", canvas, Vector2.Zero, new Vector2(0.5f, 0.5f), b, new Vector2(120, 80));
        var button = UiFactory.Button(rt, "II", 30, Engine.Color.White, Engine.Color.Black);
        int clicks = 0;
        button.OnClick += () => clicks++;
        fx.Host.Step();

        fx.PressAndPull(fx.PullFor(0.5f));
        Assert.False(fx.Rig.IsAiming);
        fx.Release();
        fx.Host.Step(10);
        Assert.Equal(0, fx.Launches);
        Assert.Equal(0, clicks);                         // let go off the button: no click either

        fx.In.Click(b.X, b.Y);
        fx.Host.Step(10);
        Assert.Equal(1, clicks);
        Assert.False(fx.Rig.IsAiming);
        Assert.Equal(0, fx.Launches);

        rt.GameObject.SetActive(false);                  // the same press with the button gone aims
        fx.PressAndPull(fx.PullFor(0.5f));
        // This also shows that the pull is long enough to aim, so the earlier refusals came from
        // the button and not from a weak gesture.
        Assert.True(fx.Rig.IsAiming);
    }
}
