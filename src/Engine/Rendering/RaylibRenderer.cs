using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws the frame through raylib. Owns every GL resource the game uses (meshes, textures, shader variants,
/// the overlay font); the window host creates it only after the window exists.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int TransparentQueue = 2500;
    private const int CullFront = 0, CullBack = 1;
    private const int EvictAfterFrames = 300;

    private readonly ShaderLibrary _shaders = new();
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    private readonly Dictionary<Texture, GpuTexture> _textures = new();
    private readonly Dictionary<Texture, RenderTexture2D> _targets = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<Camera> _cameras = new();
    private readonly SortedSet<string> _globalKeywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _engineGlobals = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<Material, (int Version, int Stamp, ShaderVariant? Variant)> _variantOf = new();
    private static readonly Comparison<DrawItem> ItemOrder = CompareItems;
    private int _keywordsVersion = -1, _keywordStamp;
    private bool _keywordsFog;
    private Font _font;
    private bool _ownFont;
    private int _frame;
    private readonly Vector4[] _planes = new Vector4[6];
    private int _globalsStamp;
    private Texture? _lastCapture;

    private struct DrawItem
    {
        public Mesh Mesh;
        /// <summary>Set for a decal, drawn over its receivers instead of a mesh of its own.</summary>
        public Projector? Decal;
        public Material Material;
        public int Submesh;
        public Matrix4x4 Model;
        public int Queue;
        public int Order;
        public float Distance;
        public int Sequence;
    }

    public RaylibRenderer()
    {
        LoadFont();
        Overlay.Measurer = MeasureText;
    }

    /// <summary>When set, the next frame is saved there as a PNG before it is shown.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>When true, the next frame is read back into <see cref="Screenshot"/>'s picture.</summary>
    public bool CaptureNextFrame { get; set; }

    /// <summary>The picture of the last captured frame (see <see cref="CaptureNextFrame"/>), or null.</summary>
    public Texture? Screenshot() => _lastCapture;

    public void Render()
    {
        _frame++;
        Raylib.BeginDrawing();
        try
        {
            WarmUp();
            PrepareGlobals();
            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            var cameras = _cameras;
            Camera.FillEnabled(cameras);
            // Cameras that draw into textures go first, so the screen's cameras show this frame's pictures.
            foreach (var cam in cameras)
            {
                if (cam.TargetTexture == null) continue;
                try { RenderToTarget(cam, rw, rh); }
                catch (Exception e) { Fault(cam, e); }
            }
            bool drewAny = false;
            long mark = AllocationProfile.Now();
            foreach (var cam in cameras)
            {
                if (cam.TargetTexture != null) continue;
                // The back buffer holds an old frame: clear what the first camera will not.
                if (!drewAny && (cam.ClearFlags != ClearFlags.Color || cam.ViewportRect != new Rect(0, 0, 1, 1)))
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                drewAny = true;
                try { RenderCamera(cam, rw, rh); }
                catch (Exception e) { Fault(cam, e); }
            }
            if (!drewAny) Raylib.ClearBackground(Raylib_cs.Color.Black);
            mark = AllocationProfile.Stage("Drawing cameras", mark);
            RestoreState(rw, rh);
            UiSystem.Build(UiDraw.Canvases);
            mark = AllocationProfile.Stage("Drawing interface build", mark);
            DrawQuads(UiDraw.Canvases);
            DrawQuads(UiDraw.Immediate);
            DrawOverlay();
            AllocationProfile.Stage("Drawing interface quads", mark);
            if (ScreenshotPath != null || CaptureNextFrame) Capture();
        }
        finally
        {
            Overlay.Clear();
            UiDraw.Immediate.Clear();
            // Whatever failed above, the next frame starts from raylib's own state.
            Rlgl.DisableShader();
            Rlgl.DisableVertexArray();
            RestoreState(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
        }
        if (_frame % EvictAfterFrames == 0) Evict();
    }

    /// <summary>One camera's fault costs that camera's picture, logged once, not the frame.</summary>
    private void Fault(Camera cam, Exception e)
    {
        _items.Clear();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        if (_warned.Add("fault:" + cam.Name)) Log.Exception(e, $"Drawing camera '{cam.Name}'");
    }

    // ---- globals --------------------------------------------------------------------------------------

    /// <summary>Lighting and fog travel as global values; RenderSettings.Fog turns the FOG keyword on.</summary>
    private void PrepareGlobals()
    {
        bool fogOn = RenderSettings.Fog;
        if (Shader.KeywordVersion != _keywordsVersion || fogOn != _keywordsFog)
        {
            _keywordsVersion = Shader.KeywordVersion;
            _keywordsFog = fogOn;
            if (!_globalKeywords.SetEquals(KeywordsNow(fogOn)))
            {
                _globalKeywords.Clear();
                foreach (var k in KeywordsNow(fogOn)) _globalKeywords.Add(k);
                _keywordStamp++;
            }
        }

        var light = Light.MainLight;
        Vector3 dir = light != null ? Mathx.Normalized(light.Transform.Forward) : new Vector3(0, -1, 0);
        Color lc = light != null ? light.Color * light.Intensity : Color.Black;
        Color amb = RenderSettings.AmbientLight, fog = RenderSettings.FogColor;
        float start = RenderSettings.FogStart, end = RenderSettings.FogEnd;
        float inv = MathF.Abs(end - start) < 1e-4f ? 0f : 1f / (end - start);
        _engineGlobals["_MainLightDir"] = new Vector4(dir, 0);
        _engineGlobals["_MainLightColor"] = new Vector4(lc.R, lc.G, lc.B, 1);
        _engineGlobals["_AmbientLight"] = new Vector4(amb.R, amb.G, amb.B, amb.A);
        _engineGlobals["_FogColor"] = new Vector4(fog.R, fog.G, fog.B, fog.A);
        _engineGlobals["_FogParams"] = new Vector4(start, end, inv, 0);

        // Global values may change every frame (the game's clock does), so programs take them afresh each frame.
        _globalsStamp = _frame;
    }

    /// <summary>Shader variants compiled so far (tests check the start-up warm-up).</summary>
    internal IEnumerable<ShaderVariant> LoadedVariants => _shaders.Loaded;

    /// <summary>Compiles the variants asked for with <see cref="Shader.WarmUp"/>, once each.</summary>
    private void WarmUp()
    {
        var pending = Shader.PendingWarmUp;
        if (pending.Count == 0) return;
        long mark = AllocationProfile.Now();
        // The software driver compiles a program's machine code at its first draw, not at link: each variant draws
        // a speck in the corner, with its material's blending, which the first camera's clear then covers.
        _warmUpMesh ??= Primitives.Quad();
        var gpu = MeshOnGpu(_warmUpMesh);
        var speck = Matrix4x4.CreateScale(0.001f) * Matrix4x4.CreateTranslation(-0.999f, -0.999f, 0.5f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var (m, globals) in pending)
        {
            if (!m.Alive() || _shaders.Get(m, globals) is not { } v) continue;
            if (m.RenderQueue >= TransparentQueue) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); }
            else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
            Rlgl.EnableShader(v.Id);
            BindMaterial(v, m);
            SetMatrix(v, "mvp", speck);
            SetMatrix(v, "matModel", Matrix4x4.Identity);
            SetMatrix(v, "matNormal", Matrix4x4.Identity);
            gpu.DrawSubmesh(0, ReadOnlySpan<Vector4>.Empty, Matrix4x4.Identity);
        }
        pending.Clear();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 4, 4);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        RestoreState(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        AllocationProfile.Add("Shader warm-up", null, mark);
    }

    private Mesh? _warmUpMesh;

    private static IEnumerable<string> KeywordsNow(bool fog)
    {
        foreach (var k in Shader.GlobalKeywords) yield return k;
        if (fog) yield return "FOG";
    }

    /// <summary>The material's variant, remembered until its keywords or the global ones change (a colour set every
    /// frame must not look the variant up again: that builds strings).</summary>
    private ShaderVariant? VariantFor(Material m) => Remembered(_variantOf, m, null);

    /// <summary>The material's variant with DECAL added (its own keywords may already name it), remembered the same way.</summary>
    private ShaderVariant? DecalVariantFor(Material m) => Remembered(_decalVariantOf, m, DecalKeyword);

    private ShaderVariant? Remembered(Dictionary<Material, (int Version, int Stamp, ShaderVariant? Variant)> cache, Material m, string? extra)
    {
        if (cache.TryGetValue(m, out var e) && e.Version == m.VariantVersion && e.Stamp == _keywordStamp) return e.Variant;
        var v = _shaders.Get(m, _globalKeywords, extra);
        if (extra != null && v != null && Array.IndexOf(v.Keywords, extra) < 0)
        {
            if (_warned.Add(extra + ":" + m.ShaderName)) Log.Error($"Shader '{m.ShaderName}' does not declare the {extra} keyword; decals with it are not drawn.");
            v = null;
        }
        cache[m] = (m.VariantVersion, _keywordStamp, v);
        return v;
    }

    // ---- cameras --------------------------------------------------------------------------------------

    /// <summary>
    /// Draws a camera into its target texture on the GPU. The texture's CPU pixels are left alone; materials that
    /// sample it get the drawn picture (v = 0 at the bottom of the camera's view). A disabled camera leaves the last one.
    /// </summary>
    private void RenderToTarget(Camera cam, int rw, int rh)
    {
        var tex = cam.TargetTexture!;
        if (!tex.Alive() || tex.Width <= 0 || tex.Height <= 0) return;
        if (!_targets.TryGetValue(tex, out var rt) || rt.Texture.Width != tex.Width || rt.Texture.Height != tex.Height)
        {
            if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
            rt = Raylib.LoadRenderTexture(tex.Width, tex.Height);
            if (rt.Id == 0)
            {
                if (_warned.Add("target:" + tex.Name)) Log.Error($"Camera '{cam.Name}': a {tex.Width}x{tex.Height} draw target could not be made; it is skipped.");
                return;
            }
            GpuTexture.SetSampling(rt.Texture.Id, tex.Repeat, tex.Bilinear);
            _targets[tex] = rt;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        try { RenderCamera(cam, tex.Width, tex.Height); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            RestoreState(rw, rh);
        }
    }

    private void RenderCamera(Camera cam, int rw, int rh)
    {
        var r = cam.ViewportRect;
        int x = (int)MathF.Round(Math.Clamp(r.X, 0, 1) * rw), y = (int)MathF.Round(Math.Clamp(r.Y, 0, 1) * rh);
        int x2 = (int)MathF.Round(Math.Clamp(r.X + r.Width, 0, 1) * rw), y2 = (int)MathF.Round(Math.Clamp(r.Y + r.Height, 0, 1) * rh);
        int w = x2 - x, h = y2 - y;
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        _viewport = (x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.ClearFlags == ClearFlags.Color)
        {
            var c = ToRl(cam.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else if (cam.ClearFlags == ClearFlags.Depth)
        {
            // glClear honours the colour mask, so this clears depth alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();

        var view = RenderMath.View(cam);
        var proj = RenderMath.Projection(cam, (float)w / h);
        var viewProj = view * proj;
        RenderMath.FrustumPlanes(viewProj, _planes);
        Collect(cam);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The z mirror in the view turns our clockwise front faces into GL's back faces.
        Rlgl.SetCullFace(CullFront);
        var camPos = cam.Transform.Position;
        foreach (var item in _items) DrawOne(item, viewProj, camPos, cam.CullingMask);
        _items.Clear();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>Renderers left out because their box was outside a camera's view, since start (tests watch it).</summary>
    internal long CulledRenderers;

    private void Collect(Camera cam)
    {
        _items.Clear();
        int mask = cam.CullingMask;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        int seq = 0;
        var active = Renderer.Active;
        for (int ri = 0; ri < active.Count; ri++)   // indexed: an interface foreach would allocate every frame
        {
            var rend = active[ri];
            if (!rend.Alive() || !rend.IsActiveAndEnabled) continue;
            var go = rend.GameObject;
            if ((mask & (1 << (go.Layer & 31))) == 0) continue;
            var mats = rend.SharedMaterials;
            if (mats.Length == 0) continue;
            if (rend is Projector decal)
            {
                var m = mats[0];
                if (m.Alive() && decal.TryGetBox(out _))
                    _items.Add(new DrawItem { Mesh = null!, Decal = decal, Material = m, Queue = m.RenderQueue, Order = rend.SortingOrder, Distance = Vector3.Dot(decal.Centre - camPos, camFwd), Sequence = seq++ });
                continue;
            }
            Mesh? mesh;
            Matrix4x4 model;
            if (rend is IDynamicMeshSource dyn)
            {
                long mark = AllocationProfile.Now();
                try { mesh = dyn.GetWorldMesh(cam); }
                catch (Exception e)
                {
                    if (_warned.Add("dyn:" + rend.InstanceId)) Log.Exception(e, $"Dynamic mesh of '{go.Name}' (not drawn while it fails)");
                    continue;
                }
                AllocationProfile.Add("Dynamic mesh", rend.GetType(), mark);
                model = Matrix4x4.Identity;
            }
            else
            {
                mesh = go.GetComponent<MeshFilter>()?.SharedMesh;
                model = rend.Transform.LocalToWorldMatrix;
            }
            if (!mesh.Alive() || mesh!.VertexCount == 0) continue;
            // An object wholly outside the view is not drawn (its GPU copy is kept). Only a mesh already on the GPU
            // at this version has a box; a world-space one (particles, decals) is drawn whole.
            if (rend is not IDynamicMeshSource && _meshes.TryGetValue(mesh, out var onGpu) && onGpu.Version == mesh.Version
                && onGpu.HasBox && !RenderMath.BoxMayBeSeen(_planes, onGpu.BoxMin, onGpu.BoxMax, model))
            {
                onGpu.LastUsedFrame = _frame;
                CulledRenderers++;
                continue;
            }
            // Meshes without bounds (often rebuilt ones) sort by their object's position.
            var b = mesh.Bounds;
            var centre = b.Extents == Vector3.Zero && b.Center == Vector3.Zero ? rend.Transform.Position : Vector3.Transform(b.Center, model);
            float dist = Vector3.Dot(centre - camPos, camFwd);
            int subs = rend is IDynamicMeshSource ? 1 : mesh.SubMeshCount;
            for (int s = 0; s < subs && s < mats.Length; s++)
            {
                var m = mats[s];
                if (!m.Alive()) continue;
                _items.Add(new DrawItem { Mesh = mesh, Material = m, Submesh = s, Model = model, Queue = m.RenderQueue, Order = rend.SortingOrder, Distance = dist, Sequence = seq++ });
            }
        }
        _items.Sort(ItemOrder);
    }

    /// <summary>Queue order; opaque front to back, transparent back to front; otherwise stable.</summary>
    internal static int CompareQueue(int qa, int oa, float da, int sa, int qb, int ob, float db, int sb)
    {
        int c = qa.CompareTo(qb);
        if (c != 0) return c;
        c = oa.CompareTo(ob);
        if (c != 0) return c;
        c = qa >= TransparentQueue ? db.CompareTo(da) : da.CompareTo(db);
        return c != 0 ? c : sa.CompareTo(sb);
    }

    private static int CompareItems(DrawItem a, DrawItem b) =>
        CompareQueue(a.Queue, a.Order, a.Distance, a.Sequence, b.Queue, b.Order, b.Distance, b.Sequence);

    private void DrawOne(in DrawItem item, Matrix4x4 viewProj, Vector3 camPos, int mask)
    {
        if (item.Decal != null) { DrawDecal(item, viewProj, camPos, mask); return; }
        var variant = VariantFor(item.Material);
        if (variant == null) return;
        var gpu = MeshOnGpu(item.Mesh);
        if (gpu.Chunks.Count == 0) return;

        Begin(variant, item.Material, item.Queue);
        SetMatrix(variant, "mvp", item.Model * viewProj);
        SetMatrix(variant, "matModel", item.Model);
        SetMatrix(variant, "matNormal", RenderMath.NormalMatrix(item.Model));
        SetVec(variant, "_WorldSpaceCameraPos", new Vector4(camPos, 1), "vec3");
        gpu.DrawSubmesh(item.Submesh, _planes, item.Model);
    }

    /// <summary>Blending and depth writes by queue (see-through from 2500 up), culling by the material, then its program and values.</summary>
    private void Begin(ShaderVariant variant, Material m, int queue)
    {
        if (queue >= TransparentQueue) { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(BlendMode.Alpha); Rlgl.DisableDepthMask(); }
        else { Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); }
        if (m.TwoSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        Rlgl.EnableShader(variant.Id);
        BindMaterial(variant, m);
    }

    private readonly Vector4[] _decalPlanes = new Vector4[6];

    /// <summary>
    /// A decal: every mesh renderer the camera shows and the projector takes is drawn again where its box reaches into
    /// the projector's (of a hole's ground, only the runs of triangles under it), with the material's DECAL variant,
    /// which projects the texture from the box and leaves out what lies outside it.
    /// </summary>
    private void DrawDecal(in DrawItem item, Matrix4x4 viewProj, Vector3 camPos, int mask)
    {
        var decal = item.Decal!;
        if (!decal.TryGetBox(out var toBox)) return;
        var variant = DecalVariantFor(item.Material);
        if (variant == null) return;
        // Only the part of the box the texture covers can show: the landing ring fills a fifth of its box, and the
        // ground under the rest need not be drawn again. The shader still projects over the whole box.
        var select = toBox;
        var tex = item.Material.GetTexture("_MainTex");
        if (tex.Alive() && !_targets.ContainsKey(tex!))
        {
            var (lo, hi) = tex!.CoveredUv();
            if (!(hi.X > lo.X && hi.Y > lo.Y)) return;
            // Box x, y = 2 uv − 1; the covered part is stretched back to −1..1 so the same plane test applies.
            var a = lo * 2f - Vector2.One; var b = hi * 2f - Vector2.One;
            select = toBox * Matrix4x4.CreateTranslation(-(a.X + b.X) / 2f, -(a.Y + b.Y) / 2f, 0f) * Matrix4x4.CreateScale(2f / (b.X - a.X), 2f / (b.Y - a.Y), 1f);
        }
        RenderMath.FrustumPlanes(select, _decalPlanes);
        Begin(variant, item.Material, item.Queue);
        SetMatrix(variant, "_DecalMatrix", toBox);
        SetVec(variant, "_DecalLift", Vector4.Transform(new Vector4(decal.Lift, 0f), viewProj), "vec4");
        SetVec(variant, "_WorldSpaceCameraPos", new Vector4(camPos, 1), "vec3");
        // What it draws is picked first, for the scissor: the decal's fragments are then shaded only over its own
        // patch of the screen, not over every triangle of the runs under it (a ball's shadow is a few pixels).
        Matrix4x4.Invert(select, out var fromBox);
        var (boxCentre, boxHalf) = RenderMath.WorldBox(-Vector3.One, Vector3.One, fromBox);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        PickDecalDraws(decal, mask, ref min, ref max);
        min = Vector3.Max(min, boxCentre - boxHalf); max = Vector3.Min(max, boxCentre + boxHalf);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return;
        var (vx, vy, vw, vh) = _viewport;
        if (RenderMath.ScreenRect(min, max, viewProj, vw, vh, out int x0, out int y0, out int x1, out int y1))
        {
            if (x1 <= x0 || y1 <= y0) return;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx + x0, vy + y0, x1 - x0, y1 - y0);
        }
        foreach (var (model, first, end) in _receivers)
        {
            SetMatrix(variant, "mvp", model * viewProj);
            SetMatrix(variant, "matModel", model);
            GpuMesh.DrawDecal(_decalDraws, first, end);
        }
        Rlgl.DisableScissorTest();
    }

    private (int x, int y, int w, int h) _viewport;
    // Room for a fenced hole's rails and posts under the landing ring, so a first aim does not grow them.
    private readonly List<(Matrix4x4 model, int first, int end)> _receivers = new(128);
    private readonly List<GpuMesh.DecalDraw> _decalDraws = new(256);

    /// <summary>
    /// Every mesh renderer the camera shows and the decal takes whose box meets the covered part of the decal's box and
    /// the view, with the draws of its part under the decal (see <see cref="GpuMesh.PickDecal"/>); (min, max) grows to
    /// their world box.
    /// </summary>
    private void PickDecalDraws(Projector decal, int mask, ref Vector3 min, ref Vector3 max)
    {
        _receivers.Clear();
        _decalDraws.Clear();
        var active = Renderer.Active;
        for (int i = 0; i < active.Count; i++)   // indexed: an interface foreach would allocate every frame
        {
            if (active[i] is not MeshRenderer r || !r.Alive() || (mask & (1 << (r.GameObject.Layer & 31))) == 0 || !decal.Takes(r)) continue;
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            // Receivers are opaque or drawn earlier in the frame, so their GPU copies are current; one that is not
            // (never yet in view) is not seen either.
            if (!mesh.Alive() || !_meshes.TryGetValue(mesh!, out var gpu) || gpu.Version != mesh!.Version || !gpu.HasBox) continue;
            var model = r.Transform.LocalToWorldMatrix;
            if (!RenderMath.BoxMayBeSeen(_decalPlanes, gpu.BoxMin, gpu.BoxMax, model) || !RenderMath.BoxMayBeSeen(_planes, gpu.BoxMin, gpu.BoxMax, model)) continue;
            int first = _decalDraws.Count;
            gpu.PickDecal(_decalPlanes, _planes, model, _decalDraws, ref min, ref max);
            if (_decalDraws.Count > first) _receivers.Add((model, first, _decalDraws.Count));
        }
    }

    private readonly Dictionary<Material, (int Version, int Stamp, ShaderVariant? Variant)> _decalVariantOf = new();

    private const string DecalKeyword = "DECAL";

    // ---- uniforms -------------------------------------------------------------------------------------

    /// <summary>
    /// Sends every uniform the pair declares: the material's own value, else the global one, else a default
    /// (0, or white for colours), so no value leaks from one material to the next on a shared program.
    /// </summary>
    private void BindMaterial(ShaderVariant v, Material m)
    {
        bool same = ReferenceEquals(v.BoundMaterial, m) && v.BoundMaterialVersion == m.Version && v.BoundGlobalsStamp == _globalsStamp;
        int slot = 0;
        foreach (var (name, type) in v.Source.Uniforms)
        {
            if (type == "sampler2D")
            {
                // Texture units are shared by every program, so bind them on every draw.
                var tex = m.GetTexture(name);
                uint id = !tex.Alive() ? 0 : _targets.TryGetValue(tex!, out var rt) ? rt.Texture.Id : TextureOnGpu(tex!).Id;
                if (id == 0) id = Rlgl.GetTextureIdDefault();
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.EnableTexture(id);
                int unit = slot;
                int loc = v.Location(name);
                if (loc >= 0 && v.Changed(loc, new Vector4(unit, 0, 0, 0))) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
                slot++;
                continue;
            }
            if (same || IsBuiltIn(name)) continue;
            if (type == "float")
            {
                float f = m.HasFloat(name) ? m.GetFloat(name) : Shader.GlobalFloats.TryGetValue(name, out var gf) ? gf : 0f;
                SetFloat(v, name, f);
            }
            else if (type is "vec2" or "vec3" or "vec4")
            {
                Vector4 val;
                if (m.HasColor(name)) { var c = m.GetColor(name); val = new Vector4(c.R, c.G, c.B, c.A); }
                else if (m.Vectors.TryGetValue(name, out var mv)) val = mv;
                else if (_engineGlobals.TryGetValue(name, out var eg)) val = eg;
                else if (Shader.GlobalVectors.TryGetValue(name, out var gv)) val = gv;
                else val = name.Contains("Color", StringComparison.Ordinal) ? Vector4.One : Vector4.Zero;
                SetVec(v, name, val, type);
            }
        }
        v.BoundMaterial = m;
        v.BoundMaterialVersion = m.Version;
        v.BoundGlobalsStamp = _globalsStamp;
    }

    private static bool IsBuiltIn(string name) => name is "mvp" or "matModel" or "matNormal" or "_WorldSpaceCameraPos" or "_DecalLift";

    private static void SetFloat(ShaderVariant v, string name, float f)
    {
        int loc = v.Location(name);
        if (loc < 0 || !v.Changed(loc, new Vector4(f, 0, 0, 0))) return;
        Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
    }

    private static void SetVec(ShaderVariant v, string name, Vector4 val, string type)
    {
        int loc = v.Location(name);
        if (loc < 0 || !v.Changed(loc, val)) return;
        var kind = type switch { "vec2" => ShaderUniformDataType.Vec2, "vec3" => ShaderUniformDataType.Vec3, _ => ShaderUniformDataType.Vec4 };
        Rlgl.SetUniform(loc, &val, (int)kind, 1);
    }

    private static void SetMatrix(ShaderVariant v, string name, Matrix4x4 rowMajor)
    {
        int loc = v.Location(name);
        // GLSL multiplies column vectors; System.Numerics composes row vectors.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowMajor));
    }

    // ---- GPU caches -----------------------------------------------------------------------------------

    private GpuMesh MeshOnGpu(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g)) _meshes[mesh] = g = new GpuMesh();
        if (g.Version != mesh.Version)
        {
            long mark = AllocationProfile.Now();
            g.Upload(mesh);
            AllocationProfile.Add("Mesh upload", null, mark);
        }
        g.LastUsedFrame = _frame;
        return g;
    }

    private GpuTexture TextureOnGpu(Texture tex)
    {
        if (!_textures.TryGetValue(tex, out var g)) _textures[tex] = g = new GpuTexture();
        if (g.Version != tex.Version) g.Upload(tex);
        g.LastUsedFrame = _frame;
        return g;
    }

    private readonly List<EngineObject> _stale = new();

    /// <summary>Frees GPU copies of meshes and textures that were destroyed or not drawn for a while (without
    /// allocating: it runs in steady play).</summary>
    private void Evict()
    {
        _stale.Clear();
        foreach (var kv in _meshes)
            if (!kv.Key.IsAlive || _frame - kv.Value.LastUsedFrame > EvictAfterFrames) _stale.Add(kv.Key);
        foreach (Mesh m in _stale) { _meshes[m].Release(); _meshes.Remove(m); }
        _stale.Clear();
        foreach (var kv in _textures)
            if (!kv.Key.IsAlive || _frame - kv.Value.LastUsedFrame > EvictAfterFrames) _stale.Add(kv.Key);
        foreach (Texture t in _stale) { _textures[t].Release(); _textures.Remove(t); }
        _stale.Clear();
        DropDead(_variantOf);
        DropDead(_decalVariantOf);
        foreach (var t in _targets.Keys) if (!t.IsAlive) _stale.Add(t);
        foreach (Texture t in _stale) { Raylib.UnloadRenderTexture(_targets[t]); _targets.Remove(t); }
        _stale.Clear();
    }

    private void DropDead(Dictionary<Material, (int Version, int Stamp, ShaderVariant? Variant)> variants)
    {
        foreach (var m in variants.Keys) if (!m.IsAlive) _stale.Add(m);
        foreach (Material m in _stale) variants.Remove(m);
        _stale.Clear();
    }

    // ---- state, overlay, capture ----------------------------------------------------------------------

    private static void RestoreState(int rw, int rh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ActiveTextureSlot(0);
    }

    private void LoadFont()
    {
        const string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(path))
        {
            // Latin-1 plus the typographic marks text tends to use.
            var cps = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC, 0x2022 }).ToArray();
            _font = Raylib.LoadFontEx(path, 48, cps, cps.Length);
            if (_font.Texture.Id != 0 && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _ownFont = true;
                return;
            }
        }
        Log.Warn($"Overlay font {path} could not be loaded; using raylib's built-in font.");
        _font = Raylib.GetFontDefault();
    }

    private Vector2 MeasureText(string text, float size) => Raylib.MeasureTextEx(_font, text, size, Spacing(size));

    private static float Spacing(float size) => size / 24f;

    private void DrawOverlay()
    {
        int sh = Raylib.GetScreenHeight();
        foreach (var it in Overlay.Items)
        {
            var c = ToRl(it.Color);
            if (it.Kind == Overlay.Kind.Rect)
            {
                var b = it.Box;
                Raylib.DrawRectangleRec(new Rectangle(b.X, sh - (b.Y + b.Height), b.Width, b.Height), c);
            }
            else if (it.Kind == Overlay.Kind.Image)
            {
                var t = it.Texture!;
                uint id = !t.Alive() ? 0 : _targets.TryGetValue(t, out var rt) ? rt.Texture.Id : TextureOnGpu(t).Id;
                if (id == 0) continue;
                var tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var b = it.Box;
                // Our GPU images have their first row at the bottom, so the source is read upside down.
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(b.X, sh - (b.Y + b.Height), b.Width, b.Height), Vector2.Zero, 0f, c);
            }
            else
            {
                Raylib.DrawTextEx(_font, it.Text, new Vector2(it.Box.X, sh - it.Box.Y), it.Size, Spacing(it.Size), c);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Interface quads: screen pixels with y up, flipped here; one scissor per clip rect.</summary>
    private void DrawQuads(UiDraw.QuadList list)
    {
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        int sh = Raylib.GetScreenHeight();
        int clip = -1;
        var items = list.Items;
        for (int i = 0; i < list.Count; i++)
        {
            ref var q = ref items[i];
            if (q.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                if (q.Clip >= 0 && q.Clip < list.ClipCount)
                {
                    var r = list.Clips[q.Clip];
                    Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(sh - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                }
                else Raylib.EndScissorMode();
                clip = q.Clip;
            }
            var t = q.Texture;
            uint id = t == null || !t.Alive() ? Rlgl.GetTextureIdDefault() : _targets.TryGetValue(t, out var rt) ? rt.Texture.Id : TextureOnGpu(t).Id;
            if (id == 0) id = Rlgl.GetTextureIdDefault();
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            // Top-left, bottom-left, bottom-right, top-right in raylib's y-down screen.
            Rlgl.TexCoord2f(q.Uv0.X, q.Uv1.Y); Rlgl.Vertex2f(q.D.X, sh - q.D.Y);
            Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.A.X, sh - q.A.Y);
            Rlgl.TexCoord2f(q.Uv1.X, q.Uv0.Y); Rlgl.Vertex2f(q.B.X, sh - q.B.Y);
            Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.C.X, sh - q.C.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        if (clip >= 0) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    private void Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (ScreenshotPath != null)
            {
                if (!Raylib.ExportImage(img, ScreenshotPath)) Log.Error($"Screenshot could not be written to '{ScreenshotPath}'.");
                else Log.Info($"Screenshot written to '{ScreenshotPath}'.");
            }
            if (img.Format == PixelFormat.UncompressedR8G8B8A8 && img.Data != null)
            {
                var bytes = new byte[img.Width * img.Height * 4];
                new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
                _lastCapture = new Texture(img.Width, img.Height, bytes) { Name = "Screenshot" };
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
            ScreenshotPath = null;
            CaptureNextFrame = false;
        }
    }

    private static Raylib_cs.Color ToRl(Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Release();
        _meshes.Clear();
        foreach (var t in _textures.Values) t.Release();
        _textures.Clear();
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
        _shaders.Dispose();
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
        Overlay.Measurer = null;
    }
}
