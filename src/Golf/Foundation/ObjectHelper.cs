using System.Numerics;
using Engine;

namespace Golf;

/// <summary>Building meshes from lists, and finding and configuring scene objects.</summary>
public static class ObjectHelper
{
    /// <summary>
    /// Copies the template, names the copy, and gives its mesh filter a new mesh of that name built from the
    /// lists (UVs only when a list is given); normals and bounds are recomputed.
    /// </summary>
    public static T CreateMeshObject<T>(T template, string name, List<Vector3> verts, List<int> tris, List<Vector2>? UVs) where T : EngineObject
    {
        var copy = World.Instantiate(template);
        var go = OwnerOf(copy)!;
        go.Name = name;
        var filter = go.GetComponent<MeshFilter>();
        if (filter == null)
        {
            Log.Error($"Template '{name}' has no mesh filter; one was added.");
            filter = go.AddComponent<MeshFilter>();
        }
        var mesh = new Mesh { Name = name };
        filter.SharedMesh = mesh;
        mesh.Vertices = verts.ToArray();
        if (UVs != null) mesh.UV = UVs.ToArray();
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return copy;
    }

    /// <summary>The same on an existing filter; the UVs are always set (an absent list gives none).</summary>
    public static void AssignMesh(MeshFilter filter, string name, List<Vector3> verts, List<int> tris, List<Vector2>? UVs)
    {
        var mesh = new Mesh { Name = name };
        filter.SharedMesh = mesh;
        mesh.Vertices = verts.ToArray();
        mesh.UV = UVs?.ToArray() ?? Array.Empty<Vector2>();
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Corner order 0..3: (x1, y1), (x2, y1), (x2, y2), (x1, y2).</summary>
    public static void AddQuadUVs(List<Vector2> UVs, float x1, float y1, float x2, float y2)
    {
        UVs.Add(new Vector2(x1, y1));
        UVs.Add(new Vector2(x2, y1));
        UVs.Add(new Vector2(x2, y2));
        UVs.Add(new Vector2(x1, y2));
    }

    /// <summary>Triangles (3, 2, 0) and (2, 1, 0) of the quad starting at startVertIdx.</summary>
    public static void AddQuadTris(List<int> tris, int startVertIdx) => AddQuadTris(tris, startVertIdx, 0, 1, 2, 3);

    public static void AddQuadTris(List<int> tris, int startVertIdx, int v1, int v2, int v3, int v4)
    {
        int s = startVertIdx;
        tris.Add(s + v4); tris.Add(s + v3); tris.Add(s + v1);
        tris.Add(s + v3); tris.Add(s + v2); tris.Add(s + v1);
    }

    /// <summary>The first T on the object or its active descendants (object first) that is not the ignored one.</summary>
    public static T? GetComponentInChildrenIgnoring<T>(Transform transform, T? objToIgnore) where T : Component
    {
        foreach (var c in transform.GameObject.GetComponentsInChildren<T>())
            if (c.Alive() && !ReferenceEquals(c, objToIgnore)) return c;
        return null;
    }

    public static void TransformSetY(Transform transform, float newY)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, newY, p.Z);
    }

    public static void TransformSetX(Transform transform, float newX)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(newX, p.Y, p.Z);
    }

    /// <summary>The first ancestor (not the object itself) that has a T.</summary>
    public static T? GetComponentInParent<T>(Transform transform) where T : class
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A copy placed under the parent at local position 0 and local scale 1.</summary>
    public static T InstantiateObject<T>(T template, Transform? parent) where T : EngineObject
    {
        var copy = World.Instantiate(template, parent);
        var t = OwnerOf(copy)!.Transform;
        t.LocalScale = Vector3.One;
        t.LocalPosition = Vector3.Zero;
        return copy;
    }

    public static GameObject InstantiateObject(GameObject template, Transform? parent) => InstantiateObject<GameObject>(template, parent);

    /// <summary>
    /// Whether the object's collider bounds touch the camera's view volume: outside only
    /// when all eight corners lie beyond one of the six planes.
    /// </summary>
    public static bool GameObjectInFrustum(GameObject obj, Camera cam)
    {
        if (!obj.Alive() || !cam.Alive()) return false;
        // The collider's bounds, as physics sees the object; one without a collider counts as its position.
        var collider = obj.GetComponent<Collider>();
        var b = collider.Alive() ? collider!.Bounds : new Bounds(obj.Transform.Position, Vector3.Zero);
        Span<Vector3> corners = stackalloc Vector3[8];
        var min = b.Min; var max = b.Max;
        for (int i = 0; i < 8; i++)
        {
            var w = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            corners[i] = cam.Transform.InverseTransformPointUnscaled(w);
        }
        float tan = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad * 0.5f);
        float aspect = cam.Aspect;
        for (int plane = 0; plane < 6; plane++)
        {
            bool allOutside = true;
            foreach (var c in corners)
            {
                float hx = cam.Orthographic ? cam.OrthographicSize * aspect : c.Z * tan * aspect;
                float hy = cam.Orthographic ? cam.OrthographicSize : c.Z * tan;
                bool outside = plane switch
                {
                    0 => c.Z < cam.NearClip,
                    1 => c.Z > cam.FarClip,
                    2 => c.X < -hx,
                    3 => c.X > hx,
                    4 => c.Y < -hy,
                    _ => c.Y > hy,
                };
                if (!outside) { allOutside = false; break; }
            }
            if (allOutside) return false;
        }
        return true;
    }

    /// <summary>Pre-order search of the object and its descendants for the first with that name.</summary>
    public static Transform? RecursiveFind(Transform transform, string name)
    {
        if (transform.GameObject.Name == name) return transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var found = RecursiveFind(transform.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every match, in pre-order.</summary>
    public static void RecursiveFindAll(Transform transform, string name, ref List<Transform> list)
    {
        list ??= new List<Transform>();
        if (transform.GameObject.Name == name) list.Add(transform);
        for (int i = 0; i < transform.ChildCount; i++) RecursiveFindAll(transform.GetChild(i), name, ref list);
    }

    /// <summary>
    /// The object's renderer bounds; else those of its first direct child with a renderer grown over the other
    /// such children; else an empty box at the origin.
    /// </summary>
    public static Bounds GetObjectBounds(GameObject obj)
    {
        var own = WorldBounds(obj);
        if (own.HasValue) return own.Value;
        Bounds? result = null;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var cb = WorldBounds(t.GetChild(i).GameObject);
            if (!cb.HasValue) continue;
            if (result.HasValue) { var r = result.Value; r.Encapsulate(cb.Value); result = r; }
            else result = cb;
        }
        return result ?? new Bounds(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>
    /// Switches collisions off (or back on) between the first object's collider and the collider of the second
    /// object and of each of its direct children. Objects without a collider are passed over.
    /// </summary>
    public static void IgnorePhysicsOnChildColliders(Transform transform1, Transform transformWithChildren, bool ignore)
    {
        if (!transform1.Alive() || !transformWithChildren.Alive()) return;
        var first = transform1.GetComponent<Collider>();
        if (!first.Alive()) return;
        var other = transformWithChildren.GetComponent<Collider>();
        if (other.Alive()) Physics.IgnoreCollision(first!, other!, ignore);
        for (int i = 0; i < transformWithChildren.ChildCount; i++)
        {
            var c = transformWithChildren.GetChild(i).GetComponent<Collider>();
            if (c.Alive()) Physics.IgnoreCollision(first!, c!, ignore);
        }
    }

    /// <summary>
    /// The object's position, raised to the bottom of its character capsule when it has one. The engine has no
    /// character capsule, so this is the position itself.
    /// </summary>
    public static Vector3 GetBottomPosFromCharacterControllerCapsule(GameObject obj) => obj.Transform.Position;

    public static void SetObjectActiveRecursively(GameObject obj, bool active)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetObjectActiveRecursively(t.GetChild(i).GameObject, active);
        obj.SetActive(active);
    }

    /// <summary>Enables or disables every mesh renderer on the object and its descendants, then its own renderer.</summary>
    public static void SetRendererRecursively(GameObject obj, bool rendered)
    {
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = rendered;
        var own = obj.GetComponent<Renderer>();
        if (own != null) own.Enabled = rendered;
    }

    private static GameObject? OwnerOf(EngineObject o) => o switch
    {
        GameObject g => g,
        Component c => c.GameObject,
        _ => null,
    };

    /// <summary>World-space box of the object's rendered mesh, or none without a renderer and mesh.</summary>
    private static Bounds? WorldBounds(GameObject obj)
    {
        if (obj.GetComponent<Renderer>() == null) return null;
        var mesh = obj.GetComponent<MeshFilter>()?.SharedMesh;
        if (!mesh.Alive() || mesh!.VertexCount == 0) return null;
        var local = mesh.Bounds;
        var m = obj.Transform.LocalToWorldMatrix;
        var lo = local.Min; var hi = local.Max;
        var b = new Bounds(Vector3.Transform(lo, m), Vector3.Zero);
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m));
        return b;
    }
}
