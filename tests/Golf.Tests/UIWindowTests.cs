/*
 * Plays the start-up and the first tutorial in a real window and judges the result by counting
 * pixels in captured frames. A Behaviour added during the host's boot (Walker or TutorialWatch)
 * watches the game from its own Update, requests captures and notes interface rectangles. When the
 * run has ended the test reads those pictures and rectangles back. Both helpers live on objects
 * kept across scene changes, since the walk itself loads scenes. Frames have a fixed length of
 * 0.05 s, so a frame budget is also a time budget: 600 frames are 30 s.
 */
using Engine;
using Engine.Tests;
using Golf;
using Xunit;
using Color = Engine.Color;

namespace Golf.Tests;

/// <summary>The start-up screens in a real window: the logo, the title screen, the dialog and the loading cover.</summary>
public class UIWindowTests
{
    /// <summary>Walks the start-up as a player would and captures each screen once it is fully shown.</summary>
    private sealed class Walker : Behaviour
    {
        /// <summary>
        /// Filled under the name given to Capture. A missing key means the walk never got that far,
        /// which the tests check first.
        /// </summary>
        public readonly Dictionary<string, Texture> Shots = new();
        /// <summary>
        /// Noted in the frame that requests the picture, so rectangle and picture describe the same
        /// state.
        /// </summary>
        public readonly Dictionary<string, Rect> Rects = new();
        /// <summary>The walk ends before this step (the portrait run stops after the dialog).</summary>
        public int StopAt = int.MaxValue;
        /// <summary>
        /// _step is the stage of the walk, and _wait counts frames inside a stage and is set to 0
        /// on entering it.
        /// </summary>
        private int _step, _wait;
        private string? _capturing;

        /// <summary>
        /// Only asks for the picture. It can be fetched in the next Update, and _capturing
        /// remembers the name until then.
        /// </summary>
        private void Capture(string name)
        {
            ((RaylibRenderer)EngineLoop.Renderer).CaptureNextFrame = true;
            _capturing = name;
        }

        /// <summary>
        /// A state machine that does at most one thing a frame. A case whose guard fails matches
        /// nothing, so the same step is tried again next frame. A requested capture is collected
        /// first, before the StopAt check, and only then does the step advance; with StopAt = 4 the
        /// popup picture of step 3 is therefore still stored.
        /// </summary>
        protected internal override void Update()
        {
            if (_capturing != null)
            {
                var shot = ((RaylibRenderer)EngineLoop.Renderer).Screenshot();
                if (shot != null) Shots[_capturing] = shot;
                _capturing = null;
                _step++;
                return;
            }
            var ui = GameUI.Instance;
            if (ui == null || _step >= StopAt) return;
            switch (_step)
            {
                // FrameCount above 30 is about 1.5 s at these frames, which gives the logo time to
                // appear.
                case 0 when ui.Logo.Alive() && Time.FrameCount > 30:
                    Capture("logo");
                    break;
                case 1 when ui.SplashScreenUI != null && ui.SplashScreenUI.ActiveTime > 6.5f:
                    Rects["prompt"] = ui.SplashScreenUI.StartPrompt!.RectTransform.ScreenRect;
                    Capture("title");
                    break;
                case 2:
                    GameUI.ShowPopupUI("Leave the title screen and play the first hole?", "LOC_Yes", "LOC_No", null, null);
                    _step++;
                    _wait = 0;
                    break;
                // The guard itself counts, so the capture comes on the ninth frame after the
                // dialog was opened.
                case 3 when ++_wait > 8:
                    Rects["dialog"] = ui.Popup!.Background!.RectTransform.ScreenRect;
                    Capture("popup");
                    break;
                case 4:
                    GameUI.AnswerPopup(false);
                    ui.LoadSceneWithFade("Course1_Hole1", 0f);
                    _step++;
                    break;
                // Waits for the overlay to be off as well as for the scene, so the second load
                // starts with no cover left from the first and the next step sees only its own.
                case 5 when Scenes.ActiveSceneName == "Course1_Hole1" && !ui.FadeOverlay!.GameObject.ActiveSelf:
                    ui.LoadSceneWithFade("Course1_Hole2", 0f);
                    _step++;
                    _wait = 0;
                    break;
                // The && order matters: _wait grows only in frames where the icon is active, so
                // the picture is taken on the fifth of those.
                case 6 when ui.LoadingIcon!.GameObject.ActiveSelf && ++_wait > 4:
                    Rects["tooltip"] = ui.TooltipText!.RectTransform.ScreenRect;
                    Rects["icon"] = ui.LoadingIcon.RectTransform.ScreenRect;
                    Capture("cover");
                    break;
            }
        }
    }

    /// <summary>
    /// Interface rectangles count y upwards and texture rows downwards, so y is flipped: in a
    /// 720-high picture y = 700 is row 19, near the top.
    /// </summary>
    private static Color32 At(Texture t, int x, int yUp) => t.GetPixel(x, t.Height - 1 - yUp);

    /// <summary>
    /// Counts the pixels of a rectangle that satisfy f. The bounds are cut to whole pixels and
    /// clamped to the picture, so a rectangle partly off the screen reads nothing outside it and
    /// one wholly outside gives 0.
    /// </summary>
    private static int Count(Texture t, Rect r, Func<Color32, bool> f)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.Y); y < Math.Min(t.Height, (int)r.YMax); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(t.Width, (int)r.XMax); x++)
                if (f(At(t, x, y))) n++;
        return n;
    }

    /// <summary>Boots the game in a window of this size at 1/20 s frames and lets a walker through it.</summary>
    private static Walker Walk(int w, int h, int frames, int stopAt = int.MaxValue)
    {
        using var dir = new WindowTestFolder("golf-ui-window");
        var host = new WindowHost();
        var options = dir.Options(frames, w, h, Path.Combine(dir.Root, "last.png"));
        // Replaces the folder's default step of 1/60 s, so the long waits of the walk fit into
        // fewer frames.
        options.FixedDeltaTime = 0.05f;
        Walker? walker = null;
        int code = host.Run(options, o =>
        {
            GolfGame.Boot(o);
            // The walker is made inside the boot callback, so StopAt is set before its first
            // Update. It is read after the run has returned.
            walker = WindowBoot.Keep<Walker>("Walker");
            walker.StopAt = stopAt;
        });
        Assert.Equal(0, code);
        return walker!;
    }

    [FoundationWindowFact]
    public void InPortraitTheTitleAndDialogFitTheScreen()
    {
        // StopAt 4 leaves out the scene loads, so the popup is the last picture and its presence
        // shows that the walk was completed.
        var walker = Walk(720, 1280, 600, stopAt: 4);
        Assert.True(walker.Shots.ContainsKey("popup"), $"the walk stopped after: {string.Join(", ", walker.Shots.Keys)}");
        var title = walker.Shots["title"];
        Assert.Equal((720, 1280), (title.Width, title.Height));
        var prompt = walker.Rects["prompt"];
        Assert.True(prompt.X >= 0 && prompt.XMax <= 720, $"prompt {prompt} off the screen");
        Assert.True(Count(title, prompt, c => c.R < 40 && c.G < 40 && c.B < 40) > 300, "no start prompt");
        var d = walker.Rects["dialog"];
        Assert.True(d.X >= 0 && d.XMax <= 720, $"dialog {d} wider than the screen");
        // Sampled 20 pixels in from the left edge at half height, to hit the panel itself.
        var inPanel = At(walker.Shots["popup"], (int)d.X + 20, (int)d.Center.Y);
        Assert.True(inPanel.R > 230 && inPanel.G > 230, $"dialog panel {inPanel.R},{inPanel.G},{inPanel.B}");
    }

    /// <summary>
    /// Goes through the pictures in the order of the walk. The colour limits are loose and the
    /// counts are minimums, so smoothing at edges does not matter. The cover is the last picture,
    /// so it is checked first, and the failure message lists what was captured before the walk
    /// stopped.
    /// </summary>
    [FoundationWindowFact]
    public void LogoTitleDialogAndLoadingCover()
    {
        var walker = Walk(1280, 720, 1100);
        var shots = walker.Shots;
        Assert.True(shots.ContainsKey("cover"), $"the walk stopped after: {string.Join(", ", shots.Keys)}");
        var full = new Rect(0, 0, 1280, 720);
        bool Red(Color32 c) => c.R > 200 && c.G < 90 && c.B < 90;

        // The logo on white.
        var logo = shots["logo"];
        Assert.True(Count(logo, full, Red) > 500, "no logo flag");
        // Two opposite corners, bottom left and top right.
        Assert.True(At(logo, 20, 20).R > 240 && At(logo, 1260, 700).G > 240, "the logo screen is not white");

        // The title: the logo over the turning scene and the black prompt.
        var title = shots["title"];
        Assert.True(Count(title, full, Red) > 500, "no logo on the title screen");
        Assert.True(Count(title, walker.Rects["prompt"], c => c.R < 40 && c.G < 40 && c.B < 40) > 300, "no start prompt");

        // The dialog: a white panel over a dimmed title.
        var popup = shots["popup"];
        var d = walker.Rects["dialog"];
        var inPanel = At(popup, (int)d.X + 20, (int)d.Center.Y);
        Assert.True(inPanel.R > 230 && inPanel.G > 230, $"dialog panel {inPanel.R},{inPanel.G},{inPanel.B}");
        var dimmed = At(popup, 20, 700);
        var bright = At(title, 20, 700);
        // The same point is compared in both pictures, so a green of 200 on the title must fall
        // below 140 behind the dialog.
        Assert.True(dimmed.G < bright.G * 0.7f, "the title is not dimmed behind the dialog");

        // The cover between holes: the tooltip and the turning icon.
        var cover = shots["cover"];
        var bg = At(cover, 40, 360);
        Assert.True(bg.R < 40 && bg.G < 40 && bg.B < 50, $"cover colour {bg.R},{bg.G},{bg.B}");
        Assert.True(Count(cover, walker.Rects["tooltip"], c => c.R > 200 && c.G > 200 && c.B > 200) > 300, "no tooltip on the cover");
        Assert.True(Count(cover, walker.Rects["icon"], c => c.R > 150) > 60, "no loading icon");
    }

    /// <summary>Captures the frame once the first tutorial box has shown for a moment.</summary>
    private sealed class TutorialWatch : Behaviour
    {
        public Texture? Shot;
        public Rect Box;
        private int _seen;
        private bool _capturing;

        protected internal override void Update()
        {
            var r = (RaylibRenderer)EngineLoop.Renderer;
            // Retries each frame until a picture arrives; once Shot is set, ??= no longer asks for
            // one.
            if (_capturing) { Shot ??= r.Screenshot(); return; }
            // ScreenRect is null while no box is shown, and then _seen does not grow. The capture
            // is requested on the sixth frame with a box.
            if (GameUI.TutorialUI?.ScreenRect is Rect box && ++_seen > 5)
            {
                Box = box;
                r.CaptureNextFrame = true;
                _capturing = true;
            }
        }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheFirstTutorialBoxShowsInsideTheWindow(int w, int h)
    {
        using var dir = new WindowTestFolder("golf-ui-tutorial");
        var host = new WindowHost();
        // 160 frames of 0.05 s give 8 s for the hole to load and its first box to appear. The hole
        // is opened directly through Scene, without the title screens.
        var options = dir.Options(160, w, h, Path.Combine(dir.Root, "last.png"));
        options.FixedDeltaTime = 0.05f;
        options.Scene = "Course1_Hole1";
        TutorialWatch? watch = null;
        int code = host.Run(options, o =>
        {
            GolfGame.Boot(o);
            watch = WindowBoot.Keep<TutorialWatch>("Watch");
        });
        Assert.Equal(0, code);
        Assert.NotNull(watch!.Shot);
        var box = watch.Box;
        Assert.True(box.X >= 0 && box.XMax <= w && box.Y >= 0 && box.YMax <= h, $"box {box} outside a {w}x{h} window");
        Assert.True(Count(watch.Shot!, box, c => c.R > 220 && c.G > 220 && c.B > 220) > 200, "no text in the tutorial box");
    }
}
