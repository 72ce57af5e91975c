using System.Collections;
using System.Globalization;
using Duskholm.Game.Ads;
using Duskholm.Game.Flow;
using Duskholm.Game.Player;
using Duskholm.Game.Weapons;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>The level's HUD and its pause, settings and game-over panels.</summary>
public sealed class GameMenu : Component
{
    public SceneObject? itemKey;
    public SceneObject? itemKanistra;
    public SceneObject? itemKran;
    public SceneObject? knifeImage;
    public SceneObject? axeImage;
    public SceneObject? pistoletImage;
    public SceneObject? avtomatImage;
    public SceneObject? karabinImage;
    public SceneObject? ammoText;
    public SceneObject? useButton;
    public SceneObject? takeButton;
    public SceneObject? energyImage;
    public SceneObject? keyImage;
    public SceneObject? kanistraImage;
    public SceneObject? kranImage;
    public SceneObject? reloadButton;
    public SceneObject? loadingImage;
    public SceneObject? pausePanel;
    public SceneObject? settingsPanel;
    public SceneObject? cameraSlider;
    public SceneObject? musicSlider;
    public SceneObject? gameOverPanel;
    public SceneObject? continueButton;
    public bool aButton;
    public OptionsScreen? optionsScreen;

    const float FadeSeconds = 0.35f;

    // The panel fade running now; a newer one replaces it, so an early resume or pause never
    // leaves a stale sequence to freeze the game or hide the panel afterwards.
    Sequence? panelFade;

    bool GameOverShown => gameOverPanel != null && gameOverPanel.ActiveSelf;

    bool Paused => Time.TimeScale == 0 && ((pausePanel != null && pausePanel.ActiveSelf) || (settingsPanel != null && settingsPanel.ActiveSelf));

    void StartPanelFade(IEnumerator routine)
    {
        StopSequence(panelFade);
        panelFade = StartSequence(routine);
    }

    static void Show(SceneObject? element) => element?.SetActive(true);

    static void Hide(SceneObject? element) => element?.SetActive(false);

    public void ShowUseButton() => Show(useButton);
    public void HideUseButton() => Hide(useButton);
    public void ShowTakeButton() => Show(takeButton);
    public void HideTakeButton() => Hide(takeButton);
    public void ShowKeyImage() => Show(keyImage);
    public void HideKeyImage() => Hide(keyImage);
    public void ShowEnergyImage() => Show(energyImage);
    public void HideEnergyImage() => Hide(energyImage);
    public void ShowKranImage() => Show(kranImage);
    public void HideKranImage() => Hide(kranImage);
    public void ShowKanistraImage() => Show(kanistraImage);
    public void HideKanistraImage() => Hide(kanistraImage);
    public void ShowItemKey() => Show(itemKey);
    public void HideItemKey() => Hide(itemKey);
    public void ShowItemKanistra() => Show(itemKanistra);
    public void HideItemKanistra() => Hide(itemKanistra);
    public void ShowItemKran() => Show(itemKran);
    public void HideItemKran() => Hide(itemKran);
    public void ShowKnifeImage() => Show(knifeImage);
    public void HideKnifeImage() => Hide(knifeImage);
    public void ShowAxeImage() => Show(axeImage);
    public void HideAxeImage() => Hide(axeImage);
    public void ShowPistoletImage() => Show(pistoletImage);
    public void HidePistoletImage() => Hide(pistoletImage);
    public void ShowAvtomatImage() => Show(avtomatImage);
    public void HideAvtomatImage() => Hide(avtomatImage);
    public void ShowKarabinImage() => Show(karabinImage);
    public void HideKarabinImage() => Hide(karabinImage);
    public void ShowWeaponControllerButtons() => Show(reloadButton);
    public void HideWeaponControllerButtons() => Hide(reloadButton);
    public void HideContinueButton() => Hide(continueButton);

    // Every count the HUD can show in this level, by loaded rounds and reserve (see Count).
    readonly Dictionary<long, string> _counts = [];

    static long Count(int loaded, int reserve) => (long)loaded << 32 | (uint)reserve;

    // Made as the level starts, so a shot, a reload or a pickup shows its count without making a string:
    // for each gun of the player, 0 to a full clip loaded against the full reserve and against the
    // reserve after each box of its cartridges or second one of it the level holds (a reload fills it again).
    protected override void OnStart()
    {
        var label = ammoText?.GetComponent<Label>();
        var guns = SceneObject.FindWithTag("Player")?.GetComponent<WeaponManager>()?.AllWeaponList;
        if (label == null || guns == null) return;
        var boxes = new List<AmmoPickup>();
        SceneObject.FindComponents(boxes);
        var pickups = new List<WeaponPickup>();
        SceneObject.FindComponents(pickups);
        for (var at = 0; at < guns.Count; at++)
        {
            if (guns[at].GetComponent<Firearm>() is not { } gun) continue;
            var magazines = boxes.Count(b => AmmoPickup.Position(b.ammoType) == at) + pickups.Count(p => WeaponPickup.Position(p.weaponName) == at);
            for (var m = 0; m <= magazines; m++)
                for (var loaded = 0; loaded <= gun.bulletsClip; loaded++)
                    _counts.TryAdd(Count(loaded, Firearm.Reserve + m * gun.bulletsClip), FormatAmmo(loaded, Firearm.Reserve + m * gun.bulletsClip));
        }
        label.LaterTexts = [.. _counts.Values];
    }

    public void SetAmmo(int a1, int a2)
    {
        var label = ammoText?.GetComponent<Label>();
        if (label != null) label.Text = _counts.TryGetValue(Count(a1, a2), out var made) ? made : FormatAmmo(a1, a2);
    }

    /// <summary>Loaded rounds, " / ", reserve: "7 / 99".</summary>
    public static string FormatAmmo(int a1, int a2) =>
        a1.ToString(CultureInfo.InvariantCulture) + " / " + a2.ToString(CultureInfo.InvariantCulture);

    public void ShowLoadingImage()
    {
        if (loadingImage == null) return;
        if (loadingImage.GetComponent<BGColorScript>() == null) loadingImage.AddComponent<BGColorScript>();
        loadingImage.SetActive(true);
    }

    public void AButton()
    {
        if (!aButton) StartSequence(StartAButton());
    }

    IEnumerator StartAButton()
    {
        aButton = true;
        yield return Wait.Seconds(0.25f);
        aButton = false;
    }

    public void BtnNextLevel() => SceneObject.FindComponent<LevelManager>()?.LevelDone();

    // Panels fade on real time: the game behind them is frozen.
    static void FadeIn(SceneObject panel)
    {
        Fades.CrossFadeAll(panel, 1f, 0f, ignoreTimeScale: true);
        var own = panel.GetComponent<Graphic>();
        own?.CrossFadeAlpha(0f, 0f, ignoreTimeScale: true);
        own?.CrossFadeAlpha(1f, FadeSeconds, ignoreTimeScale: true);
    }

    static void FadeOut(SceneObject panel) => Fades.CrossFadeAll(panel, 0f, FadeSeconds, ignoreTimeScale: true);

    public void ShowPausePanel()
    {
        // Behind the game-over panel only its own buttons act.
        if (GameOverShown || Paused) return;
        StartPanelFade(StartShowPausePanel());
        Audio.MasterVolume = 0;
    }

    IEnumerator StartShowPausePanel()
    {
        // Left over when a resume was cut short.
        Hide(settingsPanel);
        pausePanel?.SetActive(true);
        Time.TimeScale = 0;
        if (pausePanel != null) FadeIn(pausePanel);
        Time.TimeScale = 0.001f;
        yield return Wait.Seconds(FadeSeconds * Time.TimeScale);
        Time.TimeScale = 0;
    }

    public void ResumeGame()
    {
        if (GameOverShown) return;
        Time.TimeScale = 1;
        StartPanelFade(StartHidePausePanel());
        Audio.MasterVolume = StoredKeys.ReadAudioVolume();
    }

    // Resume may come while the settings panel still fades; both go.
    IEnumerator StartHidePausePanel()
    {
        if (pausePanel != null && pausePanel.ActiveSelf) FadeOut(pausePanel);
        if (settingsPanel != null && settingsPanel.ActiveSelf) FadeOut(settingsPanel);
        yield return Wait.Seconds(FadeSeconds);
        pausePanel?.SetActive(false);
        settingsPanel?.SetActive(false);
    }

    public void ShowSettingsPanel()
    {
        if (GameOverShown) return;
        StartPanelFade(StartShowSettingsPanel());
        SetSlider(cameraSlider, StoredKeys.ReadRotateSpeed());
        SetSlider(musicSlider, StoredKeys.ReadAudioVolume());
    }

    IEnumerator StartShowSettingsPanel()
    {
        if (pausePanel != null) FadeOut(pausePanel);
        settingsPanel?.SetActive(true);
        if (settingsPanel != null) FadeIn(settingsPanel);
        Time.TimeScale = 0.001f;
        yield return Wait.Seconds(FadeSeconds * Time.TimeScale);
        Time.TimeScale = 0;
        pausePanel?.SetActive(false);
    }

    public void HideSettingsPanel()
    {
        if (!App.IsEditor)
        {
            var controller = SceneObject.FindComponent<FirstPersonController>();
            if (controller != null) controller.rotateSpeed = SliderValue(cameraSlider);
        }
        Settings.SetFloat(StoredKeys.RotateSpeed, SliderValue(cameraSlider));
        Settings.SetFloat(StoredKeys.AudioVolume, SliderValue(musicSlider));
        StartPanelFade(StartHideSettingsPanel());
    }

    IEnumerator StartHideSettingsPanel()
    {
        if (settingsPanel != null) FadeOut(settingsPanel);
        pausePanel?.SetActive(true);
        if (pausePanel != null) FadeIn(pausePanel);
        Time.TimeScale = 0.001f;
        yield return Wait.Seconds(FadeSeconds * Time.TimeScale);
        Time.TimeScale = 0;
        settingsPanel?.SetActive(false);
    }

    /// <summary>Opens the options screen over the settings panel.</summary>
    public void ShowOptions() => optionsScreen?.Open();

    public void RestartGame()
    {
        Time.TimeScale = 1;
        ShowLoadingImage();
        Scenes.LoadAsync(Scenes.ActiveName);
    }

    public void ExitGame()
    {
        Time.TimeScale = 1;
        ShowLoadingImage();
        Scenes.LoadAsync("S_MainMenu");
    }

    public void ShowGameOver()
    {
        Audio.MasterVolume = 0;
        StopSequence(panelFade);
        Hide(pausePanel);
        Hide(settingsPanel);
        Time.TimeScale = 0;
        gameOverPanel?.SetActive(true);
        if (gameOverPanel != null) panelFade = StartSequence(StartShowGameOver(gameOverPanel));
    }

    // A player who was attacking while dying must not land on a button: the panel's buttons take
    // the pointer only once it is fully shown, so only a press made after that counts.
    IEnumerator StartShowGameOver(SceneObject panel)
    {
        var buttons = new List<Selectable>();
        panel.GetComponentsInChildren(buttons, includeInactive: true);
        foreach (var b in buttons) b.Interactable = false;
        FadeIn(panel);
        yield return Wait.RealSeconds(FadeSeconds);
        foreach (var b in buttons) b.Interactable = true;
    }

    public void ContinueButton() => AdsManager.ShowRewardedAd(RewContinue);

    public void RewContinue()
    {
        // The reward arrives a frame after the network reports it; the level may be gone by then.
        if (State == ComponentState.Destroyed) return;
        var cam = Camera.Main;
        if (cam != null) cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.871f, 0);
        Audio.MasterVolume = StoredKeys.ReadAudioVolume();
        Time.TimeScale = 1;
        SceneObject.FindComponent<PlayerHealth>()?.Revive();
        StartPanelFade(StartHideGameOverPanel());
    }

    IEnumerator StartHideGameOverPanel()
    {
        if (gameOverPanel != null) FadeOut(gameOverPanel);
        yield return Wait.Seconds(FadeSeconds);
        gameOverPanel?.SetActive(false);
    }

    static void SetSlider(SceneObject? obj, float value)
    {
        var slider = obj?.GetComponent<Slider>();
        if (slider != null) slider.Value = value;
    }

    static float SliderValue(SceneObject? obj) => obj?.GetComponent<Slider>()?.Value ?? 0f;
}
