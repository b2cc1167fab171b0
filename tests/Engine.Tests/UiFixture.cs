using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Small interface trees for the toolkit tests: a canvas over a 1280x720 headless screen.</summary>
internal static class UiFixture
{
    /// <summary>Boots a host and makes a root canvas without a scaler (one canvas unit = one pixel) unless given one.</summary>
    public static (HeadlessHost Host, RectTransform Root) Boot(Vector2? reference = null, int width = 1280, int height = 720)
    {
        var host = TestHost.Boot();
        Screen.SetResolution(width, height);
        host.Step();
        var go = new GameObject("Canvas");
        var root = go.AddComponent<RectTransform>();
        if (reference is Vector2 r) go.AddComponent<CanvasScaler>().ReferenceResolution = r;
        go.AddComponent<Canvas>();
        return (host, root);
    }

    /// <summary>An element with its bottom-left corner at (x, y) of the parent and the given size.</summary>
    public static RectTransform At(Component parent, string name, float x, float y, float w, float h) =>
        UiFactory.Element(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static Image Box(Component parent, string name, float x, float y, float w, float h) =>
        UiFactory.Image(At(parent, name, x, y, w, h), Color.White);

    public static Button Button(Component parent, string name, float x, float y, float w = 80, float h = 30)
    {
        var rt = At(parent, name, x, y, w, h);
        UiFactory.Image(rt, Color.White);
        var b = rt.GameObject.AddComponent<Button>();
        return b;
    }

    public static EventSystem Events() => new GameObject("EventSystem").AddComponent<EventSystem>();

    public static string R(Rect r) => $"{r.X:0.##},{r.Y:0.##},{r.Width:0.##},{r.Height:0.##}";
}
