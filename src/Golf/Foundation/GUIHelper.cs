using System.Numerics;
using Engine;
using Color = Engine.Color;

namespace Golf;

/// <summary>
/// Immediate-mode line drawing in screen pixels (y up). Each line is a textured quad, queued with the interface
/// toolkit's immediate quads (drawn over the canvases this frame) and kept in <see cref="Lines"/> for readers; the
/// live instance clears that list every frame.
/// </summary>
public sealed class GUIHelper : Behaviour
{
    /// <summary>One drawn line: its four corners (start-left, end-left, end-right, start-right), colour and texture.</summary>
    public readonly struct LineQuad
    {
        public LineQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Texture texture)
        {
            A = a; B = b; C = c; D = d; Color = color; Texture = texture;
        }

        public Vector2 A { get; }
        public Vector2 B { get; }
        public Vector2 C { get; }
        public Vector2 D { get; }
        public Color Color { get; }
        public Texture Texture { get; }
    }

    // A frame that never clears its lines must not grow without bound.
    private const int MaxLines = 4096;

    private static Texture? lineTex;
    private static readonly List<LineQuad> _lines = new();

    /// <summary>The colour used when a call gives none.</summary>
    public static Color ContentColor { get; set; } = Color.White;

    /// <summary>The interface transform applied to every line.</summary>
    public static Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>The current colour while a line is drawn.</summary>
    public static Color CurrentColor { get; private set; } = Color.White;

    /// <summary>Lines recorded since the last clear.</summary>
    public static IReadOnlyList<LineQuad> Lines => _lines;

    public static void ClearLines() => _lines.Clear();

    protected override void EarlyUpdate() => _lines.Clear();

    public static void DrawLine(Vector2 pointA, Vector2 pointB) => DrawLine(pointA, pointB, ContentColor, 1f);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color) => DrawLine(pointA, pointB, color, 1f);

    public static void DrawLine(Vector2 pointA, Vector2 pointB, float width) => DrawLine(pointA, pointB, ContentColor, width);

    /// <summary>A line of the given width centred on the segment from A to B.</summary>
    public static void DrawLine(Vector2 pointA, Vector2 pointB, Color color, float width)
    {
        var savedMatrix = Matrix;
        var savedColor = CurrentColor;
        CurrentColor = color;
        var d = pointB - pointA;
        float length = d.Length();
        float angle = MathF.Atan2(d.Y, d.X);
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
        var across = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * (width * 0.5f);
        if (float.IsFinite(length) && float.IsFinite(width))
        {
            if (_lines.Count >= MaxLines) _lines.RemoveAt(0);
            var quad = new LineQuad(
                Vector2.Transform(pointA + across, savedMatrix), Vector2.Transform(pointA + along + across, savedMatrix),
                Vector2.Transform(pointA + along - across, savedMatrix), Vector2.Transform(pointA - across, savedMatrix),
                CurrentColor, LineTexture);
            _lines.Add(quad);
            UiDraw.Quad(quad.A, quad.B, quad.C, quad.D, quad.Color, quad.Texture);
        }
        Matrix = savedMatrix;
        CurrentColor = savedColor;
    }

    public static void DrawLine(Rect rect) => DrawLine(rect, ContentColor, 1f);

    public static void DrawLine(Rect rect, Color color) => DrawLine(rect, color, 1f);

    public static void DrawLine(Rect rect, float width) => DrawLine(rect, ContentColor, width);

    /// <summary>From the rectangle's (x, y) corner to its (x + width, y + height) corner.</summary>
    public static void DrawLine(Rect rect, Color color, float width) =>
        DrawLine(new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), color, width);

    /// <summary>The 1×1 white texture lines are drawn with, made on first use.</summary>
    public static Texture LineTexture
    {
        get
        {
            if (!lineTex.Alive()) lineTex = new Texture(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "lineTex" };
            return lineTex!;
        }
    }
}
