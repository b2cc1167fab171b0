using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests;

public class UiEventTests
{
    private static string N(Selectable? s) => s == null ? "-" : s.Name;

    [Fact]
    public void NeighboursInAGridLaidOutByTheToolkit()
    {
        // 3x3 buttons from a grid group, named by row and column: r0c0 is the top-left.
        var (host, root) = UiFixture.Boot();
        var grid = UiFixture.At(root, "grid", 100, 100, 400, 300);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 60); g.CellSpacing = new Vector2(20, 20); g.ConstraintCount = 3;
        var b = new Dictionary<string, Button>();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                b[$"r{r}c{c}"] = UiFixture.Button(grid, $"r{r}c{c}", 0, 0);
        host.Step();

        string Around(string n) { var s = b[n]; return $"{N(s.FindSelectableOnLeft())} {N(s.FindSelectableOnRight())} {N(s.FindSelectableOnUp())} {N(s.FindSelectableOnDown())}"; }
        Assert.Equal("r1c0 r1c2 r0c1 r2c1", Around("r1c1"));
        Assert.Equal("- r0c1 - r1c0", Around("r0c0"));
        Assert.Equal("r2c1 - r1c2 -", Around("r2c2"));

        b["r1c2"].Interactable = false;
        b["r0c1"].GameObject.SetActive(false);
        // The nearest usable one ahead, even off the axis; of two equally near, the one enabled first.
        Assert.Equal("r1c0 r0c2 r0c0 r2c1", Around("r1c1"));

        b["r1c1"].Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnLeft = b["r2c2"] };
        Assert.Equal("r2c2 - - -", Around("r1c1"));
    }

    [Fact]
    public void HitTestTakesTheTopMostTargetWhoseGroupsBlock()
    {
        var (_, root) = UiFixture.Boot();
        var p = new Vector2(50, 50);
        var back = UiFixture.Box(root, "back", 0, 0, 200, 200);
        var mid = UiFixture.Box(root, "mid", 0, 0, 100, 100);
        var holder = UiFixture.At(root, "holder", 0, 0, 100, 100);
        var top = UiFixture.Box(holder, "top", 0, 0, 100, 100);
        var group = holder.GameObject.AddComponent<CanvasGroup>();

        Assert.Same(top, UiSystem.HitTest(p));
        group.Alpha = 0;                                      // invisible still blocks, as authored panels expect
        Assert.Same(top, UiSystem.HitTest(p));
        group.BlocksRaycasts = false;
        Assert.Same(mid, UiSystem.HitTest(p));
        mid.RaycastTarget = false;
        Assert.Same(back, UiSystem.HitTest(p));
        back.Enabled = false;
        Assert.Null(UiSystem.HitTest(p));
        back.Enabled = true;
        Assert.Null(UiSystem.HitTest(new Vector2(250, 50)));  // outside everything

        // A later canvas with a higher sort order is on top of the first, whatever the creation order.
        var over = UiFactory.Canvas("over", sortOrder: 5);
        var overBox = UiFixture.Box(over, "overBox", 0, 0, 100, 100);
        var low = UiFactory.Canvas("low", sortOrder: -1);
        UiFixture.Box(low, "lowBox", 0, 0, 100, 100);
        Assert.Same(overBox, UiSystem.HitTest(p));

        // A mask clips hits as it clips drawing.
        var masked = UiFixture.At(over, "mask", 300, 0, 50, 50);
        masked.GameObject.AddComponent<RectMask>();
        var inside = UiFixture.Box(masked, "inside", 0, 0, 200, 200);
        Assert.Same(inside, UiSystem.HitTest(new Vector2(320, 20)));
        Assert.Null(UiSystem.HitTest(new Vector2(450, 20)));
    }

    [Fact]
    public void PointerPressAndReleaseOnOneButtonClicksOnce()
    {
        var (host, root) = UiFixture.Boot();
        var es = UiFixture.Events();
        var ok = UiFixture.Button(root, "ok", 100, 100, 100, 50);
        var other = UiFixture.Button(root, "other", 300, 100, 100, 50);
        int clicks = 0, otherClicks = 0;
        ok.OnClick += () => clicks++;
        other.OnClick += () => otherClicks++;
        host.Step();

        host.Input.Click(150, 125);                          // down and up in one frame
        host.Step();
        Assert.Equal(1, clicks);

        host.Input.MoveMouse(150, 125); host.Input.MouseDown();
        host.Step();
        Assert.Equal(SelectionState.Pressed, ok.CurrentState);
        Assert.Equal(1, clicks);                             // nothing on the way down
        host.Input.MouseUp();
        host.Step();
        Assert.Equal(2, clicks);
        host.Step(3);
        Assert.Equal(2, clicks);                             // and never again without a new press

        host.Input.MoveMouse(150, 125); host.Input.MouseDown(); host.Step();
        host.Input.MoveMouse(350, 125); host.Input.MouseUp(); host.Step();
        Assert.Equal((2, 0), (clicks, otherClicks));         // pressed on one, released on another: nothing

        es.SetSelected(ok.GameObject);
        es.Submit(es.CurrentSelected);
        Assert.Equal(3, clicks);                             // the game's submit is the one other path
        host.Step(2);
        Assert.Equal(3, clicks);                             // and the event system adds no press of its own

        ok.Interactable = false;
        host.Input.Click(150, 125); host.Step();
        Assert.Equal(3, clicks);
        ok.Interactable = true;
        root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Input.Click(150, 125); host.Step();
        Assert.Equal(3, clicks);
        Assert.Equal(SelectionState.Disabled, ok.CurrentState);
    }

    [Fact]
    public void PointerOverInterfaceKeepsTapsOffTheWorld()
    {
        var (host, root) = UiFixture.Boot();
        var es = UiFixture.Events();
        var button = UiFixture.Button(root, "b", 100, 100, 100, 50);
        var glass = UiFixture.Box(root, "glass", 400, 100, 100, 100);
        glass.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var label = UiFixture.At(root, "label", 600, 100, 100, 30);
        UiFactory.Text(label, "not a target", 20, Color.White);

        bool Over(float x, float y) { host.Input.MoveMouse(x, y); host.Step(); return es.IsPointerOverUI(); }
        Assert.True(Over(150, 120));
        Assert.False(Over(800, 500));
        Assert.False(Over(450, 150));       // a group that lets the pointer through
        Assert.False(Over(650, 110));       // text is no raycast target
        _ = button;

        // A press that began on the interface still counts when the pointer slides off it before release.
        host.Input.MoveMouse(150, 120); host.Input.MouseDown(); host.Step();
        host.Input.MoveMouse(800, 500); host.Step();
        Assert.True(es.IsPointerOverUI());
        host.Input.MouseUp(); host.Step();
        Assert.False(es.IsPointerOverUI());
    }

    [Fact]
    public void ColourBlockTintsTheTargetGraphicByState()
    {
        var (host, root) = UiFixture.Boot();
        var es = UiFixture.Events();
        var b = UiFixture.Button(root, "b", 0, 0, 100, 50);
        b.Colors = new ColorBlock { Normal = Color.Red, Highlighted = Color.Green, Pressed = Color.Blue, Selected = Color.Yellow, Disabled = Color.Gray, ColorMultiplier = 1 };
        host.Step();
        Color Drawn() { host.Step(); return UiDraw.CanvasQuads[0].Color; }
        host.Input.MoveMouse(900, 500);
        Assert.Equal((Color32)Color.Red, (Color32)Drawn());
        host.Input.MoveMouse(50, 25);
        Assert.Equal((Color32)Color.Green, (Color32)Drawn());
        es.SetSelected(b.GameObject);
        Assert.Equal((Color32)Color.Yellow, (Color32)Drawn());
        host.Input.MouseDown();
        Assert.Equal((Color32)Color.Blue, (Color32)Drawn());
        host.Input.MouseUp();
        b.Interactable = false;
        Assert.Equal((Color32)Color.Gray, (Color32)Drawn());
    }
}
