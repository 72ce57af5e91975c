using Duskholm.Raylib;

namespace Duskholm.Raylib.Tests;

public sealed class WindowPlacementTests
{
    static readonly WindowRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    // remembered x, y, w, h → width, height, placed at (or -1: centred by the window system)
    [InlineData(100, 80, 1600, 900, 1600, 900, 100, 80)]       // as it was
    [InlineData(2000, 100, 1000, 700, 1000, 700, 2000, 100)]   // on the second monitor
    [InlineData(5000, 100, 1000, 700, 1000, 700, -1, -1)]      // that monitor is gone
    [InlineData(1890, 100, 800, 600, 800, 600, 1890, 100)]     // straddling both: still grabbable
    [InlineData(-790, 100, 800, 600, 800, 600, -1, -1)]        // 10 pixels showing
    [InlineData(100, -500, 800, 600, 800, 600, -1, -1)]        // title bar above every monitor
    [InlineData(0, 0, 4000, 3000, 1920, 1080, 0, 0)]           // larger than any monitor
    [InlineData(10, 10, 100, 50, 320, 180, 10, 10)]            // smaller than the game allows
    [InlineData(0, 0, 0, 0, 1280, 720, -1, -1)]                // never stored
    public void A_remembered_window_opens_where_it_was_when_that_place_is_still_on_a_screen(int x, int y, int w, int h, int width, int height, int atX, int atY)
    {
        var (ow, oh, at) = WindowPlacement.Restore(new WindowRect(x, y, w, h), (1280, 720), [Left, Right]);
        Assert.Equal((width, height), (ow, oh));
        Assert.Equal(atX < 0 ? null : (atX, atY), at);
    }
}
