using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Engine.Platform;

/// <summary>Carries one request to the service and brings its reply back (status code and JSON body).</summary>
public interface IServiceTransport : IDisposable
{
    /// <summary>Where the service is, for the token file's name and the log ("embedded" or the server address).</summary>
    string Location { get; }
    (int status, byte[] body) Send(string op, Caller caller, byte[] body);
}

/// <summary>The embedded service: the rules run in this process on the machine's shared SQLite file.</summary>
public sealed class EmbeddedTransport(ServiceApi api) : IServiceTransport
{
    public string Location => "embedded";
    public ServiceApi Api { get; } = api;
    public (int status, byte[] body) Send(string op, Caller caller, byte[] body) => Api.Handle(op, caller, body);
    public void Dispose() { }

    /// <summary>Opens (creating when missing) the SQLite file in WAL mode and brings its schema up to date.</summary>
    public static ServiceStore OpenStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        bool first = true;
        return new ServiceStore(() =>
        {
            var c = new SqliteConnection(cs);
            c.Open();
            using var cmd = c.CreateCommand();
            // WAL lets readers and the one writer work at once; NORMAL sync keeps every commit across a killed process;
            // the busy timeout lets SQLite itself wait for the write lock in short steps.
            cmd.CommandText = (first ? "PRAGMA journal_mode=WAL; " : "") + "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";
            cmd.ExecuteNonQuery();
            first = false;
            return c;
        }, SqlDialect.Sqlite);
    }
}

/// <summary>
/// No service at all: every request fails as unavailable, so a sign-in raises nothing and nothing is written anywhere.
/// A headless run that names no service gets this, so tests and tools never touch the machine's shared file.
/// </summary>
public sealed class OfflineTransport : IServiceTransport
{
    public string Location => "offline";
    public (int status, byte[] body) Send(string op, Caller caller, byte[] body) => (503, Array.Empty<byte>());
    public void Dispose() { }
}

/// <summary>
/// The network service: the same requests as HTTP POSTs to /api/OPERATION on a server. Tokens travel in every
/// request, so plain http is used only on this machine (loopback); any other server must be https.
/// </summary>
public sealed class HttpTransport : IServiceTransport
{
    private readonly HttpClient _http;
    private readonly string? _refusal;
    public string Location { get; }

    public HttpTransport(string baseUrl, TimeSpan? timeout = null)
    {
        Location = baseUrl.Trim().TrimEnd('/');
        _refusal = Refusal(Location);
        _http = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15) };
        if (_refusal == null) _http.BaseAddress = new Uri(Location + "/");
    }

    /// <summary>Why this address is not used, or null when it is fine.</summary>
    public static string? Refusal(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"The service address '{url}' is not an http or https address.";
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return $"The service address '{url}' would send the player's token unencrypted: use https for a server on another machine.";
        return null;
    }

    public (int status, byte[] body) Send(string op, Caller caller, byte[] body)
    {
        if (_refusal != null)
            return (503, JsonSerializer.SerializeToUtf8Bytes(new WireReply { Error = ServiceError.Unavailable, Message = _refusal }, WireJson.Default.WireReply));
        try
        {
            using var msg = new HttpRequestMessage(HttpMethod.Post, "api/" + op) { Content = new ByteArrayContent(body) };
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            msg.Headers.Add(ServiceHeaders.Player, caller.Player);
            msg.Headers.Add(ServiceHeaders.Device, caller.Device);
            if (!string.IsNullOrEmpty(caller.Token)) msg.Headers.Authorization = new AuthenticationHeaderValue("Bearer", caller.Token);
            using var reply = _http.Send(msg);
            using var stream = reply.Content.ReadAsStream();
            using var mem = new MemoryStream();
            stream.CopyTo(mem);
            return ((int)reply.StatusCode, mem.ToArray());
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (503, JsonSerializer.SerializeToUtf8Bytes(new WireReply { Error = ServiceError.Unavailable, Message = "The service cannot be reached." }, WireJson.Default.WireReply));
        }
    }

    public void Dispose() => _http.Dispose();
}

public static class ServiceHeaders
{
    public const string Player = "X-Golf-Player";
    public const string Device = "X-Golf-Device";
}
