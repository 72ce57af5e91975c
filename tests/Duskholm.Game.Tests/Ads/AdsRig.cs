using Duskholm.Game.Ads;
using Duskholm.Platform;
using Duskholm.Platform.Ads;

namespace Duskholm.Game.Tests.Ads;

/// <summary>Both networks on a stepped worker: load delay 1 s, videos of 5 s, fill chosen per test.</summary>
public abstract class AdsRig : IDisposable
{
    protected const string UnitId = "8642001/7531";
    protected const string GameId = "9753124";
    protected readonly SteppedAdScheduler Worker = new();
    protected readonly HeadlessHost Host = new();
    protected readonly int MainThreadId = Environment.CurrentManagedThreadId;
    protected readonly List<(LogLevel Level, string Text)> LogLines = [];
    protected readonly List<string> Rewards = [];

    protected AdsRig()
    {
        Engine.Reset();
        AdNetworks.Scheduler = Worker;
        AdNetworks.Seed(3);
        Fill(a: 1, b: 1);
        Log.EchoToStderr = false;
        Log.Written += (level, text) =>
        {
            lock (LogLines) LogLines.Add((level, text));
        };
    }

    public void Dispose()
    {
        Log.EchoToStderr = true;
        Engine.Reset();
    }

    protected static void Fill(double a, double b) => AdNetworks.Configure(new AdsConfig(
        UnitId, new NetworkSettings(a, LoadDelay: 1, VideoLength: 5),
        GameId, new NetworkSettings(b, LoadDelay: 1, VideoLength: 5)));

    /// <summary>Starts both clients and lets their first loads arrive.</summary>
    protected void StartAds()
    {
        AdsManager.Init();
        Worker.Advance(0);
        Worker.Advance(1);
    }

    /// <summary>An action that notes where and when it ran.</summary>
    protected Action Reward(string name) => () =>
        Rewards.Add($"{name} frame {Time.FrameCount}{(Environment.CurrentManagedThreadId == MainThreadId ? "" : " off main")}");

    /// <summary>Plays the video on screen to its end and lets the networks report and reload.</summary>
    protected void WatchToEnd()
    {
        Host.RunSeconds(5.1f);
        Worker.Advance(0);
        Host.Step();
        Worker.Advance(1);
    }
}
