/*
 * Builds low-polygon shapes and one shadow texture from plain arithmetic and registers them under
 * fixed resource paths. Register is the entry point: it calls the shape functions with the game's
 * sizes and stores their results. Each shape function fills its own Builder, adding vertices first
 * and then triangles that refer to them by index, and Build turns the lists into a Mesh. The shape
 * functions share no state, so they can be called in any order and with other sizes.
 */
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// The meshes of the ball, cup, flag, tee markers, trees and windmill, generated in code and offered to content
/// files as resources under "meshes/". Front faces wind clockwise as seen, like every mesh in our world.
/// </summary>
public static class WorldMeshes
{
    /// <summary>
    /// Content files look the shapes up by these paths, so changing a string here breaks references
    /// that still use the old one.
    /// </summary>
    public const string Ball = "meshes/Ball";
    public const string Disc = "meshes/Disc";
    public const string Cup = "meshes/Cup";
    public const string Pole = "meshes/Pole";
    public const string FlagCloth = "meshes/FlagCloth";
    public const string TeeMarker = "meshes/TeeMarker";
    public const string Trunk = "meshes/Trunk";
    public const string Crown = "meshes/Crown";
    public const string WindmillTower = "meshes/WindmillTower";
    public const string WindmillRotor = "meshes/WindmillRotor";
    public const string ShadowTexture = "textures/world/BallShadow";

    /// <summary>Registers every mesh the content names, once per engine boot.</summary>
    public static void Register()
    {
        // Ball stands for the whole set: once its path exists, a further call returns before
        // building anything.
        if (Resources.Exists(Ball)) return;
        Resources.Register(Ball, Sphere(0.1f, 12, 8));
        Resources.Register(Disc, DiscMesh(0.5f, 20));
        // With inside set, this spans y = -0.12 to 0, so the cup's rim lies at its origin and its
        // floor below.
        Resources.Register(Cup, Cylinder(0.11f, 0.11f, 0.12f, 20, inside: true));
        Resources.Register(Pole, Cylinder(0.015f, 0.015f, 1.6f, 6));
        Resources.Register(FlagCloth, FlagMesh(0.45f, 0.3f));
        Resources.Register(TeeMarker, Sphere(0.07f, 8, 6));
        Resources.Register(Trunk, Cylinder(0.12f, 0.08f, 1.1f, 8));
        Resources.Register(Crown, Cone(0.7f, 1.6f, 10));
        Resources.Register(WindmillTower, Cylinder(0.9f, 0.5f, 3.2f, 8));
        Resources.Register(WindmillRotor, Blades(1.6f, 0.28f, 4));
        Resources.Register(ShadowTexture, BlobTexture(32));
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim: the ball's blob shadow.</summary>
    public static Texture BlobTexture(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, mapped to -1..1: with size 32, x = 0 gives -0.96875
                // and x = 31 gives 0.96875, so the blob is symmetric.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - r, 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // The factor 1.6 keeps the middle fully opaque up to r = 0.375, where 1 - r is
                // 0.625; from there alpha falls linearly to 0 at r = 1. Corners beyond the rim
                // were clamped to 0 above.
                rgba[i + 3] = (byte)(255 * MathF.Min(1f, a * 1.6f));
            }
        return new Texture(size, size, rgba) { Name = "BallShadow" };
    }

    /// <summary>
    /// Collects one mesh. V and UV run in parallel, one entry per vertex, and T holds three indices
    /// into them per triangle, so vertices go in through Add to keep the lists in step.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector2> UV = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector2 uv)
        {
            V.Add(p);
            UV.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds the triangle facing the given outward direction, whatever order the corners come in.</summary>
        public void Tri(int a, int b, int c, Vector3 outward)
        {
            // The corners must already be added, since their positions decide the winding. Only
            // the sign of the dot product counts, so outward need not be unit length or an exact
            // normal. Corners (0,0,0), (0,0,1), (1,0,0) give a cross product of (0,1,0): facing up
            // keeps the order, facing down swaps the last two.
            var n = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            if (Vector3.Dot(n, outward) >= 0) T.AddRange(new[] { a, b, c });
            else T.AddRange(new[] { a, c, b });
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { Name = name, Vertices = V.ToArray(), UV = UV.ToArray(), Triangles = T.ToArray() };
            m.RecalculateNormals();
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>
    /// Lays out stacks + 1 rings of slices + 1 vertices, from the bottom pole up. The last vertex
    /// of a ring repeats the first one's position with u = 1, so the texture does not run backwards
    /// across the seam. The ball's 12 by 8 gives 117 vertices and 168 triangles.
    /// </summary>
    public static Mesh Sphere(float r, int slices, int stacks)
    {
        var b = new Builder();
        for (int i = 0; i <= stacks; i++)
        {
            float v = (float)i / stacks, phi = MathF.PI * v;
            for (int j = 0; j <= slices; j++)
            {
                float u = (float)j / slices, th = 2 * MathF.PI * u;
                b.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)) * r, new Vector2(u, v));
            }
        }
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * (slices + 1) + j, c = a + slices + 1;
                // The sphere is centred on the origin, so the midpoint of a quad's diagonal also
                // serves as its outward direction.
                var mid = (b.V[a] + b.V[c + 1]) * 0.5f;
                // A pole ring's vertices coincide, so one triangle of each quad touching it would
                // have no area; these two tests leave it out.
                if (i > 0) b.Tri(a, c, a + 1, mid);
                if (i < stacks - 1) b.Tri(a + 1, c, c + 1, mid);
            }
        return b.Build("Sphere");
    }

    /// <summary>A disc lying flat, facing up.</summary>
    public static Mesh DiscMesh(float r, int segments)
    {
        var b = new Builder();
        int centre = b.Add(Vector3.Zero, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float th = 2 * MathF.PI * j / segments;
            b.Add(new Vector3(MathF.Cos(th) * r, 0, MathF.Sin(th) * r), new Vector2(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)));
        }
        // The centre is index 0 and the rim starts at 1. The rim's last vertex repeats its first,
        // so j + 1 closes the circle without wrapping: 20 segments end with triangle 0, 20, 21.
        for (int j = 1; j <= segments; j++) b.Tri(centre, j, j + 1, Vector3.UnitY);
        return b.Build("Disc");
    }

    /// <summary>
    /// An upright tube from y = 0 to height with caps; the cup's is open at the top and faces inwards, so it shows
    /// as a hole in the green.
    /// </summary>
    public static Mesh Cylinder(float rBottom, float rTop, float height, int segments, bool inside = false)
    {
        var b = new Builder();
        float y0 = inside ? -height : 0f, y1 = inside ? 0f : height;
        for (int j = 0; j <= segments; j++)
        {
            float u = (float)j / segments, th = 2 * MathF.PI * u;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            // Vertices go in as bottom and top pairs, so even indices are the lower rim and odd
            // ones the upper; the wall and cap loops below rely on this.
            b.Add(d * rBottom + new Vector3(0, y0, 0), new Vector2(u, 0));
            b.Add(d * rTop + new Vector3(0, y1, 0), new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = 2 * j;
            var mid = (b.V[a] + b.V[a + 3]) * 0.5f;
            // The slope of a tapered wall is ignored here, as the horizontal direction is enough
            // to pick the side. Negating it turns the wall towards the axis.
            var outward = new Vector3(mid.X, 0, mid.Z) * (inside ? -1f : 1f);
            b.Tri(a, a + 1, a + 2, outward);
            b.Tri(a + 1, a + 3, a + 2, outward);
        }
        int bottom = b.Add(new Vector3(0, y0, 0), new Vector2(0.5f, 0.5f));
        // Caps reuse the wall's rim vertices, and so their UVs too. For the cup this cap is the
        // floor seen from above, hence facing up.
        for (int j = 0; j < segments; j++) b.Tri(bottom, 2 * j, 2 * j + 2, inside ? Vector3.UnitY : -Vector3.UnitY);
        if (!inside)
        {
            int top = b.Add(new Vector3(0, y1, 0), new Vector2(0.5f, 0.5f));
            for (int j = 0; j < segments; j++) b.Tri(top, 2 * j + 1, 2 * j + 3, Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    public static Mesh Cone(float r, float height, int segments)
    {
        var b = new Builder();
        int apex = b.Add(new Vector3(0, height, 0), new Vector2(0.5f, 1));
        int centre = b.Add(Vector3.Zero, new Vector2(0.5f, 0));
        for (int j = 0; j <= segments; j++)
        {
            float u = (float)j / segments, th = 2 * MathF.PI * u;
            b.Add(new Vector3(MathF.Cos(th) * r, 0, MathF.Sin(th) * r), new Vector2(u, 0));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = 2 + j;
            var mid = (b.V[a] + b.V[a + 1]) * 0.5f;
            // The rim starts at index 2, after apex and centre. A cone's side normal rises by r /
            // height per unit outwards, which at distance r is r * r / height: about 0.31 for the
            // crown. Height must not be zero.
            b.Tri(apex, a, a + 1, new Vector3(mid.X, r * r / height, mid.Z));
            b.Tri(centre, a, a + 1, -Vector3.UnitY);
        }
        return b.Build("Cone");
    }

    /// <summary>A flag from the pole's top along +X, with both sides facing out so it reads from every angle.</summary>
    public static Mesh FlagMesh(float width, float height)
    {
        var b = new Builder();
        // Both sides lie at z = 0 and differ in winding. Each has its own three vertices, because
        // shared ones could not hold two opposite normals.
        foreach (var side in new[] { -1f, 1f })
        {
            int p0 = b.Add(new Vector3(0, -height, 0), new Vector2(0, 0));
            int p1 = b.Add(new Vector3(width, -height * 0.5f, 0), new Vector2(1, 0.5f));
            int p2 = b.Add(new Vector3(0, 0, 0), new Vector2(0, 1));
            b.Tri(p0, p1, p2, new Vector3(0, 0, side));
        }
        return b.Build("Flag");
    }

    /// <summary>Windmill sails in the rotor's XY plane, turning about its Z axis.</summary>
    public static Mesh Blades(float length, float width, int count)
    {
        var b = new Builder();
        for (int k = 0; k < count; k++)
        {
            float th = 2 * MathF.PI * k / count;
            var along = new Vector3(MathF.Cos(th), MathF.Sin(th), 0);
            // Turns along by 90 degrees within the plane and scales it to half the width, so
            // adding and subtracting it gives the sail's two edges.
            var across = new Vector3(-along.Y, along.X, 0) * (width * 0.5f);
            foreach (var side in new[] { -1f, 1f })
            {
                var n = new Vector3(0, 0, side);
                // Moves the two faces 0.02 either way along Z, leaving them 0.04 apart with no
                // edge strips between.
                var off = n * 0.02f;
                // Sails start 0.15 from the axis, and length is measured from the axis too, so the
                // rotor's 1.6 gives sails 1.45 long.
                int a = b.Add(along * 0.15f - across + off, new Vector2(0, 0));
                int c = b.Add(along * 0.15f + across + off, new Vector2(1, 0));
                int d = b.Add(along * length - across + off, new Vector2(0, 1));
                int e = b.Add(along * length + across + off, new Vector2(1, 1));
                b.Tri(a, c, d, n);
                b.Tri(c, e, d, n);
            }
        }
        return b.Build("Blades");
    }
}
