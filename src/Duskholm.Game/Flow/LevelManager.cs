using Duskholm.Game.UI;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Game.Flow;

/// <summary>
/// The level's controller on its exit trigger: difficulty, ammunition boxes, the weapons carried in
/// from the last level and out to the next, progress and the next comic.
/// </summary>
[LoadOrder(-100)]
public sealed class LevelManager : Component
{
    List<SceneObject>? wList;
    List<SceneObject>? awList;
    SceneObject? player;
    int axe = StoredKeys.NotCarried;
    int pistolet = StoredKeys.NotCarried;
    int avtomat = StoredKeys.NotCarried;
    int karabin = StoredKeys.NotCarried;
    public static int gameMode;

    static LevelManager() => Engine.OnReset(() => gameMode = 0);

    protected override void OnLoad()
    {
        gameMode = Settings.GetInt(StoredKeys.Mode, 0);
        var boxes = new List<SceneObject>();
        SceneObject.FindAllWithTag("ammo", boxes);
        foreach (var box in boxes) SceneObject.Destroy(box);
    }

    protected override void OnEnable() => player = SceneObject.Find("FPSPlayer");

    protected override void OnStart() => LoadPlayer();

    // The remembered weapons are appended in a fixed order, whatever order they were found in, so
    // the stored position can name another weapon than the one held when the last level ended.
    void LoadPlayer()
    {
        axe = Settings.GetInt(StoredKeys.Axe, StoredKeys.NotCarried);
        pistolet = Settings.GetInt(StoredKeys.Pistol, StoredKeys.NotCarried);
        avtomat = Settings.GetInt(StoredKeys.Rifle, StoredKeys.NotCarried);
        karabin = Settings.GetInt(StoredKeys.Carbine, StoredKeys.NotCarried);
        var manager = player?.GetComponent<WeaponManager>();
        if (manager == null) return;
        wList = manager.weaponList;
        awList = manager.AllWeaponList;
        if (awList.Count < 5) return;
        if (axe == 1) wList.Add(awList[1]);
        if (pistolet >= 0) Restore(awList[2], pistolet);
        if (avtomat >= 0) Restore(awList[3], avtomat);
        if (karabin >= 0) Restore(awList[4], karabin);
        if (Settings.GetInt(StoredKeys.CurrentWeapon, 0) > 0)
            SceneObject.FindComponent<WeaponManager>()?.SetWeapon(Settings.GetInt(StoredKeys.CurrentWeapon, 0));
    }

    // Fills the magazine first and leaves the rest in reserve.
    void Restore(SceneObject gunObject, int total)
    {
        wList!.Add(gunObject);
        var g = gunObject.GetComponent<Firearm>();
        if (g == null) return;
        if (g.bulletsClip < total)
        {
            g._bullets = g.bulletsClip;
            g.bullets = total - g.bulletsClip;
        }
        else
        {
            g._bullets = total;
            g.bullets = 0;
        }
    }

    public void LevelDone()
    {
        SavePlayer();
        SceneObject.FindComponent<GameMenu>()?.ShowLoadingImage();
        MyLevelLoader.LoadLevel(NextSceneName(Scenes.ActiveName, Scenes.ActiveBuildIndex));
    }

    // A weapon not carried keeps what LoadPlayer read, so nothing found earlier is ever forgotten.
    void SavePlayer()
    {
        wList = player?.GetComponent<WeaponManager>()?.weaponList;
        if (wList != null)
        {
            foreach (var weapon in wList)
            {
                switch (weapon.Name)
                {
                    case "Axe": axe = 1; break;
                    case "Pistolet": pistolet = Total(weapon); break;
                    case "Avtomat": avtomat = Total(weapon); break;
                    case "Karabin": karabin = Total(weapon); break;
                }
            }
        }
        if (Scenes.ActiveName != "S_010") Settings.SetInt(StoredKeys.Level, Scenes.ActiveBuildIndex + 1);
        if (SceneObject.FindComponent<WeaponManager>() is { } manager) Settings.SetInt(StoredKeys.CurrentWeapon, manager.currentWeapon);
        Settings.SetInt(StoredKeys.Axe, axe);
        Settings.SetInt(StoredKeys.Pistol, pistolet);
        Settings.SetInt(StoredKeys.Rifle, avtomat);
        Settings.SetInt(StoredKeys.Carbine, karabin);
    }

    static int Total(SceneObject weapon) => weapon.GetComponent<Firearm>() is { } g ? g.bullets + g._bullets : StoredKeys.NotCarried;

    /// <summary>
    /// The comic after a level: "C_0" + (index + 1), "C_10" after "S_09". After "S_010" the same rule
    /// gives "C_011", the last comic, whose start button leads to the final screen.
    /// </summary>
    public static string NextSceneName(string levelName, int buildIndex)
    {
        var prefix = levelName == "S_09" ? "C_" : "C_0";
        return prefix + (buildIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        LevelDone();
        SceneObject.SetActive(false);
    }
}
