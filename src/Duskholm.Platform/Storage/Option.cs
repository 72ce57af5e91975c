using System.Globalization;
using System.Text.Json;

namespace Duskholm.Platform;

/// <summary>One entry of options.json: its key, its default, and how a stored value is checked.</summary>
public abstract class Option(string key)
{
    /// <summary>The entry's name in the file.</summary>
    public string Key { get; } = key;

    /// <summary>The value a missing or bad entry takes.</summary>
    public abstract object DefaultValue { get; }

    /// <summary>
    /// The value a stored entry gives, or null when it cannot be used. <paramref name="problem"/> says what was
    /// wrong (also when a usable value was mended, such as a number clamped into range).
    /// </summary>
    internal abstract object? Read(JsonElement stored, out string? problem);

    /// <summary>A value as the option keeps it (clamped, snapped), or null when it is of the wrong kind.</summary>
    internal abstract object? Normalise(object value);

    internal abstract void Write(Utf8JsonWriter json, object value);
}

/// <summary>An on/off option.</summary>
public sealed class ToggleOption(string key, bool defaultValue) : Option(key)
{
    /// <summary>The default as a bool.</summary>
    public bool Default { get; } = defaultValue;

    /// <inheritdoc/>
    public override object DefaultValue => Default;

    internal override object? Read(JsonElement stored, out string? problem)
    {
        problem = stored.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "is not true or false";
        return problem == null ? stored.GetBoolean() : null;
    }

    internal override object? Normalise(object value) => value as bool?;

    internal override void Write(Utf8JsonWriter json, object value) => json.WriteBooleanValue((bool)value);
}

/// <summary>A number within a range; whole numbers snap.</summary>
public sealed class NumberOption(string key, float defaultValue, float min, float max, bool whole = false) : Option(key)
{
    /// <summary>The default as a float.</summary>
    public float Default { get; } = defaultValue;

    /// <summary>The smallest value.</summary>
    public float Min { get; } = min;

    /// <summary>The largest value.</summary>
    public float Max { get; } = max;

    /// <summary>Whether values are whole numbers.</summary>
    public bool Whole { get; } = whole;

    /// <inheritdoc/>
    public override object DefaultValue => Default;

    /// <summary>A value clamped into range and snapped; NaN and infinities take the default.</summary>
    public float Clamp(float value)
    {
        if (!float.IsFinite(value)) return Default;
        var v = Math.Clamp(value, Min, Max);
        return Whole ? MathF.Round(v) : v;
    }

    internal override object? Read(JsonElement stored, out string? problem)
    {
        if (stored.ValueKind != JsonValueKind.Number || !stored.TryGetDouble(out var d) || !double.IsFinite(d) || !float.IsFinite((float)d))
        {
            problem = "is not a number";
            return null;
        }
        var value = Clamp((float)d);
        problem = value == (float)d ? null : string.Create(CultureInfo.InvariantCulture, $"is outside {Min} … {Max}; using {value}");
        return value;
    }

    internal override object? Normalise(object value) => value is float f ? Clamp(f) : null;

    internal override void Write(Utf8JsonWriter json, object value) => json.WriteNumberValue((float)value);
}

/// <summary>
/// The key, mouse button or wheel direction an action is bound to (<see cref="Platform.Key.None"/>: unbound).
/// <paramref name="reserved"/> is a key this binding may not take (Escape always pauses).
/// </summary>
public sealed class KeyOption(string key, Key defaultValue, Key reserved = Key.None) : Option(key)
{
    /// <summary>The default binding.</summary>
    public Key Default { get; } = defaultValue;

    /// <summary>The key this binding may not take, or <see cref="Platform.Key.None"/>.</summary>
    public Key Reserved { get; } = reserved;

    /// <inheritdoc/>
    public override object DefaultValue => Default;

    internal override object? Read(JsonElement stored, out string? problem)
    {
        var text = stored.ValueKind == JsonValueKind.String ? stored.GetString() : null;
        // Names only: a number would parse as any enum value, named or not.
        if (text != null && !int.TryParse(text, out _) && Enum.TryParse<Key>(text, ignoreCase: true, out var k) && Enum.IsDefined(k))
        {
            var refused = k == Reserved && k != Platform.Key.None;
            problem = refused ? $"is {k}, which is kept for pausing" : null;
            return refused ? null : k;
        }
        problem = "is not a key name";
        return null;
    }

    internal override object? Normalise(object value) => value is Key k && Enum.IsDefined(k) && (k != Reserved || k == Platform.Key.None) ? k : null;

    internal override void Write(Utf8JsonWriter json, object value) => json.WriteStringValue(value.ToString());
}
