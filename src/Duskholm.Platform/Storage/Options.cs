namespace Duskholm.Platform;

/// <summary>The options beyond the stored settings, their defaults and ranges, and the store in use.</summary>
public static class Options
{
    /// <summary>Mouse look speed, relative to the default per-pixel speed.</summary>
    public static readonly NumberOption MouseSensitivity = new("controls.mouseSensitivity", 1f, 0.1f, 10f);

    /// <summary>Moving the mouse or stick up looks down.</summary>
    public static readonly ToggleOption InvertY = new("controls.invertY", false);

    /// <summary>Gamepad look speed, relative to the default stick rate.</summary>
    public static readonly NumberOption PadLookSpeed = new("controls.padLookSpeed", 1f, 0.25f, 4f);

    /// <summary>Radial dead zone of the sticks.</summary>
    public static readonly NumberOption PadDeadZone = new("controls.padDeadZone", 0.2f, 0.05f, 0.6f);

    /// <summary>Horizontal field of view in degrees across a 4:3 screen; wider screens see more at the sides.</summary>
    public static readonly NumberOption FieldOfView = new("video.fieldOfView", 75f, 60f, 100f, whole: true);

    /// <summary>Brightness as the exponent of a gamma curve on the 3D view: 1 leaves it as drawn, more lifts the shadows.</summary>
    public static readonly NumberOption Brightness = new("video.brightness", 1f, 0.7f, 1.8f);

    /// <summary>Fraction of the window the 3D view is drawn at.</summary>
    public static readonly NumberOption RenderScale = new("video.renderScale", 1f, 0.25f, 1f);

    /// <summary>A borderless window over the whole screen.</summary>
    public static readonly ToggleOption Fullscreen = new("video.fullscreen", false);

    /// <summary>Frames wait for the display's refresh.</summary>
    public static readonly ToggleOption VSync = new("video.vsync", true);

    /// <summary>Most frames drawn per second; 0 for no cap.</summary>
    public static readonly NumberOption FrameRateCap = new("video.frameRateCap", 0f, 0f, 300f, whole: true);

    /// <summary>The frames-per-second counter in the corner (also F3).</summary>
    public static readonly ToggleOption ShowFrameRate = new("video.showFrameRate", false);

    /// <summary>Level of the music and ambience, under the master volume.</summary>
    public static readonly NumberOption MusicVolume = new("audio.music", 1f, 0f, 1f);

    /// <summary>Level of the game's sound effects, under the master volume.</summary>
    public static readonly NumberOption EffectsVolume = new("audio.effects", 1f, 0f, 1f);

    /// <summary>Level of the interface's clicks, under the master volume.</summary>
    public static readonly NumberOption InterfaceVolume = new("audio.interface", 1f, 0f, 1f);

    /// <summary>Size of the interface relative to its layout.</summary>
    public static readonly NumberOption UiScale = new("interface.scale", 1f, 0.8f, 1.5f);

    /// <summary>Crosshair shape: 0 dot, 1 cross, 2 cross with a dot, 3 none.</summary>
    public static readonly NumberOption CrosshairStyle = new("interface.crosshairStyle", 0f, 0f, 3f, whole: true);

    /// <summary>Crosshair colour: 0 white, 1 green, 2 yellow, 3 red, 4 cyan.</summary>
    public static readonly NumberOption CrosshairColour = new("interface.crosshairColour", 0f, 0f, 4f, whole: true);

    /// <summary>Captions for sounds that matter.</summary>
    public static readonly ToggleOption Captions = new("interface.captions", false);

    /// <summary>The window's last position and size (left, top, width, height; 0 size: never stored).</summary>
    public static readonly NumberOption WindowX = new("window.x", 0f, -100000f, 100000f, whole: true),
        WindowY = new("window.y", 0f, -100000f, 100000f, whole: true),
        WindowWidth = new("window.width", 0f, 0f, 100000f, whole: true),
        WindowHeight = new("window.height", 0f, 0f, 100000f, whole: true);

    /// <summary>Each action's two bindings, in <see cref="GameAction"/> order.</summary>
    public static readonly (KeyOption Primary, KeyOption Secondary)[] Bindings =
    [
        Bind(GameAction.WalkForward, Key.W, Key.Up),
        Bind(GameAction.WalkBack, Key.S, Key.Down),
        Bind(GameAction.WalkLeft, Key.A, Key.Left),
        Bind(GameAction.WalkRight, Key.D, Key.Right),
        Bind(GameAction.Attack, Key.MouseLeft, Key.None),
        Bind(GameAction.Reload, Key.R, Key.None),
        Bind(GameAction.PreviousWeapon, Key.Q, Key.WheelDown),
        Bind(GameAction.NextWeapon, Key.E, Key.WheelUp),
        Bind(GameAction.Use, Key.E, Key.None),
        Bind(GameAction.Flashlight, Key.F, Key.None),
        Bind(GameAction.Pause, Key.Escape, Key.None),
    ];

    /// <summary>The options of the controls page.</summary>
    public static readonly Option[] ControlsPage = [MouseSensitivity, InvertY, PadLookSpeed, PadDeadZone, .. BindingOptions()];

    /// <summary>The options of the video page.</summary>
    public static readonly Option[] VideoPage = [FieldOfView, Brightness, RenderScale, Fullscreen, VSync, FrameRateCap, ShowFrameRate];

    /// <summary>The options of the audio page.</summary>
    public static readonly Option[] AudioPage = [MusicVolume, EffectsVolume, InterfaceVolume];

    /// <summary>The options of the interface page.</summary>
    public static readonly Option[] InterfacePage = [UiScale, CrosshairStyle, CrosshairColour, Captions];

    /// <summary>Every option, in the order the file lists them.</summary>
    public static readonly Option[] All = [.. ControlsPage, .. VideoPage, .. AudioPage, .. InterfacePage, WindowX, WindowY, WindowWidth, WindowHeight];

    /// <summary>The store in use; a memory store until the host opens the file.</summary>
    public static OptionsStore Store { get; set; } = new();

    /// <summary>An on/off option's value.</summary>
    public static bool Get(ToggleOption option) => Store.Get(option);

    /// <summary>A number option's value.</summary>
    public static float Get(NumberOption option) => Store.Get(option);

    /// <summary>A binding's value.</summary>
    public static Key Get(KeyOption option) => Store.Get(option);

    /// <summary>Sets an option and saves at once.</summary>
    public static void Set(Option option, object value) => Store.Set(option, value);

    static (KeyOption, KeyOption) Bind(GameAction action, Key primary, Key secondary)
    {
        var name = char.ToLowerInvariant(action.ToString()[0]) + action.ToString()[1..];
        // Escape pauses and goes back whatever else is bound, so no other action may take it.
        var reserved = action == GameAction.Pause ? Key.None : Key.Escape;
        return (new KeyOption($"controls.bind.{name}", primary, reserved), new KeyOption($"controls.bind.{name}.alt", secondary, reserved));
    }

    static IEnumerable<Option> BindingOptions()
    {
        foreach (var (a, b) in Bindings)
        {
            yield return a;
            yield return b;
        }
    }
}
