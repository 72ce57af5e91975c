/*
 * Puts together the level's interface as one canvas of widgets plus a GameMenu that holds
 * references to them. The menu object is made first, so that its methods can serve as button
 * callbacks, and its fields are filled as the widgets appear. The small helpers each build one
 * panel, switch it off and return the objects the menu has to reach. Children made later are drawn
 * over earlier ones, which is why the panels follow the HUD and the loading overlay follows the
 * panels. The menu is attached to the canvas near the end, once those fields are set.
 */
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Flow;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using static Duskholm.Content.Builders.UiKit;

namespace Duskholm.Content.Builders;

/// <summary>
/// The level's HUD and panels: weapon icon, ammunition and reload at the bottom right where a shooter
/// looks for them, carried items top left, hints under the crosshair, use and take at the right edge.
/// Every element but the crosshair and the pause button starts hidden; the game shows them.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Rows of these stand 80 apart in the pause panel, which leaves 16 between buttons.
    /// </summary>
    static readonly Vector2 ButtonSize = new(400, 64);
    /// <summary>
    /// Rows of these stand 100 apart in the game over panel, again 16 between buttons.
    /// </summary>
    static readonly Vector2 TallButton = new(400, 84);

    /// <summary>Builds the HUD canvas with its <see cref="GameMenu"/>; <paramref name="nextLevelButton"/> adds a finish button for development.</summary>
    public static GameMenu Build(bool nextLevelButton)
    {
        var canvas = Canvas("HUD");
        canvas.GetComponent<Canvas>()!.FollowsInterfaceScale = true;
        // Not yet a component of anything: the buttons below need its methods now, while its own
        // fields are still empty.
        var menu = new GameMenu();

        // The HUD proper, under one see-through widget whose alpha lets it come in with a fade that covers the
        // screen; the captions, panels and loading overlay stay outside it.
        var group = FullScreen(canvas, "hudElements", new Color(0, 0, 0, 0));
        // The group spans the whole screen, so if it took the pointer it would catch presses that
        // land on none of its buttons.
        group.BlocksPointer = false;
        var hud = group.SceneObject;
        hud.AddComponent(new HudReveal());

        // A dark edge round a light mark reads on a lit wall and on a black one alike.
        var edge = Picture(hud, "CrosshairEdge", null, Vector2.Zero, new Vector2(10, 10), tint: CrosshairLook.EdgeColour);
        // Made after its edge so it is drawn on top. A 6-unit dot over a 10-unit edge leaves a rim
        // of 2 on each side. The component gets the edge as well, so it can handle both parts
        // together.
        Picture(hud, "Crosshair", null, Vector2.Zero, new Vector2(6, 6), tint: new Color(1, 1, 1, 0.95f)).SceneObject.AddComponent(new CrosshairLook { dotEdge = edge });
        IconButton(hud, "BtnPause", Icons.Get("pause"), new Vector2(-24, -24), new Vector2(72, 72), TopRight, menu.ShowPausePanel);

        // Carried items step 88 to the right, 24, 112, 200: 80 for the icon and 8 of gap. Each has
        // its own slot, so any mix of them can show without moving the others.
        menu.itemKey = Hidden(Picture(hud, "itemKey", Icons.Get("key"), new Vector2(24, -24), new Vector2(80, 80), TopLeft));
        menu.itemKanistra = Hidden(Picture(hud, "itemKanistra", Icons.Get("kanistra"), new Vector2(112, -24), new Vector2(80, 80), TopLeft));
        menu.itemKran = Hidden(Picture(hud, "itemKran", Icons.Get("kran"), new Vector2(200, -24), new Vector2(80, 80), TopLeft));

        var hintTint = new Color(1, 1, 1, 0.85f);
        // The four hints are centred at -150, -50, 50 and 150, a row balanced about the crosshair.
        // At 90 wide they keep 10 between them, so several can show at once.
        menu.energyImage = Hidden(Picture(hud, "energyImage", Icons.Get("energy"), new Vector2(-150, -120), new Vector2(90, 90), tint: hintTint));
        menu.keyImage = Hidden(Picture(hud, "keyImage", Icons.Get("key"), new Vector2(-50, -120), new Vector2(90, 90), tint: hintTint));
        menu.kanistraImage = Hidden(Picture(hud, "kanistraImage", Icons.Get("kanistra"), new Vector2(50, -120), new Vector2(90, 90), tint: hintTint));
        menu.kranImage = Hidden(Picture(hud, "kranImage", Icons.Get("kran"), new Vector2(150, -120), new Vector2(90, 90), tint: hintTint));

        // Use and take run the same handler and differ in icon and place, so the action cannot be
        // told from which of the two was pressed. Their offsets lie 160 apart, leaving 20 between
        // buttons 140 high.
        menu.useButton = Hidden(IconButton(hud, "useButton", Icons.Get("use"), new Vector2(-48, 40), new Vector2(140, 140), Right, menu.AButton));
        menu.takeButton = Hidden(IconButton(hud, "takeButton", Icons.Get("hand"), new Vector2(-48, -120), new Vector2(140, 140), Right, menu.AButton));

        // The weapon pictures share this one spot and size, so two of them active together would
        // be drawn over each other.
        var weaponAt = new Vector2(-36, 36);
        var weaponSize = new Vector2(210, 105);
        menu.knifeImage = Hidden(Picture(hud, "knifeImage", Icons.Get("knife"), weaponAt, weaponSize, BottomRight));
        menu.axeImage = Hidden(Picture(hud, "axeImage", Icons.Get("axe"), weaponAt, weaponSize, BottomRight));
        menu.pistoletImage = Hidden(Picture(hud, "pistoletImage", Icons.Get("pistolet"), weaponAt, weaponSize, BottomRight));
        menu.avtomatImage = Hidden(Picture(hud, "avtomatImage", Icons.Get("avtomat"), weaponAt, weaponSize, BottomRight));
        menu.karabinImage = Hidden(Picture(hud, "karabinImage", Icons.Get("karabin"), weaponAt, weaponSize, BottomRight));
        // Sits 224 further left than the weapon pictures, which are 210 wide, so 14 stays free
        // between them. Aligned right, a longer count grows away from the weapon.
        var ammo = Text(hud, "ammoText", "", new Vector2(-260, 50), 40, localised: false, anchor: BottomRight, box: new Vector2(260, 70));
        ammo.Alignment = TextAlign.MiddleRight;
        ammo.Color = new Color(0.95f, 0.9f, 0.8f);
        menu.ammoText = Hidden(ammo);
        // Goes past the menu: the press is passed on as a tap under the name "ReloadButton", so
        // renaming it here alone would cut the link to whatever reads that tap.
        menu.reloadButton = Hidden(IconButton(hud, "reloadButton", Icons.Get("reload"), new Vector2(-70, 160), new Vector2(100, 100), BottomRight,
            () => TouchControls.Tap("ReloadButton")));

        // GameScenes asks for this when a level has no file, where no exit comes from the level
        // itself, and when running as in the editor. It is not hidden, so it is there from the
        // start.
        if (nextLevelButton)
            Button(hud, "BtnNextLevel", "NEXT LEVEL", "NEXT LEVEL", new Vector2(0, -20), menu.BtnNextLevel, new Vector2(260, 50), Top);

        var captions = Text(canvas, "captions", "", new Vector2(0, 110), 24, localised: false, anchor: Bottom, box: new Vector2(900, 110));
        captions.Color = new Color(1f, 0.95f, 0.8f);
        captions.SceneObject.AddComponent(new Captions());

        menu.pausePanel = PausePanel(canvas, menu);
        (menu.settingsPanel, menu.cameraSlider, menu.musicSlider) = SettingsPanel(canvas, menu);
        (menu.gameOverPanel, menu.continueButton) = GameOverPanel(canvas, menu);
        // Has to stay after the panels, or an open panel would be drawn over the loading picture.
        menu.loadingImage = LoadingOverlay(canvas, "loadingPanel");
        menu.optionsScreen = OptionsBuilder.Build();

        // Attached after the assignments above, so code that runs when the component starts meets
        // a filled menu.
        canvas.AddComponent(menu);
        canvas.AddComponent(new HudKeys());
        return menu;
    }

    /// <summary>
    /// Returns the scene object and not the widget, because the menu's fields hold scene objects
    /// and show them by switching them on. Set text and colour before the call, while the widget is
    /// still at hand.
    /// </summary>
    static SceneObject Hidden(Component widget)
    {
        widget.SceneObject.SetActive(false);
        return widget.SceneObject;
    }

    /// <summary>
    /// Builds the panel active and switches it off as a whole at the end, so the buttons keep their
    /// own active state and appear together when the menu shows it.
    /// </summary>
    static SceneObject PausePanel(SceneObject canvas, GameMenu menu)
    {
        var panel = Panel(canvas, "pausePanel", new Vector2(560, 480));
        Text(panel, "aTitlePause", "Pause", new Vector2(0, 170), 50);
        Button(panel, "BtnResume", "aBtnResume", "RESUME", new Vector2(0, 75), menu.ResumeGame, ButtonSize);
        Button(panel, "BtnRestart", "aBtnRestart", "RESTART", new Vector2(0, -5), menu.RestartGame, ButtonSize);
        Button(panel, "BtnSettings", "aBtnSettings", "SETTINGS", new Vector2(0, -85), menu.ShowSettingsPanel, ButtonSize);
        Button(panel, "BtnExit", "aBtnExit", "EXIT", new Vector2(0, -165), menu.ExitGame, ButtonSize);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Returns panel, camera slider, music slider. The three share one type and the caller takes
    /// them by position, so a swapped order would compile and quietly cross the sliders.
    /// </summary>
    static (SceneObject, SceneObject, SceneObject) SettingsPanel(SceneObject canvas, GameMenu menu)
    {
        var panel = Panel(canvas, "settingsPanel", new Vector2(680, 440));
        Text(panel, "mTitleSettings", "SETTINGS", new Vector2(0, 160), 51);
        Text(panel, "mTextCamera", "CAMERA", new Vector2(-170, 50), 30, box: new Vector2(300, 80));
        // The range comes from the same stored-key limits as the main menu's slider, so a value
        // set in one fits the other. The label spans -320 to -20 and the slider -20 to 300, so
        // they meet without overlapping.
        var camera = Slider(panel, "cameraSlider", StoredKeys.MinRotateSpeed, StoredKeys.MaxRotateSpeed, new Vector2(140, 50), new Vector2(320, 32));
        Text(panel, "mTextMusic", "MUSIC", new Vector2(-170, -60), 30, box: new Vector2(300, 80));
        var music = Slider(panel, "musicSlider", StoredKeys.MinAudioVolume, StoredKeys.MaxAudioVolume, new Vector2(140, -60), new Vector2(320, 32));
        Button(panel, "BtnOptions", "oBtnOptions", "OPTIONS", new Vector2(-130, -160), menu.ShowOptions, new Vector2(280, 64));
        Button(panel, "BtnCloseSettings", "OK", "OK", new Vector2(150, -160), menu.HideSettingsPanel, new Vector2(200, 64));
        panel.SetActive(false);
        return (panel, camera.SceneObject, music.SceneObject);
    }

    /// <summary>
    /// Hands back the continue button beside the panel, so the menu can reach that button
    /// separately; try again and exit need no reference, as they reuse the pause panel's handlers.
    /// </summary>
    static (SceneObject, SceneObject) GameOverPanel(SceneObject canvas, GameMenu menu)
    {
        var panel = Panel(canvas, "gameOverPanel", new Vector2(580, 480));
        Text(panel, "aTitleGameOver", "Game Over", new Vector2(0, 170), 50);
        var cont = Button(panel, "BtnContinue", "aBtnContinue", "RESUME", new Vector2(0, 65), menu.ContinueButton, TallButton);
        Button(panel, "BtnTryAgain", "aBtnTryAgain", "TRY AGAIN", new Vector2(0, -35), menu.RestartGame, TallButton);
        Button(panel, "BtnExitToMenu", "aBtnExitToMenu", "EXIT", new Vector2(0, -135), menu.ExitGame, TallButton);
        panel.SetActive(false);
        return (panel, cont.SceneObject);
    }
}
