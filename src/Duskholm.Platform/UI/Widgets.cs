using System.Numerics;

namespace Duskholm.Platform.UI;

/// <summary>A rectangle on the screen canvas, placed by anchors and a pivot in reference pixels.</summary>
public abstract class Widget : Component
{
    /// <summary>Lower-left anchor, 0 … 1 of the parent's rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, 0 … 1 of the parent's rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the widget placed at its anchored position, 0 … 1.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors, reference pixels (y up).</summary>
    public Vector2 Position;

    /// <summary>Size in reference pixels, added to the anchors' span.</summary>
    public Vector2 Size = new(100, 30);
}

/// <summary>A text widget. The text may carry size mark-up.</summary>
public class Label : Widget
{
    /// <summary>The text shown.</summary>
    public string Text = "";

    /// <summary>Font size in reference pixels when the text has no size mark-up.</summary>
    public int FontSize = 28;

    /// <summary>Text colour.</summary>
    public Color Color = Color.White;
}

/// <summary>A clickable widget; handlers are bound by the scene builder.</summary>
public class Button : Widget
{
    readonly List<Action> _handlers = [];

    /// <summary>A button that is not interactable ignores clicks.</summary>
    public bool Interactable = true;

    /// <summary>Binds a click handler.</summary>
    public void OnClick(Action handler) => _handlers.Add(handler);

    /// <summary>Clicks the button as a player would: only when live and interactable.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        foreach (var h in _handlers.ToArray()) h();
        return true;
    }
}

/// <summary>Clicks by object name, for scripts and tests.</summary>
public static class UiEvents
{
    /// <summary>Clicks the live button on the object of that name, or on the parent of a label of that name.</summary>
    public static bool ClickByName(string name)
    {
        foreach (var o in Platform.World.All.ToArray())
        {
            if (!o.ActiveInHierarchy || o.Name != name) continue;
            var button = o.GetComponent<Button>() ?? o.Transform.Parent?.SceneObject.GetComponent<Button>();
            if (button != null && button.Click()) return true;
        }
        return false;
    }
}
