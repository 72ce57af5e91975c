/*
 * Checks the weapons as the player prefab carries them, then the pickups that a level file places.
 * The carried-weapon tests start from Spawn, which resets the engine and returns a player that has
 * run two frames. The pickup tests wrap object lines in a small level through Level, read it with
 * LevelReader and, where it is valid, build it and run a frame. Tunings, sounds and hit effects
 * are checked straight from their static tables.
 */
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Content.Prefabs;
using Duskholm.Content.Procedural;
using Duskholm.Game.Player;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Prefabs;

public class WeaponsPrefabTests
{
    static (SceneObject Player, WeaponManager Manager) Spawn()
    {
        Engine.Reset();
        var floor = new SceneObject("floor") { IsStatic = true };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var player = PlayerPrefab.Spawn(Vector3.Zero, 0);
        new HeadlessHost().Run(2);
        return (player, player.GetComponent<WeaponManager>()!);
    }

    [Fact]
    public void The_player_carries_the_knife_and_holds_every_weapon_under_the_camera_in_its_fixed_order()
    {
        var (player, manager) = Spawn();
        Assert.Equal(["Knife", "Axe", "Pistolet", "Avtomat", "Karabin"], manager.AllWeaponList.Select(w => w.Name));
        Assert.Equal(["Knife"], manager.weaponList.Select(w => w.Name));
        // Being in AllWeaponList does not mean being carried: the five weapons all exist from the
        // start, but just the knife is active and in weaponList.
        Assert.Equal([true, false, false, false, false], manager.AllWeaponList.Select(w => w.ActiveSelf));
        var holder = player.Transform.FindDeep("WeaponHolder")!;
        Assert.Equal("Main Camera", holder.Parent!.SceneObject.Name);
        Assert.NotNull(holder.SceneObject.GetComponent<WeaponSwapMotion>());
        Assert.Equal(Vector3.Zero, holder.LocalPosition);
        Assert.All(manager.AllWeaponList, w => Assert.Same(holder, w.Transform.Parent));
        // Four of the five weapons are switched off here, so the search has to include inactive
        // objects to find their sway.
        Assert.All(manager.AllWeaponList, w => Assert.NotNull(w.GetComponentInChildren<WeaponSway>(includeInactive: true)));
    }

    [Theory]
    [InlineData("Pistolet", 12, false)]
    [InlineData("Avtomat", 30, true)]
    [InlineData("Karabin", 10, false)]
    public void Each_gun_has_its_own_magazine_mode_sounds_flash_and_effects(string name, int clip, bool automat)
    {
        var (_, manager) = Spawn();
        var gun = manager.AllWeaponList.First(w => w.Name == name).GetComponent<Firearm>()!;
        // A gun starts with a full magazine: the loaded count equals the clip size, 12 and 12 for
        // the Pistolet.
        Assert.Equal((clip, clip, automat), (gun.bulletsClip, gun._bullets, gun.automat));
        Assert.NotNull(gun.soundFire);
        Assert.NotNull(gun.soundReload);
        // The flash object is there from the start with its renderer and light off, so nothing
        // shows or glows before a shot.
        Assert.False(gun.muzzleFlash!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(gun.muzzleFlash.GetComponent<Light>()!.Enabled);
        // The guns share the same two effect prefabs by reference, so a change to either one shows
        // on all three.
        Assert.Same(WeaponsPrefab.MetalHit, gun.metalHit);
        Assert.Same(WeaponsPrefab.FleshHit, gun.particleHit);
        Assert.NotNull(gun.animObject!.GetComponent<Animator>());
    }

    [Fact]
    public void The_guns_differ_in_rate_damage_and_spread()
    {
        var tunings = WeaponsPrefab.Guns.Values.ToList();
        Assert.Equal(3, tunings.Select(t => t.FireSpeed).Distinct().Count());
        Assert.Equal(3, tunings.Select(t => t.Damage).Distinct().Count());
        Assert.Equal(3, tunings.Select(t => t.Tochnost).Distinct().Count());
        // The heavier the hit, the slower the gun.
        var byDamage = tunings.OrderBy(t => t.Damage).Select(t => t.FireSpeed).ToList();
        // Sorting the speeds must change nothing, so FireSpeed rises with Damage. A larger
        // FireSpeed therefore means a slower gun.
        Assert.Equal(byDamage.Order(), byDamage);
    }

    [Theory]
    [InlineData("Pistolet", "shoot", null, "shoot")]
    [InlineData("Avtomat", "reload", null, "reload")]
    [InlineData("Knife", "shoot", false, "swingA")]
    [InlineData("Axe", "shoot", true, "swingB")]
    public void The_controllers_move_the_model_for_a_shot_a_reload_and_either_swing(string weapon, string trigger, bool? side, string state)
    {
        var (_, manager) = Spawn();
        var obj = manager.AllWeaponList.First(w => w.Name == weapon);
        // Weapons other than the knife start inactive, and the animator search below does not ask
        // for inactive objects.
        obj.SetActive(true);
        var animator = obj.GetComponentInChildren<Animator>()!;
        // The clips move the animator's first child, so the rest pose is taken from that child
        // before any trigger is set.
        var rig = animator.Transform.Children[0];
        var rest = (rig.LocalPosition, rig.LocalRotation);
        // A null side leaves swingSide untouched, as the guns have no left or right swing; false
        // picks swingA and true swingB.
        if (side is { } s) animator.SetBool("swingSide", s);
        animator.SetTrigger(trigger);
        animator.Advance(0.02f);
        animator.Advance(0.1f);
        Assert.Equal(state, animator.Current!.Name);
        Assert.NotEqual(rest, (rig.LocalPosition, rig.LocalRotation));
        // 300 steps of 0.02 s are 6 s, by which time the state must have fallen back to idle with
        // no further trigger.
        for (var i = 0; i < 300; i++) animator.Advance(0.02f);
        Assert.Equal("idle", animator.Current!.Name);
    }

    [Fact]
    public void The_sounds_and_hit_effects_build()
    {
        WeaponSounds.Register();
        Assert.All(WeaponSounds.Names, n => Assert.True(AudioClips.Load(n) is { Length: > 0.1f }, n));
        Engine.Reset();
        Assert.NotNull(WeaponsPrefab.MetalHit.Spawn().GetComponentInChildren<ParticleSystem>());
        Assert.NotNull(WeaponsPrefab.FleshHit.Spawn().GetComponentInChildren<ParticleSystem>());
    }

    /// <summary>
    /// The objects text is inserted as it stands, so each line must bring its own two-space indent
    /// to sit under the objects key. Positions are column then row from zero: [3, 1] is a floor
    /// cell in the middle row, and columns 2 to 5 are free there.
    /// </summary>
    static string Level(string objects) => $"""
        name: T
        floors:
          - grid: |
              #######
              #P....#
              #######
        objects:
        {objects}
        """;

    [Fact]
    public void Pickups_placed_in_a_level_give_their_weapon_or_ammunition_and_a_tagged_box_is_marked_for_removal()
    {
        var plan = LevelReader.Read("T.yaml", Level("""
              - { kind: weaponPickup, at: [3, 1], weapon: karabin }
              - { kind: ammoPickup, at: [4, 1], gun: avtomat, tagged: true }
              - { kind: ammoPickup, at: [5, 1] }
            """));
        Engine.Reset();
        LevelBuilder.Build(plan);
        new HeadlessHost().Run(1);
        var weapon = SceneObject.FindComponent<WeaponPickup>()!;
        Assert.Equal(WeaponPickup.MyEnum.karabin, weapon.weaponName);
        Assert.Equal("Karabin", weapon.weapon!.Name);
        var boxes = new List<AmmoPickup>();
        SceneObject.FindComponents(boxes);
        // The second box names neither a gun nor a tag, so it shows the defaults: pistolet and
        // "Untagged". The comparison also fixes the order, which must follow the level file.
        Assert.Equal([(AmmoPickup.MyEnum.avtomat, "ammo"), (AmmoPickup.MyEnum.pistolet, "Untagged")], boxes.Select(b => (b.ammoType, b.Tag)));
        Assert.Equal("Pistolet", boxes[1].weaponObject!.Name);
    }

    [Theory]
    [InlineData("  - { kind: weaponPickup, at: [3, 1], weapon: knife }", "weapon 'knife' is not one of: axe, pistolet, avtomat, karabin")]
    [InlineData("  - { kind: ammoPickup, at: [3, 1], gun: axe }", "gun 'axe' is not one of: pistolet, avtomat, karabin")]
    public void A_pickup_of_a_weapon_we_do_not_have_is_a_content_error(string line, string problem)
    {
        // The error comes from reading, before anything is built. An axe is a valid weapon pickup
        // but takes no ammunition, so it is refused as a gun.
        var e = Assert.Throws<ContentException>(() => LevelReader.Read("T.yaml", Level(line)));
        Assert.Contains(problem, e.Problem);
    }
}
