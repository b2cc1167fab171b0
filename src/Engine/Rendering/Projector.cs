using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A decal stand-in: the triangles of mesh renderers inside its box (not on <see cref="IgnoreLayers"/>) are clipped
/// to the box and redrawn with this renderer's material, UVs projected from its transform. It looks along its +Z;
/// the box is ±OrthographicSize × AspectRatio across, ±OrthographicSize up, NearClipPlane..FarClipPlane deep.
/// </summary>
public sealed class Projector : Renderer, IDynamicMeshSource
{
    public float OrthographicSize = 1f;
    public float AspectRatio = 1f;
    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 100f;

    /// <summary>Layer mask of receivers to leave out.</summary>
    public int IgnoreLayers;

    /// <summary>How far the decal is lifted towards the projector so it never fights the surface below.</summary>
    public float SurfaceOffset = 0.01f;

    private readonly Mesh _mesh = new() { Name = "ProjectorDecal" };

    // World-space vertices per receiver, kept while its mesh and transform stay the same (the terrain never moves).
    private readonly Dictionary<MeshRenderer, (int mesh, int transform, Mesh source, Vector3[] world)> _worldCache = new();
    private int _builtKey;
    private bool _built;

    public Mesh? GetWorldMesh(Camera camera)
    {
        var receivers = Receivers();
        int key = Key(receivers);
        if (!_built || key != _builtKey) { Build(receivers); _builtKey = key; _built = true; }
        return _mesh.VertexCount > 0 ? _mesh : null;
    }

    private List<(MeshRenderer r, Mesh mesh)> Receivers()
    {
        var list = new List<(MeshRenderer, Mesh)>();
        foreach (var r in Renderer.Active)
        {
            if (r is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.GameObject == GameObject) continue;
            if ((IgnoreLayers & (1 << mr.GameObject.Layer)) != 0) continue;
            var mesh = mr.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh.Alive() && mesh!.VertexCount > 0) list.Add((mr, mesh));
        }
        return list;
    }

    private int Key(List<(MeshRenderer r, Mesh mesh)> receivers)
    {
        var h = new HashCode();
        h.Add(Transform.Version);
        h.Add(OrthographicSize); h.Add(AspectRatio); h.Add(NearClipPlane); h.Add(FarClipPlane); h.Add(IgnoreLayers); h.Add(SurfaceOffset);
        foreach (var (r, m) in receivers)
        {
            h.Add(RuntimeHelpers.GetHashCode(r)); h.Add(RuntimeHelpers.GetHashCode(m)); h.Add(m.Version); h.Add(r.Transform.Version);
        }
        return h.ToHashCode();
    }

    private void Build(List<(MeshRenderer r, Mesh mesh)> receivers)
    {
        float sx = Math.Abs(OrthographicSize * AspectRatio), sy = Math.Abs(OrthographicSize);
        float near = NearClipPlane, far = Math.Max(NearClipPlane, FarClipPlane);
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var lift = Vector3.Transform(-Vector3.UnitZ, rot) * SurfaceOffset;

        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        var poly = new List<Vector3>(9);
        var tmp = new List<Vector3>(9);
        // The box's world bounds, for a cheap per-triangle reject before any projection.
        var bmin = new Vector3(float.MaxValue); var bmax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = pos + Vector3.Transform(new Vector3((i & 1) == 0 ? -sx : sx, (i & 2) == 0 ? -sy : sy, (i & 4) == 0 ? near : far), rot);
            bmin = Vector3.Min(bmin, c); bmax = Vector3.Max(bmax, c);
        }
        foreach (var (r, mesh) in receivers)
        {
            var world = WorldVertices(r, mesh);
            var idx = mesh.Triangles;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                if ((uint)a >= world.Length || (uint)b >= world.Length || (uint)c >= world.Length) continue;
                Vector3 wa = world[a], wb = world[b], wc = world[c];
                if (Math.Max(wa.X, Math.Max(wb.X, wc.X)) < bmin.X || Math.Min(wa.X, Math.Min(wb.X, wc.X)) > bmax.X) continue;
                if (Math.Max(wa.Z, Math.Max(wb.Z, wc.Z)) < bmin.Z || Math.Min(wa.Z, Math.Min(wb.Z, wc.Z)) > bmax.Z) continue;
                if (Math.Max(wa.Y, Math.Max(wb.Y, wc.Y)) < bmin.Y || Math.Min(wa.Y, Math.Min(wb.Y, wc.Y)) > bmax.Y) continue;
                Vector3 A = Vector3.Transform(wa - pos, inv), B = Vector3.Transform(wb - pos, inv), C = Vector3.Transform(wc - pos, inv);
                poly.Clear(); poly.Add(A); poly.Add(B); poly.Add(C);
                Clip(poly, tmp, 0, -sx, false); Clip(poly, tmp, 0, sx, true);
                Clip(poly, tmp, 1, -sy, false); Clip(poly, tmp, 1, sy, true);
                Clip(poly, tmp, 2, near, false); Clip(poly, tmp, 2, far, true);
                if (poly.Count < 3) continue;
                int first = verts.Count;
                foreach (var p in poly)
                {
                    verts.Add(Vector3.Transform(p, rot) + pos + lift);
                    uvs.Add(new Vector2(Math.Clamp(p.X / (2f * sx) + 0.5f, 0f, 1f), Math.Clamp(p.Y / (2f * sy) + 0.5f, 0f, 1f)));
                }
                for (int k = 1; k + 1 < poly.Count; k++) { tris.Add(first); tris.Add(first + k); tris.Add(first + k + 1); }
            }
        }
        _mesh.Clear();
        _mesh.Vertices = verts.ToArray();
        _mesh.UV = uvs.ToArray();
        var white = new Color32[verts.Count];
        Array.Fill(white, new Color32(255, 255, 255, 255));
        _mesh.Colors = white;
        _mesh.Triangles = tris.ToArray();
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }

    private Vector3[] WorldVertices(MeshRenderer r, Mesh mesh)
    {
        if (_worldCache.TryGetValue(r, out var e) && e.source == mesh && e.mesh == mesh.Version && e.transform == r.Transform.Version) return e.world;
        var m = r.Transform.LocalToWorldMatrix;
        var src = mesh.Vertices;
        var world = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++) world[i] = Vector3.Transform(src[i], m);
        if (_worldCache.Count > 256) _worldCache.Clear();   // receivers come and go with scenes
        _worldCache[r] = (mesh.Version, r.Transform.Version, mesh, world);
        return world;
    }

    /// <summary>Keeps the part of a convex polygon on one side of an axis plane (Sutherland–Hodgman).</summary>
    private static void Clip(List<Vector3> poly, List<Vector3> tmp, int axis, float limit, bool keepBelow)
    {
        if (poly.Count == 0) return;
        tmp.Clear();
        for (int i = 0; i < poly.Count; i++)
        {
            var cur = poly[i];
            var next = poly[(i + 1) % poly.Count];
            float dc = Side(cur, axis, limit, keepBelow), dn = Side(next, axis, limit, keepBelow);
            if (dc >= 0f) tmp.Add(cur);
            if ((dc >= 0f) != (dn >= 0f))
            {
                float t = dc / (dc - dn);
                var p = cur + (next - cur) * t;
                SetAxis(ref p, axis, limit);   // exactly on the face, so UVs stay inside 0..1
                tmp.Add(p);
            }
        }
        poly.Clear();
        poly.AddRange(tmp);
    }

    private static float Side(Vector3 p, int axis, float limit, bool keepBelow)
    {
        float v = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
        return keepBelow ? limit - v : v - limit;
    }

    private static void SetAxis(ref Vector3 p, int axis, float v)
    {
        if (axis == 0) p.X = v; else if (axis == 1) p.Y = v; else p.Z = v;
    }
}
