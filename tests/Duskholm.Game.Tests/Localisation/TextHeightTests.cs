/*
 * Checks that a text's height is the sum of its lines: a line counts the size in its tag, as in 30
 * + 16 = 46, or the given font size if the tag is absent or malformed. Empty text has height 0.
 */
using Duskholm.Game.Localisation;

namespace Duskholm.Game.Tests.Localisation;

public sealed class TextHeightTests
{
    [Theory]
    [InlineData("Line", 28, 28)]
    [InlineData("", 28, 0)]
    [InlineData("one\ntwo", 20, 40)]
    [InlineData("<size=50>Pause</size>", 28, 50)]
    [InlineData("<size=30>EASY</size>\n<size=16>Story Mode</size>", 28, 46)]
    [InlineData("<size=30>EASY</size>\nplain", 20, 50)]
    [InlineData("<size=x>broken", 20, 20)]
    [InlineData("<size=12", 20, 20)]
    public void Sums_each_line_at_its_own_size(string text, int fontSize, float expected) =>
        Assert.Equal(expected, TextHeight.Preferred(text, fontSize));
}
