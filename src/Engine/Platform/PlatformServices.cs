using Engine.Platform;

namespace Engine;

/// <summary>
/// The platform services the game calls, made on first use for this process's player, device and progress folder
/// (see <see cref="ServiceSettings"/>): the game service (embedded SQLite file, or a server when GOLF_SERVICE_URL
/// is set; none for a headless run that names neither GOLF_SERVICE_DB nor GOLF_SERVICE_URL), the store pages and toasts, the two stand-in ad networks and the rate dialog. Replies arrive through
/// the main-thread drain.
/// </summary>
public static class PlatformServices
{
    private static HostOptions? _options;
    private static ServiceClient? _client;
    private static StorePages? _store;
    private static AdNetworks? _ads;
    private static RateDialog? _rate;

    /// <summary>The game service; the first use opens the connection (nothing is touched before).</summary>
    public static IGameService Service => Client;

    public static IStorePages Store => _store ??= new StorePages(() => _client);

    public static AdNetworks Ads => _ads ??= AdNetworks.FromEnvironment();

    public static RateDialog Rate => _rate ??= new RateDialog();

    internal static ServiceClient Client
    {
        get
        {
            if (_client != null) return _client;
            var o = _options ?? new HostOptions();
            if (o.Headless && !NamesAService())
            {
                // A headless run (tests, tools) talks to no service unless it names one, so it never registers
                // players in, or writes tokens beside, the machine's shared database.
                _client = new ServiceClient(new OfflineTransport(), new ServiceIdentity("player", "device",
                    Path.Combine(Path.GetTempPath(), "golf-offline")), MainThread.Post, Log.Info, TimeSpan.Zero);
                ServiceScreens.Attach(_client);
                return _client;
            }
            var settings = ServiceSettings.Resolve(o.Player, o.Device, o.PrefsDir, HostOptions.DataDirectory());
            _client = settings.Connect(MainThread.Post, Log.Info);
            Log.Info($"Game service: {_client.Location}, player '{settings.Player}' on '{settings.Device}'.");
            ServiceScreens.Attach(_client);
            return _client;
        }
    }

    private static bool NamesAService() =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("GOLF_SERVICE_DB")) ||
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("GOLF_SERVICE_URL"));

    /// <summary>Uses a client made elsewhere (tests).</summary>
    internal static void Use(ServiceClient client) { _client?.Dispose(); _client = client; ServiceScreens.Attach(client); }

    internal static void Configure(HostOptions options) => _options = options;

    internal static void Shutdown()
    {
        _client?.Dispose();
        _client = null;
    }

    internal static void Reset()
    {
        Shutdown();
        _store = null;
        _ads = null;
        _rate = null;
        PlatformOverlays.Reset();
    }
}
