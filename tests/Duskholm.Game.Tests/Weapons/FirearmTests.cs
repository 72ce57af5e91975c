/*
 * Drives guns through a headless scene and checks what a player would notice: cartridge counts,
 * HUD text, sounds, animation triggers, the muzzle flash and the marks a shot leaves. A test puts
 * a gun in hand with Take, presses touch buttons through Tap or Hold, and lets frames pass with
 * Run or RunSeconds. Frames pass only inside such calls, so the waits decide whether a shot or a
 * reload is still under way at the next press. xUnit creates a new instance for each test case, so
 * each starts from a reset engine and a new level.
 */
using System.Numerics;
using Duskholm.Game.Flow;
using Duskholm.Game.Weapons;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Weapons.WeaponLevel;

namespace Duskholm.Game.Tests.Weapons;

public sealed class FirearmTests
{
    readonly WeaponLevel _level;

    public FirearmTests()
    {
        // The reset has to precede the level, because the level registers its button pad with the
        // static InputSources.
        Engine.Reset();
        // Normal difficulty: a zombie's health stays as set when a hit wakes it.
        LevelManager.gameMode = 1;
        // A fixed seed makes the random spread the same on each run.
        Rand.Seed(3);
        _level = new WeaponLevel();
        Run(1);
    }

    // Carries the knife and the three guns and holds the one named.
    Firearm Take(SceneObject gun)
    {
        // Count is read before Carry extends the list, so it is 1 here and the pistol is held
        // first; SetWeapon then moves on to the gun asked for. The order becomes knife, pistol,
        // rifle, carbine, which the tests that tap LeftButton and RightButton depend on.
        _level.Carry(_level.Manager.weaponList.Count, _level.Pistol, _level.Rifle, _level.Carbine);
        _level.Manager.SetWeapon(_level.Manager.weaponList.IndexOf(gun));
        Run(1);
        return Gun(gun);
    }

    static AudioSource Audio(SceneObject gun) => gun.GetComponent<AudioSource>()!;

    [Fact]
    public void One_shot_from_a_full_magazine_of_30_shows_29_and_99()
    {
        Take(_level.Rifle);
        Assert.Equal("30 / 99", _level.Ammo);
        Tap("AttackButton");
        Assert.Equal("29 / 99", _level.Ammo);
        Assert.Equal("avtomatImage ammoText reloadButton", _level.Shown());
    }

    /// <summary>
    /// The magazine field fills as soon as the reload starts, but the HUD keeps the old count until
    /// the reload time is over. For the pistol (2.5 s) the text is still "0 / 99" after 2.4 s and
    /// reads "12 / 99" after 2.55 s.
    /// </summary>
    [Theory]
    [InlineData("Pistolet", 2.5f)]
    [InlineData("Avtomat", 3f)]
    public void Attacking_with_an_empty_magazine_reloads_for_the_gun_s_reload_time(string name, float seconds)
    {
        var weapon = name == "Pistolet" ? _level.Pistol : _level.Rifle;
        var gun = Take(weapon);
        gun._bullets = 0;
        // Setting the field does not touch the HUD; this call brings the text to "0 / 99", which
        // the later check relies on.
        gun.AmmoReload();

        Tap("AttackButton");

        Assert.True(AnimatorOf(weapon).IsTriggerSet("reload"));
        Assert.False(AnimatorOf(weapon).IsTriggerSet("shoot"));
        Assert.False(FlashOf(weapon).Enabled);
        Assert.Same(ReloadSound, Audio(weapon).Clip);
        Assert.Equal(gun.bulletsClip, gun._bullets);
        RunSeconds(seconds - 0.1f);
        Assert.Equal("0 / 99", _level.Ammo);
        RunSeconds(0.15f);
        Assert.Equal($"{gun.bulletsClip} / 99", _level.Ammo);
    }

    [Fact]
    public void Reload_with_a_full_magazine_does_nothing()
    {
        var gun = Take(_level.Pistol);
        Tap("ReloadButton");
        Assert.False(AnimatorOf(_level.Pistol).IsTriggerSet("reload"));
        Assert.Equal(0, Audio(_level.Pistol).PlayCount);
        Assert.Equal((12, 99), (gun._bullets, gun.bullets));
    }

    [Fact]
    public void Reload_during_a_shot_fills_the_magazine_and_the_hud_at_once_without_animation_or_sound()
    {
        var gun = Take(_level.Pistol);
        Tap("AttackButton");
        Tap("ReloadButton");

        Assert.Equal(12, gun._bullets);
        Assert.False(AnimatorOf(_level.Pistol).IsTriggerSet("reload"));
        // The one play is the shot's own; a reload sound would make it 2.
        Assert.Equal(1, Audio(_level.Pistol).PlayCount);
        Assert.Equal("12 / 99", _level.Ammo);
        // Outlasts the pistol's fire time of 0.25 s, so the next press is not dropped.
        RunSeconds(0.3f);
        Tap("AttackButton");
        Assert.Equal("11 / 99", _level.Ammo);
        Assert.Equal(11, gun._bullets);
    }

    /// <summary>
    /// In 0.49 s the rifle, with a fire time of 0.1 s, shoots at about 0, 0.1, 0.2, 0.3 and 0.4 s,
    /// which makes 5. The pistol's 0.25 s would allow a second shot if holding repeated it, so its
    /// row proves the single-shot rule.
    /// </summary>
    [Theory]
    [InlineData("Pistolet", 1)]
    [InlineData("Karabin", 1)]
    [InlineData("Avtomat", 5)]
    public void Holding_the_button_fires_once_on_a_single_shot_gun_and_once_per_fire_time_on_an_automatic(string name, int shots)
    {
        var weapon = _level.Manager.AllWeaponList.First(w => w.Name == name);
        var gun = Take(weapon);
        Hold("AttackButton", true);
        RunSeconds(0.49f);
        Hold("AttackButton", false);
        Run(1);
        Assert.Equal(gun.bulletsClip - shots, gun._bullets);
    }

    [Fact]
    public void A_second_press_inside_the_fire_time_is_dropped()
    {
        var gun = Take(_level.Pistol);
        Tap("AttackButton");
        Run(3);
        Tap("AttackButton");
        Assert.Equal(11, gun._bullets);
        RunSeconds(0.25f);
        Tap("AttackButton");
        Assert.Equal(10, gun._bullets);
    }

    /// <summary>
    /// The columns after the target are the metal effects, the flesh effects and the health lost. A
    /// barrel leaves neither effect: its health drops to 0 and its own fire is moved to the point
    /// of the hit.
    /// </summary>
    [Theory]
    [InlineData("nothing", 0, 0, 0)]
    [InlineData("wall", 1, 0, 0)]
    [InlineData("enemy", 0, 1, 20)]
    [InlineData("barrel", 0, 0, 0)]
    public void A_shot_spends_a_cartridge_and_leaves_the_effect_of_what_it_hit(string target, int metal, int flesh, int damage)
    {
        var gun = Take(_level.Pistol);
        var enemy = target == "enemy" ? _level.Enemy(5) : null;
        var barrel = target == "barrel" ? _level.Barrel(5) : null;
        if (target == "wall") _level.Wall(5);
        var health = enemy?.aiHealth ?? 0;

        Tap("AttackButton");

        Assert.Equal(11, gun._bullets);
        Assert.Equal("11 / 99", _level.Ammo);
        Assert.Equal((metal, flesh), (_level.MetalHits, _level.FleshHits));
        if (enemy != null) Assert.Equal(health - damage, enemy.aiHealth);
        if (metal + flesh > 0)
        {
            var (at, up) = _level.LastEffect;
            // The effect sits 0.001 off the near face, towards the shooter, with its up axis along
            // the surface normal. The face looks back at the player, hence -Z.
            Assert.Equal(_level.Scene.Camera.Position.Z + 5 - 0.001f, at.Z, 3);
            Assert.Equal(-Vector3.UnitZ, up, new Vec3Comparer());
        }
        if (barrel != null)
        {
            Assert.Equal(0, barrel.health);
            var fire = barrel.small_fire_smoke!;
            Assert.True(fire.ActiveSelf);
            Assert.Equal(_level.Scene.Camera.Position + new Vector3(0, 0, 5 - 0.001f), fire.Transform.Position, new Vec3Comparer());
            Assert.Equal(-Vector3.UnitZ, fire.Transform.Up, new Vec3Comparer());
        }
    }

    [Fact]
    public void The_spread_fills_a_square_of_plus_minus_tochnost_on_both_camera_axes()
    {
        var gun = Take(_level.Rifle);
        gun.tochnost = 0.1f;
        var corners = 0;
        for (var i = 0; i < 400; i++)
        {
            // Refilled on each pass, so that 400 calls cannot run the magazine of 30 dry.
            // CreateBullet is called directly, which bypasses the button and the fire time.
            gun._bullets = 30;
            gun.CreateBullet();
            Assert.InRange(gun.xRange, -0.1f, 0.1f);
            Assert.InRange(gun.yRange, -0.1f, 0.1f);
            // Outside the circle of radius tochnost: a square, not a cone.
            if (MathF.Abs(gun.xRange) > 0.075f && MathF.Abs(gun.yRange) > 0.075f) corners++;
        }
        // A point beyond 0.075 on both axes is more than 0.106 from the centre, outside a circle
        // of radius 0.1, so a single one rules out a round spread.
        Assert.True(corners > 0);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_shot_leaves_the_gun_ready_and_the_flash_dark_when_it_returns()
    {
        var gun = Take(_level.Pistol);
        Tap("AttackButton");
        Assert.True(FlashOf(_level.Pistol).Enabled);

        // Left goes to the knife and Right comes back, one frame each, so the pistol returns
        // before its 0.25 s fire time would have run out.
        Tap("LeftButton");
        Tap("RightButton");
        Assert.Equal("Pistolet", _level.Held());
        Assert.False(FlashOf(_level.Pistol).Enabled);
        Tap("AttackButton");
        Assert.Equal(10, gun._bullets);
    }

    [Fact]
    public void A_switch_in_the_middle_of_a_reload_leaves_the_gun_ready()
    {
        var gun = Take(_level.Pistol);
        gun._bullets = 3;
        Tap("ReloadButton");
        Tap("LeftButton");
        Tap("RightButton");
        Tap("AttackButton");
        // The reload filled the magazine to 12 and the shot took one. A dropped press would leave
        // 12, and an unfilled magazine 2.
        Assert.Equal(11, gun._bullets);
    }

    [Fact]
    public void The_flash_shows_for_a_tenth_of_a_second_and_turns_150_degrees_each_shot()
    {
        Take(_level.Pistol);
        var flash = FlashOf(_level.Pistol);
        for (var shot = 1; shot <= 3; shot++)
        {
            Tap("AttackButton");
            Assert.True(flash.Enabled);
            var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shot * 150f * MathF.PI / 180);
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is ignored. The third shot's 450 degrees matches a quarter turn.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, flash.Transform.LocalRotation)) > 0.9999f);
            RunSeconds(0.12f);
            Assert.False(flash.Enabled);
            // With the 0.12 s above, this passes the 0.25 s fire time, so the next tap fires.
            RunSeconds(0.2f);
        }
    }

    [Fact]
    public void Switching_between_guns_swaps_their_images_and_keeps_the_counts_and_the_reload_control()
    {
        // The carbine is last in the list, so Left reaches the rifle, still at 30, and Right
        // returns to the carbine with its 9 cartridges.
        Take(_level.Carbine);
        Tap("AttackButton");
        Tap("LeftButton");
        Assert.Equal("avtomatImage ammoText reloadButton", _level.Shown());
        Assert.Equal("30 / 99", _level.Ammo);
        Tap("RightButton");
        Assert.Equal("karabinImage ammoText reloadButton", _level.Shown());
        Assert.Equal("9 / 99", _level.Ammo);
    }
}

internal sealed class Vec3Comparer : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Vectors less than 0.001 apart count as equal, which absorbs float rounding.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// Vectors equal within a tolerance must share a hash code, and only a constant guarantees
    /// that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
