/*
 * Tests the moving and drawn dressing of a hole: windmills, render queue setters and moving
 * blocks. Most windmill tests call Step on the mill with a chosen time step instead of stepping
 * the host, so phases, speeds and angles can be worked out exactly; the pause and destroy test
 * uses the host's own clock. Components that read their fields on activation are set up on an
 * inactive object, which is switched on last. Sounds are silent clips from WorldFixture, checked
 * by counting the plays still running.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class WorldDressingTests
{
    /// <summary>
    /// Minimum and maximum are set equal in each pair, which leaves random choice no room: the idle
    /// time, burst length and target speed are exactly the arguments. The object is switched on
    /// only after its fields are filled in.
    /// </summary>
    private static Windmill Mill(float target, string loop, string creak, float idle = 0.5f, float spin = 20f)
    {
        var go = new GameObject("Windmill");
        go.SetActive(false);
        var rotor = new GameObject("Rotor");
        rotor.Transform.SetParent(go.Transform, false);
        var m = go.AddComponent<Windmill>();
        m.SpinTarget = rotor.Transform;
        m.MinSpinAngleSpeed = m.MaxSpinAngleSpeed = target;
        m.MinDelay = m.MaxDelay = idle;
        m.MinSpinDuration = m.MaxSpinDuration = spin;
        m.SpinLoopSound = loop;
        m.CreakSound = creak;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// The cases bracket the loop threshold: a mill at 90 must not exceed MinSpeedForLoopSound, and
    /// one at 100 must.
    /// </summary>
    [Theory]
    [InlineData(80f, false)]
    [InlineData(90f, false)]
    [InlineData(100f, true)]
    public void SlowBurstsCreakAndFastOnesLoop(float target, bool loops)
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var loop = WorldFixture.Sound("TestMillLoop", loop: true);
        // At 100 s the clip outlasts the simulated 580 * 0.05 = 29 s, so no creak ends during the
        // run and the number playing is also the number started.
        var creak = WorldFixture.Sound("TestCreak", 100f);
        // Idle 10 s, a 5 s burst, then a long slow-down at 10°/s².
        var m = Mill(target, loop, creak, idle: 10f, spin: 5f);
        m.DecelRate = 10f;
        const float dt = 0.05f;
        float turned = 0f, turnedSinceCreak = 0f;
        int creaks = 0, loopFrames = 0;
        for (int i = 0; i < 580; i++)
        {
            m.Step(dt);
            turned += m.SpinSpeed * dt;
            turnedSinceCreak += m.SpinSpeed * dt;
            // Mirrors the mill's own counter, which is held at zero while the speed is above the
            // loop threshold, so a creak after a fast burst needs a fresh half turn.
            if (m.SpinSpeed > m.MinSpeedForLoopSound) turnedSinceCreak = 0f;
            if (WorldFixture.Playing(creak) > creaks)
            {
                creaks++;
                // A creak is due after 180°, but is noticed only at the end of a frame, so it may
                // come up to one frame's turn late: at 80°/s that is 80 * 0.05 = 4°, giving at
                // most 184° plus rounding.
                Assert.InRange(turnedSinceCreak, 180f, 180f + target * dt + 0.01f);
                turnedSinceCreak = 0f;
            }
            if (WorldFixture.Playing(loop) > 0) loopFrames++;
            Assert.Equal(m.SpinSpeed > m.MinSpeedForLoopSound, WorldFixture.Playing(loop) == 1);
        }
        Assert.Equal(loops, loopFrames > 0);
        Assert.True(creaks >= 1);
        // Below the loop threshold the counter is not held at zero, so the whole run yields one
        // creak for each full 180° turned.
        if (!loops) Assert.Equal((int)(turned / 180f), creaks);
    }

    [Fact]
    public void PhasesFlipOnTheFirstFrameBeyondTheirLengthBeforeTheSpeedStep()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var m = Mill(60f, "", "", idle: 1f, spin: 1f);
        for (int i = 0; i < 4; i++) m.Step(0.25f);   // exactly 1 s: not yet beyond the idle phase
        Assert.False(m.IsSpinning);
        Assert.Equal(0f, m.SpinSpeed);
        m.Step(0.25f);
        Assert.True(m.IsSpinning);
        Assert.Equal(50f * 0.25f, m.SpinSpeed, 4);   // the same frame already accelerates
        // The speed was 12.5 after the flip and goes 25, 37.5, 50, then 60 instead of 62.5. Those
        // four steps make exactly 1 s, which is not yet beyond the burst; the fifth ends it and
        // slows the mill at once by 30 * 0.25 to 52.5.
        for (int i = 0; i < 5; i++) m.Step(0.25f);   // speed capped at the target, then the phase ends
        Assert.False(m.IsSpinning);
        Assert.Equal(60f - 30f * 0.25f, m.SpinSpeed, 4);
    }

    [Fact]
    public void RotorTurnsAboutItsAxisAndAFastMillWithoutLoopKeepsTheCounterAtZero()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var creak = WorldFixture.Sound("TestCreak2", 100f);
        var m = Mill(200f, "", creak, idle: 0.01f);
        m.SpinAxis = new Vector3(0, 0, 1);
        m.AccelRate = 1000f;
        m.Step(0.02f);                        // flips to spinning, speed 20
        m.Step(0.5f);                         // speed 200 → 100° this frame
        Assert.True(m.SpinSpeed > m.MinSpeedForLoopSound);
        // The mill has turned 0.4° + 100° by now, so a counter that ignored the speed would read
        // 100.4.
        Assert.Equal(0f, m.DegreesSinceLastSound);
        Assert.Null(m.LoopSound);
        Assert.Equal(0, WorldFixture.Playing(creak));
        var up = Vector3.Transform(Vector3.UnitY, m.SpinTarget!.LocalRotation);
        // A turn by θ about Z takes up to (−sin θ, cos θ), so this recovers θ. The expected 100.4°
        // is under 180°, where the angle is unambiguous; Abs leaves the direction of the turn
        // open.
        float deg = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
        Assert.Equal(20f * 0.02f + 200f * 0.5f, MathF.Abs(deg), 2);
    }

    [Fact]
    public void DestroyingAMillStopsItsLoopAndPauseFreezesIt()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var loop = WorldFixture.Sound("TestMillLoop2", loop: true);
        var m = Mill(150f, loop, "", idle: 0.01f);
        m.AccelRate = 1000f;
        // Thirty steps are enough to pass the 0.01 s idle time and, at 1000°/s², to exceed the
        // loop threshold.
        h.Host.Step(30);
        Assert.Equal(1, WorldFixture.Playing(loop));
        var rot = m.SpinTarget!.LocalRotation;
        Time.TimeScale = 0f;
        h.Host.Step(10);
        Assert.Equal(rot, m.SpinTarget.LocalRotation);
        Time.TimeScale = 1f;
        World.DestroyImmediate(m.GameObject);
        Assert.Equal(0, WorldFixture.Playing(loop));
    }

    /// <summary>
    /// With two materials, a third queue is ignored; with one queue, the second material stays at
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 30 }, new[] { 10, 20 })]
    [InlineData(new[] { 10 }, new[] { 10, 2000 })]
    public void RenderQueueSettersCoverTheSmallerCount(int[] queues, int[] expected)
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var a = new Material("shaders/lit");
        var b = new Material("shaders/lit");

        var sharedGo = new GameObject("Always");
        sharedGo.SetActive(false);
        sharedGo.AddComponent<MeshRenderer>().SharedMaterials = new[] { a, b };
        sharedGo.AddComponent<SetAlwaysVisibleRenderQueue>().m_queues = queues;
        sharedGo.SetActive(true);
        // This setter writes to the shared materials themselves, so the change shows on a and b.
        Assert.Equal(expected, new[] { a.RenderQueue, b.RenderQueue });

        var c = new Material("shaders/lit");
        var d = new Material("shaders/lit");
        var ownGo = new GameObject("DepthMask");
        ownGo.SetActive(false);
        var own = ownGo.AddComponent<MeshRenderer>();
        own.SharedMaterials = new[] { c, d };
        ownGo.AddComponent<SetDepthMaskRenderQueue>().m_queues = queues;
        ownGo.SetActive(true);
        // This setter works on the renderer's own materials, so the queues are read from Materials
        // and not from c and d.
        Assert.Equal(expected, own.Materials.Select(m => m.RenderQueue));
        Assert.Equal(new[] { 2000, 2000 }, new[] { c.RenderQueue, d.RenderQueue });   // other users keep theirs

        // Without a renderer both setters do nothing: no error, and the object goes on to its first frame.
        var bare = new GameObject("NoRenderer");
        var always = bare.AddComponent<SetAlwaysVisibleRenderQueue>();
        var mask = bare.AddComponent<SetDepthMaskRenderQueue>();
        h.Host.Step();
        Assert.Empty(h.Host.Log.Errors);
        Assert.True(always.Alive() && mask.Alive() && always.Enabled && mask.Enabled);
        // Stepping the object without a renderer must not have touched the materials set earlier.
        Assert.Equal(expected, new[] { a.RenderQueue, b.RenderQueue });
    }

    [Fact]
    public void MovingBlockJoinsItsTerrainAtFirstStartKeepingItsPlace()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var t = WorldFixture.FlatTerrain(2, 2);
        t.Transform.Position = new Vector3(5, 1, 5);
        var go = new GameObject("Lift");
        go.Transform.Position = new Vector3(3, 2, 1);
        var block = go.AddComponent<MovingBlock>();
        block.TerrainParent = t;
        var loose = new GameObject("Loose").AddComponent<MovingBlock>();
        // Assigning TerrainParent does not move the block in the hierarchy; that happens in the
        // first step.
        Assert.Null(go.Transform.Parent);
        h.Host.Step();
        Assert.Same(t.Transform, go.Transform.Parent);
        // The world position survives the new parent: under a terrain at (5, 1, 5) the local
        // position becomes (−2, 1, −4).
        Assert.Equal(new Vector3(3, 2, 1), go.Transform.Position, new Vec3Tolerance(1e-5f));
        Assert.Null(loose.Transform.Parent);
    }
}
