/*
 * Exercises the in-game GameMenu: ammunition text, the action flag, pausing, settings, game over
 * and leaving the level. The constructor loads S_05, builds a HUD whose widgets are handed to the
 * menu, adds a player controller and runs one frame so that everything has started. Tests then
 * call the menu's methods as its buttons would and let the host run between them. What they watch
 * is mostly global state, namely the time scale, master volume, stored settings and active scene,
 * together with which panels are active and how far they have faded. Panel changes take time, so
 * many checks compare a moment inside a fade with one after it.
 */
using System.Numerics;
using Duskholm.Game.Flow;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Game.Weapons;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.UI;

public sealed class GameMenuTests
{
    readonly HeadlessHost _host = new();
    readonly GameMenu _menu;
    readonly FirstPersonController _controller;

    public GameMenuTests()
    {
        Engine.Reset();
        foreach (var name in new[] { "Boot", "S_01", "S_02", "S_03", "S_04", "S_05" }) Scenes.Register(name, () => { });
        Scenes.Register("S_MainMenu", () => { });
        // The scene's name matters later: a restart has to come back to S_05, and finishing it has
        // to lead on to 6.
        Scenes.LoadNow("S_05");
        var hud = new SceneObject("HUD");
        _menu = hud.AddComponent(new GameMenu
        {
            ammoText = Widget<Label>(hud, "ammoText"),
            loadingImage = Widget<Image>(hud, "loadingImage"),
            pausePanel = Panel(hud, "pausePanel"),
            settingsPanel = Panel(hud, "settingsPanel"),
            gameOverPanel = Panel(hud, "gameOverPanel"),
            cameraSlider = Widget(hud, "cameraSlider", new Slider { MinValue = 1, MaxValue = 40 }),
            musicSlider = Widget(hud, "musicSlider", new Slider { MinValue = 0, MaxValue = 1 }),
            continueButton = Widget<Button>(hud, "continueButton"),
        });
        _controller = new SceneObject("FPSPlayer").AddComponent(new FirstPersonController());
        // Lets the menu and the controller start before a test calls them.
        _host.Run(1);
    }

    static SceneObject Widget<T>(SceneObject parent, string name) where T : Component, new() => Widget(parent, name, new T());

    static SceneObject Widget<T>(SceneObject parent, string name, T component) where T : Component
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(component);
        return obj;
    }

    /// <summary>
    /// The title and button inside let the tests see whether a fade and the blocking of clicks
    /// reach a panel's children too. It starts hidden, as the menu is expected to show it.
    /// </summary>
    static SceneObject Panel(SceneObject parent, string name)
    {
        var panel = Widget<Image>(parent, name);
        Widget<Label>(panel, "title");
        Widget<Button>(panel, "button");
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Collects the graphics of the panel and its children, so that a fade which stops halfway on
    /// one of them is caught.
    /// </summary>
    static IEnumerable<Graphic> Graphics(SceneObject panel)
    {
        var all = new List<Graphic>();
        panel.GetComponentsInChildren(all);
        return all;
    }

    /// <summary>
    /// Both numbers are shown as given; negative ones are not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(0, 99, "0 / 99")]
    [InlineData(12, 0, "12 / 0")]
    [InlineData(7, 99, "7 / 99")]
    [InlineData(-3, -1, "-3 / -1")]
    public void Ammunition_text_is_loaded_slash_reserve(int a1, int a2, string shown)
    {
        _menu.SetAmmo(a1, a2);
        Assert.Equal(shown, _menu.ammoText!.GetComponent<Label>()!.Text);
    }

    // A shot, a reload or a box of cartridges shows a new count mid-play: every count the level's guns
    // can reach, with each box taken, is made as it starts, and shown without making a string.
    [Fact]
    public void Counts_a_levels_guns_can_show_are_shown_without_making_a_string()
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        var pistol = new SceneObject("Pistolet", player);
        pistol.AddComponent(new Firearm { bulletsClip = 12 });
        pistol.SetActive(false);
        // The pistol stands third, behind the knife and the axe, so its place in the list is the
        // one the menu has to match to its ammunition.
        player.AddComponent(new WeaponManager()).AllWeaponList.AddRange([new SceneObject("Knife", player), new SceneObject("Axe", player), pistol]);
        new SceneObject("Box").AddComponent(new AmmoPickup { ammoType = AmmoPickup.MyEnum.pistolet });
        var hud = new SceneObject("HUD 2");
        // A second menu is needed: the counts are made as a menu starts, and the one from the
        // constructor started before this gun and box existed.
        var menu = hud.AddComponent(new GameMenu { ammoText = Widget<Label>(hud, "ammoText") });
        _host.Run(1);
        // Looked up before the measurement begins, so that only SetAmmo's own allocations are
        // counted.
        var label = menu.ammoText!.GetComponent<Label>()!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Goes through the reserves 99 and 111, the second being the reserve with the one box of
        // 12 taken, each with 12 down to 0 loaded: 26 counts, ending on "0 / 111".
        for (var reserve = Firearm.Reserve; reserve <= Firearm.Reserve + 12; reserve += 12)
            for (var n = 12; n >= 0; n--) menu.SetAmmo(n, reserve);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("0 / 111", label.Text);
        // The first count must be among the texts prepared ahead, which shows where the strings
        // came from.
        Assert.Contains("12 / 99", label.LaterTexts);
    }

    [Fact]
    public void The_action_flag_is_one_quarter_second_window_of_game_time()
    {
        _menu.AButton();
        _host.RunSeconds(0.1f);
        // A second press must not restart the window. It began at the first press, so 0.1 seconds
        // are used up here; the frozen second adds nothing, 0.12 brings it to 0.22 with the flag
        // still set, and 0.03 more to 0.25, where it drops. A restart would have kept it set until
        // 0.35.
        _menu.AButton();
        Time.TimeScale = 0;
        _host.RunSeconds(1f);
        Assert.True(_menu.aButton);
        Time.TimeScale = 1;
        _host.RunSeconds(0.12f);
        Assert.True(_menu.aButton);
        _host.RunSeconds(0.03f);
        Assert.False(_menu.aButton);
    }

    [Fact]
    public void The_loading_overlay_gets_one_colour_animation_however_often_it_is_shown()
    {
        _menu.ShowLoadingImage();
        _menu.ShowLoadingImage();
        var scripts = new List<BGColorScript>();
        _menu.loadingImage!.GetComponents(scripts);
        Assert.Single(scripts);
        Assert.True(_menu.loadingImage.ActiveSelf);
    }

    [Fact]
    public void Pausing_runs_at_a_thousandth_for_a_third_of_a_second_of_real_time_then_freezes_and_mutes()
    {
        // Set to full first, so that the zero below can only come from pausing.
        Audio.MasterVolume = 1;
        _menu.ShowPausePanel();
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.True(_menu.pausePanel!.ActiveSelf);
        _host.RunSeconds(0.3f);
        // After 0.3 seconds the game still creeps; the full stop comes at about 0.33, so 0.4
        // seconds in all is past it.
        Assert.Equal(0.001f, Time.TimeScale);
        _host.RunSeconds(0.1f);
        Assert.Equal(0f, Time.TimeScale);
        // The panel has reached full opacity although game time hardly moved, so its fade must run
        // on real time.
        Assert.All(Graphics(_menu.pausePanel), g => Assert.Equal(1f, g.FadeAlpha));
    }

    [Fact]
    public void Resuming_runs_the_game_at_once_restores_the_volume_and_fades_the_panel_away()
    {
        Settings.SetFloat("AudioVolume", 0.6f);
        _menu.ShowPausePanel();
        _host.RunSeconds(0.5f);
        _menu.ResumeGame();
        // Speed and volume are back within the call, before any frame runs; the volume is the
        // stored 0.6.
        Assert.Equal((1f, 0.6f), (Time.TimeScale, Audio.MasterVolume));
        _host.RunSeconds(0.2f);
        Assert.True(_menu.pausePanel!.ActiveSelf);
        // At 0.2 seconds the panel is still partly visible, and it is switched off only when the
        // fade has ended, before 0.4.
        Assert.All(Graphics(_menu.pausePanel), g => Assert.InRange(g.FadeAlpha, 0.01f, 0.99f));
        _host.RunSeconds(0.2f);
        Assert.False(_menu.pausePanel.ActiveSelf);
    }

    /// <summary>
    /// The controller starts at 55 and the slider is set to 25. Outside the editor the controller
    /// takes the 25; in the editor it keeps 55, though the setting is stored either way.
    /// </summary>
    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 55f)]
    public void The_settings_round_trip_stores_both_values_and_applies_the_speed_outside_the_editor(bool editor, float speedAfter)
    {
        App.IsEditor = editor;
        _controller.rotateSpeed = 55f;
        Settings.SetFloat("RotateSpeed", 9f);
        _menu.ShowPausePanel();
        _host.RunSeconds(0.5f);
        _menu.ShowSettingsPanel();
        // The slider takes the stored 9, not the controller's current 55.
        Assert.Equal(9f, _menu.cameraSlider!.GetComponent<Slider>()!.Value);
        // This test has stored no volume, and the slider then shows full.
        Assert.Equal(1f, _menu.musicSlider!.GetComponent<Slider>()!.Value);
        _host.RunSeconds(0.5f);
        // Moving from the pause panel to the settings must not let the game run on.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(_menu.pausePanel!.ActiveSelf);

        _menu.cameraSlider.GetComponent<Slider>()!.Value = 25f;
        _menu.musicSlider.GetComponent<Slider>()!.Value = 0.3f;
        _menu.HideSettingsPanel();
        _host.RunSeconds(0.5f);

        Assert.Equal((25f, 0.3f), (Settings.GetFloat("RotateSpeed"), Settings.GetFloat("AudioVolume")));
        Assert.Equal(speedAfter, _controller.rotateSpeed);
        // The new 0.3 is stored but not heard yet, because closing the settings returns to the
        // pause panel and the game stays muted.
        Assert.Equal(0f, Audio.MasterVolume);
        Assert.True(_menu.pausePanel.ActiveSelf);
        Assert.False(_menu.settingsPanel!.ActiveSelf);
        Assert.All(Graphics(_menu.pausePanel), g => Assert.Equal(1f, g.FadeAlpha));
    }

    [Theory]
    [InlineData(true, "S_05")]
    [InlineData(false, "S_MainMenu")]
    public void Restart_and_exit_load_at_time_scale_one_from_the_game_over_panel(bool restart, string scene)
    {
        _menu.ShowGameOver();
        Assert.Equal((0f, 0f), (Time.TimeScale, Audio.MasterVolume));
        if (restart) _menu.RestartGame();
        else _menu.ExitGame();
        // The time scale is back before the load starts, and it is checked again in the new scene,
        // which would otherwise begin frozen.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_menu.loadingImage!.ActiveSelf);
        _host.Run(4);
        Assert.Equal(scene, Scenes.ActiveName);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_continue_puts_the_camera_back_at_eye_height_and_closes_the_panel()
    {
        var cam = new SceneObject("Main Camera", _controller.SceneObject) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        _menu.ShowGameOver();
        _menu.RewContinue();
        Assert.Equal(new Vector3(0, 0.871f, 0), cam.Transform.LocalPosition);
        Assert.Equal(1f, Time.TimeScale);
        _host.RunSeconds(0.4f);
        Assert.False(_menu.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void The_game_over_panel_takes_clicks_only_once_shown()
    {
        _menu.ShowGameOver();
        var button = _menu.gameOverPanel!.GetComponentInChildren<Button>()!;
        _host.RunSeconds(0.2f);
        // During the fade-in a click must be refused, so that a player still tapping does not
        // restart or leave by accident.
        Assert.False(button.Click());
        Assert.Equal("S_05", Scenes.ActiveName);
        _host.RunSeconds(0.2f);
        Assert.True(button.IsUsable);
    }

    /// <summary>
    /// Game over has the last word: neither a pause nor a resume may unfreeze the game or put
    /// another panel over it.
    /// </summary>
    [Fact]
    public void Behind_the_game_over_panel_pause_and_resume_do_nothing()
    {
        _menu.ShowGameOver();
        _host.Run(60);
        _menu.ShowPausePanel();
        _host.Run(60);
        _menu.ResumeGame();
        _host.Run(60);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(_menu.pausePanel!.ActiveSelf);
        Assert.True(_menu.gameOverPanel!.ActiveSelf);
    }

    // P pause, R resume, S settings, O settings OK; each letter is followed by that many frames in the digits.
    [Theory]
    [InlineData("P5 R65", false)]
    [InlineData("P1 R65", false)]
    [InlineData("P5 R5 P65", true)]
    [InlineData("P30 R5 P65", true)]
    [InlineData("P30 S5 O5 R65", false)]
    [InlineData("P30 S5 O65", true)]
    [InlineData("P30 S30 O5 R65", false)]
    public void Every_order_of_presses_ends_paused_with_the_panel_shown_or_playing(string presses, bool paused)
    {
        // Short waits put the next press inside a running transition. In "P5 R5 P65" the resume
        // interrupts the pause and the second pause interrupts the resume; the late ends of the
        // first two must not hide the panel or free the time scale afterwards.
        foreach (var step in presses.Split(' '))
        {
            switch (step[0])
            {
                case 'P': _menu.ShowPausePanel(); break;
                case 'R': _menu.ResumeGame(); break;
                case 'S': _menu.ShowSettingsPanel(); break;
                case 'O': _menu.HideSettingsPanel(); break;
            }
            // The last wait of each row is 65 frames, long enough for anything still under way to
            // finish before the checks.
            _host.Run(int.Parse(step[1..], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
        Assert.Equal(paused, _menu.pausePanel!.ActiveSelf);
        // A panel that was caught halfway through fading out has to be brought back to full
        // opacity.
        if (paused) Assert.All(Graphics(_menu.pausePanel), g => Assert.Equal(1f, g.FadeAlpha));
        // Holds for all rows, since each one that opens the settings also closes them.
        Assert.False(_menu.settingsPanel!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_button_finishes_the_level()
    {
        Scenes.Register("C_06", () => { });
        // The button works through the level's exit, which the constructor does not build.
        new SceneObject("LevelExit").AddComponent<LevelManager>();
        _menu.BtnNextLevel();
        _host.Run(1);
        // From S_05 the next number is 6, used both for the comic scene and for the stored level.
        Assert.Equal(("C_06", 6), (Scenes.ActiveName, Settings.GetInt("level")));
    }
}
