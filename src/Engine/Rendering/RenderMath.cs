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
        var c = Vector3.Transform((min + max) * 0.5f, model);
        var h = (max - min) * 0.5f;
        // The world box around the turned box: each world axis gathers |column| × half extents.
        var e = new Vector3(
            MathF.Abs(model.M11) * h.X + MathF.Abs(model.M21) * h.Y + MathF.Abs(model.M31) * h.Z,
            MathF.Abs(model.M12) * h.X + MathF.Abs(model.M22) * h.Y + MathF.Abs(model.M32) * h.Z,
            MathF.Abs(model.M13) * h.X + MathF.Abs(model.M23) * h.Y + MathF.Abs(model.M33) * h.Z);
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float d = Vector3.Dot(n, c) + p.W;
            float r = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (d + r < 0) return false;
        }
        return true;
    }
}
