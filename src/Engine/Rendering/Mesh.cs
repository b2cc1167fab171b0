using System.Numerics;

namespace Engine;

/// <summary>
/// CPU-side mesh with 32-bit indices. The renderer uploads lazily and splits meshes above 65,535 vertices
/// into 16-bit chunks, invisibly to game code.
/// </summary>
public sealed class Mesh : EngineObject
{
    private readonly List<int[]> _submeshes = new() { Array.Empty<int>() };
    private Vector3[] _vertices = Array.Empty<Vector3>();

    public Mesh() { Name = "Mesh"; }

    /// <summary>Bumped on every change, so uploads and collision indices know to rebuild.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Changed(); } }
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector4[] Tangents { get; set; } = Array.Empty<Vector4>();
    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();
    public Vector2[] UV2 { get; set; } = Array.Empty<Vector2>();
    public Color32[] Colors { get; set; } = Array.Empty<Color32>();
    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// Rewritten often (a decal, a particle batch): the renderer keeps it whole and rewrites it in place from its
    /// first upload, rather than splitting a big first version into pieces as it does a hole's ground.
    /// </summary>
    public bool IsDynamic { get; set; }

    public int SubMeshCount
    {
        get => _submeshes.Count;
        set
        {
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            while (_submeshes.Count > Math.Max(1, value)) _submeshes.RemoveAt(_submeshes.Count - 1);
            Changed();
        }
    }

    /// <summary>All triangles of every submesh, in order.</summary>
    public int[] Triangles
    {
        get => _submeshes.Count == 1 ? _submeshes[0] : _submeshes.SelectMany(s => s).ToArray();
        set { _submeshes.Clear(); _submeshes.Add(value ?? Array.Empty<int>()); Changed(); }
    }

    public int[] GetTriangles(int submesh) => _submeshes[submesh];

    public void SetTriangles(int[] triangles, int submesh)
    {
        if (submesh >= _submeshes.Count) SubMeshCount = submesh + 1;
        _submeshes[submesh] = triangles ?? Array.Empty<int>();
        Changed();
    }

    public void SetTriangles(List<int> triangles, int submesh) => SetTriangles(triangles.ToArray(), submesh);

    /// <summary>Marks the mesh changed after editing its arrays in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>Set on meshes used by mesh colliders, so the physics index polls only after one of them changed.</summary>
    internal bool PhysicsWatched;

    /// <summary>Bumped whenever a watched mesh changes.</summary>
    internal static int WatchedChanges;

    private void Changed()
    {
        Version++;
        if (PhysicsWatched) WatchedChanges++;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Tangents = Array.Empty<Vector4>();
        UV = Array.Empty<Vector2>();
        UV2 = Array.Empty<Vector2>();
        Colors = Array.Empty<Color32>();
        _submeshes.Clear();
        _submeshes.Add(Array.Empty<int>());
        Changed();
    }

    /// <summary>Area-weighted vertex normals from the triangles; a zero sum stays zero (never NaN).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                if (!float.IsFinite(f.X) || !float.IsFinite(f.Y) || !float.IsFinite(f.Z)) continue;
                n[a] += f; n[b] += f; n[c] += f;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.Normalized(n[i]);
        Normals = n;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }
}
