/*
 * Runs the UI demo scene in a real window and judges the result by its pixels. In the landscape
 * and portrait test, Probe lives inside the running game and stores each screenshot together with
 * the screen rectangles that Record looks up at that moment; CheckPicture then samples the picture
 * at places worked out from those rectangles. The 4K test calls Record after the run has ended and
 * looks at font atlas names and glyph sharpness instead. Rectangles count y upwards while
 * screenshots count rows downwards, so pixel reads go through At, which flips y.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Screenshots of the toolkit's demo scene in a real window, landscape, then portrait after a resize.</summary>
public class UiWindowTests
{
    /// <summary>Captures a landscape frame, asks for a portrait window, then captures that.</summary>
    private sealed class Probe : Behaviour
    {
        public Texture? Landscape, Portrait;
        public readonly Dictionary<string, Rect> LandscapeRects = new(), PortraitRects = new();

        /// <summary>
        /// A screenshot takes two updates: frame 20 asks for the capture and frame 21 collects it,
        /// and likewise 36 and 37. The numbers of a pair must move together, and 37 has to stay
        /// within the 40 frames the test runs.
        /// </summary>
        protected internal override void Update()
        {
            var r = (RaylibRenderer)EngineLoop.Renderer;
            if (Time.FrameCount is 20 or 36) r.CaptureNextFrame = true;
            if (Time.FrameCount == 21)
            {
                Landscape = r.Screenshot();
                Record(LandscapeRects);
                // Comes last in this step, because the picture and the rectangles must both belong
                // to the landscape layout. The 15 frames until the next capture request leave the
                // window and the layout time to take the new size.
                Screen.SetResolution(720, 1280);
            }
            if (Time.FrameCount == 37)
            {
                Portrait = r.Screenshot();
                Record(PortraitRects);
            }
        }
    }

    /// <summary>
    /// Fills the keys that CheckPicture reads. A missing director or list throws here, while a
    /// missing Chinese line only leaves its key out, so the failure shows up later when the key is
    /// looked up. If several texts start with those characters, the last one found wins.
    /// </summary>
    internal static void Record(Dictionary<string, Rect> into)
    {
        var demo = World.FindObjectOfType<UiDemoDirector>()!;
        for (int i = 0; i < 3; i++) into[$"button{i}"] = demo.Buttons[i].GetComponent<RectTransform>()!.ScreenRect;
        into["panel"] = demo.Panel!.RectTransform.ScreenRect;
        into["list"] = World.FindObjectOfType<ScrollRect>()!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var t in World.FindObjectsOfType<Text>())
            if (t.Value.StartsWith("中文", StringComparison.Ordinal)) into["chinese"] = t.RectTransform.ScreenRect;
    }

    /// <summary>
    /// In a picture 720 rows high, y 0 reads row 719 and y 719 reads row 0. Fractions are cut off,
    /// and the range is left to the caller.
    /// </summary>
    private static Color32 At(Texture shot, float x, float yUp) => shot.GetPixel((int)x, shot.Height - 1 - (int)yUp);

    /// <summary>
    /// Visits whole pixels from the rectangle's low edges up to, but not including, its high edges.
    /// Pixels outside the picture are skipped, so a rectangle that lies wholly off screen counts 0.
    /// </summary>
    private static int Count(Texture shot, Rect r, Func<Color32, bool> f)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (x >= 0 && x < shot.Width && y >= 0 && y < shot.Height && f(At(shot, x, y))) n++;
        return n;
    }

    private static bool White(Color32 c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static void CheckPicture(Texture shot, Dictionary<string, Rect> r, string what)
    {
        // The middle button shows its selected (orange) colour, the others their resting blue.
        for (int i = 0; i < 3; i++)
        {
            var b = r[$"button{i}"];
            var c = At(shot, b.X + 14, b.Center.Y);
            if (i == 1) Assert.True(c.R > 200 && c.G is > 90 and < 200 && c.B < 90, $"{what}: middle button not selected-coloured: {c.R},{c.G},{c.B}");
            else Assert.True(c.B > 150 && c.R < 100, $"{what}: button {i} not blue: {c.R},{c.G},{c.B}");
        }
        // The panel is half transparent: darker than the backdrop beside it, lighter than its own colour.
        var p = r["panel"];
        // The two samples lie six pixels either side of the panel's left edge at the same height,
        // so they see nearly the same backdrop. With a green of 150 outside, the inside must be
        // between 41 and 119.
        var inside = At(shot, p.X + 6, p.Y + 6);
        var outside = At(shot, p.X - 6, p.Y + 6);
        Assert.True(inside.G < outside.G - 30 && inside.G > 40, $"{what}: panel {inside.R},{inside.G},{inside.B} over {outside.R},{outside.G},{outside.B}");
        // The paragraph is drawn inside its box and nowhere to its right.
        Assert.True(Count(shot, p, White) > 300, $"{what}: no paragraph text in the panel");
        Assert.Equal(0, Count(shot, new Rect(p.XMax + 2, p.Y, 30, p.Height), White));
        // The list is clipped at its viewport's bottom edge: rows inside, backdrop grass just below.
        var l = r["list"];
        // This sample and the next lie four pixels above and four below the bottom edge, so a clip
        // that is off by more than that fails one of them.
        Assert.True(At(shot, l.X + 20, l.Y + 4).G < 150, $"{what}: no rows at the list's bottom");
        var below = At(shot, l.X + 20, l.Y - 4);
        Assert.True(below.G > 140 && below.R > 70, $"{what}: the list spills below its viewport: {below.R},{below.G},{below.B}");
        // The Chinese line is drawn with glyphs.
        Assert.True(Count(shot, r["chinese"], White) > 150, $"{what}: no Chinese text drawn");
    }

    [WindowFact]
    public void DemoLandscapeThenPortraitAfterAResize()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-ui-window").FullName;
        try
        {
            var host = new WindowHost();
            var log = new CaptureLogSink();
            Probe? probe = null;
            var options = new HostOptions { Frames = 40, Width = 1280, Height = 720, PrefsDir = tmp, ContentRoot = TestHost.RepoContent, Scene = UiDemo.SceneName, FixedDeltaTime = 1 / 60f };
            int code = host.Run(options, _ =>
            {
                Log.AddSink(log);
                var go = new GameObject("probe");
                // Keeps the probe alive across scene loads; without it the later captures would be
                // lost with the object.
                World.DontDestroyOnLoad(go);
                probe = go.AddComponent<Probe>();
            });
            Assert.Equal(0, code);
            Assert.Empty(log.Errors);
            Assert.DoesNotContain(log.Lines, l => l.Contains("draws as '?'"));
            // Goes by runes, not chars, so that a character stored as a surrogate pair is looked
            // up as one code point.
            foreach (var s in UiDemo.Scripts)
                foreach (var rune in s.EnumerateRunes())
                    Assert.True(FontSet.Default.Has(rune.Value), $"no glyph for '{rune}'");

            var landscape = probe!.Landscape;
            Assert.NotNull(landscape);
            Assert.Equal((1280, 720), (landscape!.Width, landscape.Height));
            CheckPicture(landscape, probe.LandscapeRects, "landscape");

            var portrait = probe.Portrait;
            Assert.NotNull(portrait);
            Assert.Equal((720, 1280), (portrait!.Width, portrait.Height));
            CheckPicture(portrait, probe.PortraitRects, "portrait");
            // Portrait stacks the list under the buttons.
            Assert.True(probe.PortraitRects["list"].YMax < probe.PortraitRects["button1"].Y);
        }
        finally { Directory.Delete(tmp, true); }
    }

    [WindowFact]
    public void At3840x2160CjkGlyphsAreRasterisedAtTheirDrawnSize()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-ui-4k").FullName;
        try
        {
            var host = new WindowHost();
            var rects = new Dictionary<string, Rect>();
            // A width of 3840 is three times the 1280 of the landscape run, which is where the
            // factor 3 in the atlas sizes below comes from.
            var options = new HostOptions { Frames = 8, Width = 3840, Height = 2160, PrefsDir = tmp, ContentRoot = TestHost.RepoContent, Scene = UiDemo.SceneName, FixedDeltaTime = 1 / 60f, Screenshot = Path.Combine(tmp, "4k.png") };
            int code = host.Run(options, null);
            Assert.Equal(0, code);
            Record(rects);
            // Reads the quads left from the run. Quads without a texture give a null name and drop
            // out, and Distinct leaves one entry for each atlas in use.
            var atlases = UiDraw.CanvasQuads.ToArray().Select(q => q.Texture?.Name).Where(n => n != null && n.StartsWith("Font atlas")).Distinct().ToList();
            Assert.Contains("Font atlas 80px", atlases);     // 26-unit lines × 3 = 78 px
            Assert.Contains("Font atlas 128px", atlases);    // the 40-unit title × 3 = 120 px
            Assert.DoesNotContain(atlases, n => n is "Font atlas 24px" or "Font atlas 28px");   // nothing drawn from a small atlas scaled up
            var shot = host.Renderer!.Screenshot();
            Assert.NotNull(shot);
            Assert.Equal((3840, 2160), (shot!.Width, shot.Height));
            var c = rects["chinese"];
            int ink = Count(shot, c, White);
            int solid = Count(shot, c, p => p.R > 250 && p.G > 250 && p.B > 250);
            Assert.True(ink > 3000, $"Chinese line nearly empty at 4K: {ink} pixels");
            // This is integer division: with 3001 ink pixels, at least 1001 must be solid.
            Assert.True(solid > ink / 3, $"glyphs look blurred: {solid} solid of {ink}");   // a scaled-up small atlas is mostly grey edge
        }
        finally { Directory.Delete(tmp, true); }
    }
}
