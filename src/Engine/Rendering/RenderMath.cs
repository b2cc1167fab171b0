using System.Numerics;

namespace Engine;

/// <summary>
/// The matrices the renderer hands to GL, in System.Numerics' row-vector form (transpose before upload).
/// Our world is left-handed; GL's clip space is right-handed. The one z flip sits in the view matrix.
/// </summary>
public static class RenderMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space: inverse(camera pose without scale) then z mirrored.</summary>
    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * FlipZ;

    /// <summary>GL projection (depth -1..1) for the camera's lens and the given aspect.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(1e-4f, camera.NearClip);
        float far = MathF.Max(near * 1.001f, camera.FarClip);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        if (camera.Orthographic)
        {
            float h = MathF.Max(1e-4f, camera.OrthographicSize), w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
        float fov = Math.Clamp(camera.FieldOfView, 0.01f, 179f) * Mathx.Deg2Rad;
        float f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>World point through view and projection to normalised device coordinates (y up).</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>Inverse-transpose of the model's upper 3x3, for normals under non-uniform scale.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        model.M41 = model.M42 = model.M43 = 0;
        if (!Matrix4x4.Invert(model, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>
    /// The six planes (x, y, z = normal pointing in, w = offset) of the volume a view-projection sees, written into
    /// <paramref name="planes"/>: a world point p is inside when dot(plane.xyz, p) + plane.w ≥ 0 for all six.
    /// </summary>
    public static void FrustumPlanes(Matrix4x4 m, Span<Vector4> planes)
    {
        // Row vectors: clip = (p, 1) · m, so each clip coordinate is (p, 1) against one column of m.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = cw + cx; planes[1] = cw - cx;
        planes[2] = cw + cy; planes[3] = cw - cy;
        planes[4] = cw + cz; planes[5] = cw - cz;
    }

    /// <summary>False only when the box (local min, max under <paramref name="model"/>) lies wholly outside a plane.</summary>
    public static bool BoxMayBeSeen(ReadOnlySpan<Vector4> planes, Vector3 min, Vector3 max, Matrix4x4 model)
    {
        var (c, e) = WorldBox(min, max, model);
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float d = Vector3.Dot(n, c) + p.W;
            float r = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (d + r < 0) return false;
        }
        return true;
    }

    /// <summary>Centre and half extents of the world box around a local box (min, max) under <paramref name="model"/>.</summary>
    public static (Vector3 centre, Vector3 extents) WorldBox(Vector3 min, Vector3 max, Matrix4x4 model)
    {
        var c = Vector3.Transform((min + max) * 0.5f, model);
        var h = (max - min) * 0.5f;
        // Each world axis gathers |column| × half extents of the turned box.
        var e = new Vector3(
            MathF.Abs(model.M11) * h.X + MathF.Abs(model.M21) * h.Y + MathF.Abs(model.M31) * h.Z,
            MathF.Abs(model.M12) * h.X + MathF.Abs(model.M22) * h.Y + MathF.Abs(model.M32) * h.Z,
            MathF.Abs(model.M13) * h.X + MathF.Abs(model.M23) * h.Y + MathF.Abs(model.M33) * h.Z);
        return (c, e);
    }

    /// <summary>Grows (min, max) by the world box around a local box under <paramref name="model"/>.</summary>
    public static void GrowWorldBox(ref Vector3 min, ref Vector3 max, Vector3 localMin, Vector3 localMax, Matrix4x4 model)
    {
        var (c, e) = WorldBox(localMin, localMax, model);
        min = Vector3.Min(min, c - e); max = Vector3.Max(max, c + e);
    }

    /// <summary>
    /// The pixel rectangle (x, y from the bottom-left of a w × h viewport, clamped to it) that a world box covers on
    /// screen, empty when it misses the view; false when it reaches behind the eye (then only the whole viewport will do).
    /// </summary>
    public static bool ScreenRect(Vector3 min, Vector3 max, Matrix4x4 viewProj, int w, int h, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = 0; x1 = w; y1 = h;
        float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), viewProj);
            if (!(c.W > 1e-4f)) return false;
            float nx = c.X / c.W, ny = c.Y / c.W;
            lx = MathF.Min(lx, nx); ly = MathF.Min(ly, ny); hx = MathF.Max(hx, nx); hy = MathF.Max(hy, ny);
        }
        // One pixel of margin against rounding at the edges.
        x0 = Math.Clamp((int)MathF.Floor((lx * 0.5f + 0.5f) * w) - 1, 0, w);
        y0 = Math.Clamp((int)MathF.Floor((ly * 0.5f + 0.5f) * h) - 1, 0, h);
        x1 = Math.Clamp((int)MathF.Ceiling((hx * 0.5f + 0.5f) * w) + 1, 0, w);
        y1 = Math.Clamp((int)MathF.Ceiling((hy * 0.5f + 0.5f) * h) + 1, 0, h);
        return true;
    }
}
