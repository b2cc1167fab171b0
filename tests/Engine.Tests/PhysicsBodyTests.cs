using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsBodyTests
{
    public static TheoryData<float, Combine, float, Combine, float, float> BounceCases() => new()
    {
        // ball bounciness and mode, floor bounciness and mode, impact speed, expected rebound speed
        { 0.6f, Combine.Average, 0.2f, Combine.Average, 5f, 2f },      // average 0.4
        { 0.6f, Combine.Average, 0.2f, Combine.Average, 1.5f, 0f },    // at or below the threshold: no bounce
        { 0.6f, Combine.Average, 0.2f, Combine.Maximum, 5f, 3f },      // the later mode wins
        { 0.6f, Combine.Minimum, 0.2f, Combine.Average, 5f, 1f },
        { 0.5f, Combine.Multiply, 0.5f, Combine.Average, 8f, 2f },
        { 0f, Combine.Average, 0f, Combine.Average, 10f, 0f },
    };

    [Theory, MemberData(nameof(BounceCases))]
    public void BouncinessCombinesAboveTheBounceThreshold(float ballB, Combine ballMode, float floorB, Combine floorMode, float impact, float rebound)
    {
        var host = Host(1f / 120f);
        Piece("Floor", Tiles(-5, -5, 10, 10), material: new PhysicsMaterial { Bounciness = floorB, BounceCombine = floorMode });
        var rb = Ball(new Vector3(0.5f, R + 0.02f, 0.5f), material: new PhysicsMaterial { Bounciness = ballB, BounceCombine = ballMode });
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, -impact, 0);
        host.Step(10);
        Assert.Equal(rebound, rb.Velocity.Y, 2);
    }

    [Fact]
    public void SlidingTurnsIntoRollingWithSolidSphereInertia()
    {
        var host = Host();
        Piece("Floor", Tiles(-5, -5, 40, 10), material: new PhysicsMaterial { DynamicFriction = 0.5f, StaticFriction = 0.5f });
        var rb = Ball(new Vector3(0.5f, R, 0.5f), material: new PhysicsMaterial { DynamicFriction = 0.5f, StaticFriction = 0.5f });
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(5, 0, 0);
        host.Step(120);
        // Linear momentum lost to friction goes into spin until v = ωr: 5/7 of the speed is left.
        Assert.Equal(5f * 5f / 7f, rb.Velocity.X, 1);
        Assert.Equal(rb.Velocity.X, -rb.AngularVelocity.Z * R, 2);
        // Slipping lasted v0·2/(7 μ g) seconds, far less than the two seconds run.
        Assert.InRange(rb.Position.X, 0.5f + 5f * 2f * 0.6f, 0.5f + 5f * 2f);
    }

    [Fact]
    public void KinematicBodyKeepsItsVelocityButIsNotMovedByIt()
    {
        var host = Host();
        Piece("Floor", Tiles(-5, -5, 10, 10));
        var rb = Ball(new Vector3(0.5f, R, 0.5f));
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(3, 0, 0);
        host.Step(30);
        Assert.Equal(new Vector3(0.5f, R, 0.5f), rb.Position);
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void SleepTakesEffectAtOnceAndHoldsOnASlopeUntilWoken()
    {
        var host = Host();
        float slope = MathF.Tan(20f * MathF.PI / 180f);
        Piece("Slope", Tiles(-10, -10, 20, 20, (x, _) => x * slope));
        var n = Vector3.Normalize(new Vector3(-slope, 1, 0));
        var rb = Ball(new Vector3(0, 0, 0.5f) + n * R);
        rb.Velocity = new Vector3(-1, 0, 0);
        host.Step(5);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        var held = rb.Position;
        // Writes of position, kinematic state and gravity never wake it.
        rb.Position = held;
        rb.UseGravity = true;
        rb.IsKinematic = false;
        host.Step(120);
        Assert.True(rb.IsSleeping());
        Assert.Equal(held, rb.Position);
        rb.WakeUp();
        host.Step(30);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.Position.X < held.X - 0.1f, "rolls down once woken");
        // A velocity write wakes too.
        rb.Sleep();
        rb.Velocity = new Vector3(0, 0, 1);
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void AutoSleepsAtRestButNeverWhileKinematic()
    {
        var host = Host();
        Piece("Floor", Tiles(-5, -5, 10, 10));
        var rb = Ball(new Vector3(0.5f, R, 0.5f));
        var kin = Ball(new Vector3(2.5f, R, 0.5f));
        kin.IsKinematic = true;
        host.Step(40);
        Assert.True(rb.IsSleeping());
        Assert.False(kin.IsSleeping());
    }

    [Fact]
    public void BallWedgedBetweenSteepFacesFallsAsleep()
    {
        var host = Host();
        // A narrow V of two 80-degree faces, narrower than the ball, so it hangs in the notch.
        var v = new[] { new Vector3(-0.05f, 0, -1), new Vector3(-2f, 10f, -1), new Vector3(-0.05f, 0, 1), new Vector3(-2f, 10f, 1),
                        new Vector3(0.05f, 0, -1), new Vector3(2f, 10f, -1), new Vector3(0.05f, 0, 1), new Vector3(2f, 10f, 1) };
        Piece("V", new Mesh { Vertices = v, Triangles = new[] { 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7 } });
        var rb = Ball(new Vector3(0, 1, 0));
        rb.SleepThreshold = 0f;   // only the liveness net can end this
        Assert.True(host.RunUntil(() => rb.IsSleeping(), 400));
    }

    [Fact]
    public void DragAndForces()
    {
        var host = Host(0.1f);
        var rb = Ball(new Vector3(0, 100, 0));
        rb.UseGravity = false;
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(8f, rb.Velocity.X, 3);   // × (1 − 2 × 0.1)
        rb.Drag = 0f;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(0, 4, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.Y, 4);
        rb.AddForce(new Vector3(0, 20, 0));   // 10 u/s² for one 0.1 s step
        host.Step();
        Assert.Equal(3f, rb.Velocity.Y, 3);
        host.Step();
        Assert.Equal(3f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void TimeScaleZeroGivesNoStep()
    {
        var host = Host();
        var rb = Ball(new Vector3(0, 10, 0));
        var log = rb.GameObject.AddComponent<EventLog>();
        Piece("Floor", Tiles(-2, -2, 4, 4));
        rb.Position = new Vector3(0.5f, R, 0.5f);
        host.Step(2);
        Time.TimeScale = 0f;
        host.Step();
        int lines = log.Lines.Count;
        var p = rb.Position;
        rb.Velocity = new Vector3(1, 0, 0);
        host.Step(10);
        Assert.Equal(p, rb.Position);
        Assert.Equal(lines, log.Lines.Count);
    }

    [Fact]
    public void PieceMovedOnceAtSetUpStillSharesSeamsWithItsNeighbours()
    {
        var host = Host();
        var a = Piece("A", Tiles(-10, -2, 10, 4));
        var b = Piece("B", Tiles(0, -2, 10, 4));
        // Both pieces placed under a moved terrain over two frames, as a scene set-up might.
        a.Transform.Position = new Vector3(0, 1, 0); host.Step();
        b.Transform.Position = new Vector3(0, 1, 0); host.Step();
        a.Transform.Position = new Vector3(0, 2, 0); b.Transform.Position = new Vector3(0, 2, 0); host.Step();
        Assert.False(a.Moving || b.Moving);
        var rb = Ball(new Vector3(-3, 2 + R, 0.5f));
        rb.AngularDrag = 0;
        Roll(rb, new Vector3(4, 0, 0), Vector3.UnitY);
        float maxY = 0;
        for (int f = 0; f < 90; f++) { host.Step(); maxY = MathF.Max(maxY, rb.Position.Y); }
        Assert.True(rb.Position.X > 2f, "rolled across the seam");
        Assert.True(maxY - (2 + R) < 0.001f, $"hopped at the seam: {(maxY - 2 - R) * 1000:0.00} mm");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // moved by its transform alone, as an animator would
    public void MovingBlockCarriesTheBall(bool withBody)
    {
        var host = Host();
        Piece("Floor", Tiles(-10, -10, 30, 20, (_, _) => -3f));
        var block = new GameObject("Block");
        Rigidbody? body = null;
        if (withBody) { body = block.AddComponent<Rigidbody>(); body.IsKinematic = true; }
        void Move(Vector3 p) { if (body != null) body.MovePosition(p); else block.Transform.Position = p; }
        var mc = block.AddComponent<MeshCollider>();
        mc.SharedMesh = Tiles(-2, -2, 4, 4);
        var rb = Ball(new Vector3(0.3f, R, 0.3f), material: new PhysicsMaterial { DynamicFriction = 0.6f, StaticFriction = 0.6f });
        rb.AutoSleep = false;
        host.Step(10);
        var speed = new Vector3(1.5f, 0, 0);
        rb.Velocity = speed;
        for (int f = 0; f < 90; f++)
        {
            Move(block.Transform.Position + speed / 60f);
            host.Step();
        }
        // The block went 2.25 units and the ball, moving with it, stayed on its spot instead of being braked by it.
        Assert.InRange(rb.Position.X - block.Transform.Position.X, 0.25f, 0.35f);
        Assert.Equal(R, rb.Position.Y, 2);
        // A ball at rest on a block that starts moving is dragged by friction to 2/7 of the block's speed (it rolls back on it).
        rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero;
        Move(block.Transform.Position);
        host.Step();
        rb.Velocity = Vector3.Zero;
        for (int f = 0; f < 30; f++) { Move(block.Transform.Position + speed / 60f); host.Step(); }
        Assert.Equal(1.5f * 2f / 7f, rb.Velocity.X, 1);
        // A block rising under a sleeping ball wakes and lifts it.
        rb.AutoSleep = true;
        rb.Sleep();
        for (int f = 0; f < 30; f++) { Move(block.Transform.Position + new Vector3(0, 0.5f / 60f, 0)); host.Step(); }
        Assert.True(rb.Position.Y > R + 0.2f);
    }

    /// <summary>
    /// A block that slides in under a falling ball catches it: a moving piece far off when the fall starts is left out
    /// of the steps it cannot reach, and taken in again once it can.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BlockSlidingUnderAFallingBallCatchesIt(bool withBody)
    {
        var host = Host();
        Piece("Floor", Tiles(-20, -10, 40, 20, (_, _) => -3f));
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(-8f, 0, 0);
        Rigidbody? body = null;
        if (withBody) { body = block.AddComponent<Rigidbody>(); body.IsKinematic = true; }
        block.AddComponent<MeshCollider>().SharedMesh = Tiles(-2, -2, 4, 4);
        var rb = Ball(new Vector3(0, 4f, 0));
        var log = rb.GameObject.AddComponent<EventLog>();
        for (int f = 0; f < 90; f++)
        {
            var p = block.Transform.Position;
            if (p.X < 0f)
            {
                var next = new Vector3(MathF.Min(0f, p.X + 0.2f), 0, 0);
                if (body != null) body.MovePosition(next); else block.Transform.Position = next;
            }
            host.Step();
        }
        Assert.Equal("Enter:Block", log.Lines.FirstOrDefault(l => l.StartsWith("Enter")));
        Assert.InRange(rb.Position.Y, R - 0.005f, R + 0.02f);
    }
}
