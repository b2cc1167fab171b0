/*
 * Merges a hole's separate cells into a few large objects inside one coroutine.
 * CombineTerrainMeshes rebuilds cells from cached heights, runs a water or collision stage per
 * palette entry, then shadows and walls, and hands over to FinalStep, which builds the visual mesh
 * and destroys the cells. The stages share the merge lists: surface vertices go in first, 16 per
 * cell, and walls after them, and the seam smoothing and flat-cell reduction rely on that
 * boundary. BuildBudget decides between units of work whether to wait for the next frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Golf;

// The mesh merge: a hole's cells become per-palette collision pieces, fringe strips, water, shadow meshes, the
// wall collider and one visual mesh, spread over frames so that no frame does more than WAIT_THRESHOLD of work.
public sealed partial class Terrain
{
    /// <summary>
    /// Seconds on BuildClock. It is tested only between units of work, so one long unit can still
    /// run past it.
    /// </summary>
    public const float WAIT_THRESHOLD = 0.2f;

    /// <summary>Real seconds the build budget is measured on; tests and the benchmark replace it.</summary>
    internal static Func<double> BuildClock = () => Clocks.Monotonic();

    /// <summary>Frames the last finished merge of this terrain resumed in, and its work time in real seconds.</summary>
    internal int BuildFrames { get; private set; }
    /// <summary>
    /// Sum of the work steps only; the wait between a yield and its resume is not counted.
    /// </summary>
    internal double BuildWorkSeconds { get; private set; }
    internal double LongestBuildStep { get; private set; }

    /// <summary>The real-time budget of one merge: a check point yields once a resume has run past the threshold.</summary>
    private sealed class BuildBudget
    {
        private readonly Terrain _owner;
        private double _realTime;

        public BuildBudget(Terrain owner) { _owner = owner; }

        public void Begin() => _realTime = BuildClock();

        /// <summary>True when the routine must yield now; call <see cref="Resumed"/> right after the yield.</summary>
        public bool Exceeded() => BuildClock() - _realTime > WAIT_THRESHOLD;

        /// <summary>
        /// Call before the yield, so the time since Begin or Resumed is booked. Steps of 0.25 and
        /// 0.1 seconds give 0.35 of work, a longest step of 0.25 and two frames.
        /// </summary>
        public void EndStep()
        {
            double spent = BuildClock() - _realTime;
            _owner.BuildWorkSeconds += spent;
            if (spent > _owner.LongestBuildStep) _owner.LongestBuildStep = spent;
            _owner.BuildFrames++;
        }

        /// <summary>
        /// Without this restart the wait between frames would count as work, and the next check
        /// could yield at once.
        /// </summary>
        public void Resumed() => _realTime = BuildClock();
    }

    /// <summary>Whether the block has a cell's geometry: cached arrays, or a mesh of at least the 16 surface vertices.</summary>
    internal static bool HasCellData(TerrainBlock b) =>
        b.CachedVerts is { Length: >= 16 } || (b.Filter.Alive() && b.Filter!.SharedMesh != null && b.Filter.SharedMesh.VertexCount >= 16);

    /// <summary>
    /// Call only when HasCellData is true: without 16 cached vertices the filter and its mesh are
    /// used unchecked.
    /// </summary>
    internal static Vector3[] CellVerts(TerrainBlock b) => b.CachedVerts is { Length: >= 16 } ? b.CachedVerts : b.Filter!.SharedMesh!.Vertices;

    /// <summary>
    /// The result is at least as long as CellVerts, so callers can index it by vertex; when neither
    /// source has enough entries, it is filled with zeros.
    /// </summary>
    internal static Vector2[] CellUVs(TerrainBlock b)
    {
        if (b.CachedUVs != null && b.CachedUVs.Length >= CellVerts(b).Length) return b.CachedUVs;
        var uv = b.Filter?.SharedMesh?.UV;
        return uv != null && uv.Length >= CellVerts(b).Length ? uv : new Vector2[CellVerts(b).Length];
    }

    /// <summary>
    /// Cached triangles are preferred only when the cached vertices are in use too, so that indices
    /// and vertices come from the same source.
    /// </summary>
    internal static int[] CellTris(TerrainBlock b) =>
        b.CachedTris != null && b.CachedVerts is { Length: >= 16 } ? b.CachedTris : b.Filter?.SharedMesh?.Triangles ?? b.CachedTris ?? Array.Empty<int>();

    /// <summary>
    /// One entry per side: a start corner and a signed run along x or z. Each run ends where the
    /// next starts, so the four go once round the cell.
    /// </summary>
    private static readonly Rect[] RebuildRects =
    {
        new(0, 0, TILE_SIZE, 0), new(TILE_SIZE, 0, 0, TILE_SIZE), new(TILE_SIZE, TILE_SIZE, -TILE_SIZE, 0), new(0, TILE_SIZE, 0, -TILE_SIZE),
    };

    public IEnumerator CombineTerrainMeshes(TerrainBlock?[] blocks, bool destroyOldMeshes, Dictionary<IntPoint, TerrainBlock>? blockLocs)
    {
        BuildFrames = 0;
        BuildWorkSeconds = 0;
        LongestBuildStep = 0;
        var budget = new BuildBudget(this);
        budget.Begin();
        blockLocs ??= BuildMergeBlockLocs(blocks);
        var cfg = TerrainConfig;
        if (cfg == null)
        {
            Log.Error($"Terrain '{GameObject.Name}' has no terrain config; it cannot be built.");
            yield break;
        }
        TerrainTemplates.Ensure(cfg);
        budget.EndStep();
        // Yields whatever the time spent, so the geometry work starts in a later resume than the
        // setup.
        yield return null;
        budget.Resumed();

        var mergeVerts = new List<Vector3>(blocks.Length * 24);
        var mergeTris = new List<int>(blocks.Length * 80);
        var mergeUVs = new List<Vector2>(blocks.Length * 24);
        Vector2[]? baseUVs = null;

        // Bounds and rebuild: unsliced.
        float xMin = _bounds.XMin, xMax = _bounds.XMax, yMin = _bounds.YMin, yMax = _bounds.YMax;
        // The bounds grow from their present value and never shrink here. They take in block
        // positions, not cell extents, with world z stored as the rect's y. Cells must be rebuilt
        // before the stages below read their arrays.
        foreach (var b in blocks)
        {
            if (!b.Alive()) continue;
            var wp = b!.Transform.Position;
            xMin = MathF.Min(xMin, wp.X); xMax = MathF.Max(xMax, wp.X);
            yMin = MathF.Min(yMin, wp.Z); yMax = MathF.Max(yMax, wp.Z);
            if (b.CachedHeights != null && b.CachedHeights.Length > 0) RebuildCell(b, ref baseUVs);
        }
        _bounds = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);

        var tiles = cfg.TerrainTiles;
        for (int tileIdx = 0; tileIdx < tiles.Count; tileIdx++)
        {
            var tile = tiles[tileIdx];
            if (tile == null) continue;
            if (tile.TileType == TerrainTile.ETileType.Water)
            {
                var water = new WaterStage(this, tile, blocks, blockLocs, destroyOldMeshes);
                water.Gather();
                if (budget.Exceeded()) { budget.EndStep(); yield return null; budget.Resumed(); }
                water.Make();
            }
            else
            {
                // False means that cells use an entry without surface data; the routine then ends
                // before the created event.
                if (!CollisionStage(tileIdx, tile, blocks, mergeVerts, mergeTris, mergeUVs)) yield break;
                if (budget.Exceeded()) { budget.EndStep(); yield return null; budget.Resumed(); }
                if (tile.FringeMesh.Alive() && tile.FringeAgainst != null && tile.FringeAgainst.Length > 0)
                    FringeStage(tileIdx, tile, blocks, blockLocs);
            }
            if (budget.Exceeded()) { budget.EndStep(); yield return null; budget.Resumed(); }
        }

        var shadows = new ShadowStage(this, blocks, blockLocs);
        for (int i = 0; i < blocks.Length; i++)
        {
            shadows.Block(blocks[i]);
            if (budget.Exceeded()) { budget.EndStep(); yield return null; budget.Resumed(); }
        }
        shadows.Make();

        // Taken before the walls are appended: with 100 merged cells it is 1600, and every vertex
        // from there on belongs to a wall.
        int surfaceVerts = mergeVerts.Count;
        // These lists hold walls alone, for the separate collider object that FinalStep makes.
        var wallVerts = new List<Vector3>();
        var wallTris = new List<int>();
        var wallUVs = new List<Vector2>();
        for (int i = 0; i < blocks.Length; i++)
        {
            WallsOfBlock(blocks[i], blockLocs, mergeVerts, mergeTris, mergeUVs, wallVerts, wallTris, wallUVs);
            if (budget.Exceeded()) { budget.EndStep(); yield return null; budget.Resumed(); }
        }

        // Runs without a yield and destroys the cells, so nothing after it may read their
        // geometry.
        FinalStep(cfg, blocks, blockLocs, mergeVerts, mergeTris, mergeUVs, surfaceVerts, wallVerts, wallTris, wallUVs);
        // Set before the event, so a handler that asks already sees true.
        IsCreated = true;
        OnTerrainCreated?.Invoke(this);
        budget.EndStep();
        yield return null;

        // The count is clamped at zero. The merge that brings it there starts the shadow camera
        // routine, one resume after the created event.
        _numTerrainsWaiting = Math.Max(0, _numTerrainsWaiting - 1);
        if (_numTerrainsWaiting < 1) StartRoutine(DisableShadowCamera(false));
        BuildRoutine = null;
    }

    /// <summary>Rebuilds a cell's cached arrays from its 16 heights, folding the far half of a split cell.</summary>
    internal static void RebuildCell(TerrainBlock b, ref Vector2[]? baseUVs)
    {
        var h = b.CachedHeights!;
        if (h.Length < 16)
        {
            Log.Warn($"Cell {b.GameObject.Name} has {h.Length} cached heights instead of 16; its mesh is kept.");
            return;
        }
        // The 16 surface vertices are followed by 8 for each of four sides. Of the 126 indices the
        // nine surface quads take 54, which leaves 72, or 18 per side.
        var v = new Vector3[48];
        var uv = new Vector2[48];
        var tris = new int[126];
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                // Row r runs along z and column c along x, so vertex 6 is row 1, column 2, with
                // height h[6].
                v[r * 4 + c] = new Vector3(UVX[c], h[c + 4 * r], UVX[r]);
                uv[r * 4 + c] = new Vector2(UVX[c], UVX[r]);
            }
        int ti = 0;
        BuildQuad(tris, ref ti, 0, 1, 5, 4);
        BuildQuad(tris, ref ti, 1, 2, 6, 5);
        BuildQuad(tris, ref ti, 2, 3, 7, 6);
        BuildQuad(tris, ref ti, 4, 5, 9, 8);
        BuildQuad(tris, ref ti, 5, 6, 10, 9);
        BuildQuad(tris, ref ti, 6, 7, 11, 10);
        BuildQuad(tris, ref ti, 8, 9, 13, 12);
        BuildQuad(tris, ref ti, 9, 10, 14, 13);
        BuildQuad(tris, ref ti, 10, 11, 15, 14);
        // Side vertices start after the surface grid, while ti carries on from 54.
        int vi = 16;
        for (int s = 0; s < 4; s++) AddEdgeVerts(v, uv, tris, h, Edges[s], ref vi, ref ti, RebuildRects[s]);
        if (b.IsSplit)
        {
            // U is the upper corner, L the one opposite, a and bb the two between. For U = 3, L is
            // 1, a is 0 and bb is 2; the mask wraps the sums round the four corners.
            int U = b.SplitUpperCorner & 3, L = (U + 2) & 3, a = (U + 1) & 3, bb = (U + 3) & 3;
            var E = Edges; var C = Corners; var I = InnerCorners;
            // The edge vertex lands on the x and z where the inner vertex stood, and the inner
            // vertex moves on by the same step. Heights stay. The offset must be read before
            // either one moves.
            var d = v[I[a]] - v[E[a][1]];
            v[E[a][1]] += new Vector3(d.X, 0, d.Z);
            v[I[a]] += new Vector3(d.X, 0, d.Z);
            var e = v[I[bb]] - v[E[L][2]];
            v[E[L][2]] += new Vector3(e.X, 0, e.Z);
            v[I[bb]] += new Vector3(e.X, 0, e.Z);
            // Uses the inner vertices after their move; the inner vertex at L takes only x and z
            // from the midpoint.
            var mid = (v[I[a]] + v[I[bb]]) * 0.5f;
            v[I[L]] = new Vector3(mid.X, v[I[L]].Y, mid.Z);
            // Corner L takes the midpoint whole, height included, while the two edge vertices
            // beside it keep their own heights.
            var m = (v[E[a][1]] + v[E[L][2]]) * 0.5f;
            v[C[L]] = m;
            v[E[L][1]] = new Vector3(m.X, v[E[L][1]].Y, m.Z);
            v[E[a][2]] = new Vector3(m.X, v[E[a][2]].Y, m.Z);
            // Sides a and L contain the moved edge vertices, so their copies must follow or gaps
            // would open. For side 1, vertices 28 to 31 copy the edge fully, and 24 to 27 take x
            // and z but keep their height.
            for (int j = 0; j < 4; j++)
            {
                v[20 + 8 * a + j] = v[E[a][j]];
                v[16 + 8 * a + j] = new Vector3(v[E[a][j]].X, v[16 + 8 * a + j].Y, v[E[a][j]].Z);
                v[20 + 8 * L + j] = v[E[L][j]];
                v[16 + 8 * L + j] = new Vector3(v[E[L][j]].X, v[16 + 8 * L + j].Y, v[E[L][j]].Z);
            }
        }
        // Cloned before ApplyTileUVs receives uv by reference, so later cells start from the first
        // cell's plain layout.
        baseUVs ??= (Vector2[])uv.Clone();
        b.CachedVerts = v;
        b.CachedTris = tris;
        b.ApplyTileUVs(v, baseUVs, ref uv);
        b.CachedUVs = uv;
    }

    /// <summary>Collision and visual surface of one palette entry; false when the merge must stop (no surface data).</summary>
    private bool CollisionStage(int tileIdx, TerrainTile tile, TerrainBlock?[] blocks, List<Vector3> mergeVerts, List<int> mergeTris, List<Vector2> mergeUVs)
    {
        var hitVerts = new List<Vector3>();
        var hitTris = new List<int>();
        foreach (var b in blocks)
        {
            if (!b.Alive() || b!.TileIndex != tileIdx || !HasCellData(b)) continue;
            var p = new Vector3(b.BlockX, 0, b.BlockZ);
            // The merge lists run on over all palette entries, but the hit lists start empty for
            // each, so a cell needs two offsets. With m0 = 160 and h0 = 16, index 5 becomes 165
            // and 21.
            int m0 = mergeVerts.Count, h0 = hitVerts.Count;
            var v = CellVerts(b);
            var uv = CellUVs(b);
            for (int i = 0; i < 16; i++)
            {
                mergeVerts.Add(v[i] + p);
                hitVerts.Add(v[i] + p);
                mergeUVs.Add(uv[i]);
            }
            foreach (var t in CellTris(b))
            {
                // Drops the side triangles. Indices are skipped one by one, so the list stays
                // whole only while no triangle mixes surface and side vertices.
                if (t > 15 || t < 0) continue;
                mergeTris.Add(m0 + t);
                hitTris.Add(h0 + t);
            }
            // Trees must leave their cell before FinalStep destroys it.
            foreach (var tree in b.Trees)
                if (tree.Alive()) tree.Transform.SetParent(Transform, true);
        }
        // An entry that no cell uses is fine and needs no surface data.
        if (hitVerts.Count == 0) return true;
        var sd = tile.SurfaceData;
        if (sd == null)
        {
            Log.Error("ERROR: No surface data for tile " + (tileIdx + 1) + ". Go to Terrain Config and add an entry for this tile");
            return false;
        }
        var prefab = TerrainConfig!.TerrainHitsCombinedPrefab!;
        // Keeps the part after the last slash: "a/b" gives "b (SurfaceData)". Without a slash
        // LastIndexOf is -1, so the slice starts at 0 and takes the whole key.
        string surfaceName = string.IsNullOrEmpty(tile.SurfaceKey) ? sd.ToString() ?? "" : tile.SurfaceKey[(tile.SurfaceKey.LastIndexOf('/') + 1)..] + " (SurfaceData)";
        var filter = ObjectHelper.CreateMeshObject(prefab.Filter!, "TerrainHits_" + tileIdx.ToString(CultureInfo.InvariantCulture) + "_" + surfaceName, hitVerts, hitTris, null);
        PlaceMerged(filter.Transform);
        var collider = filter.GetComponent<MeshCollider>();
        if (collider != null)
        {
            collider.SharedMaterial = sd.Material;
            collider.SharedMesh = filter.SharedMesh;
        }
        var tb = filter.GetComponent<TerrainBlock>();
        if (tb != null)
        {
            tb.SurfaceType = tile.TileType;
            tb.TileIndex = tileIdx;
        }
        return true;
    }

    /// <summary>Parents a merged object to the terrain at the terrain's position with identity local rotation.</summary>
    private void PlaceMerged(Transform t, float lift = 0)
    {
        // The position is set in world space after parenting, so lift goes along world up whatever
        // the terrain's rotation.
        t.SetParent(Transform, false);
        t.Position = Transform.Position + new Vector3(0, lift, 0);
        t.LocalRotation = Quaternion.Identity;
    }

    private void FinalStep(TerrainConfig cfg, TerrainBlock?[] blocks, Dictionary<IntPoint, TerrainBlock> blockLocs,
        List<Vector3> mergeVerts, List<int> mergeTris, List<Vector2> mergeUVs, int surfaceVerts, List<Vector3> wallVerts, List<int> wallTris, List<Vector2> wallUVs)
    {
        if (wallVerts.Count > 0)
        {
            var walls = ObjectHelper.CreateMeshObject(cfg.TerrainWallsCombinedPrefab!.Filter!, "Walls", wallVerts, wallTris, wallUVs);
            PlaceMerged(walls.Transform);
            var collider = walls.GetComponent<MeshCollider>();
            if (collider != null) collider.SharedMesh = walls.SharedMesh;
            var tb = walls.GetComponent<TerrainBlock>();
            if (tb != null)
            {
                tb.SurfaceType = TerrainTile.ETileType.Edge;
                tb.TileIndex = 0;
            }
        }
        if (mergeVerts.Count > 0)
        {
            var visual = ObjectHelper.CreateMeshObject(cfg.TerrainBlockCombinedPrefab!.Filter!, "Terrain_Mesh", mergeVerts, mergeTris, mergeUVs);
            PlaceMerged(visual.Transform);
            // Only vertices before surfaceVerts are smoothed, and this comes before the tangents
            // so that they are solved against the final normals.
            SmoothSurfaceSeams(visual.SharedMesh!, surfaceVerts);
            TangentSolver.calculateMeshTangents(visual.SharedMesh!);
            // After the normals and tangents, so a cell next to a slope keeps its smoothed rim and all its triangles.
            TerrainMeshReducer.MergeFlatCells(visual.SharedMesh!, surfaceVerts);
        }
        // Props deeper in the hierarchy become direct children, so that destroying the cells does
        // not take them along.
        foreach (var prop in GetComponentsInChildren<TerrainProp>())
            if (prop.Transform.Parent != Transform) prop.Transform.SetParent(Transform, true);

        var selection = GetComponent<SceneSelection>();
        // A selection without a hole gets its grass even while the quality setting has it off; the
        // systems are then paused and moved away below, ready to be switched on later.
        bool mustCreateGrass = selection != null && selection.Hole == null;
        bool grassOn = QualitySettingData.GetQualityInfo().EnableGrass;
        foreach (var b in blocks)
        {
            if (!b.Alive()) continue;
            if (b!.Transform.Parent == Transform) b.PatchBlock(this);
            if (!grassOn && !mustCreateGrass) continue;
            var sd = cfg.GetSurfaceDataFromIndex(b.TileIndex);
            if (sd == null || !sd.CanSpawnGrass || !sd.GrassParticles.Alive()) continue;
            AddGrass(b, sd, blockLocs);
        }
        if (!grassOn && mustCreateGrass) UpdateGrassFXVisibility();

        // Comes last because PatchBlock and AddGrass still use the blocks. Blocks without cell
        // geometry are left alive.
        foreach (var b in blocks)
            if (b.Alive() && HasCellData(b!)) World.DestroyImmediate(b!.GameObject);
    }

    /// <summary>
    /// Cells keep their own vertices, so neighbouring surfaces meet with two normals: average the normals of surface
    /// vertices that share a position (walls keep theirs, or cliff edges would round off).
    /// </summary>
    internal static void SmoothSurfaceSeams(Mesh mesh, int surfaceVerts)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        int count = Math.Min(surfaceVerts, Math.Min(v.Length, n.Length));
        var sums = new Dictionary<(int, int, int), Vector3>(count);
        // Rounds to thousandths, so tiny float differences still match: 1.0004 and 0.9996 both
        // give 1000.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
        for (int i = 0; i < count; i++)
        {
            var k = Key(v[i]);
            sums[k] = sums.GetValueOrDefault(k) + n[i];
        }
        // Normalizing the sum gives the average direction: (0,1,0) and (1,0,0) become about (0.71,
        // 0.71, 0). A vertex with no partner keeps its direction.
        for (int i = 0; i < count; i++) n[i] = Mathx.Normalized(sums[Key(v[i])]);
        mesh.Normals = n;
        mesh.MarkChanged();
    }

    /// <summary>
    /// All blocks with the same grass template share one particle system, made on first use and
    /// made again if it has been destroyed.
    /// </summary>
    private void AddGrass(TerrainBlock b, SurfaceData sd, Dictionary<IntPoint, TerrainBlock> blockLocs)
    {
        var template = sd.GrassParticles!;
        if (!_surfaceGrassParticles.TryGetValue(template, out var grass) || !grass.Alive())
        {
            grass = World.Instantiate(template, Transform).GetComponent<ParticleSystem>();
            if (grass == null)
            {
                Log.Warn($"Grass template '{template.Name}' has no particle system; no tufts on {b.GameObject.Name}.");
                return;
            }
            grass.Transform.LocalPosition = Vector3.Zero;
            grass.Transform.LocalRotation = Quaternion.Identity;
            _surfaceGrassParticles[template] = grass;
        }
        // Stays null unless a neighbour is water, so only shore cells pass a reflective system on.
        ParticleSystem? reflective = null;
        for (int s = 0; s < 4; s++)
        {
            var dir = GetDirFromSide(s);
            if (!blockLocs.TryGetValue(new IntPoint(b.BlockX + dir.x, b.BlockZ + dir.y), out var n) || !n.Alive()) continue;
            // A split neighbour counts too when its other half is water.
            bool nearWater = n.IsWater || (n.OtherSplitBlock.Alive() && n.OtherSplitBlock!.SurfaceType == TerrainTile.ETileType.Water);
            if (!nearWater) continue;
            if (!_surfaceGrassParticlesReflective.TryGetValue(template, out reflective) || !reflective.Alive())
            {
                reflective = World.Instantiate(template, Transform).GetComponent<ParticleSystem>()!;
                reflective.GameObject.Name = "ReflectiveGrassParticles";
                // A negative result means there is no such layer, and the object then keeps its
                // template's layer.
                int layer = Layers.NameToLayer("ReflectOnly");
                if (layer >= 0) reflective.GameObject.Layer = layer;
                reflective.Transform.LocalPosition = Vector3.Zero;
                reflective.Transform.LocalRotation = Quaternion.Identity;
                _surfaceGrassParticlesReflective[template] = reflective;
            }
            // One water side is enough; going on would only repeat the lookup.
            break;
        }
        b.AddGrassParticles(grass, reflective, sd.GrassParticlesProbability);
    }
}
