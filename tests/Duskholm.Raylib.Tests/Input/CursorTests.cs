using System.Numerics;
using System.Runtime.InteropServices;
using Duskholm.Raylib.Input;
using Duskholm.Raylib.Tests.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Raylib.Tests.Input;

public sealed partial class CursorTests
{
    const int Width = 320, Height = 180;

    // The player moves the mouse while playing, so the pointer is off the middle when a panel frees it.
    // Freed, it must be (and be reported) where the game put it, below the panel: the window library's
    // own move back to the middle, reported late, left the game seeing it on the middle button, TRY AGAIN,
    // and the next shot fired as the player died restarted the level.
    [WindowFact]
    public void A_freed_cursor_is_reported_where_the_game_put_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RendererWindow.Open(Width, Height, "cursor test");
        Assert.True(Rl.IsWindowReady(), "no window could be opened");
        try
        {
            var device = new DesktopInputDevice(false, null);
            DesktopInputDevice.Grab();
            Poll(device);
            // A move of the player's own, not one the game asked for.
            XWarpPointer(display, IntPtr.Zero, IntPtr.Zero, 0, 0, 0, 0, 37, 23);
            XFlush(display);
            Poll(device);
            DesktopInputDevice.Free();
            device.HoldFreedCursor();
            Poll(device);
            var at = DesktopInputDevice.FreedCursorAt(Width, Height);
            Assert.Equal(new Vector2((int)at.X, (int)at.Y), Rl.GetMousePosition());
        }
        finally
        {
            Rl.CloseWindow();
            XCloseDisplay(display);
        }
    }

    // Drawing a frame is what reads the window's events.
    static void Poll(DesktopInputDevice device)
    {
        for (var i = 0; i < 6; i++)
        {
            device.KeepFreedCursor(0.016f);
            Rl.BeginDrawing();
            Rl.EndDrawing();
            Thread.Sleep(15);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XWarpPointer(IntPtr display, IntPtr src, IntPtr dest, int srcX, int srcY, uint srcWidth, uint srcHeight, int destX, int destY);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}
