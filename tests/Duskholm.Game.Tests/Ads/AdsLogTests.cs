/*
 * Plays rewarded videos on both networks, loads a broken override file, and then searches the
 * captured log for the ad identifiers. The three fill rates take the loads through success,
 * failure and a mix of both.
 */
using Duskholm.Game.Ads;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Tests.Ads;

public sealed class AdsLogTests : AdsRig
{
    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 0.5)]
    public void Identifiers_never_reach_the_log(double fillA, double fillB)
    {
        Fill(fillA, fillB);
        StartAds();
        for (var i = 0; i < 6; i++)
        {
            AdsManager.ShowRewardedAd(Reward("r" + i));
            WatchToEnd();
        }
        // A broken override, naming both identifiers, on top.
        var folder = Path.Combine(Path.GetTempPath(), "duskholm-adslog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "ads.json"), $$"""{ "networkA": { "rewardedUnit": "{{UnitId}}" }, "networkB": { "gameId": "{{GameId}}x" } }""");
            AdsConfig.Load(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // Assert.All passes on an empty list, so without this a run that logged nothing would
        // count as a pass.
        Assert.NotEmpty(LogLines);
        Assert.All(LogLines, l =>
        {
            Assert.DoesNotContain(UnitId, l.Text, StringComparison.Ordinal);
            // The part before the slash, 8642001, is looked for as well, since a line could carry
            // it without the whole id.
            Assert.DoesNotContain(UnitId.Split('/')[0], l.Text, StringComparison.Ordinal);
            Assert.DoesNotContain(GameId, l.Text, StringComparison.Ordinal);
        });
    }
}
