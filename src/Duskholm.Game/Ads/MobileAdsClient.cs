using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Ads;

/// <summary>Keeps one rewarded video of network A loaded and shows it on request.</summary>
public static class MobileAdsClient
{
    public static volatile bool isInit;

    // Written by the network's worker, read by the main thread.
    static volatile RewardedVideo? _rewardedAd;

    public static RewardedVideo? rewardedAd
    {
        get => _rewardedAd;
        private set => _rewardedAd = value;
    }

    static MobileAdsClient() => Engine.OnReset(() =>
    {
        isInit = false;
        rewardedAd = null;
    });

    public static string REW_ID => AdNetworks.Config.RewardedUnit;

    public static void Init()
    {
        if (isInit) return;
        AdNetworkA.Start(LoadRewarded);
        isInit = true;
    }

    public static void LoadRewarded()
    {
        var old = rewardedAd;
        if (old != null)
        {
            old.Destroy();
            rewardedAd = null;
        }
        var request = new VideoRequest();
        AdNetworkA.LoadRewarded(REW_ID, request, (ad, error) =>
        {
            // A failed load is not retried: network A offers nothing more until a video has been closed.
            if (ad == null || error != null)
            {
                Log.Warning("rewarded ad failed to load: " + (error?.ToString() ?? "no ad came back"));
                return;
            }
            Log.Info("rewarded ad loaded: " + ad.Response);
            rewardedAd = ad;
            ad.FullScreenFailed += _ => LoadRewarded();
            ad.FullScreenClosed += LoadRewarded;
        });
    }

    public static bool RewIsLoaded()
    {
        var ad = rewardedAd;
        return ad != null && ad.CanShow();
    }

    public static void ShowRewarded(Action action)
    {
        if (!RewIsLoaded()) return;
        // The reward comes on the network's worker; the action changes the scene, so it runs on the main thread.
        rewardedAd?.Show(_ => MainThread.Post(action));
    }
}
