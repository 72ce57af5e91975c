using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Game.Enemies;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

// The first fight of the game is one a newcomer can win: the pistol comes first, the dead later and from afar.
public class OpeningTests
{
    static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        SceneObject.FindComponents(list);
        return list;
    }

    [Fact]
    public void In_S_01_every_zombie_sleeps_at_the_start_and_the_pistol_lies_in_sight_ahead_far_from_them()
    {
        Engine.Reset();
        Scenes.Register("S_01", () => LevelLibrary.Build("S_01"));
        Assert.True(Scenes.LoadNow("S_01"));
        var start = SceneObject.Find("FPSPlayer")!.Transform.Position;
        var pistol = All<WeaponPickup>().Single(p => p.weaponName == WeaponPickup.MyEnum.pistolet).Transform.Position;
        // Ahead, where the view meets the floor (some 3.6 m off) or a little beyond.
        var ahead = SceneObject.Find("FPSPlayer")!.Transform.Forward;
        Assert.InRange(Vector3.Dot(pistol - start, ahead), 3.6f, 8f);
        var zombies = All<EnemyAI>();
        Assert.NotEmpty(zombies);
        foreach (var z in zombies)
        {
            var at = z.Transform.Position;
            Assert.True(Flat(at - start) > z.detectRange, $"the zombie at {at} wakes at the start");
            Assert.True(Flat(at - pistol) >= 20f, $"the zombie at {at} is within 20 m of the pistol");
        }
    }

    static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
}
