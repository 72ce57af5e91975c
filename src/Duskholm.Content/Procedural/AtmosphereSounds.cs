using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// The town's sound beyond the fight: a looping bed for each kind of place, far-off noises dropped
/// around the player, short stingers, and the music of the menu and the comics.
/// </summary>
public static class AtmosphereSounds
{
    const int Rate = 22050;
    const float BedSeconds = 12f;

    /// <summary>Looping beds, one per kind of place.</summary>
    public static readonly string[] Beds = ["bedStreet", "bedWorks", "bedChurch", "bedPumps", "bedHospital", "bedDocks", "bedMine", "bedSawmill", "bedDam"];

    /// <summary>Noises heard now and then somewhere around the player.</summary>
    public static readonly string[] Distant = ["farDoor", "glassBreak", "distantGroan"];

    /// <summary>Every clip this kit makes.</summary>
    public static readonly string[] Names = [.. Beds, .. Distant, "stingHorde", "stingKey", "musicMenu", "musicComic"];

    /// <summary>Makes every clip of <see cref="Names"/> loadable; a name already known is left alone.</summary>
    public static void Register()
    {
        Add("bedStreet", () => Bed("bedStreet", 101, wind: 1f, moans: 1f, creaks: 0.3f));
        Add("bedWorks", () => Bed("bedWorks", 103, wind: 0.8f, creaks: 0.8f, hum: 0.3f, moans: 0.5f));
        Add("bedChurch", () => Bed("bedChurch", 107, wind: 0.6f, creaks: 0.8f, drone: 0.8f, drips: 0.3f));
        Add("bedPumps", () => Bed("bedPumps", 109, hum: 1f, drips: 1f, creaks: 0.3f));
        Add("bedHospital", () => Bed("bedHospital", 113, hum: 0.7f, humHz: 100f, drips: 0.6f, moans: 0.8f));
        Add("bedDocks", () => Bed("bedDocks", 127, wind: 1f, water: 0.8f, creaks: 0.7f));
        Add("bedMine", () => Bed("bedMine", 131, drips: 1f, creaks: 0.9f, drone: 0.5f));
        Add("bedSawmill", () => Bed("bedSawmill", 137, wind: 0.9f, creaks: 1f, moans: 0.4f));
        Add("bedDam", () => Bed("bedDam", 139, water: 1f, hum: 0.6f, wind: 0.5f));
        Add("farDoor", FarDoor);
        Add("glassBreak", GlassBreak);
        Add("distantGroan", DistantGroan);
        Add("stingHorde", StingHorde);
        Add("stingKey", StingKey);
        Add("musicMenu", () => Music("musicMenu", 211, [[57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59]]));
        Add("musicComic", () => Music("musicComic", 223, [[50, 53, 57], [46, 50, 53], [48, 51, 55], [45, 49, 52]]));
    }

    static void Add(string name, Func<AudioClip> make)
    {
        AudioClips.RegisterOnce(name, make);
    }

    static float Noise(Random rng) => (float)(rng.NextDouble() * 2 - 1);

    static float Hz(int midiNote) => 440f * MathF.Pow(2, (midiNote - 69) / 12f);

    // A bed is mixed a second longer than its loop; that second is laid over the start so the ends meet.
    static AudioClip Bed(string name, int seed, float wind = 0, float drips = 0, float hum = 0, float humHz = 50f,
        float moans = 0, float creaks = 0, float drone = 0, float water = 0)
    {
        var n = (int)(Rate * BedSeconds);
        var fade = Rate;
        var s = new float[n + fade];
        var rng = new Random(seed);
        if (wind > 0) Wind(s, rng, wind);
        if (water > 0) Water(s, rng, water);
        if (hum > 0) Hum(s, hum, humHz);
        if (drone > 0) Drone(s, drone);
        if (drips > 0) Events(s, rng, (int)(6 * drips) + 2, Drip, 0.5f * MathF.Max(drips, 0.5f));
        if (creaks > 0) Events(s, rng, (int)(3 * creaks) + 1, Creak, 0.35f * MathF.Max(creaks, 0.5f));
        if (moans > 0) Events(s, rng, (int)(2 * moans) + 1, FarMoan, 0.45f * MathF.Max(moans, 0.5f));
        var loop = new float[n];
        for (var i = 0; i < n; i++)
        {
            var tail = i < fade ? s[n + i] * (1 - i / (float)fade) : 0;
            loop[i] = s[i] * (i < fade ? i / (float)fade : 1) + tail;
        }
        Normalise(loop, 0.6f);
        return new AudioClip(name, loop, Rate);
    }

    // Gusts: noise through two slow low-passes, its loudness rising and falling over a few seconds.
    static void Wind(float[] s, Random rng, float level)
    {
        float a = 0, b = 0, howl = 0, howlV = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var gust = 0.55f + 0.3f * MathF.Sin(t * 0.9f) + 0.15f * MathF.Sin(t * 2.3f + 1);
            a += 0.03f * (Noise(rng) - a);
            b += 0.03f * (a - b);
            // A faint whistle round a corner: the noise rung through a wandering resonance.
            var f = MathF.Tau * (380 + 90 * MathF.Sin(t * 0.4f)) / Rate;
            howlV += f * (a - howl - 0.02f * howlV);
            howl += f * howlV;
            s[i] += level * gust * (b * 9 + howl * 0.25f);
        }
    }

    // Water against stone: low rushing noise that surges slowly.
    static void Water(float[] s, Random rng, float level)
    {
        float a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            a += 0.12f * (Noise(rng) - a);
            b += 0.12f * (a - b);
            s[i] += level * b * (0.7f + 0.3f * MathF.Sin(t * 1.7f)) * 2.5f;
        }
    }

    // Mains hum: the fundamental and a few harmonics, gently beating.
    static void Hum(float[] s, float level, float hz)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var w = MathF.Tau * hz * t;
            s[i] += level * 0.12f * (MathF.Sin(w) + 0.5f * MathF.Sin(2 * w) + 0.3f * MathF.Sin(3 * w + 0.3f * MathF.Sin(t)));
        }
    }

    // A low organ-like drone under stone vaults.
    static void Drone(float[] s, float level)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var swell = 0.7f + 0.3f * MathF.Sin(t * 0.5f);
            s[i] += level * 0.12f * swell * (MathF.Sin(MathF.Tau * 43.65f * t) + 0.6f * MathF.Sin(MathF.Tau * 65.4f * t) + 0.25f * MathF.Sin(MathF.Tau * 87.3f * t));
        }
    }

    // Sounds dropped at random moments, each whole inside the mix so none is cut by the loop's seam.
    static void Events(float[] s, Random rng, int count, Func<Random, float[]> make, float gain)
    {
        for (var k = 0; k < count; k++)
        {
            var e = make(rng);
            var room = s.Length - Rate - e.Length;
            if (room <= 0) continue;
            var at = rng.Next(room);
            for (var i = 0; i < e.Length; i++) s[at + i] += e[i] * gain;
        }
    }

    // A drop into a puddle: a short ping that slides up, and its echo.
    static float[] Drip(Random rng)
    {
        var e = new float[Rate * 2 / 5];
        var hz = 900 + (float)rng.NextDouble() * 900;
        for (var i = 0; i < e.Length; i++)
        {
            var t = i / (float)Rate;
            var ping = MathF.Sin(MathF.Tau * hz * t * (1 + 2 * t)) * MathF.Exp(-t * 40);
            var echo = t > 0.12f ? 0.3f * MathF.Sin(MathF.Tau * hz * (t - 0.12f)) * MathF.Exp(-(t - 0.12f) * 30) : 0;
            e[i] = 0.8f * (ping + echo);
        }
        return e;
    }

    // Timber under load: a slow pulse train through a woody resonance.
    static float[] Creak(Random rng)
    {
        var e = new float[(int)(Rate * (0.6f + rng.NextDouble() * 0.6))];
        float phase = 0, y1 = 0, y2 = 0;
        var f = 500 + (float)rng.NextDouble() * 400;
        for (var i = 0; i < e.Length; i++)
        {
            var t = i / (float)e.Length;
            phase += (30 + 40 * t + 15 * MathF.Sin(t * 17)) / Rate;
            var pulse = phase - MathF.Floor(phase) < 0.1f ? 1f : 0f;
            phase -= MathF.Floor(phase);
            var y = Resonate(pulse + 0.05f * Noise(rng), f, 0.985f, ref y1, ref y2);
            e[i] = y * 4 * MathF.Sin(MathF.PI * t);
        }
        return e;
    }

    // A groan a long way off: a low buzzing voice with most of its brightness lost on the way.
    static float[] FarMoan(Random rng)
    {
        var e = new float[(int)(Rate * (1.6f + rng.NextDouble()))];
        var baseHz = 70 + (float)rng.NextDouble() * 30;
        float phase = 0, y1 = 0, y2 = 0, lp = 0;
        for (var i = 0; i < e.Length; i++)
        {
            var t = i / (float)e.Length;
            phase += baseHz * (1 + 0.2f * MathF.Sin(MathF.PI * t)) / Rate;
            phase -= MathF.Floor(phase);
            var saw = 2 * phase - 1 + 0.2f * Noise(rng);
            var voiced = Resonate(saw, 450, 0.97f, ref y1, ref y2);
            lp += 0.08f * (voiced - lp);
            e[i] = lp * 6 * MathF.Pow(MathF.Sin(MathF.PI * t), 1.5f);
        }
        return e;
    }

    static float Resonate(float x, float hz, float r, ref float y1, ref float y2)
    {
        var w = MathF.Tau * hz / Rate;
        var y = (1 - r) * x + 2 * r * MathF.Cos(w) * y1 - r * r * y2;
        y2 = y1;
        y1 = y;
        return y;
    }

    // A heavy door slamming somewhere far: a dull thump, a rattle and the room ringing after.
    static AudioClip FarDoor()
    {
        var rng = new Random(151);
        var s = new float[(int)(Rate * 1.4f)];
        float lp = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var thump = MathF.Sin(MathF.Tau * (70 * t - 12 * t * t)) * MathF.Exp(-t * 9);
            var rattle = t is > 0.05f and < 0.3f ? Noise(rng) * MathF.Exp(-(t - 0.05f) * 14) * 0.5f : 0;
            var ring = Resonate(Noise(rng), 180, 0.995f, ref y1, ref y2) * MathF.Exp(-t * 3);
            lp += 0.15f * (thump + rattle + ring * 2 - lp);
            s[i] = lp * MathF.Min(1, t / 0.002f);
        }
        Normalise(s, 0.8f);
        return new AudioClip("farDoor", s, Rate);
    }

    // A pane giving way: a crack, then bright shards pinging as they land.
    static AudioClip GlassBreak()
    {
        var rng = new Random(157);
        var s = new float[(int)(Rate * 1.2f)];
        float last = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = Noise(rng);
            var hp = white - last;
            last = white;
            s[i] = hp * MathF.Exp(-t * 18) * 0.9f;
        }
        for (var k = 0; k < 28; k++)
        {
            var at = (int)(Rate * (0.02 + Math.Pow(rng.NextDouble(), 1.6) * 0.9));
            var hz = 2500 + (float)rng.NextDouble() * 4500;
            var gain = 0.5f * MathF.Exp(-at / (float)Rate * 2);
            for (var i = 0; i < Rate / 10 && at + i < s.Length; i++)
                s[at + i] += gain * MathF.Sin(MathF.Tau * hz * i / Rate) * MathF.Exp(-i / (float)Rate * 60);
        }
        Normalise(s, 0.75f);
        return new AudioClip("glassBreak", s, Rate);
    }

    static AudioClip DistantGroan()
    {
        var s = FarMoan(new Random(163));
        Normalise(s, 0.8f);
        return new AudioClip("distantGroan", s, Rate);
    }

    // The dead waking: a low cluster swelling under a scraping high note, cut off short.
    static AudioClip StingHorde()
    {
        var rng = new Random(167);
        var s = new float[(int)(Rate * 2.4f)];
        float scrape = 0, y1 = 0, y2 = 0;
        float[] cluster = [Hz(38), Hz(39), Hz(45), Hz(46)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t / 0.08f) * MathF.Exp(-t * 1.3f);
            var low = 0f;
            foreach (var hz in cluster)
            {
                var p = hz * t;
                low += 2 * (p - MathF.Floor(p)) - 1;
            }
            scrape = Resonate(Noise(rng), 2200 + 600 * t, 0.996f, ref y1, ref y2);
            s[i] = env * (low * 0.18f + scrape * 2.5f * MathF.Exp(-t * 2));
        }
        Normalise(s, 0.85f);
        return new AudioClip("stingHorde", s, Rate);
    }

    // Something gained: a cold bell, its partials out of tune with one another.
    static AudioClip StingKey()
    {
        var s = new float[(int)(Rate * 1.8f)];
        (float Ratio, float Gain, float Decay)[] partials = [(1, 1, 2.5f), (2.41f, 0.5f, 4), (2.98f, 0.35f, 5), (4.2f, 0.25f, 7), (5.43f, 0.15f, 9)];
        var hz = Hz(76);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            foreach (var (ratio, gain, decay) in partials)
                v += gain * MathF.Sin(MathF.Tau * hz * ratio * t) * MathF.Exp(-t * decay);
            // A second strike a minor sixth below, late.
            if (t > 0.25f) v += 0.6f * MathF.Sin(MathF.Tau * Hz(68) * (t - 0.25f)) * MathF.Exp(-(t - 0.25f) * 2.2f);
            s[i] = v * MathF.Min(1, t / 0.003f);
        }
        Normalise(s, 0.7f);
        return new AudioClip("stingKey", s, Rate);
    }

    // A slow loop of pad chords with a music box picking notes over it. Each chord overlaps the next;
    // written round the loop, the last one fades into the first.
    static AudioClip Music(string name, int seed, int[][] chords)
    {
        const float chordSeconds = 6f;
        var per = (int)(Rate * chordSeconds);
        var n = per * chords.Length;
        var fade = Rate * 2;
        var s = new float[n];
        var rng = new Random(seed);
        var length = per + fade;
        // The chords' pads are most of the work and independent: made side by side, then laid in
        // their order, so every sample sums the same values in the same order as one at a time.
        var pads = new float[chords.Length][];
        Parallel.For(0, chords.Length, c => pads[c] = Pad(chords[c], length));
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * per - fade / 2;
            for (var j = 0; j < length; j++) s[((start + j) % n + n) % n] += pads[c][j];
            // The music box: a few notes of the chord an octave up, at uneven moments.
            for (var k = 0; k < 4; k++)
            {
                var hz = Hz(chords[c][rng.Next(chords[c].Length)] + 12);
                var at = c * per + (int)(per * (k + rng.NextDouble() * 0.6) / 4);
                for (var i = 0; i < Rate; i++)
                {
                    var t = i / (float)Rate;
                    s[(at + i) % n] += 0.25f * (MathF.Sin(MathF.Tau * hz * t) + 0.2f * MathF.Sin(MathF.Tau * hz * 4 * t)) * MathF.Exp(-t * 4) * MathF.Min(1, t / 0.002f);
                }
            }
        }
        Normalise(s, 0.55f);
        return new AudioClip(name, s, Rate);
    }

    // One chord held for `length` samples, swelling in and out: three partials a note.
    static float[] Pad(int[] chord, int length)
    {
        var pad = new float[length];
        var env = new Sine(Math.PI / length);
        var partials = new Sine[chord.Length * 3];
        for (var k = 0; k < chord.Length; k++)
        {
            var hz = Hz(chord[k] - 12);
            partials[k * 3] = new Sine(Math.Tau * hz / Rate);
            partials[k * 3 + 1] = new Sine(Math.Tau * hz * 2.003f / Rate);
            partials[k * 3 + 2] = new Sine(Math.Tau * hz * 3.01f / Rate);
        }
        for (var j = 0; j < length; j++)
        {
            var v = 0f;
            for (var k = 0; k < partials.Length; k += 3)
                v += partials[k].Next() + 0.3f * partials[k + 1].Next() + 0.15f * partials[k + 2].Next();
            pad[j] = env.Next() * v * 0.12f;
        }
        return pad;
    }

    // A sine wave stepped by rotation instead of a sine call a sample: the menu's music is made while
    // the game starts, and that was most of the menu's build. Doubles keep it true over a whole loop.
    struct Sine(double step)
    {
        double _cos = 1, _sin;
        readonly double _stepCos = Math.Cos(step), _stepSin = Math.Sin(step);

        public float Next()
        {
            var v = _sin;
            (_cos, _sin) = (_cos * _stepCos - _sin * _stepSin, _sin * _stepCos + _cos * _stepSin);
            return (float)v;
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
