using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The publisher's screens in a real window, over the first hole: the rewarded video and the quit dialog.</summary>
public class ServicesPublisherWindowTests
{
    /// <summary>Opens a publisher screen a few frames in, once the hole is drawn.</summary>
    private sealed class OpenLater : Behaviour
    {
        public Action? Open;
        private int _frames;

        protected internal override void Update()
        {
            if (++_frames == 5) Open?.Invoke();
        }
    }

    private static (Texture shot, string path) Shoot(string name, int width, int height, Action open)
    {
        var keep = Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS");
        using var dir = new WindowTestFolder("golf-publisher-window");
        var host = new WindowHost();
        var options = dir.Options(30, width, height, Path.Combine(dir.Root, name + ".png"));
        int code = host.Run(options, _ =>
        {
            WindowBoot.Hole();
            new GameObject("Opener").AddComponent<OpenLater>().Open = open;
        });
        Assert.Equal(0, code);
        var shot = host.Renderer?.Screenshot();
        Assert.NotNull(shot);
        if (keep is { Length: > 0 }) File.Copy(options.Screenshot!, Path.Combine(keep, name + ".png"), true);
        return (shot!, options.Screenshot!);
    }

    private static int CountIn(Texture shot, Rect r, Func<byte, byte, byte, bool> match)
    {
        int n = 0, w = shot.Width, h = shot.Height;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (x < 0 || y < 0 || x >= w || y >= h) continue;
                int i = ((h - 1 - y) * w + x) * 4;   // screen y is up, picture rows go down
                if (match(shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2])) n++;
            }
        return n;
    }

    [FoundationWindowFact]
    public void The_rewarded_video_covers_the_hole_with_its_countdown_and_skip_button()
    {
        var (shot, _) = Shoot("video", 960, 540, () => VarnelSdk.PlayVideo(() => { }));
        // Nearly all of the picture is the video's dark cover or its panel: the hole's greens are gone.
        int green = CountIn(shot, new Rect(0, 0, 960, 540), (r, g, b) => g > 120 && g > r + 30 && g > b + 30);
        Assert.True(green < 200, $"green pixels under the video: {green}");
        var skip = PlatformOverlays.SkipButton();
        int grey = CountIn(shot, skip, (r, g, b) => Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r > 130);
        Assert.True(grey > skip.Width * skip.Height * 0.4f, $"skip button pixels: {grey}");
    }

    [Engine.Tests.WindowTheory]
    [InlineData(960, 540)]
    [InlineData(720, 1280)]
    public void The_quit_dialog_shows_its_four_choices_over_a_dimmed_hole(int width, int height)
    {
        var (shot, _) = Shoot($"quit-{width}x{height}", width, height, QuitGameNormal.ShowUI);
        var buttons = PlatformOverlays.ChoiceButtons(QuitGameNormal.Buttons.Length);
        // One choice is selected (green: the first, unless the pointer rests on another), the other three grey;
        // each fits in the window.
        foreach (var b in buttons) Assert.True(b.X >= 0 && b.X + b.Width <= width, $"button {b} leaves the window");
        int green = 0, grey = 0;
        foreach (var b in buttons)
        {
            float half = b.Width * b.Height * 0.4f;
            if (CountIn(shot, b, (r, g, bl) => g > r + 40 && g > bl + 40) > half) green++;
            else if (CountIn(shot, b, (r, g, bl) => Math.Abs(r - g) < 12 && Math.Abs(g - bl) < 12 && r > 140) > half) grey++;
        }
        Assert.Equal((1, 3), (green, grey));
    }
}
