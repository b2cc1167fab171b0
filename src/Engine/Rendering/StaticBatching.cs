using System.Numerics;

namespace Engine;

/// <summary>
/// Static batching: the mesh renderers of objects that never move again (a hole's props once its terrain is built)
/// are merged, per material, layer and shadow casting, into a few meshes under a root; the originals stop drawing but
/// keep their colliders and behaviours. The list of handed-over objects is emptied of dead ones whenever a scene goes.
/// </summary>
public static class StaticBatching
{
    private static readonly List<GameObject> _batched = new();
    private static readonly List<GameObject> _batches = new();

    /// <summary>Objects handed over (alive ones; a scene switch drops the rest).</summary>
    public static IReadOnlyList<GameObject> Batched => _batched;

    /// <summary>The merged objects made so far (one per material, layer and shadow setting, per root).</summary>
    public static IReadOnlyList<GameObject> Batches => _batches;

    private sealed class Builder
    {
        public readonly List<Vector3> Vertices = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color32> Colors = new();
        public readonly List<int> Triangles = new();
        public bool MissingNormals;
    }

    public static void Combine(IEnumerable<GameObject> objects, GameObject root)
    {
        if (!root.Alive()) return;
        Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var toRoot);
        var groups = new Dictionary<(Material mat, int layer, bool cast), List<Builder>>();
        var order = new List<(Material mat, int layer, bool cast)>();
        foreach (var o in objects)
        {
            if (!o.Alive() || _batched.Contains(o)) continue;
            _batched.Add(o);
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.IsActiveAndEnabled) continue;
                var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
                if (!mesh.Alive() || mesh!.VertexCount == 0) continue;
                var mats = r.SharedMaterials;
                var m = r.Transform.LocalToWorldMatrix * toRoot;
                bool merged = false;
                for (int s = 0; s < mesh.SubMeshCount && s < mats.Length; s++)
                {
                    if (!mats[s].Alive()) continue;
                    var key = (mats[s], r.GameObject.Layer, r.CastShadows);
                    if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<Builder> { new() }; order.Add(key); }
                    var tris = mesh.GetTriangles(s);
                    // Each batch stays within one 16-bit piece, so the renderer never has to split it.
                    if (list[^1].Vertices.Count + mesh.VertexCount > MeshChunker.MaxVertices) list.Add(new Builder());
                    Append(list[^1], mesh, tris, m);
                    merged = true;
                }
                if (merged) r.Enabled = false;
            }
        }
        foreach (var key in order)
            foreach (var b in groups[key])
            {
                if (b.Triangles.Count == 0) continue;
                var go = new GameObject("StaticBatch_" + key.mat.Name) { Layer = key.layer };
                go.Transform.SetParent(root.Transform, false);
                var mesh = new Mesh
                {
                    Name = go.Name,
                    Vertices = b.Vertices.ToArray(),
                    UV = b.Uvs.ToArray(),
                    Colors = b.Colors.ToArray(),
                    Triangles = b.Triangles.ToArray(),
                };
                if (b.MissingNormals) mesh.RecalculateNormals(); else mesh.Normals = b.Normals.ToArray();
                mesh.RecalculateBounds();
                go.AddComponent<MeshFilter>().SharedMesh = mesh;
                var rend = go.AddComponent<MeshRenderer>();
                rend.SharedMaterial = key.mat;
                rend.CastShadows = key.cast;
                _batches.Add(go);
            }
    }

    private static void Append(Builder b, Mesh mesh, int[] tris, Matrix4x4 m)
    {
        // Only the vertices this submesh uses, renumbered in first-use order.
        var map = new Dictionary<int, int>();
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.UV; var c = mesh.Colors;
        if (n.Length < v.Length) b.MissingNormals = true;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= v.Length || (uint)tris[i + 1] >= v.Length || (uint)tris[i + 2] >= v.Length) continue;
            for (int k = 0; k < 3; k++)
            {
                int s = tris[i + k];
                if (!map.TryGetValue(s, out int d))
                {
                    d = b.Vertices.Count;
                    map[s] = d;
                    b.Vertices.Add(Vector3.Transform(v[s], m));
                    b.Normals.Add(s < n.Length ? Mathx.Normalized(Vector3.TransformNormal(n[s], m)) : Vector3.Zero);
                    b.Uvs.Add(s < uv.Length ? uv[s] : Vector2.Zero);
                    b.Colors.Add(s < c.Length ? c[s] : new Color32(255, 255, 255, 255));
                }
                b.Triangles.Add(d);
            }
        }
    }

    /// <summary>A scene went: forget the objects it took with it.</summary>
    internal static void SceneGone()
    {
        _batched.RemoveAll(o => !o.Alive());
        _batches.RemoveAll(o => !o.Alive());
    }

    internal static void Reset()
    {
        _batched.Clear();
        _batches.Clear();
    }
}
