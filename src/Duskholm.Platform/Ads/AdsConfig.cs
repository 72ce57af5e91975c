using System.Text.Json;

namespace Duskholm.Platform.Ads;

/// <summary>How one stand-in network behaves: the chance a load fills, how long it takes, how long a video runs.</summary>
public sealed record NetworkSettings(double FillRate, double LoadDelay, double VideoLength);

/// <summary>
/// The ad identifiers and the stand-in networks' behaviour. The shipped ads.json is embedded in the engine;
/// an ads.json in the data folder overrides any of its keys. The identifiers are never written to the log.
/// </summary>
public sealed record AdsConfig(string RewardedUnit, NetworkSettings NetworkA, string GameId, NetworkSettings NetworkB)
{
    /// <summary>The file name looked for in the data folder.</summary>
    public const string FileName = "ads.json";

    const string Resource = "Duskholm.Platform.Ads.ads.json";
    const double MaxSeconds = 600;

    /// <summary>The values of the shipped file, kept in code too so a damaged build still plays.</summary>
    public static AdsConfig Defaults { get; } = new(
        "5550123/1001", new NetworkSettings(1, 1, 5),
        "4470001", new NetworkSettings(1, 1, 5));

    /// <summary>The shipped settings with the data folder's ads.json over them; a bad file is a warning and changes nothing.</summary>
    public static AdsConfig Load(string? dataFolder)
    {
        var shipped = Defaults;
        var text = ReadShipped();
        if (text != null)
        {
            var (parsed, problem) = Parse(text, Defaults);
            if (parsed != null) shipped = parsed;
            else Log.Warning($"the built-in {FileName} is damaged ({problem}); using the built-in ad settings");
        }
        if (dataFolder == null) return shipped;

        var path = Path.Combine(dataFolder, FileName);
        string overrideText;
        try
        {
            if (!File.Exists(path)) return shipped;
            overrideText = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot read {path} ({e.GetType().Name}); using the default ad settings");
            return shipped;
        }
        var (result, why) = Parse(overrideText, shipped);
        if (result != null) return result;
        Log.Warning($"{path}: {why}; using the default ad settings");
        return shipped;
    }

    /// <summary>
    /// Reads a configuration over <paramref name="basis"/>: keys left out keep its values. Returns null and the
    /// problem when the text is not a valid configuration. Problems name keys, never the values in them.
    /// </summary>
    public static (AdsConfig? Config, string? Problem) Parse(string text, AdsConfig basis)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // The exception's own message can quote the text around the fault, identifiers included.
            return (null, $"not valid JSON near line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "the file must hold one JSON object");
            var unit = basis.RewardedUnit;
            var gameId = basis.GameId;
            var a = basis.NetworkA;
            var b = basis.NetworkB;
            foreach (var section in root.EnumerateObject())
            {
                string? problem;
                switch (section.Name)
                {
                    case "networkA":
                        problem = ReadNetwork(section, "rewardedUnit", IsUnitId, "is not an account/unit pair of digits", ref unit, ref a);
                        break;
                    case "networkB":
                        problem = ReadNetwork(section, "gameId", IsGameId, "is not a seven-digit number", ref gameId, ref b);
                        break;
                    default:
                        problem = $"unknown key \"{section.Name}\" (expected networkA, networkB)";
                        break;
                }
                if (problem != null) return (null, problem);
            }
            return (new AdsConfig(unit, a, gameId, b), null);
        }
    }

    /// <summary>Network A's unit identifiers: account digits, a slash, unit digits.</summary>
    public static bool IsUnitId(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var slash = id.IndexOf('/', StringComparison.Ordinal);
        return slash > 0 && slash < id.Length - 1 && Digits(id.AsSpan(0, slash), 20) && Digits(id.AsSpan(slash + 1), 20);
    }

    /// <summary>Network B's game identifiers: seven digits.</summary>
    public static bool IsGameId(string? id) => id is { Length: 7 } && Digits(id, 7);

    static bool Digits(ReadOnlySpan<char> s, int max) => s.Length > 0 && s.Length <= max && !s.ContainsAnyExcept("0123456789");

    static string? ReadNetwork(JsonProperty section, string idKey, Func<string?, bool> idValid, string idProblem,
        ref string id, ref NetworkSettings settings)
    {
        var name = section.Name;
        if (section.Value.ValueKind != JsonValueKind.Object) return $"{name} must be an object";
        var fill = settings.FillRate;
        var delay = settings.LoadDelay;
        var length = settings.VideoLength;
        foreach (var p in section.Value.EnumerateObject())
        {
            var key = $"{name}.{p.Name}";
            if (p.Name == idKey)
            {
                if (p.Value.ValueKind != JsonValueKind.String) return $"{key} must be a string";
                var value = p.Value.GetString();
                if (!idValid(value)) return $"{key} {idProblem}";
                id = value!;
                continue;
            }
            if (p.Name is not ("fillRate" or "loadDelay" or "videoLength"))
                return $"unknown key \"{key}\" (expected {idKey}, fillRate, loadDelay, videoLength)";
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var v) || !double.IsFinite(v))
                return $"{key} must be a number";
            switch (p.Name)
            {
                case "fillRate":
                    if (v is < 0 or > 1) return $"{key} must be between 0 and 1";
                    fill = v;
                    break;
                case "loadDelay":
                    if (v is < 0 or > MaxSeconds) return $"{key} must be between 0 and {MaxSeconds} seconds";
                    delay = v;
                    break;
                default:
                    if (v is <= 0 or > MaxSeconds) return $"{key} must be more than 0 and at most {MaxSeconds} seconds";
                    length = v;
                    break;
            }
        }
        settings = new NetworkSettings(fill, delay, length);
        return null;
    }

    static string? ReadShipped()
    {
        using var stream = typeof(AdsConfig).Assembly.GetManifestResourceStream(Resource);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The identifiers stay out of anything that prints a record.</summary>
    public override string ToString() => $"AdsConfig {{ NetworkA = {NetworkA}, NetworkB = {NetworkB} }}";
}
