using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>
/// A persistent store of ints and floats by case-sensitive key, kept as one flat JSON object.
/// Floats are always written with a decimal point, so each key keeps its type across runs; only finite
/// floats are ever stored. Every write is saved at once through a <see cref="StoredFile"/>.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly StoredFile? _file;

    /// <summary>A store that lives only in memory (tests, or when no folder can be used).</summary>
    public SettingsStore()
    {
    }

    /// <summary>A store backed by <paramref name="path"/>; <paramref name="write"/> replaces the atomic file write (tests).</summary>
    public SettingsStore(string path, Action<string, byte[]>? write = null)
        : this(new StoredFile(path, write))
    {
    }

    internal SettingsStore(StoredFile file)
    {
        _file = file;
        _file.Load(ReadEntry);
    }

    /// <summary>The backing file, or null for a memory store.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>Every key and value, ints as int and floats as float.</summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>The stored int, or <paramref name="fallback"/> when the key was never written as an int.</summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    /// <summary>The stored float, or <paramref name="fallback"/> when the key was never written as a float.</summary>
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;

    /// <summary>Stores an int and saves.</summary>
    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    /// <summary>Stores a float and saves; a value that is not finite is refused and the key keeps what it had.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Not storing \"{key}\" = {value.ToString(CultureInfo.InvariantCulture)}: not a finite number.");
            return;
        }
        _values[key] = value;
        Save();
    }

    /// <summary>The store as the JSON text written to disk.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            sb.Append('"').Append(JsonEncodedText.Encode(key).Value).Append("\": ").Append(FormatValue(value));
        }
        sb.Append(first ? "}\n" : "\n}\n");
        return sb.ToString();
    }

    /// <summary>A value as JSON: floats always carry a decimal point or exponent; a float that is not finite has no JSON form.</summary>
    public static string FormatValue(object value)
    {
        if (value is int i) return i.ToString(CultureInfo.InvariantCulture);
        var f = (float)value;
        if (!float.IsFinite(f)) throw new ArgumentOutOfRangeException(nameof(value), f, "only finite floats can be stored");
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    void Save() => _file?.Save(Encoding.UTF8.GetBytes(ToJson()));

    // A number with a point or an exponent is a float, any other an int.
    string? ReadEntry(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number) return $"is {Describe(value.ValueKind)}, not a number";
        var raw = value.GetRawText();
        if (raw.Contains('.') || raw.Contains('e') || raw.Contains('E'))
        {
            if (!value.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                return $"= {raw} is past the range of a float";
            _values[key] = (float)d;
            return null;
        }
        if (!value.TryGetInt32(out var n)) return $"= {raw} is past the range of a whole number";
        _values[key] = n;
        return null;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };
}

/// <summary>The stored settings of the running game.</summary>
public static class Settings
{
    /// <summary>The store in use; a memory store until the host opens the file.</summary>
    public static SettingsStore Store { get; set; } = new();

    /// <summary>The stored int, or <paramref name="fallback"/> when never written.</summary>
    public static int GetInt(string key, int fallback) => Store.GetInt(key, fallback);

    /// <summary>The stored int, or 0 when never written.</summary>
    public static int GetInt(string key) => Store.GetInt(key, 0);

    /// <summary>The stored float, or <paramref name="fallback"/> when never written.</summary>
    public static float GetFloat(string key, float fallback) => Store.GetFloat(key, fallback);

    /// <summary>The stored float, or 0 when never written.</summary>
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);

    /// <summary>Stores an int; saved at once.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float; saved at once.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>The default folder: $XDG_CONFIG_HOME/duskholm, ~/.config/duskholm, or %APPDATA%\Duskholm.</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Duskholm");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "duskholm");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "duskholm");
    }
}
