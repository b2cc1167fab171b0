using System.Numerics;

namespace Engine;

/// <summary>A CPU image (RGBA8, rows from the top) that the renderer uploads on first use.</summary>
public sealed class Texture : EngineObject
{
    public Texture(int width, int height, byte[]? rgba = null)
    {
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Bilinear { get; set; } = true;
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private int _coverVersion = -1;
    private bool _coverRepeat;
    private Vector2 _coverMin, _coverMax;

    /// <summary>
    /// The UV rectangle (v = 0 at the bottom) outside which every pixel is fully clear, grown by a pixel for bilinear
    /// sampling (and, when it repeats, across the image if an edge pixel shows); (0, 0)-(0, 0) for a wholly clear image.
    /// Worked out again only when the image or its wrapping changes.
    /// </summary>
    public (Vector2 min, Vector2 max) CoveredUv()
    {
        if (_coverVersion == Version && _coverRepeat == Repeat) return (_coverMin, _coverMax);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4 + 3;
                if (i >= Pixels.Length || Pixels[i] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        if (x1 < 0) { _coverMin = _coverMax = Vector2.Zero; }
        else
        {
            // Rows run from the top, v from the bottom.
            _coverMin = new Vector2(Math.Max(0f, (x0 - 1f) / Width), Math.Max(0f, 1f - (y1 + 2f) / Height));
            _coverMax = new Vector2(Math.Min(1f, (x1 + 2f) / Width), Math.Min(1f, 1f - (y0 - 1f) / Height));
            // A repeating image's edge pixels blend into the opposite edge when sampled there.
            if (Repeat && (x0 == 0 || x1 == Width - 1)) { _coverMin.X = 0f; _coverMax.X = 1f; }
            if (Repeat && (y0 == 0 || y1 == Height - 1)) { _coverMin.Y = 0f; _coverMax.Y = 1f; }
        }
        _coverVersion = Version;
        _coverRepeat = Repeat;
        return (_coverMin, _coverMax);
    }

    public Color32 GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }
}
