using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// World-space triangles of one or more mesh colliders with a 1-unit x-z grid and vertex-welded edge adjacency, so
/// seams between tiles and between pieces count as internal edges.
/// </summary>
internal sealed class TriSet
{
    internal const byte EdgeBoundary = 0, EdgeFlat = 1, EdgeConvex = 2, EdgeConcave = 3;

    public int Count;
    public Vector3[] A = Array.Empty<Vector3>(), B = Array.Empty<Vector3>(), C = Array.Empty<Vector3>(), N = Array.Empty<Vector3>();
    public MeshCollider[] Owner = Array.Empty<MeshCollider>();
    public int[] Orig = Array.Empty<int>();
    public byte[] Edge = Array.Empty<byte>();          // 3 per triangle: ab, bc, ca
    public Vector3[] NeighbourOut = Array.Empty<Vector3>(); // 3 per triangle: in the neighbour's plane, away from it
    private int[] _stamp = Array.Empty<int>();
    private int _query;

    public Vector3 Min, Max;
    private float _minX, _minZ;
    private int _w, _d;
    private float _cell = 1f;
    private int[] _cellStart = Array.Empty<int>();
    private int[] _items = Array.Empty<int>();
    // The lowest and highest point of each cell's triangles: a query box above or below them skips the cell unread
    // (a ball in flight over the ground touches no triangle data at all).
    private float[] _cellLoY = Array.Empty<float>(), _cellHiY = Array.Empty<float>();

    private readonly List<int> _scratchTri = new(256);

    public void Clear() { Count = 0; _w = _d = 0; }

    // A set owned by one moving collider keeps local corners so a move only re-transforms them.
    private Vector3[] _la = Array.Empty<Vector3>(), _lb = Array.Empty<Vector3>(), _lc = Array.Empty<Vector3>();
    private Vector3[] _lnOut = Array.Empty<Vector3>();
    private bool _brute;

    /// <summary>Builds from one collider in its local frame, then places it; later moves use <see cref="Place"/>.</summary>
    public void BuildOwn(MeshCollider mc, bool grid)
    {
        _brute = true;
        Count = 0;
        AppendLocal(mc);
        BuildAdjacency();
        _la = A[..Count]; _lb = B[..Count]; _lc = C[..Count]; _lnOut = NeighbourOut[..(Count * 3)];
        Place(mc.Transform.LocalToWorldMatrix);
        // Large pieces waiting for the shared index get a grid; small moving ones are scanned whole.
        if (grid && Count > 32) { _brute = false; BuildGrid(); }
    }

    public void Place(Matrix4x4 m)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int t = 0; t < Count; t++)
        {
            A[t] = Vector3.Transform(_la[t], m); B[t] = Vector3.Transform(_lb[t], m); C[t] = Vector3.Transform(_lc[t], m);
            N[t] = Mathx.Normalized(Vector3.Cross(B[t] - A[t], C[t] - A[t]));
            for (int e = 0; e < 3; e++) NeighbourOut[t * 3 + e] = Mathx.Normalized(Vector3.TransformNormal(_lnOut[t * 3 + e], m));
            min = Vector3.Min(min, Vector3.Min(A[t], Vector3.Min(B[t], C[t])));
            max = Vector3.Max(max, Vector3.Max(A[t], Vector3.Max(B[t], C[t])));
        }
        Min = min; Max = max;
    }

    public void Build(IReadOnlyList<MeshCollider> colliders)
    {
        _brute = false;
        Count = 0;
        foreach (var mc in colliders) Append(mc);
        BuildAdjacency();
        BuildGrid();
    }

    private void Ensure(int n)
    {
        if (A.Length >= n) return;
        int cap = Math.Max(n, A.Length * 2);
        Array.Resize(ref A, cap); Array.Resize(ref B, cap); Array.Resize(ref C, cap); Array.Resize(ref N, cap);
        Array.Resize(ref Owner, cap); Array.Resize(ref Orig, cap); Array.Resize(ref _stamp, cap);
        Array.Resize(ref Edge, cap * 3); Array.Resize(ref NeighbourOut, cap * 3);
    }

    private void AppendLocal(MeshCollider mc) => Append(mc, Matrix4x4.Identity, shared: false);

    private void Append(MeshCollider mc) => Append(mc, mc.Transform.LocalToWorldMatrix, shared: true);

    private void Append(MeshCollider mc, Matrix4x4 m, bool shared)
    {
        int start = Count;
        if (shared) { mc.StaticStart = Count; mc.StaticCount = 0; }
        var mesh = mc.SharedMesh;
        if (mesh == null || !mesh.IsAlive) return;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        Ensure(Count + tris.Length / 3);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (!WorldTriangle(v, tris, i, m, out var a, out var b, out var c, out var n)) continue;   // dropped, numbering kept
            int k = Count++;
            A[k] = a; B[k] = b; C[k] = c; N[k] = n;
            Owner[k] = mc; Orig[k] = i / 3; _stamp[k] = 0;
        }
        if (shared) mc.StaticCount = Count - start;
    }

    /// <summary>
    /// The triangle whose indices start at <paramref name="i"/>, in world space with its unit normal; false when an
    /// index is out of range or the triangle is degenerate or not finite, so one bad triangle never breaks the rest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool WorldTriangle(Vector3[] v, int[] tris, int i, in Matrix4x4 m, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 n)
    {
        int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
        if ((uint)ia >= v.Length || (uint)ib >= v.Length || (uint)ic >= v.Length) { a = b = c = n = default; return false; }
        a = Vector3.Transform(v[ia], m); b = Vector3.Transform(v[ib], m); c = Vector3.Transform(v[ic], m);
        var cr = Vector3.Cross(b - a, c - a);
        float l2 = cr.LengthSquared();
        if (!(l2 >= 1e-10f) || !float.IsFinite(l2)) { n = default; return false; }
        n = cr / MathF.Sqrt(l2);
        return true;
    }

    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Round(p.X * 1000f), (long)MathF.Round(p.Y * 1000f), (long)MathF.Round(p.Z * 1000f));

    // Build scratch shared by every set (physics runs on the main thread only). The shared index is rebuilt during
    // play when a piece starts moving, and fresh edge maps and grid counts there are megabytes of garbage at once.
    private static readonly Dictionary<((long, long, long), (long, long, long)), int> _edgeScratch = new();
    private static int[] _countScratch = Array.Empty<int>();

    private void BuildAdjacency()
    {
        var edges = _edgeScratch;
        edges.Clear();
        edges.EnsureCapacity(Count * 2);
        for (int t = 0; t < Count; t++)
            for (int e = 0; e < 3; e++)
            {
                Edge[t * 3 + e] = EdgeBoundary;
                NeighbourOut[t * 3 + e] = default;
            }
        for (int t = 0; t < Count; t++)
        {
            for (int e = 0; e < 3; e++)
            {
                Corner(t, e, out var p, out var q, out _);
                var kp = Key(p); var kq = Key(q);
                // A neighbour with consistent winding runs the shared edge the other way.
                if (edges.TryGetValue((kq, kp), out int other))
                {
                    edges.Remove((kq, kp));
                    Link(t, e, other / 3, other % 3);
                }
                else edges[(kp, kq)] = t * 3 + e;
            }
        }
    }

    private void Corner(int t, int e, out Vector3 p, out Vector3 q, out Vector3 far)
    {
        switch (e)
        {
            case 0: p = A[t]; q = B[t]; far = C[t]; break;
            case 1: p = B[t]; q = C[t]; far = A[t]; break;
            default: p = C[t]; q = A[t]; far = B[t]; break;
        }
    }

    private void Link(int t, int e, int u, int f)
    {
        Corner(t, e, out var p, out var q, out var farT);
        Corner(u, f, out _, out _, out var farU);
        float len = MathF.Max(1e-3f, (q - p).Length());
        var dir = (q - p) / len;
        // Convex when each triangle's far corner lies below the other's plane, concave when above, else flat.
        float side = Vector3.Dot(farU - p, N[t]);
        float tol = 1e-4f * MathF.Max(len, (farU - p).Length());
        byte kind = side < -tol ? EdgeConvex : side > tol ? EdgeConcave : EdgeFlat;
        Edge[t * 3 + e] = kind;
        Edge[u * 3 + f] = kind;
        NeighbourOut[t * 3 + e] = OutOf(N[u], dir, farU - p);
        NeighbourOut[u * 3 + f] = OutOf(N[t], dir, farT - p);
    }

    private static Vector3 OutOf(Vector3 n, Vector3 dir, Vector3 toFar)
    {
        var perp = Mathx.Normalized(Vector3.Cross(n, dir));
        return Vector3.Dot(perp, toFar) > 0f ? -perp : perp;
    }

    /// <summary>In-plane direction pointing out of triangle t across edge e.</summary>
    public Vector3 OwnOut(int t, int e)
    {
        Corner(t, e, out var p, out var q, out var far);
        return OutOf(N[t], Mathx.Normalized(q - p), far - p);
    }

    private void BuildGrid()
    {
        if (Count == 0) { _w = _d = 0; Min = Max = default; return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int t = 0; t < Count; t++)
        {
            min = Vector3.Min(min, Vector3.Min(A[t], Vector3.Min(B[t], C[t])));
            max = Vector3.Max(max, Vector3.Max(A[t], Vector3.Max(B[t], C[t])));
        }
        Min = min; Max = max;
        _cell = 1f;
        // Keep the grid bounded for sprawling meshes.
        while ((max.X - min.X) / _cell * ((max.Z - min.Z) / _cell) > 1 << 20) _cell *= 2f;
        _minX = min.X; _minZ = min.Z;
        _w = Math.Max(1, (int)((max.X - min.X) / _cell) + 1);
        _d = Math.Max(1, (int)((max.Z - min.Z) / _cell) + 1);
        int cells = _w * _d + 1;
        if (_countScratch.Length < cells) _countScratch = new int[cells];
        var counts = _countScratch;
        Array.Clear(counts, 0, cells);
        if (_cellLoY.Length < cells) { _cellLoY = new float[cells]; _cellHiY = new float[cells]; }
        Array.Fill(_cellLoY, float.MaxValue, 0, cells);
        Array.Fill(_cellHiY, float.MinValue, 0, cells);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int sum = 0;
                for (int i = 0; i < cells; i++) { int c = counts[i]; counts[i] = sum; sum += c; }
                // Queries only read the ranges the starts give, so a rebuild reuses arrays that are big enough.
                if (_cellStart.Length < cells) _cellStart = new int[cells];
                Array.Copy(counts, _cellStart, cells);
                if (_items.Length < sum) _items = new int[sum];
            }
            for (int t = 0; t < Count; t++)
            {
                var lo = Vector3.Min(A[t], Vector3.Min(B[t], C[t]));
                var hi = Vector3.Max(A[t], Vector3.Max(B[t], C[t]));
                CellRange(lo.X, lo.Z, hi.X, hi.Z, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * _w + x;
                        if (pass == 0)
                        {
                            counts[cell]++;
                            if (lo.Y < _cellLoY[cell]) _cellLoY[cell] = lo.Y;
                            if (hi.Y > _cellHiY[cell]) _cellHiY[cell] = hi.Y;
                        }
                        else _items[counts[cell]++] = t;
                    }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CellRange(float lx, float lz, float hx, float hz, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lx - _minX) / _cell), 0, _w - 1);
        z0 = Math.Clamp((int)MathF.Floor((lz - _minZ) / _cell), 0, _d - 1);
        x1 = Math.Clamp((int)MathF.Floor((hx - _minX) / _cell), 0, _w - 1);
        z1 = Math.Clamp((int)MathF.Floor((hz - _minZ) / _cell), 0, _d - 1);
    }

    /// <summary>
    /// Whether <see cref="Gather"/> over the box, or over any box inside it, can give a triangle: false when the box
    /// misses the set, or every cell it covers is empty or lies wholly above or below it. Reads no triangle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool MayHold(Vector3 lo, Vector3 hi)
    {
        if (Count == 0 || hi.X < Min.X || hi.Z < Min.Z || lo.X > Max.X || lo.Z > Max.Z || hi.Y < Min.Y || lo.Y > Max.Y) return false;
        if (_brute) return true;
        CellRange(lo.X, lo.Z, hi.X, hi.Z, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _w + x;
                if (hi.Y < _cellLoY[cell] || lo.Y > _cellHiY[cell]) continue;
                if (_cellStart[cell + 1] > _cellStart[cell]) return true;
            }
        return false;
    }

    /// <summary>Triangles whose cells meet the box (each once), into a reused list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<int> Gather(Vector3 lo, Vector3 hi)
    {
        var list = _scratchTri;
        list.Clear();
        if (_brute) { BruteGather(lo, hi, list); return list; }
        if (Count == 0 || hi.X < Min.X || hi.Z < Min.Z || lo.X > Max.X || lo.Z > Max.Z || hi.Y < Min.Y || lo.Y > Max.Y) return list;
        int q = NextQuery();
        CellRange(lo.X, lo.Z, hi.X, hi.Z, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _w + x;
                // Every triangle listed here lies wholly above or below the box: none can be within it.
                if (hi.Y < _cellLoY[cell] || lo.Y > _cellHiY[cell]) continue;
                AddCell(cell, q, list);
            }
        return list;
    }

    /// <summary>Triangles near the swept segment o + d·[0, len] inflated by r (cells off the path are skipped).</summary>
    public List<int> GatherSwept(Vector3 o, Vector3 d, float len, float r)
    {
        var list = _scratchTri;
        list.Clear();
        if (Count == 0) return list;
        if (!float.IsFinite(len)) len = ClipLength(o, d, r);
        if (len < 0f) return list;
        var e = o + d * len;
        var lo = Vector3.Min(o, e) - new Vector3(r); var hi = Vector3.Max(o, e) + new Vector3(r);
        if (_brute) { BruteGather(lo, hi, list); return list; }
        if (hi.X < Min.X || hi.Z < Min.Z || lo.X > Max.X || lo.Z > Max.Z || hi.Y < Min.Y || lo.Y > Max.Y) return list;
        int q = NextQuery();
        CellRange(lo.X, lo.Z, hi.X, hi.Z, out int x0, out int z0, out int x1, out int z1);
        var p0 = new Vector2(o.X, o.Z); var p1 = new Vector2(e.X, e.Z);
        float reach = r + _cell * 0.7072f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cc = new Vector2(_minX + (x + 0.5f) * _cell, _minZ + (z + 0.5f) * _cell);
                if (SegDist2(cc, p0, p1) > reach * reach) continue;
                AddCell(z * _w + x, q, list);
            }
        return list;
    }

    private float ClipLength(Vector3 o, Vector3 d, float r)
    {
        // Length after which the path has left the set's box for good.
        float tmax = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.X - r : Max.X + r, (i & 2) == 0 ? Min.Y - r : Max.Y + r, (i & 4) == 0 ? Min.Z - r : Max.Z + r);
            tmax = MathF.Max(tmax, Vector3.Dot(corner - o, d));
        }
        return tmax;
    }

    private static float SegDist2(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float t = l < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BruteGather(Vector3 lo, Vector3 hi, List<int> list)
    {
        if (Count == 0 || hi.X < Min.X || hi.Y < Min.Y || hi.Z < Min.Z || lo.X > Max.X || lo.Y > Max.Y || lo.Z > Max.Z) return;
        for (int t = 0; t < Count; t++)
        {
            var tl = Vector3.Min(A[t], Vector3.Min(B[t], C[t]));
            var th = Vector3.Max(A[t], Vector3.Max(B[t], C[t]));
            if (th.X < lo.X || th.Y < lo.Y || th.Z < lo.Z || tl.X > hi.X || tl.Y > hi.Y || tl.Z > hi.Z) continue;
            list.Add(t);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddCell(int cell, int q, List<int> list)
    {
        for (int i = _cellStart[cell], end = _cellStart[cell + 1]; i < end; i++)
        {
            int t = _items[i];
            if (_stamp[t] == q) continue;
            _stamp[t] = q;
            list.Add(t);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextQuery()
    {
        if (++_query == int.MaxValue) { Array.Clear(_stamp); _query = 1; }
        return _query;
    }
}
