namespace Duskholm.Raylib;

/// <summary>How the desktop window runs.</summary>
public sealed record DesktopOptions
{
    // Null in the fields below means: as the player's options and the remembered window say.

    /// <summary>Window width in pixels.</summary>
    public int? Width { get; init; }

    /// <summary>Window height in pixels.</summary>
    public int? Height { get; init; }

    /// <summary>Starts fullscreen (borderless, the desktop's resolution) or windowed.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Waits for the display between frames.</summary>
    public bool? VSync { get; init; }

    /// <summary>Shows the on-screen touch controls, driven by the pointer or real touches.</summary>
    public bool Touch { get; init; }

    /// <summary>Saves the last frame as PNG here before quitting; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Quits after this many frames; null runs until asked to quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds of game each frame moves on, whatever it took; null for the time it took (a measured walk the same on any machine).</summary>
    public float? FrameTime { get; init; }

    /// <summary>Fraction of the window the 3D view is drawn at (0.25 … 1); the UI stays at full size.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Look speed per pixel of mouse travel, relative to the default (1).</summary>
    public float? MouseSensitivity { get; init; }

    /// <summary>Draws the window's icon; called on a worker thread as the window opens, and set once it is done, so start-up does not wait for it. Null for none.</summary>
    public Func<Platform.Texture>? Icon { get; init; }

    /// <summary>
    /// Builds the first scene on a thread of its own while the window, renderer, fonts and sound device
    /// open: the two slowest steps of start-up, side by side. Nothing of the engine is touched by the
    /// host until the build is done, and the first frame waits for it. Null: the scene is built already.
    /// </summary>
    public Action? BuildScene { get; init; }

    /// <summary>Runs as if inside the desktop editor.</summary>
    public bool Editor { get; init; }
}
