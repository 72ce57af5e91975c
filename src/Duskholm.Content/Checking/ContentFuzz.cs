using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Duskholm.Content.Comics;
using Duskholm.Content.Levels;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Content.Checking;

/// <summary>How one mutated file ended.</summary>
public enum FuzzOutcome
{
    /// <summary>The reader accepted it.</summary>
    Accepted,

    /// <summary>The reader refused it with a content error that says where.</summary>
    Refused,

    /// <summary>Anything else: another exception, or a refusal that does not say where. A fault of the reader.</summary>
    Fault,
}

/// <summary>One mutated file and how its reader took it.</summary>
public sealed record FuzzCase(int Index, string File, string Mutations, FuzzOutcome Outcome, string? Detail, string Text);

/// <summary>The figures of a fuzz run.</summary>
public sealed class FuzzReport
{
    /// <summary>Cases run.</summary>
    public int Cases { get; internal set; }

    /// <summary>Cases the reader accepted.</summary>
    public int Accepted { get; internal set; }

    /// <summary>Cases refused with a content error.</summary>
    public int Refused { get; internal set; }

    /// <summary>The cases that ended in a fault, in order.</summary>
    public List<FuzzCase> Faults { get; } = [];

    /// <summary>The case that never ended, if one hung.</summary>
    public FuzzCase? Hung { get; internal set; }

    /// <summary>Wall time of the whole run.</summary>
    public TimeSpan Elapsed { get; internal set; }

    /// <summary>The slowest case, in milliseconds, and its file.</summary>
    public (double Milliseconds, string File) Slowest { get; internal set; }

    /// <summary>Cases per mutation kind.</summary>
    public SortedDictionary<string, int> ByMutation { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Feeds the level, comic and ads readers seeded mutations of the shipped files: flipped bytes, deleted,
/// doubled and swapped lines, extreme values, unknown kinds and broken references. Each must end in the
/// reader's acceptance or in a content error naming its place; anything else is a fault of the reader.
/// </summary>
public static partial class ContentFuzz
{
    static readonly string[] Extremes =
    [
        "0", "-1", "-0", "1e39", "-1e39", "1e400", "NaN", "nan", ".nan", "Infinity", "-Infinity", ".inf", "-.inf",
        "2147483647", "2147483648", "-2147483649", "99999999999999999999", "1e-45", "0x10", "1_000", "~", "null", "''",
        "true", "[]", "{}", "[1, 2, 3, 4, 5]", "\"\"", "0.", ".5", "+3", "1,5",
    ];

    static readonly string[] Junk =
    [
        ":", "- ", "[", "]", "{", "}", "!", "!!str ", "&a ", "*a", "#", "\t", "\"", "'", "|", ">", "%", "@", "`", ",",
        "? ", "\u0000", "\uFEFF", "é", "€", "\u202E", "\r", "\n", "  ", "---\n", "...\n", "<<: *a\n", "\\",
    ];

    const string Ads = "ads.json";

    /// <summary>Runs <paramref name="count"/> cases from <paramref name="seed"/>; a case over <paramref name="caseTimeout"/> is a hang and ends the run.</summary>
    public static FuzzReport Run(int seed, int count, TimeSpan caseTimeout)
    {
        var sources = Sources();
        var report = new FuzzReport();
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        // The readers log (the ad settings warn); a few hundred thousand lines help nobody.
        var echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var (file, original) = sources[random.Next(sources.Count)];
                var (text, mutations) = Mutate(original, random);
                foreach (var m in mutations.Split('+')) report.ByMutation[m] = report.ByMutation.GetValueOrDefault(m) + 1;
                var started = clock.Elapsed;
                // On a worker only so that a hang can be cut off: this thread waits for it, so the content
                // caches, which are built for the main thread and take no lock, still see one thread at a time.
                var work = Task.Run(() => Judge(file, text));
                if (!work.Wait(caseTimeout))
                {
                    report.Hung = new FuzzCase(i, file, mutations, FuzzOutcome.Fault, $"still reading after {caseTimeout.TotalSeconds} s", text);
                    report.Cases = i + 1;
                    break;
                }
                var took = (clock.Elapsed - started).TotalMilliseconds;
                if (took > report.Slowest.Milliseconds) report.Slowest = (took, file);
                var (outcome, detail) = work.Result;
                report.Cases = i + 1;
                switch (outcome)
                {
                    case FuzzOutcome.Accepted: report.Accepted++; break;
                    case FuzzOutcome.Refused: report.Refused++; break;
                    default: report.Faults.Add(new FuzzCase(i, file, mutations, outcome, detail, text)); break;
                }
            }
        }
        finally
        {
            Log.EchoToStderr = echo;
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    /// <summary>The shipped files the cases start from: every level, every comic and the ad settings.</summary>
    public static List<(string File, string Text)> Sources()
    {
        var list = new List<(string, string)>();
        foreach (var name in LevelLibrary.Names) list.Add(("Data/Levels/" + name + ".yaml", LevelLibrary.Text(name)));
        foreach (var name in ComicLibrary.Names) list.Add(("Data/Comics/" + name + ".yaml", ComicLibrary.Text(name)));
        using var stream = typeof(AdsConfig).Assembly.GetManifestResourceStream("Duskholm.Platform.Ads.ads.json");
        if (stream != null)
        {
            using var reader = new StreamReader(stream);
            list.Add((Ads, reader.ReadToEnd()));
        }
        return list;
    }

    /// <summary>Reads one text with the reader of its file, and says how it ended.</summary>
    public static (FuzzOutcome Outcome, string? Detail) Judge(string file, string text)
    {
        try
        {
            if (file == Ads)
            {
                var (config, problem) = AdsConfig.Parse(text, AdsConfig.Defaults);
                if (config != null) return (FuzzOutcome.Accepted, null);
                return string.IsNullOrWhiteSpace(problem) ? (FuzzOutcome.Fault, "refused without saying why") : (FuzzOutcome.Refused, problem);
            }
            if (file.StartsWith("Data/Levels/", StringComparison.Ordinal))
            {
                // What the checker lets through must also build: a level that reads but cannot be built is a fault.
                var plan = LevelReader.Read(file, text);
                Engine.Reset();
                LevelBuilder.Build(plan);
                Engine.Reset();
            }
            else
            {
                ComicReader.Read(file, text);
            }
            return (FuzzOutcome.Accepted, null);
        }
        catch (ContentException e)
        {
            if (e.File != file || e.Line < 1 || e.Column < 1) return (FuzzOutcome.Fault, "a content error without its place: " + e.Message);
            return (FuzzOutcome.Refused, e.Message);
        }
        catch (Exception e)
        {
            return (FuzzOutcome.Fault, e.ToString());
        }
    }

    /// <summary>One to three mutations of <paramref name="text"/>, and their names joined by '+'.</summary>
    public static (string Text, string Mutations) Mutate(string text, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var names = new List<string>();
        var n = 1 + random.Next(3);
        for (var k = 0; k < n; k++)
        {
            var (next, name) = random.Next(10) switch
            {
                0 => (FlipByte(text, random), "byte-flip"),
                1 => (EditLines(text, random, (lines, i) => lines.RemoveAt(i)), "delete-line"),
                2 => (EditLines(text, random, (lines, i) => lines.Insert(i, lines[i])), "double-line"),
                3 => (EditLines(text, random, (lines, i) =>
                {
                    var j = random.Next(lines.Count);
                    (lines[i], lines[j]) = (lines[j], lines[i]);
                }), "swap-lines"),
                4 => (ReplaceOne(text, NumberPattern(), random, _ => Extremes[random.Next(Extremes.Length)]), "extreme-value"),
                5 => (ReplaceOne(text, KindPattern(), random, m => m.Groups[1].Value + UnknownName(random)), "unknown-kind"),
                6 => (ReplaceOne(text, ReferencePattern(), random, m => m.Groups[1].Value + UnknownName(random)), "broken-reference"),
                7 => (text[..random.Next(text.Length + 1)], "truncate"),
                8 => (Insert(text, random, Junk[random.Next(Junk.Length)]), "insert-junk"),
                _ => (EditLines(text, random, (lines, i) => lines.Insert(i, "")), "blank-line"),
            };
            text = next;
            names.Add(name);
        }
        return (text, string.Join('+', names));
    }

    static string UnknownName(Random random) => random.Next(4) switch
    {
        0 => "nowhere",
        1 => "",
        2 => "x" + random.Next(1000).ToString(CultureInfo.InvariantCulture),
        _ => "\"" + new string('z', 1 + random.Next(300)) + "\"",
    };

    // A bit of one UTF-8 byte, so broken multi-byte characters come up too.
    static string FlipByte(string text, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return text;
        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    static string EditLines(string text, Random random, Action<List<string>, int> edit)
    {
        var lines = text.Split('\n').ToList();
        if (lines.Count == 0) return text;
        edit(lines, random.Next(lines.Count));
        return string.Join('\n', lines);
    }

    static string Insert(string text, Random random, string what)
    {
        var at = random.Next(text.Length + 1);
        return text[..at] + what + text[at..];
    }

    static string ReplaceOne(string text, Regex pattern, Random random, Func<Match, string> with)
    {
        var matches = pattern.Matches(text);
        if (matches.Count == 0) return Insert(text, random, Junk[random.Next(Junk.Length)]);
        var m = matches[random.Next(matches.Count)];
        return text[..m.Index] + with(m) + text[(m.Index + m.Length)..];
    }

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberPattern();

    // Object kinds, comic items and backdrops, layouts, JSON keys.
    [GeneratedRegex(@"((?:kind|layout|scene|light|clip|floor|wall|ceiling|color|place):\s*|""(?=[a-z]+ [-\d.]+ )|^\s*"")[A-Za-z_]+", RegexOptions.Multiline)]
    private static partial Regex KindPattern();

    // Ids, the targets of links ("links: { door: hall }") and caption lines.
    [GeneratedRegex(@"((?:\bid|\bline|(?<=links:\s*\{[^}]*)\b\w+)\s*:\s*)\w+")]
    private static partial Regex ReferencePattern();
}
