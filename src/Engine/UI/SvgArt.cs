using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Engine;

/// <summary>
/// Interface art authored as SVG text in the content folder, rasterised when first drawn at a scale (the canvas's
/// pixels per unit), so icons stay sharp at any window size. The SVG's own width and height are its size in
/// canvas units; a <c>data-slice="left bottom right top"</c> attribute on the root gives nine-slice borders in
/// the same units, for panels and buttons.
/// </summary>
public sealed partial class SvgArt : EngineObject
{
    private readonly string _source;
    private readonly Dictionary<int, Sprite> _sprites = new();
    private SKPicture? _picture;
    private bool _failed;

    public SvgArt(string source, string name = "svg")
    {
        _source = source ?? "";
        Name = name;
        var m = SliceAttr().Match(_source);
        if (m.Success)
        {
            var parts = m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                Slice = new Vector4(F(parts[0]), F(parts[1]), F(parts[2]), F(parts[3]));
            else Log.Warn($"SVG '{name}': data-slice needs four numbers (left bottom right top).");
        }
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    [GeneratedRegex("data-slice\\s*=\\s*\"([^\"]*)\"")]
    private static partial Regex SliceAttr();

    /// <summary>Nine-slice borders in canvas units (left, bottom, right, top); zero when none.</summary>
    public Vector4 Slice { get; }

    /// <summary>The picture's size in canvas units (zero when the SVG cannot be read).</summary>
    public Vector2 Size
    {
        get
        {
            var p = Picture();
            return p == null ? Vector2.Zero : new Vector2(p.CullRect.Width, p.CullRect.Height);
        }
    }

    private SKPicture? Picture()
    {
        if (_picture != null || _failed) return _picture;
        long mark = AllocationProfile.Now();
        try
        {
            var svg = new SKSvg();
            _picture = svg.FromSvg(_source);
        }
        catch (Exception e)
        {
            Log.Error($"SVG '{Name}' could not be read: {e.Message}");
        }
        if (_picture == null || _picture.CullRect.Width <= 0 || _picture.CullRect.Height <= 0)
        {
            if (!_failed) Log.Error($"SVG '{Name}' has no drawable size.");
            _failed = true;
            _picture = null;
        }
        AllocationProfile.Add("SVG read", null, mark);
        return _picture;
    }

    /// <summary>A sprite rasterised at this many pixels per canvas unit (rounded to quarter steps), cached.</summary>
    public Sprite? GetSprite(float pixelsPerUnit)
    {
        int key = Math.Clamp((int)MathF.Ceiling(pixelsPerUnit * 4f), 1, 64);
        if (_sprites.TryGetValue(key, out var s)) return s;
        var pic = Picture();
        if (pic == null) return null;
        float scale = key / 4f;
        long mark = AllocationProfile.Now();
        var tex = Rasterise(pic, scale, Name);
        AllocationProfile.Add("SVG rasterise", null, mark);
        s = new Sprite(tex, null, Slice * scale, scale);
        _sprites[key] = s;
        return s;
    }

    internal static Texture Rasterise(SKPicture pic, float scale, string name)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(pic.CullRect.Width * scale));
        int h = Math.Max(1, (int)MathF.Ceiling(pic.CullRect.Height * scale));
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.Translate(-pic.CullRect.Left, -pic.CullRect.Top);
            canvas.DrawPicture(pic);
        }
        var bytes = bmp.GetPixelSpan().ToArray();
        return new Texture(w, h, bytes) { Name = name, Repeat = false, Bilinear = true };
    }

    /// <summary>Content loader for ".svg" files.</summary>
    internal static object? LoadFile(string fullPath, string path)
    {
        try { return new SvgArt(File.ReadAllText(fullPath), path); }
        catch (Exception e) { Log.Error($"SVG '{path}' could not be read: {e.Message}"); return null; }
    }
}
