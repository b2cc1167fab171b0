/*
 * Builds one canvas from a button grid, a masked scroll list and loose icons, then times the
 * interface work on it. The host is stepped first so that the screen is set up and the mouse has a
 * position. The timed part calls only the pointer step and UiSystem.Build, not a whole host frame,
 * and the quad count is read after the last build.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// An interface screen of 200 elements (a grid of buttons with labels, a scroll list of text rows, panels and
/// icons) laid out, listed for drawing and hit-tested once per frame, in the headless host: CPU time and bytes
/// allocated per frame.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";

    public void Run(TextWriter output)
    {
        var host = GameHost.Boot();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiFactory.Canvas("Canvas");
        var root = canvas.GetComponent<RectTransform>()!;
        // Running count of what is built: 1 for the grid, 80 for the buttons and their labels, 2
        // for the list and its content, 100 for the rows and their labels, which makes 183.
        int elements = 0;
        var grid = UiFactory.Element("Grid", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(700, 600));
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(130, 50); g.CellSpacing = new Vector2(8, 8); g.ConstraintCount = 5;
        elements++;
        for (int i = 0; i < 40; i++)
        {
            var b = UiFactory.Element($"B{i}", grid, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 50));
            UiFactory.Button(b, $"Button {i}", 20, new Color(0.2f, 0.4f, 0.8f), Color.White);
            elements += 2;
        }
        var view = UiFactory.Element("List", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(480, 600));
        UiFactory.Image(view, new Color(0, 0, 0, 0.5f));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Starts with no height and leaves that to the size fitter. The rows need 50 * 36 + 49 * 4
        // = 1996, far more than the 600 of the view, so the list really has something to scroll
        // and mask.
        var content = UiFactory.Element("Content", view, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(480, 0));
        content.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content; scroll.Viewport = view;
        elements += 2;
        for (int i = 0; i < 50; i++)
        {
            var row = UiFactory.Element($"Row{i}", content, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(480, 36));
            UiFactory.Image(row, new Color(0.2f, 0.5f, 0.3f));
            var label = UiFactory.Fill("Label", row, 10, 0, 10, 0);
            UiFactory.Text(label, $"Row {i}: a line of text with a score of {i * 7}", 20, Color.White, TextAnchor.MiddleLeft);
            elements += 2;
        }
        // Icons fill whatever is left up to 200, here 17 of them (183 to 199), so changing the
        // counts above keeps the total as long as they stay within 200.
        for (int i = elements; i < 200; i++)
        {
            var icon = UiFactory.Element($"Icon{i}", root, Vector2.Zero, Vector2.Zero, new Vector2(20 + (i % 30) * 40, 20 + (i / 30) * 20), new Vector2(32, 32));
            var img = UiFactory.Image(icon, Color.White);
            // Only the even icons are raycast targets, so the screen mixes both kinds.
            img.RaycastTarget = i % 2 == 0;
            elements++;
        }
        host.Step(2);
        host.Input.MoveMouse(300, 400);
        host.Step();

        var (us, bytes) = Measure.PerCall(2000, () =>
        {
            es.PointerStep();
            UiSystem.Build(UiDraw.Canvases);
        });
        output.WriteLine($"   layout, draw list and pointer step: {us:0.0} µs per frame for {elements} elements, {UiDraw.CanvasQuadCount} quads (aim under 1000)");
        output.WriteLine($"   allocated: {bytes:0.0} bytes per frame (aim 0)");
    }
}
