namespace Duskholm.Raylib.Rendering;

/// <summary>
/// Decides once a scene whether a view below full size is shown the frame after it was drawn. That
/// lets a software driver draw the view while the next frame is sent, instead of the main thread
/// waiting for it; but the 3D picture is then a frame older than the interface. It pays only where
/// the driver made the frame wait, and where the frames are not already held to the display's or the
/// cap's pace with time to spare: there it would add a whole paced frame of age and no frames. Whether
/// frames are held, and keep up, is measured too: a pace asked for is not always given.
/// Decided once, from frames drawn the waiting way, because showing the view late changes the very
/// times it is decided by.
/// </summary>
internal sealed class ViewPacing
{
    /// <summary>Frames not counted after starting over: a load's hitches (first uploads, programs compiled).</summary>
    public const int Skipped = 10;

    /// <summary>Frames measured before deciding.</summary>
    public const int Measured = 60;

    /// <summary>
    /// A median wait for the view under this many ms is a driver that does not make us wait (a graphics
    /// card): nothing to gain. The software driver made the frame wait 0.7–3.9 ms for a half view.
    /// </summary>
    public const double LittleWaitMs = 0.3;

    /// <summary>
    /// Paced frames show the view late only when the work before the present takes more than this share
    /// of the paced frame: the present itself (the window pass, the copy to the screen) needs the rest.
    /// </summary>
    public const double BusyShare = 0.9;

    /// <summary>
    /// Frames coming faster than this share of the pace are not held to it: a display or window system
    /// that ignores vsync (a virtual one does). They count as not paced.
    /// </summary>
    public const double HeldShare = 0.9;

    /// <summary>
    /// Paced frames taking longer than this share of the pace do not keep up with it, whatever the work
    /// before the present: on the software driver the present drew the window for another 7–8 ms.
    /// </summary>
    public const double MissedShare = 1.05;

    readonly double _littleWaitMs;
    readonly double[] _waits = new double[Measured];
    readonly double[] _works = new double[Measured];
    readonly double[] _frameTimes = new double[Measured];
    int _frames;
    double _pacedMs;

    /// <summary>A rule taking a median wait under <paramref name="littleWaitMs"/> for no wait (tests choose theirs).</summary>
    public ViewPacing(double littleWaitMs = LittleWaitMs) => _littleWaitMs = littleWaitMs;

    /// <summary>True once decided that the view is shown the frame after it was drawn.</summary>
    public bool Late { get; private set; }

    /// <summary>True once the frames since starting over have been measured and the way chosen.</summary>
    public bool Decided => _frames >= Skipped + Measured;

    /// <summary>The medians the decision was made on, in ms (wait for the view, work before the present, whole frame).</summary>
    public (double Wait, double Work, double Frame) Medians { get; private set; }

    /// <summary>The paced frame time the decision is for, in ms; 0 when frames are not paced.</summary>
    public double PacedMs => _pacedMs;

    /// <summary>Forgets the decision: the next frames are drawn the waiting way and measured again.</summary>
    public void StartOver()
    {
        _frames = 0;
        Late = false;
    }

    /// <summary>
    /// Whether this frame may show last frame's view, with frames paced to <paramref name="pacedMs"/>
    /// (0: not paced). A new pace starts over, as what it decided on no longer holds.
    /// </summary>
    public bool ShowsLate(double pacedMs)
    {
        if (pacedMs != _pacedMs)
        {
            _pacedMs = pacedMs;
            StartOver();
        }
        return Late;
    }

    /// <summary>
    /// A frame that drew its own view and waited for it: <paramref name="waitMs"/> from sending the
    /// scale-up until the driver took it, <paramref name="workMs"/> from the frame's start until just
    /// before its present (no pacing in it), <paramref name="frameMs"/> the whole frame, present
    /// included. True when this frame made the decision.
    /// </summary>
    public bool Add(double waitMs, double workMs, double frameMs)
    {
        if (Decided) return false;
        var i = _frames++ - Skipped;
        if (i < 0) return false;
        _waits[i] = waitMs;
        _works[i] = workMs;
        _frameTimes[i] = frameMs;
        if (!Decided) return false;
        Medians = (Median(_waits), Median(_works), Median(_frameTimes));
        Late = Decide(Medians.Wait, Medians.Work, Medians.Frame, _pacedMs, _littleWaitMs);
        return true;
    }

    /// <summary>
    /// The rule: show the view late when the driver makes us wait for it, and frames are not paced
    /// (nor held to the pace they asked for) or do not keep up with their pace.
    /// </summary>
    public static bool Decide(double waitMs, double workMs, double frameMs, double pacedMs, double littleWaitMs = LittleWaitMs)
    {
        if (waitMs < littleWaitMs) return false;
        if (pacedMs <= 0 || frameMs < HeldShare * pacedMs) return true;
        return workMs > BusyShare * pacedMs || frameMs > MissedShare * pacedMs;
    }

    /// <summary>
    /// The time a frame is held to, in ms: a refresh of the display with vsync (60 Hz when the display
    /// does not say), a frame of the cap; 0 for neither.
    /// </summary>
    public static double PacedFrameMs(bool vsync, int refreshHz, int cap)
    {
        var display = vsync ? 1000.0 / (refreshHz > 0 ? refreshHz : 60) : 0;
        var capped = cap > 0 ? 1000.0 / cap : 0;
        // Both wait, each for its own period, so the longer one sets the pace.
        return Math.Max(display, capped);
    }

    // Sorts the samples in place: they are not needed in order once decided.
    static double Median(double[] values)
    {
        Array.Sort(values);
        var n = values.Length;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
