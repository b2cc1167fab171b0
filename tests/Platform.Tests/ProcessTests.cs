/*
 * Runs the service tool as separate operating system processes on one database and checks that no
 * turn is lost or half written. Tool builds a command line and Run carries out a short command to
 * its end, while the tests start the long-running commands themselves. The first test sets up a
 * match with short commands, lets two duel processes play it at the same time, then reads the
 * result through a client in this process. The second kills a process while it is writing and
 * inspects the SQLite file directly.
 */
using System.Diagnostics;
using System.Text;
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Platform.Tests;

/// <summary>Game processes on one service: the service tool runs as each player, through the game's own client.</summary>
public class ProcessTests
{
    /// <summary>
    /// The options come before the command words in args. GOLF_SERVICE_URL is removed so that the
    /// child cannot inherit it and the arguments here alone choose the service. Each player gets a
    /// progress folder under the fixture's folder, where the token is kept between runs.
    /// </summary>
    private static ProcessStartInfo Tool(ServiceFixture f, string player, string? url, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GolfTools.dll"));
        psi.ArgumentList.Add("service");
        foreach (var a in new[] { "--player", player, "--prefs-dir", Path.Combine(f.Folder, player), "--db", f.DatabasePath }) psi.ArgumentList.Add(a);
        if (url != null) { psi.ArgumentList.Add("--url"); psi.ArgumentList.Add(url); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("GOLF_SERVICE_URL");
        return psi;
    }

    private static (int code, string output) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // read one after the other, a child that filled the unread pipe would block and neither
        // side would go on.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(240_000), "the tool did not finish");
        return (p.ExitCode, output.Trim() + "\n" + err.Result);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Two_processes_invite_accept_and_take_400_alternating_turns_with_nothing_lost(string backend)
    {
        using var f = new ServiceFixture(backend);
        string? url = backend == "server" ? ServerHost.Shared.Url : null;
        string a = "ann" + f.Suffix, b = "bob" + f.Suffix;
        Assert.Equal(0, Run(Tool(f, b, url, "signin")).code);
        var (code, id) = Run(Tool(f, a, url, "invite", b));
        Assert.Equal(0, code);
        // Run returns standard output followed by standard error, so only the first line is the
        // match id.
        id = id.Split('\n')[0].Trim();
        Assert.Equal(0, Run(Tool(f, b, url, "accept", id)).code);
        // Bob moving first is refused: it is Ann's turn.
        Assert.Equal(3, Run(Tool(f, b, url, "turn", id, "cheat", a)).code);

        using var pa = Process.Start(Tool(f, a, url, "duel", id, b, "200"))!;
        using var pb = Process.Start(Tool(f, b, url, "duel", id, a, "200"))!;
        // ToList starts the readers of both processes now. Left lazy, Bob's output would not be
        // read until the wait for Ann was over, and the two depend on each other's turns.
        var outs = new[] { pa, pb }.Select(p => (p, err: p.StandardError.ReadToEndAsync(), outp: p.StandardOutput.ReadToEndAsync())).ToList();
        foreach (var (p, err, outp) in outs)
        {
            Assert.True(p.WaitForExit(240_000), "a duel did not finish");
            Assert.True(p.ExitCode == 0, await outp + await err);
        }

        // The tool already registered this name, so a sign-in without its token would be refused;
        // the token is copied in first.
        var ann = f.Join("ann", signIn: false, transport: url != null ? new HttpTransport(url) : null);
        // The tool's progress folder for Ann holds her token.
        TokenFile.Write(ann.Client.TokenPath, File.ReadAllText(TokenFile.PathFor(Path.Combine(f.Folder, a), url ?? "embedded")));
        ann.Ok<ServicePlayer>(d => ann.Client.SignIn(d));
        var m = ann.Ok<TurnBasedMatch>(d => ann.Turns.LoadMatch(id, d));
        var lines = Encoding.UTF8.GetString(m.Data!).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(400, lines.Length);
        Assert.Equal(400, m.Version);
        for (int i = 0; i < 400; i++) Assert.Equal($"{(i % 2 == 0 ? a : b)} {i / 2 + 1}", lines[i]);
        Assert.True(m.IsMyTurn);
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_requests_leaves_the_file_consistent()
    {
        using var f = new ServiceFixture();
        string a = "ann" + f.Suffix;
        using var p = Process.Start(Tool(f, a, null, "spin"))!;
        // Reading the id blocks until the tool has printed it, so the kill comes 1.5 seconds after
        // the match exists.
        string id = p.StandardOutput.ReadLine()!.Trim();
        Thread.Sleep(1500);
        p.Kill();
        p.WaitForExit(10_000);

        using var c = new SqliteConnection($"Data Source={f.DatabasePath}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT data, version FROM matches WHERE id = @id";
        cmd.Parameters.AddWithValue("@id", id);
        // The reader is closed at the end of this block because the same command runs again
        // afterwards.
        using (var r = cmd.ExecuteReader())
        {
            Assert.True(r.Read());
            long version = r.GetInt64(1);
            Assert.True(version > 10, $"only {version} turns before the kill");
            // Each turn wrote its number with the version in one transaction; the feed row came with it.
            Assert.Equal(version, BitConverter.ToInt64(r.GetFieldValue<byte[]>(0)));
        }
        cmd.CommandText = "SELECT (SELECT COUNT(*) FROM changes WHERE match_id = @id) - (SELECT version FROM matches WHERE id = @id)";
        Assert.Equal(1L, cmd.ExecuteScalar());   // one for the creation, one per turn
    }
}
