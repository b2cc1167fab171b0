using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// A mesh on the GPU: one or more vertex arrays with 16-bit index ranges per submesh. Vertex data goes up through
/// scratch arrays shared by every upload (main thread only), so rewriting a changed mesh allocates nothing; tangents
/// and the second UV set go up only for meshes that have them.
/// </summary>
internal sealed unsafe class GpuMesh
{
    internal struct Draw { public int Submesh, Offset, Count; }

    internal sealed class Chunk
    {
        public uint Vao;
        /// <summary>Buffer per attribute slot; 0 where the mesh has no such attribute.</summary>
        public readonly uint[] Vbos = new uint[6];
        public uint Ebo;
        public int VertexCount, IndexCount;
        public readonly List<Draw> Draws = new();
        /// <summary>Model-space box of the piece, for culling; set only on pieces of a spatially split mesh.</summary>
        public bool HasBounds;
        public Vector3 Min, Max;
        /// <summary>Runs of nearby triangles with their boxes, for decals (none: the piece is drawn whole under one).</summary>
        public readonly List<MeshPieces.Range> Runs = new();
    }

    /// <summary>
    /// Static meshes with at least this many triangles (a hole's ground) go up in pieces of nearby triangles, each
    /// with its own box, so a camera close to the ball draws only the pieces it sees.
    /// </summary>
    public const int SpatialSplitTriangles = 4096;

    public int Version = -1;
    public int LastUsedFrame;
    public readonly List<Chunk> Chunks = new();

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    // Attribute slots raylib binds by name when it links a program.
    private const uint LocPosition = 0, LocTexCoord = 1, LocNormal = 2, LocColor = 3, LocTangent = 4, LocTexCoord2 = 5;

    // Scratch made once at the size of a hole's decals and particle batches, so an aim's first frames do not grow it.
    private const int ScratchVertices = 16384;
    private static float[] _pos = new float[ScratchVertices * 3], _uv = new float[ScratchVertices * 2], _nrm = new float[ScratchVertices * 3];
    private static float[] _tan = Array.Empty<float>(), _uv2 = Array.Empty<float>();
    private static byte[] _col = new byte[ScratchVertices * 4];
    private static ushort[] _idx = new ushort[ScratchVertices * 6];
    private static readonly List<Draw> _draws = new();

    /// <summary>Bytes handed to the GPU since start (tests and benchmarks watch uploads).</summary>
    public static long UploadedBytes;

    private static void Ensure<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
    }

    // A mesh that changes after its first upload is a dynamic one (a decal, particles): it stays whole, rewritten
    // in place, however many triangles its kept arrays hold; only a first upload may go up in pieces.
    private bool _uploadedBefore;

    /// <summary>Model-space box of the vertices last uploaded (whatever the mesh's own bounds say), for culling.</summary>
    public Vector3 BoxMin, BoxMax;
    public bool HasBox;

    public void Upload(Mesh mesh)
    {
        bool first = !_uploadedBefore;
        _uploadedBefore = true;
        int n = mesh.VertexCount;
        HasBox = false;
        if (n > 0)
        {
            var v = mesh.Vertices;
            Vector3 lo = v[0], hi = v[0];
            for (int i = 1; i < n; i++) { lo = Vector3.Min(lo, v[i]); hi = Vector3.Max(hi, v[i]); }
            // A non-finite vertex is drawn at 0: keep that inside the box rather than lose the whole mesh.
            if (float.IsFinite(lo.X + lo.Y + lo.Z + hi.X + hi.Y + hi.Z)) { BoxMin = lo; BoxMax = hi; HasBox = true; }
        }
        if (n == 0 || n > MeshChunker.MaxVertices) Release();
        Version = mesh.Version;
        if (n == 0) return;
        if (n > MeshChunker.MaxVertices) { UploadSplit(mesh, n); return; }
        if (first && !mesh.IsDynamic && TriangleCount(mesh) >= SpatialSplitTriangles) { Release(); Version = mesh.Version; UploadSpatial(mesh); return; }

        int count = 0, capacity = 0, used = 0;
        _draws.Clear();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            capacity += tris.Length;
            Ensure(ref _idx, count + tris.Length);
            int start = count;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                // A triangle on one vertex draws nothing: the empty tail of a kept dynamic buffer.
                if (a == b && b == c) continue;
                _idx[count++] = (ushort)a; _idx[count++] = (ushort)b; _idx[count++] = (ushort)c;
                used = Math.Max(used, Math.Max(a, Math.Max(b, c)) + 1);
            }
            if (count > start) _draws.Add(new Draw { Submesh = s, Offset = start, Count = count - start });
        }
        bool tangents = mesh.Tangents.Length > 0, uv2 = mesh.UV2.Length > 0;
        var old = Chunks.Count == 1 ? Chunks[0] : null;
        if (old != null && old.VertexCount == n && count <= old.IndexCount && count > 0
            && (old.Vbos[LocTangent] != 0) == tangents && (old.Vbos[LocTexCoord2] != 0) == uv2)
        {
            // The same buffers still fit (a particle, line or decal mesh rebuilt in place): rewrite only the vertices
            // and indices in use, keep the arrays.
            old.Draws.Clear();
            old.Draws.AddRange(_draws);
            old.Runs.Clear();   // rewritten: its triangles may be anywhere now
            Gather(mesh, null, used);
            Update(old, used, count, tangents, uv2);
            return;
        }
        Release();
        Version = mesh.Version;
        if (count == 0) return;
        var chunk = new Chunk();
        chunk.Draws.AddRange(_draws);
        if (first && !mesh.IsDynamic) AddRuns(chunk, mesh.Vertices);
        Gather(mesh, null, n);
        // Room for every index the mesh's arrays hold, so a fuller rebuild later still fits.
        Ensure(ref _idx, capacity);
        Array.Clear(_idx, count, capacity - count);
        Fill(chunk, n, Math.Max(count, capacity), tangents, uv2);
        Chunks.Add(chunk);
    }

    /// <summary>Triangles in a run of a mesh that is not cut into pieces.</summary>
    private const int RunTriangles = 32;

    /// <summary>
    /// Runs for a static mesh in one piece (a hole's fringes, its shadow skirts, a fence): its triangles in the order
    /// given, a run every <see cref="RunTriangles"/>, each with its box. Meshes are built place by place, so neighbouring
    /// triangles lie close and a decal draws only the runs it reaches; the order is not changed, so nothing drawn
    /// changes. Small meshes draw whole.
    /// </summary>
    private static void AddRuns(Chunk chunk, Vector3[] v)
    {
        int total = 0;
        foreach (var d in chunk.Draws) total += d.Count;
        // Every submesh gets runs or none does: a decal draws a piece by its runs once it has any.
        if (total < RunTriangles * 6) return;
        foreach (var d in chunk.Draws)
        {
            for (int start = d.Offset; start < d.Offset + d.Count; start += RunTriangles * 3)
            {
                int end = Math.Min(start + RunTriangles * 3, d.Offset + d.Count);
                Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
                for (int i = start; i < end; i++) { var p = v[_idx[i]]; lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
                chunk.Runs.Add(new MeshPieces.Range { Submesh = d.Submesh, Offset = start, Count = end - start, Min = lo, Max = hi });
            }
        }
    }

    private static int TriangleCount(Mesh mesh)
    {
        int t = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) t += mesh.GetTriangles(s).Length / 3;
        return t;
    }

    /// <summary>Goes up as the pieces <see cref="MeshPieces"/> lays out, each with its box and runs.</summary>
    private void UploadSpatial(Mesh mesh)
    {
        bool tangents = mesh.Tangents.Length > 0, uv2 = mesh.UV2.Length > 0;
        foreach (var piece in MeshPieces.Split(mesh))
        {
            var chunk = new Chunk { HasBounds = true, Min = piece.Min, Max = piece.Max };
            foreach (var d in piece.Draws) chunk.Draws.Add(new Draw { Submesh = d.Submesh, Offset = d.Offset, Count = d.Count });
            chunk.Runs.AddRange(piece.Runs);
            Gather(mesh, piece.Sources, piece.Sources.Length);
            Ensure(ref _idx, piece.Indices.Length);
            for (int i = 0; i < piece.Indices.Length; i++) _idx[i] = (ushort)piece.Indices[i];
            Fill(chunk, piece.Sources.Length, piece.Indices.Length, tangents, uv2);
            Chunks.Add(chunk);
        }
    }

    private void UploadSplit(Mesh mesh, int n)
    {
        bool tangents = mesh.Tangents.Length > 0, uv2 = mesh.UV2.Length > 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var piece in MeshChunker.Split(mesh.GetTriangles(s), n))
            {
                var chunk = new Chunk();
                chunk.Draws.Add(new Draw { Submesh = s, Offset = 0, Count = piece.Indices.Length });
                Gather(mesh, piece.SourceVertices, piece.SourceVertices.Length);
                Ensure(ref _idx, piece.Indices.Length);
                piece.Indices.CopyTo(_idx, 0);
                Fill(chunk, piece.SourceVertices.Length, piece.Indices.Length, tangents, uv2);
                Chunks.Add(chunk);
            }
        }
    }

    /// <summary>Copies the mesh's vertices (all, or those <paramref name="src"/> names) into the scratch arrays.</summary>
    private static void Gather(Mesh mesh, int[]? src, int n)
    {
        Ensure(ref _pos, n * 3); Ensure(ref _uv, n * 2); Ensure(ref _nrm, n * 3); Ensure(ref _col, n * 4);
        var V = mesh.Vertices; var N = mesh.Normals; var T = mesh.Tangents; var U = mesh.UV; var U2 = mesh.UV2; var C = mesh.Colors;
        if (T.Length > 0) Ensure(ref _tan, n * 4);
        if (U2.Length > 0) Ensure(ref _uv2, n * 2);
        float[] pos = _pos, uv = _uv, nrm = _nrm, tan = _tan, uv2 = _uv2;
        byte[] col = _col;
        for (int i = 0; i < n; i++)
        {
            int s = src == null ? i : src[i];
            Put(pos, i * 3, V[s]);
            if (s < U.Length) { uv[i * 2] = Finite(U[s].X); uv[i * 2 + 1] = Finite(U[s].Y); } else { uv[i * 2] = uv[i * 2 + 1] = 0; }
            if (s < N.Length) Put(nrm, i * 3, N[s]); else Put(nrm, i * 3, Vector3.Zero);
            if (T.Length > 0)
            {
                var t = s < T.Length ? T[s] : Vector4.Zero;
                tan[i * 4] = Finite(t.X); tan[i * 4 + 1] = Finite(t.Y); tan[i * 4 + 2] = Finite(t.Z); tan[i * 4 + 3] = Finite(t.W);
            }
            if (U2.Length > 0)
            {
                var u = s < U2.Length ? U2[s] : Vector2.Zero;
                uv2[i * 2] = Finite(u.X); uv2[i * 2 + 1] = Finite(u.Y);
            }
            // Missing vertex colours draw white, so colour × texture × vertex colour stays the material colour.
            var c = s < C.Length ? C[s] : new Color32(255, 255, 255, 255);
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }
    }

    private static void Fill(Chunk chunk, int n, int indexCount, bool tangents, bool uv2)
    {
        chunk.VertexCount = n;
        chunk.IndexCount = indexCount;
        Count(n, indexCount, tangents, uv2);
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        chunk.Vbos[LocPosition] = Attribute(_pos, n * 3, LocPosition, 3);
        chunk.Vbos[LocTexCoord] = Attribute(_uv, n * 2, LocTexCoord, 2);
        chunk.Vbos[LocNormal] = Attribute(_nrm, n * 3, LocNormal, 3);
        chunk.Vbos[LocColor] = AttributeBytes(_col, n * 4, LocColor);
        // An attribute a mesh lacks is left disabled: the shader reads GL's constant default instead.
        if (tangents) chunk.Vbos[LocTangent] = Attribute(_tan, n * 4, LocTangent, 4);
        if (uv2) chunk.Vbos[LocTexCoord2] = Attribute(_uv2, n * 2, LocTexCoord2, 2);
        fixed (ushort* p = _idx) chunk.Ebo = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Rewrites the first <paramref name="n"/> vertices and <paramref name="indexCount"/> indices of a piece.</summary>
    private static void Update(Chunk chunk, int n, int indexCount, bool tangents, bool uv2)
    {
        Count(n, indexCount, tangents, uv2);
        // Bound, so rewriting the index buffer never touches another vertex array's state.
        Rlgl.EnableVertexArray(chunk.Vao);
        Update(chunk.Vbos[LocPosition], _pos, n * 3); Update(chunk.Vbos[LocTexCoord], _uv, n * 2); Update(chunk.Vbos[LocNormal], _nrm, n * 3);
        fixed (byte* p = _col) Rlgl.UpdateVertexBuffer(chunk.Vbos[LocColor], p, n * 4, 0);
        if (tangents) Update(chunk.Vbos[LocTangent], _tan, n * 4);
        if (uv2) Update(chunk.Vbos[LocTexCoord2], _uv2, n * 2);
        fixed (ushort* p = _idx) Rlgl.UpdateVertexBufferElements(chunk.Ebo, p, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    private static void Count(int n, int indexCount, bool tangents, bool uv2) =>
        UploadedBytes += n * (3 + 2 + 3 + (tangents ? 4 : 0) + (uv2 ? 2 : 0)) * sizeof(float) + n * 4 + indexCount * sizeof(ushort);

    private static void Update(uint vbo, float[] data, int count)
    {
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(vbo, p, count * sizeof(float), 0);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static void Put(float[] a, int i, Vector3 v) { a[i] = Finite(v.X); a[i + 1] = Finite(v.Y); a[i + 2] = Finite(v.Z); }

    private static uint Attribute(float[] data, int count, uint loc, int size)
    {
        uint id;
        fixed (float* p = data) id = Rlgl.LoadVertexBuffer(p, count * sizeof(float), false);
        Rlgl.SetVertexAttribute(loc, size, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(loc);
        return id;
    }

    private static uint AttributeBytes(byte[] data, int count, uint loc)
    {
        uint id;
        fixed (byte* p = data) id = Rlgl.LoadVertexBuffer(p, count, false);
        Rlgl.SetVertexAttribute(loc, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(loc);
        return id;
    }

    /// <summary>Draws one submesh; pieces with a box wholly outside <paramref name="planes"/> (when given) are skipped.</summary>
    public void DrawSubmesh(int submesh, ReadOnlySpan<Vector4> planes, Matrix4x4 model)
    {
        foreach (var c in Chunks)
        {
            if (c.HasBounds && planes.Length == 6 && !RenderMath.BoxMayBeSeen(planes, c.Min, c.Max, model)) continue;
            foreach (var d in c.Draws)
            {
                if (d.Submesh != submesh) continue;
                if (!Rlgl.EnableVertexArray(c.Vao)) continue;
                Rlgl.DrawVertexArrayElements(d.Offset, d.Count, null);
                Rlgl.DisableVertexArray();
            }
        }
    }

    /// <summary>Triangles drawn again for decals since start (the benchmark reports them a frame).</summary>
    public static long DecalTriangles;

    /// <summary>One draw of a decal over a receiver: a range of a piece's indices.</summary>
    internal struct DecalDraw { public uint Vao; public int Offset, Count; }

    /// <summary>
    /// Adds the draws of what may lie inside a decal's box (<paramref name="box"/>) and the view: of a piece with
    /// runs, only the runs whose boxes reach into it, neighbouring ones in one draw; of any other, every submesh.
    /// <paramref name="min"/> and <paramref name="max"/> grow to the world box of what they draw.
    /// </summary>
    public void PickDecal(ReadOnlySpan<Vector4> box, ReadOnlySpan<Vector4> view, Matrix4x4 model, List<DecalDraw> into, ref Vector3 min, ref Vector3 max)
    {
        foreach (var c in Chunks)
        {
            if (c.HasBounds && (!RenderMath.BoxMayBeSeen(view, c.Min, c.Max, model) || !RenderMath.BoxMayBeSeen(box, c.Min, c.Max, model))) continue;
            if (c.Runs.Count == 0)
            {
                RenderMath.GrowWorldBox(ref min, ref max, BoxMin, BoxMax, model);
                foreach (var d in c.Draws) into.Add(new DecalDraw { Vao = c.Vao, Offset = d.Offset, Count = d.Count });
                continue;
            }
            int from = 0, to = 0;
            foreach (var r in c.Runs)
            {
                if (!RenderMath.BoxMayBeSeen(box, r.Min, r.Max, model)) continue;
                RenderMath.GrowWorldBox(ref min, ref max, r.Min, r.Max, model);
                if (r.Offset != to) { if (to > from) into.Add(new DecalDraw { Vao = c.Vao, Offset = from, Count = to - from }); from = r.Offset; }
                to = r.Offset + r.Count;
            }
            if (to > from) into.Add(new DecalDraw { Vao = c.Vao, Offset = from, Count = to - from });
        }
    }

    /// <summary>Draws <paramref name="draws"/>[first..end), binding each piece's vertex array once for its run of draws.</summary>
    public static void DrawDecal(List<DecalDraw> draws, int first, int end)
    {
        uint bound = 0;
        for (int i = first; i < end; i++)
        {
            var d = draws[i];
            if (d.Vao != bound)
            {
                if (bound != 0) Rlgl.DisableVertexArray();
                bound = Rlgl.EnableVertexArray(d.Vao) ? d.Vao : 0;
                if (bound == 0) continue;
            }
            Rlgl.DrawVertexArrayElements(d.Offset, d.Count, null);
            DecalTriangles += d.Count / 3;
        }
        if (bound != 0) Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        foreach (var c in Chunks)
        {
            foreach (var b in c.Vbos) if (b != 0) Rlgl.UnloadVertexBuffer(b);
            if (c.Ebo != 0) Rlgl.UnloadVertexBuffer(c.Ebo);
            if (c.Vao != 0) Rlgl.UnloadVertexArray(c.Vao);
        }
        Chunks.Clear();
        Version = -1;
    }
}

/// <summary>A texture on the GPU.</summary>
internal sealed unsafe class GpuTexture
{
    public uint Id;
    public int Version = -1;
    public int LastUsedFrame;

    private const int WrapS = 0x2802, WrapT = 0x2803, MagFilter = 0x2800, MinFilter = 0x2801;
    private const int Repeat = 0x2901, ClampToEdge = 0x812F, Linear = 0x2601, Nearest = 0x2600;

    private static byte[] _flipped = Array.Empty<byte>();

    /// <summary>Bytes of pictures handed to the GPU since start (benchmarks watch uploads).</summary>
    public static long UploadedBytes;

    public void Upload(Texture t)
    {
        long mark = AllocationProfile.Now();
        try { UploadPixels(t); }
        finally { AllocationProfile.Add("Texture upload", null, mark); }
    }

    private void UploadPixels(Texture t)
    {
        Release();
        UploadedBytes += (long)Math.Max(0, t.Width) * Math.Max(0, t.Height) * 4;
        Version = t.Version;
        if (t.Width <= 0 || t.Height <= 0 || t.Pixels.Length < t.Width * t.Height * 4) return;
        // Our images are stored top row first; GL samples v = 0 at the first row, and v = 0 is the bottom.
        // The flip goes through one shared buffer, so a picture redrawn every frame (a live shadow) allocates nothing.
        if (_flipped.Length < t.Width * t.Height * 4) _flipped = new byte[t.Width * t.Height * 4];
        var flipped = _flipped;
        int row = t.Width * 4;
        for (int y = 0; y < t.Height; y++) Buffer.BlockCopy(t.Pixels, y * row, flipped, (t.Height - 1 - y) * row, row);
        fixed (byte* p = flipped) Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (Id != 0) SetSampling(Id, t.Repeat, t.Bilinear);
    }

    public static void SetSampling(uint id, bool repeat, bool bilinear)
    {
        int wrap = repeat ? Repeat : ClampToEdge, filter = bilinear ? Linear : Nearest;
        Rlgl.TextureParameters(id, WrapS, wrap);
        Rlgl.TextureParameters(id, WrapT, wrap);
        Rlgl.TextureParameters(id, MagFilter, filter);
        Rlgl.TextureParameters(id, MinFilter, filter);
    }

    public void Release()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
        Version = -1;
    }
}
