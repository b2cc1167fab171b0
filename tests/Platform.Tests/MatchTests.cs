/*
 * Plays turn-based matches through the client's turn service and checks who may move, when a seat
 * or a match closes, and what the change feed delivers. Each test builds a ServiceFixture, joins
 * players, and sends requests through Ok, which fails the test on an error, or Do, which hands the
 * error back for checking. Three tests run once per backend from Backends.All; the other two use
 * the embedded service. Requests wait for their reply, so the statements run strictly in order and
 * each relies on the match state left by the ones before.
 */
using System.Text;
using Engine.Platform;

namespace Platform.Tests;

public class MatchTests
{
    private static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void Invite_accept_alternate_turns_and_finish(string backend)
    {
        using var f = new ServiceFixture(backend);
        var ann = f.Join("ann");
        var bob = f.Join("bob");
        string a = ann.Client.PlayerName, b = bob.Client.PlayerName;

        // The creator holds the first turn at once, while the invited player still has to answer.
        var m = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(new[] { b }, false), d));
        Assert.True(m.IsMyTurn);
        Assert.Equal(ParticipantStatus.Invited, m.Participants[1].Status);

        // Bob sees the invitation (its id is the match id) in his list and in his feed.
        var list = bob.Ok<MatchList>(d => bob.Turns.LoadMatches(d));
        Assert.Equal(m.Id, Assert.Single(list.Invitations).Id);
        Assert.Empty(list.Matches);
        var invited = new List<Invitation>();
        // The client hands its callbacks to the player's pump, so the handler is attached before
        // the poll and the pump must then run until the event arrives.
        bob.Turns.InvitationReceived += invited.Add;
        bob.Client.PollChanges();
        Assert.True(bob.Pump.RunUntil(() => invited.Count > 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(a, invited[0].Inviter);

        // Out of turn: refused, and nothing changes.
        Assert.Equal(ServiceError.NotYourTurn, bob.Do<TurnBasedMatch>(d => bob.Turns.TakeTurn(m.Id, B("x"), a, d)).Error);
        // Accepting does not move the turn: Ann still makes the first move below.
        bob.Ok<TurnBasedMatch>(d => bob.Turns.AcceptInvitation(m.Id, d));

        // The third argument names who moves next, so the returned match already shows that the
        // turn has left Ann.
        var t1 = ann.Ok<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, B("one"), b, d));
        Assert.False(t1.IsMyTurn);
        Assert.Equal(ServiceError.NotYourTurn, ann.Do<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, B("again"), b, d)).Error);
        var seen = bob.Ok<TurnBasedMatch>(d => bob.Turns.LoadMatch(m.Id, d));
        Assert.True(seen.IsMyTurn);
        Assert.Equal("one", Encoding.UTF8.GetString(seen.Data!));

        // Bob keeps the turn for a second hole, then finishes the match.
        bob.Ok<TurnBasedMatch>(d => bob.Turns.TakeTurn(m.Id, B("two"), b, d));
        // Bob may finish because his last turn named himself as the next player. The outcomes are
        // keyed by full player name, suffix included.
        var done = bob.Ok<TurnBasedMatch>(d => bob.Turns.FinishMatch(m.Id, B("end"),
            new Dictionary<string, MatchOutcome> { [a] = MatchOutcome.Lost, [b] = MatchOutcome.Won }, d));
        Assert.Equal(MatchStatus.Complete, done.Status);
        Assert.Equal(MatchOutcome.Won, done.Local!.Outcome);
        // A move in a completed match gives Conflict, not the NotYourTurn that Ann got while the
        // match was running.
        Assert.Equal(ServiceError.Conflict, ann.Do<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, B("late"), b, d)).Error);

        // Dismissing hides it from Ann only.
        ann.Ok<bool>(d => ann.Turns.DismissMatch(m.Id, d));
        Assert.Empty(ann.Ok<MatchList>(d => ann.Turns.LoadMatches(d)).Matches);
        Assert.Single(bob.Ok<MatchList>(d => bob.Turns.LoadMatches(d)).Matches);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void A_player_outside_the_match_can_neither_read_nor_play_it(string backend)
    {
        using var f = new ServiceFixture(backend);
        var ann = f.Join("ann");
        var bob = f.Join("bob");
        var eve = f.Join("eve");
        // Only Ann and Bob are in this match, so Eve's requests on its real id give Forbidden,
        // while an id that matches nothing gives NotFound.
        var m = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(new[] { bob.Client.PlayerName }, false), d));
        Assert.Equal(ServiceError.Forbidden, eve.Do<TurnBasedMatch>(d => eve.Turns.LoadMatch(m.Id, d)).Error);
        Assert.Equal(ServiceError.Forbidden, eve.Do<TurnBasedMatch>(d => eve.Turns.TakeTurn(m.Id, B("x"), eve.Client.PlayerName, d)).Error);
        Assert.Equal(ServiceError.Forbidden, eve.Do<TurnBasedMatch>(d => eve.Turns.AcceptInvitation(m.Id, d)).Error);
        Assert.Equal(ServiceError.NotFound, eve.Do<TurnBasedMatch>(d => eve.Turns.LoadMatch("nosuchmatch", d)).Error);
        // The turn can only go to someone in the match.
        Assert.Equal(ServiceError.BadRequest, ann.Do<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, B("x"), eve.Client.PlayerName, d)).Error);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public void Automatch_waits_with_an_open_seat_and_the_next_seeker_joins_it(string backend)
    {
        // Automatching pairs strangers, so on the shared server a seeker from another test could
        // take the open seat. The fixture therefore gets a server and database of its own.
        using var f = new ServiceFixture(backend, ownServer: true);
        var ann = f.Join("ann");
        var bob = f.Join("bob");
        // With nobody invited and automatch on, the match starts with its creator as the only
        // participant and one seat open.
        var first = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(Array.Empty<string>(), true), d));
        Assert.True(first.AutomatchSlotOpen);
        Assert.Single(first.Participants);
        // The first player plays a hole and hands the turn to the open seat.
        var handed = ann.Ok<TurnBasedMatch>(d => ann.Turns.TakeTurn(first.Id, B("hole1"), null, d));
        Assert.Null(handed.CurrentParticipant);
        // A turn can go to the open seat only while it is open.
        var joined = bob.Ok<TurnBasedMatch>(d => bob.Turns.CreateMatch(new MatchRequest(Array.Empty<string>(), true), d));
        // Bob's create request finds Ann's open seat and returns her match instead of a new one.
        // Ann had passed the turn to that seat, so it is Bob's turn as soon as he joins, and with
        // the seat filled a null next player is refused.
        Assert.Equal(first.Id, joined.Id);
        Assert.True(joined.IsMyTurn);
        Assert.False(joined.AutomatchSlotOpen);
        Assert.Equal(ServiceError.BadRequest, bob.Do<TurnBasedMatch>(d => bob.Turns.TakeTurn(first.Id, B("x"), null, d)).Error);
    }

    /// <summary>
    /// Covers both ways out: Bob declining before he has accepted, and Ann leaving after he has.
    /// Either leaves one player in a two-player match, which cancels it.
    /// </summary>
    [Theory]
    [InlineData("decline")]
    [InlineData("leave")]
    public void A_two_player_match_left_by_one_side_is_cancelled(string how)
    {
        using var f = new ServiceFixture();
        var ann = f.Join("ann");
        var bob = f.Join("bob");
        var m = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(new[] { bob.Client.PlayerName }, false), d));
        TurnBasedMatch after;
        if (how == "decline") after = bob.Ok<TurnBasedMatch>(d => bob.Turns.DeclineInvitation(m.Id, d));
        else
        {
            bob.Ok<TurnBasedMatch>(d => bob.Turns.AcceptInvitation(m.Id, d));
            after = ann.Ok<TurnBasedMatch>(d => ann.Turns.LeaveMatch(m.Id, d));
        }
        Assert.Equal(MatchStatus.Cancelled, after.Status);
        Assert.Empty(bob.Ok<MatchList>(d => bob.Turns.LoadMatches(d)).Invitations);
        // Ann names herself as next player, who is in the match, so the refusal comes from the
        // cancelled state and not from a bad recipient.
        Assert.Equal(ServiceError.Conflict, ann.Do<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, B("x"), ann.Client.PlayerName, d)).Error);
    }

    [Fact]
    public void The_feed_reports_each_changed_match_once_per_poll()
    {
        using var f = new ServiceFixture();
        var ann = f.Join("ann");
        var bob = f.Join("bob");
        var updates = new List<TurnBasedMatch>();
        bob.Turns.MatchUpdated += updates.Add;
        var m = ann.Ok<TurnBasedMatch>(d => ann.Turns.CreateMatch(new MatchRequest(new[] { bob.Client.PlayerName }, false), d));
        bob.Ok<TurnBasedMatch>(d => bob.Turns.AcceptInvitation(m.Id, d));
        ann.Ok<TurnBasedMatch>(d => ann.Turns.TakeTurn(m.Id, B("1"), bob.Client.PlayerName, d));
        // Creating, accepting and taking a turn all happen before this poll, yet they must arrive
        // as one update carrying the latest state. Version is 1 because only the turn raises it.
        bob.Client.PollChanges();
        Assert.True(bob.Pump.RunUntil(() => updates.Count > 0, TimeSpan.FromSeconds(10)));
        // Pump1 runs for the whole wait, as its stop condition is never true, which gives a
        // duplicate update time to show up before the count is checked.
        bob.Pump1(TimeSpan.FromMilliseconds(100));
        var u = Assert.Single(updates);
        Assert.True(u.IsMyTurn);
        Assert.Equal(1, u.Version);
        // Nothing new: the next poll reports nothing.
        bob.Client.PollChanges();
        bob.Pump1(TimeSpan.FromMilliseconds(200));
        Assert.Single(updates);
    }
}
