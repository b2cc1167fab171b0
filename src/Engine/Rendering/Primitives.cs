using System.Numerics;

namespace Engine;

/// <summary>Built-in meshes. Front faces wind clockwise as seen, like every mesh in our world.</summary>
public static class Primitives
{
    /// <summary>A unit quad in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad()
    {
        var m = new Mesh { Name = "Quad" };
        m.Vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) };
        m.UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) };
        m.Triangles = new[] { 0, 3, 1, 3, 0, 2 };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A unit cube centred on the origin, 4 vertices per face for flat normals.</summary>
    public static Mesh Cube()
    {
        var m = new Mesh { Name = "Cube" };
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        (Vector3 n, Vector3 up)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        };
        foreach (var (n, up) in faces)
        {
            // Seen from outside (looking along -n), right = n × up in a left-handed world.
            var right = Vector3.Cross(n, up);
            int b = verts.Count;
            var c = n * 0.5f;
            verts.Add(c - right * 0.5f - up * 0.5f); uvs.Add(new Vector2(0, 0));
            verts.Add(c + right * 0.5f - up * 0.5f); uvs.Add(new Vector2(1, 0));
            verts.Add(c - right * 0.5f + up * 0.5f); uvs.Add(new Vector2(0, 1));
            verts.Add(c + right * 0.5f + up * 0.5f); uvs.Add(new Vector2(1, 1));
            tris.AddRange(new[] { b, b + 3, b + 1, b + 3, b, b + 2 });
        }
        m.Vertices = verts.ToArray();
        m.UV = uvs.ToArray();
        m.Triangles = tris.ToArray();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A sphere of diameter 1 centred on the origin (latitude rings × longitude segments, smooth normals).</summary>
    public static Mesh Sphere(int rings = 12, int segments = 16)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var m = new Mesh { Name = "Sphere" };
        var verts = new Vector3[(rings + 1) * (segments + 1)];
        var uvs = new Vector2[verts.Length];
        for (int i = 0; i <= rings; i++)
        {
            float lat = MathF.PI * (i / (float)rings - 0.5f);
            for (int j = 0; j <= segments; j++)
            {
                float lon = 2f * MathF.PI * j / segments;
                verts[i * (segments + 1) + j] = 0.5f * new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat));
                uvs[i * (segments + 1) + j] = new Vector2(j / (float)segments, i / (float)rings);
            }
        }
        var tris = new List<int>(rings * segments * 6);
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                // Longitude grows towards n × up, as the cube's faces: the same winding seen from outside.
                int a = i * (segments + 1) + j, b = a + 1, c = a + segments + 1, d = c + 1;
                tris.AddRange(new[] { a, d, b, d, a, c });
            }
        m.Vertices = verts;
        m.UV = uvs;
        m.Triangles = tris.ToArray();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
