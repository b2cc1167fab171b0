using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>Shot input through the camera's own pointer and key path: power zones, cancel zones, release.</summary>
public class CameraShotTests
{
    [Theory]
    // margin, raw power, risky allowed → fraction, risky
    [InlineData(0.45f, 0f, true, 0f, false)]
    [InlineData(0.45f, 0.275f, true, 0.5f, false)]
    [InlineData(0.45f, 0.55f, true, 1f, false)]
    [InlineData(0.45f, 0.6f, true, 1f, false)]     // full-power band
    [InlineData(0.45f, 0.73f, true, 1f, false)]    // the band's top edge is still safe
    [InlineData(0.45f, 0.74f, true, 1f, true)]
    [InlineData(0.45f, 1f, false, 1f, false)]      // risky not offered: full power only
    [InlineData(0.55f, 0.225f, true, 0.5f, false)]
    [InlineData(0.55f, 0.66f, true, 1f, false)]
    [InlineData(0.55f, 0.68f, true, 1f, true)]
    public void Power_zones_map_raw_pull_onto_power_and_risk(float margin, float raw, bool allowed, float fraction, bool risky)
    {
        var z = PowerZones.Classify(raw, margin, allowed);
        Assert.Equal(fraction, z.Fraction, 3);
        Assert.Equal(risky, z.Risky);
    }

    [Fact]
    public void A_half_power_drag_launches_once_within_the_speed_range_and_counts_one_shot()
    {
        var fx = new CameraFixture();
        Vector3? launched = null;
        GolfBall.OnLaunched += () => launched = fx.Ball.RigidBody!.Velocity;
        fx.PressAndPull(fx.PullFor(0.5f));
        Assert.True(fx.Rig.IsAiming);
        Assert.Equal(0.5f, fx.Rig.LastPreview.PowerFraction, 2);
        fx.Release();
        fx.Host.Step(10);

        Assert.Equal(1, fx.Launches);
        Assert.Equal(1, fx.Data.Stats.NumShots);
        Assert.False(fx.Rig.IsAiming);
        // Aimed speed lerp(2, 15, 0.5) = 8.5, times 1.05 + I·[0, 0.05] with I = 0.5 · 3 = 1.5.
        float speed = launched!.Value.Length();
        Assert.InRange(speed, 8.5f * 1.05f - 0.01f, 8.5f * (1.05f + 1.5f * 0.05f) + 0.01f);
        // Launched forward (the rig faces +z) and upward at about 30 degrees.
        Assert.True(launched.Value.Z > 0 && launched.Value.Y > 0);
        float pitch = MathF.Atan2(launched.Value.Y, new Vector2(launched.Value.X, launched.Value.Z).Length()) * Mathx.Rad2Deg;
        Assert.InRange(pitch, 29f, 32f);
    }

    // Release positions as shares of the screen: bottom strip and side edges cancel while the button is held.
    [Theory]
    [InlineData(0.5f, 0.97f, false, true)]    // slid into the bottom strip and lifted later: cancelled
    [InlineData(0.98f, 0.2f, false, true)]    // outer edge: cancelled
    [InlineData(0.5f, 0.97f, true, false)]    // slid in while lifting: grace, shoots with the last safe power
    [InlineData(0.55f, 0.62f, false, false)]   // ordinary release below the ball
    [InlineData(0.5f, 0.63f, false, false)]    // back onto the ball: the pull reference drifted to the centre, it shoots
    public void Releases_in_a_cancel_zone_launch_nothing_unless_within_the_grace_time(float x, float y, bool sameFrame, bool cancelled)
    {
        var fx = new CameraFixture();
        fx.PressAndPull(fx.PullFor(0.5f));
        var target = new Vector2(x * Screen.Width, Screen.Height - y * Screen.Height);
        fx.In.MoveMouse(target.X, target.Y);
        if (!sameFrame) fx.Host.Step(30);
        fx.Release();
        fx.Host.Step(5);

        Assert.Equal(cancelled ? 0 : 1, fx.Launches);
        Assert.Equal(cancelled ? 0 : 1, fx.Data.Stats.NumShots);
        Assert.False(fx.Rig.IsAiming);
        Assert.False(fx.Rig.ImpactProjector!.GameObject.ActiveSelf && cancelled);
        if (cancelled) Assert.False(fx.Prompts.Last());
    }

    [Fact]
    public void The_cancel_prompt_shows_once_the_arc_was_seen_and_power_drops_to_a_tenth()
    {
        var fx = new CameraFixture();
        fx.PressAndPull(fx.PullFor(0.5f));
        Assert.Equal(new[] { false }, fx.Prompts);  // the arc appeared: the shot would be taken
        fx.In.MoveMouse(Screen.Width / 2f, Screen.Height / 2f + 10);   // back above the pull origin: power 0
        fx.Host.Step(60);
        Assert.Equal(new[] { false, true }, fx.Prompts);
        fx.Release();
        Assert.Equal(new[] { false, true, false }, fx.Prompts);
        Assert.Equal(0, fx.Launches);
    }

    [Fact]
    public void A_touch_away_from_the_ball_orbits_and_never_aims()
    {
        var fx = new CameraFixture();
        float yaw0 = fx.Rig.Transform.EulerAngles.Y;
        fx.In.MoveMouse(200, 600);
        fx.In.MouseDown();
        fx.Host.Step();
        fx.In.MoveMouse(400, 600);
        fx.Host.Step(5);
        Assert.True(fx.Rig.IsDragging);
        Assert.False(fx.Rig.IsAiming);
        fx.Release();
        fx.Host.Step(30);
        Assert.NotEqual(yaw0, fx.Rig.Transform.EulerAngles.Y, 1);
        Assert.Equal(0, fx.Launches);
    }

    [Fact]
    public void Keyboard_alone_aims_sets_power_and_shoots_and_does_it_again_from_where_the_ball_stopped()
    {
        var fx = new CameraFixture();
        for (int shot = 1; shot <= 2; shot++)
        {
            // The second round catches a press that started the aim and let it go in the same frame.
            fx.In.Tap(Key.Enter);                       // pad aim mode on the ball
            fx.Host.Step();
            Assert.True(fx.Rig.IsAiming, $"shot {shot}: Enter aims");
            fx.In.Press(Key.Down);                      // stick pulled back: power ramps up
            fx.Host.Step(20);
            float f = fx.Rig.LastPreview.PowerFraction;
            Assert.InRange(f, 0.2f, 1f);
            fx.In.Tap(Key.Enter);
            fx.Host.Step();
            fx.In.Release(Key.Down);
            fx.Host.Step(5);
            Assert.Equal(shot, fx.Launches);
            Assert.False(fx.Rig.IsAiming);
            fx.Settle();
            fx.Host.Step(5);
        }
    }

    [Fact]
    public void A_pad_aims_with_A_sets_power_with_the_stick_pulled_back_and_shoots_with_A()
    {
        var fx = new CameraFixture();
        int pad = fx.In.ConnectPad("Pad");
        fx.In.PadTap(pad, PadButton.A);
        fx.Host.Step();
        Assert.True(fx.Rig.IsAiming);
        fx.In.SetPadAxis(pad, PadAxis.LeftY, -0.5f);   // half back: power ramps to about half
        fx.Host.Step(60);
        Assert.InRange(fx.Rig.LastPreview.PowerFraction, 0.3f, 0.9f);
        fx.In.PadTap(pad, PadButton.A);
        fx.Host.Step();
        fx.In.SetPadAxis(pad, PadAxis.LeftY, 0f);
        fx.Host.Step(5);
        Assert.Equal(1, fx.Launches);
    }

    [Fact]
    public void Arrow_keys_with_the_mouse_resting_on_the_ball_look_round_and_never_start_an_aim()
    {
        var fx = new CameraFixture();
        var b = fx.BallOnScreen();
        fx.In.MoveMouse(b.X, b.Y);
        float yaw0 = fx.Rig.Transform.EulerAngles.Y;
        fx.In.Press(Key.Right);
        fx.Host.Step(30);
        fx.In.Release(Key.Right);
        fx.Host.Step(30);
        Assert.False(fx.Rig.IsAiming);
        Assert.NotEqual(yaw0, fx.Rig.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_press_that_ends_a_pause_does_not_start_an_aim()
    {
        var fx = new CameraFixture();
        TimeHelper.Paused = true;
        Time.TimeScale = 0f;
        fx.Host.Step(3);
        // The resume button is pressed: the pause ends in this frame's update, before the camera runs.
        TimeHelper.Paused = false;
        Time.TimeScale = 1f;
        fx.In.Tap(Key.Enter);
        var b = fx.BallOnScreen();
        fx.In.MoveMouse(b.X, b.Y);
        fx.In.MouseDown();
        fx.Host.Step();
        Assert.False(fx.Rig.IsAiming);
        fx.In.MouseUp();
        fx.Host.Step(2);
        fx.In.Tap(Key.Enter);                       // the next press aims as usual
        fx.Host.Step();
        Assert.True(fx.Rig.IsAiming);
    }

    [Fact]
    public void Play_time_grows_only_on_unpaused_frames()
    {
        var fx = new CameraFixture();
        double t0 = fx.Data.Stats.TimePlayed;
        fx.Host.Step(60);
        double played = fx.Data.Stats.TimePlayed - t0;
        Assert.InRange(played, 0.99, 1.01);
        TimeHelper.Paused = true;
        fx.Host.Step(60);
        Assert.Equal(t0 + played, fx.Data.Stats.TimePlayed, 6);
    }

    [Fact]
    public void A_camera_looking_straight_down_still_aims_along_the_rig()
    {
        var fx = new CameraFixture(tune: pc => { pc.MaxPitch = 90f; pc.NearPitch = pc.FarPitch = 90f; });
        fx.Rig.Transform.EulerAngles = new Vector3(90, 90, 0);
        fx.PressAndPull(fx.PullFor(0.5f), holdFrames: 120);
        var d = fx.Rig.LastPreview.Direction;
        Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z));
        Assert.True(new Vector2(d.X, d.Z).Length() > 0.5f, $"horizontal aim kept: {d}");
        fx.Release();
        Assert.Equal(1, fx.Launches);
    }

    // The finger moved right by a tenth of the width (aim share 0.2): the yaw turns by the curve's value × 179°,
    // to the left by default and to the right with the inverted setting.
    [Theory]
    [InlineData(false, 0.1f, -1f)]
    [InlineData(true, 0.1f, 1f)]
    [InlineData(false, -0.1f, 1f)]
    public void A_sideways_finger_turns_the_aim_by_the_curve_and_the_inverted_setting_turns_it_the_other_way(bool inverted, float dx, float sign)
    {
        var fx = new CameraFixture();
        GameData.InvertAimDir = inverted;
        try
        {
            float yaw0 = fx.Rig.Transform.EulerAngles.Y;
            var b = fx.BallOnScreen();
            fx.In.MoveMouse(b.X, b.Y);
            fx.In.MouseDown();
            fx.Host.Step();
            fx.In.MoveMouse(b.X + dx * Screen.Width, b.Y);
            fx.Host.Step(10);
            Assert.True(fx.Rig.IsAiming);
            float turned = Mathx.DeltaAngle(yaw0, fx.Rig.Transform.EulerAngles.Y);
            Assert.Equal(sign * fx.Rig.AimAmountCurve.Evaluate(0.2f) * fx.Rig.AimAmountAtEdges, turned, 0.5f);
        }
        finally { GameData.InvertAimDir = false; }
    }

    // Full pull on a surface that forbids risky shots, or before the risky tutorial was shown: full power, never risky.
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Pulling_past_full_power_is_risky_only_where_the_surface_allows_it_after_the_tutorial(bool allows, bool tutorialShown, bool risky)
    {
        var fx = new CameraFixture(setup: p =>
        {
            p.Flat();
            p.Palette[1] = (TerrainTile.ETileType.Grass, new SurfaceData { Material = PlayFixture.Ground(0.6f), AllowsRiskyShot = allows });
            // The aim tutorial done, the risky one still to come (its box waits for more play than this test has).
            GameData.ShownRiskyTutorial = tutorialShown;
        }, tune: pc => pc.TimeBeforeTutorial = 1000f);
        fx.PressAndPull(0.42f, holdFrames: 90);
        var shot = fx.Rig.LastPreview;
        Assert.True(fx.Rig.IsAiming);
        Assert.Equal(1f, shot.PowerFraction);
        Assert.Equal(risky, shot.IsRisky);
        fx.Release();
        Assert.Equal(1, fx.Launches);
        Assert.Equal(risky ? 1 : 0, fx.Data.Stats.NumPowerShots);
    }
}
