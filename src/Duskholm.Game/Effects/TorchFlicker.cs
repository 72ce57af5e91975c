using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>A burning torch: its light flickers, its colour and its flames follow the fire's strength.</summary>
public sealed class TorchFlicker : Component
{
    public SceneObject? TorchLight;
    public SceneObject? MainFlame;
    public SceneObject? BaseFlame;
    public SceneObject? Etincelles;
    public SceneObject? Fumee;
    public float MaxLightIntensity;
    public float IntensityLight;

    Light? _light;
    ParticleSystem? _main;
    ParticleSystem? _base;
    ParticleSystem? _sparks;
    ParticleSystem? _smoke;

    protected override void OnStart()
    {
        _light = TorchLight?.GetComponent<Light>();
        _main = MainFlame?.GetComponent<ParticleSystem>();
        _base = BaseFlame?.GetComponent<ParticleSystem>();
        _sparks = Etincelles?.GetComponent<ParticleSystem>();
        _smoke = Fumee?.GetComponent<ParticleSystem>();
        // Not clamped yet: the first frame does that.
        if (_light != null) _light.Intensity = IntensityLight;
        SetRates(IntensityLight);
    }

    protected override void OnFrame()
    {
        // Upper bound first, so a negative maximum still leaves the fire out rather than negative.
        IntensityLight = MathF.Max(0f, MathF.Min(IntensityLight, MaxLightIntensity));
        var i = IntensityLight;
        if (_light != null)
        {
            _light.Intensity = 0.5f * i + (i - 0.1f) + 0.2f * Math.Clamp(MathF.Cos(30f * Time.GameTime), 0f, 1f);
            _light.Color = FireColor(i);
        }
        // Every frame, so an animated strength shows in the flames at once.
        SetRates(i);
    }

    /// <summary>Weak fire is dark red, strong fire orange to yellow.</summary>
    public static Color FireColor(float intensity) =>
        new(MathF.Min(intensity / 1.5f, 1f), MathF.Min(0.5f * intensity, 1f), 0f, 1f);

    void SetRates(float i)
    {
        if (_main != null) _main.EmissionRate = 20f * i;
        if (_base != null) _base.EmissionRate = 15f * i;
        if (_sparks != null) _sparks.EmissionRate = 7f * i;
        if (_smoke != null) _smoke.EmissionRate = 12f * i;
    }
}
