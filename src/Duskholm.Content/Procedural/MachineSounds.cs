using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>Synthesised sounds of the machinery, registered with <see cref="AudioClips"/> under their names.</summary>
public static class MachineSounds
{
    const int Rate = 22050;

    /// <summary>The clip names this kit makes.</summary>
    public static readonly string[] Names = ["doorCreak", "ironDoor", "leverClunk", "valveTurn", "fuelPour", "liftArrive", "batteryPickup", "flashlightClick"];

    /// <summary>Makes every clip of <see cref="Names"/> loadable; a name already known is left alone.</summary>
    public static void Register()
    {
        Add("doorCreak", DoorCreak);
        Add("ironDoor", IronDoor);
        Add("leverClunk", LeverClunk);
        Add("valveTurn", ValveTurn);
        Add("fuelPour", FuelPour);
        Add("liftArrive", LiftArrive);
        Add("batteryPickup", BatteryPickup);
        Add("flashlightClick", FlashlightClick);
    }

    static void Add(string name, Func<AudioClip> make)
    {
        AudioClips.RegisterOnce(name, make);
    }

    // A hinge dragging: a slow pulse train whose rate wanders, through a squeaky resonance.
    static AudioClip DoorCreak() => Make("doorCreak", 1.1f, 0.7f, (t, rng, s) =>
    {
        var rate = 55 + 35 * MathF.Sin(t * 5.1f) + 20 * MathF.Sin(t * 13f);
        s.Phase += rate / Rate;
        var pulse = s.Phase - MathF.Floor(s.Phase) < 0.12f ? 1f : 0f;
        s.Phase -= MathF.Floor(s.Phase);
        var squeak = s.Resonate(pulse + 0.05f * Noise(rng), 1400 + 500 * MathF.Sin(t * 3.3f), 0.03f);
        return squeak * Env(t, 0.03f, 1.1f);
    });

    // Heavy bolts sliding back and a long low rumble of the leaves.
    static AudioClip IronDoor() => Make("ironDoor", 1.6f, 0.8f, (t, rng, s) =>
    {
        s.Low += 0.04f * (Noise(rng) - s.Low);
        var rumble = s.Low * 5 * Env(t, 0.2f, 1.6f);
        var clank = Ping(t, 0f, 310, 18) + Ping(t, 0.12f, 240, 16) + 0.6f * Ping(t, 1.35f, 180, 12);
        return rumble + clank;
    });

    // A lever thrown home: a scrape and a hard stop.
    static AudioClip LeverClunk() => Make("leverClunk", 0.45f, 0.8f, (t, rng, s) =>
    {
        s.Low += 0.3f * (Noise(rng) - s.Low);
        var scrape = t < 0.18f ? s.Low * 0.8f * (t / 0.18f) : 0;
        return scrape + Ping(t, 0.18f, 140, 25) + 0.5f * Ping(t, 0.18f, 620, 40);
    });

    // A wheel squealing round, then steam dying away.
    static AudioClip ValveTurn() => Make("valveTurn", 1.8f, 0.7f, (t, rng, s) =>
    {
        var squeal = t < 0.9f ? MathF.Sin(MathF.Tau * (900 + 200 * MathF.Sin(t * 9)) * t) * 0.25f * Env(t, 0.05f, 0.9f) : 0;
        var hiss = Noise(rng) * 0.4f * MathF.Max(0, 1 - t / 1.8f);
        return squeal + hiss;
    });

    // Fuel glugging into a tank: bubbles of falling pitch on a wash of noise.
    static AudioClip FuelPour() => Make("fuelPour", 1.4f, 0.7f, (t, rng, s) =>
    {
        s.Low += 0.08f * (Noise(rng) - s.Low);
        var glug = 0f;
        for (var k = 0; k < 7; k++)
        {
            var at = 0.05f + k * 0.18f;
            if (t < at) continue;
            var u = t - at;
            glug += MathF.Sin(MathF.Tau * (260 - 400 * u) * u) * MathF.Exp(-u * 22);
        }
        return (glug * 0.6f + s.Low * 2f) * Env(t, 0.02f, 1.4f);
    });

    // The cage arrives: a bell and the clatter of the gates.
    static AudioClip LiftArrive() => Make("liftArrive", 1.5f, 0.75f, (t, rng, s) =>
        Ping(t, 0f, 880, 3.5f) + 0.5f * Ping(t, 0f, 1760 * 1.01f, 5) + 0.4f * Ping(t, 0.5f, 200, 14) + 0.25f * Noise(rng) * Env(t - 0.5f, 0.01f, 0.4f));

    // A cell snapped into a holder.
    static AudioClip BatteryPickup() => Make("batteryPickup", 0.25f, 0.7f, (t, rng, s) =>
        Ping(t, 0f, 1900, 45) + Ping(t, 0.07f, 2500, 50) + 0.2f * Noise(rng) * Env(t, 0.001f, 0.03f));

    // The switch of the hand torch.
    static AudioClip FlashlightClick() => Make("flashlightClick", 0.08f, 0.6f, (t, rng, s) =>
        Ping(t, 0f, 3200, 90) + 0.4f * Noise(rng) * Env(t, 0.001f, 0.01f));

    sealed class State
    {
        public float Phase, Low, Band, BandV;

        // A two-pole resonance: turns pulses and noise into a pitched squeak.
        public float Resonate(float x, float hz, float damping)
        {
            var f = 2 * MathF.Sin(MathF.PI * hz / Rate);
            BandV += f * (x - Band - damping * BandV);
            Band += f * BandV;
            return Band;
        }
    }

    static AudioClip Make(string name, float seconds, float peak, Func<float, Random, State, float> sample)
    {
        var s = new float[(int)(Rate * seconds)];
        var rng = new Random(name.Length * 31 + name[0]);
        var state = new State();
        for (var i = 0; i < s.Length; i++) s[i] = sample(i / (float)Rate, rng, state);
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
            for (var i = 0; i < s.Length; i++) s[i] *= peak / max;
        return new AudioClip(name, s, Rate);
    }

    static float Noise(Random rng) => (float)(rng.NextDouble() * 2 - 1);

    // Rises over attack seconds, holds, and falls away by the end.
    static float Env(float t, float attack, float length) =>
        t < 0 || t > length ? 0 : MathF.Min(1, t / attack) * MathF.Pow(1 - t / length, 1.5f);

    static float Ping(float t, float at, float hz, float decay)
    {
        if (t < at) return 0;
        var u = t - at;
        return MathF.Exp(-u * decay) * (MathF.Sin(MathF.Tau * hz * u) + 0.35f * MathF.Sin(MathF.Tau * hz * 2.7f * u));
    }
}
