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
}
