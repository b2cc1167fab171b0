/*
 * Drives a ball over tiled ground, creases, walls and thin floors in a headless host and checks
 * the contacts that result. Each test calls Host() first, then builds pieces and the ball, sets a
 * velocity and steps the world. The rolling and impact tests keep the worst value over the frames
 * and judge it after the loop, so one bad frame is enough to fail. The event test instead compares
 * the callbacks that an EventLog on the ball has recorded.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsContactTests
{
    /// <summary>
    /// Crosses three ground layouts with eight motions, giving 24 cases, so each motion meets the
    /// same surface cut into colliders and triangles in three ways.
    /// </summary>
    public static TheoryData<string, float, float, float> EdgeCases()
    {
        var data = new TheoryData<string, float, float, float>();
        foreach (var layout in new[] { "merged", "perTile", "split" })
            foreach (var (tilt, heading, speed) in new[] { (0f, 0f, 3f), (0f, 45f, 8f), (0f, 90f, 1f), (0f, 30f, 15f), (10f, 0f, 4f), (10f, 90f, 6f), (10f, 45f, 2f), (20f, 60f, 10f) })
                data.Add(layout, tilt, heading, speed);
        return data;
    }

    /// <summary>A ball rolling over tile seams never gains upward speed, on flat or tilted ground.</summary>
    [Theory, MemberData(nameof(EdgeCases))]
    public void RollingOverTileEdgesNeverHops(string layout, float tiltDeg, float headingDeg, float speed)
    {
        var host = Host();
        // The tangent turns the tilt into rise per unit of X: 10 degrees gives about 0.176, and 0
        // gives flat ground.
        float slope = MathF.Tan(tiltDeg * MathF.PI / 180f);
        Func<float, float, float> h = (x, _) => x * slope;   // rises along +X
        const int n = 24;
        if (layout == "merged") Piece("ground", Tiles(-n, -n, 2 * n, 2 * n, h));
        else if (layout == "split") Piece("ground", Tiles(-n, -n, 2 * n, 2 * n, h, split: true));
        else
        {
            // One collider per tile, and every other tile split into two halves of their own.
            for (int z = -n; z < n; z++)
                for (int x = -n; x < n; x++)
                {
                    // The low bit of x + z picks tiles in a checkerboard, and it works below zero
                    // too, since -1 & 1 is 1. Split tiles therefore border whole ones on their
                    // sides.
                    var tile = Tiles(x, z, 1, 1, h, split: ((x + z) & 1) == 1);
                    if (((x + z) & 1) == 1)
                    {
                        // Both halves keep the full vertex array, so the indices stay valid
                        // without renumbering; only the triangle list is cut, after its first
                        // three entries.
                        var tr = tile.Triangles;
                        Piece("half", new Mesh { Vertices = tile.Vertices, Triangles = tr[..3] });
                        Piece("half", new Mesh { Vertices = tile.Vertices, Triangles = tr[3..] });
                    }
                    else Piece("tile", tile);
                }
        }
        var normal = Vector3.Normalize(new Vector3(-slope, 1, 0));
        var up = normal;
        // Moving out by R along the normal, not along Y, makes the ball just touch the tilted
        // plane at the start. Otherwise the first frames would show a drop or a push-out.
        var start = new Vector3(0.3f, 0.3f * slope, 0.3f) + up * R;
        var rb = Ball(start, material: new PhysicsMaterial { DynamicFriction = 0.4f, StaticFriction = 0.4f });
        // Angular drag would eat speed and spoil the energy check at the end.
        rb.AngularDrag = 0f;
        rb.AutoSleep = false;
        float a = headingDeg * MathF.PI / 180f;
        // Heading 0 runs along +Z, level across the slope, and 90 runs along +X, straight uphill.
        var flat = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        // Taking out the part along the normal leaves a direction within the plane, so the
        // starting velocity neither presses into the ground nor leaves it.
        var dir = Vector3.Normalize(flat - normal * Vector3.Dot(flat, normal));
        Roll(rb, dir * speed, normal);

        float maxLift = 0f;
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            var p = rb.Position;
            // Stops two units short of the rim, so that rolling off the ground is not measured as
            // a hop.
            if (MathF.Abs(p.X) > n - 2 || MathF.Abs(p.Z) > n - 2) break;
            // Distance of the centre from the plane less the radius: zero while touching, positive
            // when lifted.
            float above = Vector3.Dot(p - new Vector3(0, 0, 0), normal) - R;   // the plane passes the origin
            maxLift = MathF.Max(maxLift, above);
        }
        Assert.True(maxLift < 0.001f, $"hopped {maxLift * 1000:0.00} mm");
        // Speed kept: rolling without slipping carries 7/10·m·v² of kinetic energy, so v² = v0² + (10/7)·g·drop.
        float drop = start.Y - rb.Position.Y;
        // The drop is negative after a climb, which lowers the expected speed. For example, speed
        // 4 and a drop of 0.5 give the root of 16 + 7.0, about 4.8.
        float expected = MathF.Sqrt(speed * speed + 10f / 7f * 9.81f * drop);
        Assert.InRange(rb.Velocity.Length() / expected, 0.98f, 1.01f);
    }

    /// <summary>Over a convex crease (slowly enough to stay on) and into a concave one, the ball keeps touching.</summary>
    [Theory]
    [InlineData(-10f, 0.5f, 0f)]
    [InlineData(-10f, 0.5f, 30f)]
    [InlineData(-20f, 0.3f, 0f)]
    [InlineData(10f, 2f, 0f)]
    [InlineData(10f, 8f, 30f)]
    [InlineData(25f, 5f, 0f)]
    public void RollingOverCreasesStaysOnTheSurface(float bendDeg, float speed, float headingDeg)
    {
        var host = Host();
        float k = MathF.Tan(bendDeg * MathF.PI / 180f);   // the ground bends up (+) or down (−) at x = 0
        Piece("ground", Tiles(-6, -6, 12, 12, (x, _) => x <= 0 ? 0f : x * k));
        var rb = Ball(new Vector3(-0.4f, R, 0.5f));
        rb.AngularDrag = 0f;
        rb.AutoSleep = false;
        // Here the heading is measured from +X, so 0 meets the crease head on and 30 gives the
        // direction (0.87, 0, 0.5).
        float a = (90f - headingDeg) * MathF.PI / 180f;
        Roll(rb, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * speed, Vector3.UnitY);
        float worst = 0f;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            var p = rb.Position;
            // Ends the run near the rim, or once the ball has almost stopped moving in +X, as it
            // may on an upward bend.
            if (p.X > 5f || p.X < -5.5f || MathF.Abs(p.Z) > 5f || rb.Velocity.X < 0.05f) break;
            // Nearest point on the flat half: X is held at or below the crease, and Z is kept
            // because the ground does not change along it.
            var q1 = new Vector3(MathF.Min(p.X, 0f), 0f, p.Z);
            // Projects the centre onto the line y = k·x and holds the result at or past the
            // crease. With k = 0.5 the point (1, 0.5) gives 1.25 / 1.25 = 1, which is itself.
            float s = MathF.Max(0f, (p.X + p.Y * k) / (1f + k * k));
            var q2 = new Vector3(s, s * k, p.Z);
            // The nearer half decides, since the ball need only touch one of them.
            float gap = MathF.Min(Vector3.Distance(p, q1), Vector3.Distance(p, q2)) - R;
            worst = MathF.Max(worst, gap);
        }
        // Without this, a ball that stopped before the crease would pass the gap check without
        // testing it.
        Assert.True(rb.Position.X > 0.3f, "crossed the crease");
        Assert.True(worst < 0.001f, $"left the surface by {worst * 1000:0.00} mm");
    }

    [Theory]
    [InlineData("one piece")]
    [InlineData("seam")]
    [InlineData("cliff")]
    [InlineData("wall")]
    [InlineData("mesh wall")]
    public void ContactEventSequences(string scenario)
    {
        var host = Host();
        var grass = new PhysicsMaterial { DynamicFriction = 0.4f, StaticFriction = 0.4f };
        var green = new PhysicsMaterial { DynamicFriction = 0.2f, StaticFriction = 0.2f };
        switch (scenario)
        {
            case "one piece": Piece("A", Tiles(-2, -2, 20, 4), material: grass); break;
            case "seam":
                Piece("A", Tiles(-2, -2, 4, 4), material: grass);
                // B starts at x = 2, exactly where A ends, so the two share an edge but no
                // triangles.
                Piece("B", Tiles(2, -2, 16, 4), material: green);
                break;
            case "cliff":
                Piece("A", Tiles(-2, -2, 4, 4), material: grass);
                // Low also runs beneath A, two units down, so the ball has to fall clear of A
                // before it can touch it.
                Piece("Low", Tiles(-2, -2, 20, 4, (_, _) => -2f), material: grass);
                break;
            case "wall":
                Piece("A", Tiles(-2, -2, 20, 4), material: grass);
                var wall = new GameObject("Wall").AddComponent<BoxCollider>();
                // Centre 3.5 and width 1 put the near face at x = 3, the same plane as the mesh
                // wall, so both cases share their assertions.
                wall.Transform.Position = new Vector3(3.5f, 0.5f, 0);
                wall.Size = new Vector3(1, 1, 4);
                break;
            case "mesh wall":
                // A wall piece facing the ball, sharing its bottom edge with the floor (a concave edge).
                Piece("A", Tiles(-2, -2, 5, 4), material: grass);
                // The floor ends at x = 3, where the wall's lower vertices stand. The index order
                // makes (b − a) × (c − a) point to −X, towards the ball; swapping two indices
                // would turn the face away.
                Piece("Wall", new Mesh
                {
                    Vertices = new[] { new Vector3(3, 0, -2), new Vector3(3, 0, 2), new Vector3(3, 1, -2), new Vector3(3, 1, 2) },
                    Triangles = new[] { 0, 1, 2, 1, 3, 2 },
                });
                break;
        }
        var rb = Ball(new Vector3(0, R, 0), material: grass);
        var log = rb.GameObject.AddComponent<EventLog>();
        Roll(rb, new Vector3(3, 0, 0), Vector3.UnitY);
        host.Step(120);

        switch (scenario)
        {
            case "one piece":
                Assert.Equal("Enter Stay", log.For("A"));
                break;
            case "seam":
                Assert.Equal("Enter Stay Exit", log.For("A"));
                Assert.Equal("Enter Stay", log.For("B"));
                // The seam must be a handover: B is entered before A is left, so the ball is never
                // reported without ground.
                Assert.True(log.Lines.IndexOf("Enter:B") < log.Lines.IndexOf("Exit:A") || log.Lines.IndexOf("Exit:A") < 0);
                break;
            case "cliff":
                Assert.Equal("Enter Stay Exit", log.For("A"));
                // Only the start is fixed, because the ball may bounce after landing.
                Assert.StartsWith("Enter", log.For("Low"));
                Assert.True(log.Lines.IndexOf("Exit:A") < log.Lines.IndexOf("Enter:Low"));
                Assert.True(rb.Position.Y > -2f + R - 0.01f);
                break;
            case "wall":
            case "mesh wall":
                Assert.StartsWith("Enter", log.For("Wall"));
                Assert.True(rb.Position.X < 3f - R + 0.01f);
                // The wall's contact normal points from the wall towards the ball.
                var enter = log.Details.First(d => d.what == "Enter" && d.contacts.Length > 0 && d.contacts[0].OtherCollider.Name == "Wall");
                Assert.True(enter.contacts[0].Normal.X < -0.99f);
                break;
        }
        // Floor contacts carry normals from the surface towards the ball, and the ball's own collider as ThisCollider.
        var first = log.Details.First(d => d.what == "Enter");
        Assert.All(first.contacts, c => Assert.Equal(rb.GetComponent<SphereCollider>(), c.ThisCollider));
        Assert.True(first.contacts[0].Normal.Y > 0.99f);
    }

    public static TheoryData<float, string, float> ImpactCases()
    {
        var data = new TheoryData<float, string, float>();
        foreach (var speed in new[] { 20f, 30f, 40f })
            foreach (var frames in new[] { "1/60", "0.04", "random" })
                foreach (var angle in new[] { 90f, 45f })
                    data.Add(speed, frames, angle);
        return data;
    }

    /// <summary>Fast impacts on a thin tiled floor: never below it, and the first contact where geometry says.</summary>
    [Theory, MemberData(nameof(ImpactCases))]
    public void FastImpactsNeverTunnel(float speed, string frames, float angleDeg)
    {
        var host = Host();
        var rnd = new Random(7);
        // The random case starts from 1/60 as well, and the next line then supplies its frame
        // times.
        host.FixedDeltaTime = frames == "0.04" ? 0.04f : 1f / 60f;
        // Frame times run from 0.005 to 0.095 s, so at speed 40 one frame can cover 3.8 units. The
        // fixed seed makes a failure repeatable.
        if (frames == "random") host.SetFrameTimes(Enumerable.Range(0, 200).Select(_ => (float)(0.005 + rnd.NextDouble() * 0.09)));
        Piece("floor", Tiles(-40, -40, 80, 80));
        float a = angleDeg * MathF.PI / 180f;
        var vel = new Vector3(MathF.Cos(a), -MathF.Sin(a), 0) * speed;
        // Backs off six units from the touching position (-10, R, 0). At 90 degrees the start is
        // (-10, 6 + R, 0).
        var start = new Vector3(-10f, 0, 0) - vel / speed * 6f + new Vector3(0, R, 0);   // 6 units before the floor along the path
        start.X = -10f + vel.X / speed * -6f;
        var rb = Ball(start);
        // Without gravity the path stays straight, which the expected impact point relies on.
        rb.UseGravity = false;
        rb.Velocity = vel;
        var log = rb.GameObject.AddComponent<EventLog>();
        float minY = float.MaxValue;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            minY = MathF.Min(minY, rb.Position.Y);
        }
        Assert.True(minY > R - 0.005f, $"centre reached {minY}");
        var enter = log.Details.First(d => d.what == "Enter");
        // Geometry: the ball meets the floor 6 units along its path from the start.
        float expectedX = start.X + vel.X / speed * 6f;
        Assert.InRange(enter.contacts[0].Point.X, expectedX - 0.06f, expectedX + 0.06f);
        // Enter may come slightly early, while the ball is still within the contact offset of the
        // floor, but not deep inside it.
        Assert.InRange(enter.ballPos.Y, R - 0.005f, R + Physics.DefaultContactOffset + 0.001f);
    }
}
