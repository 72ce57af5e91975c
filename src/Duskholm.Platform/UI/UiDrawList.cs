namespace Duskholm.Platform.UI;

/// <summary>What a draw command paints.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle of <see cref="UiDrawCommand.Color"/>.</summary>
    Fill,

    /// <summary><see cref="UiDrawCommand.Texture"/> stretched over the rectangle, tinted by the colour.</summary>
    Texture,

    /// <summary>One run of text at <see cref="UiDrawCommand.FontSize"/>, its box's top-left at the rectangle's corner.</summary>
    Text,
}

/// <summary>
/// One thing to paint, in screen pixels (y down), in painting order. Alpha is final: the widget's colour times
/// every cross-fade above it. Text arrives already laid out, one command per run, with the metrics of
/// <see cref="UiText.Measure"/>.
/// </summary>
public readonly record struct UiDrawCommand(UiDrawKind Kind, UiRect Rect, Color Color, Texture? Texture, string? Text, float FontSize, TextAlign Align)
{
    /// <summary>A filled rectangle.</summary>
    public static UiDrawCommand Fill(UiRect rect, Color color) => new(UiDrawKind.Fill, rect, color, null, null, 0, default);

    /// <summary>A tinted texture.</summary>
    public static UiDrawCommand Picture(UiRect rect, Texture texture, Color tint) => new(UiDrawKind.Texture, rect, tint, texture, null, 0, default);

    /// <summary>A run of text; the rectangle is the run's box, the alignment that of its label.</summary>
    public static UiDrawCommand TextRun(UiRect rect, string text, float fontSize, Color color, TextAlign align) =>
        new(UiDrawKind.Text, rect, color, null, text, fontSize, align);
}

/// <summary>Turns the live canvases into draw commands for whichever backend paints them.</summary>
public static class UiDrawList
{
    /// <summary>Clears <paramref name="into"/> and fills it with this frame's widgets: canvases by sort order, parents before children, siblings in order.</summary>
    public static void Build(List<UiDrawCommand> into)
    {
        into.Clear();
        if (into.Capacity < UiSystem.CommandRoom) into.Capacity = UiSystem.CommandRoom;
        var items = UiWalk.Collect();
        for (var i = 0; i < items.Count; i++)
        {
            var d = items[i];
            d.Graphic.Emit(into, d.Rect, d.Alpha, d.Scale);
        }
    }
}

/// <summary>A graphic as the walk found it: where it is and how faded.</summary>
internal readonly record struct Drawn(Graphic Graphic, UiRect Rect, float Alpha, float Scale);

/// <summary>The walk over every live canvas shared by drawing, pointer hits and focus.</summary>
internal static class UiWalk
{
    static readonly List<Drawn> Items = [];

    public static void RoomFor(int graphics) => Items.EnsureCapacity(graphics);

    public static List<Drawn> Collect()
    {
        Items.Clear();
        var roots = UiSystem.SortedRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            UiLayout.ContainerFor(r, out var container, out var scale);
            // A root's own rectangle is where its container puts it; parents above it draw nothing.
            Visit(r, container, scale, 1f);
        }
        return Items;
    }

    static void Visit(SceneObject obj, PxRect container, float scale, float alpha)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            container = UiLayout.Screen;
            scale = canvas.ScaleFactor;
        }
        Widget? first = null;
        var childAlpha = alpha;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || w.State == ComponentState.Destroyed) continue;
            first ??= w;
            if (w is Graphic g && g.IsActiveAndEnabled)
            {
                Items.Add(new Drawn(g, UiLayout.Place(w, container, scale).ToScreen(), alpha * g.FadeAlpha, scale));
                childAlpha *= g.FadeAlpha;
            }
        }
        var childRect = first != null ? UiLayout.Place(first, container, scale) : container;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, childRect, scale, childAlpha);
    }
}
