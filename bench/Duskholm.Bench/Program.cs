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
///   render [--frames N]            frames per second of our renderer against bare raylib, in one run
///   look [--frames N] [--screenshot FILE] [--touch] [--scale S]   the test scene through the real desktop host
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
            "render" => Render(frames),
            "look" => Look(frames, Option(args, "--screenshot"), args.Contains("--touch"), FloatOption(args, "--scale", 1f)),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Duskholm.Bench render [--frames N] | look [--frames N] [--screenshot FILE] [--touch] [--scale S]");
        return 2;
    }

    static int Look(int frames, string? screenshot, bool touch, float scale)
    {
        Engine.Reset();
        TestScene.Build(effects: true);
        return DesktopHost.Run(new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, Touch = touch, RenderScale = scale, VSync = false });
    }

    static int Render(int frames)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Duskholm bench");
        if (!Rl.IsWindowReady()) return 1;
        Rl.SetTargetFPS(0);
        try
        {
            Engine.Reset();
            TestScene.Build(effects: false);
            var renderer = Renderer.Create();
            if (renderer == null) return 1;
            Engine.Renderer = renderer;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var ours = Measure(frames, () => Engine.Frame(1 / 60f));
            allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (frames + 20);
            var calls = renderer.DrawCalls;
            renderer.RenderScale = 0.5f;
            var half = Measure(frames, () => Engine.Frame(1 / 60f));
            Engine.Renderer = null;
            renderer.Unload();
            var bare = Measure(frames, Bare());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render 1280x720, {TestScene.BoxCount} boxes + {TestScene.LightCount} lights, {frames} frames each"));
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

    // The same meshes one by one with raylib's own camera and default shader.
    static Action Bare()
    {
        var box = Rl.GenMeshCube(1, 1, 1);
        var material = Rl.LoadMaterialDefault();
        var pitch = 22f * MathF.PI / 180f;
        var eye = new Vector3(0, 7, -16);
        var camera = new Camera3D(eye, eye + new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)), Vector3.UnitY, 60, CameraProjection.Perspective);
        var matrices = new List<Matrix4x4> { TestScene.FloorMatrix };
        matrices.AddRange(TestScene.BoxMatrices);
        var raylib = matrices.Select(Matrix4x4.Transpose).ToArray();
        return () =>
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(5, 5, 8, 255));
            Rl.BeginMode3D(camera);
            foreach (var m in raylib) Rl.DrawMesh(box, material, m);
            Rl.EndMode3D();
            Rl.EndDrawing();
        };
    }

    static double Measure(int frames, Action frame)
    {
        for (var i = 0; i < 20; i++) frame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return frames / watch.Elapsed.TotalSeconds;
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
