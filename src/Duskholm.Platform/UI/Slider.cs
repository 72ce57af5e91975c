namespace Duskholm.Platform.UI;

/// <summary>A horizontal slider over a range; dragged by the pointer, stepped by left and right when focused.</summary>
public sealed class Slider : Selectable
{
    readonly List<Action<float>> _handlers = [];
    float _value;

    /// <summary>The left end of the range.</summary>
    public float MinValue;

    /// <summary>The right end of the range.</summary>
    public float MaxValue = 1;

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers;

    /// <summary>How far a key press moves the value; 0 means one twentieth of the range, or 1 for whole numbers.</summary>
    public float KeyStep;

    /// <summary>The filled part of the track.</summary>
    public Color FillColor = new(0.75f, 0.12f, 0.1f);

    /// <summary>The handle.</summary>
    public Color HandleColor = new(0.9f, 0.9f, 0.9f);

    /// <summary>A slider starts as a dark track.</summary>
    public Slider() => Color = new Color(0.15f, 0.15f, 0.17f, 0.9f);

    /// <summary>
    /// The value, within the range and snapped when whole. A value set outside the range reads as the nearest end,
    /// so the range and value may be set in any order. Setting it calls the handlers when it changes.
    /// </summary>
    public float Value
    {
        get => Normalise(_value);
        set
        {
            if (float.IsNaN(value)) return;
            var before = Value;
            _value = value;
            var now = Value;
            if (now == before) return;
            foreach (var h in _handlers.ToArray()) h(now);
        }
    }

    /// <summary>The value as 0 … 1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi > lo ? (Value - lo) / (hi - lo) : 0;
        }
        set
        {
            var (lo, hi) = Range;
            Value = lo + Math.Clamp(value, 0, 1) * (hi - lo);
        }
    }

    /// <summary>Sets the value without calling the handlers.</summary>
    public void SetValueWithoutNotify(float value)
    {
        if (!float.IsNaN(value)) _value = value;
    }

    /// <summary>Binds a handler called with the new value whenever it changes.</summary>
    public void OnValueChanged(Action<float> handler) => _handlers.Add(handler);

    (float Lo, float Hi) Range => MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);

    float Normalise(float v)
    {
        var (lo, hi) = Range;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    float Step => KeyStep > 0 ? KeyStep : WholeNumbers ? 1 : (Range.Hi - Range.Lo) / 20f;

    internal override bool OnMoveKey(UiDirection direction)
    {
        switch (direction)
        {
            case UiDirection.Left: Value -= Step; return true;
            case UiDirection.Right: Value += Step; return true;
            default: return false;
        }
    }

    /// <summary>Sets the value from a pointer at screen x.</summary>
    internal void DragTo(float x, UiRect rect)
    {
        var handle = HandleWidth(rect);
        var track = rect.Width - handle;
        NormalizedValue = track > 0 ? (x - rect.X - handle * 0.5f) / track : 0;
    }

    static float HandleWidth(UiRect rect) => Math.Min(rect.Height, rect.Width * 0.25f);

    internal override void Emit(List<UiDrawCommand> into, UiRect rect, float alpha, float scale)
    {
        EmitFocusFrame(into, rect, alpha, scale);
        var tint = CurrentTint;
        var track = Scale(Tint(Color, tint), alpha);
        if (track.A > 0) into.Add(UiDrawCommand.Fill(rect, track));
        var handle = HandleWidth(rect);
        var at = rect.X + (rect.Width - handle) * NormalizedValue;
        var fill = Scale(Tint(FillColor, Interactable ? Color.White : DisabledTint), alpha);
        var inset = rect.Height * 0.3f;
        if (fill.A > 0 && at + handle * 0.5f > rect.X)
            into.Add(UiDrawCommand.Fill(new UiRect(rect.X, rect.Y + inset, at + handle * 0.5f - rect.X, rect.Height - inset * 2), fill));
        var knob = Scale(Tint(HandleColor, tint), alpha);
        if (knob.A > 0) into.Add(UiDrawCommand.Fill(new UiRect(at, rect.Y, handle, rect.Height), knob));
    }
}
