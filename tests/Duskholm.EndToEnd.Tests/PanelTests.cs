/*
 * Checks what is painted over one element, the menu title or the level's crosshair, once a panel
 * is open. Each theory loads a scene, opens the panel, lets half a second pass, rebuilds the
 * shared _list from the UI and looks up the element's index. AssertWholeOrHidden then judges the
 * entries after that index, so it needs a freshly built list in which later entries are drawn on
 * top.
 */
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// What shows through a panel opened over the menu or the level.
public sealed class PanelTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<UiDrawCommand> _list = [];

    /// <summary>
    /// xUnit constructs the class anew for each theory row, so each row starts from a reset engine
    /// with the same language.
    /// </summary>
    public PanelTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        App.SystemLanguageOverride = "en";
        App.IsEditor = false;
    }

    public void Dispose()
    {
        // The screen size is static and the menu theory changes it, so it is put back for tests
        // that run later.
        Gui.ScreenWidth = 1280;
        Gui.ScreenHeight = 720;
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, one ending at 10 and one starting at
    /// 10, do not overlap.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    static bool Covers(UiRect outer, UiRect inner) =>
        outer.X <= inner.X && outer.Y <= inner.Y && outer.Right >= inner.Right && outer.Bottom >= inner.Bottom;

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
        // This button is clicked with the settings already open, so they come first and get their
        // own half second.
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
        AssertWholeOrHidden(at, "title");
    }

    // The crosshair sits in the middle of the screen, under every panel of the level.
    [Theory]
    [InlineData("pause")]
    [InlineData("settings")]
    [InlineData("gameOver")]
    public void A_panel_opened_over_the_level_hides_the_crosshair_under_it(string panel)
    {
        Assert.True(Scenes.LoadNow("S_01"));
        _host.Run(3);
        var menu = SceneObject.FindComponent<GameMenu>()!;
        if (panel == "gameOver") menu.ShowGameOver();
        else menu.ShowPausePanel();
        _host.RunSeconds(0.5f);
        if (panel == "settings")
        {
            menu.ShowSettingsPanel();
            _host.RunSeconds(0.5f);
        }

        UiDrawList.Build(_list);
        // The crosshair is known by its shape: narrower than 20 and containing the centre, (640,
        // 360) at 1280 by 720.
        var at = _list.FindLastIndex(c => c.Rect.Width < 20 && c.Rect.Contains(Gui.ScreenWidth / 2f, Gui.ScreenHeight / 2f));
        Assert.True(at >= 0, "the crosshair is not drawn");
        AssertWholeOrHidden(at, "crosshair");
    }

    // What is drawn at <paramref name="at"/> must be either in the clear or hidden by something opaque:
    // through a see-through panel it shows as a stray smudge, and text or a panel edge across it reads as a mess.
    void AssertWholeOrHidden(int at, string what)
    {
        var target = _list[at].Rect;
        // The first visible entry that overlaps decides. An opaque non-text one covering the whole
        // target ends the check, as nothing above it matters; anything else fails. A sheet of
        // alpha 0.6 therefore fails even if an opaque panel follows it. Running off the end means
        // the target is in the clear.
        for (var i = at + 1; i < _list.Count; i++)
        {
            var c = _list[i];
            if (!Overlap(c.Rect, target) || c.Color.A <= 0) continue;
            if (c.Kind != UiDrawKind.Text && c.Color.A >= 1 && Covers(c.Rect, target)) return;
            Assert.Fail($"{c.Kind} {c.Text} at {c.Rect} (alpha {c.Color.A:0.00}) is drawn over the {what} at {target}");
        }
    }
}
