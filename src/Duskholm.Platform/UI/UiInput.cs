using System.Numerics;

namespace Duskholm.Platform.UI;

/// <summary>A direction focus moves in or a slider steps in.</summary>
public enum UiDirection
{
    /// <summary>Up the screen.</summary>
    Up,

    /// <summary>Down the screen.</summary>
    Down,

    /// <summary>To the left.</summary>
    Left,

    /// <summary>To the right.</summary>
    Right,
}

/// <summary>
/// Pointer, keyboard and gamepad input for widgets. The backend reports the pointer in screen pixels and the
/// gamepad's d-pad and A button; the arrow keys and Enter are read from the desktop keys each frame.
/// </summary>
public static class UiInput
{
    static Selectable? _focused;
    static Slider? _dragging;

    internal static Selectable? Hovered;
    internal static Selectable? Pressed;

    /// <summary>Whether arrow keys and Enter drive the focus; a backend may turn it off while the mouse plays the game.</summary>
    public static bool KeyboardNavigation { get; set; } = true;

    /// <summary>
    /// While set, only widgets under this object take the pointer, the focus and keys: a dialog over the
    /// rest of the screen. Null: every widget.
    /// </summary>
    public static SceneObject? ModalRoot { get; set; }

    static bool InReach(Selectable s)
    {
        var root = ModalRoot;
        // A dialog that is gone (hidden, or its scene unloaded) holds nothing back.
        if (root == null || !root.ActiveInHierarchy) return true;
        for (var t = s.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    /// <summary>The widget with the keyboard and gamepad focus, or null.</summary>
    public static Selectable? FocusedWidget => _focused != null && _focused.IsUsable && InReach(_focused) ? _focused : null;

    /// <summary>The usable widget under the pointer, or null.</summary>
    public static Selectable? HoveredWidget => Hovered != null && Hovered.IsUsable ? Hovered : null;

    /// <summary>True when the last pointer report landed on a widget that catches the pointer, usable or not.</summary>
    public static bool PointerOverUi { get; private set; }

    /// <summary>The pointer moved to screen pixel (x, y); drags a held slider.</summary>
    public static void PointerMove(float x, float y)
    {
        Hovered = HitTest(x, y);
        if (_dragging == null) return;
        if (_dragging.IsUsable) _dragging.DragTo(x, _dragging.ScreenRect);
        else _dragging = null;
    }

    /// <summary>The pointer went down at screen pixel (x, y): presses, focuses and starts dragging what it hit.</summary>
    public static void PointerDown(float x, float y)
    {
        var hit = HitTest(x, y);
        Hovered = hit;
        Pressed = hit;
        if (hit == null) return;
        _focused = hit;
        if (hit is Slider slider)
        {
            _dragging = slider;
            slider.DragTo(x, slider.ScreenRect);
        }
    }

    /// <summary>The pointer went up at screen pixel (x, y): a button pressed and released under it is clicked.</summary>
    public static void PointerUp(float x, float y)
    {
        var hit = HitTest(x, y);
        var pressed = Pressed;
        Pressed = null;
        _dragging = null;
        Hovered = hit;
        if (pressed is Button button && hit == button) button.Click();
    }

    /// <summary>Gives the focus to a widget (null clears it).</summary>
    public static void Focus(Selectable? widget) => _focused = widget;

    /// <summary>
    /// A d-pad or arrow press: steps a focused slider sideways, else moves the focus to the nearest usable widget
    /// that way; with nothing focused, focuses the top-left one. False when nothing changed.
    /// </summary>
    public static bool Navigate(UiDirection direction)
    {
        var from = FocusedWidget;
        if (from == null)
        {
            _focused = FirstInReadingOrder();
            return _focused != null;
        }
        if (from.OnMoveKey(direction)) return true;
        var next = Nearest(from, direction);
        if (next == null) return false;
        _focused = next;
        return true;
    }

    /// <summary>Enter or gamepad A: clicks the focused button. False when there is none.</summary>
    public static bool Submit() => FocusedWidget is Button button && button.Click();

    internal static void ReadKeys()
    {
        if (!KeyboardNavigation) return;
        if (DesktopInput.GetKeyDown(Key.Up)) Navigate(UiDirection.Up);
        if (DesktopInput.GetKeyDown(Key.Down)) Navigate(UiDirection.Down);
        if (DesktopInput.GetKeyDown(Key.Left)) Navigate(UiDirection.Left);
        if (DesktopInput.GetKeyDown(Key.Right)) Navigate(UiDirection.Right);
        if (DesktopInput.GetKeyDown(Key.Enter)) Submit();
    }

    /// <summary>The usable widget a pointer at (x, y) would use: the topmost widget that catches the pointer decides.</summary>
    static Selectable? HitTest(float x, float y)
    {
        var items = UiWalk.Collect();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var d = items[i];
            var g = d.Graphic;
            if (!g.BlocksPointer || d.Alpha <= 0.001f || !d.Rect.Contains(x, y)) continue;
            PointerOverUi = true;
            // A picture on a button belongs to the button; a panel over a button hides it.
            var s = g as Selectable ?? g.SceneObject.GetComponentInParent<Selectable>();
            return s != null && s.IsUsable && InReach(s) ? s : null;
        }
        PointerOverUi = false;
        return null;
    }

    static Selectable? FirstInReadingOrder()
    {
        Selectable? best = null;
        var bestAt = Vector2.Zero;
        foreach (var s in UiSystem.Selectables)
        {
            if (!s.IsUsable || !InReach(s)) continue;
            var r = s.ScreenRect;
            var at = new Vector2(r.X, r.Y);
            if (best == null || at.Y < bestAt.Y - 0.5f || (Math.Abs(at.Y - bestAt.Y) <= 0.5f && at.X < bestAt.X))
            {
                best = s;
                bestAt = at;
            }
        }
        return best;
    }

    // Distance along the direction, with sideways offset counted double, so a widget straight ahead wins over a
    // nearer one off to the side.
    static Selectable? Nearest(Selectable from, UiDirection direction)
    {
        var dir = direction switch
        {
            UiDirection.Up => new Vector2(0, -1),
            UiDirection.Down => new Vector2(0, 1),
            UiDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var origin = from.ScreenRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in UiSystem.Selectables)
        {
            if (s == from || !s.IsUsable || !InReach(s)) continue;
            var d = s.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            if (along < 1) continue;
            var side = Math.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + side * 2;
            if (score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }
        return best;
    }

    internal static void Forget(Selectable s)
    {
        if (_focused == s) _focused = null;
        if (Hovered == s) Hovered = null;
        if (Pressed == s) Pressed = null;
        if (_dragging == s) _dragging = null;
    }

    internal static void Reset()
    {
        _focused = null;
        _dragging = null;
        Hovered = null;
        Pressed = null;
        PointerOverUi = false;
        KeyboardNavigation = true;
        ModalRoot = null;
    }
}
