using Duskholm.Autoplay;
using Duskholm.Game.Player;
using Duskholm.Platform;
using Duskholm.Raylib;

namespace Duskholm.EndToEnd.Tests;

// A level walked to and fro in a window, drawn as the player sees it: once warm, no frame allocates,
// not the drawing, the interface, the light maps coming in, nor the doors, pickups and zombies met on
// the way. Each frame moves the game on by a sixtieth of a second whatever it took, so the walk
// meets the same things on any machine. A few levels, each for what it has most of: every level
// passes, but each walk takes a couple of seconds.
public sealed class WindowAllocationTests
{
    const int Warm = 60, Measured = 300;

    // Counts what each frame after the warm-up made; keeps the player out of harm's way (a death
    // opens the game-over panel, a one-off).
    sealed class Meter : Component
    {
        public readonly List<(int Frame, long Bytes)> Allocating = [];
        int _frames;
        long _last;
        PlayerHealth? _health;

        protected override void OnFrame()
        {
            if (_health is not { IsActiveAndEnabled: true }) _health = SceneObject.FindComponent<PlayerHealth>();
            if (_health != null) _health.shieldT = 1f;
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (++_frames > Warm && now != _last && Allocating.Count < Allocating.Capacity) Allocating.Add((_frames, now - _last));
            _last = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    [WindowTheory]
    [InlineData("S_01")] // a weapon and cartridges picked up, a lamp going
    [InlineData("S_04")] // doors and their triggers
    [InlineData("S_05")] // light maps baked again
    [InlineData("S_07")] // zombies waking
    [InlineData("S_010")] // the largest
    public void A_steady_walk_through_a_level_in_a_window_allocates_nothing(string scene)
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        Rand.Seed(1);
        Scenes.LoadNow(scene);
        InputSources.Add(Patrol.ForLoadedScene());
        var meter = new SceneObject("Meter").AddComponent(new Meter());
        meter.Allocating.Capacity = 16;
        SceneObject.KeepAcrossLoads(meter.SceneObject);
        var code = DesktopHost.Run(new DesktopOptions { Width = 640, Height = 360, VSync = false, Frames = Warm + Measured, FrameTime = 1 / 60f });
        Assert.Equal(0, code);
        Assert.Equal(scene, Scenes.ActiveName);
        Assert.True(meter.Allocating.Count == 0, $"frames of {Measured} that allocated: {string.Join(", ", meter.Allocating.Select(a => $"{a.Frame}: {a.Bytes} B"))}");
    }
}
