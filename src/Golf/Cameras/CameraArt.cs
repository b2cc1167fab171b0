using Engine;

namespace Golf;

/// <summary>The shot camera's decal pictures, drawn in code: the landing ring, the touch marker and the arc's shadow.</summary>
public static class CameraArt
{
    public const string RingTexture = "textures/camera/Ring";
    public const string TouchTexture = "textures/camera/Touch";
    public const string ShadowTexture = "textures/camera/ArcShadow";

    /// <summary>Registers the pictures the camera's materials name, once per engine boot.</summary>
    public static void Register()
    {
        // The ring sits well inside the projector box: the box covers the whole spread, the ring its likely middle.
        Resources.Register(RingTexture, Ring(128, 0.34f, 0.42f, false));
        Resources.Register(TouchTexture, Ring(64, 0.6f, 0.85f, true));
        Resources.Register(ShadowTexture, Strip(16, 64));
    }

    /// <summary>A white ring between the inner and outer radius (shares of the half size), soft at both edges.</summary>
    private static Texture Ring(int size, float inner, float outer, bool dot)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f, soft = 3f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((r - inner) / soft + 0.5f, 0f, 1f) * Math.Clamp((outer - r) / soft + 0.5f, 0f, 1f);
                if (dot) a = MathF.Max(a, Math.Clamp((0.2f - r) / soft + 0.5f, 0f, 1f));
                Put(px, (y * size + x) * 4, a);
            }
        return new Texture(size, size, px) { Name = "CameraRing", Repeat = false };
    }

    /// <summary>A soft band along the picture's height, fading out at its ends: the shadow line of the arc.</summary>
    private static Texture Strip(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = MathF.Abs((x + 0.5f) / w * 2f - 1f), v = (y + 0.5f) / h;
                float a = Math.Clamp(1f - u, 0f, 1f) * MathF.Min(1f, MathF.Min(v, 1f - v) * 8f);
                Put(px, (y * w + x) * 4, a);
            }
        return new Texture(w, h, px) { Name = "CameraArcShadow", Repeat = false };
    }

    private static void Put(byte[] px, int i, float alpha)
    {
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
    }
}
