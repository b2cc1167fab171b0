/*
 * Checks the shot preview against the physics and against its own drawing, with a CameraFixture
 * built anew in each test. Some tests drive the mouse: PressAndPull leaves a held aim whose result
 * is read from LastPreview, then Release fires the ball. Others skip the mouse and call
 * PredictPutt or UpdateTrajectory directly, comparing the out values with the points left in
 * PredictionArc. Where a shot is compared with its preview, the preview has to be read between the
 * pull and the release.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The shot preview: where the arc lands against where the ball lands, the putt line, the markers.</summary>
public class CameraPredictionTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    public void Without_inaccuracy_wind_or_drag_the_ball_first_lands_on_the_marker(float power)
    {
        var fx = new CameraFixture(tune: pc => pc.BallEndInaccuracy = 0f);
        Assert.Equal(0f, fx.Ball.RigidBody!.Drag);
        fx.PressAndPull(fx.PullFor(power), dx: 60f);
        // Taken before Release, so later steps can't change the value the landing is compared
        // with.
        var predicted = fx.Rig.LastPreview.Impact;
        Assert.True(fx.Rig.ImpactProjector!.GameObject.ActiveSelf);
        fx.Release();
        Vector3? landed = null;
        for (int i = 0; i < 600 && landed == null; i++)
        {
            fx.Host.Step();
            // The position is read once per step, after the bounce flag is up, so it can lie a
            // little past the contact point; the half-unit tolerance below leaves room for that.
            if (fx.Ball.DoneFirstBounce) landed = fx.Ball.Transform.Position;
        }
        Assert.NotNull(landed);
        var flat = new Vector2(landed!.Value.X - predicted.X, landed.Value.Z - predicted.Z);
        Assert.True(flat.Length() < 0.5f, $"landed {landed} predicted {predicted}");
    }

    // impact = start + v · clamp01(1 − friction)² · strength · 0.9 on flat ground.
    [Theory]
    [InlineData(4f, 0.5f, 0.5f, 4f * 0.25f * 0.5f * 0.9f)]
    [InlineData(5f, 1f, 0.2f, 5f * 0.64f * 0.9f)]
    [InlineData(5f, 1f, 1.5f, 0f)]
    public void The_putt_line_ends_where_friction_and_strength_put_it(float speed, float strength, float friction, float distance)
    {
        var fx = new CameraFixture();
        var start = fx.Ball.Transform.Position;
        // Row by row: 4 · 0.25 · 0.5 · 0.9 = 0.45, then 5 · 0.64 · 0.9 = 2.88, then friction 1.5
        // clamps to a factor of 0. The call returns true even for that zero-length putt.
        Assert.True(fx.Rig.PredictPutt(start, new Vector3(0, 0, speed), strength, friction, out var impact, out var focus));
        Assert.Equal(distance, impact.Z - start.Z, 3);
        Assert.Equal(0f, impact.Y, 3);          // dropped onto the ground
        Assert.Equal(impact, focus);
        var line = fx.Rig.PredictionArc!;
        Assert.Equal(PlayerCamera.PuttPoints, line.PositionCount);
        Assert.Equal(0.1f, line.Positions[0].Y, 3);           // hugging the ground
        // The drawn line stops at 95 % of the way, short of the impact: 0.4275 for a putt of 0.45.
        Assert.Equal(0.95f * distance, line.Positions[^1].Z - start.Z, 3);
    }

    [Fact]
    public void A_putt_of_almost_no_strength_leaves_the_line_alone_and_focuses_on_the_ball()
    {
        var fx = new CameraFixture();
        var line = fx.Rig.PredictionArc!;
        // Two planted points act as a sentinel: a redraw would set the count to PuttPoints, so a
        // count of 2 afterwards shows the line was left alone.
        line.SetPositions(new[] { Vector3.One, Vector3.One * 2 });
        var start = fx.Ball.Transform.Position;
        Assert.False(fx.Rig.PredictPutt(start, new Vector3(0, 0, 5), 0.005f, 0.5f, out var impact, out var focus));
        Assert.Equal(start, impact);
        Assert.Equal(start, focus);
        Assert.Equal(2, line.PositionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_arc_stops_drawing_at_its_hit_and_lies_on_it_to_the_end(bool arcShadow)
    {
        var fx = new CameraFixture(arcShadow: arcShadow);
        var start = fx.Ball.Transform.Position;
        bool hit = fx.Rig.UpdateTrajectory(start, new Vector3(0, 4, 6), 0.5f, 0f, out var impact, out var focus, true);
        Assert.True(hit);
        Assert.Equal(0.1f, impact.Y, 2);
        Assert.InRange(focus.Z, 0.1f, impact.Z);   // back at launch height just before landing
        var pts = fx.Rig.PredictionArc!.Positions;
        Assert.Equal(PlayerCamera.ArcPoints, pts.Length);
        // The line ends on the hit the marker rings, not at the step before it.
        Assert.Equal(impact, pts[^1]);
        // Two equal points at the end show that what is left of the array after the hit is filled
        // with the hit itself, which keeps it at ArcPoints long.
        Assert.Equal(pts[^1], pts[^2]);
        Assert.Equal(arcShadow, fx.Rig.ArcLineShadowProjector!.GameObject.ActiveSelf);
        // The shadow's half-size is half the level distance from ball to hit, so a landing 6 away
        // needs 3.
        Assert.Equal(new Vector2(impact.X - start.X, impact.Z - start.Z).Length() / 2f, fx.Rig.ArcLineShadowProjector.OrthographicSize, 3);
    }

    [Fact]
    public void The_arc_shadow_shows_only_with_the_arc_never_by_a_resting_ball()
    {
        var fx = new CameraFixture();
        // Reads the state anew on each call, so one expression serves before, during and after the
        // shot.
        bool Shadow() => fx.Rig.ArcLineShadowProjector!.GameObject.ActiveSelf;
        fx.Host.Step(5);
        Assert.False(Shadow(), "at rest before any aim");
        fx.PressAndPull(fx.PullFor(0.8f));
        Assert.True(fx.Rig.PredictionArc!.GameObject.ActiveSelf && Shadow(), "while the arc shows");
        fx.Release();
        fx.Host.Step(2);
        Assert.False(Shadow(), "after the shot");
        fx.Settle();
        fx.Host.Step(5);
        Assert.False(Shadow(), "at rest after the shot");
    }

    [Fact]
    public void An_arc_that_never_comes_down_ends_and_focuses_on_its_last_step()
    {
        var fx = new CameraFixture();
        var start = fx.Ball.Transform.Position;
        // So steep a launch is still above its start when the steps run out. The result is false,
        // yet both out values are set, to the last step reached.
        Assert.False(fx.Rig.UpdateTrajectory(start, new Vector3(0, 60, 1), 1f, 0f, out var impact, out var focus, false));
        Assert.Equal(impact, focus);
        Assert.True(impact.Y > start.Y);
    }

    [Fact]
    public void A_putt_preview_draws_the_line_and_hides_the_marker()
    {
        var fx = new CameraFixture(setup: p => p.Flat(tile: 2));     // a green everywhere
        fx.PressAndPull(fx.PullFor(0.5f));
        var shot = fx.Rig.LastPreview;
        Assert.True(shot.IsPutt && shot.ShowArc && !shot.IsRisky);
        Assert.False(fx.Rig.ImpactProjector!.GameObject.ActiveSelf);
        Assert.True(fx.Rig.PredictionArc!.GameObject.ActiveSelf);
        Assert.Equal(PlayerCamera.PuttPoints, fx.Rig.PredictionArc.PositionCount);
        fx.Release();
        Assert.Equal(1, fx.Launches);
        Assert.True(fx.Ball.InRollingMode);
    }

    [Fact]
    public void Pulling_into_the_risky_zone_turns_the_shot_risky_and_its_release_is_a_power_shot()
    {
        var fx = new CameraFixture();
        fx.PressAndPull(0.42f, holdFrames: 90);    // raw power 0.84, above 1 − 0.6 · 0.45
        var shot = fx.Rig.LastPreview;
        Assert.True(shot.IsRisky);
        // The zone starts at 1 − 0.27 = 0.73, which 0.84 exceeds. Power already reads as 1 here,
        // as it does for a safe full-power pull, so IsRisky has to tell the two apart.
        Assert.Equal(1f, shot.PowerFraction);
        Assert.Equal(1f, shot.Risk);               // held at full risk for the first 3-5 s
        // The marker grows with the risky inaccuracy: (6 · I/3 + 0.5) · 2 · 1.5 with I = 3 at full power.
        Assert.Equal((6f * 1f + 0.5f) * 3f, fx.Rig.ImpactProjector!.OrthographicSize, 2);
        fx.Release();
        Assert.Equal(1, fx.Launches);
        Assert.Equal(1, fx.Data.Stats.NumPowerShots);
        // Released at full risk, the shot counts as a power shot but not as a perfect one.
        Assert.Equal(0, fx.Data.Stats.NumPerfectShots);
        Assert.True(fx.Rig.ImpactProjector.GameObject.ActiveSelf);   // stays behind and fades
        fx.Host.Step(60 * 4);
        Assert.False(fx.Rig.ImpactProjector.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_risky_shot_let_go_in_the_calm_of_its_cycle_is_perfect()
    {
        var fx = new CameraFixture();
        fx.PressAndPull(0.42f, holdFrames: 10);
        // Full risk for 3-5 s, then the cycle: wait for its calm.
        Assert.True(fx.Host.RunUntil(() => fx.Rig.LastPreview.IsRisky && fx.Rig.LastPreview.Risk < 0.1f, 60 * 10));
        // No step may come between the wait and the release: the risk keeps moving with its cycle
        // and could leave the calm.
        fx.Release();
        Assert.Equal(1, fx.Data.Stats.NumPerfectShots);
        Assert.Equal(1, fx.Data.Stats.NumPowerShots);
    }

    [Fact]
    public void Crossing_into_the_risky_zone_moves_the_ringed_landing_a_little_and_the_arc_ends_on_the_ring()
    {
        var fx = new CameraFixture();
        // The pull reference has drifted to the screen centre by then: raw power 2 · (360 − y) / 720.
        fx.PressAndPull(0f, holdFrames: 1);
        var x = Input.MousePosition.X;
        fx.In.MoveMouse(x, 122f);                  // 0.66: full power, short of the risky zone
        fx.Host.Step(60);
        var safe = fx.Rig.LastPreview;
        Assert.True(safe.PowerFraction == 1f && !safe.IsRisky);
        var ball = fx.Ball.Transform.Position;
        float Flat(Vector3 a) => new Vector2(a.X - ball.X, a.Z - ball.Z).Length();
        // Heading in degrees from +Z towards +X: (0, 0, 1) gives 0 and (1, 0, 1) gives 45.
        float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        var arc = fx.Rig.PredictionArc!;
        // Across the risk cycle's first seconds the wobbled shot stays near the aimed one.
        fx.In.MoveMouse(x, 90f);                   // 0.75: risky
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            fx.Host.Step();
            var risky = fx.Rig.LastPreview;
            Assert.True(risky.IsRisky, $"frame {frame}");
            Assert.InRange(MathF.Abs(Yaw(risky.Direction) - Yaw(safe.Direction)), 0f, 6f);
            // The risky landing may lie up to half as far again as the safe one, but no nearer: a
            // safe 20 allows 20 to 30.
            Assert.InRange(Flat(risky.Impact) / Flat(safe.Impact), 1f, 1.5f);
            Assert.Equal(risky.Impact, arc.GetPosition(arc.PositionCount - 1));
            Assert.Equal(risky.Impact + new Vector3(0, 10, 0), fx.Rig.ImpactProjector!.Transform.Position);
        }
    }
}
