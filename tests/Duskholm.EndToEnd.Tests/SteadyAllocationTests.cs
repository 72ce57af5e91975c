using System.Numerics;
using Duskholm.Autoplay;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests;

// A walk to and fro through a level, the player kept out of harm's way (a death opens the game-over panel, a
// one-off): some stretch of it must allocate nothing at all. A cost paid every frame, every footstep
// or every second shows in every stretch; the one-off growth of a pool, a pickup or a door does not.
// (In S_07 and S_08 the dead hem the unhurt player in: no walk there to measure.)
public sealed class SteadyAllocationTests
{
    const int Stretch = 100, Stretches = 15;

    [Theory]
    [InlineData("S_01")]
    [InlineData("S_02")]
    [InlineData("S_03")]
    [InlineData("S_04")]
    [InlineData("S_05")]
    [InlineData("S_06")]
    [InlineData("S_09")]
    [InlineData("S_010")]
    public void Some_stretch_of_a_walk_through_a_level_allocates_nothing(string scene)
    {
        Engine.Reset();
        Log.EchoToStderr = false;
        GameSetup.Install();
        Rand.Seed(1);
        Scenes.LoadNow(scene);
        var patrol = Patrol.ForLoadedScene();
        Assert.True(patrol.Route.Count >= 2, $"no way to walk in {scene}");
        InputSources.Add(patrol);
        var host = new HeadlessHost();
        var player = SceneObject.Find("FPSPlayer")!.Transform;
        var health = player.SceneObject.GetComponent<PlayerHealth>()!;
        void Walk(int frames, ref float walked)
        {
            for (var f = 0; f < frames; f++)
            {
                var from = player.Position;
                health.shieldT = 1f;
                host.Step();
                walked += Vector3.Distance(from, player.Position);
            }
        }
        var warm = 0f;
        Walk(300, ref warm);
        var seen = new List<long>(Stretches);
        for (var i = 0; i < Stretches; i++)
        {
            var walked = 0f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Walk(Stretch, ref walked);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(scene, Scenes.ActiveName);
            if (bytes == 0)
            {
                Assert.True(walked > 1f, $"the player walked {walked:0.00} m in the stretch that allocated nothing ({warm:0.00} m in the warm-up, {i} stretches before, at {player.Position}, time scale {Time.TimeScale})");
                return;
            }
            seen.Add(bytes);
        }
        Assert.Fail($"every stretch of {Stretch} frames allocated: {string.Join(", ", seen)} bytes");
    }
}
