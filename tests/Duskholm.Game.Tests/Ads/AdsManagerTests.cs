/*
 * Checks which of two ad networks AdsManager asks for a video, how its preference flips, and when
 * the reward runs. The tests start both clients through the rig, make requests, and step two
 * clocks by hand: Worker delivers the networks' reports, while Host moves the video on and runs
 * the actions queued for the main thread. AdsManager.adsType holds the preference between
 * requests: true asks network A first, false network B.
 */
using Duskholm.Game.Ads;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Tests.Ads;

public sealed class AdsManagerTests : AdsRig
{
    /// <summary>
    /// The fallback does not look at whether the other network is ready: with neither ready, a
    /// preference for B ends at A and a preference for A ends at B.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "B")]
    [InlineData(false, false, true, "B")]
    [InlineData(false, true, false, "A")]
    [InlineData(false, false, false, "A")]
    [InlineData(true, true, true, "A")]
    [InlineData(true, true, false, "A")]
    [InlineData(true, false, true, "B")]
    [InlineData(true, false, false, "B")]
    public void Request_goes_to_the_preferred_network_or_falls_back(bool adsType, bool aReady, bool bReady, string chosen)
    {
        Fill(aReady ? 1 : 0, bReady ? 1 : 0);
        StartAds();
        AdsManager.adsType = adsType;
        var action = Reward("r");

        AdsManager.ShowRewardedAd(action);

        // Network B keeps the action even when it has nothing to show; network A never sees it unless it shows.
        Assert.Equal(chosen == "B", PlacementAdsClient.rewAction == action);
        var chosenReady = chosen == "A" ? aReady : bReady;
        // With nothing to show there is no overlay, so the expected name is null too.
        Assert.Equal(chosenReady ? chosen : null, AdOverlay.Current?.Network.ToString());
        Assert.Equal(!adsType, AdsManager.adsType);
    }

    [Fact]
    public void With_both_ready_requests_alternate_starting_with_network_B()
    {
        StartAds();
        var served = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            AdsManager.ShowRewardedAd(Reward("r" + i));
            served.Add(AdOverlay.Current?.Network.ToString() ?? "none");
            // This also waits out the 1 s reload. Without it the network just used would have no
            // video two requests later, and the fallback would upset the alternation.
            WatchToEnd();
        }
        Assert.Equal(["B", "A", "B", "A"], served);
        Assert.Equal(4, Rewards.Count);
        // Reward adds "off main" to its line when it runs on another thread than the one that
        // built the rig.
        Assert.All(Rewards, r => Assert.DoesNotContain("off main", r, StringComparison.Ordinal));
    }

    [Fact]
    public void With_neither_ready_requests_flip_and_nothing_pays()
    {
        Fill(0, 0);
        StartAds();
        // The preference starts at B, which is not ready, so this request ends at A and rewAction
        // stays null. The second one prefers A, ends at B and leaves its action there, unpaid.
        AdsManager.ShowRewardedAd(Reward("first"));
        Assert.True(AdsManager.adsType);
        Assert.Null(PlacementAdsClient.rewAction);
        AdsManager.ShowRewardedAd(Reward("second"));
        Assert.False(AdsManager.adsType);
        Assert.NotNull(PlacementAdsClient.rewAction);

        Assert.Null(AdOverlay.Current);
        Worker.Advance(10);
        Host.RunSeconds(10);
        Assert.Empty(Rewards);
    }

    [Fact]
    public void Init_starts_each_network_once_and_the_listener_outlives_scene_loads()
    {
        Scenes.Register("Empty", () => new SceneObject("Floor"));
        AdsManager.Init();
        AdsManager.Init();
        PlacementAdsClient.Init();
        MobileAdsClient.Init();
        var listener = PlacementAdsClient.listener;
        // The listener has to survive this load, and the Init that follows must not add a second
        // one.
        Scenes.LoadNow("Empty");
        Host.Run(2);
        AdsManager.Init();

        Assert.Equal(1, AdNetworkA.StartCalls);
        Assert.Equal(1, AdNetworkB.StartCalls);
        var found = new List<PlacementAdsClient>();
        SceneObject.FindComponents(found);
        Assert.Same(listener, Assert.Single(found));
        // Proves that the new scene really came in, without which the surviving listener would
        // show nothing.
        Assert.NotNull(SceneObject.Find("Floor"));
    }

    public enum Network { A, B }

    [Theory]
    [InlineData(Network.A)]
    [InlineData(Network.B)]
    public void Reward_runs_on_the_main_thread_at_the_start_of_the_next_frame(Network network)
    {
        StartAds();
        AdsManager.adsType = network == Network.A;
        // The probe writes to the same list as the reward, so the order of the lines shows which
        // ran first in the frame.
        new SceneObject("Probe").AddComponent(new FrameProbe { log = Rewards });
        AdsManager.ShowRewardedAd(Reward("reward"));
        Host.RunSeconds(5.1f);
        Rewards.Clear();

        // The worker's report queues the action and does not run it: one is pending and the list
        // is still empty until the host steps.
        Worker.Advance(0);
        Assert.Empty(Rewards);
        Assert.Equal(1, MainThread.PendingCount);
        var next = Time.FrameCount + 1;
        Host.Step();

        Assert.Equal([$"reward frame {next}", $"per-frame {next}"], Rewards);
    }

    [Fact]
    public void State_line_shows_readiness_and_the_next_preference()
    {
        AdsState.Register();
        Fill(a: 1, b: 0);
        StartAds();
        Assert.Contains("\"ads\":{\"a\":true,\"b\":false,\"preferA\":false}", StateReport.ToJson(), StringComparison.Ordinal);
        AdsManager.ShowRewardedAd(Reward("r"));
        // B is preferred but has no video, so A's is shown and used up. Both now read false, and
        // the preference has flipped to A.
        Assert.Contains("\"ads\":{\"a\":false,\"b\":false,\"preferA\":true}", StateReport.ToJson(), StringComparison.Ordinal);
    }

    sealed class FrameProbe : Component
    {
        public List<string> log = [];

        protected override void OnFrame() => log.Add($"per-frame {Time.FrameCount}");
    }
}
