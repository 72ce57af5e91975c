namespace Duskholm.Platform.Ads;

/// <summary>What both stand-in networks share: the configuration, the callback scheduler and the fill-rate dice.</summary>
public static class AdNetworks
{
    // The networks' callbacks run on the scheduler's worker thread while the game asks from the main thread.
    static readonly object Gate = new();
    static AdsConfig? _config;
    static IAdScheduler? _scheduler;
    static SteppedAdScheduler? _frameScheduler;
    static Random _random = new();
    static int _generation;

    /// <summary>The settings in use; the shipped ones until <see cref="Configure"/> is called.</summary>
    public static AdsConfig Config
    {
        get
        {
            lock (Gate) return _config ??= AdsConfig.Load(null);
        }
    }

    /// <summary>
    /// Where callbacks are delivered. By default a stepped scheduler on the engine's unscaled clock: callbacks fall
    /// due in frame time and run on a worker thread while the frame waits. Replace it to drive the clock by hand
    /// (tests) or with a free-running <see cref="WorkerAdScheduler"/>.
    /// </summary>
    public static IAdScheduler Scheduler
    {
        get
        {
            lock (Gate) return _scheduler ??= _frameScheduler = new SteppedAdScheduler();
        }
        set
        {
            lock (Gate)
            {
                _scheduler = value;
                _frameScheduler = null;
            }
        }
    }

    // Only the default scheduler follows the frames; one set from outside keeps its own clock.
    internal static SteppedAdScheduler? FrameClock
    {
        get
        {
            lock (Gate) return _frameScheduler;
        }
    }

    /// <summary>Sets the identifiers and the networks' behaviour; call at start-up, before the game starts the networks.</summary>
    public static void Configure(AdsConfig config)
    {
        lock (Gate) _config = config;
    }

    /// <summary>Restarts the fill-rate dice from a seed, for repeatable runs.</summary>
    public static void Seed(int seed)
    {
        lock (Gate) _random = new Random(seed);
    }

    /// <summary>Forgets both networks, the overlay, the settings and the scheduler; callbacks still on their way are dropped.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _generation++;
            _config = null;
            _scheduler = null;
            _frameScheduler = null;
            _random = new Random();
        }
        AdNetworkA.Reset();
        AdNetworkB.Reset();
        AdOverlay.Reset();
    }

    // A callback from before a reset belongs to a world that is gone.
    internal static void Post(Action work, double delaySeconds)
    {
        int generation;
        lock (Gate) generation = _generation;
        Scheduler.Run(() =>
        {
            lock (Gate)
            {
                if (generation != _generation) return;
            }
            work();
        }, delaySeconds);
    }

    internal static bool Fills(double fillRate)
    {
        lock (Gate) return _random.NextDouble() < fillRate;
    }
}
