using Duskholm.Platform;

namespace Duskholm.Game.Ads;

/// <summary>The rewarded-video facade over both ad networks.</summary>
public static class AdsManager
{
    public static bool init;
    public static bool adsType;

    public static void Init()
    {
        if (init) return;
        PlacementAdsClient.Init();
        MobileAdsClient.Init();
        init = true;
    }

    // Alternates so both networks get used; the preferred one falls back to the other when it has nothing ready.
    public static void ShowRewardedAd(Action a)
    {
        Init();
        var aReady = MobileAdsClient.RewIsLoaded();
        var bReady = PlacementAdsClient.RewIsLoaded;
        if ((adsType && aReady) || (!adsType && !bReady)) MobileAdsClient.ShowRewarded(a);
        else PlacementAdsClient.ShowRew(a);
        adsType = !adsType;
    }

    static AdsManager() => Engine.OnReset(() =>
    {
        init = false;
        adsType = false;
    });
}
