namespace Duskholm.Platform.UI;

/// <summary>A clickable widget drawn as a tinted panel; handlers are bound by the scene builder.</summary>
public sealed class Button : Selectable
{
    readonly List<Action> _handlers = [];

    /// <summary>An optional picture for the button's face, tinted like its colour.</summary>
    public Texture? Texture;

    /// <summary>A button starts as a dark panel that the text on it reads against.</summary>
    public Button() => Color = new Color(0.12f, 0.12f, 0.14f, 0.85f);

    /// <summary>The text on the button: the first label on it or under it.</summary>
    public Label? Label => SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Binds a click handler.</summary>
    public void OnClick(Action handler) => _handlers.Add(handler);

    /// <summary>Clicks the button as a player would: only when live and interactable.</summary>
    public bool Click()
    {
        if (!IsUsable) return false;
        // A copy, since a handler may bind another or rebuild the scene.
        foreach (var h in _handlers.ToArray()) h();
        return true;
    }

    internal override void Emit(List<UiDrawCommand> into, UiRect rect, float alpha, float scale)
    {
        EmitFocusFrame(into, rect, alpha, scale);
        var color = Scale(Tint(Color, CurrentTint), alpha);
        if (color.A <= 0) return;
        into.Add(Texture == null ? UiDrawCommand.Fill(rect, color) : UiDrawCommand.Picture(rect, Texture, color));
    }
}
