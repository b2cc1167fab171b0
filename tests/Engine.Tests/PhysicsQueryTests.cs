/*
 * Checks the physics queries (ray casts, line casts, sphere casts, overlaps and screen rays)
 * against small scenes whose distances can be worked out by hand. A test boots a headless host
 * first, because colliders and queries work on the world that the host sets up, then builds
 * colliders and queries them directly. Only the test that loads a scene steps the host; the others
 * rely on queries seeing colliders without a frame in between. Expected order in result arrays
 * follows distance or the order in which the colliders were made, so reordering the set-up code
 * can change what a test should expect.
 */
using System.Numerics;
using Engine;
using Xunit;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

public class PhysicsQueryTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>A floor on "EditorOnly" at y = 0, a trigger box above x = 5, a sphere at x = 10, a box at x = -5.</summary>
    private static (MeshCollider floor, BoxCollider trigger, SphereCollider sphere, BoxCollider box) Scene()
    {
        // Must come first, since the colliders below register with the world this boots. The floor
        // spans x -10..20 and z -10..10, so it lies under the other three. They keep their default
        // sizes, which the expected numbers rely on: the trigger's top is at 2 + 0.5 = 2.5 and the
        // box's near face at x = -4.5 - 0.5 = -5.
        Host();
        var floor = Piece("Floor", Tiles(-10, -10, 30, 20));
        var trig = new GameObject("Trigger").AddComponent<BoxCollider>();
        trig.Transform.Position = new Vector3(5.5f, 2, 0.5f);
        trig.IsTrigger = true;
        var sphere = new GameObject("Sphere").AddComponent<SphereCollider>();
        sphere.Transform.Position = new Vector3(10.5f, 1, 0.5f);
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(-4.5f, 1, 0.5f);
        return (floor, trig, sphere, box);
    }

    /// <summary>
    /// The first value is also the key of the switch in RayCasts, so a row and its case must carry
    /// the same text; a row without a case ends in the ArgumentException there.
    /// </summary>
    public static TheoryData<string, string?, float> RayCases() => new()
    {
        // case, expected collider (null = miss), expected distance (-1 = not checked)
        { "mask excludes the floor's layer", null, -1 },
        { "mask names the floor's layer", "Floor", 5 },
        { "triggers hit by default", "Trigger", 2.5f },
        { "triggers ignored per call", "Floor", 5 },
        { "triggers ignored globally", "Floor", 5 },
        { "triggers forced per call over the global switch", "Trigger", 2.5f },
        { "start inside a sphere misses it", "Floor", 1 },
        { "back face of the floor", null, -1 },
        { "beyond max distance", null, -1 },
        { "within max distance", "Floor", 5 },
        { "box from the side", "Box", 3.5f },
        { "line cast stops at its end", null, -1 },
    };

    [Theory, MemberData(nameof(RayCases))]
    public void RayCasts(string name, string? expected, float distance)
    {
        Scene();
        int floorOnly = Layers.GetMask("EditorOnly");
        bool hit; RaycastHit h;
        // Also the reference point of the normal check at the end, even for rays that start
        // elsewhere. Those hits have a vertical normal, so the sideways offset drops out: for the
        // trigger (0,1,0) · (5,-2.5,0) = -2.5, still negative.
        var above = new Vector3(0.5f, 5, 0.5f);
        var aboveTrigger = new Vector3(5.5f, 5, 0.5f);
        switch (name)
        {
            // The floor is the only collider under this point, so leaving out its layer turns the
            // hit into a miss.
            case "mask excludes the floor's layer": hit = Physics.Raycast(above, Down, out h, 100, Layers.GetMask("Default")); break;
            case "mask names the floor's layer": hit = Physics.Raycast(above, Down, out h, 100, floorOnly); break;
            case "triggers hit by default": hit = Physics.Raycast(aboveTrigger, Down, out h, 100); break;
            case "triggers ignored per call": hit = Physics.Raycast(aboveTrigger, Down, out h, 100, Physics.AllLayers, QueryTriggers.Ignore); break;
            case "triggers ignored globally": Physics.QueriesHitTriggers = false; hit = Physics.Raycast(aboveTrigger, Down, out h, 100); break;
            case "triggers forced per call over the global switch":
                Physics.QueriesHitTriggers = false; hit = Physics.Raycast(aboveTrigger, Down, out h, 100, Physics.AllLayers, QueryTriggers.Collide); break;
            // Starts at the sphere's centre; the sphere is passed over and the ray goes on to the
            // floor 1 below.
            case "start inside a sphere misses it": hit = Physics.Raycast(new Vector3(10.5f, 1, 0.5f), Down, out h, 100); break;
            // The tiles' triangles face up, so a ray rising from y = -1 meets only their backs and
            // passes through.
            case "back face of the floor": hit = Physics.Raycast(new Vector3(0.5f, -1, 0.5f), Vector3.UnitY, out h, 100); break;
            // The floor is exactly 5 away, so 4.9 here and 5.1 in the next case bracket the limit.
            case "beyond max distance": hit = Physics.Raycast(above, Down, out h, 4.9f); break;
            case "within max distance": hit = Physics.Raycast(above, Down, out h, 5.1f); break;
            case "box from the side": hit = Physics.Raycast(new Vector3(-8.5f, 1, 0.5f), Vector3.UnitX, out h, 100); break;
            // The segment ends at y = 0.5, half a unit short of the floor.
            case "line cast stops at its end": hit = Physics.Linecast(above, new Vector3(0.5f, 0.5f, 0.5f), out h); break;
            default: throw new ArgumentException(name);
        }
        Assert.Equal(expected != null, hit);
        // A miss leaves no collider, distance or normal to check.
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        if (distance >= 0) Assert.Equal(distance, h.Distance, 3);
        // The normal faces the caster.
        Assert.True(Vector3.Dot(h.Normal, h.Point - (name == "box from the side" ? new Vector3(-8.5f, 1, 0.5f) : above)) < 0f);
    }

    /// <summary>
    /// Asks single colliders instead of the world: the floor is hit at 5 although the trigger's
    /// top, at 2.5, lies in the way, and neither a mask nor a trigger setting is passed. Maximum
    /// distance and the Enabled flag still count, as the last two checks show.
    /// </summary>
    [Fact]
    public void ColliderRaycastSeesOnlyThatColliderWhateverItsLayerOrTriggerFlag()
    {
        var (floor, trigger, _, _) = Scene();
        var down = new Ray(new Vector3(5.5f, 5, 0.5f), Down);
        Assert.True(floor.Raycast(down, out var h, 10));
        Assert.Equal(floor, h.Collider);
        Assert.Equal(5f, h.Distance, 3);
        Assert.True(trigger.Raycast(down, out h, 10));
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.False(floor.Raycast(down, out _, 4));
        floor.Enabled = false;
        Assert.False(floor.Raycast(down, out _, 10));
    }

    private sealed class SnapsInAwake : Behaviour
    {
        /// <summary>
        /// Stays NaN when the ray misses or Awake never runs, so the final comparison with 3 cannot
        /// pass by accident.
        /// </summary>
        public float Height = float.NaN;
        protected internal override void Awake()
        {
            // Before the world knows the collider (its OnEnable has not run yet).
            var mc = GetComponent<MeshCollider>()!;
            if (mc.Raycast(new Ray(new Vector3(0.5f, 10, 0.5f), Down), out var h, 20)) Height = h.Point.Y;
        }
    }

    [Fact]
    public void ColliderRaycastWorksFromAwake()
    {
        SnapsInAwake? probe = null;
        var host = TestHost.Boot(() => Scenes.Register("S", () =>
        {
            // Detached, so that Awake waits until the scene loads. By then the collider, added
            // after the probe, is there with its mesh; an earlier Awake would find neither.
            var go = GameObject.CreateDetached("Cell");
            go.AddComponent<SnapsInAwake>();
            go.AddComponent<MeshCollider>().SharedMesh = Tiles(0, 0, 1, 1, (_, _) => 3f);
            probe = go.GetComponent<SnapsInAwake>();
            return new[] { go };
        }));
        Assert.True(Scenes.LoadSceneNow("S"));
        host.Step();
        Assert.Equal(3f, probe!.Height, 4);
    }

    [Fact]
    public void MeshHitReportsAuthoredTriangleNumberAndPoint()
    {
        Host();
        // A degenerate first triangle is dropped but keeps the numbering of the rest.
        var mesh = Tiles(0, 0, 2, 1);
        var tris = mesh.Triangles.ToList();
        // Pushes the numbering up by one: 0 is the degenerate triangle, 1 and 2 belong to the
        // first tile, 3 and 4 to the second. The ray meets the second tile at local (0.8, 0.2),
        // where x > z, which is the half covered by its second triangle.
        tris.InsertRange(0, new[] { 0, 0, 0 });
        mesh.Triangles = tris.ToArray();
        Piece("Floor", mesh);
        Assert.True(Physics.Raycast(new Vector3(1.8f, 3, 0.2f), Down, out var h, 10));
        Assert.Equal(4, h.TriangleIndex);   // second tile, second triangle
        Assert.Equal(new Vector3(1.8f, 0, 0.2f), h.Point);
        Assert.Equal(Vector3.UnitY, h.Normal);
    }

    /// <summary>
    /// No host step happens between a change and the next query, so each answer must come from the
    /// current state and not from the last frame's.
    /// </summary>
    [Fact]
    public void CollidersAnswerInTheFrameTheyAreMadeMovedOrChanged()
    {
        Host();
        var origin = new Vector3(0.5f, 5, 0.5f);
        Assert.False(Physics.Raycast(origin, Down, out _, 10));
        var floor = Piece("Floor", Tiles(0, 0, 1, 1));
        Assert.True(Physics.Raycast(origin, Down, out var h, 10));
        Assert.Equal(5f, h.Distance, 4);
        floor.Transform.Position = new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(origin, Down, out h, 10));
        Assert.Equal(3f, h.Distance, 4);
        // Assigns a new array to the same mesh: the collider keeps its SharedMesh reference and
        // must still notice. The surface is now at 2 + 1 = 3, hence the distance 5 - 3 = 2.
        floor.SharedMesh!.Vertices = floor.SharedMesh.Vertices.Select(v => v + Vector3.UnitY).ToArray();
        Assert.True(Physics.Raycast(origin, Down, out h, 10));
        Assert.Equal(2f, h.Distance, 4);
        floor.Enabled = false;
        Assert.False(Physics.Raycast(origin, Down, out _, 10));
        // Switched back on before the object is deactivated, so that the next miss is due to the
        // inactive object alone. The object is reactivated before its destruction for the same
        // reason.
        floor.Enabled = true;
        floor.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(origin, Down, out _, 10));
        floor.GameObject.SetActive(true);
        World.DestroyImmediate(floor.GameObject);
        Assert.False(Physics.Raycast(origin, Down, out _, 10));
    }

    [Fact]
    public void SphereCastAllGivesOneHitPerColliderNearestFirstTiesInRegistrationOrder()
    {
        Host();
        // Two pieces meeting under the cast (a tie on their shared edge) and a box above them.
        var left = Piece("Left", Tiles(-5, -5, 5, 10));
        var right = Piece("Right", Tiles(0, -5, 5, 10));
        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0, 2, 0);
        box.Size = new Vector3(0.2f, 0.2f, 0.2f);
        var results = new RaycastHit[8];
        int n = Physics.SphereCastNonAlloc(new Vector3(0, 5, 0), 0.5f, Down, results, 10);
        Assert.Equal(new[] { "Box", "Left", "Right" }, results.Take(n).Select(r => r.Collider.Name));
        // Distance is how far the sphere's centre travels, so the radius comes off: the box's top
        // is at 2.1, giving 2.4, and the floor gives 5 - 0.5 = 4.5.
        Assert.Equal(5f - 2.1f - 0.5f, results[0].Distance, 3);
        Assert.Equal(4.5f, results[1].Distance, 3);
        // Compared without tolerance, since registration order decides between Left and Right only
        // if their distances are exactly equal.
        Assert.Equal(results[1].Distance, results[2].Distance);
        Assert.Equal(Vector3.UnitY, results[1].Normal);
        // A small result array keeps the nearest.
        var one = new RaycastHit[1];
        Assert.Equal(1, Physics.SphereCastNonAlloc(new Vector3(0, 5, 0), 0.5f, Down, one, 10));
        Assert.Equal("Box", one[0].Collider.Name);
        // Colliders overlapped at the start are skipped.
        n = Physics.SphereCastNonAlloc(new Vector3(0, 2, 0), 0.5f, Down, results, 10);
        Assert.Equal(new[] { "Left", "Right" }, results.Take(n).Select(r => r.Collider.Name));
        // At x = 0.5 a radius of 0.3 covers x 0.2..0.8, clear of the box (up to 0.1) and of the
        // left piece (up to 0), so only Right can be hit.
        Assert.True(Physics.SphereCast(new Vector3(0.5f, 5, 0.5f), 0.3f, Down, out var near, 10));
        Assert.Equal("Right", near.Collider.Name);
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), near.Point);
    }

    [Fact]
    public void SphereCastTouchesEdgesAndPrimitivesAtTheRightDistance()
    {
        Host();
        // A step: the cast passes beside the raised tile and meets its edge.
        Piece("Step", Tiles(0, 0, 1, 1, (_, _) => 1f));
        Assert.True(Physics.SphereCast(new Vector3(-0.3f, 5, 0.5f), 0.5f, Down, out var h, 10));
        // The edge is 0.3 to the side of the sphere's path, so at contact the centre is sqrt(0.5²
        // - 0.3²) = 0.4 above it. It has then travelled 5 - 1 - 0.4 = 3.6.
        float expected = 5f - 1f - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(expected, h.Distance, 3);
        Assert.Equal(0f, h.Point.X, 3);
        var capsule = new GameObject("Capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(Physics.SphereCast(new Vector3(10, 0, -5), 0.25f, Vector3.UnitZ, out h, 10));
        Assert.Equal("Capsule", h.Collider.Name);
        Assert.Equal(5f - 0.5f - 0.25f, h.Distance, 3);
    }

    [Fact]
    public void OverlapSphereFindsTouchingCollidersAndHonoursMaskAndTriggers()
    {
        var (floor, trigger, sphere, _) = Scene();
        var found = new Collider[8];
        // The sphere reaches from y = -0.1 to 2.5, so it dips just through the floor at 0 and into
        // the trigger, whose underside is at 1.5.
        int n = Physics.OverlapSphereNonAlloc(new Vector3(5.5f, 1.2f, 0.5f), 1.3f, found);
        Assert.Equal(new Collider[] { floor, trigger }, found.Take(n));
        n = Physics.OverlapSphereNonAlloc(new Vector3(5.5f, 1.2f, 0.5f), 1.3f, found, Physics.AllLayers, QueryTriggers.Ignore);
        Assert.Equal(new Collider[] { floor }, found.Take(n));
        // The query lies wholly inside the sphere collider and still finds it, whereas casts skip
        // a collider they start in.
        n = Physics.OverlapSphereNonAlloc(new Vector3(10.5f, 1, 0.5f), 0.1f, found, Layers.GetMask("Default"));
        Assert.Equal(new Collider[] { sphere }, found.Take(n));
        // Its lowest point is y = 4, above everything in the scene.
        Assert.False(Physics.CheckSphere(new Vector3(0, 5, 0), 1f));
    }

    [Fact]
    public void ScreenPointRayGoesThroughTheCamera()
    {
        Host();
        Piece("Floor", Tiles(-10, -10, 20, 20));
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0.5f, 10, 0.5f);
        cam.Transform.Rotation = Mathx.Euler(90, 0, 0);   // looking straight down
        // The middle of the screen lies on the camera's axis, so the ray must land straight below
        // the camera, at its own x and z.
        Assert.True(Physics.RaycastFromScreen(cam, new Vector2(Screen.Width / 2f, Screen.Height / 2f), out var h, 100));
        Assert.Equal(0.5f, h.Point.X, 3);
        Assert.Equal(0.5f, h.Point.Z, 3);
    }
}
