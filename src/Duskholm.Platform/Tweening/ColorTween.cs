namespace Duskholm.Platform.Tweening;

/// <summary>A colour animated from one value to another, handed to a callback on every update. Ends with its object.</summary>
public sealed class ColorTween
{
    readonly Action<Color> _onUpdate;
    double _elapsed;

    ColorTween(SceneObject target, Color from, Color to, float seconds, bool pingPong, bool unscaled, Action<Color> onUpdate)
    {
        Target = target;
        From = from;
        To = to;
        Seconds = seconds;
        PingPong = pingPong;
        Unscaled = unscaled;
        _onUpdate = onUpdate;
    }

    /// <summary>The object the tween lives with.</summary>
    public SceneObject Target { get; }

    /// <summary>The colour at the start.</summary>
    public Color From { get; }

    /// <summary>The colour at the end of a sweep.</summary>
    public Color To { get; }

    /// <summary>Seconds of one sweep.</summary>
    public float Seconds { get; }

    /// <summary>Sweeps back and forth without end; otherwise stops after one sweep.</summary>
    public bool PingPong { get; }

    /// <summary>Runs on real time, so it goes on while the game is frozen.</summary>
    public bool Unscaled { get; }

    /// <summary>The colour last handed to the callback.</summary>
    public Color Current { get; private set; }

    /// <summary>True until stopped, finished or its object destroyed.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Starts a tween; the callback gets <paramref name="from"/> at once and the tweened colour on every frame after.</summary>
    public static ColorTween Start(SceneObject target, Color from, Color to, float seconds, bool pingPong, bool unscaled, Action<Color> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(onUpdate);
        var tween = new ColorTween(target, from, to, seconds, pingPong, unscaled, onUpdate);
        if (target.IsDestroyed)
        {
            tween.IsRunning = false;
            return tween;
        }
        Tweens.Add(tween);
        if (!(seconds > 0))
        {
            // Nothing to sweep; flipping every frame would only flicker.
            tween.Emit(to);
            tween.Stop();
            return tween;
        }
        tween.Emit(from);
        return tween;
    }

    /// <summary>Stops the tween where it is; stopping twice is harmless.</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Advances by this frame's time; false once the tween is over.</summary>
    internal bool Advance()
    {
        if (!IsRunning) return false;
        if (Target.IsDestroyed)
        {
            IsRunning = false;
            return false;
        }
        _elapsed += Unscaled ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        var phase = _elapsed / Seconds;
        float t;
        if (PingPong)
        {
            var sweep = Math.Floor(phase);
            var frac = (float)(phase - sweep);
            t = sweep % 2 == 0 ? frac : 1 - frac;
        }
        else t = (float)Math.Min(1, phase);
        Emit(Color.Lerp(From, To, t));
        if (!PingPong && phase >= 1) IsRunning = false;
        return IsRunning;
    }

    void Emit(Color c)
    {
        Current = c;
        _onUpdate(c);
    }
}

/// <summary>The running tweens, advanced once a frame with the widgets.</summary>
internal static class Tweens
{
    static readonly List<ColorTween> Running = [];
    static readonly List<ColorTween> Added = [];

    internal static void Add(ColorTween tween) => Added.Add(tween);

    internal static void Advance()
    {
        // Tweens started by a callback join next frame, so none runs twice in one.
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
        for (var i = 0; i < Running.Count; i++)
        {
            if (Running[i].Advance()) continue;
            Running.RemoveAt(i);
            i--;
        }
    }

    internal static int Count => Running.Count + Added.Count;

    internal static void Reset()
    {
        Running.Clear();
        Added.Clear();
    }
}
