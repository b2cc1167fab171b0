/*
 * Turns a sprite or a flat colour into quads on the frame's list. Populate skips an image whose
 * final alpha is 0, draws a plain tinted rect when there is no live texture, and passes bordered
 * sprites to Sliced. Otherwise it emits one quad, fitting the aspect first and then cutting the
 * rect and its UVs to the fill amount.
 */
using System.Numerics;

namespace Engine;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A sprite (or plain colour) over the element's rect, tinted, turned with the element, optionally nine-sliced.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    /// <summary>For filled images: the fraction shown from the left.</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;

    public override Vector2 PreferredSize => Sprite != null ? new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) / Sprite.PixelsPerUnit : RectTransform.Size;

    internal override void Populate(in UiNode node, UiDraw.QuadList list)
    {
        var c = Final(Color, node);
        if (c.A == 0) return;
        var r = node.Screen;
        var s = Sprite;
        if (s == null || !s.Texture.Alive())
        {
            UiDraw.AddRect(list, r, Vector2.Zero, Vector2.One, c, null, node.Clip, node.Angle, node.PivotPx);
            return;
        }
        var sr = s.Rect;
        // Sliced emits its quads without angle or pivot, so a turned element takes the single
        // stretched quad below instead.
        if (Type == ImageType.Sliced && s.Border != Vector4.Zero && node.Angle == 0)
        {
            Sliced(list, node, s, c);
            return;
        }
        var uv0 = s.Uv(sr.X, sr.Y);
        var uv1 = s.Uv(sr.XMax, sr.YMax);
        if (PreserveAspect && sr.Width > 0 && sr.Height > 0)
        {
            // The smaller ratio keeps the whole sprite inside: 100x50 in a 200x200 rect gives k =
            // 2, so 200x100 with 50 spare above and below.
            float k = MathF.Min(r.Width / sr.Width, r.Height / sr.Height);
            var size = new Vector2(sr.Width * k, sr.Height * k);
            r = new Rect(r.X + (r.Width - size.X) * 0.5f, r.Y + (r.Height - size.Y) * 0.5f, size.X, size.Y);
        }
        if (Type == ImageType.Filled)
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            if (f <= 0) return;
            // Rect and UVs shrink by the same fraction, so the sprite is cropped from the right
            // rather than squeezed.
            r.Width *= f;
            uv1.X = uv0.X + (uv1.X - uv0.X) * f;
        }
        UiDraw.AddRect(list, r, uv0, uv1, c, s.Texture, node.Clip, node.Angle, node.PivotPx);
    }

    /// <summary>Nine quads: corners at their own size (shrunk when the rect is smaller), edges and centre stretched.</summary>
    private static void Sliced(UiDraw.QuadList list, in UiNode node, Sprite s, Color32 c)
    {
        var r = node.Screen;
        var b = s.Border;
        var sr = s.Rect;
        // Border sizes on screen: texture pixels → canvas units → screen pixels.
        float l = b.X / s.PixelsPerUnit * node.PixelScale.X, rt = b.Z / s.PixelsPerUnit * node.PixelScale.X;
        float bo = b.Y / s.PixelsPerUnit * node.PixelScale.Y, tp = b.W / s.PixelsPerUnit * node.PixelScale.Y;
        // One factor for both borders makes them meet instead of crossing: 30 + 10 in a width of
        // 20 gives k = 0.5, so 15 + 5.
        if (l + rt > r.Width && l + rt > 0) { float k = r.Width / (l + rt); l *= k; rt *= k; }
        if (bo + tp > r.Height && bo + tp > 0) { float k = r.Height / (bo + tp); bo *= k; tp *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bo, r.YMax - tp, r.YMax };
        // The texture cuts keep the full border even when the screen border was shrunk, so corners
        // scale down whole.
        Span<float> us = stackalloc float[] { sr.X, sr.X + b.X, sr.XMax - b.Z, sr.XMax };
        Span<float> vs = stackalloc float[] { sr.Y, sr.Y + b.Y, sr.YMax - b.W, sr.YMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // A border of 0 leaves an empty strip, which adds no quad.
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                UiDraw.AddRect(list, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), s.Uv(us[i], vs[j]), s.Uv(us[i + 1], vs[j + 1]), c, s.Texture, node.Clip);
            }
    }
}
