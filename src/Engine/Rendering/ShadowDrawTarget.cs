using System.Numerics;

namespace Engine;

/// <summary>
/// A projected shadow: its <see cref="ShadowRenderer"/> draws the shadow casters around <see cref="Target"/> into
/// <see cref="ShadowTexture"/> from above every frame while it and this target are enabled; once disabled the
/// texture keeps its last picture (a frozen shadow). A <see cref="Projector"/> on the same object, if any, gets the
/// texture as its material's "_MainTex" and lays it on the ground.
/// </summary>
public sealed class ShadowDrawTarget : Behaviour
{
    /// <summary>Where the shadow is centred (the terrain it falls on).</summary>
    public Transform? Target;
    /// <summary>Side of the square area the texture covers, world units.</summary>
    public float Size = 32f;
    public int Resolution = 128;
    /// <summary>Shadow darkness 0..1 written for covered texels.</summary>
    public float Strength = 0.6f;
    /// <summary>Layer mask of casters to leave out.</summary>
    public int IgnoreLayers;
    public ShadowRenderer? ShadowRenderer;
    /// <summary>An optional camera that renders the shadow (kept for callers that switch it off).</summary>
    public Camera? ShadowCamera;

    public Texture? ShadowTexture { get; private set; }

    /// <summary>How many times the texture was redrawn (tests watch the freeze).</summary>
    public int RenderCount { get; private set; }

    protected internal override void Awake()
    {
        ShadowRenderer ??= GetComponent<ShadowRenderer>() ?? GameObject.AddComponent<ShadowRenderer>();
        ShadowRenderer.Owner = this;
        ShadowTexture = new Texture(Math.Max(1, Resolution), Math.Max(1, Resolution)) { Repeat = false, Name = "ProjectedShadow" };
        var projector = GetComponent<Projector>();
        projector?.Material?.SetTexture("_MainTex", ShadowTexture);
    }

    public Vector3 Centre => Target != null && Target.GameObject.Alive() ? Target.Position : Transform.Position;

    /// <summary>Redraws the texture: every enabled caster's triangles, dropped straight down, darken the texels they cover.</summary>
    internal void Redraw()
    {
        var tex = ShadowTexture;
        if (tex == null) return;
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 0; px[i + 3] = 0; }
        var c = Centre;
        float half = Size / 2f, scale = w / Math.Max(1e-3f, Size);
        byte a = (byte)Math.Clamp((int)(Strength * 255), 0, 255);
        foreach (var r in Renderer.Active)
        {
            if (r is not MeshRenderer mr || !mr.CastShadows || !mr.IsActiveAndEnabled) continue;
            if ((IgnoreLayers & (1 << mr.GameObject.Layer)) != 0) continue;
            var mesh = mr.GetComponent<MeshFilter>()?.SharedMesh;
            if (!mesh.Alive() || mesh!.VertexCount == 0) continue;
            var m = mr.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var tris = mesh.Triangles;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if ((uint)tris[t] >= v.Length || (uint)tris[t + 1] >= v.Length || (uint)tris[t + 2] >= v.Length) continue;
                var p0 = ToTexel(Vector3.Transform(v[tris[t]], m), c, half, scale);
                var p1 = ToTexel(Vector3.Transform(v[tris[t + 1]], m), c, half, scale);
                var p2 = ToTexel(Vector3.Transform(v[tris[t + 2]], m), c, half, scale);
                FillTriangle(px, w, h, p0, p1, p2, a);
            }
        }
        tex.MarkChanged();
        RenderCount++;
    }

    // Texel space: x along world +X, rows from the top along world −Z (the texture's rows run from the top).
    private static Vector2 ToTexel(Vector3 p, Vector3 c, float half, float scale) =>
        new((p.X - c.X + half) * scale, (half - (p.Z - c.Z)) * scale);

    private static void FillTriangle(byte[] px, int w, int h, Vector2 a, Vector2 b, Vector2 c, byte alpha)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float w0 = ((b.X - p.X) * (c.Y - p.Y) - (b.Y - p.Y) * (c.X - p.X)) / area;
                float w1 = ((c.X - p.X) * (a.Y - p.Y) - (c.Y - p.Y) * (a.X - p.X)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                px[(y * w + x) * 4 + 3] = alpha;
            }
    }
}

/// <summary>Redraws its <see cref="ShadowDrawTarget"/>'s texture each frame while enabled.</summary>
public sealed class ShadowRenderer : Behaviour
{
    public ShadowDrawTarget? Owner;

    protected internal override void LateUpdate()
    {
        var owner = Owner ?? GetComponent<ShadowDrawTarget>();
        if (owner != null && owner.Enabled && owner.GameObject.ActiveInHierarchy) owner.Redraw();
    }
}
