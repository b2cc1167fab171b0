/*
 * Plays the same two-player match over two transports and compares the time per turn. Run makes a
 * temporary directory and passes Report a transport factory, first for the embedded service, then
 * for a server it starts in this process on a newly created database. Report signs in two clients,
 * sets up a match and waits for the reply to each turn through one shared ReplyPump before it
 * sends the next.
 */
using System.Diagnostics;
using Engine.Platform;

namespace Bench;

/// <summary>
/// 1,000 alternating turns between two players through the game's client: on the embedded service (SQLite file)
/// and on the server (HTTP + PostgreSQL; needs GOLF_TEST_PG, as printed by `tools/postgres.sh start`).
/// </summary>
public sealed class ServiceBench : IBenchmark
{
    public string Name => "service";

    private const int Turns = 1000;

    public void Run(TextWriter output)
    {
        var dir = Directory.CreateTempSubdirectory("golf-bench-service").FullName;
        try
        {
            var db = Path.Combine(dir, "service.db");
            // Report calls this factory once per client, so each player gets a transport and store
            // of its own, both opened on the same file.
            Report(output, "embedded", () => new EmbeddedTransport(new ServiceApi(EmbeddedTransport.OpenStore(db))), dir);
            var pg = Environment.GetEnvironmentVariable("GOLF_TEST_PG");
            if (string.IsNullOrEmpty(pg))
            {
                output.WriteLine("   server: skipped (start PostgreSQL with tools/postgres.sh start and set GOLF_TEST_PG)");
                return;
            }
            string database = "golf_bench_" + Guid.NewGuid().ToString("N")[..8];
            using (var c = new Npgsql.NpgsqlConnection(pg))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = $"CREATE DATABASE {database}";
                cmd.ExecuteNonQuery();
            }
            var cs = new Npgsql.NpgsqlConnectionStringBuilder(pg) { Database = database }.ToString();
            // Port 0 lets the system pick a free port, so the real address is read from app.Urls
            // only after StartAsync has finished.
            var app = Server.ServerApp.Build(cs, new[] { "http://127.0.0.1:0" }, quiet: true);
            app.StartAsync().GetAwaiter().GetResult();
            try { Report(output, "server", () => new HttpTransport(app.Urls.First()), dir); }
            finally { app.StopAsync().GetAwaiter().GetResult(); }
        }
        finally
        {
            // Pooled connections can keep the SQLite file open, so the pools are emptied before
            // the directory is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    private static void Report(TextWriter output, string label, Func<IServiceTransport> transport, string dir)
    {
        var pump = new ReplyPump();
        string suffix = Guid.NewGuid().ToString("N")[..6];
        using var a = new ServiceClient(transport(), new ServiceIdentity("ann" + suffix, "pc", Path.Combine(dir, label, "a")), pump.Post, null, TimeSpan.Zero);
        using var b = new ServiceClient(transport(), new ServiceIdentity("bob" + suffix, "pc", Path.Combine(dir, label, "b")), pump.Post, null, TimeSpan.Zero);
        Ok(pump.Await<ServicePlayer>(d => a.SignIn(d)));
        Ok(pump.Await<ServicePlayer>(d => b.SignIn(d)));
        var m = Ok(pump.Await<TurnBasedMatch>(d => a.TurnBased.CreateMatch(new MatchRequest(new[] { b.PlayerName }, false), d)));
        Ok(pump.Await<TurnBasedMatch>(d => b.TurnBased.AcceptInvitation(m.Id, d)));
        var data = new byte[2048];   // about the size of a match record with a hole of shots
        var times = new double[Turns];
        var total = Stopwatch.StartNew();
        for (int i = 0; i < Turns; i++)
        {
            // Player a created the match and takes the even turns, b the odd ones; each turn names
            // the other player as next.
            var (me, other) = i % 2 == 0 ? (a, b) : (b, a);
            // Makes each payload differ from the one before; the cast wraps, so turn 255 sends 255
            // and turn 256 sends 0.
            data[0] = (byte)i;
            var sw = Stopwatch.StartNew();
            Ok(pump.Await<TurnBasedMatch>(d => me.TurnBased.TakeTurn(m.Id, data, other.PlayerName, d)));
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        total.Stop();
        // The percentiles are read by position, so the times must be sorted: of 1000, the median
        // is times[500] and the 95th percentile times[950].
        Array.Sort(times);
        output.WriteLine($"   {label}: {Turns} turns in {total.Elapsed.TotalSeconds:0.00} s; per turn mean {total.Elapsed.TotalMilliseconds / Turns:0.00} ms, " +
                         $"median {times[Turns / 2]:0.00} ms, 95th percentile {times[Turns * 95 / 100]:0.00} ms (aim: under 16 ms, one frame)");
    }

    /// <summary>
    /// A failed reply throws, which ends the benchmark instead of letting the failure count as a
    /// quick turn.
    /// </summary>
    private static T Ok<T>(ServiceResult<T> r) => r.Success ? r.Value! : throw new InvalidOperationException(r.ToString());
}
