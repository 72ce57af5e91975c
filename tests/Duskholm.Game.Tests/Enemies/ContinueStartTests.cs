using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

// Dying among the dead and watching the video: the continue must be a chance, not a second death.
public sealed class ContinueStartTests
{
    readonly EnemyScene _scene = new();

    // The throw's reach, less a little for the steps taken before the stun holds.
    const float Clear = PlayerHealth.ContinueClearance - 0.1f;

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    void DieAndContinue()
    {
        _scene.Host.RunUntil(() => _scene.GameOverPanel.ActiveSelf, 60 * 30);
        Assert.True(_scene.GameOverPanel.ActiveSelf);
        _scene.Menu.RewContinue();
    }

    [Fact]
    public void The_dead_around_a_continued_player_are_thrown_back_stunned_and_come_again_later()
    {
        var zombies = new[] { _scene.Zombie(1.3f), _scene.Zombie(-1.2f, 0.6f), _scene.Zombie(0.4f, -1.4f), _scene.Zombie(12f, tune: ai => ai.detectRange = 6) };
        var far = zombies[3].Transform.Position;
        DieAndContinue();
        Assert.Equal(50f, _scene.Health.currentHealth, 1);

        var player = _scene.Player.Transform.Position;
        var thrown = zombies[..3].Select(z => z.Transform.Position).ToArray();
        Assert.All(thrown, p => Assert.True(Flat(p, player) >= Clear, $"still at {Flat(p, player):0.00}"));

        // Standing still through the stun the player takes nothing, and the stunned stay where they landed.
        _scene.Host.RunSeconds(2f);
        Assert.Equal(50f, _scene.Health.currentHealth, 1);
        for (var i = 0; i < 3; i++) Assert.True(Flat(zombies[i].Transform.Position, thrown[i]) < 0.3f, $"zombie {i} walked while stunned");
        // The far one, beyond the throw, was left alone.
        Assert.Equal(far, zombies[3].Transform.Position);

        // Then they come again: a player who does nothing is hurt.
        Assert.True(_scene.Host.RunUntil(() => _scene.Health.currentHealth < 50f, 60 * 8));
    }

    [Theory]
    [InlineData(1.5f, null)]  // open floor: all the way back
    [InlineData(1.5f, 3.5f)]  // a wall behind: along it, not through it
    public void A_zombie_is_thrown_back_as_far_as_the_floor_runs_clear(float at, float? wall)
    {
        if (wall is { } w)
        {
            var block = new SceneObject("Wall") { IsStatic = true };
            block.Transform.Position = new Vector3(w + 0.5f, 1.5f, 0);
            block.AddComponent(new BoxCollider { Size = new Vector3(1, 3, 10) });
        }
        var zombie = _scene.Zombie(at);
        DieAndContinue();
        var p = zombie.Transform.Position;
        Assert.True(Flat(p, _scene.Player.Transform.Position) >= Clear, $"still at {Flat(p, _scene.Player.Transform.Position):0.00}");
        if (wall is { } x) Assert.True(p.X < x, $"through the wall at x {p.X:0.00}");
        else Assert.Equal(0f, p.Z, 0.15f);
    }

    // A zombie beside the player in a corridor: straight back is the wall, so it goes down the corridor.
    [Fact]
    public void In_a_corridor_a_zombie_beside_the_player_is_thrown_along_it()
    {
        foreach (var side in new[] { -1.6f, 1.6f })
        {
            var block = new SceneObject("Wall") { IsStatic = true };
            block.Transform.Position = new Vector3(0, 1.5f, side + MathF.Sign(side) * 0.5f);
            block.AddComponent(new BoxCollider { Size = new Vector3(30, 3, 1) });
        }
        var zombie = _scene.Zombie(0.2f, 1.1f);
        DieAndContinue();
        var p = zombie.Transform.Position;
        Assert.True(Flat(p, _scene.Player.Transform.Position) >= Clear, $"still at {Flat(p, _scene.Player.Transform.Position):0.00}");
        Assert.True(MathF.Abs(p.Z) < 1.6f, $"through the wall at z {p.Z:0.00}");
    }

    [Fact]
    public void A_stunned_zombie_strikes_nothing_even_mid_swing()
    {
        var zombie = _scene.Zombie(30, tune: ai => ai.aiSpeed = 0);
        _scene.Host.Run(5);
        _scene.PlayerAt(zombie, 1.5f);
        Assert.True(_scene.Host.RunUntil(() => zombie.startAttack, 30));
        zombie.Stun(1f);
        _scene.Host.RunSeconds(0.8f);
        Assert.Equal(100f, _scene.Health.currentHealth);
    }

    // Blows that land while the player is down (dying, or on the panel) count for nothing: the continue starts at half health.
    [Theory]
    [InlineData(0.5f)]  // while dying
    [InlineData(1.6f)]  // on the game-over panel
    public void A_player_who_is_down_takes_no_more_damage(float after)
    {
        _scene.Health.ApplyDamage(500);
        _scene.Host.RunSeconds(after);
        _scene.Health.ApplyDamage(25);
        Assert.True(_scene.Host.RunUntil(() => _scene.GameOverPanel.ActiveSelf, 120));
        _scene.Health.ApplyDamage(25);
        _scene.Menu.RewContinue();
        Assert.Equal(50f, _scene.Health.currentHealth, 0.5f);
    }

    // Smoke, a blast or a bite already on its way: for two seconds nothing hurts.
    [Theory]
    [InlineData(1.9f, 50f)]
    [InlineData(2.1f, 20f)]
    public void A_continued_player_is_shielded_for_two_seconds(float after, float health)
    {
        _scene.Health.ApplyDamage(500);
        DieAndContinue();
        _scene.Host.RunSeconds(after);
        _scene.Health.ApplyDamage(30);
        Assert.Equal(health, _scene.Health.currentHealth, 0.5f);
    }
}
