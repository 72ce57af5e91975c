using System.Globalization;

namespace Duskholm.Platform;

/// <summary>A bad line in an input script.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Timed input read from text, one command a line: "FRAME COMMAND ARGS"; "#" starts a comment.
/// Commands: axis NAME VALUE, press NAME, release NAME, tap NAME, key KEY, click OBJECT, quit.
/// </summary>
public sealed class InputScript : IInputSource
{
    readonly List<Command> _commands;
    readonly List<string> _releaseNext = [];
    int _next;

    InputScript(List<Command> commands) => _commands = commands;

    /// <summary>The latest frame a command may name: a day of play at 60 frames per second.</summary>
    public const int MaxFrame = 60 * 60 * 60 * 24;

    /// <summary>The frame of the last command.</summary>
    public int LastFrame => _commands.Count == 0 ? 0 : _commands[^1].Frame;

    /// <summary>Clicks that found no active button, with their line numbers.</summary>
    public List<string> Misses { get; } = [];

    /// <summary>Parses a script; a bad line throws with its line number.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var commands = new List<Command>();
        var reader = new LineReader(text);
        var lineNo = 0;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            lineNo++;
            var hash = line.IndexOf('#');
            var body = (hash >= 0 ? line[..hash] : line).Trim();
            if (body.Length == 0) continue;
            commands.Add(ParseLine(body, source, lineNo));
        }
        // Stable: commands of one frame keep their order in the file.
        var ordered = commands.Select((c, i) => (c, i)).OrderBy(p => p.c.Frame).ThenBy(p => p.i).Select(p => p.c).ToList();
        return new InputScript(ordered);
    }

    static Command ParseLine(string body, string source, int lineNo)
    {
        string Fail(string what) => throw new InputScriptException($"{source}:{lineNo}: {what}");
        var parts = body.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            Fail($"'{parts[0]}' is not a frame number");
        if (frame > MaxFrame) Fail($"frame {parts[0]} is past the last frame a run may reach ({MaxFrame.ToString(CultureInfo.InvariantCulture)}, a day of play)");
        if (parts.Length < 2) Fail("a command must follow the frame number");
        var verb = parts[1];
        var rest = parts.Length > 2 ? parts[2].Trim() : "";
        switch (verb)
        {
            case "quit":
                if (rest.Length > 0) Fail("quit takes no arguments");
                return new Command(frame, verb, "", 0, Key.None, lineNo);
            case "press" or "release" or "tap" or "click":
                if (rest.Length == 0) Fail($"{verb} needs a name");
                return new Command(frame, verb, rest, 0, Key.None, lineNo);
            case "key":
                if (!Enum.TryParse<Key>(rest, ignoreCase: true, out var key) || key == Key.None || int.TryParse(rest, out _))
                    Fail($"unknown key '{rest}'");
                return new Command(frame, verb, rest, 0, key, lineNo);
            case "axis":
                var space = rest.LastIndexOf(' ');
                if (space <= 0) Fail("axis needs a name and a value");
                var name = rest[..space].Trim();
                if (!float.TryParse(rest[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                    Fail($"'{rest[(space + 1)..]}' is not a number");
                return new Command(frame, verb, name, value, Key.None, lineNo);
            default:
                Fail($"unknown command '{verb}'");
                return default;
        }
    }

    /// <summary>Runs the commands of the current frame.</summary>
    public void Sample()
    {
        foreach (var name in _releaseNext) TouchControls.SetButton(name, false);
        _releaseNext.Clear();
        var frame = Time.FrameCount;
        while (_next < _commands.Count && _commands[_next].Frame <= frame)
        {
            Run(_commands[_next]);
            _next++;
        }
    }

    void Run(Command c)
    {
        switch (c.Verb)
        {
            case "axis": TouchControls.SetAxis(c.Name, c.Value); DesktopInput.SetAxis(c.Name, c.Value); break;
            case "press": TouchControls.SetButton(c.Name, true); break;
            case "release": TouchControls.SetButton(c.Name, false); break;
            case "tap": TouchControls.SetButton(c.Name, true); _releaseNext.Add(c.Name); break;
            case "key": DesktopInput.PressKey(c.Key); break;
            case "click":
                if (!UI.UiEvents.ClickByName(c.Name))
                {
                    Misses.Add($"line {c.Line}: no active button '{c.Name}' in {Scenes.ActiveName}");
                    Log.Warning($"input script line {c.Line}: no active button '{c.Name}' in scene {Scenes.ActiveName}");
                }
                break;
            case "quit": App.Quit(); break;
        }
    }

    readonly record struct Command(int Frame, string Verb, string Name, float Value, Key Key, int Line);
}
