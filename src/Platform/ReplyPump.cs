using System.Collections.Concurrent;

namespace Engine.Platform;

/// <summary>A stand-in main thread for tools and tests without the engine loop: replies queue here until pumped.</summary>
public sealed class ReplyPump
{
    private readonly BlockingCollection<Action> _queue = new();

    public void Post(Action a) => _queue.Add(a);

    /// <summary>Runs queued replies on the calling thread until the condition holds; false on timeout.</summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            var left = end - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            if (_queue.TryTake(out var a, left)) a();
        }
        return true;
    }

    /// <summary>Sends one request and waits for its reply.</summary>
    public ServiceResult<T> Await<T>(Action<Action<ServiceResult<T>>> request, TimeSpan? timeout = null)
    {
        ServiceResult<T>? result = null;
        request(r => result = r);
        if (!RunUntil(() => result != null, timeout ?? TimeSpan.FromSeconds(30)))
            return ServiceResult<T>.Fail(ServiceError.Unavailable, "No reply in time.");
        return result!;
    }
}
