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
}
