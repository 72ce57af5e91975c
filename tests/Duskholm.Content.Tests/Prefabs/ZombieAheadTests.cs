using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Prefabs;

// Zombies are made with the level so that none is made mid-play: a sleeper's body waits switched off,
// and a trigger's zombie is built ahead and switched on when walked into. Either must then play as
// a zombie made at that moment did.
public sealed class ZombieAheadTests
{
    readonly HeadlessHost _host = new();

    static readonly Action<EnemyAI> Harmless = ai => ai.aiDamage = ai.aiDamageEasy = ai.aiDamageHard = 0;

    static SceneObject Level()
    {
        Engine.Reset();
        Duskholm.Content.Procedural.AtmosphereSounds.Register();
        Game.Flow.LevelManager.gameMode = 2;
        var floor = new SceneObject("Floor") { IsStatic = true };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        var player = new SceneObject("FPSPlayer") { Tag = "Player" };
        player.Transform.Position = new Vector3(0, ZombiePrefab.CenterHeight, 0);
        player.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f });
        return player;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zombie_brought_in_wakes_and_strikes_as_one_built_then(bool builtAhead)
    {
        var player = Level();
        var template = ZombiePrefab.Template(7919, Harmless);
        var ahead = builtAhead ? template.Prepare() : null;
        _host.Run(30);
        var at = new Vector3(8, ZombiePrefab.CenterHeight, 0);
        var zombie = (ahead?.Place(at, Quaternion.Identity) ?? template.Spawn(at, Quaternion.Identity)).GetComponent<EnemyAI>()!;
        _host.Run(2);

        Assert.True(zombie.playerDetect);
        Assert.Equal(zombie.aiHealthHard, zombie.aiHealth);
        var body = zombie.SceneObject.GetComponent<RigidBody>()!;
        Assert.True(body.IsActiveAndEnabled);
        Assert.True(zombie.SceneObject.GetComponent<AIAgentComponent>()!.Enabled);
        Assert.True(_host.RunUntil(() => zombie.startAttack, 60 * 6), "it never struck");
        Assert.Equal(3, zombie.animState);
        Assert.True(Vector3.Distance(zombie.Transform.Position, player.Transform.Position) <= zombie.attackRange);
        Assert.Equal(ZombiePrefab.CenterHeight, zombie.Transform.Position.Y, 2);
    }

    // The first waking (the stinger, the first body) readies what every later one shares; from then on,
    // a sleeper the player walks up to wakes and gives chase without making anything.
    [Fact]
    public void A_sleeper_woken_mid_play_makes_nothing()
    {
        var player = Level();
        var first = ZombiePrefab.Spawn(new Vector3(-40, 0, 0), 90, 31, Harmless).GetComponent<EnemyAI>()!;
        var sleeper = ZombiePrefab.Spawn(new Vector3(30, 0, 0), 270, 1, Harmless).GetComponent<EnemyAI>()!;
        _host.Run(10);
        first.GetDamage(1);
        _host.Run(120);
        Assert.False(sleeper.playerDetect);

        player.Transform.Position = new Vector3(12, ZombiePrefab.CenterHeight, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Run(90);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(sleeper.playerDetect);
        Assert.True(sleeper.Transform.Position.X < 29, $"the sleeper woke but stood at {sleeper.Transform.Position}");
        Assert.Equal(0, bytes);
    }
}
