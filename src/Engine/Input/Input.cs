namespace Engine;

/// <summary>Input state for the frame: polled once at frame start, read by every phase.</summary>
public static partial class Input
{
    /// <summary>Takes this frame's snapshot from the backend.</summary>
    internal static void Poll() => PollBackend();

    static partial void PollBackend();

    internal static void Reset() => ResetState();

    static partial void ResetState();
}
