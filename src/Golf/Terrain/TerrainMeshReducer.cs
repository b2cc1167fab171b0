using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Fewer triangles for the merged visual terrain without a visible change: a cell whose surface is all but flat
/// (its sides straight, its middle within a hair of two triangles, its normals alike, its UVs running evenly across
/// it) draws the same picture with two triangles as with its eighteen. Vertices no triangle uses any more are dropped.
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

    /// <summary>Inner vertices may sit this far off the two triangles (world units; cells rise bilinearly, so a
    /// cell's centre is off by a quarter of its corners' twist, a few thousandths on the authored holes).</summary>
    public const float InteriorTolerance = 0.01f;

    /// <summary>Every normal and tangent of the cell within this cosine of its first (about 2.5°).</summary>
    public const float DirectionTolerance = 0.995f;

    /// <summary>
    /// A square cell whose side vertices lie on the straight lines between its corners (so its neighbours meet it
    /// without a crack), whose inner vertices lie within <see cref="InteriorTolerance"/> of the two triangles over
    /// its corners, whose normals and tangents agree and whose UVs are an affine map of position: then two
    /// triangles draw what its eighteen drew.
    /// </summary>
    private static bool IsFlat(Vector3[] v, Vector3[] n, Vector2[] uv, Vector4[] tan, int b)
    {
        Vector3 p0 = v[b], p3 = v[b + 3], p12 = v[b + 12], p15 = v[b + 15];
        // Row r, column c is vertex r * 4 + c: columns run along x, rows along z.
        float sx = p3.X - p0.X, sz = p12.Z - p0.Z;
        if (sx < 0.5f || sz < 0.5f || MathF.Abs(p3.Z - p0.Z) > Eps || MathF.Abs(p12.X - p0.X) > Eps) return false;
        if (MathF.Abs(p15.X - p3.X) > Eps || MathF.Abs(p15.Z - p12.Z) > Eps) return false;
        var du = (uv[b + 3] - uv[b]) / sx;
        var dv = (uv[b + 12] - uv[b]) / sz;
        bool hasTan = tan.Length > b + 15;
        for (int i = 0; i < CellVerts; i++)
        {
            var p = v[b + i];
            float fx = (p.X - p0.X) / sx, fz = (p.Z - p0.Z) / sz;
            // Inside the square (split cells fold vertices onto the diagonal and fail the area test as well).
            if (fx < -Eps || fx > 1 + Eps || fz < -Eps || fz > 1 + Eps) return false;
            // Height on the triangle (0, 3, 15) below the diagonal, or (0, 15, 12) above it.
            float h = fx >= fz ? p0.Y + fx * (p3.Y - p0.Y) + fz * (p15.Y - p3.Y) : p0.Y + fz * (p12.Y - p0.Y) + fx * (p15.Y - p12.Y);
            int r = i / 4, c = i % 4;
            bool side = r == 0 || r == 3 || c == 0 || c == 3;
            if (MathF.Abs(p.Y - h) > (side ? Eps : InteriorTolerance)) return false;
            var expect = uv[b] + du * (p.X - p0.X) + dv * (p.Z - p0.Z);
            if (Vector2.Distance(expect, uv[b + i]) > Eps) return false;
            if (Vector3.Dot(n[b + i], n[b]) < DirectionTolerance) return false;
            if (hasTan)
            {
                Vector4 t = tan[b + i], t0 = tan[b];
                if (t.W != t0.W || Vector3.Dot(new Vector3(t.X, t.Y, t.Z), new Vector3(t0.X, t0.Y, t0.Z)) < DirectionTolerance) return false;
            }
        }
        return true;
    }
}
