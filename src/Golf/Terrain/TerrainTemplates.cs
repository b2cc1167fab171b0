/*
 * Builds in code the objects and materials that merged terrain meshes are made from, for configs
 * that lack authored ones. Ensure writes into the config and fills only what is unset, so authored
 * templates win and a repeated call replaces nothing. DefaultWater keeps its result in a table
 * beside the config instead. Both assemble objects with the small Block, Holder and Child helpers
 * and get materials from Material, which prefers authored content. TileRect turns a tile index
 * into atlas coordinates and uses the size of the texture that Ensure has resolved beforehand.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Golf;

/// <summary>
/// The merged objects' templates a palette does not author: collision pieces, walls, the visual mesh, the shadow
/// meshes, the water renderer and fringe strips, with their materials. Made once per terrain config.
/// </summary>
public static class TerrainTemplates
{
    public const string TerrainMaterialPath = "materials/terrain/Terrain";
    public const string FringeMaterialPath = "materials/terrain/Fringe";
    public const string ShadowMaterialPath = "materials/terrain/Shadow";
    public const string WaterMaterialPath = "materials/terrain/Water";
    public const string FoamMaterialPath = "materials/terrain/WaterFoam";
    public const string CurtainMaterialPath = "materials/terrain/WaterEdge";

    /// <summary>
    /// Keys are compared by reference and held weakly, so an entry does not keep its config alive.
    /// </summary>
    private static readonly ConditionalWeakTable<TerrainConfig, WaterBlockReplacement> _water = new();

    /// <summary>Fills every template the config leaves unset.</summary>
    public static void Ensure(TerrainConfig cfg)
    {
        // Runs first because it also stores the loaded texture in the config, where TileRect reads
        // the real size.
        var atlas = Atlas(cfg);
        // The two collision templates get no material and therefore no renderer: they can be hit
        // but not seen.
        cfg.TerrainHitsCombinedPrefab ??= Block("TerrainHits", "EditorOnly", collider: true, null);
        cfg.TerrainWallsCombinedPrefab ??= Block("Walls", "Default", collider: true, null);
        if (cfg.TerrainBlockCombinedPrefab == null)
        {
            var terrainMat = Material(TerrainMaterialPath, "shaders/terrain", 2000, atlas);
            ApplyCourseLighting(terrainMat);
            cfg.TerrainBlockCombinedPrefab = Block("Terrain_Mesh", "Default", collider: false, terrainMat);
        }
        // When both shadow templates are missing they share one material; when neither is, none is
        // created.
        if (cfg.ShadowMeshPrefab == null || cfg.CornerShadowMeshPrefab == null)
        {
            var shadowMat = Material(ShadowMaterialPath, "shaders/terrainshadow", 2600, null);
            cfg.ShadowMeshPrefab ??= Holder("ShadowMesh", shadowMat);
            cfg.CornerShadowMeshPrefab ??= Holder("CornerShadowMesh", shadowMat);
        }
        Material? fringeMat = null;
        foreach (var tile in cfg.TerrainTiles)
        {
            if (tile == null || tile.TileType == TerrainTile.ETileType.Water) continue;
            // An empty list counts as unset and takes the default of its type. Types without a
            // default stay empty and leave at the next test, with no fringe mesh.
            if (tile.FringeAgainst == null || tile.FringeAgainst.Length == 0) tile.FringeAgainst = DefaultFringeAgainst(tile.TileType);
            if (tile.FringeMesh != null || tile.FringeAgainst.Length == 0) continue;
            // The base material is made for the first tile that needs it and lit before it is
            // copied, so the copies carry the fog colour.
            if (fringeMat == null)
            {
                fringeMat = Material(FringeMaterialPath, "shaders/terrainfringe", 2450, atlas);
                ApplyCourseLighting(fringeMat);
            }
            // Fringes show the tile's own atlas cell, so every entry gets its own material copy.
            var m = new Material(fringeMat);
            m.SetVector("_TileRect", TileRect(cfg, tile));
            tile.FringeMesh = Holder("FringeMesh", m);
        }
    }

    /// <summary>What an entry fringes against when the palette does not say: grass lips over the void, water and sand.</summary>
    public static TerrainTile.ETileType[] DefaultFringeAgainst(TerrainTile.ETileType type) => type switch
    {
        TerrainTile.ETileType.Grass or TerrainTile.ETileType.CutGrass or TerrainTile.ETileType.LongGrass =>
            new[] { TerrainTile.ETileType.None, TerrainTile.ETileType.Water, TerrainTile.ETileType.Sand },
        _ => Array.Empty<TerrainTile.ETileType>(),
    };

    /// <summary>The default water renderer of a config (water entries without a water block name none).</summary>
    public static WaterBlockReplacement DefaultWater(TerrainConfig cfg)
    {
        // A cached water that has since been destroyed is not returned; a new one is built and
        // takes over the entry.
        if (_water.TryGetValue(cfg, out var w) && w.Alive()) return w;
        var root = GameObject.ForSceneTree("Water");
        // The layer is set before Child runs, because the children copy it from the root.
        SetLayer(root, "Water");
        var filter = root.AddComponent<MeshFilter>();
        root.AddComponent<MeshRenderer>().SharedMaterial = Material(WaterMaterialPath, "shaders/water", 3000, null);
        root.AddComponent<MeshCollider>();
        root.AddComponent<TerrainBlock>().SurfaceType = TerrainTile.ETileType.Water;
        // Where no authored material brings its own queue, 2999, 3000 and 3001 draw the edges
        // first, then the surface, then the foam.
        var foam = Child(root, "Fringes", Material(FoamMaterialPath, "shaders/water", 3001, null));
        var edges = Child(root, "Edges", Material(CurtainMaterialPath, "shaders/water", 2999, null));
        w = root.AddComponent<WaterBlockReplacement>();
        w.Filter = filter;
        w.FringesFilter = foam;
        w.EdgesFilter = edges;
        // The root serves as its own template, so Prefab points back at the object that carries
        // this component.
        w.Prefab = root;
        _water.AddOrUpdate(cfg, w);
        return w;
    }

    private static MeshFilter Child(GameObject root, string name, Material m)
    {
        var go = GameObject.ForSceneTree(name);
        go.Layer = root.Layer;
        go.Transform.SetParent(root.Transform, false);
        var f = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
        return f;
    }

    /// <summary>
    /// Template with a TerrainBlock on it. Without a material it has no renderer, and MeshHits is
    /// set only when a collider is asked for.
    /// </summary>
    private static TerrainBlock Block(string name, string layer, bool collider, Material? m)
    {
        var go = GameObject.ForSceneTree(name);
        SetLayer(go, layer);
        var tb = go.AddComponent<TerrainBlock>();
        tb.Filter = go.AddComponent<MeshFilter>();
        if (m != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = m;
            r.CastShadows = false;
        }
        if (collider) tb.MeshHits = go.AddComponent<MeshCollider>();
        return tb;
    }

    /// <summary>
    /// Template that is only drawn: no TerrainBlock and no collider, as fringes and ground shadows
    /// need neither.
    /// </summary>
    private static MeshFilter Holder(string name, Material m)
    {
        var go = GameObject.ForSceneTree(name);
        var f = go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = m;
        r.CastShadows = false;
        return f;
    }

    /// <summary>
    /// A negative number means the layer name is unknown; the object then keeps the layer it has.
    /// </summary>
    private static void SetLayer(GameObject go, string layer)
    {
        int l = Layers.NameToLayer(layer);
        if (l >= 0) go.Layer = l;
    }

    /// <summary>The authored material when the content has one, else a plain one of that shader.</summary>
    private static Material Material(string path, string shader, int queue, Texture? atlas)
    {
        // The authored material is copied, so later changes such as fog or _TileRect stay off the
        // loaded asset. The queue applies only to the plain material, and the atlas goes in only
        // where _MainTex is empty.
        var m = Resources.Exists(path) ? Resources.Load<Material>(path) : null;
        m = m != null ? new Material(m) : new Material(shader) { RenderQueue = queue };
        if (atlas != null && m.GetTexture("_MainTex") == null) m.SetTexture("_MainTex", atlas);
        return m;
    }

    /// <summary>
    /// Loads the texture by its path on first use and keeps it in the config. Null when there is
    /// neither a texture nor a path that exists; the materials then go without an atlas.
    /// </summary>
    private static Texture? Atlas(TerrainConfig cfg)
    {
        if (cfg.SourceTexture != null) return cfg.SourceTexture;
        if (string.IsNullOrEmpty(cfg.SourceTexturePath) || !Resources.Exists(cfg.SourceTexturePath)) return null;
        cfg.SourceTexture = Resources.Load<Texture>(cfg.SourceTexturePath);
        return cfg.SourceTexture;
    }

    /// <summary>The atlas cell of an entry as (left, bottom, width, height) in UV units, 2 pixels inside its border.</summary>
    public static System.Numerics.Vector4 TileRect(TerrainConfig cfg, TerrainTile tile)
    {
        // TileWidth is measured at the source size and scaled to the loaded texture. With a 1024 ×
        // 1024 texture, source width 2048 and TileWidth 256, cw is 128 and a row holds 8 cells, so
        // index 10 is column 2, row 1. Cells are square and rows count from the top while the
        // result is measured from the bottom: l = 258/1024, b = 1 - 254/1024, w = h = 124/1024.
        int texW = cfg.SourceTexture?.Width ?? Math.Max(1, cfg.TextureSourceWidth);
        int texH = cfg.SourceTexture?.Height ?? Math.Max(1, cfg.TextureSourceHeight);
        int srcW = cfg.TextureSourceWidth > 0 ? cfg.TextureSourceWidth : texW;
        int cw = Math.Max(1, (int)((float)texW / srcW * cfg.TileWidth));
        int cols = Math.Max(1, texW / cw);
        int c = tile.Index % cols, r = tile.Index / cols;
        float l = (c * cw + 2f) / texW, w = (cw - 4f) / texW;
        float h = (cw - 4f) / texH, b = 1f - (r * cw + cw - 2f) / texH;
        return new System.Numerics.Vector4(l, b, w, h);
    }

    /// <summary>Fog colour from the course's lighting record (the hole's own when it overrides it).</summary>
    private static void ApplyCourseLighting(Material m)
    {
        // Without a lighting record, or with a fog alpha of zero, the material keeps the fog
        // colour it has.
        var lighting = GameScene.CurrentHole is { OverrideLighting: true } hole ? hole.Lighting : GameScene.CurrentCourse?.Lighting;
        if (lighting == null || lighting.FogColor.A <= 0) return;
        m.SetColor("_FogColor", lighting.FogColor);
    }
}
