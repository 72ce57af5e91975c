/*
 * Checks how the fade alpha of widgets moves over time, on the game or the real clock, for a
 * single widget or a whole branch. Tests start fades with CrossFadeAlpha or Fades.CrossFadeAll,
 * step the HeadlessHost and read FadeAlpha, which is 1 until a fade changes it. The last test also
 * follows the value into the draw list.
 */
using Duskholm.Platform.UI;

namespace Duskholm.Platform.Tests.UI;

public sealed class FadeTests
{
    readonly HeadlessHost _host = new();
    readonly SceneObject _canvas;

    public FadeTests()
    {
        Engine.Reset();
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Without a parent the image goes directly under the shared canvas.
    /// </summary>
    Image NewImage(string name, SceneObject? parent = null) =>
        new SceneObject(name, parent ?? _canvas).AddComponent(new Image());

    [Fact]
    public void Scaled_fades_stand_still_while_the_game_is_frozen_and_unscaled_ones_run()
    {
        var scaled = NewImage("Scaled");
        var unscaled = NewImage("Unscaled");
        scaled.CrossFadeAlpha(0, 0.35f, ignoreTimeScale: false);
        unscaled.CrossFadeAlpha(0, 0.35f, ignoreTimeScale: true);
        Time.TimeScale = 0;

        _host.RunSeconds(0.2f);
        Assert.Equal(1, scaled.FadeAlpha);
        // After 0.2 of 0.35 s the linear fade has 1 - 0.571 = 0.429 left.
        Assert.Equal(1 - 0.2f / 0.35f, unscaled.FadeAlpha, 2);

        _host.RunSeconds(0.3f);
        Assert.Equal(1, scaled.FadeAlpha);
        Assert.Equal(0, unscaled.FadeAlpha);

        Time.TimeScale = 1;
        // The scaled fade kept its full length while frozen, so it needs 0.35 s of game time from
        // here; 0.4 s covers that.
        _host.RunSeconds(0.4f);
        Assert.Equal(0, scaled.FadeAlpha);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_fade_without_duration_is_immediate_and_cancels_a_running_one(float duration)
    {
        var image = NewImage("Panel");
        image.CrossFadeAlpha(0, 1, ignoreTimeScale: true);
        _host.RunSeconds(0.5f);

        image.CrossFadeAlpha(0.25f, duration, ignoreTimeScale: true);
        Assert.Equal(0.25f, image.FadeAlpha);
        // A second more would bring the first fade to 0 if it were still running; staying at 0.25
        // shows that it was cancelled.
        _host.RunSeconds(1);
        Assert.Equal(0.25f, image.FadeAlpha);
    }

    [Fact]
    public void A_new_fade_starts_from_where_the_last_one_got_to()
    {
        var image = NewImage("Panel");
        image.CrossFadeAlpha(0, 1, ignoreTimeScale: true);
        _host.RunSeconds(0.5f);
        Assert.Equal(0.5f, image.FadeAlpha, 2);

        image.CrossFadeAlpha(1, 0.5f, ignoreTimeScale: true);
        _host.RunSeconds(0.25f);
        // Halfway from the 0.5 already reached to 1 is 0.75. A restart from 0 would give 0.5 here.
        Assert.Equal(0.75f, image.FadeAlpha, 2);
        _host.RunSeconds(1);
        Assert.Equal(1, image.FadeAlpha);
    }

    [Fact]
    public void Fading_a_branch_touches_the_root_and_its_active_descendants_only()
    {
        var panel = NewImage("Panel");
        var shown = NewImage("Shown", panel.SceneObject);
        var deep = NewImage("Deep", shown.SceneObject);
        var hidden = NewImage("Hidden", panel.SceneObject);
        var underHidden = NewImage("UnderHidden", hidden.SceneObject);
        hidden.SceneObject.SetActive(false);
        var text = new SceneObject("Title", panel.SceneObject).AddComponent(new Label { Text = "Pause" });

        Fades.CrossFadeAll(panel.SceneObject, 0, 0, ignoreTimeScale: true);

        // The first four are the root and its active descendants, at any depth and of either
        // widget type. The inactive child and what lies under it keep 1. The cast gives the array
        // Graphic as its common element type.
        Assert.Equal([0f, 0f, 0f, 0f, 1f, 1f],
            new[] { panel, shown, deep, (Graphic)text, hidden, underHidden }.Select(g => g.FadeAlpha));
    }

    [Fact]
    public void A_panel_shown_again_is_fully_visible_and_fades_in_with_its_background()
    {
        var panel = NewImage("Panel");
        var button = new SceneObject("Resume", panel.SceneObject).AddComponent(new Button());
        Fades.CrossFadeAll(panel.SceneObject, 0, 0.35f, ignoreTimeScale: true);
        // Long enough for the 0.35 s fade to finish, so panel and button both stand at 0 when the
        // branch is switched off.
        _host.RunSeconds(0.4f);
        panel.SceneObject.SetActive(false);

        panel.SceneObject.SetActive(true);
        Assert.Equal(1, button.FadeAlpha);
        // The jump to 0 gives the next fade its starting point, since a fade sets out from the
        // current value.
        panel.CrossFadeAlpha(0, 0, true);
        panel.CrossFadeAlpha(1, 0.4f, true);
        _host.RunSeconds(0.2f);

        var list = new List<UiDrawCommand>();
        UiDrawList.Build(list);
        // One command for the background and one for the button, parent first, so the button is at
        // index 1. Had its own fade stayed at 0, its alpha would be 0 here.
        Assert.Equal(2, list.Count);
        // The button's colour alpha times the background's fade.
        Assert.Equal(0.85f * 0.5f, list[1].Color.A, 2);
    }
}
