using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The interface's click, loadable by name as "buttonsound".</summary>
public static class UiSounds
{
    const int Rate = 22050;

    /// <summary>Makes "buttonsound" loadable; a clip already registered under the name is kept.</summary>
    public static void Register()
    {
        AudioClips.RegisterOnce("buttonsound", Click);
    }

    // A short woody tick: a falling sine knocked on a burst of noise.
    static AudioClip Click()
    {
        var n = Rate * 6 / 100;
        var s = new float[n];
        var rng = new Random(5);
        float phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            phase += (900 - 500 * t) / Rate;
            var env = MathF.Exp(-t * 9);
            s[i] = (MathF.Sin(phase * MathF.Tau) * 0.6f + ((float)rng.NextDouble() * 2 - 1) * 0.25f * MathF.Exp(-t * 30)) * env * 0.5f;
        }
        return new AudioClip("buttonsound", s, Rate);
    }
}
