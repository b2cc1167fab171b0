/*
 * Checks that a player name belongs to whoever holds its token. The first sign-in registers the
 * name and writes the token to the progress folder; later sign-ins and every request sent straight
 * through the transport here must match name and token or get Unauthorized. The last test shows
 * that the client itself refuses requests before sign-in.
 */
using System.Text;
using Engine.Platform;

namespace Platform.Tests;

public class SignInTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void First_sign_in_registers_and_keeps_a_private_token_that_later_sign_ins_need(string backend)
    {
        using var f = new ServiceFixture(backend);
        var a = f.Join("ann");
        Assert.True(a.Client.IsSignedIn);
        var tokenPath = a.Client.TokenPath;
        Assert.True(File.Exists(tokenPath));
        // Unix file modes do not exist on Windows, so the owner-only check runs elsewhere.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(tokenPath));
        string token = File.ReadAllText(tokenPath);
        // The client and the service may log from other threads, so the list is read under the
        // same lock the fixture writes with.
        lock (f.LogLines) Assert.DoesNotContain(f.LogLines, l => l.Contains(token));

        // The same progress folder signs in again with its token.
        var again = new ReplyPump();
        // This client is made outside Join, so the fixture does not dispose it and it needs its
        // own using.
        using var second = new ServiceClient(f.Transport(), new ServiceIdentity(a.Client.PlayerName, "dev1", a.ProgressFolder), again.Post, null, TimeSpan.Zero);
        Assert.True(again.Await<ServicePlayer>(d => second.SignIn(d)).Success);

        // Another folder (no token) cannot take the name; a wrong token is refused too.
        var thief = f.Join("ann", device: "dev2", signIn: false);
        var refused = thief.Do<ServicePlayer>(d => thief.Client.SignIn(d));
        Assert.Equal(ServiceError.Unauthorized, refused.Error);
        Assert.False(thief.Client.IsSignedIn);
        TokenFile.Write(thief.Client.TokenPath, "not-the-token");
        Assert.Equal(ServiceError.Unauthorized, thief.Do<ServicePlayer>(d => thief.Client.SignIn(d)).Error);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void A_request_as_another_player_is_refused(string backend)
    {
        using var f = new ServiceFixture(backend);
        var ann = f.Join("ann");
        var bob = f.Join("bob");
        string annToken = File.ReadAllText(ann.Client.TokenPath);
        using var t = f.Transport();
        // Bob's name with Ann's token: refused before any rule runs.
        var (status, body) = t.Send("match.list", new Caller(bob.Client.PlayerName, annToken, "dev1"), Encoding.UTF8.GetBytes("{}"));
        Assert.Equal(401, status);
        Assert.Contains("Unauthorized", Encoding.UTF8.GetString(body));
        // No token at all, and unknown players, are refused the same way.
        Assert.Equal(401, t.Send("match.list", new Caller(bob.Client.PlayerName, "", "dev1"), Array.Empty<byte>()).status);
        Assert.Equal(401, t.Send("match.list", new Caller("nobody" + f.Suffix, annToken, "dev1"), Array.Empty<byte>()).status);
    }

    [Fact]
    public void Requests_before_sign_in_fail_without_reaching_the_service()
    {
        using var f = new ServiceFixture();
        var p = f.Join("cat", signIn: false);
        // The refusal still arrives through the callback, so Do returns instead of waiting for a
        // service reply.
        var r = p.Do<MatchList>(d => p.Turns.LoadMatches(d));
        Assert.Equal(ServiceError.Unauthorized, r.Error);
    }
}
