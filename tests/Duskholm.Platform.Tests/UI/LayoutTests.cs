/*
 * Checks where widgets land on the screen, given their anchors, pivot, position and size, and how
 * the canvas scale turns reference pixels into screen pixels. Tests set the static screen size,
 * build a canvas with widgets and compare ScreenRect, while RectSize stays in reference units. The
 * reference screen is 1280 × 720, so 1920 × 1080 gives a scale of 1.5. AssertRect also serves the
 * draw list and text tests.
 */
using System.Numerics;
using Duskholm.Platform.UI;

namespace Duskholm.Platform.Tests.UI;

public sealed class LayoutTests
{
    public LayoutTests() => Engine.Reset();

    /// <summary>
    /// Sets the static screen size that the layout reads, then returns an object with a canvas to
    /// put widgets under.
    /// </summary>
    static SceneObject Screen(int width, int height)
    {
        Gui.ScreenWidth = width;
        Gui.ScreenHeight = height;
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        return root;
    }

    // Anchors, pivot, position and size in reference pixels; the expected rectangle in screen pixels, y down.
    [Theory]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 30, 590, 345, 100, 30)]
    [InlineData(1280, 720, 0, 1, 0, 1, 0, 1, 20, -10, 200, 50, 20, 10, 200, 50)]
    [InlineData(1280, 720, 1, 0, 1, 0, 1, 0, -10, 10, 100, 40, 1170, 670, 100, 40)]
    [InlineData(1280, 720, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1240, 680)]
    [InlineData(1280, 720, 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80, 0, 0, 1280, 80)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 30, 885, 517.5f, 150, 45)]
    [InlineData(1920, 1080, 0, 1, 0, 1, 0, 1, 20, -10, 200, 50, 30, 15, 300, 75)]
    [InlineData(1920, 1080, 1, 0, 1, 0, 1, 0, -10, 10, 100, 40, 1755, 1005, 150, 60)]
    [InlineData(1920, 1080, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 30, 30, 1860, 1020)]
    [InlineData(1920, 1080, 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80, 0, 0, 1920, 120)]
    public void Widgets_are_placed_by_anchors_pivot_position_and_size(int sw, int sh,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var canvas = Screen(sw, sh);
        var image = new SceneObject("Box", canvas).AddComponent(new Image
        {
            AnchorMin = new(minX, minY),
            AnchorMax = new(maxX, maxY),
            Pivot = new(pivotX, pivotY),
            Position = new(posX, posY),
            Size = new(sizeX, sizeY),
        });
        // Position counts y upwards and the result counts it downwards: at the top left anchor,
        // (20, -10) lands at (20, 10). Where the anchors lie apart, the size is added to the span
        // between them: 1280 - 40 = 1240 wide, starting at 20. At 1920 × 1080 the results are 1.5
        // times as large.
        AssertRect(new UiRect(x, y, w, h), image.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1.41421f)]
    [InlineData(1280, 1024, 1.19257f)]
    public void The_canvas_scales_between_the_width_and_height_ratios(int sw, int sh, float scale)
    {
        Screen(sw, sh);
        // Weight 0.5 gives the geometric mean of the two ratios, not the plain average: for 2560 ×
        // 720 they are 2 and 1, so √2 = 1.41421 and not 1.5. For 1280 × 1024 it is √(1 × 1.4222) =
        // 1.19257.
        Assert.Equal(scale, Canvas.ScaleFor(1280, 720, 0.5f), 4);
    }

    [Theory]
    [InlineData(1280, 720, 540, 360, 400, 150)]
    [InlineData(1920, 1080, 810, 540, 600, 225)]
    public void Children_lay_out_in_the_nearest_widget_above_them(int sw, int sh, float x, float y, float w, float h)
    {
        var canvas = Screen(sw, sh);
        var panel = new SceneObject("Panel", canvas);
        // At scale 1 the panel is centred on (740, 360), so it covers x from 540 to 940 and y from
        // 210 to 510. Its lower half therefore starts at y 360 and is 150 high.
        panel.AddComponent(new Image { Position = new(100, 0), Size = new(400, 300) });
        // A plain object in between passes the panel's rectangle through.
        var group = new SceneObject("Group", panel);
        var lowerHalf = new SceneObject("Lower", group).AddComponent(new Image
        {
            AnchorMin = new(0, 0),
            AnchorMax = new(1, 0.5f),
            Size = Vector2.Zero,
        });
        AssertRect(new UiRect(x, y, w, h), lowerHalf.ScreenRect);
        // The same values hold for both screens, because RectSize leaves out the canvas scale.
        Assert.Equal(400, lowerHalf.RectSize.X, 3);
        Assert.Equal(150, lowerHalf.RectSize.Y, 3);
    }

    [Fact]
    public void Widgets_outside_any_canvas_lay_out_on_a_default_one()
    {
        Gui.ScreenWidth = 1920;
        Gui.ScreenHeight = 1080;
        var label = new SceneObject("Loose").AddComponent(new Label { Size = new(200, 40) });
        // With no canvas above it the label still gets the 1.5 scale: 300 × 60 about the centre
        // (960, 540).
        AssertRect(new UiRect(810, 510, 300, 60), label.ScreenRect);
    }

    [Fact]
    public void A_widget_can_be_moved_onto_another_and_sized_whatever_its_anchors()
    {
        var canvas = Screen(1920, 1080);
        var text = new SceneObject("Text1", canvas).AddComponent(new Label
        {
            AnchorMin = new(0, 1),
            AnchorMax = new(0, 1),
            Pivot = new(0, 1),
            Position = new(50, -60),
            Size = new(300, 80),
        });
        // These anchors lie apart, spanning 0.2 × 1280 = 256 by 0.1 × 720 = 72 reference pixels.
        // SetRectSize has to allow for that: a plain Size of 305 would come out 561 wide.
        var backing = new SceneObject("c", canvas).AddComponent(new Image
        {
            AnchorMin = new(0.2f, 0.2f),
            AnchorMax = new(0.4f, 0.3f),
            Pivot = new(0, 1),
        });

        backing.MovePivotTo(text.PivotScreenPosition);
        backing.SetRectSize(new Vector2(305, 120));

        // The pivot is compared after the resize, so setting the size must leave the pivot where
        // the move put it.
        Assert.Equal(text.PivotScreenPosition.X, backing.PivotScreenPosition.X, 3);
        Assert.Equal(text.PivotScreenPosition.Y, backing.PivotScreenPosition.Y, 3);
        Assert.Equal(305, backing.RectSize.X, 3);
        Assert.Equal(120, backing.RectSize.Y, 3);
    }

    /// <summary>
    /// Compares to two decimals, which absorbs float rounding from the scale and still tells half
    /// pixels apart.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
