using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Golf;

/// <summary>Turns a parsed hole and its palette into the scene's object tree, in file order.</summary>
public static class HoleBuilder
{
    public static List<GameObject> Build(HoleDocument doc, HolePalette palette, Func<string, SurfaceData?> surfaces, Func<string, GameObject> factory)
    {
        var legendIndex = LegendIndex(doc, palette);
        // The dressing's templates name meshes that are made in code.
        WorldMeshes.Register();
        var roots = new List<GameObject>();
        var ownHeights = HoleCellHeights.WholeCells(doc);
        Terrain? terrain = null;
        Dictionary<(int, int), TerrainBlock>? cells = null;
        for (int i = 0; i <= doc.Items.Count; i++)
        {
            if (i == doc.TerrainOrder)
            {
                terrain = BuildTerrain(doc, palette, surfaces, factory, legendIndex);
                cells = CellsByBlock(terrain);
                roots.Add(terrain.GameObject);
            }
            if (i < doc.Items.Count) roots.Add(BuildItem(doc, doc.Items[i], factory, terrain, cells, ownHeights));
        }
        // Props placed before the terrain line find their cell once the terrain exists.
        if (terrain != null)
            foreach (var r in roots)
            {
                var prop = r.GetComponent<TerrainProp>();
                if (prop != null && prop.Block == null) AttachProp(prop, terrain, cells!);
            }
        HoleDressing.Dress(doc.File, roots, terrain);
        return roots;
    }

    /// <summary>
    /// Only the hole's terrain, as the course map shows it: no ball, cup, camera or dressing. With a column range,
    /// only those columns of the grid (a slice of the hole, for an island narrower than the hole).
    /// </summary>
    public static Terrain BuildTerrainOnly(HoleDocument doc, HolePalette palette, Func<string, SurfaceData?> surfaces, Func<string, GameObject> factory,
        int firstColumn = 0, int columns = int.MaxValue)
        => BuildTerrain(doc, palette, surfaces, factory, LegendIndex(doc, palette), firstColumn, columns);

    private static Dictionary<char, int> LegendIndex(HoleDocument doc, HolePalette palette)
    {
        var legendIndex = new Dictionary<char, int>();
        foreach (var c in doc.LegendOrder)
        {
            int i = palette.IndexOf(doc.Legend[c]);
            if (i < 0) throw new HoleFormatException(doc.File, doc.LegendLines[c].Line, doc.LegendLines[c].Column, $"legend entry '{doc.Legend[c]}' is not a tile of palette {doc.Palette}");
            legendIndex[c] = i;
        }
        return legendIndex;
    }

    private static Terrain BuildTerrain(HoleDocument doc, HolePalette palette, Func<string, SurfaceData?> surfaces, Func<string, GameObject> factory, Dictionary<char, int> legendIndex,
        int firstColumn = 0, int columns = int.MaxValue)
    {
        var go = factory(doc.TerrainName);
        go.Transform.LocalPosition = doc.TerrainPosition;
        var cfg = go.AddComponent<TerrainConfig>();
        palette.Fill(cfg, surfaces);
        var terrain = go.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        terrain.TileWidth = doc.Width;
        terrain.TileHeight = doc.Depth;
        terrain.ObjectFactory = factory;
        try
        {
            var cells = new Dictionary<(int, int), TerrainBlock>();
            for (int z = 0; z < doc.Depth; z++)
                for (int x = 0; x < doc.Width; x++)
                {
                    if (!doc.HasCell(x, z) || x < firstColumn || x - firstColumn >= columns) continue;
                    int bx = x + doc.OriginX, bz = z + doc.OriginZ;
                    var heights = doc.CellHeights(x, z);
                    Terrain.BuildCellGeometry(heights, out var verts, out var uvs, out var tris);
                    string name = string.Format(CultureInfo.InvariantCulture, "Mesh_{0}_{1}", bx, bz);
                    var mesh = new Mesh { Name = name, Vertices = verts, UV = uvs, Triangles = tris };
                    mesh.RecalculateNormals();
                    mesh.RecalculateBounds();
                    var block = terrain.NewCellObject(name, terrain.Transform);
                    block.Transform.LocalPosition = new Vector3(bx * Terrain.TILE_SIZE, 0, bz * Terrain.TILE_SIZE);
                    block.Config = cfg;
                    block.BlockX = bx;
                    block.BlockZ = bz;
                    block.HeightLayer = doc.Layers[z, x];
                    block.TileIndex = legendIndex[doc.Tiles[z, x]];
                    block.Filter!.SharedMesh = mesh;
                    block.MeshHits!.SharedMesh = mesh;
                    block.CachedHeights = heights;
                    block.UpdateSurface();
                    block.CachedWater = block.SurfaceType == TerrainTile.ETileType.Water;
                    cells[(x, z)] = block;
                }
            foreach (var s in doc.Splits)
            {
                if (!cells.TryGetValue((s.X, s.Z), out var block)) continue;   // outside the columns built
                int gridTile = block.TileIndex;
                block.TileIndex = legendIndex[s.Half];
                var half = Terrain.CreateSplitBlock(block, s.Corner, terrain, gridTile);
                // The halves' shapes live in their meshes; heights alone no longer describe them.
                block.CachedHeights = null;
                block.CachedWater = block.SurfaceType == TerrainTile.ETileType.Water;
                half.CachedWater = half.SurfaceType == TerrainTile.ETileType.Water;
            }
            // Cells the corners do not describe (brush strokes, noise detail, reshaped halves) take their own heights last.
            foreach (var o in doc.HeightOverrides)
            {
                var cell = cells[(o.X, o.Z)];
                var block = o.Half ? cell.OtherSplitBlock! : cell;
                var mesh = block.Filter!.SharedMesh!;
                var v = mesh.Vertices;
                HoleCellHeights.Apply(v, o.Heights);
                mesh.Vertices = v;
                mesh.RecalculateNormals();
                mesh.RecalculateBounds();
                if (block.CachedHeights != null) block.CachedHeights = (float[])o.Heights.Clone();
            }
        }
        finally
        {
            terrain.ObjectFactory = null;
        }
        return terrain;
    }

    /// <summary>Fields the hole file itself reads; the others go to the placed template's components.</summary>
    private static readonly HashSet<string> _ownFields = new(StringComparer.Ordinal) { "yaw" };

    private static GameObject BuildItem(HoleDocument doc, HoleDocument.Item item, Func<string, GameObject> factory, Terrain? terrain,
        Dictionary<(int, int), TerrainBlock>? cells, Dictionary<(int X, int Z), float[]> ownHeights)
    {
        GameObject? placed = null;
        if (!string.IsNullOrEmpty(item.Template))
        {
            if (Resources.Exists(item.Template)) placed = SceneFiles.PlaceTemplate(item.Template, null, item.Name);
            else Log.Warn($"{doc.File}:{item.Line}: template '{item.Template}' is not in the content yet; an empty object stands in for '{item.Name}'.");
        }
        var go = placed ?? factory(item.Name);
        if (placed != null) BindTemplateFields(doc, item, placed);
        var ho = go.GetComponent<HoleObject>() ?? go.AddComponent<HoleObject>();
        ho.Kind = item.Kind;
        ho.Template = item.Template;
        ho.Fields = new List<KeyValuePair<string, string>>(item.Fields);
        var n = item.Numbers;
        if (item.Kind == "oob")
        {
            go.Transform.LocalPosition = new Vector3(n[0], 0, n[1]);
            ho.Size = new Vector3(n[2], 0, n[3]);
            int layer = Layers.NameToLayer("OutOfBounds");
            if (layer >= 0) go.Layer = layer;
        }
        else
        {
            Vector3 p;
            if (n.Length == 3) p = new Vector3(n[0], n[1], n[2]);
            else
            {
                var tp = doc.TerrainPosition;
                p = new Vector3(n[0], tp.Y + doc.GroundHeight(n[0] - tp.X, n[1] - tp.Z, ownHeights), n[1]);
            }
            go.Transform.LocalPosition = p;
            var yaw = ho.Field("yaw");
            if (yaw != null)
            {
                if (!float.TryParse(yaw, NumberStyles.Float, CultureInfo.InvariantCulture, out var deg) || !float.IsFinite(deg))
                    throw new HoleFormatException(doc.File, item.Line, 1, $"yaw '{yaw}' is not a number");
                go.Transform.LocalRotation = Mathx.Euler(0, deg, 0);
            }
            if (item.Kind == "prop")
            {
                var prop = go.GetComponent<TerrainProp>() ?? go.AddComponent<TerrainProp>();
                if (terrain != null) AttachProp(prop, terrain, cells!);
            }
        }
        return go;
    }

    /// <summary>Each key=value field goes to the first component of the placed object that has a field of that name.</summary>
    private static void BindTemplateFields(HoleDocument doc, HoleDocument.Item item, GameObject placed)
    {
        var ctx = new BindContext(doc.File);
        foreach (var (key, value) in item.Fields)
        {
            if (_ownFields.Contains(key)) continue;
            var target = placed.GetComponents<Component>().FirstOrDefault(c => ContentBinder.FindMember(c.GetType(), key) != null);
            if (target == null) continue;
            // Numbers and true/false bind as themselves, anything else as text.
            // Lists ([...], an outline's points) bind as JSON too.
            string json = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) || value is "true" or "false"
                || value.StartsWith('[') ? value : JsonSerializer.Serialize(value);
            JsonDocument j;
            try { j = JsonDocument.Parse(json); }
            catch (JsonException)
            {
                // "NaN" reads as a number but is no JSON, and a list may be cut short: bad text must not stop the load.
                Log.Error($"{doc.File}:{item.Line}: field '{key}' has the value '{value}', which cannot be read; it is ignored.");
                continue;
            }
            using (j) ContentBinder.BindField(target, key, j.RootElement, ctx);
        }
    }

    // Looked up once per hole: collecting the cells again for every prop made a hole of many props quadratic.
    private static Dictionary<(int, int), TerrainBlock> CellsByBlock(Terrain terrain)
    {
        var cells = new Dictionary<(int, int), TerrainBlock>();
        foreach (var b in terrain.GetBlocks())
            if (!b.IsSplitChild) cells.TryAdd((b.BlockX, b.BlockZ), b);
        return cells;
    }

    private static void AttachProp(TerrainProp prop, Terrain terrain, Dictionary<(int, int), TerrainBlock> cells)
    {
        var p = prop.Transform.LocalPosition - terrain.Transform.LocalPosition;
        int bx = (int)MathF.Floor(p.X / Terrain.TILE_SIZE), bz = (int)MathF.Floor(p.Z / Terrain.TILE_SIZE);
        if (!cells.TryGetValue((bx, bz), out var b)) return;
        prop.Block = b;
        b.Trees.Add(prop);
    }
}
