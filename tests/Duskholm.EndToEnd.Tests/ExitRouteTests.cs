using System.Globalization;
using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests;

// Walks S_01 from its start to its exit as a player would: a route over the walk grid, followed by
// turning and walking, recorded as an input script and then played through the executable.
public sealed class ExitRouteTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-route-").FullName;

    public void Dispose()
    {
        LevelLibrary.Replace("S_01", null);
        Directory.Delete(_dir, recursive: true);
    }

    // S_01 as shipped, less its dead and its hazards: this walk is about the way out, not the fight.
    static string QuietS01()
    {
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream("Data/Levels/S_01.yaml")!;
        var lines = new StreamReader(stream).ReadToEnd().Split('\n');
        var kept = new List<string>();
        var skipping = false;
        foreach (var line in lines)
        {
            if (line.StartsWith("  - ", StringComparison.Ordinal))
                skipping = line.Contains("kind: zombie", StringComparison.Ordinal) || line.Contains("Zone", StringComparison.Ordinal);
            else if (line.Length > 0 && !line.StartsWith(' ') && !line.StartsWith('#')) skipping = false;
            if (!skipping) kept.Add(line);
        }
        return string.Join('\n', kept);
    }

    // Steers toward the next point of the route each frame.
    sealed class Walker(List<Vector3> route) : RouteWalker(route)
    {
        public override void Sample()
        {
            var player = SceneObject.Find("FPSPlayer");
            if (player == null) return;
            Steer(YawError(player, NextPoint(player.Transform.Position)), walk: true);
        }
    }

    [Fact]
    public void Walking_from_the_start_to_the_exit_of_S_01_arrives_in_its_comic_with_level_two_stored()
    {
        LevelLibrary.Replace("S_01", QuietS01());
        // Record: the same set-up the executable makes for --scene S_01 --seed 1.
        var run = RunResult.Of("--scene", "S_01", "--headless", "--frames", "1", "--seed", "1", "--data-dir", Path.Combine(_dir, "probe"));
        Assert.Equal(0, run.Code);
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        Rand.Seed(1);
        Scenes.LoadNow("S_01");
        var exit = SceneObject.Find("LevelExit")!.Transform.Position;
        var route = RouteWalker.ToExit();
        var walker = new Walker(route);
        InputSources.Add(walker);
        var host = new HeadlessHost();
        var reached = host.RunUntil(() => Scenes.ActiveName != "S_01", 60 * 90);
        Assert.True(reached, $"the walk did not reach the exit: at {SceneObject.Find("FPSPlayer")?.Transform.Position}, exit {exit}, " +
            $"health {SceneObject.FindComponent<Duskholm.Game.Player.PlayerHealth>()?.currentHealth}, time scale {Time.TimeScale}, route {string.Join(" ", route)}");
        Assert.Equal("C_02", Scenes.ActiveName);

        // Play the recorded script through the executable.
        var script = Path.Combine(_dir, "route.txt");
        File.WriteAllText(script, "# S_01 start to exit, recorded by the route walker\n" + walker.Script);
        var played = RunResult.Of("--scene", "S_01", "--headless", "--seed", "1", "--frames", (Time.FrameCount + 10).ToString(CultureInfo.InvariantCulture),
            "--input-script", script, "--data-dir", Path.Combine(_dir, "play"));
        Assert.Equal(0, played.Code);
        Assert.Equal("C_02", played.State.GetProperty("scene").GetString());
        Assert.Equal(2, played.State.GetProperty("settings").GetProperty("level").GetInt32());
    }
}
