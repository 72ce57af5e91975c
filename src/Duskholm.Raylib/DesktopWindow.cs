using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Raylib_cs;

namespace Duskholm.Raylib;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The game's window: opened where it was last closed, kept in step with the video options (fullscreen,
/// vsync, frame-rate cap) and the window keys (F11 and Alt+Enter for fullscreen, F3 for the frame-rate
/// counter), and remembered in the options when the game ends.
/// </summary>
internal sealed class DesktopWindow(DesktopOptions o)
{
    const int DefaultWidth = 1280, DefaultHeight = 720;

    WindowRect _windowed;
    bool _vsync;
    int _cap = -1;

    bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The time vsync and the frame-rate cap hold a frame to, in ms; 0 when neither does.</summary>
    public double PacedFrameMs { get; private set; }

    /// <summary>Opens the window; false (logged) when there is no display.</summary>
    public bool Open()
    {
        var remembered = new WindowRect((int)Options.Get(Options.WindowX), (int)Options.Get(Options.WindowY),
            (int)Options.Get(Options.WindowWidth), (int)Options.Get(Options.WindowHeight));
        // A size on the command line wins over the remembered one; the window is remembered as it ends either way.
        var asked = o.Width != null || o.Height != null;
        if (asked) remembered = default;
        var requested = (Width: Math.Max(160, o.Width ?? DefaultWidth), Height: Math.Max(120, o.Height ?? DefaultHeight));
        // The display's size is known only once a window is open: open within a size every display
        // offers, then grow as far as the display allows. X ends a client that asks past it.
        // raylib crashes the process when it cannot reach an X display on Linux: ask first, and hold
        // the server up until the window has its own connection.
        if (!WindowSystem.TryConnect(out var held, out var why))
        {
            Log.Error($"could not open a window: {why}");
            return false;
        }
        Raylib.InitWindow(Math.Min(requested.Width, DesktopHost.SafeWidth), Math.Min(requested.Height, DesktopHost.SafeHeight), "Duskholm");
        WindowSystem.Disconnect(held);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open a window (is a display available?)");
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var (w, h, at) = WindowPlacement.Restore(remembered, requested, Monitors());
        if (asked)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            (w, h, var limited) = DesktopHost.FitToDisplay(requested.Width, requested.Height, mw, mh);
            if (limited) Log.Warning($"a {requested.Width}×{requested.Height} window does not fit the {mw}×{mh} display; it is {w}×{h}");
        }
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (at is { } p) Raylib.SetWindowPosition(p.X, p.Y);
        _windowed = Current();
        _vsync = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        if (o.Fullscreen ?? Options.Get(Options.Fullscreen)) Raylib.ToggleBorderlessWindowed();
        Options.Store.Changed += OnOptionChanged;
        Update();
        return true;
    }

    /// <summary>Once a frame: the window keys, and the options the window follows.</summary>
    public void Update()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && alt))
        {
            // Toggled first: the window may differ from the option (--fullscreen on the command line).
            Raylib.ToggleBorderlessWindowed();
            Options.Set(Options.Fullscreen, IsFullscreen);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Options.Set(Options.ShowFrameRate, !Options.Get(Options.ShowFrameRate));
        var vsync = o.VSync ?? Options.Get(Options.VSync);
        var cap = (int)Options.Get(Options.FrameRateCap);
        if (vsync != _vsync || cap != _cap)
            PacedFrameMs = ViewPacing.PacedFrameMs(vsync, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), cap);
        if (vsync != _vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        if (cap != _cap)
        {
            Raylib.SetTargetFPS(cap);
            _cap = cap;
        }
        if (!IsFullscreen && !Raylib.IsWindowMinimized()) _windowed = Current();
    }

    /// <summary>Stores where the window was and whether it was fullscreen, for the next start.</summary>
    public void Remember()
    {
        Options.Store.Changed -= OnOptionChanged;
        if (!Raylib.IsWindowReady()) return;
        if (!IsFullscreen && !Raylib.IsWindowMinimized()) _windowed = Current();
        var before = Options.Store.ToJson();
        Options.Store.Set(Options.WindowX, (float)_windowed.X, save: false);
        Options.Store.Set(Options.WindowY, (float)_windowed.Y, save: false);
        Options.Store.Set(Options.WindowWidth, (float)_windowed.Width, save: false);
        Options.Store.Set(Options.WindowHeight, (float)_windowed.Height, save: false);
        Options.Store.Set(Options.Fullscreen, IsFullscreen, save: false);
        // A window where it was needs no write to disk on the way out.
        if (Options.Store.ToJson() != before || Options.Store.FilePath is { } path && !File.Exists(path)) Options.Store.Save();
    }

    void OnOptionChanged(Option option)
    {
        if (option == Options.Fullscreen && Options.Get(Options.Fullscreen) != IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    static WindowRect Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    static List<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
