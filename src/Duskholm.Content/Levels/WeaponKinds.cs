using Duskholm.Content.Prefabs;
using Duskholm.Game.Weapons;

namespace Duskholm.Content.Levels;

/// <summary>The weapon and ammunition pickups a level can place.</summary>
internal static class WeaponKinds
{
    internal static void Register()
    {
        ObjectKinds.Register("weaponPickup", WeaponPickupKind);
        ObjectKinds.Register("ammoPickup", AmmoPickupKind);
    }

    static ObjectBuilder WeaponPickupKind(PlacedObject o, LevelPlan plan)
    {
        var weapon = Enum.Parse<WeaponPickup.MyEnum>(o.Fields.String("weapon", nameof(WeaponPickup.MyEnum.axe), Enum.GetNames<WeaponPickup.MyEnum>()));
        return b => WeaponsPrefab.WeaponPickupAt(weapon, o.Position, o.Yaw, b.Root.Transform);
    }

    // A box marked "tagged" is removed by the level as it loads: the reserve never runs dry anyway.
    static ObjectBuilder AmmoPickupKind(PlacedObject o, LevelPlan plan)
    {
        var gun = Enum.Parse<AmmoPickup.MyEnum>(o.Fields.String("gun", nameof(AmmoPickup.MyEnum.pistolet), Enum.GetNames<AmmoPickup.MyEnum>()));
        var tagged = o.Fields.Bool("tagged", false);
        return b => WeaponsPrefab.AmmoPickupAt(gun, o.Position, o.Yaw, tagged, b.Root.Transform);
    }
}
