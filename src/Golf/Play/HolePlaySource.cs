using Engine;

namespace Golf;

/// <summary>
/// Serves the hole scenes so that the ball can play them: until the terrain's mesh combiner splits drawing from
/// collision, each cell is moved to the collision layer the ball's ground probes use ("EditorOnly", which cameras
/// do not draw) and draws through a child on its old layer that shares its mesh.
/// </summary>
public sealed class HolePlaySource : ISceneSource
{
    public const string CollisionLayer = "EditorOnly";

    private readonly ISceneSource _holes;

    public HolePlaySource(ISceneSource holes) { _holes = holes; }

    public bool Has(string name) => _holes.Has(name);

    public IEnumerable<string> Names => _holes.Names;

    public IReadOnlyList<GameObject>? Build(string name)
    {
        var roots = _holes.Build(name);
        if (roots == null) return null;
        foreach (var root in roots)
        {
            var terrain = root.GetComponent<Terrain>();
            if (terrain != null) SplitCollision(terrain);
        }
        return roots;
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
