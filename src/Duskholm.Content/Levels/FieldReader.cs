using System.Globalization;
using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Duskholm.Content.Levels;

/// <summary>
/// Typed reads from one YAML mapping; every fault names the file, line and column of the value.
/// Keys nobody read are reported by <see cref="CheckAllRead"/>, so a misspelt field is an error, not a silent default.
/// </summary>
public sealed class FieldReader
{
    readonly Dictionary<string, (YamlNode Key, YamlNode Value)> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _read = new(StringComparer.Ordinal);

    internal FieldReader(string file, YamlMappingNode node, string what)
    {
        File = file;
        Node = node;
        What = what;
        foreach (var (k, v) in node.Children)
        {
            if (k is not YamlScalarNode { Value: { } name }) throw Error(k, "keys must be plain names");
            if (!_entries.TryAdd(name, (k, v))) throw Error(k, $"'{name}' is given twice");
        }
    }

    /// <summary>The level file.</summary>
    public string File { get; }

    /// <summary>The mapping read.</summary>
    public YamlMappingNode Node { get; }

    /// <summary>What the mapping is, for messages ("lamp 'hall'").</summary>
    public string What { get; internal set; }

    /// <summary>True when the key is present.</summary>
    public bool Has(string key) => _entries.ContainsKey(key);

    /// <summary>The raw value node of a key (marked as read), or null.</summary>
    public YamlNode? Raw(string key)
    {
        if (!_entries.TryGetValue(key, out var e)) return null;
        _read.Add(key);
        return e.Value;
    }

    /// <summary>A number; <paramref name="min"/> and <paramref name="max"/> bound it.</summary>
    public float Float(string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (Raw(key) is not { } node) return fallback;
        var v = Number(node, key);
        if (v < min || v > max) throw Error(node, $"{key} must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>A whole number within bounds.</summary>
    public int Int(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Raw(key) is not { } node) return fallback;
        var s = Scalar(node, key);
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) throw Error(node, $"{key} must be a whole number, not '{s}'");
        if (v < min || v > max) throw Error(node, $"{key} must be between {min} and {max}");
        return v;
    }

    /// <summary>true or false.</summary>
    public bool Bool(string key, bool fallback)
    {
        if (Raw(key) is not { } node) return fallback;
        return Scalar(node, key) switch
        {
            "true" or "yes" or "on" => true,
            "false" or "no" or "off" => false,
            var s => throw Error(node, $"{key} must be true or false, not '{s}'"),
        };
    }

    /// <summary>A text value; when <paramref name="allowed"/> is given it must be one of them.</summary>
    public string String(string key, string fallback, IEnumerable<string>? allowed = null)
    {
        if (Raw(key) is not { } node) return fallback;
        var s = Scalar(node, key);
        if (allowed != null && !allowed.Contains(s)) throw Error(node, $"{key} '{s}' is not one of: {string.Join(", ", allowed)}");
        return s;
    }

    /// <summary>A text value that must be present.</summary>
    public string RequiredString(string key)
    {
        if (Raw(key) is not { } node) throw Error(Node, $"{What} needs '{key}'");
        return Scalar(node, key);
    }

    /// <summary>A list of <paramref name="count"/> numbers, e.g. [1, 2, 3].</summary>
    public float[]? Numbers(string key, int count) => Raw(key) is { } node ? Numbers(node, key, count, count) : null;

    /// <summary>A vector [x, y, z].</summary>
    public Vector3 Vector3(string key, Vector3 fallback)
    {
        var v = Numbers(key, 3);
        return v == null ? fallback : new(v[0], v[1], v[2]);
    }

    /// <summary>A colour: warm, cold, "#rrggbb" or [r, g, b] with components 0 … 1.</summary>
    public Color Color(string key, Color fallback)
    {
        if (Raw(key) is not { } node) return fallback;
        if (node is YamlSequenceNode)
        {
            var c = Numbers(node, key, 3, 4);
            foreach (var x in c)
                if (x < 0 || x > 8) throw Error(node, $"{key} components must be 0 … 1 (up to 8 for glow)");
            return new(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        var s = Scalar(node, key);
        if (s == "warm") return LightColors.Warm;
        if (s == "cold") return LightColors.Cold;
        if (s.Length == 7 && s[0] == '#' && int.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        throw Error(node, $"{key} must be warm, cold, #rrggbb or [r, g, b], not '{s}'");
    }

    /// <summary>A nested mapping read the same way, or null when absent.</summary>
    public FieldReader? Map(string key, string what)
    {
        if (Raw(key) is not { } node) return null;
        if (node is not YamlMappingNode map) throw Error(node, $"{key} must be a mapping of names to values");
        return new FieldReader(File, map, what);
    }

    /// <summary>Throws for the first key nothing read.</summary>
    public void CheckAllRead()
    {
        foreach (var (name, (key, _)) in _entries)
            if (!_read.Contains(name)) throw Error(key, $"{What} has no field '{name}'");
    }

    /// <summary>
    /// The first document of a data file, which must be a mapping (<paramref name="what"/> names the file's kind: "a level").
    /// Every fault of the text is a content error with its place, including the few the YAML scanner throws without one.
    /// </summary>
    internal static YamlMappingNode LoadMapping(string file, string text, string what)
    {
        var stream = new YamlStream();
        var parser = new TrackingParser(new Parser(new StringReader(text)));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            throw new ContentException(file, (int)e.Start.Line, (int)e.Start.Column, "not valid YAML: " + e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The scanner says nothing of where it was; the end of the last thing it read is next to the fault.
            var at = parser.LastEnd;
            throw new ContentException(file, Math.Max(1, (int)at.Line), Math.Max(1, (int)at.Column), "not valid YAML: the text after this point cannot be read");
        }
        if (stream.Documents.Count == 0) throw new ContentException(file, 1, 1, "the file is empty");
        return stream.Documents[0].RootNode as YamlMappingNode
            ?? throw At(file, stream.Documents[0].RootNode, $"{what} must be a mapping of names to values");
    }

    sealed class TrackingParser(IParser inner) : IParser
    {
        public Mark LastEnd { get; private set; } = Mark.Empty;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            var more = inner.MoveNext();
            if (more && inner.Current != null) LastEnd = inner.Current.End;
            return more;
        }
    }

    /// <summary>A content error at a node of this file.</summary>
    public ContentException Error(YamlNode node, string problem) => At(File, node, problem);

    /// <summary>A content error at the value of a key, or at the mapping when the key is absent.</summary>
    public ContentException Error(string key, string problem) =>
        Error(_entries.TryGetValue(key, out var e) ? e.Value : Node, problem);

    internal static ContentException At(string file, YamlNode node, string problem) =>
        new(file, (int)node.Start.Line, (int)node.Start.Column, problem);

    internal string Scalar(YamlNode node, string key) =>
        node is YamlScalarNode { Value: { } s } ? s : throw Error(node, $"{key} must be a single value");

    float Number(YamlNode node, string key)
    {
        var s = Scalar(node, key);
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw Error(node, $"{key} must be a number, not '{s}'");
        return v;
    }

    float[] Numbers(YamlNode node, string key, int min, int max)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw Error(node, min == max ? $"{key} must be a list of {min} numbers" : $"{key} must be a list of {min} to {max} numbers");
        return [.. seq.Children.Select(c => Number(c, key))];
    }
}
