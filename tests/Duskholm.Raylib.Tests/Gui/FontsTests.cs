/*
 * Checks what the text drawing relies on: the letters asked of the font, each listed once, the
 * font files copied beside the build, and the filter on raylib's log.
 */
using Duskholm.Raylib.Gui;

namespace Duskholm.Raylib.Tests.Gui;

public class FontsTests
{
    [Fact]
    public void The_font_carries_german_and_russian_letters()
    {
        var codes = Fonts.CodePoints();
        foreach (var c in "äöüÄÖÜßéАБВЁёжЯя—…«»„“€№")
            Assert.Contains((int)c, codes);
        Assert.Equal(codes.Length, codes.Distinct().Count());
    }

    [Fact]
    public void The_font_file_and_its_licence_ship_with_the_build()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        // The size rules out an empty or cut-off copy; a missing file throws here.
        Assert.True(new FileInfo(Path.Combine(folder, "DejaVuSans.ttf")).Length > 100_000);
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(folder, "DejaVuSans-LICENSE.txt")));
    }

    /// <summary>
    /// Real failures have to stay in the log, even one that shares the FONT prefix with the dropped
    /// notice.
    /// </summary>
    [Theory]
    [InlineData("FONT: Character [0x00000134] size is bigger than expected font size", true)]
    [InlineData("FONT: Failed to load font data", false)]
    [InlineData("GLFW: Failed to initialize GLFW", false)]
    [InlineData("SHADER: [ID 3] Failed to compile fragment shader code", false)]
    public void Only_the_oversized_glyph_notice_of_raylib_is_dropped(string message, bool dropped) =>
        Assert.Equal(dropped, RaylibLog.IsHarmless(message));
}
