/*
 * Checks what happens when a shot meets water, an out-of-bounds volume, tile or region, a tree, or
 * the cup. Each test lays out strips and extra objects on a PlayFixture, calls Load to build the
 * scene, launches the ball and steps the host frame by frame. Results are read from the ball, the
 * fixture's event list and the counters in Stats, GA and GameScene. Extra objects must be
 * registered before Load, because the scene is built during that call. Waiting loops have a frame
 * limit, and a following assert tells success from running out of frames.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>Water, out of bounds, trees and the cup, with scripted launches on a flat hole.</summary>
public class PlayHazardTests
{
    /// <summary>
    /// The ball starts at height 0.5 and settles on ground at height 0, so its centre rests one
    /// radius, 0.1, above it. Resets are compared with this point exactly.
    /// </summary>
    private static readonly Vector3 Tee = new(0, 0.1f, 0);

    /// <summary>
    /// Matches the whole entry, so a score has to be asked for with its number, as in "score 1".
    /// </summary>
    private static int Count(PlayFixture fx, string e) => fx.Events.Count(x => x == e);

    [Fact]
    public void A_ball_in_water_sinks_one_unit_in_one_second_then_returns_to_where_the_shot_started()
    {
        // Tile 4 is the palette's water entry. It covers z 5 to 15 between two fairway strips and
        // sits on the Water layer.
        var fx = new PlayFixture().Add(1, -10, 5).Add(4, 5, 15, layer: "Water").Add(1, 15, 40).Load();
        fx.Launch(new Vector3(0, 3, 12));
        int frames = 0;
        while (!fx.Ball.IsOutOfBounds() && frames++ < 300) fx.Host.Step();
        Assert.True(fx.Ball.IsOutOfBounds());
        // Taken on the frame where the ball first counts as out of bounds, so the sinking is
        // measured from there.
        float surfaceY = fx.Ball.Transform.Position.Y;

        fx.Host.Step(30);   // half a second
        // At one unit per second, 30 of 60 frames give 0.5. One decimal of precision absorbs a
        // frame of difference.
        Assert.Equal(surfaceY - 0.5f, fx.Ball.Transform.Position.Y, 1);
        Assert.False(fx.Ball.CanAim());

        // Together with the 30 frames above this makes 62, two more than the full second of
        // sinking, so the reset has just happened.
        fx.Host.Step(32);
        Assert.Equal(Tee, fx.Ball.Transform.Position);
        Assert.True(fx.Ball.CanAim());
        fx.Host.Step(60);
        Assert.Equal(Tee, fx.Ball.Transform.Position);
        Assert.Equal(1, fx.Stats.NumInWater);
        Assert.Equal(1, GA.NumTimesInWater);
        Assert.Equal(1, GameScene.CurrentScore);   // the stroke stays counted
        Assert.Equal(0, Count(fx, "oob"));
    }

    [Fact]
    public void Flying_into_an_out_of_bounds_volume_gives_the_notice_at_once_and_one_reset()
    {
        // The box reaches from x -5 to 5, y 0 to 6 and z 10 to 20, standing on the fairway in the
        // line of the shot.
        var fx = new PlayFixture().Flat().With((f, roots) =>
            roots.Add(PlayFixture.Box(f, "OOB", new Vector3(0, 3, 15), new Vector3(10, 6, 10), "OutOfBounds"))).Load();
        fx.Launch(new Vector3(0, 4, 10));
        int frames = 0;
        while (Count(fx, "oob") == 0 && frames++ < 300) fx.Host.Step();
        Assert.Equal(1, Count(fx, "oob"));
        Assert.False(fx.Ball.RigidBody!.IsSleeping());   // no waiting for the ball to settle
        Assert.True(fx.Ball.IsOutOfBounds());

        fx.Host.Step(40);
        Assert.Equal(Tee, fx.Ball.Transform.Position);
        // Two more seconds would expose a second reset or notice, or a ball that moves off after
        // its return.
        fx.Host.Step(120);
        Assert.Equal(Tee, fx.Ball.Transform.Position);
        Assert.Equal(1, Count(fx, "oob"));
        Assert.Equal(1, fx.Stats.NumBase);
    }

    [Fact]
    public void A_ball_that_leaves_the_course_past_every_volume_counts_once_and_comes_back()
    {
        // Nothing beyond z = 5 catches the ball: without a floor it would fall for ever and the hole could not go on.
        var fx = new PlayFixture().Add(1, -10, 5).Load();
        fx.Launch(new Vector3(0, 3, 14));
        // Six seconds have to cover the flight, the fall, the notice and the reset, since nothing
        // is polled in between.
        fx.Host.Step(60 * 6);
        Assert.Equal(1, Count(fx, "oob"));
        Assert.Equal(1, fx.Stats.NumBase);
        Assert.Equal(Tee, fx.Ball.Transform.Position);
        Assert.True(fx.Ball.CanAim());
    }

    [Fact]
    public void A_ball_bouncing_in_and_out_of_a_low_volume_is_counted_once()
    {
        // The volume is only 0.2 high, from y 0 to 0.2 over z 8 to 20. A ball of radius 0.1 leaves
        // it whenever its centre bounces above 0.3 and enters again on the way down.
        var fx = new PlayFixture().Flat().With((f, roots) =>
            roots.Add(PlayFixture.Box(f, "OOB", new Vector3(0, 0.1f, 14), new Vector3(10, 0.2f, 12), "OutOfBounds"))).Load();
        fx.Launch(new Vector3(0, 5, 8));
        fx.Host.Step(60 * 5);
        Assert.Equal(1, fx.Stats.NumBase);
        Assert.Equal(1, Count(fx, "oob"));
        Assert.Equal(Tee, fx.Ball.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resting_on_an_out_of_bounds_tile_or_in_a_region_counts_once_and_resets_once(bool region)
    {
        // The region case uses long grass, tile 3, which is in play by itself, so the polygon
        // alone puts the ball out. The other case uses the out-of-bounds tile 5.
        var fx = new PlayFixture().Add(1, -10, 6).Add(region ? 3 : 5, 6, 40);
        if (region)
            fx.With((f, roots) =>
            {
                var r = f("Region");
                // The terrain root is already in the list when extras run, so it can be found by
                // name. The region hangs below it and is therefore not added as a root.
                r.Transform.SetParent(roots.First(o => o.Name == "Terrain").Transform, false);
                r.AddComponent<TerrainRegion>().Points = new List<Vector3> { new(-5, 0, 6), new(5, 0, 6), new(5, 0, 40), new(-5, 0, 40) };
            });
        // Load comes after the optional region has been registered; an extra added later would
        // miss the build.
        fx.Load();
        fx.Launch(new Vector3(0, 4, 8));
        int frames = 0;
        while (Count(fx, "oob") == 0 && frames++ < 600) fx.Host.Step();
        Assert.Equal(1, Count(fx, "oob"));
        Assert.True(fx.Ball.RigidBody!.IsSleeping());   // the notice waits for the ball to settle

        // Resting there frame after frame must not count it again.
        fx.Host.Step(20);
        Assert.Equal(1, fx.Stats.NumOOB);
        fx.Host.Step(120);
        Assert.Equal(Tee, fx.Ball.Transform.Position);
        Assert.True(fx.Ball.CanAim());
        Assert.Equal(1, fx.Stats.NumOOB);
        Assert.Equal(1, GA.NumTimesOnOOB);
        Assert.Equal(1, Count(fx, "oob"));
    }

    [Fact]
    public void A_region_with_the_ball_outside_it_lets_the_ball_rest_in_play()
    {
        var fx = new PlayFixture().Add(3, -10, 40).With((f, roots) =>
        {
            var r = f("Region");
            r.Transform.SetParent(roots.First(o => o.Name == "Terrain").Transform, false);
            // The polygon starts at x 5 while the shot runs along x 0. The ball thus rests on the
            // same grass but well beside the region.
            r.AddComponent<TerrainRegion>().Points = new List<Vector3> { new(5, 0, 0), new(15, 0, 0), new(15, 0, 40), new(5, 0, 40) };
        }).Load();
        fx.Launch(new Vector3(0, 4, 8));
        fx.RunUntilSettled();
        // A further second lets a late reset show itself before the position is compared with the
        // tee.
        fx.Host.Step(60);
        Assert.Equal(0, fx.Stats.NumOOB);
        Assert.NotEqual(Tee, fx.Ball.Transform.Position);
    }

    /// <summary>
    /// Builds a hole that is green throughout, with a cup at the given point, and loads it. The cup
    /// is created inside the build callback, which runs during Load, and a lambda can't assign an
    /// out parameter. It is therefore kept in a local and handed out after Load returns.
    /// </summary>
    private static PlayFixture WithCup(Vector3 at, out GolfHole? hole)
    {
        GolfHole? made = null;
        var fx = new PlayFixture().Flat(tile: 2).With((f, roots) =>
        {
            var cup = f("Cup");
            cup.Layer = Layers.NameToLayer("Ignore Raycast");   // as the content's cups: unseen by the rolling ball's obstacle ray
            cup.Transform.Position = at;
            var box = cup.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // With the cup at height 0 the trigger spans y -0.05 to 0.25 and 0.06 to either side,
            // so a ball rolling with its centre at 0.1 passes through it.
            box.Center = new Vector3(0, 0.1f, 0);
            box.Size = new Vector3(0.12f, 0.3f, 0.12f);
            made = cup.AddComponent<GolfHole>();
            roots.Add(cup);
        }).Load();
        hole = made;
        return fx;
    }

    [Fact]
    public void A_putt_into_the_cup_raises_the_hole_won_events_once_in_order()
    {
        var fx = WithCup(new Vector3(0, 0, 2), out var hole);
        GolfHole? won = null;
        GameScene.OnHoleWon += (h, secret) => { won = h; Assert.Null(secret); };
        fx.Launch(new Vector3(0, 0, 4f), 0.4f, putt: true);
        int frames = 0;
        while (!fx.Ball.GotHole && frames++ < 600) fx.Host.Step();
        Assert.True(fx.Ball.GotHole);
        // The postwon event may come after GotHole turns true, so the order is checked a second
        // later, when the ball has also come to its final place.
        fx.Host.Step(60);
        Assert.Equal(new[] { "score 1", "won", "postwon" }, fx.Events);
        Assert.Same(hole, won);
        // The ball ends 0.3 below the cup's origin and centred on it along Z, both to three
        // decimals.
        Assert.Equal(-0.3f, fx.Ball.Transform.Position.Y, 3);
        Assert.Equal(2f, fx.Ball.Transform.Position.Z, 3);
        Assert.False(fx.Ball.CanAim());
    }

    [Fact]
    public void A_fast_entry_keeps_physics_while_pulled_in_and_never_turns_the_ball_into_nan()
    {
        var fx = WithCup(new Vector3(0, 0, 2), out _);
        fx.Launch(new Vector3(0, 0, 9f), 1f, putt: true);
        int frames = 0;
        while (fx.Ball.EnteringHole == null && frames++ < 600) fx.Host.Step();
        Assert.NotNull(fx.Ball.EnteringHole);
        Assert.True(fx.Ball.Collider!.Enabled);   // at 5 or more the body stays under physics
        // The frame counter is not restarted, so reaching the cup and dropping in share one limit
        // of 600 frames.
        while (!fx.Ball.GotHole && frames++ < 600)
        {
            fx.Host.Step();
            var r = fx.Ball.Transform.Rotation;
            var p = fx.Ball.Transform.Position;
            // One NaN or infinite component makes the sum non-finite, so a single test per sum
            // covers the whole rotation or position.
            Assert.True(float.IsFinite(r.X + r.Y + r.Z + r.W) && float.IsFinite(p.X + p.Y + p.Z), $"frame {frames}: {p} {r}");
        }
        Assert.True(fx.Ball.GotHole);
        Assert.Equal(1, Count(fx, "won"));
    }

    /// <summary>
    /// Makes a trigger one unit wide and six high. A null propScalar leaves out the TerrainProp, so
    /// the ball's own loss applies unscaled.
    /// </summary>
    private static GameObject Tree(Func<string, GameObject> f, Vector3 at, float? propScalar)
    {
        var tree = PlayFixture.Box(f, "Tree", at, new Vector3(1, 6, 1), "Tree");
        // Box centres its collider on the object. Raising the centre by 3 makes the tree stand on
        // its position, from y 0 to 6 when placed at ground height.
        tree.GetComponent<BoxCollider>()!.Center = new Vector3(0, 3, 0);
        tree.Transform.Position = at;
        if (propScalar is float s) tree.AddComponent<TerrainProp>().PassTroughEnergyLossScalar = s;
        return tree;
    }

    // Passing through the foliage keeps 1 − loss of the speed, the loss scaled by the prop.
    [Theory]
    [InlineData(0.3f, 0.5f, 0.85f)]
    [InlineData(0.3f, null, 0.7f)]
    [InlineData(0f, 2f, 1f)]
    public void Clipping_foliage_keeps_one_minus_the_scaled_loss_of_the_speed(float loss, float? scalar, float kept)
    {
        var fx = new PlayFixture().Flat().With((f, roots) => roots.Add(Tree(f, new Vector3(0, 0, 4), scalar))).Load();
        // Replaces the 0.3 set by the fixture; this has to happen before the ball reaches the
        // tree.
        fx.Ball.PassThroughEnergyLoss = loss;
        fx.Launch(new Vector3(0, 5, 8));
        float before = 0, after = 0;
        // The loop ends on the step that raises the clip count, so before and after hold the
        // speeds on either side of that step. Vertical speed is left out because gravity changes
        // it in the same step.
        for (int i = 0; i < 120 && GA.NumTreeClips == 0; i++)
        {
            before = new Vector3(fx.Ball.RigidBody!.Velocity.X, 0, fx.Ball.RigidBody.Velocity.Z).Length();
            fx.Host.Step();
            after = new Vector3(fx.Ball.RigidBody.Velocity.X, 0, fx.Ball.RigidBody.Velocity.Z).Length();
        }
        Assert.Equal(1, GA.NumTreeClips);
        // A loss of 0.3 scaled by 0.5 is 0.15, which keeps 0.85. Without a prop 0.7 is kept, and a
        // loss of 0 keeps the full speed even when scaled by 2.
        Assert.Equal(kept, after / before, 3);
    }

    [Fact]
    public void A_ball_rolling_into_a_trunk_bounces_back_off_it()
    {
        var fx = new PlayFixture().Flat().With((f, roots) => roots.Add(Tree(f, new Vector3(0, 0, 3), null))).Load();
        fx.Ball.BounceSound = PlayBallTests.Group("Test_Trunk");
        fx.Launch(new Vector3(0, 0.5f, 4));
        float furthest = 0;
        bool back = false;
        for (int i = 0; i < 240; i++)
        {
            fx.Host.Step();
            furthest = MathF.Max(furthest, fx.Ball.Transform.Position.Z);
            // The flag stays set once the ball has moved backwards faster than 0.5, since it may
            // have stopped again by the last frame.
            back |= fx.Ball.RigidBody!.Velocity.Z < -0.5f;
        }
        Assert.True(back, $"furthest {furthest} pos {fx.Ball.Transform.Position} clips {GA.NumTreeClips} " + string.Join(',', fx.Host.Log.Lines.Where(l => l != "stay").Take(20)));
        // The trunk's near face is at z 2.5, so a ball of radius 0.1 touches it with its centre at
        // 2.4. The range allows for some overlap but not for reaching the middle at 3.
        Assert.InRange(furthest, 2f, 2.8f);
    }
}
