/*
 * Keeps one terrain cell's mesh, collider, surface type, water object, split partner and grass
 * consistent with each other. UpdateSurface turns the palette index into a surface type, then
 * either puts a water object in place of the ground or maps the mesh onto the atlas through
 * ApplyTileUVs. RaiseTerrain and SetHeight share Brush, which moves vertex heights, and
 * UpdateTrees can then seat the props on the collider. PatchBlock rebuilds the water and split
 * links from the object hierarchy. AddGrassParticles must have run before ball contacts do
 * anything, because it records the particle system and index range that the contact routine works
 * on.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// One 1 × 1 terrain cell (48-vertex mesh, palette index, type), or a merged collision object that carries only
/// its type and palette index.
/// </summary>
public sealed class TerrainBlock : Behaviour, ICollisionCallbacks
{
    /// <summary>
    /// Vertices 0 to 15 are the 4 × 4 top grid; from here to 47 come four walls of eight, each with
    /// its four top vertices last.
    /// </summary>
    public const int EdgeVertStartIdx = 16;
    /// <summary>
    /// The edges walk round the grid, each starting at the vertex where the previous one ended, so
    /// edge i runs from corner i to the next corner. Brush pairs wall tops with these entries by
    /// position, so their order matters.
    /// </summary>
    public static readonly int[] Edge1 = { 0, 1, 2, 3 };
    public static readonly int[] Edge2 = { 3, 7, 11, 15 };
    public static readonly int[] Edge3 = { 15, 14, 13, 12 };
    public static readonly int[] Edge4 = { 12, 8, 4, 0 };
    public static readonly int[][] Edges = { Edge1, Edge2, Edge3, Edge4 };
    /// <summary>
    /// Grid vertices of corners 0 to 3, in the same order as the nominal positions in
    /// UpdateSplitCorner.
    /// </summary>
    private static readonly int[] _corners = { 0, 3, 15, 12 };

    /// <summary>Template UVs normalised to 0..1, set once by the first cell that needs them.</summary>
    public static Vector2[]? baseUVs;

    public TerrainConfig? Config;
    public MeshFilter? Filter;
    public MeshCollider? MeshHits;
    public MeshRenderer? Renderer;
    public TerrainTile.ETileType SurfaceType;
    /// <summary>
    /// Position in Config.TerrainTiles, not the atlas cell; ApplyTileUVs takes the atlas cell from
    /// the entry's Index.
    /// </summary>
    public int TileIndex;
    public int BlockX;
    public int BlockZ;
    public float[]? CachedHeights;
    public Vector3[]? CachedVerts;
    public Vector2[]? CachedUVs;
    public int[]? CachedTris;
    public bool CachedWater;
    public int HeightLayer;
    /// <summary>
    /// Corner number 0 to 3, diagonally opposite the corner that was moved off the square.
    /// </summary>
    public int SplitUpperCorner;
    public TerrainBlock? OtherSplitBlock;
    /// <summary>
    /// Parallel to the top grid vertices; Brush weakens its step near the boundary with it, and
    /// null means no weakening.
    /// </summary>
    public float[]? VertDistToBoundary;
    public WaterBlock? Water;
    public List<TerrainProp> Trees = new();

    private ParticleSystem? _grassParticleSystem;
    private int _grassPartStartIdx;
    private int _grassPartEndIdx;
    private Particle[]? _grassParticles;
    /// <summary>
    /// Doubles as the running flag of UpdateBallCollision: setting it goes with starting the
    /// routine, clearing it ends the loop.
    /// </summary>
    private GameObject? _collidingBall;

    public bool IsWater => CachedWater || Water.Alive();
    public bool IsSplit => OtherSplitBlock.Alive();
    /// <summary>
    /// The hierarchy decides the role: the half whose transform holds the other is the parent.
    /// </summary>
    public bool IsSplitParent => IsSplit && OtherSplitBlock!.Transform.Parent == Transform;
    public bool IsSplitChild => IsSplit && Transform.Parent == OtherSplitBlock!.Transform;

    /// <summary>
    /// The range is half open: GrassEnd is one past the last tuft of this cell.
    /// </summary>
    internal int GrassStart => _grassPartStartIdx;
    internal int GrassEnd => _grassPartEndIdx;

    protected override void Awake()
    {
        if (!Renderer.Alive()) Renderer = GetComponent<MeshRenderer>();
    }

    protected override void Start()
    {
        // Merged pieces may carry no palette at all: nothing to apply then.
        if (Config == null || MeshHits == null) return;
        // An index outside the palette is left as it is here and the material stays untouched,
        // whereas UpdateSurface rewrites such an index.
        if (TileIndex >= 0 && TileIndex < Config.TerrainTiles.Count)
            MeshHits.SharedMaterial = Config.TerrainTiles[TileIndex]?.SurfaceData?.Material;
    }

    public static int IncCorner(int corner, int inc)
    {
        // Wraps only once, so corner must be 0 to 3 and inc at most 4. For example 3 + 2 = 5
        // becomes 1.
        int c = corner + inc;
        if (c > 3) c -= 4;
        return c;
    }

    public static int DecCorner(int corner, int dec)
    {
        int c = corner - dec;
        if (c < 0) c += 4;
        return c;
    }

    /// <summary>
    /// The folded edges are the two that do not touch the upper corner. With upper corner 0 these
    /// are edges 1 and 2, which meet at the moved corner 2.
    /// </summary>
    public bool EdgeIsFolded(int edgeIdx) =>
        IsSplit && (edgeIdx == IncCorner(SplitUpperCorner, 1) || edgeIdx == IncCorner(SplitUpperCorner, 2));

    /// <summary>
    /// Water cells pass whatever filter is given.
    /// </summary>
    public bool MatchesFilter(TerrainTile.ETileType filter) => SurfaceType == TerrainTile.ETileType.Water || SurfaceType == filter;

    private Mesh? CellMesh => Filter.Alive() ? Filter!.SharedMesh : null;

    /// <summary>
    /// Averages the four corners in mesh space and ignores the other grid vertices; a missing or
    /// short mesh gives 0.
    /// </summary>
    public float GetAverageHeight()
    {
        var m = CellMesh;
        if (m == null || m.VertexCount < 16) return 0;
        var v = m.Vertices;
        return (v[0].Y + v[3].Y + v[15].Y + v[12].Y) / 4f;
    }

    /// <summary>
    /// Corners come in perimeter order (0, 3, 15, 12), in mesh space, and are all zero when there
    /// is no usable mesh.
    /// </summary>
    public void GetCorners(out Vector3 corner1, out Vector3 corner2, out Vector3 corner3, out Vector3 corner4)
    {
        var v = CellMesh?.Vertices;
        if (v == null || v.Length < 16) { corner1 = corner2 = corner3 = corner4 = default; return; }
        corner1 = v[0]; corner2 = v[3]; corner3 = v[15]; corner4 = v[12];
    }

    /// <summary>Brings a palette index inside the palette; false when the palette is empty.</summary>
    private bool ClampTileIndex(int count)
    {
        if (count == 0) return false;
        // An index past the end becomes 1 (entry 0 is the edge tile); negative ones and one-entry palettes fall back too.
        if (TileIndex >= count) TileIndex = 1;
        // With one entry, index 9 first becomes 1 and then 0 here; with five entries, -1 becomes
        // 1.
        if (TileIndex < 0 || TileIndex >= count) TileIndex = count > 1 ? 1 : 0;
        return true;
    }

    public void UpdateSurface()
    {
        var mesh = CellMesh;
        if (mesh == null || Config == null) return;
        if (!ClampTileIndex(Config.TerrainTiles.Count)) return;
        var entry = Config.TerrainTiles[TileIndex];
        if (entry == null) return;
        SurfaceType = entry.TileType;
        if (SurfaceType == TerrainTile.ETileType.Water)
        {
            // Water of another kind has to go first, or the check below would keep it. An entry
            // without a Block is compared by its WaterKind instead.
            if (Water.Alive() && Water!.UID != (entry.Block?.UID ?? entry.WaterKind))
            {
                World.DestroyImmediate(Water.GameObject);
                Water = null;
            }
            // Matching water is kept, so repeated calls do not stack water objects.
            if (Water.Alive()) return;
            Water = null;
            // A cell of a scene tree still being built is not in the world yet: a copy made now would be, so the
            // water object waits (the loader marks the cell with CachedWater instead).
            bool building = Enabled && GameObject.ActiveInHierarchy && !IsActiveAndEnabled;
            if (entry.Block.Alive() && !building)
            {
                var w = World.Instantiate(entry.Block!, Transform.Position, Transform.Rotation);
                // The local position and rotation are reset after parenting so the water sits
                // exactly on the cell's origin.
                w.Transform.SetParent(Transform, false);
                w.Transform.LocalPosition = Vector3.Zero;
                w.Transform.LocalRotation = Quaternion.Identity;
                Water = w;
            }
            // The ground is hidden and made non-solid even when the water object has to wait.
            var r = Filter!.GetComponent<MeshRenderer>();
            if (r != null) r.Enabled = false;
            if (MeshHits != null) MeshHits.Enabled = false;
            return;
        }
        // Going from water back to ground undoes the switch: the water object is removed and the
        // renderer and collider come back on.
        if (Water.Alive())
        {
            World.DestroyImmediate(Water!.GameObject);
            Water = null;
            var r = Filter!.GetComponent<MeshRenderer>();
            if (r != null) r.Enabled = true;
            if (MeshHits != null) MeshHits.Enabled = true;
        }
        Water = null;
        if (MeshHits != null) MeshHits.SharedMaterial = entry.SurfaceData?.Material;
        // The template has to be read before the assignment below, since afterwards this mesh
        // holds atlas coordinates rather than its own layout.
        if (baseUVs == null)
        {
            if (mesh.UV.Length == 0) return;
            baseUVs = NormaliseUVs(mesh.UV);
        }
        var uvs = new Vector2[baseUVs.Length];
        ApplyTileUVs(mesh.Vertices, baseUVs, ref uvs);
        mesh.UV = uvs;
        mesh.MarkChanged();
    }

    /// <summary>
    /// Top grid and walls are scaled separately, each between its own first and last vertex.
    /// Reading from src while writing to the clone keeps those reference points unchanged during
    /// the loop.
    /// </summary>
    private static Vector2[] NormaliseUVs(Vector2[] src)
    {
        var r = (Vector2[])src.Clone();
        int n = r.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a, b;
            if (i < 16) { a = src[0]; b = src[Math.Min(15, n - 1)]; }
            else { a = src[16]; b = src[n - 1]; }
            r[i] = new Vector2(Mathx.InverseLerp(a.X, b.X, src[i].X), Mathx.InverseLerp(a.Y, b.Y, src[i].Y));
        }
        return r;
    }

    /// <summary>
    /// Clamping t keeps a vertex slightly outside the unit square from sampling the neighbouring
    /// tile.
    /// </summary>
    private static float Lerp01(float a, float b, float t) => a + (b - a) * Mathx.Clamp01(t);

    /// <summary>
    /// Walls take the edge tile and follow BaseUVs, while the top takes the cell's own tile and
    /// follows each vertex's x and z, so a moved split corner keeps its texture in place. The array
    /// is replaced when it is too short, hence the ref.
    /// </summary>
    public void ApplyTileUVs(Vector3[] verts, Vector2[] BaseUVs, ref Vector2[] uvs)
    {
        baseUVs ??= BaseUVs;
        var cfg = Config;
        int edgeCell = 0, cell = 0;
        if (cfg != null)
        {
            int e = cfg.FirstIndexOf(TerrainTile.ETileType.Edge);
            if (e >= 0) edgeCell = cfg.TerrainTiles[e].Index;
            if (TileIndex >= 0 && TileIndex < cfg.TerrainTiles.Count && cfg.TerrainTiles[TileIndex] != null) cell = cfg.TerrainTiles[TileIndex].Index;
        }
        int srcW = cfg?.TextureSourceWidth ?? 0, srcH = cfg?.TextureSourceHeight ?? 0;
        int texW = cfg?.SourceTexture?.Width ?? srcW, texH = cfg?.SourceTexture?.Height ?? srcH;
        int tileW = cfg?.TileWidth ?? 64;
        // Source and loaded size stand in for each other when one is unknown, and both end at 1 or
        // more, so the divisions below never meet a zero.
        if (srcW <= 0) srcW = Math.Max(1, texW);
        if (srcH <= 0) srcH = Math.Max(1, texH);
        if (texW <= 0) texW = srcW;
        if (texH <= 0) texH = srcH;
        // A loaded atlas much smaller than its source size would give zero-pixel cells; keep at least one pixel.
        int cw = Math.Max(1, (int)((float)texW / srcW * tileW));
        // Height uses the tile width too, so tiles are square in source pixels. A 2048 source
        // loaded at 1024 with 64-pixel tiles gives 32-pixel cells.
        int ch = Math.Max(1, (int)((float)texH / srcH * tileW));
        int cols = Math.Max(1, texW / cw);
        float fw = texW, fh = texH;

        // Cells are numbered row by row: with 32 columns, index 35 is column 3, row 1.
        int ec = edgeCell % cols, er = edgeCell / cols;
        // Rows count from the top but V from the bottom, hence the subtraction from 1. Row 1 of
        // 32-pixel cells in a 1024 atlas starts at 1 - 32/1024 - 32/1024 = 0.9375. Two pixels are
        // trimmed left and right so that neighbouring tiles do not bleed in.
        float wl = ec * cw / fw + 2 / fw, wb = 1 - er * ch / fh - ch / fh, ww = (cw - 4) / fw, wh = ch / fh;
        int sc = cell % cols, sr = cell / cols;
        // The top is also trimmed vertically. Its V lies one whole unit above the wall formula's,
        // which lands on the same texels only while the atlas texture repeats.
        float sl = sc * cw / fw + 2 / fw, sb = 2 - (sr * ch / fh - 2 / fh) - ch / fh, sw = (cw - 4) / fw, sh = (ch - 4) / fh;

        if (uvs.Length < BaseUVs.Length) uvs = new Vector2[BaseUVs.Length];
        for (int i = 16; i < BaseUVs.Length; i++)
            uvs[i] = new Vector2(Lerp01(wl, wl + ww, BaseUVs[i].X), Lerp01(wb, wb + wh, BaseUVs[i].Y));
        for (int i = 0; i < 16 && i < verts.Length && i < uvs.Length; i++)
            uvs[i] = new Vector2(Lerp01(sl, sl + sw, verts[i].X), Lerp01(sb, sb + sh, verts[i].Z));
    }

    /// <summary>
    /// Links are settled before the clean-up loop, because that loop destroys children that differ
    /// from Water and OtherSplitBlock.
    /// </summary>
    public void PatchBlock(Terrain terrain)
    {
        var water = GetComponentInChildren<WaterBlock>();
        if (water != null)
        {
            // The water found may hang under the split child, so its direct parent decides which
            // cell becomes the water cell.
            var owner = water.Transform.Parent?.GameObject.GetComponent<TerrainBlock>();
            if (owner != null)
            {
                if (Water != water) owner.Water = water;
                owner.SurfaceType = TerrainTile.ETileType.Water;
                var cfg = terrain.TerrainConfig;
                if (cfg != null)
                    for (int i = 0; i < cfg.TerrainTiles.Count; i++)
                    {
                        var t = cfg.TerrainTiles[i];
                        // The palette index follows the water object found; without a matching
                        // entry it stays as it was.
                        if (t != null && t.TileType == TerrainTile.ETileType.Water && t.Block != null && t.Block.UID == water.UID) { owner.TileIndex = i; break; }
                    }
            }
        }
        TerrainBlock? other = null;
        foreach (var b in GetComponentsInChildren<TerrainBlock>())
            if (b != this) { other = b; break; }
        // A split child finds no other block beneath itself, so its link to the parent above is
        // kept. In other cases the hierarchy wins, and a link with no block behind it becomes
        // null.
        if (other != OtherSplitBlock)
        {
            if (OtherSplitBlock == null) OtherSplitBlock = other;
            else if (Transform.Parent != OtherSplitBlock.Transform) OtherSplitBlock = other;
            else other = OtherSplitBlock;
        }
        if (other != null)
        {
            // The link must hold in both directions. The partner's meshes are matched first
            // because UpdateSplitCorner reads the filter's mesh, which may have to come from the
            // collider.
            other.OtherSplitBlock = this;
            other.AgreeCollider();
            UpdateSplitCorner();
            other.UpdateSplitCorner();
        }
        // Runs backwards because destroying a child at once shifts the indices after it.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            var cw = child.GetComponent<WaterBlock>();
            var cb = child.GetComponent<TerrainBlock>();
            if ((cw != null && Water != null && cw != Water) || (cb != null && OtherSplitBlock != null && cb != OtherSplitBlock))
                World.DestroyImmediate(child);
        }
        AgreeCollider();
    }

    /// <summary>
    /// The filter's mesh wins when both exist; the collider's is used only to fill an empty filter.
    /// </summary>
    private void AgreeCollider()
    {
        if (MeshHits == null || Filter == null || MeshHits.SharedMesh == Filter.SharedMesh) return;
        if (Filter.SharedMesh != null) MeshHits.SharedMesh = Filter.SharedMesh;
        else if (MeshHits.SharedMesh != null) Filter.SharedMesh = MeshHits.SharedMesh;
    }

    /// <summary>
    /// Finds the first corner that has left its place on the square and takes the opposite one as
    /// upper: vertex 15 moved means corner 2, so the upper corner is 0. Returns true only when the
    /// stored value changes. The 0.1 limit is a squared distance, about 0.32 units.
    /// </summary>
    public bool UpdateSplitCorner()
    {
        var v = CellMesh?.Vertices;
        if (v == null || v.Length < 16) return false;
        var nominal = new[] { new Vector2(0, 0), new Vector2(Terrain.TILE_SIZE, 0), new Vector2(Terrain.TILE_SIZE, Terrain.TILE_SIZE), new Vector2(0, Terrain.TILE_SIZE) };
        for (int i = 0; i < 4; i++)
        {
            var c = v[_corners[i]];
            if (Vector2.DistanceSquared(new Vector2(c.X, c.Z), nominal[i]) > 0.1f)
            {
                int up = IncCorner(i, 2);
                if (up == SplitUpperCorner) return false;
                SplitUpperCorner = up;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves the top vertices up by a step, or towards target when one is given, and reports
    /// whether any vertex received a step.
    /// </summary>
    private bool Brush(Vector3 sourcePos, float innerRadius, float outerRadius, float opacity, float? target)
    {
        var mesh = CellMesh;
        if (mesh == null || mesh.VertexCount < 48) return false;
        var v = mesh.Vertices;
        var pos = Transform.Position;
        bool changed = false;
        for (int i = 0; i < 16; i++)
        {
            // Only the cell's position is added, so the brush does not account for rotation or
            // scale.
            var w = pos + v[i];
            float d = w.DistanceXZ(sourcePos);
            // One call moves a vertex by at most a tenth of opacity.
            float step = opacity * 0.1f * Mathx.Clamp01(MathHelper.GetFraction(d, outerRadius, innerRadius));
            float band = outerRadius - innerRadius;
            // A vertex on the boundary gets no step, and one a quarter of the band away gets a
            // quarter of it. Equal radii give a band of 0, which no distance of zero or more falls
            // below, so there is no division by zero.
            if (VertDistToBoundary != null && i < VertDistToBoundary.Length && VertDistToBoundary[i] < band)
                step *= VertDistToBoundary[i] / band;
            if (step == 0) continue;
            float y = v[i].Y;
            // Min and Max stop at the target: 1.95 with a step of 0.1 towards 2 ends at 2, not
            // 2.05.
            if (target is float h) y = y < h ? MathF.Min(h, y + step) : MathF.Max(h, y - step);
            else y += step;
            // Heights never drop below 0.5, whatever the target.
            v[i].Y = MathF.Max(y, 0.5f);
            changed = true;
        }
        // Only heights change, so the wall tops take only the height: their x and z stay where the cell was built
        // (1 - 0.9 is not exactly 0.1), and the hole file, which keeps heights, rebuilds them to the last float.
        for (int s = 0; s < 4; s++)
            for (int k = 0; k < 4; k++) v[16 + 8 * s + 4 + k].Y = v[Edges[s][k]].Y;
        mesh.Vertices = v;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return changed;
    }

    /// <summary>
    /// A negative opacity lowers the ground, down to Brush's floor.
    /// </summary>
    public bool RaiseTerrain(Vector3 sourcePos, float innerRadius, float outerRadius, float opacity) =>
        Brush(sourcePos, innerRadius, outerRadius, opacity, null);

    /// <summary>
    /// The height is compared with mesh-space y, not with world height.
    /// </summary>
    public bool SetHeight(Vector3 sourcePos, float height, float innerRadius, float outerRadius, float opacity) =>
        Brush(sourcePos, innerRadius, outerRadius, opacity, height);

    public void UpdateTrees()
    {
        if (MeshHits == null) return;
        foreach (var tree in Trees)
        {
            if (!tree.Alive()) continue;
            var p = tree.Transform.Position;
            // The ray covers 10 units above to 10 below the tree's present height and tests only
            // this cell's collider; on a miss the tree stays where it is.
            if (MeshHits.Raycast(new Ray(p + new Vector3(0, 10, 0), -Vector3.UnitY), out var hit, 20))
                tree.Transform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        }
    }

    /// <summary>
    /// Where a grass ray lands: the collision surfaces ("EditorOnly") without triggers, or, for a cell not on that
    /// layer (authoring, tests), its own collider.
    /// </summary>
    private bool GrassRay(Vector3 origin, out Vector3 hit)
    {
        hit = default;
        int layer = Layers.NameToLayer("EditorOnly");
        // An unknown layer name gives a negative number, which also leads to the cell's own
        // collider.
        if (layer >= 0 && GameObject.Layer == layer)
        {
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var h, 20, 1 << layer, QueryTriggers.Ignore)) return false;
            hit = h.Point;
            return true;
        }
        if (MeshHits == null || !MeshHits.Raycast(new Ray(origin, -Vector3.UnitY), out var own, 20)) return false;
        hit = own.Point;
        return true;
    }

    /// <summary>
    /// Horizontal unit vector for a yaw: 0 gives -Z and 90 gives -X.
    /// </summary>
    private static Vector3 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
    }

    /// <summary>
    /// Positions are stored in the system's local space, which UpdateBallCollision relies on. The
    /// unlimited lifetime keeps tufts from expiring, which would shift the recorded indices.
    /// </summary>
    private static void EmitTuft(ParticleSystem ps, Vector3 worldPos, Vector3 rot, float sizeScale)
    {
        var local = ps.Transform.InverseTransformPoint(worldPos);
        ps.Emit(new EmitParams
        {
            Position = local,
            Velocity = Vector3.Zero,
            Rotation3D = rot,
            StartSize = ps.Main.StartSize * sizeScale,
            StartColor = ps.Main.StartColor,
            StartLifetime = float.MaxValue,
        }, 1);
    }

    public void AddGrassParticles(ParticleSystem Particles, ParticleSystem? ReflectiveParticles, float probability)
    {
        _grassParticleSystem = Particles;
        // The count before and after emission marks this cell's tufts, so nothing else may emit
        // into the same system during this call.
        int before = Particles.ParticleCount;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var up = new Vector3(0, 20, 0);
        bool Chance() => EngineRandom.Value <= probability;
        int R(int a, int b) => EngineRandom.Range(a, b);
        if (!IsSplit)
        {
            // Two crossing lines of three spots give up to six tufts. Both lines include the
            // centre, and the centre tufts are left out of the reflective system.
            float[] ts = { 0.17f, 0.50f, 0.83f };
            for (int line = 0; line < 2; line++)
                foreach (var t in ts)
                {
                    if (!Chance()) continue;
                    var off = line == 0 ? new Vector3(t, 0, 0.5f) : new Vector3(0.5f, 0, t);
                    if (!GrassRay(pos + up + Vector3.Transform(off, rot), out var hit)) continue;
                    float f = EngineRandom.Value > 0.5f ? 180 : 0;
                    // Tufts on the first line are turned about 90 degrees from those on the
                    // second, each with up to 10 degrees of scatter.
                    var r = line == 0 ? new Vector3(R(-10, 10), f + R(80, 100), 0) : new Vector3(R(-10, 10), f + R(-10, 10), 0);
                    var at = hit + new Vector3(0, 0.5f, 0);
                    EmitTuft(Particles, at, r, 1);
                    if (t != 0.50f && ReflectiveParticles != null) EmitTuft(ReflectiveParticles, at, r, 1);
                }
        }
        else
        {
            // Points from the cell's centre to the upper corner: corner 0 gives 45, towards -X and
            // -Z, and corner 1 gives -45, towards +X and -Z. The ray starts 0.15 that way, on the
            // upper half.
            float yaw = 45 - 90 * SplitUpperCorner;
            var origin = pos + up + Vector3.Transform(new Vector3(0.5f, 0, 0.5f), rot) + Dir(yaw) * 0.15f;
            // One ray serves all three tufts, so a miss leaves the split cell without grass.
            if (GrassRay(origin, out var hit))
            {
                var P = hit + new Vector3(0, 0.5f, 0);
                if (Chance())
                {
                    var r = new Vector3(R(-10, 10), yaw, 0);
                    EmitTuft(Particles, P, r, 1);
                    if (ReflectiveParticles != null) EmitTuft(ReflectiveParticles, P, r, 1);
                }
                // For upper corner 0 these are -X and -Z, so the two smaller tufts stand to either
                // side of the main one, and lower.
                var dA = Dir(yaw + 45);
                var dB = Dir(yaw - 45);
                if (Chance()) EmitTuft(Particles, P - 0.02f * dA + 0.2f * dB - new Vector3(0, 0.2f, 0), Vector3.Zero, 0.75f);
                if (Chance()) EmitTuft(Particles, P - 0.02f * dB + 0.2f * dA - new Vector3(0, 0.2f, 0), new Vector3(0, 90, 0), 0.75f);
            }
        }
        int after = Particles.ParticleCount;
        // When no tuft was emitted, the earlier range stays.
        if (after > before) { _grassPartStartIdx = before; _grassPartEndIdx = after; }
    }

    // The ball is the only moving body, so a contact with a body is the ball's.
    void ICollisionCallbacks.OnCollisionEnter(Collision collision)
    {
        if (collision.Rigidbody != null) OnBallContactBegin(collision.Rigidbody.GameObject);
    }

    /// <summary>
    /// Nothing is needed per contact step, because the routine follows the ball itself.
    /// </summary>
    void ICollisionCallbacks.OnCollisionStay(Collision collision) { }

    void ICollisionCallbacks.OnCollisionExit(Collision collision)
    {
        if (collision.Rigidbody != null) OnBallContactEnd(collision.Rigidbody.GameObject);
    }

    /// <summary>The ball's contact with this cell began.</summary>
    public void OnBallContactBegin(GameObject ball)
    {
        // One ball is followed at a time, and a cell that was never given grass starts no routine.
        if (_collidingBall != null || _grassParticleSystem == null) return;
        _collidingBall = ball;
        StartRoutine(UpdateBallCollision());
    }

    /// <summary>The remembered ball's contact ended.</summary>
    public void OnBallContactEnd(GameObject ball)
    {
        // Clearing the reference is what ends the routine, at its next step.
        if (_collidingBall == ball) _collidingBall = null;
    }

    private IEnumerator UpdateBallCollision()
    {
        var ps = _grassParticleSystem;
        if (ps == null) yield break;
        if (_grassParticles == null || _grassParticles.Length != ps.ParticleCount)
        {
            _grassParticles = new Particle[ps.ParticleCount];
            ps.GetParticles(_grassParticles);
        }
        while (_collidingBall.Alive() && ps.Alive())
        {
            // The particle count can change between frames, so the buffer is resized before each
            // read.
            if (_grassParticles.Length != ps.ParticleCount) _grassParticles = new Particle[ps.ParticleCount];
            int n = ps.GetParticles(_grassParticles);
            // Brought into the system's local space so it compares directly with the particle
            // positions.
            var ball = ps.Transform.InverseTransformPoint(_collidingBall!.Transform.Position);
            bool changed = false;
            for (int i = _grassPartStartIdx; i < _grassPartEndIdx && i < n; i++)
            {
                var pp = _grassParticles[i].Position;
                float d2 = (ball.X - pp.X) * (ball.X - pp.X) + (ball.Z - pp.Z) * (ball.Z - pp.Z);
                // 0.25 is the squared reach of 0.5 units, measured without height.
                if (d2 >= 0.25f) continue;
                float target = MathHelper.MapValueOntoRange(MathF.Sqrt(d2), 0.1f, 0.5f, 0.2f, 1f) * ps.Main.StartSize;
                // Sizes only go down, so a pressed tuft stays pressed after the ball has passed.
                if (_grassParticles[i].StartSize > target) { _grassParticles[i].StartSize = target; changed = true; }
            }
            if (changed) ps.SetParticles(_grassParticles, n);
            yield return null;
        }
        // Also reached when the particle system is gone while the ball still touches; without this
        // reset, later contacts would be ignored.
        _collidingBall = null;
    }
}
