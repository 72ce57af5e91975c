using System.Numerics;
using Duskholm.Platform.UI;
using Duskholm.Raylib.Rendering;
using Raylib_cs;

namespace Duskholm.Raylib.Gui;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Paints the UI widgets over the 3D view and the GUI pass: the engine lays them out and says
/// what to paint, in order; here it becomes rectangles, pictures and text in our typeface.
/// </summary>
internal sealed unsafe class WidgetRenderer(Fonts fonts)
{
    readonly List<UiDrawCommand> _commands = [];

    // A level entered straight from the command line shows its first filled panel or picture seconds in.
    static WidgetRenderer()
    {
        NativeCalls.BindAhead(typeof(Raylib), nameof(Raylib.DrawRectangleRec), typeof(Rectangle), typeof(Color));
        NativeCalls.BindAhead(typeof(Raylib), nameof(Raylib.DrawTexturePro), typeof(Texture2D), typeof(Rectangle), typeof(Rectangle), typeof(Vector2), typeof(float), typeof(Color));
        NativeCalls.BindAhead(typeof(Raylib), nameof(Raylib.DrawTextEx), typeof(Font), typeof(sbyte*), typeof(Vector2), typeof(float), typeof(float), typeof(Color));
    }

    /// <summary>The typeface widgets are drawn with.</summary>
    public Fonts Fonts { get; } = fonts;

    /// <summary>Paints this frame's widgets.</summary>
    public void Draw()
    {
        UiDrawList.Build(_commands);
        foreach (var c in _commands)
        {
            var color = Renderer.ToRay(c.Color);
            if (color.A == 0) continue;
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case UiDrawKind.Fill:
                    Raylib.DrawRectangleRec(r, color);
                    break;
                case UiDrawKind.Texture when c.Texture != null:
                    var t = GpuCache.Get(c.Texture);
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, color);
                    break;
                case UiDrawKind.Text when !string.IsNullOrEmpty(c.Text):
                    // Glyphs fill the font size from the top; the run's box is a line tall, so centre them in it.
                    var y = c.Rect.Y + (c.Rect.Height - c.FontSize) * 0.5f;
                    Fonts.Draw(TextCache.Get(c.Text), new Vector2(MathF.Round(c.Rect.X), MathF.Round(y)), c.FontSize, color);
                    break;
            }
        }
    }
}
