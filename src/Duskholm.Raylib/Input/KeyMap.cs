using Duskholm.Platform;
using Raylib_cs;

namespace Duskholm.Raylib.Input;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>raylib's keys as our <see cref="Key"/> names.</summary>
internal static class KeyMap
{
    /// <summary>Every key the game knows, with its raylib key.</summary>
    public static readonly (KeyboardKey Raylib, Key Key)[] Pairs = Build();

    /// <summary>Our key for a raylib key, or <see cref="Key.None"/> when the game has no name for it.</summary>
    public static Key ToKey(KeyboardKey k) => k switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.LeftShift => Key.LeftShift,
        KeyboardKey.LeftControl => Key.LeftControl,
        KeyboardKey.LeftAlt => Key.LeftAlt,
        KeyboardKey.RightShift => Key.RightShift,
        KeyboardKey.RightControl => Key.RightControl,
        KeyboardKey.RightAlt => Key.RightAlt,
        KeyboardKey.CapsLock => Key.CapsLock,
        KeyboardKey.Period => Key.Period,
        KeyboardKey.Comma => Key.Comma,
        KeyboardKey.Minus => Key.Minus,
        KeyboardKey.Grave => Key.Grave,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Insert => Key.Insert,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        _ => Key.None,
    };

    /// <summary>The mouse buttons the game knows, with their raylib button.</summary>
    public static readonly (MouseButton Raylib, Key Key)[] Buttons =
    [
        (MouseButton.Left, Key.MouseLeft), (MouseButton.Right, Key.MouseRight), (MouseButton.Middle, Key.MouseMiddle),
        (MouseButton.Side, Key.MouseBack), (MouseButton.Extra, Key.MouseForward),
    ];

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        foreach (var k in Enum.GetValues<KeyboardKey>())
        {
            var key = ToKey(k);
            // The keypad's Enter also counts as Enter when pressed, but held state follows the main key.
            if (key != Key.None && k != KeyboardKey.KpEnter) list.Add((k, key));
        }
        return [.. list];
    }
}
