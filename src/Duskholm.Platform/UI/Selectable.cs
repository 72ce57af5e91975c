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

    /// <summary>Whether the focus frame is drawn; off for a clear widget that covers the screen.</summary>
    public bool ShowsFocus = true;

    /// <summary>Colour of the frame drawn round the widget with the keyboard and gamepad focus.</summary>
    public static readonly Color FocusFrameColor = new(1f, 0.86f, 0.45f);

    /// <summary>Frame width in reference pixels.</summary>
    public const float FocusFrameWidth = 3f;

    /// <summary>
    /// A light frame round the focused widget: a tint alone barely shows on the dark buttons, and
    /// the player who moves the focus with keys must see where it is.
    /// </summary>
    internal void EmitFocusFrame(List<UiDrawCommand> into, UiRect rect, float alpha, float scale)
    {
        if (!ShowsFocus || UiInput.FocusedWidget != this || alpha <= 0) return;
        var w = MathF.Max(1f, MathF.Round(FocusFrameWidth * scale));
        var c = Scale(FocusFrameColor, alpha);
        into.Add(UiDrawCommand.Fill(new UiRect(rect.X - w, rect.Y - w, rect.Width + 2 * w, w), c));
        into.Add(UiDrawCommand.Fill(new UiRect(rect.X - w, rect.Y + rect.Height, rect.Width + 2 * w, w), c));
        into.Add(UiDrawCommand.Fill(new UiRect(rect.X - w, rect.Y, w, rect.Height), c));
        into.Add(UiDrawCommand.Fill(new UiRect(rect.X + rect.Width, rect.Y, w, rect.Height), c));
    }

    /// <summary>A d-pad or arrow key while focused; true when the widget used it (so focus does not move).</summary>
    internal virtual bool OnMoveKey(UiDirection direction) => false;
}
