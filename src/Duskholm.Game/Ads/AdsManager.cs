namespace Duskholm.Game.Ads;

/// <summary>The rewarded-video facade over both ad networks.</summary>
public static class AdsManager
{
    public static bool init;
    public static bool adsType;

    public static void Init()
    {
        if (init) return;
        init = true;
    }
}
