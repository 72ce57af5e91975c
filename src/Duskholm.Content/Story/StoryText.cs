using System.Text;
using System.Text.RegularExpressions;
using Duskholm.Game.UI;

namespace Duskholm.Content.Story;

/// <summary>The comic story in its three languages, read from the game data into the story holders.</summary>
public static partial class StoryText
{
    /// <summary>Resource names of the English, Russian and German story, in language-index order.</summary>
    public static readonly string[] Files = ["Data/Story/en.txt", "Data/Story/ru.txt", "Data/Story/de.txt"];

    /// <summary>Story lines after the dropped first line; captions index 0 … LineCount - 1.</summary>
    public const int LineCount = 124;

    /// <summary>Longest line a caption panel is laid out for.</summary>
    public const int MaxLineLength = 140;

    /// <summary>Index of each chapter's heading; chapter n starts at ChapterStarts[n - 1].</summary>
    public static readonly int[] ChapterStarts = [0, 22, 30, 41, 55, 73, 82, 90, 99, 100, 112];

    /// <summary>Fills the three story holders from the embedded files; a missing file leaves its holder as it was.</summary>
    public static void Install()
    {
        if (Read(Files[0]) is { } en) ComicTextEn.comixEng = en;
        if (Read(Files[1]) is { } ru) ComicTextRu.comixRus = ru;
        if (Read(Files[2]) is { } de) ComicTextDe.comixDeu = de;
    }

    /// <summary>The text of an embedded story file, or null when the build did not embed it.</summary>
    public static string? Read(string file)
    {
        using var stream = typeof(StoryText).Assembly.GetManifestResourceStream(file);
        if (stream == null) return null;
        // An editor that saves a BOM must not turn the empty first line into a non-empty one.
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Every way the text breaks the story layout, as "line N: what" with N counted in the file.</summary>
    public static List<string> Problems(string text)
    {
        var problems = new List<string>();
        if (text.Length > 0 && !text.EndsWith("\r\n", StringComparison.Ordinal)) problems.Add("the last line does not end with CR LF");
        var lines = text.Split("\r\n");
        if (text.EndsWith("\r\n", StringComparison.Ordinal)) lines = lines[..^1];
        if (lines.Length == 0 || lines[0] is not ("" or " ")) problems.Add("line 1: the first line must be empty or a single space");
        if (lines.Length - 1 != LineCount) problems.Add($"{lines.Length - 1} story lines, expected {LineCount}");

        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            var index = i - 1;
            var at = $"line {i + 1}";
            if (line.Contains('\r') || line.Contains('\n')) problems.Add($"{at}: a line break other than CR LF");
            if (string.IsNullOrWhiteSpace(line)) problems.Add($"{at}: empty line");
            if (line.Length > MaxLineLength) problems.Add($"{at}: {line.Length} characters, at most {MaxLineLength}");
            if (line.Contains('<') || line.Contains('>')) problems.Add($"{at}: mark-up in a story line");

            var chapter = Array.IndexOf(ChapterStarts, index) + 1;
            var heading = Heading().Match(line);
            if (chapter > 0 && (!heading.Success || heading.Groups[1].Value != chapter.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                problems.Add($"{at}: the heading of chapter {chapter} belongs here");
            else if (chapter == 0 && heading.Success)
                problems.Add($"{at}: a chapter heading where the story runs on");
        }
        return problems;
    }

    // "7. The Mine": a number, a point, then the title after a space.
    [GeneratedRegex(@"^(\d+)\.\s+\S")]
    private static partial Regex Heading();
}
