using System.Collections;
using System.Text;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>The one-line JSON final state printed by headless runs; subsystems add their sections.</summary>
/// <remarks>
/// Values are written by hand rather than by the reflection serializer, which the trimmed release build
/// does not carry. A section may use null, strings, booleans, numbers, enums (as numbers), dictionaries
/// with string keys, and lists or arrays of these.
/// </remarks>
public static class StateReport
{
    static readonly List<(string Key, Func<object?> Value)> Sections = [];

    /// <summary>Adds (or replaces) a section; sections keep the order they were first added in.</summary>
    public static void Add(string key, Func<object?> value)
    {
        var i = Sections.FindIndex(s => s.Key == key);
        if (i >= 0) Sections[i] = (key, value);
        else Sections.Add((key, value));
    }

    /// <summary>The state as one line of JSON; sections whose value is null are left out.</summary>
    public static string ToJson()
    {
        var map = new Dictionary<string, object?>();
        foreach (var (key, value) in Sections)
        {
            var v = value();
            if (v != null) map[key] = v;
        }
        return Json(map, "state");
    }

    /// <summary>One value as JSON text.</summary>
    static string Json(object? value, string path)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) Write(json, value, path);
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Writes one value; <paramref name="path"/> names it in the error for a type the report cannot show.</summary>
    static void Write(Utf8JsonWriter json, object? value, string path)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case Enum e: json.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                json.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Key is not string key) throw Unsupported(path, entry.Key);
                    json.WritePropertyName(key);
                    Write(json, entry.Value, $"{path}.{key}");
                }
                json.WriteEndObject();
                break;
            case IEnumerable list:
                json.WriteStartArray();
                var n = 0;
                foreach (var item in list) Write(json, item, $"{path}[{n++}]");
                json.WriteEndArray();
                break;
            default: throw Unsupported(path, value);
        }
    }

    static InvalidOperationException Unsupported(string path, object value) =>
        new($"the state report cannot write '{path}' of type {value.GetType().Name}; use a dictionary, a list or a plain value");
}
