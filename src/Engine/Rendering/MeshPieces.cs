using System.Numerics;

namespace Engine;

/// <summary>
/// How a big static mesh (a hole's ground) goes up to the GPU: a grid over its x, z footprint, triangles sorted into
/// the cells by their centres, each cell a piece with its own vertices (shared ones copied) and box. Inside a piece
/// the triangles of each submesh are ordered by a finer grid, each fine cell a run of indices with its own box, so a
/// decal draws only the runs under it while the piece itself is still one draw per submesh.
/// </summary>
internal static class MeshPieces
{
    /// <summary>Pieces along the longer side of the footprint.</summary>
    public const int Cells = 6;

    /// <summary>Runs along each side of a piece.</summary>
    public const int Fine = 8;

    /// <summary>A range of a piece's indices: one submesh's whole range, or one run inside it.</summary>
    public struct Range
    {
        public int Submesh, Offset, Count;
        public Vector3 Min, Max;
    }

    public sealed class Piece
    {
        /// <summary>The mesh vertex behind each of the piece's vertices.</summary>
        public int[] Sources = Array.Empty<int>();
        /// <summary>Triangles in the piece's own vertex numbers.</summary>
        public int[] Indices = Array.Empty<int>();
        public readonly List<Range> Draws = new();
        public readonly List<Range> Runs = new();
        public Vector3 Min, Max;
    }

    public static List<Piece> Split(Mesh mesh)
    {
        var v = mesh.Vertices;
        int n = v.Length;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        float size = MathF.Max(1e-3f, MathF.Max(max.X - min.X, max.Z - min.Z) / Cells);
        int gx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / size + 1e-3f));
        int gz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / size + 1e-3f));
        float fine = size / Fine;
        // Each triangle's fine cell over the whole footprint: the piece is that cell divided by Fine.
        int fx = gx * Fine, fz = gz * Fine;
        var cells = new List<(int fineCell, int tri)>?[gx * gz, mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                var centre = (v[a] + v[b] + v[c]) / 3f;
                int cx = Math.Clamp((int)((centre.X - min.X) / fine), 0, fx - 1), cz = Math.Clamp((int)((centre.Z - min.Z) / fine), 0, fz - 1);
                int piece = cz / Fine * gx + cx / Fine;
                (cells[piece, s] ??= new List<(int, int)>()).Add(((cz % Fine) * Fine + cx % Fine, i));
            }
        }
        var pieces = new List<Piece>();
        var map = new Dictionary<int, int>();
        var sources = new List<int>();
        var indices = new List<int>();
        for (int cell = 0; cell < gx * gz; cell++)
        {
            map.Clear(); sources.Clear(); indices.Clear();
            var piece = new Piece();
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var list = cells[cell, s];
                if (list == null) continue;
                // Stable, so triangles keep their order inside a run.
                var ordered = list.OrderBy(t => t.fineCell).ToList();
                var tris = mesh.GetTriangles(s);
                int start = indices.Count;
                for (int k = 0; k < ordered.Count; k++)
                {
                    if (k == 0 || ordered[k].fineCell != ordered[k - 1].fineCell)
                        piece.Runs.Add(new Range { Submesh = s, Offset = indices.Count, Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) });
                    var run = piece.Runs[^1];
                    for (int j = 0; j < 3; j++)
                    {
                        int src = tris[ordered[k].tri + j];
                        if (!map.TryGetValue(src, out int local)) { local = sources.Count; map[src] = local; sources.Add(src); }
                        indices.Add(local);
                        run.Min = Vector3.Min(run.Min, v[src]); run.Max = Vector3.Max(run.Max, v[src]);
                    }
                    run.Count = indices.Count - run.Offset;
                    piece.Runs[^1] = run;
                }
                piece.Draws.Add(new Range { Submesh = s, Offset = start, Count = indices.Count - start });
            }
            if (indices.Count == 0) continue;
            piece.Sources = sources.ToArray();
            piece.Indices = indices.ToArray();
            piece.Min = new Vector3(float.MaxValue); piece.Max = new Vector3(float.MinValue);
            foreach (var r in piece.Runs) { piece.Min = Vector3.Min(piece.Min, r.Min); piece.Max = Vector3.Max(piece.Max, r.Max); }
            pieces.Add(piece);
        }
        return pieces;
    }
}
