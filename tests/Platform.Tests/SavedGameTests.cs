/*
 * Checks how saved games behave when two devices of one player write to the same name. The phone
 * registers the player and the tablet signs in with a copy of its token, so both reach the same
 * saves. A commit that does not follow the device's last read comes back as a successful reply
 * holding a conflict, which stays open until that device resolves it with one of the two
 * snapshots. The tests follow the stored version through commit, conflict and resolution, so the
 * order of reads and writes matters.
 */
using System.Text;
using Engine.Platform;

namespace Platform.Tests;

public class SavedGameTests
{
    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
    private static string S(Snapshot s) => Encoding.UTF8.GetString(s.Data);

    [Theory]
    [InlineData("embedded", true)]
    [InlineData("embedded", false)]
    [InlineData("server", true)]
    [InlineData("server", false)]
    public void Two_devices_writing_after_the_same_read_conflict_and_the_choice_holds(string backend, bool keepConflicting)
    {
        // The rows above are fixed and do not come from Backends.All, so the server cases return
        // early when there is no PostgreSQL.
        if (backend == "server" && !ServerHost.Available) return;
        using var f = new ServiceFixture(backend);
        var phone = f.Join("ann", "phone");
        var tablet = f.Join("ann", "tablet", signIn: false);
        // The second device of the same player uses the same token, copied from the first.
        TokenFile.Write(tablet.Client.TokenPath, File.ReadAllText(phone.Client.TokenPath));
        tablet.Ok<ServicePlayer>(d => tablet.Client.SignIn(d));

        // Opening a name that was never saved succeeds with no snapshot.
        Assert.Null(phone.Ok<SavedGameResult>(d => phone.Client.SavedGames.Open("save", d)).Snapshot);
        phone.Ok<SavedGameResult>(d => phone.Client.SavedGames.Commit("save", B("base"), 10, "d", d));
        // This read matters beyond its check: it sets version 1 as the state the tablet's later
        // write builds on.
        Assert.Equal("base", S(tablet.Ok<SavedGameResult>(d => tablet.Client.SavedGames.Open("save", d)).Snapshot!));

        // Both go on from version 1; the phone writes first, so the tablet's write meets a conflict.
        phone.Ok<SavedGameResult>(d => phone.Client.SavedGames.Commit("save", B("phone"), 30, "d", d));
        var raised = new List<SnapshotConflict>();
        tablet.Client.SavedGames.Conflict += raised.Add;
        var r = tablet.Ok<SavedGameResult>(d => tablet.Client.SavedGames.Commit("save", B("tablet"), 28, "d", d));
        var c = r.Conflict!;
        // The event and the reply carry the same conflict object. Its Snapshot is the stored one
        // and its ConflictingSnapshot is the one this device tried to write.
        Assert.Same(c, Assert.Single(raised));
        Assert.Equal(("phone", 30L), (S(c.Snapshot), c.Snapshot.PlayedTime));
        Assert.Equal(("tablet", 28L), (S(c.ConflictingSnapshot), c.ConflictingSnapshot.PlayedTime));
        Assert.Equal("phone", S(phone.Ok<SavedGameResult>(d => phone.Client.SavedGames.Open("save", d)).Snapshot!));

        // Until settled, opening on the tablet offers the same conflict again.
        Assert.Equal(c.Id, tablet.Ok<SavedGameResult>(d => tablet.Client.SavedGames.Open("save", d)).Conflict!.Id);

        var keep = keepConflicting ? c.ConflictingSnapshot : c.Snapshot;
        var kept = tablet.Ok<Snapshot>(d => tablet.Client.SavedGames.Resolve(c, keep, d));
        string expected = keepConflicting ? "tablet" : "phone";
        Assert.Equal(expected, S(kept));
        Assert.Equal(expected, S(phone.Ok<SavedGameResult>(d => phone.Client.SavedGames.Open("save", d)).Snapshot!));
        // Settled: the tablet now writes straight on.
        var next = tablet.Ok<SavedGameResult>(d => tablet.Client.SavedGames.Commit("save", B("later"), 31, "d", d));
        Assert.Null(next.Conflict);
        // The base save is version 1 and the phone's is 2. Keeping the phone's adds no version, so
        // the later commit is 3; keeping the tablet's writes it as 3 and the later commit becomes
        // 4.
        Assert.Equal(keepConflicting ? 4 : 3, next.Snapshot!.Version);
    }

    [Fact]
    public void A_conflict_is_settled_only_with_one_of_its_own_snapshots_and_by_its_own_device()
    {
        using var f = new ServiceFixture();
        var phone = f.Join("ann", "phone");
        var tablet = f.Join("ann", "tablet", signIn: false);
        TokenFile.Write(tablet.Client.TokenPath, File.ReadAllText(phone.Client.TokenPath));
        tablet.Ok<ServicePlayer>(d => tablet.Client.SignIn(d));
        phone.Ok<SavedGameResult>(d => phone.Client.SavedGames.Commit("save", B("p"), 1, "", d));
        // The tablet never opened this save, so its first commit meets the phone's version and
        // conflicts.
        var c = tablet.Ok<SavedGameResult>(d => tablet.Client.SavedGames.Commit("save", B("t"), 1, "", d)).Conflict!;
        // The copy has the same values but is another object. Resolve accepts only the conflict's
        // own snapshots and throws at once, without sending a reply.
        Assert.Throws<ArgumentException>(() => tablet.Client.SavedGames.Resolve(c, c.Snapshot with { }));
        Assert.Equal(ServiceError.NotFound, phone.Do<Snapshot>(d => phone.Client.SavedGames.Resolve(c, c.Snapshot, d)).Error);
        // Deleting also ends the open conflict: the tablet then finds no snapshot.
        Assert.True(phone.Ok<bool>(d => phone.Client.SavedGames.Delete("save", d)));
        Assert.Null(tablet.Ok<SavedGameResult>(d => tablet.Client.SavedGames.Open("save", d)).Snapshot);
    }
}
