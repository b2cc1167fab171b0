using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Root of one course terrain: its cells are child <see cref="TerrainBlock"/>s. Holds the shared cell tables,
/// the terrain events and the authoring operations (generation, split, merge, expand, water areas).
/// </summary>
public sealed partial class Terrain : Behaviour
{
    public delegate void TerrainChangedDelegate(Terrain terrain);

    public static event TerrainChangedDelegate? OnTerrainEnabled;
    public static event TerrainChangedDelegate? OnTerrainCreated;
    public static event TerrainChangedDelegate? OnTerrainDestroyed;

    internal static int _numTerrainsWaiting;

    public const float TILE_SIZE = 1f;
    public static float BlockHeight = 1f;
    public static readonly int[] Edge1 = { 0, 1, 2, 3 };
    public static readonly int[] Edge2 = { 3, 7, 11, 15 };
    public static readonly int[] Edge3 = { 15, 14, 13, 12 };
    public static readonly int[] Edge4 = { 12, 8, 4, 0 };
    public static readonly int[][] Edges = { Edge1, Edge2, Edge3, Edge4 };
    public static readonly int[] Corners = { 0, 3, 15, 12 };
    public static readonly int[] InnerCorners = { 5, 6, 10, 9 };
    public static readonly float[] UVX = { 0f, 0.1f, 0.9f, 1f };
    internal static readonly float[] _detailY = new float[16];

    public TerrainConfig? TerrainConfig;
    public bool AllowToCastShadows = true;

    private Rect _bounds;

    /// <summary>While set, new cells are made by it instead of joining the world (scene trees being built).</summary>
    internal Func<string, GameObject>? ObjectFactory;

    public Rect GetBounds() => _bounds;

    internal void SetBounds(Rect r) => _bounds = r;

    public static IntPoint GetDirFromSide(int sideIdx) => sideIdx switch
    {
        0 => new IntPoint(0, -1),
        1 => new IntPoint(1, 0),
        2 => new IntPoint(0, 1),
        _ => new IntPoint(-1, 0),
    };

    public static Dictionary<IntPoint, TerrainBlock> BuildBlockLocs(TerrainBlock?[] blocks)
    {
        var map = new Dictionary<IntPoint, TerrainBlock>();
        foreach (var b in blocks)
            if (b != null) map[new IntPoint(b.BlockX, b.BlockZ)] = b;
        return map;
    }

    /// <summary>Every cell of this terrain, in hierarchy order (split halves included).</summary>
    public TerrainBlock[] GetBlocks() => GetComponentsInChildren<TerrainBlock>(true).ToArray();

    protected override void Awake()
    {
        QualitySettingData.OnSettingChanged += OnQualitySettingChanged;
        _seed = new RandomSeed(SeedNumber);
        if (Transform.ChildCount == 0) CreateTerrain(Vector2.Zero, new Vector2(TileWidth, TileHeight));
        PlaceOnMenuMap();
    }

    protected override void Start()
    {
        _numTerrainsWaiting++;
        OnTerrainEnabled?.Invoke(this);
        BeginBuild();
    }

    /// <summary>Reports the merged meshes as built; the mesh combiner calls it.</summary>
    internal void RaiseCreated() => OnTerrainCreated?.Invoke(this);

    protected override void OnDestroy()
    {
        QualitySettingData.OnSettingChanged -= OnQualitySettingChanged;
        OnTerrainDestroyed?.Invoke(this);
        _numTerrainsWaiting = Math.Max(0, _numTerrainsWaiting - 1);
    }

    internal static void ResetStatics()
    {
        OnTerrainEnabled = null;
        OnTerrainCreated = null;
        OnTerrainDestroyed = null;
        _numTerrainsWaiting = 0;
    }
}
