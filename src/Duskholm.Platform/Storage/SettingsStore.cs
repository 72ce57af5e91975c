using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>
/// A persistent store of ints and floats by case-sensitive key, kept as one flat JSON object.
/// Floats are always written with a decimal point, so each key keeps its type across runs.
/// Every write is saved at once: temp file, flush, rename; the previous file stays as .bak.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    readonly Action<string, byte[]> _write;

    /// <summary>A store that lives only in memory (tests, or when no folder can be used).</summary>
    public SettingsStore()
    {
        _write = static (_, _) => { };
    }

    /// <summary>A store backed by <paramref name="path"/>; <paramref name="write"/> replaces the atomic file write (tests).</summary>
    public SettingsStore(string path, Action<string, byte[]>? write = null)
    {
        FilePath = path;
        _write = write ?? WriteAtomically;
        Load();
    }

    /// <summary>The backing file, or null for a memory store.</summary>
    public string? FilePath { get; }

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

    /// <summary>Stores a float and saves.</summary>
    public void SetFloat(string key, float value)
    {
        _values[key] = float.IsFinite(value) ? value : 0f;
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
            sb.Append(JsonSerializer.Serialize(key)).Append(": ").Append(FormatValue(value));
        }
        sb.Append(first ? "}\n" : "\n}\n");
        return sb.ToString();
    }

    /// <summary>A value as JSON: floats always carry a decimal point or exponent.</summary>
    public static string FormatValue(object value)
    {
        if (value is int i) return i.ToString(CultureInfo.InvariantCulture);
        var s = ((float)value).ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    void Save()
    {
        if (FilePath == null) return;
        try
        {
            _write(FilePath, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save settings to {FilePath}: {e.Message}. The previous file is kept.");
        }
    }

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read settings {path}: {e.Message}. Starting from defaults.");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            _values.Clear();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, aside);
                Log.Warning($"Settings file {path} is unreadable ({e.Message}); moved it to {aside} and started from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Settings file {path} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); starting from defaults.");
            }
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"'{p.Name}' is not a number");
            var raw = p.Value.GetRawText();
            if (raw.Contains('.') || raw.Contains('e') || raw.Contains('E'))
                _values[p.Name] = (float)p.Value.GetDouble();
            else if (p.Value.TryGetInt32(out var i))
                _values[p.Name] = i;
            else
                throw new InvalidDataException($"'{p.Name}' is out of range");
        }
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(path)) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
        else File.Move(temp, path);
    }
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
