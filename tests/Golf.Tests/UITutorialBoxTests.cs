using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class UITutorialBoxTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_long_tutorial_line_wraps_inside_the_screen(int w, int h)
    {
        var host = FoundationTestHost.Boot();
        Screen.SetResolution(w, h);
        GameUI.EnsureInstance();
        host.Step();
        const string line = "Drag back from the ball to set the power, aim with left and right, and let go to shoot. The further you drag, the harder you hit.";
        GameUI.TutorialUI.ShowTutorial(new TutorialData { Text = line });
        host.Step(2);
        var box = GameUI.TutorialUI.ScreenRect;
        Assert.NotNull(box);
        Assert.True(box!.Value.X >= 0 && box.Value.XMax <= w, $"box {box} runs off a {w}-wide screen");
        Assert.True(box.Value.YMax <= h && box.Value.Y >= 0);
        var glyphs = UiDraw.CanvasQuads.ToArray().Where(q => q.Texture != null && q.Texture.Name.StartsWith("Font atlas")).ToList();
        Assert.True(glyphs.Count > line.Length / 2, $"{glyphs.Count} glyphs in {box}; quads {UiDraw.CanvasQuadCount}");
        Assert.All(glyphs, q => Assert.True(q.A.X >= box.Value.X - 1 && q.C.X <= box.Value.XMax + 1, $"glyph at {q.A.X}..{q.C.X} outside {box}"));

        GameUI.TutorialUI.CompleteTutorial(null);
        host.Step();
        Assert.Null(GameUI.TutorialUI.ScreenRect);
    }
}
