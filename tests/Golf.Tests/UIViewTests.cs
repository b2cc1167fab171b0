/*
 * Checks the shared behaviour of interface screens through CountingView, a View that does nothing
 * but count its updates. The tests build small object trees by hand and step a headless host,
 * because moving items after a change of resolution and switching a screen off both happen in a
 * later frame and not in the call itself. The button helpers are static and work on whatever the
 * EventSystem has selected, so their test needs an EventSystem but no screen.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class UIViewTests
{
    /// <summary>
    /// Steps rises by one for each UpdateView call, which lets a test see that one host step
    /// updates the screen once.
    /// </summary>
    private sealed class CountingView : View
    {
        public int Steps;
        public override void UpdateView() => Steps++;
    }

    /// <summary>
    /// The false passed to SetParent keeps the local placement instead of the world one. Without a
    /// parent the node stays a root.
    /// </summary>
    private static RectTransform Node(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) go.Transform.SetParent(parent, false);
        return rt;
    }

    /// <summary>
    /// Only a width greater than the height counts as landscape: 801x800 does, 800x800 does not.
    /// </summary>
    [Theory]
    [InlineData(800, 800, "portrait")]     // a square screen is portrait
    [InlineData(801, 800, "landscape")]
    [InlineData(720, 1280, "portrait")]
    public void OrientationItemsMoveToTheParentOfTheScreensShape(int w, int h, string expected)
    {
        var host = FoundationTestHost.Boot();
        Screen.SetResolution(1280, 720);
        host.Step();
        var land = Node("landscape");
        var port = Node("portrait");
        var item = Node("item", port.Transform);
        item.AnchoredPosition = new Vector2(5, 6);
        var other = Node("other", port.Transform);
        var screen = new GameObject("screen").AddComponent<CountingView>();
        // A record without an item and a null record stand before the good ones, so a loop that
        // threw or stopped at them would leave item and other behind.
        screen.OrientationItems.Add(new View.OrientationItem { Item = null, LandscapeParent = land, PortraitParent = port });
        screen.OrientationItems.Add(null!);
        screen.OrientationItems.Add(new View.OrientationItem { Item = item, LandscapeParent = land, PortraitParent = port });
        screen.OrientationItems.Add(new View.OrientationItem { Item = other, LandscapeParent = land, PortraitParent = port });
        // The records were added after the component was already enabled. Switching the object off
        // and on enables it again with the list filled, and this moves the items without a host
        // step.
        screen.GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
        Assert.Same(land.Transform, item.Transform.Parent);               // applied at once on enable

        Screen.SetResolution(w, h);
        host.Step();
        var want = expected == "portrait" ? port.Transform : land.Transform;
        Assert.Same(want, item.Transform.Parent);
        Assert.Same(want, other.Transform.Parent);                       // records after a bad one still move
        Assert.Equal(new Vector2(5, 6), item.AnchoredPosition);          // local placement kept
    }

    /// <summary>
    /// An endless routine that logs its id once per resume, so the log's length is the number of
    /// frames in which it was still run.
    /// </summary>
    private static IEnumerator Counter(List<int> log, int id)
    {
        while (true) { log.Add(id); yield return null; }
    }

    /// <summary>
    /// Both calls announce at once but leave the object active until the next step. They differ in
    /// the screen's other routines: Hide lets them run in that last frame, so the log holds one
    /// entry, while Deactivate stops them and the log stays empty. On a screen that is already off
    /// both do nothing, so announced stays at 1.
    /// </summary>
    [Fact]
    public void HideAndDeactivateSwitchTheScreenOffAtTheNextAdvance()
    {
        var host = FoundationTestHost.Boot();
        var screen = new GameObject("screen").AddComponent<CountingView>();
        int announced = 0;
        screen.OnDeactivated += () => announced++;
        var log = new List<int>();
        screen.StartGameCoroutine(Counter(log, 1));
        host.Step();
        Assert.Equal(1, screen.Steps);
        Assert.True(screen.ActiveTime > 0);

        log.Clear();
        screen.Hide();
        Assert.Equal(1, announced);
        Assert.True(screen.GameObject.ActiveSelf);
        host.Step();
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(new[] { 1 }, log);                                   // the other routine took its step in the switch-off frame
        screen.Hide();
        screen.Deactivate();
        Assert.Equal(1, announced);                                       // nothing while off

        screen.GameObject.SetActive(true);
        log.Clear();
        screen.Deactivate();
        host.Step();
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Empty(log);                                                // its routines were stopped
        Assert.Equal(2, announced);
    }

    /// <summary>
    /// PressAnyCurrentButton reports whether it pressed something. It returns false with nothing
    /// selected and with a selected button that is inactive, and neither case raises a click. The
    /// two presses in between make the count 2.
    /// </summary>
    [Fact]
    public void PressingTheSelectedControl()
    {
        var host = FoundationTestHost.Boot();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var button = new GameObject("b").AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        Assert.False(View.PressAnyCurrentButton());
        es.SetSelected(button.GameObject);
        View.PressCurrentButton();
        Assert.True(View.PressAnyCurrentButton());
        Assert.Equal(2, clicks);
        button.GameObject.SetActive(false);
        Assert.False(View.PressAnyCurrentButton());
        Assert.Equal(2, clicks);
        View.DeselectAllButtons();
        Assert.Null(es.CurrentSelected);
        _ = host;
    }
}
