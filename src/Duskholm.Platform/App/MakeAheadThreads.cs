using System.Collections.Concurrent;

namespace Duskholm.Platform;

/// <summary>
/// Background threads that make things ahead, in the order asked. One: measured on a level's cold
/// load, one maker beside the main thread was faster than two, four or eight (more makers take the
/// cores and the memory bandwidth the main thread's own work and the graphics driver start on).
/// </summary>
public static class MakeAheadThreads
{
    static readonly ConcurrentQueue<Action> Work = new();
    static int _running;

    /// <summary>How many threads make things at once.</summary>
    public const int Count = 1;

    /// <summary>Queues work (which must not throw); a thread takes it up as soon as one is free.</summary>
    public static void Add(Action work)
    {
        Work.Enqueue(work);
        TryStart();
    }

    static void TryStart()
    {
        while (true)
        {
            var running = Volatile.Read(ref _running);
            if (running >= Count) return;
            if (Interlocked.CompareExchange(ref _running, running + 1, running) != running) continue;
            // Background: an unfinished queue never keeps the game from quitting.
            new Thread(Drain) { IsBackground = true, Name = "make ahead" }.Start();
            return;
        }
    }

    static void Drain()
    {
        while (Work.TryDequeue(out var work)) work();
        Interlocked.Decrement(ref _running);
        // Work queued while this thread was leaving found every thread busy: take it up again.
        if (!Work.IsEmpty) TryStart();
    }
}
