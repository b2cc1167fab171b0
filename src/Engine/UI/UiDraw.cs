using System.Numerics;

namespace Engine;

/// <summary>
/// Screen-space quads for the renderer: the canvases' pictures (rebuilt each drawn frame) and immediate-mode quads
/// game code adds during the frame (drawn over the canvases, then cleared). Corners are screen pixels with y up,
/// in the order bottom-left, bottom-right, top-right, top-left; UVs run with v up from the texture's bottom row.
/// A null texture is plain colour. The lists grow once and are reused, so a steady frame allocates nothing.
/// </summary>
public static class UiDraw
{
    public struct DrawQuad
    {
        public Vector2 A, B, C, D;
        public Vector2 Uv0, Uv1;
        public Color32 Color;
        public Texture? Texture;
        /// <summary>Index into the clip rects, or −1 for none.</summary>
        public int Clip;
    }

    internal sealed class QuadList
    {
        public DrawQuad[] Items = new DrawQuad[256];
        public int Count;
        public Rect[] Clips = new Rect[16];
        public int ClipCount;

        public void Clear()
        {
            // Drop texture references so destroyed textures are not kept alive by the list.
            Array.Clear(Items, 0, Count);
            Count = 0;
            ClipCount = 0;
        }

        public ref DrawQuad Add()
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            return ref Items[Count++];
        }

        public int AddClip(Rect r)
        {
            if (ClipCount == Clips.Length) Array.Resize(ref Clips, Clips.Length * 2);
            Clips[ClipCount] = r;
            return ClipCount++;
        }
    }

    internal static readonly QuadList Canvases = new();
    internal static readonly QuadList Immediate = new();

    /// <summary>Quads drawn last frame by the canvases (for tests and the benchmark).</summary>
    public static int CanvasQuadCount => Canvases.Count;

    /// <summary>Immediate quads queued so far this frame.</summary>
    public static int ImmediateQuadCount => Immediate.Count;

    internal static ReadOnlySpan<DrawQuad> CanvasQuads => Canvases.Items.AsSpan(0, Canvases.Count);

    /// <summary>Queues a quad for this frame, drawn over the canvases.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Texture? texture = null)
    {
        if (!Finite(a) || !Finite(b) || !Finite(c) || !Finite(d)) return;
        ref var q = ref Immediate.Add();
        q.A = a; q.B = b; q.C = c; q.D = d;
        q.Uv0 = Vector2.Zero; q.Uv1 = Vector2.One;
        q.Color = color;
        q.Texture = texture;
        q.Clip = -1;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>Adds an axis-aligned or turned rect quad to a list (angle in degrees about <paramref name="pivot"/>).</summary>
    internal static void AddRect(QuadList list, Rect r, Vector2 uv0, Vector2 uv1, Color32 color, Texture? tex, int clip, float angle = 0, Vector2 pivot = default)
    {
        ref var q = ref list.Add();
        q.A = new Vector2(r.X, r.Y); q.B = new Vector2(r.XMax, r.Y); q.C = new Vector2(r.XMax, r.YMax); q.D = new Vector2(r.X, r.YMax);
        if (angle != 0)
        {
            float rad = angle * MathF.PI / 180f, cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            q.A = Turn(q.A, pivot, cs, sn); q.B = Turn(q.B, pivot, cs, sn); q.C = Turn(q.C, pivot, cs, sn); q.D = Turn(q.D, pivot, cs, sn);
        }
        q.Uv0 = uv0; q.Uv1 = uv1; q.Color = color; q.Texture = tex; q.Clip = clip;
    }

    private static Vector2 Turn(Vector2 p, Vector2 o, float cs, float sn)
    {
        var d = p - o;
        return o + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    internal static void Reset()
    {
        Canvases.Clear();
        Immediate.Clear();
    }
}
