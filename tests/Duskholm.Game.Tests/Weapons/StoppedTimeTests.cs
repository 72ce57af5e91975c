using Duskholm.Game.Flow;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Weapons.WeaponLevel;

namespace Duskholm.Game.Tests.Weapons;

// A panel stops time (a fading one runs it at a thousandth); the keys and pad under it must not reach the weapons.
public sealed class StoppedTimeTests
{
    readonly WeaponLevel _level;

    public StoppedTimeTests()
    {
        Engine.Reset();
        LevelManager.gameMode = 1;
        _level = new WeaponLevel();
        Run(1);
    }

    // What the player's weapons are: the one held, the pistol's magazine, the swings and shots begun.
    string State()
    {
        var gun = Gun(_level.Pistol);
        return $"{_level.Held()} {gun._bullets} shoot={AnimatorOf(_level.Pistol).IsTriggerSet("shoot")} reload={AnimatorOf(_level.Pistol).IsTriggerSet("reload")} swing={Audio(_level.Knife).PlayCount}";
    }

    static AudioSource Audio(SceneObject weapon) => weapon.GetComponent<AudioSource>()!;

    [Theory]
    [InlineData(0f, 1, "RightButton")]
    [InlineData(0f, 1, "LeftButton")]
    [InlineData(0f, 1, "AttackButton")]
    [InlineData(0f, 1, "ReloadButton")]
    [InlineData(0f, 0, "AttackButton")]
    [InlineData(0.001f, 1, "RightButton")]
    [InlineData(0.001f, 1, "AttackButton")]
    [InlineData(0.001f, 0, "AttackButton")]
    public void While_time_stands_still_the_buttons_change_nothing_and_they_work_again_after(float scale, int held, string button)
    {
        _level.Carry(held, _level.Pistol);
        var gun = Gun(_level.Pistol);
        gun._bullets = 5;
        gun.AmmoReload();
        var before = State();

        Time.TimeScale = scale;
        Tap(button);
        Assert.Equal(before, State());

        Time.TimeScale = 1;
        Tap(button);
        Assert.NotEqual(before, State());
    }
}
