/*
 * Runs the game headless through RunResult and checks exit codes, error text and the state each
 * run reports. The three classes cover start-up, refused input and the whole chain of levels, then
 * walking, then the pause key. Each class keeps its scripts and data directories in a temporary
 * directory that Dispose deletes. The scripted tests share one shape: write lines that name a
 * frame and an input, run a set number of frames, then read the state at the end.
 */
using System.Text.Json;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-e2e-").FullName;

    public void Dispose()
    {
        // The override is static, so a value left in it would carry over into later tests in the
        // same process.
        App.SystemLanguageOverride = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Not created here, so a settings.json found in it comes from a run.
    /// </summary>
    string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// The file name is fixed: a second call in one test replaces the first script, and the
    /// bad-script cases look for this name in the error text.
    /// </summary>
    string Script(string text)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_first_headless_start_ends_in_the_main_menu_and_stores_the_language()
    {
        var run = RunResult.Of("--headless", "--frames", "10", "--data-dir", Data);
        Assert.Equal(0, run.Code);
        Assert.Equal("S_MainMenu", run.State.GetProperty("scene").GetString());
        Assert.Equal(10, run.State.GetProperty("frame").GetInt32());
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "settings.json")));
        Assert.True(saved.RootElement.TryGetProperty("cgl", out _));
    }

    [Theory]
    [InlineData("--scene", "S_11")]
    [InlineData("--scene", "../../etc/passwd")]
    [InlineData("--frames", "lots")]
    [InlineData("--bogus")]
    [InlineData("--render-scale", "2")]
    [InlineData("--mouse-sensitivity", "fast")]
    [InlineData("--autoplay", "--difficulty", "nightmare")]
    [InlineData("--autoplay", "--until", "S_99")]
    [InlineData("--until", "S_TheEnd")]
    [InlineData("--runs", "3")]
    [InlineData("--autoplay", "--runs", "0")]
    [InlineData("--autoplay", "--input-script", "walk.txt")]
    [InlineData("--input-script", "")]
    [InlineData("--data-dir", "")]
    public void Bad_arguments_exit_2_with_a_clear_message(params string[] args)
    {
        // The case's own arguments come first, so in the --data-dir case that option is given
        // twice.
        var run = RunResult.Of([.. args, "--headless", "--data-dir", Data]);
        Assert.Equal(2, run.Code);
        Assert.StartsWith("error: ", run.Stderr);
        if (args[0] == "--scene") Assert.Contains("S_MainMenu", run.Stderr);
        // The refusal has to come before anything is stored.
        Assert.False(File.Exists(Path.Combine(Data, "settings.json")));
    }

    [Theory]
    [InlineData("1 axis Horizontal\n", "script.txt:1:")]
    [InlineData("5 tap AttackButton\n2147483647 quit\n", "script.txt:2: frame 2147483647 is past the last frame")]
    public void A_bad_input_script_line_is_an_error_before_the_game_starts(string script, string message)
    {
        var run = RunResult.Of("--headless", "--data-dir", Data, "--input-script", Script(script));
        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Stderr);
    }

    // Walks new game → every comic and level → the final screen → the menu, paging each comic through as a player
    // would: forward until start shows on the last page, a third of a second a turn.
    [Fact]
    public void A_script_walks_the_whole_chain_and_back_to_the_menu()
    {
        var lines = new List<string> { "3 click mBtnNewGame", "6 click mBtnNormal" };
        var frame = 6;
        // A comic of four pages takes three turns and one start click, 80 frames in all. Each call
        // moves the shared frame counter on, so the calls must follow the order of the story.
        void Read(string comic)
        {
            for (var turn = 1; turn < Duskholm.Content.Comics.ComicLibrary.Get(comic).Pages.Count; turn++) lines.Add($"{frame += 20} click cx_BtnRight");
            lines.Add($"{frame += 20} click cx_BtnStart");
        }
        var comics = Duskholm.Content.Builders.GameScenes.Comics;
        // Each of the ten levels has its comic before it, level 1 reading comics[0]; comics[10] is
        // the closing one, so the list needs at least eleven entries.
        for (var level = 1; level <= 10; level++)
        {
            Read(comics[level - 1]);
            // The level has three frames after the start click to load and offer this button.
            lines.Add($"{frame += 3} click BtnNextLevel");
        }
        Read(comics[10]);
        lines.Add($"{frame += 3} click mBtnExit");
        var run = RunResult.Of("--headless", "--editor", "--data-dir", Data, "--frames", (frame + 3).ToString(), "--input-script", Script(string.Join('\n', lines)));

        Assert.Equal(0, run.Code);
        Assert.Equal("S_MainMenu", run.State.GetProperty("scene").GetString());
        var settings = run.State.GetProperty("settings");
        // Ten levels were passed, yet the stored level reads 1 again.
        Assert.Equal(1, settings.GetProperty("level").GetInt32());
        Assert.Equal(1, settings.GetProperty("mode").GetInt32());
        Assert.Equal(-1, settings.GetProperty("pistolet").GetInt32());
        // Catches clicks that hit nothing, a sign that the frame numbers above no longer fit the
        // screens.
        Assert.DoesNotContain("no active button", run.Stderr);
    }
}

public sealed class WalkTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-walk-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static float[] Position(RunResult run) =>
        [.. run.State.GetProperty("player").GetProperty("position").EnumerateArray().Select(e => e.GetSingle())];

    [Fact]
    public void Holding_forward_for_one_second_in_S_01_walks_the_player_five_units_the_way_it_faces()
    {
        // The run without input gives the starting place and yaw. Both runs last 90 frames, so
        // anything that moves the player without input is in both and drops out of the difference.
        var still = RunResult.Of("--scene", "S_01", "--headless", "--frames", "90", "--data-dir", Path.Combine(_dir, "a"));
        var script = Path.Combine(_dir, "walk.txt");
        File.WriteAllText(script, "# one second of forward at full stick\n1 axis Vertical 1\n61 axis Vertical 0\n");
        var walked = RunResult.Of("--scene", "S_01", "--headless", "--frames", "90", "--input-script", script, "--data-dir", Path.Combine(_dir, "b"));

        var from = Position(still);
        var to = Position(walked);
        var yaw = still.State.GetProperty("player").GetProperty("yaw").GetSingle() * MathF.PI / 180;
        var dx = to[0] - from[0];
        var dz = to[2] - from[2];
        Assert.Equal(5f, MathF.Sqrt(dx * dx + dz * dz), 1);
        // Yaw 0 faces along positive Z, so the sine gives X and the cosine Z: a yaw of 90 degrees
        // would give dx = 5 and dz = 0.
        Assert.Equal(MathF.Sin(yaw) * 5, dx, 1);
        Assert.Equal(MathF.Cos(yaw) * 5, dz, 1);
        Assert.Equal(from[1], to[1], 1);
    }

    // Walking straight in until the zombies have the player pressed against a wall.
    [Theory]
    [InlineData("S_08")]
    [InlineData("S_010")]
    public void Walking_into_a_level_until_the_zombies_close_in_runs_on(string scene)
    {
        var script = Path.Combine(_dir, "walk.txt");
        // No later line sets the axis back, so forward stays held for the whole run.
        File.WriteAllText(script, "0 axis Vertical 1\n");
        var run = RunResult.Of("--scene", scene, "--headless", "--seed", "1", "--frames", "1200", "--input-script", script, "--data-dir", Path.Combine(_dir, scene));
        Assert.True(run.Code == 0, run.Stderr);
        Assert.Equal(1200, run.State.GetProperty("frame").GetInt32());
    }
}

public sealed class PauseKeyTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-pause-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Escape_in_a_level_opens_the_pause_panel_and_freezes_the_game()
    {
        var script = Path.Combine(_dir, "pause.txt");
        File.WriteAllText(script, "30 key Escape\n");
        var run = RunResult.Of("--scene", "S_01", "--headless", "--frames", "90", "--input-script", script, "--data-dir", Path.Combine(_dir, "d"));
        Assert.Equal(0, run.Code);
        // The run still reaches its end with time stopped, because --frames counts frames and not
        // game time.
        Assert.Equal(0, run.State.GetProperty("timeScale").GetSingle());
        Assert.Equal(0, run.State.GetProperty("masterVolume").GetSingle());
        Assert.Equal(["pause"], run.State.GetProperty("hud").GetProperty("panels").EnumerateArray().Select(p => p.GetString()));
    }
}
