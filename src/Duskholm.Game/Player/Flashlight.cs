using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>
/// The hand torch: a key switches it, the charge drains while it shines and the beam dims in ten
/// steps below a full battery. An empty torch stays off until a battery is picked up.
/// </summary>
public sealed class Flashlight : Component
{
    public Key onOffKey = Key.F;
    public bool useBattery = true;
    public AudioClip? onSound;
    public AudioClip? offSound;
    public float dechargeRate = 300f;
    public float batteryPercentage = 100f;
    public float maxBattery = 500f;

    /// <summary>The beam's intensity on a full battery; the charge bands are fractions of it.</summary>
    public float fullIntensity = 1f;
    public ParticleSystem? lightDust;
    public ParticleSystem? otherParticles;
    bool on;
    float timer;

    Light? _light;
    AudioSource? _audio;

    /// <summary>True while the beam is switched on.</summary>
    public bool IsOn => on;

    protected override void OnStart()
    {
        _light = GetComponent<Light>();
        _audio = GetComponent<AudioSource>();

    }

    // The scene's key while it is the player's binding; a key the player chose in the options otherwise.
    bool Pressed() => onOffKey == Options.Bindings[(int)GameAction.Flashlight].Primary.Default
        ? Controls.Pressed(GameAction.Flashlight)
        : DesktopInput.GetKeyDown(onOffKey);

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        timer += dt;

        // Under a panel the key belongs to the panel.
        if (!Time.StandsStill && Pressed() && timer >= 0.2f && dechargeRate > 0)
        {
            if (on)
            {
                _audio?.PlayOneShot(offSound);
                StopParticles();
                on = false;
            }
            else
            {
                _audio?.PlayOneShot(onSound);
                lightDust?.Play();
                otherParticles?.Play();
                on = true;
            }
            timer = 0;
        }

        if (on)
        {
            SetLight(true);
            if (useBattery) batteryPercentage -= dt * 100f / dechargeRate;
        }
        else
        {
            SetLight(false);
        }

        batteryPercentage = Math.Clamp(batteryPercentage, 0f, MathF.Max(maxBattery, 0f));

        if (!useBattery) return;

        if (batteryPercentage == 0)
        {
            // Reset every empty frame, so the switch's 0.2 s never comes round until there is charge again.
            timer = 0;
            on = false;
            StopParticles();
            if (_light != null)
            {
                _light.Intensity = fullIntensity;
                _light.Enabled = false;
            }
        }

        if (_light != null && TargetIntensity(batteryPercentage) is { } target)
            _light.Intensity += (target * fullIntensity - _light.Intensity) * Math.Clamp(dt, 0f, 1f);
    }

    /// <summary>The beam's intensity for a charge: a tenth per band of ten; none at the band edges or above a full battery.</summary>
    internal static float? TargetIntensity(float p)
    {
        if (p > 90f && p <= 100f) return 1f;
        if (p <= 0f || p >= 90f) return null;
        var band = MathF.Floor(p / 10f);
        if (p == band * 10f) return null;
        return (band + 1f) / 10f;
    }

    void SetLight(bool enabled)
    {
        if (_light != null) _light.Enabled = enabled;
    }

    void StopParticles()
    {
        lightDust?.Stop();
        otherParticles?.Stop();
    }
}
