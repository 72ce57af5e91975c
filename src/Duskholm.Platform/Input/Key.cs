namespace Duskholm.Platform;

/// <summary>Desktop keys the game and the backend know by name.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, LeftControl, LeftAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift, RightControl, RightAlt, CapsLock,
    Period, Comma, Minus, Grave,
    Delete, Insert, Home, End, PageUp, PageDown,

    // The mouse, so a binding is one kind of thing: held like a key, a wheel notch held for one frame.
    MouseLeft, MouseRight, MouseMiddle, MouseBack, MouseForward, WheelUp, WheelDown,
}

/// <summary>What kind of input a <see cref="Key"/> names.</summary>
public static class KeyKinds
{
    /// <summary>True for the mouse's buttons and wheel.</summary>
    public static bool IsPointer(this Key key) => key >= Key.MouseLeft;
}
