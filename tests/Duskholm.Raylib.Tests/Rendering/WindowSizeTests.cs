/*
 * Checks that FitToDisplay caps width and height separately, so 2560x600 on a 1920x1080 display
 * becomes 1920x600, and reports whether it changed the size; a 0x0 display yields 1280x720.
 */
namespace Duskholm.Raylib.Tests.Rendering;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720, false)]
    [InlineData(100000, 100000, 1280, 720, 1280, 720, true)]
    [InlineData(2560, 600, 1920, 1080, 1920, 600, true)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080, false)]
    [InlineData(4000, 3000, 0, 0, 1280, 720, true)] // a display that does not say its size
    public void A_window_asked_for_past_the_display_is_limited_to_it(int w, int h, int dw, int dh, int fitW, int fitH, bool limited)
    {
        Assert.Equal((fitW, fitH, limited), DesktopHost.FitToDisplay(w, h, dw, dh));
    }
}
