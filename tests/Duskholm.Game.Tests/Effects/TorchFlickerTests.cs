/*
 * Checks how TorchFlicker turns one strength, IntensityLight, into a flickering light, its colour
 * and the emission rates of four flames. The constructor builds the torch with its light and
 * flames; each test then attaches the component through Add, steps the host and reads the values
 * back. MaxLightIntensity caps the strength, and the component writes the corrected strength back
 * to its own field.
 */
using Duskholm.Game.Effects;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Effects;

public sealed class TorchFlickerTests
{
    readonly HeadlessHost _host = new();
    readonly Light _light;
    readonly ParticleSystem[] _flames;
    readonly SceneObject _torch;

    public TorchFlickerTests()
    {
        Engine.Reset();
        _torch = new SceneObject("Torch");
        // The 7 here and the 99 for the flames match no expected result, so a value the component
        // failed to write would show.
        _light = new SceneObject("TorchLight", _torch).AddComponent(new Light { Intensity = 7 });
        // The order matters: Add hands the flames over by index, and Rates lists them in the same
        // order.
        _flames = [.. new[] { "MainFlame", "BaseFlame", "Etincelles", "Fumee" }
            .Select(n => new SceneObject(n, _torch).AddComponent(new ParticleSystem { EmissionRate = 99 }))];
    }

    TorchFlicker Add(float intensity, float max) => _torch.AddComponent(new TorchFlicker
    {
        TorchLight = _light.SceneObject,
        MainFlame = _flames[0].SceneObject,
        BaseFlame = _flames[1].SceneObject,
        Etincelles = _flames[2].SceneObject,
        Fumee = _flames[3].SceneObject,
        IntensityLight = intensity,
        MaxLightIntensity = max,
    });

    float[] Rates => [.. _flames.Select(f => f.EmissionRate)];

    [Fact]
    public void A_fire_too_strong_for_its_maximum_is_cut_and_flickers_between_its_bounds_in_orange()
    {
        var torch = Add(2f, 1f);
        _host.Run(1);
        // Asked for 2 with a maximum of 1, the torch settles at 1, and the values below are those
        // of strength 1.
        Assert.Equal(1f, torch.IntensityLight);
        float low = float.MaxValue, high = float.MinValue;
        for (var f = 0; f < 120; f++)
        {
            _host.Step();
            low = MathF.Min(low, _light.Intensity);
            high = MathF.Max(high, _light.Intensity);
            Assert.Equal(0.667f, _light.Color.R, 3);
            Assert.Equal(0.5f, _light.Color.G, 3);
            Assert.Equal(0f, _light.Color.B);
            Assert.Equal(1f, _light.Color.A);
        }
        // Rests at the low bound while the cosine is negative, touches the high one at its peaks.
        Assert.Equal(1.4f, low, 3);
        // Frames may fall just beside the peak of the cosine, so the highest value seen can be a
        // little under 1.6; the tiny excess allows for rounding.
        Assert.InRange(high, 1.58f, 1.6f + 1e-4f);
        Assert.Equal([20f, 15f, 7f, 12f], Rates);
    }

    [Fact]
    public void A_negative_fire_is_raised_to_nothing_dark_and_without_flames()
    {
        var torch = Add(-3f, 1f);
        // A strength of -3 is raised to 0, which gives black with full alpha and no emission.
        _host.Run(2);
        Assert.Equal(0f, torch.IntensityLight);
        Assert.Equal(new Color(0, 0, 0, 1), _light.Color);
        Assert.All(Rates, r => Assert.Equal(0f, r));
    }

    [Fact]
    public void The_flames_follow_a_change_of_strength_in_the_next_frame()
    {
        var torch = Add(0.5f, 2f);
        _host.Run(1);
        // Rates grow in proportion to strength: 20, 15, 7 and 12 at strength 1, so half of that
        // here and double at strength 2.
        Assert.Equal([10f, 7.5f, 3.5f, 6f], Rates);
        torch.IntensityLight = 2f;
        _host.Step();
        Assert.Equal([40f, 30f, 14f, 24f], Rates);
        // Strength 2 brings red and green to full, a yellow, where strength 1 gives the orange of
        // 0.667 and 0.5.
        Assert.Equal(new Color(1, 1, 0, 1), _light.Color);
    }
}
