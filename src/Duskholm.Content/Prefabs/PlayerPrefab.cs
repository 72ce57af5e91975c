using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Game.Player;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Content.Prefabs;

/// <summary>The player: "FPSPlayer" with its capsule, controller, footsteps, the main camera and the weapons and flashlight under it.</summary>
public static class PlayerPrefab
{
    /// <summary>Capsule height; the object's origin is the capsule's centre.</summary>
    public const float Height = 2f;

    /// <summary>Capsule radius.</summary>
    public const float Radius = 0.4f;

    /// <summary>Eye height above the object's origin.</summary>
    public const float EyeHeight = 0.871f;

    /// <summary>Builds a fresh player each spawn.</summary>
    public static readonly Template Template = new("FPSPlayer", Build);

    /// <summary>Places the player with its feet on <paramref name="feet"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static SceneObject Spawn(Vector3 feet, float yaw) =>
        Template.Spawn(feet + new Vector3(0, Height / 2 + 0.01f, 0), MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)));

    static SceneObject Build()
    {
        Sounds.Register();
        var footstep = AudioClips.Load("footstep");
        var player = new SceneObject("FPSPlayer") { Tag = "Player" };
        player.AddComponent(new CharacterMover { Center = Vector3.Zero, Radius = Radius, Height = Height, StepOffset = 0.35f });
        player.AddComponent(new AudioSource { Clip = footstep, Volume = 0.5f, SpatialBlend = 0f });
        player.AddComponent(new InputAxes());
        player.AddComponent(new FirstPersonController { footstepSound = footstep });
        player.AddComponent(new PlayerHealth
        {
            damageTexture = Icons.DamageVignette(),
            damageSound = AudioClips.Load("playerHurt"),
            dieSound = AudioClips.Load("playerDie"),
        });

        var camera = new SceneObject("Main Camera", player) { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        camera.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.05f, FarClip = 120f, UsesFieldOfViewOption = true });
        // The ears ride with the eyes: sounds the camera plays (pickups, hits) come from the head.
        camera.AddComponent(new AudioSource { SpatialBlend = 0f });
        MachinePrefabs.Flashlight(camera.Transform);

        var weapons = WeaponsPrefab.Build(camera.Transform);
        player.AddComponent(new WeaponManager { weaponList = [weapons[0]], AllWeaponList = weapons });
        return player;
    }
}
