namespace Duskholm.Platform.Ads;

/// <summary>Why network B did not start.</summary>
public enum StartError
{
    /// <summary>The game identifier is not in the network's form.</summary>
    InvalidArgument,
}

/// <summary>Why network B did not load a placement.</summary>
public enum PlacementLoadError
{
    /// <summary>The network was not started.</summary>
    NotStarted,

    /// <summary>The placement name is empty.</summary>
    InvalidPlacement,

    /// <summary>The network had no video to give.</summary>
    NoFill,
}

/// <summary>Why network B did not show a placement.</summary>
public enum PlacementShowError
{
    /// <summary>The network was not started.</summary>
    NotStarted,

    /// <summary>The placement has no video loaded.</summary>
    NotReady,

    /// <summary>Another video is on screen.</summary>
    AlreadyShowing,
}

/// <summary>How a shown placement ended.</summary>
public enum ShowCompletion
{
    /// <summary>Closed before the end.</summary>
    Skipped,

    /// <summary>Watched to the end.</summary>
    Completed,

    /// <summary>Ended without a known outcome.</summary>
    Undetermined,
}

/// <summary>Hears how starting network B went.</summary>
public interface IStartListener
{
    /// <summary>The network is ready to load.</summary>
    void OnStartComplete();

    /// <summary>The network will not work this run.</summary>
    void OnStartFailed(StartError error, string message);
}

/// <summary>Hears how a placement load went.</summary>
public interface ILoadListener
{
    /// <summary>A video of the placement is ready to show.</summary>
    void OnPlacementLoaded(string placementId);

    /// <summary>The placement has nothing to show.</summary>
    void OnPlacementLoadFailed(string placementId, PlacementLoadError error, string message);
}

/// <summary>Hears how a placement show goes.</summary>
public interface IShowListener
{
    /// <summary>The video is on screen.</summary>
    void OnShowStarted(string placementId);

    /// <summary>The viewer tapped the video.</summary>
    void OnShowClicked(string placementId);

    /// <summary>Nothing was shown.</summary>
    void OnShowFailed(string placementId, PlacementShowError error, string message);

    /// <summary>The video has gone; the state says whether it was watched to the end.</summary>
    void OnShowComplete(string placementId, ShowCompletion state);
}

/// <summary>The stand-in for ad network B: start with a game identifier, then load and show placements by name.</summary>
public static class AdNetworkB
{
    // Callbacks on the scheduler's worker thread change what the main thread reads.
    static readonly object Gate = new();
    static readonly HashSet<string> Loaded = new(StringComparer.Ordinal);
    static bool _started;
    static bool _testMode;
    static int _startCalls;

    /// <summary>True once the start completion has been delivered.</summary>
    public static bool IsStarted
    {
        get
        {
            lock (Gate) return _started;
        }
    }

    /// <summary>How many times the network was asked to start (diagnostics).</summary>
    public static int StartCalls
    {
        get
        {
            lock (Gate) return _startCalls;
        }
    }

    /// <summary>Whether the placement has a video ready.</summary>
    public static bool IsLoaded(string placementId)
    {
        lock (Gate) return Loaded.Contains(placementId);
    }

    /// <summary>Starts the network (main thread); the listener hears the outcome on a worker thread. Test mode always fills.</summary>
    public static void Start(string gameId, bool testMode, IStartListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate) _startCalls++;
        AdClock.Ensure();
        var valid = AdsConfig.IsGameId(gameId);
        AdNetworks.Post(() =>
        {
            if (!valid)
            {
                listener.OnStartFailed(StartError.InvalidArgument, "the game identifier is not a seven-digit number");
                return;
            }
            lock (Gate)
            {
                _started = true;
                _testMode = testMode;
            }
            listener.OnStartComplete();
        }, 0);
    }

    /// <summary>Loads a video for the placement; after the load delay the listener hears the outcome on a worker thread.</summary>
    public static void Load(string placementId, ILoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var settings = AdNetworks.Config.NetworkB;
        bool started, test;
        lock (Gate)
        {
            started = _started;
            test = _testMode;
        }
        if (!started)
        {
            AdNetworks.Post(() => listener.OnPlacementLoadFailed(placementId, PlacementLoadError.NotStarted, "the network has not been started"), 0);
            return;
        }
        if (string.IsNullOrEmpty(placementId))
        {
            AdNetworks.Post(() => listener.OnPlacementLoadFailed(placementId ?? "", PlacementLoadError.InvalidPlacement, "no placement named"), 0);
            return;
        }
        AdNetworks.Post(() =>
        {
            if (!test && !AdNetworks.Fills(settings.FillRate))
            {
                listener.OnPlacementLoadFailed(placementId, PlacementLoadError.NoFill, "no video available");
                return;
            }
            lock (Gate) Loaded.Add(placementId);
            listener.OnPlacementLoaded(placementId);
        }, settings.LoadDelay);
    }

    /// <summary>Shows the placement's loaded video full screen (main thread); closing it early is a skip.</summary>
    public static void Show(string placementId, IShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var length = AdNetworks.Config.NetworkB.VideoLength;
        PlacementShowError? refusal = null;
        lock (Gate)
        {
            if (!_started) refusal = PlacementShowError.NotStarted;
            else if (!Loaded.Contains(placementId)) refusal = PlacementShowError.NotReady;
            else if (AdOverlay.Begin(AdNetworkId.B, length, skippable: true, isTest: _testMode,
                         how => Ended(placementId, how, listener),
                         () => AdNetworks.Post(() => listener.OnShowClicked(placementId), 0)) == null)
                refusal = PlacementShowError.AlreadyShowing;
            else Loaded.Remove(placementId);
        }
        if (refusal is { } error)
        {
            var message = error switch
            {
                PlacementShowError.NotStarted => "the network has not been started",
                PlacementShowError.NotReady => "the placement has no video loaded",
                _ => "another video is on screen",
            };
            AdNetworks.Post(() => listener.OnShowFailed(placementId, error, message), 0);
            return;
        }
        AdNetworks.Post(() => listener.OnShowStarted(placementId), 0);
    }

    static void Ended(string placementId, AdOverlayEnd how, IShowListener listener)
    {
        var state = how switch
        {
            AdOverlayEnd.Finished => ShowCompletion.Completed,
            AdOverlayEnd.Closed => ShowCompletion.Skipped,
            _ => ShowCompletion.Undetermined,
        };
        AdNetworks.Post(() => listener.OnShowComplete(placementId, state), 0);
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Loaded.Clear();
            _started = false;
            _testMode = false;
            _startCalls = 0;
        }
    }
}
