using System.Diagnostics;
using System.Globalization;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using Duskholm.Raylib.Audio;
using Duskholm.Raylib.Gui;
using Duskholm.Raylib.Input;
using Duskholm.Raylib.Rendering;
using Raylib_cs;

namespace Duskholm.Raylib;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>Runs the engine in a desktop window with sound, fonts and input devices.</summary>
public static class DesktopHost
{
    /// <summary>Fraction of the window the 3D view is drawn at for this run instead of the option, or null.</summary>
    public static float? RenderScale { get; set; }

    /// <summary>A window size every display offers: the window opens within it, then grows.</summary>
    internal const int SafeWidth = 1280, SafeHeight = 720;

    /// <summary>A window size cut to the display's where it is larger; a display of unknown size (0) cuts nothing.</summary>
    internal static (int Width, int Height, bool Limited) FitToDisplay(int width, int height, int displayWidth, int displayHeight)
    {
        var w = displayWidth > 0 ? Math.Min(width, displayWidth) : Math.Min(width, SafeWidth);
        var h = displayHeight > 0 ? Math.Min(height, displayHeight) : Math.Min(height, SafeHeight);
        return (w, h, w != width || h != height);
    }

    /// <summary>When the process started its own work (a <see cref="Stopwatch"/> timestamp); 0 logs no start-up times.</summary>
    public static long StartedAt { get; set; }

    /// <summary>
    /// Set by a launcher that times the start (the bench): a <see cref="Stopwatch"/> timestamp taken as it
    /// started the process, so the logged start-up times include the runtime's own start.
    /// </summary>
    public const string LaunchedAtVariable = "DUSKHOLM_LAUNCHED_AT";

    /// <summary>
    /// When the process started: the launcher's stamp when it gave a usable one (the clock is the
    /// machine's, the same in every process), else <paramref name="now"/>.
    /// </summary>
    public static long StartTime(string? launchedAt, long now) =>
        long.TryParse(launchedAt, NumberStyles.None, CultureInfo.InvariantCulture, out var stamp) && stamp > 0 && stamp <= now ? stamp : now;

    /// <summary>Logs how long the start-up took to come to <paramref name="what"/> (start-up is a figure players notice).</summary>
    public static void StartUp(string what)
    {
        if (StartedAt != 0) Log.Info($"start-up: {what} at {Stopwatch.GetElapsedTime(StartedAt).TotalMilliseconds:F0} ms");
    }

    static AudioBackend? OpenAudio()
    {
        var audio = AudioBackend.Open();
        if (audio == null) return null;
        var playing = new List<AudioSource>();
        SceneObject.FindComponents(playing);
        // What plays is judged by the engine's clock, before the device answers for the sources.
        playing.RemoveAll(s => !s.IsActiveAndEnabled || !s.IsPlaying);
        AudioSource.Backend = audio;
        audio.Resume(playing);
        return audio;
    }

    static void SetIcon(Task<Platform.Texture> icon)
    {
        if (icon.IsCompletedSuccessfully) ImageFile.Borrow(icon.Result, static image => { Raylib.SetWindowIcon(image); return true; });
        else Log.Warning($"the window icon could not be drawn: {icon.Exception?.InnerException?.Message}");
    }

    /// <summary>
    /// Opens the window, installs the renderer, GUI, audio and input devices, and runs frames until
    /// the game quits, the window closes or <see cref="DesktopOptions.Frames"/> frames ran.
    /// The scene should already be loaded. Returns the exit code: 0, or 1 when the window or the
    /// requested screenshot failed.
    /// </summary>
    public static int Run(DesktopOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        App.IsEditor |= o.Editor;
        RenderScale = o.RenderScale;
        var flags = ConfigFlags.ResizableWindow;
        if (o.VSync ?? Options.Get(Options.VSync)) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        Raylib.SetConfigFlags(flags);
        // The icon is painted beside the start-up and set once it is ready; a run that ends first needs none.
        var icon = o.Icon is { } paint ? Task.Run(paint) : null;
        // A thread of its own: the build is long, and the pool stays free for what it splits up (texture rows, music).
        var build = o.BuildScene is { } b ? Task.Factory.StartNew(b, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default) : null;
        // Glyphs need no window either: rasterised beside it, put on the card once it is open.
        var glyphs = Task.Run(Fonts.Rasterise);
        var window = new DesktopWindow(o);
        if (!window.Open())
        {
            Fonts.Free(glyphs.GetAwaiter().GetResult());
            build?.GetAwaiter().GetResult();
            return 1;
        }
        StartUp("window open");

        var renderer = Renderer.Create();
        if (renderer == null)
        {
            Raylib.CloseWindow();
            Fonts.Free(glyphs.GetAwaiter().GetResult());
            build?.GetAwaiter().GetResult();
            return 1;
        }
        StartUp("renderer ready");
        var fonts = Fonts.Load(glyphs.GetAwaiter().GetResult());
        StartUp("fonts ready");
        var widgets = new WidgetRenderer(fonts);
        var touch = o.Touch ? new TouchOverlay(fonts) : null;
        renderer.Widgets = widgets;
        renderer.Touch = touch;
        renderer.Ads = new AdOverlayRenderer(fonts);
        try
        {
            build?.GetAwaiter().GetResult();
        }
        catch
        {
            // A scene that cannot be built (a broken level file) ends the run as before the window opened.
            renderer.Unload();
            fonts.Unload();
            Raylib.CloseWindow();
            throw;
        }
        TouchControls.Visible = o.Touch;
        Engine.Renderer = renderer;
        Platform.Gui.Backend = new GuiBackend();
        AudioBackend? audio = null;
        InputSources.Add(new DesktopInputDevice(o.Touch, touch)
        {
            MouseSensitivityOverride = o.MouseSensitivity is { } m ? Math.Clamp(m, 0.1f, 10f) : null,
        });
        // Widgets lay text out with the metrics of the font they are drawn in.
        UiText.Measure = fonts;
        StartUp("devices ready");

        try
        {
            for (var frame = 0; o.Frames is not { } max || frame < max; frame++)
            {
                window.Update();
                Platform.Gui.ScreenWidth = Raylib.GetScreenWidth();
                Platform.Gui.ScreenHeight = Raylib.GetScreenHeight();
                renderer.RenderScale = RenderScale ?? Options.Get(Options.RenderScale);
                renderer.PacedFrameMs = window.PacedFrameMs;
                var last = o.Frames is { } n && frame == n - 1;
                // Quits asked for during the frame are seen before it is shown, so that frame is the one saved.
                renderer.CapturePath = o.ScreenshotPath != null && last ? o.ScreenshotPath : null;
                renderer.CaptureOnQuit = o.ScreenshotPath;
                Engine.Frame(o.FrameTime ?? Raylib.GetFrameTime());
                if (frame == 0)
                {
                    StartUp("first frame shown");
                    // The first picture needs no sound: the device opens once it is up, and what the
                    // engine's clock has playing by then starts sounding a frame late. Nor a click
                    // counter: no click comes before there is something to click.
                    audio = OpenAudio();
                    Input.ClickLatch.Install();
                    StartUp("audio open");
                }
                if (icon is { IsCompleted: true })
                {
                    SetIcon(icon);
                    icon = null;
                }
                audio?.Update();
                if (App.QuitRequested || Raylib.WindowShouldClose()) break;
            }
            if (o.ScreenshotPath != null && !renderer.Captured)
            {
                Log.Error($"the screenshot {o.ScreenshotPath} was not saved");
                return 1;
            }
            return 0;
        }
        finally
        {
            window.Remember();
            Engine.Renderer = null;
            Platform.Gui.Backend = null;
            if (UiText.Measure == fonts) UiText.Measure = FallbackTextMeasure.Instance;
            if (AudioSource.Backend == audio) AudioSource.Backend = null;
            audio?.Close();
            renderer.Unload();
            fonts.Unload();
            Raylib.CloseWindow();
        }
    }
}
