using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Fewer triangles for the merged visual terrain without a visible change: a cell whose 16 surface vertices lie in
/// one level plane with one normal and tangent, and whose UVs run evenly across it, draws the same picture with two
/// triangles as with its eighteen. Vertices no triangle uses any more are dropped.
/// </summary>
public static class TerrainMeshReducer
{
    private const int CellVerts = 16;
    private const float Eps = 1e-4f;

    /// <summary>
    /// Rewrites the mesh in place. Surface cells are the 16-vertex groups before <paramref name="surfaceVerts"/>
    /// (walls follow and are left alone). Returns how many cells were reduced.
    /// </summary>
    public static int MergeFlatCells(Mesh mesh, int surfaceVerts)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.UV; var tan = mesh.Tangents;
        int cells = Math.Min(surfaceVerts, v.Length) / CellVerts;
        if (cells == 0 || n.Length < v.Length || uv.Length < v.Length) return 0;
        var tris = mesh.Triangles;
        // What a cell's own triangles cover: a split half covers only part of its square and must stay as it is.
        var area = new float[cells];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], c = a / CellVerts;
            if (a >= cells * CellVerts || tris[i + 1] / CellVerts != c || tris[i + 2] / CellVerts != c) continue;
            var e1 = v[tris[i + 1]] - v[a]; var e2 = v[tris[i + 2]] - v[a];
            area[c] += MathF.Abs(e1.X * e2.Z - e1.Z * e2.X) / 2f;
        }
        var flat = new bool[cells];
        int reduced = 0;
        for (int c = 0; c < cells; c++)
        {
            int b = c * CellVerts;
            float square = (v[b + 3].X - v[b].X) * (v[b + 12].Z - v[b].Z);
            if (MathF.Abs(area[c] - square) < 1e-3f && IsFlat(v, n, uv, tan, b)) { flat[c] = true; reduced++; }
        }
        if (reduced == 0) return 0;

        var kept = new List<int>(tris.Length);
        var done = new bool[cells];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], c = a / CellVerts;
            if (a < cells * CellVerts && flat[c])
            {
                if (done[c]) continue;
                done[c] = true;
                // Corners 0, 3, 15, 12 as one quad, wound like the cell's own quads (d, c, a) and (c, b, a).
                int b0 = c * CellVerts;
                kept.Add(b0 + 12); kept.Add(b0 + 15); kept.Add(b0);
                kept.Add(b0 + 15); kept.Add(b0 + 3); kept.Add(b0);
                continue;
            }
            kept.Add(a); kept.Add(tris[i + 1]); kept.Add(tris[i + 2]);
        }

        // Drop the vertices nothing names any more, keeping the order of the rest.
        var map = new int[v.Length];
        Array.Fill(map, -1);
        foreach (var t in kept) map[t] = 0;
        int count = 0;
        for (int i = 0; i < v.Length; i++) if (map[i] == 0) map[i] = count++;
        var nv = new Vector3[count]; var nn = new Vector3[count]; var nuv = new Vector2[count];
        var ntan = tan.Length >= v.Length ? new Vector4[count] : Array.Empty<Vector4>();
        var uv2 = mesh.UV2; var nuv2 = uv2.Length >= v.Length ? new Vector2[count] : Array.Empty<Vector2>();
        var col = mesh.Colors; var ncol = col.Length >= v.Length ? new Color32[count] : Array.Empty<Color32>();
        for (int i = 0; i < v.Length; i++)
        {
            int d = map[i];
            if (d < 0) continue;
            nv[d] = v[i]; nn[d] = n[i]; nuv[d] = uv[i];
            if (ntan.Length > 0) ntan[d] = tan[i];
            if (nuv2.Length > 0) nuv2[d] = uv2[i];
            if (ncol.Length > 0) ncol[d] = col[i];
        }
        var ntris = new int[kept.Count];
        for (int i = 0; i < ntris.Length; i++) ntris[i] = map[kept[i]];
        mesh.Vertices = nv;
        mesh.Normals = nn;
        mesh.UV = nuv;
        mesh.Tangents = ntan;
        mesh.UV2 = nuv2;
        mesh.Colors = ncol;
        mesh.Triangles = ntris;
        mesh.RecalculateBounds();
        return reduced;
    }

    /// <summary>
    /// A level square cell with corners 0, 3, 12, 15 a unit apart, one normal and tangent, and UVs an affine map of
    /// position: then two triangles interpolate every attribute exactly as the eighteen did.
    /// </summary>
    private static bool IsFlat(Vector3[] v, Vector3[] n, Vector2[] uv, Vector4[] tan, int b)
    {
        Vector3 p0 = v[b], p3 = v[b + 3], p12 = v[b + 12], p15 = v[b + 15];
        // Row r, column c is vertex r * 4 + c: columns run along x, rows along z.
        var ex = p3 - p0; var ez = p12 - p0;
        if (MathF.Abs(ex.Y) > Eps || MathF.Abs(ez.Y) > Eps || MathF.Abs(ex.Z) > Eps || MathF.Abs(ez.X) > Eps) return false;
        if (ex.X < 0.5f || ez.Z < 0.5f) return false;
        if (Vector3.Distance(p15, p0 + ex + ez) > Eps) return false;
        var du = (uv[b + 3] - uv[b]) / ex.X;
        var dv = (uv[b + 12] - uv[b]) / ez.Z;
        bool hasTan = tan.Length > b + 15;
        for (int i = 0; i < CellVerts; i++)
        {
            var p = v[b + i];
            if (MathF.Abs(p.Y - p0.Y) > Eps) return false;
            // Inside the square (split cells fold vertices onto the diagonal and fail the UV test too).
            if (p.X < p0.X - Eps || p.X > p3.X + Eps || p.Z < p0.Z - Eps || p.Z > p12.Z + Eps) return false;
            var expect = uv[b] + du * (p.X - p0.X) + dv * (p.Z - p0.Z);
            if (Vector2.Distance(expect, uv[b + i]) > Eps) return false;
            if (Vector3.Distance(n[b + i], n[b]) > Eps) return false;
            if (hasTan && Vector4.Distance(tan[b + i], tan[b]) > Eps) return false;
        }
        return true;
    }
}
