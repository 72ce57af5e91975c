using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>The built-in clips the interactions load by name: "keysound" and "buttonsound".</summary>
public static class InteractionSounds
{
    const int Rate = 22050;

    /// <summary>Makes both clips loadable by name, leaving a name that is already known alone.</summary>
    public static void Register()
    {
        AudioClips.RegisterOnce("keysound", KeySound);
        AudioClips.RegisterOnce("buttonsound", ButtonSound);
    }

    // Two bright metallic pings a moment apart: keys knocking together on their ring.
    static AudioClip KeySound()
    {
        var s = new float[(int)(Rate * 0.35f)];
        Ping(s, 0f, 2350f, 0.4f);
        Ping(s, 0.09f, 3100f, 0.25f);
        return new AudioClip("keysound", s, Rate);
    }

    // A short, dull click with a low body.
    static AudioClip ButtonSound()
    {
        var s = new float[(int)(Rate * 0.08f)];
        Ping(s, 0f, 900f, 0.35f);
        Ping(s, 0f, 180f, 0.25f);
        return new AudioClip("buttonsound", s, Rate);
    }

    static void Ping(float[] s, float at, float hz, float gain)
    {
        for (var i = (int)(at * Rate); i < s.Length; i++)
        {
            var t = i / (float)Rate - at;
            // An inharmonic partial makes it ring like metal rather than beep.
            s[i] += gain * MathF.Exp(-t * 22f) * (MathF.Sin(MathF.Tau * hz * t) + 0.4f * MathF.Sin(MathF.Tau * hz * 2.76f * t));
        }
    }
}
