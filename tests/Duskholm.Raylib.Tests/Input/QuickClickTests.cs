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
}
