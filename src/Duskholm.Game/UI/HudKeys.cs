using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>
/// Desktop keys of the level HUD: Escape opens and closes the pause panel, E presses the visible use or
/// take button. Losing the window's focus pauses; the mouse is free while a panel is open.
/// </summary>
public sealed class HudKeys : Component
{
    GameMenu? _menu;
    bool _hadFocus = true;

    GameMenu? Menu => _menu ??= GetComponent<GameMenu>();

    static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    bool AnyPanel => Menu != null && (Shown(Menu.pausePanel) || Shown(Menu.settingsPanel) || Shown(Menu.gameOverPanel) || OptionsOpen);

    // The options screen keeps its own keys, including the Escape that closes it.
    bool OptionsOpen => Menu?.optionsScreen is { IsOpen: true } || OptionsScreen.ClosedFrame == Time.FrameCount;

    // A panel fading in or out runs at a thousandth of the time scale; keys wait until it settles.
    static bool InTransition => Time.TimeScale > 0 && Time.TimeScale < 0.01f;

    protected override void OnFrame()
    {
        var menu = Menu;
        if (menu == null) return;
        if (!InTransition && !OptionsOpen)
        {
            // Escape always goes back; a pause key the player bound elsewhere works as well.
            if (DesktopInput.GetKeyDown(Key.Escape) || Controls.Pressed(GameAction.Pause)) Escape(menu);
            else if (_hadFocus && !App.HasFocus && !AnyPanel) menu.ShowPausePanel();
        }
        _hadFocus = App.HasFocus;
        var prompt = Shown(menu.useButton) || Shown(menu.takeButton);
        if (Controls.Pressed(GameAction.Use) && !AnyPanel && prompt) menu.AButton();
        App.ActionPrompt = prompt;
        App.CursorCaptured = !AnyPanel;
    }

    protected override void OnDisable()
    {
        App.CursorCaptured = false;
        App.ActionPrompt = false;
    }

    static void Escape(GameMenu menu)
    {
        if (Shown(menu.gameOverPanel)) return;
        if (Shown(menu.settingsPanel)) menu.HideSettingsPanel();
        else if (Shown(menu.pausePanel)) menu.ResumeGame();
        else menu.ShowPausePanel();
    }
}
