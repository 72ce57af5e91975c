/*
 * Exercises network A's client alone, from the first load through showing, paying and closing to
 * the next load, and when a load fails. Time stands still unless a test moves it: Worker runs the
 * network's pending jobs, and Host plays the video and runs queued rewards. A test that wants a
 * video on screen calls StartA first, so that one is loaded.
 */
using Duskholm.Game.Ads;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Tests.Ads;

public sealed class MobileAdsClientTests : AdsRig
{
    void StartA()
    {
        MobileAdsClient.Init();
        Worker.Advance(0);
        // The rig sets a load delay of 1 s, so the first video arrives in this step.
        Worker.Advance(1);
    }

    [Fact]
    public void Reward_runs_the_action_once_when_earned_and_closing_loads_the_next_video()
    {
        StartA();
        var shown = MobileAdsClient.rewardedAd!;
        MobileAdsClient.ShowRewarded(Reward("reward"));
        Host.RunSeconds(5.1f);

        // Jobs are taken one at a time here, because the report that the reward is earned comes
        // before the one that the video closed, and the state between them is checked.
        Assert.True(Worker.RunNext());
        Host.Step();
        Assert.Single(Rewards);
        // Paid, and the video not yet closed: the one shown is still held.
        Assert.Same(shown, MobileAdsClient.rewardedAd);

        Assert.True(Worker.RunNext());
        Assert.Null(MobileAdsClient.rewardedAd);
        Assert.False(MobileAdsClient.RewIsLoaded());
        Worker.Advance(1);
        Assert.True(MobileAdsClient.RewIsLoaded());
        Assert.NotSame(shown, MobileAdsClient.rewardedAd);

        // Long enough for another 5 s video to play out, so a second payment would show up.
        Host.RunSeconds(6);
        Worker.Advance(6);
        Assert.Single(Rewards);
        // One line for the first load and one for the load that closing set off.
        Assert.Equal(2, LogLines.Count(l => l.Text.StartsWith("rewarded ad loaded: response", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_video_taken_away_before_its_end_pays_nothing_and_reloads()
    {
        StartA();
        MobileAdsClient.ShowRewarded(Reward("reward"));
        AdOverlay.Interrupt();
        Worker.Advance(0);
        Host.Run(2);
        Assert.Empty(Rewards);
        Worker.Advance(1);
        Assert.True(MobileAdsClient.RewIsLoaded());
    }

    [Fact]
    public void A_failed_load_is_logged_and_offers_no_video_for_the_rest_of_the_run()
    {
        Fill(a: 0, b: 1);
        StartA();

        var (level, text) = Assert.Single(LogLines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Equal("rewarded ad failed to load: NoFill: no video available", text);
        // An empty queue means no retry is waiting, so the minute that passes below cannot bring a
        // video.
        Assert.Equal(0, Worker.Pending);

        MobileAdsClient.ShowRewarded(Reward("reward"));
        Assert.Null(AdOverlay.Current);
        Worker.Advance(60);
        Host.RunSeconds(10);
        Assert.False(MobileAdsClient.RewIsLoaded());
        Assert.Empty(Rewards);
    }

    [Fact]
    public void Show_with_nothing_loaded_does_nothing()
    {
        // The worker is not stepped after Init, so the first load has not arrived when the video
        // is asked for.
        MobileAdsClient.Init();
        MobileAdsClient.ShowRewarded(Reward("reward"));
        Assert.Null(AdOverlay.Current);
        Assert.False(MobileAdsClient.RewIsLoaded());
    }
}
