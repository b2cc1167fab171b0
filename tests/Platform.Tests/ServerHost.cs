using Engine.Platform;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Platform.Tests;

/// <summary>
/// The game server on a fresh database of the run's PostgreSQL (GOLF_TEST_PG, started once by test.sh), listening
/// on a free local port. One shared instance serves the rule tests; tests that restart a server make their own.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    public static string? PostgresConnection => Environment.GetEnvironmentVariable("GOLF_TEST_PG") is { Length: > 0 } s ? s : null;
    public static bool Available => PostgresConnection != null;

    private static readonly Lazy<ServerHost> _shared = new(() => Start(NewDatabase()));
    public static ServerHost Shared => _shared.Value;

    public string Database { get; }
    public string Url { get; }
    private readonly WebApplication _app;

    private ServerHost(string database, WebApplication app, string url) { Database = database; _app = app; Url = url; }

    public static string NewDatabase()
    {
        string name = "golf_" + Guid.NewGuid().ToString("N")[..12];
        using var c = new NpgsqlConnection(PostgresConnection);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"CREATE DATABASE {name}";   // a name made here, never from outside
        cmd.ExecuteNonQuery();
        return name;
    }

    public static string ConnectionFor(string database) =>
        new NpgsqlConnectionStringBuilder(PostgresConnection) { Database = database }.ToString();

    public static ServerHost Start(string database, string url = "http://127.0.0.1:0")
    {
        var app = Server.ServerApp.Build(ConnectionFor(database), new[] { url }, quiet: true);
        app.StartAsync().GetAwaiter().GetResult();
        return new ServerHost(database, app, app.Urls.First());
    }

    public IServiceTransport Transport() => new HttpTransport(Url);

    public async ValueTask DisposeAsync() => await _app.StopAsync();
}

/// <summary>A test that needs the run's PostgreSQL; skipped with the reason when it is not running.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!ServerHost.Available) Skip = "PostgreSQL is not running (test.sh starts it and sets GOLF_TEST_PG).";
    }
}

/// <summary>The services a rule test runs against: always the embedded one, and the server when PostgreSQL runs.</summary>
public static class Backends
{
    public static IEnumerable<object[]> All()
    {
        yield return new object[] { "embedded" };
        if (ServerHost.Available) yield return new object[] { "server" };
    }
}
