/*
 * Tests a barrel that catches fire on the first hit, explodes on a second hit or when its fuse of
 * 2.5 s runs out, and hurts or ignites what stands near. GetDamage does its work within the call,
 * chain explosions included, so many asserts follow it with no frame between. Exploded reads
 * whether the effect object is on, and Blasts counts how often the boom was played. The player
 * waits 100 units off unless a test needs a victim.
 */
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

public sealed class ExplosiveBarrelTests
{
    readonly EnemyScene _scene = new();
    readonly List<string> _log = [];

    public ExplosiveBarrelTests()
    {
        Log.Written += (_, line) => _log.Add(line);
        // Far from every barrel unless a test brings the player near.
        _scene.Player.Transform.Position = new Vector3(-100, EnemyScene.ZombieCenter, 0);
    }

    /// <summary>
    /// The barrel's origin is on the floor and its capsule reaches from there to 0.9. Both effect
    /// children start switched off, as Exploded takes an active booEffect for a blast.
    /// </summary>
    ExplosiveBarrel Barrel(float x, float z = 0)
    {
        var o = new SceneObject("Barrel") { Tag = "Bochka" };
        o.Transform.Position = new Vector3(x, 0, z);
        o.AddComponent(new MeshRenderer());
        o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.45f, 0), Radius = 0.3f, Height = 0.9f });
        o.AddComponent(new AudioSource { Clip = new AudioClip("boom", new float[100], 100) });
        var fire = new SceneObject("small_fire_smoke", o);
        fire.SetActive(false);
        var boo = new SceneObject("booEffect", o);
        boo.SetActive(false);
        return o.AddComponent(new ExplosiveBarrel { booEffect = boo, small_fire_smoke = fire });
    }

    static bool Exploded(ExplosiveBarrel b) => b.booEffect!.ActiveSelf;

    static int Blasts(ExplosiveBarrel b) => b.GetComponent<AudioSource>()!.PlayCount;

    [Fact]
    public void One_hit_burns_and_blows_two_and_a_half_seconds_later()
    {
        var barrel = Barrel(0);
        _scene.Host.Run(1);
        var fire = barrel.small_fire_smoke!;
        barrel.GetDamage();
        Assert.Equal(0, barrel.health);
        Assert.True(barrel.startBoo);
        // Stops 0.05 s short of the fuse; the next step ends 0.05 s past it.
        _scene.Host.RunSeconds(2.45f);
        Assert.False(Exploded(barrel));

        _scene.Host.RunSeconds(0.1f);
        Assert.True(Exploded(barrel));
        Assert.True(fire.IsDestroyed);
        Assert.Null(barrel.small_fire_smoke);
        Assert.False(barrel.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(barrel.GetComponent<MeshRenderer>()!.Enabled);
        // The spent barrel lingers unseen and without a collider, and is gone by 3.1 s after the
        // blast.
        _scene.Host.RunSeconds(3.1f);
        Assert.True(barrel.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_second_hit_blows_it_at_once_and_the_fuse_never_fires_again()
    {
        var barrel = Barrel(0);
        _scene.Host.Run(1);
        barrel.GetDamage();
        _scene.Host.RunSeconds(0.5f);
        barrel.GetDamage();
        Assert.True(Exploded(barrel));
        // Carries the clock to 3.3 s after the first hit, well past the 2.5 s at which the fuse
        // would have fired.
        _scene.Host.RunSeconds(2.8f);
        Assert.Equal(1, Blasts(barrel));
    }

    [Fact]
    public void Two_blasts_in_one_frame_kill_a_zombie_once()
    {
        var first = Barrel(0);
        var burning = Barrel(3);
        // Stands about 1.9 units from the first barrel's origin, where a blast deals over 100, so
        // with 10 health it dies from the first blast to reach it.
        var zombie = _scene.Zombie(1.5f, 0.8f, ai => ai.aiHealth = 10);
        var voice = zombie.GetComponent<AudioSource>()!;
        zombie.GetComponent<EnemySounds>()!.dieSound = new AudioClip("die", new float[10], 100);
        _scene.Host.Run(1);
        burning.GetDamage();
        first.GetDamage();
        // This hit explodes the first barrel, whose blast sets off the burning one inside the same
        // call.
        first.GetDamage();

        Assert.True(Exploded(burning));
        Assert.Equal(5, zombie.animState);
        // The death sound is the witness: a second death would play it again.
        Assert.Equal(1, voice.OneShotCount);
    }

    [Fact]
    public void A_blast_lights_an_intact_neighbour_and_sets_off_a_burning_one_inside_it()
    {
        var first = Barrel(0);
        // Both within the first's radius, 12 apart: out of each other's.
        var intact = Barrel(-6);
        var burning = Barrel(6);
        var far = Barrel(30);
        _scene.Host.Run(1);
        burning.GetDamage();
        first.GetDamage();
        first.GetDamage();

        Assert.True(Exploded(burning));
        Assert.False(Exploded(intact));
        Assert.Equal(0, intact.health);
        Assert.True(intact.startBoo);
        Assert.Equal(1, far.health);
        // Each blast reached the other exploded barrel only as a disabled collider: one blast each.
        Assert.Equal(1, Blasts(first));
        Assert.Equal(1, Blasts(burning));

        // The neighbour's own fuse began when the blast lit it, so it too needs 2.5 s.
        _scene.Host.RunSeconds(2.45f);
        Assert.False(Exploded(intact));
        _scene.Host.RunSeconds(0.1f);
        Assert.True(Exploded(intact));
        Assert.False(Exploded(far));
    }

    [Fact]
    public void Damage_falls_with_distance_and_is_logged_by_name()
    {
        var barrel = Barrel(0);
        _scene.Player.Transform.Position = new Vector3(-5, 0, 0);
        // The short detect range keeps the zombie asleep until the blast, which then has to wake
        // it as well as hurt it.
        var zombie = _scene.Zombie(0, 5, ai => ai.detectRange = 1);
        zombie.SceneObject.Name = "Zombie7";
        _scene.Host.Run(2);
        Assert.False(zombie.playerDetect);
        // Measured between object origins: put both origins 5 from the barrel's.
        _scene.Player.Transform.Position = new Vector3(-5, 0, 0);
        zombie.Transform.Position = new Vector3(0, 0, 5);

        // No frame may run between placing the origins and these hits, or movement could change
        // the distances.
        barrel.GetDamage();
        barrel.GetDamage();
        // At 5 units the player loses 90 - 6.5 * 5 = 57.5 and the zombie 125 - 10 * 5 = 75.
        Assert.Equal(100f - 57.5f, _scene.Health.currentHealth, 3);
        Assert.True(zombie.playerDetect);
        Assert.Equal(25, zombie.aiHealth);
        Assert.Equal(4, zombie.animState);
        Assert.Contains("FPSPlayer 57.5", _log);
        Assert.Contains("Zombie7 75", _log);
    }

    [Fact]
    public void A_crowd_of_small_boxes_round_the_barrel_does_not_hide_the_zombie_behind_it()
    {
        var barrel = Barrel(0);
        for (var i = 0; i < 80; i++)
        {
            var box = new SceneObject("Crate" + i);
            // Lays the crates in rows of nine, half a unit apart, from -2 to 2 both ways. The
            // division i / 9 is in whole numbers and gives the row: crate 79 is in row 8, at z 2.
            box.Transform.Position = new Vector3(-2 + i % 9 * 0.5f, 0.2f, -2 + i / 9 * 0.5f);
            box.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f) });
            box.AddComponent(new RigidBody { IsKinematic = true }); // loose crates, found before the zombie
        }
        var zombie = _scene.Zombie(0, 30, ai => ai.aiHealth = 1000);
        _scene.Host.Run(2);
        zombie.Transform.Position = new Vector3(0, 0, 5);
        barrel.GetDamage();
        barrel.GetDamage();
        // A search that kept only a limited number of colliders could fill up with crates and miss
        // the zombie. The full 75 for 5 units shows that it was found and that the crates gave no
        // cover.
        Assert.Equal(1000 - 75, zombie.aiHealth);
    }

    /// <summary>
    /// The rows lie on two straight lines: 90 - 6.5d for the player and 125 - 10d for an enemy. At
    /// the edge, d = 10, both still lose 25 rather than nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 125)]
    [InlineData(10f, 25f, 25)]
    [InlineData(2.5f, 73.75f, 100)]
    public void The_blast_is_linear_from_the_barrel_to_the_edge(float d, float player, int enemy)
    {
        var barrel = Barrel(0);
        // With 1000 health the zombie survives even the full 125, so the loss can be read off
        // exactly.
        var zombie = _scene.Zombie(0, 30, ai => ai.aiHealth = 1000);
        _scene.Host.Run(2);
        // The capsules reach into the sphere; the origins are where damage is measured from.
        _scene.Player.Transform.Position = new Vector3(-d, 0, 0);
        zombie.Transform.Position = new Vector3(0, 0, d);
        barrel.GetDamage();
        barrel.GetDamage();
        Assert.Equal(100f - player, _scene.Health.currentHealth, 3);
        Assert.Equal(1000 - enemy, zombie.aiHealth);
    }
}
