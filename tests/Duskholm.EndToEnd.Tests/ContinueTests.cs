/*
 * Covers death and continue twice: step by step on a headless host, and as a full run driven by an
 * input script. In the first class the constructor starts S_01 with default ads, Die brings up the
 * game-over panel, and the tests click a button and let time pass. The host's clock goes on while
 * Time.TimeScale is 0, so panels and videos still advance in a paused game. The second class sees
 * only the final printed state.
 */
using System.Numerics;
using Duskholm.Game.Ads;
using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;
using Duskholm.Platform.Ads;
using Duskholm.Platform.UI;

namespace Duskholm.EndToEnd.Tests;

// Dying in S_01, watching the rewarded video and going on where the player fell.
public sealed class ContinueTests
{
    readonly HeadlessHost _host = new();

    public ContinueTests()
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        AdsManager.Init();
        Scenes.LoadNow("S_01");
        _host.RunSeconds(2f);
    }

    /// <summary>
    /// Looked up afresh on each use, because loading the level again replaces the scene's objects.
    /// </summary>
    GameMenu Menu => SceneObject.FindComponent<GameMenu>()!;

    PlayerHealth Health => SceneObject.FindComponent<PlayerHealth>()!;

    /// <summary>
    /// Leaves the game paused with the panel up and ready for clicks; the pause is part of what it
    /// checks.
    /// </summary>
    void Die()
    {
        Health.ApplyDamage(500);
        _host.RunSeconds(1.6f);
        Assert.True(Menu.gameOverPanel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The panel's buttons answer once it has faded in.
        _host.RunSeconds(0.4f);
    }

    [Fact]
    public void A_watched_video_continues_the_level_at_half_health_with_the_camera_back_at_eye_height()
    {
        var fell = SceneObject.Find("FPSPlayer")!.Transform.Position;
        Die();
        Assert.True(UiEvents.ClickByName("BtnContinue"));
        _host.RunSeconds(1f);
        Assert.NotNull(AdOverlay.Current);
        Assert.Equal(0f, Time.TimeScale);
        // With the second above this makes 6.5 seconds, enough for the five-second video to end
        // and play to resume.
        _host.RunSeconds(5.5f);

        Assert.Null(AdOverlay.Current);
        Assert.Equal(1f, Time.TimeScale);
        // Guards against the camera staying where the death left it.
        Assert.Equal(new Vector3(0, 0.871f, 0), Camera.Main!.Transform.LocalPosition);
        Assert.InRange(Health.currentHealth, 50f, 50.1f);
        Assert.False(Menu.gameOverPanel!.ActiveSelf);
        Assert.True(Vector3.Distance(fell, SceneObject.Find("FPSPlayer")!.Transform.Position) < 0.1f);
    }

    [Fact]
    public void With_no_video_to_be_had_the_panel_stays_and_try_again_still_works()
    {
        // The constructor has already started the ads with their defaults, so everything is set up
        // again, with the fill rates in place before Init.
        Engine.Reset();
        GameSetup.Install();
        AdNetworks.Configure(AdsConfig.Defaults with
        {
            NetworkA = AdsConfig.Defaults.NetworkA with { FillRate = 0 },
            NetworkB = AdsConfig.Defaults.NetworkB with { FillRate = 0 },
        });
        AdsManager.Init();
        Scenes.LoadNow("S_01");
        _host.RunSeconds(2f);

        Die();
        UiEvents.ClickByName("BtnContinue");
        // Longer than the whole wait in the video test, so a video that came late would be
        // noticed.
        _host.RunSeconds(7f);
        Assert.True(Menu.gameOverPanel!.ActiveSelf);
        Assert.Null(AdOverlay.Current);

        Assert.True(UiEvents.ClickByName("BtnTryAgain"));
        _host.Run(5);
        // Trying again must also lift the pause, or the new level would start frozen.
        Assert.Equal(("S_01", 1f), (Scenes.ActiveName, Time.TimeScale));
        Assert.Equal(100f, Health.currentHealth);
    }
}

public sealed class ScriptedContinueTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-continue-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // With seed 1 the zombie at the end of the first passage kills a player who walks two seconds
    // towards it and stands, by frame 900; the five-second video then runs, and at frame 1225 play
    // has just resumed.
    [Fact]
    public void Dying_in_S_01_then_pressing_continue_plays_on_with_half_health()
    {
        var script = Path.Combine(_dir, "continue.txt");
        // Each line is a frame number and a command. Forward is held from frame 1 to 120, about
        // two seconds, and the click comes at frame 900.
        File.WriteAllText(script, "# walk on, stand until killed, then watch the video\n1 axis Vertical 1\n120 axis Vertical 0\n900 click BtnContinue\n");
        // The frame numbers hold only for this seed. From 900 to 1225 is 325 frames: 300 for the
        // video and 25 to spare.
        var run = RunResult.Of("--scene", "S_01", "--headless", "--seed", "1", "--frames", "1225", "--input-script", script,
            "--data-dir", Path.Combine(_dir, "d"));
        Assert.Equal(0, run.Code);
        // A click that found no button shows up only in this message, so it is checked apart from
        // the exit code.
        Assert.DoesNotContain("no active button", run.Stderr);
        // Compared to one decimal place.
        Assert.Equal(50f, run.State.GetProperty("health").GetSingle(), 1);
        Assert.Equal(1f, run.State.GetProperty("timeScale").GetSingle());
        Assert.Empty(run.State.GetProperty("hud").GetProperty("panels").EnumerateArray());
    }
}
