using System.Diagnostics;
using Duskholm.Content;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using Duskholm.Platform.Ads;
using Duskholm.Raylib;
using Duskholm.Raylib.Rendering;

namespace Duskholm;

/// <summary>The executable: parses the command line, opens the stored settings, runs the game.</summary>
public static class Program
{
    /// <summary>Exit code of a normal end.</summary>
    public const int Ok = 0;

    /// <summary>Exit code of a fatal error.</summary>
    public const int Fatal = 1;

    /// <summary>Exit code of a bad command line.</summary>
    public const int BadArguments = 2;

    /// <summary>Frames a headless run without --frames or a script may take before it stops by itself.</summary>
    public const int HeadlessFrameCap = 60 * 60 * 10;

    /// <summary>Frames an autoplay run without --frames may take: ninety minutes of play.</summary>
    public const int AutoplayFrameCap = 60 * 60 * 90;

    /// <summary>Pixels across the exported icon: the largest size desktops ask for in a launcher.</summary>
    public const int IconSize = 256;

    /// <summary>Pixels across the window's icon.</summary>
    public const int WindowIconSize = 64;
    /// <summary>Set to 1, it does what --strict does.</summary>
    public const string StrictVariable = "DUSKHOLM_STRICT";

    /// <summary>Runs the game; see the README for the command line.</summary>
    public static int Main(string[] args)
    {
        DesktopHost.StartedAt = DesktopHost.StartTime(Environment.GetEnvironmentVariable(DesktopHost.LaunchedAtVariable), Stopwatch.GetTimestamp());
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the game with the given output streams (tests call this).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            stderr.WriteLine(CommandLine.Usage);
            return BadArguments;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return Ok;
        }
        if (options.Version)
        {
            stdout.WriteLine($"Duskholm {BuildInfo.Version}");
            return Ok;
        }
        if (options.ExportIcon != null) return ExportIcon(options.ExportIcon, stderr);

        // What the first frame runs is compiled while the window opens; a headless run has no such wait to fill.
        if (!options.Headless && options.Runs == null) CodeWarmUp.Start();
        Engine.Reset();
        Engine.Strict = options.Strict || Environment.GetEnvironmentVariable(StrictVariable) == "1";
        GameSetup.Install();
        foreach (var scene in new[] { options.Scene, options.Until })
        {
            if (scene == null || Scenes.Exists(scene)) continue;
            stderr.WriteLine($"error: there is no scene '{scene}'. Valid scenes: {string.Join(", ", Scenes.Names)}");
            return BadArguments;
        }
        if (options.Runs is { } runs) return Autoplay.Soak.Run(options, args, runs, stdout, stderr);
        InputScript? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(options.InputScript), options.InputScript);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"error: {e.Message}");
                return BadArguments;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"error: cannot read input script {options.InputScript}: {e.Message}");
                return BadArguments;
            }
        }

        var dataDir = options.DataDir ?? Settings.DefaultFolder();
        Log.EchoToStderr = true;
        Log.OpenFile(Path.Combine(dataDir, "duskholm.log"));
        Log.Info(BuildInfo.Summary);
        DesktopHost.StartUp("log open");
        // Errors on other threads (the ad stand-ins report from workers) end the process; leave a report first.
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
        {
            if (e.ExceptionObject is Exception error) CrashReport.Report(error, dataDir, stderr);
        };
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            // The window needs only the options; the rest of the set-up goes with the first scene's build,
            // which a windowed run does beside the opening window.
            Options.Store = new OptionsStore(Path.Combine(dataDir, "options.json"));
            App.IsEditor = options.Editor;
            TouchControls.Visible = options.Touch;
            var first = options.Scene ?? Scenes.Names[0];
            void BuildFirstScene(bool followRequest)
            {
                Settings.Store = new SettingsStore(Path.Combine(dataDir, "settings.json"));
                var seed = options.Seed ?? Environment.TickCount;
                Rand.Seed(seed);
                AdNetworks.Configure(AdsConfig.Load(dataDir));
                AdNetworks.Seed(seed);
                // Starting past the boot scene (development) skips its first step, so the ads start here.
                if (options.Scene != null && options.Scene != Scenes.Names[0]) Game.Ads.AdsManager.Init();
                if (script != null) InputSources.Add(script);
                // A level entered directly plays at the chosen difficulty; a new game asks for it in the menu.
                if (options.Difficulty is { } mode && options.Scene != null) Settings.SetInt(Game.Flow.StoredKeys.Mode, mode);
                if (options.Autoplay)
                {
                    var bot = new Autoplay.AutoplayBot(stderr, seed, options.Difficulty ?? 1, options.Until, attract: !options.Headless);
                    InputSources.Add(bot);
                    StateReport.Add("autoplay", bot.Report);
                }
                DesktopHost.StartUp("settings read");
                Scenes.LoadNow(first);
                // The boot scene asks for the menu at once: a window builds it here, beside its opening, not in
                // its first frame. Headless runs keep the frame order the bot's games were played with.
                if (followRequest) Scenes.LoadRequestedNow();
                DesktopHost.StartUp("scene built");
            }
            int code;
            if (options.Headless)
            {
                BuildFirstScene(followRequest: false);
                var frames = options.Frames ?? (script != null ? script.LastFrame + 1 : options.Autoplay ? AutoplayFrameCap : HeadlessFrameCap);
                new HeadlessHost().Run(frames);
                stdout.WriteLine(StateReport.ToJson());
                code = Ok;
            }
            else
            {
                code = DesktopHost.Run(new DesktopOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Fullscreen = options.Fullscreen,
                    Touch = options.Touch,
                    ScreenshotPath = options.Screenshot,
                    Frames = options.Frames,
                    Editor = options.Editor,
                    RenderScale = options.RenderScale,
                    MouseSensitivity = options.MouseSensitivity,
                    Icon = () => Icons.AppIcon(WindowIconSize),
                    BuildScene = () => BuildFirstScene(followRequest: true),
                });
            }
            return code;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            // Said on stderr just above: the log keeps it without echoing it a second time.
            Log.EchoToStderr = false;
            Log.Error(e.Message);
            return Fatal;
        }
        catch (Exception e)
        {
            Log.EchoToStderr = false;
            CrashReport.Report(e, dataDir, stderr);
            return Fatal;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            Log.Close();
        }
    }

    static int ExportIcon(string path, TextWriter stderr)
    {
        try
        {
            if (ImageFile.SavePng(Icons.AppIcon(IconSize), path)) return Ok;
            stderr.WriteLine($"error: could not write the icon to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: could not write the icon to {path}: {e.Message}");
        }
        return Fatal;
    }
}
