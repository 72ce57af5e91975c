/*
 * Measures the samples of the synthesised clips. One test takes each clip by name and checks its
 * length, peak and average loudness; the other takes the looping beds and music and checks the
 * wrap and each second for silence. The kits must be registered before a clip is loaded, so each
 * test does that itself and any case can run alone.
 */
using Duskholm.Content.Procedural;
using Duskholm.Game.Interactions;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Procedural;

// Every synthesised clip is heard (not silent, not a whisper) and never clips.
public class SoundLevelTests
{
    static void RegisterAll()
    {
        Sounds.Register();
        UiSounds.Register();
        ZombieSounds.Register();
        MachineSounds.Register();
        WeaponSounds.Register();
        AtmosphereSounds.Register();
        InteractionSounds.Register();
    }

    public static TheoryData<string> Clips()
    {
        var names = new TheoryData<string>();
        string[] others = ["footstep", "ambience", "playerHurt", "playerDie", "buttonsound", "keysound",
            "zombieHurt", "zombieAttack", "zombieDeath", "barrelBoom", "fireCrackle", "steamHiss"];
        // Gathers names without loading a clip. Groans are numbered from zero up to GroanCount, so
        // a new groan is covered without a change here.
        foreach (var n in others.Concat(MachineSounds.Names).Concat(WeaponSounds.Names).Concat(AtmosphereSounds.Names)
                     .Concat(Enumerable.Range(0, ZombieSounds.GroanCount).Select(i => "zombieGroan" + i)))
            names.Add(n);
        return names;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_peaks_below_full_scale_and_carries_sound(string name)
    {
        RegisterAll();
        var clip = AudioClips.Load(name);
        Assert.NotNull(clip);
        Assert.True(clip.Samples.Length > clip.SampleRate / 50, $"{name} is shorter than 20 ms");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        var peak = clip.Samples.Max(MathF.Abs);
        // Root mean square: a steady sine peaking at 0.5 gives about 0.35, while a lone click in a
        // long silence falls under 0.01 and fails.
        var rms = MathF.Sqrt(clip.Samples.Sum(s => s * s) / clip.Samples.Length);
        Assert.InRange(peak, 0.2f, 0.99f);
        // A clip may be mostly quiet between its sounds, but not all of it.
        Assert.InRange(rms, 0.01f, 0.5f);
    }

    public static TheoryData<string> Loops() => [.. AtmosphereSounds.Beds, "musicMenu", "musicComic"];

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_bed_or_piece_of_music_wraps_without_a_click(string name)
    {
        AtmosphereSounds.Register();
        var s = AudioClips.Load(name)!.Samples;
        Assert.True(s.Length >= 22050 * 8, $"{name} is a short loop");
        // The loop's own largest sample-to-sample step sets the limit for the jump from its end
        // back to its start.
        var step = 0f;
        for (var i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= step, $"{name} jumps where it wraps");
        // Loud enough through the whole loop: no silent stretch of a second.
        for (var start = 0; start + 22050 <= s.Length; start += 22050)
        {
            var sum = 0f;
            for (var i = start; i < start + 22050; i++) sum += s[i] * s[i];
            // Windows are 22050 samples long and do not overlap; a remainder shorter than that at
            // the end is not measured.
            Assert.True(MathF.Sqrt(sum / 22050) > 0.003f, $"{name} is silent at {start / 22050} s");
        }
    }
}
