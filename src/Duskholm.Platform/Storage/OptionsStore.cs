using System.Text;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>
/// The player's options (controls, video, audio, interface, window) as one JSON object in options.json, beside
/// the stored settings and saved the same way: at once, atomically, the previous file kept as .bak. Read
/// tolerantly: an unknown or bad entry is logged and takes its default, the rest survive; a file that is not
/// JSON is set aside; a file that exists but cannot be read is never written over.
/// </summary>
public sealed class OptionsStore
{
    readonly Dictionary<string, Option> _known = new(StringComparer.Ordinal);
    readonly Dictionary<Option, object> _values = [];
    readonly IReadOnlyList<Option> _options;
    readonly Action<string, byte[]> _write;
    bool _keepFile;

    /// <summary>A store that lives only in memory.</summary>
    public OptionsStore(IReadOnlyList<Option>? options = null)
    {
        _options = options ?? Options.All;
        foreach (var o in _options) _known[o.Key] = o;
        _write = static (_, _) => { };
    }

    /// <summary>A store backed by <paramref name="path"/>; <paramref name="write"/> replaces the atomic file write (tests).</summary>
    public OptionsStore(string path, IReadOnlyList<Option>? options = null, Action<string, byte[]>? write = null) : this(options)
    {
        FilePath = path;
        _write = write ?? SettingsStore.WriteAtomically;
        Load(path);
    }

    /// <summary>The backing file, or null for a memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Raised after an option changed value.</summary>
    public event Action<Option>? Changed;

    /// <summary>The value of an option: what was stored, or its default.</summary>
    public object Get(Option option)
    {
        ArgumentNullException.ThrowIfNull(option);
        return _values.TryGetValue(option, out var v) ? v : option.DefaultValue;
    }

    /// <summary>An on/off option.</summary>
    public bool Get(ToggleOption option) => (bool)Get((Option)option);

    /// <summary>A number option.</summary>
    public float Get(NumberOption option) => (float)Get((Option)option);

    /// <summary>A binding.</summary>
    public Key Get(KeyOption option) => (Key)Get((Option)option);

    /// <summary>
    /// Sets an option (clamped into its range) and, unless <paramref name="save"/> is false, saves at once.
    /// A value of the wrong kind is refused with a warning.
    /// </summary>
    public void Set(Option option, object value, bool save = true)
    {
        ArgumentNullException.ThrowIfNull(option);
        ArgumentNullException.ThrowIfNull(value);
        var v = option.Normalise(value);
        if (v == null)
        {
            Log.Warning($"option {option.Key} cannot take the value {value}; it stays as it was");
            return;
        }
        if (Equals(Get(option), v)) return;
        _values[option] = v;
        if (save) Save();
        Changed?.Invoke(option);
    }

    /// <summary>Puts options back to their defaults, with one save.</summary>
    public void Reset(IEnumerable<Option> which)
    {
        ArgumentNullException.ThrowIfNull(which);
        var changed = new List<Option>();
        foreach (var o in which)
        {
            if (Equals(Get(o), o.DefaultValue)) continue;
            _values.Remove(o);
            changed.Add(o);
        }
        if (changed.Count == 0) return;
        Save();
        foreach (var o in changed) Changed?.Invoke(o);
    }

    /// <summary>Every option with its value, in the file's order, as the JSON text written to disk.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var o in _options)
            {
                json.WritePropertyName(o.Key);
                o.Write(json, Get(o));
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    /// <summary>Writes the file now (options set with save: false are kept until this).</summary>
    public void Save()
    {
        if (FilePath == null) return;
        if (_keepFile)
        {
            Log.Warning($"options are not saved: {FilePath} could not be read and is kept as it is");
            return;
        }
        try
        {
            _write(FilePath, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save options to {FilePath}: {e.Message}. The previous file is kept.");
        }
    }

    void Load(string path)
    {
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepFile = true;
            Log.Warning($"Could not read options {path}: {e.Message}. Using the defaults; the file is left as it is.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes.AsMemory(Bom(bytes)), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) ReadEntry(path, p);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            _values.Clear();
            _keepFile = !SetAside(path, e.Message);
        }
    }

    void ReadEntry(string path, JsonProperty p)
    {
        if (!_known.TryGetValue(p.Name, out var option))
        {
            Log.Warning($"{path}: unknown option '{p.Name}' is ignored");
            return;
        }
        var value = option.Read(p.Value, out var problem);
        if (value != null) _values[option] = value;
        if (problem != null)
            Log.Warning(value != null ? $"{path}: '{p.Name}' {problem}" : $"{path}: '{p.Name}' {problem}; using the default {Format(option.DefaultValue)}");
    }

    static string Format(object value) => value is bool b ? (b ? "true" : "false") : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    static int Bom(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;

    // False when the file is still where it was (and so must not be written over).
    static bool SetAside(string path, string problem)
    {
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"Options file {path} is unreadable ({problem}); moved it to {aside} and started from defaults.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Options file {path} is unreadable ({problem}) and could not be moved aside ({e.Message}); starting from defaults.");
            return false;
        }
    }
}
