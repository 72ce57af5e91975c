using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib;
using Duskholm.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Bench;

/// <summary>
/// Measurements run by hand, never by the tests:
///   render [--frames N] [--scene NAME]   frames per second of our renderer against bare raylib drawing
///                                        the same meshes, in one run (the built-in test scene by default)
///   look [--frames N] [--screenshot FILE] [--touch] [--scale S]   the test scene through the real desktop host
///   zombies [--state idle|chase|attack|flinch|death] [--screenshot FILE]   three zombies close up in one state
///   headless [--frames N] [--zombies N]  ticks per second with a horde awake, bytes allocated per frame,
///                                        scene load times, start-up time
///   fuzz [--cases N] [--seed S]          N seeded mutations of the shipped level, comic and ads files through their
///                                        readers (10,000 by default): how many were accepted, refused, faulted
///   crash [--runs N] [--seed S] [--max-delay MS]   N child processes saving the stored settings, each killed
///                                        with SIGKILL at a random moment; checks settings.json after each
/// </summary>
public static class Program
{
    /// <summary>Runs one measurement.</summary>
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "render";
        var frames = IntOption(args, "--frames", command == "look" ? 120 : 300);
        return command switch
        {
            "render" => Render(frames, Option(args, "--scene")),
            "headless" => Headless.Run(frames, IntOption(args, "--zombies", 100)),
            "fuzz" => Fuzz.Run(IntOption(args, "--cases", 10_000), IntOption(args, "--seed", 14)),
            "crash" => CrashTrials.Run(IntOption(args, "--runs", 1000), IntOption(args, "--seed", 14), IntOption(args, "--max-delay", 200)),
            "crash-writer" => CrashTrials.Writer(args[1]),
            "zombies" => ZombieLineup.Run(frames, Option(args, "--screenshot"), Option(args, "--state") ?? "idle"),
            "look" => Look(frames, Option(args, "--screenshot"), args.Contains("--touch"), FloatOption(args, "--scale", 1f)),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Duskholm.Bench render [--frames N] [--scene NAME] | look [--frames N] [--screenshot FILE] [--touch] [--scale S] | headless [--frames N] [--zombies N] | zombies [--state S] [--screenshot FILE] | fuzz [--cases N] [--seed S] | crash [--runs N] [--seed S] [--max-delay MS]");
        return 2;
    }

    static int Look(int frames, string? screenshot, bool touch, float scale)
    {
        Engine.Reset();
        TestScene.Build(effects: true);
        return DesktopHost.Run(new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, Touch = touch, RenderScale = scale, VSync = false });
    }

    static int Render(int frames, string? scene)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Duskholm bench");
        if (!Rl.IsWindowReady()) return 1;
        Rl.SetTargetFPS(0);
        try
        {
            Engine.Reset();
            if (scene == null)
            {
                TestScene.Build(effects: false);
            }
            else
            {
                GameSetup.Install();
                if (!Scenes.Exists(scene))
                {
                    Console.Error.WriteLine($"no scene '{scene}'");
                    return 2;
                }
                Scenes.LoadNow(scene);
                // A few frames so the scene settles (starts, first physics steps) before anything is counted.
                for (var i = 0; i < 3; i++) Engine.Frame(1 / 60f);
            }
            var renderer = Renderer.Create();
            if (renderer == null) return 1;
            Engine.Renderer = renderer;
            var (draw, meshes) = Bare();
            void Ours(float scale)
            {
                renderer.RenderScale = scale;
                Engine.Frame(1 / 60f);
            }
            // Interleaved in short rounds, so a neighbour's load on this shared machine hits all three alike.
            var fps = Measure(frames, [() => Ours(1f), () => Ours(0.5f), draw]);
            var (ours, half, bare) = (fps[0], fps[1], fps[2]);
            // Warm by now: what a steady frame allocates, the whole engine included.
            renderer.RenderScale = 1f;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) Engine.Frame(1 / 60f);
            allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 50;
            var calls = renderer.DrawCalls;
            Engine.Renderer = null;
            renderer.Unload();
            var lights = new List<Light>();
            SceneObject.FindComponents(lights);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render 1280x720, {scene ?? "test scene"}: {meshes} meshes, {lights.Count} lights, {frames} frames each"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ours (lit, fog, {calls} draw calls, {allocated} B allocated a frame): {ours:F1} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ours at render scale 0.5:          {half:F1} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare raylib, default shader:        {bare:F1} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio ours / bare: {ours / bare:F2}; half scale / bare: {half / bare:F2}"));
            return 0;
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    // The same meshes one by one, from the same camera, with raylib's own camera and default shader.
    // raylib's camera is right-handed, so its picture is the mirror image; the work is the same.
    static unsafe (Action Draw, int Meshes) Bare()
    {
        var material = Rl.LoadMaterialDefault();
        var renderers = new List<MeshRenderer>();
        SceneObject.FindComponents(renderers);
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 World)>();
        foreach (var r in renderers)
        {
            if (r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled) continue;
            var gpu = GpuCache.Get(r.Mesh);
            if (gpu.Valid) items.Add((gpu.Mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld)));
        }
        var cam = Camera.Main!;
        var eye = cam.Transform.Position;
        var camera = new Camera3D(eye, eye + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
        var list = items.ToArray();
        return (() =>
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(5, 5, 8, 255));
            Rl.BeginMode3D(camera);
            foreach (var (mesh, world) in list) Rl.DrawMesh(mesh, material, world);
            Rl.EndMode3D();
            Rl.EndDrawing();
        }, list.Length);
    }

    static double[] Measure(int frames, Action[] runs)
    {
        const int round = 10;
        var seconds = new double[runs.Length];
        foreach (var run in runs)
            for (var i = 0; i < 20; i++) run();
        for (var done = 0; done < frames; done += round)
        {
            for (var r = 0; r < runs.Length; r++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < round; i++) runs[r]();
                seconds[r] += watch.Elapsed.TotalSeconds;
            }
        }
        var count = (frames + round - 1) / round * round;
        return [.. seconds.Select(s => count / s)];
    }

    static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    static float FloatOption(string[] args, string name, float fallback) =>
        float.TryParse(Option(args, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
