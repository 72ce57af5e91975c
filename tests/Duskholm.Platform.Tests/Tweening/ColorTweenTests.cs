/*
 * Checks the colours a ColorTween reports over time, on the real and on the game clock, and when
 * it ends. Start runs a tween from black to white on a fresh object and collects each reported
 * colour in _seen, while the HeadlessHost moves time on. Since the green and blue channels move
 * with the red one, red alone serves as the progress from 0 to 1.
 */
using Duskholm.Platform.Tweening;

namespace Duskholm.Platform.Tests.Tweening;

public sealed class ColorTweenTests
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _target;
    readonly List<Color> _seen = [];

    public ColorTweenTests()
    {
        Engine.Reset();
        _target = new SceneObject("Overlay");
    }

    ColorTween Start(bool pingPong, bool unscaled, float seconds = 1) =>
        ColorTween.Start(_target, Color.Black, Color.White, seconds, pingPong, unscaled, _seen.Add);

    /// <summary>
    /// One sweep lasts 1 s, so a full cycle takes 2 s. At 1.5 s the tween is halfway back, at 0.5;
    /// at 2.75 s it is 0.75 s into its second cycle and rising again.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.75f, 0.75f)]
    public void A_ping_pong_tween_on_real_time_sweeps_back_and_forth_while_the_game_is_frozen(float seconds, float red)
    {
        Time.TimeScale = 0;
        var tween = Start(pingPong: true, unscaled: true);

        _host.RunSeconds(seconds);

        Assert.Equal(red, _seen[^1].R, 2);
        Assert.Equal(red, tween.Current.R, 2);
        Assert.True(tween.IsRunning);
    }

    [Fact]
    public void The_callback_hears_the_start_colour_at_once_and_every_frame_after()
    {
        Start(pingPong: true, unscaled: true);
        Assert.Equal([Color.Black], _seen);
        _host.Run(10);
        // One call comes from the start itself and one from each of the 10 frames.
        Assert.Equal(11, _seen.Count);
    }

    [Fact]
    public void A_tween_on_game_time_stands_still_while_frozen()
    {
        Time.TimeScale = 0;
        Start(pingPong: true, unscaled: false);
        _host.RunSeconds(0.5f);
        Assert.All(_seen, c => Assert.Equal(Color.Black, c));
    }

    [Fact]
    public void A_one_way_tween_ends_on_the_final_colour()
    {
        var tween = Start(pingPong: false, unscaled: true, seconds: 0.5f);
        _host.RunSeconds(1);
        Assert.False(tween.IsRunning);
        Assert.Equal(Color.White, _seen[^1]);
        // White occurs once though the host runs on for another half second: the end colour is
        // reported, then the callback falls silent.
        Assert.Single(_seen, c => c == Color.White);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tween_ends_when_stopped_or_when_its_object_is_destroyed(bool destroy)
    {
        var tween = Start(pingPong: true, unscaled: true);
        _host.RunSeconds(0.2f);
        if (destroy) SceneObject.Destroy(_target);
        else tween.Stop();
        // The baseline is taken after one more frame, so a call made while the tween is being
        // ended would not count against it.
        _host.Step();
        var heard = _seen.Count;

        _host.RunSeconds(0.5f);

        Assert.False(tween.IsRunning);
        Assert.InRange(_seen.Count, heard, heard);
        // The static Tweens must have let go of the tween too, not just stopped calling back.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_tween_without_length_jumps_to_the_end_once()
    {
        var tween = Start(pingPong: true, unscaled: true, seconds: 0);
        _host.RunSeconds(0.5f);
        // With no length there is no black first call and no way back, even with ping-pong on.
        Assert.Equal([Color.White], _seen);
        Assert.False(tween.IsRunning);
    }
}
