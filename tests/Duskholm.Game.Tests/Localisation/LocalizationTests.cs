/*
 * Checks the English, Russian and German text tables and the size mark-up their entries are
 * wrapped in. Some tests compare chosen entries word for word, others run over Keys in the three
 * lookups to find missing or badly formed texts. A lookup returns a string it does not know
 * unchanged, and the completeness check relies on that to detect a missing entry. The last two
 * tests cover the helper that builds the mark-up for one or two lines.
 */
using Duskholm.Game.Localisation;

namespace Duskholm.Game.Tests.Localisation;

public sealed class LocalizationTests
{
    /// <summary>
    /// The keys that the table-wide tests walk through. A new key has to be added here to be
    /// checked in the three languages, and also to PlainKeys if its text carries no size mark-up.
    /// </summary>
    static readonly string[] Keys =
    [
        "aBtnContinue", "aBtnExit", "aBtnExitToMenu", "aBtnRestart", "aBtnResume", "aBtnSettings", "aBtnTryAgain",
        "aTitleGameOver", "aTitlePause", "mBtnContinue", "mBtnEasy", "mBtnExit", "mBtnHard", "mBtnMoreGames",
        "mBtnNewGame", "mBtnNormal", "mBtnSettings", "mBtnShare", "mTextCamera", "mTextGL", "mTextLoading",
        "mTextMusic", "mTextTheEnd", "mTitleMain", "mTitleMode", "mTitleSettings", "mTitleShare",
        "aBtnFire", "aTextAdTitle", "aTextAdReward", "aTextAdSkip",
    ];

    // Texts drawn without size mark-up: the loading and end words, and what the backend draws itself.
    static readonly string[] PlainKeys = ["mTextLoading", "mTextTheEnd", "aBtnFire", "aTextAdTitle", "aTextAdReward", "aTextAdSkip"];

    /// <summary>
    /// The order gives the language numbers used in the test data: 0 is English, 1 Russian and 2
    /// German. Reordering it would compare texts with the wrong table.
    /// </summary>
    static readonly Func<string, string>[] Lookups = [Localization.Eng, Localization.Rus, Localization.De];

    /// <summary>
    /// The size belongs to the entry and not to the key, so one label can differ by language: NEW
    /// GAME is set at 30 in English and at 26 in the other two. Entries with a second line give
    /// that line a size of its own.
    /// </summary>
    [Theory]
    [InlineData(0, "mBtnNewGame", "<size=30>NEW GAME</size>")]
    [InlineData(1, "mBtnNewGame", "<size=26>НОВАЯ ИГРА</size>")]
    [InlineData(2, "mBtnNewGame", "<size=26>NEUES\u00A0SPIEL</size>")]
    [InlineData(2, "mBtnMoreGames", "<size=26>MEHR SPIELE</size>")]
    [InlineData(0, "mBtnEasy", "<size=30>EASY</size>\n<size=16>Story Mode</size>")]
    [InlineData(1, "mBtnMoreGames", "<size=26>ЕЩЁ ИГРЫ</size>")]
    [InlineData(2, "aBtnContinue", "<size=30>FORTSETZEN</size>\n<size=16>Anzeige für die Fortsetzung</size>")]
    [InlineData(0, "aTitleGameOver", "<size=50>Game Over</size>")]
    [InlineData(0, "mTitleMode", "<size=51>Select Difficulty</size>")]
    [InlineData(0, "mTextLoading", "Loading...")]
    [InlineData(1, "mTextLoading", "Загрузка...")]
    [InlineData(0, "mTitleMain", "<size=80>Duskholm</size>")]
    [InlineData(1, "mTitleMain", "<size=80>Duskholm</size>")]
    [InlineData(2, "mTitleMain", "<size=80>Duskholm</size>")]
    public void Entries_come_back_in_their_size_mark_up(int language, string key, string expected) =>
        Assert.Equal(expected, Lookups[language](key));

    // German and Russian labels that must read as the words a speaker uses on such a button.
    [Theory]
    [InlineData(2, "aBtnResume", "<size=30>WEITER</size>")]
    [InlineData(2, "aBtnSettings", "<size=30>EINSTELLUNGEN</size>")]
    [InlineData(2, "mBtnSettings", "<size=26>EINSTELLUNGEN</size>")]
    [InlineData(2, "mTitleSettings", "<size=51>Einstellungen</size>")]
    [InlineData(2, "aBtnExit", "<size=30>BEENDEN</size>")]
    [InlineData(2, "mBtnExit", "<size=26>BEENDEN</size>")]
    [InlineData(2, "aBtnExitToMenu", "<size=30>BEENDEN</size>\n<size=16>Zurück zum Menü</size>")]
    [InlineData(2, "aBtnTryAgain", "<size=30>NOCHMAL</size>\n<size=16>Level neu starten</size>")]
    [InlineData(2, "mBtnContinue", "<size=26>FORTSETZEN</size>")]
    [InlineData(2, "mBtnShare", "<size=26>TEILEN</size>")]
    [InlineData(2, "mTitleShare", "<size=51>Teilen</size>")]
    [InlineData(2, "mTextCamera", "<size=30>KAMERA</size>\n<size=16>DREHGESCHWINDIGKEIT</size>")]
    [InlineData(2, "mTextLoading", "Laden...")]
    [InlineData(2, "mTitleMode", "<size=51>Schwierigkeit wählen</size>")]
    [InlineData(2, "mBtnNormal", "<size=30>NORMAL</size>\n<size=16>Zum Spaß spielen</size>")]
    [InlineData(1, "mTextMusic", "<size=30>МУЗЫКА</size>\n<size=16>ЭФФЕКТЫ</size>")]
    [InlineData(1, "mBtnNormal", "<size=30>НОРМАЛЬНО</size>\n<size=16>Играть для удовольствия</size>")]
    [InlineData(1, "mBtnHard", "<size=30>СЛОЖНО</size>\n<size=16>Ужас...</size>")]
    [InlineData(0, "mTextTheEnd", "The End")]
    [InlineData(1, "mTextTheEnd", "Конец")]
    [InlineData(2, "mTextTheEnd", "Ende")]
    [InlineData(1, "aBtnFire", "ОГОНЬ")]
    [InlineData(2, "aTextAdTitle", "Eine kurze Meldung vom Funk der Überlebenden")]
    public void Labels_use_the_words_of_their_language(int language, string key, string expected) =>
        Assert.Equal(expected, Lookups[language](key));

    /// <summary>
    /// Matching is exact, so a different case or a leading space is enough to miss. The last case
    /// is a finished text: translating a label twice leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData("mBtnnewgame")]
    [InlineData("MBTNNEWGAME")]
    [InlineData(" mBtnNewGame")]
    [InlineData("")]
    [InlineData("cx_BtnStart")]
    [InlineData("<size=30>NEW GAME</size>")]
    public void A_string_that_is_no_key_comes_back_unchanged(string s)
    {
        // Compares references, so an equal copy of the string would not pass.
        foreach (var lookup in Lookups) Assert.Same(s, lookup(s));
    }

    [Fact]
    public void Every_key_is_in_every_table_with_well_formed_mark_up()
    {
        foreach (var lookup in Lookups)
        {
            foreach (var key in Keys)
            {
                var text = lookup(key);
                // An unknown key comes back as itself, so a text equal to its key means that the
                // entry is missing from this table.
                Assert.NotEqual(key, text);
                var lines = text.Split('\n');
                Assert.True(lines.Length <= 2, key);
                if (PlainKeys.Contains(key))
                {
                    // Plain texts have no mark-up at all, so the line pattern below must not be
                    // applied to them.
                    Assert.DoesNotContain("<", text, StringComparison.Ordinal);
                    continue;
                }
                // Each line must be one complete tag pair with a size that has no leading zero and
                // at least one character of text. Excluding angle brackets rules out nested or
                // stray tags, and excluding the carriage return rules out a Windows line ending
                // left over by the split.
                foreach (var line in lines) Assert.Matches(@"^<size=[1-9][0-9]*>[^<>\r]+</size>$", line);
            }
        }
    }

    [Fact]
    public void A_no_break_space_stands_only_in_the_german_new_game_label()
    {
        for (var language = 0; language < Lookups.Length; language++)
        {
            foreach (var key in Keys)
            {
                var expected = language == 2 && key == "mBtnNewGame";
                // Comparing the two truth values catches both errors: the space missing from the
                // German label and one that slipped into another text, where it would look like an
                // ordinary space.
                Assert.True(expected == Lookups[language](key).Contains('\u00A0'), $"{language} {key}");
            }
        }
    }

    /// <summary>
    /// The helper wraps whatever it is given: empty text still gets its tags, and a size of 1000 is
    /// not limited.
    /// </summary>
    [Theory]
    [InlineData("EXIT", 30, "<size=30>EXIT</size>")]
    [InlineData("", 7, "<size=7></size>")]
    [InlineData("a", 1000, "<size=1000>a</size>")]
    public void One_line_mark_up(string s, int size, string expected) =>
        Assert.Equal(expected, Localization.SetLocalizationString(s, size));

    [Fact]
    public void Two_line_mark_up_joins_with_one_line_feed() =>
        Assert.Equal("<size=30>A</size>\n<size=16>B</size>", Localization.SetLocalizationString("A", 30, "B", 16));
}
