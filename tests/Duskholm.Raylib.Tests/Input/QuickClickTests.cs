using Duskholm.Raylib.Input;

namespace Duskholm.Raylib.Tests.Input;

public class QuickClickTests
{
    // down, pressed (raylib), released (raylib), presses counted at the window callback -> a press raylib missed
    [Theory]
    [InlineData(false, false, false, 0, false)] // nothing happened
    [InlineData(true, true, false, 1, false)]   // an ordinary press, seen by both
    [InlineData(false, false, true, 0, false)]  // an ordinary release
    [InlineData(false, false, false, 1, true)]  // down and up inside one poll: lost by raylib
    [InlineData(true, false, false, 1, true)]   // held: up and down again inside one poll
    [InlineData(true, true, false, 2, true)]    // a tap and then a press, both in one poll
    public void A_press_inside_one_poll_is_a_quick_click(bool down, bool pressed, bool released, int presses, bool quick) =>
        Assert.Equal(quick, DesktopInputDevice.LeftButton.From(down, pressed, released, presses).Quick);

    [Fact]
    public void The_shipped_library_names_the_button_callback_setter()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.GetDirectoryName(typeof(Raylib_cs.Raylib).Assembly.Location)!;
        var lib = Path.Combine(dir, "runtimes", "linux-x64", "native", "libraylib.so");
        var values = NativeSymbols.SymbolValues(File.ReadAllBytes(lib), "glfwSetMouseButtonCallback", "IsMouseButtonDown");
        Assert.All(values, v => Assert.NotEqual(0, v));
    }

    // The panels are at most 480 of the layout's 720 units tall and centred; the layout scales by the geometric mean of the ratios.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1000)]
    public void The_freed_cursor_lies_below_a_centred_panel(int width, int height)
    {
        var at = DesktopInputDevice.FreedCursorAt(width, height);
        var scale = MathF.Sqrt(width / 1280f * (height / 720f));
        Assert.True(at.Y > height / 2f + 240 * scale);
        Assert.InRange(at.Y, 0, height - 1);
    }
}
