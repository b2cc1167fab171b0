using StbImageWriteSharp;

namespace GolfTools;

/// <summary>
/// Draws the shot camera's decal pictures into content/textures/camera: the landing ring, the touch marker and
/// the soft band of the arc's shadow. The same code always gives the same images.
/// </summary>
public sealed class CameraArtTool : ITool
{
    public string Name => "cameraart";

    public string Help => "[DIR]  writes the shot camera's decals (default content/textures/camera)";

    public int Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(Repo.Content, "textures", "camera");
        Directory.CreateDirectory(dir);
        // The ring sits well inside the projector box: the box covers the whole spread, the ring its likely middle.
        Write(dir, "Ring", Ring(128, 0.34f, 0.42f, false), 128, 128);
        Write(dir, "Touch", Ring(64, 0.6f, 0.85f, true), 64, 64);
        Write(dir, "ArcShadow", Strip(16, 64), 16, 64);
        return 0;
    }

    private static void Write(string dir, string name, byte[] rgba, int w, int h)
    {
        string path = Path.Combine(dir, name + ".png");
        using (var fs = File.Create(path))
            new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, fs);
        Console.WriteLine($"wrote {path} ({w} x {h})");
    }

    /// <summary>A white ring between the inner and outer radius (shares of the half size), soft at both edges.</summary>
    internal static byte[] Ring(int size, float inner, float outer, bool dot)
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
        return px;
    }

    /// <summary>A soft band along the picture's height, fading out at its ends: the shadow line of the arc.</summary>
    internal static byte[] Strip(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = MathF.Abs((x + 0.5f) / w * 2f - 1f), v = (y + 0.5f) / h;
                float a = Math.Clamp(1f - u, 0f, 1f) * MathF.Min(1f, MathF.Min(v, 1f - v) * 8f);
                Put(px, (y * w + x) * 4, a);
            }
        return px;
    }

    private static void Put(byte[] px, int i, float alpha)
    {
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
    }
}
