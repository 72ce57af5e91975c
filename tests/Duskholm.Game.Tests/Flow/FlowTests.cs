using Duskholm.Game.Flow;
using Duskholm.Game.Localisation;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Flow;

public sealed class FlowTests
{
    readonly HeadlessHost _host = new();

    public FlowTests()
    {
        Engine.Reset();
        // These two start at values that a first start changes, so a test can tell whether the
        // boot code touched them.
        LocalizedLabel.cgl = -1;
        ComicBook.isInit = true;
        Scenes.Register("Boot", () => new SceneObject("Boot").AddComponent<BootLoader>());
        for (var i = 1; i <= 10; i++)
        {
            // The number is appended to "S_0" without padding, so the tenth level is S_010.
            // Registered right after Boot, level i gets build index i.
            var name = "S_0" + i;
            Scenes.Register(name, () => new SceneObject("LevelExit").AddComponent<LevelManager>());
        }
        Scenes.Register("S_MainMenu", () => new SceneObject("Menu").AddComponent<MainMenu>());
        foreach (var c in new[] { "C_00", "C_02", "C_03", "C_04", "C_05", "C_06", "C_07", "C_08", "C_09", "C_10", "C_011" })
            Scenes.Register(c, () => new SceneObject("ComicViewer").AddComponent<ComicViewer>());
        Scenes.Register("S_TheEnd", () => new SceneObject("End").AddComponent<EndScreen>());
    }

    void Boot()
    {
        Scenes.LoadNow("Boot");
        _host.Run(1);
    }

    /// <summary>
    /// German maps to 2 and Russian to 1, while French and Spanish both fall back to 0.
    /// </summary>
    [Theory]
    [InlineData("de", 2)]
    [InlineData("ru", 1)]
    [InlineData("fr", 0)]
    [InlineData("es", 0)]
    public void First_start_stores_the_system_language_and_opens_the_menu(string system, int expected)
    {
        App.SystemLanguageOverride = system;
        Boot();
        Assert.Equal(expected, Settings.GetInt("cgl", -1));
        Assert.Equal(expected, LocalizedLabel.cgl);
        Assert.False(ComicBook.isInit);
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
    }

    /// <summary>
    /// A stored 0 counts as a choice already made, unlike a missing key. The statics keep the
    /// constructor's values, which shows that the first-start branch was skipped.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_later_start_never_consults_the_system_language_again(int stored)
    {
        Settings.SetInt("cgl", stored);
        App.SystemLanguageOverride = "de";
        Boot();
        Assert.Equal(stored, Settings.GetInt("cgl", -1));
        Assert.Equal(-1, LocalizedLabel.cgl);
        Assert.True(ComicBook.isInit);
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
    }

    /// <summary>
    /// The stored level becomes the build index plus one, so S_03 stores 4. After the tenth level
    /// the 7 stored beforehand stays, because there is no further level to store.
    /// </summary>
    [Theory]
    [InlineData("S_01", 1, "C_02", 2)]
    [InlineData("S_03", 3, "C_04", 4)]
    [InlineData("S_05", 5, "C_06", 6)]
    [InlineData("S_09", 9, "C_10", 10)]
    [InlineData("S_010", 10, "C_011", 7)]
    public void Finishing_a_level_stores_the_next_level_and_loads_its_comic(string level, int index, string comic, int storedAfter)
    {
        Settings.SetInt("level", 7);
        Scenes.LoadNow(level);
        Assert.Equal(index, Scenes.ActiveBuildIndex);
        SceneObject.FindComponent<LevelManager>()!.LevelDone();
        _host.Run(1);
        Assert.Equal(comic, Scenes.ActiveName);
        Assert.Equal(storedAfter, Settings.GetInt("level"));
    }

    /// <summary>
    /// C_011 leads to the final screen whatever level is stored, here 3. The other comics append
    /// the stored number to "S_0", so 10 gives S_010.
    /// </summary>
    [Theory]
    [InlineData("C_04", 4, "S_04")]
    [InlineData("C_10", 10, "S_010")]
    [InlineData("C_011", 3, "S_TheEnd")]
    public void A_comic_start_loads_the_stored_level_or_the_final_screen_after_the_last_comic(string comic, int level, string expected)
    {
        Settings.SetInt("level", level);
        Scenes.LoadNow(comic);
        SceneObject.FindComponent<ComicViewer>()!.BtnStart();
        _host.Run(1);
        Assert.Equal(expected, Scenes.ActiveName);
    }

    [Fact]
    public void The_final_screen_resets_progress_in_order_and_keeps_the_settings()
    {
        var writes = new List<string>();
        Settings.Store = new SettingsStore(Path.Combine(Directory.CreateTempSubdirectory().FullName, "s.json"), (_, bytes) =>
            writes.Add(System.Text.Encoding.UTF8.GetString(bytes)));
        foreach (var (key, value) in new[] { ("mode", 2), ("cgl", 1), ("level", 9), ("pistolet", 40) })
            Settings.SetInt(key, value);
        Settings.SetFloat("AudioVolume", 0.4f);
        Settings.SetFloat("RotateSpeed", 20f);
        // Drops the writes made by the setup, so that the count below covers the reset alone.
        writes.Clear();

        Scenes.LoadNow("S_TheEnd");
        _host.Run(1);

        Assert.Equal(6, writes.Count);
        string[] order = ["level", "cWeapon", "axe", "pistolet", "avtomat", "karabin"];
        // Each write holds the whole file, so the write at position i must already contain the key
        // at position i.
        for (var i = 0; i < order.Length; i++)
            Assert.Contains($"\"{order[i]}\"", writes[i]);
        // Weapons go back to -1, which means not carried, whereas 0 would still give an empty
        // pistol.
        Assert.Equal((1, 0, -1, -1, -1, -1), (Settings.GetInt("level"), Settings.GetInt("cWeapon"), Settings.GetInt("axe"),
            Settings.GetInt("pistolet"), Settings.GetInt("avtomat"), Settings.GetInt("karabin")));
        Assert.Equal((2, 1, 0.4f, 20f), (Settings.GetInt("mode"), Settings.GetInt("cgl"), Settings.GetFloat("AudioVolume"), Settings.GetFloat("RotateSpeed")));

        SceneObject.FindComponent<EndScreen>()!.BtnExit();
        _host.Run(1);
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
    }

    [Fact]
    public void A_load_through_the_level_loader_from_a_frozen_level_runs_the_next_scene_at_time_scale_one()
    {
        Scenes.LoadNow("S_02");
        // With time frozen the load must still go through, and the loader must put the scale back
        // or the next scene would start frozen.
        Time.TimeScale = 0;
        MyLevelLoader.LoadLevel("S_MainMenu");
        _host.Run(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
    }

    [Fact]
    public void The_exit_trigger_reads_the_difficulty_and_removes_ammunition_boxes_on_load()
    {
        Settings.SetInt("mode", 2);
        Scenes.Register("fixture", () =>
        {
            // Two boxes, so that removing just the first one found would leave a tagged object and
            // fail the last assertion.
            new SceneObject("box") { Tag = "ammo" };
            new SceneObject("other box") { Tag = "ammo" };
            new SceneObject("LevelExit").AddComponent<LevelManager>();
        });
        Scenes.LoadNow("fixture");
        // The difficulty is already read when the load returns; the boxes are checked one frame
        // later.
        Assert.Equal(2, LevelManager.gameMode);
        _host.Run(1);
        Assert.Null(SceneObject.FindWithTag("ammo"));
    }
}
