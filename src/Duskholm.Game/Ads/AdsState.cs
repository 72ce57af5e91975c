using Duskholm.Platform;

namespace Duskholm.Game.Ads;

/// <summary>Puts the ads into the headless state line.</summary>
public static class AdsState
{
    /// <summary>Adds the "ads" section: each network's readiness and which one the next request prefers.</summary>
    public static void Register() =>
        StateReport.Add("ads", () => new Dictionary<string, object?>
        {
            ["a"] = MobileAdsClient.RewIsLoaded(),
            ["b"] = PlacementAdsClient.RewIsLoaded,
            ["preferA"] = AdsManager.adsType,
        });
}
