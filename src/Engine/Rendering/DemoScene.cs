using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in demo: a camera at the origin looking along +Z, a light, a red quad to the right (+X), a blue one
/// to the left, a green floor and a cube. Stands in when the content folder has no "Demo" scene file.
/// </summary>
public static class DemoScene
{
    public static void RegisterBuiltIn(string name = "Demo") => Scenes.Register(name, Build);

    public static IReadOnlyList<GameObject> Build()
    {
        var roots = new List<GameObject>();

        var cam = GameObject.CreateDetached("Main Camera");
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;
        c.BackgroundColor = new Color(0.35f, 0.55f, 0.8f, 1f);
        roots.Add(cam);

        var sun = GameObject.CreateDetached("Sun");
        sun.Transform.LocalRotation = Mathx.Euler(35f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        roots.Add(sun);

        var label = GameObject.CreateDetached("Label");
        label.AddComponent<DemoDirector>();
        roots.Add(label);

        roots.Add(Shape("Red Quad", Primitives.Quad(), new Vector3(2f, 0f, 6f), Vector3.Zero, new Vector3(2f, 2f, 1f), new Color(0.9f, 0.1f, 0.1f)));
        roots.Add(Shape("Blue Quad", Primitives.Quad(), new Vector3(-2f, 0f, 6f), Vector3.Zero, new Vector3(2f, 2f, 1f), new Color(0.1f, 0.2f, 0.9f)));
        roots.Add(Shape("Floor", Primitives.Quad(), new Vector3(0f, -1.5f, 8f), new Vector3(90f, 0f, 0f), new Vector3(12f, 10f, 1f), new Color(0.2f, 0.6f, 0.25f)));
        roots.Add(Shape("Cube", Primitives.Cube(), new Vector3(0f, -0.5f, 9f), new Vector3(20f, 35f, 0f), Vector3.One * 1.5f, new Color(0.95f, 0.85f, 0.3f)));
        var checker = Shape("Checker", Primitives.Quad(), new Vector3(0f, 1.6f, 7f), Vector3.Zero, Vector3.One, Color.White);
        var mat = checker.GetComponent<MeshRenderer>()!.SharedMaterial!;
        mat.ShaderName = "shaders/unlit";
        mat.MainTexture = Checker(4, 8);
        roots.Add(checker);
        return roots;
    }

    /// <summary>A black and white checkerboard of cells × cells squares.</summary>
    public static Texture Checker(int cells, int cellPixels)
    {
        int n = cells * cellPixels;
        var t = new Texture(n, n) { Name = "Checker", Bilinear = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                byte v = ((x / cellPixels + y / cellPixels) & 1) == 0 ? (byte)255 : (byte)0;
                t.SetPixel(x, y, new Color32(v, v, v, 255));
            }
        return t;
    }

    private static GameObject Shape(string name, Mesh mesh, Vector3 pos, Vector3 euler, Vector3 scale, Color color)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var mat = new Material("shaders/lit") { Name = name };
        mat.Color = color;
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        return go;
    }

    /// <summary>Distant fog, and a caption in the top-left corner so the overlay shows in screenshots.</summary>
    public sealed class DemoDirector : Behaviour
    {
        public static readonly Color Panel = new(0.1f, 0.1f, 0.12f, 1f);

        protected internal override void Awake()
        {
            // Far enough away to leave the shapes' colours alone; the fog variant still gets built and used.
            RenderSettings.Fog = true;
            RenderSettings.FogStart = 30f;
            RenderSettings.FogEnd = 200f;
        }

        protected internal override void Update()
        {
            Overlay.Rect(new Rect(10, Screen.Height - 50, 220, 40), Panel);
            Overlay.Text("Demo scene", new System.Numerics.Vector2(20, Screen.Height - 18), 24, Color.White);
        }
    }
}
