using System.Collections;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>
/// A blade: the knife or the axe, told apart by the object's name. A swing tests for a hit
/// attackDelay after the press, and successive swings alternate between two swing animations.
/// </summary>
public sealed class MeleeWeapon : Component
{
    public SceneObject? animObject;
    public Animator? a;
    public AudioClip? soundFire;
    public AudioClip? soundHit;
    public float fireSpeed = 0.16f;
    public int damage = 50;
    public RaycastHit hit;
    public float attackDelay = 0.2f;
    public bool swingSide;
    public Template? particleHit;
    bool startAttack;
    public FirstPersonController? fpsController;
    public float attackRange = 1.5f;

    protected override void OnEnable()
    {
        // A switch cuts a running swing short; its flag would keep the blade from swinging again.
        startAttack = false;

        var menu = SceneObject.FindComponent<GameMenu>();
        menu?.HideWeaponControllerButtons();
        switch (Name)
        {
            case "Knife":
                menu?.ShowKnifeImage();
                attackRange = 1.5f;
                break;
            case "Axe":
                menu?.ShowAxeImage();
                attackRange = 2f;
                break;
        }
        var camera = Camera.Main;
        if (camera != null) camera.NearClip = 0.01f;
        fpsController = SceneObject.FindComponent<FirstPersonController>();
        a = animObject?.GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        a?.SetBool("idle", fpsController?.s ?? true);
        // Keys and the pad still reach the touch buttons under a panel.
        if (Time.StandsStill) return;
        if (TouchControls.GetButtonDown("AttackButton") && !startAttack) Attack();
    }

    public void Attack()
    {
        if (!startAttack) StartSequence(StartAttack());
    }

    IEnumerator StartAttack()
    {
        startAttack = true;
        a?.SetBool("swingSide", swingSide);
        a?.SetTrigger("shoot");
        PlayClip(soundFire);
        yield return Wait.Seconds(attackDelay);
        MakeHit();
        yield return Wait.Seconds(fireSpeed - attackDelay);
        startAttack = false;
        swingSide = !swingSide;
    }

    public void MakeHit()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        if (!EnemyBody.Raycast(camera.Transform.Position, camera.Transform.Forward, out hit, attackRange)) return;
        switch (Damage.Deal(hit.SceneObject, damage))
        {
            case Struck.Enemy:
                PlayClip(soundHit);
                hit.SceneObject.GetComponent<Gore>()?.Wound(hit.Point);
                HitEffects.Spawn(particleHit, hit, 0.3f);
                break;
            case Struck.Barrel:
                HitEffects.LightBarrel(hit.SceneObject, hit);
                break;
        }
    }

    void PlayClip(AudioClip? clip) => GetComponent<AudioSource>()?.Play(clip);

    protected override void OnDisable()
    {
        var menu = SceneObject.FindComponent<GameMenu>();
        if (menu == null) return;
        if (Name == "Knife") menu.HideKnifeImage();
        else if (Name == "Axe") menu.HideAxeImage();
    }
}
