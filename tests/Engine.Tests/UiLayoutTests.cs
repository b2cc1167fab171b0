/*
 * Checks where elements land on a canvas, from anchors, pivot, scale and the canvas scaler to
 * reparenting, sibling order and layout groups. Each test boots its own host and root canvas
 * through UiFixture, builds a small tree on it and compares rects, often as strings that
 * UiFixture.R rounds to two decimals. Rects that follow from an element's own properties are read
 * straight after they are set. Results of layout groups, fitters and drawing are read only after
 * host.Step has run a frame.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Each row is worked out on the 1280x720 root. For the top bar the anchors span 1280 across
    /// and nothing down, so the size is 1280 - 100 = 1180 by 0 + 60. Its pivot sits at x 640 and y
    /// 720 - 10 = 710, which puts the bottom-left corner at 640 - 590 = 50 and 710 - 60 = 650.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta → rect on the canvas (x, y, w, h), y up
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, "590,335,100,50")]       // centred
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, "10,20,100,50")]                         // bottom-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, "1170,650,100,50")]                     // top-right corner, inset
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, "20,10,1240,700")]                   // stretched with a margin
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, -10, -100, 60, "50,650,1180,60")]                    // a top bar
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 100, 50, "640,310,100,50")]              // pivot at the top-left
    [InlineData(0.25f, 0, 0.75f, 0, 0.5f, 0, 30, 5, 10, 40, "345,5,650,40")]                 // stretched across the middle half
    public void RectFollowsAnchorsPivotAndSize(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float x, float y, float w, float h, string expected)
    {
        var (_, root) = UiFixture.Boot();
        var rt = UiFactory.Element("e", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(px, py);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        Assert.Equal(expected, UiFixture.R(rt.CanvasRect));
        var local = rt.Rect;
        // The local rect is measured from the pivot, so its corner is minus the pivot's share of
        // the size: a centred 100x50 element starts at (-50, -25).
        Assert.Equal((-px * local.Width, -py * local.Height), (local.X, local.Y));
    }

    [Fact]
    public void ScaleAppliesAboutThePivotToTheElementAndItsChildren()
    {
        var (_, root) = UiFixture.Boot();
        var parent = UiFixture.At(root, "p", 100, 100, 200, 100);
        parent.Pivot = new Vector2(0.5f, 0.5f);
        // With a centred pivot the anchored position names the centre, so (200, 150) puts the
        // unscaled rect at 100,100,200,100.
        parent.AnchoredPosition = new Vector2(200, 150);   // centre at (200, 150)
        var child = UiFixture.At(parent, "c", 0, 0, 50, 50);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling about (200, 150) turns the half size 100x50 into 200x100, so the corner goes to
        // (0, 50). The child shares that corner and doubles with its parent.
        Assert.Equal("0,50,400,200", UiFixture.R(parent.CanvasRect));
        Assert.Equal("0,50,100,100", UiFixture.R(child.CanvasRect));
        Assert.Equal(new Vector2(50, 50), child.Size);      // the unscaled size stays
    }

    /// <summary>
    /// The scale blends the logarithms of the two ratios. At 720x1280 they are 720/1280 = 0.5625
    /// and 1280/720 = 1.7778, whose product is 1, so an even match gives 1 where a plain average
    /// would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(3840, 2160, 0f, 3f)]
    [InlineData(720, 1280, 0.5f, 1f)]            // portrait: width and height cancel out at an even match
    [InlineData(720, 1280, 0f, 0.5625f)]
    [InlineData(720, 1280, 1f, 1.7778f)]
    public void ScalerMatchesWidthOrHeightOnALogScale(int w, int h, float match, float scale)
    {
        var (host, root) = UiFixture.Boot(new Vector2(1280, 720), w, h);
        // No frame runs between this change and the reads below, so the scale factor has to follow
        // the new match at once.
        root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        // The tolerances here and below absorb the rounded 1.7778: 720 / 1.7778 is 404.995, where
        // the exact ratio gives 405.
        Assert.Equal(scale, root.GetComponent<Canvas>()!.ScaleFactor, 3);
        // The canvas is the screen in canvas units; screen rects are canvas rects times the scale.
        Assert.Equal(w / scale, root.Size.X, 1);
        var e = UiFixture.At(root, "e", 10, 10, 100, 40);
        Assert.Equal(UiFixture.R(new Rect(10 * scale, 10 * scale, 100 * scale, 40 * scale)), UiFixture.R(e.ScreenRect));
        _ = host;
    }

    [Fact]
    public void ACanvasUnderAPlainObjectStillFillsTheScreenAtItsScale()
    {
        var (host, _) = UiFixture.Boot(width: 640, height: 360);
        var holder = new GameObject("Holder");
        var canvas = UiFactory.Canvas("Canvas");                     // 1280x720 reference: half scale here
        // The holder is given no RectTransform, so the canvas has no parent rect to measure itself
        // against and must take its size from the screen.
        canvas.Transform.SetParent(holder.Transform, false);
        var fill = UiFactory.Fill("Fill", canvas);
        UiFactory.Image(fill, Color.White);
        Assert.Equal(0.5f, fill.RootScaleFactor(), 3);
        Assert.Equal("0,0,640,360", UiFixture.R(fill.ScreenRect));
        host.Step();
        // Single also asserts the count: it throws unless exactly one untextured quad reaches past
        // x = 100.
        var quad = UiDraw.CanvasQuads.ToArray().Single(q => q.Texture == null && q.C.X > 100);
        Assert.Equal((640f, 360f), (quad.C.X - quad.A.X, quad.C.Y - quad.A.Y));
    }

    [Fact]
    public void ReparentingKeepsOrDropsThePlaceOnTheCanvas()
    {
        var (_, root) = UiFixture.Boot();
        var a = UiFixture.At(root, "a", 0, 0, 400, 400);
        var b = UiFixture.At(root, "b", 500, 200, 300, 300);
        b.Transform.LocalScale = new Vector3(2, 2, 1);
        var e = UiFixture.At(a, "e", 100, 100, 50, 50);
        e.AnchorMin = new Vector2(0.5f, 0.5f); e.AnchorMax = new Vector2(1, 1); e.Pivot = new Vector2(0.2f, 0.7f);
        // Read after the anchors and pivot are changed, so the comparison covers a stretched
        // element with an off-centre pivot.
        var before = e.CanvasRect;

        e.SetParent(b, worldPositionStays: true);
        Assert.Same(b.Transform, e.Transform.Parent);
        Assert.Equal(UiFixture.R(before), UiFixture.R(e.CanvasRect));
        // The new parent is scaled by 2, so keeping the same size on the canvas takes a local
        // scale of 1/2.
        Assert.Equal(0.5f, e.Transform.LocalScale.X, 4);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(1, 1)), (e.AnchorMin, e.AnchorMax));   // anchors stay

        // These numbers are relative to b. Without worldPositionStays they are carried over to a
        // unchanged, and the same numbers under another parent give another rect.
        var pos = e.AnchoredPosition;
        var delta = e.SizeDelta;
        e.SetParent(a, worldPositionStays: false);
        Assert.Equal((pos, delta), (e.AnchoredPosition, e.SizeDelta));
        Assert.NotEqual(UiFixture.R(before), UiFixture.R(e.CanvasRect));
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndSiblingOrder()
    {
        var (_, root) = UiFixture.Boot();
        var bar = UiFactory.Fill("bar", root, 100, 0, 100, 0);
        // The bar stretches with its parent, so a fixed size has to be reached as a difference
        // from the 1280x720 root: 300 is 1280 - 980 and 20 is 720 - 700.
        bar.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        bar.SetSizeWithCurrentAnchors(Axis.Vertical, 20);
        Assert.Equal(new Vector2(300, 20), bar.Size);

        // Later siblings draw over earlier ones; moving one first puts it underneath.
        var under = UiFixture.Box(root, "under", 0, 0, 100, 100);
        var over = UiFixture.Box(root, "over", 0, 0, 100, 100);
        // Both boxes cover the same square, so sibling order alone decides which one is hit.
        Assert.Same(over, UiSystem.HitTest(new Vector2(50, 50)));
        over.Transform.SetAsFirstSibling();
        Assert.Same(under, UiSystem.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenAndFittersTakeTheirSize()
    {
        var (host, root) = UiFixture.Boot();
        var row = UiFixture.At(root, "row", 0, 0, 600, 100);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(5, 5, 10, 10);
        h.Spacing = 10;
        var widths = new[] { 50f, 80f, 20f };
        var kids = widths.Select((w, i) => UiFixture.At(row, $"k{i}", 0, 0, w, 30)).ToList();
        var hidden = UiFixture.At(row, "hidden", 0, 0, 999, 30);
        hidden.GameObject.SetActive(false);
        var ignored = UiFixture.At(row, "ignored", 0, 0, 999, 30);
        ignored.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        var col = UiFixture.At(root, "col", 700, 100, 200, 10);
        col.Pivot = new Vector2(0, 1);
        // With the pivot at the top left this is the top edge, y = 600. The fitter replaces the
        // starting height of 10 with 128, and the bottom edge moves down to 472.
        col.AnchoredPosition = new Vector2(700, 600);
        col.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        col.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) UiFixture.At(col, $"v{i}", 0, 0, 200, 40);

        var grid = UiFixture.At(root, "grid", 0, 300, 400, 300);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50); g.CellSpacing = new Vector2(10, 5); g.ConstraintCount = 3;
        // The cells start at 1x1, so the 100x50 read back below can only come from CellSize.
        var cells = Enumerable.Range(0, 7).Select(i => UiFixture.At(grid, $"g{i}", 0, 0, 1, 1)).ToList();

        host.Step();
        // Children keep their widths and are laid from the left padding: 5, then 5 + 50 + 10 = 65,
        // then 65 + 80 + 10 = 155.
        Assert.Equal(new[] { 5f, 65f, 155f }, kids.Select(k => k.CanvasRect.X));
        Assert.All(kids, k => Assert.Equal(100 - 10 - 30, k.CanvasRect.Y));          // top-aligned under the top padding
        Assert.Equal(999, ignored.Size.X);                                             // left alone
        Assert.Equal(3 * 40 + 2 * 4, col.Size.Y);                                    // 3 rows and 2 gaps
        Assert.Equal(600f, col.CanvasRect.YMax);                                      // grows down from its top pivot
        // The grid's top edge is at 300 + 300 = 600, so the first row starts at 600 - 50 = 550.
        // Cell 6 is in the third row, two steps of 50 + 5 lower, at 440.
        Assert.Equal("0,550,100,50", UiFixture.R(cells[0].CanvasRect));
        Assert.Equal("220,550,100,50", UiFixture.R(cells[2].CanvasRect));
        Assert.Equal("0,440,100,50", UiFixture.R(cells[6].CanvasRect));               // third row
        // Seven cells in three columns need three rows: 3 * 100 + 2 * 10 wide and 3 * 50 + 2 * 5
        // high, whatever the grid's own 400x300.
        Assert.Equal(new Vector2(320, 160), g.Preferred(grid));
    }
}
