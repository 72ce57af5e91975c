using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// What the player sees of the menu's title while a panel is open over the menu.
public sealed class MenuPanelTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<UiDrawCommand> _list = [];

    public MenuPanelTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        App.SystemLanguageOverride = "en";
        App.IsEditor = false;
    }

    public void Dispose()
    {
        Gui.ScreenWidth = 1280;
        Gui.ScreenHeight = 720;
    }

    static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    static bool Covers(UiRect outer, UiRect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

    // The title must be either in the clear or hidden by something opaque: a see-through panel over part
    // of it shows its red through as a stray smudge, and text or a panel edge across it reads as a mess.
    [Theory]
    [InlineData("BtnNewGame", 1280, 720)]
    [InlineData("BtnSettings", 1280, 720)]
    [InlineData("BtnShare", 1280, 720)]
    [InlineData("BtnOptions", 1280, 720)]
    [InlineData("BtnNewGame", 1024, 768)]
    [InlineData("BtnSettings", 1024, 768)]
    [InlineData("BtnSettings", 1280, 800)]
    [InlineData("BtnSettings", 1920, 1080)]
    public void A_panel_opened_over_the_menu_leaves_the_title_whole_or_hides_it(string button, int width, int height)
    {
        Gui.ScreenWidth = width;
        Gui.ScreenHeight = height;
        Assert.True(Scenes.LoadNow("S_MainMenu"));
        _host.Run(3);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        if (button == "BtnOptions")
        {
            menu.BtnSettings();
            _host.RunSeconds(0.5f);
        }
        Assert.True(SceneObject.Find(button)!.GetComponent<Button>()!.Click());
        _host.RunSeconds(0.5f);

        UiDrawList.Build(_list);
        var at = _list.FindIndex(c => c is { Kind: UiDrawKind.Text, Text: "Duskholm" });
        Assert.True(at >= 0, "the title is not drawn");
        var title = _list[at].Rect;
        for (var i = at + 1; i < _list.Count; i++)
        {
            var c = _list[i];
            if (!Overlap(c.Rect, title) || c.Color.A <= 0) continue;
            if (c.Kind == UiDrawKind.Fill && c.Color.A >= 1 && Covers(c.Rect, title)) return;
            Assert.Fail($"{c.Kind} {c.Text} at {c.Rect} (alpha {c.Color.A:0.00}) is drawn over the title at {title}");
        }
    }
}
