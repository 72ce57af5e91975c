/*
 * Drives the options screen in process and checks its effects in the engine's static state: focus,
 * bindings, option values, camera, sound levels and captions. The constructor resets and installs
 * the game for each test, then registers a KeyFeed as an input source. Press and QuickClick queue
 * input on that feed, and stepping the host delivers it during the input poll. OpenInLevel takes a
 * level as far as the open screen, while the main menu test makes its own way there.
 */
using System.Numerics;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// The options screen driven as a player would: buttons pressed, keys typed, effects looked for in the level.
public sealed class OptionsScreenTests
{
    readonly HeadlessHost _host = new();
    readonly KeyFeed _keys = new();

    public OptionsScreenTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        App.SystemLanguageOverride = "en";
        App.IsEditor = false;
        InputSources.Add(_keys);
    }

    // Presses a key in the input phase of the next frame, as a device does.
    sealed class KeyFeed : IInputSource
    {
        /// <summary>
        /// Holds one key: a second one set before the next poll replaces the first, and Key.None
        /// means that nothing is queued.
        /// </summary>
        public Key Next;

        // What the pointer does in the same poll, as a click that came and went inside one frame.
        public Action? Pointer;

        /// <summary>
        /// The key goes down before the pointer acts, so a click runs in a frame that already has
        /// its button press. Both are cleared, so each is delivered once.
        /// </summary>
        public void Sample()
        {
            if (Next != Key.None) DesktopInput.PressKey(Next);
            Next = Key.None;
            Pointer?.Invoke();
            Pointer = null;
        }
    }

    /// <summary>
    /// Looked up on each use, so it follows the loaded scene. It needs one with a GameMenu; the
    /// main menu has a MainMenu instead.
    /// </summary>
    static GameMenu Menu => SceneObject.FindComponent<GameMenu>()!;

    static OptionsScreen Screen => Menu.optionsScreen!;

    /// <summary>
    /// Calls the button directly, with no pointer or key press involved. A refused click fails the
    /// test at once.
    /// </summary>
    static void Click(string name) => Assert.True(SceneObject.Find(name)!.GetComponent<Button>()!.Click(), $"{name} did not click");

    static string LabelOf(string name) => SceneObject.Find(name)!.GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// The first step delivers the key. The second runs with nothing queued, so the same key twice
    /// in a row, as when typing 99, arrives as two presses.
    /// </summary>
    void Press(Key key)
    {
        _keys.Next = key;
        _host.Step();
        _host.Step();
    }

    void OpenInLevel()
    {
        Assert.True(Scenes.LoadNow("S_01"));
        _host.Run(3);
        Menu.ShowPausePanel();
        _host.RunSeconds(0.5f);
        Menu.ShowSettingsPanel();
        _host.RunSeconds(0.5f);
        Click("BtnOptions");
        _host.Step();
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void From_the_main_menu_the_screen_opens_over_the_settings_and_escape_brings_them_back()
    {
        Assert.True(Scenes.LoadNow("S_MainMenu"));
        _host.Run(3);
        var menu = SceneObject.FindComponent<MainMenu>()!;
        menu.BtnSettings();
        _host.RunSeconds(0.5f);
        Click("BtnOptions");
        _host.Step();
        Assert.True(menu.optionsScreen!.IsOpen);
        // Only the screen's own widgets take the focus while it is open.
        Assert.Same(menu.optionsScreen.tabs[0], UiInput.FocusedWidget);
        UiInput.Navigate(UiDirection.Down);
        Assert.True(UiInput.FocusedWidget!.SceneObject.ActiveInHierarchy);
        // Page Up and Page Down (the gamepad's shoulders) go round the tabs.
        Press(Key.PageUp);
        // The screen opened on page 0, so Page Up wraps round to 3. The two Page Downs then go
        // from 3 to 0 to 1.
        Assert.Equal(3, menu.optionsScreen.Page);
        Press(Key.PageDown);
        Press(Key.PageDown);
        Assert.Equal(1, menu.optionsScreen.Page);
        Assert.Same(menu.optionsScreen.tabs[1], UiInput.FocusedWidget);
        Press(Key.Escape);
        Assert.False(menu.optionsScreen.IsOpen);
        Assert.Equal("PanelSettings", menu.CurrentPanel?.Name);
    }

    [Fact]
    public void In_a_level_escape_closes_the_screen_but_not_the_settings_panel_under_it()
    {
        OpenInLevel();
        Press(Key.Escape);
        Assert.False(Screen.IsOpen);
        // One Escape closes one layer: if the same press also reached the menu, this panel would
        // go too.
        Assert.True(Menu.settingsPanel!.ActiveSelf);
        Assert.False(App.CursorCaptured);
    }

    [Fact]
    public void A_binding_is_changed_by_pressing_its_slot_then_the_new_key_and_a_clash_is_shown()
    {
        OpenInLevel();
        Click("bindFlashlight");
        // Listening holds the action and slot that wait for a key, and is null when none does.
        Assert.Equal((GameAction.Flashlight, 0), Screen.Listening);
        Press(Key.MouseMiddle);
        Assert.Null(Screen.Listening);
        Assert.Equal(Key.MouseMiddle, Controls.Binding(GameAction.Flashlight, 0));
        Assert.Equal("Mouse 3", LabelOf("bindFlashlight"));

        Click("bindReload");
        Press(Key.MouseMiddle);
        // A clash is reported but not refused: Reload keeps the key it shares with Flashlight, as
        // the check after Escape confirms.
        Assert.Contains("Bound twice: Mouse 3 — Reload, Flashlight", Screen.status!.Text);
        Assert.Equal(new Color(1f, 0.45f, 0.35f), SceneObject.Find("bindReload")!.GetComponentInChildren<Label>()!.Color);

        // Escape gives up waiting and keeps the binding; the screen stays open.
        Click("bindReload");
        Press(Key.Escape);
        Assert.Equal(Key.MouseMiddle, Controls.Binding(GameAction.Reload, 0));
        Assert.True(Screen.IsOpen);

        Click("BtnOptionsReset");
        Assert.Equal(Key.R, Controls.Binding(GameAction.Reload, 0));
        Assert.Equal("", Screen.status!.Text);
    }

    // A click quick enough to go down and up inside one frame presses the left button in the frame it clicks.
    void QuickClick(string name)
    {
        _keys.Next = Key.MouseLeft;
        // The click runs in the same poll as the button press, so the slot starts to wait in the
        // very frame whose press it must not take as its answer.
        _keys.Pointer = () => Click(name);
        _host.Step();
        _host.Step();
    }

    [Fact]
    public void A_quick_click_on_a_slot_waits_for_a_key_and_a_second_one_binds_the_left_button()
    {
        OpenInLevel();
        QuickClick("bindReload");
        Assert.Equal((GameAction.Reload, 0), Screen.Listening);
        // Still R: the left press that opened the slot was not bound.
        Assert.Equal(Key.R, Controls.Binding(GameAction.Reload, 0));
        Press(Key.T);
        Assert.Equal(Key.T, Controls.Binding(GameAction.Reload, 0));

        QuickClick("bindReload");
        // The slot is already waiting, so this time the left press is the answer, and the click
        // that comes with it must not set the slot waiting again.
        QuickClick("bindReload");
        Assert.Null(Screen.Listening);
        Assert.Equal(Key.MouseLeft, Controls.Binding(GameAction.Reload, 0));
    }

    /// <summary>
    /// 99 is held to the upper limit of 10, and Backspace removes the 3 so that only 4 is left.
    /// Escape drops what was typed and a lone point is no number, so both leave the speed at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Digit2, Key.Period, Key.Digit5, Key.Enter }, 2.5f)]
    [InlineData(new[] { Key.Digit9, Key.Digit9, Key.Enter }, 10f)]
    [InlineData(new[] { Key.Digit3, Key.Backspace, Key.Digit4, Key.Enter }, 4f)]
    [InlineData(new[] { Key.Digit3, Key.Escape }, 1f)]
    [InlineData(new[] { Key.Period, Key.Enter }, 1f)]
    public void The_look_speed_can_be_typed(Key[] keys, float expected)
    {
        OpenInLevel();
        // Focused, as a player who clicked it or moved to it with the keys has it: the Enter that ends
        // the typing must not press the field again.
        UiInput.Focus(SceneObject.Find("oMouseSpeedField")!.GetComponent<Button>());
        Click("oMouseSpeedField");
        foreach (var k in keys) Press(k);
        Assert.Null(Screen.Typed);
        Assert.Equal(expected, Options.Get(Options.MouseSensitivity));
        // Escape ends the typing only; the screen under it stays open.
        Assert.True(Screen.IsOpen);
    }

    // Each option set as the screen sets it, and looked for where a player would notice it.
    [Theory]
    [InlineData("video.fieldOfView", 100f)]
    [InlineData("interface.scale", 1.5f)]
    [InlineData("interface.crosshairStyle", 1f)]
    [InlineData("interface.crosshairColour", 3f)]
    [InlineData("audio.music", 0.5f)]
    [InlineData("audio.effects", 0.25f)]
    [InlineData("audio.interface", 0f)]
    [InlineData("video.brightness", 1.8f)]
    public void Each_option_takes_effect_at_once(string key, float value)
    {
        Assert.True(Scenes.LoadNow("S_01"));
        _host.Run(3);
        // Single throws if the key is missing or listed twice, and the cast throws for an option
        // that is not a number.
        var option = (NumberOption)Options.All.Single(o => o.Key == key);
        Options.Set(option, value);
        _host.Step();
        var crosshair = SceneObject.Find("Crosshair")!;
        switch (key)
        {
            case "video.fieldOfView":
                Assert.Equal(Camera.VerticalFromHorizontal43(100), Camera.Main!.DrawnFieldOfView, 3);
                // Checks the helper against a known result: 100 degrees across a 4:3 picture is 2
                // * atan(tan 50° * 3/4), about 83.6 degrees from top to bottom.
                Assert.InRange(Camera.Main.DrawnFieldOfView, 83f, 84f);
                break;
            case "interface.scale":
                Assert.Equal(1.5f * Canvas.ScaleFor(1280, 720, 0.5f), SceneObject.Find("HUD")!.GetComponent<Canvas>()!.ScaleFactor, 4);
                break;
            case "interface.crosshairStyle":
                // The dot is hidden by a zero alpha and not by switching its object off, as the
                // arms are children of that object.
                Assert.Equal(0f, crosshair.GetComponent<Image>()!.Color.A);
                Assert.Equal(4, crosshair.Transform.Children.Count(c => c.SceneObject.ActiveSelf && c.SceneObject.Name == "CrosshairArm"));
                // Each arm keeps its dark edge; the dot's edge goes with the dot.
                Assert.Equal(4, crosshair.Transform.Children.Count(c => c.SceneObject.ActiveSelf && c.SceneObject.Name == "CrosshairArmEdge"));
                Assert.Null(SceneObject.Find("CrosshairEdge"));
                break;
            case "interface.crosshairColour":
                Assert.Equal(CrosshairLook.Colours[3] with { A = 0.95f }, crosshair.GetComponent<Image>()!.Color);
                break;
            case "audio.music":
                Assert.Equal(0.5f * Audio.MasterVolume, Audio.Heard(1f, AudioChannel.Music), 4);
                // Effects stay at the full master volume, which shows that the music setting
                // touches its own channel only.
                Assert.Equal(Audio.MasterVolume, Audio.Heard(1f, AudioChannel.Effects), 4);
                break;
            case "audio.effects":
                Assert.Equal(0.25f * Audio.MasterVolume, Audio.Heard(1f, AudioChannel.Effects), 4);
                break;
            case "audio.interface":
                Assert.Equal(0f, Audio.Heard(1f, AudioChannel.Interface));
                break;
            case "video.brightness":
                Assert.Equal(1f / 1.8f, Brightness.Exponent(Options.Get(Options.Brightness)), 4);
                // The exponent is 1 / 1.8, about 0.556, and 0.2 raised to it is about 0.409, just
                // above the bound.
                Assert.True(Brightness.Apply(0.2f, 1.8f) > 0.4f);
                break;
        }
    }

    [Fact]
    public void With_captions_on_a_groan_nearby_is_captioned_with_its_side_and_one_far_off_is_not()
    {
        Assert.True(Scenes.LoadNow("S_01"));
        _host.Run(3);
        var captions = SceneObject.FindComponent<Captions>()!;
        var camera = Camera.Main!.Transform;
        // The ten samples are silence; the caption has to come from the clip's name.
        var groan = new AudioClip("zombieGroan1", new float[10], 22050);
        static AudioSource Source(Vector3 at)
        {
            var obj = new SceneObject("noise");
            obj.Transform.Position = at;
            return obj.AddComponent(new AudioSource { SpatialBlend = 1 });
        }

        // Captions have not been switched on yet, so this groan leaves no line.
        Source(camera.Position + camera.Right * 3).PlayOneShot(groan);
        Assert.Empty(captions.Lines);

        Options.Set(Options.Captions, true);
        Source(camera.Position + camera.Right * 3).PlayOneShot(groan);
        // This one is 60 units ahead, too far for a caption, while the groan 3 units to the right
        // gets its text and an arrow to that side.
        Source(camera.Position + camera.Forward * 60).PlayOneShot(new AudioClip("steamHiss", new float[10], 22050));
        Assert.Equal(["[a zombie groans] →"], captions.Lines);
        // Runs just past the time a caption stays up.
        _host.RunSeconds(Captions.Seconds + 0.1f);
        Assert.Empty(captions.Lines);
    }
}
