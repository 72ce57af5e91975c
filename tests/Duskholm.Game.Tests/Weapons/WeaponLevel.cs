using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Game.Tests.Player;
using Duskholm.Game.Tests.UI;
using Duskholm.Game.UI;
using Duskholm.Game.Weapons;
using Duskholm.Platform;
using Duskholm.Platform.UI;

namespace Duskholm.Game.Tests.Weapons;

/// <summary>
/// A floor, a HUD and the player with the five weapons under a holder on the camera, as the levels
/// build them: the knife carried and held, the rest inactive. The player looks along +Z.
/// </summary>
internal sealed class WeaponLevel
{
    public static readonly AudioClip Shot = new("shot", new float[8], 22050);
    public static readonly AudioClip ReloadSound = new("reload", new float[8], 22050);
    public static readonly AudioClip Swing = new("swing", new float[8], 22050);
    public static readonly AudioClip Hit = new("hit", new float[8], 22050);

    public readonly GameMenu Menu;
    public readonly PlayerScene Scene;
    public readonly WeaponManager Manager;
    public readonly WeaponSwapMotion Swap;
    public readonly SceneObject Knife, Axe, Pistol, Rifle, Carbine;
    public int MetalHits;
    public int FleshHits;

    static readonly string[] Hud = ["knifeImage", "axeImage", "pistoletImage", "avtomatImage", "karabinImage", "ammoText", "reloadButton"];
    readonly FakeHud _hud;

    public WeaponLevel(int pistolClip = 12, int rifleClip = 30, int carbineClip = 10)
    {
        Pad = new Buttons();
        InputSources.Add(Pad);
        _hud = new FakeHud(Hud, hud => new GameMenu
        {
            knifeImage = hud["knifeImage"],
            axeImage = hud["axeImage"],
            pistoletImage = hud["pistoletImage"],
            avtomatImage = hud["avtomatImage"],
            karabinImage = hud["karabinImage"],
            ammoText = hud["ammoText"],
            reloadButton = hud["reloadButton"],
        }, (name, element) =>
        {
            if (name == "ammoText") element.AddComponent(new Label());
        });
        Menu = _hud.Menu;

        Scene = new PlayerScene();
        var holder = new SceneObject("WeaponHolder", Scene.Camera.SceneObject);
        Swap = holder.AddComponent(new WeaponSwapMotion());
        var metal = new Template("metalHit", () => Effect(ref MetalHits));
        var flesh = new Template("particleHit", () => Effect(ref FleshHits));

        Knife = Blade(holder, "Knife", active: true, flesh);
        Axe = Blade(holder, "Axe", active: false, flesh);
        Pistol = Gun(holder, "Pistolet", pistolClip, automat: false, fireSpeed: 0.25f, metal, flesh);
        Rifle = Gun(holder, "Avtomat", rifleClip, automat: true, fireSpeed: 0.1f, metal, flesh);
        Carbine = Gun(holder, "Karabin", carbineClip, automat: false, fireSpeed: 0.75f, metal, flesh);
        Manager = Scene.Player.AddComponent(new WeaponManager { weaponList = [Knife], AllWeaponList = [Knife, Axe, Pistol, Rifle, Carbine] });
    }

    SceneObject Effect(ref int count)
    {
        count++;
        _lastEffect = new SceneObject("effect");
        return _lastEffect;
    }

    SceneObject? _lastEffect;

    /// <summary>Where the latest effect copy was put and which way its up axis points.</summary>
    public (Vector3 At, Vector3 Up) LastEffect => (_lastEffect!.Transform.Position, _lastEffect.Transform.Up);

    static SceneObject Blade(SceneObject holder, string name, bool active, Template flesh)
    {
        var weapon = new SceneObject(name, holder);
        weapon.SetActive(active);
        var model = new SceneObject(name + "Model", weapon);
        model.AddComponent(new Animator().AddState(new AnimatorState("idle")));
        weapon.AddComponent(new AudioSource());
        weapon.AddComponent(new MeleeWeapon { animObject = model, soundFire = Swing, soundHit = Hit, particleHit = flesh });
        return weapon;
    }

    static SceneObject Gun(SceneObject holder, string name, int clip, bool automat, float fireSpeed, Template metal, Template flesh)
    {
        var weapon = new SceneObject(name, holder);
        weapon.SetActive(false);
        var model = new SceneObject(name + "Model", weapon);
        model.AddComponent(new Animator().AddState(new AnimatorState("idle")));
        var flash = new SceneObject(name + "Flash", model);
        flash.AddComponent(new MeshRenderer { Enabled = false });
        weapon.AddComponent(new AudioSource());
        weapon.AddComponent(new Firearm
        {
            bulletsClip = clip,
            _bullets = clip,
            automat = automat,
            fireSpeed = fireSpeed,
            animObject = model,
            muzzleFlash = flash,
            metalHit = metal,
            particleHit = flesh,
            soundFire = Shot,
            soundReload = ReloadSound,
            damage = 20,
        });
        return weapon;
    }

    public static Firearm Gun(SceneObject weapon) => weapon.GetComponent<Firearm>()!;

    public static MeleeWeapon Blade(SceneObject weapon) => weapon.GetComponent<MeleeWeapon>()!;

    public static Animator AnimatorOf(SceneObject weapon) => weapon.Transform.Children[0].SceneObject.GetComponent<Animator>()!;

    public static MeshRenderer FlashOf(SceneObject weapon) => weapon.Transform.Children[0].Children[0].SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>Carries the weapons in this order (the knife first) and holds the one at <paramref name="held"/>.</summary>
    public void Carry(int held, params SceneObject[] more)
    {
        Manager.weaponList.AddRange(more);
        Manager.SetWeapon(held);
        Run(1);
    }

    /// <summary>The ammunition text, or null while it is hidden.</summary>
    public string? Ammo => _hud["ammoText"].ActiveSelf ? _hud["ammoText"].GetComponent<Label>()!.Text : null;

    /// <summary>The visible weapon HUD elements, in a fixed order, joined by spaces.</summary>
    public string Shown() => _hud.Shown();

    /// <summary>The one active carried weapon's name, or a list when the invariant is broken.</summary>
    public string Held() => string.Join('+', Manager.weaponList.Where(w => w.ActiveSelf).Select(w => w.Name));

    public static void Run(int frames) => new HeadlessHost().Run(frames);

    public static void RunSeconds(float seconds) => new HeadlessHost().RunSeconds(seconds);

    /// <summary>Presses touch buttons together for one frame, as quick taps would, and runs that frame.</summary>
    public static void Tap(params string[] buttons)
    {
        Pad.Taps.AddRange(buttons);
        Run(1);
    }

    /// <summary>Holds or releases a touch button from the next frame on.</summary>
    public static void Hold(string button, bool held) => Pad.Held[button] = held;

    static Buttons Pad = new();

    // Buttons change in the input phase of a frame, as a device would change them.
    sealed class Buttons : IInputSource
    {
        public readonly List<string> Taps = [];
        public readonly Dictionary<string, bool> Held = [];

        public void Sample()
        {
            foreach (var (name, held) in Held) TouchControls.SetButton(name, held);
            foreach (var name in Taps) TouchControls.Tap(name);
            Taps.Clear();
        }
    }

    /// <summary>A zombie: a man-high box on the floor tagged "Enemy" with its controller, its near face <paramref name="distance"/> ahead of the eyes.</summary>
    public EnemyAI Enemy(float distance, float x = 0)
    {
        var eye = Scene.Camera.Position;
        var obj = new SceneObject("Zombie") { Tag = "Enemy" };
        obj.Transform.Position = new Vector3(eye.X + x, 1.01f, eye.Z + distance + 0.3f);
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 2f, 0.6f) });
        return obj.AddComponent(new EnemyAI { detectRange = 0 });
    }

    /// <summary>A barrel tagged "Bochka" with its hidden fire, its near face <paramref name="distance"/> ahead of the eyes.</summary>
    public ExplosiveBarrel Barrel(float distance)
    {
        var eye = Scene.Camera.Position;
        var obj = new SceneObject("Barrel") { Tag = "Bochka" };
        obj.Transform.Position = new Vector3(eye.X, eye.Y, eye.Z + distance + 0.3f);
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        var fire = new SceneObject("small_fire_smoke");
        fire.SetActive(false);
        return obj.AddComponent(new ExplosiveBarrel { small_fire_smoke = fire });
    }

    /// <summary>A wall across the view, <paramref name="distance"/> ahead of the eyes.</summary>
    public void Wall(float distance)
    {
        var eye = Scene.Camera.Position;
        PlayerScene.Box("Wall", new Vector3(eye.X, eye.Y, eye.Z + distance + 0.5f), new Vector3(20, 20, 1));
    }
}
