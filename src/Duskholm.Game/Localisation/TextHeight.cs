using System.Globalization;

namespace Duskholm.Game.Localisation;

/// <summary>How tall a text stands when drawn unwrapped: each line at its own size.</summary>
public static class TextHeight
{
    // Stands in for the widget toolkit's own measure until it has one: no wrapping, no line gap,
    // a line's height is the size of its "<size=N>" mark-up or the widget's font size.
    /// <summary>The sum of the line heights of <paramref name="text"/>, lines split at line feeds.</summary>
    public static float Preferred(string text, int fontSize)
    {
        if (text.Length == 0) return 0;
        float height = 0;
        foreach (var line in text.Split('\n')) height += LineSize(line, fontSize);
        return height;
    }

    static int LineSize(string line, int fontSize)
    {
        const string open = "<size=";
        if (!line.StartsWith(open, StringComparison.Ordinal)) return fontSize;
        var end = line.IndexOf('>', open.Length);
        if (end < 0) return fontSize;
        return int.TryParse(line.AsSpan(open.Length, end - open.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            ? size
            : fontSize;
    }
}
