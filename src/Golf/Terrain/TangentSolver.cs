/*
 * Fills a mesh's tangents in two passes: the first adds each triangle's U and V directions to its
 * three vertices, the second makes each vertex's sum perpendicular to its normal and puts the
 * handedness in w. The mesh is assigned only at the end.
 */
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>Per-vertex tangents from positions, the first UV set and normals (Lengyel's method), for normal maps.</summary>
public static class TangentSolver
{
    public static void calculateMeshTangents(Mesh mesh)
    {
        var verts = mesh.Vertices;
        var uvs = mesh.UV;
        var normals = mesh.Normals;
        var tris = mesh.Triangles;
        int n = verts.Length;
        var tan1 = new Vector3[n];
        var tan2 = new Vector3[n];
        bool hasUV = uvs.Length == n;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int i1 = tris[i], i2 = tris[i + 1], i3 = tris[i + 2];
            // The cast turns a negative index into a huge one, so one test per index covers both
            // ends, and a bad triangle is skipped.
            if ((uint)i1 >= n || (uint)i2 >= n || (uint)i3 >= n) continue;
            var e1 = verts[i2] - verts[i1];
            var e2 = verts[i3] - verts[i1];
            Vector2 w1 = hasUV ? uvs[i1] : default, w2 = hasUV ? uvs[i2] : default, w3 = hasUV ? uvs[i3] : default;
            float s1 = w2.X - w1.X, s2 = w3.X - w1.X, t1 = w2.Y - w1.Y, t2 = w3.Y - w1.Y;
            // Without UV area the divisor is 0 and r is infinite; 0 times infinity gives NaN, and
            // the second pass writes 1 for a component that is NaN.
            float r = 1f / (s1 * t2 - s2 * t1);
            var sdir = (t2 * e1 - t1 * e2) * r;
            var tdir = (s1 * e2 - s2 * e1) * r;
            tan1[i1] += sdir; tan1[i2] += sdir; tan1[i3] += sdir;
            tan2[i1] += tdir; tan2[i2] += tdir; tan2[i3] += tdir;
        }
        var tangents = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            var nm = i < normals.Length ? normals[i] : Vector3.UnitY;
            var t = tan1[i];
            // Gram-Schmidt: keep the normal, make t perpendicular to it and unit.
            nm = Mathx.Normalized(nm);
            var tp = Mathx.Normalized(t - nm * Vector3.Dot(nm, t));
            float x = float.IsNaN(tp.X) ? 1 : tp.X, y = float.IsNaN(tp.Y) ? 1 : tp.Y, z = float.IsNaN(tp.Z) ? 1 : tp.Z;
            float w = Vector3.Dot(Vector3.Cross(nm, tp), tan2[i]) >= 0 ? 1 : -1;
            tangents[i] = new Vector4(x, y, z, w);
        }
        mesh.Tangents = tangents;
    }
}
