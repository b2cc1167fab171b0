/*
 * Checks the queue that spreads work over time by letting ticket holders through one interval
 * apart. A caller takes a number and then steps WaitForTicket, which joins the queue on its first
 * step and ends once the ticket may pass. Most tests inject a clock held in a local variable, so
 * time moves only when the test changes it.
 */
using System.Collections;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class FoundationTimeSlicerTests
{
    [Fact]
    public void Tickets_count_up_and_advancing_an_empty_queue_is_harmless()
    {
        var s = new TimeSlicer(() => 0);
        Assert.Equal(0, s.TakeTicket());
        Assert.Equal(1, s.TakeTicket());
        s.AdvanceTicket();
        // Taking a ticket does not join the queue, so there are no holders here.
        Assert.Empty(s.TicketHolders);
    }

    [Fact]
    public void A_lone_ticket_passes_on_the_first_step_more_than_the_interval_after_joining()
    {
        double now = 0;
        var s = new TimeSlicer(() => now);
        IEnumerator wait = s.WaitForTicket(s.TakeTicket());
        Assert.True(wait.MoveNext());          // joined, must wait
        now = TimeSlicer.DefaultTimeBetweenTickets;
        Assert.True(wait.MoveNext());          // exactly the interval is not enough
        now += 0.001;
        Assert.False(wait.MoveNext());         // through
        Assert.Empty(s.TicketHolders);
    }

    [Fact]
    public void An_id_that_never_joined_passes_once_the_interval_has_passed_since_the_last_admission()
    {
        double now = 5;
        var s = new TimeSlicer(() => now);
        Assert.True(s.CanGoThrough(7, 0.04f));   // nothing admitted yet
        // Leaving records the admission time, 5. At 5.02 the interval of 0.04 is not over; at 5.05
        // it is.
        s.LeaveQueue();
        now += 0.02;
        Assert.False(s.CanGoThrough(7, 0.04f));
        now += 0.03;
        Assert.True(s.CanGoThrough(7, 0.04f));
    }

    [Fact]
    public void Successive_tickets_are_spaced_by_the_interval()
    {
        double now = 0;
        var s = new TimeSlicer(() => now);
        var first = s.WaitForTicket(s.TakeTicket());
        var second = s.WaitForTicket(s.TakeTicket());
        Assert.True(first.MoveNext());
        Assert.True(second.MoveNext());         // drops the first from the queue
        Assert.True(first.MoveNext());
        now = 0.05;
        Assert.False(first.MoveNext());         // the dropped ticket passes once the interval is over
        // The first ticket left at 0.05, so the second still waits here and passes at 0.095, 0.045
        // later.
        Assert.True(second.MoveNext());         // but restarted the interval on leaving
        now = 0.095;
        Assert.False(second.MoveNext());
    }

    /// <summary>
    /// Has no behaviour of its own; it is there to run the waiting routine.
    /// </summary>
    private sealed class Runner : Behaviour { }

    [Fact]
    public void A_paused_game_does_not_hold_tickets_back()
    {
        var host = FoundationTestHost.Boot();
        double now = 0;
        Clocks.Monotonic = () => now;
        // Scaled time stands still, so the wait can end only if the slicer reads the monotonic
        // clock, which the loop moves on by 0.02 per frame.
        Time.TimeScale = 0f;
        var s = new TimeSlicer();
        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = runner.StartRoutine(s.WaitForTicket(s.TakeTicket()));
        for (int i = 0; i < 10 && routine.IsRunning; i++) { now += 0.02; host.Step(); }
        Assert.False(routine.IsRunning);
    }
}
