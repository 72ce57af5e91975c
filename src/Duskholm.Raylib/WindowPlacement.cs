namespace Duskholm.Raylib;

/// <summary>A window's place on the desktop: left, top, width and height in screen pixels.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels shared with another rectangle, across and down.</summary>
    public (int Across, int Down) Overlap(WindowRect other) =>
        (Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X), Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y));
}

/// <summary>Where a remembered window may open again, kept apart from the window so it can be checked without one.</summary>
public static class WindowPlacement
{
    /// <summary>Enough of the title bar that a player can still grab it.</summary>
    const int Grip = 64;

    /// <summary>The smallest window the game opens.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>
    /// The size to open at and, when the remembered place still shows enough of the window on some monitor,
    /// that place (null: let the window system centre it). A size larger than the largest monitor shrinks
    /// to fit; a remembered size of 0 (never stored) gives <paramref name="fallback"/>.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)? At) Restore(WindowRect remembered, (int Width, int Height) fallback, IReadOnlyList<WindowRect> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var stored = remembered.Width > 0 && remembered.Height > 0;
        var (w, h) = stored ? (remembered.Width, remembered.Height) : fallback;
        if (monitors.Count > 0)
        {
            w = Math.Min(w, monitors.Max(m => m.Width));
            h = Math.Min(h, monitors.Max(m => m.Height));
        }
        w = Math.Max(MinWidth, w);
        h = Math.Max(MinHeight, h);
        if (!stored) return (w, h, null);
        var at = remembered with { Width = w, Height = h };
        foreach (var m in monitors)
        {
            var (across, down) = at.Overlap(m);
            // The top edge must be on the monitor too, or the title bar is out of reach.
            if (across >= Grip && down >= Math.Min(Grip, h) && at.Y >= m.Y && at.Y < m.Y + m.Height) return (w, h, (at.X, at.Y));
        }
        return (w, h, null);
    }
}
