/*
 * Checks the enemy hunt on S_01 in two ways. The first test runs the engine in process, places the
 * player by hand and reads EnemyAI fields until the game-over panel shows; the second starts a run
 * through RunResult with an input script and reads the enemies from the state it reports. The
 * in-process test works on the engine's static state, so it resets the engine, installs the game
 * and loads the scene before it looks anything up.
 */
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests.Enemies;

public sealed class ZombieHuntTests
{
    // The level's player and HUD may not carry health and a game-over panel yet; the hunt needs both.
    static (PlayerHealth Health, SceneObject Panel) Arm()
    {
        var player = SceneObject.Find("FPSPlayer")!;
        var health = player.GetComponent<PlayerHealth>() ?? player.AddComponent(new PlayerHealth());
        var menu = SceneObject.FindComponent<GameMenu>()!;
        // A panel the scene already has is kept. A new one must start inactive, because the hunt
        // takes an active panel as the sign of death.
        if (menu.gameOverPanel == null)
        {
            menu.gameOverPanel = new SceneObject("gameOverPanel");
            menu.gameOverPanel.SetActive(false);
        }
        return (health, menu.gameOverPanel);
    }

    [Fact]
    public void A_player_who_walks_down_the_first_passage_and_stands_there_is_found_chased_and_killed()
    {
        Engine.Reset();
        GameSetup.Install();
        Scenes.LoadNow("S_01");
        var host = new HeadlessHost();
        host.Run(1);
        var (health, panel) = Arm();
        var player = SceneObject.Find("FPSPlayer")!;

        var zombies = new List<EnemyAI>();
        SceneObject.FindComponents(zombies);
        Assert.True(zombies.Count >= 4);
        var hunter = zombies.OrderBy(z => Vector3.Distance(z.Transform.Position, player.Transform.Position)).First();
        // It stands at the far end and lets the player come: asleep while the player waits at the start.
        host.RunSeconds(3f);
        Assert.False(hunter.playerDetect);
        // Setting the position skips input and walking. The start is read one frame later, so
        // whatever that frame does to the placed player does not count as movement in the checks
        // below.
        player.Transform.Position += new Vector3(-10, 0, 0);
        host.Run(1);
        var start = player.Transform.Position;

        var chased = false;
        // Stops at the first frame with the panel active, or gives up after 60 * 60 = 3600 frames
        // with died false.
        var died = host.RunUntil(() =>
        {
            // The |= keeps an earlier sighting: both conditions must hold in one and the same
            // frame, but not still at the moment of death.
            chased |= hunter.animState == 2 && hunter.playerDetect;
            return panel.ActiveSelf;
        }, 60 * 60);
        Assert.True(chased);
        Assert.True(died, $"alive with {health.currentHealth} health; the zombie is at {hunter.Transform.Position}");
        Assert.Equal(0f, Time.TimeScale);
        // Compared to one decimal place: the player stayed put, so the zombie closed the distance.
        Assert.Equal(start.X, player.Transform.Position.X, 1);
        Assert.Equal(start.Z, player.Transform.Position.Z, 1);
        Assert.True(Vector3.Distance(hunter.Transform.Position, player.Transform.Position) <= hunter.attackRange + 0.2f);
    }

    [Fact]
    public void The_state_line_shows_each_enemy_with_position_health_and_state()
    {
        var dir = Directory.CreateTempSubdirectory("duskholm-e2e-").FullName;
        try
        {
            // Two seconds down the first passage, then standing.
            var script = Path.Combine(dir, "walk.txt");
            File.WriteAllText(script, "1 axis Vertical 1\n120 axis Vertical 0\n");
            // The walk stops at frame 120 of 300, which leaves 180 frames, three seconds, for the
            // zombie to arrive.
            var run = RunResult.Of("--headless", "--scene", "S_01", "--frames", "300", "--seed", "3", "--input-script", script, "--data-dir", dir);
            Assert.Equal(0, run.Code);
            var enemies = run.State.GetProperty("enemies").EnumerateArray().ToList();
            Assert.True(enemies.Count >= 4);
            Assert.All(enemies, e =>
            {
                Assert.Equal(3, e.GetProperty("position").GetArrayLength());
                Assert.True(e.GetProperty("health").GetInt32() > 0);
            });
            // Five seconds in, the zombie at the passage's end has come for the player; the far ones sleep.
            Assert.Contains(enemies, e => e.GetProperty("state").GetString() is "chasing" or "attacking");
            Assert.Contains(enemies, e => e.GetProperty("state").GetString() == "sleeping");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
