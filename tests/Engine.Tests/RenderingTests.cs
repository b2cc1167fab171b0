/*
 * Tests the parts of rendering that can be checked without looking at a picture: camera
 * projection, culling, mesh splitting, shader keywords, draw order, the overlay queue and
 * primitive winding. Camera tests boot a host, build a camera with MakeCamera, and in several
 * cases run over the shared Poses table. They mostly compare two routes to one result, such as
 * projecting a point and casting a ray back, or the RenderMath matrices against the camera's own
 * methods. The chunk, shader, sorting and primitive tests call their functions directly, with no
 * host.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// Call it after TestHost.Boot, since it creates a GameObject. The orthographic size is set in
    /// both modes, but it shapes the view only when ortho is true; a null viewport leaves the
    /// camera's own rectangle in place.
    /// </summary>
    private static Camera MakeCamera(Vector3 pos, Vector3 euler, float fov = 60f, bool ortho = false, Rect? viewport = null)
    {
        var go = new GameObject("cam");
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.Orthographic = ortho;
        c.OrthographicSize = 4f;
        if (viewport is Rect r) c.ViewportRect = r;
        return c;
    }

    [Fact]
    public void CameraLookingAlongZSeesPlusXOnTheRightAndPlusYAtTheTop()
    {
        TestHost.Boot();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        // Z carries the distance along the view direction, not a 0 to 1 depth, which is what lets
        // ScreenToWorldPoint undo the projection.
        Assert.Equal(5f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 5)).X > Screen.Width / 2f);
        // Screen Y grows upwards here: a higher point in the world gives a larger Y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > Screen.Height / 2f);
    }

    /// <summary>
    /// Each row is position, Euler angles in degrees, field of view and whether the camera is
    /// orthographic. The rows add turning, then steep pitch with roll, so a swapped axis or a wrong
    /// rotation order that the first row would hide shows up.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, false },
        { new Vector3(3, 2, -7), new Vector3(20, 130, 0), 45f, false },
        { new Vector3(-1, 10, 4), new Vector3(70, -30, 10), 90f, false },
        { new Vector3(0, 5, 0), new Vector3(40, 10, 0), 60f, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointToRayPassesThroughTheProjectedPoint(Vector3 pos, Vector3 euler, float fov, bool ortho)
    {
        TestHost.Boot();
        // The off-centre viewport makes a forgotten offset or scale visible; a full-screen one
        // would hide it.
        var cam = MakeCamera(pos, euler, fov, ortho, new Rect(0.25f, 0.1f, 0.5f, 0.8f));
        // The offset is in camera space, 0.7 right, 0.4 down and 6 ahead, so the point lies in
        // front of the camera in each pose.
        var world = pos + cam.Transform.TransformDirection(new Vector3(0.7f, -0.4f, 6f));
        var s = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = world - ray.Origin;
        // Drops a perpendicular from the point onto the ray. The dot product is a distance only
        // when Direction has length 1, so this relies on that too.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f, $"ray misses by {Vector3.Distance(closest, world)}");
        Assert.Equal(world.X, cam.ScreenToWorldPoint(s).X, 2);
        Assert.Equal(world.Z, cam.ScreenToWorldPoint(s).Z, 2);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void GpuMatricesAgreeWithTheCameraProjection(Vector3 pos, Vector3 euler, float fov, bool ortho)
    {
        TestHost.Boot();
        var cam = MakeCamera(pos, euler, fov, ortho);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection; the other order gives a different matrix.
        var vp = RenderMath.View(cam) * RenderMath.Projection(cam, cam.Aspect);
        foreach (var local in new[] { new Vector3(0.5f, 0.3f, 4f), new Vector3(-2f, 1f, 10f), new Vector3(1f, -1.5f, 30f) })
        {
            var world = cam.Transform.Position + cam.Transform.TransformDirection(local);
            var ndc = RenderMath.ToNdc(world, vp);
            var view = cam.WorldToViewportPoint(world);
            // Viewport coordinates run from 0 to 1 and device coordinates from -1 to 1, so 0.5
            // maps to 0 and 1 maps to 1.
            Assert.Equal(view.X * 2 - 1, ndc.X, 3);
            Assert.Equal(view.Y * 2 - 1, ndc.Y, 3);
            Assert.InRange(ndc.Z, -1f, 1f);   // in front of the camera, inside GL's depth range
        }
        var behind = cam.Transform.Position - cam.Transform.Forward * 2f;
        var clip = Vector4.Transform(new Vector4(behind, 1), vp);
        // In perspective W follows the depth and turns negative behind the camera. An orthographic
        // projection keeps W at 1, so the check would not hold there.
        if (!ortho) Assert.True(clip.W < 0, "a point behind the camera must clip");
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void FrustumCullingKeepsWhatTheCameraSeesAndDropsWhatItCannot(Vector3 pos, Vector3 euler, float fov, bool ortho)
    {
        TestHost.Boot();
        var cam = MakeCamera(pos, euler, fov, ortho);
        var planes = new Vector4[6];
        RenderMath.FrustumPlanes(RenderMath.View(cam) * RenderMath.Projection(cam, cam.Aspect), planes);
        var half = new Vector3(0.25f);
        // Takes a point in camera space and asks about a box reaching 0.25 to each side of it. The
        // box is given in the model's space, so the inverse of the model places it; the model then
        // carries it back to the same world point, and the answers must not depend on which model
        // is used.
        bool Seen(Vector3 local, Matrix4x4 model)
        {
            var world = cam.Transform.Position + cam.Transform.TransformDirection(local);
            Matrix4x4.Invert(model, out var inv);
            var c = Vector3.Transform(world, inv);   // the box's centre in the model's own space
            return RenderMath.BoxMayBeSeen(planes, c - half, c + half, model);
        }
        // Rotates first, then moves. The turned box no longer lines up with the world axes, so
        // culling that ignored the model's rotation or position could not pass by luck.
        var turned = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, -1, 2);
        foreach (var model in new[] { Matrix4x4.Identity, turned })
        {
            Assert.True(Seen(new Vector3(0, 0, 10), model), "ahead");
            Assert.True(Seen(new Vector3(0.5f, 0.3f, 4f), model), "a little off the centre");
            Assert.False(Seen(new Vector3(0, 0, -5), model), "behind");
            Assert.False(Seen(new Vector3(500, 0, 10), model), "far to the right");
            Assert.False(Seen(new Vector3(0, -500, 10), model), "far below");
            Assert.False(Seen(new Vector3(0, 0, 1e6f), model), "past the far plane");
        }
    }

    [Fact]
    public void ACameraDrawingIntoATextureMeasuresPixelsOnTheTexture()
    {
        TestHost.Boot();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.TargetTexture = new Texture(256, 128);
        // 256 / 128 = 2: the aspect comes from the texture and not from the window.
        Assert.Equal(2f, cam.Aspect);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal((128f, 64f), (p.X, p.Y));
        var ray = cam.ScreenPointToRay(new Vector2(256, 64));   // right edge, middle row
        // The 60 degree field of view is vertical, so half of it is 30 degrees: tan 30 is about
        // 0.577, times the aspect 2 gives 1.155 sideways for each unit ahead.
        float halfWidth = MathF.Tan(30f * Mathx.Deg2Rad) * 2f;
        Assert.Equal(halfWidth, ray.Direction.X / ray.Direction.Z, 3);
    }

    [Fact]
    public void DefaultCullingMaskLeavesOutEditorOnlyAndReflectOnly()
    {
        TestHost.Boot();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        int mask = cam.CullingMask;
        Assert.Equal(0, mask & Layers.GetMask("EditorOnly", "ReflectOnly"));
        // Comparing with the full mask demands all three layers; a test for non-zero would pass
        // with one.
        Assert.Equal(Layers.GetMask("Default", "Water", "Terrain"), mask & Layers.GetMask("Default", "Water", "Terrain"));
    }

    [Fact]
    public void ChunksKeepEveryTriangleAndStayWithinSixteenBitIndices()
    {
        // A strip of 70,000 vertices: must split, and the triangles at the border repeat their vertices.
        int n = 70_000;
        var tris = new List<int>();
        // Each triangle shares two vertices with the one before, giving 69,998 triangles over more
        // vertices than the 65,536 a 16-bit index can name.
        for (int i = 0; i + 2 < n; i++) tris.AddRange(new[] { i, i + 1, i + 2 });
        tris.AddRange(new[] { 0, 5, n });          // names a vertex that does not exist: dropped
        var chunks = MeshChunker.Split(tris.ToArray(), n);
        Assert.True(chunks.Count >= 2);
        var rebuilt = new List<int>();
        foreach (var c in chunks)
        {
            Assert.InRange(c.SourceVertices.Length, 1, MeshChunker.MaxVertices);
            // Chunk indices are local, so each goes back through SourceVertices to its source
            // number. The result must match the input in order as well as content.
            foreach (var ix in c.Indices) rebuilt.Add(c.SourceVertices[ix]);
        }
        // The last three entries are the triangle that names vertex n, one past the end, so they
        // are left out of the expected list.
        Assert.Equal(tris.Take(tris.Count - 3), rebuilt);
    }

    [Fact]
    public void SmallChunkLimitSplitsSharedVerticesByDuplicating()
    {
        // The first two triangles fill the chunk with vertices 0, 1, 2 and 3. The third needs 4, a
        // fifth vertex, so it opens a new chunk that repeats 3 and 1 and numbers its own vertices
        // from 0.
        var chunks = MeshChunker.Split(new[] { 0, 1, 2, 2, 1, 3, 3, 1, 4 }, 5, maxVertices: 4);
        Assert.Equal(2, chunks.Count);
        Assert.Equal(new[] { 0, 1, 2, 3 }, chunks[0].SourceVertices);
        Assert.Equal(new[] { 3, 1, 4 }, chunks[1].SourceVertices);
        Assert.Equal(new ushort[] { 0, 1, 2 }, chunks[1].Indices);
    }

    [Fact]
    public void ShaderKeywordsComeFromTheHeaderAndDefinesFollowTheVersionLine()
    {
        var src = new ShaderSource("s",
            "#version 330\n// keywords: FOG WATER_WAVES\nuniform mat4 mvp;\nvoid main(){}\n",
            "#version 330\n// keywords: SCROLL_WATER\nuniform vec4 _Color;\nuniform sampler2D _MainTex;\nuniform float _Waves[4];\nvoid main(){}\n");
        // Keywords of both stages are merged and sorted, wherever they were declared.
        Assert.Equal(new[] { "FOG", "SCROLL_WATER", "WATER_WAVES" }, src.Keywords);
        Assert.Equal("vec4", src.Uniforms["_Color"]);
        Assert.Equal("sampler2D", src.Uniforms["_MainTex"]);
        // An array is listed under its bare name with its element type; the [4] is dropped.
        Assert.Equal("float", src.Uniforms["_Waves"]);
        // Undeclared keywords never make a variant of their own; the order of asking does not matter.
        Assert.Equal(new[] { "FOG", "WATER_WAVES" }, src.VariantKeywords(new[] { "WATER_WAVES", "BLOOM", "FOG" }));
        Assert.Empty(src.VariantKeywords(new[] { "BLOOM" }));

        var withDefines = ShaderSource.WithDefines(src.Vertex, new[] { "FOG", "WATER_WAVES" });
        var lines = withDefines.Split('\n');
        // GLSL wants #version ahead of other directives, so the defines go in right after it and
        // the remaining lines move down.
        Assert.Equal(new[] { "#version 330", "#define FOG 1", "#define WATER_WAVES 1", "// keywords: FOG WATER_WAVES" }, lines.Take(4));
        Assert.Equal(src.Vertex, ShaderSource.WithDefines(src.Vertex, Array.Empty<string>()));
    }

    public static TheoryData<int, float, int, float, int> Orders => new()
    {
        // queue a, distance a, queue b, distance b, expected sign (a before b = -1)
        { 2000, 1f, 2000, 5f, -1 },     // opaque: near first
        { 3000, 1f, 3000, 5f, 1 },      // transparent: far first
        { 2000, 50f, 2450, 1f, -1 },    // lower queue first, whatever the distance
        { 3000, 1f, 2000, 99f, 1 },     // transparent after opaque
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void RenderQueuesSortOpaqueFrontToBackAndTransparentBackToFront(int qa, float da, int qb, float db, int expected)
    {
        // Only the sign counts, as in any comparison, so the size of the result is left free.
        Assert.Equal(expected, Math.Sign(RaylibRenderer.CompareQueue(qa, 0, da, 0, qb, 0, db, 1)));
        // Queue and distance are equal here and only the last argument differs, 0 against 1, so it
        // alone decides. Without such a tie-break an unstable sort could swap equal items between
        // frames.
        Assert.Equal(-1, Math.Sign(RaylibRenderer.CompareQueue(2000, 0, 3f, 0, 2000, 0, 3f, 1)));   // ties keep order
    }

    [Fact]
    public void HeadlessFramesDropTheOverlayQueue()
    {
        var host = TestHost.Boot();
        Overlay.Text("hello", new Vector2(10, 10), 20, Color.White);
        Overlay.Rect(new Rect(0, 0, 5, 5), Color.Red);
        Assert.Equal(2, Overlay.Items.Count);
        // Nothing draws the queue in a headless run, so the frame itself must empty it, or items
        // would pile up from step to step.
        host.Step();
        Assert.Empty(Overlay.Items);
        Assert.True(Overlay.MeasureText("hello", 20).X > 0);
    }

    [Fact]
    public void PrimitivesFaceTheirNormalsWithClockwiseWinding()
    {
        foreach (var mesh in new[] { Primitives.Quad(), Primitives.Cube() })
        {
            var v = mesh.Vertices; var t = mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product of two edges follows the order of the corners, so swapping two
                // corners flips its sign and the comparison with the stored normal fails.
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(Mathx.Normalized(face), mesh.Normals[t[i]]) > 0.99f);
                // For a cube around the origin, a face pointing the same way as its own centre
                // points outwards. This catches winding and normals that are both inverted, which
                // the check above would accept. A quad has no inside, so it is skipped.
                if (mesh.Name == "Cube") Assert.True(Vector3.Dot(face, centre) > 0, "cube faces point outwards");
            }
        }
        Assert.Equal(-Vector3.UnitZ, Primitives.Quad().Normals[0]);
    }
}
