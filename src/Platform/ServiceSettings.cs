namespace Engine.Platform;

/// <summary>
/// Where this process's service is and who it acts as. Options win over the environment: --player / GOLF_PLAYER,
/// --device / GOLF_DEVICE, --prefs-dir / GOLF_PREFS_DIR (the progress folder), GOLF_SERVICE_URL (a server; without
/// it the embedded service on the machine's SQLite file, GOLF_SERVICE_DB or service.db in the data folder).
/// </summary>
public sealed class ServiceSettings
{
    public string Player { get; init; } = "player";
    public string Device { get; init; } = "device";
    public string ProgressFolder { get; init; } = ".";
    public string? ServerUrl { get; init; }
    public string DatabasePath { get; init; } = "service.db";

    public const string DatabaseFileName = "service.db";

    /// <summary>Reads the settings; <paramref name="dataFolder"/> is the machine-wide data folder of the game.</summary>
    public static ServiceSettings Resolve(string? player, string? device, string? progressFolder, string dataFolder,
        string? serverUrl = null, string? databasePath = null)
    {
        string folder = First(progressFolder, Env("GOLF_PREFS_DIR")) ?? dataFolder;
        return new ServiceSettings
        {
            Player = First(player, Env("GOLF_PLAYER")) ?? DefaultPlayer(),
            Device = First(device, Env("GOLF_DEVICE")) ?? DeviceOf(folder),
            ProgressFolder = folder,
            ServerUrl = First(serverUrl, Env("GOLF_SERVICE_URL")),
            DatabasePath = First(databasePath, Env("GOLF_SERVICE_DB")) ?? Path.Combine(dataFolder, DatabaseFileName),
        };
    }

    /// <summary>The client for these settings; replies go through <paramref name="post"/> to the main thread.</summary>
    public ServiceClient Connect(Action<Action> post, Action<string>? log = null, TimeSpan? pollInterval = null)
    {
        IServiceTransport transport = ServerUrl != null
            ? new HttpTransport(ServerUrl)
            : new EmbeddedTransport(new ServiceApi(EmbeddedTransport.OpenStore(DatabasePath), log));
        return new ServiceClient(transport, new ServiceIdentity(Player, Device, ProgressFolder), post, log, pollInterval);
    }

    private static string? Env(string name) => First(Environment.GetEnvironmentVariable(name));

    private static string? First(params string?[] values) => values.FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));

    private static string DefaultPlayer()
    {
        var clean = new string(Environment.UserName.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').Take(40).ToArray());
        return clean.Length > 0 ? clean : "player";
    }

    /// <summary>A progress folder's device id: made once at random and kept there, so each folder is one device.</summary>
    private static string DeviceOf(string folder)
    {
        var path = Path.Combine(folder, "device.id");
        try
        {
            if (File.Exists(path))
            {
                var known = File.ReadAllText(path).Trim();
                if (known.Length is > 0 and <= 40 && known.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return known;
            }
            var id = "device-" + Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
            Directory.CreateDirectory(folder);
            File.WriteAllText(path + ".tmp", id);
            File.Move(path + ".tmp", path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "device"; }
    }
}
