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

    private readonly Mesh _mesh = new() { Name = "ProjectorDecal", IsDynamic = true };

    // World-space vertices and bounds per receiver, kept while its mesh and transform stay the same (the terrain never moves).
    private sealed class Cached
    {
        public int MeshVersion = -1, TransformVersion = -1;
        public Mesh? Source;
        public Vector3[] World = Array.Empty<Vector3>();
        public Vector3 Min, Max;
    }

    // Shared by every projector and kept across aims: the marker, the arc's shadow and the touch ring all cover the
    // same ground, which needs one world copy, not one per projector made again each hole.
    private static readonly Dictionary<MeshRenderer, Cached> _worldCache = new();
    private static readonly List<MeshRenderer> _stale = new();
    // Room for the receivers of a busy spot from the start, so a decal moving over more of them than before does not grow it.
    private readonly List<(MeshRenderer r, Mesh mesh)> _receivers = new(16);
    private int _builtKey;
    private bool _built;
    private int _vertexCount;

    // The decal's arrays grow and are kept; the mesh holds them whole, the unused tail folded onto the first vertex
    // with empty triangles, so a rebuild of a similar size allocates nothing and uploads in place.
    private Vector3[] _verts = Array.Empty<Vector3>(), _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private int[] _tris = Array.Empty<int>();
    private readonly List<Vector3> _poly = new(9), _tmp = new(9);

    /// <summary>How many times the decal was rebuilt (tests watch that standing still costs nothing).</summary>
    public int BuildCount { get; private set; }

    public Mesh? GetWorldMesh(Camera camera)
    {
        var (bmin, bmax) = BoxBounds();
        Receivers(bmin, bmax);
        int key = Key();
        if (!_built || key != _builtKey) { Build(bmin, bmax); _builtKey = key; _built = true; }
        return _vertexCount > 0 ? _mesh : null;
    }

    /// <summary>The box's world bounds, for a cheap reject of receivers and triangles before any projection.</summary>
    private (Vector3 min, Vector3 max) BoxBounds()
    {
        float sx = Math.Abs(OrthographicSize * AspectRatio), sy = Math.Abs(OrthographicSize);
        float near = NearClipPlane, far = Math.Max(NearClipPlane, FarClipPlane);
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var bmin = new Vector3(float.MaxValue); var bmax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = pos + Vector3.Transform(new Vector3((i & 1) == 0 ? -sx : sx, (i & 2) == 0 ? -sy : sy, (i & 4) == 0 ? near : far), rot);
            bmin = Vector3.Min(bmin, c); bmax = Vector3.Max(bmax, c);
        }
        return (bmin, bmax);
    }

    /// <summary>Mesh renderers whose world bounds reach into the box: only these can change the decal.</summary>
    private void Receivers(Vector3 bmin, Vector3 bmax)
    {
        _receivers.Clear();
        var active = Renderer.Active;
        for (int i = 0; i < active.Count; i++)   // indexed: an interface foreach would allocate every frame
        {
            if (active[i] is not MeshRenderer mr || !mr.IsActiveAndEnabled || mr.GameObject == GameObject) continue;
            if ((IgnoreLayers & (1 << mr.GameObject.Layer)) != 0) continue;
            var mesh = mr.GetComponent<MeshFilter>()?.SharedMesh;
            if (!mesh.Alive() || mesh!.VertexCount == 0) continue;
            var c = World(mr, mesh);
            if (c.Max.X < bmin.X || c.Min.X > bmax.X || c.Max.Y < bmin.Y || c.Min.Y > bmax.Y || c.Max.Z < bmin.Z || c.Min.Z > bmax.Z) continue;
            _receivers.Add((mr, mesh));
        }
    }

    private int Key()
    {
        var h = new HashCode();
        // The pose itself, not the transform's change count: a marker set to the same place every frame of a steady
        // aim keeps its decal.
        h.Add(Transform.Position); h.Add(Transform.Rotation);
        h.Add(OrthographicSize); h.Add(AspectRatio); h.Add(NearClipPlane); h.Add(FarClipPlane); h.Add(IgnoreLayers); h.Add(SurfaceOffset);
        foreach (var (r, m) in _receivers)
        {
            h.Add(RuntimeHelpers.GetHashCode(r)); h.Add(RuntimeHelpers.GetHashCode(m)); h.Add(m.Version); h.Add(r.Transform.Version);
        }
        return h.ToHashCode();
    }

    /// <summary>The first size of a decal's arrays: an aim's arc shadow reaches a few thousand vertices in its first frames.</summary>
    internal const int FirstVertices = 4096;

    // Arrays of projectors that went (a hole's scene closing), taken up by the next hole's (the one of the same name
    // first: the arc's shadow needs far more than the marker), so a new hole's first aim does not grow them again.
    private sealed class Spare
    {
        public string Name = "";
        public Vector3[] Verts = null!, Normals = null!;
        public Vector2[] Uvs = null!;
        public Color32[] Colors = null!;
        public int[] Tris = null!;
    }

    private static readonly List<Spare> _spares = new();

    // One set of arrays four times the first size, made with the first decal of a process: an aim's arc shadow
    // outgrows the first size in its first frames, and would otherwise allocate about 0.7 MB then.
    private static bool _reserved;

    internal static void ResetSpares() { _spares.Clear(); _worldCache.Clear(); _reserved = false; }

    private static void Reserve()
    {
        _reserved = true;
        if (_spares.Count >= 8) return;
        int n = FirstVertices * 4;
        _spares.Add(new Spare { Verts = new Vector3[n], Normals = new Vector3[n], Uvs = new Vector2[n], Colors = new Color32[n], Tris = new int[n * 2] });
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (_verts.Length == 0 || _spares.Count >= 8) return;
        _spares.Add(new Spare { Name = OwnerRaw?.Name ?? "", Verts = _verts, Normals = _normals, Uvs = _uvs, Colors = _colors, Tris = _tris });
        _verts = _normals = Array.Empty<Vector3>(); _uvs = Array.Empty<Vector2>(); _colors = Array.Empty<Color32>(); _tris = Array.Empty<int>();
    }

    /// <summary>Makes room for <paramref name="n"/> vertices and <paramref name="t"/> indices, keeping what is written.</summary>
    private void Ensure(int n, int t)
    {
        if (_verts.Length < n)
        {
            int size = Math.Max(n, Math.Min(MeshChunker.MaxVertices, Math.Max(FirstVertices, _verts.Length * 4)));
            if (!_reserved) Reserve();
            int spare = -1;
            string name = OwnerRaw?.Name ?? "";
            for (int i = 0; i < _spares.Count && spare < 0; i++)
                if (_spares[i].Name == name && _spares[i].Verts.Length >= size) spare = i;
            if (spare < 0)
                for (int i = 0; i < _spares.Count; i++)
                    // Another decal's arrays only when not far larger: a small decal must not take the arc's.
                    if (_spares[i].Verts.Length >= size && _spares[i].Verts.Length < size * 4 && (spare < 0 || _spares[i].Verts.Length < _spares[spare].Verts.Length)) spare = i;
            if (spare >= 0)
            {
                var s = _spares[spare];
                _spares.RemoveAt(spare);
                Array.Copy(_verts, s.Verts, _verts.Length); Array.Copy(_normals, s.Normals, _normals.Length);
                Array.Copy(_uvs, s.Uvs, _uvs.Length); Array.Copy(_colors, s.Colors, _colors.Length);
                _verts = s.Verts; _normals = s.Normals; _uvs = s.Uvs; _colors = s.Colors;
                if (s.Tris.Length > _tris.Length) { Array.Copy(_tris, s.Tris, _tris.Length); _tris = s.Tris; }
            }
            else
            {
                Array.Resize(ref _verts, size); Array.Resize(ref _normals, size);
                Array.Resize(ref _uvs, size); Array.Resize(ref _colors, size);
            }
        }
        // Clipped pieces are mostly triangles and quads: about two index triples for every three vertices kept.
        if (_tris.Length < t) Array.Resize(ref _tris, (Math.Max(t + 21, Math.Max(_tris.Length * 2, _verts.Length * 2)) + 2) / 3 * 3);
    }

    private void Build(Vector3 bmin, Vector3 bmax)
    {
        BuildCount++;
        float sx = Math.Abs(OrthographicSize * AspectRatio), sy = Math.Abs(OrthographicSize);
        float near = NearClipPlane, far = Math.Max(NearClipPlane, FarClipPlane);
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var inv = Quaternion.Inverse(rot);
        var lift = Vector3.Transform(-Vector3.UnitZ, rot) * SurfaceOffset;
        var poly = _poly; var tmp = _tmp;
        int nv = 0, nt = 0;
        var oldVerts = _verts; var oldTris = _tris;
        foreach (var (r, mesh) in _receivers)
        {
            var world = World(r, mesh).World;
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
                // Wholly outside one face: nothing to keep. Wholly inside every face: kept as it is, which is what
                // clipping would give (same points, same order) at a fraction of the cost; a big marker over dense
                // ground is mostly such triangles.
                int oa = Outside(A, sx, sy, near, far), ob = Outside(B, sx, sy, near, far), oc = Outside(C, sx, sy, near, far);
                if ((oa & ob & oc) != 0) continue;
                poly.Clear(); poly.Add(A); poly.Add(B); poly.Add(C);
                if ((oa | ob | oc) != 0)
                {
                    Clip(poly, tmp, 0, -sx, false); Clip(poly, tmp, 0, sx, true);
                    Clip(poly, tmp, 1, -sy, false); Clip(poly, tmp, 1, sy, true);
                    Clip(poly, tmp, 2, near, false); Clip(poly, tmp, 2, far, true);
                    if (poly.Count < 3) continue;
                }
                Ensure(nv + poly.Count, nt + (poly.Count - 2) * 3);
                // The clipped piece lies in its receiver's triangle, so it takes that triangle's face normal.
                var normal = Mathx.Normalized(Vector3.Cross(wb - wa, wc - wa));
                int first = nv;
                foreach (var p in poly)
                {
                    _verts[nv] = Vector3.Transform(p, rot) + pos + lift;
                    _uvs[nv] = new Vector2(Math.Clamp(p.X / (2f * sx) + 0.5f, 0f, 1f), Math.Clamp(p.Y / (2f * sy) + 0.5f, 0f, 1f));
                    _normals[nv] = normal;
                    _colors[nv] = new Color32(255, 255, 255, 255);
                    nv++;
                }
                for (int k = 1; k + 1 < poly.Count; k++) { _tris[nt++] = first; _tris[nt++] = first + k; _tris[nt++] = first + k + 1; }
            }
        }
        _vertexCount = nv;
        if (nv == 0) { _mesh.MarkChanged(); return; }
        for (int i = nv; i < _verts.Length; i++) { _verts[i] = _verts[0]; _uvs[i] = _uvs[0]; _normals[i] = _normals[0]; _colors[i] = _colors[0]; }
        Array.Clear(_tris, nt, _tris.Length - nt);
        if (!ReferenceEquals(oldVerts, _verts) || _mesh.VertexCount != _verts.Length)
        {
            _mesh.Vertices = _verts; _mesh.UV = _uvs; _mesh.Normals = _normals; _mesh.Colors = _colors;
        }
        if (!ReferenceEquals(oldTris, _tris) || _mesh.GetTriangles(0) != _tris) _mesh.Triangles = _tris;
        _mesh.MarkChanged();
        var bounds = new Bounds();
        var min = _verts[0]; var max = _verts[0];
        for (int i = 1; i < nv; i++) { min = Vector3.Min(min, _verts[i]); max = Vector3.Max(max, _verts[i]); }
        bounds.SetMinMax(min, max);
        _mesh.Bounds = bounds;
    }

    private static Cached World(MeshRenderer r, Mesh mesh)
    {
        if (!_worldCache.TryGetValue(r, out var e))
        {
            if (_worldCache.Count > 64) DropDead();   // receivers come and go with scenes
            _worldCache[r] = e = new Cached();
        }
        if (ReferenceEquals(e.Source, mesh) && e.MeshVersion == mesh.Version && e.TransformVersion == r.Transform.Version) return e;
        var m = r.Transform.LocalToWorldMatrix;
        var src = mesh.Vertices;
        if (e.World.Length != src.Length) e.World = new Vector3[src.Length];
        var world = e.World;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < src.Length; i++)
        {
            var w = Vector3.Transform(src[i], m);
            world[i] = w;
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        e.Min = min; e.Max = max;
        e.Source = mesh; e.MeshVersion = mesh.Version; e.TransformVersion = r.Transform.Version;
        return e;
    }

    private static void DropDead()
    {
        _stale.Clear();
        foreach (var r in _worldCache.Keys) if (!r.Alive()) _stale.Add(r);
        foreach (var r in _stale) _worldCache.Remove(r);
        if (_worldCache.Count > 256) _worldCache.Clear();
    }

    /// <summary>Keeps the part of a convex polygon on one side of an axis plane (Sutherland–Hodgman).</summary>
    /// <summary>One bit per face of the box the point lies strictly outside of, by the same test the clipping uses.</summary>
    private static int Outside(Vector3 p, float sx, float sy, float near, float far) =>
        (Side(p, 0, -sx, false) < 0f ? 1 : 0) | (Side(p, 0, sx, true) < 0f ? 2 : 0)
        | (Side(p, 1, -sy, false) < 0f ? 4 : 0) | (Side(p, 1, sy, true) < 0f ? 8 : 0)
        | (Side(p, 2, near, false) < 0f ? 16 : 0) | (Side(p, 2, far, true) < 0f ? 32 : 0);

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
