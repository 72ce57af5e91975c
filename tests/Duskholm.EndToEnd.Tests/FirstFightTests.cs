/*
 * Plays a scripted first minute of S_01 through RunResult and checks in the reported state that
 * the player lives and the pistol's picture is shown. Script turns the length of the looking about
 * into input lines, and the theory runs it with 0 and with 300 frames.
 */
namespace Duskholm.EndToEnd.Tests;

// A newcomer's first minute of S_01: look about, walk ahead onto the pistol, look a little down
// at a body's height and keep firing at whatever comes.
public sealed class FirstFightTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-first-fight-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static string Script(int lookAbout)
    {
        var lines = new List<string>();
        var d = lookAbout;
        if (d > 0) lines.AddRange(["1 axis Mouse X 0.6", $"{d / 2} axis Mouse X -0.6", $"{d} axis Mouse X 0"]);
        lines.AddRange([$"{d + 1} axis Vertical 1", $"{d + 80} axis Vertical 0", $"{d + 60} axis Mouse Y -0.5", $"{d + 110} axis Mouse Y 0"]);
        // With d = 300 the view swings back at frame 150 and stops at 300, walking lasts from 301
        // to 380, the look down from 360 to 410, and shots fall every 18 frames from 420.
        for (var f = d + 120; f < 3600; f += 18) lines.Add($"{f} tap AttackButton");
        return string.Join('\n', lines) + "\n";
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_newcomer_who_takes_the_pistol_and_fires_at_the_body_lives_through_the_first_minute(int lookAbout)
    {
        var script = Path.Combine(_dir, $"newcomer{lookAbout}.txt");
        File.WriteAllText(script, Script(lookAbout));
        var run = RunResult.Of("--scene", "S_01", "--headless", "--seed", "1", "--frames", "3600", "--input-script", script,
            "--data-dir", Path.Combine(_dir, $"data{lookAbout}"));
        Assert.Equal(0, run.Code);
        Assert.Equal("S_01", run.State.GetProperty("scene").GetString());
        // A time scale of 1 rules out a run that ended under a panel that stops time.
        Assert.Equal(1f, run.State.GetProperty("timeScale").GetSingle());
        Assert.True(run.State.GetProperty("health").GetSingle() > 0);
        Assert.Contains("pistoletImage", run.State.GetProperty("hud").GetProperty("shown").EnumerateArray().Select(e => e.GetString()));
    }
}
