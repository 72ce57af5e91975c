/*
 * Swings the knife and the axe in a headless scene and checks reach, timing, damage and what a
 * weapon switch does to a swing. A press starts the swing, and the hit test follows attackDelay
 * later, so tests tap AttackButton, run some time and then read the enemy's health. The knife is
 * held from the start; other weapons are added with Carry, whose first argument is the index to
 * hold.
 */
using System.Numerics;
using Duskholm.Game.Flow;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Weapons.WeaponLevel;

namespace Duskholm.Game.Tests.Weapons;

public sealed class MeleeWeaponTests
{
    readonly WeaponLevel _level;

    public MeleeWeaponTests()
    {
        Engine.Reset();
        // In this mode a zombie's health stays as set when a hit wakes it, so the expected 100, 50
        // and 0 hold.
        LevelManager.gameMode = 1;
        _level = new WeaponLevel();
        Run(1);
    }

    [Fact]
    public void Successive_swings_alternate_between_the_two_swing_animations()
    {
        var knife = Blade(_level.Knife);
        var animator = AnimatorOf(_level.Knife);
        var sides = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            Tap("AttackButton");
            Assert.True(animator.IsTriggerSet("shoot"));
            // Cleared by hand so that the next pass proves a new swing set it, not the previous
            // one.
            animator.ResetTrigger("shoot");
            sides.Add(animator.GetBool("swingSide"));
            RunSeconds(knife.attackDelay + 0.05f);
        }
        Assert.Equal([false, true, false], sides);
        Assert.Same(Swing, _level.Knife.GetComponent<AudioSource>()!.Clip);
    }

    /// <summary>
    /// At 1.8 only the axe reaches; 1.4 and 2.1 lie just inside the knife's and just outside the
    /// axe's range. A hit takes 50 of 100 health.
    /// </summary>
    [Theory]
    [InlineData("Knife", 1.8f, false)]
    [InlineData("Axe", 1.8f, true)]
    [InlineData("Knife", 1.4f, true)]
    [InlineData("Axe", 2.1f, false)]
    public void The_axe_reaches_two_units_and_the_knife_one_and_a_half(string name, float distance, bool hit)
    {
        if (name == "Axe") _level.Carry(1, _level.Axe);
        var weapon = name == "Axe" ? _level.Axe : _level.Knife;
        var enemy = _level.Enemy(distance);

        Tap("AttackButton");
        RunSeconds(0.25f);

        Assert.Equal(hit ? 50 : 100, enemy.aiHealth);
        Assert.Equal(hit ? 1 : 0, _level.FleshHits);
        if (hit) Assert.Same(Hit, weapon.GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void The_hit_test_comes_attack_delay_after_the_press_so_an_enemy_stepping_in_meanwhile_is_hit()
    {
        var enemy = _level.Enemy(3f);
        Tap("AttackButton");
        RunSeconds(0.1f);
        // Brings the near face from 3 units to 1, inside the knife's reach, while the swing is
        // still waiting for its hit test.
        enemy.Transform.Position -= new Vector3(0, 0, 2f);
        Run(1);
        Assert.Equal(100, enemy.aiHealth);
        RunSeconds(0.12f);
        Assert.Equal(50, enemy.aiHealth);
    }

    [Fact]
    public void A_press_during_a_swing_is_dropped_and_the_blade_is_ready_a_frame_after_the_hit_test()
    {
        var enemy = _level.Enemy(1f);
        Tap("AttackButton");
        Run(3);
        Tap("AttackButton");
        RunSeconds(0.2f);
        // Two hits would have left 0, so 50 shows that the second press was not kept for later.
        Assert.Equal(50, enemy.aiHealth);
        Tap("AttackButton");
        RunSeconds(0.22f);
        Assert.Equal(0, enemy.aiHealth);
    }

    [Fact]
    public void A_barrel_within_reach_starts_burning_where_the_blade_hit_it()
    {
        var barrel = _level.Barrel(1f);
        Tap("AttackButton");
        RunSeconds(0.25f);
        Assert.Equal(0, barrel.health);
        Assert.True(barrel.small_fire_smoke!.ActiveSelf);
        Assert.Equal(_level.Scene.Camera.Position.Z + 1 - 0.001f, barrel.small_fire_smoke.Transform.Position.Z, 3);
        Assert.Equal(0, _level.FleshHits);
    }

    [Fact]
    public void Switching_from_a_gun_to_a_blade_hides_the_reload_control_and_the_ammunition()
    {
        _level.Carry(1, _level.Pistol);
        Assert.Equal("pistoletImage ammoText reloadButton", _level.Shown());
        Tap("LeftButton");
        Assert.Equal("knifeImage", _level.Shown());
        var camera = _level.Scene.Camera.SceneObject.GetComponent<Camera>()!;
        Assert.Equal(0.01f, camera.NearClip);
    }

    [Fact]
    public void A_swing_cut_off_by_a_switch_leaves_the_blade_ready_when_it_returns()
    {
        // Index 0 keeps the knife in hand and leaves the axe one step to the right.
        _level.Carry(0, _level.Axe);
        var enemy = _level.Enemy(1f);
        Tap("AttackButton");
        Tap("RightButton");
        Tap("LeftButton");
        Assert.Equal(100, enemy.aiHealth);
        Tap("AttackButton");
        RunSeconds(0.25f);
        // One hit's worth of damage: had the interrupted swing still landed, the health would be
        // 0.
        Assert.Equal(50, enemy.aiHealth);
    }
}
