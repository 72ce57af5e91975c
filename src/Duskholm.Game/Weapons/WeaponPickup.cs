using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>
/// A weapon lying in the level: walking into it adds the weapon and puts it in hand, or, when the
/// weapon is already carried, adds one magazine to its reserve.
/// </summary>
public sealed class WeaponPickup : Component
{
    public enum MyEnum
    {
        axe = 0,
        pistolet = 1,
        avtomat = 2,
        karabin = 3,
    }

    public SceneObject? player;
    public MyEnum weaponName = MyEnum.axe;
    bool take;
    public SceneObject? weapon;
    public int haveWeapon;

    /// <summary>Seconds the taken pickup stays so its sound can play.</summary>
    public const float RemoveSeconds = 0.5f;

    /// <summary>Where a pickup's weapon sits in the player's list of every weapon.</summary>
    public static int Position(MyEnum name) => (int)name + 1;

    protected override void OnStart()
    {
        player = SceneObject.FindWithTag("Player");
        var all = player?.GetComponent<WeaponManager>()?.AllWeaponList;
        var at = Position(weaponName);
        if (all != null && at < all.Count) weapon = all[at];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || take) return;
        var manager = player?.GetComponent<WeaponManager>();
        if (manager == null || weapon == null) return;
        foreach (var carried in manager.weaponList)
        {
            if (carried.Name != weapon.Name) continue;
            haveWeapon++;
            if (carried.Name != "Axe" && carried.GetComponent<Firearm>() is { } gun) gun.bullets += gun.bulletsClip;
        }
        if (haveWeapon == 0)
        {
            manager.weaponList.Add(weapon);
            if (weapon.Name != "Axe" && weapon.GetComponent<Firearm>() is { } gun)
            {
                gun.bullets = 0;
                gun._bullets = gun.bulletsClip;
            }
            SceneObject.FindComponent<WeaponManager>()?.NewWeapon();
        }
        GetComponent<AudioSource>()?.Play();
        take = true;
        SceneObject.Destroy(SceneObject, RemoveSeconds);
    }
}
