using System.Text;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>
/// The player's options (controls, video, audio, interface, window) as one JSON object in options.json, beside
/// the stored settings and kept the same way, by a <see cref="StoredFile"/>: saved at once and atomically,
/// the previous file kept as .bak, read entry by entry (an unknown or bad entry is logged and takes its
/// default, a number out of range is brought into it, the rest survive).
/// </summary>
public sealed class OptionsStore
{
    readonly Dictionary<string, Option> _known = new(StringComparer.Ordinal);
    readonly Dictionary<Option, object> _values = [];
    readonly IReadOnlyList<Option> _options;
    readonly StoredFile? _file;

    /// <summary>A store that lives only in memory.</summary>
    public OptionsStore(IReadOnlyList<Option>? options = null)
    {
        _options = options ?? Options.All;
        foreach (var o in _options) _known[o.Key] = o;
    }

    /// <summary>A store backed by <paramref name="path"/>; <paramref name="write"/> replaces the atomic file write (tests).</summary>
    public OptionsStore(string path, IReadOnlyList<Option>? options = null, Action<string, byte[]>? write = null) : this(options)
    {
        _file = new StoredFile(path, write);
        _file.Load(ReadEntry);
    }

    /// <summary>The backing file, or null for a memory store.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>Raised after an option changed value.</summary>
    public event Action<Option>? Changed;

    /// <summary>The value of an option: what was stored, or its default.</summary>
    public object Get(Option option)
    {
        ArgumentNullException.ThrowIfNull(option);
        return _values.TryGetValue(option, out var v) ? v : option.DefaultValue;
    }

    /// <summary>An on/off option.</summary>
    public bool Get(ToggleOption option) => Typed(option, option.Default);

    /// <summary>A number option.</summary>
    public float Get(NumberOption option) => Typed(option, option.Default);

    /// <summary>A binding.</summary>
    public Key Get(KeyOption option) => Typed(option, option.Default);

    // Read every frame (bindings, brightness): an unset option must not box its default each time.
    T Typed<T>(Option option, T fallback) where T : struct
    {
        ArgumentNullException.ThrowIfNull(option);
        return _values.TryGetValue(option, out var v) ? (T)v : fallback;
    }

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
    public void Save() => _file?.Save(Encoding.UTF8.GetBytes(ToJson()));

    // Null when the entry was taken (mended or not), else why it takes its default.
    string? ReadEntry(string key, JsonElement stored)
    {
        if (!_known.TryGetValue(key, out var option))
        {
            Log.Warning($"{FilePath}: unknown option \"{key}\" is ignored");
            return null;
        }
        var value = option.Read(stored, out var problem);
        if (value == null) return problem;
        _values[option] = value;
        if (problem != null) Log.Warning($"{FilePath}: \"{key}\" {problem}");
        return null;
    }
}
