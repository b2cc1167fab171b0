/*
 * Checks the splash camera, the sliding panel pair and the layout helpers by stepping a headless
 * engine a known number of frames. Boot fixes each frame at 0.05 s, so step counts stand for time:
 * 20 steps are one second. Node makes the bare rectangles that the components under test move or
 * resize. The expected numbers depend on that frame length and on the screen size, which the
 * camera test also changes half way to see the component react.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class UIPanelsTests
{
    /// <summary>
    /// Sets the size and frame times and then steps once, so whatever a test creates afterwards
    /// starts out with both already in force.
    /// </summary>
    private static HeadlessHost Boot(int w = 1280, int h = 720)
    {
        var host = FoundationTestHost.Boot();
        Screen.SetResolution(w, h);
        host.SetFrameTimes(Enumerable.Repeat(0.05f, 100000));
        host.Step();
        return host;
    }

    private static RectTransform Node(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) go.Transform.SetParent(parent, false);
        return rt;
    }

    [Fact]
    public void SplashCameraRampsItsTurnAndEasesTheFieldOfView()
    {
        var host = Boot();
        var pivot = new GameObject("pivot");
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 40;
        var splash = pivot.AddComponent<SplashCamera>();
        splash.Camera = cam;
        host.Step(20);                                           // 1 s
        // Turn speed and field of view share one two-second span: the speed reaches 0.5 and then
        // 1, while the view goes from the camera's own 40 to 50, with 45 in the middle.
        Assert.Equal(0.5f, splash.CurrentOrbitSpeed, 3);
        Assert.Equal(45f, cam.FieldOfView, 1);                   // halfway through the ease-in-out
        host.Step(20);                                           // 2 s
        Assert.Equal(1f, splash.CurrentOrbitSpeed, 3);
        Assert.Equal(50f, cam.FieldOfView, 3);
        // Read only after the ramp has ended, so the next 20 steps add a whole degree; during the
        // ramp they would add less.
        float yaw = pivot.Transform.LocalEulerAngles.Y;
        host.Step(20);
        Assert.Equal(yaw + 1f, pivot.Transform.LocalEulerAngles.Y, 2);   // a degree a second at full speed
        Screen.SetResolution(720, 1280);
        host.Step();
        Assert.Equal(55f, cam.FieldOfView, 3);                   // after the ease it follows the shape at once
        Screen.SetResolution(800, 800);
        host.Step();
        Assert.Equal(50f, cam.FieldOfView, 3);                   // a square screen is not narrower than tall
    }

    [Fact]
    public void SlidingPanelsComeOnInOrderAndLeaveInReverse()
    {
        var host = Boot();
        var root = new GameObject("panels");
        var layer = Node("layer", root.Transform);
        var v = Node("vert", layer.Transform);
        var h = Node("horiz", layer.Transform);
        var sp = root.AddComponent<SlidingPanels>();
        sp.VertPanel = v; sp.HorizPanel = h; sp.Canvas = layer.GameObject;
        // The panels are assigned only after AddComponent has returned, so the object is switched
        // off and on to enable the component again with its fields filled.
        sp.GameObject.SetActive(false); sp.GameObject.SetActive(true);
        layer.GameObject.SetActive(false);
        int on = 0, off = 0;
        sp.OnFinishedSlideOn = () => on++;
        sp.OnFinishedSlideOff = () => off++;
        // This is the component's own SetActive, not the object's: the layer stays hidden until
        // StartSliding has put the panels at their starting places.
        sp.SetActive(true);
        Assert.False(layer.GameObject.ActiveSelf);               // not visible yet

        sp.StartSliding(true);
        Assert.True(layer.GameObject.ActiveSelf && sp.IsSliding);
        Assert.Equal((1000f, -380f), (v.AnchoredPosition.Y, h.AnchoredPosition.X));
        host.Step(4);                                            // 0.2 s: the vertical panel halfway, the other waiting
        // Half way from 1000 to the resting -37 is 481.5, so the range accepts the middle of the
        // move with a frame or so to spare.
        Assert.InRange(v.AnchoredPosition.Y, 400, 600);
        Assert.Equal(-380f, h.AnchoredPosition.X);
        host.Step(6);
        Assert.Equal(-37f, v.AnchoredPosition.Y, 2);
        host.Step(14);                                           // each move ends in the frame after its timer expires
        Assert.Equal(-44f, h.AnchoredPosition.X);
        // The callback comes once for the pair, not once for each panel.
        Assert.Equal((1, false), (on, sp.IsSliding));

        sp.SetActive(false);
        Assert.False(layer.GameObject.ActiveSelf);
        sp.StartSliding(false);
        host.Step(4);
        // Half way from -44 to 270 is 113. The vertical panel still rests at -37, which shows the
        // reversed order.
        Assert.InRange(h.AnchoredPosition.X, 40, 200);           // horizontal first on the way out
        Assert.Equal(-37f, v.AnchoredPosition.Y);
        // Asking for the panels in the middle of the way out does not turn the slide round: it
        // still runs to its end, raises the off callback and switches both objects off.
        sp.SetActive(true);
        Assert.True(layer.GameObject.ActiveSelf);                // still on screen during the slide
        host.Step(24);
        // The panels do not go back where they came from: the horizontal one entered from -380 and
        // leaves to 270, the vertical one entered from 1000 and leaves to -1000.
        Assert.Equal((270f, -1000f), (h.AnchoredPosition.X, v.AnchoredPosition.Y));
        Assert.Equal(1, off);
        Assert.False(sp.GameObject.ActiveSelf);
        Assert.False(layer.GameObject.ActiveSelf);
    }

    [Fact]
    public void StretchersFollowTheCanvasAndTheGrid()
    {
        var host = Boot(1080, 1920);
        var canvasGo = new GameObject("canvas");
        var canvas = canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        var holder = Node("holder", canvas.Transform);
        // The half scale above the bar means it needs twice the canvas width in its own units to
        // span the canvas.
        holder.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var bar = Node("bar", holder.Transform);
        var stretch = bar.GameObject.AddComponent<HorizStretcher>();
        stretch.Rect = bar;
        var gridRt = Node("grid", canvas.Transform);
        gridRt.SizeDelta = new Vector2(333, 100);
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        gridRt.GameObject.AddComponent<GridWidthStretcher>();
        var follower = Node("follower", canvas.Transform);
        var anchor = Node("anchor", canvas.Transform);
        anchor.AnchoredPosition = new Vector2(0, 300);
        var a = follower.GameObject.AddComponent<AnchorUI>();
        // The follower takes the anchor's height plus the offset, 300 + 10 = 310. Following the
        // anchor later, when it moves to 0, would give 10 instead.
        a.Parent = anchor; a.VerticalOffset = 10; a.RunOnlyOnce = true;
        host.Step(2);
        Assert.Equal(2160f, bar.Size.X, 2);                      // 1080 / 0.5
        // The limit applies to the bar's own units: 1500 is below the 2160 it would otherwise
        // take, so it wins.
        stretch.MaxWidth = 1500;
        host.Step();
        Assert.Equal(1500f, bar.Size.X, 2);
        Assert.Equal(333f, grid.CellSize.X, 2);
        Assert.Equal(310f, follower.AnchoredPosition.Y, 2);
        anchor.AnchoredPosition = new Vector2(0, 0);
        host.Step();
        Assert.Equal(310f, follower.AnchoredPosition.Y, 2);      // placed once, then left
    }
}
