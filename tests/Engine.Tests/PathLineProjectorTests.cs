/*
 * Covers path following, line ribbons, projected decals, the splitting of large meshes and the
 * used area of a texture. Expected values come from geometry simple enough to work out by hand,
 * such as a right-angled path or a projector looking straight down. The mesh tests build on the
 * projector: MeshPieces.Split cuts a ground mesh into pieces and runs, TryGetBox gives a decal's
 * box, and the runs picked by that box are checked against the triangles reaching into it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class PathFollowerTests
{
    /// <summary>
    /// Nodes become children of the path in array order, which is the order the follower visits
    /// them, and node i is yawed by 45 × i degrees so that rotation can be checked too. A duration
    /// of 1 s at 0.1 s a frame makes a full run ten steps.
    /// </summary>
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
        // Thirty steps would be 3 s on a running clock, three times the duration, so a leak of
        // unscaled time would finish the path here.
        host.Step(30);
        Assert.Equal(Vector3.Zero, target.Position);
        Time.TimeScale = 1f;
        host.Step(11);   // the scale applies from the next frame
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Boot without arguments makes a path object with no children. Play then logs a message and
    /// stays idle, so a caller must not count on its callback to continue.
    /// </summary>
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
        // Just before the middle node a straight-line path would move along x and just after it
        // along z, which gives a dot product of 0; the 0.95 asked for below needs a curve.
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
        // The points lie at 0, 1 and 4 along the line, so the middle one gets 1 + (0 - 1) × 0.25 =
        // 0.75; going by point index would give 0.5.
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
    /// <summary>
    /// The half height is 1.5 and the half width 1.5 × 2 = 3. From y = 10 the near plane lies at y
    /// = 9 and the far plane at 10 - 21 = -11, so the middle of the box is at y = -1.
    /// </summary>
    private static Projector Marker()
    {
        TestHost.Boot();
        var p = new GameObject("marker").AddComponent<Projector>();
        p.Transform.Position = new Vector3(2, 10, 3);   // looking down from above, like the landing marker
        p.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        p.OrthographicSize = 1.5f;
        p.AspectRatio = 2f;
        p.NearClipPlane = 1f;
        p.FarClipPlane = 21f;
        return p;
    }

    /// <summary>
    /// Points beyond the box are not clamped. For the last row, x is (-4 - 2) / 3 = -2, and at a
    /// depth of 31, z is (31 - 11) / 10 = 2.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> BoxPoints => new()
    {
        // where, world point, where it lands in the box (x, y across, z from near −1 to far 1)
        { "under it on the near plane", new Vector3(2, 9, 3), new Vector3(0, 0, -1) },
        { "on the far plane", new Vector3(2, -11, 3), new Vector3(0, 0, 1) },
        { "right edge, half way down", new Vector3(5, -1, 3), new Vector3(1, 0, 0) },   // ±size × aspect across
        { "top edge (its up is +z)", new Vector3(2, -1, 4.5f), new Vector3(0, 1, 0) },
        { "outside, left and below", new Vector3(-4, -21, 3), new Vector3(-2, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(BoxPoints))]
    public void TheBoxMapsTheWorldOntoItsCube(string _, Vector3 world, Vector3 inBox)
    {
        var p = Marker();
        Assert.True(p.TryGetBox(out var m));
        var b = Vector3.Transform(world, m);
        Assert.Equal(inBox.X, b.X, 4); Assert.Equal(inBox.Y, b.Y, 4); Assert.Equal(inBox.Z, b.Z, 4);
        // The lift is toward the projector; the middle is half way down the box.
        p.SurfaceOffset = 0.5f;
        Assert.Equal(0.5f, p.Lift.Y, 4);
        Assert.Equal(-1f, p.Centre.Y, 4);
    }

    /// <summary>
    /// A box without width or height has no usable mapping, so TryGetBox returns false. NaN has its
    /// own row because ordering comparisons with it are false: a test for size &lt;= 0 alone would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void ABoxWithNoRoomGivesNoDecal(float size, float aspect)
    {
        var p = Marker();
        p.OrthographicSize = size; p.AspectRatio = aspect;
        Assert.False(p.TryGetBox(out _));
    }

    /// <summary>
    /// With near and far equal, scaling depth by their distance would divide by zero. The box must
    /// still exist, and a point in that plane lands at z = 0.
    /// </summary>
    [Fact]
    public void ABoxOfNoDepthStillTakesTheSurfaceInItsPlane()
    {
        var p = Marker();
        p.FarClipPlane = p.NearClipPlane;
        Assert.True(p.TryGetBox(out var m));
        Assert.Equal(0f, Vector3.Transform(new Vector3(2, 9, 3), m).Z, 3);
    }

    [Fact]
    public void OnlyShownRenderersOffTheIgnoredLayersAndOtherObjectsTakeIt()
    {
        var p = Marker();
        MeshRenderer Make(int layer) { var go = new GameObject("r") { Layer = layer }; return go.AddComponent<MeshRenderer>(); }
        var plain = Make(0);
        var ignored = Make(4);
        var hidden = Make(0); hidden.Enabled = false;
        var own = p.GameObject.AddComponent<MeshRenderer>();
        p.IgnoreLayers = 1 << 4;
        Assert.True(p.Takes(plain));
        Assert.False(p.Takes(ignored));
        Assert.False(p.Takes(hidden));
        Assert.False(p.Takes(own));
    }
}

public class MeshPiecesTests
{
    /// <summary>A rolling 120 × 60-quad ground over x 0..24, z 0..12, rows alternating between two submeshes.</summary>
    private static Mesh Ground()
    {
        var v = new List<Vector3>();
        for (int z = 0; z <= 60; z++) for (int x = 0; x <= 120; x++) v.Add(new Vector3(x * 0.2f, MathF.Sin(x * 0.1f) * 2 + z * 0.05f, z * 0.2f));
        var subs = new[] { new List<int>(), new List<int>() };
        for (int z = 0; z < 60; z++)
            for (int x = 0; x < 120; x++)
            {
                // Vertices are stored in rows of 121, so a + 1 is the neighbour along x and a +
                // 121 the one along z. Two triangles per quad give 120 × 60 × 2 = 14,400 in all.
                int a = z * 121 + x;
                subs[z % 2].AddRange(new[] { a, a + 121, a + 122, a, a + 122, a + 1 });
            }
        var mesh = new Mesh { Vertices = v.ToArray() };
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(subs[0], 0); mesh.SetTriangles(subs[1], 1);
        return mesh;
    }

    /// <summary>
    /// Indices point into the piece's own vertices and Sources maps those back to the original
    /// mesh, so the result can be compared with it. Run offsets and counts are in indexes, not
    /// triangles, hence the step of 3.
    /// </summary>
    private static IEnumerable<(int sub, int a, int b, int c, int run)> Triangles(MeshPieces.Piece p)
    {
        for (int r = 0; r < p.Runs.Count; r++)
            for (int i = p.Runs[r].Offset; i < p.Runs[r].Offset + p.Runs[r].Count; i += 3)
                yield return (p.Runs[r].Submesh, p.Sources[p.Indices[i]], p.Sources[p.Indices[i + 1]], p.Sources[p.Indices[i + 2]], r);
    }

    [Fact]
    public void EveryTriangleGoesUpOnceInARunWhoseBoxHoldsIt()
    {
        var mesh = Ground();
        var pieces = MeshPieces.Split(mesh);
        Assert.InRange(pieces.Count, 6, MeshPieces.Cells * MeshPieces.Cells);
        var seen = new List<(int, int, int, int)>();
        foreach (var p in pieces)
        {
            // The runs tile each submesh's range, which is what the piece draws in one go.
            foreach (var d in p.Draws)
            {
                var runs = p.Runs.Where(r => r.Submesh == d.Submesh).ToList();
                Assert.Equal(d.Offset, runs[0].Offset);
                for (int k = 1; k < runs.Count; k++) Assert.Equal(runs[k - 1].Offset + runs[k - 1].Count, runs[k].Offset);
                Assert.Equal(d.Offset + d.Count, runs[^1].Offset + runs[^1].Count);
            }
            foreach (var (sub, a, b, c, run) in Triangles(p))
            {
                seen.Add((sub, a, b, c));
                var r = p.Runs[run];
                foreach (var q in new[] { mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c] })
                {
                    // A point equals its clamped self only when it lies inside the box or on its
                    // faces. The comparison is exact, with no tolerance.
                    Assert.True(q == Vector3.Clamp(q, r.Min, r.Max), $"{q} outside its run's box {r.Min}..{r.Max}");
                    Assert.True(q == Vector3.Clamp(q, p.Min, p.Max));
                }
            }
        }
        // Splitting may reorder triangles, so both lists are sorted before they are compared.
        // Submesh and corner order stay in the tuples, so a lost, doubled or rewound triangle
        // makes the lists differ.
        var expected = new List<(int, int, int, int)>();
        for (int s = 0; s < 2; s++) { var t = mesh.GetTriangles(s); for (int i = 0; i < t.Length; i += 3) expected.Add((s, t[i], t[i + 1], t[i + 2])); }
        Assert.Equal(expected.OrderBy(x => x), seen.OrderBy(x => x));
    }

    public static TheoryData<string, float, float, float, float> Boxes => new()
    {
        // where, centre x, z, half size, turn about the vertical (degrees)
        { "small, inside one piece", 3.1f, 3.3f, 0.3f, 0f },
        { "across pieces, turned", 12f, 6f, 2.5f, 30f },
        { "thin and long, like the arc's shadow", 8f, 5f, 6f, 57f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void RunsPickedByADecalsBoxHoldEveryTriangleReachingIntoIt(string _, float x, float z, float half, float turn)
    {
        TestHost.Boot();
        var mesh = Ground();
        var p = new GameObject("decal").AddComponent<Projector>();
        p.Transform.Position = new Vector3(x, 10, z);
        p.Transform.Rotation = Mathx.Euler(0, turn, 0) * Mathx.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        p.OrthographicSize = half;
        // Only the third row has a half size over 5; its half width becomes 6 × 0.06 = 0.36, a
        // long strip lying at an angle to the rows.
        p.AspectRatio = half > 5 ? 0.06f : 1f;
        p.NearClipPlane = 0; p.FarClipPlane = 20;
        Assert.True(p.TryGetBox(out var toBox));
        var planes = new Vector4[6];
        // The box matrix is used like a view-projection matrix, which lets the frustum test decide
        // which runs the decal may touch.
        RenderMath.FrustumPlanes(toBox, planes);
        // Strictly inside: a triangle touching only the box's face shows nothing of it.
        bool Inside(Vector3 q) { var b = Vector3.Transform(q, toBox); return MathF.Abs(b.X) < 0.999f && MathF.Abs(b.Y) < 0.999f && MathF.Abs(b.Z) < 0.999f; }
        int reaching = 0, drawn = 0, total = 0;
        foreach (var piece in MeshPieces.Split(mesh))
        {
            var picked = piece.Runs.Select(r => RenderMath.BoxMayBeSeen(planes, r.Min, r.Max, Matrix4x4.Identity)).ToArray();
            foreach (var (_, a, b, c, run) in Triangles(piece))
            {
                total++;
                if (picked[run]) drawn++;
                var v = mesh.Vertices;
                // A triangle with a corner or its middle in the box shows part of the decal.
                if (!Inside(v[a]) && !Inside(v[b]) && !Inside(v[c]) && !Inside((v[a] + v[b] + v[c]) / 3)) continue;
                reaching++;
                Assert.True(picked[run], $"a triangle at {v[a]} in the box is in a run left out");
            }
        }
        // Without this the loop could pass by finding no triangle in the box at all.
        Assert.True(reaching > 0);
        // Picking may take in runs that miss the box, but it must stay under a quarter of the
        // 14,400 triangles, that is 3,600; otherwise picking everything would pass.
        Assert.True(drawn < total / 4, $"{drawn} of {total} triangles drawn again for a decal covering {reaching}");
    }
}

public class TextureCoverTests
{
    /// <summary>
    /// Pixel rows count from the top and v from the bottom. Pixel (3, 1) spans u 3 to 4 and v 6 to
    /// 7 in eighths; one pixel of margin makes that 2 to 5 and 5 to 8. On the left edge the margin
    /// wraps to the right side, so u covers the full width.
    /// </summary>
    public static TheoryData<string, (int x, int y)[], Vector2, Vector2> Covers => new()
    {
        // what, pixels with any alpha (x, row from the top) in an 8 × 8 image, covered uv rectangle
        { "nothing", Array.Empty<(int, int)>(), Vector2.Zero, Vector2.Zero },
        { "one pixel, a pixel's margin round it", new[] { (3, 1) }, new Vector2(2 / 8f, 5 / 8f), new Vector2(5 / 8f, 1f) },
        { "a ring's corners", new[] { (2, 2), (5, 5) }, new Vector2(1 / 8f, 1 / 8f), new Vector2(7 / 8f, 7 / 8f) },
        { "the edges", new[] { (0, 0), (7, 7) }, Vector2.Zero, Vector2.One },
        { "on the left edge, which a repeating image shows at the right too", new[] { (0, 3) }, new Vector2(0, 3 / 8f), new Vector2(1, 6 / 8f) },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void CoveredUvHoldsEveryPixelThatShows(string _, (int x, int y)[] shown, Vector2 min, Vector2 max)
    {
        var t = new Texture(8, 8);
        foreach (var (x, y) in shown) t.SetPixel(x, y, new Color32(255, 255, 255, 1));
        var (lo, hi) = t.CoveredUv();
        Assert.Equal(min, lo); Assert.Equal(max, hi);
        // Worked out again when the picture changes.
        t.SetPixel(0, 7, new Color32(0, 0, 0, 255)); t.MarkChanged();
        // Pixel (0, 7) is at the bottom left, so the covered area must now start at uv (0, 0); a
        // result kept from the earlier call would fail in the rows that began elsewhere.
        Assert.Equal(Vector2.Zero, t.CoveredUv().min);
    }
}
