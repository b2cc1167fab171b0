using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-mode text and rectangles for stand-in screens and debug read-outs. Calls queue during the frame;
/// the window renderer draws them after the cameras, in call order, then empties the queue. Coordinates are
/// screen pixels with y up from the bottom-left. The headless host only empties the queue.
/// </summary>
public static class Overlay
{
    public enum Kind { Text, Rect, Image }

    public readonly record struct Item(Kind Kind, string Text, Rect Box, float Size, Color Color, Texture? Texture = null);

    private static readonly List<Item> _items = new();

    /// <summary>Measures text in pixels; the window renderer installs its font's measure.</summary>
    internal static Func<string, float, Vector2>? Measurer { get; set; }

    public static IReadOnlyList<Item> Items => _items;

    /// <summary>One line of text whose top-left corner is at <paramref name="topLeft"/> (y up); size is the line height.</summary>
    public static void Text(string text, Vector2 topLeft, float size, Color color)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0)) return;
        _items.Add(new Item(Kind.Text, text, new Rect(topLeft.X, topLeft.Y, 0, 0), size, color));
    }

    /// <summary>A filled rectangle (x, y is its bottom-left corner).</summary>
    public static void Rect(Rect rect, Color color) => _items.Add(new Item(Kind.Rect, "", rect, 0, color));

    /// <summary>A texture stretched over the rectangle (x, y is its bottom-left corner), multiplied by the tint.</summary>
    public static void Image(Texture texture, Rect rect, Color tint)
    {
        if (texture.Alive()) _items.Add(new Item(Kind.Image, "", rect, 0, tint, texture));
    }

    /// <summary>Width and height of a line of text at the given size.</summary>
    public static Vector2 MeasureText(string text, float size) =>
        Measurer?.Invoke(text ?? "", size) ?? new Vector2((text ?? "").Length * size * 0.55f, size);

    internal static void Clear() => _items.Clear();
}
