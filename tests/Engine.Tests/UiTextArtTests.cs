/*
 * Checks how text wraps and picks its size, how font files merge into glyph atlases, and which
 * quads text, nine-slice images and rasterised SVG art produce. Expected widths are measured with
 * the default font set instead of written as numbers, so the cases do not depend on its exact
 * metrics. Drawing tests step the host once and then read UiDraw.CanvasQuads in draw order, which
 * is why they can pick a quad by its index. Failures to load a font or an SVG are checked through
 * the host's log.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class UiTextArtTests
{
    private static Text Make(RectTransform root, string value, float w, float h, int size = 24)
    {
        var rt = UiFixture.At(root, "t", 0, 0, w, h);
        return UiFactory.Text(rt, value, size, Color.White);
    }

    /// <summary>
    /// Repeats the layout with the text's own size, width and wrap setting, then cuts each line out
    /// of the value by its Start and End, where End is exclusive.
    /// </summary>
    private static List<string> Lines(Text t)
    {
        var l = new TextLayout();
        l.Layout(t.Value, FontSet.Default, t.UsedSize, t.RectTransform.Size.X, t.Wrap);
        return l.Lines.Select(x => t.Value[x.Start..x.End]).ToList();
    }

    /// <summary>
    /// The box is as wide as a sample text. "one tw" is just short of "one two", so "two" moves
    /// down, and since "two three" does not fit either, three lines result.
    /// </summary>
    [Theory]
    // text, the text whose width (a little over) is the box's → lines joined by '|'
    [InlineData("one two three", "one two three", "one two three")]
    [InlineData("one two three", "one two", "one two|three")]
    [InlineData("one two three", "one tw", "one|two|three")]
    [InlineData("first\nsecond", "first second", "first|second")]
    [InlineData("Supercalifragilistic", "Superc", "Superc|alifragi|listic")]   // a word wider than the line is cut
    [InlineData("你好世界你好世界", "你好世", "你好世|界你好|世界")]              // no spaces: any two CJK characters may part
    [InlineData("trailing spaces   ", "trailing spaces", "trailing spaces")]
    public void WrapsToTheRectWidth(string text, string widthOf, string expected)
    {
        var (_, root) = UiFixture.Boot();
        var measure = new TextLayout();
        // Infinite width and no wrapping give the sample's natural width on one line.
        measure.Layout(widthOf, FontSet.Default, 24, float.PositiveInfinity, false);
        // The half unit keeps rounding from breaking a line that should just fit, and is too
        // little to let in another character.
        float width = measure.Widest + 0.5f;
        var t = Make(root, text, width, 500);
        var lines = Lines(t);
        Assert.Equal(expected, string.Join("|", lines));
        var layout = new TextLayout();
        layout.Layout(text, FontSet.Default, 24, width, true);
        // A line holding a single character may be too wide, since it cannot be cut any further.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width || l.End - l.Start == 1, $"line '{text[l.Start..l.End]}' is {l.Width} wide in {width}"));
        Assert.Equal(lines.Count * FontSet.Default.LineHeight(24), t.PreferredHeight, 2);
    }

    [Fact]
    public void BestFitTakesTheLargestSizeThatFitsAndTheTutorialLineStaysInsideAPortraitBox()
    {
        var (host, root) = UiFixture.Boot(new Vector2(1280, 720), 720, 1280);
        const string tutorial = "Drag back from the ball to set the power, aim with left and right, and let go to shoot.";
        var t = Make(root, tutorial, 300, 120);
        t.BestFit = true; t.MinSize = 8; t.MaxSize = 60;
        float size = t.UsedSize;
        // Staying clear of both limits, 8 and 60, shows that the box decided the size and not
        // MinSize or MaxSize.
        Assert.InRange(size, 9, 59);
        Assert.True(FitsIn(t, size, 300, 120) && !FitsIn(t, size + 1, 300, 120), $"best fit {size} is not the largest that fits");
        // Disabled so that its glyphs do not join the quads collected below, which are held
        // against another box.
        t.Enabled = false;
        t.Enabled = false;

        // Without best fit the line wraps to its box: every drawn glyph stays inside it.
        var box = UiFactory.Element("box", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 200));
        UiFactory.Text(box, tutorial, 32, Color.White);
        host.Step();
        var r = box.ScreenRect;
        var quads = UiDraw.CanvasQuads.ToArray().Where(q => q.Texture != null).ToList();
        // Assert.All passes on an empty list, so first make sure that glyphs were drawn. Spaces
        // draw nothing, hence a count below the text's length.
        Assert.True(quads.Count > tutorial.Length / 2);
        Assert.All(quads, q => Assert.True(q.A.X >= r.X - 4 && q.C.X <= r.XMax + 4, $"glyph at {q.A.X}..{q.C.X} outside {r.X}..{r.XMax}"));
    }

    /// <summary>
    /// Works out the fit apart from Text: the wrapped lines must fit in height and the widest one
    /// in width, with 0.01 allowed for float rounding.
    /// </summary>
    private static bool FitsIn(Text t, float size, float w, float h)
    {
        var l = new TextLayout();
        l.Layout(t.Value, FontSet.Default, size, w, true);
        return l.Lines.Count * FontSet.Default.LineHeight(size) <= h + 0.01f && l.Widest <= w + 0.01f;
    }

    [Fact]
    public void FontSetMergesFilesAndNamesAFileThatFails()
    {
        var host = TestHost.Boot();
        const string missing = "/nonexistent/NoSuchFont.ttf";
        // The missing file comes first, so the loader has to report it and still go on to the
        // other two.
        var set = FontSet.Load(new[] { missing, FontSet.LatinFontFile, FontSet.CjkFontFiles[0] }, new[] { 24 }, "Aж你こ".EnumerateRunes().Select(r => r.Value));
        Assert.Contains(host.Log.Errors, l => l.Contains(missing));
        Assert.Equal(new[] { FontSet.LatinFontFile, FontSet.CjkFontFiles[0] }, set.Files);
        Assert.Equal(FontSet.LatinFontFile, set.FileOf('A'));
        Assert.Equal(FontSet.LatinFontFile, set.FileOf('ж'));           // the first file with a glyph wins
        Assert.Equal(FontSet.CjkFontFiles[0], set.FileOf('你'));
        Assert.Equal(FontSet.CjkFontFiles[0], set.FileOf('こ'));

        // A character in no file measures and draws as '?', and says so once.
        Assert.False(set.Has(0xE000));
        Assert.Equal(set.Advance('?', 24), set.Advance(0xE000, 24));
        // A repeated request for the same missing character, so that Single below proves it was
        // logged once and not once per call.
        set.Advance(0xE000, 24);
        Assert.Single(host.Log.Lines, l => l.Contains("U+E000"));

        // Atlases are rasterised at the drawn size or the next listed one up, never smaller.
        Assert.Equal(24, set.AtlasFor(24)!.PixelSize);
        // Load was given only 24, yet 78 leads to 80, so the step up is not limited to the sizes
        // passed in.
        Assert.Equal(80, set.AtlasFor(78)!.PixelSize);
        var big = set.AtlasFor(78)!;
        Assert.True(set.TryGlyph(big, '你', out var ni) && ni.Page != null && ni.Size.X > 20);
        // Glyphs added later land beside earlier ones on the same page, so UVs handed out before stay valid.
        Assert.True(set.TryGlyph(big, 'A', out var a) && a.Page == ni.Page
            && (a.Uv.XMax <= ni.Uv.X || ni.Uv.XMax <= a.Uv.X || a.Uv.YMax <= ni.Uv.Y || ni.Uv.YMax <= a.Uv.Y));
        // The coverage sits inside the glyph's own rectangle (rows from the top), white everywhere; the rest of the
        // page is the other glyphs' (the atlas starts with the digits in).
        var page = ni.Page!;
        // Glyph rects are in page pixels, not fractions of the page, so they can be compared
        // directly with the x and row of the scan below.
        var others = big.Glyphs.Values.Where(g => g.Page == page && g.Uv != ni.Uv).Select(g => g.Uv).ToList();
        int inside = 0, outside = 0;
        for (int y = 0; y < page.Height; y++)
            for (int x = 0; x < page.Width; x++)
            {
                var p = page.GetPixel(x, y);
                if (p.A == 0) continue;
                // Coverage is held in alpha over white, so the text's colour can tint it.
                Assert.Equal(255, p.R);
                // GetPixel counts rows from the top and the glyph rects from the bottom, so y is
                // flipped: y = 0 becomes row Height - 1.
                int row = page.Height - 1 - y;
                // The upper bounds are exclusive, so a pixel on the border between two touching
                // glyphs belongs to only one of them.
                bool inGlyph = x >= ni.Uv.X && x < ni.Uv.XMax && row >= ni.Uv.Y && row < ni.Uv.YMax;
                if (inGlyph) inside++;
                else if (!others.Any(u => x >= u.X && x < u.XMax && row >= u.Y && row < u.YMax)) outside++;
            }
        // More than 50 covered pixels rules out a blank glyph, and zero outside means that nothing
        // spilled beyond the known rects.
        Assert.True(inside > 50 && outside == 0, $"{inside} covered pixels inside, {outside} outside");
        Assert.Equal(ni.Uv, big.Glyphs['你'].Uv);
        Assert.True(set.TryGlyph(big, 0xE000, out var q) && q.Uv == big.Glyphs['?'].Uv);   // in no face: '?'
        // A space is found but has no page, so code that draws glyphs has to check Page as well as
        // the result.
        Assert.True(set.TryGlyph(big, ' ', out var space) && space.Page == null);         // nothing to draw

        var none = FontSet.Load(new[] { missing }, Array.Empty<int>(), Array.Empty<int>());
        Assert.False(none.HasFaces);
        Assert.Null(none.AtlasFor(24));                                  // nothing silently stands in
    }

    [Fact]
    public void TextDrawsFromAnAtlasAtItsScreenSizeWithItsShadowUnderneath()
    {
        // A 3840x2160 screen over a 1280x720 reference gives a scale of 3.
        var (host, root) = UiFixture.Boot(new Vector2(1280, 720), 3840, 2160);
        var t = Make(root, "你好", 400, 100, 26);
        var shadow = t.GameObject.AddComponent<Shadow>();
        host.Step();
        var quads = UiDraw.CanvasQuads.ToArray();
        Assert.Equal(4, quads.Length);                                   // two glyphs, each with its shadow first
        var atlas = quads[0].Texture!;
        Assert.Contains("80px", atlas.Name);                             // 26 units × 3 = 78 px → the 80 px atlas
        Assert.True(quads[0].Color.A < 255 && quads[0].Color.R == 0);
        // Both shadows come before both glyphs, so quads 0 and 2 are the same character. They lie
        // apart by the shadow's distance in screen pixels, hence the factor 3.
        Assert.Equal(shadow.EffectDistance.X * 3, quads[0].A.X - quads[2].A.X, 2);
        Assert.Equal((Color32)Color.White, quads[2].Color);
    }

    [Fact]
    public void NineSliceKeepsCornersAndStretchesTheMiddle()
    {
        var (host, root) = UiFixture.Boot();
        var tex = new Texture(48, 48) { Name = "panel" };
        var sprite = new Sprite(tex, null, new Vector4(16, 16, 16, 16));
        var img = UiFactory.Image(UiFixture.At(root, "panel", 100, 100, 300, 120), Color.White, sprite, ImageType.Sliced);
        host.Step();
        var q = UiDraw.CanvasQuads.ToArray();
        Assert.Equal(9, q.Length);
        Assert.Equal((16f, 16f), (q[0].B.X - q[0].A.X, q[0].D.Y - q[0].A.Y));   // a corner at its own size
        // The nine quads form a 3x3 grid with the centre at index 4. Two 16-pixel borders leave
        // 300 - 32 = 268 for it, while its UVs stay on the middle third of the texture.
        Assert.Equal(300 - 32, q[4].B.X - q[4].A.X, 2);                          // the centre takes the rest
        Assert.Equal((new Vector2(16, 16) / 48, new Vector2(32, 32) / 48), (q[4].Uv0, q[4].Uv1));

        // Two 16-pixel corners need 32 but only 20 is there, so each shrinks to 10. Nothing is
        // left for the edges and the centre, and four quads remain.
        img.RectTransform.SizeDelta = new Vector2(20, 20);                       // smaller than both corners: they shrink
        host.Step();
        q = UiDraw.CanvasQuads.ToArray();
        Assert.Equal(4, q.Length);
        Assert.Equal(10, q[0].B.X - q[0].A.X, 2);
    }

    [Fact]
    public void SvgArtRasterisesAtTheAskedScaleAndReadsItsSlice()
    {
        var host = TestHost.Boot();
        var panel = Resources.Load<SvgArt>("ui/panel")!;
        Assert.Equal(new Vector2(48, 48), panel.Size);
        var one = panel.GetSprite(1)!;
        var three = panel.GetSprite(3)!;
        // The raster is the art's 48 units times the asked scale: 48 pixels at 1 and 144 at 3.
        Assert.Equal((48, 144), (one.Texture.Width, three.Texture.Width));
        Assert.Equal(new Vector4(48, 48, 48, 48), three.Border);                 // borders in that raster's pixels
        // Asking again for the same scale has to return the same sprite object, not a fresh
        // raster.
        Assert.Same(three, panel.GetSprite(3));
        Assert.True(three.Texture.GetPixel(72, 72).A == 255 && three.Texture.GetPixel(0, 0).A == 0);   // filled middle, round corner

        // Broken markup has to end in a null sprite and a logged error that carries the art's
        // name, not in an exception.
        var bad = new SvgArt("<svg><unclosed", "broken");
        Assert.Null(bad.GetSprite(1));
        Assert.Contains(host.Log.Errors, l => l.Contains("broken"));

        // Art that is missing and art that fails to rasterise both end in null here, so either one
        // fails the test.
        foreach (var name in new[] { "button", "star", "medal", "lock", "dot", "logo" })
            Assert.NotNull(Resources.Load<SvgArt>("ui/" + name)?.GetSprite(2));
    }
}
