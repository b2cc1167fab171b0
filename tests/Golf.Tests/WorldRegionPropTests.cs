/*
 * Tests terrain regions, which are outlines on the XZ plane with an even-odd inside test, and the
 * particle effects of terrain props. The outline tests build regions through Region, which sets
 * the points and then calls PrecalcValues; the scene test instead lets loading prepare the outline
 * in world space. The authoring test edits points and checks the fence mesh that follows from
 * them. HostGuard and Vec3Tolerance at the end also serve the other test classes in this
 * namespace.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class WorldRegionPropTests
{
    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// PrecalcValues has to come after the points are assigned, since it prepares the inside test
    /// from them. The object stays at the origin, so local and world coordinates agree.
    /// </summary>
    private static TerrainRegion Region(params Vector3[] points)
    {
        var go = new GameObject("Region");
        var r = go.AddComponent<TerrainRegion>();
        r.Points = points.ToList();
        r.PrecalcValues();
        return r;
    }

    /// <summary>
    /// The edge cases follow from counting crossings strictly left of the point. At (0, 5) neither
    /// x = 0 nor x = 10 is less than 0, so the count is 0 and the point is outside; at (10, 5) only
    /// x = 0 counts, so it is inside. For z, the lower end of an edge is excluded and the upper end
    /// included.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(15, 5, false)]
    [InlineData(5, -1, false)]
    [InlineData(0, 5, false)]    // on the left edge: the crossing must lie strictly left of the point
    [InlineData(10, 5, true)]    // on the right edge
    [InlineData(5, 0, false)]    // level with the lower vertices
    [InlineData(5, 10, true)]    // level with the upper vertices
    [InlineData(-0.001, 5, false)]
    public void SquareInsideTest(float x, float z, bool inside)
    {
        using var h = new HostGuard(WorldFixture.Boot());
        // The height of 123 shows that Y plays no part in the test.
        Assert.Equal(inside, Region(Square).PointInPolygon(new Vector3(x, 123, z)));
    }

    [Fact]
    public void SlantedSelfCrossingAndDegenerateOutlines()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var triangle = Region(new(0, 0, 0), new(10, 0, 0), new(0, 0, 10));
        Assert.True(triangle.PointInPolygon(new Vector3(2, 0, 2)));
        Assert.False(triangle.PointInPolygon(new Vector3(6, 0, 6)));   // beyond the slanted edge x + z = 10

        // The square walked twice covers every inner point twice: even-odd makes it outside.
        var twice = Region(Square.Concat(Square).ToArray());
        Assert.False(twice.PointInPolygon(new Vector3(5, 0, 5)));

        // Fewer than three points contain nothing, however placed.
        foreach (var pts in new[] { Array.Empty<Vector3>(), new[] { new Vector3(5, 0, 5) }, new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 10) } })
            foreach (var p in new[] { new Vector3(5, 0, 5), new Vector3(2, 0, 8), new Vector3(-1, 0, 5) })
                Assert.False(Region(pts).PointInPolygon(p));
    }

    [Fact]
    public void CreationFixesTheOutlineInWorldSpaceAndHidesTheFence()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var go = GameObject.ForSceneTree("Region");
        go.Transform.LocalPosition = new Vector3(100, 0, 50);
        go.Transform.LocalRotation = Mathx.Euler(0, 90, 0);
        var region = go.AddComponent<TerrainRegion>();
        // The points are given in local space here, and loading the scene turns them into world
        // space.
        region.Points = Square.ToList();
        var renderer = go.AddComponent<MeshRenderer>();
        Scenes.Register("RegionScene", () => new[] { go });
        Assert.True(Scenes.LoadSceneNow("RegionScene"));

        Assert.False(renderer.Enabled);
        // Yaw 90 turns local +X onto world −Z and local +Z onto world +X.
        Assert.Equal(new Vector3(100, 0, 40), region.Points[1], new Vec3Tolerance(1e-4f));
        // The square now covers x 100 to 110 and z 40 to 50, so its middle is (105, 45), while the
        // middle of the local outline, (5, 5), lies outside.
        Assert.True(region.PointInPolygon(new Vector3(105, 0, 45)));
        Assert.False(region.PointInPolygon(new Vector3(5, 0, 5)));
        go.Transform.Position = Vector3.Zero;
        // The outline was fixed at creation, so moving the object afterwards does not carry it
        // along.
        Assert.True(region.PointInPolygon(new Vector3(105, 0, 45)));
    }

    [Fact]
    public void AuthoringBuildsTheFenceAndClampsInsertions()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var region = TerrainRegion.CreateRegion();
        Assert.Equal("Region", region.GameObject.Name);
        Assert.Equal(Layers.NameToLayer("EditorOnly"), region.GameObject.Layer);
        Assert.Equal("Terrain Region Mesh", region.MeshData!.Name);
        Assert.Same(region.MeshData, region.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal("TerrainRegionMaterial", region.GetComponent<MeshRenderer>()!.SharedMaterial!.Name.Split('/').Last());

        region.AddPoint(new Vector3(1, 0, 0));
        // An index below 0 inserts at the front and one past the end appends, so the X values go
        // from 1 to 0, 1 and then 0, 1, 2.
        region.InsertPoint(new Vector3(0, 0, 0), -3);
        region.InsertPoint(new Vector3(2, 0, 0), 99);
        Assert.Equal(new[] { 0f, 1f, 2f }, region.Points.Select(p => p.X));

        var mesh = region.MeshData;
        // Each point gives two vertices, the lower at index 2i and the upper at 2i + 1, so three
        // points make six and index 3 is the top of point 1. The edits above rebuild the mesh
        // themselves.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(new Vector3(1, TerrainRegion.RegionHeight, 0), mesh.Vertices[3]);
        // Each side of the fence is two triangles, and the last six indices join point 2 back to
        // point 0 to close the outline.
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2, 2, 3, 4, 3, 5, 4, 4, 5, 0, 5, 1, 0 }, mesh.Triangles);

        Assert.Null(region.DrawRegion(true, 1));
        Assert.Null(region.DrawRegion(false, 3));
        // The returned position is point 1, at (1, 0, 0), raised by 1; index 3 above lies past the
        // last point and gives null.
        Assert.Equal(new Vector3(1, 1, 0), region.DrawRegion(false, 1));
    }

    [Fact]
    public void PropEffectsFollowTheBallOrStayPut()
    {
        using var h = new HostGuard(WorldFixture.Boot());
        var prop = new GameObject("Tree").AddComponent<TerrainProp>();
        prop.PlayImpact(Vector3.One, Vector3.UnitX);                 // no effects: nothing happens
        prop.PlayBounce(Vector3.One, Vector3.UnitX);

        prop.ImpactFx = WorldFixture.Particles("Impact");
        prop.BounceFx = WorldFixture.Particles("Bounce");
        var bounceHome = new Vector3(0, 3, 0);
        prop.BounceFx.Transform.Position = bounceHome;

        prop.PlayImpact(new Vector3(2, 1, 3), new Vector3(0, 0, -4));
        Assert.True(prop.ImpactFx.IsPlaying);
        Assert.Equal(new Vector3(2, 1, 3), prop.ImpactFx.Transform.Position);
        // The effect faces along the given velocity, with its length of 4 divided out.
        Assert.Equal(-Vector3.UnitZ, prop.ImpactFx.Transform.Forward, new Vec3Tolerance(1e-4f));

        // A still ball gives no direction: the effect keeps its facing and never turns NaN.
        prop.PlayImpact(new Vector3(4, 1, 3), Vector3.Zero);
        Assert.Equal(-Vector3.UnitZ, prop.ImpactFx.Transform.Forward, new Vec3Tolerance(1e-4f));

        prop.PlayBounce(new Vector3(5, 0, 5), Vector3.UnitX);
        Assert.True(prop.BounceFx.IsPlaying);
        // Without RepositionBounceFx the bounce effect plays where it stands and ignores the
        // ball's position.
        Assert.Equal(bounceHome, prop.BounceFx.Transform.Position);

        prop.RepositionBounceFx = true;
        prop.PlayBounce(new Vector3(5, 0, 5), Vector3.UnitX);
        Assert.Equal(new Vector3(5, 0, 5), prop.BounceFx.Transform.Position);
        Assert.Equal(Vector3.UnitX, prop.BounceFx.Transform.Forward, new Vec3Tolerance(1e-4f));
    }
}

/// <summary>Shuts the host down at the end of a test.</summary>
internal sealed class HostGuard : IDisposable
{
    public HostGuard(HeadlessHost host) => Host = host;
    public HeadlessHost Host { get; }
    /// <summary>
    /// Reached through using, so the host is shut down even when an assertion throws.
    /// </summary>
    public void Dispose() => Host.Shutdown();
}

internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Vec3Tolerance(float eps) => _eps = eps;
    /// <summary>
    /// Compares the straight-line distance, not each component, and a distance equal to the
    /// tolerance still passes.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    /// <summary>
    /// Vectors that count as equal can differ in their bits, so a constant is what keeps equal
    /// vectors on equal hash codes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
