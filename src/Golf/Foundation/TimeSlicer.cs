using System.Collections;
using Engine;

namespace Golf;

/// <summary>
/// Spaces out expensive pieces of work: each takes a ticket, queues, and is let through only once a fixed
/// interval has passed since the previous ticket was admitted. The interval is measured on a monotonic clock,
/// never the game clocks, so pausing the game does not hold tickets back and a wall-clock change cannot stall it.
/// </summary>
public sealed class TimeSlicer
{
    public const float DefaultTimeBetweenTickets = 0.04f;

    // One shared wait object: the engine reads its length when the routine yields it, so reuse is safe.
    private static readonly object RetryWait = Wait.RealSeconds(DefaultTimeBetweenTickets);

    public readonly Queue<int> TicketHolders = new();

    /// <summary>Monotonic seconds when the queue last admitted or released a ticket; minus infinity at first.</summary>
    public double lastTimeTicketGiven = double.NegativeInfinity;

    public int nextTickedId;

    private readonly Func<double>? _clock;

    /// <summary>Uses the engine's monotonic clock.</summary>
    public TimeSlicer() { }

    /// <summary>Uses the given monotonic clock in seconds (tests script it).</summary>
    public TimeSlicer(Func<double> clock) { _clock = clock; }

    private double Now => (_clock ?? Clocks.Monotonic)();

    public int TakeTicket() => nextTickedId++;

    public void AdvanceTicket()
    {
        if (TicketHolders.Count > 0) TicketHolders.Dequeue();
    }

    public bool IsInQueue(int ticketId) => TicketHolders.Contains(ticketId);

    public bool CanGoThrough(int ticketId, float timeBetweenTickets)
    {
        double elapsed = Now - lastTimeTicketGiven;
        bool waited = elapsed > timeBetweenTickets;
        bool queued = IsInQueue(ticketId);
        if (waited && queued && TicketHolders.Count == 1)
        {
            TicketHolders.Dequeue();
            return true;
        }
        return waited && !queued;
    }

    /// <summary>Drops the current head, restarts the interval and queues the id.</summary>
    public void JoinQueue(int ticketId)
    {
        AdvanceTicket();
        lastTimeTicketGiven = Now;
        TicketHolders.Enqueue(ticketId);
    }

    /// <summary>Restarts the interval; the queue is unchanged.</summary>
    public void LeaveQueue() => lastTimeTicketGiven = Now;

    /// <summary>A routine that joins the queue and finishes once the ticket may go through.</summary>
    public IEnumerator WaitForTicket(int ticketId)
    {
        JoinQueue(ticketId);
        while (!CanGoThrough(ticketId, DefaultTimeBetweenTickets))
            yield return RetryWait;
        LeaveQueue();
    }
}
