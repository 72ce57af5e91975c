/*
 * Tests the life of network A's rewarded videos: start, load, show, reward, close and destroy. Two
 * clocks are moved by hand: the stepped scheduler carries load delays and callbacks, while the
 * headless host runs the frames that play a video. Callbacks therefore reach the event list only
 * after an Advance, and the tests compare that list in order. The ad state is static, so it is
 * reset before and after each test. The last test uses the real background scheduler instead.
 */
using Duskholm.Platform.Ads;

namespace Duskholm.Platform.Tests.Ads;

public sealed class AdNetworkATests : IDisposable
{
    const string Unit = "5550123/1001";
    readonly SteppedAdScheduler _worker = new();
    readonly HeadlessHost _host = new();
    readonly List<string> _events = [];
    readonly int _mainThread = Environment.CurrentManagedThreadId;

    public AdNetworkATests()
    {
        Engine.Reset();
        AdNetworks.Reset();
        AdNetworks.Scheduler = _worker;
        AdNetworks.Seed(1);
        Configure(fillRate: 1);
    }

    public void Dispose() => AdNetworks.Reset();

    /// <summary>
    /// A load takes 1 second of scheduler time and a video 5 seconds of host time; the tests' waits
    /// are built on these two numbers.
    /// </summary>
    static void Configure(double fillRate) => AdNetworks.Configure(AdsConfig.Defaults with
    {
        RewardedUnit = Unit,
        NetworkA = new NetworkSettings(fillRate, LoadDelay: 1, VideoLength: 5),
    });

    void Note(string what)
    {
        // Callbacks may come from another thread, hence the lock. One that ran on the test's own
        // thread is noted as "closed@main", so an expected plain "closed" also proves the thread.
        lock (_events) _events.Add(Environment.CurrentManagedThreadId == _mainThread ? what + "@main" : what);
    }

    /// <summary>
    /// Advances by the whole load delay, so the callback has run before this returns; the result is
    /// null when the load failed. Start must come first, or the load ends in NotStarted.
    /// </summary>
    RewardedVideo? Load(string unit = Unit)
    {
        RewardedVideo? video = null;
        AdNetworkA.LoadRewarded(unit, new VideoRequest(), (v, e) =>
        {
            Note(e == null ? "loaded" : "failed " + e.Code);
            video = v;
        });
        _worker.Advance(1);
        return video;
    }

    void Start()
    {
        AdNetworkA.Start(() => Note("started"));
        // Advancing by zero runs what is already due without moving the clock.
        _worker.Advance(0);
    }

    [Theory]
    [InlineData(1.0, true, "loaded")]
    [InlineData(0.0, true, "failed NoFill")]
    [InlineData(1.0, false, "failed NotStarted")]
    public void Load_delivers_after_the_delay_on_a_worker(double fillRate, bool started, string expected)
    {
        Configure(fillRate);
        if (started) Start();
        AdNetworkA.LoadRewarded(Unit, new VideoRequest(), (_, e) => Note(e == null ? "loaded" : "failed " + e.Code));
        if (expected == "loaded")
        {
            // 0.9 is still short of the delay of 1; the next step brings the total to 1.9.
            _worker.Advance(0.9);
            Assert.DoesNotContain("loaded", _events);
        }
        _worker.Advance(1);
        Assert.Equal(expected, _events[^1]);
    }

    [Fact]
    public void Unit_identifier_in_the_wrong_form_is_refused_without_quoting_it()
    {
        Start();
        AdError? error = null;
        AdNetworkA.LoadRewarded("12345", new VideoRequest(), (_, e) => error = e);
        _worker.Advance(1);
        Assert.Equal(AdErrorCode.InvalidUnit, error?.Code);
        Assert.DoesNotContain("12345", error!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Watched_video_pays_the_reward_then_closes_and_plays_with_the_game_frozen()
    {
        Start();
        var video = Load()!;
        video.FullScreenClosed += () => Note("closed");
        // With game time stopped, the countdown below can only pass if the video runs on unscaled
        // time.
        Time.TimeScale = 0;
        video.Show(r => Note($"reward {r.Type}"));

        var overlay = AdOverlay.Current!;
        Assert.Equal(AdNetworkId.A, overlay.Network);
        Assert.False(video.CanShow());
        // The video cannot be closed by hand while time remains.
        Assert.False(overlay.Close());
        _host.RunSeconds(2);
        // 5 seconds less the 2 played leaves about 3.
        Assert.InRange(overlay.Remaining, 2.9f, 3.1f);
        // Flushes the scheduler, so the unchanged list proves that no reward was queued early.
        _worker.Advance(0);
        Assert.Equal(["started", "loaded"], _events);

        // Brings the total to 5.1 seconds, just past the video's length.
        _host.RunSeconds(3.1f);
        Assert.Null(AdOverlay.Current);
        _worker.Advance(0);
        Assert.Equal(["started", "loaded", "reward continue", "closed"], _events);
    }

    [Fact]
    public void Interrupted_video_closes_without_a_reward()
    {
        Start();
        var video = Load()!;
        video.FullScreenClosed += () => Note("closed");
        video.Show(_ => Note("reward"));
        AdOverlay.Interrupt();
        _worker.Advance(0);
        Assert.Equal(["started", "loaded", "closed"], _events);
    }

    [Fact]
    public void Second_show_and_show_after_destroy_fail_on_the_worker()
    {
        Start();
        var first = Load()!;
        var second = Load()!;
        first.FullScreenFailed += e => Note("first " + e.Code);
        second.FullScreenFailed += e => Note("second " + e.Code);
        first.Show(_ => { });
        // The first video still holds the overlay, so this one is refused with OverlayBusy.
        second.Show(_ => { });
        // Lets the first video end, so its second Show fails for having been shown, not for a busy
        // overlay.
        _host.RunSeconds(5.1f);
        first.Show(_ => { });
        _worker.Advance(0);
        // The first three events are "started" and two times "loaded".
        Assert.Equal(["second OverlayBusy", "first AlreadyShown"], _events.Skip(3));

        var third = Load()!;
        third.Destroy();
        Assert.False(third.CanShow());
    }

    [Fact]
    public void Destroying_a_video_on_screen_takes_it_away_silently()
    {
        Start();
        var video = Load()!;
        video.FullScreenClosed += () => Note("closed");
        video.Show(_ => Note("reward"));
        video.Destroy();
        // The overlay is gone at once, before the scheduler moves; the flush after it shows that
        // neither a close nor a reward was queued.
        Assert.Null(AdOverlay.Current);
        _worker.Advance(0);
        Assert.Equal(["started", "loaded"], _events);
    }

    [Fact]
    public void Response_information_names_the_network_and_no_identifier()
    {
        Start();
        var text = Load()!.Response.ToString();
        Assert.Contains("network A", text, StringComparison.Ordinal);
        Assert.DoesNotContain("5550123", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Background_worker_delivers_off_the_calling_thread_in_due_order()
    {
        var worker = new WorkerAdScheduler();
        var done = new ManualResetEventSlim();
        var order = new List<(string What, int Thread)>();
        void Add(string what)
        {
            lock (order) order.Add((what, Environment.CurrentManagedThreadId));
        }
        // Queued first but due last, so order by due time is told apart from order of queueing. It
        // sets the event after noting itself, so the wait ends once the others are in.
        worker.Run(() =>
        {
            Add("late");
            done.Set();
        }, 0.05);
        // Both are due at once and must keep the order they were queued in.
        worker.Run(() => Add("first"), 0);
        worker.Run(() => Add("second"), 0);
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(["first", "second", "late"], order.Select(o => o.What));
        Assert.All(order, o => Assert.NotEqual(_mainThread, o.Thread));
    }
}
