/*
 * Checks which collision and trigger callbacks are sent, to whom and in what order, while bodies
 * sleep, turn kinematic, lose colliders or are filtered out. Recorders are added before the first
 * step so that they catch the opening Enter, and the tests then compare the recorded lines with an
 * exact sequence. Resting builds the scene shared by the tests that need a ball already lying on a
 * floor. The last test counts callbacks with its own small behaviour and calls Physics.Simulate
 * directly.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsEventTests
{
    /// <summary>A ball resting on a floor piece "Floor", with a recorder on each.</summary>
    private static (HeadlessHost host, Rigidbody ball, EventLog ballLog, MeshCollider floor, EventLog floorLog) Resting()
    {
        var host = Host();
        var floor = Piece("Floor", Tiles(-5, -5, 10, 10));
        var floorLog = floor.GameObject.AddComponent<EventLog>();
        // A centre at height R means the ball touches the floor from the first step, so Enter
        // comes then and not after a fall.
        var rb = Ball(new Vector3(0.5f, R, 0.5f));
        // A ball at rest would otherwise fall asleep, and its Stay events would stop in the middle
        // of a test.
        rb.AutoSleep = false;
        var log = rb.GameObject.AddComponent<EventLog>();
        return (host, rb, log, floor, floorLog);
    }

    [Fact]
    public void BothPartiesHearEachStepWithNormalsTowardsTheReceiver()
    {
        var (host, rb, log, floor, floorLog) = Resting();
        host.Step(3);
        Assert.Equal(new[] { "Enter:Floor", "Stay:Floor", "Stay:Floor" }, log.Lines);
        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Stay:Ball" }, floorLog.Lines);
        Assert.True(log.Details[0].contacts[0].Normal.Y > 0.99f);
        // Each side gets the normal pointing towards itself, so the floor sees the ball's normal
        // reversed.
        Assert.True(floorLog.Details[0].contacts[0].Normal.Y < -0.99f);
        Assert.Equal(floor, floorLog.Details[0].contacts[0].ThisCollider);
        // Same count at 30 and at 144 frames per second: one callback per frame.
        host.FixedDeltaTime = 1f / 144f;
        host.Step(5);
        // Three lines from the first steps and five from these make eight; the shorter step adds
        // no extra events and drops none.
        Assert.Equal(8, log.Lines.Count);
    }

    [Fact]
    public void SleepFreezesPairsAndWakingContinuesWithStay()
    {
        var (host, rb, log, _, _) = Resting();
        host.Step(2);
        rb.Sleep();
        host.Step(5);
        // Still the Enter and Stay from before the sleep: five sleeping steps add nothing, not
        // even an Exit.
        Assert.Equal(2, log.Lines.Count);
        rb.WakeUp();
        host.Step();
        // A Stay and not a new Enter shows that the pair outlived the sleep.
        Assert.Equal("Stay:Floor", log.Lines[^1]);
        // While kinematic, the pair is kept but quiet.
        rb.IsKinematic = true;
        host.Step(3);
        Assert.Equal(3, log.Lines.Count);
        rb.IsKinematic = false;
        host.Step();
        Assert.Equal("Stay:Floor", log.Lines[^1]);
    }

    /// <summary>
    /// The first string of each row must match a case label in the test's switch exactly, or the
    /// handler does nothing. Rows without an Exit show that disabling, destroying, sleeping or
    /// turning kinematic ends the events silently, while moving the ball away does report one.
    /// </summary>
    public static TheoryData<string, string> HandlerCases() => new()
    {
        // what the ball's handler does on Enter, and the events the ball sees over the next frames
        { "disable floor", "Enter:Floor" },
        { "destroy floor", "Enter:Floor" },
        { "disable own collider then enable it next frame", "Enter:Floor Enter:Floor Stay:Floor" },
        { "go kinematic", "Enter:Floor" },
        { "sleep", "Enter:Floor" },
        { "destroy ball", "Enter:Floor" },
        { "teleport up", "Enter:Floor Exit:Floor" },
    };

    [Theory, MemberData(nameof(HandlerCases))]
    public void HandlersMayChangeTheWorldInsideCallbacks(string action, string expected)
    {
        var (host, rb, log, floor, floorLog) = Resting();
        var sc = rb.GetComponent<SphereCollider>()!;
        bool done = false;
        log.OnEvent = (what, _, _) =>
        {
            // Acts on the first Enter only. Otherwise the second Enter, after the collider is
            // enabled again, would switch it off once more and the expected Stay would not come.
            if (what != "Enter" || done) return;
            done = true;
            switch (action)
            {
                case "disable floor": floor.Enabled = false; break;
                case "destroy floor": World.DestroyImmediate(floor.GameObject); break;
                case "disable own collider then enable it next frame": sc.Enabled = false; break;
                case "go kinematic": rb.IsKinematic = true; break;
                case "sleep": rb.Sleep(); break;
                case "destroy ball": World.DestroyImmediate(rb.GameObject); break;
                case "teleport up": rb.Position = new Vector3(0.5f, 3, 0.5f); rb.UseGravity = false; break;
            }
        };
        host.Step();
        // One step passes without the collider before it returns, so the two steps below give the
        // new Enter and its Stay.
        if (action.StartsWith("disable own")) { host.Step(); sc.Enabled = true; }
        host.Step(2);
        Assert.Equal(expected, string.Join(" ", log.Lines));
        // The other side's event of the same step is skipped once a party is gone.
        if (action is "disable floor" or "destroy floor" or "destroy ball") Assert.Empty(floorLog.Lines);
        else Assert.Equal("Enter:Ball", floorLog.Lines[0]);
    }

    [Fact]
    public void TriggersFireForDynamicAndKinematicBallsOnBothSides()
    {
        var host = Host();
        Piece("Floor", Tiles(-5, -5, 20, 10));
        var cup = new GameObject("Cup").AddComponent<BoxCollider>();
        cup.IsTrigger = true;
        cup.Size = new Vector3(0.2f, 0.2f, 0.2f);
        // The cup spans x = 2.9 to 3.1 and sits at the height of the ball's centre, in the path of
        // both runs.
        cup.Transform.Position = new Vector3(3, R, 0.5f);
        var cupLog = cup.GameObject.AddComponent<EventLog>();
        var rb = Ball(new Vector3(0.5f, R, 0.5f));
        var log = rb.GameObject.AddComponent<EventLog>();
        // A putt in the kinematic rolling mode: moved by the game, not by physics.
        rb.IsKinematic = true;
        // Sixty moves of 0.1 take the ball from x = 0.5 to 6.5, slowly enough to overlap the cup
        // for several steps and so produce TStay.
        for (int f = 0; f < 60; f++) { rb.MovePosition(rb.Position + new Vector3(0.1f, 0, 0)); host.Step(); }
        Assert.Equal("TEnter TStay TExit", log.For("Cup"));
        Assert.Equal("TEnter TStay TExit", cupLog.For("Ball"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Enter:"));   // no contacts while kinematic
        // Dynamic, fast through the volume within one frame: Enter then Exit in the same step.
        log.Lines.Clear();
        rb.IsKinematic = false;
        rb.Position = new Vector3(2.1f, R, 0.5f);
        // At 1/60 s a step the centre goes from 2.1 to about 2.77 and then 3.43, so it jumps the
        // whole cup in one step. Only a swept test can notice that.
        rb.Velocity = new Vector3(40, 0, 0);
        // Negative spin about Z is the sense that belongs to rolling along +X.
        rb.AngularVelocity = new Vector3(0, 0, -400);
        host.Step(3);
        Assert.Equal("TEnter TExit", log.For("Cup"));
        // The two lines must be neighbours: if they fell in different steps, that step's floor
        // contact would be logged between them.
        Assert.True(log.Lines.IndexOf("TEnter:Cup") == log.Lines.IndexOf("TExit:Cup") - 1);
        Assert.DoesNotContain(log.Lines, l => l.Contains(":Cup") && l.StartsWith("Enter"));   // a trigger never pushes
    }

    [Fact]
    public void ReEnablingTheBallColliderInsideAVolumeGivesANewEnter()
    {
        var host = Host();
        var vol = new GameObject("Vol").AddComponent<SphereCollider>();
        vol.IsTrigger = true;
        vol.Radius = 2f;
        var rb = Ball(Vector3.Zero);
        rb.UseGravity = false;
        var log = rb.GameObject.AddComponent<EventLog>();
        var sc = rb.GetComponent<SphereCollider>()!;
        host.Step(2);
        // Disabling drops the pair without a TExit, which is why the log goes from TStay straight
        // to a second TEnter.
        sc.Enabled = false;
        host.Step(2);
        sc.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "TEnter:Vol", "TStay:Vol", "TEnter:Vol" }, log.Lines);
    }

    [Fact]
    public void LayerMatrixAndIgnoredPairsFilterContactsAndTriggers()
    {
        var host = Host();
        var floor = Piece("Floor", Tiles(-5, -5, 10, 10), layer: "Water");
        var vol = new GameObject("Vol") { Layer = Layers.NameToLayer("Tree") }.AddComponent<SphereCollider>();
        vol.IsTrigger = true;
        vol.Radius = 2f;
        // This start is about 1.2 from the volume's centre, inside its radius of 2, so an
        // unfiltered trigger would fire at once.
        var rb = Ball(new Vector3(0.5f, 1, 0.5f));
        var log = rb.GameObject.AddComponent<EventLog>();
        int ball = Layers.NameToLayer("Ball");
        Physics.IgnoreLayerCollision(ball, Layers.NameToLayer("Water"));
        Physics.IgnoreCollision(rb.GetComponent<SphereCollider>()!, vol);
        // Asks with the layers in the opposite order to the call that set them, so the matrix has
        // to be symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.NameToLayer("Water"), ball));
        // Thirty steps are about half a second, in which the ball falls some 1.2 units, from y = 1
        // to below the floor at 0.
        host.Step(30);
        Assert.Empty(log.Lines);
        Assert.True(rb.Position.Y < 0f, "fell through the ignored floor");
        // Queries are not filtered by the matrix.
        Assert.True(Physics.Raycast(new Vector3(0.5f, 5, 0.5f), -Vector3.UnitY, out var h, 10, Layers.GetMask("Water")));
        Assert.Equal(floor, h.Collider);
    }

    [Fact]
    public void CallbacksReachBehavioursOnTheBodyObjectAndTheColliderObject()
    {
        var host = Host();
        Piece("Floor", Tiles(-5, -5, 10, 10));
        var root = new GameObject("BallRoot");
        root.Transform.Position = new Vector3(0.5f, R, 0.5f);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<EventLog>();
        var child = new GameObject("BallShape");
        child.Transform.SetParent(root.Transform, false);
        // The collider sits on the child and the body on the root, so a contact has two objects to
        // notify on the ball's side.
        child.AddComponent<SphereCollider>().Radius = R;
        var childLog = child.AddComponent<EventLog>();
        host.Step();
        Assert.Equal(new[] { "Enter:Floor" }, rootLog.Lines);
        // One line in each log also shows that neither object is told twice.
        Assert.Equal(new[] { "Enter:Floor" }, childLog.Lines);
    }

    private sealed class Quiet : Behaviour, ICollisionCallbacks
    {
        public int Count;
        public void OnCollisionEnter(Collision c) => Count++;
        /// <summary>
        /// A Stay that carries no contacts is left out, so the total also proves that each counted
        /// Stay had contact data.
        /// </summary>
        public void OnCollisionStay(Collision c) => Count += c.ContactCount > 0 ? 1 : 0;
        public void OnCollisionExit(Collision c) => Count++;
    }

    [Fact]
    public void RollingBallGetsOneContactEventEveryStep()
    {
        var host = Host();
        Piece("Floor", Tiles(-20, -20, 40, 40));
        var rb = Ball(new Vector3(0.5f, R, 0.5f));
        rb.AutoSleep = false;
        var q = rb.GameObject.AddComponent<Quiet>();
        Roll(rb, new Vector3(2, 0, 1), Vector3.UnitY);
        for (int i = 0; i < 10; i++) Physics.Simulate(1f / 60f);
        for (int i = 0; i < 200; i++) Physics.Simulate(1f / 60f);
        // One Enter and 209 Stays over 10 + 200 steps; a silent step or an empty Stay would lower
        // the total.
        Assert.Equal(210, q.Count);
    }
}
