using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>The weapons' part of the headless state line: the carried weapons in list order and which is held.</summary>
public static class WeaponState
{
    /// <summary>Adds the "weapons" section to the state report.</summary>
    public static void Register() => StateReport.Add("weapons", Report);

    /// <summary>Each carried weapon with its magazine and reserve (guns only), and the held position; null without a player.</summary>
    public static object? Report()
    {
        var manager = SceneObject.Find("FPSPlayer")?.GetComponent<WeaponManager>();
        if (manager == null) return null;
        var carried = new List<Dictionary<string, object?>>(manager.weaponList.Count);
        foreach (var weapon in manager.weaponList)
        {
            var entry = new Dictionary<string, object?> { ["name"] = weapon.Name };
            if (weapon.GetComponent<Firearm>() is { } gun)
            {
                entry["magazine"] = gun._bullets;
                entry["reserve"] = gun.bullets;
            }
            carried.Add(entry);
        }
        var held = manager.currentWeapon;
        return new Dictionary<string, object?>
        {
            ["carried"] = carried,
            ["held"] = held,
            ["heldName"] = held >= 0 && held < manager.weaponList.Count ? manager.weaponList[held].Name : null,
        };
    }
}
