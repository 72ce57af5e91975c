using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The particle effects of torch fire and of dust in a beam, as children of a given object.</summary>
public static class FireEffects
{
    // Cone emitters shoot along their forward axis: this turns it upwards.
    static readonly Quaternion Up = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));

    /// <summary>The tongue of the flame: bright, rising fast, short-lived.</summary>
    public static ParticleSystem MainFlame(Transform parent) => Emitter("MainFlame", parent, new ParticleSystem
    {
        StartLifetime = 0.45f,
        StartSpeed = 0.7f,
        StartSize = 0.17f,
        StartColor = new Color(1f, 0.62f, 0.18f, 0.9f),
        EndColor = new Color(0.9f, 0.15f, 0.02f, 0f),
        ConeAngle = 18f,
        Radius = 0.04f,
        MaxParticles = 40,
        Additive = true,
    });

    /// <summary>The glow at the foot of the flame: slow, wide, yellow.</summary>
    public static ParticleSystem BaseFlame(Transform parent) => Emitter("BaseFlame", parent, new ParticleSystem
    {
        StartLifetime = 0.3f,
        StartSpeed = 0.2f,
        StartSize = 0.13f,
        StartColor = new Color(1f, 0.85f, 0.4f, 0.8f),
        EndColor = new Color(1f, 0.4f, 0.05f, 0f),
        ConeAngle = 60f,
        Radius = 0.05f,
        MaxParticles = 30,
        Additive = true,
    });

    /// <summary>Sparks that fly up and fall back.</summary>
    public static ParticleSystem Sparks(Transform parent) => Emitter("Etincelles", parent, new ParticleSystem
    {
        StartLifetime = 0.9f,
        StartSpeed = 1.4f,
        StartSize = 0.025f,
        StartColor = new Color(1f, 0.8f, 0.35f, 1f),
        EndColor = new Color(1f, 0.3f, 0f, 0f),
        GravityModifier = 0.25f,
        ConeAngle = 50f,
        Radius = 0.04f,
        MaxParticles = 24,
        Additive = true,
    });

    /// <summary>Thin dark smoke above the flame.</summary>
    public static ParticleSystem Smoke(Transform parent)
    {
        var smoke = Emitter("Fumee", parent, new ParticleSystem
        {
            StartLifetime = 1.8f,
            StartSpeed = 0.45f,
            StartSize = 0.22f,
            StartColor = new Color(0.12f, 0.11f, 0.1f, 0.35f),
            EndColor = new Color(0.1f, 0.1f, 0.1f, 0f),
            ConeAngle = 20f,
            Radius = 0.05f,
            MaxParticles = 40,
        });
        smoke.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        return smoke;
    }

    /// <summary>Motes hanging in a beam ahead of its object, shown only while the beam is on.</summary>
    public static ParticleSystem Dust(Transform parent)
    {
        var dust = new SceneObject("LightDust", parent.SceneObject);
        dust.Transform.LocalPosition = new Vector3(0, 0, 1.6f);
        return dust.AddComponent(new ParticleSystem
        {
            EmissionRate = 14f,
            StartLifetime = 2.5f,
            StartSpeed = 0.04f,
            StartSize = 0.018f,
            StartColor = new Color(1f, 0.97f, 0.88f, 0.55f),
            EndColor = new Color(1f, 0.97f, 0.88f, 0f),
            Shape = ParticleShape.Sphere,
            Radius = 1.1f,
            MaxParticles = 48,
            PlayOnLoad = false,
            Additive = true,
        });
    }

    static ParticleSystem Emitter(string name, Transform parent, ParticleSystem system)
    {
        var obj = new SceneObject(name, parent.SceneObject);
        obj.Transform.LocalRotation = Up;
        return obj.AddComponent(system);
    }
}
