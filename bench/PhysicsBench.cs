/*
 * Simulates a ball on a generated hole and times a fixed set of physics queries with each step,
 * once over merged floor pieces and once with many extra static colliders added. Each variant
 * boots and shuts down its own host, so no bodies carry over between them. The floor, cell and
 * wall meshes share one height function and use world coordinates on objects left at the origin,
 * which is what makes them line up. After the frame timing, the wall is nudged repeatedly to time
 * the two ways of updating the collision index.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>One ball rolling on a 30x40-tile hole, with the ball's three ray casts and one sphere cast per frame.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "Physics";

    public void Run(TextWriter output)
    {
        Run(output, cellColliders: false);
        Run(output, cellColliders: true);
    }

    private static void Run(TextWriter output, bool cellColliders)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true });
        host.Boot();
        // This is a layer index, for assigning to objects, while the queries below take a mask
        // made from the same name. Change both together, or the floor rays will miss.
        int floorLayer = Layers.NameToLayer("EditorOnly");
        // Terrain-like pieces: three surfaces in bands, each one merged mesh of per-tile quads over gentle hills,
        // and a wall mesh round the edge.
        Func<float, float, float> height = (x, z) => 0.4f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.25f);
        for (int band = 0; band < 3; band++)
        {
            var go = new GameObject($"TerrainHits_{band}") { Layer = floorLayer };
            var mc = go.AddComponent<MeshCollider>();
            // Integer division gives bands starting at z = 0, 13 and 26. The first two are 13 deep
            // and the last takes the remaining 14, so together they cover all 40 rows without a
            // gap.
            mc.SharedMesh = Tiles(0, band * 40 / 3, 30, band == 2 ? 40 - 2 * (40 / 3) : 40 / 3, height);
            mc.SharedMaterial = new PhysicsMaterial { DynamicFriction = 0.3f + band * 0.1f, StaticFriction = 0.4f };
        }
        if (cellColliders)
        {
            // The terrain also keeps one collider per cell under the merged pieces.
            for (int z = 0; z < 40; z++)
                for (int x = 0; x < 30; x++)
                {
                    var cell = new GameObject("Cell") { Layer = floorLayer }.AddComponent<MeshCollider>();
                    // Uses the cell's own coordinates with the same height function, so each of
                    // the 1,200 cells coincides with the merged surface above it.
                    cell.SharedMesh = Tiles(x, z, 1, 1, height);
                }
            // And trees: a trigger volume each, on the "Tree" layer.
            var rt = new Random(5);
            for (int i = 0; i < 300; i++)
            {
                var tree = new GameObject("Tree") { Layer = Layers.NameToLayer("Tree") };
                tree.Transform.Position = new Vector3((float)rt.NextDouble() * 30f, 0, (float)rt.NextDouble() * 40f);
                var cap = tree.AddComponent<CapsuleCollider>();
                cap.IsTrigger = true;
                cap.Radius = 0.4f;
                cap.Height = 3f;
            }
        }
        var walls = new GameObject("Walls") { Layer = floorLayer }.AddComponent<MeshCollider>();
        walls.SharedMesh = Walls(30, 40, height);
        walls.SharedMaterial = new PhysicsMaterial { Bounciness = 0.5f };

        var ball = new GameObject("Ball") { Layer = Layers.NameToLayer("Ball") };
        ball.Transform.Position = new Vector3(5.3f, 1f, 5.7f);
        var rb = ball.AddComponent<Rigidbody>();
        // Keeps the body awake, so that slow frames still cost a full step.
        rb.AutoSleep = false;
        ball.AddComponent<SphereCollider>().Radius = 0.1f;

        int ground = Layers.GetMask("EditorOnly");
        int obstacles = Layers.GetMask("Tree", "Default");
        var hits = new RaycastHit[4];
        var rnd = new Random(3);
        int frame = 0;
        void Frame()
        {
            // Kicks the ball in a random direction every 180 frames (3 s), or once its speed drops
            // below 0.5, since 0.25 is that speed squared. The first call also kicks, because the
            // ball starts at rest.
            if ((++frame % 180) == 0 || rb.Velocity.LengthSquared() < 0.25f)
            {
                float a = (float)(rnd.NextDouble() * Math.PI * 2);
                rb.Velocity = new Vector3(MathF.Sin(a), 0.5f, MathF.Cos(a)) * 6f;
            }
            Physics.Simulate(1f / 60f);
            var p = rb.Position;
            Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out _, 2f, ground);
            // Starting 1 above the centre, this ray ends 0.15 below it, which is 0.05 under a ball
            // of radius 0.1. It therefore tells near-contact from the longer reach of the ray
            // before it.
            Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out _, 1.15f, ground);
            var v = rb.Velocity;
            float s = v.Length();
            // Looks ahead by the distance covered in one frame, for example 0.1 at 6 units per
            // second. The speed check prevents a division by zero when the ball is still.
            if (s > 1e-4f) Physics.Raycast(p + new Vector3(0, 0.1f, 0), v / s, out _, s / 60f, obstacles);
            // The hits array is created once outside the frame, so the cast needs no new buffer
            // per call.
            Physics.SphereCastNonAlloc(p + Vector3.UnitY, 0.09f, -Vector3.UnitY, hits, 3f, ground);
        }
        for (int i = 0; i < 600; i++) Frame();   // warm the index and the JIT
        var (us, bytes) = Measure.PerCall(20000, Frame, warmup: 600);
        output.WriteLine(cellColliders ? "   with 1,200 per-cell colliders and 300 tree triggers as well:" : "   merged pieces only:");
        output.WriteLine($"   physics frame (step + 3 rays + 1 sphere cast): {us:0.0} µs  (aim < 50 µs)");
        output.WriteLine($"   allocated per frame: {bytes:0} bytes  (aim 0)");
        output.WriteLine($"   ball at {rb.Position}, speed {rb.Velocity.Length():0.0} u/s");
        // A static piece added, removed, moved or re-meshed answers at once from its own index; the shared index
        // is rebuilt once at the next step.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The tiny move gives each sync a real change to process.
        for (int i = 0; i < 10; i++) { walls.Transform.Position += new Vector3(0, 0.001f, 0); Physics.SyncTransforms(); }
        output.WriteLine($"   a moved piece re-indexed on its own: {sw.Elapsed.TotalMilliseconds / 10:0.00} ms");
        sw.Restart();
        for (int i = 0; i < 10; i++) { walls.Transform.Position += new Vector3(0, 0.001f, 0); PhysicsWorld.Sync(rebuildShared: true); }
        output.WriteLine($"   shared index rebuilt: {sw.Elapsed.TotalMilliseconds / 10:0.00} ms");
        host.Shutdown();
    }

    /// <summary>
    /// Gives each tile its own four vertices, so b is the index of the tile's first corner.
    /// Neighbouring tiles still meet, because h is evaluated at the same coordinates on both sides.
    /// </summary>
    private static Mesh Tiles(int x0, int z0, int w, int d, Func<float, float, float> h)
    {
        var v = new List<Vector3>(); var t = new List<int>();
        for (int z = z0; z < z0 + d; z++)
            for (int x = x0; x < x0 + w; x++)
            {
                int b = v.Count;
                v.Add(new Vector3(x, h(x, z), z)); v.Add(new Vector3(x + 1, h(x + 1, z), z));
                v.Add(new Vector3(x, h(x, z + 1), z + 1)); v.Add(new Vector3(x + 1, h(x + 1, z + 1), z + 1));
                // Both triangles share the diagonal from b to b + 3 and are wound so that their
                // normals point up.
                t.AddRange(new[] { b, b + 2, b + 3, b, b + 3, b + 1 });
            }
        return new Mesh { Vertices = v.ToArray(), Triangles = t.ToArray() };
    }

    /// <summary>Inward-facing wall quads, one per edge tile, from the ground up 2 units.</summary>
    private static Mesh Walls(int w, int d, Func<float, float, float> h)
    {
        var v = new List<Vector3>(); var t = new List<int>();
        void Quad(Vector3 a, Vector3 b)   // a to b along the edge, inside on the left when looking down
        {
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(new Vector3(a.X, a.Y + 2, a.Z)); v.Add(new Vector3(b.X, b.Y + 2, b.Z));
            // The winding makes the face depend on the direction from a to b. At z = 0 the edge
            // runs towards smaller x and the normal points to +z, into the hole; swapping a and b
            // would turn the wall outward.
            t.AddRange(new[] { i, i + 2, i + 1, i + 1, i + 2, i + 3 });
        }
        for (int x = 0; x < w; x++)
        {
            Quad(new Vector3(x + 1, h(x + 1, 0), 0), new Vector3(x, h(x, 0), 0));
            Quad(new Vector3(x, h(x, d), d), new Vector3(x + 1, h(x + 1, d), d));
        }
        for (int z = 0; z < d; z++)
        {
            Quad(new Vector3(0, h(0, z), z), new Vector3(0, h(0, z + 1), z + 1));
            Quad(new Vector3(w, h(w, z + 1), z + 1), new Vector3(w, h(w, z), z));
        }
        return new Mesh { Vertices = v.ToArray(), Triangles = t.ToArray() };
    }
}
