using System.Collections.Concurrent;

namespace Engine;

/// <summary>Runs posted work on the main thread at the frame-start drain.</summary>
public interface IMainThread
{
    void Post(Action action);
}

public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _queue = new();

    public static IMainThread Dispatcher { get; } = new QueueDispatcher();

    public static void Post(Action action) => _queue.Enqueue(action);

    internal static void Reset() { while (_queue.TryDequeue(out _)) { } }

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal static void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); } catch (Exception e) { Log.Exception(e, "Main-thread callback"); }
        }
    }

    private sealed class QueueDispatcher : IMainThread
    {
        public void Post(Action action) => MainThread.Post(action);
    }
}
