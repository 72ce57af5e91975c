namespace Duskholm.Platform.UI;

/// <summary>A text widget. The text may carry size mark-up; long lines wrap between words.</summary>
public sealed class Label : Graphic
{
    readonly TextLayout _layout = new();
    string? _laidText;
    float _laidSize, _laidWidth;
    bool _laidBalance;
    ITextMeasure? _laidMeasure;

    /// <summary>The text shown.</summary>
    public string Text = "";

    /// <summary>Font size in reference pixels where the text has no size mark-up.</summary>
    public int FontSize = 28;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlign Alignment = TextAlign.MiddleCenter;

    /// <summary>Breaks lines between words to fit the rectangle's width.</summary>
    public bool WordWrap = true;

    /// <summary>Evens out the wrapped lines, so the last is not left with a word alone.</summary>
    public bool BalanceLines;

    /// <summary>
    /// Texts it will be given later (a counter's values), readied to draw with the level's other
    /// first-sight uploads, so showing one mid-play makes nothing.
    /// </summary>
    public IReadOnlyList<string> LaterTexts = [];

    /// <summary>A label lets the pointer through to the button or panel under it.</summary>
    public Label() => BlocksPointer = false;

    /// <summary>Height the text needs at the rectangle's current width, reference pixels.</summary>
    public float PreferredHeight => Layout(RectSize.X).Height;

    /// <summary>Width of the widest line with no wrapping, reference pixels.</summary>
    public float PreferredWidth => Layout(0).Width;

    /// <summary>The text laid out at the rectangle's current width, reference pixels.</summary>
    public TextLayout CurrentLayout => Layout(RectSize.X);

    // Cached until the text, size, width or metrics change, so a steady label costs no allocation per frame.
    TextLayout Layout(float width)
    {
        var wrap = WordWrap ? width : 0;
        var text = Text ?? "";
        var measure = UiText.Measure;
        if ((!ReferenceEquals(text, _laidText) && text != _laidText) || _laidSize != FontSize
            || Math.Abs(_laidWidth - wrap) > 0.01f || !ReferenceEquals(measure, _laidMeasure) || _laidBalance != BalanceLines)
        {
            _layout.Build(text, FontSize, wrap, measure, BalanceLines);
            _laidBalance = BalanceLines;
            _laidText = text;
            _laidSize = FontSize;
            _laidWidth = wrap;
            _laidMeasure = measure;
        }
        return _layout;
    }

    internal override void Emit(List<UiDrawCommand> into, UiRect rect, float alpha, float scale)
    {
        var color = Scale(Color, alpha);
        if (color.A <= 0) return;
        var layout = Layout(rect.Width / scale);
        var h = (int)Alignment % 3;
        var v = (int)Alignment / 3;
        var top = rect.Y + v switch
        {
            0 => 0,
            1 => (rect.Height - layout.Height * scale) * 0.5f,
            _ => rect.Height - layout.Height * scale,
        };
        foreach (var line in layout.Lines)
        {
            var left = rect.X + h switch
            {
                0 => 0,
                1 => (rect.Width - line.Width * scale) * 0.5f,
                _ => rect.Width - line.Width * scale,
            };
            foreach (var run in line.Runs)
            {
                // Smaller runs sit on the line's bottom, near enough to a shared baseline.
                var runHeight = UiText.Measure.LineHeight(run.Size) * scale;
                var y = top + line.Y * scale + line.Height * scale - runHeight;
                into.Add(UiDrawCommand.TextRun(new UiRect(left + run.X * scale, y, run.Width * scale, runHeight),
                    run.Text, run.Size * scale, color, Alignment));
            }
        }
    }
}
