/*
 * Drives the in-game screen through UIInGameFixture to check what the publisher side does to it:
 * the stroke a watched video takes off, the counter of hidden finds and the rating prompt. Most
 * tests step a host and read the view's texts and groups. The last one runs a real window, where
 * the Finder behaviour marks a find shortly before the screenshot and leaves the counter's
 * rectangle in a static field, so that the test can count coloured pixels inside it.
 */
using Engine;
using Engine.Tests;
using Golf;
using Xunit;
using Rect = Engine.Rect;

namespace Golf.Tests;

/// <summary>The publisher layer and the hunt on the in-game screen: the video's stroke, the counter, the rate prompt.</summary>
public class ServicesPublisherInGameTests
{
    /// <summary>
    /// The mode callback goes to the fixture's constructor, so a test can add objects before it
    /// first looks at the screen. The video is ready at once and lasts half a second.
    /// </summary>
    private static UIInGameFixture Fixture(Action<UIInGameFixture>? mode = null)
    {
        var f = new UIInGameFixture(new[] { 3, 4 }, mode: mode);
        PlatformServices.Ads.Video.Readiness = new(AdReadiness.Mode.Ready, 0);
        PlatformServices.Ads.Video.VideoSeconds = 0.5;
        return f;
    }

    [Theory]
    [InlineData(false, "2")]
    [InlineData(true, "3")]
    public void The_watch_video_button_takes_a_stroke_off_only_for_a_video_seen_to_the_end(bool skip, string shown)
    {
        var f = Fixture();
        // Starting from 3, a full video leaves 2 and a skipped one leaves 3. The change is raised
        // by hand after the score is set directly.
        GameScene.SetCurrentScore(3);
        GameScene.RaiseScoreChanged();
        f.View.WatchVideo();
        Assert.True(PlatformOverlays.VideoOpen);
        f.Host.Step();
        if (skip) f.Host.Input.Tap(Key.Escape);
        Assert.True(f.Host.RunUntil(() => !PlatformOverlays.VideoOpen, 120));
        f.Host.Step(2);
        Assert.Equal(shown, f.View.ScoreText!.Value);
    }

    [Fact]
    public void The_counter_shows_the_active_hunt_and_each_find_for_a_while()
    {
        SecretObjectController? gifts = null;
        var f = Fixture(_ =>
        {
            // The object stays inactive until its fields and the stored finds are in place, so
            // that the controller starts with them rather than with defaults.
            var go = new GameObject("Hunts");
            go.SetActive(false);
            gifts = go.AddComponent<SecretObjectController>();
            gifts.SecretType = SecretObject.EType.Winter2017;
            gifts.SecretKey = "secrets_Winter2017";
            gifts.Count = 18;
            gifts.NumNeededToFind = 17;
            gifts.InGameIcon = "ui/gift";
            Prefs.SetString(gifts.SecretKey, "11");
            go.SetActive(true);
        });
        // The stored "11" counts as two finds, and the total is NumNeededToFind, 17, not Count,
        // 18.
        Assert.Equal("2/17", f.View.SecretsFoundText!.Value);
        Assert.NotNull(f.View.SecretImage!.Sprite);
        Assert.False(UIInGameFixture.On(f.View.SecretsGroup));

        gifts!.MarkAsFound(5);
        f.Host.Step();
        Assert.True(UIInGameFixture.On(f.View.SecretsGroup));
        Assert.Equal("2/17", f.View.SecretsFoundText.Value);      // the new total comes half a second later
        // With the step above, 37 frames have passed since the find, enough for the half-second
        // delay; 125 more outlast the time the group stays visible.
        f.Host.Step(36);
        Assert.Equal("3/17", f.View.SecretsFoundText.Value);
        f.Host.Step(125);
        Assert.False(UIInGameFixture.On(f.View.SecretsGroup));

        f.View.GameObject.SetActive(false);                          // a screen gone hears no more finds
        gifts.MarkAsFound(6);
        f.Host.Step();
        Assert.False(UIInGameFixture.On(f.View.SecretsGroup));
    }

    [Fact]
    public void Every_result_counts_and_the_fifth_asks_for_a_rating()
    {
        var f = Fixture();
        // Two short of due: the first win leaves the count one short and must not prompt, the
        // second reaches it.
        Prefs.SetInt("rate_events", RateDialog.EventsBeforeDue - 2);
        f.Win(3);
        f.RunResults();
        Assert.False(PlatformOverlays.RateOpen);
        f.View.ResetHole();
        f.Host.Step();
        f.Win(4);
        f.Host.Step(3);
        Assert.True(PlatformOverlays.RateOpen);
        Assert.Equal(Localization.Get("LOC_RateUs_Title"), PlatformOverlays.ChoiceTitle);
    }

    /// <summary>Finds a gift a second before the picture is taken and notes where the counter is drawn.</summary>
    private sealed class Finder : Behaviour
    {
        /// <summary>
        /// Static, so the test can still read it once the window has closed.
        /// </summary>
        public static Rect Counter;
        public int FindAtFrame;
        /// <summary>
        /// Negative until the find is made, which limits MarkAsFound to a single call.
        /// </summary>
        private int _at = -1;

        protected internal override void Update()
        {
            var view = InGameView.Current;
            if (view == null || Time.FrameCount < FindAtFrame) return;
            if (_at < 0)
            {
                _at = Time.FrameCount;
                SecretObjectController.FirstOfKind(SecretObject.EType.Winter2017)!.MarkAsFound(3);
            }
            // Measured again on each later update, so the value left at the end matches the final
            // picture.
            Counter = view.SecretsGroup!.GetComponent<RectTransform>()!.ScreenRect;
        }
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_secret_counter_shows_the_gift_and_the_new_count_over_the_hole(int w, int h)
    {
        // When this variable names a folder, the picture is copied there for viewing; the checks
        // do not depend on it.
        var keep = Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS");
        using var dir = new WindowTestFolder("golf-counter");
        var host = new WindowHost();
        const int frames = 60 * 4;
        var options = dir.Options(frames, w, h, Path.Combine(dir.Root, $"counter-{w}x{h}.png"));
        int code = host.Run(options, _ =>
        {
            WindowBoot.Hole();
            // Frame 180 of 240 leaves 60 frames for the new count to appear while the group is
            // still visible.
            WindowBoot.Keep<Finder>("Finder").FindAtFrame = frames - 60;
        });
        Assert.Equal(0, code);
        var pic = host.Renderer?.Screenshot();
        Assert.NotNull(pic);
        if (keep is { Length: > 0 }) File.Copy(options.Screenshot!, Path.Combine(keep, $"counter-{w}x{h}.png"), true);
        Assert.Equal("1/17", InGameView.Current?.SecretsFoundText?.Value);
        // The gift icon's red and the count's white glyphs inside the counter.
        int red = 0, white = 0;
        var r = Finder.Counter;
        for (int y = (int)r.Y; y < r.Y + r.Height; y++)
            for (int x = (int)r.X; x < r.X + r.Width; x++)
            {
                if (x < 0 || y < 0 || x >= pic!.Width || y >= pic.Height) continue;
                // The rectangle counts y from the bottom and the picture from the top, so the row
                // is flipped: at height 720, y 0 reads row 719.
                var p = pic.GetPixel(x, pic.Height - 1 - y);
                if (p.R > 170 && p.G < 80 && p.B < 90) red++;
                if (p.R > 230 && p.G > 230 && p.B > 230) white++;
            }
        // The floors ask for enough coloured pixels to rule out a missing icon or text, without
        // fixing exact shapes.
        Assert.True(red > 60, $"gift pixels in {r}: {red}");
        Assert.True(white > 40, $"count pixels in {r}: {white}");
    }
}
