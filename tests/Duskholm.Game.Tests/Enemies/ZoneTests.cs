/*
 * Tests two trigger boxes that hurt the player: smoke that takes 10 health per 0.2 s interval, and
 * a death zone that kills on entry. The player is teleported between Outside and Inside, and the
 * host is then run so the zone can notice and its timer can advance.
 */
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

public sealed class ZoneTests
{
    readonly EnemyScene _scene = new();
    static readonly Vector3 Outside = new(-20, EnemyScene.ZombieCenter, 0);
    static readonly Vector3 Inside = new(10, EnemyScene.ZombieCenter, 0);

    public ZoneTests() => _scene.Player.Transform.Position = Outside;

    /// <summary>
    /// The box spans x 8 to 12, so Inside is at its middle and Outside 28 units from its edge.
    /// </summary>
    T Zone<T>(T component) where T : Component
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = new Vector3(10, 1, 0);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 2, 4) });
        return o.AddComponent(component);
    }

    [Fact]
    public void Smoke_ticks_every_interval_and_keeps_the_remainder_when_the_player_leaves()
    {
        var smoke = Zone(new SmokeDamageZone());
        _scene.Host.Run(2);
        Assert.Same(_scene.Player, smoke.player);

        _scene.Player.Transform.Position = Inside;
        _scene.Host.RunSeconds(0.15f);
        Assert.Equal(100f, _scene.Health.currentHealth);
        _scene.Host.RunSeconds(0.1f);
        Assert.Equal(90f, _scene.Health.currentHealth);
        // A tick each 0.2 s plus the tick's own frame: 5 or 6 ticks in 1.25 s, never one per frame.
        _scene.Host.RunSeconds(1.0f);
        Assert.InRange(_scene.Health.currentHealth, 40f, 50f);

        // Waits for a tick to reset the timer, so that the 0.1 s that follow are a known
        // remainder.
        Assert.True(_scene.Host.RunUntil(() => smoke.t == 0, 20));
        _scene.Host.RunSeconds(0.1f);
        _scene.Player.Transform.Position = Outside;
        _scene.Host.RunSeconds(1f);
        Assert.False(smoke.smokeDamage);
        var before = _scene.Health.currentHealth;
        _scene.Player.Transform.Position = Inside;
        // The kept 0.1 s plus 0.05 s is still short of a tick. The next 0.1 s pass 0.2 s and cost
        // 10; a timer cleared on leaving would hold only 0.15 s by then and cost nothing.
        _scene.Host.RunSeconds(0.05f);
        Assert.Equal(before, _scene.Health.currentHealth);
        _scene.Host.RunSeconds(0.1f);
        Assert.Equal(before - 10f, _scene.Health.currentHealth);
    }

    [Fact]
    public void Other_colliders_do_not_breathe_the_smoke()
    {
        var smoke = Zone(new SmokeDamageZone());
        var zombie = _scene.Zombie(30);
        _scene.Host.Run(2);
        zombie.GetDamage(1); // awake: a rigid body now carries its collider into triggers
        // The player stays 30 units away, so the zombie cannot strike and any health lost would
        // come from the smoke.
        zombie.Transform.Position = Inside;
        _scene.Host.RunSeconds(0.5f);
        Assert.False(smoke.smokeDamage);
        Assert.Equal(100f, _scene.Health.currentHealth);
    }

    [Fact]
    public void A_death_zone_kills_and_the_game_over_panel_offers_no_continue()
    {
        Zone(new DeathZone());
        _scene.Host.Run(2);
        _scene.Player.Transform.Position = Inside;
        _scene.Host.Run(1);
        // One frame inside is enough, and health is left below zero, not held at it.
        Assert.Equal(-50f, _scene.Health.currentHealth);
        Assert.True(_scene.Health.startGameOver);
        Assert.False(_scene.ContinueButton.ActiveSelf);

        _scene.Host.RunSeconds(1.6f);
        Assert.True(_scene.GameOverPanel.ActiveSelf);
        // The panel is showing now, so the button is hidden by its own switch and not by its
        // parent.
        Assert.False(_scene.ContinueButton.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_death_zone_turned_off_by_its_valve_no_longer_hurts()
    {
        var zone = Zone(new DeathZone());
        _scene.Host.Run(2);
        zone.TurnOffParticleObject();
        _scene.Host.Run(1);
        Assert.True(zone.SceneObject.IsDestroyed);
        _scene.Player.Transform.Position = Inside;
        _scene.Host.Run(5);
        Assert.Equal(100f, _scene.Health.currentHealth);
        // ActiveSelf ignores the hidden panel above it: the button is still on, so a later
        // ordinary death could offer a continue.
        Assert.True(_scene.ContinueButton.ActiveSelf);
    }
}
