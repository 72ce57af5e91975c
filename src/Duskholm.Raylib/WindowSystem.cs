using System.Runtime.InteropServices;

namespace Duskholm.Raylib;

/// <summary>
/// The X server, asked before raylib opens a window. raylib goes on to set up GL after its window
/// library failed to reach the server, and the process dies in native code (on GL entry points that
/// are null in a first window, or left pointing into the unloaded driver of the last one). An X
/// server also refuses connections for a moment when its last client leaves, while it resets: a
/// window opened right after another program (or window) closed can land in that moment.
/// </summary>
internal static unsafe class WindowSystem
{
    const int Tries = 40;
    const int BetweenTriesMs = 50;

    /// <summary>
    /// Connects to the display the window library will open (asking again for up to two seconds,
    /// while the server resets), so the server stays up under the window being opened; false with
    /// why (to follow "could not open a window: ") when it does not answer. Not on Linux: true, with
    /// no connection.
    /// </summary>
    public static bool TryConnect(out nint connection, out string? why)
    {
        connection = 0;
        why = null;
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        why = "no display (DISPLAY is not set)";
        if (string.IsNullOrEmpty(display)) return false;
        why = "no X library (libX11.so.6)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)) return false;
        for (var i = 0; i < Tries && connection == 0; i++)
        {
            if (i > 0) Thread.Sleep(BetweenTriesMs);
            // Null: the display named by the process's own environment, which the window library reads.
            connection = ((delegate* unmanaged<nint, nint>)open)(0);
        }
        why = connection == 0 ? $"the X display {display} does not answer" : null;
        return connection != 0;
    }

    /// <summary>Closes a connection from <see cref="TryConnect"/> (0: none).</summary>
    public static void Disconnect(nint connection)
    {
        if (connection == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return;
        ((delegate* unmanaged<nint, int>)close)(connection);
    }
}
