/*
 * Exercises the static helpers for building meshes, line and plane geometry, rectangles, colours,
 * byte conversion, scene hierarchy searches and line drawing. Most tests boot a headless host
 * without a clock, because game objects, layers, screen values and logs need an engine, while pure
 * arithmetic is checked directly. Quad supplies the shared one-unit ground square that the mesh,
 * bounds and frustum tests build on. Expected values are mostly small whole numbers or 3-4-5
 * triangles, so they can be checked by hand.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class FoundationGeometryTests
{
    [Fact]
    public void Quad_builders_append_in_the_terrain_order()
    {
        var tris = new List<int>();
        // With base 8 the corners are 8 to 11, and the triangles take them as 3-2-0 and 2-1-0.
        // That order decides which side faces up.
        ObjectHelper.AddQuadTris(tris, 8);
        Assert.Equal(new[] { 11, 10, 8, 10, 9, 8 }, tris);
        tris.Clear();
        // Here the four offsets rename the corners: 1, 2, 3, 0 on base 4 give 5, 6, 7, 4. The same
        // 3-2-0, 2-1-0 pattern then yields 4, 7, 5 and 7, 6, 5.
        ObjectHelper.AddQuadTris(tris, 4, 1, 2, 3, 0);
        Assert.Equal(new[] { 4, 7, 5, 7, 6, 5 }, tris);
        var uvs = new List<Vector2>();
        // The arguments are two opposite corners, low U and V then high U and V. The output walks
        // round the rectangle in the same corner order as the vertices in Quad.
        ObjectHelper.AddQuadUVs(uvs, 0, 0.25f, 1, 0.5f);
        Assert.Equal(new[] { new Vector2(0, 0.25f), new Vector2(1, 0.25f), new Vector2(1, 0.5f), new Vector2(0, 0.5f) }, uvs);
    }

    /// <summary>
    /// A flat unit square in the XZ plane, centred on (0.5, 0, 0.5). Vertices, triangles and UVs
    /// must keep the same corner order, or the normals and texture mapping would no longer fit.
    /// </summary>
    private static (List<Vector3> v, List<int> t, List<Vector2> uv) Quad()
    {
        var v = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };
        var t = new List<int>();
        ObjectHelper.AddQuadTris(t, 0);
        var uv = new List<Vector2>();
        ObjectHelper.AddQuadUVs(uv, 0, 0, 1, 1);
        return (v, t, uv);
    }

    [Fact]
    public void Mesh_objects_get_a_named_mesh_with_normals_bounds_and_uvs_only_when_given()
    {
        FoundationTestHost.Boot(withClock: false);
        // The template carries the filter and renderer, since CreateMeshObject copies it and the
        // result is read from the copy's filter.
        var template = new GameObject("Tile");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var (v, t, uv) = Quad();

        var copy = ObjectHelper.CreateMeshObject(template, "Block 3", v, t, null);
        var mesh = copy.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal("Block 3", copy.Name);
        Assert.Equal("Block 3", mesh.Name);
        Assert.Empty(mesh.UV);
        Assert.Equal(4, mesh.Normals.Length);
        // The quad's winding faces up in our left-handed world.
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), mesh.Bounds.Center);
        Assert.NotSame(template, copy);

        var filter = template.GetComponent<MeshFilter>()!;
        ObjectHelper.AssignMesh(filter, "Assigned", v, t, uv);
        Assert.Equal(4, filter.SharedMesh!.UV.Length);
        // Assigning again without UVs must leave none behind from the previous assignment.
        ObjectHelper.AssignMesh(filter, "No UVs", v, t, null);
        Assert.Empty(filter.SharedMesh!.UV);
    }

    [Fact]
    public void Line_and_plane_helpers()
    {
        // After the out value come a point on the line, its direction, the plane normal and a
        // point on the plane. Going straight down from height 5 meets the ground at (1, 0, 1).
        Assert.True(LineHelper.LinePlaneIntersection(out var hit, new Vector3(1, 5, 1), new Vector3(0, -1, 0), Vector3.UnitY, Vector3.Zero));
        Assert.Equal(new Vector3(1, 0, 1), hit);
        // A line parallel to the plane returns false and sets the result to zero, so the earlier
        // hit does not linger in the variable.
        Assert.False(LineHelper.LinePlaneIntersection(out hit, new Vector3(1, 5, 1), Vector3.UnitX, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(Vector3.Zero, hit);

        Assert.Equal(new Vector3(2, 0, 3), LineHelper.ProjectPointOnPlane(Vector3.UnitY, Vector3.Zero, new Vector3(2, 7, 3)));
        // p lies on the segment's line but 3 beyond its end, so the distance is to the end point;
        // measured to the endless line it would be 0. mid lies beside the segment, 3 from its
        // nearest interior point.
        var p = new Vector3(0, 0, 5); var a = Vector3.Zero; var b = new Vector3(0, 0, 2); var mid = new Vector3(3, 0, 1);
        Assert.Equal(3f, LineHelper.DistanceBetweenPointAndLineSegment(ref p, ref a, ref b));
        Assert.Equal(3f, LineHelper.DistanceBetweenPointAndLineSegment(ref mid, ref a, ref b));

        Assert.True(LineHelper.LineIntersect2(new Vector3(0, 0, 0), new Vector3(2, 0, 2), new Vector3(0, 0, 2), new Vector3(2, 0, 0), out var x));
        Assert.Equal(new Vector3(1, 0, 1), x);
        // Segments that merely share an end point do not count as crossing.
        Assert.False(LineHelper.LineIntersect2(Vector3.Zero, new Vector3(2, 0, 2), new Vector3(2, 0, 2), new Vector3(4, 0, 0), out _));   // shared end
        Assert.Equal(new Vector3(1, 0, 1), LineHelper.LineIntersect(Vector3.Zero, new Vector3(5, 0, 5), new Vector3(0, 0, 2), new Vector3(2, 0, 0)));
        // Parallel lines have no crossing, and this overload, which has no success flag, answers
        // with the zero vector.
        Assert.Equal(Vector3.Zero, LineHelper.LineIntersect(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(1, 0, 1)));
        // The two flags say whether each line is limited to its segment. The first runs from x = 0
        // to 1 and reaches x = 5 only while its flag is false; limiting both gives no hit.
        Assert.True(LineHelper.LineIntersect(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, -1), new Vector3(5, 0, 1), false, true, out x));
        Assert.Equal(new Vector3(5, 0, 0), x);
        Assert.False(LineHelper.LineIntersect(Vector3.Zero, Vector3.UnitX, new Vector3(5, 0, -1), new Vector3(5, 0, 1), true, true, out _));
    }

    [Fact]
    public void Extension_helpers()
    {
        FoundationTestHost.Boot(withClock: false);
        // Height is ignored: the offsets 3 and 4 give 5, although the points are also 7 apart
        // vertically.
        Assert.Equal(5f, new Vector3(0, 5, 0).DistanceXZ(new Vector3(3, -2, 4)));
        Assert.Equal(25f, new Vector3(0, 5, 0).SquareDistanceXZ(new Vector3(3, -2, 4)));
        Assert.Equal(5f, new Vector3(3, 9, 4).magnitudeXZ());
        // The argument is what an empty collection returns in place of an element.
        Assert.Equal(-1, Array.Empty<int>().PureRandomElement(-1));
        var pool = new[] { 4, 5, 6 };
        // The pick is random, so it is repeated; the fallback 0 is not in the pool and would fail
        // the check if it were returned.
        for (int i = 0; i < 50; i++) Assert.Contains(pool.PureRandomElement(0), pool);
        Assert.Equal(0.25f, Color.Red.SetAlpha(0.25f).A);
        Assert.True(pool.Contains(5));
        // A gap of about one millionth is already too wide, so Near tolerates less than that.
        Assert.False(1f.Near(1f + 1e-6f));

        var r = new Rect(0, 0, 2, 2);
        Assert.True(r.Overlaps(new Rect(2, 2, 1, 1)));          // touching edges count
        Assert.Equal(0f, r.Distance(new Rect(1, 1, 3, 3)));
        Assert.Equal(3f, r.Distance(new Rect(0.5f, 5, 1, 1)));  // X ranges overlap: vertical gap
        Assert.Equal(3f, new Rect(5, 0.5f, 1, 1).Distance(r));  // Y ranges overlap: horizontal gap
        // The nearest corners are (2, 2) and (5, 6), so the gaps of 3 and 4 combine to 5.
        Assert.Equal(5f, r.Distance(new Rect(5, 6, 1, 1)));     // corner to corner
    }

    [Fact]
    public void Misc_helpers()
    {
        var host = FoundationTestHost.Boot(withClock: false);
        Assert.Equal(1 << Layers.NameToLayer("Floor"), MiscHelper.GetLayerMask("Floor"));
        Assert.Equal(int.MinValue, MiscHelper.GetLayerMask("NoSuchLayer"));
        // The repeated lookup is deliberate: together with the count below, it shows that an
        // unknown layer name is logged once and not on each call.
        Assert.Equal(int.MinValue, MiscHelper.GetLayerMask("NoSuchLayer"));
        Assert.Equal(1, host.Log.Count("Unknown layer name 'NoSuchLayer'."));

        // Alpha is left out of the text, so the 7 is lost and reading the text back gives an
        // opaque colour.
        Assert.Equal("FF0010", MiscHelper.ColorToHex(new Color32(255, 0, 16, 7)));
        Assert.Equal((Color32)new Color32(255, 0, 16, 255), (Color32)MiscHelper.HexToColor("FF0010"));
        // Unreadable text falls back to white and logs an error that quotes the input.
        Assert.Equal(Color.White, MiscHelper.HexToColor("zz"));
        Assert.Contains(host.Log.Errors, e => e.Contains("'zz'"));

        byte[] bytes = Array.Empty<byte>();
        // The array is passed by reference because an empty one has to be replaced: three floats
        // of four bytes need 12.
        MiscHelper.ConvertToBytes(new Vector3(1.5f, -2, 1e-3f), ref bytes);
        Assert.Equal(12, bytes.Length);
        Assert.Equal(new Vector3(1.5f, -2, 1e-3f), MiscHelper.ConvertFromBytes(bytes));
        // Too few bytes for a vector give zero instead of an exception.
        Assert.Equal(Vector3.Zero, MiscHelper.ConvertFromBytes(new byte[3]));

        // A 1600 x 1200 screen has a 2000 px diagonal: 10 in at 200 dpi; a screen that reports no dpi counts as 96.
        Screen.SetSize(1600, 1200);
        Device.Dpi = 200f;
        Assert.Equal(10f, MiscHelper.GetDiagonalScreenInches(), 5);
        Device.Dpi = 0f;
        Assert.Equal(2000f / 96f, MiscHelper.GetDiagonalScreenInches(), 4);
    }

    [Fact]
    public void Object_helpers_find_and_configure_scene_objects()
    {
        FoundationTestHost.Boot(withClock: false);
        var root = new GameObject("root");
        // The tree is root with two objects named "child", a and c, and "leaf" b below a. The
        // duplicate name lets the tests tell a first match from a full search.
        var a = new GameObject("child"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("leaf"); b.Transform.SetParent(a.Transform);
        var c = new GameObject("child"); c.Transform.SetParent(root.Transform);
        var fa = a.AddComponent<MeshFilter>();
        var fc = c.AddComponent<MeshFilter>();

        Assert.Same(a.Transform, ObjectHelper.RecursiveFind(root.Transform, "child"));
        var all = new List<Transform>();
        ObjectHelper.RecursiveFindAll(root.Transform, "child", ref all);
        Assert.Equal(new[] { a.Transform, c.Transform }, all);
        // Naming fa as the component to skip makes the search go on to the next filter, the one on
        // c.
        Assert.Same(fc, ObjectHelper.GetComponentInChildrenIgnoring(root.Transform, fa));
        Assert.Same(fa, ObjectHelper.GetComponentInParent<MeshFilter>(b.Transform));
        // The search starts at the parent: a has a filter of its own, but nothing above it does,
        // so the result is null.
        Assert.Null(ObjectHelper.GetComponentInParent<MeshFilter>(a.Transform));

        // Each setter changes one axis and keeps the others, so the two calls together give (2, 4,
        // 0).
        ObjectHelper.TransformSetY(b.Transform, 4);
        ObjectHelper.TransformSetX(b.Transform, 2);
        Assert.Equal(new Vector3(2, 4, 0), b.Transform.LocalPosition);

        ObjectHelper.SetObjectActiveRecursively(root, false);
        // ActiveSelf is checked because switching off the root alone would leave it true on the
        // leaf; the helper has to set each descendant.
        Assert.False(b.ActiveSelf);
        ObjectHelper.SetObjectActiveRecursively(root, true);
        Assert.True(b.ActiveInHierarchy);

        // The source leaf sits at (2, 4, 0) in its parent, yet the copy must start at the new
        // parent's origin.
        var placed = ObjectHelper.InstantiateObject(b, c.Transform);
        Assert.Same(c.Transform, placed.Transform.Parent);
        Assert.Equal(Vector3.Zero, placed.Transform.LocalPosition);

        // Meshes without renderers do not count: no renderer anywhere is an empty box at the origin, wherever the
        // meshes are; a child with a renderer gives its bounds.
        var (v, t, uv) = Quad();
        fa.SharedMesh = new Mesh { Vertices = v.ToArray(), Triangles = t.ToArray(), UV = uv.ToArray() };
        fc.SharedMesh = fa.SharedMesh;
        fa.SharedMesh.RecalculateBounds();
        // The root is moved before c, since moving a parent carries its children along. With c at
        // world (5, 0, 0), its unit quad is centred on (5.5, 0, 0.5).
        root.Transform.Position = new Vector3(2, 0, 3);
        c.Transform.Position = new Vector3(5, 0, 0);
        var empty = ObjectHelper.GetObjectBounds(root);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (empty.Center, empty.Size));
        // From here c alone has a renderer, so the box must cover its quad and leave out the one
        // on a, which still has just a mesh.
        c.AddComponent<MeshRenderer>();
        var lit = ObjectHelper.GetObjectBounds(root);
        Assert.Equal((new Vector3(5.5f, 0, 0.5f), new Vector3(1, 0, 1)), (lit.Center, lit.Size));
    }

    [Fact]
    public void Frustum_test_uses_the_collider_and_bounds_use_the_rendered_mesh()
    {
        FoundationTestHost.Boot(withClock: false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var (v, t, uv) = Quad();
        var template = new GameObject("quad");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        // Drawn in front of the camera, but its collider lies behind it, and the other way round.
        var drawnAhead = ObjectHelper.CreateMeshObject(template, "drawn ahead", v, t, uv);
        drawnAhead.Transform.Position = new Vector3(0, 0, 10);
        // The centre is relative to the object, so the collider sits at z = 10 - 20 = -10, behind
        // a camera that looks along positive Z from the origin. The other object mirrors this with
        // -10 + 20 = 10.
        drawnAhead.AddComponent<BoxCollider>().Center = new Vector3(0, 0, -20);
        var drawnBehind = ObjectHelper.CreateMeshObject(template, "drawn behind", v, t, uv);
        drawnBehind.Transform.Position = new Vector3(0, 0, -10);
        drawnBehind.AddComponent<BoxCollider>().Center = new Vector3(0, 0, 20);
        // Without a collider, the test falls back on the object itself, so moving it from z = 10
        // to -10 changes the answer.
        var bare = new GameObject("no collider");
        bare.Transform.Position = new Vector3(0, 0, 10);
        Assert.False(ObjectHelper.GameObjectInFrustum(drawnAhead, cam));
        Assert.True(ObjectHelper.GameObjectInFrustum(drawnBehind, cam));
        Assert.True(ObjectHelper.GameObjectInFrustum(bare, cam));
        bare.Transform.Position = new Vector3(0, 0, -10);
        Assert.False(ObjectHelper.GameObjectInFrustum(bare, cam));
        // The object's bounds stay the renderer's.
        Assert.Equal(new Vector3(0.5f, 0, 10.5f), ObjectHelper.GetObjectBounds(drawnAhead).Center);

        ObjectHelper.SetRendererRecursively(drawnAhead, false);
        Assert.False(drawnAhead.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Ignoring_child_colliders_switches_the_pairs_with_the_object_and_its_direct_children()
    {
        FoundationTestHost.Boot(withClock: false);
        var ball = new GameObject("ball").AddComponent<SphereCollider>();
        var parent = new GameObject("parent");
        var own = parent.AddComponent<BoxCollider>();
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var childCollider = child.AddComponent<BoxCollider>();
        // A child without a collider is included to show that the walk passes over it without
        // failing.
        new GameObject("bare child").Transform.SetParent(parent.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var deep = grandchild.AddComponent<BoxCollider>();

        ObjectHelper.IgnorePhysicsOnChildColliders(ball.Transform, parent.Transform, true);
        Assert.True(Physics.GetIgnoreCollision(ball, own));
        Assert.True(Physics.GetIgnoreCollision(ball, childCollider));
        Assert.False(Physics.GetIgnoreCollision(ball, deep));   // direct children only
        // Passing false undoes the ignoring for the same pairs, so a call with true can be
        // reversed later.
        ObjectHelper.IgnorePhysicsOnChildColliders(ball.Transform, parent.Transform, false);
        Assert.False(Physics.GetIgnoreCollision(ball, own) || Physics.GetIgnoreCollision(ball, childCollider));
    }

    [Fact]
    public void Line_drawing_records_a_quad_centred_on_the_segment()
    {
        FoundationTestHost.Boot(withClock: false);
        // The recorded lines live in a static list, so it is emptied before the count is checked.
        GUIHelper.ClearLines();
        GUIHelper.DrawLine(new Vector2(10, 10), new Vector2(20, 10), Color.Red, 4f);
        // A rectangle is drawn as its diagonal: 3 by 4 gives a segment of length 5, measured below
        // from A to B along the line.
        GUIHelper.DrawLine(new Rect(0, 0, 3, 4));
        Assert.Equal(2, GUIHelper.Lines.Count);
        var q = GUIHelper.Lines[0];
        // The width of 4 is split evenly, 2 to each side of y = 10. A and C are opposite corners,
        // so they lie at y = 12 and y = 8.
        Assert.Equal(new Vector2(10, 12), q.A);
        Assert.Equal(new Vector2(20, 8), q.C, new Vec2Near());
        Assert.Equal(Color.Red, q.Color);
        Assert.Equal(Color.White, GUIHelper.CurrentColor);   // restored after drawing
        Assert.Equal(5f, Vector2.Distance(GUIHelper.Lines[1].A, GUIHelper.Lines[1].B), 4);
        // Each line is queued for drawing over the interface this frame, as the same quad.
        Assert.Equal(2, UiDraw.ImmediateQuadCount);
    }

    /// <summary>
    /// Compares positions with a small tolerance, as the quad corners come from float arithmetic.
    /// The constant hash keeps the contract that vectors judged equal share a hash code.
    /// </summary>
    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
