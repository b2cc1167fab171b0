/*
 * Builds the water meshes for one terrain merge in two steps, and Gather must run before Make.
 * Gather reduces the merge's blocks to one water block per cell, sizes the surface arrays, picks
 * the renderer template and runs Cell over each water cell. Cell fills the surface arrays through
 * running indices and appends curtains and foam to growing lists, calling DiagonalFoam for split
 * cells. Make then instantiates the template and hands it the finished buffers. Vertices hold cell
 * coordinates at y 0, so height comes only from where Make places the object.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Golf;

// The merge's water stage: one flat surface over all water cells, curtains toward the outside of the map, foam
// along the shores and split diagonals, put into one instance of the quality level's water renderer.
public sealed partial class Terrain
{
    private sealed class WaterStage
    {
        private readonly Terrain _terrain;
        private readonly TerrainTile _tile;
        private readonly TerrainBlock?[] _blocks;
        private readonly Dictionary<IntPoint, TerrainBlock> _blockLocs;
        private readonly bool _destroyOldMeshes;
        /// <summary>
        /// Water block by cell, keyed by (BlockX, BlockZ). It holds the water half even when the
        /// gathered block was the land half.
        /// </summary>
        private readonly Dictionary<IntPoint, TerrainBlock> _waterBlockLocs = new();
        /// <summary>
        /// Starts inverted so the first water block sets both ends. With no water, min stays above
        /// max and the scan in Gather runs zero times. The y of these points holds a z coordinate.
        /// </summary>
        private IntPoint _minPos = new(int.MaxValue, int.MaxValue), _maxPos = new(int.MinValue, int.MinValue);
        private int _numVerts, _numTris, _tileIndex;
        private Vector3[] _verts = Array.Empty<Vector3>();
        private int[] _tris = Array.Empty<int>();
        private Vector2[] _uvs = Array.Empty<Vector2>();
        private readonly List<Vector3> _foamVerts = new(), _edgeVerts = new();
        private readonly List<int> _foamTris = new(), _edgeTris = new();
        private readonly List<Vector2> _foamUVs = new(), _edgeUVs = new();
        /// <summary>
        /// Stays null when neither the quality variant nor the template has the component; Make
        /// then builds nothing.
        /// </summary>
        private WaterBlockReplacement? _waterPrefab;

        public WaterStage(Terrain terrain, TerrainTile tile, TerrainBlock?[] blocks, Dictionary<IntPoint, TerrainBlock> blockLocs, bool destroyOldMeshes)
        {
            _terrain = terrain; _tile = tile; _blocks = blocks; _blockLocs = blockLocs; _destroyOldMeshes = destroyOldMeshes;
        }

        /// <summary>
        /// Surface counts only, filled by Gather; curtain and foam geometry is not included.
        /// </summary>
        internal int NumVerts => _numVerts;
        internal int NumTris => _numTris;

        public void Gather()
        {
            // Both halves of a split cell lead to the same water half: it is counted once.
            var counted = new HashSet<TerrainBlock>(ReferenceEqualityComparer.Instance);
            foreach (var b in _blocks)
            {
                if (!b.Alive()) continue;
                var w = b!;
                if (!w.IsWater && w.OtherSplitBlock.Alive() && w.OtherSplitBlock!.IsWater) w = w.OtherSplitBlock;
                if (!w.IsWater || !counted.Add(w)) continue;
                // The last water block counted decides the tile index of the whole merged surface.
                _tileIndex = w.TileIndex;
                _waterBlockLocs[new IntPoint(b!.BlockX, b.BlockZ)] = w;
                _minPos = new IntPoint(Math.Min(_minPos.x, b.BlockX), Math.Min(_minPos.y, b.BlockZ));
                _maxPos = new IntPoint(Math.Max(_maxPos.x, b.BlockX), Math.Max(_maxPos.y, b.BlockZ));
                bool split = w.IsSplit;
                // These counts size fixed arrays, so they must match what Cell writes: a full cell
                // takes 4 vertices and 2 triangles, a split one 3 and 1. One full and one split
                // cell give 7 vertices and 9 indices.
                _numVerts += split ? 3 : 4;
                _numTris += split ? 1 : 2;
            }
            _verts = new Vector3[_numVerts];
            _tris = new int[3 * _numTris];
            _uvs = new Vector2[_numVerts];
            var replacementObject = _tile.Block?.Replacement?.GameObject ?? TerrainTemplates.DefaultWater(_terrain.TerrainConfig!).GameObject;
            var chosen = QualitySettingData.GetQualityReplacement(replacementObject);
            // Falls back to the unreplaced template when the quality variant is missing or lacks
            // the component. This has to precede the cell loop, which needs the foam length.
            _waterPrefab = chosen?.GetComponent<WaterBlockReplacement>() ?? replacementObject.GetComponent<WaterBlockReplacement>();
            float f = _waterPrefab?.FoamLength ?? 0.3f;
            int vertIdx = 0, triIdx = 0;
            for (int z = _minPos.y; z <= _maxPos.y; z++)
                for (int x = _minPos.x; x <= _maxPos.x; x++)
                {
                    if (!_waterBlockLocs.TryGetValue(new IntPoint(x, z), out var w)) continue;
                    Cell(x, z, w, f, ref vertIdx, ref triIdx);
                }
        }

        private static readonly Vector3[] CornerOffsets = { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };

        /// <summary>
        /// Writes one cell's surface at the running indices and moves them on, then adds its
        /// curtains and foam. U is the corner the water half of a split cell fills; the diagonal
        /// joins the two corners next to it.
        /// </summary>
        private void Cell(int x, int z, TerrainBlock w, float f, ref int vertIdx, ref int triIdx)
        {
            var p = new Vector3(x, 0, z);
            bool split = w.IsSplit;
            int U = w.SplitUpperCorner;
            if (!split)
            {
                for (int k = 0; k < 4; k++)
                {
                    _verts[vertIdx + k] = p + CornerOffsets[k];
                    // Cell coordinates serve as UVs, so neighbouring cells agree on their shared
                    // border and the texture runs on without a seam.
                    _uvs[vertIdx + k] = new Vector2(x + CornerOffsets[k].X, z + CornerOffsets[k].Z);
                }
                BuildQuad(_tris, ref triIdx, vertIdx, vertIdx + 1, vertIdx + 2, vertIdx + 3);
                vertIdx += 4;
            }
            else
            {
                // The corner opposite U belongs to the other half, so it gets no vertex.
                int skip = TerrainBlock.IncCorner(U, 2);
                for (int k = 0; k < 4; k++)
                {
                    if (k == skip) continue;
                    _verts[vertIdx] = p + CornerOffsets[k];
                    _uvs[vertIdx] = new Vector2(x + CornerOffsets[k].X, z + CornerOffsets[k].Z);
                    vertIdx++;
                }
                // Indices run backwards to make the triangle face up. With corner 2 skipped, the
                // vertices are (0,0), (1,0), (0,1) in x and z; taken last to first, their edges'
                // cross product points to +Y.
                _tris[triIdx++] = vertIdx - 1;
                _tris[triIdx++] = vertIdx - 2;
                _tris[triIdx++] = vertIdx - 3;
            }

            // Curtains where the map ends.
            for (int s = 0; s < 4; s++)
            {
                // Side s runs from corner s to the next one, so a split cell's water touches just
                // the two sides that meet at U.
                if (split && s != TerrainBlock.DecCorner(U, 1) && s != U) continue;
                var dir = GetDirFromSide(s);
                // Any entry in the neighbouring cell, land or water, suppresses the curtain.
                if (_blockLocs.ContainsKey(new IntPoint(x + dir.x, z + dir.y))) continue;
                var start = p + CurtainStart[s];
                var along = CurtainDir[s];
                // Taken before the four vertices are added, because the quad's indices count from
                // it.
                int first = _edgeVerts.Count;
                var down = new Vector3(0, -2.04f, 0);
                _edgeVerts.Add(start + down);
                _edgeVerts.Add(start + along + down);
                _edgeVerts.Add(start + along);
                _edgeVerts.Add(start);
                ObjectHelper.AddQuadUVs(_edgeUVs, 0, 0, 1, 1);
                ObjectHelper.AddQuadTris(_edgeTris, first);
            }

            if (split) DiagonalFoam(x, z, w, p, f);

            // Shore foam on the water side of each land edge.
            var centre = new Vector3(x + 0.5f, 0, z + 0.5f);
            for (int s = 0; s < 4; s++)
            {
                if (split && s != U && s != TerrainBlock.DecCorner(U, 1)) continue;
                var dir = GetDirFromSide(s);
                if (!_blockLocs.TryGetValue(new IntPoint(x + dir.x, z + dir.y), out var n) || !n.Alive()) continue;
                // Full water next door means open water, so there is no shore on this side.
                if (n.IsWater && !n.IsSplit) continue;
                if (n.IsSplit)
                {
                    var h = n.IsWater ? n : n.OtherSplitBlock!.IsWater ? n.OtherSplitBlock : null;
                    if (h != null)
                    {
                        int hc = TerrainBlock.IncCorner(h.SplitUpperCorner, 2);
                        // hc is the corner the neighbour's water half leaves out. The test is true
                        // when that half reaches the shared side, where water meets water and
                        // needs no foam. For s = 0 the neighbour's facing side is 2, which its
                        // water touches when its upper corner is 2 or 3, giving hc 0 or 1.
                        if (s == hc || hc == TerrainBlock.IncCorner(s, 1)) continue;
                    }
                }
                var hv = new Vector3(dir.x, 0, dir.y) * 0.5f;
                var sd = new Vector3(-hv.Z, 0, hv.X);
                var m = centre + hv;
                // hv is half a cell long, so r is f long and points at the shore; subtracting it
                // widens the strip into the water. For cell (0,0), direction (1,0) and f 0.3, the
                // strip covers x 0.7 to 1 and z 0 to 1.
                var r = hv * 2 * f;
                int first = _foamVerts.Count;
                _foamVerts.Add(m - sd - r);
                _foamVerts.Add(m - sd);
                _foamVerts.Add(m + sd);
                _foamVerts.Add(m + sd - r);
                ObjectHelper.AddQuadUVs(_foamUVs, 0, 0, 1, 1);
                ObjectHelper.AddQuadTris(_foamTris, first);
            }

            // The cell's own water object goes during Gather, before Make creates the merged one.
            if (_destroyOldMeshes && w.Water.Alive()) World.Destroy(w.Water!.GameObject);
        }

        private static readonly Vector3[] CurtainStart = { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };
        private static readonly Vector3[] CurtainDir = { new(1, 0, 0), new(0, 0, 1), new(-1, 0, 0), new(0, 0, -1) };

        /// <summary>
        /// The casts truncate toward zero, so v must be a whole step along an axis; 0.99 would not
        /// move the cell.
        /// </summary>
        private static IntPoint Offset(IntPoint c, Vector3 v) => new(c.x + (int)v.X, c.y + (int)v.Z);

        private bool HasWaterHalf(TerrainBlock b) => b.IsWater || (b.OtherSplitBlock.Alive() && b.OtherSplitBlock!.IsWater);

        /// <summary>
        /// Adds the strip along a split cell's diagonal, from P1 to P2. Its other edge is shifted
        /// by e1 and e2, chosen separately so each end suits the cells around it.
        /// </summary>
        private void DiagonalFoam(int x, int z, TerrainBlock w, Vector3 p, float f)
        {
            int U = w.SplitUpperCorner;
            var sv = CellVerts(w);
            var A = sv[Corners[(U + 1) & 3]];
            var B = sv[Corners[(U + 3) & 3]];
            var C = sv[Corners[U & 3]];
            var dA = new Vector3(C.X - A.X, 0, C.Z - A.Z);
            var dB = new Vector3(C.X - B.X, 0, C.Z - B.Z);
            var P1 = p + new Vector3(A.X, 0, A.Z);
            var P2 = p + new Vector3(B.X, 0, B.Z);
            var cell = new IntPoint(x, z);

            Vector3 e1;
            // Steps over the side that joins A and C. With A (1,0), B (0,1) and C (0,0), dB is
            // (0,-1), so cellB is (x, z-1) and cellX, the cell diagonally across A, is (x+1, z-1).
            var cellB = Offset(cell, Mathx.Normalized(dB));
            if (!_blockLocs.TryGetValue(cellB, out var atB)) e1 = dA;
            else
            {
                var cellX = Offset(cellB, -dA);
                if (!_blockLocs.TryGetValue(cellX, out var xb)) e1 = dB;
                else if (xb.OtherSplitBlock.Alive() && HasWaterHalf(xb)) { var q = dB - dA; e1 = Mathx.Normalized(new Vector3(q.Z, 0, -q.X)); }
                else if (xb.IsWater || xb.IsSplit) e1 = dB;
                else e1 = atB.IsWater ? dA : dB;
            }
            // The same choice for the P2 end with A and B swapped; the signs of the perpendicular
            // swap too, so both square ends point the same way.
            Vector3 e2;
            var cellA = Offset(cell, Mathx.Normalized(dA));
            if (!_blockLocs.TryGetValue(cellA, out var atA)) e2 = dB;
            else
            {
                var cellY = Offset(cellA, -dB);
                if (!_blockLocs.TryGetValue(cellY, out var yb)) e2 = dA;
                else if (yb.OtherSplitBlock.Alive() && HasWaterHalf(yb)) { var q = dA - dB; e2 = Mathx.Normalized(new Vector3(-q.Z, 0, q.X)); }
                else if (yb.IsWater || yb.IsSplit) e2 = dA;
                else e2 = atA.IsWater ? dB : dA;
            }
            int first = _foamVerts.Count;
            _foamVerts.Add(P1 + e1 * f);
            _foamVerts.Add(P1);
            _foamVerts.Add(P2);
            _foamVerts.Add(P2 + e2 * f);
            ObjectHelper.AddQuadUVs(_foamUVs, 0, 0, 1, 1);
            ObjectHelper.AddQuadTris(_foamTris, first);
        }

        public void Make()
        {
            if (_numVerts <= 0 || _waterPrefab == null) return;
            var t = _terrain.Transform;
            var water = World.Instantiate(_waterPrefab, t.Position + new Vector3(0, 1.02f, 0), Quaternion.Identity);
            // Records the tile's own template, not the quality variant picked from it; without
            // one, the chosen object is recorded.
            water.Prefab = _tile.Block?.Replacement?.GameObject ?? _waterPrefab.GameObject;
            string name = string.Format(CultureInfo.InvariantCulture, "WaterMesh_{0}_{1}", _minPos.x, _minPos.y);
            var mesh = new Mesh { Name = name, Vertices = _verts, UV = _uvs, Triangles = _tris };
            mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            water.GameObject.Name = name;
            if (water.Filter != null)
            {
                water.Filter.SharedMesh = mesh;
                var tb = water.Filter.GetComponent<TerrainBlock>();
                if (tb != null) tb.TileIndex = _tileIndex;
                var collider = water.Filter.GetComponent<MeshCollider>();
                if (collider != null)
                {
                    collider.SharedMaterial = _terrain.TerrainConfig?.GetSurfaceDataFromIndex(_tileIndex)?.Material;
                    // The collider shares the surface mesh, so the physics shape matches the drawn
                    // water.
                    collider.SharedMesh = mesh;
                }
            }
            water.Transform.SetParent(t, true);
            // Set after parenting, so the cell axes of the mesh follow the terrain's rotation.
            water.Transform.LocalRotation = Quaternion.Identity;
            if (water.FringesFilter != null)
                ObjectHelper.AssignMesh(water.FringesFilter, string.Format(CultureInfo.InvariantCulture, "FringeMesh_{0}_{1}", _minPos.x, _minPos.y), _foamVerts, _foamTris, _foamUVs);
            if (water.EdgesFilter != null)
                ObjectHelper.AssignMesh(water.EdgesFilter, string.Format(CultureInfo.InvariantCulture, "EdgeMesh_{0}_{1}", _minPos.x, _minPos.y), _edgeVerts, _edgeTris, _edgeUVs);
        }
    }
}
