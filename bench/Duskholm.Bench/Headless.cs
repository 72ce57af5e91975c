using System.Diagnostics;
using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Bench;

/// <summary>Headless measurements: simulation speed with a horde awake, allocation, scene loads, start-up.</summary>
internal static class Headless
{
    public static int Run(int frames, int zombies, bool hordeOnly = false)
    {
        Log.EchoToStderr = false;
        var h = Horde(frames, zombies);
        Console.WriteLine($"horde: {h.Awake} of {zombies} awake; {h.TicksPerSecond:F0} frames/s headless; {h.BytesPerFrame:F1} bytes allocated per frame");
        if (hordeOnly) return 0;
        SceneLoads();
        StartUp();
        return 0;
    }

    /// <summary>Ticks a second and bytes a frame with a horde chasing the player.</summary>
    public readonly record struct HordeFigures(int Awake, double TicksPerSecond, double BytesPerFrame);

    // A 40 × 40 cell hall with wall stubs, the player in the middle, every zombie chasing it.
    public static HordeFigures Horde(int frames, int count, Func<IDisposable>? watch = null)
    {
        Engine.Reset();
        const int w = 40, d = 40;
        var walk = new bool[w * d];
        var root = new SceneObject("Level") { IsStatic = true };
        var floor = new SceneObject("Floor", root) { IsStatic = true };
        floor.Transform.Position = new Vector3(w, -0.5f, d);
        floor.AddComponent(new BoxCollider { Size = new Vector3(w * 2, 1, d * 2) });
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                var wall = x == 0 || z == 0 || x == w - 1 || z == d - 1 || (x % 10 == 5 && z % 8 < 5);
                walk[x + z * w] = !wall;
                if (!wall) continue;
                var o = new SceneObject("Wall", root) { IsStatic = true };
                o.Transform.Position = new Vector3(x * 2 + 1, 1.5f, z * 2 + 1);
                o.AddComponent(new BoxCollider { Size = new Vector3(2, 3, 2) });
            }
        root.AddComponent(new NavigationGrid { Grid = new NavGrid(2f, Vector2.Zero, [new NavFloor(0, w, d, walk)]) });
        var player = new SceneObject("FPSPlayer") { Tag = "Player" };
        player.Transform.Position = new Vector3(40, 1.01f, 40);
        player.AddComponent(new CharacterMover { Radius = 0.4f, Height = 2f });
        var rng = new Random(5);
        var horde = new List<EnemyAI>();
        for (var i = 0; i < count; i++)
        {
            Vector3 p;
            do p = new Vector3(rng.Next(2, 78), 0, rng.Next(2, 78));
            while (!walk[(int)(p.X / 2) + (int)(p.Z / 2) * w] || Vector3.Distance(p, player.Transform.Position) < 8);
            // Harmless and kept at arm's length, so the measure is of chasing, not of killing.
            var z = ZombiePrefab.Spawn(p, rng.Next(360), i + 1, ai =>
            {
                ai.aiDamage = 0;
                ai.aiDamageEasy = 0;
                ai.aiDamageHard = 0;
            });
            horde.Add(z.GetComponent<EnemyAI>()!);
        }
        var host = new HeadlessHost();
        host.Run(2);
        foreach (var z in horde) z.GetDamage(1);
        host.Run(300);
        using var watching = watch?.Invoke();
        var clock = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        return new HordeFigures(horde.Count(z => z.playerDetect), frames / clock.Elapsed.TotalSeconds, bytes / (double)frames);
    }

    /// <summary>
    /// Allocation while walking: bytes a frame on average, how many frames allocated at all, and the least any
    /// stretch of <see cref="Stretch"/> frames allocated (0 when the steady frames are clean and the rest are events:
    /// a zombie spawning, a pickup, a door).
    /// </summary>
    public readonly record struct WalkFigures(double BytesPerFrame, int FramesAllocating, int Frames, long QuietestStretch);

    public const int Stretch = 100;

    /// <summary>Allocation while the unhurt player patrols a level, after a warm-up.</summary>
    public static WalkFigures Walk(string scene, int frames, Func<IDisposable>? watch = null)
    {
        Engine.Reset();
        GameSetup.Install();
        Scenes.LoadNow(scene);
        InputSources.Add(Duskholm.Autoplay.Patrol.ForLoadedScene());
        Unhurt.Install();
        var host = new HeadlessHost();
        // Long enough that the first sights (a zombie waking, a lamp coming into view) are past.
        host.Run(300);
        using var watching = watch?.Invoke();
        var total = 0L;
        var stretch = 0L;
        var quietest = long.MaxValue;
        var allocating = 0;
        var ran = 0;
        while (ran < frames && !App.QuitRequested)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            ran++;
            total += bytes;
            stretch += bytes;
            if (bytes > 0) allocating++;
            if (ran % Stretch != 0) continue;
            quietest = Math.Min(quietest, stretch);
            stretch = 0;
        }
        return new WalkFigures(total / (double)Math.Max(1, ran), allocating, ran, quietest == long.MaxValue ? stretch : quietest);
    }

    /// <summary>Milliseconds of a reload of a scene already loaded once in this process.</summary>
    public static double WarmLoad(string scene)
    {
        Engine.Reset();
        GameSetup.Install();
        Scenes.LoadNow(scene);
        var watch = Stopwatch.StartNew();
        const int n = 5;
        for (var i = 0; i < n; i++) Scenes.LoadNow(scene);
        return watch.Elapsed.TotalMilliseconds / n;
    }

    static void SceneLoads()
    {
        Engine.Reset();
        GameSetup.Install();
        foreach (var name in new[] { "S_MainMenu", "S_01", "S_02", "C_00", "S_TheEnd" })
        {
            Scenes.LoadNow(name);
            var watch = Stopwatch.StartNew();
            const int n = 5;
            for (var i = 0; i < n; i++) Scenes.LoadNow(name);
            Console.WriteLine($"scene load {name}: {watch.Elapsed.TotalMilliseconds / n:F1} ms (warm)");
        }
    }

    static void StartUp()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Duskholm.dll");
        var data = Directory.CreateTempSubdirectory("duskholm-bench-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--headless", "--frames", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Console.WriteLine($"start-up to the first frame and exit (headless, new process): {watch.Elapsed.TotalMilliseconds:F0} ms");
        Directory.Delete(data, recursive: true);
    }
}
