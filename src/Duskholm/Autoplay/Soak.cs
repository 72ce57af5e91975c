using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Duskholm.Autoplay;

/// <summary>
/// Plays the whole game many times, each in its own headless process with its own seed and data folder,
/// on every difficulty, and prints one table: per level, how often it was finished, the deaths, the frames
/// it took, crashes and softlocks.
/// </summary>
public static class Soak
{
    // A game that has not ended after this long is stopped and counted as a crash of the level it was in.
    static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(30);

    /// <summary>One game: its seed and difficulty, and what its progress lines said.</summary>
    public sealed record Game(int Seed, int Difficulty)
    {
        public List<LevelRun> Levels { get; } = [];
        public int ExitCode { get; set; }
        public string? Error { get; set; }
    }

    /// <summary>Runs the games; the exit code is 1 when any crashed or stalled.</summary>
    public static int Run(CommandLine options, string[] args, int runs, TextWriter stdout, TextWriter stderr)
    {
        var root = Directory.CreateTempSubdirectory("duskholm-soak-").FullName;
        var baseSeed = options.Seed ?? 1;
        var games = new List<Game>();
        for (var d = 0; d < CommandLine.Difficulties.Length; d++)
            for (var i = 0; i < runs; i++) games.Add(new Game(baseSeed + i, d));
        var jobs = options.Jobs ?? Environment.ProcessorCount;
        var done = 0;
        Parallel.ForEach(games, new ParallelOptions { MaxDegreeOfParallelism = jobs }, game =>
        {
            Play(game, options, Path.Combine(root, $"{CommandLine.Difficulties[game.Difficulty]}-{game.Seed}"));
            var n = Interlocked.Increment(ref done);
            lock (stderr) stderr.WriteLine($"soak: {n}/{games.Count} {CommandLine.Difficulties[game.Difficulty]} seed {game.Seed}: {Summary(game)}");
        });
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A folder left behind in the temp folder is no reason to lose the table.
        }
        stdout.Write(Table(games));
        return games.Any(g => g.Error != null || g.Levels.Any(l => l.Softlock)) ? Program.Fatal : Program.Ok;
    }

    static string Summary(Game g) =>
        g.Error ?? (g.Levels.FirstOrDefault(l => l.Softlock) is { } s ? $"softlock in {s.Scene}" : $"{g.Levels.Count(l => l.Finished)} levels, {g.Levels.Sum(l => l.Deaths)} deaths");

    static void Play(Game game, CommandLine options, string dataDir)
    {
        var start = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        var host = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.FileName = host;
        // Strict: a fault in any component ends the game, so it counts as the crash it is.
        foreach (var a in new[] { "--autoplay", "--headless", "--strict", "--seed", game.Seed.ToString(CultureInfo.InvariantCulture),
                     "--difficulty", CommandLine.Difficulties[game.Difficulty], "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        if (options.Scene != null) { start.ArgumentList.Add("--scene"); start.ArgumentList.Add(options.Scene); }
        if (options.Until != null) { start.ArgumentList.Add("--until"); start.ArgumentList.Add(options.Until); }
        if (options.Frames != null) { start.ArgumentList.Add("--frames"); start.ArgumentList.Add(options.Frames.Value.ToString(CultureInfo.InvariantCulture)); }

        using var process = Process.Start(start)!;
        var lines = new ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(RunLimit))
        {
            process.Kill(entireProcessTree: true);
            game.Error = "stopped after " + RunLimit.TotalMinutes + " minutes";
        }
        process.WaitForExit();
        game.ExitCode = process.ExitCode;
        foreach (var line in lines) Read(game, line);
        if (game.Error == null && game.ExitCode != 0)
            game.Error = $"exit {game.ExitCode}: " + (lines.FirstOrDefault(l => l.StartsWith("error:", StringComparison.Ordinal)) ?? "no message");
    }

    // "autoplay: SCENE start frame F" opens a level; "finished", "died" and "softlock" lines fill it in.
    public static void Read(Game game, string line)
    {
        if (!line.StartsWith("autoplay: ", StringComparison.Ordinal)) return;
        var words = line["autoplay: ".Length..].Split(' ');
        if (words.Length < 4) return;
        var scene = words[0];
        var current = game.Levels.Count > 0 && game.Levels[^1].Scene == scene ? game.Levels[^1] : null;
        var frame = words.Length > 3 && words[2] == "frame" && int.TryParse(words[3], CultureInfo.InvariantCulture, out var f) ? f : -1;
        switch (words[1])
        {
            case "start" when frame >= 0:
                game.Levels.Add(new LevelRun(scene, frame));
                break;
            case "finished" when current != null:
                current.Finished = true;
                current.Frames = frame - current.StartFrame;
                break;
            case "died" when current != null:
                current.Deaths++;
                break;
            case "softlock" when current != null:
                current.Softlock = true;
                current.Frames = frame - current.StartFrame;
                break;
        }
    }

    /// <summary>The table: a row per level, in the order the levels were first played.</summary>
    public static string Table(IReadOnlyList<Game> games)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{games.Count} games: {games.Count(g => g.Levels.Count > 0 && g.Levels.All(l => l.Finished) && g.Error == null)} played to the end");
        text.AppendLine("level   played finished deaths(easy/normal/hard) frames(mean/max)  crash softlock");
        var scenes = games.SelectMany(g => g.Levels.Select(l => l.Scene)).Distinct().ToList();
        foreach (var scene in scenes)
        {
            var played = games.SelectMany(g => g.Levels.Where(l => l.Scene == scene).Select(l => (g, l))).ToList();
            var finished = played.Where(p => p.l.Finished).ToList();
            var deaths = string.Join("/", Enumerable.Range(0, CommandLine.Difficulties.Length).Select(d => played.Where(p => p.g.Difficulty == d).Sum(p => p.l.Deaths)));
            var frames = finished.Count > 0 ? $"{finished.Average(p => p.l.Frames):0}/{finished.Max(p => p.l.Frames)}" : "-";
            // A crash belongs to the level the game was in when it ended.
            var crashes = games.Count(g => g.Error != null && g.Levels.Count > 0 && g.Levels[^1].Scene == scene && !g.Levels[^1].Finished);
            var softlocks = played.Count(p => p.l.Softlock);
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{scene,-7} {played.Count,6} {finished.Count,8} {played.Sum(p => p.l.Deaths),6} ({deaths,-16}) {frames,-17} {crashes,5} {softlocks,8}");
        }
        var lost = games.Count(g => g.Error != null && g.Levels.Count == 0);
        if (lost > 0) text.AppendLine(CultureInfo.InvariantCulture, $"{lost} games failed before their first level");
        foreach (var g in games.Where(g => g.Error != null))
            text.AppendLine(CultureInfo.InvariantCulture, $"crash: {CommandLine.Difficulties[g.Difficulty]} seed {g.Seed} in {g.Levels.LastOrDefault()?.Scene ?? "the menus"}: {g.Error}");
        return text.ToString();
    }
}
