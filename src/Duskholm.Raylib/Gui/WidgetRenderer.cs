using System.Numerics;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using Duskholm.Raylib.Rendering;
using Raylib_cs;

namespace Duskholm.Raylib.Gui;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>A rectangle on the reference canvas: origin bottom left, y up, reference pixels.</summary>
internal readonly record struct CanvasRect(float X, float Y, float Width, float Height);

/// <summary>
/// Places widgets on a 1280×720 reference canvas stretched to the window: the canvas keeps its
/// scale by the tighter of the two window ratios and grows along the other, so anchors follow the
/// window's edges and nothing is cut off on a wide or tall window.
/// </summary>
internal static class CanvasLayout
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    /// <summary>Screen pixels per reference pixel.</summary>
    public static float Scale(int screenWidth, int screenHeight) =>
        Math.Max(1e-3f, Math.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight));

    /// <summary>The whole canvas for a window.</summary>
    public static CanvasRect Canvas(int screenWidth, int screenHeight)
    {
        var s = Scale(screenWidth, screenHeight);
        return new CanvasRect(0, 0, screenWidth / s, screenHeight / s);
    }

    /// <summary>Where a widget sits inside its parent's rectangle.</summary>
    public static CanvasRect Place(Widget w, CanvasRect parent)
    {
        var amin = new Vector2(parent.X + w.AnchorMin.X * parent.Width, parent.Y + w.AnchorMin.Y * parent.Height);
        var amax = new Vector2(parent.X + w.AnchorMax.X * parent.Width, parent.Y + w.AnchorMax.Y * parent.Height);
        var size = amax - amin + w.Size;
        var pivotAt = Vector2.Lerp(amin, amax, w.Pivot) + w.Position;
        var origin = pivotAt - w.Pivot * size;
        return new CanvasRect(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>The canvas rectangle in screen pixels (origin top left, y down).</summary>
    public static Rectangle ToScreen(CanvasRect r, CanvasRect canvas, float scale) =>
        new(r.X * scale, (canvas.Height - r.Y - r.Height) * scale, r.Width * scale, r.Height * scale);
}

/// <summary>
/// Draws the UI widgets in scene order, parents before children, and remembers where the buttons
/// went so a click next frame finds the topmost one. Deliberately plain: a box for a button, its
/// label child's text centred in it.
/// </summary>
internal sealed class WidgetRenderer(Fonts fonts)
{
    static readonly Raylib_cs.Color ButtonFill = new(22, 22, 28, 215);
    static readonly Raylib_cs.Color ButtonHover = new(48, 46, 56, 230);
    static readonly Raylib_cs.Color ButtonEdge = new(150, 146, 160, 255);
    readonly List<(Button Button, Rectangle Rect)> _buttons = [];
    readonly List<(Button Button, Rectangle Rect)> _drawn = [];
    float _scale = 1;

    /// <summary>The typeface widgets are drawn with.</summary>
    public Fonts Fonts { get; } = fonts;

    /// <summary>Draws every live widget.</summary>
    public void Draw()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _scale = CanvasLayout.Scale(w, h);
        var canvas = CanvasLayout.Canvas(w, h);
        _drawn.Clear();
        var all = Platform.World.All;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Transform.Parent == null && o.ActiveInHierarchy) Visit(o, canvas, canvas);
        }
        // Swap, so clicks next frame see this frame's places.
        _buttons.Clear();
        _buttons.AddRange(_drawn);
    }

    /// <summary>The topmost live, interactable button under a screen point, or null.</summary>
    public Button? ButtonAt(Vector2 point)
    {
        for (var i = _buttons.Count - 1; i >= 0; i--)
        {
            var (b, r) = _buttons[i];
            if (b.IsActiveAndEnabled && b.Interactable && Raylib.CheckCollisionPointRec(point, r)) return b;
        }
        return null;
    }

    /// <summary>True when a clickable button was drawn last frame (a menu or panel is up).</summary>
    public bool AnyButtonShown
    {
        get
        {
            foreach (var (b, _) in _buttons)
                if (b.IsActiveAndEnabled && b.Interactable) return true;
            return false;
        }
    }

    void Visit(SceneObject o, CanvasRect parent, CanvasRect canvas)
    {
        var own = parent;
        var components = o.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not Widget { IsActiveAndEnabled: true } widget) continue;
            own = CanvasLayout.Place(widget, parent);
            var screen = CanvasLayout.ToScreen(own, canvas, _scale);
            switch (widget)
            {
                case Button b: DrawButton(b, screen); break;
                case Label l: DrawLabel(l, screen); break;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy) Visit(child, own, canvas);
        }
    }

    void DrawButton(Button b, Rectangle r)
    {
        var hover = b.Interactable && Raylib.IsCursorHidden() == false && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), r);
        var fill = hover ? ButtonHover : ButtonFill;
        if (!b.Interactable) fill.A = 110;
        Raylib.DrawRectangleRec(r, fill);
        Raylib.DrawRectangleLinesEx(r, Math.Max(1, 2 * _scale), b.Interactable ? ButtonEdge : new Raylib_cs.Color(90, 88, 96, 160));
        _drawn.Add((b, r));
    }

    void DrawLabel(Label l, Rectangle r)
    {
        if (l.Text.Length == 0 || l.Color.A <= 0) return;
        var text = TextCache.Get(l, l.Text);
        var px = Math.Max(6, l.FontSize * _scale);
        var size = Fonts.Measure(text, px);
        var at = new Vector2(r.X + (r.Width - size.X) * 0.5f, r.Y + (r.Height - size.Y) * 0.5f);
        Fonts.Draw(text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), px, Renderer.ToRay(l.Color));
    }
}
