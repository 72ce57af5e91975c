using System.Numerics;

namespace Duskholm.Platform.UI;

/// <summary>A rectangle on the screen in pixels, y down (top-left corner and size).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge.</summary>
    public float Bottom => Y + Height;

    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside (edges included).</summary>
    public bool Contains(float x, float y) => x >= X && x <= X + Width && y >= Y && y <= Y + Height;
}

/// <summary>
/// A rectangle on a canvas, placed by anchors and a pivot in reference pixels (y up) inside the rectangle of
/// the nearest parent object that carries a widget, or inside its canvas. The first widget on an object gives
/// the rectangle its children lay out in.
/// </summary>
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

    /// <summary>The rectangle in screen pixels as it is drawn now.</summary>
    public UiRect ScreenRect
    {
        get
        {
            UiLayout.ContainerFor(SceneObject, out var container, out var scale);
            return UiLayout.Place(this, container, scale).ToScreen();
        }
    }

    /// <summary>Reference pixels to screen pixels on the canvas the widget is on.</summary>
    public float ScaleFactor
    {
        get
        {
            UiLayout.ContainerFor(SceneObject, out _, out var scale);
            return scale;
        }
    }

    /// <summary>The rectangle's size in reference pixels, the anchors' span included.</summary>
    public Vector2 RectSize
    {
        get
        {
            UiLayout.ContainerFor(SceneObject, out var container, out var scale);
            var r = UiLayout.Place(this, container, scale);
            return new Vector2(r.MaxX - r.MinX, r.MaxY - r.MinY) / scale;
        }
    }

    /// <summary>Sets the size so the rectangle measures <paramref name="size"/> reference pixels whatever the anchors.</summary>
    public void SetRectSize(Vector2 size)
    {
        UiLayout.ContainerFor(SceneObject, out var container, out var scale);
        var span = new Vector2(container.MaxX - container.MinX, container.MaxY - container.MinY) * (AnchorMax - AnchorMin);
        Size = size - span / scale;
    }

    /// <summary>Where the pivot is on the screen, pixels y down.</summary>
    public Vector2 PivotScreenPosition
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * Pivot.X, r.Bottom - r.Height * Pivot.Y);
        }
    }

    /// <summary>Moves the widget so its pivot lands on a screen point (pixels, y down).</summary>
    public void MovePivotTo(Vector2 screenPoint)
    {
        var now = PivotScreenPosition;
        // Screen y runs down, reference y up.
        Position += new Vector2(screenPoint.X - now.X, now.Y - screenPoint.Y) / ScaleFactor;
    }
}

/// <summary>A rectangle in screen pixels with y up, the space layout works in.</summary>
internal readonly record struct PxRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public UiRect ToScreen() => new(MinX, Gui.ScreenHeight - MaxY, MaxX - MinX, MaxY - MinY);
}

/// <summary>Anchor and pivot arithmetic shared by the draw walk, hit tests and widget queries.</summary>
internal static class UiLayout
{
    public static PxRect Screen => new(0, 0, Gui.ScreenWidth, Gui.ScreenHeight);

    public static float DefaultScale => Canvas.ScaleFor(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight, Canvas.DefaultMatch);

    public static PxRect Place(Widget w, in PxRect container, float scale)
    {
        var cw = container.MaxX - container.MinX;
        var ch = container.MaxY - container.MinY;
        var aMinX = container.MinX + w.AnchorMin.X * cw;
        var aMinY = container.MinY + w.AnchorMin.Y * ch;
        var aMaxX = container.MinX + w.AnchorMax.X * cw;
        var aMaxY = container.MinY + w.AnchorMax.Y * ch;
        var width = Math.Max(0, aMaxX - aMinX + w.Size.X * scale);
        var height = Math.Max(0, aMaxY - aMinY + w.Size.Y * scale);
        var pivotX = aMinX + (aMaxX - aMinX) * w.Pivot.X + w.Position.X * scale;
        var pivotY = aMinY + (aMaxY - aMinY) * w.Pivot.Y + w.Position.Y * scale;
        var minX = pivotX - width * w.Pivot.X;
        var minY = pivotY - height * w.Pivot.Y;
        return new PxRect(minX, minY, minX + width, minY + height);
    }

    /// <summary>The rectangle and scale that widgets on <paramref name="obj"/> lay out in.</summary>
    public static void ContainerFor(SceneObject obj, out PxRect rect, out float scale)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            rect = Screen;
            scale = canvas.ScaleFactor;
            return;
        }
        var parent = obj.Transform.Parent;
        if (parent == null)
        {
            // Widgets outside any canvas still lay out, on a default one.
            rect = Screen;
            scale = DefaultScale;
            return;
        }
        ChildContainer(parent.SceneObject, out rect, out scale);
    }

    /// <summary>The rectangle and scale that the children of <paramref name="obj"/> lay out in.</summary>
    public static void ChildContainer(SceneObject obj, out PxRect rect, out float scale)
    {
        ContainerFor(obj, out rect, out scale);
        var w = FirstWidget(obj);
        if (w != null) rect = Place(w, rect, scale);
    }

    public static Widget? FirstWidget(SceneObject obj)
    {
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Widget w && w.State != ComponentState.Destroyed) return w;
        return null;
    }
}
