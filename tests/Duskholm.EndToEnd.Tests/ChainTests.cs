/*
 * Walks the installed game from scene to scene by clicking buttons by name, with the finish button
 * standing in for playing a level. The constructor opens the first scene of the catalogue; Click
 * and ReadComic then move on and let frames run, so that scene changes take effect before the next
 * check. Progress reads the stored keys that must survive from one scene to the next.
 */
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// The real scene catalogue, driven by clicks as a player would, checking the stored keys after each step.
public sealed class ChainTests
{
    readonly HeadlessHost _host = new();

    public ChainTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        App.SystemLanguageOverride = "en";
        // Run as in the editor, so every level offers its finish button.
        App.IsEditor = true;
        Scenes.LoadNow(Scenes.Names[0]);
        _host.Run(2);
    }

    /// <summary>
    /// Fails at once when the button is missing or inactive, naming the scene; otherwise a wrong
    /// turn would only show up several steps later.
    /// </summary>
    void Click(string name)
    {
        Assert.True(UiEvents.ClickByName(name), $"no active button '{name}' in {Scenes.ActiveName}");
        _host.Run(3);
    }

    // Pages through the comic as a player would; start only shows on the last page.
    void ReadComic()
    {
        Assert.Null(SceneObject.Find("cx_BtnStart"));
        for (var turns = 0; SceneObject.Find("cx_BtnStart") == null; turns++)
        {
            // Stops a comic that never reaches its last page from looping forever.
            Assert.True(turns < 20, $"{Scenes.ActiveName} never showed its start button");
            Click("cx_BtnRight");
            _host.RunSeconds(0.3f);
        }
        Click("cx_BtnStart");
    }

    /// <summary>
    /// The weapon keys default to -1, which tells a key that was never stored from a stored 0.
    /// </summary>
    static (int Level, int Weapon, int Axe, int Pistol, int Rifle, int Carbine, int Mode) Progress() =>
        (Settings.GetInt("level", 1), Settings.GetInt("cWeapon", 0), Settings.GetInt("axe", -1), Settings.GetInt("pistolet", -1),
         Settings.GetInt("avtomat", -1), Settings.GetInt("karabin", -1), Settings.GetInt("mode", 0));

    [Fact]
    public void New_game_through_every_comic_and_level_to_the_end_and_back()
    {
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
        Assert.Null(SceneObject.Find("BtnContinue"));

        Click("mBtnNewGame");
        Click("mBtnHard");
        Assert.Equal("C_00", Scenes.ActiveName);
        // Level 1, no weapons, and 2 for the hard mode just chosen.
        Assert.Equal((1, 0, -1, -1, -1, -1, 2), Progress());

        for (var level = 1; level <= 10; level++)
        {
            ReadComic();
            Assert.Equal("S_0" + level, Scenes.ActiveName);
            Click("BtnNextLevel");
            // The names are irregular: C_02 to C_09, then C_10, then C_011.
            Assert.Equal(level < 9 ? $"C_0{level + 1}" : level == 9 ? "C_10" : "C_011", Scenes.ActiveName);
            // The stored level stops at 10, as there is no level after the tenth.
            Assert.Equal((Math.Min(level + 1, 10), 0, -1, -1, -1, -1, 2), Progress());
        }

        ReadComic();
        Assert.Equal("S_TheEnd", Scenes.ActiveName);
        // Reaching the end sets the stored level back to 1 but keeps the mode.
        Assert.Equal((1, 0, -1, -1, -1, -1, 2), Progress());
        Assert.Equal(0, Settings.GetInt("cgl", -1));

        Click("mBtnExit");
        Assert.Equal("S_MainMenu", Scenes.ActiveName);
    }

    [Fact]
    public void Continue_enters_the_stored_level_without_its_comic()
    {
        Click("mBtnNewGame");
        Click("mBtnEasy");
        ReadComic();
        Click("BtnNextLevel");
        ReadComic();
        Assert.Equal("S_02", Scenes.ActiveName);
        MyReload();
        Click("mBtnContinue");
        Assert.Equal("S_02", Scenes.ActiveName);
    }

    /// <summary>
    /// Returns to the menu, where the continue button must now exist; with no progress stored it is
    /// absent, as the other test checks.
    /// </summary>
    void MyReload()
    {
        Scenes.Load("S_MainMenu");
        _host.Run(2);
        Assert.NotNull(SceneObject.Find("BtnContinue"));
    }
}
