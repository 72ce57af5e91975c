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
        ComicTextEn.comixEng = "\r\nThe fog came down.\r\nNobody answered.\r\n";
    }

    static Label Panel(Vector3 at)
    {
        var panel = new SceneObject("c");
        panel.Transform.Position = at;
        return panel.AddComponent(new Label { Color = Red, Size = new Vector2(1, 1) });
    }

    static (ComicCaption Caption, Label Text) Caption(string name, int a, int aColor = 0, Vector3 at = default, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        if (!active) obj.SetActive(false);
        var text = obj.AddComponent(new Label { Text = "as drawn", FontSize = 24, Size = new Vector2(300, 40) });
        return (obj.AddComponent(new ComicCaption { a = a, aColor = aColor }), text);
    }

    [Fact]
    public void Shows_its_line_and_fits_the_claimed_panel_behind_it()
    {
        var panel = Panel(Vector3.Zero);
        var (caption, text) = Caption("Text1", 1, at: new Vector3(4, 5, 0));
        Assert.Equal("Nobody answered.", text.Text);
        Assert.Same(text, caption.t);
        Assert.Same(panel, caption.rt);
        Assert.Equal("Text1c", panel.SceneObject.Name);
        Assert.Equal(new Vector3(4, 5, 0), panel.Transform.Position);
        Assert.Equal(new Vector2(305, 24), panel.Size);
    }

    [Theory]
    [InlineData(1, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(2, 1f, 1f, 1f)]
    [InlineData(0, 1f, 0f, 0f)]
    [InlineData(3, 1f, 0f, 0f)]
    public void Colours_the_panel_yellow_or_white(int aColor, float r, float g, float b)
    {
        var panel = Panel(Vector3.Zero);
        Caption("Text1", 0, aColor);
        Assert.Equal(new Color(r, g, b), panel.Color);
    }

    [Fact]
    public void Without_a_free_panel_only_the_text_changes()
    {
        var taken = Panel(Vector3.One);
        taken.SceneObject.Name = "Text9c";
        var (caption, text) = Caption("Text1", 0, 1);
        Assert.Equal("The fog came down.", text.Text);
        Assert.Null(caption.rt);
        Assert.Equal("Text9c", taken.SceneObject.Name);
        Assert.Equal(Red, taken.Color);
        Assert.Equal(Vector3.One, taken.Transform.Position);
    }

    [Fact]
    public void Captions_claim_panels_in_the_order_they_are_enabled()
    {
        var first = Panel(Vector3.Zero);
        var second = Panel(Vector3.Zero);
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
        var first = Panel(Vector3.Zero);
        var (caption, _) = Caption("Text1", 0, at: new Vector3(1, 2, 0));
        var second = Panel(Vector3.Zero);
        caption.SceneObject.Transform.Position = new Vector3(7, 8, 0);
        caption.SceneObject.SetActive(false);
        caption.SceneObject.SetActive(true);
        Assert.Equal("Text1c", first.SceneObject.Name);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.Position);
        Assert.Equal("Text1c", second.SceneObject.Name);
        Assert.Equal(new Vector3(7, 8, 0), second.Transform.Position);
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
