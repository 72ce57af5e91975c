namespace Duskholm.Platform;

/// <summary>The engine's clocks. Game time follows the time scale; real time does not.</summary>
public static class Time
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game is allowed to see, so a stall does not teleport things.</summary>
    public const float MaxDeltaTime = 0.1f;

    static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame; inside a physics step, the step's length.</summary>
    public static float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public static float FrameDeltaTime { get; private set; }

    /// <summary>Seconds of this frame regardless of the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>How fast game time runs: 1 normal, 0 frozen.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// True while time is stopped or all but stopped: the game's panels freeze it and run their fades
    /// at a thousandth, and play that waits behind them takes no input.
    /// </summary>
    public static bool StandsStill => _timeScale < 0.01f;

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public static float GameTime => (float)GameTimeExact;

    /// <summary>Real seconds since the engine started (unscaled).</summary>
    public static float RealTime => (float)RealTimeExact;

    /// <summary>Frames run so far; the current frame's number while it runs.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while the engine runs the physics-step calls.</summary>
    public static bool InPhysicsStep { get; internal set; }

    /// <summary>Fraction of a physics step that game time has run past the last step, for drawing.</summary>
    public static float StepBlend { get; internal set; }

    internal static double GameTimeExact { get; private set; }

    internal static double RealTimeExact { get; private set; }

    internal static void Advance(float unscaledDt)
    {
        UnscaledDeltaTime = Math.Clamp(unscaledDt, 0f, MaxDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        GameTimeExact += FrameDeltaTime;
        RealTimeExact += UnscaledDeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        FrameDeltaTime = 0;
        UnscaledDeltaTime = 0;
        GameTimeExact = 0;
        RealTimeExact = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        StepBlend = 0;
    }
}
