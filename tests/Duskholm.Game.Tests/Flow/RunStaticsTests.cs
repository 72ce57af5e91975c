/*
 * Checks that Engine.Reset also returns the static fields of the game's own classes to their
 * starting values, since statics would otherwise carry over from one run or test to the next.
 */
using Duskholm.Game.Ads;
using Duskholm.Game.Flow;
using Duskholm.Game.Localisation;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Flow;

public sealed class RunStaticsTests
{
    [Fact]
    public void An_engine_reset_starts_the_game_statics_over_as_a_new_run()
    {
        Engine.Reset();
        // Each value set here differs from its starting value, so a field that the reset misses
        // fails its assertion below.
        LevelManager.gameMode = 2;
        LocalizedLabel.cgl = 1;
        ComicBook.comix.Add("a line of the last run");
        ComicBook.isInit = true;
        ComicBook.cgl = 1;
        AdsManager.init = true;
        AdsManager.adsType = true;
        PlacementAdsClient.init = true;
        PlacementAdsClient.rewAction = () => { };
        PlacementAdsClient.RewIsLoaded = true;
        MobileAdsClient.isInit = true;

        Engine.Reset();

        // The languages go back to -1, meaning not chosen, because 0 is a valid language.
        Assert.Equal((0, -1), (LevelManager.gameMode, LocalizedLabel.cgl));
        Assert.Equal((0, false, -1), (ComicBook.comix.Count, ComicBook.isInit, ComicBook.cgl));
        Assert.Equal((false, false), (AdsManager.init, AdsManager.adsType));
        Assert.Equal((false, null, false), (PlacementAdsClient.init, PlacementAdsClient.rewAction, PlacementAdsClient.RewIsLoaded));
        Assert.False(MobileAdsClient.isInit);
    }
}
