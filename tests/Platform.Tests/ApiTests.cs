/*
 * Exercises the service at its edges: malformed requests, refused addresses, size limits and a
 * server restart. Send passes raw JSON straight to a transport, so requests that the typed client
 * would not build can still be tried. The theory over Backends.All holds the backends to the same
 * status codes, while the Postgres tests talk to a running server.
 */
using System.Net;
using System.Text;
using Engine.Platform;

namespace Platform.Tests;

public class ApiTests
{
    /// <summary>
    /// Encodes the JSON and decodes the reply as UTF-8. The pattern is there to unpack the returned
    /// pair in one expression.
    /// </summary>
    private static (int status, string body) Send(IServiceTransport t, string op, Caller c, string json) =>
        t.Send(op, c, Encoding.UTF8.GetBytes(json)) is var (s, b) ? (s, Encoding.UTF8.GetString(b)) : default;

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void Bad_requests_get_a_plain_error_status(string backend)
    {
        using var f = new ServiceFixture(backend);
        var ann = f.Join("ann");
        // The caller is built from the token that joining saved to disk, so the raw requests are
        // signed in and fail for their content, not their identity.
        var c = new Caller(ann.Client.PlayerName, File.ReadAllText(ann.Client.TokenPath), "dev1");
        using var t = f.Transport();
        string matchId = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(Array.Empty<string>(), true), d)).Id;
        // Malformed content gives 400, an unknown operation 404 and data one byte over the limit
        // 413. The finish case names a real match and player with valid base64, which leaves the
        // outcome 99 as the reason for refusal.
        var cases = new (string op, string json, int status)[]
        {
            ("match.list", "{not json", 400),
            ("match.list", "[1,2]", 400),
            ("match.turn", "{\"matchId\":\"x\"}", 400),                  // no data
            ("match.create", "{\"opponents\":[\"a'; DROP TABLE players; --\"]}", 400),
            ("no.such.thing", "{}", 404),
            ("match.finish", "{\"matchId\":\"" + matchId + "\",\"data\":\"AQ==\",\"outcomes\":{\"" + c.Player + "\":99}}", 400),
            ("snapshot.commit", "{\"name\":\"s\",\"data\":\"" + Convert.ToBase64String(new byte[ServiceStore.MaxDataBytes + 1]) + "\"}", 413),
        };
        foreach (var (op, json, status) in cases)
        {
            var (got, body) = Send(t, op, c, json);
            // The JSON is cut to 40 characters in the message because the oversized case would
            // otherwise flood it.
            Assert.True(status == got, $"{op} {json[..Math.Min(40, json.Length)]}: {got} {body}");
            Assert.DoesNotContain(" at ", body);          // no stack trace
            Assert.DoesNotContain("Exception", body);
        }
        // The refused finish left the match readable and still going.
        Assert.Equal(MatchStatus.Active, ann.Ok<TurnBasedMatch>(d => ann.Turns.LoadMatch(matchId, d)).Status);
        // Text that looks like SQL is stored as text.
        var weird = "x'); DELETE FROM snapshots; --";
        Assert.Equal(200, Send(t, "snapshot.commit", c, $"{{\"name\":\"{weird}\",\"data\":\"AQI=\"}}").status);
        Assert.Contains("AQI=", Send(t, "snapshot.open", c, $"{{\"name\":\"{weird}\"}}").body);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("http://localhost:8080/", true)]
    [InlineData("https://games.example.com", true)]
    [InlineData("http://games.example.com", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not a url", false)]
    public void Tokens_go_unencrypted_only_to_this_machine(string url, bool allowed)
    {
        // Refusal returns null for an acceptable address and a reason otherwise. Plain http passes
        // only for the local machine; https passes for a remote host.
        Assert.Equal(allowed, HttpTransport.Refusal(url) == null);
        if (allowed) return;
        using var t = new HttpTransport(url);
        // A refused address comes back as a 503 with the reason in the body rather than as an
        // exception, so callers handle it like an unreachable service.
        var (status, body) = t.Send("signin", new Caller("ann", "secret-token", "pc"), Array.Empty<byte>());
        Assert.Equal(503, status);
        Assert.Contains(url.StartsWith("http://") ? "unencrypted" : "not an http", Encoding.UTF8.GetString(body));
    }

    [PostgresFact]
    public async Task The_server_limits_request_size_and_answers_unknown_paths_plainly()
    {
        using var http = new HttpClient { BaseAddress = new Uri(ServerHost.Shared.Url) };
        // The body is ten bytes over the limit and is not JSON, so a 413 shows that size is judged
        // before the content is parsed.
        var big = new ByteArrayContent(new byte[ServiceApi.MaxRequestBytes + 10]);
        var r = await http.PostAsync("/api/match.list", big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        var missing = await http.GetAsync("/nothing/here");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.Equal("not found", await missing.Content.ReadAsStringAsync());
    }

    [PostgresFact]
    public async Task A_restarted_server_has_lost_nothing()
    {
        // Both servers use this one new database, so whatever the second knows must have been
        // stored there by the first.
        string db = ServerHost.NewDatabase();
        using var f = new ServiceFixture("server");
        string url;
        // Leaving this block disposes the first server, which has to release its address before
        // the second can start on it.
        await using (var first = ServerHost.Start(db))
        {
            url = first.Url;
            var ann = f.Join("ann", transport: first.Transport());
            var bob = f.Join("bob", transport: first.Transport());
            var m = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(new[] { bob.Client.PlayerName }, false), d));
            // The turn carries a single byte, 7, and passes play to bob. That byte is what must
            // come back after the restart.
            ann.Ok<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, new byte[] { 7 }, bob.Client.PlayerName, d));
        }
        // Back at the same address, so the client finds its token for it.
        await using var second = ServerHost.Start(db, url);
        // Signing in is left out of the join so that the next call can check by itself that the
        // old token is accepted.
        var ann2 = f.Join("ann", transport: second.Transport(), signIn: false);
        // Same progress folder, so the same token: still accepted after the restart.
        ann2.Ok<ServicePlayer>(d => ann2.Client.SignIn(d));
        var list = ann2.Ok<MatchList>(d => ann2.Turns.LoadMatches(d));
        Assert.Equal(new byte[] { 7 }, Assert.Single(list.Matches).Data);
    }
}
