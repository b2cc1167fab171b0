/*
 * Builds ground-shadow geometry for the open sides of a terrain's cells and later switches off the
 * projected shadows aimed at that terrain. A ShadowStage gets the cell lookup, then Block is
 * called cell by cell and collects quads in two sets of lists: side shadows that depend on the
 * light, and skirts with their corners. Make has to follow the last Block, because it turns what
 * the lists hold at that moment into two mesh objects. DisableShadowCamera does not use the stage;
 * it is a coroutine that spreads its work over several frames and ends by batching the props'
 * meshes.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

// Baked ground shadows around the cells (side shadows along the light, skirts and corners along every outer
// side), and the freezing of the projected shadows once the last terrain of the scene is built.
public sealed partial class Terrain
{
    /// <summary>
    /// Serves a single build: the lists and _madeShadows only grow, so another build needs a new
    /// instance.
    /// </summary>
    private sealed class ShadowStage
    {
        private readonly Terrain _terrain;
        private readonly Dictionary<IntPoint, TerrainBlock> _blockLocs;
        internal readonly List<Vector3> ShadowVerts = new(), CornerShadowVerts = new();
        internal readonly List<int> ShadowTris = new(), CornerShadowTris = new();
        internal readonly List<Vector2> ShadowUVs = new(), CornerShadowUVs = new();
        /// <summary>
        /// Cell sides (x, z, side) that already have a skirt, drawn by their own cell or as part of
        /// a neighbour's run.
        /// </summary>
        private readonly HashSet<IntPoint3> _madeShadows = new();
        /// <summary>
        /// Null without a current hole, without an active directional light or when the terrain may
        /// not cast shadows; side shadows are then left out, while skirts and corners are still
        /// made.
        /// </summary>
        private readonly Transform? _dirLight;

        public ShadowStage(Terrain terrain, TerrainBlock?[] blocks, Dictionary<IntPoint, TerrainBlock> blockLocs)
        {
            _terrain = terrain;
            _blockLocs = blockLocs;
            // The loop does not stop at a match, so with several active directional lights the
            // last one found sets the direction.
            if (GameScene.CurrentHole != null && terrain.AllowToCastShadows)
                foreach (var light in World.FindObjectsOfType<Light>())
                    if (light.IsActiveAndEnabled && light.Type == LightType.Directional) _dirLight = light.Transform;
        }

        private bool Has(int x, int z) => _blockLocs.TryGetValue(new IntPoint(x, z), out var b) && b.Alive();

        private bool HasAcross(int x, int z, int side)
        {
            var d = GetDirFromSide(side);
            return Has(x + d.x, z + d.y);
        }

        /// <summary>
        /// Adds shadow on each side of the cell that has no live neighbour across it. P and Q are
        /// the two ends of that side, pulled in to 0.48 from the centre so that the shadow starts
        /// just inside the cell.
        /// </summary>
        public void Block(TerrainBlock? block)
        {
            if (!block.Alive()) return;
            var b = block!;
            // Both halves of a split cell share its coordinates; only the parent half goes on, so
            // the cell is not shadowed twice.
            if (b.IsSplit && !b.IsSplitParent) return;
            if (!HasCellData(b)) return;
            var centre = new Vector3(b.BlockX + 0.5f, 0, b.BlockZ + 0.5f);
            for (int s = 0; s < 4; s++)
            {
                if (HasAcross(b.BlockX, b.BlockZ, s)) continue;
                var dir = GetDirFromSide(s);
                var h = new Vector3(dir.x, 0, dir.y) * 0.5f;
                var mid = centre + h * 0.96f;
                // A quarter turn of h: for dir (1, 0), h is (0.5, 0, 0) and perp is (0, 0, 0.5),
                // which puts P and Q one unit apart.
                var perp = new Vector3(-h.Z, 0, h.X);
                var P = mid + perp;
                var Q = mid - perp;
                if (_dirLight != null) SideShadow(b, s, dir, perp, P, Q);
                Skirt(b, s, dir, h, perp, P, Q);
                // Two open sides in a row leave a gap between their skirts at the outer corner K.
                // The patch's middle point lies 0.3 out on both axes, about 0.42 from K against
                // 0.48 for its neighbours, which rounds the corner.
                if (!HasAcross(b.BlockX, b.BlockZ, (s + 1) & 3))
                {
                    var K = centre + h + perp;
                    int start = CornerShadowVerts.Count;
                    CornerShadowVerts.Add(K);
                    CornerShadowVerts.Add(K + h * 0.96f);
                    CornerShadowVerts.Add(K + perp * 0.6f + h * 0.6f);
                    CornerShadowVerts.Add(K + perp * 0.96f);
                    CornerShadowUVs.Add(new Vector2(0.5f, 0.91f));
                    CornerShadowUVs.Add(new Vector2(0.8f, 1));
                    CornerShadowUVs.Add(new Vector2(0.5f, 1));
                    CornerShadowUVs.Add(new Vector2(0.2f, 1));
                    ObjectHelper.AddQuadTris(CornerShadowTris, start);
                }
            }
        }

        /// <summary>
        /// Joins the foot of the side (P, Q) to the two ends of its edge projected along the light.
        /// A side that does not face the way the light travels is skipped, since its shadow would
        /// fall back under the cell.
        /// </summary>
        private void SideShadow(TerrainBlock b, int s, IntPoint dir, Vector3 perp, Vector3 P, Vector3 Q)
        {
            var fwd = _dirLight!.Forward;
            if (Vector3.Dot(new Vector3(dir.x, 0, dir.y), fwd) <= 0) return;
            int start = ShadowVerts.Count;
            ShadowVerts.Add(P);
            ShadowVerts.Add(Q);
            // For a side the split reports as folded, the edge is read from the other half.
            var src = b.IsSplit && b.EdgeIsFolded(s) && b.OtherSplitBlock.Alive() ? b.OtherSplitBlock! : b;
            var sv = CellVerts(src);
            var e = Edges[s];
            bool water = src.IsWater;
            var srcPos = src.Transform.Position;
            var R0 = Project(srcPos, sv[e[0]], water, fwd);
            // Minus perp leads to the neighbour on R0's end. Beside a dry cell the water's shadow
            // is widened there by 0.0115 units (0.5 × 0.023); R3 is treated the same way towards
            // the opposite neighbour.
            if (water && Has(b.BlockX + dir.y, b.BlockZ - dir.x) && !IsWaterAt(b.BlockX + dir.y, b.BlockZ - dir.x)) R0 -= perp * 0.023f;
            ShadowVerts.Add(R0);
            var R3 = Project(srcPos, sv[e[3]], water, fwd);
            if (water && Has(b.BlockX - dir.y, b.BlockZ + dir.x) && !IsWaterAt(b.BlockX - dir.y, b.BlockZ + dir.x)) R3 += perp * 0.023f;
            ShadowVerts.Add(R3);
            ShadowUVs.Add(new Vector2(0.2f, 0.6f));
            ShadowUVs.Add(new Vector2(0.8f, 0.6f));
            ShadowUVs.Add(new Vector2(0.8f, 1));
            ShadowUVs.Add(new Vector2(0.2f, 1));
            ObjectHelper.AddQuadTris(ShadowTris, start);
        }

        /// <summary>
        /// Callers ask Has first, because this lookup does not test whether the entry is alive.
        /// </summary>
        private bool IsWaterAt(int x, int z) => _blockLocs.TryGetValue(new IntPoint(x, z), out var n) && n.IsWater;

        /// <summary>
        /// Follows the light from the vertex to the plane y = 0. Water ignores its vertex height
        /// and starts one unit above the block's origin. Without an intersection the point drops
        /// straight down.
        /// </summary>
        private static Vector3 Project(Vector3 srcPos, Vector3 local, bool water, Vector3 fwd)
        {
            var t = srcPos + local;
            if (water) t.Y = srcPos.Y + 1;
            return LineHelper.LinePlaneIntersection(out var hit, t, fwd, Vector3.UnitY, Vector3.Zero) ? hit : new Vector3(t.X, 0, t.Z);
        }

        /// <summary>
        /// Draws one skirt for a straight run of open sides. It walks both ways from this cell,
        /// moving P or Q one unit per cell, until it meets a gap, a cell with a neighbour across or
        /// a side already drawn. Three open cells in a row give one quad three units long, and
        /// later calls for the other two return at the key test.
        /// </summary>
        private void Skirt(TerrainBlock b, int s, IntPoint dir, Vector3 h, Vector3 perp, Vector3 P, Vector3 Q)
        {
            var key = new IntPoint3(b.BlockX, b.BlockZ, s);
            if (!_madeShadows.Add(key)) return;
            int x = b.BlockX - dir.y, z = b.BlockZ + dir.x;
            while (Has(x, z) && !_madeShadows.Contains(new IntPoint3(x, z, s)) && !HasAcross(x, z, s))
            {
                _madeShadows.Add(new IntPoint3(x, z, s));
                P += perp * 2;
                x -= dir.y; z += dir.x;
            }
            x = b.BlockX + dir.y; z = b.BlockZ - dir.x;
            while (Has(x, z) && !_madeShadows.Contains(new IntPoint3(x, z, s)) && !HasAcross(x, z, s))
            {
                _madeShadows.Add(new IntPoint3(x, z, s));
                Q -= perp * 2;
                x += dir.y; z -= dir.x;
            }
            int start = CornerShadowVerts.Count;
            CornerShadowVerts.Add(P);
            CornerShadowVerts.Add(Q);
            CornerShadowVerts.Add(Q + h);
            CornerShadowVerts.Add(P + h);
            CornerShadowUVs.Add(new Vector2(0.2f, 0.9f));
            CornerShadowUVs.Add(new Vector2(0.8f, 0.9f));
            CornerShadowUVs.Add(new Vector2(0.8f, 1));
            CornerShadowUVs.Add(new Vector2(0.2f, 1));
            ObjectHelper.AddQuadTris(CornerShadowTris, start);
            // Besides the flat strip, an upright one 0.6 high stands 0.025 outside the line from P
            // to Q.
            int start2 = CornerShadowVerts.Count;
            var o = h * 0.05f;
            var up = new Vector3(0, 0.6f, 0);
            CornerShadowVerts.Add(Q + o);
            CornerShadowVerts.Add(P + o);
            CornerShadowVerts.Add(P + o + up);
            CornerShadowVerts.Add(Q + o + up);
            CornerShadowUVs.Add(new Vector2(0.2f, 0.92f));
            CornerShadowUVs.Add(new Vector2(0.8f, 0.92f));
            CornerShadowUVs.Add(new Vector2(0.8f, 1));
            CornerShadowUVs.Add(new Vector2(0.2f, 1));
            ObjectHelper.AddQuadTris(CornerShadowTris, start2);
        }

        /// <summary>
        /// Both prefabs must be set by now; TerrainTemplates.Ensure fills them when the config has
        /// none.
        /// </summary>
        public void Make()
        {
            var cfg = _terrain.TerrainConfig!;
            var corner = ObjectHelper.CreateMeshObject(cfg.CornerShadowMeshPrefab!, "CornerShadowMesh", CornerShadowVerts, CornerShadowTris, CornerShadowUVs);
            _terrain.PlaceMerged(corner.Transform, 0.01f);
            var side = ObjectHelper.CreateMeshObject(cfg.ShadowMeshPrefab!, "ShadowMesh", ShadowVerts, ShadowTris, ShadowUVs);
            _terrain.PlaceMerged(side.Transform, 0.015f);
        }
    }

    /// <summary>
    /// Lets the projected shadows aimed at this terrain render a few frames, then freezes them (they keep their
    /// last texture) and batches the props.
    /// </summary>
    public IEnumerator DisableShadowCamera(bool enableFirst)
    {
        bool hasProjectorShadows = QualitySettingData.GetQualityInfo().EnableShadowProjector;
        var drawTargets = World.FindObjectsOfType<ShadowDrawTarget>(true);
        if (!hasProjectorShadows)
        {
            // Without projector shadows the targets are switched off whole, and the coroutine ends
            // before the batching step.
            foreach (var d in drawTargets)
                if (d.Alive()) d.GameObject.SetActive(false);
            yield break;
        }
        if (enableFirst)
        {
            // Enables the live targets whatever terrain they aim at; only the freezing below is
            // limited to this one.
            foreach (var d in drawTargets)
            {
                if (!d.Alive()) continue;
                d.Enabled = true;
                if (d.ShadowRenderer != null) d.ShadowRenderer.Enabled = true;
            }
            yield return null;
        }
        yield return null;
        yield return null;
        foreach (var d in drawTargets)
        {
            // The camera stops one frame before the renderer, so each frozen target costs a frame.
            // The target may be destroyed during that wait, hence the second Alive test.
            if (!d.Alive() || d.Target != Transform) continue;
            if (d.ShadowCamera != null) d.ShadowCamera.Enabled = false;
            yield return null;
            if (!d.Alive()) continue;
            if (d.ShadowRenderer != null) d.ShadowRenderer.Enabled = false;
            d.Enabled = false;
        }
        var props = new List<GameObject>();
        foreach (var tree in World.FindObjectsOfType<TerrainProp>())
            if (tree.MainMesh.Alive()) props.Add(tree.MainMesh!.GameObject);
        StaticBatching.Combine(props, GameObject);
    }
}
