using Engine;
using Engine.Platform;
using Golf;
using Xunit;

namespace Golf.Tests;

/// <summary>Online matches through the game service: two players on one machine, each its own progress folder.</summary>
public class ServicesMultiplayerTests
{
    /// <summary>A won hole: its index, the strokes counted, whether it was a replay and the launches seen on it.</summary>
    private sealed record Hole(int Index, int Strokes, bool Replay, int Launches = 0);

    /// <summary>
    /// Plays one turn of <paramref name="player"/>: opens the match as the lobby would, lets each replay run, putts
    /// until the planned strokes on each hole it plays, and returns what it watched and played. Stops after
    /// <paramref name="stopAfter"/> played holes (the instance is then shut down mid-turn), else when the turn has
    /// gone back to the course screen.
    /// </summary>
    private static List<Hole> PlayTurn(MatchFixture fx, string player, string id, Func<int, int> plan, int stopAfter = int.MaxValue, bool accept = false)
    {
        var host = fx.Start(player);
        var holes = new List<Hole>();
        int launches = 0;
        GolfBall.OnLaunched += () => launches++;
        GameScene.OnHoleWon += (h, s) =>
        {
            holes.Add(new Hole(GameScene.HoleIndex, GameScene.CurrentScore, GameScene.WatchingReplay, launches));
            launches = 0;
        };
        if (accept)
        {
            var invite = Assert.Single(fx.LoadList());
            Assert.True(invite.IsInvitation);
            Assert.Equal("ann", invite.Invitation!.InviterName);
            // As the lobby does: the accepted match opens once the reloaded list holds it, active and on our turn.
            int opened = 0;
            Multiplayer.OnMatchDataLoaded += () =>
            {
                var auto = Multiplayer.MatchIdToAutoPlay;
                if (string.IsNullOrEmpty(auto)) return;
                var m = Multiplayer.Matches.FirstOrDefault(x => x.Match?.Id == auto && x.IsLocalPlayerTurn && x.Match.Status == MatchStatus.Active);
                if (m != null && Multiplayer.ContinueMatch(m) >= 0) opened++;
            };
            Multiplayer.AcceptInvite(invite);
            Assert.True(fx.RunUntilReply(() => opened > 0));
            Assert.Equal("", Multiplayer.MatchIdToAutoPlay);
            fx.LoadList();
            Assert.Equal(1, opened);   // a later refresh does not open it again
        }
        else Assert.True(Multiplayer.ContinueMatch(fx.Listed(id)) >= 0, $"{player} has nothing to play");
        Assert.True(host.RunUntil(() => Scenes.ActiveSceneName != MatchFixture.Lobby, 60));
        int frames = 0;
        while (frames++ < 60 * 600)
        {
            host.Step();
            fx.NextWhenResultsShown();
            int played = holes.Count(h => !h.Replay);
            if (played >= stopAfter || (played > 0 && Scenes.ActiveSceneName == MatchFixture.Lobby)) break;
            if (Scenes.IsLoading || GameScene.WatchingReplay || GameScene.CurrentHole == null) continue;
            var ball = fx.Ball;
            if (ball.GotHole || !ball.CanAim() || !ball.AtRest) continue;
            fx.Putt(GameScene.CurrentScore + 1 >= plan(GameScene.HoleIndex));
        }
        Assert.True(frames < 60 * 600, $"{player}'s turn never ended: {string.Join(", ", holes)}");
        fx.Settle();
        return holes;
    }

    [Fact]
    public void Two_players_play_a_match_to_its_end_watching_each_others_replays_and_agree_on_the_scores()
    {
        using var fx = new MatchFixture();
        Func<int, int> annPlan = h => 1 + h % 2, bobPlan = h => 2 - h % 2;   // 13 against 14
        fx.Start("bob");
        fx.Start("ann");
        string? id = null;
        Multiplayer.OnMatchFound += m => id = m.Match!.Id;
        Multiplayer.StartMatch("bob");
        Assert.True(fx.RunUntilReply(() => id != null));
        var fresh = Multiplayer.CurrentMatch!;
        Assert.False(fresh.HasData());
        fresh.Course = 0;
        Multiplayer.PlayMatch(fresh, true);
        // Ann's first turn is one hole: she is ahead after it.
        // (The first turn runs in this instance; later turns each boot their player afresh.)
        var first = new List<Hole>();
        GameScene.OnHoleWon += (h, s) => first.Add(new Hole(GameScene.HoleIndex, GameScene.CurrentScore, GameScene.WatchingReplay));
        Assert.True(fx.Host!.RunUntil(() => Scenes.ActiveSceneName != MatchFixture.Lobby, 60));
        int frames = 0;
        while (frames++ < 60 * 120 && Scenes.ActiveSceneName != MatchFixture.Lobby)
        {
            fx.Host!.Step();
            fx.NextWhenResultsShown();
            if (Scenes.IsLoading || GameScene.CurrentHole == null || fx.Ball.GotHole || !fx.Ball.CanAim() || !fx.Ball.AtRest) continue;
            fx.Putt(GameScene.CurrentScore + 1 >= annPlan(GameScene.HoleIndex));
        }
        Assert.Equal(new[] { new Hole(0, 1, false) }, first);
        fx.Settle();

        var log = new List<string>();
        var turns = new (string player, Func<int, int> plan)[] { ("bob", bobPlan), ("ann", annPlan) };
        for (int t = 0; t < 9; t++)
        {
            var (player, plan) = turns[t % 2];
            // Ann's second turn stops after its first hole: her instance restarts and reloads the match mid-turn.
            bool split = t == 1;
            // Bob's first turn starts by accepting the invitation.
            var holes = PlayTurn(fx, player, id!, plan, split ? 1 : int.MaxValue, accept: t == 0);
            if (split) holes.AddRange(PlayTurn(fx, player, id!, plan));
            log.Add(player + ": " + string.Join(" ", holes.Select(h => (h.Replay ? "watched " : "played ") + (h.Index + 1) + "=" + h.Strokes + (h.Launches == h.Strokes ? "" : $" ({h.Launches} launches)"))));
        }

        var expected = new[]
        {
            "bob: watched 1=1 played 1=2 played 2=1",
            "ann: watched 1=2 watched 2=1 played 2=2 played 3=1",
            "bob: watched 2=2 watched 3=1 played 3=2 played 4=1",
            "ann: watched 3=2 watched 4=1 played 4=2 played 5=1",
            "bob: watched 4=2 watched 5=1 played 5=2 played 6=1",
            "ann: watched 5=2 watched 6=1 played 6=2 played 7=1",
            "bob: watched 6=2 watched 7=1 played 7=2 played 8=1",
            "ann: watched 7=2 watched 8=1 played 8=2 played 9=1",
            "bob: watched 8=2 watched 9=1 played 9=2",
        };
        Assert.Equal(expected, log);

        // Both sides read the same finished record: 13 for Ann, 14 for Bob, and the service's outcomes agree.
        foreach (var (player, mine, theirs, outcome) in new[] { ("ann", 13, 14, MatchOutcome.Won), ("bob", 14, 13, MatchOutcome.Lost) })
        {
            fx.Start(player);
            var m = fx.Listed(id!);
            var service = ((ServiceMatch)m.Match!).Snapshot;
            Assert.Equal(MatchStatus.Complete, service.Status);
            Assert.Equal(outcome, service.Local!.Outcome);
            Assert.Equal(mine, m.TotalOf(m.LocalPlayerIdx));
            Assert.Equal(theirs, m.TotalOf(m.OpponentPlayerIdx));
            Assert.Equal(-1, Multiplayer.ContinueMatch(m));
        }
    }

    /// <summary>The lobby's online button opens the service's picker: a name invites that player, automatic pairs, cancel makes nothing.</summary>
    [Theory]
    [InlineData("bob")]
    [InlineData("Automatic match")]
    [InlineData("Cancel")]
    public void A_new_online_match_takes_its_opponent_from_the_picker(string pick)
    {
        using var fx = new MatchFixture();
        fx.Start("bob");
        fx.Start("carol");
        fx.Start("ann");
        var found = new List<MatchData>();
        Multiplayer.OnMatchFound += found.Add;
        Multiplayer.StartMatch();
        Assert.True(fx.RunUntilReply(() => OpponentPicker.IsOpen && OpponentPicker.Status != "Loading..."));
        Assert.Equal(new[] { "bob", "carol" }, OpponentPicker.Players);
        var at = OpponentPicker.VisibleChoices().Single(c => c.Label == pick).Screen;
        fx.Host!.Input.Click(at.X + at.Width / 2, at.Y + at.Height / 2);
        fx.Host.Step(2);
        Assert.False(OpponentPicker.IsOpen);
        if (pick == "Cancel")
        {
            fx.Host.Step(10);
            fx.Settle();
            Assert.Empty(found);
            Assert.Empty(fx.LoadList());
            return;
        }
        Assert.True(fx.RunUntilReply(() => found.Count > 0));
        var match = Assert.Single(found);
        Assert.False(match.HasData());
        Assert.Same(match, Multiplayer.CurrentMatch);
        if (pick == "bob")
        {
            fx.Start("bob");
            Assert.Equal(match.Match!.Id, Assert.Single(fx.LoadList()).Invitation!.Id);
        }
        else Assert.Equal(new[] { "ann" }, match.Match!.Participants.Select(p => p.PlayerId));   // a seat left open for whoever comes
    }

    [Fact]
    public void A_declined_invitation_leaves_the_list_at_once_and_cancels_the_match_for_its_sender()
    {
        using var fx = new MatchFixture();
        var id = fx.AnnInvitesBob();
        fx.Settle();

        fx.Start("bob");
        var invite = Assert.Single(fx.LoadList());
        var events = new List<string>();
        Multiplayer.OnMatchDataBeginUpdating += () => events.Add("begin");
        Multiplayer.OnMatchDataLoaded += () => events.Add("loaded " + Multiplayer.Matches.Count);
        Multiplayer.CancelInvite(invite);
        Assert.Equal(new[] { "begin", "loaded 0" }, events);   // no new list was asked for
        fx.Settle();
        Assert.Equal(2, events.Count);

        fx.Start("ann");
        var match = fx.Listed(id);
        Assert.Equal(Engine.Platform.MatchStatus.Cancelled, match.Match!.Status);
        Assert.Equal(-1, Multiplayer.ContinueMatch(match));
    }

    [Fact]
    public void A_turn_out_of_turn_is_refused_by_the_service_and_changes_nothing()
    {
        using var fx = new MatchFixture();
        var id = fx.AnnInvitesBob();
        fx.PlayShots(new System.Numerics.Vector3(0, 0, 4));
        Assert.True(fx.RunPressingNext(() => Scenes.ActiveSceneName == MatchFixture.Lobby, 600));
        fx.Settle();
        var stored = fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.LoadMatch(id, d)).Value!;

        // Ann's turn is over: the game does not open the match for her.
        fx.Start("ann");
        var match = fx.Listed(id);
        Assert.False(match.IsLocalPlayerTurn);
        Assert.Equal(-1, Multiplayer.ContinueMatch(match));
        fx.Host!.Step(10);
        Assert.Equal(MatchFixture.Lobby, Scenes.ActiveSceneName);

        // Forced anyway, the service refuses it and the game hears so.
        var refused = new List<ServiceError>();
        Multiplayer.OnTurnRefused += (m, e) => refused.Add(e);
        Multiplayer.CurrentMatch = match;
        GameScene.CurrentPlayerIdx = match.LocalPlayerIdx;
        GameScene.CurrentPlayerIdx = match.LocalPlayerIdx;
        GameScene.Players[match.LocalPlayerIdx].ChampionshipScores[1] = 1;
        match.EndTurn();
        Assert.True(fx.RunUntilReply(() => refused.Count > 0));
        Assert.Equal(new[] { ServiceError.NotYourTurn }, refused);
        Assert.True(fx.Host.Log.Contains("The service refused the turn for match " + id));
        var after = fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.LoadMatch(id, d)).Value!;
        Assert.Equal(stored.Version, after.Version);
        Assert.Equal(stored.Data, after.Data);
    }

    [Fact]
    public void A_turn_the_service_refuses_is_told_to_the_player_who_goes_back_to_the_lobby()
    {
        using var fx = new MatchFixture();
        var id = fx.AnnInvitesBob();
        // Bob declines while Ann plays: the match is over before she hands her turn over.
        var bob = fx.Other("bob");
        Assert.True(fx.Await<TurnBasedMatch>(d => bob.TurnBased.DeclineInvitation(id, d)).Success);
        fx.PlayShots(new System.Numerics.Vector3(0, 0, 4));
        string told = Localization.Get("LOC_MultiplayerTurnRefused");
        Assert.True(fx.RunUntilReply(() => GameUI.PopupMessage == told), "the player was never told");
        Assert.Equal(MatchFixture.HoleScene(0), Scenes.ActiveSceneName);
        GameUI.AnswerPopup(true);
        Assert.True(fx.Host!.RunUntil(() => Scenes.ActiveSceneName == MatchFixture.Lobby && !Scenes.IsLoading, 120));
    }

    /// <summary>
    /// Retiring from the in-game screen leaves the match, drops it from the quitter's list and opens the menu; the
    /// opponent's lobby shows a quit opponent. In turn: Bob, mid-hole on his own turn. Out of turn: Ann, on her
    /// results after the turn went to Bob.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retiring_leaves_the_match_and_the_opponent_sees_that_they_quit(bool inTurn)
    {
        using var fx = new MatchFixture();
        var id = fx.AnnInvitesBob();
        string quitter, other;
        if (inTurn)
        {
            fx.PlayShots(new System.Numerics.Vector3(0, 0, 4));
            Assert.True(fx.RunPressingNext(() => Scenes.ActiveSceneName == MatchFixture.Lobby, 600));
            fx.Settle();
            fx.Start("bob");
            fx.AcceptAndOpen(id);
            fx.Host!.Step(5);
            InGameView.Current!.OnSkipReplay();
            Assert.True(fx.RunPressingNext(() => !GameScene.WatchingReplay, 600));
            Assert.True(fx.Host.RunUntil(() => fx.Ball.CanAim() && fx.Ball.AtRest, 600));
            fx.Putt(holeIt: false);
            Assert.True(fx.Host.RunUntil(() => GameScene.CurrentScore == 1 && fx.Ball.AtRest, 600));
            (quitter, other) = ("bob", "ann");
        }
        else
        {
            var bob = fx.Other("bob");
            Assert.True(fx.Await<TurnBasedMatch>(d => bob.TurnBased.AcceptInvitation(id, d)).Success);
            fx.PlayShots(new System.Numerics.Vector3(0, 0, 4));
            Assert.True(fx.RunUntilReply(() => !Multiplayer.CurrentMatch!.IsLocalPlayerTurn));
            (quitter, other) = ("ann", "bob");
        }
        Assert.Equal(inTurn, Multiplayer.CurrentMatch!.IsLocalPlayerTurn);
        InGameView.Current!.OnQuit();
        Assert.Equal(Localization.Get("LOC_MultiplayerRetireFromMatch"), GameUI.PopupMessage);
        GameUI.AnswerPopup(true);
        Assert.True(fx.Host!.RunUntil(() => Scenes.ActiveSceneName == MatchFixture.Lobby && !Scenes.IsLoading, 120));
        fx.Settle();
        Assert.True(fx.Host.Log.Contains($"Retiring from match {id} {(inTurn ? "in turn" : "out of turn")}"));
        Assert.DoesNotContain(fx.LoadList(), m => m.Match?.Id == id);

        fx.Start(other);
        var seen = fx.Listed(id);
        Assert.Equal(Localization.Get("LOC_MultiplayerOpponentQuit"), MPGameButton.StateText(seen));
        Assert.Equal(-1, Multiplayer.ContinueMatch(seen));
        Assert.Equal(quitter, seen.Match!.Participants.Single(p => p.HasLeft).PlayerId);
    }

    [Fact]
    public void The_list_holds_invitations_first_then_every_readable_match_and_follows_the_change_feed()
    {
        using var fx = new MatchFixture();
        fx.Start("ann");
        var carl = fx.Other("carl");
        var dan = fx.Other("dan");
        fx.Await<TurnBasedMatch>(d => carl.TurnBased.CreateMatch(new MatchRequest(new[] { "ann" }, false), d));
        fx.Await<TurnBasedMatch>(d => dan.TurnBased.CreateMatch(new MatchRequest(new[] { "ann" }, false), d));
        // The feed tells of these two invitations once, at its next poll, and each notice reloads the list. Left to
        // the poll's own time, a reload could land after the spoilt turn below and rightly drop that match. Poll
        // now; the first wait lets the notices in, the second lets any reload they asked for answer.
        fx.Client!.PollChanges();
        fx.Settle();
        fx.Settle();
        var mine = Enumerable.Range(0, 3).Select(_ =>
            fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.CreateMatch(new MatchRequest(new[] { "carl" }, false), d)).Value!.Id).ToList();
        byte[] garbage = { 1, 2, 3, 4, 5 };
        fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.TakeTurn(mine[1], garbage, "ann", d));

        var list = fx.LoadList();
        Assert.Equal(new[] { true, true, false, false }, list.Select(m => m.IsInvitation));
        Assert.Equal(new[] { "carl", "dan" }, list.Take(2).Select(m => m.Invitation!.InviterName).OrderBy(n => n));
        Assert.Equal(new[] { mine[0], mine[2] }.OrderBy(x => x), list.Skip(2).Select(m => m.Match!.Id).OrderBy(x => x));
        Assert.True(fx.Host!.Log.Contains("Failed to serialize. Reason: "));

        // A found match already listed is the listed record, with its run-time state.
        var listed = list.Single(m => m.Match?.Id == mine[0]);
        var found = new List<MatchData>();
        Multiplayer.OnMatchFound += found.Add;
        Multiplayer.HandleActionMatchFound(fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.LoadMatch(mine[0], d)));
        Assert.Same(listed, Assert.Single(found));
        Assert.Same(listed, Multiplayer.CurrentMatch);

        // Updates through the feed: readable data replaces the entry, unreadable data leaves it.
        var other = list.Single(m => m.Match?.Id == mine[2]);
        var record = MatchData.Load(other.Match!)!;
        record.Course = 0;
        fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.TakeTurn(mine[2], record.ConvertToByteArray(), "ann", d));
        Assert.True(fx.RunUntilReply(() => Multiplayer.Matches.Any(m => m.Match?.Id == mine[2] && m.Course == 0)));
        var spoilt = fx.Await<TurnBasedMatch>(d => fx.Client!.TurnBased.TakeTurn(mine[2], garbage, "ann", d)).Value!;
        var handle = (ServiceMatch)other.Match!;
        Assert.True(fx.RunUntilReply(() => handle.Snapshot.Version == spoilt.Version));
        fx.Host.Step(60);
        Assert.Equal(0, Multiplayer.Matches.Single(m => m.Match?.Id == mine[2]).Course);

        // A new invitation through the feed rebuilds the list without the player asking.
        int loads = 0;
        Multiplayer.OnMatchDataLoaded += () => loads++;
        fx.Await<TurnBasedMatch>(d => dan.TurnBased.CreateMatch(new MatchRequest(new[] { "ann" }, false), d));
        Assert.True(fx.RunUntilReply(() => loads > 0 && Multiplayer.Matches.Count(m => m.IsInvitation) == 3));

        // A failed load still tells the list's listeners, with the list empty.
        Multiplayer.HandleActionMatchesInfoLoaded(ServiceResult<MatchList>.Fail(ServiceError.Unavailable, "down"));
        Assert.Empty(Multiplayer.Matches);
    }
}
