/*
 * Handles a terrain before and after its merge. PlaceOnMenuMap shifts or removes a course-map
 * terrain; BeginBuild, unless the terrain was removed, collects the blocks, creates the effects
 * for each surface and starts the merge coroutine. The merge fills the two grass dictionaries
 * declared here, and UpdateGrassFXVisibility later shows or hides those systems. On a quality
 * change the water object is swapped for its variant, which takes over the merged meshes.
 */
using System.Numerics;
using Engine;

namespace Golf;

// Terrain lifecycle around the mesh merge: course-map placement and removal at load, the per-tile effects and
// the start of the merge at first start, and the quality handler.
public sealed partial class Terrain
{
    /// <summary>
    /// Keyed by palette index. Entries without surface data or a live effect have no key, and the
    /// getters return null for them.
    /// </summary>
    private Dictionary<int, GameObject> _surfaceShootFX = new();
    private Dictionary<int, GameObject> _surfaceImpactFX = new();
    /// <summary>
    /// Keyed by grass template and compared by reference, so two templates never share an entry
    /// through equality.
    /// </summary>
    private readonly Dictionary<GameObject, ParticleSystem> _surfaceGrassParticles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, ParticleSystem> _surfaceGrassParticlesReflective = new(ReferenceEqualityComparer.Instance);
    private bool _removed;

    /// <summary>The merge routine while it runs (tests and the benchmark watch it).</summary>
    internal Routine? BuildRoutine { get; private set; }

    /// <summary>Set once the merge has raised the created event.</summary>
    public bool IsCreated { get; private set; }

    public GameObject? GetShootFxForSurface(int tileIndex) => _surfaceShootFX.TryGetValue(tileIndex, out var fx) && fx.Alive() ? fx : null;

    public GameObject? GetImpactFxForSurface(int tileIndex) => _surfaceImpactFX.TryGetValue(tileIndex, out var fx) && fx.Alive() ? fx : null;

    internal IReadOnlyDictionary<GameObject, ParticleSystem> GrassInstances => _surfaceGrassParticles;
    internal IReadOnlyDictionary<GameObject, ParticleSystem> ReflectiveGrassInstances => _surfaceGrassParticlesReflective;

    private void PlaceOnMenuMap()
    {
        var selection = GetComponent<SceneSelection>();
        if (selection == null) return;
        var course = selection.Course;
        var hole = selection.Hole;
        if (course != null)
        {
            // Counts the hidden courses placed before this one, so that the visible ones close up.
            // A course at position 5 with two hidden before it moves to 3 offsets; with none
            // hidden it stays where it is.
            int count = 0;
            var courses = GameScene.Instance?.GameData?.Courses;
            if (courses != null)
                foreach (var c in courses)
                    if (c != null && c.IsHidden() && c.DefaultPosition < course.DefaultPosition) count++;
            if (count >= 1)
                Transform.Position = new Vector3((course.DefaultPosition - count) * SceneSelection.X_OFFSET_PER_COURSE, 0, 0);
        }
        // A terrain goes when its hole is secret and not yet found, its course has no holes, or
        // its hole does not exist.
        bool remove = (hole != null && hole.IsSecret && !hole.SecretFound)
                      || (course != null && (course.Holes == null || course.Holes.Length == 0))
                      || (hole != null && !hole.Exists);
        if (remove)
        {
            if (hole == null || (hole.Exists && hole.IsVisibleWhenHidden))
            {
                var replacement = TerrainConfig?.TerrainShadowMenuReplacement;
                if (replacement.Alive())
                {
                    // The offset is local to the terrain, so this must be worked out after the
                    // shift above.
                    var at = Transform.TransformPoint(course != null ? new Vector3(3, 0, 3) : new Vector3(4, 0, 3.75f));
                    World.Instantiate(replacement!, at, Quaternion.Identity);
                }
            }
            Remove();
        }
        else if (course != null && course.IsHidden()) Remove();
    }

    // Deferred like any destroy; the flag keeps the first start from counting or building a terrain on its way out.
    private void Remove()
    {
        _removed = true;
        World.Destroy(GameObject);
    }

    private void BeginBuild()
    {
        if (_removed) return;
        var blocks = GetComponentsInChildren<TerrainBlock>().ToArray();
        var blockLocs = BuildMergeBlockLocs(blocks);
        _surfaceShootFX = new Dictionary<int, GameObject>();
        _surfaceImpactFX = new Dictionary<int, GameObject>();
        var tiles = TerrainConfig?.TerrainTiles;
        if (tiles != null)
            for (int i = 0; i < tiles.Count; i++)
            {
                // The key stays the palette index even when entries are skipped, so it matches a
                // block's TileIndex.
                var sd = tiles[i]?.SurfaceData;
                if (sd == null) continue;
                if (sd.ShootFX.Alive()) _surfaceShootFX[i] = World.Instantiate(sd.ShootFX!);
                if (sd.ImpactFX.Alive()) _surfaceImpactFX[i] = World.Instantiate(sd.ImpactFX!);
            }
        GenerateCombinedTerrainMeshes(blocks, true, blockLocs);
    }

    /// <summary>Starts the merge on this terrain.</summary>
    public void GenerateCombinedTerrainMeshes(TerrainBlock?[] blocks, bool destroyOldMeshes, Dictionary<IntPoint, TerrainBlock>? blockLocs)
    {
        BuildRoutine = StartRoutine(CombineTerrainMeshes(blocks, destroyOldMeshes, blockLocs));
    }

    /// <summary>
    /// The merge's cell map: like <see cref="BuildBlockLocs"/>, except that a block without cell geometry (a moving
    /// block under the terrain) never takes the place of a real cell.
    /// </summary>
    public static Dictionary<IntPoint, TerrainBlock> BuildMergeBlockLocs(TerrainBlock?[] blocks)
    {
        var map = new Dictionary<IntPoint, TerrainBlock>();
        foreach (var b in blocks)
        {
            if (!b.Alive()) continue;
            var key = new IntPoint(b!.BlockX, b.BlockZ);
            // Between two blocks of equal standing the later one wins. A real cell replaces a
            // block without geometry, but not the other way round, so the order of the array does
            // not matter for that pair.
            if (!HasCellData(b!) && map.TryGetValue(key, out var old) && HasCellData(old)) continue;
            map[key] = b!;
        }
        return map;
    }

    public void OnQualitySettingChanged(QualitySettingData.Setting newSetting, QualitySettingData.QualityInfo info)
    {
        var water = GetComponentInChildren<WaterBlockReplacement>();
        if (water != null) ReplaceWater(water);
        UpdateGrassFXVisibility();
    }

    private void ReplaceWater(WaterBlockReplacement water)
    {
        var variant = QualitySettingData.GetQualityReplacement(water.Prefab);
        var template = variant?.GetComponent<WaterBlockReplacement>();
        // Without a variant the present water stays as it is.
        if (template == null) return;
        var fresh = World.Instantiate(template, water.Transform.Position, water.Transform.Rotation);
        // Carries the key for the variant lookup over, so the next quality change can find a
        // replacement again.
        fresh.Prefab = water.Prefab;
        fresh.GameObject.Name = water.GameObject.Name;
        // The merged meshes are handed over rather than rebuilt, since the cells they came from no
        // longer exist after the merge.
        if (fresh.Filter != null) fresh.Filter.SharedMesh = water.Filter?.SharedMesh;
        var block = fresh.Filter?.GetComponent<TerrainBlock>();
        var oldBlock = water.Filter?.GetComponent<TerrainBlock>();
        if (block != null && oldBlock != null) block.TileIndex = oldBlock.TileIndex;
        var collider = fresh.Filter?.GetComponent<MeshCollider>();
        if (collider != null)
        {
            // Reads the index copied just above, so the order matters; without a block it falls
            // back to entry 0.
            collider.SharedMaterial = TerrainConfig?.GetSurfaceDataFromIndex(block?.TileIndex ?? 0)?.Material;
            collider.SharedMesh = fresh.Filter!.SharedMesh;
        }
        fresh.Transform.SetParent(Transform, true);
        fresh.Transform.LocalRotation = Quaternion.Identity;
        if (fresh.FringesFilter != null) fresh.FringesFilter.SharedMesh = water.FringesFilter?.SharedMesh;
        if (fresh.EdgesFilter != null) fresh.EdgesFilter.SharedMesh = water.EdgesFilter?.SharedMesh;
        // Destroyed last, because its meshes, tile index and position are read above.
        World.Destroy(water.GameObject);
    }

    public void UpdateGrassFXVisibility()
    {
        bool on = QualitySettingData.GetQualityInfo().EnableGrass;
        // Both sets are switched together, so reflections at the shore match the grass itself.
        foreach (var set in new[] { _surfaceGrassParticles, _surfaceGrassParticlesReflective })
            foreach (var ps in set.Values)
            {
                if (!ps.Alive()) continue;
                if (on)
                {
                    ps.Play();
                    ps.Transform.LocalPosition = Vector3.Zero;
                }
                else
                {
                    // Pausing alone would leave the tufts already emitted in view, so the system
                    // is also lifted 1000 units; switching on puts it back at zero.
                    ps.Pause();
                    ps.Transform.LocalPosition = new Vector3(0, 1000, 0);
                }
            }
    }
}
