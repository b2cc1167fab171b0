using System.Numerics;

namespace Engine;

/// <summary>
/// A decal: the renderer draws the triangles of mesh renderers under its box again with this renderer's material,
/// its texture projected from the box and nothing drawn outside it. It looks along its +Z; the box is
/// ±OrthographicSize × AspectRatio across, ±OrthographicSize up, NearClipPlane..FarClipPlane deep. The projection
/// happens in the shader (the material's shader must declare the DECAL keyword), so a projector that moves every
/// frame costs no more than one that stands still.
/// </summary>
public sealed class Projector : Renderer
{
    public float OrthographicSize = 1f;
    public float AspectRatio = 1f;
    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 100f;

    /// <summary>Layer mask of receivers to leave out.</summary>
    public int IgnoreLayers;

    /// <summary>How far the decal is lifted towards the projector so it never fights the surface below.</summary>
    public float SurfaceOffset = 0.01f;

    /// <summary>
    /// World to the box's own cube: inside the box every coordinate lies in −1..1, x along the projector's right
    /// (u = x / 2 + 1/2), y along its up (v = y / 2 + 1/2), z from the near plane (−1) to the far one (1). False for a
    /// box with no room in it.
    /// </summary>
    public bool TryGetBox(out Matrix4x4 worldToBox)
    {
        float sx = Math.Abs(OrthographicSize * AspectRatio), sy = Math.Abs(OrthographicSize);
        float near = NearClipPlane, far = Math.Max(NearClipPlane, FarClipPlane);
        worldToBox = default;
        if (!(sx > 1e-6f) || !(sy > 1e-6f) || !float.IsFinite(sx + sy + near + far)) return false;
        // A box of no depth still takes the surface lying in its plane.
        float depth = Math.Max(far - near, 1e-4f);
        worldToBox = Matrix4x4.CreateTranslation(-Transform.Position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
            * Matrix4x4.CreateScale(1f / sx, 1f / sy, 2f / depth)
            * Matrix4x4.CreateTranslation(0f, 0f, -(near + far) / depth);
        return true;
    }

    /// <summary>The world offset the decal is drawn at: <see cref="SurfaceOffset"/> back towards the projector.</summary>
    public Vector3 Lift => Vector3.Transform(-Vector3.UnitZ, Transform.Rotation) * SurfaceOffset;

    /// <summary>The middle of the box, which orders the decal among other see-through things.</summary>
    public Vector3 Centre => Transform.Position + Transform.Forward * ((NearClipPlane + Math.Max(NearClipPlane, FarClipPlane)) * 0.5f);

    /// <summary>Whether a mesh renderer's triangles take this decal at all (its box aside): not on an ignored layer,
    /// not on the projector's own object, shown.</summary>
    public bool Takes(MeshRenderer r) =>
        r.IsActiveAndEnabled && r.GameObject != GameObject && (IgnoreLayers & (1 << (r.GameObject.Layer & 31))) == 0;
}
