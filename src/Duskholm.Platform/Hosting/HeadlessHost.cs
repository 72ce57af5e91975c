namespace Duskholm.Platform;

/// <summary>Runs frames without a window at a fixed frame time, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    /// <summary>The fixed frame time: 60 frames per second.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs one frame.</summary>
    public void Step() => Engine.Frame(FrameTime);

    /// <summary>Runs <paramref name="frames"/> frames, stopping early when the game quits.</summary>
    public int Run(int frames)
    {
        var ran = 0;
        while (ran < frames && !App.QuitRequested)
        {
            Step();
            ran++;
        }
        return ran;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public int RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames && !App.QuitRequested; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }
}
