using System.Globalization;
using Duskholm.Game.Flow;
using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>The main menu: new game with a difficulty, continue, settings, share and exit.</summary>
public sealed class MainMenu : Component
{
    public SceneObject? btnContinue;
    public SceneObject? loadingImage;

    protected override void OnEnable()
    {
        if (Settings.GetInt(StoredKeys.Level, StoredKeys.DefaultLevel) == 1) btnContinue?.SetActive(false);
        Audio.MasterVolume = Settings.GetFloat(StoredKeys.AudioVolume, StoredKeys.DefaultAudioVolume);
    }

    public void BtnContinue()
    {
        loadingImage?.SetActive(true);
        var level = Settings.GetInt(StoredKeys.Level, StoredKeys.DefaultLevel);
        MyLevelLoader.LoadLevel("S_0" + level.ToString(CultureInfo.InvariantCulture));
    }

    public void StartNewGame(int a)
    {
        Settings.SetInt(StoredKeys.Mode, a);
        StoredKeys.ResetProgress();
        loadingImage?.SetActive(true);
        Scenes.Load("C_00");
    }

    public void BtnX()
    {
        loadingImage?.SetActive(true);
        MyLevelLoader.LoadLevel("S_MainMenu");
    }

    public void BtnExit() => App.Quit();
}
