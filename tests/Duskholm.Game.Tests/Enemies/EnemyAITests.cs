/*
 * Drives zombies built by EnemyScene through waking, chasing, striking, flinching and dying, and
 * reads the outcome from EnemyAI's fields and the components beside it. A test builds its own
 * scene first, since that resets the engine and sets the difficulty. Time moves only when the host
 * is run, at 60 frames a second, and several tests stop just before and just after a timer ends.
 * In the asserts animState is 1 for a zombie animated but not yet woken, 3 while attacking, 4
 * while flinching and 5 when dead.
 */
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

public sealed class EnemyAITests
{
    // A far zombie, shot again and again: the first hit wakes it with its difficulty health, the last kills it.
    [Theory]
    [InlineData(0, 20, 75, 4)]
    [InlineData(1, 20, 100, 5)]
    [InlineData(2, 20, 125, 7)]
    [InlineData(0, 50, 75, 2)]
    [InlineData(1, 50, 100, 2)]
    [InlineData(2, 50, 125, 3)]
    [InlineData(9, 20, 100, 5)]
    public void Hits_to_kill_follow_the_difficulty_set_at_detection(int mode, int damage, int startHealth, int hits)
    {
        // The mode has to be in place before the zombie wakes, because waking is when its health
        // is set. Mode 9 ends up with the same 100 as mode 1.
        var scene = new EnemyScene(mode);
        var zombie = scene.Zombie(40);
        scene.Host.Run(3);
        Assert.False(zombie.playerDetect);

        zombie.GetDamage(damage);
        Assert.True(zombie.playerDetect);
        // Waking sets the health first and the hit is taken off after: mode 0 with damage 20
        // leaves 75 - 20 = 55.
        Assert.Equal(startHealth - damage, zombie.aiHealth);
        // Lands all but the first and the last hit. For 100 health and damage 20, i runs 2 to 4
        // and leaves 20, so the fifth hit brings it to exactly 0, which counts as dead. With two
        // hits to kill the loop does not run.
        for (var i = 2; i < hits; i++)
        {
            // Forty frames are about 0.67 s, longer than the half-second flinch, so the next hit
            // finds the zombie recovered.
            scene.Host.Run(40);
            zombie.GetDamage(damage);
        }
        Assert.True(zombie.aiHealth > 0);
        Assert.NotEqual(5, zombie.animState);
        scene.Host.Run(40);
        zombie.GetDamage(damage);
        Assert.Equal(5, zombie.animState);
        // The death pose shows at once, but the parts are checked a frame later. The capsule is
        // only disabled, while the AI, agent and rigid body are gone.
        scene.Host.Run(1);
        Assert.Null(zombie.SceneObject.GetComponent<EnemyAI>());
        Assert.False(zombie.SceneObject.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.Null(zombie.SceneObject.GetComponent<AIAgentComponent>());
        Assert.Null(zombie.SceneObject.GetComponent<RigidBody>());
        scene.Host.RunSeconds(10.1f);
        Assert.True(zombie.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_sleeping_zombie_wakes_only_within_detect_range_and_then_walks_to_the_player()
    {
        var scene = new EnemyScene();
        var zombie = scene.Zombie(25);
        var agent = zombie.SceneObject.GetComponent<AIAgentComponent>()!;
        scene.Host.Run(30);
        Assert.False(zombie.playerDetect);
        Assert.False(agent.Enabled);
        // Asleep, the zombie has its agent and body switched off; both must come on with detection
        // or it could not walk.
        Assert.False(zombie.SceneObject.GetComponent<RigidBody>()!.IsActiveAndEnabled);

        scene.PlayerAt(zombie, 19f);
        scene.Host.Run(2);
        Assert.True(zombie.playerDetect);
        Assert.True(agent.Enabled);
        Assert.Same(scene.Player, agent.Agent.GetObject("mTarget"));
        Assert.Equal(2.5f, agent.Agent.GetFloat("mSpeed"));
        Assert.True(agent.Agent.GetBool("mMove"));
        Assert.True(zombie.SceneObject.GetComponent<RigidBody>()!.FreezeRotation);
        Assert.True(zombie.SceneObject.GetComponent<RigidBody>()!.IsActiveAndEnabled);

        // Allows 600 frames, ten seconds, to close a gap of 19 units at an mSpeed of 2.5.
        Assert.True(scene.Host.RunUntil(() => zombie.startAttack, 60 * 10));
        Assert.Equal(3, zombie.animState);
    }

    // Zombies at the player's side strike every second; a horde must not feed the collector doing it.
    [Fact]
    public void Striking_over_and_over_allocates_nothing()
    {
        var scene = new EnemyScene();
        var zombies = new List<EnemyAI>();
        // Places one zombie at each corner of a 2.4 by 1.2 rectangle round the player, about 1.34
        // units away. Zero speed holds them there, and zero damage keeps the player alive however
        // long they strike.
        for (var i = 0; i < 4; i++) zombies.Add(scene.Zombie(1.2f * (i % 2 == 0 ? 1 : -1), i < 2 ? 0.6f : -0.6f, ai => { ai.aiSpeed = 0; ai.aiDamage = 0; }));
        foreach (var z in zombies) z.GetDamage(1);
        // Warms up before the baseline is read, so that one-time allocations of the first strikes
        // are not counted.
        scene.Host.RunSeconds(3f);
        var strikes = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 240; f++)
        {
            scene.Host.Run(1);
            foreach (var z in zombies) if (z.startAttack && z.animState == 3) strikes++;
        }
        // Read before the asserts, since building the message string below allocates on this same
        // thread.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: zero bytes mean nothing if the zombies hardly struck
        // during the 240 measured frames.
        Assert.True(strikes > 60, $"only {strikes} zombie-frames of striking");
        Assert.Equal(0, bytes);
    }

    // Player at 1.5 units: the attack starts; moved to d before the wind-up ends.
    [Theory]
    [InlineData(2.1f, 75f)]
    [InlineData(2.3f, 100f)]
    public void The_attack_reaches_two_tenths_past_its_range(float d, float healthAfter)
    {
        var scene = new EnemyScene();
        var zombie = scene.Zombie(30, tune: ai => ai.aiSpeed = 0);
        scene.Host.Run(5);
        scene.PlayerAt(zombie, 1.5f);
        Assert.True(scene.Host.RunUntil(() => zombie.startAttack, 30));
        scene.PlayerAt(zombie, d);
        // Long enough for the blow to fall: it costs 25 health at 2.1 units and misses at 2.3.
        scene.Host.RunSeconds(0.55f);
        // Checks the zombie's own measure of the gap, so a miss cannot come from the player or
        // zombie having drifted.
        Assert.Equal(d, zombie.distance, 2);
        Assert.Equal(healthAfter, scene.Health.currentHealth, 3);
    }

    [Fact]
    public void A_hit_during_the_wind_up_cancels_the_attack_and_plays_the_flinch()
    {
        var scene = new EnemyScene();
        var zombie = scene.Zombie(30, tune: ai => ai.aiSpeed = 0);
        scene.Host.Run(5);
        scene.PlayerAt(zombie, 1.5f);
        Assert.True(scene.Host.RunUntil(() => zombie.startAttack, 30));
        scene.Host.RunSeconds(0.1f);

        zombie.GetDamage(10);
        Assert.Equal(4, zombie.animState);
        // Together with the 0.1 s before the hit this makes 0.55 s, the time in which an
        // undisturbed attack lands, so full health here means the blow was cancelled.
        scene.Host.RunSeconds(0.45f);
        Assert.Equal(100f, scene.Health.currentHealth);
        Assert.False(zombie.attacking);
        Assert.False(zombie.startAttack);
    }

    [Fact]
    public void A_second_hit_during_a_flinch_lowers_health_but_does_not_lengthen_it()
    {
        var scene = new EnemyScene();
        var zombie = scene.Zombie(30);
        scene.Host.Run(3);
        zombie.GetDamage(10);
        scene.Host.RunSeconds(0.3f);
        // A flinching zombie moves at half its speed of 2.5, and gets the full speed back when the
        // flinch ends.
        Assert.Equal(1.25f, zombie.ai!.GetFloat("mSpeed"));
        zombie.GetDamage(10);
        Assert.Equal(80, zombie.aiHealth);

        // Had the second hit restarted the half second, the flinch would run on to about 0.8 s and
        // the checks at 0.52 s would fail.
        scene.Host.Run(10); // 0.47 s after the first hit
        Assert.True(zombie.startDamage);
        scene.Host.Run(3); // 0.52 s
        Assert.False(zombie.startDamage);
        Assert.False(zombie.getDamage);
        Assert.Equal(2.5f, zombie.ai!.GetFloat("mSpeed"));
    }

    [Fact]
    public void A_far_zombie_is_not_animated_and_checks_again_every_second()
    {
        var scene = new EnemyScene();
        var zombie = scene.Zombie(60);
        // Stops between two of the once-a-second checks, so the move below falls in the middle of
        // a wait.
        scene.Host.RunSeconds(2.5f);
        Assert.False(zombie.anim!.Enabled);
        Assert.False(zombie.setAnim);
        Assert.Equal(0, zombie.animState);

        // Within 50 now; the check at 3 s wakes it, not before.
        scene.PlayerAt(zombie, 45f);
        scene.Host.RunSeconds(0.4f);
        Assert.False(zombie.anim.Enabled);
        scene.Host.RunSeconds(0.2f);
        Assert.True(zombie.anim.Enabled);
        Assert.Equal(1, zombie.animState);
        Assert.Equal(1, zombie.anim.GetInteger("a"));
        // Being animated and being awake are separate: at 45 units it idles without having noticed
        // the player.
        Assert.False(zombie.playerDetect);
    }

    [Fact]
    public void A_dead_zombie_stops_its_voice_and_stays_down()
    {
        var scene = new EnemyScene();
        var zombie = scene.Zombie(5);
        scene.Host.Run(3);
        var body = zombie.SceneObject;
        zombie.GetDamage(500);
        var at = body.Transform.Position;
        scene.Host.RunSeconds(2f);
        Assert.Equal(5, body.GetComponent<Animator>()!.GetInteger("a"));
        Assert.False(body.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(at, body.Transform.Position);
        Assert.Equal(100f, scene.Health.currentHealth);
        // The ray passes through the spot 5 units out where the body lies; no hit shows that the
        // corpse no longer blocks shots or movement.
        Assert.False(Physics.Raycast(new Vector3(0, EnemyScene.ZombieCenter, 0), Vector3.UnitX, out _, 10f));
    }
}
