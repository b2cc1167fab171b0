/*
 * Generates, cuts, joins and grows the cells of a terrain. A cell mesh has 48 vertices: 0 to 15
 * are a 4 by 4 surface grid, row by row along z, and from 16 on each side has four wall feet and
 * then four wall tops, in the order of Edges. CreateTerrain walks the grid and calls
 * CreateNewBlock, which may cut the new cell through CreateSplitBlock; ExpandTerrain widens the
 * extent and calls CreateTerrain again. MergeBlocks undoes a cut by relying on where SplitVertices
 * moved the vertices, so those two must change together.
 */
using System.Numerics;
using Engine;

namespace Golf;

public sealed partial class Terrain
{
    public int TileWidth = 10;
    public int TileHeight = 10;
    public float MaxHeight = 2f;
    public float NoiseScalar = 0.3f;
    public float DetailHeight = 0.5f;
    public float DetailNoiseScalar = 0.1f;
    public float DetailThresholdRatio = 0.6f;
    public int SeedNumber = 123456;
    public List<int> Tiles = new();
    /// <summary>
    /// This is 0.09 squared. Neighbouring vertices on an uncut edge are at least 0.1 apart, so a
    /// vertex matches its twin in the next cell but not the one beside it (0.01 is over 0.0081).
    /// </summary>
    public const float MIN_CLOSE_VERT_SQUARE_DIST = 0.0081f;

    private RandomSeed _seed = new(123456);

    public static int GetAdjacentCornerLeft(int cornerIndex) => cornerIndex == 0 ? 3 : cornerIndex - 1;

    public static int GetAdjacentCornerRight(int cornerIndex) => cornerIndex == 3 ? 0 : cornerIndex + 1;

    /// <summary>
    /// Takes the corners in order around the quad; for surface quad 0, 1, 5, 4 the cross product of
    /// each triangle's edges points up. Another order would turn the faces over.
    /// </summary>
    public static void BuildQuad(int[] tris, ref int polyIdx, int a, int b, int c, int d)
    {
        tris[polyIdx++] = d; tris[polyIdx++] = c; tris[polyIdx++] = a;
        tris[polyIdx++] = c; tris[polyIdx++] = b; tris[polyIdx++] = a;
    }

    public static void AddSharedVert(Vector3[] verts, Vector2[]? uvs, ref int vertIdx, float x, float z, float y, float tx, float tz)
    {
        if (uvs != null) uvs[vertIdx] = new Vector2(tx, tz);
        verts[vertIdx++] = new Vector3(x, y, z);
    }

    public static void AddSharedSurfaceVert(Vector3[] verts, Vector2[]? uvs, ref int vertIdx, float[] heights, int heightIndex, float x, float z, float tx, float tz) =>
        AddSharedVert(verts, uvs, ref vertIdx, x, z, heights[heightIndex], tx, tz);

    /// <summary>
    /// The vertex index also indexes heights, so the 16 surface vertices must come first in the
    /// mesh. Noise is sampled at the grid position: x = 1 in cell 0 and x = 0 in cell 1 both sample
    /// 1, so generated neighbours agree at their border.
    /// </summary>
    public float AddSharedSurfaceVertAndHeights(Vector3[] verts, Vector2[]? uvs, float[] heights, ref int vertIdx, float x, float z, float worldX, float worldZ, float tx, float tz)
    {
        if (uvs != null) uvs[vertIdx] = new Vector2(tx, tz);
        float n = PerlinNoise.GetNoise((x + worldX) * NoiseScalar, (z + worldZ) * NoiseScalar, SeedNumber);
        float b = BlockHeight + (MaxHeight - BlockHeight) * n;
        float sx = x + worldX + 100f, sz = z + worldZ + 100f;
        double dn = PerlinNoise.GetNoise(sx * (double)-DetailNoiseScalar, sz * (double)-DetailNoiseScalar, SeedNumber);
        // Only noise above DetailThresholdRatio adds height: with the defaults, 0.8 gives 0.8 *
        // 0.5 - 0.5 * 0.6 = 0.1, and 0.6 or less gives 0.
        float detail = (float)Math.Max(dn * DetailHeight - (double)DetailHeight * DetailThresholdRatio, 0);
        heights[vertIdx] = b + detail;
        verts[vertIdx] = new Vector3(x, b + detail, z);
        vertIdx++;
        return detail;
    }

    /// <summary>
    /// Writes one side's eight vertices: feet at y 0, then tops at the surface heights that
    /// heightIndices picks. With tris null only vertices are written, because the indices are the
    /// same for each cell of a batch.
    /// </summary>
    public static void AddEdgeVerts(Vector3[] verts, Vector2[]? uvs, int[]? tris, float[] heights, int[] heightIndices, ref int vertIdx, ref int polyIdx, Rect rect)
    {
        int v = vertIdx;
        float[] f = UVX;
        for (int k = 0; k < 4; k++)
            AddSharedVert(verts, uvs, ref vertIdx, rect.X + rect.Width * f[k], rect.Y + rect.Height * f[k], 0, f[k], 0);
        for (int k = 0; k < 4; k++)
            AddSharedVert(verts, uvs, ref vertIdx, rect.X + rect.Width * f[k], rect.Y + rect.Height * f[k], heights[heightIndices[k]], f[k], 1);
        if (tris == null) return;
        BuildQuad(tris, ref polyIdx, v, v + 1, v + 5, v + 4);
        BuildQuad(tris, ref polyIdx, v + 1, v + 2, v + 6, v + 5);
        BuildQuad(tris, ref polyIdx, v + 2, v + 3, v + 7, v + 6);
    }

    /// <summary>
    /// Start point and signed direction of each side, not areas: side 2 starts at (1, 1) and runs
    /// back to x = 0, as Edge3 does (15, 14, 13, 12). A different order would give wall tops the
    /// heights of other vertices.
    /// </summary>
    private static readonly Rect[] _sideRects =
    {
        new(0, 0, TILE_SIZE, 0), new(TILE_SIZE, 0, 0, TILE_SIZE), new(TILE_SIZE, TILE_SIZE, -TILE_SIZE, 0), new(0, TILE_SIZE, 0, -TILE_SIZE),
    };

    /// <summary>Triangles of the nine surface quads and the twelve wall quads (126 indices).</summary>
    public static void BuildTemplateTris(int[] tris, ref int polyIdx)
    {
        // Writes the surface's 54 indices; the walls' 72 come from the four AddEdgeVerts calls
        // that go on from the same polyIdx.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                int a = r * 4 + c;
                BuildQuad(tris, ref polyIdx, a, a + 1, a + 5, a + 4);
            }
    }

    /// <summary>The 48-vertex cell template at the given 16 surface heights.</summary>
    public static void BuildCellGeometry(float[] heights, out Vector3[] verts, out Vector2[] uvs, out int[] tris)
    {
        verts = new Vector3[48];
        uvs = new Vector2[48];
        tris = new int[126];
        int vi = 0, pi = 0;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                AddSharedSurfaceVert(verts, uvs, ref vi, heights, r * 4 + c, UVX[c] * TILE_SIZE, UVX[r] * TILE_SIZE, UVX[c], UVX[r]);
        BuildTemplateTris(tris, ref pi);
        for (int s = 0; s < 4; s++) AddEdgeVerts(verts, uvs, tris, heights, Edges[s], ref vi, ref pi, _sideRects[s]);
    }

    /// <summary>A new empty cell object (template copy, scene-tree node or live object) under this terrain.</summary>
    internal TerrainBlock NewCellObject(string name, Transform parent)
    {
        GameObject go;
        TerrainBlock? block = null;
        var prefab = TerrainConfig?.TerrainBlockPrefab;
        // The factory goes before the prefab, so a scene tree being built gets no live objects.
        // Whichever way the object is made, components are added only where missing, and callers
        // set the local pose afterwards.
        if (ObjectFactory != null) go = ObjectFactory(name);
        else if (prefab.Alive())
        {
            block = World.Instantiate(prefab!, Transform.Position, Transform.Rotation);
            go = block.GameObject;
            go.Name = name;
        }
        else go = new GameObject(name);
        block ??= go.GetComponent<TerrainBlock>() ?? go.AddComponent<TerrainBlock>();
        block.Filter ??= go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        if (go.GetComponent<MeshRenderer>() == null) go.AddComponent<MeshRenderer>();
        block.Renderer ??= go.GetComponent<MeshRenderer>();
        block.MeshHits ??= go.GetComponent<MeshCollider>() ?? go.AddComponent<MeshCollider>();
        go.Transform.SetParent(parent, false);
        return block;
    }

    /// <summary>
    /// Fills the free cells of a range whose upper bounds are exclusive. Cells present at the start
    /// are kept and serve as neighbours, but new ones are not added to the lookup: they fit one
    /// another through the shared noise alone. Resetting the seed makes the grass choice repeat for
    /// the same SeedNumber and free cells.
    /// </summary>
    public void CreateTerrain(Vector2 minBounds, Vector2 maxBounds)
    {
        var blocks = GetBlocks();
        var blockLocs = BuildBlockLocs(blocks);
        _seed = new RandomSeed(SeedNumber);
        var triangles = new int[126];
        var uvs = new Vector2[48];
        var grass = new List<int>();
        int rockTile = 0;
        var tiles = TerrainConfig?.TerrainTiles ?? new List<TerrainTile>();
        for (int i = 0; i < tiles.Count; i++)
        {
            if (tiles[i]?.TileType == TerrainTile.ETileType.Grass) grass.Add(i);
            if (tiles[i]?.TileType == TerrainTile.ETileType.Rock) rockTile = i;
        }
        int x0 = (int)minBounds.X, z0 = (int)minBounds.Y, x1 = (int)maxBounds.X, z1 = (int)maxBounds.Y;
        if (z0 >= z1) return;
        bool doneFirst = false;
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                if (blockLocs.ContainsKey(new IntPoint(x, z))) continue;
                CreateNewBlock(x, z, blocks, blockLocs, doneFirst, triangles, uvs, rockTile, grass.Count > 0 ? grass.ToArray() : null);
                doneFirst = true;
            }
    }

    public TerrainBlock CreateNewBlock(int x, int z, TerrainBlock[] blocks) =>
        CreateNewBlock(x, z, blocks, BuildBlockLocs(blocks), false, new int[126], new Vector2[48], -1, null);

    /// <summary>
    /// With doneFirst false the call fills baseTris and baseUVs; later calls of the batch reuse
    /// them, so the first call must pass false.
    /// </summary>
    public TerrainBlock CreateNewBlock(int x, int z, TerrainBlock[] blocks, Dictionary<IntPoint, TerrainBlock> blockLocs, bool doneFirst,
        int[] baseTris, Vector2[] baseUVs, int rockTile, int[]? grassTiles)
    {
        var verts = new Vector3[48];
        var heights = new float[16];
        var uvs = doneFirst ? null : baseUVs;
        int vi = 0, pi = 0;
        float wx = x * TILE_SIZE, wz = z * TILE_SIZE;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
            {
                int k = vi;
                _detailY[k] = AddSharedSurfaceVertAndHeights(verts, uvs, heights, ref vi, UVX[c] * TILE_SIZE, UVX[r] * TILE_SIZE, wx, wz, UVX[c], UVX[r]);
            }
        if (!doneFirst) BuildTemplateTris(baseTris, ref pi);
        for (int s = 0; s < 4; s++) AddEdgeVerts(verts, uvs, doneFirst ? null : baseTris, heights, Edges[s], ref vi, ref pi, _sideRects[s]);
        if (!doneFirst) TerrainBlock.baseUVs ??= (Vector2[])baseUVs.Clone();

        string name = string.Format("Mesh_{0}_{1}", x, z);
        var mesh = new Mesh { Name = name };
        var block = NewCellObject(name, Transform);
        block.Config = TerrainConfig;
        block.BlockX = x;
        block.BlockZ = z;
        block.Filter!.SharedMesh = mesh;
        block.Transform.LocalPosition = new Vector3(x * TILE_SIZE, 0, z * TILE_SIZE);
        block.Transform.LocalRotation = Quaternion.Identity;

        // The new cell takes the border heights of cells that already exist, which may differ from
        // what the noise gives. The first neighbour to match a vertex wins, and only Y changes.
        if (blocks.Length > 0)
        {
            var matched = new bool[48];
            var pos = block.Transform.Position;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (!blockLocs.TryGetValue(new IntPoint(x + dx, z + dz), out var nb) || !nb.Alive()) continue;
                    var nv = nb.Filter?.SharedMesh?.Vertices;
                    if (nv == null || nv.Length < 48) continue;
                    var npos = nb.Transform.Position;
                    for (int i = 0; i < 48; i++)
                    {
                        if (matched[i]) continue;
                        var p = pos + verts[i];
                        int from, to;
                        if (i < 16) { from = 0; to = 16; }
                        else { from = 16; to = 48; }
                        // Walls start at 16, so i % 8 is 0 to 3 for feet and 4 to 7 for tops. Both
                        // share x and z, so without this test a foot could take the height of a
                        // top.
                        bool lower = i >= 16 && i % 8 < 4;
                        for (int j = from; j < to; j++)
                        {
                            if (i >= 16 && (j % 8 < 4) != lower) continue;
                            var q = npos + nv[j];
                            if ((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z) < MIN_CLOSE_VERT_SQUARE_DIST)
                            {
                                verts[i].Y = q.Y;
                                matched[i] = true;
                                break;
                            }
                        }
                    }
                }
        }
        if (grassTiles != null && grassTiles.Length > 0) block.TileIndex = grassTiles[_seed.getIntInRange(0, grassTiles.Length)];
        int raised = 0, last = -1;
        for (int i = 0; i < 4; i++)
            if (_detailY[Corners[i]] > 0.4f) { raised++; last = i; }
        mesh.Vertices = verts;
        if (!doneFirst) mesh.UV = (Vector2[])baseUVs.Clone();
        mesh.Triangles = (int[])baseTris.Clone();
        // One raised corner cuts the cell. The cut reads the mesh, so vertices and triangles are
        // set before it, and the other half inherits the tile, so it must run before rock is set
        // or both halves would be rock. Two or more raised corners turn the whole cell to rock,
        // uncut.
        if (raised == 1) CreateSplitBlock(block, last, this, 3);
        if (raised >= 1) block.TileIndex = rockTile;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        block.MeshHits!.SharedMesh = mesh;
        block.UpdateSurface();
        return block;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>
    /// Surface and wall vertices are separate copies, so after an edge moves, the tops copy it and
    /// the feet take its x and z but keep their y. For side 1 the feet are 24 to 27 and the tops 28
    /// to 31.
    /// </summary>
    private static void FollowWalls(Vector3[] v, int side)
    {
        for (int k = 0; k < 4; k++)
        {
            var s = v[Edges[side][k]];
            v[16 + 8 * side + 4 + k] = s;
            v[16 + 8 * side + k] = new Vector3(s.X, v[16 + 8 * side + k].Y, s.Z);
        }
    }

    /// <summary>
    /// Moves x and z by the full delta, but y only 15 % of the way to towardsY: from 1 towards 2 it
    /// becomes 1.15.
    /// </summary>
    private static void MoveInner(Vector3[] v, int inner, Vector3 delta, float towardsY)
    {
        var p = v[inner];
        v[inner] = new Vector3(p.X + delta.X, p.Y + (towardsY - p.Y) * 0.15f, p.Z + delta.Z);
    }

    /// <summary>
    /// Cuts a cell's 48 vertices along the diagonal away from corner <paramref name="cornerAbove"/>: <paramref name="v"/>
    /// becomes the half that keeps that corner, and the other half's vertices are returned. The hole loader and the
    /// hole file's height capture both cut this way, so a stored cell and a rebuilt one agree to the last float.
    /// </summary>
    internal static Vector3[] SplitVertices(Vector3[] v, int cornerAbove)
    {
        // U is the kept corner, L the opposite one, P and Q the next and previous. Edges[s] starts
        // at Corners[s], so side P runs from P to L and side L from L to Q; these two get bent
        // onto the diagonal. For U = 0: P = 1, L = 2, Q = 3.
        int U = cornerAbove & 3, L = (U + 2) & 3, P = (U + 1) & 3, Q = (U + 3) & 3;
        var E = Edges; var C = Corners; var I = InnerCorners;
        var copy = (Vector3[])v.Clone();

        // For U = 0, vertex 7 goes from (1, 0.1) to (0.9, 0.1), where 6 was, and 6 moves on to
        // (0.8, 0.1); 13 and 9 do the same near (0.1, 0.9). Vertices 11, 14 and 15 then meet at m
        // = (0.5, 0.5), so the triangle list stays valid unchanged.
        var d = v[I[P]] - v[E[P][1]];
        v[E[P][1]] += d;
        MoveInner(v, I[P], d, v[I[U]].Y);
        var e = v[I[Q]] - v[E[L][2]];
        v[E[L][2]] += e;
        MoveInner(v, I[Q], e, v[I[U]].Y);
        v[I[L]] = Lerp(v[I[P]], v[I[Q]], 0.5f);
        var m = Lerp(v[E[P][1]], v[E[L][2]], 0.5f);
        v[C[L]] = v[E[L][1]] = v[E[P][2]] = m;
        FollowWalls(v, P);
        FollowWalls(v, L);

        // The mirrored cut uses the same m, so both halves share the diagonal: for U = 0, vertices
        // 0, 1 and 4 go to m, 2 to (0.9, 0.1) and 8 to (0.1, 0.9).
        copy[C[U]] = copy[E[U][1]] = copy[E[Q][2]] = m;
        var f = copy[I[P]] - copy[E[U][2]];
        copy[E[U][2]] += f;
        MoveInner(copy, I[P], f, copy[I[L]].Y);
        var g = copy[I[Q]] - copy[E[Q][1]];
        copy[E[Q][1]] += g;
        MoveInner(copy, I[Q], g, copy[I[L]].Y);
        copy[I[U]] = Lerp(copy[I[P]], copy[I[Q]], 0.5f);
        FollowWalls(copy, U);
        FollowWalls(copy, Q);
        return copy;
    }

    /// <summary>
    /// The old block keeps cornerAbove and gets tileIndex; the new half becomes its child at zero
    /// offset, with the old tile and the same BlockX and BlockZ. Both then share one key in
    /// BuildBlockLocs, where the one listed later stays.
    /// </summary>
    public static TerrainBlock CreateSplitBlock(TerrainBlock oldBlock, int cornerAbove, Terrain terrain, int tileIndex)
    {
        int U = cornerAbove & 3, L = (U + 2) & 3;
        var oldMesh = oldBlock.Filter!.SharedMesh!;
        string name = oldMesh.Name + "_b";
        var half = terrain.NewCellObject(name, oldBlock.Transform);
        half.Transform.LocalPosition = Vector3.Zero;
        half.Transform.LocalRotation = Quaternion.Identity;
        half.BlockX = oldBlock.BlockX;
        half.BlockZ = oldBlock.BlockZ;
        half.TileIndex = oldBlock.TileIndex;
        half.Config = terrain.TerrainConfig;
        half.HeightLayer = oldBlock.HeightLayer;

        var v = oldMesh.Vertices;
        var copy = SplitVertices(v, U);
        var mesh = new Mesh { Name = name, Vertices = copy, UV = (Vector2[])oldMesh.UV.Clone(), Triangles = (int[])oldMesh.Triangles.Clone() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        half.Filter!.SharedMesh = mesh;
        half.MeshHits!.SharedMesh = mesh;
        half.UpdateSurface();
        half.OtherSplitBlock = oldBlock;
        half.SplitUpperCorner = L;

        oldBlock.TileIndex = tileIndex;
        oldMesh.Vertices = v;
        oldMesh.RecalculateNormals();
        oldMesh.RecalculateBounds();
        oldBlock.UpdateSurface();
        oldBlock.OtherSplitBlock = half;
        oldBlock.SplitUpperCorner = U;
        return half;
    }

    public TerrainBlock MergeBlocks(TerrainBlock block, TerrainBlock otherChild)
    {
        var mesh = block.Filter!.SharedMesh!;
        var v = mesh.Vertices;
        var o = otherChild.Filter!.SharedMesh!.Vertices;
        // Sides a and b are the ones the cut bent onto the diagonal in this block. The other half
        // left them alone, so its edge, foot and top vertices restore them.
        int a = TerrainBlock.IncCorner(block.SplitUpperCorner, 1), b = TerrainBlock.IncCorner(a, 1);
        foreach (var s in new[] { a, b })
            for (int k = 0; k < 4; k++)
            {
                v[Edges[s][k]] = o[Edges[s][k]];
                v[16 + 8 * s + k] = o[16 + 8 * s + k];
                v[20 + 8 * s + k] = o[20 + 8 * s + k];
            }
        // The cut moved edge vertices onto the old inner positions, so the surface vertex of
        // either half nearest to each probe gives an inner corner back: for upper corner 0, (0.9,
        // 0.1) is vertex 2 of the other half. Results wait in found, so no probe sees a replaced
        // vertex.
        var probes = new[] { new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.1f), new Vector2(0.9f, 0.9f), new Vector2(0.1f, 0.9f) };
        var found = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float best = 10;
            found[i] = v[InnerCorners[i]];
            for (int j = 0; j < 16; j++)
                foreach (var cand in new[] { v[j], o[j] })
                {
                    float d2 = (cand.X - probes[i].X) * (cand.X - probes[i].X) + (cand.Z - probes[i].Y) * (cand.Z - probes[i].Y);
                    if (d2 < best) { best = d2; found[i] = cand; }
                }
        }
        for (int i = 0; i < 4; i++) v[InnerCorners[i]] = found[i];
        block.OtherSplitBlock = null;
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        block.UpdateSurface();
        if (otherChild.Name.Length < block.Name.Length) block.Name = otherChild.Name;
        // Trees are handed over, without duplicates, before the other half's object is destroyed.
        foreach (var t in otherChild.Trees)
        {
            if (!block.Trees.Contains(t)) block.Trees.Add(t);
            if (t.Alive()) t.Block = block;
        }
        World.DestroyImmediate(otherChild.GameObject);
        return block;
    }

    public void ExpandTerrain(bool expandLeft, bool expandRight, bool expandUp, bool expandDown)
    {
        var blocks = GetBlocks();
        // Without any cell there is no extent to grow from: generate the whole grid instead.
        if (blocks.Length == 0) { CreateTerrain(Vector2.Zero, new Vector2(TileWidth, TileHeight)); return; }
        int lox = blocks.Min(b => b.BlockX), hix = blocks.Max(b => b.BlockX);
        int loz = blocks.Min(b => b.BlockZ), hiz = blocks.Max(b => b.BlockZ);
        int spanX = hix - lox + 1, spanZ = hiz - loz + 1;
        // An extent already as large as asked gives 0, and the size field is then set to the real
        // span; no cells are removed.
        int addX = Math.Max(0, TileWidth - spanX), addZ = Math.Max(0, TileHeight - spanZ);
        if (addX == 0) TileWidth = spanX;
        if (addZ == 0) TileHeight = spanZ;
        if (addX == 0 && addZ == 0) return;
        // Left goes before right, and down before up, when both are set. With neither, growth is
        // shared and an odd cell goes to the high side: 3 missing gives Ceiling(-1.5) = -1 and
        // Ceiling(1.5) = 2.
        if (expandLeft) lox -= addX;
        else if (expandRight) hix += addX;
        else { lox += (int)MathF.Ceiling(-addX / 2f); hix += (int)MathF.Ceiling(addX / 2f); }
        if (expandDown) loz -= addZ;
        else if (expandUp) hiz += addZ;
        else { loz += (int)MathF.Ceiling(-addZ / 2f); hiz += (int)MathF.Ceiling(addZ / 2f); }
        // CreateTerrain excludes its upper bounds, hence the extra one; it also fills gaps inside
        // the extent.
        hix += 1; hiz += 1;
        TileWidth = hix - lox;
        TileHeight = hiz - loz;
        CreateTerrain(new Vector2(lox, loz), new Vector2(hix, hiz));
    }

    public void DestroyTerrain()
    {
        // A cut half is a child of its partner and may already be gone when its turn comes, hence
        // the Alive checks.
        foreach (var b in GetBlocks())
            if (b.Alive() && b.GameObject.Alive()) World.DestroyImmediate(b.GameObject);
        Tiles = new List<int>();
    }

    /// <summary>
    /// Starts an island for each water cell and joins it with the islands of touching water
    /// neighbours seen earlier; a neighbour not yet seen is left for its own turn.
    /// </summary>
    public List<TerrainIsland> GetContiguousWater(TerrainBlock?[] blocks, Dictionary<IntPoint, TerrainBlock> blockLocs)
    {
        var islandOf = new Dictionary<TerrainBlock, TerrainIsland>();
        var islands = new List<TerrainIsland>();
        foreach (var block in blocks)
        {
            if (!block.Alive() || block!.SurfaceType != TerrainTile.ETileType.Water) continue;
            if (!islandOf.TryGetValue(block, out var island))
            {
                island = new TerrainIsland();
                islandOf[block] = island;
                islands.Add(island);
            }
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (dx == 0 && dz == 0) continue;
                    if (!blockLocs.TryGetValue(new IntPoint(block.BlockX + dx, block.BlockZ + dz), out var nb) || !nb.Alive()) continue;
                    // The lookup holds one half per cut cell, so the partner is tried when that
                    // half is not water.
                    if (nb.IsSplit && nb.SurfaceType != TerrainTile.ETileType.Water) nb = nb.OtherSplitBlock!;
                    if (nb.SurfaceType != TerrainTile.ETileType.Water || !Touch(block, nb)) continue;
                    if (islandOf.TryGetValue(nb, out var other)) island.ReparentIslands(other);
                }
            island.InnerBlocks.Add(block);
        }
        var result = new List<TerrainIsland>();
        foreach (var i in islands) i.JoinIsland(result);
        return result;
    }

    /// <summary>
    /// Compares surface corners in world x and z and ignores height. A cut moves the far corner to
    /// the cell's middle, so a half that keeps corner 0 no longer touches the diagonal neighbour at
    /// corner 2.
    /// </summary>
    private static bool Touch(TerrainBlock a, TerrainBlock b)
    {
        var va = a.Filter?.SharedMesh?.Vertices;
        var vb = b.Filter?.SharedMesh?.Vertices;
        if (va == null || vb == null || va.Length < 16 || vb.Length < 16) return false;
        var pa = a.Transform.Position; var pb = b.Transform.Position;
        foreach (var ca in Corners)
            foreach (var cb in Corners)
            {
                var p = pa + va[ca]; var q = pb + vb[cb];
                if ((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z) <= MIN_CLOSE_VERT_SQUARE_DIST) return true;
            }
        return false;
    }
}
