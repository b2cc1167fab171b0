/*
 * Checks the records kept per player: leaderboard values, achievement progress, and analytics and
 * store events. Each test works on its own embedded service, sends requests through a joined
 * player and compares the replies with what a later load returns. The last test instead opens the
 * store on the same database file and counts rows, since the calls it checks give no reply.
 */
using Engine.Platform;

namespace Platform.Tests;

public class RecordTests
{
    /// <summary>
    /// Submit replies with the value kept, not the one sent. With lower better, 40, 36, 38 gives
    /// 40, 36, 36; with higher better, 40 stays throughout.
    /// </summary>
    [Theory]
    [InlineData(true, new long[] { 40, 36, 38 }, 36)]
    [InlineData(false, new long[] { 40, 36, 38 }, 40)]
    public void A_leaderboard_keeps_each_players_better_value(bool lowerIsBetter, long[] submitted, long kept)
    {
        using var f = new ServiceFixture();
        var ann = f.Join("ann");
        long last = 0;
        foreach (var v in submitted) last = ann.Ok<long>(d => ann.Client.Leaderboards.Submit("board", v, lowerIsBetter, d));
        Assert.Equal(kept, last);
        var top = ann.Ok<IReadOnlyList<LeaderboardEntry>>(d => ann.Client.Leaderboards.LoadTop("board", 10, d));
        Assert.Contains("board", ann.Ok<IReadOnlyList<string>>(d => ann.Client.Leaderboards.LoadBoards(d)));
        // Three submissions by one player still make a single entry.
        Assert.Equal(kept, Assert.Single(top).Value);
    }

    [Fact]
    public void Leaderboard_ranks_follow_the_boards_order_and_ties_share_a_rank()
    {
        using var f = new ServiceFixture();
        var players = new[] { ("ann", 95L), ("bob", 80L), ("cat", 95L), ("dan", 120L) };
        ServiceFixture.Player? any = null;
        foreach (var (name, v) in players)
        {
            any = f.Join(name);
            var p = any;
            p.Ok<long>(d => p.Client.Leaderboards.Submit("times", v, true, d));
        }
        // A later submission asking for the other order does not change the board's order.
        any!.Ok<long>(d => any.Client.Leaderboards.Submit("times", 10_000, false, d));
        var top = any.Ok<IReadOnlyList<LeaderboardEntry>>(d => any.Client.Leaderboards.LoadTop("times", 10, d));
        // The two 95s share rank 2, and 120 gets rank 4 because three entries stand before it.
        Assert.Equal(new[] { 1, 2, 2, 4 }, top.Select(e => e.Rank));
        Assert.Equal(new[] { 80L, 95, 95, 120 }, top.Select(e => e.Value));
    }

    [Fact]
    public void Achievement_progress_adds_up_to_100_and_never_goes_back()
    {
        using var f = new ServiceFixture();
        var ann = f.Join("ann");
        var ach = ann.Client.Achievements;
        Assert.Equal(33.3, ann.Ok<AchievementState>(d => ach.Increment("holes", 33.3, d)).Percent, 3);
        Assert.False(ann.Ok<AchievementState>(d => ach.Increment("holes", 33.3, d)).Unlocked);
        // 33.3 + 33.3 + 50 makes 116.6, which is capped at 100 and unlocks the achievement.
        var full = ann.Ok<AchievementState>(d => ach.Increment("holes", 50, d));
        Assert.Equal((100.0, true), (full.Percent, full.Unlocked));
        Assert.Equal(100, ach.Progress("holes"));
        Assert.Equal(ServiceError.BadRequest, ann.Do<AchievementState>(d => ach.Increment("holes", -5, d)).Error);
        ann.Ok<AchievementState>(d => ach.Unlock("secret", d));
        // The two unlocked ones are "holes", by reaching 100, and "secret", directly.
        Assert.Equal(2, ann.Ok<IReadOnlyList<AchievementState>>(d => ach.Load(d)).Count(a => a.Unlocked));
        // A report is the whole progress so far: it raises what is stored and never lowers it.
        Assert.Equal(40, ann.Ok<AchievementState>(d => ach.Report("courses", 40, d)).Percent);
        Assert.Equal(40, ann.Ok<AchievementState>(d => ach.Report("courses", 25, d)).Percent);
        Assert.Equal(ServiceError.BadRequest, ann.Do<AchievementState>(d => ach.Report("courses", 101, d)).Error);
        // Reset replies with how many achievements it removed: "holes", "secret" and "courses".
        Assert.Equal(3, ann.Ok<long>(d => ach.Reset(d)));
        Assert.Empty(ann.Ok<IReadOnlyList<AchievementState>>(d => ach.Load(d)));
    }

    [Fact]
    public void Design_events_and_store_actions_are_recorded()
    {
        using var f = new ServiceFixture();
        var ann = f.Join("ann");
        ann.Client.Analytics.DesignEvent("hole_try:course:c0");
        ann.Client.Analytics.DesignEvent("hole_win:score", 4);
        ann.Client.RecordStoreAction("toast", "hello");
        ann.Ok<IReadOnlyList<ServicePlayer>>(d => ann.Client.ListPlayers(d));   // after the fire-and-forget ones, in order
        var store = EmbeddedTransport.OpenStore(f.DatabasePath);
        Assert.Equal(2, ServiceInspector.Count(store, "analytics"));
        Assert.Equal(1, ServiceInspector.Count(store, "store_events"));
    }
}
