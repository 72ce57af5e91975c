/*
 * Runs AutoplayBot inside the test process, on a headless host, through situations an ordinary
 * playthrough does not reach. Each test resets the engine, installs the game, adds the bot as an
 * input source and only then loads a scene; from there the bot alone drives the game while the
 * host steps frames. The outcome is read from the bot's Result and Runs, its progress text and
 * App.QuitRequested.
 */
using Duskholm.Autoplay;
using Duskholm.Content.Levels;
using Duskholm.Game.Ads;
using Duskholm.Game.Player;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.EndToEnd.Tests;

// The bot after a death: the video for a continue when one comes (watched to its end), else the level again;
// a level it cannot get on in is called a softlock; in a window the show starts over after the end.
public sealed class AutoplayFlowTests : IDisposable
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The level library is static, so the walled-off S_01 must not stay behind for other tests.
    /// </summary>
    public void Dispose() => LevelLibrary.Replace("S_01", null);

    [Fact]
    public void A_level_whose_way_out_cannot_be_reached_ends_in_a_softlock_after_two_minutes()
    {
        // The player starts in the upper room and the exit stands in the lower one, with an
        // unbroken row of wall between them.
        LevelLibrary.Replace("S_01", """
            name: S_01
            floors:
              - grid: |
                  ######
                  #P...#
                  ######
                  #....#
                  ######
            objects:
              - { kind: exit, at: [2, 3] }
            """);
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        var progress = new StringWriter();
        var bot = new AutoplayBot(progress, 1, 1, null);
        InputSources.Add(bot);
        Scenes.LoadNow("S_01");
        // 200 seconds at 60 frames each is only a ceiling; the range below requires the run to
        // stop within five seconds of the softlock limit.
        var frames = _host.Run(60 * 200);
        Assert.Equal("softlock", bot.Result);
        Assert.InRange(frames / 60f, AutoplayBot.SoftlockSeconds, AutoplayBot.SoftlockSeconds + 5);
        Assert.True(Assert.Single(bot.Runs).Softlock);
        Assert.Contains("autoplay: S_01 softlock frame", progress.ToString());
    }

    [Theory]
    [InlineData(false, "S_TheEnd")]
    [InlineData(true, "C_00")]
    public void After_the_last_comic_the_bot_stops_at_the_end_or_in_attract_mode_starts_a_new_game(bool attract, string scene)
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        var bot = new AutoplayBot(TextWriter.Null, 1, 1, null, attract);
        InputSources.Add(bot);
        Scenes.LoadNow("C_011");
        Assert.True(_host.RunUntil(() => Scenes.ActiveName == scene, 60 * 60), $"in {Scenes.ActiveName}");
        // The bot gets two more frames to act on the scene it has just arrived in.
        _host.Run(2);
        Assert.Equal(!attract, App.QuitRequested);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void After_a_death_the_bot_continues_through_the_video_or_tries_again_and_still_finishes(double fill, bool video)
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        // A fill rate of 1 lets both networks deliver a video and 0 lets neither. The rates are
        // set before Init starts the ads.
        AdNetworks.Configure(AdsConfig.Defaults with
        {
            NetworkA = AdsConfig.Defaults.NetworkA with { FillRate = fill },
            NetworkB = AdsConfig.Defaults.NetworkB with { FillRate = fill },
        });
        AdsManager.Init();
        var progress = new StringWriter();
        var bot = new AutoplayBot(progress, 1, 1, "C_02");
        InputSources.Add(bot);
        Scenes.LoadNow("S_01");
        _host.RunSeconds(3f);
        // Far more than full health, so this one hit kills.
        SceneObject.FindComponent<PlayerHealth>()!.ApplyDamage(500);

        var sawVideo = false;
        Assert.True(_host.RunUntil(() =>
        {
            // The overlay is gone again by the time the level ends, so it has to be looked for on
            // each frame.
            sawVideo |= AdOverlay.Current != null;
            return Scenes.ActiveName != "S_01" || App.QuitRequested;
        }, 60 * 300), progress.ToString());
        _host.Run(2);
        Assert.Equal(video, sawVideo);
        // Dying does not open a second entry: the continued or repeated level stays one run, with
        // one death, that ends finished.
        var level = Assert.Single(bot.Runs);
        Assert.True(level.Finished, progress.ToString());
        Assert.Equal(1, level.Deaths);
        Assert.Contains("autoplay: S_01 died frame", progress.ToString());
    }
}
