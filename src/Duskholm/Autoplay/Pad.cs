using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Autoplay;

/// <summary>
/// What the bot may touch: the player's move and look axes, the named touch buttons, keys and clicks on
/// widgets by name — the channels an input script drives, and nothing else.
/// </summary>
public sealed class Pad
{
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    readonly HashSet<string> _held = new(StringComparer.Ordinal);

    /// <summary>Sets a move or look axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y").</summary>
    public void Axis(string name, float value)
    {
        if (_axes.TryGetValue(name, out var last) && last == value) return;
        _axes[name] = value;
        TouchControls.SetAxis(name, value);
        DesktopInput.SetAxis(name, value);
    }

    /// <summary>Lets go of the sticks and every held button.</summary>
    public void Idle()
    {
        Axis("Horizontal", 0);
        Axis("Vertical", 0);
        Axis("Mouse X", 0);
        Axis("Mouse Y", 0);
        foreach (var name in _held.ToArray()) Hold(name, false);
    }

    /// <summary>Holds or lets go of a named button.</summary>
    public void Hold(string button, bool held)
    {
        if (held == _held.Contains(button)) return;
        if (held) _held.Add(button);
        else _held.Remove(button);
        TouchControls.SetButton(button, held);
    }

    /// <summary>A quick tap on a named button: down this frame, up the next.</summary>
    public void Tap(string button)
    {
        _held.Remove(button);
        TouchControls.Tap(button);
    }

    /// <summary>Clicks the live button of that name; false when there is none.</summary>
    public static bool Click(string widget) => UiEvents.ClickByName(widget);

    /// <summary>True when a widget of that name is on screen.</summary>
    public static bool Shown(string widget) => SceneObject.Find(widget) is { ActiveInHierarchy: true };
}
