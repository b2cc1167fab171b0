/*
 * Tests particle systems on a headless host that is stepped by hand, so ages and emission counts
 * can be worked out in advance. Boot gives a playing system with no emission of its own and a
 * frame of 0.1 s; tests then emit, step and read the count or the particle buffer. The rendering
 * tests ask GetWorldMesh for the batch, and some use its Version to tell a rebuild from a reused
 * mesh. The last test takes its systems from a JSON template instead of Boot.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// The system is stopped and cleared before its settings change, and tune runs before Play so
    /// that the first played frame already uses the test's values. With a rate of 0 and a lifetime
    /// of 100 s, particles come and go only where a test asks for it.
    /// </summary>
    private static (HeadlessHost host, ParticleSystem ps) Boot(Action<ParticleSystem>? tune = null)
    {
        var host = TestHost.Boot();
        host.FixedDeltaTime = 0.1f;
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.Main.StartLifetime = 100f;
        ps.Emission.RateOverTime = 0f;
        tune?.Invoke(ps);
        ps.Play();
        return (host, ps);
    }

    /// <summary>
    /// At 25 per second a 0.1 s frame owes 2.5 particles: the first emits 2 and carries 0.5, the
    /// second emits 3, giving 2, 5, 7, 10. A burst fires in the frame that starts at its time: 0 s
    /// in frame 1, 0.5 s in frame 6, and the loop's restart at 1 s in frame 11.
    /// </summary>
    public static TheoryData<string, float, int[]> Emissions => new()
    {
        // name, rate, counts after frames 1..12 of 0.1 s; bursts at 0 (5) and 0.5 (3) in a 1 s loop where named
        { "rate 10/s", 10f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 } },
        { "rate 25/s carries fractions", 25f, new[] { 2, 5, 7, 10, 12, 15, 17, 20, 22, 25, 27, 30 } },
        { "bursts", 0f, new[] { 5, 5, 5, 5, 5, 8, 8, 8, 8, 8, 13, 13 } },
    };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void RatesAndBurstsEmitOnSystemTime(string name, float rate, int[] counts)
    {
        var (host, ps) = Boot(p =>
        {
            p.Main.Duration = 1f;
            p.Emission.RateOverTime = rate;
            if (name == "bursts") p.Emission.Bursts = new() { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3) };
        });
        var seen = new int[counts.Length];
        for (int i = 0; i < counts.Length; i++) { host.Step(); seen[i] = ps.ParticleCount; }
        Assert.Equal(counts, seen);
    }

    /// <summary>
    /// Three frames at 10 per second emit three particles and use up the 0.3 s duration. Emission
    /// ends there, but the system counts as playing until the last particle, born at about 0.3 s,
    /// has lived its 0.45 s. Nine frames reach 0.9 s, past that point.
    /// </summary>
    [Fact]
    public void OneShotStopsEmittingAfterItsDurationAndStopsPlayingWhenEmpty()
    {
        var (host, ps) = Boot(p => { p.Main.Loop = false; p.Main.Duration = 0.3f; p.Main.StartLifetime = 0.45f; p.Emission.RateOverTime = 10f; });
        host.Step(3);
        Assert.Equal(3, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying && ps.IsBusy);
        host.Step(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying || ps.IsBusy);
    }

    [Fact]
    public void LifetimeRunsOnScaledTimeAndPausesAtTimeScaleZero()
    {
        var (host, ps) = Boot();
        // Four steps bring the age to 0.4 s, just under the lifetime, so one further 0.1 s step on
        // a running clock would end both particles. Surviving the fifty frames therefore shows
        // that no time passed for them.
        ps.Emit(new EmitParams { StartLifetime = 0.45f }, 2);
        host.Step(4);
        Assert.Equal(2, ps.ParticleCount);
        Time.TimeScale = 0f;
        host.Step(50);
        Assert.Equal(2, ps.ParticleCount);
        Time.TimeScale = 1f;
        host.Step(1);   // the new scale applies from the next frame
        host.Step(1);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PauseKeepsParticlesAndStopLetsThemFinish()
    {
        var (host, ps) = Boot(p => p.Emission.RateOverTime = 10f);
        ps.Emit(new EmitParams { Position = Vector3.One, Velocity = Vector3.UnitX }, 1);
        // The pause must hold back both kinds of change: the velocity would move the particle and
        // the rate would add ten more.
        ps.Pause();
        host.Step(10);
        var buf = new Particle[8];
        Assert.Equal(1, ps.GetParticles(buf));
        Assert.Equal(Vector3.One, buf[0].Position);
        ps.Play();    // resumes
        host.Step(2);
        Assert.Equal(3, ps.ParticleCount);
        // Stop without an argument ends emission but leaves live particles alone, unlike the
        // StopEmittingAndClear used in Boot.
        ps.Stop();
        host.Step(5);
        Assert.Equal(3, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(4);   // emitting works while stopped (the grass tufts rely on it)
        Assert.Equal(4, ps.ParticleCount);
        ps.Emission.Enabled = false;
        ps.Play();
        host.Step(5);
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void ParticleBufferRoundTripsAndKeepsOrder()
    {
        var (_, ps) = Boot(p => { p.Main.StartSize = 0.7f; p.Main.StartColor = Color.Red; p.Main.MaxParticles = 5; });
        for (int i = 0; i < 3; i++)
            ps.Emit(new EmitParams { Position = new Vector3(i, 0.5f, 0), Velocity = Vector3.Zero, Rotation3D = new Vector3(5, 90 + i, 0), StartLifetime = float.MaxValue }, 1);
        ps.Emit(new EmitParams { StartSize = 2f, StartColor = Color.Blue }, 4);   // only two fit under MaxParticles
        Assert.Equal(5, ps.ParticleCount);

        var buf = new Particle[5];
        Assert.Equal(5, ps.GetParticles(buf));
        Assert.Equal(new Vector3(1, 0.5f, 0), buf[1].Position);
        Assert.Equal(new Vector3(5, 91, 0), buf[1].Rotation3D);
        Assert.Equal(0.7f, buf[1].StartSize);
        Assert.Equal((Color32)Color.Red, buf[1].StartColor);
        Assert.Equal(2f, buf[4].StartSize);
        Assert.Equal((Color32)Color.Blue, buf[4].StartColor);

        buf[1].StartSize = 0.2f;   // a flattened tuft
        ps.SetParticles(buf, 5);
        var again = new Particle[5];
        ps.GetParticles(again);
        Assert.Equal(buf, again);
        ps.SetParticles(buf, 99);   // clamped to the buffer
        Assert.Equal(5, ps.ParticleCount);
        ps.SetParticles(buf, 2);
        Assert.Equal(2, ps.ParticleCount);
        // A buffer smaller than the live count is filled as far as it goes, and the return value
        // is the number copied.
        Assert.Equal(1, ps.GetParticles(new Particle[1]));
    }

    /// <summary>
    /// Counts the triangles that can cover something: spare room in a batch holds triangles whose
    /// three indexes are equal, and those are skipped.
    /// </summary>
    private static int DrawnTriangles(Mesh m)
    {
        var t = m.Triangles;
        int n = 0;
        for (int i = 0; i + 2 < t.Length; i += 3) if (!(t[i] == t[i + 1] && t[i + 1] == t[i + 2])) n++;
        return n;
    }

    [Fact]
    public void BillboardBatchIsOneCameraFacingMeshRebuiltOnlyOnChange()
    {
        var (host, ps) = Boot();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        ps.Emit(new EmitParams { Position = new Vector3(0, 0, 0), StartSize = 2f, Velocity = Vector3.Zero }, 3);
        var m = ps.GetWorldMesh(cam)!;
        // The batch keeps room for more particles; only the quads in use draw (the tail's triangles are empty).
        Assert.True(m.VertexCount >= 12);
        Assert.Equal(6, DrawnTriangles(m));
        // Size 2 around the origin puts the corners at plus or minus 1 in x and y, and the quad
        // lies in the plane z = 0 because the camera sits on the z axis.
        Assert.All(m.Vertices.Take(4), v => { Assert.Equal(0f, v.Z, 4); Assert.Equal(1f, MathF.Abs(v.X), 4); Assert.Equal(1f, MathF.Abs(v.Y), 4); });
        // With camera and particles unchanged, a second request must return the same object with
        // the same Version, which means no rebuild.
        int version = m.Version;
        Assert.Same(m, ps.GetWorldMesh(cam));
        Assert.Equal(version, m.Version);

        ps.Transform.Position = new Vector3(0, 1000, 0);   // local simulation: the batch moves with the system
        Assert.Equal(1000f, ps.GetWorldMesh(cam)!.Bounds.Center.Y, 2);
        ps.Clear();
        Assert.Null(ps.GetWorldMesh(cam));
        host.Step();
    }

    [Fact]
    public void ASystemFillingUpInPlayAllocatesNothing()
    {
        // Wind streaks: one particle at a time until a few dozen live, each frame's batch rebuilt for the camera.
        var (host, ps) = Boot(p => p.Main.StartLifetime = 2f);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Host, system and camera exist before the count starts, but there is no warm-up pass: the
        // first emit and the first mesh build are measured too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 40; frame++)
        {
            ps.Emit(new EmitParams { Position = new Vector3(frame, 0, 0), Velocity = Vector3.UnitX }, 1);
            ps.Simulate(0.1f);
            ps.GetWorldMesh(cam);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(ps.ParticleCount, 19, 20);   // the oldest dies at 2 s, give or take a float step
        host.Step();
    }

    [Fact]
    public void MeshModeTurnsEachCopyOnAllThreeAxes()
    {
        var (_, ps) = Boot(p => p.RenderMode = ParticleRenderMode.Mesh);
        var cam = new GameObject("cam").AddComponent<Camera>();
        ps.Emit(new EmitParams { Position = new Vector3(3, 0, 0), Rotation3D = new Vector3(0, 90, 0), StartSize = 2f, Velocity = Vector3.Zero }, 1);
        ps.Emit(new EmitParams { Position = Vector3.Zero, Rotation3D = new Vector3(90, 0, 0), StartSize = 1f, Velocity = Vector3.Zero }, 1);
        var m = ps.GetWorldMesh(cam)!;
        // Each copy has two triangles; vertices 0 to 3 belong to the first particle and the rest
        // to the second.
        Assert.Equal(4, DrawnTriangles(m));
        // The unit quad stands in XY: yawed 90° it stands in YZ, so x stays at the particle's 3.
        Assert.All(m.Vertices.Take(4), v => Assert.Equal(3f, v.X, 4));
        Assert.Equal(2f, m.Vertices.Take(4).Max(v => v.Z) - m.Vertices.Take(4).Min(v => v.Z), 4);
        // Pitched 90° it lies flat.
        Assert.All(m.Vertices.Skip(4), v => Assert.Equal(0f, v.Y, 4));
    }

    [Fact]
    public void StillImmortalTuftsKeepTheirBatchUntilWrittenBack()
    {
        var (host, ps) = Boot(p => p.RenderMode = ParticleRenderMode.Mesh);
        var cam = new GameObject("cam").AddComponent<Camera>();
        ps.Emit(new EmitParams { Position = Vector3.Zero, Velocity = Vector3.Zero, StartLifetime = float.MaxValue }, 50);
        // Nothing about these particles changes with time, since they have no velocity and an
        // unlimited lifetime, so thirty frames must leave Version as it is. SetParticles has to
        // mark the batch as changed, or the edited size would not reach the mesh.
        int v = ps.GetWorldMesh(cam)!.Version;
        host.Step(30);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(v, ps.GetWorldMesh(cam)!.Version);
        var buf = new Particle[50];
        ps.GetParticles(buf);
        buf[3].StartSize = 0.2f;
        ps.SetParticles(buf, 50);
        Assert.NotEqual(v, ps.GetWorldMesh(cam)!.Version);
    }

    [Fact]
    public void AuthoredSystemBindsFromATemplateAndCopiesDoNotShareSettings()
    {
        using var c = new ContentFixture().With("templates/Splash.tpl.json", """
            { "name": "Splash", "components": [ { "type": "ParticleSystem", "fields": {
                "RenderMode": "Mesh",
                "Main": { "Loop": false, "Duration": 0.5, "StartSize": { "Min": 0.2, "Max": 0.4 }, "StartColor": [0, 0.5, 1, 1], "GravityModifier": 1 },
                "Emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 12 } ] },
                "Shape": { "ShapeType": "Sphere", "Radius": 0.3 } } } ] }
            """);
        var host = c.Boot();
        host.FixedDeltaTime = 0.1f;
        var template = Resources.Load<GameObject>("templates/Splash")!;
        Assert.Empty(host.Log.Errors);
        var a = World.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = World.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleRenderMode.Mesh, a.RenderMode);
        Assert.Equal((0.2f, 0.4f), (a.Main.StartSize.Min, a.Main.StartSize.Max));
        // Adding to b's list must leave a's alone, so instantiating has to give each copy its own
        // burst list. After three frames a has its 12, while b has 12 + 5, its extra burst at 0.2
        // s falling in the third frame.
        b.Emission.Bursts.Add(new ParticleBurst(0.2f, 5));
        Assert.Single(a.Emission.Bursts);
        host.Step(3);
        Assert.Equal(12, a.ParticleCount);
        Assert.Equal(17, b.ParticleCount);
        var buf = new Particle[12];
        a.GetParticles(buf);
        Assert.All(buf, p => Assert.InRange(p.StartSize, 0.2f, 0.4f));
        host.Step(60);
        Assert.False(a.IsBusy);
    }
}
