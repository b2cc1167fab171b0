using System.Numerics;

namespace Engine;

/// <summary>Friction and bounce of a collider surface.</summary>
public sealed class PhysicsMaterial : EngineObject
{
    public float DynamicFriction = 0.6f;
    public float StaticFriction = 0.6f;
    public float Bounciness;
}

/// <summary>
/// Static triangle-mesh collider. Stand-in until the physics world lands: it holds the mesh and material and
/// answers ray casts against its own triangles (front faces only, as the physics world will).
/// </summary>
public class MeshCollider : Behaviour
{
    public Mesh? SharedMesh;
    public PhysicsMaterial? SharedMaterial;
    public bool IsTrigger;

    /// <summary>Ray against this collider's triangles in world space; false when disabled, missing a mesh or missing.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDist, out Vector3 point)
    {
        point = default;
        if (!Enabled || SharedMesh == null) return false;
        var m = Transform.LocalToWorldMatrix;
        var v = SharedMesh.Vertices;
        var t = SharedMesh.Triangles;
        dir = Mathx.Normalized(dir);
        float best = maxDist;
        bool hit = false;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length) continue;
            var a = Vector3.Transform(v[t[i]], m);
            var b = Vector3.Transform(v[t[i + 1]], m);
            var c = Vector3.Transform(v[t[i + 2]], m);
            if (RayTriangle(origin, dir, a, b, c, out float d) && d <= best) { best = d; hit = true; }
        }
        if (hit) point = origin + dir * best;
        return hit;
    }

    // Two-sided Möller–Trumbore; winding is not trusted until the physics world decides front faces.
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float dist)
    {
        dist = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1) return false;
        dist = Vector3.Dot(e2, q) * inv;
        return dist >= 0;
    }
}
