/*
 * Checks how canvas widgets become screen rectangles: Scale and Canvas fit the 1280 × 720
 * reference to a window, Place puts a widget on that canvas with y counted from the bottom, and
 * ToScreen flips y and scales to pixels. The last tests cover the text drawn there, its tags and
 * its letters.
 */
using System.Numerics;
using Duskholm.Platform.UI;
using Duskholm.Raylib.Gui;

namespace Duskholm.Raylib.Tests.Gui;

public class CanvasLayoutTests
{
    static readonly CanvasRect Reference = new(0, 0, 1280, 720);

    /// <summary>
    /// Size is added to the span between the anchors: stretched, 1280 - 40 = 1240 wide. The pivot
    /// is the point of the widget that Position moves: top right, 1280 - 20 - 200 = 1060.
    /// </summary>
    [Theory]
    // anchors (min, max), pivot, position, size -> x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 30f, 590f, 345f, 100f, 30f)]    // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 10f, 200f, 50f, 20f, 10f, 200f, 50f)]               // bottom left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -10f, 200f, 50f, 1060f, 660f, 200f, 50f)]          // top right, pivot on its corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]          // stretched, inset
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 640f, 1280f, 80f)]                // a strip along the top
    public void Widgets_sit_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var label = new Label
        {
            AnchorMin = new(minX, minY), AnchorMax = new(maxX, maxY), Pivot = new(pivotX, pivotY),
            Position = new(posX, posY), Size = new(sizeX, sizeY),
        };
        Assert.Equal(new CanvasRect(x, y, w, h), CanvasLayout.Place(label, Reference));
    }

    /// <summary>
    /// The smaller ratio wins: 800 × 800 gives 0.625 across and 1.11 down, so the scale is 0.625
    /// and the canvas is 800 / 0.625 = 1280 high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(2560, 1080, 1.5f, 1706.6666f, 720f)]  // wide: the canvas grows sideways, anchors follow the edges
    [InlineData(800, 800, 0.625f, 1280f, 1280f)]      // tall
    public void The_reference_canvas_scales_with_the_tighter_side(int w, int h, float scale, float canvasW, float canvasH)
    {
        Assert.Equal(scale, CanvasLayout.Scale(w, h), 4);
        var canvas = CanvasLayout.Canvas(w, h);
        Assert.Equal(canvasW, canvas.Width, 2);
        Assert.Equal(canvasH, canvas.Height, 2);
    }

    [Fact]
    public void Screen_rectangles_count_from_the_top()
    {
        // The top edge is at 50 from the bottom, so (720 - 50) × 2 = 1340.
        var r = CanvasLayout.ToScreen(new CanvasRect(10, 0, 100, 50), Reference, 2f);
        Assert.Equal((20f, 1340f, 200f, 100f), (r.X, r.Y, r.Width, r.Height));
    }

    /// <summary>
    /// Angle brackets that do not form a tag have to survive, as in the second row.
    /// </summary>
    [Theory]
    [InlineData("<size=40>Level</size> 1", "Level 1")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#ff0000>Ёж</color>", "Ёж")]
    public void Mark_up_tags_are_not_drawn_as_text(string text, string shown) => Assert.Equal(shown, TextCache.StripTags(text));

    [Fact]
    public void The_font_carries_german_and_russian_letters()
    {
        var codes = Fonts.CodePoints();
        foreach (var c in "äöüÄÖÜßéАБВЁёжЯя—…«»€")
            Assert.Contains((int)c, codes);
        Assert.Equal(codes.Length, codes.Distinct().Count());
    }
}
