/*
 * Tests how the weapon manager changes the held weapon, both by tapped buttons and by direct calls
 * to SetWeapon. The level's list starts with the knife, and Carry adds weapons behind it and picks
 * the held position. Tests plant odd values first, such as a field of view of 70 or a low bullet
 * count, so that a step that ran, or one that was skipped, shows in the result.
 */
using Duskholm.Game.Weapons;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Weapons.WeaponLevel;

namespace Duskholm.Game.Tests.Weapons;

public sealed class WeaponManagerTests
{
    readonly WeaponLevel _level;

    public WeaponManagerTests()
    {
        Engine.Reset();
        _level = new WeaponLevel();
        Run(1);
    }

    Camera Camera => _level.Scene.Camera.SceneObject.GetComponent<Camera>()!;

    [Theory]
    [InlineData(2, "RightButton", "Knife")]
    [InlineData(0, "LeftButton", "Axe")]
    [InlineData(0, "RightButton", "Pistolet")]
    [InlineData(1, "LeftButton", "Knife")]
    public void The_buttons_step_through_the_carried_list_and_wrap_at_both_ends(int held, string button, string expected)
    {
        // The list is Knife, Pistolet, Axe: from position 2 a step forward wraps to 0, and from 0
        // a step back wraps to 2.
        _level.Carry(held, _level.Pistol, _level.Axe);
        Camera.FieldOfView = 70;

        Tap(button);

        Assert.Equal(expected, _level.Held());
        Assert.Equal(expected, _level.Manager.weaponList[_level.Manager.currentWeapon].Name);
        Assert.Equal(WeaponManager.FieldOfView, Camera.FieldOfView);
        Assert.True(_level.Swap.Transform.LocalPosition.Y < 0, "the holder drops");
    }

    [Fact]
    public void Both_buttons_in_one_frame_step_forward_and_back_running_every_enable_and_disable()
    {
        _level.Carry(0, _level.Pistol);
        Gun(_level.Pistol).bullets = 5;

        Tap("RightButton", "LeftButton");

        Assert.Equal("Knife", _level.Held());
        Assert.Equal(0, _level.Manager.currentWeapon);
        // The pistol was held for a moment: its enable refilled the reserve, its disable hid its HUD again.
        Assert.Equal(Firearm.Reserve, Gun(_level.Pistol).bullets);
        Assert.Equal("knifeImage", _level.Shown());
        Assert.True(_level.Swap.Transform.LocalPosition.Y < 0);
    }

    [Fact]
    public void With_one_weapon_the_buttons_do_nothing()
    {
        Camera.FieldOfView = 70;
        Tap("RightButton");
        Tap("LeftButton");
        Assert.Equal("Knife", _level.Held());
        // A real switch would have reset the planted 70 and lowered the holder.
        Assert.Equal(70, Camera.FieldOfView);
        Assert.Equal(0, _level.Swap.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Setting_the_held_position_again_reruns_its_enable_steps_without_motion()
    {
        _level.Carry(1, _level.Pistol);
        var gun = Gun(_level.Pistol);
        // Different numbers for the two counts show which one the enable refills: the 7 stays and
        // the 3 becomes 99.
        gun._bullets = 7;
        gun.bullets = 3;
        Camera.FieldOfView = 70;

        _level.Manager.SetWeapon(1);

        Assert.Equal(Firearm.Reserve, gun.bullets);
        Assert.Equal("7 / 99", _level.Ammo);
        Assert.Equal(70, Camera.FieldOfView);
        Assert.Equal(0, _level.Swap.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_position_the_list_does_not_have_leaves_the_held_weapon(int position)
    {
        // Two weapons are carried, so 2 is the first position past the end.
        _level.Carry(1, _level.Pistol);
        _level.Manager.SetWeapon(position);
        Assert.Equal("Pistolet", _level.Held());
        Assert.Equal(1, _level.Manager.currentWeapon);
    }
}
