/*
 * Looks up every character of the game's texts in the glyph widths measured from the font file, so
 * that a translation using a letter the font lacks fails here, named by language and key.
 */
using Duskholm.Content.Builders;
using Duskholm.Content.Story;
using Duskholm.Game.Localisation;
using Duskholm.Platform.UI;
using Duskholm.Raylib.Gui;

namespace Duskholm.Raylib.Tests.Gui;

public class GlyphCoverageTests
{
    /// <summary>
    /// The order is shared: the same index picks the story file, the share text and the more-games
    /// text in Texts.
    /// </summary>
    static readonly Func<string, string>[] Tables = [Localization.Eng, Localization.Rus, Localization.De];

    // Every text a player can be shown, mark-up taken off: the three tables, the story, the share and more-games texts.
    public static TheoryData<string, string> Texts()
    {
        var data = new TheoryData<string, string>();
        var spans = new List<TextSpan>();
        for (var language = 0; language < 3; language++)
        {
            foreach (var key in Localization.Keys)
            {
                spans.Clear();
                TextMarkup.Parse(Tables[language](key), 20, spans);
                data.Add($"{language} {key}", string.Concat(spans.Select(s => s.Text)));
            }
            // Line breaks are taken out because they are not drawn and would be reported as lost.
            data.Add($"{language} story", StoryText.Read(StoryText.Files[language])!.Replace("\r\n", "", StringComparison.Ordinal));
            data.Add($"{language} share", string.Concat(MenuBuilder.ShareText[language]) + MenuBuilder.MoreGamesText[language]);
        }
        return data;
    }

    static readonly Dictionary<int, int> Advances = Fonts.GlyphAdvances(Fonts.FilePath, 24);

    [Theory]
    [MemberData(nameof(Texts))]
    public void Every_character_shown_has_a_glyph_with_a_width(string what, string text)
    {
        // A character missing from the table reads as 0, so it counts as lost just like a glyph
        // without width.
        var lost = text.Where(c => Advances.GetValueOrDefault(c) <= 0).Distinct().Select(c => $"U+{(int)c:X4}");
        Assert.True(!lost.Any(), $"{what} loses {string.Join(", ", lost)}");
    }

    [Fact]
    public void A_no_break_space_is_as_wide_as_a_space() =>
        Assert.Equal(Advances[' '], Advances['\u00A0']);
}
