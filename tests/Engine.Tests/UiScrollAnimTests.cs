/*
 * Drives a scrolling list with a scripted mouse, and an animator with explicit time steps. List
 * builds the viewport, content and row and fixes the frame time, because coasting and springing
 * back depend on it; Drag then plays a press, some moves and a release, one frame each. The scroll
 * tests read the content's anchored Y, which is 0 at the top end and grows as the content moves
 * up. The animator test first steps the animator by hand, then lets the host step it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class UiScrollAnimTests
{
    /// <summary>A 200-high viewport at y 100..300 over a 1000-high content anchored at its top.</summary>
    private static (HeadlessHost Host, ScrollRect Scroll, RectTransform Content, Button Row) List(MovementType movement)
    {
        var (host, root) = UiFixture.Boot();
        UiFixture.Events();
        var view = UiFixture.At(root, "view", 100, 100, 300, 200);
        UiFactory.Image(view, Color.Black);
        view.GameObject.AddComponent<RectMask>();
        // Anchored to the viewport's top-left corner. The content is 1000 high in a 200-high view,
        // so Y runs from 0 at the top end to 800 at the bottom end.
        var content = UiFactory.Element("content", view, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 1000));
        // The button covers the whole content, so a press anywhere in the list lands on it and a
        // drag has a click to suppress.
        var row = UiFixture.Button(content, "row", 0, 0, 300, 1000);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Movement = movement;
        // A fixed 1/60 s per frame makes the motion repeatable, and 10000 entries are far more
        // than the roughly 700 frames the longest test runs.
        host.SetFrameTimes(Enumerable.Repeat(1 / 60f, 10000));
        host.Step();
        return (host, scroll, content, row);
    }

    private static void Drag(HeadlessHost host, float fromY, float toY, int steps = 5)
    {
        host.Input.MoveMouse(200, fromY); host.Input.MouseDown(); host.Step();
        // The last move lands exactly on toY: from 150 to 250 in 5 steps the pointer visits 170,
        // 190, 210, 230 and 250. The button is released there on a frame of its own.
        for (int i = 1; i <= steps; i++) { host.Input.MoveMouse(200, fromY + (toY - fromY) * i / steps); host.Step(); }
        host.Input.MouseUp(); host.Step();
    }

    [Fact]
    public void DragMovesTheContentCoastsAndNeverClicksTheRowUnderIt()
    {
        var (host, scroll, content, row) = List(MovementType.Elastic);
        int clicks = 0;
        row.OnClick += () => clicks++;
        // Without inertia the content stops where the pointer leaves it, so the distance can be
        // checked exactly: 100 up for the pointer is 100 up for the content.
        scroll.Inertia = false;
        Drag(host, 150, 250);
        Assert.Equal(100, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, clicks);

        scroll.Inertia = true;
        Drag(host, 150, 250);
        float released = content.AnchoredPosition.Y;
        host.Step(30);
        Assert.True(content.AnchoredPosition.Y > released + 5, $"no coasting after release: {released} → {content.AnchoredPosition.Y}");
        // 600 frames are ten seconds. The velocity must then be exactly zero, not merely small.
        host.Step(600);
        Assert.Equal(Vector2.Zero, scroll.Velocity);          // the coast dies away

        // The wheel: one step up shows what is above (the content moves down), never past the top end.
        float before = content.AnchoredPosition.Y;
        // The wheel check needs room above: close to the top end the step would be cut short and
        // the exact difference below would not hold.
        Assert.True(before > 60, $"{before}");
        host.Input.MoveMouse(200, 200); host.Input.Scroll(1); host.Step();
        Assert.Equal(before - scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Enough steps to run into the top end, where the wheel stops at 0 even though this list
        // is elastic.
        for (int i = 0; i < 40; i++) { host.Input.Scroll(1); host.Step(); }
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Unrestricted)]
    public void PullingPastTheTopEnd(MovementType movement)
    {
        var (host, scroll, content, _) = List(movement);
        // With inertia off, only the movement type can shift the content after release.
        scroll.Inertia = false;
        host.Input.MoveMouse(200, 250); host.Input.MouseDown(); host.Step();
        host.Input.MoveMouse(200, 150); host.Step();          // pull the top down by 100
        // Read while the button is still down. The resting place is read about two seconds after
        // release, when a spring has had time to settle.
        float held = content.AnchoredPosition.Y;
        host.Input.MouseUp(); host.Step();
        host.Step(120);
        float rest = content.AnchoredPosition.Y;
        switch (movement)
        {
            case MovementType.Elastic:
                Assert.InRange(held, -99, -1);                // follows, but less than the pointer
                Assert.Equal(0, rest, 1);                      // and springs back to the end
                break;
            case MovementType.Clamped:
                Assert.Equal(0, held, 3);
                Assert.Equal(0, rest, 3);
                break;
            default:
                Assert.Equal(-100, held, 1);
                Assert.Equal(-100, rest, 1);
                break;
        }
    }

    [Fact]
    public void MaskClipsTheListsPicture()
    {
        var (host, _, _, _) = List(MovementType.Elastic);
        host.Step();
        // A quad's Clip is an index into the canvas clip list, and a negative one means the quad
        // is not clipped.
        var clipped = UiDraw.CanvasQuads.ToArray().Where(q => q.Clip >= 0).ToList();
        Assert.NotEmpty(clipped);                             // the rows: the viewport's own backing is not clipped by itself
        Assert.Equal("100,100,300,200", UiFixture.R(UiDraw.Canvases.Clips[clipped[0].Clip]));
    }

    [Fact]
    public void AnimatorPlaysTheClipItsBooleansPick()
    {
        var (host, root) = UiFixture.Boot();
        var popup = UiFixture.At(root, "popup", 0, 0, 100, 100);
        var child = UiFixture.Box(popup, "glow", 0, 0, 10, 10);
        var anim = popup.GameObject.AddComponent<SimpleAnimator>();
        // Plays while the Show boolean is on. A track without a Path acts on the animator's own
        // object; "glow" names the child.
        anim.Clips.Add(new UiAnimationClip
        {
            Name = "Show", Parameter = "Show", Length = 1,
            Tracks =
            {
                new UiAnimTrack { Property = UiAnimProperty.Scale, Curve = AnimationCurve.Linear(0, 0, 1, 1) },
                new UiAnimTrack { Path = "glow", Property = UiAnimProperty.Alpha, Curve = AnimationCurve.Linear(0, 1, 1, 0.5f) },
            },
        });
        // No Parameter, so this is the clip that plays while Show is off. Y rises 20 over 2 s, or
        // 10 a second.
        anim.Clips.Add(new UiAnimationClip
        {
            Name = "Idle", Loop = true, Length = 2,
            Tracks = { new UiAnimTrack { Property = UiAnimProperty.PositionY, Curve = AnimationCurve.Linear(0, 0, 2, 20) } },
        });

        // A zero step picks the clip without using up time, so the 2.5 s below count in full.
        anim.Step(0);
        Assert.Equal("Idle", anim.CurrentClip!.Name);
        anim.Step(2.5f);
        Assert.Equal(5, popup.AnchoredPosition.Y, 3);         // looped: 2.5 s into a 2 s clip is 0.5 s
        anim.SetBool("Show", true);
        // The step that switches clips does not advance the new one: its 0.3 s are dropped, and
        // the next 0.5 s lead to a scale of 0.5 and an alpha of 1 - 0.25 = 0.75.
        anim.Step(0.3f);
        Assert.Equal(("Show", 0f), (anim.CurrentClip!.Name, anim.ClipTime));   // a new clip starts from its beginning
        anim.Step(0.5f);
        Assert.Equal(0.5f, popup.Transform.LocalScale.X, 3);
        Assert.Equal(0.75f, child.GetComponent<CanvasGroup>()!.Alpha, 3);
        anim.Step(5);
        Assert.Equal(1f, popup.Transform.LocalScale.X, 3);    // a one-shot clip holds its end

        // The engine steps it in unscaled time, so it plays while the game is paused.
        anim.SetBool("Show", false);
        Time.TimeScale = 0;
        host.SetFrameTimes(Enumerable.Repeat(0.1f, 100));
        // Six frames of 0.1 s cover both the switch back to Idle and some movement. At 10 units a
        // second Y passes 1 soon after the clip starts.
        host.Step(6);
        Assert.Equal("Idle", anim.CurrentClip!.Name);
        Assert.True(popup.AnchoredPosition.Y > 1);
    }
}
