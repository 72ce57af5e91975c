using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Duskholm.Platform;

namespace Duskholm.Bench;

/// <summary>
/// `startup-methods [--out FILE]` (in a window, e.g. under xvfb-run): writes the list of methods a Release build
/// compiles ahead in the game's assemblies (src/StartupMethods.txt by default). It runs the game's start-ups and
/// first loads of every scene, and then steady play (every scene walked in a window, the horde, a whole game
/// played by the bot), each in a fresh process that reports what the JIT compiled. Listed is what the first runs
/// compiled and no run made hot enough to compile again optimised (but for methods small enough to be inlined
/// wherever they are called): per-frame code is left to the JIT. Beside it, WarmUpMethods.txt: what a player's
/// start, compiled ahead as built, still JIT-compiles in the menu's first frame, which windowed starts compile on
/// a thread of their own while the window opens.
/// </summary>
internal static partial class StartupMethods
{
    public static int Run(string? output)
    {
        var path = output ?? DefaultList();
        if (path == null)
        {
            Console.Error.WriteLine("error: no src/StartupMethods.txt above the bench; name the file with --out");
            return 1;
        }
        var first = new List<string>();
        var hot = new HashSet<string>(StringComparer.Ordinal);
        var jitted = new List<string>();
        var framed = new HashSet<string>(StringComparer.Ordinal);
        var data = Directory.CreateTempSubdirectory("duskholm-bench-").FullName;
        try
        {
            // Start-ups (the first as a player starts the game) and first loads.
            IEnumerable<ProcessStartInfo> Firsts()
            {
                yield return Game("--frames", "1", "--data-dir", data, "--width", "1280", "--height", "720");
                foreach (var scene in Table.AllScenes)
                {
                    yield return Game("--scene", scene, "--frames", "1", "--data-dir", data, "--width", "1280", "--height", "720");
                    yield return Game("--scene", scene, "--frames", "1", "--headless", "--data-dir", data);
                    if (scene != "S_MainMenu") yield return Bench("cold", "--scene", scene, "--after-menu");
                }
            }
            foreach (var psi in Firsts()) Record(psi, first, hot);
            foreach (var scene in Table.AllScenes) Record(Bench("play", "--scene", scene, "--frames", "900"), null, hot);
            Record(Bench("headless", "--zombies", "100", "--frames", "20000", "--horde-only"), null, hot);
            Record(Game("--autoplay", "--headless", "--seed", "7", "--difficulty", "normal", "--data-dir", data), null, hot);
            // The player's start again with the code compiled ahead, for what its first frame still JIT-compiles: the
            // framework's image holds most of its own generic code, and only a run can tell which.
            Record(Firsts().First(), jitted, null, framed, compiledAhead: true);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        var listed = first.Where(m => Listable(m) && !hot.Contains(m)).Order(StringComparer.Ordinal).ToList();
        // What the menu's first frame compiles is warmed up on a thread of its own while the window opens, when
        // nothing else would compile it. Not the build's: it compiles its own code as it goes, and a second
        // thread compiling beside it measured slower.
        var ahead = listed.ToHashSet(StringComparer.Ordinal);
        var warm = jitted.Where(m => framed.Contains(m) && !ahead.Contains(m) && Warmable(m)).ToList();
        File.WriteAllLines(path, [
            "# The methods a Release build compiles ahead in Duskholm, Duskholm.Platform, Duskholm.Game and Duskholm.Raylib:",
            "# those start-up and first loads run and steady play does not make hot. Written by the bench's startup-methods;",
            "# a line that names nothing (a method renamed since) is skipped, and an unlisted method is JIT-compiled as before.",
            .. listed]);
        var warmPath = Path.Combine(Path.GetDirectoryName(path)!, "WarmUpMethods.txt");
        File.WriteAllLines(warmPath, [
            "# The methods the main menu's first frame JIT-compiles as a player starts the game (per-frame code, the framework's",
            "# generic code over value types), in that order: a windowed start compiles them on a thread of its own while the",
            "# window opens. Written by the bench's startup-methods; a line that names nothing is skipped.",
            .. warm]);
        Console.WriteLine($"{path}: {listed.Count} methods listed ({first.Count} compiled at start-up and first loads, {hot.Count} hot in play)");
        Console.WriteLine($"{warmPath}: {warm.Count} methods listed");
        return 0;
    }

    static string? DefaultList()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var list = Path.Combine(dir.FullName, "src", "StartupMethods.txt");
            if (File.Exists(list)) return list;
        }
        return null;
    }

    static ProcessStartInfo Game(params string[] args) => Start("Duskholm.dll", args);

    static ProcessStartInfo Bench(params string[] args) => Start("Duskholm.Bench.dll", args);

    static ProcessStartInfo Start(string assembly, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    // The runtime's own report of each method it compiles, with the tier it compiled it for.
    static void Record(ProcessStartInfo psi, List<string>? first, HashSet<string>? hot, HashSet<string>? framed = null, bool compiledAhead = false)
    {
        var report = Path.GetTempFileName();
        var seen = first?.ToHashSet(StringComparer.Ordinal);
        var inFrame = false;
        try
        {
            // The first pass uses nothing compiled ahead, so what the list holds now does not change what it will hold.
            psi.Environment["DOTNET_ReadyToRun"] = compiledAhead ? "1" : "0";
            // Nor what the warm-up list holds now: the report is to show what the game itself compiled.
            psi.Environment[CodeWarmUp.OffVariable] = "0";
            psi.Environment["DOTNET_JitDisasmSummary"] = "1";
            psi.Environment["DOTNET_JitStdOutFile"] = report;
            using (var p = Process.Start(psi)!)
            {
                var errors = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                errors.Wait();
                p.WaitForExit();
                if (p.ExitCode != 0) Console.Error.WriteLine($"warning: {string.Join(' ', psi.ArgumentList)} exited with {p.ExitCode}");
            }
            foreach (var line in File.ReadLines(report))
            {
                var m = Compiled().Match(line);
                if (!m.Success) continue;
                var method = m.Groups["method"].Value;
                inFrame |= method == FirstFrame;
                if (!Listable(method) && !Warmable(method)) continue;
                var tier = m.Groups["tier"].Value;
                var optimised = tier.Contains("Tier1", StringComparison.Ordinal) || tier.Contains("OSR", StringComparison.Ordinal);
                // A method this small is inlined into the optimised code that calls it, so how its own body was
                // compiled hardly matters per frame.
                if (optimised && int.Parse(m.Groups["size"].Value, CultureInfo.InvariantCulture) > AlwaysInlined) hot?.Add(method);
                else if (!optimised && first != null && seen!.Add(method))
                {
                    first.Add(method);
                    if (inFrame) framed?.Add(method);
                }
            }
        }
        finally
        {
            File.Delete(report);
        }
    }

    // The game's own, but not the content builders (compiled ahead whole) or the bench's.
    static bool Listable(string method) =>
        method.StartsWith("Duskholm.", StringComparison.Ordinal)
        && !method.StartsWith("Duskholm.Content.", StringComparison.Ordinal) && !method.StartsWith("Duskholm.Bench.", StringComparison.Ordinal);

    // Ours as Listable has it, and the framework's generic code over value types (collections of our own structs):
    // the framework's image holds the rest compiled ahead. Not dynamic methods, nor the bench's own.
    static bool Warmable(string method) =>
        Listable(method)
        || (method.StartsWith("System.", StringComparison.Ordinal) && !method.Contains("Duskholm.Bench.", StringComparison.Ordinal)
            && Arguments().Matches(method[..Math.Max(0, method.IndexOf('(', StringComparison.Ordinal))]).Any(a => a.Groups[1].Value.Split(',').Any(t => t != "System.__Canon")));

    // Compiled as the first frame begins: what the report holds after it, the process compiled for its frames.
    const string FirstFrame = "Duskholm.Platform.Engine:Frame(float)";

    // Bytes of IL up to which the JIT inlines a method wherever it is called.
    const int AlwaysInlined = 16;

    // The innermost lists of generic arguments.
    [GeneratedRegex(@"\[([^\[\]]+)\]")]
    private static partial Regex Arguments();

    [GeneratedRegex(@"^\s*\d+: JIT compiled (?<method>.*) \[(?<tier>[^\]]*?), IL size=(?<size>\d+)")]
    private static partial Regex Compiled();
}
