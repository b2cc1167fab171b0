/*
 * Exercises the record of a two-player match, from packing one shot to ending a turn, with an
 * in-memory match in place of a real service. Most match tests boot the game, build a record from
 * hole scores, link it with InitFromData, act on it, then inspect the record, the GameScene seats
 * and what FakeMatch was asked. The seats, current player and hole index are static on GameScene,
 * so a test sets them after booting and before the call that reads them. EndTurn is the busiest
 * path: it takes the new scores from the seat and sends encoded bytes to the match.
 */
using System.Numerics;
using Engine;
using Golf;
using Xunit;
using static Golf.Tests.DataFixture;

namespace Golf.Tests;

public class ServicesMatchDataTests
{
    /// <summary>
    /// The stored strength is the ratio plus 10 for a putt and plus 100 for a risky shot, so 0.5
    /// with both flags becomes 0.5 + 10 + 100 = 110.5. A block of -1 is held as 255 in TileIdx and
    /// reads back as -1, which is why the highest real index tried is 254.
    /// </summary>
    public static TheoryData<float, bool, bool, int, float, bool, bool, int> Packing => new()
    {
        // ratio, putt, risky, block index -> stored strength, risky, putting, tile index read back
        { 0.73f, true, false, 3, 10.73f, false, true, 3 },
        { 1.2f, false, true, -1, 101.2f, true, false, -1 },
        { 0.5f, true, true, 0, 110.5f, true, false, 0 },     // a risky putt reads as risky only
        { 0.4f, false, false, 254, 0.4f, false, false, 254 },
    };

    [Theory]
    [MemberData(nameof(Packing))]
    public void A_shot_packs_its_flags_into_the_strength_and_reads_them_back(float ratio, bool putt, bool risky, int block,
        float stored, bool isRisky, bool isPutting, int tile)
    {
        var shot = new MatchData.ShotData();
        // This sample is added before the shot is made so that the empty TimeData asserted below
        // proves MakeShot discards earlier samples.
        shot.AddShotTimeData(Vector3.One, Vector3.One);
        shot.MakeShot(new Vector3(1, 2, 3), new Vector3(0, 4, 5), ratio, risky, putt, block);
        // Compared to four decimals, because adding 10 or 100 to a float costs the ratio some of
        // its low digits.
        Assert.Equal(stored, shot.Strength, 4);
        Assert.Equal(isRisky, shot.IsRisky());
        Assert.Equal(isPutting, shot.IsPutting());
        Assert.Equal(ratio, shot.ActualStrength(), 4);
        Assert.Equal(tile, shot.TileIndex);
        Assert.Equal(block == -1 ? 255 : block, shot.TileIdx);
        Assert.Empty(shot.TimeData);
        Assert.Equal(new Vector3(0, 4, 5), shot.Velocity.ToVector3());
    }

    /// <summary>
    /// The rows drop one flag at a time from the top, so each code is reached with the lower-ranked
    /// flags still set. In the first row the ball is holed with water also true: the code is 1 and
    /// HitWater stays false.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 2)]
    [InlineData(false, false, true, 3)]
    [InlineData(false, false, false, 0)]
    public void A_shot_outcome_takes_the_hole_over_water_over_out_of_bounds(bool holed, bool water, bool oob, int code)
    {
        var shot = new MatchData.ShotData();
        shot.AddShotEvent(holed, water, oob);
        Assert.Equal(code, shot.Event);
        Assert.Equal(code == 2, shot.HitWater);
    }

    private static GameScene Game()
    {
        // Booting comes first, since the courses are installed into the running game.
        Boot();
        return Install(TwoCourses());
    }

    /// <summary>A decoded record for a two-player match with the given hole scores (0 = not played).</summary>
    private static MatchData Record(int[] mine, int[] theirs, int course = 0)
    {
        // Only seats 0 and 1 are filled, and holes beyond the given scores keep 0. The record has
        // no link to a match until InitFromData is called.
        var m = new MatchData { Course = course };
        m.PlayerData[0] = new MatchData.MatchPlayerData();
        m.PlayerData[1] = new MatchData.MatchPlayerData();
        for (int i = 0; i < mine.Length; i++) m.PlayerData[0]!.Turns[i].Score = mine[i];
        for (int i = 0; i < theirs.Length; i++) m.PlayerData[1]!.Turns[i].Score = theirs[i];
        return m;
    }

    [Fact]
    public void A_match_without_data_gets_a_fresh_record_linked_to_its_participants_and_seats()
    {
        Game();
        var match = FakeMatch.TwoPlayers(myTurn: true);
        // With the local player in seat 1, code that took seat 0 for the local one would fail the
        // index checks below.
        match.Local = match.Players[1];     // the local player listed second
        var m = MatchData.Load(match)!;

        Assert.Equal(-1, m.Course);
        Assert.False(m.HasData());
        Assert.Equal("1.0.0", m.Version);
        Assert.Equal(2, m.NumPlayers);
        Assert.Equal((1, 0), (m.LocalPlayerIdx, m.OpponentPlayerIdx));
        Assert.Same(GameScene.Players[1], m.PlayerData[1]!.Player);
        Assert.Same(match.Players[0], m.PlayerData[0]!.Participant);
        Assert.Null(m.PlayerData[2]);
        Assert.True(m.IsLocalPlayerTurn);
        Assert.False(m.WaitForOpponent);
        Assert.Equal((0, 0), (m.NextHoleToPlay, m.OpponentsNextHole));   // set at the first turn's end
        Assert.Equal(DateTimeKind.Utc, m.LastTurnTime.Kind);
    }

    [Fact]
    public void A_decoded_record_derives_its_hole_counters_from_the_scores()
    {
        Game();
        // Counters are one-based, the scored holes plus one: three scores give 4 and two give 3.
        // The hole in play is the lower of the two, 3.
        var m = Record([4, 3, 5], [4, 4]);
        m.InitFromData(FakeMatch.TwoPlayers(myTurn: false));
        Assert.Equal((4, 3, 3), (m.NextHoleToPlay, m.OpponentsNextHole, m.HoleInPlay));
        Assert.False(m.IsLocalPlayerTurn);
    }

    [Theory]
    [InlineData(3, 2, false, 1)]   // the service says ours, but we are a hole ahead: not ours, and said once
    [InlineData(2, 2, true, 0)]
    [InlineData(1, 2, true, 0)]
    public void The_turn_the_service_gives_is_checked_against_the_holes_each_side_finished(int mine, int theirs, bool ours, int lines)
    {
        // Boots directly instead of through Game() because the host is needed to count log lines.
        var host = Boot();
        Install(TwoCourses());
        // Only the number of scored holes matters here, so every score is 4. The service claims
        // our turn in all rows; with 3 holes against 2 the record overrules it.
        var m = Record(Enumerable.Repeat(4, mine).ToArray(), Enumerable.Repeat(4, theirs).ToArray());
        m.InitFromData(FakeMatch.TwoPlayers(myTurn: true));
        Assert.Equal(ours, m.IsLocalPlayerTurn);
        Assert.Equal(lines, host.Log.Count("should be local but data says no"));
    }

    [Fact]
    public void Playing_a_match_fills_the_seats_and_turns_on_the_online_championship()
    {
        Game();
        // The unplayed second hole leaves a gap: the total is 4 + 5 = 9, yet the holes played come
        // to 3, up to the last scored one.
        var m = Record([4, 0, 5], [3]);
        m.InitFromData(FakeMatch.TwoPlayers(myTurn: false));
        // A leftover time, so that the zero asserted later shows PlayMatch resets it.
        GameScene.Players[0].TotalCourseTime = 50f;
        m.PlayMatch(loadScene: false);

        var me = GameScene.Players[0];
        Assert.Equal(1, GameScene.CurrentPlayerIdx);              // the opponent's turn
        Assert.Equal((9, 3, "You", "Ada"), (me.TotalScore, me.NumHolesPlayed, me.PlayerName, me.ActualPlayerName));
        Assert.Equal([4, 0, 5, 0, 0, 0, 0, 0, 0], me.ChampionshipScores);
        Assert.Equal(0f, me.TotalCourseTime);
        Assert.Equal(("Bo", "Bo", 3), (GameScene.Players[1].PlayerName, GameScene.Players[1].ActualPlayerName, GameScene.Players[1].TotalScore));
        Assert.True(GameScene.InOnlineGame);
        Assert.False(GameScene.InPassAndPlay);
        Assert.True(GameScene.Instance!.InChampionshipMode);
        Assert.Equal(2, GameScene.NumPlayers);
    }

    public static TheoryData<string, int[], int[], string> Turns => new()
    {
        // what, my seat's scores after the hole, the opponent's stored scores, what the service is asked
        { "ahead after my second hole: pass", [4, 3], [5], "turn to them" },
        { "level after replaying their hole: keep", [4], [5], "turn to me" },
        { "behind: keep", [4], [5, 5], "turn to me" },
        { "all nine, 36 to 38", [4, 4, 4, 4, 4, 4, 4, 4, 4], [4, 4, 4, 4, 4, 4, 4, 5, 5], "Won" },
        { "all nine, 38 to 36", [4, 4, 4, 4, 4, 4, 4, 5, 5], [4, 4, 4, 4, 4, 4, 4, 4, 4], "Lost" },
        { "all nine, 38 each", [4, 4, 4, 4, 4, 4, 4, 5, 5], [4, 4, 4, 4, 4, 4, 5, 5, 4], "Tied" },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Ending_a_turn_passes_keeps_or_finishes_the_match(string what, int[] mine, int[] theirs, string asked)
    {
        Game();
        var match = FakeMatch.TwoPlayers(myTurn: true);
        // The record starts without my last hole, while the seat below gets the full list. For [4,
        // 3] against [5] it goes from one hole each to two against one, so the turn passes.
        var m = Record(mine[..^1], theirs);
        m.InitFromData(match);
        GameScene.CurrentPlayerIdx = 0;
        mine.CopyTo(GameScene.Players[0].ChampionshipScores, 0);
        m.EndTurn();

        byte[] sent;
        // Expected text starting with "turn" means a TakeTurn call; anything else is the name of a
        // MatchEnd value passed to Finish. Either way the other list must stay empty, so a turn is
        // never both passed and finished.
        if (asked.StartsWith("turn", StringComparison.Ordinal))
        {
            var (data, next) = Assert.Single(match.Turns);
            Assert.Empty(match.Endings);
            Assert.Same(asked == "turn to me" ? match.Players[0] : match.Players[1], next);
            Assert.Equal(asked == "turn to me", m.IsLocalPlayerTurn);
            sent = data;
        }
        else
        {
            var (data, result) = Assert.Single(match.Endings);
            Assert.Empty(match.Turns);
            Assert.Equal(asked, result.ToString());
            sent = data;
        }
        // What went to the service is the record with my new scores.
        var back = MatchPayload.Decode(sent);
        // Decoding the sent bytes, rather than reading the record in memory, also checks that the
        // scores were copied in before encoding.
        Assert.True(mine.SequenceEqual(back.PlayerData[0]!.Turns.Take(mine.Length).Select(t => t.Score)), what);
        // After the ninth hole this is 10, one past the last hole.
        Assert.Equal(mine.Length + 1, m.NextHoleToPlay);
    }

    [Fact]
    public void A_new_match_still_waiting_for_its_opponent_hands_its_first_turn_to_whoever_joins()
    {
        Game();
        // With one participant and no data, Load creates a fresh record that waits for an
        // opponent. Ending the turn then names no next player, and the counters move from 0 and 0
        // to 2 and 1.
        var match = new FakeMatch { IsMyTurn = true };
        match.Players.Add(new FakeMatch.Player("me", "Ada"));
        match.Local = match.Current = match.Players[0];
        var m = MatchData.Load(match)!;
        Assert.True(m.WaitForOpponent);
        GameScene.CurrentPlayerIdx = 0;
        GameScene.Players[0].ChampionshipScores[0] = 5;
        m.EndTurn();

        var (_, next) = Assert.Single(match.Turns);
        Assert.Null(next);
        Assert.False(m.IsLocalPlayerTurn);
        Assert.Equal((2, 1), (m.NextHoleToPlay, m.OpponentsNextHole));
    }

    [Fact]
    public void Ending_a_turn_keeps_only_my_two_newest_holes_of_shots_and_none_of_the_opponents()
    {
        Game();
        var match = FakeMatch.TwoPlayers(myTurn: true);
        var m = Record([4, 4, 4], [4, 4, 4]);
        // One shot goes on each of the first four holes of both seats, including the fourth, which
        // has no score yet. After the turn only my holes three and four still hold theirs.
        for (int p = 0; p < 2; p++)
            for (int h = 0; h < 4; h++)
                m.PlayerData[p]!.Turns[h].Shots.Add(new MatchData.ShotData());
        m.InitFromData(match);                          // my next hole was 4
        GameScene.CurrentPlayerIdx = 0;
        new[] { 4, 4, 4, 5 }.CopyTo(GameScene.Players[0].ChampionshipScores, 0);
        m.EndTurn();

        int[] ShotsPerHole(int p) => m.PlayerData[p]!.Turns.Take(4).Select(t => t.Shots.Count).ToArray();
        Assert.Equal([0, 0, 1, 1], ShotsPerHole(0));
        Assert.Equal([0, 0, 0, 0], ShotsPerHole(1));
        Assert.Same(match.Players[1], match.Turns.Single().next);
    }

    [Fact]
    public void A_launch_is_recorded_on_the_current_seat_and_hole_and_ignored_outside_the_record()
    {
        Game();
        // No InitFromData here: AddShot finds its place from GameScene's current player and
        // zero-based hole index alone, so seat 1 and index 2 select the third hole.
        var m = Record([], []);
        GameScene.CurrentPlayerIdx = 1;
        GameScene.HoleIndex = 2;
        var shot = m.AddShot(Vector3.UnitY, Vector3.UnitZ, 0.8f, false, true, 2);
        Assert.Same(shot, Assert.Single(m.PlayerData[1]!.Turns[2].Shots));

        GameScene.HoleIndex = 9;                       // past the ninth hole: the shot is still made, not stored
        Assert.NotNull(m.AddShot(Vector3.UnitY, Vector3.UnitZ, 0.8f, false, true, 2));
        // The sum covers every filled seat and hole, so a shot from the tenth hole stored in the
        // wrong place would raise it to 2.
        Assert.Equal(1, m.PlayerData.Where(p => p != null).Sum(p => p!.Turns.Sum(t => t.Shots.Count)));
    }
}
