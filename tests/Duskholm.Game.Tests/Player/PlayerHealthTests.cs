/*
 * Checks the player's health over simulated time: regeneration by difficulty, the lock on the
 * damage sound, and the death sequence up to the game over panel. Level builds a HUD, player and
 * camera for a game mode, and the tests then alternate ApplyDamage with running frames. The game
 * mode is static, so Level sets it before it creates the components.
 */
using System.Numerics;
using Duskholm.Game.Flow;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Player;

public sealed class PlayerHealthTests
{
    readonly HeadlessHost _host = new();
    readonly AudioClip _hurt = new("hurt", new float[100], 100);
    readonly AudioClip _die = new("die", new float[100], 100);

    public PlayerHealthTests() => Engine.Reset();

    sealed class OpenCounter : Component
    {
        public int Opened;

        protected override void OnEnable() => Opened++;
    }

    (PlayerHealth Health, AudioSource Audio, GameMenu Menu, Transform Camera) Level(int mode, float start = 100f)
    {
        LevelManager.gameMode = mode;
        var panel = new SceneObject("gameOverPanel");
        // The panel is made inactive before the counter is added, so OnEnable counts real openings
        // and not the setup.
        panel.SetActive(false);
        panel.AddComponent<OpenCounter>();
        var menu = new SceneObject("HUD").AddComponent(new GameMenu { gameOverPanel = panel });
        var player = new SceneObject("FPSPlayer") { Tag = "Player" };
        var audio = player.AddComponent<AudioSource>();
        var health = player.AddComponent(new PlayerHealth { currentHealth = start, damageSound = _hurt, dieSound = _die });
        var cam = new SceneObject("Main Camera", player) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 0.871f, 0);
        return (health, audio, menu, cam.Transform);
    }

    /// <summary>
    /// Damage takes 50 down to 40, where it stays through the wait. Ten seconds of healing then
    /// give 47.5 in mode 0 and 45.5 in mode 1, and mode 2 stays at 40. An unknown mode such as 7
    /// heals like mode 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.75f)]
    [InlineData(1, 0.55f)]
    [InlineData(2, 0f)]
    [InlineData(7, 0.55f)]
    public void Regenerates_by_difficulty_after_the_five_second_wait(int mode, float perSecond)
    {
        var (health, _, _, _) = Level(mode, 50f);
        health.ApplyDamage(10f);
        _host.RunSeconds(4.9f);
        Assert.Equal(40f, health.currentHealth, 3);
        _host.RunSeconds(0.1f + 10f);
        Assert.Equal(40f + perSecond * 10f, health.currentHealth, 1);
    }

    [Fact]
    public void Regeneration_stops_at_or_just_above_full_without_a_clamp()
    {
        // No damage was dealt, so healing starts without the wait. The frame that crosses 100 adds
        // its full share, up to 0.75 / 60 = 0.0125, and that excess stays.
        var (health, _, _, _) = Level(0, 99.99f);
        _host.RunSeconds(1f);
        Assert.InRange(health.currentHealth, 100f, 100f + 0.75f / 60f + 1e-4f);
        var reached = health.currentHealth;
        _host.RunSeconds(1f);
        Assert.Equal(reached, health.currentHealth);
    }

    [Fact]
    public void The_damage_sound_is_locked_for_about_half_a_second()
    {
        var (health, audio, _, _) = Level(1);
        health.ApplyDamage(1);
        _host.RunSeconds(0.3f);
        // This hit comes 0.3 seconds after the first and is silent. The next comes at 0.6 seconds,
        // when the lock has ended.
        health.ApplyDamage(1);
        Assert.Equal(1, audio.OneShotCount);
        _host.RunSeconds(0.3f);
        health.ApplyDamage(1);
        Assert.Equal(2, audio.OneShotCount);
    }

    [Theory]
    [InlineData(100f, true)]
    [InlineData(99.99f, false)]
    public void Death_starts_at_exactly_zero(float damage, bool dies)
    {
        var (health, _, _, _) = Level(1);
        health.ApplyDamage(damage);
        Assert.Equal(dies, health.startGameOver);
    }

    [Fact]
    public void Several_fatal_hits_run_one_death_sequence_and_open_the_game_over_panel_once_at_half_health()
    {
        var (health, audio, menu, cam) = Level(1);
        health.ApplyDamage(150);
        _host.RunSeconds(0.5f);
        // The second fatal hit falls inside the running sequence and must neither restart it nor
        // add a sound or another panel opening.
        health.ApplyDamage(150);
        Assert.True(cam.LocalPosition.Y < 0.1f, "the camera sinks toward the feet");
        _host.RunSeconds(1.1f);

        Assert.Equal(1, menu.gameOverPanel!.GetComponent<OpenCounter>()!.Opened);
        Assert.Equal(50f, health.currentHealth);
        Assert.False(health.startGameOver);
        Assert.Equal(1, audio.OneShotCount);
        Assert.Equal(0f, Time.TimeScale);
    }
}
