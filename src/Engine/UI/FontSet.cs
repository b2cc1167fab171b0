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
        public Rect Uv;          // in the page's pixels, y up from the bottom row
        public Vector2 Offset;   // bitmap's bottom-left from the pen on the baseline, atlas pixels, y up
        public Vector2 Size;     // atlas pixels
        public Texture? Page;    // null for a glyph with nothing to draw (a space)
    }

    /// <summary>
    /// One pixel size's glyphs, rasterised on first use into fixed-size pages (shelf packing). Building every
    /// character of the text table up front cost 50-70 ms and a 2-16 MB upload per size, the first time a screen
    /// showed text at that size; a page that only ever gains glyphs keeps its UVs, so text laid out earlier in a
    /// frame stays right when a later text adds a glyph.
    /// </summary>
    internal sealed class Atlas
    {
        public readonly int PixelSize;
        public readonly Dictionary<int, AtlasGlyph> Glyphs = new();
        public readonly List<Texture> Pages = new();
        private readonly SKFont[] _fonts;
        private readonly int _width, _height;
        private int _x, _y, _rowH;

        public Atlas(int size, List<SKTypeface> faces)
        {
            PixelSize = size;
            _fonts = faces.Select(f => new SKFont(f, size) { Subpixel = true, Edging = SKFontEdging.Antialias }).ToArray();
            _width = size <= 32 ? 512 : size <= 96 ? 1024 : 2048;
            _height = _width / 2;
        }

        public AtlasGlyph Add(int cp, int face, ushort glyph)
        {
            using var path = _fonts[face].GetGlyphPath(glyph);
            var b = path?.Bounds ?? SKRect.Empty;
            var g = new AtlasGlyph();
            if (path != null && !b.IsEmpty)
            {
                int w = Math.Min(_width - 2 * Padding, (int)MathF.Ceiling(b.Width) + 2);
                int h = Math.Min(_height - 2 * Padding, (int)MathF.Ceiling(b.Height) + 2);
                if (_x + w + Padding > _width) { _x = Padding; _y += _rowH + Padding; _rowH = 0; }
                if (Pages.Count == 0 || _y + h + Padding > _height) NewPage();
                var page = Pages[^1];
                Draw(path, b, w, h, page, _x, _y);
                g.Uv = new Rect(_x, _height - (_y + h), w, h);
                g.Size = new Vector2(w, h);
                g.Page = page;
                _x += w + Padding;
                _rowH = Math.Max(_rowH, h);
            }
            g.Offset = new Vector2(b.Left - 1, -(b.Bottom + 1));
            Glyphs[cp] = g;
            return g;
        }

        private void NewPage()
        {
            // White everywhere, so bilinear sampling at a glyph's edge blends only the coverage.
            var rgba = new byte[_width * _height * 4];
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            Pages.Add(new Texture(_width, _height, rgba) { Name = Pages.Count == 0 ? $"Font atlas {PixelSize}px" : $"Font atlas {PixelSize}px #{Pages.Count + 1}", Repeat = false, Bilinear = true });
            _x = _y = Padding;
            _rowH = 0;
        }

        private static void Draw(SKPath path, SKRect b, int w, int h, Texture page, int px, int py)
        {
            // Skia's y runs down from the top; the texture's rows run from the top too.
            using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(1 - b.Left, 1 - b.Top);
                canvas.DrawPath(path, paint);
            }
            var alpha = bmp.GetPixelSpan();
            int stride = bmp.RowBytes, width = page.Width;
            var rgba = page.Pixels;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    rgba[((py + y) * width + px + x) * 4 + 3] = alpha[y * stride + x];
            page.MarkChanged();
        }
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
    /// first face that has each, and makes the atlases for the listed pixel sizes now (others on first use; glyphs go in when first drawn).
    /// </summary>
    public static FontSet Load(string[] files, int[] sizes, IEnumerable<int> codepoints)
    {
        long mark = AllocationProfile.Now();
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
        AllocationProfile.Add("Font load", null, mark);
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
            return g;
        }
        _missing.Add(cp);
        if (_faces.Count > 0 && !_quiet)
            Log.Warn($"No font has a glyph for U+{cp:X4}; it draws as '?'.");
        return null;
    }

    private const string Digits = "0123456789:+-()/";

    /// <summary>The atlas for drawing at a pixel size: the first listed size at or above it.</summary>
    internal Atlas? AtlasFor(float pixelSize)
    {
        if (_faces.Count == 0) return null;
        int size = AtlasSizes[^1];
        foreach (var s in AtlasSizes) if (s >= pixelSize - 0.01f) { size = s; break; }
        if (_atlases.TryGetValue(size, out var a)) return a;
        a = new Atlas(size, _faces);
        _atlases[size] = a;
        // Digits go in with the atlas: a counter or clock first showing a new digit in play then draws nothing new.
        foreach (char c in Digits) TryGlyph(a, c, out _);
        return a;
    }

    /// <summary>
    /// A codepoint's glyph in the atlas, rasterised now when this is its first use at that size; a codepoint in no
    /// face gives '?'.
    /// </summary>
    internal bool TryGlyph(Atlas atlas, int cp, out AtlasGlyph g)
    {
        if (atlas.Glyphs.TryGetValue(cp, out g)) return true;
        if (Lookup(cp) is GlyphInfo info)
        {
            long mark = AllocationProfile.Now();
            g = atlas.Add(cp, info.Face, info.Glyph);
            AllocationProfile.Add("Font glyphs", null, mark);
            return true;
        }
        return cp != '?' && TryGlyph(atlas, '?', out g);
    }
}
