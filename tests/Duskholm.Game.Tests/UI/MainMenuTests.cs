/*
 * Covers MainMenu from loading to leaving: which stage and buttons it shows, its sub-panels, the
 * language and settings, and starting or continuing a game. BuildMenu is registered as the menu
 * scene, so each load, including the reload that closing a sub-panel causes, builds new objects
 * and points _menu at them. Tests store settings first, since the menu reads them when it opens,
 * then call Open, press buttons and run frames. Results are read from the stored settings, the
 * active scene and the static language and comic flags, which the constructor sets to known
 * values.
 */
using Duskholm.Game.Localisation;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.UI;

public sealed class MainMenuTests
{
    readonly HeadlessHost _host = new();
    MainMenu _menu = null!;
    /// <summary>
    /// A reload leaves the active scene's name the same, so this count is what shows that one took
    /// place.
    /// </summary>
    int _menuLoads;

    public MainMenuTests()
    {
        Engine.Reset();
        // -1 is outside the languages 0 to 2, so a test can tell whether the menu has written a
        // language here.
        LocalizedLabel.cgl = -1;
        // Starts as true, so that a false afterwards shows the menu has asked for the comic to be
        // rebuilt.
        ComicBook.isInit = true;
        Scenes.Register("S_MainMenu", BuildMenu);
        Scenes.Register("C_00", () => { });
        foreach (var level in new[] { "S_01", "S_03", "S_010" }) Scenes.Register(level, () => { });
    }

    /// <summary>
    /// The menu component is added last, with its references filled in, because it uses them as
    /// soon as it starts. Objects a test took from _menu before a reload belong to the old scene.
    /// </summary>
    void BuildMenu()
    {
        _menuLoads++;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        SceneObject Panel(string name, bool active)
        {
            var panel = new SceneObject(name, canvas);
            panel.AddComponent(new Image());
            new SceneObject("Title", panel).AddComponent(new Label());
            if (!active) panel.SetActive(false);
            return panel;
        }
        var main = Panel("PanelMain", true);
        var settings = Panel("PanelSettings", false);
        var cgl = new SceneObject("textCGL", settings);
        cgl.AddComponent(new Label { Text = "?" });
        var camera = new SceneObject("cameraSlider", settings);
        camera.AddComponent(new Slider { MinValue = 1, MaxValue = 40 });
        var music = new SceneObject("musicSlider", settings);
        music.AddComponent(new Slider { MinValue = 0, MaxValue = 1 });
        var continueButton = new SceneObject("BtnContinue", main);
        continueButton.AddComponent(new Button());
        var loading = new SceneObject("loadingPanel", canvas);
        loading.AddComponent(new Image());
        loading.SetActive(false);
        var anims = new List<SceneObject>();
        var stages = new List<SceneObject>();
        // The first camera move starts active and no stage does, so the menu has to switch things
        // off as well as on to end with one matching pair.
        for (var i = 0; i < 4; i++)
        {
            var anim = new SceneObject("CameraAnim" + i);
            if (i > 0) anim.SetActive(false);
            anims.Add(anim);
            var stage = new SceneObject("Stage" + i);
            stage.SetActive(false);
            stages.Add(stage);
        }
        _menu = canvas.AddComponent(new MainMenu
        {
            panelMain = main,
            panelSettings = settings,
            panelShare = Panel("PanelShare", false),
            panelMode = Panel("PanelMode", false),
            textCGL = cgl,
            btnContinue = continueButton,
            loadingImage = loading,
            cameraSlider = camera,
            musicSlider = music,
            cameraAnim = anims,
            stages = stages,
        });
    }

    void Open()
    {
        Scenes.LoadNow("S_MainMenu");
        _host.Run(1);
    }

    /// <summary>
    /// BtnX only asks for the reload; the frame after it carries it out.
    /// </summary>
    void Close()
    {
        _menu.BtnX();
        _host.Run(1);
    }

    string LanguageShown => _menu.textCGL!.GetComponent<Label>()!.Text;

    Slider SliderOf(SceneObject? obj) => obj!.GetComponent<Slider>()!;

    /// <summary>
    /// Only a missing level or 1 hides the button. A stored 0 shows it, and continuing then plays
    /// S_01.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(10, true)]
    [InlineData(0, true)]
    public void Continue_shows_only_with_a_level_past_the_first_stored(int? level, bool shown)
    {
        if (level is { } l) Settings.SetInt("level", l);
        Open();
        Assert.Equal(shown, _menu.btnContinue!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_load_shows_exactly_the_drawn_stage_and_its_camera_move(int seed)
    {
        Rand.Seed(seed);
        // Repeats the menu's draw with the same seed. It matches only while the stage is the first
        // number taken from Rand after seeding and is drawn from 0 to 3.
        var expected = new Random(seed).Next(0, 4);
        Open();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i == expected, _menu.stages[i].ActiveSelf);
            Assert.Equal(i == expected, _menu.cameraAnim[i].ActiveSelf);
        }
    }

    [Theory]
    [InlineData("mode")]
    [InlineData("share")]
    public void Closing_the_difficulty_or_share_panel_reloads_the_menu_and_stores_nothing(string which)
    {
        // With values already stored, a close that wrote the sliders or language back would show
        // up in the comparison below.
        Settings.SetFloat("RotateSpeed", 20);
        Settings.SetInt("cgl", 1);
        Open();
        if (which == "mode") _menu.BtnNewGame();
        else _menu.BtnShare();
        _host.RunSeconds(0.5f);
        var panel = which == "mode" ? _menu.panelMode! : _menu.panelShare!;
        Assert.True(panel.ActiveSelf);
        Assert.False(_menu.panelMain!.ActiveSelf);
        var before = _menuLoads;
        // A copy is needed, since the live store would always equal itself.
        var stored = Settings.Store.Values.ToDictionary();
        Close();
        Assert.Equal(before + 1, _menuLoads);
        Assert.Equal(stored, Settings.Store.Values.ToDictionary());
        Assert.Equal(-1, LocalizedLabel.cgl);
        Assert.True(ComicBook.isInit);
    }

    [Theory]
    [InlineData("mode")]
    [InlineData("share")]
    [InlineData("settings")]
    public void Escape_closes_a_sub_panel_as_its_close_button_does(string which)
    {
        var keys = new KeyTaps();
        Open();
        if (which == "mode") _menu.BtnNewGame();
        else if (which == "share") _menu.BtnShare();
        else _menu.BtnSettings();
        _host.RunSeconds(0.5f);
        var before = _menuLoads;
        keys.Tap(Key.Escape);
        // One frame takes in the key press and leaves room for the reload that follows.
        _host.Run(2);
        Assert.Equal(before + 1, _menuLoads);
        // By now _menu is the newly built menu, which opens on its main panel.
        Assert.True(_menu.panelMain!.ActiveSelf);
    }

    [Fact]
    public void Escape_on_the_main_panel_does_nothing()
    {
        var keys = new KeyTaps();
        Open();
        var before = _menuLoads;
        keys.Tap(Key.Escape);
        _host.Run(2);
        Assert.Equal(before, _menuLoads);
    }

    [Fact]
    public void Sub_panel_fades_in_over_the_main_panel_which_goes_after_the_fade()
    {
        Open();
        _menu.BtnNewGame();
        var fade = _menu.panelMode!.GetComponent<Graphic>()!;
        Assert.Equal(0, fade.FadeAlpha);
        _host.RunSeconds(0.2f);
        Assert.InRange(fade.FadeAlpha, 0.3f, 0.8f);
        // The main panel stays behind the half-faded sub-panel, so there is no gap between them,
        // and goes only once the fade is complete.
        Assert.True(_menu.panelMain!.ActiveSelf);
        _host.RunSeconds(0.2f);
        Assert.Equal(1, fade.FadeAlpha);
        Assert.False(_menu.panelMain.ActiveSelf);
    }

    /// <summary>
    /// Steps go 0, 1, 2 and back to 0. Stored 2 shows DEUTSCH, and one step right wraps to ENGLISH;
    /// the last left step goes the other way over the same three.
    /// </summary>
    [Theory]
    [InlineData(0, "ENGLISH", "РУССКИЙ", "DEUTSCH")]
    [InlineData(1, "РУССКИЙ", "DEUTSCH", "ENGLISH")]
    [InlineData(2, "DEUTSCH", "ENGLISH", "РУССКИЙ")]
    public void Arrows_cycle_the_three_languages_both_ways(int stored, string first, string next, string after)
    {
        Settings.SetInt("cgl", stored);
        Open();
        _menu.BtnSettings();
        Assert.Equal(first, LanguageShown);
        _menu.BtnRight();
        Assert.Equal(next, LanguageShown);
        _menu.BtnRight();
        Assert.Equal(after, LanguageShown);
        _menu.BtnRight();
        Assert.Equal(first, LanguageShown);
        _menu.BtnLeft();
        Assert.Equal(after, LanguageShown);
    }

    [Fact]
    public void Round_the_languages_and_back_stores_no_language_and_keeps_the_comic()
    {
        Open();
        _menu.BtnSettings();
        // Three steps right end on the language the panel opened with, so closing has no change to
        // store, even though the arrows were used.
        for (var i = 0; i < 3; i++) _menu.BtnRight();
        Close();
        Assert.False(Settings.Store.Values.ContainsKey("cgl"));
        Assert.Equal(-1, LocalizedLabel.cgl);
        Assert.True(ComicBook.isInit);
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
    }

    [Fact]
    public void A_new_language_is_stored_cached_for_labels_and_marks_the_comic_for_rebuilding()
    {
        Settings.SetInt("cgl", 0);
        Open();
        _menu.BtnSettings();
        // One step left from 0 wraps to 2, which is the number stored and cached below.
        _menu.BtnLeft();
        Assert.Equal("DEUTSCH", LanguageShown);
        Close();
        Assert.Equal(2, Settings.GetInt("cgl", -1));
        Assert.Equal(2, LocalizedLabel.cgl);
        Assert.False(ComicBook.isInit);
    }

    [Fact]
    public void Volume_is_heard_only_when_the_settings_panel_closes()
    {
        Settings.SetFloat("AudioVolume", 0.8f);
        Open();
        // Opening the menu applies the stored volume.
        Assert.Equal(0.8f, Audio.MasterVolume);
        _menu.BtnSettings();
        Assert.Equal(0.8f, SliderOf(_menu.musicSlider).Value);
        // No turning speed is stored here, so the slider shows the default of 12.
        Assert.Equal(12f, SliderOf(_menu.cameraSlider).Value);
        SliderOf(_menu.musicSlider).Value = 0.25f;
        SliderOf(_menu.cameraSlider).Value = 30f;
        // Gives the menu frames in which it could have picked up the moved slider; neither the
        // sound nor the store may change yet.
        _host.Run(2);
        Assert.Equal(0.8f, Audio.MasterVolume);
        Assert.Equal(0.8f, Settings.GetFloat("AudioVolume", -1));
        // Called without Close, so that the checks see the effects of the call itself before the
        // reload replaces this menu and its overlay.
        _menu.BtnX();
        Assert.Equal(0.25f, Audio.MasterVolume);
        Assert.Equal(0.25f, Settings.GetFloat("AudioVolume", -1));
        Assert.Equal(30f, Settings.GetFloat("RotateSpeed", -1));
        Assert.True(_menu.loadingImage!.ActiveSelf);
    }

    [Fact]
    public void New_game_erases_progress_but_keeps_settings_and_language()
    {
        // Each value differs from what a new game should leave, except the language, which has to
        // survive.
        foreach (var (key, value) in new[] { ("level", 7), ("cWeapon", 3), ("axe", 1), ("pistolet", 40), ("avtomat", 120), ("karabin", 9), ("cgl", 1), ("mode", 0) })
            Settings.SetInt(key, value);
        Settings.SetFloat("AudioVolume", 0.4f);
        Settings.SetFloat("RotateSpeed", 25);
        Open();
        _menu.BtnNewGame();
        _menu.StartNewGame(2);
        Assert.True(_menu.loadingImage!.ActiveSelf);
        _host.Run(1);
        Assert.Equal("C_00", Scenes.ActiveName);
        // In order: the chosen mode 2, level 1, weapon 0, then -1 for the axe and the three
        // ammunition counts, and last the untouched language, volume and turning speed.
        Assert.Equal(
            new object[] { 2, 1, 0, -1, -1, -1, -1, 1, 0.4f, 25f },
            new object[] { Settings.GetInt("mode"), Settings.GetInt("level"), Settings.GetInt("cWeapon"), Settings.GetInt("axe"), Settings.GetInt("pistolet"),
                Settings.GetInt("avtomat"), Settings.GetInt("karabin"), Settings.GetInt("cgl"), Settings.GetFloat("AudioVolume"), Settings.GetFloat("RotateSpeed") });
    }

    [Fact]
    public void Continue_enters_the_stored_level_at_normal_speed()
    {
        Settings.SetInt("level", 3);
        Open();
        // Slowed on purpose, so that the 1 at the end can only come from Continue.
        Time.TimeScale = 0.5f;
        _menu.BtnContinue();
        _host.Run(1);
        Assert.Equal("S_03", Scenes.ActiveName);
        Assert.Equal(1, Time.TimeScale);
    }

    // A hand-edited or damaged "level" plays the nearest level there is, and says so.
    [Theory]
    [InlineData(0, "S_01")]
    [InlineData(-5, "S_01")]
    [InlineData(11, "S_010")]
    [InlineData(int.MaxValue, "S_010")]
    public void Continue_with_a_level_that_does_not_exist_plays_the_nearest_one(int stored, string expected)
    {
        var warnings = new List<string>();
        Log.EchoToStderr = false;
        // Only warnings are collected, so other log lines do not disturb the count.
        Log.Written += (level, m) => { if (level == LogLevel.Warning) warnings.Add(m); };
        Settings.SetInt("level", stored);
        Open();
        _menu.BtnContinue();
        _host.Run(1);
        Assert.Equal(expected, Scenes.ActiveName);
        // Exactly one warning: the correction is reported, and not repeated on the way into the
        // level.
        Assert.Single(warnings);
    }
}
