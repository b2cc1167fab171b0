using Engine.Platform;

namespace Platform.Tests;

/// <summary>
/// A throw-away embedded service (its own SQLite file) and players on it, each with its own progress folder and
/// a stand-in main thread. Requests made through <see cref="Do{T}"/> wait for their reply.
/// </summary>
public sealed class ServiceFixture(string backend = "embedded", bool ownServer = false) : IDisposable
{
    private ServerHost? _own;

    /// <summary>Player names get this suffix, so tests sharing the server's database never meet.</summary>
    public string Suffix { get; } = "-" + Guid.NewGuid().ToString("N")[..6];
    public string Folder { get; } = Directory.CreateTempSubdirectory("golf-service-").FullName;
    public string DatabasePath => Path.Combine(Folder, "service.db");
    public List<string> LogLines { get; } = new();
    private readonly List<ServiceClient> _clients = new();

    public sealed record Player(ServiceClient Client, ReplyPump Pump, string ProgressFolder)
    {
        public ITurnBasedService Turns => Client.TurnBased;
        public T Ok<T>(Action<Action<ServiceResult<T>>> request)
        {
            var r = Pump.Await(request);
            Assert.True(r.Success, r.ToString());
            return r.Value!;
        }
        public ServiceResult<T> Do<T>(Action<Action<ServiceResult<T>>> request) => Pump.Await(request);
        public void Pump1(TimeSpan wait) => Pump.RunUntil(() => false, wait);
    }

    /// <summary>A client of this service (a new one each call), for a player on a device; signed in unless told not to.</summary>
    public Player Join(string name, string device = "dev1", bool signIn = true, IServiceTransport? transport = null)
    {
        name += Suffix;
        var progress = Path.Combine(Folder, name + "-" + device);
        var pump = new ReplyPump();
        transport ??= Transport();
        var client = new ServiceClient(transport, new ServiceIdentity(name, device, progress), pump.Post, Log, TimeSpan.Zero);
        _clients.Add(client);
        var p = new Player(client, pump, progress);
        if (signIn) p.Ok<ServicePlayer>(d => client.SignIn(d));
        return p;
    }

    /// <summary>The server these players use: the shared one, or (ownServer) one on a database of this fixture's own,
    /// for rules that pair strangers, such as automatic matching.</summary>
    public ServerHost Server => ownServer ? (_own ??= ServerHost.Start(ServerHost.NewDatabase())) : ServerHost.Shared;

    public IServiceTransport Transport() => backend == "server"
        ? Server.Transport()
        : new EmbeddedTransport(new ServiceApi(EmbeddedTransport.OpenStore(DatabasePath), Log));

    private void Log(string line) { lock (LogLines) LogLines.Add(line); }

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _own?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
