/*
 * Drives the tutorial boxes of the interface root on a headless host at a fixed 0.02 s a frame, so
 * a time becomes a step count: 25 steps are 0.5 s. Boot prepares the host and the root; a test
 * then calls ShowTutorial, steps, and reads the box's rectangle, alpha or text. CompleteTutorial
 * only starts the ending, and its callback comes out of later steps. Input mode, time scale and
 * the boxes themselves are reached through statics, so a value one test changes can be seen by the
 * next.
 */
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The tutorial boxes on the interface root: wrapping, placement, the fade-out and its callback.</summary>
public class UITutorialBoxTests
{
    /// <summary>
    /// The resolution is set before EnsureInstance, so the root is built for the requested size,
    /// and the step after it gives the new objects one frame before a test touches them. Every time
    /// quoted in these tests rests on the 0.02 s set here.
    /// </summary>
    private static HeadlessHost Boot(int w, int h)
    {
        var host = FoundationTestHost.Boot();
        InputHelper.Reset();                                 // touch mode, whatever an earlier test left
        host.FixedDeltaTime = 0.02f;
        Screen.SetResolution(w, h);
        GameUI.EnsureInstance();
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_long_tutorial_line_wraps_inside_the_screen(int w, int h)
    {
        var host = Boot(w, h);
        // 129 characters, far too wide for one row on the 720-wide screen, so only a wrapped box
        // can pass there.
        const string line = "Drag back from the ball to set the power, aim with left and right, and let go to shoot. The further you drag, the harder you hit.";
        GameUI.TutorialUI!.ShowTutorial(new TutorialData { Text = line });
        host.Step(2);
        var box = GameUI.TutorialUI!.ScreenRect;
        Assert.NotNull(box);
        Assert.True(box!.Value.X >= 0 && box.Value.XMax <= w, $"box {box} runs off a {w}-wide screen");
        Assert.True(box.Value.YMax <= h && box.Value.Y >= 0);
        // Only the glyphs on the box's rows: other text on the root (a notice an earlier test left) is not the box's.
        var glyphs = UiDraw.CanvasQuads.ToArray()
            .Where(q => q.Texture != null && q.Texture.Name.StartsWith("Font atlas"))
            .Where(q => (q.A.Y + q.C.Y) / 2 >= box.Value.Y && (q.A.Y + q.C.Y) / 2 <= box.Value.YMax)
            .ToList();
        // More than half the characters, here at least 65, must have quads. Without this the next
        // check would pass on an empty list.
        Assert.True(glyphs.Count > line.Length / 2, $"{glyphs.Count} glyphs in {box}; quads {UiDraw.CanvasQuadCount}");
        // One unit of slack on either side allows for a glyph's quad reaching slightly past the
        // box's edge.
        Assert.All(glyphs, q => Assert.True(q.A.X >= box.Value.X - 1 && q.C.X <= box.Value.XMax + 1, $"glyph at {q.A.X}..{q.C.X} outside {box}"));
    }

    [Fact]
    public void Completing_fades_for_half_a_second_waits_half_a_second_then_hides_and_calls_back_once()
    {
        var host = Boot(1280, 720);
        var box = GameUI.TutorialUI!;
        var data = new TutorialData { Text = "Look round", ShowGuide = true, GuideAnimTrigger = "Aim" };
        box.ShowTutorial(data);
        Assert.True(TutorialUI.IsTutorialActive);
        Assert.Equal(0f, box.Canvas!.Alpha);               // shows in the next frame, already placed
        // The trigger name from the data is read back as a bool on the guide's animator, and it
        // must be off again once the box has hidden.
        Assert.True(box.Guide!.GameObject.ActiveSelf && box.GuideAnimator!.GetBool("Aim"));
        host.Step();
        Assert.Equal(1f, box.Canvas.Alpha);
        host.Step(25);                                       // the guide acts out the drag back
        Assert.True(box.Guide.Transform.Find("Mark")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y < -20f);

        // The two callbacks add different amounts, so the total tells which ran: 1 is the first
        // alone, 100 the second alone, 101 both.
        int calls = 0;
        box.CompleteTutorial(() => calls++);
        box.CompleteTutorial(() => calls += 100);           // already fading: no second fade-out
        host.Step(13);                                       // 0.26 s
        // After 0.26 s of a 0.5 s fade about 0.48 is left; the wide range keeps the test free of
        // the fade's exact curve.
        Assert.InRange(box.Canvas.Alpha, 0.3f, 0.7f);
        host.Step(15);                                       // 0.56 s: faded, the wait runs
        Assert.Equal(0f, box.Canvas.Alpha);
        Assert.True(box.IsShowing && TutorialUI.IsTutorialActive && calls == 0);
        host.Step(20);                                       // 0.96 s
        Assert.Equal(0, calls);
        host.Step(6);                                        // 1.08 s
        Assert.Equal(1, calls);
        Assert.False(box.IsShowing || TutorialUI.IsTutorialActive);
        Assert.False(box.GuideAnimator.GetBool("Aim"));

        box.CompleteTutorial(() => calls++);                 // hidden: nothing starts
        host.Step(80);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Ten steps take the fade 0.2 s in. The 120 paused steps would be 2.4 s, more than the whole
    /// ending needs, so a fade running on unscaled time would call back during them. The last 60
    /// steps give 1.2 s, enough for what remains.
    /// </summary>
    [Fact]
    public void The_fade_out_stands_still_while_the_game_is_paused()
    {
        var host = Boot(1280, 720);
        var box = GameUI.TutorialUI!;
        box.ShowTutorial(new TutorialData { Text = "Aim" });
        host.Step();
        bool done = false;
        box.CompleteTutorial(() => done = true);
        host.Step(10);
        float alpha = box.Canvas!.Alpha;
        Time.TimeScale = 0f;
        host.Step(120);
        Assert.False(done);
        Assert.Equal(alpha, box.Canvas.Alpha, 2);
        // The scale is static, so it goes back to 1 both to let the fade finish and to leave
        // normal time behind.
        Time.TimeScale = 1f;
        host.Step(60);
        Assert.True(done);
    }

    /// <summary>
    /// In landscape the box sits at half its parent height times the factor. In portrait it gains
    /// factor * 0.21428575 * (h + b), where h is the Box height and b the BG height. With h = 1000,
    /// b = 200 and factor 0.7 that is 350 + 180 = 530.
    /// </summary>
    [Fact]
    public void A_box_sits_at_its_height_factor_and_higher_on_a_tall_screen_by_the_portrait_share()
    {
        var host = Boot(1280, 720);
        var box = GameUI.TutorialUI!;
        foreach (float factor in new[] { 0.7f, 0.8f })
        {
            Screen.SetResolution(1280, 720);
            // The pad factor is set far from the touch one, so a box that picked the wrong field
            // would miss the expected height.
            box.ShowTutorial(new TutorialData { Text = "Look up and down", PositionScaleY = factor, PositionScaleYController = 0.1f });
            host.Step(2);
            float h = box.Box!.Size.Y, b = box.BG!.Size.Y;
            Assert.Equal(h / 2f * factor, box.Box.AnchoredPosition.Y, 2);

            Screen.SetResolution(720, 1280);
            host.Step(2);
            // Both heights are read again because the layout may differ after the change of shape.
            h = box.Box.Size.Y; b = box.BG.Size.Y;
            Assert.Equal(h / 2f * factor + factor * 0.21428575f * (h + b), box.Box.AnchoredPosition.Y, 1);
            var rect = box.ScreenRect!.Value;
            Assert.True(rect.Y >= 0 && rect.YMax <= 1280, $"box {rect} off a portrait screen");
        }
    }

    [Fact]
    public void Pad_players_get_the_pad_height_factor_and_left_aligned_tutorials_align_left()
    {
        var host = Boot(1280, 720);
        var box = GameUI.SecondaryTutorialUI!;
        // The mode is forced by hand and must be set before ShowTutorial and the step. The box
        // then has to use 0.6 and not the touch factor 0.2; the closing Reset takes the static
        // mode back.
        InputHelper.Reset();
        InputHelper.IsUsingGamepad = true;
        box.ShowTutorial(new TutorialData { Text = "Let go", PositionScaleY = 0.2f, PositionScaleYController = 0.6f, LeftAlign = true });
        host.Step();
        Assert.Equal(box.Box!.Size.Y / 2f * 0.6f, box.Box.AnchoredPosition.Y, 2);
        Assert.Equal(TextAnchor.UpperLeft, box.Text!.Alignment);
        InputHelper.Reset();
    }

    [Fact]
    public void A_new_scene_hides_both_boxes_and_a_fade_cut_short_does_not_block_the_next()
    {
        var host = Boot(1280, 720);
        var box = GameUI.TutorialUI!;
        box.ShowTutorial(new TutorialData { Text = "One" });
        GameUI.SecondaryTutorialUI!.ShowTutorial(new TutorialData { Text = "Two" });
        host.Step();
        // A null callback is accepted. The scene change arrives 0.1 s into this fade, so its
        // ending never gets to run out by itself.
        box.CompleteTutorial(null);
        host.Step(5);
        Scenes.Register("Empty", () =>
        {
            var go = GameObject.ForSceneTree("GameScene");
            go.AddComponent<GameScene>();
            return new[] { go };
        });
        Assert.True(Scenes.LoadSceneNow("Empty"));
        host.Step(3);
        Assert.False(box.IsShowing || GameUI.SecondaryTutorialUI!.IsShowing);
        bool done = false;
        box.ShowTutorial(new TutorialData { Text = "Three" });
        host.Step();
        box.CompleteTutorial(() => done = true);
        // 1.4 s covers a full fade and wait. If the interrupted fade still counted as running,
        // this completion would be ignored, as a second call during a fade is, and done would stay
        // false.
        host.Step(70);
        Assert.True(done);
    }
}
