namespace Engine;

/// <summary>
/// Splits a triangle list over 32-bit vertex indices into pieces of at most <see cref="MaxVertices"/> vertices
/// each with 16-bit local indices (raylib's index type). Vertices shared across a border are duplicated.
/// </summary>
public static class MeshChunker
{
    public const int MaxVertices = 65535;

    public sealed class Chunk
    {
        /// <summary>The source vertex behind each local vertex.</summary>
        public required int[] SourceVertices;
        public required ushort[] Indices;
    }

    /// <summary>Triangles that name a vertex outside 0..vertexCount-1 are dropped (never sent to the GPU).</summary>
    public static List<Chunk> Split(int[] triangles, int vertexCount, int maxVertices = MaxVertices)
    {
        var chunks = new List<Chunk>();
        var map = new Dictionary<int, int>();
        var sources = new List<int>();
        var indices = new List<ushort>();
        Span<int> tri = stackalloc int[3];

        void Flush()
        {
            if (indices.Count > 0) chunks.Add(new Chunk { SourceVertices = sources.ToArray(), Indices = indices.ToArray() });
            map.Clear(); sources.Clear(); indices.Clear();
        }

        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            tri[0] = triangles[i]; tri[1] = triangles[i + 1]; tri[2] = triangles[i + 2];
            if ((uint)tri[0] >= (uint)vertexCount || (uint)tri[1] >= (uint)vertexCount || (uint)tri[2] >= (uint)vertexCount) continue;
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!map.ContainsKey(tri[k]) && (k == 0 || tri[k] != tri[0]) && (k < 2 || tri[k] != tri[1])) fresh++;
            if (sources.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                if (!map.TryGetValue(tri[k], out int local))
                {
                    local = sources.Count;
                    map[tri[k]] = local;
                    sources.Add(tri[k]);
                }
                indices.Add((ushort)local);
            }
        }
        Flush();
        return chunks;
    }
}
