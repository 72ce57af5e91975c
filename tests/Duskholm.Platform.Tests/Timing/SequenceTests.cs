/*
 * Checks in which frame sequences (iterators run as coroutines) and delayed calls go on, and how
 * the time scale affects them. The iterators of Runner write marks with Time.FrameCount into Log;
 * a test starts one, steps the HeadlessHost a set number of frames and compares the log. The
 * expected numbers rest on frames of 1/60 s, so 0.05 s is 3 frames and 0.1 s is 6. Engine and Time
 * are static, so the constructor resets them before it creates the runner, and xUnit builds a new
 * instance for each test.
 */
using System.Collections;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Timing;

public sealed class SequenceTests
{
    sealed class Runner : Component
    {
        public readonly List<string> Log = [];

        public IEnumerator GameWait(float s)
        {
            Log.Add("begin");
            yield return Wait.Seconds(s);
            Log.Add($"end@{Time.FrameCount}");
        }

        public IEnumerator RealWait(float s)
        {
            yield return Wait.RealSeconds(s);
            Log.Add($"real@{Time.FrameCount}");
        }

        // Two levels of nesting, each part leaving its mark before and after what it waits on.
        public IEnumerator Outer()
        {
            Log.Add($"outer@{Time.FrameCount}");
            yield return Middle();
            Log.Add($"outer-end@{Time.FrameCount}");
        }

        IEnumerator Middle()
        {
            Log.Add($"middle@{Time.FrameCount}");
            yield return NextFrame();
            yield return Wait.Seconds(0.05f);
            Log.Add($"middle-end@{Time.FrameCount}");
        }

        public IEnumerator NextFrame()
        {
            Log.Add($"a@{Time.FrameCount}");
            yield return null;
            Log.Add($"b@{Time.FrameCount}");
        }
    }

    readonly HeadlessHost _host = new();
    readonly Runner _runner;

    public SequenceTests()
    {
        Engine.Reset();
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    [Fact]
    public void Runs_at_once_to_its_first_wait_and_resumes_after_the_game_time_elapsed()
    {
        // StartSequence runs the iterator up to its first yield before returning, which is why
        // "begin" is logged with no frame run.
        _runner.StartSequence(_runner.GameWait(0.1f));
        Assert.Equal(["begin"], _runner.Log);
        // Five frames make 0.083 s, short of 0.1 s; the sixth reaches it.
        _host.Run(5);
        Assert.Equal(["begin"], _runner.Log);
        _host.Run(1);
        Assert.Equal(["begin", "end@6"], _runner.Log);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_real_time_waits_do_not()
    {
        Time.TimeScale = 0;
        _runner.StartSequence(_runner.GameWait(0.05f));
        _runner.StartSequence(_runner.RealWait(0.05f));
        // Sixty frames pass a whole real second: the real wait ends at frame 3 while the game wait
        // gains nothing. It still needs its full 3 frames once the scale is 1 again, so it ends at
        // 63.
        _host.Run(60);
        Assert.Equal(["begin", "real@3"], _runner.Log);
        Time.TimeScale = 1;
        _host.Run(3);
        Assert.Equal(["begin", "real@3", "end@63"], _runner.Log);
    }

    [Fact]
    public void Yield_null_resumes_in_the_next_frame()
    {
        _host.Run(1);
        _runner.StartSequence(_runner.NextFrame());
        _host.Run(2);
        Assert.Equal(["a@1", "b@2"], _runner.Log);
    }

    [Fact]
    public void A_nested_sequence_runs_to_its_end_before_the_one_that_yielded_it_goes_on()
    {
        _host.Run(1);
        var s = _runner.StartSequence(_runner.Outer());
        _host.Run(6);
        // The inner iterators start within frame 1, with no frame lost per level. The null yield
        // ends in frame 2, the 0.05 s wait counts 3 frames from there, and both outer levels
        // finish in that same frame 5.
        Assert.Equal(["outer@1", "middle@1", "a@1", "b@2", "middle-end@5", "outer-end@5"], _runner.Log);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void A_delayed_call_may_schedule_another_which_fires_after_its_own_delay()
    {
        var fired = new List<int>();
        _runner.Schedule(() =>
        {
            fired.Add(Time.FrameCount);
            _runner.Schedule(() => fired.Add(Time.FrameCount), 0.05f);
        }, 0.05f);
        // The first call fires at frame 3 and the inner delay counts from there, giving 3 + 3 = 6.
        _host.Run(10);
        Assert.Equal([3, 6], fired);
    }

    [Fact]
    public void Sequences_end_when_stopped_or_when_their_object_is_deactivated_or_destroyed()
    {
        var stopped = _runner.StartSequence(_runner.GameWait(0.1f));
        _runner.StopSequence(stopped);
        _host.Run(10);
        Assert.False(stopped.IsRunning);

        var cut = _runner.StartSequence(_runner.GameWait(0.1f));
        // Switching straight back on shows that deactivation ends the sequence for good rather
        // than pausing it.
        _runner.SceneObject.SetActive(false);
        _runner.SceneObject.SetActive(true);
        _host.Run(10);
        Assert.False(cut.IsRunning);

        var gone = _runner.StartSequence(_runner.GameWait(0.1f));
        SceneObject.Destroy(_runner.SceneObject);
        _host.Run(10);
        Assert.False(gone.IsRunning);
        // Each start logged "begin", so only a mark from after the wait would prove that a cut
        // sequence had gone on.
        Assert.DoesNotContain(_runner.Log, l => l.StartsWith("end", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_fire_once_after_their_game_time_and_never_for_a_destroyed_owner()
    {
        var fired = new List<int>();
        _runner.Schedule(() => fired.Add(Time.FrameCount), 0.1f);
        var other = new SceneObject("other").AddComponent<Runner>();
        // The owner is destroyed before the delay is over, so a -1 in the list would betray a call
        // that outlived it.
        other.Schedule(() => fired.Add(-1), 0.1f);
        SceneObject.DestroyNow(other.SceneObject);
        _host.Run(20);
        Assert.Equal([6], fired);
    }

    [Fact]
    public void Time_scale_scales_frame_time_and_physics_steps_stop_at_zero()
    {
        _host.Run(3);
        Assert.Equal(1f / 60f, Time.DeltaTime, 5);
        var steps = Engine.StepCount;
        Time.TimeScale = 0;
        _host.Run(30);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(steps, Engine.StepCount);
        // Real time also counts the 30 frozen frames: 33 frames in all, or 0.55 s.
        Assert.Equal(30f / 60f + 3f / 60f, Time.RealTime, 3);
    }
}
