using System.Globalization;

namespace Duskholm;

/// <summary>A bad command line; the program prints it with the usage and exits 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line.</summary>
public sealed class CommandLine
{
    /// <summary>The usage text printed with --help and after a bad argument.</summary>
    public const string Usage = """
        usage: Duskholm [options]
          --data-dir DIR        where the stored settings and the log live
          --scene NAME          start in this scene instead of the boot scene
          --headless            no window, no audio: fixed 60 frames per second, as fast as possible
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as PNG before quitting (windowed)
          --input-script FILE   drive the game from a script of timed input
          --seed N              seed of the random source
          --editor              run as inside the desktop editor
          --touch               show the on-screen touch controls
          --windowed | --fullscreen | --width W | --height H
          --render-scale S      draw the 3D view at S (0.25 … 1) of the window, the interface stays sharp
          --mouse-sensitivity X look speed per pixel of mouse travel, relative to the default 1
          --autoplay            the game plays itself from the menu (or --scene) to the end; with a window, to watch
          --difficulty D        easy, normal or hard: the new game the autoplay starts, or the level --scene enters
          --until NAME          with --autoplay: stop when this scene is reached
          --runs N              with --autoplay: play the whole game N times in parallel processes and print a table
          --jobs N              with --runs: how many games at once (default: the processor count)
          --export-icon FILE    write the game's icon as a 256-pixel PNG and quit
          --strict              a fault in a component ends the game instead of switching that component off
                                (also DUSKHOLM_STRICT=1)
          --version             print the game's version
          --help                print this text
        """;

    /// <summary>--data-dir, or null for the default folder.</summary>
    public string? DataDir { get; private set; }

    /// <summary>--scene, or null for the boot scene.</summary>
    public string? Scene { get; private set; }

    /// <summary>--headless.</summary>
    public bool Headless { get; private set; }

    /// <summary>--frames, or null to run until the game quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>--screenshot.</summary>
    public string? Screenshot { get; private set; }

    /// <summary>--input-script.</summary>
    public string? InputScript { get; private set; }

    /// <summary>--seed.</summary>
    public int? Seed { get; private set; }

    /// <summary>--editor.</summary>
    public bool Editor { get; private set; }

    /// <summary>--touch.</summary>
    public bool Touch { get; private set; }

    // Window and view values left out (null) come from the player's options and the remembered window.

    /// <summary>--fullscreen (true) or --windowed (false), whichever came last.</summary>
    public bool? Fullscreen { get; private set; }

    /// <summary>--width.</summary>
    public int? Width { get; private set; }

    /// <summary>--height.</summary>
    public int? Height { get; private set; }

    /// <summary>--render-scale.</summary>
    public float? RenderScale { get; private set; }

    /// <summary>--mouse-sensitivity.</summary>
    public float? MouseSensitivity { get; private set; }

    /// <summary>--version.</summary>
    public bool Version { get; private set; }

    /// <summary>--autoplay.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>--difficulty as the stored mode (0 easy, 1 normal, 2 hard), or null.</summary>
    public int? Difficulty { get; private set; }

    /// <summary>--until, or null to play to the end.</summary>
    public string? Until { get; private set; }

    /// <summary>--runs, or null for one game in this process.</summary>
    public int? Runs { get; private set; }

    /// <summary>--jobs, or null for the processor count.</summary>
    public int? Jobs { get; private set; }

    /// <summary>The names of the difficulties, in the order of the stored mode.</summary>
    public static readonly string[] Difficulties = ["easy", "normal", "hard"];
    /// <summary>--export-icon, or null.</summary>
    public string? ExportIcon { get; private set; }
    /// <summary>--strict: a fault in a component ends the game (development).</summary>
    public bool Strict { get; private set; }

    /// <summary>--help.</summary>
    public bool Help { get; private set; }

    /// <summary>Parses arguments; throws <see cref="UsageException"/> on anything it does not understand.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            float Fraction(float min, float max)
            {
                var text = Value();
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= min && f <= max))
                    throw new UsageException($"{a} needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
                return f;
            }
            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new UsageException($"{a} needs a whole number of at least {min}, not '{text}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Number(0); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--input-script": o.InputScript = Value(); break;
                case "--seed": o.Seed = Number(int.MinValue); break;
                case "--editor": o.Editor = true; break;
                case "--touch": o.Touch = true; break;
                case "--windowed": o.Fullscreen = false; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--width": o.Width = Number(320); break;
                case "--height": o.Height = Number(200); break;
                case "--render-scale": o.RenderScale = Fraction(0.25f, 1f); break;
                case "--mouse-sensitivity": o.MouseSensitivity = Fraction(0.1f, 10f); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--difficulty":
                    var name = Value();
                    var mode = Array.IndexOf(Difficulties, name);
                    if (mode < 0) throw new UsageException($"--difficulty needs one of {string.Join(", ", Difficulties)}, not '{name}'");
                    o.Difficulty = mode;
                    break;
                case "--until": o.Until = Value(); break;
                case "--runs": o.Runs = Number(1); break;
                case "--jobs": o.Jobs = Number(1); break;
                case "--export-icon": o.ExportIcon = Value(); break;
                case "--strict": o.Strict = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (o.Until != null && !o.Autoplay) throw new UsageException("--until needs --autoplay");
        if (o.Runs != null && !o.Autoplay) throw new UsageException("--runs needs --autoplay");
        if (o.Jobs != null && o.Runs == null) throw new UsageException("--jobs needs --runs");
        if (o.Autoplay && o.InputScript != null) throw new UsageException("--autoplay plays by itself: leave out --input-script");
        return o;
    }
}
