/*
 * Connects the game's scenes, sounds, story lines and translation to the engine, and gives
 * StateReport a set of named entries. Program.Run calls Install after Engine.Reset and before it
 * looks up scene names. The entries are handed over as delegates, so Install itself reads no game
 * state. HudState and PlayerState build the two largest entries and give null when the scene lacks
 * their object. After a headless run Program prints the report as JSON.
 */
using Duskholm.Content.Builders;
using Duskholm.Content.Story;
using Duskholm.Game.Ads;
using Duskholm.Game.Flow;
using Duskholm.Game.Interactions;
using Duskholm.Game.Localisation;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.Ads;
using Duskholm.Platform.UI;

namespace Duskholm;

/// <summary>Wires the game into the engine: scenes, the state report, built-in resources.</summary>
public static class GameSetup
{
    /// <summary>Registers everything the game needs once per process; safe to call again after an engine reset.</summary>
    public static void Install()
    {
        AdsState.Register();
        // Program.Run looks up --scene and --until in Scenes right after Install, so the scenes
        // have to be registered by then.
        GameScenes.Register();
        InteractionSounds.Register();
        StoryText.Install();
        UiText.Translate = Localization.Text;
        StateReport.Add("scene", () => Scenes.ActiveName);
        StateReport.Add("frame", () => Time.FrameCount);
        StateReport.Add("timeScale", () => Time.TimeScale);
        StateReport.Add("masterVolume", () => Audio.MasterVolume);
        StateReport.Add("settings", () => Settings.Store.Values);
        StateReport.Add("player", PlayerState);
        // The pattern tests for null, not for zero: a dead player reports 0, a scene without
        // PlayerHealth reports null. A health of 66.666 is reported as 66.67.
        StateReport.Add("health", () => SceneObject.FindComponent<PlayerHealth>()?.currentHealth is { } h ? MathF.Round(h, 2) : null);
        StateReport.Add("hud", HudState);
        Duskholm.Game.Enemies.EnemyState.Register();
        // "choosing" holds the edited language while PanelSettings is the current panel and is
        // null otherwise; "language" is reported on every panel.
        StateReport.Add("menu", () => SceneObject.FindComponent<MainMenu>() is { } m
            ? new Dictionary<string, object?>
            {
                ["panel"] = m.CurrentPanel?.Name,
                ["language"] = LocalizedLabel.cgl,
                ["choosing"] = m.CurrentPanel?.Name == "PanelSettings" ? m.EditedLanguage : null,
            }
            : null);
        StateReport.Add("comic", () => SceneObject.FindComponent<ComicViewer>() is { } c ? new Dictionary<string, object?> { ["page"] = c.Page } : null);
        StateReport.Add("flashlight", () => SceneObject.FindComponent<Flashlight>() is { } f
            ? new Dictionary<string, object?> { ["on"] = f.IsOn, ["charge"] = MathF.Round(f.batteryPercentage, 2) }
            : null);
        Duskholm.Game.Weapons.WeaponState.Register();
    }

    /// <summary>
    /// Reports what the HUD shows as names rather than objects; the names repeat the GameMenu
    /// fields, so a renamed field needs its string changed too.
    /// </summary>
    static object? HudState()
    {
        var menu = SceneObject.FindComponent<GameMenu>();
        if (menu == null) return null;
        var shown = new List<string>();
        foreach (var (name, element) in new (string, SceneObject?)[]
        {
            ("itemKey", menu.itemKey), ("itemKanistra", menu.itemKanistra), ("itemKran", menu.itemKran),
            ("knifeImage", menu.knifeImage), ("axeImage", menu.axeImage), ("pistoletImage", menu.pistoletImage),
            ("avtomatImage", menu.avtomatImage), ("karabinImage", menu.karabinImage), ("ammoText", menu.ammoText),
            ("useButton", menu.useButton), ("takeButton", menu.takeButton), ("energyImage", menu.energyImage),
            ("keyImage", menu.keyImage), ("kanistraImage", menu.kanistraImage), ("kranImage", menu.kranImage),
            ("reloadButton", menu.reloadButton), ("loadingImage", menu.loadingImage), ("continueButton", menu.continueButton),
        })
        {
            // The pattern also fails on null, so a field that was never set is left out instead of
            // throwing.
            if (element is { ActiveInHierarchy: true }) shown.Add(name);
        }
        // Panels are tested by ActiveSelf, unlike the elements above, and more than one can be
        // listed at once.
        var panels = new List<string>();
        if (menu.pausePanel is { ActiveSelf: true }) panels.Add("pause");
        if (menu.settingsPanel is { ActiveSelf: true }) panels.Add("settings");
        if (menu.gameOverPanel is { ActiveSelf: true }) panels.Add("gameOver");
        // "ammo" is null when the text is hidden or has no Label.
        return new Dictionary<string, object?>
        {
            ["shown"] = shown,
            ["panels"] = panels,
            ["ammo"] = menu.ammoText is { ActiveInHierarchy: true } a ? a.GetComponent<Label>()?.Text : null,
            ["action"] = menu.aButton,
        };
    }

    static object? PlayerState()
    {
        // The lookup goes by object name, so renaming "FPSPlayer" would turn this entry into null
        // without an error.
        var player = SceneObject.Find("FPSPlayer");
        if (player == null) return null;
        var p = player.Transform.Position;
        return new Dictionary<string, object?>
        {
            ["position"] = new[] { Round(p.X), Round(p.Y), Round(p.Z) },
            ["yaw"] = Round(player.Transform.EulerAngles.Y),
        };
    }

    static float Round(float v) => MathF.Round(v, 3);
}
