namespace Duskholm.Platform.Ads;

/// <summary>Why network A could not load or show a video.</summary>
public enum AdErrorCode
{
    /// <summary>The network was not started.</summary>
    NotStarted,

    /// <summary>The unit identifier is not in the network's form.</summary>
    InvalidUnit,

    /// <summary>The network had no video to give.</summary>
    NoFill,

    /// <summary>The video was already shown.</summary>
    AlreadyShown,

    /// <summary>The video was destroyed.</summary>
    Destroyed,

    /// <summary>Another video is on screen.</summary>
    OverlayBusy,
}

/// <summary>A load or show failure of network A. Its text never holds an identifier.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    /// <summary>The code and the message.</summary>
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a load asks network A for; the default request asks for anything.</summary>
public sealed class VideoRequest
{
    /// <summary>Words that describe the game to the network.</summary>
    public IList<string> Keywords { get; } = [];
}

/// <summary>What network A says about a served video.</summary>
public sealed record VideoResponse(string ResponseId, double LoadSeconds)
{
    /// <summary>One line for the log.</summary>
    public override string ToString() => $"response {ResponseId} from network A, loaded in {LoadSeconds:0.00} s";
}

/// <summary>The reward a video pays.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>A loaded rewarded video of network A. Its callbacks and events arrive on a worker thread.</summary>
public sealed class RewardedVideo
{
    enum Stage { Loaded, Showing, Shown, Destroyed }

    // Callbacks on the scheduler's worker thread change what the main thread reads.
    readonly object _gate = new();
    readonly double _length;
    Stage _stage;
    AdOverlay? _overlay;

    internal RewardedVideo(VideoResponse response, double length)
    {
        Response = response;
        _length = length;
    }

    /// <summary>Showing failed; the argument says why.</summary>
    public event Action<AdError>? FullScreenFailed;

    /// <summary>The viewer has left the video (after the reward, when one was earned).</summary>
    public event Action? FullScreenClosed;

    /// <summary>The network's response information.</summary>
    public VideoResponse Response { get; }

    /// <summary>True while loaded and not yet shown or destroyed.</summary>
    public bool CanShow()
    {
        lock (_gate) return _stage == Stage.Loaded;
    }

    /// <summary>Shows the video full screen (main thread); the reward is reported at its end, before the close.</summary>
    public void Show(Action<Reward> onRewardEarned)
    {
        AdError? refusal;
        lock (_gate)
        {
            refusal = _stage switch
            {
                Stage.Loaded => null,
                Stage.Destroyed => new AdError(AdErrorCode.Destroyed, "the video was destroyed"),
                _ => new AdError(AdErrorCode.AlreadyShown, "the video was already shown"),
            };
            if (refusal == null)
            {
                _overlay = AdOverlay.Begin(AdNetworkId.A, _length, skippable: false, isTest: false, how => Ended(how, onRewardEarned));
                if (_overlay != null)
                    _stage = Stage.Showing;
                else
                    refusal = new AdError(AdErrorCode.OverlayBusy, "another video is on screen");
            }
        }
        if (refusal != null) AdNetworks.Post(() => FullScreenFailed?.Invoke(refusal), 0);
    }

    /// <summary>Releases the video; a video on screen is taken away without a reward.</summary>
    public void Destroy()
    {
        AdOverlay? showing;
        lock (_gate)
        {
            showing = _stage == Stage.Showing ? _overlay : null;
            _stage = Stage.Destroyed;
        }
        FullScreenFailed = null;
        FullScreenClosed = null;
        showing?.Abort();
    }

    void Ended(AdOverlayEnd how, Action<Reward> onRewardEarned)
    {
        lock (_gate)
        {
            if (_stage == Stage.Destroyed) return;
            _stage = Stage.Shown;
        }
        // Two callbacks in this order on the one worker: whoever closes on the close event has been paid already.
        if (how == AdOverlayEnd.Finished) AdNetworks.Post(() => onRewardEarned(new Reward("continue", 1)), 0);
        AdNetworks.Post(() => FullScreenClosed?.Invoke(), 0);
    }
}

/// <summary>The stand-in for ad network A: start it, then load rewarded videos by unit identifier.</summary>
public static class AdNetworkA
{
    static int _started;
    static int _startCalls;
    static long _served;

    /// <summary>True once the start completion has been delivered.</summary>
    public static bool IsStarted => Volatile.Read(ref _started) != 0;

    /// <summary>How many times the network was asked to start (diagnostics).</summary>
    public static int StartCalls => Volatile.Read(ref _startCalls);

    /// <summary>Starts the network (main thread); <paramref name="onStarted"/> comes on a worker thread.</summary>
    public static void Start(Action onStarted)
    {
        Interlocked.Increment(ref _startCalls);
        AdClock.Ensure();
        AdNetworks.Post(() =>
        {
            Volatile.Write(ref _started, 1);
            onStarted();
        }, 0);
    }

    /// <summary>Loads a rewarded video; after the load delay <paramref name="onResult"/> gets the video or an error, on a worker thread.</summary>
    public static void LoadRewarded(string unitId, VideoRequest request, Action<RewardedVideo?, AdError?> onResult)
    {
        ArgumentNullException.ThrowIfNull(request);
        var settings = AdNetworks.Config.NetworkA;
        if (!IsStarted)
        {
            AdNetworks.Post(() => onResult(null, new AdError(AdErrorCode.NotStarted, "the network has not been started")), 0);
            return;
        }
        if (!AdsConfig.IsUnitId(unitId))
        {
            AdNetworks.Post(() => onResult(null, new AdError(AdErrorCode.InvalidUnit, "the unit identifier is not in account/unit form")), 0);
            return;
        }
        AdNetworks.Post(() =>
        {
            if (!AdNetworks.Fills(settings.FillRate))
            {
                onResult(null, new AdError(AdErrorCode.NoFill, "no video available"));
                return;
            }
            var id = Interlocked.Increment(ref _served);
            onResult(new RewardedVideo(new VideoResponse($"a-{id:D6}", settings.LoadDelay), settings.VideoLength), null);
        }, settings.LoadDelay);
    }

    internal static void Reset()
    {
        Volatile.Write(ref _started, 0);
        Volatile.Write(ref _startCalls, 0);
        Interlocked.Exchange(ref _served, 0);
    }
}
