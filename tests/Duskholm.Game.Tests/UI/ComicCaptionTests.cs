/*
 * Checks how a ComicCaption, on being enabled, puts a line of the comic's story into its label and
 * takes over a background image for it. A free panel is an image object named "c"; claiming it
 * renames it to the caption object's name plus "c", so no later caption takes it again. Tests
 * therefore make their panels first and the caption after, since the claim happens as soon as the
 * component is added to an active object. The constructor resets the engine and the static comic
 * text that the captions share.
 */
using System.Numerics;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.UI;

public sealed class ComicCaptionTests
{
    static readonly Color Red = new(1, 0, 0);

    public ComicCaptionTests()
    {
        Engine.Reset();
        ComicBook.isInit = false;
        // The line breaks at both ends must not count as story lines: index 0 is "The fog came
        // down.", 1 is "Nobody answered." and 2 is already past the end.
        ComicTextEn.comixEng = "\r\nThe fog came down.\r\nNobody answered.\r\n";
    }

    /// <summary>
    /// Red and the 1 by 1 size are values no caption would give, so a panel that was left alone can
    /// be told from a claimed one.
    /// </summary>
    static Image Panel(Vector2 at, SceneObject? parent = null)
    {
        var panel = new SceneObject("c", parent);
        return panel.AddComponent(new Image { Color = Red, Position = at, Size = new Vector2(1, 1) });
    }

    /// <summary>
    /// The label goes on before the caption, which looks for it when enabled. With active false the
    /// object is switched off first, so the claim waits for SetActive(true).
    /// </summary>
    static (ComicCaption Caption, Label Text) Caption(string name, int a, int aColor = 0, Vector2 at = default, bool active = true)
    {
        var obj = new SceneObject(name);
        if (!active) obj.SetActive(false);
        var text = obj.AddComponent(new Label { Text = "as drawn", FontSize = 24, Size = new Vector2(300, 40), Position = at });
        return (obj.AddComponent(new ComicCaption { a = a, aColor = aColor }), text);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void Shows_its_line_and_fits_the_claimed_panel_behind_it()
    {
        var panel = Panel(Vector2.Zero);
        var (caption, text) = Caption("Text1", 1, at: new Vector2(40, -25));
        Assert.Equal("Nobody answered.", text.Text);
        Assert.Same(text, caption.t);
        Assert.Same(panel, caption.rt);
        Assert.Equal("Text1c", panel.SceneObject.Name);
        AssertNear(text.PivotScreenPosition, panel.PivotScreenPosition);
        // The width is the label's 300 plus 5; the height follows the text itself, not the label's
        // 40.
        AssertNear(new Vector2(305, text.PreferredHeight), panel.RectSize);
    }

    // A panel laid out under another parent, with stretching anchors, still lands behind its text.
    [Fact]
    public void A_panel_under_a_stretched_parent_lands_on_the_text_at_the_text_size()
    {
        var frame = new SceneObject("Frame");
        frame.AddComponent(new Image { AnchorMin = new(0.1f, 0.2f), AnchorMax = new(0.6f, 0.9f), Size = Vector2.Zero, Position = new(30, 10) });
        var panel = Panel(new Vector2(-100, 70), frame);
        // With stretching anchors Size is no longer the drawn size, so the checks compare RectSize
        // and screen positions.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1, 0.5f);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        var (_, text) = Caption("Text1", 0, at: new Vector2(-200, 120));
        AssertNear(text.PivotScreenPosition, panel.PivotScreenPosition);
        AssertNear(new Vector2(305, text.PreferredHeight), panel.RectSize);
        // Keeps the height comparison above from passing on two zeros.
        Assert.True(text.PreferredHeight > 0);
    }

    /// <summary>
    /// Yellow is 235/255 green and 4/255 blue. Values other than 1 and 2 leave the panel's red as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(2, 1f, 1f, 1f)]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(3, 1f, 0f, 0f)]
    public void Colours_the_panel_yellow_or_white(int aColor, float r, float g, float b)
    {
        var panel = Panel(Vector2.Zero);
        Caption("Text1", 0, aColor);
        Assert.Equal(new Color(r, g, b), panel.Color);
    }

    [Fact]
    public void Without_a_free_panel_only_the_text_changes()
    {
        var taken = Panel(new Vector2(9, 9));
        taken.SceneObject.Name = "Text9c";
        // Colour 1 would turn a claimed panel yellow, so red below proves it was not touched.
        var (caption, text) = Caption("Text1", 0, 1);
        Assert.Equal("The fog came down.", text.Text);
        Assert.Null(caption.rt);
        Assert.Equal("Text9c", taken.SceneObject.Name);
        Assert.Equal(Red, taken.Color);
        Assert.Equal(new Vector2(9, 9), taken.Position);
        Assert.Equal(new Vector2(1, 1), taken.Size);
    }

    [Fact]
    public void Captions_claim_panels_in_the_order_they_are_enabled()
    {
        var first = Panel(Vector2.Zero);
        var second = Panel(Vector2.Zero);
        // TextB is created first but enabled last, so creation order would give the opposite
        // result.
        var (b, _) = Caption("TextB", 1, active: false);
        var (a, _) = Caption("TextA", 0, active: false);
        a.SceneObject.SetActive(true);
        b.SceneObject.SetActive(true);
        Assert.Equal("TextAc", first.SceneObject.Name);
        Assert.Equal("TextBc", second.SceneObject.Name);
    }

    [Fact]
    public void Enabled_again_it_claims_a_further_panel_and_leaves_the_first_in_place()
    {
        var first = Panel(Vector2.Zero);
        var (caption, text) = Caption("Text1", 0, at: new Vector2(10, 20));
        var firstAt = first.PivotScreenPosition;
        var second = Panel(Vector2.Zero);
        // Moving the text between the two claims makes a dragged-along first panel show up as a
        // changed position.
        text.Position = new Vector2(70, 80);
        caption.SceneObject.SetActive(false);
        caption.SceneObject.SetActive(true);
        Assert.Equal("Text1c", first.SceneObject.Name);
        AssertNear(firstAt, first.PivotScreenPosition);
        Assert.Equal("Text1c", second.SceneObject.Name);
        AssertNear(text.PivotScreenPosition, second.PivotScreenPosition);
        Assert.Same(second, caption.rt);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_index_past_the_story_keeps_the_drawn_text(int a)
    {
        var (_, text) = Caption("Text1", a);
        Assert.Equal("as drawn", text.Text);
    }
}
