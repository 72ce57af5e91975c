/*
 * Checks how label text becomes drawn runs: size mark-up is split into spans, spans are wrapped
 * into lines, lines give a height, and the canvas places them on screen. The early tests call
 * TextMarkup and TextLayout directly, the later ones go through Label and UiDrawList.Build.
 * Expected numbers come from the simple headless metrics, except where DoubleHeight is put in as
 * the measure. The constructor resets the static engine state before each test.
 */
using Duskholm.Platform.UI;

namespace Duskholm.Platform.Tests.UI;

public sealed class TextTests
{
    public TextTests() => Engine.Reset();

    // Spans as text@size/line, joined by '|'.
    [Theory]
    [InlineData("plain", "plain@28/0")]
    [InlineData("<size=40>Title</size>\n<size=24>Sub</size>", "Title@40/0|Sub@24/1")]
    [InlineData("a<size=50>b<size=20>c</size>d</size>e", "a@28/0|b@50/0|c@20/0|d@50/0|e@28/0")]
    [InlineData("<SIZE=32>caps</SIZE>", "caps@32/0")]
    [InlineData("<size=12.5>f", "f@12.5/0")]
    [InlineData("a\n\nb", "a@28/0|@28/1|b@28/2")]
    [InlineData("<size=30>x\n", "x@30/0|@30/1")]
    [InlineData("", "@28/0")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>@28/0")]
    [InlineData("<size=0>z", "<size=0>z@28/0")]
    [InlineData("x</size>y", "x</size>y@28/0")]
    [InlineData("1 < 2 > 0 <b>", "1 < 2 > 0 <b>@28/0")]
    public void Size_mark_up_splits_text_into_sized_spans(string text, string expected)
    {
        var spans = new List<TextSpan>();
        // 28 is the size outside any tag. Sizes nest, so a closing tag returns to the enclosing
        // size: in the third case d is 50 again after c at 20. A tag left open holds to the end,
        // across line breaks. An empty line still yields an empty span, which gives it a size and
        // so a height. A size that is not a number, a size of 0 and a closing tag with nothing
        // open stay in the text as written.
        TextMarkup.Parse(text, 28, spans);
        Assert.Equal(expected, string.Join("|", spans.Select(s => $"{s.Text}@{s.Size}/{s.Line}")));
    }

    // Lines as laid out at size 10 (5.5 px a character), joined by '|'.
    static string Wrapped(string text, float width, bool balance = false)
    {
        var layout = new TextLayout();
        layout.Build(text, 10, width, FallbackTextMeasure.Instance, balance);
        // Joins the runs of each line, so tags and the spaces at line breaks do not show in the
        // result.
        return string.Join("|", layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))));
    }

    /// <summary>
    /// At 55 px a line holds 10 characters. "aaaa bbbb" fits with 9, but the dash would make 11, so
    /// the break moves back and bbbb goes down with its dash. A dash attached to the next word is
    /// an ordinary part of it, and "aaaa —bbbb" fills the 55 px exactly. In the 40 px case the
    /// leading dash has no word before it and keeps to the one after; that group overflows rather
    /// than break.
    /// </summary>
    [Theory]
    [InlineData("aaaa bbbb — cccc", 55, "aaaa|bbbb —|cccc")]
    [InlineData("aaaa bbbb – cccc", 55, "aaaa|bbbb –|cccc")]
    [InlineData("— Aaaa?.. — bb cc.", 40, "— Aaaa?.. —|bb cc.")]
    [InlineData("aaaa —bbbb cccc", 55, "aaaa —bbbb|cccc")]
    [InlineData("aaaa — bbbb", 1000, "aaaa — bbbb")]
    [InlineData("aaaa bbbb … Cccc", 55, "aaaa|bbbb …|Cccc")]
    public void A_dash_standing_alone_stays_with_the_word_before_it(string text, float width, string expected)
    {
        Assert.Equal(expected, Wrapped(text, width));
        Assert.Equal(expected, Wrapped(text, width, balance: true));
    }

    /// <summary>
    /// Greedy filling puts 23 characters, 126.5 px, on the first line of the second case and leaves
    /// "six" alone; balancing gives two lines of 13 characters each. Words wider than the limit
    /// stay whole on their own lines. In the last case "big" counts at size 20: 33 + 22 = 55 px,
    /// within 60.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox jumps over the lazy dog", 125, "the quick brown fox|jumps over the lazy|dog", "the quick brown|fox jumps over|the lazy dog")]
    [InlineData("one two three four five six", 130, "one two three four five|six", "one two three|four five six")]
    [InlineData("short", 100, "short", "short")]
    [InlineData("unbreakableword and more", 20, "unbreakableword|and|more", "unbreakableword|and|more")]
    [InlineData("<size=20>big</size> and small ones", 60, "big and|small ones", "big and|small ones")]
    public void Balanced_lines_keep_their_number_and_leave_no_word_alone(string text, float width, string greedy, string balanced)
    {
        Assert.Equal(greedy, Wrapped(text, width));
        Assert.Equal(balanced, Wrapped(text, width, balance: true));
    }

    // The headless metrics: a line is 1.2 × its largest size; a character 0.55 × its size.
    [Theory]
    [InlineData("plain", 28, 1000, 33.6f)]
    [InlineData("<size=40>Title</size>\n<size=24>Sub</size>", 28, 1000, 76.8f)]
    [InlineData("a<size=50>b</size>", 28, 1000, 60)]
    [InlineData("a\n\nb", 20, 1000, 72)]
    [InlineData("", 28, 1000, 33.6f)]
    [InlineData("aaaa bbbb cccc", 10, 100, 12)]
    [InlineData("aaaa bbbb cccc", 10, 60, 24)]
    [InlineData("aaaa bbbb cccc", 10, 20, 36)]
    [InlineData("unbreakableword", 10, 20, 12)]
    public void Preferred_height_follows_the_mark_up_and_the_width(string text, int size, float width, float height)
    {
        var label = new SceneObject("Text").AddComponent(new Label { Text = text, FontSize = size, Size = new(width, 30) });
        // Two marked lines add up: 48 + 28.8 = 76.8. Mixed sizes on one line count only the
        // largest: 50 × 1.2 = 60. An empty line and an empty text each count as a full line. The
        // 14 characters at size 10 take 77 px, so they need one line at 100, two at 60 and three
        // at 20. The label's own height of 30 plays no part.
        Assert.Equal(height, label.PreferredHeight, 3);
    }

    [Fact]
    public void Preferred_height_uses_the_backends_metrics()
    {
        UiText.Measure = new DoubleHeight();
        var label = new SceneObject("Text").AddComponent(new Label { Text = "<size=40>A</size>\n<size=20>B</size>", Size = new(500, 30) });
        // Each line is twice its size here: 80 + 40 = 120. The headless metrics would give 72.
        Assert.Equal(120, label.PreferredHeight, 3);
    }

    [Theory]
    [InlineData(1280, 720, 618, 324, 44, 48, 40, 634.5f, 372, 20)]
    [InlineData(1920, 1080, 927, 486, 66, 72, 60, 951.75f, 558, 30)]
    public void Centred_text_is_drawn_run_by_run_in_screen_pixels(int sw, int sh,
        float x0, float y0, float w0, float h0, float size0, float x1, float y1, float size1)
    {
        Gui.ScreenWidth = sw;
        Gui.ScreenHeight = sh;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        new SceneObject("Title", canvas).AddComponent(new Label
        {
            Text = "<size=40>AB</size>\n<size=20>C</size>",
            Size = new(400, 200),
            Color = new Color(1, 0, 0),
        });
        var list = new List<UiDrawCommand>();
        UiDrawList.Build(list);

        // One command per run. At 1280 × 720 the lines are 48 and 24 high, so the block starts at
        // 360 - 36 = 324 and the second line at 372. Each line is centred by its own width: "AB"
        // takes 44 px and starts at 618, "C" takes 11 and starts at 634.5. The larger screen
        // multiplies it all by 1.5, font sizes included.
        Assert.Equal(2, list.Count);
        Assert.All(list, c => Assert.Equal(UiDrawKind.Text, c.Kind));
        Assert.Equal("AB", list[0].Text);
        Assert.Equal(size0, list[0].FontSize, 3);
        LayoutTests.AssertRect(new UiRect(x0, y0, w0, h0), list[0].Rect);
        Assert.Equal("C", list[1].Text);
        Assert.Equal(size1, list[1].FontSize, 3);
        Assert.Equal(x1, list[1].Rect.X, 2);
        Assert.Equal(y1, list[1].Rect.Y, 2);
        Assert.Equal(new Color(1, 0, 0), list[1].Color);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 440, 260)]
    [InlineData(TextAlign.LowerRight, 840 - 22, 460 - 48)]
    [InlineData(TextAlign.MiddleLeft, 440, 336)]
    public void Alignment_places_text_in_its_rectangle(TextAlign align, float x, float y)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        new SceneObject("T", canvas).AddComponent(new Label { Text = "<size=40>A</size>", Size = new(400, 200), Alignment = align });
        var list = new List<UiDrawCommand>();
        UiDrawList.Build(list);
        // The label covers (440, 260) to (840, 460) and the letter takes 22 × 48. Lower right
        // subtracts the letter's size from the far corner; middle left starts at 360 - 24 = 336.
        Assert.Equal(x, list[0].Rect.X, 2);
        Assert.Equal(y, list[0].Rect.Y, 2);
    }

    /// <summary>
    /// Measures unlike the headless metrics in both height and width, so a result can be traced to
    /// the measure in use.
    /// </summary>
    sealed class DoubleHeight : ITextMeasure
    {
        public float LineHeight(float size) => size * 2;
        public float Width(ReadOnlySpan<char> text, float size) => text.Length * size;
    }

    // A pickup or a prompt puts a new one-line message on a label already shown: laying it out takes the
    // last text's lines again and the message itself as its run, so it makes nothing, and what is drawn is
    // the new message alone, even after a wrapped one.
    [Fact]
    public void A_label_shown_new_one_line_messages_lays_them_out_without_allocating()
    {
        var hud = new SceneObject("Hud");
        hud.AddComponent(new Canvas());
        var label = new SceneObject("Message", hud).AddComponent(new Label { FontSize = 20 });
        label.SetRectSize(new System.Numerics.Vector2(400, 100));
        var commands = new List<UiDrawCommand>(16);
        // Copies the drawn texts into a new array, which allocates; the measured loop therefore
        // repeats its first two steps instead of calling it.
        string[] Show(string text)
        {
            label.Text = text;
            UiDrawList.Build(commands);
            return [.. commands.Select(c => c.Text!)];
        }
        // The strings are built ahead, so that formatting them does not count as layout garbage.
        var messages = Enumerable.Range(0, 40).Select(i => $"Picked up {i} shells").ToArray();
        // Wraps first, about 770 px of text in a 400 px label, so the one-line messages must clear
        // away lines left from a longer text.
        Assert.True(Show("a long message that wraps over more than one line of this narrow label").Length > 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var message in messages)
        {
            label.Text = message;
            UiDrawList.Build(commands);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Runs after the byte count was taken, so the array made by Show does not enter it.
        Assert.Equal([messages[^1]], Show(messages[^1]));
        Assert.Equal(0, bytes);
    }
}
