using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>A box of cartridges: walking into it adds one magazine to its gun's reserve, carried or not.</summary>
public sealed class AmmoPickup : Component
{
    public enum MyEnum
    {
        pistolet = 0,
        avtomat = 1,
        karabin = 2,
    }

    bool take;
    public MyEnum ammoType = MyEnum.pistolet;
    public SceneObject? weaponObject;

    /// <summary>Seconds the taken box stays so its sound can play.</summary>
    public const float RemoveSeconds = 0.2f;

    /// <summary>Where a box's gun sits in the player's list of every weapon.</summary>
    public static int Position(MyEnum type) => (int)type + 2;

    protected override void OnStart()
    {
        var all = SceneObject.FindWithTag("Player")?.GetComponent<WeaponManager>()?.AllWeaponList;
        var at = Position(ammoType);
        if (all != null && at < all.Count) weaponObject = all[at];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || take) return;
        if (weaponObject?.GetComponent<Firearm>() is { } gun) gun.bullets += gun.bulletsClip;
        SceneObject.FindComponent<Firearm>()?.AmmoReload();
        GetComponent<AudioSource>()?.Play();
        take = true;
        SceneObject.Destroy(SceneObject, RemoveSeconds);
    }
}
