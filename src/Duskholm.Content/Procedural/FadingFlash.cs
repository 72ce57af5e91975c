using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The flash of a blast: its light starts bright and dies away, then switches off.</summary>
public sealed class FadingFlash : Component
{
    /// <summary>Seconds from full brightness to dark.</summary>
    public float Seconds = 0.4f;

    Light? _light;
    float _peak;
    float _age;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _light = GetComponent<Light>();
        if (_light == null) return;
        _peak = _peak > 0 ? _peak : _light.Intensity;
        _light.Intensity = _peak;
        _light.Enabled = true;
        _age = 0;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (_light == null || !_light.Enabled) return;
        _age += Time.DeltaTime;
        var k = 1 - _age / MathF.Max(Seconds, 1e-3f);
        if (k <= 0)
        {
            _light.Enabled = false;
            return;
        }
        // Falls fast at first, like a fireball cooling.
        _light.Intensity = _peak * k * k;
    }
}
