/*
 * Checks how the comic's lines are loaded from one of three language texts, chosen by the stored
 * "cgl" number. InitComix fills a static list once and sets isInit, and later calls do nothing
 * until that flag is cleared.
 */
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.UI;

public sealed class ComicBookTests
{
    public ComicBookTests()
    {
        Engine.Reset();
        // These static fields outlive a test, so they are put back by hand. The texts differ in
        // length and prefix to show which was used.
        ComicBook.isInit = false;
        ComicBook.comix.Clear();
        ComicBook.cgl = -1;
        ComicTextEn.comixEng = "\r\nE0\r\nE1\r\nE2\r\n";
        ComicTextRu.comixRus = " \r\nR0\r\nR1\r\n";
        ComicTextDe.comixDeu = "\r\nD0\r\nD1\r\nD2\r\nD3\r\n";
    }

    /// <summary>
    /// A number without a language still completes the set-up and is kept in cgl, but leaves the
    /// list empty.
    /// </summary>
    [Theory]
    [InlineData(0, "E0|E1|E2")]
    [InlineData(1, "R0|R1")]
    [InlineData(2, "D0|D1|D2|D3")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void Fills_the_list_from_the_stored_language_without_the_first_line(int stored, string expected)
    {
        Settings.SetInt("cgl", stored);
        ComicBook.InitComix();
        Assert.Equal(expected, string.Join('|', ComicBook.comix));
        Assert.True(ComicBook.isInit);
        Assert.Equal(stored, ComicBook.cgl);
    }

    /// <summary>
    /// In the third row the lone CR ends A and the CR LF after it ends an empty line, giving
    /// "A||B". A final line break adds no entry.
    /// </summary>
    [Theory]
    [InlineData("\r\nA\r\nB\r\n", "A|B")]
    [InlineData("\r\nA\nB\rC", "A|B|C")]
    [InlineData("\r\nA\r\r\nB\r\n", "A||B")]
    [InlineData("header only", "")]
    [InlineData("", "")]
    public void Lines_end_at_cr_lf_lone_lf_or_lone_cr(string text, string expected)
    {
        ComicTextEn.comixEng = text;
        ComicBook.InitComix();
        Assert.Equal(expected, string.Join('|', ComicBook.comix));
    }

    [Fact]
    public void A_second_call_keeps_the_list_and_does_not_read_the_store()
    {
        Settings.SetInt("cgl", 1);
        ComicBook.InitComix();
        var list = ComicBook.comix;
        Settings.SetInt("cgl", 2);
        ComicBook.InitComix();
        Assert.Same(list, ComicBook.comix);
        Assert.Equal(["R0", "R1"], ComicBook.comix);
        Assert.Equal(1, ComicBook.cgl);
    }

    /// <summary>
    /// Going from four German lines to two Russian ones shows that no old entries remain.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "D0|D1|D2|D3")]
    [InlineData(2, 1, "R0|R1")]
    [InlineData(1, 9, "")]
    public void Clearing_the_flag_rebuilds_in_the_new_language_only(int first, int next, string expected)
    {
        Settings.SetInt("cgl", first);
        ComicBook.InitComix();
        Settings.SetInt("cgl", next);
        ComicBook.isInit = false;
        ComicBook.InitComix();
        Assert.Equal(expected, string.Join('|', ComicBook.comix));
        Assert.Equal(next, ComicBook.cgl);
    }
}
