using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class PathFollowerTests
{
    private static (HeadlessHost host, PathFollower pf, Transform target) Boot(params Vector3[] nodes)
    {
        var host = TestHost.Boot();
        host.FixedDeltaTime = 0.1f;
        var path = new GameObject("path").Transform;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = new GameObject("node" + i).Transform;
            n.SetParent(path);
            n.Position = nodes[i];
            n.Rotation = Mathx.Euler(0, 45 * i, 0);
        }
        var pf = new GameObject("intro").AddComponent<PathFollower>();
        pf.Path = path;
        pf.Target = new GameObject("camera").Transform;
        pf.Duration = 1f;
        return (host, pf, pf.Target);
    }

    private static readonly Vector3[] Corner = { Vector3.Zero, new(10, 0, 0), new(10, 0, 10) };

    [Fact]
    public void ReachesTheFinalNodeAfterTheDurationAndCallsBackOnce()
    {
        var (host, pf, target) = Boot(Corner);
        int ends = 0;
        pf.Play(() => ends++);
        Assert.Equal(Vector3.Zero, target.Position);
        host.Step(5);
        Assert.True(pf.IsPlaying);
        Assert.Equal(0, ends);
        Assert.Equal(10f, target.Position.X, 3);   // half way along equal legs is the middle node
        Assert.Equal(0f, target.Position.Z, 3);
        host.Step(5);
        Assert.Equal(1, ends);
        Assert.False(pf.IsPlaying);
        Assert.Same(pf.Path!.GetChild(2), pf.FinalNode);
        Assert.True(Vector3.Distance(pf.FinalNode!.Position, target.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(pf.FinalNode.Rotation, target.Rotation) > 0.9999f);
        host.Step(20);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void FrozenWhileTheTimeScaleIsZero()
    {
        var (host, pf, target) = Boot(Corner);
        int ends = 0;
        Time.TimeScale = 0f;
        pf.Play(() => ends++);
        host.Step(30);
        Assert.Equal(Vector3.Zero, target.Position);
        Time.TimeScale = 1f;
        host.Step(11);   // the scale applies from the next frame
        Assert.Equal(1, ends);
    }

    [Fact]
    public void WithoutNodesNothingPlaysAndNoCallbackComes()
    {
        var (host, pf, _) = Boot();
        int ends = 0;
        pf.Play(() => ends++);
        host.Step(20);
        Assert.Null(pf.FinalNode);
        Assert.False(pf.IsPlaying);
        Assert.Equal(0, ends);
        Assert.Contains(host.Log.Lines, l => l.Contains("has no path nodes"));
    }

    [Fact]
    public void SplineIsSmoothAtTheInnerNode()
    {
        var (_, pf, _) = Boot(Corner);
        var (a, _) = pf.Evaluate(0.49f);
        var (b, _) = pf.Evaluate(0.5f);
        var (c, _) = pf.Evaluate(0.51f);
        // Catmull-Rom rounds the corner: the steps either side point the same way.
        Assert.True(Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(c - b)) > 0.95f);
    }
}

public class LineRendererTests
{
    [Fact]
    public void RibbonFacesTheCameraAndInterpolatesWidthAndColourByLength()
    {
        TestHost.Boot();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var line = new GameObject("arc").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(4, 0, 0));
        line.StartWidth = 1f; line.EndWidth = 0f;
        line.StartColor = Color.White; line.EndColor = new Color(0, 0, 0, 0);
        var m = line.GetWorldMesh(cam)!;
        Assert.Equal(6, m.VertexCount);
        Assert.Equal(12, m.Triangles.Length);
        float[] widths = { 1f, 0.75f, 0f };   // the middle point is a quarter of the way along
        for (int i = 0; i < 3; i++)
        {
            var across = m.Vertices[i * 2 + 1] - m.Vertices[i * 2];
            Assert.Equal(widths[i], across.Length(), 3);
            Assert.Equal(0f, across.X, 4);   // across the line
            Assert.Equal(0f, across.Z, 4);   // and square to the view
        }
        Assert.Equal((Color32)new Color(0.75f, 0.75f, 0.75f, 0.75f), m.Colors[2]);
        line.PositionCount = 1;
        Assert.Null(line.GetWorldMesh(cam));
        line.SetPosition(5, Vector3.One);   // out of range: logged, ignored
    }
}

public class ProjectorTests
{
    private static MeshRenderer Ground(float half, Vector3 at, int layer = 0)
    {
        var go = new GameObject("ground") { Layer = layer };
        go.Transform.Position = at;
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        return go.AddComponent<MeshRenderer>();
    }

    private static (Projector p, Camera cam) Boot()
    {
        TestHost.Boot();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var p = new GameObject("marker").AddComponent<Projector>();
        p.Transform.Position = new Vector3(2, 10, 3);   // looking down from above, like the landing marker
        p.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        p.OrthographicSize = 1.5f;
        p.SurfaceOffset = 0f;
        return (p, cam);
    }

    private static float Area(Mesh m)
    {
        float a = 0;
        var v = m.Vertices; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3) a += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        return a;
    }

    [Fact]
    public void DecalIsTheReceiverClippedToTheBoxWithUvsAcrossIt()
    {
        var (p, cam) = Boot();
        Ground(20, Vector3.Zero);
        var m = p.GetWorldMesh(cam)!;
        Assert.Equal(9f, Area(m), 3);   // the 3 × 3 footprint, nothing outside
        Assert.All(m.Vertices, v => { Assert.InRange(v.X, 0.5f - 1e-4f, 3.5f + 1e-4f); Assert.InRange(v.Z, 1.5f - 1e-4f, 4.5f + 1e-4f); Assert.Equal(0f, v.Y, 4); });
        Assert.All(m.UV, uv => { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); });
        Assert.Equal(0f, m.UV.Min(uv => uv.X), 4);
        Assert.Equal(1f, m.UV.Max(uv => uv.Y), 4);
        // U runs along the projector's right (+X here), so a vertex's u follows its x.
        for (int i = 0; i < m.VertexCount; i++) Assert.Equal((m.Vertices[i].X - 0.5f) / 3f, m.UV[i].X, 3);
        Assert.Equal(m.VertexCount, m.Colors.Length);
    }

    public static TheoryData<string> Misses => new() { "ignored layer", "below the far plane", "beside the box", "behind the projector" };

    [Theory]
    [MemberData(nameof(Misses))]
    public void ReceiversOutsideTheBoxOrOnIgnoredLayersGetNothing(string how)
    {
        var (p, cam) = Boot();
        p.FarClipPlane = 20f;
        switch (how)
        {
            case "ignored layer": Ground(20, Vector3.Zero, layer: 4); p.IgnoreLayers = 1 << 4; break;
            case "below the far plane": Ground(20, new Vector3(0, -30, 0)); break;
            case "beside the box": Ground(1, new Vector3(10, 0, 10)); break;
            case "behind the projector": Ground(20, new Vector3(0, 15, 0)); break;
        }
        Assert.Null(p.GetWorldMesh(cam));
    }

    [Fact]
    public void MovingTheProjectorRebuildsTheDecal()
    {
        var (p, cam) = Boot();
        Ground(20, Vector3.Zero);
        var first = p.GetWorldMesh(cam)!.Bounds.Center;
        p.Transform.Position = new Vector3(-5, 10, 0);
        p.OrthographicSize = 0.5f;
        var m = p.GetWorldMesh(cam)!;
        Assert.Equal(-5f, m.Bounds.Center.X, 3);
        Assert.Equal(1f, Area(m), 3);
        Assert.NotEqual(first, m.Bounds.Center);
    }

    [Fact]
    public void OnlyAReceiverInsideTheBoxThatMovesRebuildsTheDecal()
    {
        var (p, cam) = Boot();
        Ground(20, Vector3.Zero);
        var far = Ground(1, new Vector3(12, 0, 12));        // a turning blade elsewhere on the hole
        var near = Ground(0.5f, new Vector3(2, 1, 3));      // something under the marker
        p.GetWorldMesh(cam);
        int builds = p.BuildCount;
        for (int f = 0; f < 5; f++) { far.Transform.Rotation = Mathx.Euler(0, f * 10, 0); p.GetWorldMesh(cam); }
        Assert.Equal(builds, p.BuildCount);
        near.Transform.Position = new Vector3(2, 2, 3);
        p.GetWorldMesh(cam);
        Assert.Equal(builds + 1, p.BuildCount);

        // The marker set to where it already is, every frame of a steady aim: the decal stays; moved, it follows.
        var at = p.Transform.Position;
        for (int f = 0; f < 5; f++) { p.Transform.Position = at; p.GetWorldMesh(cam); }
        Assert.Equal(builds + 1, p.BuildCount);
        p.Transform.Position = at + new Vector3(0.01f, 0, 0);
        p.GetWorldMesh(cam);
        Assert.Equal(builds + 2, p.BuildCount);
    }

    [Fact]
    public void TheNextHolesProjectorOfTheSameNameTakesOverTheArraysOfTheOneThatWent()
    {
        var (p, cam) = Boot();
        MakeFine(Ground(20, Vector3.Zero));
        Assert.True(p.GetWorldMesh(cam)!.VertexCount > Projector.FirstVertices);
        World.DestroyImmediate(p.GameObject);   // the hole's scene closing

        var next = new GameObject("marker").AddComponent<Projector>();
        next.Transform.Position = new Vector3(2, 10, 3);
        next.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        next.OrthographicSize = 1.5f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var m = next.GetWorldMesh(cam)!;
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096, "the decal's arrays and the receiver's world copy are kept");
        Assert.True(m.VertexCount > Projector.FirstVertices);
    }

    /// <summary>A fine receiver over x, z in 0..3, so a wide decal needs more than a first-size set of arrays (as the arc's shadow does).</summary>
    private static void MakeFine(MeshRenderer ground)
    {
        var fine = new List<Vector3>(); var tris = new List<int>();
        for (int z = 0; z < 60; z++)
            for (int x = 0; x < 60; x++)
            {
                int b = fine.Count;
                fine.Add(new Vector3(x * 0.05f, 0, z * 0.05f)); fine.Add(new Vector3(x * 0.05f, 0, z * 0.05f + 0.05f)); fine.Add(new Vector3(x * 0.05f + 0.05f, 0, z * 0.05f));
                tris.Add(b); tris.Add(b + 1); tris.Add(b + 2);
            }
        ground.GetComponent<MeshFilter>()!.SharedMesh = new Mesh { Vertices = fine.ToArray(), Triangles = tris.ToArray() };
    }

    [Fact]
    public void TheProcesssFirstDecalToOutgrowItsFirstArraysTakesASpareMadeUpFront()
    {
        var (p, cam) = Boot();
        MakeFine(Ground(20, Vector3.Zero));
        p.OrthographicSize = 0.3f;
        Assert.True(p.GetWorldMesh(cam)!.VertexCount <= Projector.FirstVertices);   // the marker: a small decal, first-size arrays

        var arc = new GameObject("arc shadow").AddComponent<Projector>();
        arc.Transform.Position = new Vector3(2, 10, 3);
        arc.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        arc.OrthographicSize = 0.3f;
        arc.GetWorldMesh(cam);                 // at rest: first-size arrays
        arc.OrthographicSize = 1.5f;           // the aim's first frames stretch it over the fine ground
        long before = GC.GetAllocatedBytesForCurrentThread();
        var m = arc.GetWorldMesh(cam)!;
        long took = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(took < 16_384, $"the grown arrays were made with the first decal, and the small one left them ({took} B)");
        Assert.True(m.VertexCount > Projector.FirstVertices);
    }

    [Fact]
    public void ADecalFollowingAMovingMarkerAllocatesNothingOnceWarm()
    {
        var (p, cam) = Boot();
        Ground(20, Vector3.Zero);
        void Frame(int f) { p.Transform.Position = new Vector3(2 + 0.01f * (f % 50), 10, 3); p.GetWorldMesh(cam); }
        for (int f = 0; f < 20; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 20; f < 120; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9f, Area(p.GetWorldMesh(cam)!), 3);
    }
}
