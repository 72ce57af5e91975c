using System.Numerics;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Content.Builders;

/// <summary>Small builders for screen widgets, shared by the scene builders.</summary>
public static class UiKit
{
    /// <summary>A full-screen root for a scene's widgets.</summary>
    public static SceneObject Canvas(string name = "Canvas") => new(name);

    /// <summary>A text widget whose object is named after its localisation key.</summary>
    public static Label Text(SceneObject parent, string key, string text, Vector2 position, int size = 32)
    {
        var obj = new SceneObject(key, parent);
        return obj.AddComponent(new Label { Text = text, FontSize = size, Position = position, Size = new Vector2(900, size * 1.6f) });
    }

    /// <summary>A button object with a label child named after its localisation key.</summary>
    public static Button Button(SceneObject parent, string name, string labelKey, string text, Vector2 position, Action onClick)
    {
        var obj = new SceneObject(name, parent);
        var button = obj.AddComponent(new Button { Position = position, Size = new Vector2(420, 64) });
        button.OnClick(onClick);
        var label = new SceneObject(labelKey, obj);
        label.AddComponent(new Label { Text = text, FontSize = 30, Size = new Vector2(420, 64) });
        return button;
    }

    /// <summary>An overlay shown while the next scene loads; starts hidden.</summary>
    public static SceneObject LoadingOverlay(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new Label { Text = "LOADING...", FontSize = 40, Position = new Vector2(0, -300) });
        obj.SetActive(false);
        return obj;
    }
}
