/*
 * Checks two kinds of sound that depend on time: noises that come from places around the listener
 * at random gaps, and stingers held back by a cooldown. The constructor resets the engine and the
 * stingers and seeds Rand, so earlier tests leave nothing behind and the draws repeat.
 */
using System.Numerics;
using Duskholm.Game.Effects;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Effects;

public sealed class AtmosphereTests
{
    readonly HeadlessHost _host = new();

    public AtmosphereTests()
    {
        Engine.Reset();
        Rand.Seed(5);
        Stingers.Reset();
    }

    /// <summary>
    /// A hundred silent samples at 22050 Hz last about 5 ms, far less than the gaps and the
    /// cooldown.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[100], 22050);

    // The emitter's place is recorded each time a noise is heard, relative to a listener looking north.
    [Theory]
    [InlineData("distantGroan", -5.1f, -2.9f)]
    [InlineData("farDoor", -24.1f, 24.1f)]
    public void A_noise_comes_from_where_it_belongs_and_keeps_coming(string clip, float nearestNorth, float farthestNorth)
    {
        new SceneObject("Eye").AddComponent<Camera>();
        var noises = new SceneObject("Ambience").AddComponent(new DistantNoises { clips = [Clip(clip)], minGap = 2, maxGap = 4 });
        var places = new List<Vector3>();
        // Thirty seconds at 60 frames a second. Gaps of 2 to 4 s fit about 7 to 15 noises into
        // that, hence the range below.
        for (var f = 0; f < 60 * 30; f++)
        {
            var before = noises.Heard;
            _host.Step();
            if (noises.Heard != before) places.Add(noises.SceneObject.Transform.Find("Distant noise")!.Position);
        }
        Assert.InRange(places.Count, 7, 16);
        Assert.All(places, p => Assert.InRange(p.Z, nearestNorth, farthestNorth));
        // Distance is measured on the ground, without height. Groans must come from behind
        // (negative Z) with at least one within 5.1 m, while no door may be nearer than 11.9 m.
        var far = places.Min(p => new Vector2(p.X, p.Z).Length());
        Assert.True(clip == "distantGroan" ? far < 5.1f : far > 11.9f, $"nearest noise at {far} m");
    }

    [Fact]
    public void A_stinger_plays_once_for_a_crowd_waking_and_again_after_its_cooldown()
    {
        AudioClips.Register("stingTest", () => Clip("stingTest"));
        Assert.True(Stingers.Play("stingTest"));
        Assert.False(Stingers.Play("stingTest"));
        Assert.False(Stingers.Play("noSuchClip"));
        _host.RunSeconds(Stingers.Cooldown + 1);
        Assert.True(Stingers.Play("stingTest"));
        // The refused calls must not have reached the audio source, so it counts the two accepted
        // ones.
        Assert.Equal(2, SceneObject.Find("Stingers")!.GetComponent<AudioSource>()!.OneShotCount);
    }
}
