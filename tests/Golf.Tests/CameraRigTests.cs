using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The rig: zoom limits and spring-back, pinch and pan, the intro flight, the map reset.</summary>
public class CameraRigTests
{
    // Each wheel notch moves the idle height by 3; the overshoot stops 5 past a limit and springs back within 1 s.
    [Theory]
    [InlineData(20, 10f, 15f)]      // zoom in far: stops at 15 − 5, back to 15
    [InlineData(-20, 65f, 60f)]     // zoom out far: stops at 60 + 5, back to 60
    [InlineData(2, 39f, 39f)]       // inside the limits it stays
    public void Wheel_zoom_clamps_with_a_stretch_and_springs_back(int notches, float stretched, float settled)
    {
        var fx = new CameraFixture();
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            fx.In.Scroll(Math.Sign(notches));
            fx.Host.Step();
        }
        Assert.Equal(stretched, fx.Rig.CurrentIdleHeight, 3);
        fx.Host.Step(62);
        Assert.Equal(settled, fx.Rig.CurrentIdleHeight, 3);
        fx.Host.Step(120);
        // The camera's distance follows the idle height.
        Assert.Equal(settled, fx.Rig.CameraObj!.Transform.LocalPosition.Length(), 1);
    }

    [Fact]
    public void A_pinch_zooms_by_the_finger_spread_and_pans_the_look_target_which_returns_after_two_seconds()
    {
        var fx = new CameraFixture();
        var c = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        fx.In.PinchBegin(c.X, c.Y, 200);
        fx.Host.Step();
        fx.In.PinchMove(c.X, c.Y, 400);             // fingers spread twice as far: half the height
        fx.Host.Step();
        Assert.True(fx.Rig.IsPinching);
        Assert.Equal(22.5f, fx.Rig.CurrentIdleHeight, 2);

        var look = fx.Rig.LookTarget!;
        var before = look.Position;
        fx.In.PinchMove(c.X + 100, c.Y, 400);       // drag right: the ground under the fingers follows
        fx.Host.Step();
        Assert.True(look.Position.X < before.X - 0.5f, $"look target {look.Position} from {before}");
        fx.In.PinchEnd();
        fx.Host.Step();
        Assert.False(fx.Rig.IsPinching);
        fx.Host.Step(60);
        Assert.NotEqual(fx.Ball.Transform.Position.X, look.Position.X, 1);   // still panned
        fx.Host.Step(60 * 3);
        Assert.Equal(fx.Ball.Transform.Position.X, look.Position.X, 2);      // back on the ball
    }

    [Fact]
    public void A_pan_stops_five_units_outside_the_terrain()
    {
        var fx = new CameraFixture();
        var c = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        fx.In.PinchBegin(c.X, c.Y, 200);
        fx.Host.Step();
        for (int i = 0; i < 20; i++)
        {
            fx.In.PinchMove(c.X + 300, c.Y, 200);      // each swipe drags the view further left
            fx.Host.Step();
            fx.In.PinchEnd();
            fx.Host.Step();
            fx.In.PinchBegin(c.X, c.Y, 200);
            fx.Host.Step();
        }
        var bounds = World.FindObjectOfType<Terrain>()!.GetBounds();
        Assert.Equal(bounds.XMin - 5f, fx.Rig.LookTarget!.Position.X, 2);
    }

    [Fact]
    public void A_pinch_before_the_arc_shows_ends_the_aim_without_a_shot_but_not_after()
    {
        var fx = new CameraFixture();
        var b = fx.BallOnScreen();
        fx.In.MoveMouse(b.X, b.Y);
        fx.In.MouseDown();
        fx.Host.Step();
        Assert.True(fx.Rig.IsAiming);
        fx.In.PinchBegin(b.X, b.Y, 200);
        fx.Host.Step();
        fx.In.PinchMove(b.X, b.Y, 220);
        fx.Host.Step();
        Assert.False(fx.Rig.IsAiming);
        Assert.Equal(new[] { false }, fx.Prompts);
        fx.In.PinchEnd();
        fx.In.MouseUp();
        fx.Host.Step(3);
        Assert.Equal(0, fx.Launches);

        fx.PressAndPull(fx.PullFor(0.5f));
        fx.In.PinchBegin(b.X, b.Y, 200);
        fx.Host.Step();
        fx.In.PinchMove(b.X, b.Y, 220);
        fx.Host.Step();
        Assert.True(fx.Rig.IsAiming);
        fx.In.PinchEnd();
        fx.Release();
        Assert.Equal(1, fx.Launches);
    }

    [Fact]
    public void Without_a_camera_target_the_intro_is_over_at_once_and_the_look_target_sits_on_the_ball()
    {
        var fx = new CameraFixture();
        Assert.True(PlayerCamera.IntroCameraFinished);
        Assert.False(fx.Rig.InIntro);
        Assert.True(Vector3.Distance(fx.Ball.Transform.Position, fx.Rig.LookTarget!.Position) < 1e-3f);
    }

    private static CameraFixture WithIntro(float duration = 2f, bool lookAtFinal = false) => new(setup: p =>
    {
        p.Flat();
        p.With((f, roots) =>
        {
            var target = f("CameraTarget");
            target.AddComponent<CameraTarget>();
            var path = f("IntroPath");
            for (int i = 0; i < 3; i++)
            {
                var node = f("Node" + i);
                node.Transform.SetParent(path.Transform, false);
                node.Transform.LocalPosition = new Vector3(0, 20 - i * 4, 60 - i * 25);
            }
            var follower = target.AddComponent<PathFollower>();
            follower.Path = path.Transform;
            follower.Duration = duration;
            follower.AllowLookAtFinalNode = lookAtFinal;
            roots.Add(target);
            roots.Add(path);
        });
    });

    [Fact]
    public void The_intro_flight_holds_the_world_for_half_a_second_flies_and_hands_over()
    {
        var fx = WithIntro(lookAtFinal: true);
        Assert.True(fx.Rig.InIntro);
        Assert.False(PlayerCamera.IntroCameraFinished);
        Assert.Equal(0f, Time.TimeScale);
        double played = fx.Data.Stats.TimePlayed;
        fx.Host.Step(40);                            // 0.67 s of real time
        Assert.Equal(1f, Time.TimeScale);
        fx.Host.RunUntil(() => !fx.Rig.InIntro, 60 * 3);
        Assert.True(PlayerCamera.IntroCameraFinished);
        Assert.Equal(played, fx.Data.Stats.TimePlayed, 6);   // no play time during the flight
        // The final node was set to the resting pose, so the camera ends at the idle distance from the ball.
        Assert.InRange((fx.Rig.CameraObj!.Transform.Position - fx.Ball.Transform.Position).Length(), fx.Rig.IdleHeight - 0.5f, fx.Rig.IdleHeight + 0.5f);
        fx.Host.Step(10);
        Assert.True(fx.Data.Stats.TimePlayed > played);
    }

    [Fact]
    public void The_intro_does_not_restart_time_while_the_game_is_paused()
    {
        var fx = WithIntro();
        TimeHelper.Paused = true;
        fx.Host.Step(60);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(fx.Rig.InIntro);
    }

    [Fact]
    public void A_map_reset_restores_the_start_angles_and_drops_the_aim()
    {
        var fx = new CameraFixture();
        var start = fx.Rig.OriginalLookAngles;
        fx.PressAndPull(fx.PullFor(0.5f), dx: 200f);
        Assert.True(fx.Rig.IsAiming);
        fx.Scene.ResetGame();
        fx.Host.Step();
        Assert.False(fx.Rig.IsAiming);
        Assert.False(fx.Rig.PredictionArc!.GameObject.ActiveSelf);
        Assert.Equal(start.Y, fx.Rig.Transform.EulerAngles.Y, 1);
        Assert.False(fx.Prompts.Last());
        fx.In.MouseUp();
        fx.Host.Step();
        Assert.Equal(0, fx.Launches);
    }

    // The view widens to 70° at rest and narrows to 40° while the ball moves, easing in and out over a second of
    // game time: 70 − 30 · 4t³ in the first half, 70 − 30 · ((2t − 2)³ + 2) / 2 in the second.
    [Theory]
    [InlineData(0.25f, 70f - 30f * 4f * 0.015625f)]
    [InlineData(0.5f, 55f)]
    [InlineData(0.75f, 70f - 30f * ((1.5f - 2f) * (1.5f - 2f) * (1.5f - 2f) + 2f) / 2f)]
    [InlineData(1.5f, 40f)]
    public void The_field_of_view_narrows_while_the_ball_flies_and_widens_again_once_it_rests(float seconds, float fov)
    {
        var fx = new CameraFixture();
        fx.Host.Step(90);
        var cam = fx.Rig.CameraObj!;
        Assert.Equal(70f, cam.FieldOfView, 2);
        fx.Play.Launch(new Vector3(0, 25, 1));      // about five seconds in the air
        fx.Host.Step((int)MathF.Round(seconds * 60f));
        Assert.Equal(fov, cam.FieldOfView, 0.3f);
        fx.Settle();
        fx.Host.Step(70);
        Assert.Equal(70f, cam.FieldOfView, 2);
    }
}

/// <summary>The camera tutorials a new player meets, through the tutorial boxes.</summary>
public class CameraTutorialTests
{
    private static void Drag(CameraFixture fx, float dx, float dy)
    {
        fx.In.MoveMouse(200, 500);
        fx.In.MouseDown();
        fx.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            fx.In.MoveMouse(200 + dx * i / 20f, 500 + dy * i / 20f);
            fx.Host.Step();
        }
        fx.In.MouseUp();
        fx.Host.Step(30);
    }

    [Fact]
    public void A_new_player_is_taught_to_look_up_and_round_before_a_touch_on_the_ball_aims()
    {
        var fx = new CameraFixture(tutorialsDone: false);
        GameUI.EnsureInstance();                     // the interface root carries the boxes
        var box = GameUI.TutorialUI!;
        Assert.Null(box.Current);
        fx.Host.Step(60 * 3 + 5);
        Assert.Equal(TutorialData.TutorialType.CameraLookVert, box.Current?.Type);

        var b = fx.BallOnScreen();
        fx.In.MoveMouse(b.X, b.Y);
        fx.In.MouseDown();
        fx.Host.Step(3);
        Assert.False(fx.Rig.IsAiming);              // not before the flag has been found
        fx.In.MouseUp();
        fx.Host.Step();

        float yaw = fx.Rig.Transform.EulerAngles.Y;
        Drag(fx, 0, -450);                           // up and down only: the yaw is held
        Assert.Equal(yaw, fx.Rig.Transform.EulerAngles.Y, 2);
        fx.Host.Step(60);                            // the passed box fades out and waits before the next shows
        Assert.Equal(TutorialData.TutorialType.CameraLookHoriz, box.Current?.Type);
        Drag(fx, 600, 0);
        fx.Host.Step(60);
        Assert.Equal(TutorialData.TutorialType.CameraLookFlag, box.Current?.Type);
    }
}
