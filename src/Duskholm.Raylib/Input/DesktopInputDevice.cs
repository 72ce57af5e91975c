using System.Numerics;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using Raylib_cs;

namespace Duskholm.Raylib.Input;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Keyboard, mouse, gamepad and (in touch mode) the drawn controls, fed into the touch-controls
/// names and the desktop axes and keys. Values are written only when they change, so an input
/// script running alongside keeps what it set.
/// </summary>
internal sealed class DesktopInputDevice(bool touchMode, TouchOverlay? touch) : IInputSource
{
    static readonly string[] Buttons = TouchOverlay.ButtonNames;
    readonly bool[] _held = new bool[4];
    float _h, _v, _mouseX, _mouseY;
    bool _captured;
    bool _skipDelta;
    MouseLook _look;

    /// <summary>Mouse look speed for this run instead of the stored option (the command line's), or null.</summary>
    public float? MouseSensitivityOverride { get; set; }

    /// <summary>Look-axis units per pixel per second of mouse travel.</summary>
    public float MouseSensitivity => InputMath.DefaultMouseSensitivity * (MouseSensitivityOverride ?? Options.Get(Options.MouseSensitivity));

    /// <inheritdoc/>
    public void Sample()
    {
        SampleKeys();
        UpdateCapture();
        var click = ReadLeftButton();
        SamplePointerKeys(click);
        var pad = FirstGamepad();
        if (!_captured) SampleUiPointerAndPad(pad, click);
        touch?.Sample(click.Quick);

        var deadZone = Options.Get(Options.PadDeadZone);
        var move = pad >= 0 ? InputMath.DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)), deadZone) : Vector2.Zero;
        var look = pad >= 0 ? InputMath.DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)), deadZone) : Vector2.Zero;
        if (touch != null) move += touch.Stick;

        var p = _captured;
        var h = InputMath.Combine(InputMath.KeyAxis(Controls.Held(GameAction.WalkLeft, p), Controls.Held(GameAction.WalkRight, p)), move.X);
        var v = InputMath.Combine(InputMath.KeyAxis(Controls.Held(GameAction.WalkBack, p), Controls.Held(GameAction.WalkForward, p)), move.Y);

        // Screen y grows downwards; "Mouse Y" is positive looking up.
        var dt = Platform.Time.FrameDeltaTime;
        var delta = Vector2.Zero;
        if (_captured && !_skipDelta) delta = Raylib.GetMouseDelta();
        if (touch != null) delta += touch.LookDelta;
        _skipDelta = false;
        var (stepsNow, stepsNext) = MouseLook.Steps(Platform.Time.GameTimeExact, Engine.StepCount, dt);
        var rate = _look.Feed(delta, dt, stepsNow, stepsNext, MouseSensitivity);
        var lookAxes = InputMath.Look(rate, look, Options.Get(Options.PadLookSpeed), Options.Get(Options.InvertY));

        SetAxis("Horizontal", ref _h, h);
        SetAxis("Vertical", ref _v, v);
        SetAxis("Mouse X", ref _mouseX, lookAxes.X);
        SetAxis("Mouse Y", ref _mouseY, lookAxes.Y);

        // The mouse's buttons and wheel act only while it plays; free, it works the widgets.
        SetButton(0, Controls.Held(GameAction.Attack, p) || Trigger(pad) || (touch?.Held(0) ?? false));
        SetButton(1, Controls.Held(GameAction.Reload, p) || PadDown(pad, GamepadButton.RightFaceLeft) || (touch?.Held(1) ?? false));
        SetButton(2, Controls.Held(GameAction.PreviousWeapon, p) || PadDown(pad, GamepadButton.LeftTrigger1) || (touch?.Held(2) ?? false));
        // A key shared by next weapon and use changes weapon unless a use or take prompt claims it.
        SetButton(3, Controls.HeldUnlessClaimed(GameAction.NextWeapon, GameAction.Use, App.ActionPrompt, p) || PadDown(pad, GamepadButton.RightTrigger1) || (touch?.Held(3) ?? false));
    }

    // Mouse buttons are held like keys; a wheel notch is a key pressed for this frame only. A click
    // that came and went inside one poll presses its key for this frame, so it fires once.
    void SamplePointerKeys(LeftButton left)
    {
        foreach (var (button, key) in KeyMap.Buttons)
        {
            var pressed = Raylib.IsMouseButtonPressed(button);
            var down = Raylib.IsMouseButtonDown(button);
            var quick = button == MouseButton.Left ? left.Quick : LeftButton.From(down, pressed, false, ClickLatch.TakePresses((int)button)).Quick;
            if (pressed || quick) DesktopInput.PressKey(key);
            DesktopInput.SetKeyHeld(key, down);
        }
        var wheel = _captured || DesktopInput.ListeningForBinding ? Raylib.GetMouseWheelMove() : 0;
        if (wheel > 0) DesktopInput.PressKey(Key.WheelUp);
        if (wheel < 0) DesktopInput.PressKey(Key.WheelDown);
    }

    void SampleKeys()
    {
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToKey((KeyboardKey)k);
            // Alt+Enter belongs to the window (fullscreen), not to the menus.
            if (key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) continue;
            if (key != Key.None) DesktopInput.PressKey(key);
        }
        foreach (var (rk, key) in KeyMap.Pairs) DesktopInput.SetKeyHeld(key, Raylib.IsKeyDown(rk));
    }

    // Free, the mouse and the d-pad work the widgets; held, they play the game.
    void SampleUiPointerAndPad(int pad, LeftButton click)
    {
        if (!touchMode)
        {
            var at = Raylib.GetMousePosition();
            if (Raylib.GetMouseDelta() != Vector2.Zero) UiInput.PointerMove(at.X, at.Y);
            // Held, a quick release and press ends the old press before the new one starts.
            if (click.Quick && click.Down) UiInput.PointerUp(at.X, at.Y);
            if (click.Pressed || click.Quick) UiInput.PointerDown(at.X, at.Y);
            if (click.Released || (click.Quick && !click.Down)) UiInput.PointerUp(at.X, at.Y);
        }
        if (pad < 0) return;
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp)) UiInput.Navigate(UiDirection.Up);
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown)) UiInput.Navigate(UiDirection.Down);
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceLeft)) UiInput.Navigate(UiDirection.Left);
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceRight)) UiInput.Navigate(UiDirection.Right);
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown)) UiInput.Submit();
        // B goes back, as Escape does; the shoulder buttons turn pages, as Page Up and Page Down do.
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceRight)) DesktopInput.PressKey(Key.Escape);
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftTrigger1)) DesktopInput.PressKey(Key.PageUp);
        if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightTrigger1)) DesktopInput.PressKey(Key.PageDown);
    }

    /// <summary>
    /// The left button this frame. <see cref="LeftButton.Quick"/> is a press the per-poll state
    /// missed: it went down and up (or up and down) between two polls.
    /// </summary>
    internal readonly record struct LeftButton(bool Down, bool Pressed, bool Released, bool Quick)
    {
        /// <summary>Reads raylib's state and the latched press count together.</summary>
        public static LeftButton From(bool down, bool pressed, bool released, int presses) =>
            new(down, pressed, released, presses > (pressed ? 1 : 0));
    }

    static LeftButton ReadLeftButton() => LeftButton.From(
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        ClickLatch.TakePresses(0));

    void UpdateCapture()
    {
        var focused = Raylib.IsWindowFocused();
        App.HasFocus = focused;
        // The level's HUD asks for the mouse while no panel is open; menus and comics never do.
        var want = ShouldCapture(focused, touchMode, Platform.Time.TimeScale > 0 && App.CursorCaptured);
        // Arrow keys walk while the mouse plays and move the focus in menus.
        UiInput.KeyboardNavigation = !want;
        if (want == _captured)
        {
            KeepFreedCursor(Platform.Time.UnscaledDeltaTime);
            return;
        }
        _captured = want;
        // The first delta after the cursor is grabbed or freed is the jump to or from the centre.
        _skipDelta = true;
        if (want)
        {
            _keepFreed = 0;
            Grab();
            return;
        }
        Free();
        HoldFreedCursor();
    }

    internal static void Grab() => Raylib.DisableCursor();

    internal static void Free()
    {
        Raylib.EnableCursor();
        // Freed at the centre, the cursor would sit on the middle button of a panel opening there.
        var at = FreedCursorAt(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.SetMousePosition((int)at.X, (int)at.Y);
    }

    const float FreedHoldSeconds = 0.2f;
    float _keepFreed;

    internal void HoldFreedCursor() => _keepFreed = FreedHoldSeconds;

    /// <summary>
    /// For a moment after the cursor is freed, undoes a late report of it in the middle of the window. The
    /// window library's own move of a freed cursor back to the middle can be reported a poll after ours; the
    /// game then saw the pointer on the middle button of the game-over panel, TRY AGAIN, and the next shot of
    /// a player still firing restarted the level. A move of the player's own is left alone.
    /// </summary>
    internal void KeepFreedCursor(float dt)
    {
        if (_keepFreed <= 0) return;
        _keepFreed -= dt;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var now = Raylib.GetMousePosition();
        if ((int)now.X != w / 2 || (int)now.Y != h / 2) return;
        var at = FreedCursorAt(w, h);
        Raylib.SetMousePosition((int)at.X, (int)at.Y);
    }

    /// <summary>Where the freed cursor goes: centred, below the panels that open in the middle of the window.</summary>
    internal static Vector2 FreedCursorAt(int width, int height) => new(width * 0.5f, height * 0.92f);

    /// <summary>
    /// Whether the mouse should be held by the game now: only while the level is played with no
    /// panel open and time runs, so menus, comics and paused panels get the pointer.
    /// </summary>
    internal static bool ShouldCapture(bool focused, bool touchMode, bool playing) =>
        focused && !touchMode && playing;

    void SetAxis(string name, ref float last, float value)
    {
        if (value == last) return;
        last = value;
        TouchControls.SetAxis(name, value);
        DesktopInput.SetAxis(name, value);
    }

    void SetButton(int i, bool held)
    {
        if (held == _held[i]) return;
        _held[i] = held;
        TouchControls.SetButton(Buttons[i], held);
    }

    static bool Down(KeyboardKey k) => Raylib.IsKeyDown(k);

    static int FirstGamepad()
    {
        for (var i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    static bool PadDown(int pad, GamepadButton b) => pad >= 0 && Raylib.IsGamepadButtonDown(pad, b);

    // Triggers rest at −1 on most pads and at 0 on some; past half-way counts either way.
    static bool Trigger(int pad) => pad >= 0 && (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > 0.5f || PadDown(pad, GamepadButton.RightTrigger2));
}
