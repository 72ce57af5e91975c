using System.Collections.Concurrent;

namespace Duskholm.Platform;

/// <summary>Hands callbacks from other threads to the main thread; they run at the start of the next frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Queue = new();

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    /// <summary>Actions waiting to run.</summary>
    public static int PendingCount => Queue.Count;

    // Frame phase 1. Only what was queued before the drain started runs now.
    internal static void Drain()
    {
        var n = Queue.Count;
        for (var i = 0; i < n && Queue.TryDequeue(out var action); i++) action();
    }

    internal static void Reset() => Queue.Clear();
}
