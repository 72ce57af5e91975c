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
        if (menu.gameOverPanel == null)
        {
            menu.gameOverPanel = new SceneObject("gameOverPanel");
            menu.gameOverPanel.SetActive(false);
        }
        return (health, menu.gameOverPanel);
    }

    [Fact]
    public void A_player_standing_still_in_the_first_level_is_found_chased_and_killed()
    {
        Engine.Reset();
        GameSetup.Install();
        Scenes.LoadNow("S_01");
        var host = new HeadlessHost();
        host.Run(1);
        var (health, panel) = Arm();
        var player = SceneObject.Find("FPSPlayer")!;
        var start = player.Transform.Position;

        var zombies = new List<EnemyAI>();
        SceneObject.FindComponents(zombies);
        Assert.True(zombies.Count >= 4);
        var hunter = zombies.OrderBy(z => Vector3.Distance(z.Transform.Position, start)).First();
        // It waits round a corner: there is a wall between, so the way is longer than the line.
        var grid = NavigationGrid.Current!;
        Assert.True(grid.TryFindCell(hunter.Transform.Position, out var from) && grid.TryFindCell(start, out var to));
        Assert.False(grid.IsClearLine(0, hunter.Transform.Position, start, 0.35f));

        var chased = false;
        var died = host.RunUntil(() =>
        {
            chased |= hunter.animState == 2 && hunter.playerDetect;
            return panel.ActiveSelf;
        }, 60 * 60);
        Assert.True(chased);
        Assert.True(died, $"alive with {health.currentHealth} health; the zombie is at {hunter.Transform.Position}");
        Assert.Equal(0f, Time.TimeScale);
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
            var run = RunResult.Of("--headless", "--scene", "S_01", "--frames", "300", "--seed", "3", "--data-dir", dir);
            Assert.Equal(0, run.Code);
            var enemies = run.State.GetProperty("enemies").EnumerateArray().ToList();
            Assert.True(enemies.Count >= 4);
            Assert.All(enemies, e =>
            {
                Assert.Equal(3, e.GetProperty("position").GetArrayLength());
                Assert.True(e.GetProperty("health").GetInt32() > 0);
            });
            // Five seconds in, the zombie round the corner has come for the player; the far ones sleep.
            Assert.Contains(enemies, e => e.GetProperty("state").GetString() is "chasing" or "attacking");
            Assert.Contains(enemies, e => e.GetProperty("state").GetString() == "sleeping");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
