/*
 * Holds the three story files to one layout and checks that they reach the comic list and wrap
 * well as captions. StoryText.Read supplies the raw text, StoryText.Problems judges its layout,
 * and ComicBook.InitComix turns the story of the language stored under "cgl" into ComicBook.comix.
 * The list and its isInit flag are static, so the constructor resets them before each test. The
 * last tests damage a good text in one place at a time and expect the matching complaint.
 */
using Duskholm.Content.Story;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Content.Tests.Story;

public sealed class StoryTextTests
{
    public StoryTextTests()
    {
        Engine.Reset();
        // The flag outlives a test, and a list built by an earlier one would otherwise count as
        // ready.
        ComicBook.isInit = false;
        StoryText.Install();
    }

    static string Text(int language) => StoryText.Read(StoryText.Files[language])!;

    static string[] Lines(int language) => Text(language).Split("\r\n")[1..^1];

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, " ")]
    [InlineData(2, "")]
    public void Each_file_has_the_story_layout(int language, string firstLine)
    {
        var text = Text(language);
        Assert.NotNull(text);
        Assert.Empty(StoryText.Problems(text));
        Assert.StartsWith(firstLine + "\r\n", text, StringComparison.Ordinal);
        Assert.False(text.StartsWith('\uFEFF'));
    }

    [Fact]
    public void Headings_carry_the_same_chapter_numbers_in_every_language()
    {
        // Takes what stands before the first full stop at each chapter start, so "10. Title" gives
        // "10"; a heading that has slipped by a line breaks the joined list.
        var headings = Enumerable.Range(0, 3)
            .Select(l => string.Join(',', StoryText.ChapterStarts.Select(i => Lines(l)[i].Split('.')[0])))
            .ToArray();
        Assert.All(headings, h => Assert.Equal("1,2,3,4,5,6,7,8,9,10,11", h));
        Assert.All(Enumerable.Range(0, 3), l => Assert.StartsWith("10. ", Lines(l)[100], StringComparison.Ordinal));
    }

    [Fact]
    public void Each_language_is_written_in_its_own_script_and_typography()
    {
        static bool Cyrillic(string s) => s.Any(c => c is >= '\u0400' and <= '\u04FF');
        Assert.All(Lines(1), line => Assert.True(Cyrillic(line), line));
        Assert.All(Lines(0).Concat(Lines(2)), line => Assert.False(Cyrillic(line), line));
        Assert.All(Lines(0), line =>
        {
            Assert.DoesNotContain("'", line, StringComparison.Ordinal);
            Assert.DoesNotContain("...", line, StringComparison.Ordinal);
        });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_installed_story_fills_the_comic_list(int language)
    {
        Settings.SetInt("cgl", language);
        ComicBook.InitComix();
        Assert.Equal(Lines(language), ComicBook.comix);
        Assert.Equal(StoryText.LineCount, ComicBook.comix.Count);
    }

    [Fact]
    public void A_language_change_rebuilds_the_list_with_the_new_story_only()
    {
        Settings.SetInt("cgl", 0);
        ComicBook.InitComix();
        Settings.SetInt("cgl", 1);
        // Changing the setting alone is not enough: the flag has to be cleared before InitComix
        // builds the list again.
        ComicBook.isInit = false;
        ComicBook.InitComix();
        Assert.Equal(Lines(1), ComicBook.comix);
    }

    // Laid out as a caption at the widths the comic panels give, no wrapped line starts with a dash, and the
    // last holds one word alone only where it is a long one or the two last words could not share a line.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Caption_lines_break_evenly_and_keep_a_dash_with_the_word_before(int language)
    {
        var layout = new TextLayout();
        foreach (var text in Lines(language))
        {
            // Each caption is wrapped at four widths, since a break that is fine at one can strand
            // a word or a dash at another.
            foreach (var width in new[] { 300f, 420f, 560f, 760f })
            {
                layout.Build(text, 21, width, FallbackTextMeasure.Instance, balance: true);
                var lines = layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToList();
                Assert.All(lines.Skip(1), l => Assert.False(l.StartsWith('—') || l.StartsWith('–'), $"{width}: {string.Join(" | ", lines)}"));
                // Nothing more to check for a single line, for a last line of several words, or
                // for a lone word filling at least half the width.
                if (lines.Count < 2 || lines[^1].Trim().Contains(' ') || layout.Lines[^1].Width >= layout.Width / 2) continue;
                // A short lone word is accepted only if the word before it could not have joined
                // it: both with a space between must measure wider than the caption.
                var lastTwo = lines[^2].Trim().Split(' ')[^1] + " " + lines[^1].Trim();
                Assert.True(FallbackTextMeasure.Instance.Width(lastTwo, 21) > width, $"{width}: {string.Join(" | ", lines)}");
            }
        }
    }

    /// <summary>
    /// Pairs of a damaged text and the start of the problem it must cause, each made from the
    /// language 0 file.
    /// </summary>
    public static TheoryData<string, string> Breakages()
    {
        var good = StoryText.Read(StoryText.Files[0])!;
        var lines = good.Split("\r\n")[..^1].ToList();
        string Join(IEnumerable<string> ls) => string.Concat(ls.Select(l => l + "\r\n"));
        // Works on a copy, so one breakage does not carry over into the next.
        List<string> With(int at, string line) { var l = lines.ToList(); l[at] = line; return l; }
        return new TheoryData<string, string>
        {
            { good[..^2], "the last line does not end with CR LF" },
            { good.Replace("\r\nI did not turn back.", "\nI did not turn back.", StringComparison.Ordinal), "line 5: a line break other than CR LF" },
            { "x" + good, "line 1: the first line must be empty" },
            { Join(lines.Take(124)), "123 story lines" },
            { Join(With(10, "")), "line 11: empty line" },
            { Join(With(10, new string('a', 141))), "line 11: 141 characters" },
            { Join(With(10, "<size=30>Help</size>")), "line 11: mark-up" },
            { Join(With(24, "3. Too early")), "line 25: a chapter heading where the story runs on" },
            { Join(With(101, "11. The Dam")), "line 102: the heading of chapter 10 belongs here" },
        };
    }

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_layout_check_names_what_is_broken(string text, string problem) =>
        Assert.Contains(StoryText.Problems(text), p => p.StartsWith(problem, StringComparison.Ordinal));
}
