namespace Duskholm.Platform.Ads;

/// <summary>Which network a video came from.</summary>
public enum AdNetworkId
{
    /// <summary>The network with ad units and reward callbacks.</summary>
    A,

    /// <summary>The network with placements and completion states.</summary>
    B,
}

/// <summary>How a shown video ended.</summary>
public enum AdOverlayEnd
{
    /// <summary>The countdown ran out: watched to the end.</summary>
    Finished,

    /// <summary>The viewer closed it with time left.</summary>
    Closed,

    /// <summary>Taken away without an outcome (the ad was destroyed, the app is stopping).</summary>
    Interrupted,
}

/// <summary>
/// The full-screen video of a stand-in network, as engine state for the backend to draw. It counts down in real
/// time, so it plays with the game frozen behind it, and closes by itself at the end. Main thread only.
/// </summary>
public sealed class AdOverlay
{
    static AdOverlay? _current;
    readonly Action<AdOverlayEnd> _onEnd;
    readonly Action? _onClick;

    AdOverlay(AdNetworkId network, float length, bool skippable, bool isTest, Action<AdOverlayEnd> onEnd, Action? onClick)
    {
        Network = network;
        Length = length;
        Remaining = length;
        Skippable = skippable;
        IsTest = isTest;
        _onEnd = onEnd;
        _onClick = onClick;
    }

    /// <summary>The video on screen, or null.</summary>
    public static AdOverlay? Current => Volatile.Read(ref _current);

    /// <summary>The network showing it.</summary>
    public AdNetworkId Network { get; }

    /// <summary>Length of the video in seconds.</summary>
    public float Length { get; }

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    /// <summary>Whether the viewer may close it before the end (closing early is a skip).</summary>
    public bool Skippable { get; }

    /// <summary>True for a network's test-mode video.</summary>
    public bool IsTest { get; }

    /// <summary>Whether <see cref="Close"/> would end it now.</summary>
    public bool CanClose => Skippable && Current == this;

    /// <summary>The viewer's close button; false when this video cannot be closed now.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        End(Remaining > 0 ? AdOverlayEnd.Closed : AdOverlayEnd.Finished);
        return true;
    }

    /// <summary>The viewer tapped the video.</summary>
    public void Click()
    {
        if (Current == this) _onClick?.Invoke();
    }

    /// <summary>Takes the current video away with no outcome.</summary>
    public static void Interrupt() => Current?.End(AdOverlayEnd.Interrupted);

    internal void Abort() => End(AdOverlayEnd.Interrupted);

    // Null when another video is on screen: one overlay at a time.
    internal static AdOverlay? Begin(AdNetworkId network, double length, bool skippable, bool isTest, Action<AdOverlayEnd> onEnd, Action? onClick = null)
    {
        var overlay = new AdOverlay(network, (float)length, skippable, isTest, onEnd, onClick);
        if (Interlocked.CompareExchange(ref _current, overlay, null) != null) return null;
        AdClock.Ensure();
        return overlay;
    }

    internal void Tick(float realSeconds)
    {
        if (Current != this) return;
        Remaining = MathF.Max(0, Remaining - realSeconds);
        if (Remaining <= 0) End(AdOverlayEnd.Finished);
    }

    void End(AdOverlayEnd how)
    {
        if (Interlocked.CompareExchange(ref _current, null, this) != this) return;
        _onEnd(how);
    }

    internal static void Reset() => Volatile.Write(ref _current, null);
}
