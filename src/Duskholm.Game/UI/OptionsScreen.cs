using System.Globalization;
using System.Text;
using Duskholm.Game.Localisation;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.UI;

/// <summary>
/// The options a desktop player looks for, on four pages (controls, video, audio, interface), over the
/// menu or the paused level. Every change is applied and stored at once. Works with the mouse, the keys
/// (arrows, Enter, Escape) and a gamepad (d-pad, A, B). The builder makes the widgets and registers them.
/// </summary>
public sealed class OptionsScreen : Component
{
    /// <summary>Seconds a binding slot waits for a key before it gives up (a gamepad cannot press one).</summary>
    public const float ListenSeconds = 6f;

    /// <summary>The frame-rate caps offered, 0 for none.</summary>
    public static readonly float[] FrameRateCaps = [0, 30, 60, 90, 120, 144, 240];

    static readonly Color Normal = new(0.93f, 0.9f, 0.84f), Warning = new(1f, 0.45f, 0.35f);

    public List<SceneObject> pages = [];
    public List<Button> tabs = [];
    public Label? status;
    public Image? calibrationSymbol;

    readonly List<(NumberOption Option, Slider Slider, Label Value, Func<float, string> Format)> _sliders = [];
    readonly List<(Option Option, Button Button, Func<string> Text, Action Next)> _choices = [];
    readonly List<(GameAction Action, int Slot, Button Button)> _bindings = [];
    (NumberOption Option, Button Button)? _field;
    Action? _onClose;
    int _page;
    (GameAction Action, int Slot)? _listening;
    float _listenUntil;
    int _listenFrame;
    string? _typed;
    bool _swallowPointerClick;
    bool _restoreNavigation;

    /// <summary>The level at which the brightness picture's symbol is drawn, before the player's curve.</summary>
    public const float CalibrationLevel = 0.035f;

    /// <summary>The frame the screen last closed in: an Escape that closed it must not also close what lies under it.</summary>
    public static int ClosedFrame { get; private set; } = -1;

    static OptionsScreen() => Engine.OnReset(ResetClosedFrame);

    /// <summary>True while the screen is open.</summary>
    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The page shown: 0 controls, 1 video, 2 audio, 3 interface.</summary>
    public int Page => _page;

    /// <summary>The binding slot waiting for a key, or null.</summary>
    public (GameAction Action, int Slot)? Listening => _listening;

    /// <summary>The text typed into the number field so far, or null while not typing.</summary>
    public string? Typed => _typed;

    /// <summary>Registers a slider for a number option; <paramref name="format"/> writes its value beside it.</summary>
    public void AddSlider(NumberOption option, Slider slider, Label value, Func<float, string> format)
    {
        ArgumentNullException.ThrowIfNull(option);
        ArgumentNullException.ThrowIfNull(slider);
        ArgumentNullException.ThrowIfNull(value);
        slider.MinValue = option.Min;
        slider.MaxValue = option.Max;
        slider.WholeNumbers = option.Whole;
        slider.KeyStep = option.Whole ? Math.Max(1, MathF.Round((option.Max - option.Min) / 20)) : (option.Max - option.Min) / 20;
        slider.OnValueChanged(v =>
        {
            Options.Set(option, v);
            Refresh();
        });
        _sliders.Add((option, slider, value, format));
    }

    /// <summary>Registers a button that steps an option to its next value on each press.</summary>
    public void AddChoice(Option option, Button button, Func<string> text, Action next)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick(() =>
        {
            if (Swallowed()) return;
            next();
            Refresh();
        });
        _choices.Add((option, button, text, next));
    }

    /// <summary>Registers an on/off button.</summary>
    public void AddToggle(ToggleOption option, Button button) =>
        AddChoice(option, button, () => Localization.Text(Options.Get(option) ? "oOn" : "oOff"), () => Options.Set(option, !Options.Get(option)));

    /// <summary>Registers a button that cycles a whole-number option through <paramref name="values"/>, named by <paramref name="names"/>.</summary>
    public void AddCycle(NumberOption option, Button button, float[] values, Func<float, string> names)
    {
        ArgumentNullException.ThrowIfNull(values);
        AddChoice(option, button, () => names(Options.Get(option)), () =>
        {
            var i = Array.IndexOf(values, Options.Get(option));
            Options.Set(option, values[(i + 1) % values.Length]);
        });
    }

    /// <summary>Registers the button of one binding slot.</summary>
    public void AddBinding(GameAction action, int slot, Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick(() =>
        {
            // While a slot waits, a click is the key being bound (taken in this frame's listen).
            if (!Swallowed() && _listening == null) StartListening(action, slot);
        });
        _bindings.Add((action, slot, button));
    }

    /// <summary>Registers the field the mouse look speed is typed into.</summary>
    public void SetNumberField(NumberOption option, Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.OnClick(() =>
        {
            if (!Swallowed()) StartTyping();
        });
        _field = (option, button);
    }

    /// <summary>Opens the screen on its first page; <paramref name="onClose"/> runs when it closes.</summary>
    public void Open(Action? onClose = null)
    {
        _onClose = onClose;
        SceneObject.SetActive(true);
        UiInput.ModalRoot = SceneObject;
        ShowPage(0);
        if (tabs.Count > 0) UiInput.Focus(tabs[0]);
    }

    /// <summary>Closes the screen; what was under it comes back.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        StopWaiting();
        ClosedFrame = Time.FrameCount;
        if (UiInput.ModalRoot == SceneObject) UiInput.ModalRoot = null;
        SceneObject.SetActive(false);
        var then = _onClose;
        _onClose = null;
        then?.Invoke();
    }

    /// <summary>Shows one page.</summary>
    public void ShowPage(int page)
    {
        StopWaiting();
        _page = Math.Clamp(page, 0, Math.Max(0, pages.Count - 1));
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == _page);
        for (var i = 0; i < tabs.Count; i++) tabs[i].Color = i == _page ? new Color(0.45f, 0.1f, 0.08f, 0.95f) : new Color(0.12f, 0.12f, 0.14f, 0.85f);
        Refresh();
    }

    /// <summary>Puts the options of the page shown back to their defaults.</summary>
    public void ResetPage()
    {
        StopWaiting();
        Options.Store.Reset(_page switch
        {
            0 => Options.ControlsPage,
            1 => Options.VideoPage,
            2 => Options.AudioPage,
            _ => Options.InterfacePage,
        });
        Refresh();
    }

    /// <summary>Makes a binding slot wait for the next key, mouse button or wheel notch.</summary>
    public void StartListening(GameAction action, int slot)
    {
        StopWaiting();
        _listening = (action, slot);
        _listenUntil = Time.RealTime + ListenSeconds;
        _listenFrame = Time.FrameCount;
        DesktopInput.ListeningForBinding = true;
        Refresh();
    }

    /// <summary>Starts typing a number into the look-speed field.</summary>
    public void StartTyping()
    {
        StopWaiting();
        _typed = "";
        Refresh();
    }

    // Unloaded with its scene while waiting for a key, it lets go of the keys and the pointer.
    protected override void OnDisable()
    {
        StopWaiting();
        UiInput.KeyboardNavigation = true;
        if (UiInput.ModalRoot == SceneObject) UiInput.ModalRoot = null;
    }

    /// <summary>Forgets the last close (a new run counts frames from 0 again).</summary>
    public static void ResetClosedFrame() => ClosedFrame = -1;

    protected override void OnFrame()
    {
        if (_restoreNavigation)
        {
            UiInput.KeyboardNavigation = true;
            _restoreNavigation = false;
        }
        if (_swallowPointerClick && !DesktopInput.GetKey(Key.MouseLeft)) _swallowPointerClick = false;
        if (_listening is { } slot) Listen(slot);
        else if (_typed != null) Type();
        else if (DesktopInput.GetKeyDown(Key.Escape)) Close();
        else if (DesktopInput.GetKeyDown(Key.PageUp)) TurnPage(-1);
        else if (DesktopInput.GetKeyDown(Key.PageDown)) TurnPage(+1);
    }

    // Page Up / Page Down (a gamepad's shoulder buttons) go round the tabs; the focus follows to the tab.
    void TurnPage(int by)
    {
        if (pages.Count == 0) return;
        ShowPage((_page + by + pages.Count) % pages.Count);
        if (_page < tabs.Count) UiInput.Focus(tabs[_page]);
    }

    void Listen((GameAction Action, int Slot) slot)
    {
        // The key being bound must not also move the focus or press a button.
        UiInput.KeyboardNavigation = false;
        var key = DesktopInput.FirstKeyDown();
        if (key == Key.Escape || Time.RealTime > _listenUntil)
        {
            StopWaiting();
            Refresh();
            return;
        }
        if (key == Key.None || Array.IndexOf(Controls.Reserved, key) >= 0) return;
        // A click quick enough to land inside one frame presses the left button in the frame it opened the slot.
        if (key == Key.MouseLeft && Time.FrameCount == _listenFrame) return;
        if (key == Key.MouseLeft) _swallowPointerClick = true;
        Controls.Rebind(slot.Action, slot.Slot, key is Key.Delete or Key.Backspace ? Key.None : key);
        StopWaiting();
        Refresh();
    }

    void Type()
    {
        UiInput.KeyboardNavigation = false;
        var key = DesktopInput.FirstKeyDown();
        switch (key)
        {
            case Key.None: return;
            case Key.Escape: break;
            case Key.Enter:
                if (_field is { } f && float.TryParse(_typed, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) Options.Set(f.Option, v);
                break;
            case Key.Backspace:
                if (_typed!.Length > 0) _typed = _typed[..^1];
                Refresh();
                return;
            case >= Key.Digit0 and <= Key.Digit9:
                if (_typed!.Length < 6) _typed += (char)('0' + (key - Key.Digit0));
                Refresh();
                return;
            case Key.Period or Key.Comma:
                if (!_typed!.Contains('.', StringComparison.Ordinal)) _typed += '.';
                Refresh();
                return;
            default: return;
        }
        StopWaiting();
        Refresh();
    }

    void StopWaiting()
    {
        var waited = _listening != null || _typed != null;
        _listening = null;
        _typed = null;
        DesktopInput.ListeningForBinding = false;
        // Not this frame: the Enter that ended the wait would press the focused button again.
        if (waited) _restoreNavigation = true;
    }

    // The click that ends a press binding the left button must not start listening again.
    bool Swallowed()
    {
        if (!_swallowPointerClick) return false;
        _swallowPointerClick = false;
        return true;
    }

    /// <summary>Writes every widget from the stored options.</summary>
    public void Refresh()
    {
        foreach (var (option, slider, value, format) in _sliders)
        {
            slider.SetValueWithoutNotify(Options.Get(option));
            value.Text = format(Options.Get(option));
        }
        foreach (var (_, button, text, _) in _choices) SetLabel(button, text(), Normal);
        foreach (var (action, slot, button) in _bindings)
        {
            var waiting = _listening is { } l && l.Action == action && l.Slot == slot;
            var conflict = Controls.ConflictsOf(action, slot).Count > 0;
            SetLabel(button, waiting ? "…" : KeyName(Controls.Binding(action, slot)), conflict ? Warning : Normal);
        }
        if (_field is { } f) SetLabel(f.Button, _typed != null ? _typed + "_" : FormatSpeed(Options.Get(f.Option)), _typed != null ? Warning : Normal);
        if (calibrationSymbol != null)
        {
            var level = Brightness.Apply(CalibrationLevel, Options.Get(Options.Brightness));
            calibrationSymbol.Color = new Color(level, level, level);
        }
        if (status != null)
        {
            status.Text = _listening != null ? Localization.Text("oPressKey") : _typed != null ? Localization.Text("oTyping") : _page == 0 ? ConflictText() : "";
            status.Color = _listening != null || _typed != null ? Normal : Warning;
        }
    }

    static void SetLabel(Button button, string text, Color colour)
    {
        var label = button.Label;
        if (label == null) return;
        label.Text = text;
        label.Color = colour;
    }

    static string ConflictText()
    {
        var sb = new StringBuilder();
        var seen = new HashSet<Key>();
        foreach (var action in Enum.GetValues<GameAction>())
            for (var slot = 0; slot < 2; slot++)
            {
                var key = Controls.Binding(action, slot);
                var others = Controls.ConflictsOf(action, slot);
                if (others.Count == 0 || !seen.Add(key)) continue;
                sb.Append(sb.Length == 0 ? Localization.Text("oConflict") + " " : "; ").Append(KeyName(key)).Append(" — ").Append(ActionName(action));
                foreach (var o in others) sb.Append(", ").Append(ActionName(o));
            }
        return sb.ToString();
    }

    /// <summary>An action's name in the player's language.</summary>
    public static string ActionName(GameAction action) => Localization.Text("oAct" + action);

    /// <summary>The look speed as shown and typed: "1.25".</summary>
    public static string FormatSpeed(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A binding as the player reads it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.MouseLeft and <= Key.MouseForward => Localization.Text("oMouse") + " " + (key - Key.MouseLeft + 1).ToString(CultureInfo.InvariantCulture),
        Key.WheelUp => Localization.Text("oWheelUp"),
        Key.WheelDown => Localization.Text("oWheelDown"),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.LeftShift => "Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "AltGr",
        Key.Period => ".",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Grave => "`",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => key.ToString(),
    };
}
