/*
 * Follows a shot from the launch to what it leaves behind: sounds, drift, records in the match
 * data, and a replay made from such records. A further test covers flag changes and the shadow
 * textures that must be redrawn for them. PlayFixture supplies the terrain and the ball, and its
 * With callback adds objects to the scene before it loads. Online and replay behaviour hangs on
 * static GameScene flags, which have to be set before the launch.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>What a launch plays, the wind in flight, the shot records of online matches and their replay.</summary>
public class PlayShotTests
{
    /// <summary>
    /// Serves twice: Fixture registers these names as sound groups, and Played ignores any sound
    /// outside the list. A new expected sound must be added here or it will not be seen.
    /// </summary>
    private static readonly string[] BallSounds = { "T_Hit", "T_Strong", "T_Weak", "T_Putt", "T_PuttWeak", "T_Over", "T_OverStrong", "T_OverWeak", "T_Shoot" };

    /// <summary>
    /// The tee surface goes into the palette before Load, so the terrain is built with it. The
    /// sound groups are registered afterwards, when the engine is running.
    /// </summary>
    private static PlayFixture Fixture(SurfaceData? tee = null)
    {
        var fx = new PlayFixture().Flat();
        if (tee != null) fx.Palette[1] = (TerrainTile.ETileType.Grass, tee);
        fx.Load();
        foreach (var s in BallSounds) PlayBallTests.Group(s, 2f);
        var b = fx.Ball;
        b.HitBallSound = "T_Hit"; b.HitBallStrongSound = "T_Strong"; b.HitBallWeakSound = "T_Weak";
        b.PuttSound = "T_Putt"; b.PuttWeakSound = "T_PuttWeak";
        return fx;
    }

    /// <summary>
    /// Sorted by name, so the order in which sounds start doesn't matter. Expected strings must
    /// therefore list their names in ordinal order, as in "T_Over,T_Shoot".
    /// </summary>
    private static string Played() =>
        string.Join(",", Audio.Playing.Where(p => p.IsPlaying && BallSounds.Contains(p.Group)).Select(p => p.Group).OrderBy(g => g, StringComparer.Ordinal));

    // A shot is weak below half strength; the surface's overrides replace the ball's own hit sounds.
    [Theory]
    [InlineData(false, 0.8f, false, false, "T_Hit")]
    [InlineData(false, 0.5f, false, false, "T_Hit")]       // exactly half is not weak
    [InlineData(false, 0.49f, false, false, "T_Weak")]
    [InlineData(false, 0.3f, false, true, "T_Strong")]
    [InlineData(false, 0.8f, true, false, "T_Putt")]
    [InlineData(false, 0.2f, true, false, "T_PuttWeak")]
    [InlineData(true, 0.8f, false, false, "T_Over,T_Shoot")]
    [InlineData(true, 0.2f, false, false, "T_OverWeak,T_Shoot")]
    [InlineData(true, 0.2f, false, true, "T_OverStrong,T_Shoot")]
    public void A_launch_plays_the_hit_sound_its_strength_kind_and_surface_ask_for(bool overrides, float strength, bool putt, bool risky, string expected)
    {
        // With null the fixture keeps its own tee surface and the ball's sounds are heard.
        var tee = overrides
            ? new SurfaceData { ShootSound = "T_Shoot", HitBallSoundOverride = "T_Over", HitBallStrongSoundOverride = "T_OverStrong", HitBallWeakSoundOverride = "T_OverWeak" }
            : null;
        var fx = Fixture(tee);
        fx.Launch(new Vector3(0, 2, 2), strength, putt, risky);
        // A risky shot gets the strong sound even at 0.3, so risk is decided before weakness. The
        // surface's shoot sound plays in addition to the hit sound, not instead of it.
        Assert.Equal(expected, Played());
    }

    [Fact]
    public void Wind_pushes_the_ball_only_while_it_flies_and_more_the_higher_it_is()
    {
        // Builds a fresh hole for each call, so the wind is the one difference between the two
        // flights.
        float Drift(bool wind)
        {
            var fx = new PlayFixture().Flat();
            if (wind)
                fx.With((f, roots) =>
                {
                    var w = f("Wind");
                    // A yaw of 90 degrees turns the forward axis from +Z to +X. The launch has no
                    // X part, so any X at rest is the wind's work.
                    w.Transform.Rotation = Mathx.Euler(0, 90, 0);   // blowing towards +X
                    var wo = w.AddComponent<WindObject>();
                    wo.Strength = 3f;
                    // No turbulence, so the push is steady and the drift can be held to a range.
                    wo.TurbulenceScalar = 0f;
                    roots.Add(w);
                });
            fx.Load();
            fx.Launch(new Vector3(0, 6, 4));
            fx.RunUntilSettled();
            return fx.Ball.Transform.Position.X;
        }
        Assert.Equal(0f, Drift(false), 3);
        float drift = Drift(true);
        Assert.InRange(drift, 0.5f, 6f);
    }

    [Fact]
    public void An_online_shot_records_its_launch_samples_every_0_4_s_and_its_water_outcome()
    {
        // Grass runs from z = -10 to 5 and water from 5 to 15, so the shot along +Z starts on land
        // and ends in the water.
        var fx = new PlayFixture().Add(1, -10, 5).Add(4, 5, 15, layer: "Water").Load();
        GameScene.InOnlineGame = true;
        var match = new MatchData();
        // The launch writes its record into the current player's entry, so the match and that
        // entry must exist first.
        match.PlayerData[GameScene.CurrentPlayerIdx] = new MatchData.MatchPlayerData();
        Multiplayer.CurrentMatch = match;
        fx.Launch(new Vector3(0, 4, 8), 0.7f, putt: false, risky: true);
        var shot = Assert.Single(match.PlayerData[GameScene.CurrentPlayerIdx]!.Turns[GameScene.HoleIndex].Shots);
        Assert.Same(shot, GolfBall.LastShot);
        Assert.True(shot.IsRisky());
        Assert.Equal(0.7f, shot.ActualStrength(), 4);
        Assert.Equal(1, shot.TileIndex);
        // Three seconds, well beyond the flight. Sampling that failed to stop at the water would
        // give about eight samples, more than the five allowed below.
        fx.Host.Step(60 * 3);

        Assert.Equal(2, shot.Event);   // water
        Assert.True(shot.HitWater);
        // Samples from the launch on, 0.4 s apart, until the ball went in.
        Assert.InRange(shot.TimeData.Count, 3, 5);
        Assert.True(shot.TimeData[1].Pos.ToVector3().Z > shot.TimeData[0].Pos.ToVector3().Z);
    }

    [Fact]
    public void A_replayed_shot_follows_its_samples_and_rests_where_the_last_one_left_it()
    {
        var fx = new PlayFixture().Flat().Load();
        GameScene.InOnlineGame = true;
        GameScene.WatchingReplay = true;
        var shot = new MatchData.ShotData();
        shot.MakeShot(fx.Ball.Transform.Position, new Vector3(0, 3, 4), 0.5f, false, false, 1);
        // Samples are 0.4 s apart, so these three stand for 0, 0.4 and 0.8 s.
        shot.AddShotTimeData(new Vector3(0, 0.1f, 0), new Vector3(0, 3, 4));
        shot.AddShotTimeData(new Vector3(0, 1.0f, 1.6f), new Vector3(0, 1, 4));
        shot.AddShotTimeData(new Vector3(0.5f, 0.1f, 4f), new Vector3(0, 0, 0.1f));
        shot.AddShotEvent(false, false, false);
        // The record has to be handed over before Launch, whose last argument of true asks for a
        // replay.
        fx.Ball.SetReplayShotData(shot);
        fx.Ball.Launch(shot.Velocity.ToVector3(), shot.ActualStrength(), shot.IsPutting(), shot.IsRisky(), true);
        fx.Host.Step(70);   // past the last sample at 0.8 s
        Assert.True(fx.Ball.AtRest);
        Assert.Equal(4f, fx.Ball.Transform.Position.Z, 1);
        // The launch velocity has no X part, so an X of 0.5 can only come from the samples, not
        // from simulated flight.
        Assert.Equal(0.5f, fx.Ball.Transform.Position.X, 1);
        Assert.Equal(3, shot.TimeData.Count);   // a replay records nothing
    }

    [Fact]
    public void Changing_a_flag_redraws_the_frozen_shadows_for_one_frame_and_no_change_redraws_nothing()
    {
        // Filled inside the With callback, which has run by the time Load returns.
        ShadowDrawTarget? frozen = null, live = null;
        var fx = new PlayFixture().Flat().With((f, roots) =>
        {
            var cup = f("Cup");
            var flag = f("Flag");
            flag.Transform.SetParent(cup.Transform, false);
            // Straight above the cup, so its shadow falls on the middle of the texture, the pixel
            // tested below.
            flag.Transform.LocalPosition = new Vector3(0, 2, 0);
            flag.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
            flag.AddComponent<MeshRenderer>();
            cup.AddComponent<GolfHole>().FlagPole = flag;
            roots.Add(cup);
            var shadow = f("FrozenShadow");
            frozen = shadow.AddComponent<ShadowDrawTarget>();
            frozen.Target = cup.Transform;
            roots.Add(shadow);
            var other = f("LiveShadow");
            live = other.AddComponent<ShadowDrawTarget>();
            roots.Add(other);
        }).Load();
        fx.Host.Step(2);
        // Frozen as the terrain leaves it: the texture keeps the flag's shadow, nothing redraws it.
        frozen!.Enabled = false;
        frozen.ShadowRenderer!.Enabled = false;
        var tex = frozen.ShadowTexture!;
        int c = tex.Width / 2;
        Assert.True(tex.GetPixel(c, c).A > 0, "the flag above the centre left a shadow");
        int before = frozen.RenderCount;

        // Setting the state the flag already has must not wake the shadow, or repeated calls would
        // cost redraws.
        GameScene.SetFlagActive(true);   // already shown
        fx.Host.Step(3);
        Assert.Equal(before, frozen.RenderCount);

        GameScene.SetFlagActive(false);
        fx.Host.Step(3);
        // The count rises by exactly one over three steps, so the shadow woke for one frame and
        // froze itself again.
        Assert.Equal(before + 1, frozen.RenderCount);
        Assert.False(frozen.Enabled || frozen.ShadowRenderer.Enabled, "frozen again after one frame");
        Assert.Equal(0, tex.GetPixel(c, c).A);   // the hidden flag's shadow is gone
        Assert.True(live!.Enabled && live.ShadowRenderer!.Enabled, "a live shadow is left live");

        // Shown again a frame later, while hidden is drawn: drawn once more for it, then frozen once.
        before = frozen.RenderCount;
        GameScene.SetFlagActive(true);
        fx.Host.Step(1);
        // Hidden and shown again with no step between. Three changes in all thus cost two draws,
        // and the texture must end with the last state.
        GameScene.SetFlagActive(false);
        GameScene.SetFlagActive(true);
        fx.Host.Step(4);
        Assert.Equal(before + 2, frozen.RenderCount);
        Assert.False(frozen.Enabled || frozen.ShadowRenderer.Enabled, "frozen again after the second change");
        Assert.True(tex.GetPixel(c, c).A > 0, "the flag's shadow is back");
    }
}
