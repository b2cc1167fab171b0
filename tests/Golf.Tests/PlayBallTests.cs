using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The ball's launch, flight, rolling and rest on a flat hole built in code.</summary>
public class PlayBallTests
{
    private static float Horizontal(Vector3 v) => new Vector3(v.X, 0, v.Z).Length();

    /// <summary>A test sound group on a silent clip, so the handle's volume is exactly the one asked for.</summary>
    internal static string Group(string name, float seconds = 0.2f)
    {
        Audio.RegisterClip(AudioClip.FromSamples(new short[(int)(22050 * seconds)], 22050, name));
        Audio.RegisterGroup(new SoundGroup { Name = name, Variations = { new SoundVariation { Clip = name } } });
        return name;
    }

    [Fact]
    public void A_shot_on_a_flat_hole_flies_bounces_rolls_and_rests_with_one_stroke_counted()
    {
        var fx = new PlayFixture().Flat().Load();
        var ball = fx.Ball;
        Assert.True(ball.CanAim());
        Assert.Equal(0.1f, ball.Transform.Position.Y, 3);   // set onto the ground by its radius

        fx.Launch(new Vector3(0, 5, 8));
        float top = 0;
        bool bounced = false, rolled = false;
        int frames = 0;
        while (frames++ < 60 * 20 && !(ball.AtRest && ball.CanAim()))
        {
            fx.Host.Step();
            top = MathF.Max(top, ball.Transform.Position.Y);
            bounced |= ball.DoneFirstBounce;
            rolled |= ball.InRollingMode;
        }

        Assert.True(top > 1f, "the ball flew");
        Assert.True(bounced && rolled, "the ball bounced and then rolled");
        Assert.True(ball.CanAim() && ball.IsResting());
        Assert.InRange(ball.Transform.Position.Z, 8f, 14f);
        Assert.Equal(0.1f, ball.Transform.Position.Y, 2);
        Assert.Same(fx.Terrain.GetBlocks()[0], ball.CurrentBlock);
        Assert.Equal(1, GameScene.CurrentScore);
        Assert.Equal(new[] { "score 1" }, fx.Events);
        Assert.Equal(new Vector3(0, 0.1f, 0), ball.LaunchPos);
    }

    [Fact]
    public void A_bad_launch_velocity_is_refused_and_counts_no_stroke()
    {
        var fx = new PlayFixture().Flat().Load();
        fx.Launch(new Vector3(float.NaN, 1, 0));
        fx.Host.Step(5);
        Assert.Equal(0, GameScene.CurrentScore);
        Assert.True(fx.Ball.CanAim());
        Assert.Contains(fx.Host.Log.Errors, e => e.Contains("not a number"));
    }

    // Rolling at a constant speed on a sticky surface without friction: the two rest timers decide.
    [Theory]
    [InlineData(0.2f, 0.3f, false)]    // below half the rest speed: just over 0.3 s
    [InlineData(0.4f, 0.5f, false)]    // between half and the rest speed: just over MinTimeToRest
    [InlineData(0.2f, 0.1f, true)]     // on a moving block without its own mesh: just over 0.1 s
    public void Rolling_at_constant_speed_rests_after_the_time_its_speed_band_asks(float speed, float expected, bool movingBlock)
    {
        var slick = new SurfaceData { StickToSurface = true, RestPriority = 5 };
        var fx = new PlayFixture().Flat();
        fx.Palette[1] = (TerrainTile.ETileType.Grass, slick);
        if (movingBlock)
                fx.With((f, roots) =>
                {
                    var cell = roots.First(r => r.Name == "Terrain").Transform.GetChild(0).GameObject;
                    cell.AddComponent<MovingBlock>();
                    cell.GetComponent<TerrainBlock>()!.Filter = null;
                });
            fx.Load();
            float dt = 1f / 100f;
            fx.Host.FixedDeltaTime = dt;
            fx.Launch(new Vector3(0, 0, speed), 0.2f, putt: true);
            int frames = 0;
            while (!fx.Ball.AtRest && frames < 500) { fx.Host.Step(); frames++; }
            float t = frames * dt;
            Assert.InRange(t, expected, expected + 2.5f * dt);
            if (movingBlock) Assert.NotNull(fx.Ball.Transform.Parent);   // rides on the block
    }

    // w = mean of ground and ball friction; the rolling speed loses s · dt · 25 · w³ per frame.
    [Theory]
    [InlineData(1f, 1f, 0.04f, 0f)]
    [InlineData(0.5f, 0.5f, 0.02f, 1f - 0.02f * 25f * 0.125f)]
    [InlineData(0.2f, 0.6f, 0.02f, 1f - 0.02f * 25f * 0.064f)]
    [InlineData(0f, 0f, 0.02f, 1f)]
    public void Rolling_friction_takes_25_w_cubed_per_unit_speed_each_second(float ground, float ballFriction, float dt, float kept)
    {
        var green = new SurfaceData { StickToSurface = true, Material = PlayFixture.Ground(ground) };
            var fx = new PlayFixture().Flat(tile: 2);
            fx.Palette[2] = (TerrainTile.ETileType.CutGrass, green);
            fx.Load();
            fx.Ball.Collider!.SharedMaterial = PlayFixture.Ground(ballFriction);
            fx.Host.FixedDeltaTime = dt;
            fx.Launch(new Vector3(0, 0, 3), 0.6f, putt: true);
            fx.Host.Step();
            Assert.Equal(3f * kept, fx.Ball.RigidBody!.Velocity.Length(), 3);
    }

    // The landing sound's volume follows the previous frame's downward speed: silent at 0, full from 10.
    [Theory]
    [InlineData(2.5f, 0.25f)]
    [InlineData(5f, 0.5f)]
    [InlineData(14f, 1f)]
    public void The_bounce_sound_is_as_loud_as_the_landing_is_fast(float up, float volume)
    {
        var fx = new PlayFixture().Flat().Load();
        fx.Ball.BounceSound = Group("Test_Bounce");
        fx.Launch(new Vector3(0, up, 1));
        PlayingSound? bounce = null;
        for (int i = 0; i < 400 && bounce == null; i++)
        {
            fx.Host.Step();
            bounce = Audio.Playing.Where(p => p.Group == "Test_Bounce").Cast<PlayingSound?>().FirstOrDefault();
        }
        Assert.NotNull(bounce);
        // The landing speed equals the launch speed up to a couple of frames of gravity.
        Assert.InRange(bounce!.Value.Volume, volume - 0.035f, Math.Min(1f, volume + 0.035f));
    }

    // A landing reflects the last frame's velocity about the ground, scales it by the bounciness (and the rain's
    // scalar) and takes the bounce angle loss off its upward part.
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f * 0.4f)]
    public void A_landing_bounces_by_the_surface_and_the_rain(bool rain, float b)
    {
        var fx = new PlayFixture().Flat();
        if (rain) fx.With((f, roots) =>
        {
            var r = f("Rain");
            r.AddComponent<RainObject>().RainSound = "";
            roots.Add(r);
        });
        fx.Load();
        fx.Launch(new Vector3(0, 4, 2));
        Vector3 before = Vector3.Zero;
        for (int i = 0; i < 200 && !fx.Ball.DoneFirstBounce; i++)
        {
            before = fx.Ball.RigidBody!.Velocity;
            fx.Host.Step();
        }
        Assert.True(fx.Ball.DoneFirstBounce);
        var after = fx.Ball.RigidBody!.Velocity;
        Assert.Equal(-before.Y * b * (1f - PlayFixture.Fairway.BounceAngleLoss), after.Y, 2);
        Assert.Equal(before.Z * b, after.Z, 2);
    }

    [Fact]
    public void A_contact_within_a_tenth_of_a_second_of_the_launch_neither_bounces_nor_sounds()
    {
        var fx = new PlayFixture().Flat().Load();
        fx.Ball.BounceSound = Group("Test_Early");
        fx.Launch(new Vector3(0, -2, 1));   // straight into the tee's ground
        fx.Host.Step(5);
        Assert.False(fx.Ball.DoneFirstBounce);
        Assert.DoesNotContain(Audio.Playing, p => p.Group == "Test_Early");
    }

    // Resting across two cells: the surface of highest rest priority wins, ties go to the later hit.
    [Theory]
    [InlineData(1, 2, 1)]   // fairway then green: green
    [InlineData(2, 1, 0)]   // green then fairway: green
    [InlineData(3, 1, 1)]   // rough then fairway: fairway
    [InlineData(1, 1, 1)]   // equal: the later
    public void Resting_on_a_seam_picks_the_surface_of_highest_priority(int first, int second, int expectedStrip)
    {
        var fx = new PlayFixture { BallStart = new Vector3(0, 0.5f, 5) }
            .Add(first, -10, 5).Add(second, 5, 20).Load();
        fx.Ball.Rest(fx.Terrain.GetBlocks()[0].Transform);
        Assert.Same(fx.Terrain.GetBlocks()[expectedStrip], fx.Ball.CurrentBlock);
    }

    [Fact]
    public void Resting_on_the_green_takes_the_flag_out_and_a_reset_puts_it_back()
    {
        GameObject? flag = null;
        var fx = new PlayFixture().Add(1, -10, 5).Add(2, 5, 40).With((f, roots) =>
        {
            var cup = PlayFixture.Box(f, "Cup", new Vector3(0, 0, 30), new Vector3(0.2f, 0.2f, 0.2f), "Default");
            flag = f("Flag");
            flag.Transform.SetParent(cup.Transform, false);
            cup.AddComponent<GolfHole>().FlagPole = flag;
            roots.Add(cup);
        }).Load();
        Assert.True(flag!.ActiveSelf);

        fx.Launch(new Vector3(0, 3, 10));
        fx.RunUntilSettled();
        Assert.Equal(TerrainTile.ETileType.CutGrass, fx.Ball.CurrentBlock!.SurfaceType);
        Assert.False(flag.ActiveSelf);

        fx.Scene.ResetGame();
        Assert.True(flag.ActiveSelf);
        Assert.Equal(new Vector3(0, 0.1f, 0), fx.Ball.Transform.Position);
    }

    // One ongoing contact with the ground, 0.25 s into a shot (past both grace times), as the physics reports it.
    // Rest speed 0.5, bounce speed 2; the fairway (tile 1) is not sticky, the green (tile 2) is.
    [Theory]
    //          friction  normal y  velocity          tile  kept speed                 rests  sticks
    [InlineData(0.8f, 1f, 0f, 0f, 3f, 1, 1f - 0.6f * 1.4f / 60f, false, false)]    // f = (0.8 − 0.5) / 0.5
    [InlineData(1f, 1f, 0f, 0f, 3f, 1, 1f - 1.4f / 60f, false, false)]
    [InlineData(0.5f, 1f, 0f, 0f, 3f, 1, 1f, false, false)]                      // only above 0.5 slows it
    [InlineData(0.3f, 1f, 0f, -2.5f, 0.3f, 1, 1f, true, false)]                  // slow across the ground: rests
    [InlineData(0.5f, 1f, 0f, -2.5f, 0.3f, 1, 1f, true, false)]
    [InlineData(0.8f, 1f, 0f, -2.5f, 0.3f, 1, 1f - 0.6f * 1.4f / 60f, false, false)]   // with friction the full speed counts
    [InlineData(0.3f, 0.25f, 0f, -2.5f, 0.3f, 1, 1f, false, false)]              // a wall-like contact never rests it
    [InlineData(0.3f, 0.4f, 0f, -2.5f, 0.3f, 1, 1f, true, false)]
    [InlineData(0.3f, 1f, 0f, -1f, 1f, 1, 1f, false, true)]                      // slower than a bounce: sticks
    [InlineData(0.3f, 1f, 0f, -1.5f, 3f, 1, 1f, false, false)]                   // fast, and not sticky
    [InlineData(0.3f, 1f, 0f, -1.5f, 3f, 2, 1f, false, true)]                    // sticky ground: the vertical speed decides
    [InlineData(0.3f, 1f, 0f, -2.5f, 3f, 2, 1f, false, false)]
    public void An_ongoing_contact_slows_rests_or_sticks_the_ball_by_its_friction_normal_and_speed(
        float friction, float normalY, float vx, float vy, float vz, int tile, float kept, bool rests, bool sticks)
    {
        var fx = new PlayFixture().Flat(tile).Load();
        var ground = fx.Terrain.GetBlocks()[0].GetComponent<MeshCollider>()!;
        ground.SharedMaterial = PlayFixture.Ground(friction);
        fx.Launch(new Vector3(0, 30, 0), 0.5f);    // high in the air: no real contact meanwhile
        fx.Host.Step(15);
        var body = fx.Ball.RigidBody!;
        var v = new Vector3(vx, vy, vz);
        body.Velocity = v;
        var n = new Vector3(0, normalY, MathF.Sqrt(1f - normalY * normalY));
        var contact = new Collision();
        contact.Set(ground, v, new[] { new RawContact { Point = fx.Ball.Transform.Position - new Vector3(0, 0.1f, 0), Normal = n } },
            fx.Ball.Collider!, false);
        fx.Ball.OnCollisionStay(contact);

        Assert.Equal(sticks, fx.Ball.InRollingMode);
        Assert.Equal(rests, fx.Ball.AtRest);
        if (!rests) Assert.Equal(v.Length() * kept, body.Velocity.Length(), 3);
    }

    // A sticky, frictionless slope: the rolling ball gains |g| · sin · cos · k per second downhill, k = easeOutCirc of
    // min(1, 4 (1 − cos)); on ground steeper than 60° (normal y ≤ 0.5) a slow ball never rests.
    [Theory]
    [InlineData(10f, 9.81f * 0.17365f * 0.98481f * 0.34335f)]
    [InlineData(30f, 9.81f * 0.5f * 0.86603f * 0.88578f)]
    [InlineData(45f, 9.81f * 0.70711f * 0.70711f)]
    public void On_a_slope_the_rolling_ball_is_pulled_downhill(float degrees, float accel)
    {
        var slick = new SurfaceData { StickToSurface = true, RestPriority = 5 };
        var fx = new PlayFixture().Flat();
        fx.Palette[1] = (TerrainTile.ETileType.Grass, slick);
        fx.Load();
        var cell = fx.Terrain.GetBlocks()[0].Transform;
        cell.Rotation = Mathx.Euler(degrees, 0, 0);
        Physics.SyncTransforms();
        fx.Ball.Reset();
        fx.Launch(Vector3.Zero, 0.2f, putt: true);
        var up = Vector3.Transform(Vector3.UnitY, cell.Rotation);
        var downhill = Vector3.Normalize(new Vector3(up.X, 0, up.Z));
        float Along() => Vector3.Dot(fx.Ball.RigidBody!.Velocity with { Y = 0 }, downhill);
        fx.Host.Step(2);
        float before = Along();
        const int frames = 10;
        fx.Host.Step(frames);
        Assert.True(fx.Ball.InRollingMode && !fx.Ball.AtRest);
        Assert.Equal(accel * frames / 60f, Along() - before, 0.002f);
    }

    [Theory]
    [InlineData(58f, true)]     // normal y 0.53
    [InlineData(61f, false)]    // normal y 0.48: slow, held back by friction, and still never at rest
    public void A_slow_ball_on_ground_steeper_than_sixty_degrees_never_rests(float degrees, bool rests)
    {
        var grippy = new SurfaceData { StickToSurface = true, RestPriority = 5, Material = PlayFixture.Ground(1f) };
        var fx = new PlayFixture().Flat();
        fx.Palette[1] = (TerrainTile.ETileType.Grass, grippy);
        fx.Load();
        fx.Ball.Collider!.SharedMaterial = PlayFixture.Ground(1f);
        fx.Terrain.GetBlocks()[0].Transform.Rotation = Mathx.Euler(degrees, 0, 0);
        Physics.SyncTransforms();
        fx.Ball.Reset();
        fx.Launch(Vector3.Zero, 0.2f, putt: true);
        float fastest = 0;
        for (int i = 0; i < 120 && !fx.Ball.AtRest; i++)
        {
            fx.Host.Step();
            fastest = MathF.Max(fastest, new Vector3(fx.Ball.RigidBody!.Velocity.X, 0, fx.Ball.RigidBody.Velocity.Z).Length());
        }
        Assert.True(fastest < 0.25f, $"rolled at {fastest}: too fast to test the rest rule");
        Assert.Equal(rests, fx.Ball.AtRest);
    }
}
