/*
 * Checks the stand-alone screen fade through the GUI draws it leaves in a recorder. The fade's
 * value t falls from 2 by 0.5 a second and is drawn as alpha capped at 1, so the screen stays
 * covered for two seconds and is clear after four.
 */
using Duskholm.Game.Interactions;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Interactions;

public sealed class ScreenFadeTests
{
    readonly HeadlessHost _host = new();
    readonly Texture _black = new("black", 1, 1, [0, 0, 0, 255]);

    public ScreenFadeTests() => Engine.Reset();

    /// <summary>
    /// At 1.9 s t is 2 - 0.95 = 1.05 and draws as 1; at 3.95 s it is 0.025.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1.9f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(3.5f, 0.25f)]
    [InlineData(3.95f, 0.025f)]
    public void Covered_for_two_seconds_then_clearing_over_the_next_two(float seconds, float alpha)
    {
        var gui = new GuiRecorder();
        new SceneObject("Fade").AddComponent(new ScreenFade { fadeTexture = _black, startFade = true });
        _host.RunSeconds(seconds);
        Assert.True(gui.LastCovers(_black));
        Assert.Equal(alpha, gui.LastAlpha, 3);
    }

    [Fact]
    public void A_finished_fade_switches_itself_off_and_draws_no_more()
    {
        var gui = new GuiRecorder();
        var fade = new SceneObject("Fade").AddComponent(new ScreenFade { fadeTexture = _black, startFade = true });
        _host.RunSeconds(4.05f);
        Assert.False(fade.Enabled);
        gui.Draws.Clear();
        _host.Run(10);
        Assert.Empty(gui.Draws);
    }

    /// <summary>
    /// Without startFade t must not move; a value already below zero only makes the component
    /// disable itself.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(-1f, false)]
    public void An_unstarted_fade_draws_nothing_and_keeps_its_alpha_or_switches_off_if_spent(float t, bool stays)
    {
        var gui = new GuiRecorder();
        var fade = new SceneObject("Fade").AddComponent(new ScreenFade { fadeTexture = _black, t = t });
        _host.Step();
        Assert.Equal(stays, fade.Enabled);
        _host.RunSeconds(1);
        Assert.Empty(gui.Draws);
        Assert.Equal(t, fade.t);
    }
}
