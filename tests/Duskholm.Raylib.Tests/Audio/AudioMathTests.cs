/*
 * Checks the sums that turn a sound's position into gain and pan, and the change from the engine's
 * pan, 0 in the middle and positive to the right, to raylib's, 0.5 in the middle.
 */
using System.Numerics;
using Duskholm.Raylib.Audio;

namespace Duskholm.Raylib.Tests.Audio;

public class AudioMathTests
{
    /// <summary>
    /// The listener sits at the origin with +X on its right, so a source on the Z axis tests
    /// distance alone.
    /// </summary>
    static (float Gain, float Pan) At(Vector3 source, float blend = 1) =>
        AudioMath.Spatialise(source, Vector3.Zero, Vector3.UnitX, blend);

    [Fact]
    public void Positioned_sounds_fade_with_distance_and_fall_silent_past_the_far_edge()
    {
        Assert.Equal(1f, At(new Vector3(0, 0, 1)).Gain, 4);
        var near = At(new Vector3(0, 0, 5)).Gain;
        var far = At(new Vector3(0, 0, 20)).Gain;
        Assert.True(near > far && far > 0);
        Assert.Equal(0f, At(new Vector3(0, 0, AudioMath.FarDistance + 1)).Gain);
    }

    [Fact]
    public void A_sound_to_the_right_pans_right_and_raylib_hears_it_on_the_right()
    {
        var (_, pan) = At(new Vector3(5, 0, 0));
        Assert.True(pan > 0.5f);
        Assert.True(AudioMath.ToRaylibPan(pan) < 0.5f, "raylib 5.5 puts 0 on the right");
        Assert.True(At(new Vector3(-5, 0, 0)).Pan < 0);
    }

    [Fact]
    public void Plain_stereo_ignores_the_position()
    {
        // The source is 30 units to the right, yet blend 0 gives full gain and a centred pan.
        Assert.Equal((1f, 0f), At(new Vector3(30, 0, 0), blend: 0));
        Assert.Equal(0.5f, AudioMath.ToRaylibPan(0));
    }
}
