/*
 * Drives the overlays that cover the game, the ad video and the rate prompt, through a headless
 * host with simulated input. A test shows an overlay with a callback, steps the host so that the
 * overlay can run and read input, and then checks the answer that the callback stored. Nothing
 * advances between steps, so the frame counts are the clock: with 0.1 s a step, ten steps are one
 * second.
 */
using Xunit;

namespace Engine.Tests;

/// <summary>The ad video, the ad networks' readiness and the rate prompt, driven by mouse alone and keyboard alone.</summary>
public class PlatformOverlayTests
{
    private static HeadlessHost Boot() => TestHost.Boot(fixedDt: 0.1f);

    /// <summary>
    /// Shows a video and returns its answer, or null if none came within the frame limit, which
    /// fails the caller's comparison. The step before the during action puts the video on screen
    /// first, so that its button exists and input reaches it.
    /// </summary>
    private static AdResult? Play(HeadlessHost host, FakeAdNetwork net, Action<HeadlessHost>? during = null, int frames = 80)
    {
        AdResult? result = null;
        net.Show(AdKind.RewardedVideo, "rewardedVideo", r => result = r);
        host.Step();
        during?.Invoke(host);
        host.RunUntil(() => result != null, frames);
        return result;
    }

    [Fact]
    public void A_video_finishes_after_its_countdown_with_game_time_stopped()
    {
        var host = Boot();
        var ads = new AdNetworks(new(AdReadiness.Mode.Ready, 0), new(AdReadiness.Mode.Never, 0));
        host.Step(3);
        // Read before the video opens; the later comparison is exact, so even one frame of game
        // time passing under the video would fail it.
        double gameTime = Time.TimeSinceStartDouble;
        AdResult? result = null;
        ads.Video.Show(AdKind.RewardedVideo, "rewardedVideo", r => result = r);
        host.Step(10);
        Assert.True(PlatformOverlays.Modal);
        Assert.Equal(gameTime, Time.TimeSinceStartDouble);      // the game stands still under the video
        Assert.Contains(host.Renderer.LastOverlay, i => i.Text.StartsWith("Reward in 4 s"));
        Assert.True(host.RunUntil(() => result != null, 60));
        Assert.Equal(AdResult.Finished, result);
        Assert.False(PlatformOverlays.Modal);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    public void A_video_can_be_skipped(string how)
    {
        var host = Boot();
        var net = new FakeAdNetwork("V", new(AdReadiness.Mode.Ready, 0));
        // With a limit of five frames, half a second, the video cannot run out by itself, so an
        // answer must come from the click or key.
        var result = Play(host, net, h =>
        {
            if (how == "mouse")
            {
                var skip = PlatformOverlays.SkipButton();
                h.Input.Click(skip.X + skip.Width / 2, skip.Y + skip.Height / 2);
            }
            else h.Input.Tap(Key.Escape);
        }, frames: 5);
        Assert.Equal(AdResult.Skipped, result);
    }

    /// <summary>
    /// Covers a network that never loads, one that takes a second, and a setting that cannot be
    /// parsed, which yields the fallback passed as second argument.
    /// </summary>
    [Fact]
    public void Readiness_settings_decide_when_a_network_can_show()
    {
        var host = Boot();
        var never = new FakeAdNetwork("M", AdReadiness.Parse("never", default));
        Assert.Equal(AdResult.Failed, Play(host, never, frames: 3));

        var later = new FakeAdNetwork("M", AdReadiness.Parse("load:1", default), videoSeconds: 0.5);
        Assert.False(later.IsReady(AdKind.RewardedVideo));
        // The wait counts from this call. After 5 steps (0.5 s) the video is not ready, after 11
        // (1.1 s) it is; neither check sits on the one-second mark, where rounding could decide.
        later.Load(AdKind.RewardedVideo);
        host.Step(5);
        Assert.False(later.IsReady(AdKind.RewardedVideo));
        host.Step(6);
        Assert.True(later.IsReady(AdKind.RewardedVideo));
        Assert.Equal(AdResult.Finished, Play(host, later));
        Assert.False(later.IsReady(AdKind.RewardedVideo));     // spent: it must load again
        Assert.Equal(new AdReadiness(AdReadiness.Mode.Ready, 0), AdReadiness.Parse("bogus", new(AdReadiness.Mode.Ready, 0)));
    }

    [Fact]
    public void The_rate_prompt_is_due_after_five_events_and_never_again_after_never()
    {
        var host = Boot();
        var rate = PlatformServices.Rate;
        for (int i = 0; i < 4; i++) rate.LogEvent();
        Assert.False(rate.ShowIfDue("com.example.golf"));
        rate.LogEvent();
        RateAnswer? answer = null;
        Assert.True(rate.ShowIfDue("com.example.golf", a => answer = a));
        host.Step();
        Assert.True(PlatformOverlays.Modal);
        // Keyboard: Right moves to "Later", Enter picks it; the count starts again.
        host.Input.Tap(Key.Right);
        // Lets the prompt take in the move before Enter arrives, so that Enter acts on the new
        // selection.
        host.Step();
        host.Input.Tap(Key.Enter);
        host.Step(2);
        Assert.Equal(RateAnswer.Later, answer);
        Assert.False(rate.IsDue);
        // Five fresh events are needed because "Later" set the count back to zero.
        for (int i = 0; i < 5; i++) rate.LogEvent();
        Assert.True(rate.ShowIfDue("com.example.golf", a => answer = a));
        host.Step();
        // Mouse: click "Never".
        var never = PlatformOverlays.RateButtons()[2];
        host.Input.Click(never.X + 5, never.Y + 5);
        host.Step(2);
        Assert.Equal(RateAnswer.Never, answer);
        // Twice the usual threshold, to show that "Never" switches the prompt off and does not
        // merely restart the count.
        for (int i = 0; i < 10; i++) rate.LogEvent();
        Assert.False(rate.IsDue);
        Assert.False(rate.ShowIfDue("com.example.golf"));
    }
}
