/*
 * Builds three workloads in turn inside one headless host, brings each to a steady state and then
 * times its per-frame calls through Measure.PerCall. The grass and rain systems are stepped
 * directly with Simulate and meshed for the same camera, so no host frame runs during the timing.
 * The grass is timed twice, first left alone and then with a particle changed on every call.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Per-frame costs of the effects: a course's grass tufts, rain billboards, many voices (decals cost drawing only: see the frame benchmark).</summary>
public sealed class FxBench : IBenchmark
{
    public string Name => "fx";

    public void Run(TextWriter o)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = Path.GetTempPath() });
        host.Boot();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 20, -30);

        // Grass: 6,000 still tufts in one system, as a 40 × 25-cell hole gives.
        var grass = new GameObject("grass").AddComponent<ParticleSystem>();
        grass.Stop(ParticleStopBehavior.StopEmittingAndClear);
        grass.Main.MaxParticles = 10000;
        // With a zero rate the tufts come from the Emit calls below, and their float.MaxValue
        // lifetime keeps the count steady while Simulate runs.
        grass.Emission.RateOverTime = 0;
        grass.RenderMode = ParticleRenderMode.Mesh;
        var rnd = new Random(3);
        for (int i = 0; i < 6000; i++)
            grass.Emit(new EmitParams { Position = new Vector3(rnd.Next(40), 0.5f, rnd.Next(25)), Velocity = Vector3.Zero, Rotation3D = new Vector3(rnd.Next(-10, 10), rnd.Next(360), 0), StartLifetime = float.MaxValue }, 1);
        grass.Play();
        grass.GetWorldMesh(cam);
        var (idle, idleBytes) = Measure.PerCall(1000, () => { grass.Simulate(1 / 60f); grass.GetWorldMesh(cam); });
        o.WriteLine($"   grass 6000 tufts, still frame: {idle:0.0} us, {idleBytes:0} B (aim: under 100 us, no rebuild)");
        var buf = new Particle[grass.ParticleCount];
        // Copies the particles out, alters one and writes them back, so each call asks for the
        // mesh after a change.
        var (flatten, _) = Measure.PerCall(50, () => { grass.GetParticles(buf); buf[7].StartSize *= 0.99f; grass.SetParticles(buf, buf.Length); grass.GetWorldMesh(cam); }, 5);
        o.WriteLine($"   grass flatten + rebuild: {flatten / 1000:0.00} ms (aim: under 4 ms, only while the ball is in the grass)");

        // Rain: 300 falling billboards.
        var rain = new GameObject("rain").AddComponent<ParticleSystem>();
        rain.Main.StartLifetime = 1.5f; rain.Main.GravityModifier = 1f; rain.Emission.RateOverTime = 200;
        rain.Play();
        // 120 steps of 1/60 s make 2 s, longer than the 1.5 s lifetime, so births and deaths
        // balance before timing: 200 per second for 1.5 s gives about 300 drops.
        for (int i = 0; i < 120; i++) rain.Simulate(1 / 60f);
        var (rainUs, _) = Measure.PerCall(500, () => { rain.Simulate(1 / 60f); rain.GetWorldMesh(cam); });
        o.WriteLine($"   rain {rain.ParticleCount} billboards, frame: {rainUs:0.0} us (aim: under 300 us)");

        // 32 voices in the audio phase.
        Audio.RegisterClip(AudioClip.FromSamples(new short[22050], 22050, "one"));
        // Looping keeps the voices playing through all 2,100 updates, warm-up included.
        Audio.RegisterGroup(new SoundGroup { Name = "L", Loop = true, Spatial = true, Variations = { new SoundVariation { Clip = "one" } } });
        for (int i = 0; i < 32; i++) Audio.PlayAt("L", new Vector3(i, 0, 0));
        var (audio, audioBytes) = Measure.PerCall(2000, () => Audio.Update());
        o.WriteLine($"   audio phase, 32 voices: {audio:0.0} us, {audioBytes:0} B (aim: under 50 us)");
        host.Shutdown();
    }
}
