namespace Duskholm.Platform.UI;

/// <summary>A graphic the player can point at, focus and use: buttons and sliders.</summary>
public abstract class Selectable : Graphic
{
    /// <summary>A widget that is not interactable ignores the pointer and keys and is skipped by focus.</summary>
    public bool Interactable = true;

    /// <summary>Colour multiplier under the pointer or with the focus.</summary>
    public Color HoverTint = new(1.35f, 1.35f, 1.35f);

    /// <summary>Colour multiplier while held down.</summary>
    public Color PressedTint = new(0.7f, 0.7f, 0.7f);

    /// <summary>Colour multiplier while not interactable.</summary>
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>True while live and interactable: what the pointer and focus may use.</summary>
    public bool IsUsable => IsActiveAndEnabled && Interactable;

    /// <summary>The tint for how the widget stands now.</summary>
    protected Color CurrentTint
    {
        get
        {
            if (!Interactable) return DisabledTint;
            if (UiInput.Pressed == this && UiInput.Hovered == this) return PressedTint;
            if (UiInput.Hovered == this || UiInput.FocusedWidget == this) return HoverTint;
            return Color.White;
        }
    }

    /// <summary>Joins the widgets focus moves between.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UiSystem.Selectables.Add(this);
    }

    /// <summary>Leaves focus, hover and the focus list.</summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        UiSystem.Selectables.Remove(this);
        UiInput.Forget(this);
    }

    /// <summary>A d-pad or arrow key while focused; true when the widget used it (so focus does not move).</summary>
    internal virtual bool OnMoveKey(UiDirection direction) => false;
}
