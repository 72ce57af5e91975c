using System.Collections;
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>
/// A gun: the pistol, the automatic rifle or the carbine, told apart by the object's name. A shot is
/// a ray from the camera deflected within a square of ±tochnost; the reserve is refilled to 99
/// whenever the gun comes to hand and after every reload.
/// </summary>
public sealed class Firearm : Component
{
    public SceneObject? ammoText;
    public int bulletsClip = 30;
    public int bullets = 65;
    public int _bullets = 30;
    public bool automat;
    public float tochnost;
    public float xRange;
    public float yRange;
    public Animator? a;
    public SceneObject? animObject;
    public SceneObject? muzzleFlash;
    public Template? metalHit;
    public Template? particleHit;
    public AudioClip? soundFire;
    public AudioClip? soundReload;
    public float fireSpeed = 0.16f;
    public float reloadSpeed = 2.5f;
    public int damage = 20;
    public RaycastHit hit;
    bool startShoot;
    bool startMuzzleFlash;
    bool startReload;
    public FirstPersonController? fpsController;

    /// <summary>Reserve the gun holds whenever it comes to hand.</summary>
    public const int Reserve = 99;

    /// <summary>Reach of a shot.</summary>
    public const float Range = 100f;

    /// <summary>Seconds the muzzle flash shows.</summary>
    public const float FlashSeconds = 0.1f;

    protected override void OnEnable()
    {
        // A switch cuts a running shot, reload or flash short; its flag would keep the gun from firing again.
        startShoot = false;
        startReload = false;
        startMuzzleFlash = false;
        ShowFlash(false);

        bullets = Reserve;
        var menu = SceneObject.FindComponent<GameMenu>();
        ammoText = menu?.ammoText;
        menu?.ShowWeaponControllerButtons();
        switch (Name)
        {
            case "Pistolet":
                menu?.ShowPistoletImage();
                if (animObject != null)
                {
                    animObject.Transform.LocalPosition = new Vector3(0.06f, -0.15f, 0.16f);
                    animObject.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
                }
                break;
            case "Avtomat":
                menu?.ShowAvtomatImage();
                reloadSpeed = 3f;
                break;
            case "Karabin":
                menu?.ShowKarabinImage();
                break;
        }
        fpsController = SceneObject.FindComponent<FirstPersonController>();
        if (ammoText != null)
        {
            ammoText.SetActive(true);
            AmmoReload();
        }
    }

    protected override void OnStart()
    {
        a = animObject?.GetComponent<Animator>();
        if (_bullets > bulletsClip) _bullets = bulletsClip;
    }

    protected override void OnFrame()
    {
        a?.SetBool("idle", fpsController?.s ?? true);
        // Keys and the pad still reach the touch buttons under a panel.
        if (Time.StandsStill) return;
        var attack = automat ? TouchControls.GetButton("AttackButton") : TouchControls.GetButtonDown("AttackButton");
        if (attack) Fire();
        if (TouchControls.GetButtonDown("ReloadButton")) Reload();
    }

    public void AmmoReload()
    {
        if (ammoText == null) return;
        SceneObject.FindComponent<GameMenu>()?.SetAmmo(_bullets, bullets);
    }

    public void Fire()
    {
        if (bullets + _bullets <= 0 || startShoot || startReload) return;
        if (_bullets <= 0)
        {
            Reload();
            return;
        }
        StartSequence(StartShoot());
    }

    IEnumerator StartShoot()
    {
        startShoot = true;
        a?.SetTrigger("shoot");
        CreateBullet();
        if (!startMuzzleFlash) StartSequence(StartMuzzleFlash());
        PlayClip(soundFire);
        yield return Wait.Seconds(fireSpeed);
        startShoot = false;
    }

    public void CreateBullet()
    {
        _bullets--;
        xRange = Rand.Range(-tochnost, tochnost);
        yRange = Rand.Range(-tochnost, tochnost);
        var camera = Camera.Main;
        if (camera != null)
        {
            var direction = camera.Transform.TransformDirection(new Vector3(xRange, yRange, 1));
            if (EnemyBody.Raycast(camera.Transform.Position, direction, out hit, Range))
            {
                switch (Damage.Deal(hit.SceneObject, damage))
                {
                    case Struck.Enemy:
                        hit.SceneObject.GetComponent<Gore>()?.Wound(hit.Point);
                        HitEffects.Spawn(particleHit, hit, 0.3f);
                        break;
                    case Struck.Barrel: HitEffects.LightBarrel(hit.SceneObject, hit); break;
                    default: HitEffects.Spawn(metalHit, hit, 5f); break;
                }
            }
        }
        AmmoReload();
    }

    // The counters change at the request; the sequence only plays the reload and blocks firing.
    public void Reload()
    {
        if (bullets == 0 || _bullets == bulletsClip) return;
        // The clip fills from the reserve, and the reserve never runs down.
        _bullets = Math.Min(bullets + _bullets, bulletsClip);
        bullets = Reserve;
        if (!startReload && !startShoot) StartSequence(StartReload());
        // No reload plays to bring the HUD up to date afterwards.
        else AmmoReload();
    }

    IEnumerator StartReload()
    {
        startReload = true;
        a?.SetTrigger("reload");
        PlayClip(soundReload);
        yield return Wait.Seconds(reloadSpeed);
        AmmoReload();
        startReload = false;
    }

    IEnumerator StartMuzzleFlash()
    {
        startMuzzleFlash = true;
        ShowFlash(true);
        muzzleFlash?.Transform.Rotate(new Vector3(0, 0, 150f));
        yield return Wait.Seconds(FlashSeconds);
        ShowFlash(false);
        startMuzzleFlash = false;
    }

    // The flash's light, when it has one, shines exactly while the flash shows.
    void ShowFlash(bool on)
    {
        if (muzzleFlash == null) return;
        var look = muzzleFlash.GetComponent<MeshRenderer>();
        if (look != null) look.Enabled = on;
        var light = muzzleFlash.GetComponent<Light>();
        if (light != null) light.Enabled = on;
    }

    void PlayClip(AudioClip? clip) => GetComponent<AudioSource>()?.Play(clip);

    protected override void OnDisable()
    {
        var menu = SceneObject.FindComponent<GameMenu>();
        if (menu != null)
        {
            if (Name == "Pistolet") menu.HidePistoletImage();
            else if (Name == "Avtomat") menu.HideAvtomatImage();
            else if (Name == "Karabin") menu.HideKarabinImage();
        }
        ammoText?.SetActive(false);
    }
}
