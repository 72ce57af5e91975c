using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Duskholm.Game.Flow;
using Duskholm.Platform;

namespace Duskholm.Bench;

/// <summary>
/// Crash trials of the stored settings. A child process saves the ten keys over and over through the game's
/// own store, one key a save, and reports each save; it is killed with SIGKILL at a random moment. After each
/// kill settings.json must parse as JSON and hold, key by key, the values of the last reported save or of the
/// save that was under way: nothing older, nothing torn, nothing set aside.
///
/// Key i of round k holds k (a float key k + 0.5), so the file says which save it is: keys 0 … j of round k
/// and the rest of round k - 1 is the state after saving key j of round k.
/// </summary>
public static class CrashTrials
{
    static readonly string[] Keys = StoredKeys.All;

    /// <summary>Runs <paramref name="runs"/> trials in a fresh folder; exit 1 when any trial lost or damaged the settings.</summary>
    public static int Run(int runs, int seed, int maxDelayMs)
    {
        var dir = Directory.CreateTempSubdirectory("duskholm-crash-").FullName;
        var path = Path.Combine(dir, "settings.json");
        var random = new Random(seed);
        var self = Environment.ProcessPath!;
        var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(CrashTrials).Assembly.Location + " " : "";
        var clock = Stopwatch.StartNew();
        var known = Initial;
        int saves = 0, midSave = 0, beforeFirst = 0, leftovers = 0, failures = 0;
        for (var run = 0; run < runs; run++)
        {
            var start = new ProcessStartInfo(self, selfArgs + $"crash-writer \"{dir}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start)!;
            var stderr = child.StandardError.ReadToEndAsync();
            var first = child.StandardOutput.ReadLine();
            var problem = first == $"at {known.Round} {known.Key}" ? null : $"the writer started at '{first}', not at round {known.Round} key {known.Key}";
            // Past its start-up the child does nothing but save: a delay of a few milliseconds lands anywhere in a save.
            var delay = random.NextDouble() * maxDelayMs;
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(50);
            child.Kill();
            var confirmed = known;
            var reported = 0;
            for (var line = child.StandardOutput.ReadLine(); line != null; line = child.StandardOutput.ReadLine())
            {
                var parts = line.Split(' ');
                if (parts.Length == 3 && parts[0] == "saved")
                {
                    confirmed = (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
                    reported++;
                }
            }
            child.WaitForExit();
            if (stderr.Result.Contains("warning", StringComparison.Ordinal)) problem ??= "the writer warned: " + stderr.Result.Trim();

            saves += reported;
            if (reported == 0) beforeFirst++;
            if (File.Exists(path + ".tmp")) leftovers++;
            var (state, why) = File.Exists(path) || known != Initial ? Read(path) : (Initial, null);
            if (why != null) problem ??= why;
            else if (state == confirmed) known = confirmed;
            else if (state == Next(confirmed))
            {
                known = state;
                midSave++; // killed after the rename, before the child could say so
            }
            else problem ??= $"the file holds round {state.Round} key {state.Key}; the last save reported was round {confirmed.Round} key {confirmed.Key}";
            if (Directory.GetFiles(dir, "settings.json.*-*").Length > 0) problem ??= "a settings file was set aside";
            if (problem != null)
            {
                failures++;
                Console.WriteLine($"run {run}: {problem}");
                if (why == null) known = state;
            }
        }
        var seconds = clock.Elapsed.TotalSeconds;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"crash trials: {runs} runs killed with SIGKILL at 0 … {maxDelayMs} ms into saving, seed {seed}, {seconds:F0} s"));
        Console.WriteLine(string.Create(c, $"  saves reported {saves} ({(double)saves / runs:F1} a run); killed before the first save {beforeFirst}"));
        Console.WriteLine(string.Create(c, $"  killed between a save's rename and its report {midSave}; a temp file left behind {leftovers} (removed at the next start)"));
        Console.WriteLine(string.Create(c, $"  settings.json unparsable, torn, older than the last save, or set aside: {failures}"));
        Console.WriteLine($"  final state: round {known.Round} key {known.Key}");
        Directory.Delete(dir, recursive: true);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The child: saves key after key from where the file stands until it is killed.</summary>
    public static int Writer(string dir)
    {
        Log.EchoToStderr = true;
        var store = new SettingsStore(Path.Combine(dir, "settings.json"));
        var (state, why) = Decode(store.Values);
        if (why != null)
        {
            Console.Error.WriteLine("warning: " + why);
            return 1;
        }
        var output = Console.Out;
        output.WriteLine($"at {state.Round} {state.Key}");
        output.Flush();
        while (true)
        {
            state = Next(state);
            var key = Keys[state.Key];
            if (key is StoredKeys.AudioVolume or StoredKeys.RotateSpeed)
                store.SetFloat(key, state.Round + 0.5f);
            else
                store.SetInt(key, state.Round);
            output.WriteLine($"saved {state.Round} {state.Key}");
            output.Flush();
        }
    }

    // No file yet: every key at round 0.
    static readonly (int Round, int Key) Initial = (0, Keys.Length - 1);

    static (int Round, int Key) Next((int Round, int Key) s) => s.Key + 1 < Keys.Length ? (s.Round, s.Key + 1) : (s.Round + 1, 0);

    // Strict JSON, not the game's tolerant reading: the file itself must be whole.
    static ((int Round, int Key) State, string? Why) Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.GetRawText().Contains('.', StringComparison.Ordinal) ? (float)p.Value.GetDouble() : p.Value.GetInt32();
            return Decode(values);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            return ((0, 0), $"settings.json does not parse: {e.Message}");
        }
    }

    static ((int Round, int Key) State, string? Why) Decode(IReadOnlyDictionary<string, object> values)
    {
        var rounds = Keys.Select(k => values.TryGetValue(k, out var v) ? v is float f ? (int)MathF.Floor(f) : (int)v : 0).ToArray();
        var k = rounds[0];
        var j = 0;
        while (j + 1 < rounds.Length && rounds[j + 1] == k) j++;
        for (var i = j + 1; i < rounds.Length; i++)
            if (rounds[i] != k - 1) return ((0, 0), $"the keys hold rounds {string.Join(' ', rounds)}: neither the old values nor the new");
        return ((k, j), null);
    }
}
