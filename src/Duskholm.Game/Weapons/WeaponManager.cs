using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>
/// On the player: the carried weapons in the order they were gained, every weapon object of the
/// player at its fixed position, and which carried weapon is held. Only the held one is active.
/// </summary>
public sealed class WeaponManager : Component
{
    public List<SceneObject> weaponList = [];
    public List<SceneObject> AllWeaponList = [];
    public int currentWeapon;

    /// <summary>Field of view every switch by button or pickup returns to.</summary>
    public const float FieldOfView = 55f;

    // Room for every weapon the player has: a pickup mid-play then adds without growing the list.
    protected override void OnLoad() => weaponList.EnsureCapacity(AllWeaponList.Count);

    // A position the list does not have (a store edited by hand) leaves the held weapon as it is.
    public void SetWeapon(int a)
    {
        if (a < 0 || a >= weaponList.Count) return;
        foreach (var weapon in weaponList) weapon.SetActive(false);
        weaponList[a].SetActive(true);
        currentWeapon = a;
    }

    public void NewWeapon()
    {
        SetFieldOfView();
        weaponList[currentWeapon].SetActive(false);
        currentWeapon = weaponList.Count - 1;
        weaponList[currentWeapon].SetActive(true);
        SceneObject.FindComponent<WeaponSwapMotion>()?.WSmouthChange();
    }

    protected override void OnFrame()
    {
        // Keys and the pad still reach the touch buttons under a panel.
        if (Time.StandsStill) return;
        // Both buttons in one frame step forward and back again; each step runs in full.
        if (TouchControls.GetButtonDown("RightButton") && weaponList.Count >= 2)
        {
            SetFieldOfView();
            weaponList[currentWeapon].SetActive(false);
            currentWeapon++;
            if (currentWeapon > weaponList.Count - 1) currentWeapon = 0;
            weaponList[currentWeapon].SetActive(true);
            SceneObject.FindComponent<WeaponSwapMotion>()?.WSmouthChange();
        }
        if (TouchControls.GetButtonDown("LeftButton") && weaponList.Count >= 2)
        {
            SetFieldOfView();
            weaponList[currentWeapon].SetActive(false);
            currentWeapon--;
            if (currentWeapon < 0) currentWeapon = weaponList.Count - 1;
            weaponList[currentWeapon].SetActive(true);
            SceneObject.FindComponent<WeaponSwapMotion>()?.WSmouthChange();
        }
    }

    static void SetFieldOfView()
    {
        var camera = Camera.Main;
        if (camera != null) camera.FieldOfView = FieldOfView;
    }
}
