/*
 * Exercises network B's client alone: which endings pay, when it is ready again, and which action
 * is paid. The client keeps the pending action in the static rewAction, and its listener receives
 * the network's reports on loading and showing. StartB brings the first video in; after that the
 * tests step Host to play it and Worker to deliver the reports, then step Host again so that a
 * queued reward can run.
 */
using Duskholm.Game.Ads;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Tests.Ads;

public sealed class PlacementAdsClientTests : AdsRig
{
    void StartB()
    {
        PlacementAdsClient.Init();
        Worker.Advance(0);
        Worker.Advance(1);
    }

    public enum Ending { RunOut, Close, Interrupt }

    [Theory]
    [InlineData(Ending.RunOut, true)]
    [InlineData(Ending.Close, false)]
    [InlineData(Ending.Interrupt, false)]
    public void Only_a_video_watched_to_the_end_pays_and_every_ending_reloads(Ending ending, bool pays)
    {
        StartB();
        Assert.True(PlacementAdsClient.RewIsLoaded);
        PlacementAdsClient.ShowRew(Reward("reward"));
        Worker.Advance(0);
        Assert.False(PlacementAdsClient.RewIsLoaded);

        Host.RunSeconds(2);
        switch (ending)
        {
            // With the 2 s already played this makes 5.1 s, just past the end of the 5 s video.
            // The other two endings come at 2 s.
            case Ending.RunOut: Host.RunSeconds(3.1f); break;
            case Ending.Close: Assert.True(AdOverlay.Current!.Close()); break;
            case Ending.Interrupt: AdOverlay.Interrupt(); break;
        }
        Worker.Advance(0);
        Host.Step();
        Assert.Equal(pays ? 1 : 0, Rewards.Count);

        // Not ready again until the reload reports the placement loaded.
        Worker.Advance(0.9);
        Assert.False(PlacementAdsClient.RewIsLoaded);
        // Together the two steps make up the 1 s load delay: at 0.9 s the video is still missing,
        // at 1.0 s it is there.
        Worker.Advance(0.1);
        Assert.True(PlacementAdsClient.RewIsLoaded);
        Host.Run(2);
        Assert.Equal(pays ? 1 : 0, Rewards.Count);
    }

    [Fact]
    public void Another_placement_watched_to_the_end_pays_nothing()
    {
        StartB();
        AdNetworkB.Load("Interstitial", PlacementAdsClient.listener!);
        Worker.Advance(1);
        // The action is set directly because ShowRew would put the client's own placement on
        // screen. With one pending, a listener that ignored the placement's name would pay it.
        PlacementAdsClient.rewAction = Reward("reward");

        AdNetworkB.Show("Interstitial", PlacementAdsClient.listener!);
        Host.RunSeconds(5.1f);
        Worker.Advance(0);
        Host.Step();

        Assert.Empty(Rewards);
        // The client's own video was not the one shown, so it is still loaded.
        Assert.True(PlacementAdsClient.RewIsLoaded);
    }

    [Fact]
    public void A_failed_load_leaves_network_B_without_a_video_and_quiet()
    {
        Fill(a: 1, b: 0);
        StartB();
        PlacementAdsClient.ShowRew(Reward("reward"));
        Worker.Advance(60);
        Host.RunSeconds(6);
        Assert.False(PlacementAdsClient.RewIsLoaded);
        Assert.Null(AdOverlay.Current);
        Assert.Empty(Rewards);
        // Unlike network A, which logs a warning when a load fails, B writes nothing.
        Assert.Empty(LogLines);
    }

    [Fact]
    public void The_latest_request_is_the_one_paid()
    {
        StartB();
        PlacementAdsClient.ShowRew(Reward("old"));
        AdOverlay.Interrupt();
        // Covers both the report of the interruption and the 1 s reload it starts, so the second
        // request has a video to show.
        Worker.Advance(1);
        PlacementAdsClient.ShowRew(Reward("new"));
        WatchToEnd();
        // A reward line reads like "new frame 400", so its first word is the name of the request.
        Assert.Equal("new", Assert.Single(Rewards).Split(' ')[0]);
    }
}
