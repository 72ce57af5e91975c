/*
 * Plays the game in eleven separate processes and checks the state each one prints at its end. The
 * fixture's constructor starts one process per level and one for the whole game, and keeps a task
 * for each under its name. A test asks for its name through Result, which blocks until that
 * process is done, and passes the outcome to Finished. xUnit shares one fixture among the tests of
 * the class, so each game is played once.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Duskholm.EndToEnd.Tests;

/// <summary>
/// Every level, and the whole game from the menu, played by the autoplay bot in its own process: fresh
/// stored state, normal difficulty, zombies and hazards in place. The games start together and run in
/// parallel; each test waits for its own.
/// </summary>
public sealed class AutoplayGames : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-autoplay-").FullName;
    readonly Dictionary<string, Task<Played>> _games = [];

    /// <summary>
    /// Each level with the scene that follows it, which is where its run is told to stop. The
    /// whole-game test also relies on this being the playing order.
    /// </summary>
    public static readonly (string Level, string Next)[] Levels =
    [
        ("S_01", "C_02"), ("S_02", "C_03"), ("S_03", "C_04"), ("S_04", "C_05"), ("S_05", "C_06"),
        ("S_06", "C_07"), ("S_07", "C_08"), ("S_08", "C_09"), ("S_09", "C_10"), ("S_010", "C_011"),
    ];

    public const string WholeGame = "new game";

    public AutoplayGames()
    {
        foreach (var (level, next) in Levels) _games[level] = Start(level, "--scene", level, "--until", next);
        _games[WholeGame] = Start("game");
    }

    public void Dispose()
    {
        // The processes keep their data under this directory, so it can go only after the last one
        // has ended.
        Task.WaitAll([.. _games.Values]);
        Directory.Delete(_dir, recursive: true);
    }

    public Played Result(string name) => _games[name].Result;

    /// <summary>
    /// Each game gets a data directory of its own, so the parallel runs do not read each other's
    /// stored progress.
    /// </summary>
    Task<Played> Start(string name, params string[] args) => Task.Run(() =>
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Duskholm.dll"), "--autoplay", "--headless", "--strict", "--seed", "1",
                     "--difficulty", "normal", "--data-dir", Path.Combine(_dir, name) })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs; a full pipe that nobody reads would
        // block it for good.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A game that hangs is killed after ten minutes, with its children, so that the tests
        // waiting for it fail rather than wait forever.
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var progress = string.Join('\n', stderr.Result.Split('\n').Where(l => l.StartsWith("autoplay:", StringComparison.Ordinal) || l.StartsWith("error", StringComparison.Ordinal)));
        // The final state is the last output line that starts with a brace; a run that broke off
        // before printing one gives a null State.
        var state = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith('{'));
        return new Played(p.HasExited ? p.ExitCode : -1, progress, state == null ? null : JsonDocument.Parse(state).RootElement);
    });

    public sealed record Played(int Code, string Progress, JsonElement? State);
}

public sealed class AutoplayTests(AutoplayGames games) : IClassFixture<AutoplayGames>
{
    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        foreach (var (level, next) in AutoplayGames.Levels) data.Add(level, next);
        return data;
    }

    /// <summary>
    /// Checks the exit code and the presence of a state first, since the rest reads from it.
    /// Failures carry the bot's progress lines, the only trace of what happened in the other
    /// process.
    /// </summary>
    static void Finished(AutoplayGames.Played run, string endScene, params string[] levels)
    {
        Assert.True(run.Code == 0 && run.State is not null, $"exit {run.Code}\n{run.Progress}");
        var state = run.State!.Value;
        Assert.True(state.GetProperty("scene").GetString() == endScene, $"ended in {state.GetProperty("scene").GetString()}\n{run.Progress}");
        var played = state.GetProperty("autoplay").GetProperty("levels").EnumerateArray().ToList();
        // Compares order and number too: a level skipped, repeated or played out of turn fails
        // here.
        Assert.Equal(levels, played.Select(l => l.GetProperty("scene").GetString()!));
        Assert.All(played, l => Assert.True(l.GetProperty("finished").GetBoolean(), $"{l.GetProperty("scene")} not finished\n{run.Progress}"));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_plays_a_level_from_its_start_into_the_next_scene(string level, string next) =>
        Finished(games.Result(level), next, level);

    [Fact]
    public void The_bot_plays_a_new_game_from_the_menu_to_the_end() =>
        Finished(games.Result(AutoplayGames.WholeGame), "S_TheEnd", [.. AutoplayGames.Levels.Select(l => l.Level)]);
}
