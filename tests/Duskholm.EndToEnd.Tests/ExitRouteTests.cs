using System.Globalization;
using System.Numerics;
using System.Text;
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

    // Steers toward the next point of the route each frame and writes down what it pressed.
    sealed class Walker(List<Vector3> route) : IInputSource
    {
        readonly StringBuilder _script = new();
        float _turn = float.NaN, _walk = float.NaN;
        int _next;

        public string Script => _script.ToString();

        public void Sample()
        {
            var player = SceneObject.Find("FPSPlayer");
            if (player == null) return;
            var p = player.Transform.Position;
            while (_next < route.Count - 1 && Flat(route[_next] - p).Length() < 0.8f) _next++;
            var to = Flat(route[Math.Min(_next, route.Count - 1)] - p);
            var forward = Flat(player.Transform.Forward);
            var angle = MathF.Atan2(forward.X * to.Z - forward.Z * to.X, Vector3.Dot(forward, to)) * 180 / MathF.PI;
            // Positive yaw turns right, which is a negative angle in this measure.
            Set("Mouse X", ref _turn, MathF.Round(Math.Clamp(-angle / 4f, -12f, 12f), 1));
            Set("Vertical", ref _walk, MathF.Abs(angle) < 25 ? 1 : 0);
        }

        void Set(string axis, ref float last, float value)
        {
            if (value == last) return;
            last = value;
            TouchControls.SetAxis(axis, value);
            _script.Append(CultureInfo.InvariantCulture, $"{Time.FrameCount} axis {axis} {value.ToString(CultureInfo.InvariantCulture)}\n");
        }

        static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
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
        var grid = NavigationGrid.Current!;
        var start = SceneObject.Find("FPSPlayer")!.Transform.Position;
        var exit = SceneObject.Find("LevelExit")!.Transform.Position;
        var route = new List<Vector3>();
        Assert.True(NavPathfinder.Shared.FindPath(grid, start, exit, 0.4f, route));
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
