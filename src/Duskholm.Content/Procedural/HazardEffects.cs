/*
 * Builds hazard effects in code as trees of scene objects under a given parent, with particles and
 * lights and, for fire and steam, a looping sound. The methods share no changing state, so each
 * call makes a fresh tree and returns its root for the caller to keep. The fire and the blast come
 * back inactive and show nothing until the caller activates the root, while the gas cloud and the
 * steam come back active. Those last two take a box size and lay a grid of emitters over its
 * floor, centred on the parent's origin.
 */
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// The visual side of the hazards, each a small object tree under a parent: a barrel's fire where
/// it was hit, its blast, drifting smoke and scalding steam.
/// </summary>
public static class HazardEffects
{
    /// <summary>
    /// Start and end colours pair up. The end colours have zero alpha, so particles fade out
    /// instead of vanishing at the end of their life.
    /// </summary>
    static readonly Color FireHot = new(1f, 0.75f, 0.3f, 0.9f);
    static readonly Color FireCool = new(0.9f, 0.2f, 0.05f, 0f);
    static readonly Color SmokeDark = new(0.16f, 0.15f, 0.14f, 0.55f);
    static readonly Color SmokeGone = new(0.3f, 0.3f, 0.3f, 0f);

    /// <summary>Fire and smoke licking from a hole, inactive until a weapon places and shows it.</summary>
    public static SceneObject FireSmoke(Transform parent)
    {
        // Runs before AudioClips.Load further down, as it does in Steam, the other method here
        // that loads a clip. Keep that order.
        ZombieSounds.Register();
        var root = new SceneObject("small_fire_smoke", parent.SceneObject);
        root.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        // Flames go up whichever way the hole faces.
        root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
        // At 45 a second living 0.55 seconds, about 25 flames are alive at once, well under the
        // cap of 60.
        root.AddComponent(new ParticleSystem
        {
            EmissionRate = 45,
            StartLifetime = 0.55f,
            StartSpeed = 1.3f,
            StartSize = 0.22f,
            StartColor = FireHot,
            EndColor = FireCool,
            ConeAngle = 30,
            Radius = 0.05f,
            Additive = true,
            MaxParticles = 60,
        });
        // The negative gravity makes the smoke drift upwards. It lives four times as long as the
        // flames, so it trails above them.
        root.AddComponent(new ParticleSystem
        {
            EmissionRate = 9,
            StartLifetime = 2.2f,
            StartSpeed = 0.9f,
            StartSize = 0.45f,
            StartColor = SmokeDark,
            EndColor = SmokeGone,
            ConeAngle = 35,
            Radius = 0.08f,
            GravityModifier = -0.03f,
            MaxParticles = 40,
        });
        root.AddComponent(new Light { Color = new Color(1f, 0.55f, 0.2f), Intensity = 1.2f, Range = 3.5f });
        root.AddComponent(new AudioSource { Clip = AudioClips.Load("fireCrackle"), Loop = true, PlayOnLoad = true, Volume = 0.5f });
        // Flames, smoke, light and sound all sit on the root itself, so activating or deactivating
        // this one object switches them together.
        root.SetActive(false);
        return root;
    }

    /// <summary>A blast, inactive until the barrel goes off: a flash of light, a fireball, sparks and a smoke cloud.</summary>
    public static SceneObject Explosion(Transform parent)
    {
        var root = new SceneObject("booEffect", parent.SceneObject);
        root.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // FadingFlash looks for a Light on its own object when enabled and takes that light's
        // intensity, here 7, as its peak. Keep both on the root, with the light added first.
        root.AddComponent(new Light { Color = new Color(1f, 0.62f, 0.3f), Intensity = 7f, Range = 16f });
        // Brightness falls with the square of the time left: halfway, at 0.225 seconds, the light
        // is down to a quarter, 1.75. Enabling the root again restarts the fade from 7.
        root.AddComponent(new FadingFlash { Seconds = 0.45f });
        // Three one-shot bursts overlap from the same point: this fireball rises slightly, the
        // sparks after it fly faster and fall under full gravity, and the smoke outlasts both at 3
        // seconds.
        root.AddComponent(Burst(rate: 2400, duration: 0.08f, life: 0.8f, speed: 5f, size: 1.1f, FireHot, FireCool, additive: true, gravity: -0.1f, max: 200));
        root.AddComponent(Burst(rate: 2000, duration: 0.05f, life: 1.1f, speed: 11f, size: 0.07f,
            new Color(1f, 0.9f, 0.5f, 1f), new Color(1f, 0.4f, 0.1f, 0f), additive: true, gravity: 1f, max: 120));
        // Thin, slow smoke: it rolls out round the fireball instead of hiding it.
        root.AddComponent(Burst(rate: 260, duration: 0.3f, life: 3f, speed: 1.6f, size: 1.3f,
            new Color(0.35f, 0.32f, 0.3f, 0.3f), SmokeGone, additive: false, gravity: -0.08f, max: 90));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes an emitter that fires once in all directions. Rate times duration gives the particle
    /// count, which max has to exceed or the burst is cut short: the fireball makes 2400 × 0.08 =
    /// 192 against 200, the sparks 100 against 120, the smoke 78 against 90.
    /// </summary>
    static ParticleSystem Burst(float rate, float duration, float life, float speed, float size, Color start, Color end, bool additive, float gravity, int max) => new()
    {
        EmissionRate = rate,
        Duration = duration,
        Looping = false,
        StartLifetime = life,
        StartSpeed = speed,
        StartSize = size,
        StartColor = start,
        EndColor = end,
        Additive = additive,
        GravityModifier = gravity,
        Shape = ParticleShape.Sphere,
        Radius = 0.3f,
        MaxParticles = max,
    };

    /// <summary>Slow, drifting gas filling a box of <paramref name="size"/> that stands on the parent's origin.</summary>
    public static SceneObject SmokeCloud(Transform parent, Vector3 size)
    {
        var root = new SceneObject("Smoke", parent.SceneObject);
        // The floor of 1 keeps a tiny box emitting at least 3 particles a second in total.
        var area = MathF.Max(1, size.X * size.Z);
        // One emitter per couple of metres of floor, so a long corridor fills evenly.
        var across = Math.Clamp((int)MathF.Round(size.X / 2), 1, 4);
        // The clamp gives even a very narrow box one emitter and stops at four a side, so larger
        // boxes spread them wider. A box 8 by 2 gets 4 × 1.
        var along = Math.Clamp((int)MathF.Round(size.Z / 2), 1, 4);
        for (var i = 0; i < across; i++)
        {
            for (var j = 0; j < along; j++)
            {
                var e = new SceneObject("SmokePuff", root);
                // Puts the emitter at the centre of its grid cell. With size.X = 8 and four
                // across, the X positions are -3, -1, 1 and 3.
                e.Transform.LocalPosition = new Vector3((i + 0.5f) / across * size.X - size.X / 2, 0.5f, (j + 0.5f) / along * size.Z - size.Z / 2);
                e.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
                // The rate is shared out so the cloud emits 3 particles per square unit of floor
                // however many emitters there are. The radius is half the shorter cell side, which
                // keeps each emitter's source within its own cell.
                e.AddComponent(new ParticleSystem
                {
                    EmissionRate = 3f * area / (across * along),
                    StartLifetime = 6f,
                    StartSpeed = 0.22f,
                    StartSize = 1.7f,
                    StartColor = new Color(0.42f, 0.46f, 0.3f, 0.32f),
                    EndColor = new Color(0.3f, 0.32f, 0.26f, 0f),
                    ConeAngle = 160,
                    Radius = MathF.Min(size.X / across, size.Z / along) * 0.5f,
                    GravityModifier = -0.004f,
                    MaxParticles = 50,
                });
            }
        }
        // A sickly glow sells the gas in the dark.
        var glow = new SceneObject("SmokeGlow", root);
        glow.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        // The range grows with the longer side, so the glow reaches past the ends of the box: 9.5
        // for a box 8 long.
        glow.AddComponent(new Light { Color = new Color(0.55f, 0.8f, 0.3f), Intensity = 0.6f, Range = MathF.Max(size.X, size.Z) + 1.5f });
        return root;
    }

    /// <summary>Scalding steam jetting from floor vents over a box of <paramref name="size"/>, lit red, hissing.</summary>
    public static SceneObject Steam(Transform parent, Vector3 size)
    {
        ZombieSounds.Register();
        var root = new SceneObject("Steam", parent.SceneObject);
        var grate = new SceneObject("Vent", root);
        grate.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        grate.AddComponent(new MeshRenderer { Mesh = VentMesh(size), Material = Materials.Require("metal") });
        // Jets stand closer than the smoke emitters, about one per 1.2 units and at most five a
        // side: 3.6 wide gives three.
        var across = Math.Clamp((int)MathF.Round(size.X / 1.2f), 1, 5);
        var along = Math.Clamp((int)MathF.Round(size.Z / 1.2f), 1, 5);
        for (var i = 0; i < across; i++)
        {
            for (var j = 0; j < along; j++)
            {
                var jet = new SceneObject("SteamJet", root);
                jet.Transform.LocalPosition = new Vector3((i + 0.5f) / across * size.X - size.X / 2, 0.05f, (j + 0.5f) / along * size.Z - size.Z / 2);
                jet.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
                // Unlike the smoke, the rate is fixed per jet, so a larger vent gives off more
                // steam in total, up to 25 jets at 28 a second.
                jet.AddComponent(new ParticleSystem
                {
                    EmissionRate = 28,
                    StartLifetime = 0.9f,
                    StartSpeed = 4.2f,
                    StartSize = 0.55f,
                    StartColor = new Color(0.95f, 0.95f, 1f, 0.6f),
                    EndColor = new Color(0.8f, 0.8f, 0.85f, 0f),
                    ConeAngle = 18,
                    Radius = 0.15f,
                    GravityModifier = -0.05f,
                    MaxParticles = 40,
                });
            }
        }
        var warn = new SceneObject("SteamLight", root);
        warn.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        warn.AddComponent(new Light { Color = new Color(1f, 0.2f, 0.12f), Intensity = 1.6f, Range = MathF.Max(size.X, size.Z) + 3f });
        root.AddComponent(new AudioSource { Clip = AudioClips.Load("steamHiss"), Loop = true, PlayOnLoad = true, Volume = 0.7f });
        return root;
    }

    // A floor grate: a frame and slats across the vent.
    static Mesh VentMesh(Vector3 size)
    {
        var b = new MeshBuilder { Tint = new Color(0.5f, 0.5f, 0.5f) };
        b.AddBox(new Vector3(0, 0, -size.Z / 2 + 0.05f), new Vector3(size.X, 0.04f, 0.1f));
        b.AddBox(new Vector3(0, 0, size.Z / 2 - 0.05f), new Vector3(size.X, 0.04f, 0.1f));
        // At least two gaps, so the division below never meets zero on a narrow vent. A width of 2
        // gives eight gaps of 0.25.
        var slats = Math.Max(2, (int)(size.X / 0.25f));
        // Runs to slats inclusive, because n gaps need n + 1 bars for one to stand on both side
        // edges.
        for (var i = 0; i <= slats; i++)
            b.AddBox(new Vector3(-size.X / 2 + i * size.X / slats, 0, 0), new Vector3(0.05f, 0.04f, size.Z));
        return b.ToMesh("vent");
    }
}
