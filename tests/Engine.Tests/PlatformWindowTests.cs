/*
 * Runs a real window for a few frames with an ad video showing, saves a screenshot and samples
 * single pixels from it. Each sample has its own colour test, so a failure tells whether the
 * backdrop, the skip button or the picture is wrong.
 */
using Xunit;

namespace Engine.Tests;

/// <summary>The ad video as drawn in a real window, landscape and portrait.</summary>
public class PlatformWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_ad_video_covers_the_screen_with_its_picture_countdown_and_skip_button(int width, int height)
    {
        var tmp = Directory.CreateTempSubdirectory("golf-adwindow").FullName;
        try
        {
            var shot = Path.Combine(tmp, "video.png");
            Rect skip = default;
            // Twelve frames at a fixed 0.05 s make 0.6 s of game time, whatever the machine's
            // speed.
            var options = new HostOptions { Frames = 12, Width = width, Height = height, PrefsDir = tmp, ContentRoot = TestHost.RepoContent, Screenshot = shot, FixedDeltaTime = 0.05f };
            int code = new WindowHost().Run(options, _ =>
            {
                // The strong red, about 230 of 255, makes any gap in the overlay easy to see in
                // the red channel.
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = new Color(0.9f, 0.3f, 0.3f, 1);
                new AdNetworks(new(AdReadiness.Mode.Ready, 0), new(AdReadiness.Mode.Never, 0)).Video.Show(AdKind.RewardedVideo, "rewardedVideo", _ => { });
                skip = PlatformOverlays.SkipButton();
            });
            Assert.Equal(0, code);
            var (w, h, px) = TestPng.Read(shot);
            Assert.Equal((width, height), (w, h));
            // Pixel at (x, y) with y up from the bottom, as the overlay places things.
            (int r, int g, int b) At(float x, float y)
            {
                // Rows are stored from the top with four bytes a pixel, so y is flipped. At
                // 1280x720, (3, 3) gives ((720 - 1 - 3) * 1280 + 3) * 4 = 3665932.
                int i = (((h - 1 - (int)y) * w) + (int)x) * 4;
                return (px[i], px[i + 1], px[i + 2]);
            }
            var corner = At(3, 3);
            Assert.True(corner.r < 30 && corner.g < 30, $"the red scene shows through: {corner}");
            var skipPx = At(skip.X + 4, skip.Y + 4);
            Assert.True(skipPx.r > 120 && Math.Abs(skipPx.r - skipPx.b) < 10, $"skip button {skipPx}");
            var picture = At(w * 0.5f, h * 0.5f + h * 0.04f);
            Assert.True(picture.b > picture.r + 30, $"video picture {picture}");
        }
        finally
        {
            // Copied before the folder is deleted, and also after a failed check, when the picture
            // is most useful.
            var keep = Environment.GetEnvironmentVariable("GOLF_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep) && File.Exists(Path.Combine(tmp, "video.png")))
                File.Copy(Path.Combine(tmp, "video.png"), Path.Combine(keep, $"video-{width}x{height}.png"), true);
            Directory.Delete(tmp, true);
        }
    }
}
