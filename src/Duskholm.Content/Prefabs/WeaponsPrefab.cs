using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Effects;
using Duskholm.Game.Player;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Content.Prefabs;

/// <summary>What sets one gun apart: magazine, rate of fire, damage, spread, firing mode, sounds.</summary>
public sealed record GunTuning(int Clip, float FireSpeed, int Damage, float Tochnost, bool Automat, string Shot, string Reload);

/// <summary>What sets one blade apart: seconds between swings, seconds to the blow, damage.</summary>
public sealed record BladeTuning(float FireSpeed, float AttackDelay, int Damage, string Swing);

/// <summary>
/// The player's five weapons under the camera, the hit effects they leave, and the pickups that
/// lie in the levels. The pistol is a sidearm: light and quick. The rifle sprays, the carbine
/// hits hard and slowly; the knife is quick, the axe slow and heavy.
/// </summary>
public static class WeaponsPrefab
{
    /// <summary>Per-gun values by object name.</summary>
    public static readonly IReadOnlyDictionary<string, GunTuning> Guns = new Dictionary<string, GunTuning>(StringComparer.Ordinal)
    {
        ["Pistolet"] = new(12, 0.25f, 25, 0.012f, false, "pistolShot", "pistolReload"),
        ["Avtomat"] = new(30, 0.1f, 18, 0.035f, true, "rifleShot", "rifleReload"),
        ["Karabin"] = new(10, 0.75f, 70, 0.004f, false, "carbineShot", "carbineReload"),
    };

    /// <summary>Per-blade values by object name.</summary>
    public static readonly IReadOnlyDictionary<string, BladeTuning> Blades = new Dictionary<string, BladeTuning>(StringComparer.Ordinal)
    {
        ["Knife"] = new(0.45f, 0.15f, 35, "knifeSwing"),
        ["Axe"] = new(0.8f, 0.3f, 80, "axeSwing"),
    };

    static readonly Dictionary<string, WeaponFeel> Feels = new(StringComparer.Ordinal)
    {
        // The pistol's model is shown at half size, so its offsets count double.
        ["Pistolet"] = new() { Reach = 2, Kick = 0.025f, KickAngle = 9, ShotLength = 0.22f, ReloadLength = 2.5f },
        ["Avtomat"] = new() { Kick = 0.018f, KickAngle = 3, ShotLength = 0.1f, ReloadLength = 3f },
        ["Karabin"] = new() { Kick = 0.05f, KickAngle = 11, ShotLength = 0.6f, ReloadLength = 2.5f },
        ["Knife"] = new()
        {
            SwingLength = 0.4f,
            WindUp = 0.18f,
            Strike = 0.4f,
            SwingAUp = (new(0.07f, 0.04f, -0.03f), new(-15, 40, -25)),
            SwingAHit = (new(-0.17f, -0.03f, 0.1f), new(10, -65, -15)),
            SwingBUp = (new(-0.06f, 0.07f, -0.02f), new(-25, -30, 35)),
            SwingBHit = (new(0.09f, -0.07f, 0.12f), new(30, 45, 25)),
        },
        ["Axe"] = new()
        {
            SwingLength = 0.75f,
            WindUp = 0.25f,
            Strike = 0.42f,
            SwingAUp = (new(0.02f, 0.15f, -0.06f), new(-40, 5, 0)),
            SwingAHit = (new(-0.12f, 0.12f, 0.1f), new(50, -15, 5)),
            SwingBUp = (new(0.1f, 0.03f, -0.04f), new(-10, 35, -35)),
            SwingBHit = (new(-0.22f, -0.06f, 0.1f), new(25, -55, -70)),
        },
    };

    // Where each model sits under the camera (position, Euler degrees) and where its rig sits in it.
    static readonly Dictionary<string, (Vector3 Pos, Vector3 Euler, Vector3 Rig, Vector3 RigEuler, float RigScale)> Holds = new(StringComparer.Ordinal)
    {
        ["Knife"] = (new(0.2f, -0.2f, 0.4f), Vector3.Zero, Vector3.Zero, new(-18, -12, -10), 1),
        ["Axe"] = (new(0.3f, -0.42f, 0.55f), Vector3.Zero, Vector3.Zero, new(22, -8, -14), 1),
        // Matches the place and size the pistol's own code gives its model each time it comes to hand.
        ["Pistolet"] = (new(0.06f, -0.15f, 0.16f), Vector3.Zero, new(0.16f, 0.05f, 0.52f), new(0, -3, 0), 2),
        ["Avtomat"] = (new(0.13f, -0.15f, 0.4f), Vector3.Zero, Vector3.Zero, new(0, -2.5f, 0), 1),
        ["Karabin"] = (new(0.13f, -0.14f, 0.42f), Vector3.Zero, Vector3.Zero, new(0, -2.5f, 0), 1),
    };

    /// <summary>Sparks and a mark where a shot meets anything but a zombie or a barrel.</summary>
    public static readonly Template MetalHit = new("metalHit", BuildMetalHit);

    /// <summary>A spray of blood where a shot or a blade meets a zombie.</summary>
    public static readonly Template FleshHit = new("particleHit", BuildFleshHit);

    /// <summary>
    /// Builds the weapon holder under <paramref name="camera"/> with the five weapons, in the order
    /// the player's list of every weapon keeps them; only the knife starts active.
    /// </summary>
    public static List<SceneObject> Build(Transform camera)
    {
        WeaponSounds.Register();
        var holder = new SceneObject("WeaponHolder", camera.SceneObject);
        holder.AddComponent(new WeaponSwapMotion());
        // A weak light of our own over the hands, so the weapon reads in the darkest corridor.
        var handsLight = new SceneObject("HandsLight", holder);
        handsLight.Transform.LocalPosition = new Vector3(0.05f, 0.25f, 0.2f);
        handsLight.AddComponent(new Light { Color = new Color(0.85f, 0.85f, 0.9f), Intensity = 0.9f, Range = 1.1f });
        var all = new List<SceneObject>(WeaponModels.Names.Length);
        foreach (var name in WeaponModels.Names)
        {
            var weapon = Guns.ContainsKey(name) ? Gun(holder, name) : Blade(holder, name);
            weapon.SetActive(name == "Knife");
            all.Add(weapon);
        }
        return all;
    }

    // Weapon → sway node → animated model → rig the pose moves → mesh (and, on guns, the flash).
    static (SceneObject Weapon, SceneObject Model, Transform Rig) Frame(SceneObject holder, string name)
    {
        var hold = Holds[name];
        var weapon = new SceneObject(name, holder);
        var sway = new SceneObject(name + "Sway", weapon);
        sway.AddComponent(new WeaponSway());
        var model = new SceneObject(name + "Model", sway);
        model.Transform.LocalPosition = hold.Pos;
        model.Transform.LocalRotation = MathUtil.FromEulerDegrees(hold.Euler);
        if (name == "Pistolet") model.Transform.LocalScale = new Vector3(0.5f);
        var rig = new SceneObject(name + "Rig", model);
        rig.Transform.LocalPosition = hold.Rig;
        rig.Transform.LocalRotation = MathUtil.FromEulerDegrees(hold.RigEuler);
        rig.Transform.LocalScale = new Vector3(hold.RigScale);
        rig.AddComponent(new MeshRenderer { Mesh = WeaponModels.Get(name), Material = WeaponModels.Material });
        return (weapon, model, rig.Transform);
    }

    static SceneObject Gun(SceneObject holder, string name)
    {
        var tuning = Guns[name];
        var (weapon, model, rig) = Frame(holder, name);
        model.AddComponent(WeaponPose.GunController(rig, Feels[name]));

        var flash = new SceneObject(name + "Flash", rig.SceneObject);
        flash.Transform.LocalPosition = WeaponModels.Muzzle(name);
        flash.AddComponent(new MeshRenderer { Mesh = WeaponModels.Flash, Material = WeaponModels.FlashMaterial, Enabled = false });
        flash.AddComponent(new Light { Color = new Color(1f, 0.7f, 0.35f), Intensity = 2.5f, Range = 7f, Enabled = false });

        weapon.AddComponent(new AudioSource { SpatialBlend = 0f, Volume = 0.9f });
        weapon.AddComponent(new Firearm
        {
            bulletsClip = tuning.Clip,
            _bullets = tuning.Clip,
            automat = tuning.Automat,
            tochnost = tuning.Tochnost,
            animObject = model,
            muzzleFlash = flash,
            metalHit = MetalHit,
            particleHit = FleshHit,
            soundFire = AudioClips.Load(tuning.Shot),
            soundReload = AudioClips.Load(tuning.Reload),
            fireSpeed = tuning.FireSpeed,
            damage = tuning.Damage,
        });
        return weapon;
    }

    static SceneObject Blade(SceneObject holder, string name)
    {
        var tuning = Blades[name];
        var (weapon, model, rig) = Frame(holder, name);
        model.AddComponent(WeaponPose.BladeController(rig, Feels[name]));
        weapon.AddComponent(new AudioSource { SpatialBlend = 0f, Volume = 0.8f });
        weapon.AddComponent(new MeleeWeapon
        {
            animObject = model,
            soundFire = AudioClips.Load(tuning.Swing),
            soundHit = AudioClips.Load("bladeHit"),
            fireSpeed = tuning.FireSpeed,
            attackDelay = tuning.AttackDelay,
            damage = tuning.Damage,
            particleHit = FleshHit,
        });
        return weapon;
    }

    static SceneObject BuildMetalHit()
    {
        var mark = new SceneObject("metalHit");
        mark.AddComponent(new MeshRenderer { Mesh = WeaponModels.Decal, Material = WeaponModels.DecalMaterial });
        // Particles leave along their object's forward axis; the effect's up axis is the surface normal.
        var sparks = new SceneObject("Sparks", mark);
        sparks.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
        sparks.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.04f,
            EmissionRate = 450,
            MaxParticles = 24,
            StartLifetime = 0.25f,
            StartSpeed = 3.2f,
            StartSize = 0.025f,
            ConeAngle = 80,
            Radius = 0.01f,
            StartColor = new Color(1f, 0.85f, 0.45f),
            EndColor = new Color(1f, 0.35f, 0.05f, 0f),
            GravityModifier = 1f,
            Additive = true,
        });
        var dust = new SceneObject("Dust", mark);
        dust.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
        dust.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.05f,
            EmissionRate = 160,
            MaxParticles = 10,
            StartLifetime = 0.7f,
            StartSpeed = 0.5f,
            StartSize = 0.09f,
            ConeAngle = 50,
            Radius = 0.02f,
            StartColor = new Color(0.45f, 0.42f, 0.38f, 0.6f),
            EndColor = new Color(0.4f, 0.38f, 0.35f, 0f),
            GravityModifier = 0.05f,
        });
        return mark;
    }

    static SceneObject BuildFleshHit()
    {
        var root = new SceneObject("particleHit");
        var spray = new SceneObject("Blood", root);
        spray.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
        spray.AddComponent(new ParticleSystem
        {
            Looping = false,
            Duration = 0.06f,
            EmissionRate = 500,
            MaxParticles = 32,
            StartLifetime = 0.3f,
            StartSpeed = 1.8f,
            StartSize = 0.05f,
            ConeAngle = 90,
            Radius = 0.03f,
            StartColor = new Color(0.5f, 0.02f, 0.02f),
            EndColor = new Color(0.25f, 0f, 0f, 0f),
            GravityModifier = 1.2f,
        });
        return root;
    }

    /// <summary>A weapon lying on the floor at <paramref name="position"/>, turning slowly; walking into it takes it.</summary>
    public static SceneObject WeaponPickupAt(WeaponPickup.MyEnum weapon, Vector3 position, float yaw, Transform? parent = null)
    {
        WeaponSounds.Register();
        var name = WeaponModels.Names[WeaponPickup.Position(weapon)];
        var root = new SceneObject("Pickup" + name);
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, 0.8f, 0), Size = new(1.2f, 1.6f, 1.2f) });
        root.AddComponent(new AudioSource { Clip = AudioClips.Load("weaponPickup"), SpatialBlend = 0.5f });
        root.AddComponent(new WeaponPickup { weaponName = weapon });

        var spin = new SceneObject("Spin", root);
        spin.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        spin.AddComponent(new Spinner { rotationSpeed = new Vector3(0, 45, 0) });
        var model = new SceneObject("Model", spin);
        // Guns lie on their side, the axe on its back; all centred over the spot.
        model.Transform.LocalRotation = MathUtil.FromEulerDegrees(name == "Axe" ? new Vector3(90, 0, 0) : new Vector3(0, 0, 90));
        model.Transform.LocalPosition = name == "Axe" ? new Vector3(0, 0, -0.2f) : Vector3.Zero;
        // Larger than life, so it reads from across a dim room.
        model.Transform.LocalScale = new Vector3(1.5f);
        model.AddComponent(new MeshRenderer { Mesh = WeaponModels.Get(name), Material = WeaponModels.Material });
        var glow = new SceneObject("Glow", root);
        glow.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        glow.AddComponent(new Light { Color = new Color(0.9f, 0.8f, 0.6f), Intensity = 0.8f, Range = 2.2f });
        return root;
    }

    /// <summary>A box of cartridges for one gun at <paramref name="position"/>; tagged "ammo" when the level is to remove it.</summary>
    public static SceneObject AmmoPickupAt(AmmoPickup.MyEnum gun, Vector3 position, float yaw, bool tagged, Transform? parent = null)
    {
        WeaponSounds.Register();
        var root = new SceneObject("AmmoBox" + WeaponModels.Names[AmmoPickup.Position(gun)]) { Tag = tagged ? "ammo" : "Untagged" };
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0));
        root.AddComponent(new MeshRenderer { Mesh = WeaponModels.AmmoBox, Material = WeaponModels.Material });
        root.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, 0.6f, 0), Size = new(1f, 1.2f, 1f) });
        root.AddComponent(new AudioSource { Clip = AudioClips.Load("ammoPickup"), SpatialBlend = 0.5f });
        root.AddComponent(new AmmoPickup { ammoType = gun });
        return root;
    }
}
