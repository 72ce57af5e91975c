namespace Duskholm.Platform.Ads;

/// <summary>Where the stand-in networks deliver their callbacks: never on the main thread.</summary>
public interface IAdScheduler
{
    /// <summary>Runs <paramref name="work"/> on a worker thread after <paramref name="delaySeconds"/>; equal delays keep their order.</summary>
    void Run(Action work, double delaySeconds);
}

/// <summary>One background thread that runs callbacks when they are due, one at a time, in due order.</summary>
public sealed class WorkerAdScheduler : IAdScheduler
{
    readonly object _gate = new();
    readonly PriorityQueue<Action, (long DueTicks, long Seq)> _queue = new();
    readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    long _seq;

    /// <summary>Starts the worker thread; it is a background thread and never keeps the game alive.</summary>
    public WorkerAdScheduler()
    {
        new Thread(Loop) { IsBackground = true, Name = "ad network callbacks" }.Start();
    }

    /// <inheritdoc/>
    public void Run(Action work, double delaySeconds)
    {
        var due = _clock.Elapsed.Ticks + TimeSpan.FromSeconds(Math.Max(0, delaySeconds)).Ticks;
        lock (_gate)
        {
            _queue.Enqueue(work, (due, _seq++));
            Monitor.Pulse(_gate);
        }
    }

    void Loop()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_queue.TryPeek(out _, out var key))
                    {
                        var wait = key.DueTicks - _clock.Elapsed.Ticks;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromTicks(wait));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
                work = _queue.Dequeue();
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                // A throwing callback must not take the worker (and the process) with it. Type and stack only:
                // a message might carry an identifier.
                Log.Error($"an ad network callback failed: {e.GetType().FullName}\n{e.StackTrace}");
            }
        }
    }
}

/// <summary>
/// A scheduler on a clock of its own that only moves when told. Due callbacks still run on a worker thread,
/// and the caller waits for them, so tests and replays see the same order every time.
/// </summary>
public sealed class SteppedAdScheduler : IAdScheduler
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    // Each callback runs on a worker thread of its own and may queue more work while the main thread steps.
    readonly object _gate = new();
    readonly PriorityQueue<Action, (double Due, long Seq)> _queue = new();
    double _now;
    long _seq;

    /// <summary>Seconds this scheduler's clock has moved.</summary>
    public double Now
    {
        get
        {
            lock (_gate) return _now;
        }
    }

    /// <summary>Callbacks waiting to run.</summary>
    public int Pending
    {
        get
        {
            lock (_gate) return _queue.Count;
        }
    }

    /// <inheritdoc/>
    public void Run(Action work, double delaySeconds)
    {
        lock (_gate) _queue.Enqueue(work, (_now + Math.Max(0, delaySeconds), _seq++));
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/>, running every callback that falls due, including ones they schedule.</summary>
    public void Advance(double seconds)
    {
        double target;
        lock (_gate)
        {
            target = _now + Math.Max(0, seconds);
            // Most frames have nothing due: no thread for them.
            if (!_queue.TryPeek(out _, out var next) || next.Due > target + 1e-9)
            {
                _now = target;
                return;
            }
        }
        OnWorker(() =>
        {
            while (TakeDue(target, out var work)) work();
        });
        lock (_gate) _now = Math.Max(_now, target);
    }

    /// <summary>Runs only the earliest callback, moving the clock to its due time; false when none waits.</summary>
    public bool RunNext()
    {
        var ran = false;
        OnWorker(() =>
        {
            if (TakeDue(double.PositiveInfinity, out var work))
            {
                ran = true;
                work();
            }
        });
        return ran;
    }

    bool TakeDue(double limit, out Action work)
    {
        lock (_gate)
        {
            if (_queue.TryPeek(out work!, out var key) && key.Due <= limit + 1e-9)
            {
                _queue.Dequeue();
                _now = Math.Max(_now, key.Due);
                return true;
            }
            work = null!;
            return false;
        }
    }

    static void OnWorker(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = true, Name = "stepped ad callbacks" };
        thread.Start();
        if (!thread.Join(Patience)) throw new TimeoutException("an ad callback did not return");
        if (failure != null) throw new InvalidOperationException("an ad callback failed", failure);
    }
}
