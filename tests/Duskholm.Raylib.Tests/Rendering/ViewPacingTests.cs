using Duskholm.Raylib.Rendering;

namespace Duskholm.Raylib.Tests.Rendering;

public class ViewPacingTests
{
    const double Vsync60 = 1000.0 / 60;

    // Frames of a scene drawn the waiting way until the rule decides; true when it shows the view late.
    static bool Run(ViewPacing rule, double pacedMs, double waitMs, double workMs, double frameMs)
    {
        Assert.False(rule.ShowsLate(pacedMs));
        // The load's hitches come first: they must not count.
        for (var i = 0; i < ViewPacing.Skipped; i++) Assert.False(rule.Add(50, 200, 250));
        for (var i = 0; i < ViewPacing.Measured; i++)
        {
            Assert.False(rule.ShowsLate(pacedMs), $"decided after {i} of {ViewPacing.Measured} frames measured");
            // Every fifth frame an outlier the other way: the medians decide, not the means.
            var odd = i % 5 == 4;
            Assert.Equal(i == ViewPacing.Measured - 1, rule.Add(odd ? waitMs * 10 + 5 : waitMs, odd ? workMs * 0.1 : workMs, odd ? frameMs * 3 + 20 : frameMs));
        }
        Assert.True(rule.Decided);
        return rule.ShowsLate(pacedMs);
    }

    [Theory]
    // A driver that does not make us wait (a graphics card): nothing to gain, paced or not.
    [InlineData(0, 0.05, 12.0, 13.0, false)]
    [InlineData(Vsync60, 0.1, 30.0, 33.3, false)]
    // Frames not paced: the late view gains what the driver made us wait.
    [InlineData(0, 1.5, 8.0, 9.5, true)]
    [InlineData(0, 0.3, 2.0, 2.5, true)]
    // Paced and keeping up with time to spare: the late view would only add a paced frame of age.
    [InlineData(Vsync60, 1.5, 8.0, Vsync60, false)]
    [InlineData(Vsync60, 3.0, 14.9, Vsync60, false)]
    [InlineData(1000.0 / 144, 1.0, 6.0, 6.95, false)]
    [InlineData(1000.0 / 30, 2.0, 11.7, 33.4, false)]
    // Paced and not keeping up: the late view may save a paced frame.
    [InlineData(Vsync60, 1.5, 15.2, Vsync60, true)]
    [InlineData(Vsync60, 2.0, 25.0, 33.3, true)]
    [InlineData(1000.0 / 30, 2.0, 31.0, 34.0, true)]
    // The work before the present keeps up, but the present (the window drawn) takes the frame past the pace.
    [InlineData(Vsync60, 1.5, 11.8, 19.7, true)]
    [InlineData(Vsync60, 1.5, 11.8, 2 * Vsync60, true)]
    // vsync asked for, but frames come faster than the display's rate: nothing holds them.
    [InlineData(Vsync60, 1.5, 8.0, 10.0, true)]
    public void A_scene_shows_its_view_late_only_where_it_pays(double pacedMs, double waitMs, double workMs, double frameMs, bool late) =>
        Assert.Equal(late, Run(new ViewPacing(), pacedMs, waitMs, workMs, frameMs));

    // Once decided the way holds: the late view changes the very times it was decided by. A load, a
    // resize or a change of scale or of pace measures again from the start, load hitches skipped.
    [Fact]
    public void It_decides_once_and_starts_over_on_a_load_or_a_new_pace()
    {
        var rule = new ViewPacing();
        Assert.True(Run(rule, 0, 2, 10, 12));
        for (var i = 0; i < 200; i++)
        {
            Assert.False(rule.Add(0, 1, 2));
            Assert.True(rule.ShowsLate(0), $"changed its mind {i} frames after deciding");
        }
        rule.StartOver();
        Assert.False(rule.Decided);
        Assert.False(Run(rule, 0, 0.1, 10, 12));
        rule.StartOver();
        Assert.True(Run(rule, 0, 2, 10, 12));
        // vsync turned on: the decision for unpaced frames no longer holds.
        Assert.False(Run(rule, Vsync60, 2, 10, Vsync60));
        Assert.True(Run(rule, 0, 2, 10, 12));
    }

    [Theory]
    [InlineData(false, 60, 0, 0)]
    [InlineData(false, 60, 144, 1000.0 / 144)]
    [InlineData(true, 60, 0, 1000.0 / 60)]
    [InlineData(true, 144, 0, 1000.0 / 144)]
    // A display that does not say its rate is taken as the usual 60 Hz.
    [InlineData(true, 0, 0, 1000.0 / 60)]
    // Both: each holds the frame to its own period, so the longer one paces it.
    [InlineData(true, 60, 144, 1000.0 / 60)]
    [InlineData(true, 60, 30, 1000.0 / 30)]
    [InlineData(true, 144, 60, 1000.0 / 60)]
    public void The_paced_frame_is_the_longer_of_the_refresh_and_the_cap(bool vsync, int refreshHz, int cap, double ms) =>
        Assert.Equal(ms, ViewPacing.PacedFrameMs(vsync, refreshHz, cap), 6);
}
