using System.Numerics;

namespace Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in the element's rect: a font set, a size in canvas units, wrapping to the rect's width, nine alignments
/// and best fit (the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> that fits the rect). Lines are
/// measured with the fonts' own metrics and drawn from an atlas rasterised at the drawn pixel size.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    public FontSet? Font;
    public int FontSize = 24;
    public bool BestFit;
    public int MinSize = 10;
    public int MaxSize = 40;
    public bool Wrap = true;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public float LineSpacing = 1f;

    /// <summary>Keeps the text on one line, shrinking from its font size down to <paramref name="minSize"/> to fit its box.</summary>
    public Text OneLineFit(int minSize)
    {
        Wrap = false;
        BestFit = true;
        MaxSize = FontSize;
        MinSize = minSize;
        return this;
    }

    private readonly TextLayout _layout = new();
    private string? _laidText;
    private float _laidSize = -1, _laidWidth = -1;
    private bool _laidWrap;
    private FontSet? _laidFont;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    private FontSet FontOrDefault => Font ?? FontSet.Default;

    /// <summary>The size used this frame: the font size, or the best fit for the rect.</summary>
    public float UsedSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var size = RectTransform.Size;
            int lo = Math.Max(1, MinSize), hi = Math.Max(lo, MaxSize);
            // The largest size that fits; the smallest when none does.
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, size)) lo = mid; else hi = mid - 1;
            }
            return lo;
        }
    }

    private bool Fits(float fontSize, Vector2 box)
    {
        var l = LaidOut(fontSize, box.X);
        float h = l.Lines.Count * FontOrDefault.LineHeight(fontSize) * LineSpacing;
        return h <= box.Y + 0.01f && l.Widest <= box.X + 0.01f;
    }

    /// <summary>The height the text needs at its width (canvas units).</summary>
    public float PreferredHeight
    {
        get
        {
            float s = UsedSize;
            var l = LaidOut(s, RectTransform.Size.X);
            return l.Lines.Count * FontOrDefault.LineHeight(s) * LineSpacing;
        }
    }

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var font = FontOrDefault;
            var t = new TextLayout();
            t.Layout(_value, font, FontSize, float.PositiveInfinity, false);
            return t.Widest;
        }
    }

    public override Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>How many lines the text takes at its rect's width.</summary>
    public int LineCount => LaidOut(UsedSize, RectTransform.Size.X).Lines.Count;

    private TextLayout LaidOut(float size, float width)
    {
        var font = FontOrDefault;
        if (!ReferenceEquals(_laidText, _value) || _laidSize != size || _laidWidth != width || _laidWrap != Wrap || !ReferenceEquals(_laidFont, font))
        {
            _layout.Layout(_value, font, size, width, Wrap);
            _laidText = _value; _laidSize = size; _laidWidth = width; _laidWrap = Wrap; _laidFont = font;
        }
        return _layout;
    }

    internal override void Populate(in UiNode node, UiDraw.QuadList list)
    {
        if (_value.Length == 0) return;
        var shadow = GetComponent<Shadow>();
        if (shadow != null && shadow.Enabled)
        {
            var sc = Final(new Color(shadow.EffectColor.R, shadow.EffectColor.G, shadow.EffectColor.B, shadow.EffectColor.A * Color.A), node);
            var d = shadow.EffectDistance * node.PixelScale;
            if (shadow.Outline)
            {
                Emit(node, list, sc, new Vector2(d.X, d.Y));
                Emit(node, list, sc, new Vector2(-d.X, d.Y));
                Emit(node, list, sc, new Vector2(d.X, -d.Y));
                Emit(node, list, sc, new Vector2(-d.X, -d.Y));
            }
            else Emit(node, list, sc, d);
        }
        Emit(node, list, Final(Color, node), Vector2.Zero);
    }

    private void Emit(in UiNode node, UiDraw.QuadList list, Color32 c, Vector2 offset)
    {
        if (c.A == 0) return;
        var font = FontOrDefault;
        float size = UsedSize;
        var box = RectTransform.Size;
        var layout = LaidOut(size, box.X);
        float px = node.PixelScale.Y;
        var atlas = font.AtlasFor(size * px);
        if (atlas == null) return;
        float k = size * px / atlas.PixelSize;                 // atlas pixels → screen pixels
        float lineH = font.LineHeight(size) * LineSpacing * px;
        float ascent = font.Ascent(size) * px;
        float total = layout.Lines.Count * lineH;
        var r = node.Screen;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row == 0 ? r.YMax : row == 1 ? r.Y + (r.Height + total) * 0.5f : r.Y + total;
        float sx = node.PixelScale.X / MathF.Max(1e-6f, node.PixelScale.Y);
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            float w = line.Width * node.PixelScale.X;
            float x = col == 0 ? r.X : col == 1 ? r.X + (r.Width - w) * 0.5f : r.XMax - w;
            float baseline = top - li * lineH - ascent;
            var pen = new Vector2(x, baseline) + offset;
            for (int i = line.Start; i < line.End;)
            {
                int cp = TextLayout.CodepointAt(_value, i, out int n);
                i += n;
                if (font.TryGlyph(atlas, cp, out var g) && g.Page != null)
                {
                    var min = pen + new Vector2(g.Offset.X * k * sx, g.Offset.Y * k);
                    var q = new Rect(min.X, min.Y, g.Size.X * k * sx, g.Size.Y * k);
                    var tw = (float)g.Page.Width; var th = (float)g.Page.Height;
                    UiDraw.AddRect(list, q, new Vector2(g.Uv.X / tw, g.Uv.Y / th), new Vector2(g.Uv.XMax / tw, g.Uv.YMax / th), c, g.Page, node.Clip, node.Angle, node.PivotPx);
                }
                pen.X += font.Advance(cp, size) * node.PixelScale.X;
            }
        }
    }
}
