using System.Numerics;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// A flat test hole built in code and loaded as a scene: strips of terrain cells along +Z (each a big quad on the
/// ground probe layer, with its own surface), a ball at the origin, the scene controller and the course records.
/// </summary>
internal sealed class PlayFixture
{
    public const string SceneName = "PlayTest";
    public const float BallRadius = 0.1f;

    public readonly HeadlessHost Host;
    public readonly GameData Data;
    public GameScene Scene = null!;
    public GolfBall Ball = null!;
    public Terrain Terrain = null!;
    public readonly List<string> Events = new();

    public static PhysicsMaterial Ground(float friction) => new() { DynamicFriction = friction, StaticFriction = friction };

    public static readonly SurfaceData Fairway = new() { Material = Ground(0.6f), Bounciness = 0.5f, BounceAngleLoss = 0.3f, RestPriority = 1 };
    public static readonly SurfaceData Green = new() { Material = Ground(0.4f), Bounciness = 0.3f, BounceAngleLoss = 0.3f, StickToSurface = true, RestPriority = 2 };
    public static readonly SurfaceData Rough = new() { Material = Ground(0.8f), Bounciness = 0.3f, RollExtraFriction = 2f, RestPriority = 0 };
    public static readonly SurfaceData WaterSurface = new() { Material = Ground(0.6f) };
    public static readonly SurfaceData Offside = new() { Material = Ground(0.8f), Bounciness = 0.3f, RollExtraFriction = 2f };

    /// <summary>Palette entries: index, type and surface.</summary>
    public static readonly (TerrainTile.ETileType type, SurfaceData surface)[] DefaultPalette =
    {
        (TerrainTile.ETileType.Edge, Fairway),
        (TerrainTile.ETileType.Grass, Fairway),
        (TerrainTile.ETileType.CutGrass, Green),
        (TerrainTile.ETileType.LongGrass, Rough),
        (TerrainTile.ETileType.Water, WaterSurface),
        (TerrainTile.ETileType.OutOfBounds, Offside),
    };

    /// <summary>This hole's palette; tests may swap entries before loading.</summary>
    public readonly (TerrainTile.ETileType type, SurfaceData surface)[] Palette = DefaultPalette.ToArray();

    public sealed class Strip
    {
        public int Tile;
        public float X0, X1, Z0, Z1, Y;
        public string Layer = "EditorOnly";
    }

    public readonly List<Strip> Strips = new();
    public readonly List<Action<Func<string, GameObject>, List<GameObject>>> Extras = new();
    public Vector3 BallStart = new(0, 0.5f, 0);

    public PlayFixture()
    {
        Host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent });
        Host.Boot(_ => GolfGame.ResetStatics());
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        Data = new GameData
        {
            Courses = new CourseData?[]
            {
                new() { Name = "Test", Scene = "TestMap", Holes = new HoleData?[] { new() { Name = "Flat", Par = 3, Scene = SceneName } } },
            },
        };
    }

    /// <summary>The whole ground one fairway, 40 wide and 80 long from z = −10.</summary>
    public PlayFixture Flat(int tile = 1)
    {
        Strips.Add(new Strip { Tile = tile, X0 = -20, X1 = 20, Z0 = -10, Z1 = 70 });
        return this;
    }

    public PlayFixture Add(int tile, float z0, float z1, float x0 = -20, float x1 = 20, float y = 0, string layer = "EditorOnly")
    {
        Strips.Add(new Strip { Tile = tile, X0 = x0, X1 = x1, Z0 = z0, Z1 = z1, Y = y, Layer = layer });
        return this;
    }

    public PlayFixture With(Action<Func<string, GameObject>, List<GameObject>> extra)
    {
        Extras.Add(extra);
        return this;
    }

    /// <summary>Registers and loads the scene, then runs one frame so every Start has run.</summary>
    public PlayFixture Load()
    {
        Scenes.Register(SceneName, Build);
        Assert.True(Scenes.LoadSceneNow(SceneName));
        Scene = GameScene.Instance!;
        Ball = World.FindObjectOfType<GolfBall>()!;
        Terrain = World.FindObjectOfType<Terrain>()!;
        GameScene.OnScoreChanged += s => Events.Add("score " + s);
        GameScene.OnHoleWon += (h, s) => Events.Add("won");
        GameScene.OnHolePostWon += h => Events.Add("postwon");
        GolfBall.OnOutOfBounds += () => Events.Add("oob");
        Host.Step();
        return this;
    }

    private IReadOnlyList<GameObject> Build()
    {
        var f = GameObject.ForSceneTree;
        var roots = new List<GameObject>();

        var controller = f("GameScene");
        controller.AddComponent<GameScene>().GameData = Data;
        roots.Add(controller);

        var terrainGo = f("Terrain");
        var cfg = terrainGo.AddComponent<TerrainConfig>();
        for (int i = 0; i < Palette.Length; i++)
            cfg.TerrainTiles.Add(new TerrainTile { Index = i, TileType = Palette[i].type, SurfaceData = Palette[i].surface, Name = Palette[i].type.ToString() });
        for (int i = 0; i < Strips.Count; i++)
        {
            var s = Strips[i];
            var cell = f("Strip_" + i);
            cell.Layer = Layers.NameToLayer(s.Layer);
            cell.Transform.SetParent(terrainGo.Transform, false);
            var mesh = Quad(s.X0, s.X1, s.Z0, s.Z1, s.Y);
            cell.AddComponent<MeshFilter>().SharedMesh = mesh;
            var mc = cell.AddComponent<MeshCollider>();
            mc.SharedMesh = mesh;
            var block = cell.AddComponent<TerrainBlock>();
            block.Config = cfg;
            block.MeshHits = mc;
            block.TileIndex = s.Tile;
            block.SurfaceType = Palette[s.Tile].type;
            block.Filter = cell.GetComponent<MeshFilter>();
            mc.SharedMaterial = Palette[s.Tile].surface.Material as PhysicsMaterial;
        }
        // Added last so that its cells already exist and it builds none of its own.
        var terrain = terrainGo.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        // Switched off so it never starts its mesh merge: the strips stay the collision surfaces the tests lay out.
        terrain.Enabled = false;
        roots.Add(terrainGo);

        var ball = f("Ball");
        ball.Layer = Layers.NameToLayer("Ball");
        ball.Transform.Position = BallStart;
        ball.AddComponent<Rigidbody>();
        var sc = ball.AddComponent<SphereCollider>();
        sc.Radius = BallRadius;
        sc.SharedMaterial = Ground(0.4f);
        var gb = ball.AddComponent<GolfBall>();
        gb.Collider = sc;
        gb.HitBallSound = "SFX_Ball_Hit";
        gb.BounceSound = "SFX_Ball_Bounce";
        gb.TreePassSound = "SFX_Ball_Tree";
        gb.PassThroughEnergyLoss = 0.3f;
        roots.Add(ball);

        foreach (var e in Extras) e(f, roots);
        return roots;
    }

    /// <summary>A flat quad facing up, x0..x1 by z0..z1 at height y.</summary>
    public static Mesh Quad(float x0, float x1, float z0, float z1, float y)
    {
        var v = new[] { new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1) };
        var m = new Mesh { Vertices = v, Triangles = new[] { 0, 2, 3, 0, 3, 1 } };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A trigger box on a layer (out-of-bounds volume, tree, cup).</summary>
    public static GameObject Box(Func<string, GameObject> f, string name, Vector3 center, Vector3 size, string layer, bool trigger = true)
    {
        var go = f(name);
        go.Layer = Layers.NameToLayer(layer);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public void Launch(Vector3 v, float strength = 1f, bool putt = false, bool risky = false) => Ball.Launch(v, strength, putt, risky, false);

    /// <summary>Steps until the ball can be aimed again (or the frame limit), returning the frames taken.</summary>
    public int RunUntilSettled(int maxFrames = 60 * 30)
    {
        int frames = 0;
        Host.Step();
        frames++;
        while (frames < maxFrames && !(Ball.CanAim() && Ball.AtRest))
        {
            Host.Step();
            frames++;
        }
        return frames;
    }

    public GameData.StatsData Stats => Data.Stats;
}
