/*
 * Checks how AdsConfig.Load combines the built-in settings with an optional ads.json in a folder
 * it is given. Each test has a temporary folder of its own, and the constructor collects what is
 * written to the log, so a test can judge both the settings and the warnings. A good override
 * changes only what it names and logs nothing, while a malformed one is dropped whole with a
 * single warning. Identifiers must stay out of the log and out of the printed settings.
 */
using Duskholm.Platform.Ads;

namespace Duskholm.Platform.Tests.Ads;

public sealed class AdsConfigTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "duskholm-ads-" + Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel Level, string Text)> _log = [];

    public AdsConfigTests()
    {
        Engine.Reset();
        Directory.CreateDirectory(_folder);
        // Keeps the warnings these tests provoke off the error stream. The switch is static, so
        // Dispose turns it back on for the tests that follow.
        Log.EchoToStderr = false;
        Log.Written += (level, text) =>
        {
            // The lock keeps the list whole if lines are logged from more than one thread.
            lock (_log) _log.Add((level, text));
        };
    }

    public void Dispose()
    {
        Log.EchoToStderr = true;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Shipped_file_matches_the_built_in_defaults_and_lets_a_player_continue_soon()
    {
        // With null there is no folder to search for an override, so only the shipped file can
        // shape the result.
        var config = AdsConfig.Load(null);
        Assert.Equal(AdsConfig.Defaults, config);
        Assert.Empty(_log);
        Assert.All(new[] { config.NetworkA, config.NetworkB }, n =>
        {
            Assert.Equal(1, n.FillRate);
            Assert.InRange(n.LoadDelay, 0, 2);
            Assert.InRange(n.VideoLength, 1, 10);
        });
    }

    [Fact]
    public void Override_in_the_data_folder_changes_only_the_keys_it_names()
    {
        // The comment line and the trailing commas are part of the test: the loader has to accept
        // both.
        File.WriteAllText(Path.Combine(_folder, "ads.json"), """
            // tuned for a slow demo
            { "networkA": { "fillRate": 0.25 }, "networkB": { "gameId": "7654321", "videoLength": 12, }, }
            """);
        var config = AdsConfig.Load(_folder);
        // Built from the defaults, so a neighbouring setting changed by mistake fails the
        // comparison. The file keeps gameId under networkB, but it lands in GameId on the
        // configuration itself.
        Assert.Equal(AdsConfig.Defaults with
        {
            NetworkA = AdsConfig.Defaults.NetworkA with { FillRate = 0.25 },
            GameId = "7654321",
            NetworkB = AdsConfig.Defaults.NetworkB with { VideoLength = 12 },
        }, config);
        Assert.Empty(_log);
    }

    [Fact]
    public void No_override_file_is_no_warning()
    {
        // The folder exists but is empty, which counts as a normal case.
        Assert.Equal(AdsConfig.Defaults, AdsConfig.Load(_folder));
        Assert.Empty(_log);
    }

    // Each file carries an identifier-like secret that must not reach the log, whatever is wrong with the file.
    [Theory]
    [InlineData("""{ "networkB": { "gameId": "9988776" """, "not valid JSON near line 1")]
    [InlineData("""{ "networkB": { "gameId": 9988776 } }""", "networkB.gameId must be a string")]
    [InlineData("""{ "networkB": { "gameId": "9988776x" } }""", "networkB.gameId is not a seven-digit number")]
    [InlineData("""{ "networkA": { "rewardedUnit": "9988776" } }""", "networkA.rewardedUnit is not an account/unit pair")]
    [InlineData("""{ "networkA": { "rewardedUnit": "9988776/", "fillRate": 0.5 } }""", "networkA.rewardedUnit is not an account/unit pair")]
    [InlineData("""{ "networkA": { "fillRate": 1.5 }, "networkB": { "gameId": "9988776" } }""", "networkA.fillRate must be between 0 and 1")]
    [InlineData("""{ "networkB": { "gameId": "9988776", "loadDelay": -1 } }""", "networkB.loadDelay must be between 0 and")]
    [InlineData("""{ "networkB": { "gameId": "9988776", "videoLength": 0 } }""", "networkB.videoLength must be more than 0")]
    [InlineData("""{ "networkB": { "gameId": "9988776", "filRate": 1 } }""", "unknown key \"networkB.filRate\"")]
    [InlineData("""{ "networkC": { "gameId": "9988776" } }""", "unknown key \"networkC\"")]
    [InlineData("""["9988776"]""", "one JSON object")]
    [InlineData("""{ "networkA": "9988776/1" }""", "networkA must be an object")]
    public void Malformed_override_is_one_clear_warning_and_the_defaults(string text, string expected)
    {
        var path = Path.Combine(_folder, "ads.json");
        File.WriteAllText(path, text);
        // One bad key discards the whole file. In the row with a bad rewardedUnit beside a valid
        // fillRate of 0.5, the 0.5 is not applied either.
        Assert.Equal(AdsConfig.Defaults, AdsConfig.Load(_folder));
        var (level, line) = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains("using the default ad settings", line, StringComparison.Ordinal);
        // The warning names the key but must not quote its value, even where that value is the
        // fault, as with "9988776x".
        Assert.DoesNotContain("9988776", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Printing_a_configuration_leaves_the_identifiers_out()
    {
        var config = AdsConfig.Defaults with { RewardedUnit = "1234/5678", GameId = "2468024" };
        var text = config.ToString();
        Assert.DoesNotContain("5678", text, StringComparison.Ordinal);
        Assert.DoesNotContain("2468024", text, StringComparison.Ordinal);
        // Makes sure the text still carries the ordinary settings; an empty string would pass the
        // two checks above.
        Assert.Contains("FillRate", text, StringComparison.Ordinal);
    }
}
