/*
 * Moves the player into weapon pickups and ammunition boxes and checks the carried list, the held
 * weapon, the reserves and the HUD. A test places a volume at some x, runs a frame, and calls
 * Enter with the same x. Two reserve figures recur: a gun that has never been held has 65, and
 * taking one in hand sets it to 99. A magazine gained is added on top of whichever applies.
 */
using System.Numerics;
using Duskholm.Game.Tests.Interactions;
using Duskholm.Game.Weapons;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Weapons.WeaponLevel;

namespace Duskholm.Game.Tests.Weapons;

public sealed class PickupTests
{
    readonly WeaponLevel _level;

    public PickupTests()
    {
        Engine.Reset();
        _level = new WeaponLevel();
        Run(1);
    }

    /// <summary>
    /// Looked up on each use from the camera object the level built.
    /// </summary>
    Camera Camera => _level.Scene.Camera.SceneObject.GetComponent<Camera>()!;

    WeaponPickup WeaponAt(float x, WeaponPickup.MyEnum weapon) =>
        InteractionLevel.Volume("WeaponPickup", x, new WeaponPickup { weaponName = weapon });

    AmmoPickup AmmoAt(float x, AmmoPickup.MyEnum gun) =>
        InteractionLevel.Volume("AmmoPickup", x, new AmmoPickup { ammoType = gun });

    // Walks the player's feet to x; the volume notices in the next physics step.
    void Enter(float x)
    {
        // The position is set outright, so the player does not cross volumes that lie between the
        // old place and the new one.
        _level.Scene.Player.Transform.Position = new Vector3(x, 0.9f, 0);
        Run(2);
    }

    [Fact]
    public void A_new_gun_is_carried_and_held_at_once_with_a_full_magazine_and_the_field_of_view_back_at_55()
    {
        var pickup = WeaponAt(4, WeaponPickup.MyEnum.pistolet);
        Run(1);
        // The field of view and the reserve are moved off their usual values, so that 55 and 99
        // afterwards must come from taking the gun.
        Camera.FieldOfView = 70;
        Gun(_level.Pistol).bullets = 40;

        Enter(4);

        Assert.Equal(["Knife", "Pistolet"], _level.Manager.weaponList.Select(w => w.Name));
        Assert.Equal("Pistolet", _level.Held());
        Assert.Equal(55, Camera.FieldOfView);
        Assert.Equal("pistoletImage ammoText reloadButton", _level.Shown());
        Assert.Equal("12 / 99", _level.Ammo);
        Assert.Equal(1, pickup.GetComponent<AudioSource>()!.PlayCount);
        // The holder has dropped below its rest position, which shows that the swap motion has
        // begun.
        Assert.True(_level.Swap.Transform.LocalPosition.Y < 0);
        RunSeconds(0.5f);
        Assert.True(pickup.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_carried_gun_that_is_not_held_gains_a_magazine_in_reserve_and_the_hud_stays()
    {
        // Holding the pistol first brings its reserve to 99; the knife is then taken back so that
        // the pickup finds the gun carried but not held.
        _level.Carry(1, _level.Pistol);
        _level.Manager.SetWeapon(0);
        WeaponAt(4, WeaponPickup.MyEnum.pistolet);
        Run(1);
        Enter(4);

        Assert.Equal(99 + 12, Gun(_level.Pistol).bullets);
        Assert.Equal("Knife", _level.Held());
        Assert.Equal("knifeImage", _level.Shown());
        Tap("RightButton");
        // The 111 is not seen here, because taking the pistol in hand sets its reserve to 99
        // again.
        Assert.Equal("12 / 99", _level.Ammo);
    }

    /// <summary>
    /// The pickup raises the reserve to 99 + 12 = 111 without rewriting the text, so the HUD reads
    /// "12 / 99" until the shot refreshes it to "11 / 111". The reload then sets the reserve to 99.
    /// </summary>
    [Fact]
    public void The_held_gun_gains_a_magazine_the_hud_shows_at_the_next_shot()
    {
        _level.Carry(1, _level.Pistol);
        WeaponAt(4, WeaponPickup.MyEnum.pistolet);
        Run(1);
        Enter(4);

        Assert.Equal("12 / 99", _level.Ammo);
        Tap("AttackButton");
        Assert.Equal("11 / 111", _level.Ammo);
        // The shot must be over first, since a reload during a shot fills the magazine at once.
        // The later 2.6 s outlasts the pistol's 2.5 s reload.
        RunSeconds(0.3f);
        Tap("ReloadButton");
        RunSeconds(2.6f);
        Assert.Equal("12 / 99", _level.Ammo);
    }

    [Fact]
    public void A_second_axe_only_sounds_and_goes()
    {
        _level.Carry(0, _level.Axe);
        var pickup = WeaponAt(4, WeaponPickup.MyEnum.axe);
        Run(1);
        Enter(4);
        Assert.Equal(["Knife", "Axe"], _level.Manager.weaponList.Select(w => w.Name));
        Assert.Equal("Knife", _level.Held());
        Assert.Equal(1, pickup.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(1, pickup.haveWeapon);
    }

    [Fact]
    public void Only_the_player_takes_a_pickup_and_only_once()
    {
        var pickup = WeaponAt(4, WeaponPickup.MyEnum.karabin);
        var box = AmmoAt(-4, AmmoPickup.MyEnum.karabin);
        var zombie = new SceneObject("Zombie") { Tag = "Enemy" };
        zombie.Transform.Position = new Vector3(10, 1, 0);
        // The collider gives the zombie a body that can enter the volumes, so it is turned down
        // for not being the player rather than missed.
        zombie.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f) });
        Run(1);
        zombie.Transform.Position = new Vector3(4, 1, 0);
        Run(2);
        zombie.Transform.Position = new Vector3(-4, 1, 0);
        Run(2);
        Assert.Single(_level.Manager.weaponList);
        // Still the reserve of a gun never held, so the box gave the zombie nothing.
        Assert.Equal(65, Gun(_level.Carbine).bullets);

        Enter(4);
        // Stepping out makes the next call a fresh entry, which must not count again.
        Enter(0);
        Enter(4);
        Assert.Equal(["Knife", "Karabin"], _level.Manager.weaponList.Select(w => w.Name));
        Assert.Equal(1, pickup.GetComponent<AudioSource>()!.PlayCount);
        Enter(-4);
        Enter(0);
        Enter(-4);
        // The pickup put the carbine in hand, which set 99, and the box added its magazine of 10
        // once.
        Assert.Equal(99 + 10, Gun(_level.Carbine).bullets);
        Assert.Equal(1, box.GetComponent<AudioSource>()!.PlayCount);
    }

    /// <summary>
    /// A box, unlike a weapon pickup, refreshes the text at once if its gun is held: 99 + 12 shows
    /// as "12 / 111". In the second row the rifle is carried but has not been held, so it goes from
    /// 65 to 95 while the HUD stays on the pistol. A null HUD means the text is hidden because the
    /// knife is held.
    /// </summary>
    [Theory]
    // held, carried, box for, the box's gun reserve after, the HUD after
    [InlineData("Pistolet", "Pistolet", AmmoPickup.MyEnum.pistolet, 111, "12 / 111")]
    [InlineData("Pistolet", "Pistolet Avtomat", AmmoPickup.MyEnum.avtomat, 65 + 30, "12 / 99")]
    [InlineData("Knife", "Pistolet", AmmoPickup.MyEnum.pistolet, 111, null)]
    [InlineData("Knife", "", AmmoPickup.MyEnum.karabin, 65 + 10, null)]
    public void An_ammunition_box_adds_a_magazine_to_its_gun_carried_or_not_and_refreshes_the_held_gun(
        string held, string carried, AmmoPickup.MyEnum type, int reserve, string? hud)
    {
        // Blank names are dropped, as First would throw on a name no weapon has.
        var guns = carried.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(n => _level.Manager.AllWeaponList.First(w => w.Name == n)).ToArray();
        // Every carried gun has been in hand once, so its reserve was refilled.
        _level.Carry(guns.Length > 0 ? 1 : 0, guns);
        // Carry has just held the first gun, if there is one, so that gun keeps its reserve of 99
        // after the knife is taken back.
        if (held == "Knife") _level.Manager.SetWeapon(0);
        var box = AmmoAt(4, type);
        Run(1);

        Enter(4);

        // Position turns the box's type into an index in AllWeaponList, so the gun is found even
        // if it is not carried.
        Assert.Equal(reserve, Gun(_level.Manager.AllWeaponList[AmmoPickup.Position(type)]).bullets);
        Assert.Equal(hud, _level.Ammo);
        Assert.Equal(held, _level.Held());
        RunSeconds(0.2f);
        Assert.True(box.SceneObject.IsDestroyed);
    }
}
