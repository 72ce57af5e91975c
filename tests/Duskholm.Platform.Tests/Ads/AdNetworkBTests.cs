/*
 * Drives AdNetworkB through start, load and show, and checks which notifications its listeners
 * hear and in what order. The constructor resets the engine and the ad networks, installs a
 * stepped scheduler and sets a fill rate of 1, so a test has notifications delivered by advancing
 * that scheduler by hand. The overlay's video moves separately, as frames run on the headless
 * host. Notifications of all three kinds end up in one Recorder as short strings, which the tests
 * compare. The last test goes back to the default scheduler and lets frames do the delivering.
 */
using Duskholm.Platform.Ads;

namespace Duskholm.Platform.Tests.Ads;

public sealed class AdNetworkBTests : IDisposable
{
    const string Placement = "Rewarded";
    readonly SteppedAdScheduler _worker = new();
    readonly HeadlessHost _host = new();
    readonly Recorder _listener;

    public AdNetworkBTests()
    {
        Engine.Reset();
        // Must come before the scheduler is assigned, because a reset puts the default scheduler
        // back.
        AdNetworks.Reset();
        AdNetworks.Scheduler = _worker;
        AdNetworks.Seed(1);
        Configure(fillRate: 1);
        // The thread building the fixture counts as the main thread. A notification arriving on it
        // is recorded as, say, "loaded@main", which matches no expected string.
        _listener = new Recorder(Environment.CurrentManagedThreadId);
    }

    public void Dispose() => AdNetworks.Reset();

    /// <summary>
    /// Replaces only network B's settings. The other tests count on these numbers: a load is due
    /// after advancing by 1, and a video has run out after a little more than 5 seconds.
    /// </summary>
    static void Configure(double fillRate) => AdNetworks.Configure(AdsConfig.Defaults with
    {
        NetworkB = new NetworkSettings(fillRate, LoadDelay: 1, VideoLength: 5),
    });

    /// <summary>
    /// Advancing by 0 delivers the start result, which has no delay, and advancing by 1 passes the
    /// LoadDelay, so on return the load has been reported as filled or failed.
    /// </summary>
    void StartAndLoad(bool testMode = false)
    {
        AdNetworkB.Start("1234567", testMode, _listener);
        _worker.Advance(0);
        AdNetworkB.Load(Placement, _listener);
        _worker.Advance(1);
    }

    public enum Ending { Close, RunOut, Interrupt }

    [Theory]
    [InlineData(Ending.RunOut, "complete Completed")]
    [InlineData(Ending.Close, "complete Skipped")]
    [InlineData(Ending.Interrupt, "complete Undetermined")]
    public void Show_reports_start_then_how_it_ended(Ending ending, string expected)
    {
        StartAndLoad();
        // With the game frozen, the RunOut case can only pass if the overlay counts time that
        // TimeScale does not touch.
        Time.TimeScale = 0;
        AdNetworkB.Show(Placement, _listener);
        // The load is used up as soon as the video is shown, not when it ends.
        Assert.False(AdNetworkB.IsLoaded(Placement));
        var overlay = AdOverlay.Current!;
        Assert.Equal(AdNetworkId.B, overlay.Network);
        Assert.True(overlay.CanClose);
        _host.RunSeconds(1);
        overlay.Click();
        switch (ending)
        {
            case Ending.Close: Assert.True(overlay.Close()); break;
            // One second has already run, so this brings the total to 5.1, just past the
            // VideoLength of 5.
            case Ending.RunOut: _host.RunSeconds(4.1f); break;
            case Ending.Interrupt: AdOverlay.Interrupt(); break;
        }
        Assert.Null(AdOverlay.Current);
        // One advance by 0 hands over everything the show has queued, in the order it happened.
        _worker.Advance(0);
        Assert.Equal(["start complete", "loaded", "started", "clicked", expected], _listener.Events);
    }

    [Theory]
    [InlineData(false, false, "show failed NotStarted")]
    [InlineData(true, false, "show failed NotReady")]
    public void Show_without_a_loaded_video_fails(bool started, bool loaded, string expected)
    {
        // The last event tells the two refusals apart: without a start it is NotStarted, and after
        // a start with nothing loaded it is NotReady.
        if (started)
        {
            AdNetworkB.Start("1234567", false, _listener);
            _worker.Advance(0);
        }
        if (loaded) AdNetworkB.Load(Placement, _listener);
        AdNetworkB.Show(Placement, _listener);
        // A refused show opens no overlay; the listener is told instead.
        Assert.Null(AdOverlay.Current);
        _worker.Advance(0);
        Assert.Equal(expected, _listener.Events[^1]);
    }

    [Fact]
    public void A_placement_shows_once_per_load()
    {
        StartAndLoad();
        AdNetworkB.Show(Placement, _listener);
        // Lets the first video run to its end, so the second show is refused because the load is
        // spent and not because a video is still playing.
        _host.RunSeconds(5.1f);
        AdNetworkB.Show(Placement, _listener);
        _worker.Advance(0);
        Assert.Equal("show failed NotReady", _listener.Events[^1]);
    }

    [Theory]
    [InlineData(0.0, false, "load failed NoFill")]
    [InlineData(0.0, true, "loaded")]
    [InlineData(1.0, false, "loaded")]
    public void Fill_rate_decides_a_load_and_test_mode_always_fills(double fillRate, bool testMode, string expected)
    {
        // Replaces the fill rate of 1 set by the constructor, and has to do so before the load is
        // asked for.
        Configure(fillRate);
        StartAndLoad(testMode);
        Assert.Equal(expected, _listener.Events[^1]);
        // The event and the stored state must agree: at fill rate 0 in test mode the event is
        // "loaded" and IsLoaded is true, while without test mode both say no.
        Assert.Equal(expected == "loaded", AdNetworkB.IsLoaded(Placement));
    }

    [Fact]
    public void Fill_rate_in_between_is_repeatable_with_a_seed()
    {
        Configure(0.5);
        AdNetworkB.Start("1234567", false, _listener);
        _worker.Advance(0);
        // Seeds, asks for 40 loads, and turns the results into a string with 1 for a fill and 0
        // for anything else, so two runs can be compared at a glance.
        string Run()
        {
            AdNetworks.Seed(42);
            // Removes the start notification, and on the second run the first run's results, which
            // would otherwise add characters to the string.
            _listener.Events.Clear();
            for (var i = 0; i < 40; i++) AdNetworkB.Load(Placement, _listener);
            _worker.Advance(1);
            return string.Concat(_listener.Events.Select(e => e == "loaded" ? '1' : '0'));
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Both outcomes must occur; a network that filled every load or none would also repeat
        // itself.
        Assert.Contains('1', first);
        Assert.Contains('0', first);
    }

    [Theory]
    [InlineData("123456")]
    [InlineData("12345678")]
    [InlineData("12a4567")]
    [InlineData("")]
    public void Game_identifier_not_of_seven_digits_fails_the_start(string gameId)
    {
        AdNetworkB.Start(gameId, false, _listener);
        _worker.Advance(0);
        // Comparing the whole list also shows that no "start complete" came along with the
        // failure.
        Assert.Equal(["start failed InvalidArgument"], _listener.Events);
        Assert.False(AdNetworkB.IsStarted);
    }

    [Fact]
    public void Default_scheduler_delivers_on_frame_time_off_the_main_thread()
    {
        // Drops the stepped scheduler, so from here on only running frames delivers anything. The
        // settings are applied again after it.
        AdNetworks.Reset();
        Configure(fillRate: 1);
        var loader = new LoadOnStart(_listener);
        AdNetworkB.Start("1234567", false, loader);
        Time.TimeScale = 0;
        // Two frames are enough for the start to be reported, while the load asked for inside that
        // report is still waiting out its delay.
        _host.Run(2);
        Assert.Equal(["start complete"], _listener.Events);
        // One second of frames at 60 per second, with the game frozen; "@main" would mark a main-thread call.
        Assert.True(_host.RunUntil(() => _listener.Events.Count == 2, 600));
        Assert.Equal("loaded", _listener.Events[^1]);
        // A delay of 1 second is 60 frames. The two spare frames allow for the load being
        // requested only once the start has been reported.
        Assert.InRange(Time.FrameCount, 60, 62);
    }

    // Loads from inside the start notification, as a game's listener does.
    sealed class LoadOnStart(Recorder inner) : IStartListener
    {
        public void OnStartComplete()
        {
            // Recorded before the load is requested, so "start complete" stands ahead of anything
            // the load reports.
            inner.OnStartComplete();
            AdNetworkB.Load(Placement, inner);
        }

        public void OnStartFailed(StartError error, string message) => inner.OnStartFailed(error, message);
    }

    /// <summary>
    /// Implements all three listener interfaces on one list, so the order between start, load and
    /// show events is kept as well.
    /// </summary>
    sealed class Recorder(int mainThread) : IStartListener, ILoadListener, IShowListener
    {
        public List<string> Events { get; } = [];

        void Note(string what)
        {
            // Every notification comes from the worker; one on the main thread shows up as a wrong event.
            lock (Events) Events.Add(Environment.CurrentManagedThreadId == mainThread ? what + "@main" : what);
        }

        public void OnStartComplete() => Note("start complete");
        public void OnStartFailed(StartError error, string message) => Note($"start failed {error}");
        public void OnPlacementLoaded(string placementId) => Note("loaded");
        public void OnPlacementLoadFailed(string placementId, PlacementLoadError error, string message) => Note($"load failed {error}");
        public void OnShowStarted(string placementId) => Note("started");
        public void OnShowClicked(string placementId) => Note("clicked");
        public void OnShowFailed(string placementId, PlacementShowError error, string message) => Note($"show failed {error}");
        public void OnShowComplete(string placementId, ShowCompletion state) => Note($"complete {state}");
    }
}
