using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Serves the hole scenes ready to play: the terrain's scene with the scene controller, the ball on the tee and the
/// cup with its flag added. Until the terrain's mesh combiner splits drawing from collision, each cell is moved to
/// the collision layer the ball's ground probes use and draws through a child on its old layer.
/// </summary>
public sealed class HolePlaySource : ISceneSource
{
    public const string GameDataPath = "data/GameData";
    public const string BallTemplate = "templates/Ball";
    public const string CupTemplate = "templates/Cup";
    public const string CollisionLayer = "EditorOnly";

    private readonly ISceneSource _holes;

    public HolePlaySource(ISceneSource holes) { _holes = holes; }

    public bool Has(string name) => _holes.Has(name);

    public IEnumerable<string> Names => _holes.Names;

    public IReadOnlyList<GameObject>? Build(string name)
    {
        var built = _holes.Build(name);
        if (built == null) return null;
        var roots = new List<GameObject>(built.Count + 3);

        var controller = GameObject.ForSceneTree("GameScene");
        var scene = controller.AddComponent<GameScene>();
        scene.GameData = Resources.Exists(GameDataPath) ? Resources.Load<GameData>(GameDataPath) : null;
        if (scene.GameData == null) Log.Error($"Hole '{name}': the game data record '{GameDataPath}' is missing; the hole plays without it.");
        roots.Add(controller);
        roots.AddRange(built);

        foreach (var root in built)
        {
            var marker = root.GetComponent<HoleObject>();
            if (marker?.Kind == "tee") Place(roots, name, BallTemplate, "Ball", root.Transform.Position + new Vector3(0, 0.5f, 0), asRoot: true);
            else if (marker?.Kind == "cup") Place(roots, name, CupTemplate, "Cup", root.Transform.Position, asRoot: false, parent: root);
            var terrain = root.GetComponent<Terrain>();
            if (terrain != null) SplitCollision(terrain);
        }
        return roots;
    }

    private static void Place(List<GameObject> roots, string hole, string template, string name, Vector3 at, bool asRoot, GameObject? parent = null)
    {
        if (!Resources.Exists(template))
        {
            Log.Error($"Hole '{hole}': template '{template}' is missing; the hole has no {name.ToLowerInvariant()}.");
            return;
        }
        var copy = SceneFiles.PlaceTemplate(template, null, name);
        if (copy == null) return;
        copy.Transform.Position = at;
        if (asRoot) roots.Add(copy);
        else copy.Transform.SetParent(parent!.Transform, true);
    }

    /// <summary>One lit material on the palette's atlas for cells that come without a material of their own.</summary>
    private static Material? AtlasMaterial(TerrainConfig? config)
    {
        var path = config?.SourceTexturePath;
        if (string.IsNullOrEmpty(path) || !Resources.Exists(path)) return null;
        var texture = Resources.Load<Texture>(path);
        return texture == null ? null : new Material("shaders/lit") { Name = "Terrain " + path, MainTexture = texture };
    }

    /// <summary>Cells collide on the probe layer and draw through a child that shares their mesh and materials.</summary>
    private static void SplitCollision(Terrain terrain)
    {
        int collision = Layers.NameToLayer(CollisionLayer);
        if (collision < 0) return;
        var atlas = AtlasMaterial(terrain.TerrainConfig);
        foreach (var block in terrain.GetBlocks())
        {
            var go = block.GameObject;
            if (go.Layer == collision) continue;
            int drawLayer = go.Layer;
            go.Layer = collision;
            var renderer = go.GetComponent<MeshRenderer>();
            var filter = go.GetComponent<MeshFilter>();
            if (renderer == null || filter == null) continue;
            var look = GameObject.ForSceneTree("Look");
            look.Layer = drawLayer;
            look.Transform.SetParent(go.Transform, false);
            look.AddComponent<MeshFilter>().SharedMesh = filter.SharedMesh;
            look.AddComponent<MeshRenderer>().SharedMaterials =
                renderer.SharedMaterials.Length > 0 || atlas == null ? renderer.SharedMaterials : new[] { atlas };
            renderer.Enabled = false;
        }
    }
}
