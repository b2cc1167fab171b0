/*
 * Builds small scenes in code inside the setup callback of WindowHost.Run, lets them run for a few
 * frames, and then checks the final screenshot, the log file or the renderer's counters. Hopper
 * and Faulty stand in for renderers that supply their mesh each frame, Painter draws through the
 * overlay, and Probe runs a callback while the renderer is still alive. Sample pixels follow from
 * the projection: in the 640x360 pictures, one unit at depth 1 covers about 312 pixels from the
 * centre (320, 180). Moving an object therefore means working out its pixels again.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

/// <summary>Drawing checks that need meshes built in code, in a real window opened by this test process.</summary>
public class WindowRenderTests
{
    /// <summary>A quad rebuilt every frame in world space, jumping between x = -2 (even frames) and +2 (odd).</summary>
    private sealed class Hopper : Renderer, IDynamicMeshSource
    {
        private readonly Mesh _mesh = Primitives.Quad();
        /// <summary>
        /// Holds the untouched corner positions from a second quad. Each frame starts from these,
        /// so scale and offset do not pile up from one frame to the next.
        /// </summary>
        private readonly Vector3[] _base = Primitives.Quad().Vertices;

        public Mesh? GetWorldMesh(Camera camera)
        {
            var centre = new Vector3(Time.FrameCount % 2 == 0 ? -2f : 2f, 2.2f, 5f);
            // Replaces the vertices of the same mesh object, so a renderer that kept the first
            // upload would go on showing the quad at its old place. That is what the test looks
            // for.
            _mesh.Vertices = _base.Select(v => v * 0.6f + centre).ToArray();
            return _mesh;
        }
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Left null, the probe does nothing.
        /// </summary>
        public Action? Read;

        protected internal override void LateUpdate() => Read?.Invoke();
    }

    /// <summary>
    /// Makes an n by n grid of points centred on the origin, red for x below 0 and blue from 0 on.
    /// With n = 300, column 149 is the last red one (149/299 - 0.5 is about -0.002) and column 150
    /// the first blue one, and the colours blend between them. It needs n of at least 2, since n =
    /// 1 divides zero by zero.
    /// </summary>
    private static Mesh Grid(int n, float w, float h)
    {
        var verts = new Vector3[n * n];
        var cols = new Color32[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3((i / (n - 1f) - 0.5f) * w, (j / (n - 1f) - 0.5f) * h, 0);
                verts[j * n + i] = p;
                cols[j * n + i] = p.X < 0 ? new Color32(255, 0, 0) : new Color32(0, 0, 255);
            }
        var tris = new List<int>();
        for (int j = 0; j + 1 < n; j++)
            for (int i = 0; i + 1 < n; i++)
            {
                // The corners of one cell: for n = 300 the first cell has a = 0, b = 1, c = 300
                // and d = 301. Both triangles share the diagonal from a to d, so they meet without
                // a gap.
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                tris.AddRange(new[] { a, d, b, d, a, c });   // clockwise as seen from -z
            }
        var m = new Mesh { Vertices = verts, Colors = cols, Triangles = tris.ToArray() };
        // Runs after the vertices are set, so that the box describes this grid.
        m.RecalculateBounds();
        return m;
    }

    [WindowFact]
    public void LargeMeshesSplitWithoutHolesAndDynamicMeshesShowThisFrame()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-window").FullName;
        try
        {
            var host = new WindowHost();
            var options = new HostOptions { Frames = 6, Width = 640, Height = 360, PrefsDir = tmp, ContentRoot = TestHost.RepoContent, Screenshot = Path.Combine(tmp, "shot.png") };
            int code = host.Run(options, _ =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = Color.Black;
                var grid = new GameObject("grid");
                grid.Transform.Position = new Vector3(0, 0, 5);
                var mesh = Grid(300, 4f, 3f);
                // 300 by 300 gives 90,000 vertices. The check makes sure the mesh really is over
                // the limit; if the limit rose above that, the test would no longer exercise
                // splitting.
                Assert.True(mesh.VertexCount > MeshChunker.MaxVertices);
                grid.AddComponent<MeshFilter>().SharedMesh = mesh;
                grid.AddComponent<MeshRenderer>().SharedMaterial = new Material("shaders/unlit");
                var hop = new GameObject("hopper").AddComponent<Hopper>();
                hop.SharedMaterial = new Material("shaders/unlit") { Color = Color.Green };
            });
            Assert.Equal(0, code);
            var shot = host.Renderer!.Screenshot();
            Assert.NotNull(shot);
            Assert.Equal((640, 360), (shot!.Width, shot.Height));

            int holes = 0, wrong = 0;
            // The grid is 4 by 3 units at depth 5, so it covers roughly x 195 to 445 and y 86 to
            // 273. The scan stays about ten pixels or more inside that, which keeps edge pixels
            // out of the count.
            for (int y = 100; y < 260; y++)
                for (int x = 205; x < 435; x++)
                {
                    if (x is > 310 and < 330) continue;   // the colour seam
                    var p = shot.GetPixel(x, y);
                    // Every grid colour is strong in red or blue, so a pixel weak in both shows
                    // the black background through a gap. The other branch catches chunks drawn
                    // with the wrong vertices or colours.
                    if (p.R < 100 && p.B < 100) holes++;
                    else if (x < 320 ? p.B > 100 : p.R > 100) wrong++;
                }
            Assert.True(holes == 0 && wrong == 0, $"{holes} background pixels and {wrong} wrong-coloured pixels inside the grid");
            // The last frame (6, even) put the hopper on the left; the first upload (frame 1) had it on the right.
            Assert.True(shot.GetPixel(195, 43).G > 200, $"hopper missing on the left: {shot.GetPixel(195, 43).G}");
            // x 2 at depth 5 lies about 125 pixels right of the centre, hence 445; y 2.2 lies
            // about 137 above it, hence row 43, clear of the grid.
            Assert.True(shot.GetPixel(445, 43).G < 50, "hopper drawn where it was in an earlier frame");
        }
        finally { Directory.Delete(tmp, true); }
    }

    [WindowFact]
    public void ObjectsOutsideTheViewAreLeftOutButAStaleBoundsBoxNeverHidesOne()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-window").FullName;
        try
        {
            var host = new WindowHost();
            var options = new HostOptions { Frames = 4, Width = 640, Height = 360, PrefsDir = tmp, ContentRoot = TestHost.RepoContent, Screenshot = Path.Combine(tmp, "shot.png") };
            int code = host.Run(options, _ =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = Color.Black;
                GameObject Cube(string name, Vector3 at)
                {
                    var go = new GameObject(name);
                    go.Transform.Position = at;
                    go.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
                    go.AddComponent<MeshRenderer>().SharedMaterial = new Material("shaders/unlit") { Color = Color.Green };
                    return go;
                }
                // In front, but its mesh claims to lie far away: the renderer's own box must keep it.
                var front = Cube("front", new Vector3(0, 0, 5));
                // This box lies far behind the camera, so culling by the mesh's stated bounds
                // would drop a cube that is plainly in view.
                front.GetComponent<MeshFilter>()!.SharedMesh!.Bounds = new Bounds(new Vector3(0, 0, -1000), Vector3.One);
                Cube("behind", new Vector3(0, 0, -5));
                // At depth 5 the view reaches only about 5 units to each side, so x = 60 is far
                // outside it.
                Cube("beside", new Vector3(60, 0, 5));
            });
            Assert.Equal(0, code);
            var shot = host.Renderer!.Screenshot()!;
            Assert.True(shot.GetPixel(320, 180).G > 200, "the cube in front is missing");
            // Frames 2-4 leave out the two unseen cubes (frame 1 draws them while they go up to the GPU).
            Assert.Equal(6, host.Renderer.CulledRenderers);
        }
        finally { Directory.Delete(tmp, true); }
    }

    /// <summary>
    /// Shared by the working shader and the broken one, so that only the fragment source differs
    /// between them.
    /// </summary>
    private const string TintVert = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The keywords line inside the source names INVERT, the one keyword the code branches on; the
    /// two must stay in step. With a green tint the INVERT branch gives 1 - (0, 1, 0), which is
    /// magenta.
    /// </summary>
    private const string TintFrag = """
        #version 330
        // keywords: INVERT
        uniform vec4 _Tint;
        out vec4 finalColor;
        void main()
        {
        #ifdef INVERT
            finalColor = vec4(1.0 - _Tint.rgb, 1.0);
        #else
            finalColor = vec4(_Tint.rgb, 1.0);
        #endif
        }
        """;

    /// <summary>Draws a 2x2 picture (top row red, green; bottom row blue, white) 40 px wide at the bottom-left.</summary>
    private sealed class Painter : Behaviour
    {
        /// <summary>
        /// Filtering is off so that each texel fills a solid 20 by 20 block. Blended edges would
        /// spoil the exact colour checks.
        /// </summary>
        public Texture Picture = new(2, 2, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255 }) { Bilinear = false };

        protected internal override void Update() => Overlay.Image(Picture, new Rect(0, 0, 40, 40), Color.White);
    }

    /// <summary>
    /// Throws whenever it is asked for a mesh, to show that one failing renderer neither ends the
    /// run nor spoils the picture.
    /// </summary>
    private sealed class Faulty : Renderer, IDynamicMeshSource
    {
        public Mesh? GetWorldMesh(Camera camera) => throw new InvalidOperationException("no mesh today");
    }

    [WindowFact]
    public void GlobalValuesReachShadersUnlessTheMaterialHasItsOwnAndKeywordsPickVariants()
    {
        // The content root holds just these two shader pairs, so shaders/missing has no file to
        // find.
        using var content = new ContentFixture().With("shaders/tint.vert", TintVert).With("shaders/tint.frag", TintFrag)
            .With("shaders/broken.vert", TintVert).With("shaders/broken.frag", "#version 330\nvoid main() { this is not glsl }\n");
        var tmp = Directory.CreateTempSubdirectory("golf-window").FullName;
        try
        {
            var host = new WindowHost();
            var options = new HostOptions { Frames = 3, Width = 640, Height = 360, PrefsDir = tmp, ContentRoot = content.Root, Screenshot = Path.Combine(tmp, "shot.png") };
            GameObject Quad(string name, Vector3 pos, Material m)
            {
                var go = new GameObject(name);
                go.Transform.Position = pos;
                go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
                go.AddComponent<MeshRenderer>().SharedMaterial = m;
                return go;
            }
            int code = host.Run(options, _ =>
            {
                new GameObject("cam").AddComponent<Camera>().BackgroundColor = Color.Black;
                Shader.SetGlobalColor("_Tint", Color.Green);
                var own = new Material("shaders/tint");
                // Sets the same name as the global colour on this material alone; the material's
                // value has to win.
                own.SetColor("_Tint", Color.Red);
                var inverted = new Material("shaders/tint");
                inverted.EnableKeyword("INVERT");
                // Nearest first among opaque objects: the red one is drawn before the one that must not inherit it.
                Quad("own", new Vector3(-1.5f, 0, 5), own);
                Quad("global", new Vector3(1.5f, 0, 6), new Material("shaders/tint"));
                Quad("inverted", new Vector3(0, -1.8f, 6), inverted);
                // Faults on the way: each is logged once and draws nothing; the rest of the picture stands.
                Quad("broken", new Vector3(0, 1.8f, 6), new Material("shaders/broken"));
                Quad("missing", new Vector3(0, 1.8f, 6), new Material("shaders/missing"));
                new GameObject("faulty").AddComponent<Faulty>().SharedMaterial = own;
                new GameObject("painter").AddComponent<Painter>();
            });
            Assert.Equal(0, code);
            // The log lies in the temporary folder, so it must be read before the finally block
            // deletes it. Each fault could recur in three frames, and Single proves that it was
            // logged once.
            var log = File.ReadAllLines(Path.Combine(tmp, HostCommon.LogFileName));
            Assert.Single(log, l => l.Contains("Shader 'shaders/broken' failed to compile"));
            Assert.Single(log, l => l.Contains("Shader 'shaders/missing' was not found"));
            Assert.Single(log, l => l.Contains("Dynamic mesh of 'faulty'"));
            var shot = host.Renderer!.Screenshot()!;
            // x -1.5 at depth 5 lies about 94 pixels left of 320, hence 226. The global quad is at
            // depth 6, where the same distance shrinks to 78, hence 398.
            Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(226, 180));     // the material's own value
            Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(398, 180));     // the global one, not the red before it
            Assert.Equal(new Color32(255, 0, 255), shot.GetPixel(320, 273));   // the INVERT variant
            Assert.Equal(new Color32(0, 0, 0), shot.GetPixel(320, 87));        // the faulty quads drew nothing
            // The overlay picture sits bottom-left (y up) the right way round: rows from the top, 360 - 40 = 320.
            Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(10, 330));
            // The picture fills columns 0 to 39 and rows 320 to 359, so the four samples hit the
            // middle of its four blocks.
            Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(30, 330));
            Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(10, 350));
            Assert.Equal(new Color32(255, 255, 255), shot.GetPixel(30, 350));
        }
        finally { Directory.Delete(tmp, true); }
    }

    [WindowFact]
    public void WarmedUpShaderVariantsAreCompiledBeforeAnythingDrawsWithThem()
    {
        var tmp = Directory.CreateTempSubdirectory("golf-window").FullName;
        try
        {
            var host = new WindowHost();
            var compiled = new List<string>();
            int code = host.Run(new HostOptions { Frames = 2, Width = 320, Height = 180, PrefsDir = tmp, ContentRoot = TestHost.RepoContent }, _ =>
            {
                new GameObject("cam").AddComponent<Camera>();
                // Nothing in this scene draws with either material, so the variants listed later
                // come from this call. Two materials times two keyword sets make four variants.
                Shader.WarmUp(new[] { new Material("shaders/lit"), new Material("shaders/unlit") }, new[] { Array.Empty<string>(), new[] { "FOG", "UNDECLARED" } });
                // Read in the second frame, after the first was drawn (the renderer frees its programs at the end).
                new GameObject("probe").AddComponent<Probe>().Read = () =>
                {
                    // The callback runs in both frames; clearing first leaves the list as the last
                    // frame saw it.
                    compiled.Clear();
                    compiled.AddRange(host.Renderer!.LoadedVariants.Select(v => v.Source.Name + "|" + string.Join(' ', v.Keywords)));
                };
            });
            Assert.Equal(0, code);
            // The match is exact, so UNDECLARED must have been dropped: had it been kept, the
            // entry would end in more than FOG. An empty keyword set joins to nothing, which gives
            // the entries that end in the bar.
            foreach (var want in new[] { "shaders/lit|", "shaders/lit|FOG", "shaders/unlit|", "shaders/unlit|FOG" }) Assert.Contains(want, compiled);
        }
        finally { Directory.Delete(tmp, true); }
    }
}
