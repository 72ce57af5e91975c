using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The kit's synthesised sounds, registered with <see cref="AudioClips"/> under their names.</summary>
public static class Sounds
{
    const int Rate = 22050;

    /// <summary>Makes "footstep" and "ambience" loadable by name; clips are synthesised on first load.</summary>
    public static void Register()
    {
        // Registering again would throw away clips already made, so a known name is left alone.
        AudioClips.RegisterOnce("footstep", Footstep);
        AudioClips.RegisterOnce("ambience", Ambience);
        AudioClips.RegisterOnce("playerHurt", PlayerHurt);
        AudioClips.RegisterOnce("playerDie", PlayerDie);
    }

    /// <summary>A grunt: a short voiced buzz that falls in pitch, roughened with noise.</summary>
    internal static AudioClip PlayerHurt() => Voice("playerHurt", 0.28f, 190, 120, 11);

    /// <summary>A long falling groan with a breath at the end.</summary>
    internal static AudioClip PlayerDie() => Voice("playerDie", 1.3f, 170, 70, 17);

    // A crude voice: a buzzy saw through a resonance, pitch sliding down, breath noise on top.
    static AudioClip Voice(string name, float seconds, float startHz, float endHz, int seed)
    {
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(seed);
        float phase = 0, bp = 0, bpv = 0, lp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = startHz + (endHz - startHz) * t + 6 * MathF.Sin(i * 0.0021f);
            phase += hz / Rate;
            phase -= MathF.Floor(phase);
            var saw = 2 * phase - 1;
            // A resonance near 700 Hz gives the buzz a throat.
            const float f = 2 * MathF.PI * 700 / Rate;
            bpv += f * (saw - bp - 0.35f * bpv);
            bp += f * bpv;
            lp += 0.2f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            var env = MathF.Min(1, t * 25) * MathF.Pow(1 - t, 1.5f);
            s[i] = env * (0.8f * bp + 0.25f * saw + 0.5f * lp);
        }
        Normalise(s, 0.7f);
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A boot on grit: a low thump under a short burst of filtered noise.</summary>
    internal static AudioClip Footstep()
    {
        var n = (int)(Rate * 0.22f);
        var s = new float[n];
        var rng = new Random(7);
        float lp = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var attack = MathF.Min(1, t / 0.004f);
            // Scuff of grit: noise low-passed twice, dying fast; a second, softer scuff follows the heel.
            var white = (float)(rng.NextDouble() * 2 - 1);
            lp += 0.35f * (white - lp);
            lp2 += 0.35f * (lp - lp2);
            var grit = lp2 * (MathF.Exp(-t * 38) + 0.35f * MathF.Exp(-MathF.Max(0, t - 0.06f) * 45) * (t > 0.06f ? 1 : 0));
            // Heel: a sine that drops in pitch.
            var thump = MathF.Sin(MathF.Tau * (95 * t - 120 * t * t)) * MathF.Exp(-t * 30);
            s[i] = attack * (1.6f * grit + 0.6f * thump);
        }
        Normalise(s, 0.8f);
        return new AudioClip("footstep", s, Rate);
    }

    /// <summary>An 8-second loop of low drone and distant wind; the ends meet without a click.</summary>
    internal static AudioClip Ambience()
    {
        const float seconds = 8f;
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(13);
        float lp = 0, lp2 = 0;
        // Wind is made a second longer than the loop; that second is faded into the start.
        var fade = Rate;
        var wind = new float[n + fade];
        for (var i = 0; i < wind.Length; i++)
        {
            lp += 0.02f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            lp2 += 0.02f * (lp - lp2);
            wind[i] = lp2;
        }
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Whole cycles per loop (55, 82.5 and 110.25 Hz over 8 s) so the drone wraps cleanly.
            var drone = 0.5f * MathF.Sin(MathF.Tau * 55f * t)
                + 0.25f * MathF.Sin(MathF.Tau * 82.5f * t + 0.7f * MathF.Sin(MathF.Tau * t / seconds))
                + 0.12f * MathF.Sin(MathF.Tau * 110.25f * t);
            var swell = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 2 * t / seconds);
            var w = wind[i];
            if (i < fade)
            {
                var k = i / (float)fade;
                w = wind[i] * k + wind[n + i] * (1 - k);
            }
            s[i] = drone * swell * 0.5f + w * 6f;
        }
        Normalise(s, 0.5f);
        return new AudioClip("ambience", s, Rate);
    }

    static void Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }
}
