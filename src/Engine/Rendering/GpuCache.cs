using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>A mesh on the GPU: one or more vertex arrays with 16-bit index ranges per submesh.</summary>
internal sealed unsafe class GpuMesh
{
    internal struct Draw { public int Submesh, Offset, Count; }

    internal sealed class Chunk
    {
        public uint Vao;
        public uint[] Vbos = Array.Empty<uint>();
        public uint Ebo;
        public int VertexCount, IndexCount;
        public List<Draw> Draws = new();
    }

    public int Version = -1;
    public int LastUsedFrame;
    public readonly List<Chunk> Chunks = new();

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    // Attribute slots raylib binds by name when it links a program.
    private const uint LocPosition = 0, LocTexCoord = 1, LocNormal = 2, LocColor = 3, LocTangent = 4, LocTexCoord2 = 5;

    public void Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (n == 0 || n > MeshChunker.MaxVertices) Release();
        Version = mesh.Version;
        if (n == 0) return;
        if (n <= MeshChunker.MaxVertices)
        {
            var all = new int[n];
            for (int i = 0; i < n; i++) all[i] = i;
            var indices = new List<ushort>();
            var chunk = new Chunk();
            var old = Chunks.Count == 1 ? Chunks[0] : null;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var tris = mesh.GetTriangles(s);
                int start = indices.Count;
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    if ((uint)tris[i] >= (uint)n || (uint)tris[i + 1] >= (uint)n || (uint)tris[i + 2] >= (uint)n) continue;
                    indices.Add((ushort)tris[i]); indices.Add((ushort)tris[i + 1]); indices.Add((ushort)tris[i + 2]);
                }
                if (indices.Count > start) chunk.Draws.Add(new Draw { Submesh = s, Offset = start, Count = indices.Count - start });
            }
            if (old != null && old.VertexCount == n && old.IndexCount == indices.Count)
            {
                // Same sizes (a particle or line mesh rebuilt in place): rewrite the buffers, keep the arrays.
                old.Draws = chunk.Draws;
                Fill(old, mesh, all, indices.ToArray(), update: true);
                Version = mesh.Version;
                return;
            }
            Release();
            Version = mesh.Version;
            if (indices.Count == 0) return;
            Fill(chunk, mesh, all, indices.ToArray(), update: false);
            Chunks.Add(chunk);
            return;
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var piece in MeshChunker.Split(mesh.GetTriangles(s), n))
            {
                var chunk = new Chunk();
                chunk.Draws.Add(new Draw { Submesh = s, Offset = 0, Count = piece.Indices.Length });
                Fill(chunk, mesh, piece.SourceVertices, piece.Indices, update: false);
                Chunks.Add(chunk);
            }
        }
    }

    private static void Fill(Chunk chunk, Mesh mesh, int[] src, ushort[] indices, bool update)
    {
        int n = src.Length;
        var pos = new float[n * 3];
        var uv = new float[n * 2];
        var nrm = new float[n * 3];
        var col = new byte[n * 4];
        var tan = new float[n * 4];
        var uv2 = new float[n * 2];
        var V = mesh.Vertices; var N = mesh.Normals; var T = mesh.Tangents; var U = mesh.UV; var U2 = mesh.UV2; var C = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            int s = src[i];
            Put(pos, i * 3, V[s]);
            if (s < U.Length) { uv[i * 2] = Finite(U[s].X); uv[i * 2 + 1] = Finite(U[s].Y); }
            if (s < U2.Length) { uv2[i * 2] = Finite(U2[s].X); uv2[i * 2 + 1] = Finite(U2[s].Y); }
            if (s < N.Length) Put(nrm, i * 3, N[s]);
            if (s < T.Length) { tan[i * 4] = Finite(T[s].X); tan[i * 4 + 1] = Finite(T[s].Y); tan[i * 4 + 2] = Finite(T[s].Z); tan[i * 4 + 3] = Finite(T[s].W); }
            // Missing vertex colours draw white, so colour × texture × vertex colour stays the material colour.
            var c = s < C.Length ? C[s] : new Color32(255, 255, 255, 255);
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }
        chunk.VertexCount = n;
        chunk.IndexCount = indices.Length;
        if (update)
        {
            // Bound, so rewriting the index buffer never touches another vertex array's state.
            Rlgl.EnableVertexArray(chunk.Vao);
            Update(chunk.Vbos[0], pos); Update(chunk.Vbos[1], uv); Update(chunk.Vbos[2], nrm);
            fixed (byte* p = col) Rlgl.UpdateVertexBuffer(chunk.Vbos[3], p, col.Length, 0);
            Update(chunk.Vbos[4], tan); Update(chunk.Vbos[5], uv2);
            fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(chunk.Ebo, p, indices.Length * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
            return;
        }
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        chunk.Vbos = new[]
        {
            Attribute(pos, LocPosition, 3), Attribute(uv, LocTexCoord, 2), Attribute(nrm, LocNormal, 3),
            AttributeBytes(col, LocColor), Attribute(tan, LocTangent, 4), Attribute(uv2, LocTexCoord2, 2),
        };
        fixed (ushort* p = indices) chunk.Ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static void Update(uint vbo, float[] data)
    {
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(vbo, p, data.Length * sizeof(float), 0);
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static void Put(float[] a, int i, Vector3 v) { a[i] = Finite(v.X); a[i + 1] = Finite(v.Y); a[i + 2] = Finite(v.Z); }

    private static uint Attribute(float[] data, uint loc, int size)
    {
        uint id;
        fixed (float* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(loc, size, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(loc);
        return id;
    }

    private static uint AttributeBytes(byte[] data, uint loc)
    {
        uint id;
        fixed (byte* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length, false);
        Rlgl.SetVertexAttribute(loc, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(loc);
        return id;
    }

    public void DrawSubmesh(int submesh)
    {
        foreach (var c in Chunks)
            foreach (var d in c.Draws)
            {
                if (d.Submesh != submesh) continue;
                if (!Rlgl.EnableVertexArray(c.Vao)) continue;
                Rlgl.DrawVertexArrayElements(d.Offset, d.Count, null);
                Rlgl.DisableVertexArray();
            }
    }

    public void Release()
    {
        foreach (var c in Chunks)
        {
            foreach (var b in c.Vbos) Rlgl.UnloadVertexBuffer(b);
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

    public void Upload(Texture t)
    {
        Release();
        Version = t.Version;
        if (t.Width <= 0 || t.Height <= 0 || t.Pixels.Length < t.Width * t.Height * 4) return;
        // Our images are stored top row first; GL samples v = 0 at the first row, and v = 0 is the bottom.
        var flipped = new byte[t.Width * t.Height * 4];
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
