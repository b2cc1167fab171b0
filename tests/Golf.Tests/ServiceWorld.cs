using Engine;
using Engine.Platform;
using Engine.Tests;
using Golf;

namespace Golf.Tests;

/// <summary>
/// One embedded game service (its own SQLite file) and the game booted headless as devices of players on it, one
/// device at a time, each with its own progress folder. A device of a player who already signed in elsewhere gets
/// that player's token, as a player copying it to a second machine would.
/// </summary>
public sealed class ServiceWorld : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("golf-cloud-").FullName;
    public string DatabasePath => Path.Combine(Folder, "service.db");
    private readonly List<IDisposable> _others = new();
    private readonly Dictionary<string, string> _tokens = new();
    private ServiceStore? _store;

    /// <summary>The service's database, for reading back what the game sent.</summary>
    public ServiceStore Store => _store ??= EmbeddedTransport.OpenStore(DatabasePath);

    public HeadlessHost? Host { get; private set; }

    public string PrefsDir(string player, string device) => Path.Combine(Folder, player + "-" + device);

    /// <summary>Boots the game as this device with the repository's content (or game data made after the boot) and waits for sign-in.</summary>
    public HeadlessHost Device(string player, string device, Func<GameData>? data = null, bool waitSignIn = true, Action? beforeStart = null)
    {
        Host?.Shutdown();
        var prefs = PrefsDir(player, device);
        Directory.CreateDirectory(prefs);
        CopyToken(player, prefs);
        Host = DataFixture.Boot(prefsDir: prefs);
        PlatformServices.Use(Client(player, device, prefs, MainThread.Post));
        beforeStart?.Invoke();
        // The controller starts up with its data already bound, as in a scene: sign-in and the progress load need it.
        var go = new GameObject("GameScene");
        go.SetActive(false);
        go.AddComponent<GameScene>().GameData = data?.Invoke() ?? Resources.Load<GameData>(ContentCheck.GameDataPath)!;
        go.SetActive(true);
        if (waitSignIn && !Until(() => PlatformServices.Service.IsSignedIn))
            throw new InvalidOperationException("The device never signed in: " + string.Join(" | ", Host.Log.Lines.TakeLast(5)));
        if (!_tokens.ContainsKey(player)) _tokens[player] = Path.Combine(prefs, "service.token");
        return Host;
    }

    /// <summary>Puts a host booted elsewhere (a screen's own fixture) on this service as the player's device, signed in.</summary>
    public void Join(HeadlessHost host, string player, string device)
    {
        Host = host;
        var prefs = PrefsDir(player, device);
        Directory.CreateDirectory(prefs);
        CopyToken(player, prefs);
        PlatformServices.Use(Client(player, device, prefs, MainThread.Post));
        SocialConfig.Connect(false);
        if (!Until(() => PlatformServices.Service.IsSignedIn)) throw new InvalidOperationException("The device never signed in.");
        _tokens.TryAdd(player, Path.Combine(prefs, "service.token"));
    }

    /// <summary>Another device of a player outside the game (its replies through its own pump), signed in.</summary>
    public (ServiceClient client, ReplyPump pump) Other(string player, string device)
    {
        var prefs = PrefsDir(player, device);
        Directory.CreateDirectory(prefs);
        CopyToken(player, prefs);
        var pump = new ReplyPump();
        var client = Client(player, device, prefs, pump.Post);
        _others.Add(client);
        var r = pump.Await<ServicePlayer>(d => client.SignIn(d));
        if (!r.Success) throw new InvalidOperationException(r.ToString());
        _tokens.TryAdd(player, Path.Combine(prefs, "service.token"));
        return (client, pump);
    }

    private void CopyToken(string player, string prefs)
    {
        var to = Path.Combine(prefs, "service.token");
        if (_tokens.TryGetValue(player, out var token) && token != to) File.Copy(token, to, overwrite: true);
    }

    private ServiceClient Client(string player, string device, string prefs, Action<Action> post) =>
        new(new EmbeddedTransport(new ServiceApi(EmbeddedTransport.OpenStore(DatabasePath))), new ServiceIdentity(player, device, prefs), post, null, TimeSpan.Zero);

    /// <summary>Steps the running device until the condition holds, giving the service's worker real time between frames.</summary>
    public bool Until(Func<bool> done, int frames = 3000) => Host!.RunUntil(() => { if (done()) return true; Thread.Sleep(1); return false; }, frames);

    /// <summary>Lets every request asked for so far be answered (a request made after this call is not waited for).</summary>
    public void Settle()
    {
        bool done = false;
        PlatformServices.Service.ListPlayers(_ => done = true);
        Until(() => done);
    }

    /// <summary>The snapshot the service now holds for the player, read by a device of its own.</summary>
    public Snapshot? StoredSnapshot(string player)
    {
        var (client, pump) = Other(player, "reader");
        var r = pump.Await<SavedGameResult>(d => client.SavedGames.Open(CloudSave.SAVE_NAME, d));
        return r.Success ? r.Value!.Snapshot : null;
    }

    public void Dispose()
    {
        Host?.Shutdown();
        foreach (var o in _others) o.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
