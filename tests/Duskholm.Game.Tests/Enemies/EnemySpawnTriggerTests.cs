/*
 * Checks a trigger box that brings in one enemy when the player enters, then destroys itself. The
 * stub template records each object it builds in _spawned, which lets the tests tell building an
 * enemy apart from switching it on. The player is teleported between places, and the host must run
 * a few frames after a move before the trigger can react.
 */
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

public sealed class EnemySpawnTriggerTests
{
    readonly EnemyScene _scene = new();
    readonly List<SceneObject> _spawned = [];
    static readonly Vector3 Spot = new(10, EnemyScene.ZombieCenter, 4);

    public EnemySpawnTriggerTests() => _scene.Player.Transform.Position = new Vector3(-10, EnemyScene.ZombieCenter, 0);

    Template Stub() => new("Stub", () =>
    {
        var o = new SceneObject("Spawned") { Tag = "Enemy" };
        _spawned.Add(o);
        return o;
    });

    SceneObject Trigger(Template? template)
    {
        var o = new SceneObject("EnemySpawnTrigger");
        o.Transform.Position = Spot;
        // Turned by 70 degrees on purpose: an enemy that took over the trigger's rotation would
        // fail the world-forward check.
        o.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 70, 0));
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3, 2, 3) });
        o.AddComponent(new MeshRenderer());
        o.AddComponent(new EnemySpawnTrigger { enemyTemplate = template });
        return o;
    }

    /// <summary>
    /// One unit from the centre is inside the box at any turn about Y, as its half width is 1.5.
    /// </summary>
    void WalkIn() => _scene.Player.Transform.Position = Spot + new Vector3(1, 0, 0);

    void WalkOut() => _scene.Player.Transform.Position = Spot + new Vector3(8, 0, 0);

    [Fact]
    public void The_player_walking_in_spawns_one_enemy_facing_world_forward_and_the_trigger_goes()
    {
        var trigger = Trigger(Stub());
        _scene.Host.Run(2);
        Assert.False(trigger.GetComponent<MeshRenderer>()!.Enabled);

        WalkIn();
        _scene.Host.Run(2);
        WalkOut();
        _scene.Host.Run(2);
        WalkIn();
        _scene.Host.Run(2);

        var one = Assert.Single(_spawned);
        Assert.Equal(Spot, one.Transform.Position);
        Assert.Equal(Vector3.UnitZ, one.Transform.Forward);
        Assert.True(trigger.IsDestroyed);
    }

    // Built ahead after the level's first frames, it waits switched off and unseen; walked into, that
    // same copy comes in. A trigger that goes unwalked takes its waiting copy with it.
    [Fact]
    public void The_enemy_is_built_ahead_and_that_copy_comes_in_and_an_unwalked_trigger_takes_it_along()
    {
        var trigger = Trigger(Stub());
        var unwalked = Trigger(Stub());
        unwalked.Transform.Position = Spot + new Vector3(0, 0, 30);
        _scene.Host.RunSeconds(EnemySpawnTrigger.PrepareAfter + 0.1f);
        Assert.Equal(2, _spawned.Count);
        var ahead = _spawned[0];
        Assert.False(ahead.ActiveInHierarchy);
        // The tag search skips inactive objects, so a waiting copy cannot be found as an enemy.
        Assert.Null(SceneObject.FindWithTag("Enemy"));

        WalkIn();
        _scene.Host.Run(2);
        // Still two: walking in switched on the waiting copy and built no third.
        Assert.Equal(2, _spawned.Count);
        Assert.True(ahead.ActiveInHierarchy);
        Assert.Same(ahead, SceneObject.FindWithTag("Enemy"));
        Assert.Equal(Spot, ahead.Transform.Position);
        Assert.Equal(Vector3.UnitZ, ahead.Transform.Forward);
        Assert.True(trigger.IsDestroyed);

        SceneObject.Destroy(unwalked);
        _scene.Host.Run(2);
        Assert.True(_spawned[1].IsDestroyed);
    }

    [Fact]
    public void Without_a_template_or_for_anyone_else_it_stays_armed()
    {
        var empty = Trigger(null);
        _scene.Host.Run(2);
        WalkIn();
        _scene.Host.Run(3);
        Assert.False(empty.IsDestroyed);
        // Cleared at once, because the next trigger is placed on the same spot.
        SceneObject.DestroyNow(empty);
        WalkOut();

        var armed = Trigger(Stub());
        var zombie = _scene.Zombie(-30);
        _scene.Host.Run(2);
        // A hit wakes the zombie and activates its rigid body; asleep, it might go unnoticed by
        // the trigger for the wrong reason.
        zombie.GetDamage(1);
        zombie.Transform.Position = Spot;
        // Keep this run short: past PrepareAfter the trigger builds its copy ahead and _spawned
        // would no longer be empty.
        _scene.Host.Run(3);
        Assert.Empty(_spawned);
        Assert.False(armed.IsDestroyed);
    }
}
