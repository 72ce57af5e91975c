namespace Duskholm.Platform;

/// <summary>
/// The on-screen controls' named axes ("Horizontal", "Vertical", "Mouse X", "Mouse Y") and buttons
/// ("AttackButton", "ReloadButton", "LeftButton", "RightButton"). Devices and scripts feed them in
/// frame phase 1; the game reads them.
/// </summary>
public static class TouchControls
{
    static readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, ButtonState> Buttons = new(StringComparer.Ordinal);

    /// <summary>Whether the drawn controls are shown (touch mode).</summary>
    public static bool Visible { get; set; }

    /// <summary>The axis value this frame, 0 when nothing feeds it.</summary>
    public static float GetAxis(string name) => !InputSources.Muted && Axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True while the button is held.</summary>
    public static bool GetButton(string name) => !InputSources.Muted && Buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetButtonDown(string name) => !InputSources.Muted && Buttons.TryGetValue(name, out var b) && b.DownFrame == Time.FrameCount;

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetButtonUp(string name) => !InputSources.Muted && Buttons.TryGetValue(name, out var b) && b.UpFrame == Time.FrameCount;

    /// <summary>Sets an axis; it keeps the value until set again.</summary>
    public static void SetAxis(string name, float value) => Axes[name] = Math.Clamp(value, -1000f, 1000f);

    static readonly List<string> ReleaseNext = [];

    /// <summary>Presses a button for this frame only, as a quick tap on it would.</summary>
    public static void Tap(string name)
    {
        SetButton(name, true);
        if (!ReleaseNext.Contains(name)) ReleaseNext.Add(name);
    }

    // Frame phase 1, before the devices: taps of the last frame come up.
    internal static void BeginFrame()
    {
        foreach (var name in ReleaseNext) SetButton(name, false);
        ReleaseNext.Clear();
    }

    /// <summary>Presses or releases a button in this frame.</summary>
    public static void SetButton(string name, bool held)
    {
        Buttons.TryGetValue(name, out var b);
        if (held && !b.Held) b.DownFrame = Time.FrameCount;
        if (!held && b.Held) b.UpFrame = Time.FrameCount;
        b.Held = held;
        Buttons[name] = b;
    }

    internal static void Reset()
    {
        Axes.Clear();
        Buttons.Clear();
        ReleaseNext.Clear();
        Visible = false;
    }

    struct ButtonState
    {
        public bool Held;
        public int DownFrame;
        public int UpFrame;
    }
}

/// <summary>Desktop axes by name and keys, as the desktop editor serves them.</summary>
public static class DesktopInput
{
    static readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    static readonly HashSet<Key> Held = [];
    static readonly HashSet<Key> Down = [];
    static int _downFrame = -1;

    /// <summary>The desktop axis value this frame.</summary>
    public static float GetAxis(string name) => !InputSources.Muted && Axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True in the frame the key was pressed.</summary>
    public static bool GetKeyDown(Key key) => !InputSources.Muted && _downFrame == Time.FrameCount && Down.Contains(key);

    /// <summary>
    /// True in the frame the key was pressed, and takes the press: readers later in the frame (the
    /// widgets' arrow and Enter keys) no longer see it.
    /// </summary>
    public static bool ConsumeKeyDown(Key key) => GetKeyDown(key) && Down.Remove(key);

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => !InputSources.Muted && (Held.Contains(key) || GetKeyDown(key));

    /// <summary>
    /// Set while a screen waits for any key to bind: the backend then reports the wheel even with the
    /// mouse free.
    /// </summary>
    public static bool ListeningForBinding { get; set; }

    /// <summary>The first key pressed this frame in the game's key order, or <see cref="Key.None"/>.</summary>
    public static Key FirstKeyDown()
    {
        if (_downFrame != Time.FrameCount || InputSources.Muted) return Key.None;
        var first = Key.None;
        foreach (var k in Down)
            if (first == Key.None || k < first) first = k;
        return first;
    }

    /// <summary>Sets a desktop axis.</summary>
    public static void SetAxis(string name, float value) => Axes[name] = value;

    /// <summary>Marks a key pressed in this frame.</summary>
    public static void PressKey(Key key)
    {
        NewFrameIfNeeded();
        Down.Add(key);
    }

    /// <summary>Marks a key held or released.</summary>
    public static void SetKeyHeld(Key key, bool held)
    {
        if (held) Held.Add(key);
        else Held.Remove(key);
    }

    static void NewFrameIfNeeded()
    {
        if (_downFrame == Time.FrameCount) return;
        Down.Clear();
        _downFrame = Time.FrameCount;
    }

    internal static void Reset()
    {
        Axes.Clear();
        Held.Clear();
        Down.Clear();
        _downFrame = -1;
        ListeningForBinding = false;
    }
}

/// <summary>Something that feeds input at the start of each frame (a device, a script).</summary>
public interface IInputSource
{
    /// <summary>Runs in frame phase 1, before any component sees input.</summary>
    void Sample();
}

/// <summary>The input sources of the running game.</summary>
public static class InputSources
{
    static readonly List<IInputSource> Sources = [];

    /// <summary>Adds a source; sources sample in the order added.</summary>
    public static void Add(IInputSource source) => Sources.Add(source);

    internal static void Sample()
    {
        TouchControls.BeginFrame();
        foreach (var s in Sources) s.Sample();
    }

    /// <summary>
    /// True while a scene loads: from the request to the end of the new scene's first frame. The game
    /// then reads no axes, keys or buttons, so nothing pressed over the loading picture acts.
    /// </summary>
    public static bool Muted => Scenes.IsLoading;

    internal static void Reset() => Sources.Clear();
}
