using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// Synthesised voices of the dead and the noises of the hazards: groans, hurt, attack and death
/// cries, the barrel's blast, its fire, and escaping steam. Registered with <see cref="AudioClips"/>.
/// </summary>
public static class ZombieSounds
{
    const int Rate = 22050;

    /// <summary>How many different groans there are ("zombieGroan0" …).</summary>
    public const int GroanCount = 3;

    /// <summary>Makes every clip of this kit loadable by name; each is synthesised on first load.</summary>
    public static void Register()
    {
        for (var i = 0; i < GroanCount; i++)
        {
            var k = i;
            Add("zombieGroan" + k, () => Groan(k));
        }
        Add("zombieHurt", Hurt);
        Add("zombieAttack", Attack);
        Add("zombieDeath", Death);
        Add("barrelBoom", Boom);
        Add("fireCrackle", Crackle);
        Add("steamHiss", Hiss);
    }

    static void Add(string name, Func<AudioClip> make)
    {
        // Registering again would throw away a clip already made.
        AudioClips.RegisterOnce(name, make);
    }

    /// <summary>A throat: a buzzing source through two vowel resonances, with breath noise.</summary>
    sealed class Voice(int seed)
    {
        readonly Random _rng = new(seed);
        float _phase, _b1, _b2, _c1, _c2, _breath;

        // Resonances as two-pole band-passes; f1/f2 pick the vowel ("uh" … "aa").
        public float Next(float pitch, float f1, float f2, float rasp)
        {
            _phase += pitch / Rate;
            _phase -= MathF.Floor(_phase);
            // A sawtooth with a jittered period is a cracked, dry throat.
            var saw = 2 * _phase - 1 + rasp * (float)(_rng.NextDouble() * 2 - 1);
            _breath += 0.3f * ((float)(_rng.NextDouble() * 2 - 1) - _breath);
            var src = saw + _breath * 0.6f;
            var a = Resonate(src, f1, ref _b1, ref _b2);
            var b = Resonate(src, f2, ref _c1, ref _c2);
            return a + 0.6f * b;
        }

        static float Resonate(float x, float f, ref float y1, ref float y2)
        {
            const float r = 0.97f;
            var w = MathF.Tau * f / Rate;
            var y = (1 - r) * x + 2 * r * MathF.Cos(w) * y1 - r * r * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    /// <summary>A long moan that rises and sags, then quiet: looped, it groans every few seconds.</summary>
    internal static AudioClip Groan(int variant)
    {
        var seconds = 3.2f + variant * 0.7f;
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var v = new Voice(31 + variant);
        var baseHz = 78f + variant * 14f;
        var length = 1.4f + variant * 0.25f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            if (t > length) break;
            var k = t / length;
            var env = MathF.Sin(MathF.PI * k) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 3.1f * t));
            var pitch = baseHz * (1 + 0.18f * MathF.Sin(MathF.PI * k) - 0.1f * k) * (1 + 0.02f * MathF.Sin(MathF.Tau * 5.5f * t));
            // The mouth opens as the moan swells.
            s[i] = env * v.Next(pitch, 420 + 260 * env, 900 + 300 * k, 0.25f);
        }
        Normalise(s, 0.7f);
        return new AudioClip("zombieGroan" + variant, s, Rate);
    }

    /// <summary>A short grunt that chokes off: the sound of a hit.</summary>
    internal static AudioClip Hurt()
    {
        var n = (int)(Rate * 0.45f);
        var s = new float[n];
        var v = new Voice(47);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 7);
            s[i] = env * v.Next(170 - 120 * t, 650, 1200, 0.4f);
        }
        Normalise(s, 0.85f);
        return new AudioClip("zombieHurt", s, Rate);
    }

    /// <summary>A snarl that rises into the lunge.</summary>
    internal static AudioClip Attack()
    {
        var n = (int)(Rate * 0.7f);
        var s = new float[n];
        var v = new Voice(53);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t / 0.05f) * (t < 0.5f ? 1 : MathF.Exp(-(t - 0.5f) * 20));
            s[i] = env * v.Next(120 + 90 * t, 700, 1500 + 500 * t, 0.7f);
        }
        Normalise(s, 0.85f);
        return new AudioClip("zombieAttack", s, Rate);
    }

    /// <summary>A falling moan that gurgles out.</summary>
    internal static AudioClip Death()
    {
        var n = (int)(Rate * 1.6f);
        var s = new float[n];
        var v = new Voice(59);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t / 0.03f) * MathF.Exp(-t * 1.8f);
            var gurgle = 0.6f + 0.4f * MathF.Sin(MathF.Tau * (9 + 6 * t) * t);
            s[i] = env * gurgle * v.Next(140 * MathF.Exp(-t * 0.9f), 500 - 150 * t, 1000, 0.45f);
        }
        Normalise(s, 0.85f);
        return new AudioClip("zombieDeath", s, Rate);
    }

    /// <summary>A blast: a deep thump under a roar of noise that dies away into crackle.</summary>
    internal static AudioClip Boom()
    {
        var n = (int)(Rate * 2.6f);
        var s = new float[n];
        var rng = new Random(61);
        float lp = 0, lp2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var white = (float)(rng.NextDouble() * 2 - 1);
            // The roar darkens as it fades: the filter closes with time.
            var k = 0.5f * MathF.Exp(-t * 2.5f) + 0.03f;
            lp += k * (white - lp);
            lp2 += k * (lp - lp2);
            var roar = lp2 * MathF.Exp(-t * 2.2f) * 3f;
            var thump = MathF.Sin(MathF.Tau * (55 * t - 10 * t * t)) * MathF.Exp(-t * 4f);
            var crackle = rng.NextDouble() < 0.002 * MathF.Exp(-t) ? white * 0.8f : 0;
            s[i] = MathF.Min(1, t / 0.003f) * (roar + thump * 0.9f) + crackle;
        }
        Normalise(s, 0.95f);
        return new AudioClip("barrelBoom", s, Rate);
    }

    /// <summary>Two seconds of a small fire: soft roar with pops; loops.</summary>
    internal static AudioClip Crackle()
    {
        var n = Rate * 2;
        var s = new float[n];
        var rng = new Random(67);
        float lp = 0, pop = 0;
        for (var i = 0; i < n; i++)
        {
            lp += 0.05f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            if (rng.NextDouble() < 0.0012) pop = (float)(rng.NextDouble() * 0.9 + 0.3);
            pop *= 0.985f;
            s[i] = lp * 1.5f + pop * (float)(rng.NextDouble() * 2 - 1);
        }
        Fade(s, Rate / 50);
        Normalise(s, 0.5f);
        return new AudioClip("fireCrackle", s, Rate);
    }

    /// <summary>Steam escaping a broken main: bright, steady hiss with a slow surge; loops.</summary>
    internal static AudioClip Hiss()
    {
        var n = Rate * 3;
        var s = new float[n];
        var rng = new Random(71);
        float last = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var white = (float)(rng.NextDouble() * 2 - 1);
            // High-passed noise; whole cycles of the surge per loop, so it wraps cleanly.
            var hp = white - last;
            last = white;
            s[i] = hp * (0.75f + 0.25f * MathF.Sin(MathF.Tau * t / 1.5f));
        }
        Fade(s, Rate / 50);
        Normalise(s, 0.45f);
        return new AudioClip("steamHiss", s, Rate);
    }

    // Short fades at both ends so a looped clip does not click.
    static void Fade(float[] s, int length)
    {
        for (var i = 0; i < length && i < s.Length; i++)
        {
            var k = i / (float)length;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
    }

    static void Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }
}
