using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>The one-line JSON final state printed by headless runs; subsystems add their sections.</summary>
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
        return JsonSerializer.Serialize(map, Options);
    }

    static readonly JsonSerializerOptions Options = new() { WriteIndented = false, IncludeFields = true };
}
