/*
 * Checks cups, flag sounds, particle groups and effects by their outward state: what is active,
 * emitting or playing. A test boots a world under a HostGuard, sets the GameScene statics it
 * depends on, builds its objects, and then moves time on with Host.Step at 60 steps a second. The
 * helpers Cup, Group and Effect build their object switched off, fill in its fields and switch it
 * on last, because the components act on those fields as they wake. Code added to a helper must
 * keep that order.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class PlayHoleEffectsTests
{
    /// <summary>
    /// The all-false row is free play and expects the secret cup to stay. The other rows turn on a
    /// single mode, so a failing row names the mode that broke.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> Modes => new()
    {
        // championship, timed, pass-and-play, online, stays on
        { false, false, false, false, true },
        { true, false, false, false, false },
        { false, true, false, false, false },
        { false, false, true, false, false },
        { false, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void SecretCupsExistOnlyInFreePlay(bool champ, bool timed, bool pass, bool online, bool on)
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var scene = DataFixture.Install(new GameData());
        scene.InChampionshipMode = champ;
        scene.InTimedMode = timed;
        // These two flags are static, unlike the two set on the scene object, so the test writes
        // them for false as well as true. Otherwise a row could inherit the mode of an earlier
        // one.
        GameScene.InPassAndPlay = pass;
        GameScene.InOnlineGame = online;

        var secret = new GameObject("SecretCup");
        // SecretHole has to be in place before the cup wakes. The assertion follows with no step
        // in between, so the cup must hide itself during activation.
        secret.SetActive(false);
        secret.AddComponent<GolfHole>().SecretHole = new HoleData();
        secret.SetActive(true);
        var plain = new GameObject("Cup").AddComponent<GolfHole>();
        Assert.Equal(on, secret.ActiveSelf);
        Assert.True(plain.GameObject.ActiveSelf);
    }

    private static GolfHole Cup(string sound)
    {
        var go = new GameObject("Cup");
        go.SetActive(false);
        var flag = new GameObject("Flag");
        flag.Transform.SetParent(go.Transform, false);
        var cup = go.AddComponent<GolfHole>();
        cup.FlagPole = flag;
        cup.WindyFlagSound = sound;
        go.SetActive(true);
        return cup;
    }

    [Fact]
    public void FlagSoundNeedsAHoleAndWindAndFollowsTheFlag()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        // A looping sound plays until something stops it, so a count of 0 below means it was
        // stopped or not started, not that it ran out.
        var sound = WorldFixture.Sound("TestFlag", loop: true);
        GameScene.CurrentHole = new HoleData();

        var calm = Cup(sound);                            // no wind in the scene
        Assert.Equal(0, WorldFixture.Playing(sound));
        calm.SetFlagActive(false);                        // nothing playing: nothing to stop
        calm.SetFlagActive(true);
        Assert.True(calm.FlagPole!.ActiveSelf);
        Assert.Equal(0, WorldFixture.Playing(sound));
        // With the calm cup gone, the counts that follow come from the next cup alone.
        World.DestroyImmediate(calm.GameObject);

        // The wind is created before the cup, whose loop is expected as soon as it is switched on,
        // without a step.
        new GameObject("Wind").AddComponent<WindObject>();
        var cup = Cup(sound);
        Assert.Equal(1, WorldFixture.Playing(sound));
        // The loop is attached to the cup's transform, not to the flag's, although showing and
        // hiding the flag starts and stops it.
        Assert.Same(cup.Transform, cup.LoopSound!.Value.Follow);
        cup.SetFlagActive(true);                          // shown twice: still one loop
        Assert.Equal(1, WorldFixture.Playing(sound));
        cup.SetFlagActive(false);
        Assert.False(cup.FlagPole!.ActiveSelf);
        Assert.Equal(0, WorldFixture.Playing(sound));
        cup.SetFlagActive(true);
        Assert.Equal(1, WorldFixture.Playing(sound));
        // Switching off the whole cup must end the loop even though nobody hid the flag. It also
        // leaves silence for the checks below.
        cup.GameObject.SetActive(false);
        Assert.Equal(0, WorldFixture.Playing(sound));

        GameScene.CurrentHole = null;                     // not on a hole (the course map): no flag sound
        Cup(sound);
        Assert.Equal(0, WorldFixture.Playing(sound));
        Cup("");
        Assert.Equal(0, WorldFixture.Playing(sound));
    }

    /// <summary>
    /// PlayOnAwake is off so that the group, not the particle system, decides when emission starts.
    /// The setup callback runs before activation, which lets AutoPlay take effect. With the default
    /// lifetime, 20 particles a second for 0.5 s keeps about 10 alive.
    /// </summary>
    private static ParticleGroup Group(Action<ParticleGroup> setup, float lifetime = 0.5f)
    {
        var go = new GameObject("Group");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = 0f;
        ps.Emission.RateOverTime = 20f;
        var g = go.AddComponent<ParticleGroup>();
        g.Particles = new[] { ps };
        setup(g);
        go.SetActive(true);
        return g;
    }

    [Fact]
    public void GroupWithoutDurationEmitsUntilStoppedThenHidesOnceParticlesDie()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var sound = WorldFixture.Sound("TestBurst");
        // Equal bounds turn the random delay into a fixed 0.5 s, or 30 steps: 20 steps fall short
        // of it and 40 are past it.
        var g = Group(x => { x.PlayDelayMin = x.PlayDelayMax = 0.5f; x.Sound = sound; });
        var ps = g.Particles[0];
        g.StartParticles();
        h.Host.Step(20);                                  // 0.33 s: still waiting out the delay
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, WorldFixture.Playing(sound));
        h.Host.Step(20);
        Assert.True(ps.IsPlaying);
        Assert.Equal(1, WorldFixture.Playing(sound));
        h.Host.Step(300);                                 // five seconds later it still emits
        Assert.True(ps.IsEmitting);

        g.StopParticles();
        Assert.False(ps.IsEmitting);
        Assert.True(g.GameObject.ActiveSelf);             // live particles finish first
        Assert.True(h.Host.RunUntil(() => !g.GameObject.ActiveSelf, 60));
        Assert.Equal(0, ps.ParticleCount);
        // Without KillAtEnd the group is hidden but not destroyed, so it can be used again.
        Assert.True(g.GameObject.Alive());
    }

    [Fact]
    public void GroupWithDurationStopsAndKillsItselfAtTheEnd()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var g = Group(x => { x.Duration = 1f; x.KillAtEnd = true; });
        g.StartParticles();
        Assert.True(g.Particles[0].IsPlaying);            // no delay: plays at once
        // 50 steps are 0.83 s, inside the 1 s duration; the 15 below bring it to 1.08 s.
        h.Host.Step(50);
        Assert.True(g.Particles[0].IsEmitting);
        h.Host.Step(15);                                  // past 1 s
        Assert.False(g.Particles[0].IsEmitting);
        Assert.True(h.Host.RunUntil(() => !g.Alive(), 60));
    }

    [Fact]
    public void LoopingGroupRestartsAfterANewDelayOnceAllParticlesDied()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        // AutoPlay replaces the call to StartParticles, so the first delay counts from activation.
        var g = Group(x => { x.Duration = 0.5f; x.Loop = true; x.PlayDelayMin = x.PlayDelayMax = 0.25f; x.AutoPlay = true; });
        var ps = g.Particles[0];
        int starts = 0;
        bool was = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            h.Host.Step();
            // Counts changes from silent to emitting. At 1.25 s a cycle, starts fall near 0.25,
            // 1.5, 2.75, 4 and 5.25 s of the six seconds; slightly longer cycles may lose the
            // last.
            if (ps.IsEmitting && !was) starts++;
            was = ps.IsEmitting;
            Assert.True(g.GameObject.ActiveSelf);
        }
        // Each cycle: 0.25 s delay, 0.5 s of emission, up to 0.5 s for the last particles.
        Assert.InRange(starts, 4, 5);
    }

    [Fact]
    public void StartingAgainCancelsAPendingStop()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var g = Group(_ => { });
        g.StartParticles();
        g.StopParticlesAfterTime(0.5f);
        // WantsStopped is already true while the stop is pending, though emission goes on.
        Assert.True(g.WantsStopped);
        h.Host.Step(10);
        g.StartParticles();
        // The stop was due 30 steps after it was asked for. Ten had passed at the restart, so 120
        // more would certainly have reached it.
        h.Host.Step(120);
        Assert.True(g.Particles[0].IsEmitting);           // the old stop never came
        g.StopParticlesAfterTime(0.5f);
        h.Host.Step(40);
        Assert.False(g.Particles[0].IsEmitting);
    }

    /// <summary>
    /// White is the known starting colour for the fade checks. An effect built with active false
    /// switches its own object off while waking.
    /// </summary>
    private static EffectController Effect(bool active, bool follow = true)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = 0.5f;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartColor = Color.White;
        var e = go.AddComponent<EffectController>();
        e.Active = active;
        e.UseStageFXColour = follow;
        go.SetActive(true);
        return e;
    }

    [Fact]
    public void EffectActiveAtCreationPlaysButFollowsTheColourOnlyAfterARestart()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        // The alpha of 0.5 differs from the particles' 1 on purpose, so a fade that touched alpha
        // would show.
        EffectController.SetFXColor(new Color(0, 0, 0, 0.5f));
        var e = Effect(true);
        Assert.True(e.particles!.IsPlaying);
        h.Host.Step(30);
        Assert.Equal(Color.White, e.particles.Main.StartColor);

        e.StopEffect();
        e.StartEffect();
        h.Host.Step(15);                                  // 0.25 s at 2 a second: half-way
        var c = e.particles.Main.StartColor;
        Assert.Equal(0.5f, c.R, 2);
        Assert.Equal(1f, c.A);                            // alpha is kept
        // 45 steps are 0.75 s and the fade from 1 to 0 takes 0.5 s, so the colour must have
        // stopped exactly at its target.
        h.Host.Step(30);
        Assert.Equal(new Color(0, 0, 0, 1), e.particles.Main.StartColor);

        var off = Effect(false);
        Assert.False(off.GameObject.ActiveSelf);
    }

    [Fact]
    public void StoppedEffectFinishesItsParticlesThenHides()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var e = Effect(true);
        h.Host.Step(10);
        Assert.True(e.particles!.ParticleCount > 0);
        e.StopEffect();
        // Active drops at once, while the object stays on until its last particle is gone.
        Assert.False(e.Active);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.True(h.Host.RunUntil(() => !e.GameObject.ActiveSelf, 60));

        // No live particles at all: the object still goes off.
        var empty = Effect(true);
        // Clearing and playing again gives a running system with no particles, so hiding can't
        // depend on seeing one die.
        empty.particles!.Stop(ParticleStopBehavior.StopEmittingAndClear);
        empty.particles.Play();
        empty.StopEffect();
        h.Host.Step(2);
        Assert.False(empty.GameObject.ActiveSelf);

        // Restarted before the particles died: it stays on.
        var again = Effect(true);
        h.Host.Step(10);
        again.StopEffect();
        again.StartEffect();
        // One second is twice the particle lifetime, long enough for a hide left over from
        // StopEffect to strike.
        h.Host.Step(60);
        Assert.True(again.GameObject.ActiveSelf);
    }
}
