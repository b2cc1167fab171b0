using Engine;
using Golf;
using Xunit;
using F = Golf.Tests.UIInGameFixture;

namespace Golf.Tests;

/// <summary>Where the in-game screen's pieces land in wide and tall windows.</summary>
public class UIInGameLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_open_pause_strip_leaves_the_secret_hunt_counter_in_view(int w, int h)
    {
        var f = new F(new[] { 3 });
        Engine.Screen.SetResolution(w, h);
        f.Host.Step(2);
        f.View.OnTogglePause();
        f.Host.Step(30);
        f.View.SecretsGroup!.SetActive(true);   // as it is while paused on a hole with a hunt
        var strip = f.View.PauseOptions!.GetComponent<RectTransform>()!.ScreenRect;
        var counter = f.View.SecretsGroup!.GetComponent<RectTransform>()!.ScreenRect;
        var score = f.View.ParText!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // In a tall window the strip used to open right over the counter.
        Assert.False(Overlap(strip, counter), $"strip {strip} over counter {counter}");
        Assert.False(Overlap(score, counter), $"score {score} over counter {counter}");
        Assert.True(counter.Y >= 0 && counter.X >= 0, $"counter {counter} off the screen");
    }

    [Fact]
    public void The_pause_strip_keeps_each_caption_on_one_line()
    {
        var f = new F(new[] { 3 }, mode: x => x.Scene.InTimedMode = true);
        f.View.OnTogglePause();
        f.Host.Step(30);
        Assert.True(F.On(f.View.LeaderboardButton));
        // "Leaderboard" broke into "Leaderboa" / "rd".
        foreach (var caption in f.View.PauseOptions!.GetComponentsInChildren<Text>())
            Assert.Equal(1, caption.LineCount);
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
