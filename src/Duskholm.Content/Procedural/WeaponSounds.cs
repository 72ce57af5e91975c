/*
 * Synthesises the weapon sound effects as mono sample buffers, with no audio assets. Register
 * pairs each name with a function that builds its clip. Each of these fills a float array sample
 * by sample from decaying sines, and in most cases seeded noise, then scales it with Normalise and
 * wraps it in an AudioClip. The OnePole and Band filters carry state from one sample to the next,
 * so each sound makes its own and must feed them in time order.
 */
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>Shots, reloads, swings, hits and pickup sounds, synthesised on first load.</summary>
public static class WeaponSounds
{
    /// <summary>
    /// Samples per second, used both for the clips and for the filter coefficients, so the two stay
    /// in step.
    /// </summary>
    const int Rate = 22050;

    /// <summary>The clip names this kit makes loadable.</summary>
    public static readonly string[] Names =
        ["pistolShot", "rifleShot", "carbineShot", "pistolReload", "rifleReload", "carbineReload", "knifeSwing", "axeSwing", "bladeHit", "weaponPickup", "ammoPickup"];

    /// <summary>Registers every weapon sound by name; a name already known is left alone.</summary>
    public static void Register()
    {
        // The last argument seeds the noise, so a clip is built from the same random sequence each
        // time. The name appears twice, as the registered key and as the clip's own name; keep
        // both equal to the entry in Names.
        Add("pistolShot", () => Shot("pistolShot", 0.45f, 0.035f, 2600, 150, 0.18f, 1));
        Add("rifleShot", () => Shot("rifleShot", 0.32f, 0.03f, 3200, 110, 0.12f, 2));
        Add("carbineShot", () => Shot("carbineShot", 0.95f, 0.06f, 1800, 70, 0.4f, 3));
        // Click times are in seconds from the start and must lie below the clip length, or the
        // click is dropped.
        Add("pistolReload", () => Reload("pistolReload", 2.5f, [0.3f, 1.25f, 1.9f, 2.05f], 4));
        Add("rifleReload", () => Reload("rifleReload", 3f, [0.35f, 1.5f, 1.65f, 2.35f, 2.5f], 5));
        Add("carbineReload", () => Reload("carbineReload", 2.5f, [0.25f, 0.45f, 0.9f, 1.3f, 1.7f, 2.1f, 2.3f], 6));
        Add("knifeSwing", () => Swing("knifeSwing", 0.28f, 900, 2600, 7));
        Add("axeSwing", () => Swing("axeSwing", 0.45f, 350, 1200, 8));
        Add("bladeHit", BladeHit);
        Add("weaponPickup", WeaponPickup);
        Add("ammoPickup", AmmoPickup);
    }

    static void Add(string name, Func<AudioClip> make)
    {
        AudioClips.RegisterOnce(name, make);
    }

    // A crack of bright noise, a low thump under it and a decaying room tail.
    static AudioClip Shot(string name, float seconds, float crack, float brightHz, float thumpHz, float tail, int seed)
    {
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(seed);
        var bright = new OnePole(brightHz);
        // Both filters hear the same noise; this one cuts off at a quarter of the frequency, 650
        // Hz for the pistol, and colours the tail.
        var dull = new OnePole(brightHz * 0.25f);
        float phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            // Rises from 0 to 1 over 1.5 ms, about 33 samples, so the noise does not start with a
            // step.
            var attack = MathF.Min(1, t / 0.0015f);
            var crackEnv = attack * MathF.Exp(-t / crack);
            var tailEnv = attack * MathF.Exp(-t / tail) * 0.35f;
            // The pitch drops from 2.5 times thumpHz towards thumpHz, 375 to 150 Hz for the
            // pistol. Adding up phase keeps the wave continuous while the frequency changes.
            phase += (thumpHz * (1 + 1.5f * MathF.Exp(-t / 0.02f))) / Rate;
            var thump = MathF.Sin(MathF.Tau * phase) * MathF.Exp(-t / (crack * 2.2f));
            s[i] = bright.Next(noise) * crackEnv + dull.Next(noise) * tailEnv + 0.9f * thump;
        }
        Normalise(s, 0.9f);
        return new AudioClip(name, s, Rate);
    }

    // Metal clicks at the given moments: magazine out, magazine in, the slide or bolt.
    static AudioClip Reload(string name, float seconds, float[] clicks, int seed)
    {
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(seed);
        for (var c = 0; c < clicks.Length; c++)
        {
            var start = (int)(clicks[c] * Rate);
            // Each click rings at its own pitch between 1800 and 2700 Hz. The noise below draws
            // from the same generator, so changing a click's length alters the pitch of those
            // after it.
            var ring = 1800 + 900 * (float)rng.NextDouble();
            var hp = new OnePole(4000);
            var len = (int)(0.09f * Rate);
            // A click lasts up to 90 ms and is cut at the end of the buffer.
            for (var i = 0; i < len && start + i < n; i++)
            {
                var t = i / (float)Rate;
                var noise = (float)(rng.NextDouble() * 2 - 1);
                // Taking the low-passed noise away from the noise leaves the bright part above
                // roughly 4 kHz.
                var click = (noise - hp.Next(noise)) * MathF.Exp(-t / 0.004f);
                var metal = MathF.Sin(MathF.Tau * ring * t) * MathF.Exp(-t / 0.018f) * 0.5f;
                var body = MathF.Sin(MathF.Tau * 220 * t) * MathF.Exp(-t / 0.012f) * 0.4f;
                // Adds rather than assigns, so clicks closer than 90 ms would mix. The first,
                // third and later odd-placed clicks are a little quieter.
                s[start + i] += (c % 2 == 0 ? 0.8f : 1f) * (click + metal + body);
            }
        }
        Normalise(s, 0.6f);
        return new AudioClip(name, s, Rate);
    }

    // Air torn by a blade: noise through a band that sweeps up and back down.
    static AudioClip Swing(string name, float seconds, float lowHz, float highHz, int seed)
    {
        var n = (int)(Rate * seconds);
        var s = new float[n];
        var rng = new Random(seed);
        var band = new Band();
        for (var i = 0; i < n; i++)
        {
            var p = i / (float)n;
            var bell = MathF.Sin(MathF.PI * p);
            // The centre follows the squared bell: the knife goes from 900 Hz through 1750 a
            // quarter of the way in to 2600 at the middle, then back. Loudness follows the same
            // curve, so both ends fade to silence.
            var hz = lowHz + (highHz - lowHz) * bell * bell;
            s[i] = band.Next((float)(rng.NextDouble() * 2 - 1), hz, 0.35f) * bell * bell;
        }
        Normalise(s, 0.55f);
        return new AudioClip(name, s, Rate);
    }

    // A dull thud with something wet in it.
    static AudioClip BladeHit()
    {
        var n = (int)(Rate * 0.32f);
        var s = new float[n];
        var rng = new Random(9);
        var low = new OnePole(700);
        var band = new Band();
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            // A sine whose frequency term slides from 130 towards 70 Hz as the thud dies away.
            var thud = MathF.Sin(MathF.Tau * (70 + 60 * MathF.Exp(-t / 0.03f)) * t) * MathF.Exp(-t / 0.06f);
            // The band's centre wobbles between 200 and 800 Hz about 14 times a second.
            var wet = band.Next(noise, 500 + 300 * MathF.Sin(t * 90), 0.2f) * MathF.Exp(-t / 0.09f);
            s[i] = thud + 0.6f * low.Next(noise) * MathF.Exp(-t / 0.02f) + 0.8f * wet;
        }
        Normalise(s, 0.8f);
        return new AudioClip("bladeHit", s, Rate);
    }

    // A weapon lifted off the floor: an inharmonic clank.
    static AudioClip WeaponPickup()
    {
        var n = (int)(Rate * 0.45f);
        var s = new float[n];
        float[] partials = [430, 1170, 1980, 2870];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var k = 0; k < partials.Length; k++)
                v += MathF.Sin(MathF.Tau * partials[k] * t) * MathF.Exp(-t / (0.12f / (k + 1))) / (k + 1);
            s[i] = v * MathF.Min(1, t / 0.002f);
        }
        Normalise(s, 0.6f);
        return new AudioClip("weaponPickup", s, Rate);
    }

    // Cartridges rattling in a box.
    static AudioClip AmmoPickup()
    {
        var n = (int)(Rate * 0.18f);
        var s = new float[n];
        var rng = new Random(11);
        for (var c = 0; c < 6; c++)
        {
            // Starts are 25 ms apart plus up to 10 ms of jitter. The last falls by 145 ms, leaving
            // room for its 27 ms tick within the 180 ms clip.
            var start = (int)((0.01f + c * 0.025f + 0.01f * (float)rng.NextDouble()) * Rate);
            var hz = 2500 + 1500 * (float)rng.NextDouble();
            for (var i = 0; i < 600 && start + i < n; i++)
            {
                var t = i / (float)Rate;
                // Ticks can overlap, so they are summed. By sample 600 the decay is near 1%, which
                // hides the cut.
                s[start + i] += MathF.Sin(MathF.Tau * hz * t) * MathF.Exp(-t / 0.006f);
            }
        }
        Normalise(s, 0.5f);
        return new AudioClip("ammoPickup", s, Rate);
    }

    /// <summary>
    /// Scales the buffer in place so its loudest sample reaches peak: with a maximum of 1.8 and a
    /// peak of 0.9, everything is halved. The sums above may pass 1, so this must come last.
    /// </summary>
    static void Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent or empty buffer stays as it is, avoiding a division by zero.
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    // A one-pole low-pass.
    sealed class OnePole(float hz)
    {
        /// <summary>
        /// Share of the gap to the input closed per sample, between 0 and 1 for a positive hz:
        /// about 0.18 at 700 Hz and 0.68 at 4000.
        /// </summary>
        readonly float _k = 1 - MathF.Exp(-MathF.Tau * hz / Rate);
        float _y;

        public float Next(float x) => _y += _k * (x - _y);
    }

    // A state-variable band-pass whose centre may move every sample.
    sealed class Band
    {
        float _low;
        float _band;

        public float Next(float x, float hz, float damping)
        {
            // Capping hz at a sixth of the rate, 3675 Hz, keeps f at 1 or below, as this filter
            // can blow up with larger steps.
            var f = 2 * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate);
            var high = x - _low - damping * _band;
            // The order matters: the band takes the high part computed from the old state, then
            // the low part takes the new band. Smaller damping gives a narrower, more ringing
            // band.
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }
}
