using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Game.Enemies;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Prefabs;

// A shot through any drawn part of a zombie hits it, whatever the pose and however tall the zombie.
public class ZombieHitTests
{
    static readonly Vector3 Eye = new(0, 1.87f, 0);

    readonly HeadlessHost _host = new();

    public ZombieHitTests() => Engine.Reset();

    // Every triangle's centre of every drawn part, in the world, as the pose leaves it now (posed as
    // a frame is drawn: headless frames leave it to the drawing).
    static List<Vector3> DrawnPoints(SceneObject zombie)
    {
        Animator.ApplyPoses();
        var points = new List<Vector3>();
        var renderers = new List<MeshRenderer>();
        zombie.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var m = r.Mesh!;
            var toWorld = r.Transform.LocalToWorld;
            for (var i = 0; i + 2 < m.Indices.Length; i += 3)
            {
                var c = (m.Vertices[m.Indices[i]] + m.Vertices[m.Indices[i + 1]] + m.Vertices[m.Indices[i + 2]]) / 3;
                points.Add(Vector3.Transform(c, toWorld));
            }
        }
        return points;
    }

    // a: 1 idle, 2 chase, 3 attack, 4 flinch, 5 death; seconds into the state; seeds give the tallest and shortest looks.
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(1, 1.7f)]
    [InlineData(2, 0.4f)]
    [InlineData(2, 0.75f)]
    [InlineData(3, 0.3f)]
    [InlineData(3, 0.5f)]
    [InlineData(3, 0.9f)]
    [InlineData(4, 0.15f)]
    [InlineData(5, 0.6f)]
    [InlineData(5, 1.4f)]
    public void Every_drawn_part_stops_a_ray_in_every_state(int state, float seconds)
    {
        foreach (var (seed, distance) in new[] { (1, 3f), (7919, 8f), (31, 14f) })
        {
            Engine.Reset();
            var zombie = ZombiePrefab.Spawn(new Vector3(0.4f, 0, distance), 180, seed);
            _host.Run(1);
            zombie.GetComponent<Animator>()!.SetInteger("a", state);
            _host.RunSeconds(seconds);
            var missed = DrawnPoints(zombie).Where(p =>
                !EnemyBody.Raycast(Eye, p - Eye, out var hit, 100f) || hit.SceneObject != zombie).ToList();
            Assert.True(missed.Count == 0, $"seed {seed}: {missed.Count} drawn points missed, e.g. {missed.FirstOrDefault()}");
        }
    }

    [Fact]
    public void Headless_frames_leave_the_pose_to_a_hit_test_and_the_hit_test_poses_it()
    {
        // Nothing draws headless: the limbs wait; a shot poses the body first, exactly as a frame drawn then would.
        var zombie = ZombiePrefab.Spawn(new Vector3(0.4f, 0, 5), 180, 31);
        var anim = zombie.GetComponent<Animator>()!;
        _host.Run(2);
        anim.Enabled = true;
        anim.SetInteger("a", 2);
        var arm = zombie.Transform.FindDeep("ArmL")!;
        var waiting = arm.LocalRotation;
        _host.RunSeconds(0.4f);
        Assert.Equal(waiting, arm.LocalRotation);
        EnemyBody.Raycast(Eye, Vector3.UnitZ, out _, 100f);
        var shot = arm.LocalRotation;
        Assert.NotEqual(waiting, shot);
        Animator.ApplyPoses();
        Assert.Equal(shot, arm.LocalRotation);
    }

    [Fact]
    public void A_pistol_shot_at_the_top_of_the_head_hurts_the_zombie()
    {
        // Normal difficulty: a hit that wakes the zombie keeps the health set.
        Game.Flow.LevelManager.gameMode = 1;
        var zombie = ZombiePrefab.Spawn(new Vector3(0, 0, 10), 180, 7919, ai => ai.aiHealth = 1000);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = Eye;
        var gun = new SceneObject("Pistolet").AddComponent(new Firearm { tochnost = 0, damage = 10 });
        _host.Run(2);
        var top = DrawnPoints(zombie).OrderByDescending(p => p.Y).First();
        Assert.True(top.Y > ZombiePrefab.Height, "the head stands above the capsule");
        camera.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(top - new Vector3(0, 0.02f, 0) - Eye), Vector3.UnitY);
        gun._bullets = 5;
        gun.CreateBullet();
        Assert.Equal(990, zombie.GetComponent<EnemyAI>()!.aiHealth);
    }
}
