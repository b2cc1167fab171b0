using System.Numerics;

namespace Engine;

public enum ClearFlags { Color, Depth, Nothing }

/// <summary>
/// A perspective camera looking along its forward (+Z). Screen points are pixels with y up from the bottom-left.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> _all = new();

    public float FieldOfView = 60f;          // vertical, degrees
    public float NearClip = 0.1f;
    public float FarClip = 1000f;
    public float Depth;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public ClearFlags ClearFlags = ClearFlags.Color;
    /// <summary>Layers drawn. By default every layer but "EditorOnly" (collision surfaces) and "ReflectOnly".</summary>
    public int CullingMask = DefaultCullingMask();
    public bool Orthographic;
    public float OrthographicSize = 5f;

    /// <summary>Viewport rect in 0..1 (y up).</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);

    /// <summary>Optional draw target instead of the screen.</summary>
    public Texture? TargetTexture;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in _all)
                if (c.IsActiveAndEnabled && c.GameObject.Tag == "MainCamera" && (best == null || c.Depth < best.Depth)) best = c;
            if (best != null) return best;
            foreach (var c in _all)
                if (c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras in draw order (depth).</summary>
    public static List<Camera> AllEnabled() => _all.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

    /// <summary>Enabled cameras in draw order (depth, then enable order) into a reused list, without allocating.</summary>
    internal static void FillEnabled(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _all)
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth) i--;
            into.Insert(i, c);
        }
    }

    internal static void ResetAll() => _all.Clear();

    /// <summary>All layers except the ones never meant to be seen directly, as named in the layer table now.</summary>
    public static int DefaultCullingMask()
    {
        int mask = ~0;
        foreach (var name in new[] { "EditorOnly", "ReflectOnly" })
        {
            int l = Layers.NameToLayer(name);
            if (l >= 0) mask &= ~(1 << l);
        }
        return mask;
    }

    protected internal override void OnEnable() => _all.Add(this);

    protected internal override void OnDisable() => _all.Remove(this);

    // A camera drawing into a texture measures its pixels on that texture, not on the screen.
    private float SurfaceWidth => TargetTexture is { Width: > 0 } t ? t.Width : Screen.Width;
    private float SurfaceHeight => TargetTexture is { Height: > 0 } t ? t.Height : Screen.Height;

    public float PixelWidth => SurfaceWidth * ViewportRect.Width;
    public float PixelHeight => SurfaceHeight * ViewportRect.Height;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World point to (screen x, screen y, depth along forward).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(SurfaceWidth * (ViewportRect.X + v.X * ViewportRect.Width), SurfaceHeight * (ViewportRect.Y + v.Y * ViewportRect.Height), v.Z);
    }

    /// <summary>World point to viewport (0..1, y up) and depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPointUnscaled(world);
        float z = local.Z;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            return new Vector3(local.X / w * 0.5f + 0.5f, local.Y / h * 0.5f + 0.5f, z);
        }
        float tan = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        float d = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float x = local.X / (d * tan * Aspect);
        float y = local.Y / (d * tan);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s) =>
        new((s.X / SurfaceWidth - ViewportRect.X) / ViewportRect.Width, (s.Y / SurfaceHeight - ViewportRect.Y) / ViewportRect.Height, s.Z);

    /// <summary>The ray from the camera through a screen pixel (y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var v = ScreenToViewportPoint(new Vector3(screen, 0));
        return ViewportPointToRay(new Vector2(v.X, v.Y));
    }

    public Ray ViewportPointToRay(Vector2 vp)
    {
        float nx = vp.X * 2f - 1f, ny = vp.Y * 2f - 1f;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            var o = Transform.Position + Transform.Right * (nx * w) + Transform.Up * (ny * h);
            return new Ray(o, Transform.Forward);
        }
        float tan = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        var dirLocal = new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(dirLocal));
    }

    /// <summary>Screen point at a depth along forward to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float cos = Vector3.Dot(r.Direction, Transform.Forward);
        return r.Origin + r.Direction * (cos > 1e-6f ? screen.Z / cos : screen.Z);
    }

    /// <summary>View matrix in our left-handed world (camera space: +Z forward).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }
}

public static class TransformCameraExtensions
{
    /// <summary>Inverse transform ignoring scale (cameras).</summary>
    public static Vector3 InverseTransformPointUnscaled(this Transform t, Vector3 p) =>
        Vector3.Transform(p - t.Position, Quaternion.Inverse(t.Rotation));
}
