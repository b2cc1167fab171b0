/*
 * Drives the UI demo scene through simulated input and checks selection, clicks and layout. Load
 * boots a host, sets the screen size and steps until the scene is up, then hands back the host and
 * the demo's director, through which the tests reach its buttons and panels. Input takes effect on
 * the next host step, so each action is followed by one.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>The toolkit's demo scene, driven headless with the mouse alone and the keyboard alone.</summary>
public class UiDemoTests
{
    private static (HeadlessHost Host, UiDemoDirector Demo) Load(int w = 1280, int h = 720)
    {
        var host = TestHost.Boot();
        Screen.SetResolution(w, h);
        Scenes.LoadSceneAsync(UiDemo.SceneName);
        host.Step(3);
        return (host, World.FindObjectOfType<UiDemoDirector>()!);
    }

    /// <summary>
    /// Gives the point in screen coordinates, which is what the simulated mouse takes.
    /// </summary>
    private static Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void KeyboardMovesTheSelectionAndPressesItMouseClicksWhatItPoints()
    {
        var (host, demo) = Load();
        var es = EventSystem.Current!;
        Assert.Same(demo.Buttons[1].GameObject, es.CurrentSelected);   // the middle one starts selected
        host.Input.Tap(Key.Right); host.Step();
        Assert.Same(demo.Buttons[2].GameObject, es.CurrentSelected);
        host.Input.Tap(Key.Right); host.Step();
        Assert.Same(demo.Buttons[2].GameObject, es.CurrentSelected);   // nothing further right
        host.Input.Tap(Key.Enter); host.Step();
        // One counter per button, in button order: only the third has been pressed so far.
        Assert.Equal(new[] { 0, 0, 1 }, demo.Clicks);
        Assert.Contains("Quit pressed", demo.Status!.Value);

        var p = Centre(demo.Buttons[0]);
        host.Input.Click(p.X, p.Y); host.Step();
        Assert.Equal(new[] { 1, 0, 1 }, demo.Clicks);
        Assert.Same(demo.Buttons[2].GameObject, es.CurrentSelected);   // a click does not move the selection
        Assert.True(es.IsPointerOverUI());
        host.Input.MoveMouse(5, 5); host.Step();
        Assert.False(es.IsPointerOverUI());                             // the backdrop is no target
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void PortraitAfterAResizeStacksTheColumnsAndKeepsEverythingOnScreen()
    {
        var (host, demo) = Load();
        int changes = 0;
        // Subscribed after Load, so the resolution set there isn't counted.
        Screen.ResolutionChanged += _ => changes++;
        Screen.SetResolution(720, 1280);
        host.Step(2);
        Assert.Equal(1, changes);
        Assert.True(Screen.IsPortrait);
        var main = demo.Main!.ScreenRect;
        var side = demo.Side!.ScreenRect;
        // Screen y grows upwards, so the side panel is below when its top edge is no higher than
        // the main panel's bottom edge, give or take one pixel.
        Assert.True(side.YMax <= main.Y + 1, $"side {side} should sit below main {main}");
        foreach (var t in World.FindObjectsOfType<Text>())
        {
            var r = t.RectTransform.ScreenRect;
            if (t.GetComponentInParent<ScrollRect>() != null) continue;   // list rows are clipped, not laid inside the screen
            Assert.True(r.X >= 0 && r.XMax <= 720, $"'{t.Value}' at {r} runs off the screen");
            // Wrapped text must fit its box within one pixel; a single line is exempt from the
            // height check.
            Assert.True(t.PreferredHeight <= t.RectTransform.Size.Y + 1 || t.LineCount == 1, $"'{t.Value}' overflows its box");
        }
    }
}
