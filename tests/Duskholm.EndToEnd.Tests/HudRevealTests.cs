using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// The HUD over a level's opening fade: hidden while the fade covers the screen, coming in as it clears.
public sealed class HudRevealTests
{
    readonly HeadlessHost _host = new();
    readonly List<UiDrawCommand> _list = [];

    public HudRevealTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        App.SystemLanguageOverride = "en";
        App.IsEditor = false;
    }

    // The alpha the named picture is drawn with this frame, 0 when it is not drawn.
    float DrawnAlpha(string name)
    {
        var texture = SceneObject.Find(name)!.GetComponent<Image>()!.Texture;
        UiDrawList.Build(_list);
        var c = _list.FindLast(c => c.Kind == UiDrawKind.Texture && c.Texture == texture);
        return c.Texture == null ? 0 : c.Color.A;
    }

    // S_05 opens on a fade: covered for 2 s, clearing over the next 2; S_01 has none.
    [Theory]
    [InlineData("S_05", 0.0f, 0.0f)]
    [InlineData("S_05", 1.9f, 0.0f)]
    [InlineData("S_05", 3.0f, 0.5f)]
    [InlineData("S_05", 4.2f, 1.0f)]
    [InlineData("S_01", 0.0f, 1.0f)]
    public void The_hud_comes_in_as_the_opening_fade_clears(string scene, float seconds, float alpha)
    {
        Assert.True(Scenes.LoadNow(scene));
        _host.Step();
        _host.RunSeconds(seconds);
        Assert.Equal(alpha, DrawnAlpha("BtnPauseIcon"), 0.05f);
    }

    [Fact]
    public void A_panel_opened_under_the_cover_is_drawn_whole_while_the_hud_stays_hidden()
    {
        Assert.True(Scenes.LoadNow("S_05"));
        _host.Run(3);
        var menu = SceneObject.FindComponent<GameMenu>()!;
        menu.ShowPausePanel();
        _host.RunSeconds(1f);
        Assert.Equal(0, DrawnAlpha("BtnPauseIcon"));
        Assert.Equal(menu.pausePanel!.GetComponent<Image>()!.Color.A, DrawnAlpha("pausePanel"), 0.01f);
    }
}
