using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>
/// Several font files used as one: each codepoint comes from the first file that has a glyph for it (Latin, Greek
/// and Cyrillic from the first, Chinese, Japanese and Korean from a later one). Glyphs are rasterised into one
/// atlas per pixel size, at the size they are drawn (the nearest listed size at or above it), never scaled up
/// from a smaller atlas. Metrics come from the font outlines on the CPU, so both hosts lay text out alike.
/// </summary>
public sealed class FontSet
{
    /// <summary>Atlas sizes in pixels; a request takes the first at or above it.</summary>
    public static readonly int[] AtlasSizes = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128, 160, 192, 224, 256 };

    public const string LatinFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public static readonly string[] CjkFontFiles =
    {
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    };

    private const float MetricSize = 64f;
    private const int Padding = 2;

    private readonly List<SKTypeface> _faces = new();
    private readonly List<SKFont> _metricFonts = new();
    private readonly List<string> _files = new();
    private readonly Dictionary<int, GlyphInfo> _glyphs = new();
    private readonly HashSet<int> _missing = new();
    private readonly Dictionary<int, Atlas> _atlases = new();
    private float _ascent = 0.76f * MetricSize, _descent = 0.24f * MetricSize, _gap;
    private int _glyphVersion;
    private bool _quiet;

    private static FontSet? _default;

    static FontSet() => EngineBoot.ResetHooks += () => _default = null;

    private struct GlyphInfo
    {
        public int Face;
        public ushort Glyph;
        public float Advance;   // at MetricSize
    }

    internal struct AtlasGlyph
    {
        public Rect Uv;          // in atlas pixels, y up from the bottom row
        public Vector2 Offset;   // bitmap's bottom-left from the pen on the baseline, atlas pixels, y up
        public Vector2 Size;     // atlas pixels
    }

    internal sealed class Atlas
    {
        public int PixelSize;
        public Texture Texture = null!;
        public Dictionary<int, AtlasGlyph> Glyphs = new();
        public int GlyphVersion;
    }

    /// <summary>The files whose faces loaded, in lookup order.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>True when at least one face loaded.</summary>
    public bool HasFaces => _faces.Count > 0;

    /// <summary>
    /// The interface's font: DejaVu Sans, then the first CJK font found, with the standard codepoints and every
    /// character of the localisation table. Loaded on first use.
    /// </summary>
    public static FontSet Default
    {
        get
        {
            if (_default != null) return _default;
            var files = new List<string> { LatinFontFile };
            var cjk = CjkFontFiles.FirstOrDefault(File.Exists) ?? CjkFontFiles[0];
            files.Add(cjk);
            _default = Load(files.ToArray(), Array.Empty<int>(), Localization.Codepoints());
            return _default;
        }
    }

    /// <summary>A newly loaded localisation table's characters join the interface font (when it is loaded already).</summary>
    internal static void TableLoaded()
    {
        if (_default == null) return;
        foreach (var cp in Localization.Codepoints()) _default.Lookup(cp);
    }

    /// <summary>ASCII, Latin-1 and General Punctuation.</summary>
    public static IEnumerable<int> StandardCodepoints() =>
        Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x2000, 0x70));

    /// <summary>
    /// Reads the files (a file that fails is an error line naming it, and is skipped), maps the codepoints to the
    /// first face that has each, and rasterises atlases for the listed pixel sizes now (others on first use).
    /// </summary>
    public static FontSet Load(string[] files, int[] sizes, IEnumerable<int> codepoints)
    {
        var set = new FontSet();
        foreach (var f in files)
        {
            SKTypeface? face = null;
            try { face = File.Exists(f) ? SKTypeface.FromFile(f) : null; }
            catch (Exception e) { Log.Warn($"Font '{f}': {e.Message}"); }
            if (face == null) { Log.Error($"Font file '{f}' could not be loaded."); continue; }
            set._faces.Add(face);
            set._metricFonts.Add(new SKFont(face, MetricSize));
            set._files.Add(f);
        }
        if (set._faces.Count > 0)
        {
            using var font = new SKFont(set._faces[0], MetricSize);
            var m = font.Metrics;
            set._ascent = -m.Ascent;
            set._descent = m.Descent;
            set._gap = Math.Max(0, m.Leading);
        }
        // The standard ranges have holes no font fills; only a missing character that text asks for is worth a line.
        set._quiet = true;
        foreach (var cp in StandardCodepoints()) set.Lookup(cp);
        set._quiet = false;
        foreach (var cp in codepoints) set.Lookup(cp);
        foreach (var s in sizes) set.AtlasFor(s);
        return set;
    }

    /// <summary>Line height at a font size (same units as the size).</summary>
    public float LineHeight(float size) => (_ascent + _descent + _gap) * size / MetricSize;

    public float Ascent(float size) => _ascent * size / MetricSize;

    /// <summary>How far the pen moves for a codepoint; a codepoint in no face measures as '?'.</summary>
    public float Advance(int cp, float size)
    {
        if (Lookup(cp) is GlyphInfo g) return g.Advance * size / MetricSize;
        if (cp != '?' && Lookup('?') is GlyphInfo q) return q.Advance * size / MetricSize;
        return 0.55f * size;
    }

    /// <summary>True when some face has a glyph for the codepoint.</summary>
    public bool Has(int cp) => Lookup(cp) != null;

    /// <summary>Which file a codepoint's glyph comes from, or null.</summary>
    public string? FileOf(int cp) => Lookup(cp) is GlyphInfo g ? _files[g.Face] : null;

    private GlyphInfo? Lookup(int cp)
    {
        if (_glyphs.TryGetValue(cp, out var g)) return g;
        if (_missing.Contains(cp)) return null;
        if (cp < 32 && cp != '\t') { _missing.Add(cp); return null; }
        for (int i = 0; i < _faces.Count; i++)
        {
            var font = _metricFonts[i];
            ushort id = font.GetGlyph(cp);
            if (id == 0) continue;
            Span<ushort> ids = stackalloc ushort[] { id };
            Span<float> w = stackalloc float[1];
            font.GetGlyphWidths(ids, w, Span<SKRect>.Empty);
            g = new GlyphInfo { Face = i, Glyph = id, Advance = w[0] };
            _glyphs[cp] = g;
            _glyphVersion++;
            return g;
        }
        _missing.Add(cp);
        if (_faces.Count > 0 && !_quiet)
            Log.Warn($"No font has a glyph for U+{cp:X4}; it draws as '?'.");
        return null;
    }

    /// <summary>The atlas for drawing at a pixel size: the first listed size at or above it, rebuilt when glyphs were added.</summary>
    internal Atlas? AtlasFor(float pixelSize)
    {
        if (_faces.Count == 0) return null;
        int size = AtlasSizes[^1];
        foreach (var s in AtlasSizes) if (s >= pixelSize - 0.01f) { size = s; break; }
        if (_atlases.TryGetValue(size, out var a) && a.GlyphVersion == _glyphVersion) return a;
        if (a != null) World.DestroyImmediate(a.Texture);
        a = Build(size);
        _atlases[size] = a;
        return a;
    }

    internal bool TryGlyph(Atlas atlas, int cp, out AtlasGlyph g)
    {
        if (atlas.Glyphs.TryGetValue(cp, out g)) return true;
        return cp != '?' && atlas.Glyphs.TryGetValue('?', out g);
    }

    private Atlas Build(int size)
    {
        // Outlines at this size, then a shelf packing into rows of a fixed width.
        var entries = new List<(int Cp, SKPath? Path, SKRect Bounds)>();
        foreach (var (cp, g) in _glyphs)
        {
            using var font = new SKFont(_faces[g.Face], size) { Subpixel = true, Edging = SKFontEdging.Antialias };
            var path = font.GetGlyphPath(g.Glyph);
            var b = path?.Bounds ?? SKRect.Empty;
            entries.Add((cp, path, b));
        }
        entries.Sort((x, y) => y.Bounds.Height.CompareTo(x.Bounds.Height));
        int width = size <= 32 ? 512 : size <= 96 ? 1024 : 2048;
        int x = Padding, y = Padding, rowH = 0;
        var places = new (int X, int Y, int W, int H)[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var b = entries[i].Bounds;
            int w = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Width) + 2, h = b.IsEmpty ? 0 : (int)MathF.Ceiling(b.Height) + 2;
            if (x + w + Padding > width) { x = Padding; y += rowH + Padding; rowH = 0; }
            places[i] = (x, y, w, h);
            x += w + Padding;
            rowH = Math.Max(rowH, h);
        }
        int height = 1;
        while (height < y + rowH + Padding) height *= 2;

        var atlas = new Atlas { PixelSize = size, GlyphVersion = _glyphVersion };
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < entries.Count; i++)
            {
                var (cp, path, b) = entries[i];
                var p = places[i];
                // Skia's y runs down from the top; the bitmap's top-left pixel is the texture's top row.
                float ox = p.X + 1 - b.Left, oy = p.Y + 1 - b.Top;
                if (path != null && !b.IsEmpty)
                {
                    canvas.Save();
                    canvas.Translate(ox, oy);
                    canvas.DrawPath(path, paint);
                    canvas.Restore();
                }
                atlas.Glyphs[cp] = new AtlasGlyph
                {
                    Uv = new Rect(p.X, height - (p.Y + p.H), p.W, p.H),
                    Offset = new Vector2(b.Left - 1, -(b.Bottom + 1)),
                    Size = new Vector2(p.W, p.H),
                };
                path?.Dispose();
            }
        }
        var rgba = new byte[width * height * 4];
        var alpha = bmp.GetPixelSpan();
        int stride = bmp.RowBytes;
        for (int yy = 0; yy < height; yy++)
            for (int xx = 0; xx < width; xx++)
            {
                int o = (yy * width + xx) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = alpha[yy * stride + xx];
            }
        atlas.Texture = new Texture(width, height, rgba) { Name = $"Font atlas {size}px", Repeat = false, Bilinear = true };
        return atlas;
    }
}
