namespace Duskholm.Platform.UI;

/// <summary>
/// Marks the root of a screen of widgets. Widgets are laid out in reference pixels and scaled to the window by a
/// blend of the width and height ratios: with <see cref="Match"/> 0.5 a 16:9 window scales exactly, and a wider or
/// taller one keeps widgets between the two ratios so neither edge crowds them out.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width the layout is authored at.</summary>
    public const float DefaultReferenceWidth = 1280;

    /// <summary>Reference height the layout is authored at.</summary>
    public const float DefaultReferenceHeight = 720;

    /// <summary>Blend of width (0) and height (1) scaling used unless a canvas says otherwise.</summary>
    public const float DefaultMatch = 0.5f;

    /// <summary>Reference width in pixels.</summary>
    public float ReferenceWidth = DefaultReferenceWidth;

    /// <summary>Reference height in pixels.</summary>
    public float ReferenceHeight = DefaultReferenceHeight;

    /// <summary>0 scales with the width, 1 with the height; between, the two blend geometrically.</summary>
    public float Match = DefaultMatch;

    /// <summary>Canvases draw in ascending order; equal orders draw in the order they went live.</summary>
    public int SortOrder;

    /// <summary>Set on the level's interface: it grows and shrinks with the player's interface-scale option.</summary>
    public bool FollowsInterfaceScale;

    /// <summary>Reference pixels to screen pixels for the current window.</summary>
    public float ScaleFactor => ScaleFor(ReferenceWidth, ReferenceHeight, Match) * (FollowsInterfaceScale ? Options.Get(Options.UiScale) : 1f);

    /// <summary>The scale of a reference resolution on the current window.</summary>
    public static float ScaleFor(float referenceWidth, float referenceHeight, float match)
    {
        var sw = Gui.ScreenWidth / Math.Max(1f, referenceWidth);
        var sh = Gui.ScreenHeight / Math.Max(1f, referenceHeight);
        if (sw == sh) return sw > 0 ? sw : 1f;
        var m = Math.Clamp(match, 0f, 1f);
        var s = MathF.Pow(sw, 1 - m) * MathF.Pow(sh, m);
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>Joins the draw walk when live.</summary>
    protected internal override void OnEnable() => UiSystem.AddRoot(SceneObject, this);

    /// <summary>Leaves the draw walk.</summary>
    protected internal override void OnDisable() => UiSystem.RemoveRoot(SceneObject, this);
}
