/*
 * Follows one particle system through emitting, reading and writing its buffer, building its mesh,
 * ageing and pausing, with the same particles carried from step to step.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class ParticleSystemTests
{
    [Fact]
    public void EmitReadWriteAndBatch()
    {
        var host = TestHost.Boot();
        var ps = new GameObject("Grass").AddComponent<ParticleSystem>();
        ps.Main.StartSize = 2f;
        ps.Emit(new EmitParams { Position = new Vector3(1, 2, 3), Rotation3D = new Vector3(0, 90, 0), StartLifetime = float.MaxValue }, 2);
        ps.Emit(new EmitParams { StartSize = 0.5f, StartLifetime = 0.05f, Velocity = Vector3.UnitX }, 1);
        Assert.Equal(3, ps.ParticleCount);
        var buf = new Particle[3];
        Assert.Equal(3, ps.GetParticles(buf));
        Assert.Equal((new Vector3(1, 2, 3), 2f), (buf[0].Position, buf[0].StartSize));
        Assert.Equal(0.5f, buf[2].StartSize);

        buf[1].StartSize = 0.25f;
        ps.SetParticles(buf, 3);
        var mesh = ps.GetWorldMesh(null!)!;
        Assert.Equal(12, mesh.VertexCount);   // one quad per particle, one mesh per system
        Assert.Equal(18, mesh.Triangles.Length);

        host.Step(6);                          // 0.1 s: the short-lived particle expires, the others never do
        Assert.Equal(2, ps.ParticleCount);
        ps.GetParticles(buf);
        // The expired particle was last, so the two survivors keep indexes 0 and 1, and the size
        // written back is still at index 1.
        Assert.Equal(0.25f, buf[1].StartSize);
        ps.Pause();
        // Six steps make 0.1 s, so one lasts about 0.017 s; this lifetime is shorter than that,
        // and only the pause keeps the particle alive.
        ps.Emit(new EmitParams { StartLifetime = 0.01f }, 1);
        host.Step(3);
        Assert.Equal(3, ps.ParticleCount);      // paused systems keep their particles
        host.Shutdown();
    }
}
