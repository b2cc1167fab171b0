using System.Numerics;
using Engine;
using Engine.Platform;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>
/// Game instances of several players sharing one embedded service file, each with its own progress folder: one
/// instance runs at a time in this process (the engine's statics are the process's), so "restarting" an
/// instance is booting a fresh host for that player. The course has nine holes, each a flat green with the cup
/// 2 ahead of the tee, unless a test lays the holes out otherwise; "CourseSelector" is the scene a finished
/// turn returns to.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    public const string Lobby = "CourseSelector";
    public static readonly Vector3 CupAt = new(0, 0, 2);

    public string Folder { get; } = Directory.CreateTempSubdirectory("golf-match-").FullName;
    public string Db => Path.Combine(Folder, "service.db");

    /// <summary>The holes' ground: tile, z range and layer of each strip across the hole.</summary>
    public readonly List<(int tile, float z0, float z1, string layer)> Strips = new() { (2, -10, 20, "EditorOnly") };

    /// <summary>Anything else a test puts on every hole (an out-of-bounds volume).</summary>
    public Action<Func<string, GameObject>, List<GameObject>>? Extra { get; set; }

    public HeadlessHost? Host;
    public ServiceClient? Client;
    public string Player = "";

    public static string HoleScene(int i) => "MatchHole" + (i + 1);

    public GolfBall Ball => World.FindObjectOfType<GolfBall>()!;   // null between holes

    public PlayerCamera Rig => World.FindObjectOfType<PlayerCamera>()!;

    /// <summary>Boots a fresh instance for <paramref name="player"/> in the lobby scene, signed in.</summary>
    public HeadlessHost Start(string player)
    {
        Host?.Shutdown();
        Player = player;
        var prefs = Path.Combine(Folder, player);
        Directory.CreateDirectory(prefs);
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = DataFixture.RepoContent, PrefsDir = prefs });
        host.Boot(_ => GolfGame.ResetStatics());
        TimeHelper.ResetForTests();
        MiscHelper.ResetForTests();
        TimeHelper.EnsureInstance();
        InputHelper.Reset();
        GameData.ShownAimTutorial = GameData.ShownRiskyTutorial = GameData.PassedCancelTutorial = true;
        // The in-game screen: it ends the turn after each hole and moves on, as a player's "next" does.
        InGameView.Install();
        host.FixedDeltaTime = 1f / 60f;
        Host = host;
        Client = new ServiceSettings { Player = player, Device = "dev-" + player, ProgressFolder = prefs, DatabasePath = Db }.Connect(MainThread.Post);
        PlatformServices.Use(Client);

        var data = new GameData { Courses = new CourseData?[] { new() { Name = "Test", Scene = Lobby, Holes = new HoleData?[MatchData.Holes] } } };
        for (int i = 0; i < MatchData.Holes; i++)
        {
            data.Courses[0]!.Holes[i] = new HoleData { Name = "Hole " + (i + 1), Par = 2, Scene = HoleScene(i) };
            Scenes.Register(HoleScene(i), () => BuildHole(data));
        }
        Scenes.Register(Lobby, () => new List<GameObject> { Controller(data) });
        Assert.True(Scenes.LoadSceneNow(Lobby));
        host.Step();
        Assert.True(Await<ServicePlayer>(d => Client.SignIn(d)).Success);
        return host;
    }

    /// <summary>Runs frames until the reply of one request has arrived.</summary>
    public ServiceResult<T> Await<T>(Action<Action<ServiceResult<T>>> request)
    {
        ServiceResult<T>? got = null;
        request(r => got = r);
        Assert.True(RunUntilReply(() => got != null), "no reply from the service");
        return got!;
    }

    /// <summary>Frames until <paramref name="done"/>, giving the service's worker real time to answer.</summary>
    public bool RunUntilReply(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Host!.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The player's list, loaded through the game's own front.</summary>
    public List<MatchData> LoadList()
    {
        bool loaded = false;
        Multiplayer.OnMatchDataLoaded += () => loaded = true;
        Multiplayer.LoadMatches();
        Assert.True(RunUntilReply(() => loaded), "the match list never loaded");
        return Multiplayer.Matches.ToList();
    }

    public MatchData Listed(string id) => Assert.Single(LoadList(), m => !m.IsInvitation && m.Match!.Id == id);

    /// <summary>
    /// The running instance invites <paramref name="opponent"/> to a match on the test course and loads its first
    /// hole, as the course choice does for a new match. Returns the match id.
    /// </summary>
    public string CreateMatch(string opponent)
    {
        MatchData? found = null;
        Multiplayer.OnMatchFound += m => found = m;
        Multiplayer.StartMatch(opponent);
        Assert.True(RunUntilReply(() => found != null), "no match was made");
        Assert.False(found!.HasData());
        found.Course = 0;
        Multiplayer.PlayMatch(found, true);
        Assert.True(Host!.RunUntil(() => Scenes.ActiveSceneName == HoleScene(0) && !Scenes.IsLoading && World.FindObjectOfType<GolfBall>() != null, 60),
            $"in {Scenes.ActiveSceneName}");
        return found.Match!.Id;
    }

    /// <summary>Bob and Ann signed in once (so both are known), then Ann's new match inviting Bob, on its first hole.</summary>
    public string AnnInvitesBob()
    {
        Start("bob");
        Start("ann");
        return CreateMatch("bob");
    }

    /// <summary>Accepts the one invitation of the running instance's player and opens its match.</summary>
    public MatchData AcceptAndOpen(string id, Action<MatchData>? beforeOpen = null)
    {
        var invite = Assert.Single(LoadList());
        Assert.Equal(id, invite.Invitation!.Id);
        Multiplayer.AcceptInvite(invite);
        var match = Listed(id);
        beforeOpen?.Invoke(match);
        Assert.True(Multiplayer.ContinueMatch(match) >= 0);
        Assert.True(Host!.RunUntil(() => !Scenes.IsLoading && World.FindObjectOfType<GolfBall>() != null, 60), $"in {Scenes.ActiveSceneName}");
        return match;
    }

    /// <summary>Plays the current hole with these launches (each once the ball can be aimed), then waits for the cup.</summary>
    public void PlayShots(params System.Numerics.Vector3[] launches)
    {
        foreach (var v in launches)
        {
            Assert.True(Host!.RunUntil(() => Ball != null && Ball.CanAim() && Ball.AtRest, 60 * 20), $"the ball never came to rest, in {Scenes.ActiveSceneName}: " + string.Join(" / ", Host.Log.Lines.TakeLast(15)));
            Ball.Launch(v, 0.5f, v.Y == 0, false, false);
        }
        bool won = false;
        GameScene.OnHoleWon += (h, secret) => won = true;
        Assert.True(Host!.RunUntil(() => won, 60 * 20), $"the last shot did not drop in: ball at {Ball?.Transform.Position}, in {Scenes.ActiveSceneName}");
    }

    private readonly List<ServiceClient> _others = new();

    /// <summary>
    /// Another player on the same service, outside the running instance (a bare client, signed in), for moves
    /// the game would never make itself.
    /// </summary>
    public ServiceClient Other(string player)
    {
        var prefs = Path.Combine(Folder, player);
        Directory.CreateDirectory(prefs);
        var client = new ServiceSettings { Player = player, Device = "dev-" + player, ProgressFolder = prefs, DatabasePath = Db }.Connect(MainThread.Post);
        _others.Add(client);
        Assert.True(Await<ServicePlayer>(d => client.SignIn(d)).Success);
        return client;
    }

    /// <summary>Frames until <paramref name="done"/>, pressing "next" on each hole's results on the way.</summary>
    public bool RunPressingNext(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Host!.Step();
            NextWhenResultsShown();
        }
        return done();
    }

    /// <summary>
    /// Presses "next" once the end-of-hole results have played out, as the player does. Call every frame; true
    /// when it pressed.
    /// </summary>
    public bool NextWhenResultsShown()
    {
        var view = InGameView.Current;
        if (view == null || !view.WinUIActive || !view.FinishedWinUI || Scenes.IsLoading || GameScene.IsFadingOutScene) return false;
        view.OnNextHole();
        return true;
    }

    /// <summary>Waits until every request sent so far has been answered (they are answered in order).</summary>
    public void Settle() => Await<MatchList>(d => Client!.TurnBased.LoadMatches(d));

    private static GameObject Controller(GameData data)
    {
        var go = GameObject.ForSceneTree("GameScene");
        go.AddComponent<GameScene>().GameData = data;
        return go;
    }

    private IReadOnlyList<GameObject> BuildHole(GameData data)
    {
        var f = GameObject.ForSceneTree;
        var roots = new List<GameObject> { Controller(data) };
        var flow = f("Flow");
        flow.AddComponent<HoleFlowStandIn>();
        roots.Add(flow);

        var terrainGo = f("Terrain");
        var cfg = terrainGo.AddComponent<TerrainConfig>();
        var palette = PlayFixture.DefaultPalette;
        for (int i = 0; i < palette.Length; i++)
            cfg.TerrainTiles.Add(new TerrainTile { Index = i, TileType = palette[i].type, SurfaceData = palette[i].surface, Name = palette[i].type.ToString() });
        for (int i = 0; i < Strips.Count; i++)
        {
            var (tile, z0, z1, layer) = Strips[i];
            var cell = f("Strip_" + i);
            cell.Layer = Layers.NameToLayer(layer);
            cell.Transform.SetParent(terrainGo.Transform, false);
            var mesh = PlayFixture.Quad(-20, 20, z0, z1, 0);
            cell.AddComponent<MeshFilter>().SharedMesh = mesh;
            var mc = cell.AddComponent<MeshCollider>();
            mc.SharedMesh = mesh;
            mc.SharedMaterial = palette[tile].surface.Material as PhysicsMaterial;
            var block = cell.AddComponent<TerrainBlock>();
            block.Config = cfg;
            block.MeshHits = mc;
            block.TileIndex = tile;
            block.SurfaceType = palette[tile].type;
            block.Filter = cell.GetComponent<MeshFilter>();
        }
        var terrain = terrainGo.AddComponent<Terrain>();
        terrain.TerrainConfig = cfg;
        terrain.Enabled = false;   // the strips stay the collision surfaces
        roots.Add(terrainGo);

        var ball = f("Ball");
        ball.Layer = Layers.NameToLayer("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<Rigidbody>();
        var sc = ball.AddComponent<SphereCollider>();
        sc.Radius = PlayFixture.BallRadius;
        sc.SharedMaterial = PlayFixture.Ground(0.4f);
        ball.AddComponent<GolfBall>().Collider = sc;
        roots.Add(ball);

        var cup = f("Cup");
        cup.Layer = Layers.NameToLayer("Ignore Raycast");
        cup.Transform.Position = CupAt;
        var box = cup.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 0.1f, 0);
        box.Size = new Vector3(0.12f, 0.3f, 0.12f);
        cup.AddComponent<GolfHole>();
        roots.Add(cup);

        Extra?.Invoke(f, roots);
        roots.AddRange(CameraFixture.BuildRig(f));
        return roots;
    }

    /// <summary>A putt that stops short of the cup, or one that drops in.</summary>
    public void Putt(bool holeIt)
    {
        var ball = Ball;
        var to = CupAt - ball.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(to.X, 0, to.Z));
        ball.Launch(dir * (holeIt ? 4f : 0.6f), holeIt ? 0.5f : 0.1f, true, false, false);
    }

    public void Dispose()
    {
        Host?.Shutdown();
        foreach (var c in _others) c.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
