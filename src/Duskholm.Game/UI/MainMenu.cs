using System.Collections;
using System.Globalization;
using Duskholm.Game.Flow;
using Duskholm.Game.Localisation;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>The main menu: new game with a difficulty, continue, settings, share and exit.</summary>
public sealed class MainMenu : Component
{
    static readonly string[] LanguageNames = ["ENGLISH", "РУССКИЙ", "DEUTSCH"];

    public SceneObject? panelMain;
    public SceneObject? panelSettings;
    public SceneObject? panelShare;
    public SceneObject? panelMode;
    public SceneObject? textCGL;
    public SceneObject? btnContinue;
    public SceneObject? loadingImage;
    int cgl;
    SceneObject? currentPanel;
    public SceneObject? cameraSlider;
    public SceneObject? musicSlider;
    public List<SceneObject> cameraAnim = [];
    public List<SceneObject> stages = [];
    public OptionsScreen? optionsScreen;

    /// <summary>The sub-panel opened from the main panel, or null while the main panel shows.</summary>
    public SceneObject? CurrentPanel => currentPanel;

    /// <summary>The language being chosen on the settings panel.</summary>
    public int EditedLanguage => cgl;

    protected override void OnLoad()
    {
        // Entry 0 is the one the scene leaves on; a draw of 0 turns it back on.
        if (cameraAnim.Count > 0) cameraAnim[0].SetActive(false);
        var i = Rand.Range(0, 4);
        if (i < cameraAnim.Count) cameraAnim[i].SetActive(true);
        if (i < stages.Count) stages[i].SetActive(true);
    }

    protected override void OnEnable()
    {
        if (Settings.GetInt(StoredKeys.Level, StoredKeys.DefaultLevel) == 1) btnContinue?.SetActive(false);
        Audio.MasterVolume = StoredKeys.ReadAudioVolume();
    }

    public void BtnContinue()
    {
        loadingImage?.SetActive(true);
        MyLevelLoader.LoadLevel(StoredKeys.LevelScene(Settings.GetInt(StoredKeys.Level, StoredKeys.DefaultLevel)));
    }

    public void BtnNewGame()
    {
        currentPanel = panelMode;
        StartSequence(StartCurrentPanel());
    }

    public void StartNewGame(int a)
    {
        Settings.SetInt(StoredKeys.Mode, a);
        StoredKeys.ResetProgress();
        loadingImage?.SetActive(true);
        Scenes.Load("C_00");
    }

    public void BtnSettings()
    {
        currentPanel = panelSettings;
        StartSequence(StartCurrentPanel());
        var camera = cameraSlider?.GetComponent<Slider>();
        if (camera != null) camera.Value = StoredKeys.ReadRotateSpeed();
        // The slider only shows the volume; it is heard once the panel is closed.
        var music = musicSlider?.GetComponent<Slider>();
        if (music != null) music.Value = StoredKeys.ReadAudioVolume();
        cgl = Settings.GetInt(StoredKeys.Language, 0);
        SetCGL();
    }

    public void SetCGL()
    {
        if (cgl < 0 || cgl >= LanguageNames.Length) return;
        var label = textCGL?.GetComponent<Label>();
        if (label != null) label.Text = LanguageNames[cgl];
    }

    public void BtnLeft()
    {
        cgl = cgl == 0 ? 2 : cgl - 1;
        SetCGL();
    }

    public void BtnRight()
    {
        cgl = cgl == 2 ? 0 : cgl + 1;
        SetCGL();
    }

    public void BtnShare()
    {
        currentPanel = panelShare;
        StartSequence(StartCurrentPanel());
    }

    IEnumerator StartCurrentPanel()
    {
        Fades.CrossFadeAll(panelMain, 0, 0.35f, false);
        currentPanel?.SetActive(true);
        var graphic = currentPanel?.GetComponent<Graphic>();
        graphic?.CrossFadeAlpha(0, 0, false);
        graphic?.CrossFadeAlpha(1, 0.35f, false);
        yield return Wait.Seconds(0.35f);
        panelMain?.SetActive(false);
    }

    public void BtnX()
    {
        if (currentPanel?.Name == "PanelSettings")
        {
            var camera = cameraSlider?.GetComponent<Slider>();
            var music = musicSlider?.GetComponent<Slider>();
            if (camera != null) Settings.SetFloat(StoredKeys.RotateSpeed, camera.Value);
            if (music != null)
            {
                Settings.SetFloat(StoredKeys.AudioVolume, music.Value);
                Audio.MasterVolume = music.Value;
            }
            if (cgl != Settings.GetInt(StoredKeys.Language, 0)) LocalizedLabel.SetLanguage(cgl);
        }
        loadingImage?.SetActive(true);
        MyLevelLoader.LoadLevel("S_MainMenu");
    }

    public void BtnExit() => App.Quit();

    /// <summary>Opens the options screen over the settings panel.</summary>
    public void BtnOptions() => optionsScreen?.Open();

    // Escape closes a sub-panel as its close button does, as it closes the panels in a level; the
    // options screen over the settings panel keeps its own Escape.
    protected override void OnFrame()
    {
        if (optionsScreen is { IsOpen: true } || OptionsScreen.ClosedFrame == Time.FrameCount) return;
        if (currentPanel != null && currentPanel.ActiveSelf && DesktopInput.ConsumeKeyDown(Key.Escape)) BtnX();
    }
}
