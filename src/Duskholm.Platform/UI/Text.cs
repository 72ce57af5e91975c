using System.Globalization;

namespace Duskholm.Platform.UI;

/// <summary>Font metrics for laying out text; the backend supplies its font's, headless runs use a fixed guess.</summary>
public interface ITextMeasure
{
    /// <summary>Height of one line of text at <paramref name="size"/> pixels.</summary>
    float LineHeight(float size);

    /// <summary>Width of <paramref name="text"/> drawn at <paramref name="size"/> pixels.</summary>
    float Width(ReadOnlySpan<char> text, float size);
}

/// <summary>Metrics of an average proportional font, used until a backend supplies real ones.</summary>
public sealed class FallbackTextMeasure : ITextMeasure
{
    /// <summary>The one instance.</summary>
    public static readonly FallbackTextMeasure Instance = new();

    /// <summary>1.2 times the size.</summary>
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>0.55 times the size per character.</summary>
    public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.55f;
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Top, left.</summary>
    UpperLeft,

    /// <summary>Top, centred.</summary>
    UpperCenter,

    /// <summary>Top, right.</summary>
    UpperRight,

    /// <summary>Middle, left.</summary>
    MiddleLeft,

    /// <summary>Middle, centred.</summary>
    MiddleCenter,

    /// <summary>Middle, right.</summary>
    MiddleRight,

    /// <summary>Bottom, left.</summary>
    LowerLeft,

    /// <summary>Bottom, centred.</summary>
    LowerCenter,

    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>A piece of text at one size on one line of the source text.</summary>
public readonly record struct TextSpan(string Text, float Size, int Line);

/// <summary>A laid-out run: text at one size, placed from the left of its line (reference pixels).</summary>
public readonly record struct TextRun(string Text, float Size, float X, float Width);

/// <summary>One laid-out line of text.</summary>
public sealed class TextLine
{
    /// <summary>Runs left to right.</summary>
    // Room made with the line, which the layout keeps: a label's first text after an empty one makes nothing.
    public readonly List<TextRun> Runs = new(4);

    /// <summary>Top of the line from the top of the text, reference pixels.</summary>
    public float Y;

    /// <summary>Line height: the tallest run's.</summary>
    public float Height;

    /// <summary>Width of the runs together.</summary>
    public float Width;
}

/// <summary>The <c>&lt;size=N&gt;…&lt;/size&gt;</c> mark-up of interface texts.</summary>
public static class TextMarkup
{
    const float MaxSize = 1000;

    internal static bool SameAs(System.Text.StringBuilder sb, string text) => sb.Length == text.Length && sb.Equals(text.AsSpan());

    /// <summary>
    /// Splits marked-up text into spans with sizes and line numbers. Size tags nest; a tag that is not a
    /// well-formed size tag (or a closing tag with nothing open) stays in the text as typed.
    /// </summary>
    public static void Parse(string text, float defaultSize, List<TextSpan> into) =>
        Parse(text, defaultSize, into, new System.Text.StringBuilder());

    // With the caller's builder, so a label laying out a new text makes no builder of its own.
    internal static void Parse(string text, float defaultSize, List<TextSpan> into, System.Text.StringBuilder sb)
    {
        Span<float> stack = stackalloc float[16];
        var depth = 0;
        var size = defaultSize;
        var line = 0;
        var lineHasSpan = false;
        sb.Clear();

        void Flush()
        {
            if (sb.Length == 0) return;
            // Plain text, one line and no mark-up, is its own span.
            into.Add(new TextSpan(SameAs(sb, text) ? text : sb.ToString(), size, line));
            sb.Clear();
            lineHasSpan = true;
        }

        // An empty line still takes a line's height at the size in force.
        void EndLine()
        {
            Flush();
            if (!lineHasSpan) into.Add(new TextSpan("", size, line));
            lineHasSpan = false;
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                EndLine();
                line++;
                i++;
                continue;
            }
            if (ch == '\r')
            {
                i++;
                continue;
            }
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > 0)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)
                        && float.TryParse(tag[5..].Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var n)
                        && n > 0 && n <= MaxSize)
                    {
                        Flush();
                        if (depth < stack.Length) stack[depth] = size;
                        depth++;
                        size = n;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase) && depth > 0)
                    {
                        Flush();
                        depth--;
                        size = depth < stack.Length ? stack[depth] : size;
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        EndLine();
    }
}

/// <summary>Text laid out into lines, with word wrap, in reference pixels.</summary>
public sealed class TextLayout
{
    readonly List<TextSpan> _spans = [];
    readonly System.Text.StringBuilder _segment = new();
    readonly System.Text.StringBuilder _parsing = new();

    // Every line this layout has made, taken again in order for the next text: a label shown a new
    // message lays it out in place.
    readonly List<TextLine> _madeLines = [];
    int _linesTaken;
    string _spanText = "";

    /// <summary>The lines, top to bottom.</summary>
    public readonly List<TextLine> Lines = [];

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>
    /// Lays out marked-up text; a positive <paramref name="wrapWidth"/> breaks lines between words. With
    /// <paramref name="balance"/>, a source line of one size keeps the fewest lines but evens them out, so the
    /// last is not left with a word alone where a better break exists.
    /// </summary>
    public void Build(string text, float defaultSize, float wrapWidth, ITextMeasure measure, bool balance = false)
    {
        _spans.Clear();
        _linesTaken = 0;
        Lines.Clear();
        TextMarkup.Parse(text, defaultSize, _spans, _parsing);
        TextLine? line = null;
        var sourceLine = -1;
        for (var k = 0; k < _spans.Count; k++)
        {
            var span = _spans[k];
            if (span.Line != sourceLine)
            {
                line = NewLine(measure, span.Size);
                sourceLine = span.Line;
            }
            var s = span.Text;
            _spanText = s;
            var alone = (k == 0 || _spans[k - 1].Line != span.Line) && (k + 1 == _spans.Count || _spans[k + 1].Line != span.Line);
            if (balance && wrapWidth > 0 && alone)
            {
                line = BalancedLines(line!, span, wrapWidth, measure);
                continue;
            }
            var start = 0;
            while (start < s.Length)
            {
                var end = UnitEnd(s, start, out var wordEnd);
                var wordWidth = measure.Width(s.AsSpan(start, wordEnd - start), span.Size);
                if (wrapWidth > 0 && line!.Width + _segmentWidth + wordWidth > wrapWidth + 0.01f
                    && (line.Runs.Count > 0 || _segment.Length > 0))
                {
                    EndSegment(line, span.Size);
                    TrimTrailingSpaces(line, measure);
                    line = NewLine(measure, span.Size);
                }
                _segment.Append(s, start, end - start);
                _segmentWidth += measure.Width(s.AsSpan(start, end - start), span.Size);
                start = end;
            }
            EndSegment(line!, span.Size);
            line!.Height = Math.Max(line.Height, measure.LineHeight(span.Size));
        }
        var y = 0f;
        var width = 0f;
        foreach (var l in Lines)
        {
            l.Y = y;
            y += l.Height;
            width = Math.Max(width, l.Width);
        }
        Height = y;
        Width = width;
    }

    float _segmentWidth;

    // The end of the word at start with the spaces after it (the spaces may hang past the wrap width), and
    // in wordEnd the end of what is seen. A dash standing alone goes with the word before it, or with the word
    // after it when it opens the text: at the start of a wrapped line it would read as a new speaker. A lone
    // ellipsis stays with its word the same way.
    static int UnitEnd(string s, int start, out int wordEnd)
    {
        var end = start;
        while (end < s.Length && s[end] != ' ') end++;
        if (start == 0 && LoneDashAt(s, 0) > 0)
        {
            while (end < s.Length && s[end] == ' ') end++;
            while (end < s.Length && s[end] != ' ') end++;
        }
        wordEnd = end;
        while (end < s.Length && s[end] == ' ') end++;
        while (LoneDashAt(s, end) is var dashEnd and > 0)
        {
            wordEnd = dashEnd;
            end = dashEnd;
            while (end < s.Length && s[end] == ' ') end++;
        }
        return end;
    }

    // Lays one span out over the fewest lines greedy wrapping needs, choosing the breaks that leave the
    // least room at the line ends (squared, so one nearly empty line costs more than several short ones).
    TextLine BalancedLines(TextLine line, TextSpan span, float wrapWidth, ITextMeasure measure)
    {
        var s = span.Text;
        var starts = new List<int>();
        var widths = new List<float>();   // what is seen of each unit
        var fulls = new List<float>();    // with its trailing spaces
        for (var start = 0; start < s.Length;)
        {
            var end = UnitEnd(s, start, out var wordEnd);
            starts.Add(start);
            widths.Add(measure.Width(s.AsSpan(start, wordEnd - start), span.Size));
            fulls.Add(measure.Width(s.AsSpan(start, end - start), span.Size));
            start = end;
        }
        var m = starts.Count;
        float Span(int i, int j) // units i .. j-1 on one line
        {
            var w = widths[j - 1];
            for (var u = i; u < j - 1; u++) w += fulls[u];
            return w;
        }
        bool Fits(int i, int j) => j - i == 1 || Span(i, j) <= wrapWidth + 0.01f;

        var lines = 0;
        for (var i = 0; i < m; lines++)
        {
            var j = i + 1;
            while (j < m && Fits(i, j + 1)) j++;
            i = j;
        }
        // cost[k, j]: the best way to set units 0 .. j-1 on k lines; from[k, j]: where its last line starts.
        var cost = new float[lines + 1, m + 1];
        var from = new int[lines + 1, m + 1];
        for (var k = 0; k <= lines; k++)
            for (var j = 0; j <= m; j++) cost[k, j] = float.PositiveInfinity;
        cost[0, 0] = 0;
        for (var k = 1; k <= lines; k++)
            for (var j = 1; j <= m; j++)
                for (var i = j - 1; i >= 0 && Fits(i, j); i--)
                {
                    if (float.IsPositiveInfinity(cost[k - 1, i])) continue;
                    var room = Math.Max(0, wrapWidth - Span(i, j));
                    var c = cost[k - 1, i] + room * room;
                    if (c < cost[k, j]) (cost[k, j], from[k, j]) = (c, i);
                }
        var breaks = new int[lines + 1];
        breaks[lines] = m;
        for (var k = lines; k > 0; k--) breaks[k - 1] = from[k, breaks[k]];

        for (var k = 0; k < lines; k++)
        {
            if (k > 0)
            {
                EndSegment(line, span.Size);
                TrimTrailingSpaces(line, measure);
                line = NewLine(measure, span.Size);
            }
            var a = starts[breaks[k]];
            var b = breaks[k + 1] < m ? starts[breaks[k + 1]] : s.Length;
            _segment.Append(s, a, b - a);
            _segmentWidth += measure.Width(s.AsSpan(a, b - a), span.Size);
        }
        EndSegment(line, span.Size);
        line.Height = Math.Max(line.Height, measure.LineHeight(span.Size));
        return line;
    }

    // The end of a dash (or an ellipsis) that stands as a word of its own at i, or 0.
    static int LoneDashAt(string s, int i) =>
        i < s.Length && s[i] is '\u2014' or '\u2013' or '\u2026' && (i + 1 == s.Length || s[i + 1] == ' ') ? i + 1 : 0;


    TextLine NewLine(ITextMeasure measure, float size)
    {
        TextLine line;
        if (_linesTaken < _madeLines.Count)
        {
            line = _madeLines[_linesTaken];
            line.Runs.Clear();
            (line.Y, line.Width) = (0, 0);
        }
        else
        {
            line = new TextLine();
            _madeLines.Add(line);
        }
        _linesTaken++;
        line.Height = measure.LineHeight(size);
        Lines.Add(line);
        return line;
    }

    void EndSegment(TextLine line, float size)
    {
        if (_segment.Length == 0) return;
        // A span laid out whole on one line is its own run.
        var text = TextMarkup.SameAs(_segment, _spanText) ? _spanText : _segment.ToString();
        line.Runs.Add(new TextRun(text, size, line.Width, _segmentWidth));
        line.Width += _segmentWidth;
        _segment.Clear();
        _segmentWidth = 0;
    }

    static void TrimTrailingSpaces(TextLine line, ITextMeasure measure)
    {
        if (line.Runs.Count == 0) return;
        var last = line.Runs[^1];
        var trimmed = last.Text.TrimEnd(' ');
        if (trimmed.Length == last.Text.Length) return;
        var w = measure.Width(trimmed, last.Size);
        line.Runs[^1] = last with { Text = trimmed, Width = w };
        line.Width -= last.Width - w;
    }
}

/// <summary>Text metrics in use.</summary>
public static class UiText
{
    /// <summary>The metrics text is laid out with; the backend sets its font's after the engine starts.</summary>
    public static ITextMeasure Measure { get; set; } = FallbackTextMeasure.Instance;

    /// <summary>
    /// The player's-language text of a key, for the few texts the backend draws itself (the video card, the
    /// touch buttons); the game sets it, and a lookup that knows no such key hands the key back.
    /// </summary>
    public static Func<string, string>? Translate { get; set; }

    /// <summary>The text of <paramref name="key"/> in the player's language, or <paramref name="english"/> when none is known.</summary>
    public static string Translated(string key, string english) =>
        Translate?.Invoke(key) is { } text && text != key ? text : english;

    internal static void Reset()
    {
        Measure = FallbackTextMeasure.Instance;
        Translate = null;
    }
}
