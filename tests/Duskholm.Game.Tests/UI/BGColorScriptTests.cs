/*
 * Checks the colour pulse of the loading overlay: its timing in real time, its start, its need for
 * an image and its end. The constructor resets the engine and places an empty overlay under a
 * canvas, and each test adds the graphic before the script that colours it.
 */
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.UI;

public sealed class BGColorScriptTests
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _overlay;

    public BGColorScriptTests()
    {
        Engine.Reset();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        _overlay = new SceneObject("loadingImage", canvas);
    }

    // Red runs 0.573 → 0.369 over t seconds of real time and back again.
    [Theory]
    [InlineData(1f, 0f, 0.573f)]
    [InlineData(1f, 0.5f, 0.471f)]
    [InlineData(1f, 1f, 0.369f)]
    [InlineData(1f, 2f, 0.573f)]
    [InlineData(2f, 1f, 0.471f)]
    [InlineData(2f, 2.5f, 0.420f)]
    public void The_overlay_pulses_between_two_dark_reds_even_while_the_game_is_frozen(float t, float seconds, float red)
    {
        var image = _overlay.AddComponent(new Image { Color = Color.White });
        _overlay.AddComponent(new BGColorScript { t = t });
        Time.TimeScale = 0;

        // The pulse starts in this first frame, so the seconds are counted from here. With t = 2,
        // 2.5 seconds is a quarter of the way back: 0.369 + 0.25 × 0.204 = 0.420.
        _host.Step();
        _host.RunSeconds(seconds);

        Assert.Equal(red, image.Color.R, 2);
        Assert.Equal((0f, 0f, 1f), (image.Color.G, image.Color.B, image.Color.A));
    }

    [Fact]
    public void Nothing_pulses_before_the_first_frame()
    {
        var image = _overlay.AddComponent(new Image { Color = Color.White });
        _overlay.AddComponent<BGColorScript>();
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void An_overlay_without_an_image_takes_the_component_but_does_not_pulse()
    {
        var text = _overlay.AddComponent(new Label { Text = "LOADING...", Color = Color.White });
        var script = _overlay.AddComponent<BGColorScript>();

        _host.RunSeconds(1.5f);

        Assert.True(script.IsActiveAndEnabled);
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void The_pulse_ends_with_the_overlay()
    {
        var image = _overlay.AddComponent(new Image());
        _overlay.AddComponent<BGColorScript>();
        _host.RunSeconds(0.3f);
        SceneObject.Destroy(_overlay);
        // A frame runs after Destroy so that the removal has taken effect before the colour is
        // recorded.
        _host.Step();
        var last = image.Color;

        _host.RunSeconds(0.5f);

        Assert.Equal(last, image.Color);
    }
}
