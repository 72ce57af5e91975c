/*
 * Feeds hand-written progress lines through Soak.Read and checks the table Soak.Table makes of the
 * resulting games. Game builds one run's record, and Row picks one scene's line out of the table.
 */
using Duskholm.Autoplay;

namespace Duskholm.EndToEnd.Tests;

// The soak reads its games from their progress lines; a crash counts against the level it happened in.
public sealed class SoakTableTests
{
    static Soak.Game Game(int difficulty, int exit, params string[] lines)
    {
        var game = new Soak.Game(1, difficulty) { ExitCode = exit, Error = exit == 0 ? null : "exit 1" };
        foreach (var line in lines) Soak.Read(game, line);
        return game;
    }

    /// <summary>
    /// The added space keeps S_01 from matching S_010; Single fails on a missing or doubled row.
    /// </summary>
    static string Row(string table, string scene) => table.Split('\n').Single(l => l.StartsWith(scene + " ", StringComparison.Ordinal));

    [Fact]
    public void Levels_count_finishes_deaths_per_difficulty_crashes_and_softlocks()
    {
        var table = Soak.Table(
        [
            Game(0, 0, "autoplay: S_01 start frame 1", "autoplay: S_01 take key frame 50", "autoplay: S_01 finished frame 101 deaths 0",
                "autoplay: S_02 start frame 150", "autoplay: S_02 died frame 200 at (1.0, 1.0, 1.0)", "autoplay: S_02 finished frame 350 deaths 1"),
            Game(2, 1, "autoplay: S_01 start frame 1", "autoplay: S_01 finished frame 301 deaths 0", "autoplay: S_02 start frame 350",
                "autoplay: S_02 died frame 400 at (1.0, 1.0, 1.0)", "some log line", "autoplay: S_02 died frame 500 at (1.0, 1.0, 1.0)"),
            Game(1, 0, "autoplay: S_01 start frame 1", "autoplay: S_01 softlock frame 7300 at (1.0, 1.0, 1.0) goal none"),
        ]);
        // The two finishes took 101 - 1 = 100 and 301 - 1 = 300 frames: 200 on average, 300 at
        // most.
        Assert.Equal(["S_01", "3", "2", "0", "(0/0/0", ")", "200/300", "0", "1"], Row(table, "S_01").Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // One death came at difficulty 0 and two at difficulty 2, hence 1/0/2.
        Assert.Equal(["S_02", "2", "1", "3", "(1/0/2", ")", "200/200", "1", "0"], Row(table, "S_02").Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // The failed game had started S_02 without finishing it, so the crash lands there.
        Assert.Contains("crash: hard seed 1 in S_02", table);
    }
}
