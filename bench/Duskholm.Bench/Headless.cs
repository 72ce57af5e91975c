using System.Diagnostics;
using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Content.Procedural;
using Duskholm.Game.Enemies;
using Duskholm.Platform;
using Duskholm.Raylib;

namespace Duskholm.Bench;

/// <summary>Headless measurements: simulation speed with a horde awake, allocation, scene loads, start-up.</summary>
internal static class Headless
{
    public static int Run(int frames, int zombies, bool hordeOnly = false)
    {
        Log.EchoToStderr = false;
        var h = Horde(frames, zombies);
        Console.WriteLine($"horde: {h.Awake} of {zombies} awake; {h.TicksPerSecond:F0} frames/s headless ({h.CpuTicksPerSecond:F0} a second of CPU time); {h.BytesPerFrame:F1} bytes allocated per frame; end state {h.Digest:x16}");
        Console.WriteLine($"work per zombie-tick: {h.Work}");
        if (hordeOnly) return 0;
        SceneLoads();
        StartUp();
        return 0;
    }

    /// <summary>
    /// Ticks a second and bytes a frame with a horde chasing the player; also ticks a second of the
    /// process's CPU time, which a busy machine disturbs less than the wall clock. The digest of where every
    /// zombie ends tells whether two builds played the horde exactly alike.
    /// </summary>
    public readonly record struct HordeFigures(int Awake, double TicksPerSecond, double BytesPerFrame, double CpuTicksPerSecond, ulong Digest, HordeWork Work);

    /// <summary>
    /// What the engine did per zombie and tick over the measure: whether a bigger horde costs more per zombie
    /// because each one has more to do (a denser crowd) or because the same work runs slower.
    /// </summary>
    public readonly record struct HordeWork(
        double Solves, double Columns, double Entries, double Kept, double Passes, double Pairs, double Contacts,
        double Looks, double LookCells, double LookFiled, double InReach, double Plans, double Closed)
    {
        public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bodies: {Solves:F2} solves, {Columns:F1} columns, {Entries:F1} entries scanned, {Kept:F2} kept, {Passes:F2} passes, {Pairs:F2} pairs met, {Contacts:F2} contacts; " +
            $"separation: {Looks:F2} looks, {LookCells:F1} cells, {LookFiled:F1} agents met, {InReach:F2} in reach; paths: {Plans:F3} plans, {Closed:F2} cells closed");

        public static HordeWork Since(WorkCounts a, long zombieTicks)
        {
            var b = WorkCounts.Now;
            double D(long x, long y) => (x - y) / (double)Math.Max(1, zombieTicks);
            return new HordeWork(D(b.Solves, a.Solves), D(b.Columns, a.Columns), D(b.Entries, a.Entries), D(b.Kept, a.Kept),
                D(b.Passes, a.Passes), D(b.Pairs, a.Pairs), D(b.Contacts, a.Contacts), D(b.Looks, a.Looks), D(b.LookCells, a.LookCells),
                D(b.LookFiled, a.LookFiled), D(b.InReach, a.InReach), D(b.Plans, a.Plans), D(b.Closed, a.Closed));
        }
    }

    // A 40 × 40 cell hall with wall stubs, the player in the middle, every zombie chasing it.
    public static HordeFigures Horde(int frames, int count, Func<IDisposable>? watch = null)
    {
        var horde = BuildHorde(count);
        var host = new HeadlessHost();
        host.Run(2);
        foreach (var z in horde) z.GetDamage(1);
        // Until the far ones have come and the crowd presses round the player: every later frame costs
        // about what this one does, and what grows with the crowd has grown.
        host.Run(1500);
        using var watching = watch?.Invoke();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var work = WorkCounts.Now;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(frames);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Stop();
        process.Refresh();
        var cpuSeconds = (process.TotalProcessorTime - cpu).TotalSeconds;
        return new HordeFigures(horde.Count(z => z.playerDetect), frames / clock.Elapsed.TotalSeconds, bytes / (double)frames, frames / cpuSeconds, Digest(horde),
            HordeWork.Since(work, (long)frames * count));
    }

    // The exact bits of every zombie's place and velocity, folded in spawn order.
    static ulong Digest(List<EnemyAI> horde)
    {
        var h = 14695981039346656037ul;
        void Fold(float v) => h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211ul;
        foreach (var z in horde)
        {
            var p = z.Transform.Position;
            Fold(p.X);
            Fold(p.Y);
            Fold(p.Z);
            var v = z.GetComponent<RigidBody>()?.Velocity ?? default;
            Fold(v.X);
            Fold(v.Y);
            Fold(v.Z);
        }
        return h;
    }

    /// <summary>The horde of the measure in a window, seen from behind the player, to look at how it moves.</summary>
    public static int Look(int frames, int count, string? screenshot)
    {
        var horde = BuildHorde(count);
        var floor = new SceneObject("FloorLook") { IsStatic = true };
        floor.Transform.Position = new Vector3(40, -0.05f, 40);
        floor.Transform.LocalScale = new Vector3(80, 0.1f, 80);
        floor.AddComponent(new MeshRenderer { Mesh = Meshes.Cube, Material = Materials.Get("floor") });
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(40, 4.5f, 33);
        cam.Transform.LocalEulerAngles = new Vector3(28, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = 70, FarClip = 80 });
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(40, 6, 40);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = LightColors.Warm, Intensity = 1.6f, Range = 18 });
        RenderSettings.Ambient = new Color(0.12f, 0.12f, 0.14f);
        new SceneObject("Waker").AddComponent(new Waker { Horde = horde });
        return DesktopHost.Run(new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, VSync = false });
    }

    // Wakes the horde on the second frame, as the measure does.
    sealed class Waker : Component
    {
        public List<EnemyAI> Horde = [];
        int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 2)
                foreach (var z in Horde) z.GetDamage(1);
        }
    }

    static List<EnemyAI> BuildHorde(int count)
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
        return horde;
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
