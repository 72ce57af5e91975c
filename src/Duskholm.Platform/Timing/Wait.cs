namespace Duskholm.Platform;

/// <summary>What a timed sequence yields to pause. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of game time; never ends while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new GameWait(seconds);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);

    internal abstract void Begin();

    internal abstract bool Done();

    sealed class GameWait(float seconds) : Wait
    {
        double _end;

        internal override void Begin() => _end = Time.GameTimeExact + seconds;

        internal override bool Done() => Time.GameTimeExact + 1e-6 >= _end;
    }

    sealed class RealWait(float seconds) : Wait
    {
        double _end;

        internal override void Begin() => _end = Time.RealTimeExact + seconds;

        internal override bool Done() => Time.RealTimeExact + 1e-6 >= _end;
    }

    sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override void Begin() { }

        internal override bool Done() => condition();
    }
}
