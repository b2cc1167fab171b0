/*
 * Checks how UI selectables find their neighbours and how the event system selects and submits.
 * The navigation tests build a grid of buttons and compare neighbour names as one string, with N
 * turning null into "-", so one assertion covers several directions. The submit test drives a
 * single button through an EventSystem. Each test boots a host before it creates any object.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public class SelectionTests
{
    private static Button Make(string name, float x, float y)
    {
        var go = new GameObject(name);
        var b = go.AddComponent<Button>();
        // Buttons of 80 by 30 on a grid step of 100 leave gaps, so no two rectangles touch.
        b.Rect = new Rect(x, y, 80, 30);
        return b;
    }

    // A 3×2 grid, y up:   a b c   (top row, y = 100)
    //                     d e f   (bottom row, y = 0)
    private static Dictionary<string, Button> Grid()
    {
        var d = new Dictionary<string, Button>();
        foreach (var (n, x, y) in new[] { ("a", 0f, 100f), ("b", 100f, 100f), ("c", 200f, 100f), ("d", 0f, 0f), ("e", 100f, 0f), ("f", 200f, 0f) })
            d[n] = Make(n, x, y);
        return d;
    }

    private static string N(Selectable? s) => s == null ? "-" : s.Name;

    [Fact]
    public void AutomaticNavigationFindsTheNeighbourAheadAndSkipsUnusableOnes()
    {
        TestHost.Boot();
        var g = Grid();
        var e = g["e"];
        Assert.Equal("d f b -", $"{N(e.FindSelectableOnLeft())} {N(e.FindSelectableOnRight())} {N(e.FindSelectableOnUp())} {N(e.FindSelectableOnDown())}");
        Assert.Equal("- b d", $"{N(g["a"].FindSelectableOnLeft())} {N(g["a"].FindSelectableOnRight())} {N(g["a"].FindSelectableOnDown())}");

        // One neighbour is ruled out by its flag, the other by an inactive object. With f gone,
        // the search to the right settles on c in the row above.
        g["f"].Interactable = false;
        g["b"].GameObject.SetActive(false);
        Assert.Equal("c d", $"{N(e.FindSelectableOnRight())} {N(e.FindSelectableOnLeft())}");   // past the unusable neighbours
    }

    [Fact]
    public void ModesLimitOrFixTheNeighbours()
    {
        TestHost.Boot();
        var g = Grid();
        var e = g["e"];
        e.Navigation = new Navigation { Mode = NavigationMode.Horizontal };
        Assert.Equal("d f - -", $"{N(e.FindSelectableOnLeft())} {N(e.FindSelectableOnRight())} {N(e.FindSelectableOnUp())} {N(e.FindSelectableOnDown())}");
        e.Navigation = new Navigation { Mode = NavigationMode.Vertical };
        Assert.Equal("- - b", $"{N(e.FindSelectableOnLeft())} {N(e.FindSelectableOnRight())} {N(e.FindSelectableOnUp())}");
        e.Navigation = new Navigation { Mode = NavigationMode.None };
        Assert.Null(e.FindSelectableOnUp());

        // Button a lies to the left of e, so getting it for "right" can't come from geometry. The
        // unset left gives null, with no automatic search in its place.
        e.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = g["a"], SelectOnUp = g["c"] };
        Assert.Equal("- a c", $"{N(e.FindSelectableOnLeft())} {N(e.FindSelectableOnRight())} {N(e.FindSelectableOnUp())}");
        g["c"].Interactable = false;
        World.DestroyImmediate(g["a"].GameObject);
        Assert.Equal("- -", $"{N(e.FindSelectableOnRight())} {N(e.FindSelectableOnUp())}");
    }

    [Fact]
    public void SubmitClicksOnceAndOnlyAUsableButton()
    {
        TestHost.Boot();
        var es = new GameObject("events").AddComponent<EventSystem>();
        Assert.Same(es, EventSystem.Current);
        var b = Make("ok", 0, 0);
        int clicks = 0;
        b.OnClick += () => clicks++;
        // Added after the counting handler, so the click is counted before this one throws; the
        // exception must not escape Submit.
        b.OnClick += () => throw new InvalidOperationException("handler fault");

        es.SetSelected(b.GameObject);
        Assert.Equal(0, clicks);                      // selecting never presses
        Assert.True(b.IsSelected);
        es.Submit(b.GameObject);
        Assert.Equal(1, clicks);

        b.Interactable = false;
        es.Submit(b.GameObject);
        // Restored so that the next Submit can be refused only because the object is inactive.
        b.Interactable = true;
        b.GameObject.SetActive(false);
        es.Submit(b.GameObject);
        Assert.Equal(1, clicks);

        World.DestroyImmediate(b.GameObject);
        Assert.Null(es.CurrentSelected);
        es.GameObject.SetActive(false);
        Assert.Null(EventSystem.Current);
    }
}
