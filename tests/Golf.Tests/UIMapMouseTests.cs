using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>The course map by the pointer alone, as the keyboard test walks it by keys.</summary>
public class UIMapMouseTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_mouse_alone_opens_a_course_and_its_free_play(int w, int h)
    {
        using var m = new MapFixture(width: w, height: h);
        m.OpenCentreCourse();
        var r = m.View.FreePlayButton!.GetComponent<RectTransform>()!.ScreenRect;
        // The button's own centre, in the pointer's pixels (y up from the bottom-left, as rects are).
        m.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        Assert.True(m.Host.RunUntil(() => Scenes.ActiveSceneName == "Course1", 240), $"in {Scenes.ActiveSceneName}, free play at {r}");
    }
}
