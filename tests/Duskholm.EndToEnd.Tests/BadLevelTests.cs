/*
 * Feeds broken texts for S_01 to the game and checks how the error reaches the player.
 * LevelLibrary.Replace swaps the level in static state, RunResult.Of then runs the game in this
 * same process, and Dispose takes the replacement out again. A bad level that is started must end
 * the run with exit code 1 and one readable line; one that is merely read ahead by the menu must
 * not disturb it.
 */
using Duskholm.Content.Levels;

namespace Duskholm.EndToEnd.Tests;

public sealed class BadLevelTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-badlevel-").FullName;

    public void Dispose()
    {
        LevelLibrary.Replace("S_01", null);
        Directory.Delete(_dir, recursive: true);
    }

    const string Head = "name: S_01\nfloors:\n  - base: 0\n    height: 3\n    grid: |\n";

    [Theory]
    [InlineData(Head + "      #####\n      #.P?#\n      #####\n", "7:10", "cell")]
    [InlineData(Head + "      #####\n      #.P.#\n      #####\nobjects:\n  - kind: dragon\n    at: [1, 1]\n", "10:11", "dragon")]
    [InlineData(Head + "      #####\n      #...#\n      #####\n", "", "player")]
    public void A_bad_level_file_is_a_clear_error_naming_the_place_and_exit_1(string yaml, string place, string what)
    {
        LevelLibrary.Replace("S_01", yaml);
        // The log echoes its errors to the process's own stderr: together they are what the terminal shows.
        var echoed = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back even when the run throws.
        var before = Console.Error;
        Console.SetError(echoed);
        RunResult run;
        try
        {
            run = RunResult.Of("--scene", "S_01", "--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(1, run.Code);
        Assert.Contains("Data/Levels/S_01.yaml:" + place, run.Stderr);
        Assert.Contains(what, run.Stderr, StringComparison.OrdinalIgnoreCase);
        // Three spaces and "at" begin a line of a .NET stack trace, which a player should not get
        // to see.
        Assert.DoesNotContain("   at ", run.Stderr);
        var terminal = run.Stderr + echoed;
        // The error may come through the log or through the run's own output, but not through
        // both.
        Assert.Single(terminal.Split('\n'), line => line.Contains("Data/Levels/S_01.yaml"));
    }

    [WindowFact]
    public void A_bad_level_file_built_while_the_window_opens_is_the_same_clear_error_and_the_window_closes()
    {
        // In a window the first scene is built on a thread of its own: its error must still end the run.
        LevelLibrary.Replace("S_01", Head + "      #####\n      #.P?#\n      #####\n");
        var run = RunResult.Of("--scene", "S_01", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, run.Code);
        Assert.Contains("Data/Levels/S_01.yaml:7:10", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.False(Raylib_cs.Raylib.IsWindowReady(), "the window was left open");
    }

    [Fact]
    public void The_menu_reads_levels_ahead_and_a_bad_one_waits_to_be_reported_when_chosen()
    {
        LevelLibrary.Replace("S_01", Head + "      #####\n      #.P?#\n      #####\n");
        // 240 frames leave the menu time to read ahead.
        var menu = RunResult.Of("--scene", "S_MainMenu", "--headless", "--frames", "240", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(0, menu.Code);
        Assert.DoesNotContain("S_01.yaml", menu.Stderr);
    }
}
