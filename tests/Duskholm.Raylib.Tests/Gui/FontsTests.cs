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
        Assert.True(new FileInfo(Path.Combine(folder, "DejaVuSans.ttf")).Length > 100_000);
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(folder, "DejaVuSans-LICENSE.txt")));
    }
}
