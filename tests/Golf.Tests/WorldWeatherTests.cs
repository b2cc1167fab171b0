/*
 * Checks wind and rain on small flat terrains, stepping a headless host so that game time advances
 * by a sixtieth of a second a step. Wind and Rain build their objects inactive, apply settings and
 * then switch them on, since both components read their settings as they wake. Emission is checked
 * as particle counts over a known time, with one particle of slack for rounding. HostGuard ties
 * the host to each test's scope, and tests that pause through the global Time.TimeScale set it
 * back to 1.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class WorldWeatherTests
{
    /// <summary>
    /// The yaw must be set before the object wakes, because the wind works out its force then. Yaw
    /// 90 blows along positive x, yaw 0 along positive z.
    /// </summary>
    private static WindObject Wind(float yaw = 0f, Action<WindObject>? setup = null)
    {
        var go = new GameObject("Wind");
        go.SetActive(false);
        go.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        var w = go.AddComponent<WindObject>();
        setup?.Invoke(w);
        go.SetActive(true);
        return w;
    }

    /// <summary>Rain set up before it wakes, as a scene file would leave it.</summary>
    private static RainObject Rain(Action<RainObject> setup, string name = "Rain")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var r = go.AddComponent<RainObject>();
        setup(r);
        go.SetActive(true);
        return r;
    }

    /// <summary>
    /// The band is 3 units high and the share is a smooth step, 3t² − 2t³. At height 0.75, t is
    /// 0.25, so the share is 0.1875 − 0.03125 = 0.15625. Heights outside the band clamp to 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]      // at MinHeight: no push
    [InlineData(1.5f, 0.5f)]  // halfway: smooth step of 0.5
    [InlineData(0.75f, 0.15625f)]
    [InlineData(3f, 1f)]
    [InlineData(10f, 1f)]
    public void ResolvedWindFadesInOverTheHeightBand(float height, float share)
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var w = Wind();
        var force = new Vector3(2, 0, 4);
        Assert.Equal(force * 0.1f * share, w.GetResolvedWind(force, height, 0.1f), new Vec3Tolerance(1e-5f));
    }

    [Fact]
    public void ForceIsFixedAtCreationAndGustsStayInTheirBand()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var w = Wind(90f);
        Assert.Equal(new Vector3(7, 0, 0), w.GetWindStrength(false), new Vec3Tolerance(1e-4f));
        // Turning the object afterwards must leave the force as it was; a wind that read its
        // rotation on every call would now blow along z.
        w.Transform.Rotation = Mathx.Euler(0, 0, 0);
        Assert.Equal(new Vector3(7, 0, 0), w.GetWindStrength(false), new Vec3Tolerance(1e-4f));

        var factors = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            h.Host.Step();
            var g = w.GetWindStrength(true);
            Assert.Equal(0f, g.Z, 4);
            // The steady force is 7, so dividing by it leaves the gust factor alone. Gusts only
            // add to the wind, from 1 up to 1.3 times.
            factors.Add(g.X / 7f);
        }
        Assert.All(factors, f => Assert.InRange(f, 1f, 1.3f + 1e-5f));
        // A factor stuck at one value would pass the range check, so the spread is checked too.
        Assert.True(factors.Max() - factors.Min() > 0.01f, "gusts should vary over game time");

        // With no turbulence, the gusting and steady calls must agree exactly, whatever the game
        // time.
        var calm = Wind(90f, x => x.TurbulenceScalar = 0f);
        h.Host.Step(17);
        Assert.Equal(calm.GetWindStrength(false), calm.GetWindStrength(true));
    }

    [Fact]
    public void InstancesRegisterLastAndClearOnlyThemselves()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        Assert.Null(WindObject.WindInstance);
        Assert.Null(RainObject.RainInstance);
        var first = Wind();
        var second = Wind();
        // The newest instance takes the static slot. Destroying the older one must not clear it,
        // and destroying the holder empties it.
        Assert.Same(second, WindObject.WindInstance);
        World.DestroyImmediate(first.GameObject);
        Assert.Same(second, WindObject.WindInstance);
        World.DestroyImmediate(second.GameObject);
        Assert.Null(WindObject.WindInstance);

        var rainA = new GameObject("RainA").AddComponent<RainObject>();
        var rainB = new GameObject("RainB").AddComponent<RainObject>();
        Assert.Same(rainB, RainObject.RainInstance);
        World.DestroyImmediate(rainA.GameObject);
        Assert.Same(rainB, RainObject.RainInstance);
        World.DestroyImmediate(rainB.GameObject);
        Assert.Null(RainObject.RainInstance);
    }

    [Fact]
    public void StreaksCrossTheTerrainAtTheirRateAndNotWhilePaused()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        WorldFixture.FlatTerrain(10, 20);
        // The start speed of 2 times the wind's strength of 3 gives the 6 units a second checked
        // below.
        var ps = WorldFixture.Particles("Streaks", speed: 2f);
        var w = Wind(90f, x => { x.WindParticles = ps; x.Strength = 3f; });
        var spawner = new GameObject("Leaves");
        spawner.SetActive(false);
        var fx = spawner.AddComponent<TerrainFXSpawner>();
        var leaves = WorldFixture.Particles("LeafParticles");
        fx.Particles = leaves;
        fx.ParticleEmitFrequency = 6f;
        spawner.SetActive(true);

        h.Host.Step(120);   // two seconds of game time
        // Two seconds give about 6 streaks, and the leaves' rate of 6 a second gives 12. One more
        // of either is allowed for where the first emission falls.
        Assert.InRange(ps.ParticleCount, 6, 7);
        Assert.InRange(leaves.ParticleCount, 12, 13);
        foreach (var p in WorldFixture.ParticlesOf(ps))
        {
            // Started upwind of the course by the strength, moving along the wind at start speed × strength.
            Assert.Equal(new Vector3(6, 0, 0), p.Velocity, new Vec3Tolerance(1e-4f));
            Assert.InRange(p.Position.Y, 5f, 9f);
        }

        // A scale of 0 stops game time while the host keeps stepping, so 120 more steps must add
        // no streaks.
        Time.TimeScale = 0f;
        int before = ps.ParticleCount;
        h.Host.Step(120);
        Assert.Equal(before, ps.ParticleCount);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void RainSpawnsOnDirectCellCentres()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var t = WorldFixture.FlatTerrain(10, 10);
        t.Transform.Position = new Vector3(20, 0, -5);
        // A cell nested under another (a split half) is no place for rain of its own.
        var nested = t.NewCellObject("Half", t.GetBlocks()[0].Transform);
        Assert.NotNull(nested);
        var rain = new GameObject("Rain").AddComponent<RainObject>();
        // Ten by ten cells give 100 points; counting the nested cell would make 101. The terrain's
        // shift puts the outer centres at 20.5 and 29.5 in x, and at −4.5 and 4.5 in z.
        Assert.Equal(100, rain.SpawnPoints.Count);
        Assert.Contains(rain.SpawnPoints, s => s.pos == new Vector3(20.5f, 0, -4.5f));
        Assert.Contains(rain.SpawnPoints, s => s.pos == new Vector3(29.5f, 0, 4.5f));
        // Points start without a ground height, as it is looked up later, when a drop needs it.
        Assert.All(rain.SpawnPoints, s => Assert.False(s.hasGround));
    }

    [Fact]
    public void DropsFallAtTheirRateAndSplashOnTheGroundLater()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var t = WorldFixture.FlatTerrain(1, 1, 2f);
        var drops = WorldFixture.Particles("Drops");
        var splashes = WorldFixture.Particles("Splashes");
        var rain = Rain(r =>
        {
            r.RainParticles = drops;
            r.SplashParticles = splashes;
            r.SplashDelay = 0.5f;
            // At this rate a drop is due every 6 steps, so the 20 quiet steps below show that the
            // waiting splash, and not the rate, holds back the second drop.
            r.ParticleEmitFrequency = 10f;
        });
        Assert.Single(rain.SpawnPoints);

        // One spawn point: after a drop it waits for its splash, so no second drop falls until then.
        h.Host.Step(1);
        Assert.Equal(1, drops.ParticleCount);
        Assert.Equal(1, rain.WaitingSplashes);
        float dropAt = TimeHelper.GameTime.CurrentTime;
        var drop = WorldFixture.ParticlesOf(drops)[0];
        // The drop starts DropHeight above the ground, which lies at 2 here.
        Assert.Equal(2f + RainObject.DropHeight, drop.Position.Y, 3);
        h.Host.Step(20);
        Assert.Equal(1, drops.ParticleCount);
        h.Host.RunUntil(() => splashes.ParticleCount > 0, 100);
        float splashAt = TimeHelper.GameTime.CurrentTime;
        // The splash comes on the first step at or after the delay, so it may be up to one step
        // late; the extra hundredth absorbs rounding.
        Assert.InRange(splashAt - dropAt, 0.5f, 0.5f + 1.01f / 60f);
        Assert.Equal(2f, WorldFixture.ParticlesOf(splashes)[0].Position.Y, 3);
        // Once the splash frees the point, a second drop may already have fallen by this step.
        Assert.InRange(drops.ParticleCount, 1, 2);

        // Paused: no drops and no splashes.
        h.Host.Step(10);
        Time.TimeScale = 0f;
        // One paused step runs before the counts are taken, so the comparison covers paused time
        // alone.
        h.Host.Step(1);
        int d = drops.ParticleCount, s = splashes.ParticleCount;
        h.Host.Step(120);
        Assert.Equal((d, s), (drops.ParticleCount, splashes.ParticleCount));
        Time.TimeScale = 1f;
    }

    [Fact]
    public void DropsAreSpacedByTheRateAndFindNoGroundAtZero()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var t = WorldFixture.FlatTerrain(10, 10);
        foreach (var b in t.GetBlocks()) b.MeshHits!.Enabled = false;   // nothing to land on
        var drops = WorldFixture.Particles("Drops");
        var splashes = WorldFixture.Particles("Splashes");
        var rain = Rain(r => { r.RainParticles = drops; r.SplashParticles = splashes; });
        h.Host.Step(180);   // three seconds at 3 drops a second
        // Three seconds at 3 a second is 9 drops, or 8 if the last falls just outside the time.
        Assert.InRange(drops.ParticleCount, 8, 9);
        Assert.All(WorldFixture.ParticlesOf(splashes), p => Assert.Equal(0f, p.Position.Y));
        // A splash time above zero marks a point that has been used. hasGround is true there
        // although nothing was hit, so it means the height is settled, with 0 as the fallback.
        Assert.All(rain.SpawnPoints.Where(s => s.SplashTime > 0), s => Assert.True(s.hasGround));
    }

    [Fact]
    public void RainLoopPlaysFromCreationAndStopsWithTheRain()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var loop = WorldFixture.Sound("TestRainLoop", loop: true);
        var rain = Rain(r => r.RainSound = loop);
        h.Host.Step(5);
        Assert.Equal(1, WorldFixture.Playing(loop));
        World.DestroyImmediate(rain.GameObject);
        Assert.Equal(0, WorldFixture.Playing(loop));

        // An empty sound name must start nothing, and the loop stopped above must not have come
        // back.
        Rain(r => r.RainSound = "", "Quiet");
        Assert.DoesNotContain(Audio.Playing, p => p.IsPlaying);
    }
}
