using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Bench;

/// <summary>What one scene costs to draw: ours at full and half scale against bare raylib, in one run.</summary>
internal readonly record struct RenderFigures(string Scene, int Meshes, int Lights, double Ours, double Half, double Bare, int DrawCalls, long BytesPerFrame);

/// <summary>Draws a scene with our renderer and with bare raylib, interleaved, in an open window.</summary>
internal static class RenderBench
{
    /// <summary>
    /// Loads the scene and draws only ours (or only bare raylib) for <paramref name="frames"/> frames:
    /// frames a second, and the main thread's CPU milliseconds a frame (the driver's serial part, the
    /// game and the renderer; the rasteriser threads work beside it).
    /// </summary>
    public static (double Fps, double MainMs) Only(Renderer renderer, string scene, int frames, float scale, bool bare)
    {
        Load(scene);
        Settle(renderer);
        renderer.RenderScale = scale;
        var draw = bare ? Bare().Draw : () => Engine.Frame(1 / 60f);
        for (var i = 0; i < 10; i++) draw();
        var cpu = MainThreadNanoseconds();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) draw();
        var seconds = watch.Elapsed.TotalSeconds;
        cpu = MainThreadNanoseconds() - cpu;
        Engine.Renderer = null;
        return (frames / seconds, cpu / 1e6 / frames);
    }

    /// <summary>
    /// Frames a second of one scene with each setting of <see cref="Renderer.FlushEvery"/>, interleaved
    /// in rounds so a neighbour's load hits every setting alike.
    /// </summary>
    public static int Flushes(Renderer renderer, string scene, int frames, float scale, int[] settings)
    {
        var fps = Settings(renderer, scene, frames, scale, [.. settings.Select(v => (Action)(() => renderer.FlushEvery = v))]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} at scale {scale}, fps by draws between flushes: {string.Join(", ", settings.Select((v, i) => $"{v}: {fps[i].Fps:F1}"))}"));
        return 0;
    }

    /// <summary>Frames a second and the main thread's CPU milliseconds a frame at each render scale, interleaved.</summary>
    public static int Scales(Renderer renderer, string scene, int frames, float[] scales)
    {
        var r = Settings(renderer, scene, frames, 1f, [.. scales.Select(v => (Action)(() => renderer.RenderScale = v))]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} by render scale: {string.Join("; ", scales.Select((v, i) => $"{v}: {r[i].Fps:F1} fps, main {r[i].MainMs:F2} ms, all threads {r[i].CpuMs:F2} ms"))}"));
        return 0;
    }

    /// <summary>Props that a wall hides skipped against sent, interleaved: frames a second, main-thread and all threads' CPU ms a frame.</summary>
    public static int Hidden(Renderer renderer, string scene, int frames, float scale) =>
        Pair(renderer, scene, frames, scale, ("hidden props skipped", "sent"), on => renderer.DrawHidden = !on);

    /// <summary>
    /// Our own submission of single meshes against raylib's mesh draw, interleaved: frames a second
    /// and the main thread's CPU milliseconds a frame of each.
    /// </summary>
    public static int Submission(Renderer renderer, string scene, int frames, float scale) =>
        Pair(renderer, scene, frames, scale, ("ours", "through raylib"), on => Renderer.SubmitThroughRaylib = !on);

    // One way against the other (set(true) turns the first on), interleaved; left on the first.
    static int Pair(Renderer renderer, string scene, int frames, float scale, (string First, string Second) names, Action<bool> set)
    {
        var r = Settings(renderer, scene, frames, scale, [() => set(true), () => set(false)]);
        set(true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene} at scale {scale}: {names.First} {r[0].Fps:F1} fps, main {r[0].MainMs:F2} ms, all threads {r[0].CpuMs:F2} ms; {names.Second} {r[1].Fps:F1} fps, main {r[1].MainMs:F2} ms, all threads {r[1].CpuMs:F2} ms; ratio fps {r[0].Fps / r[1].Fps:F2}, main {r[0].MainMs / r[1].MainMs:F2}"));
        return 0;
    }

    /// <summary>
    /// Steady lamps baked into light maps against every lamp lit per pixel, interleaved: frames a
    /// second and the main thread's CPU ms a frame of each, and what the bake holds and took.
    /// </summary>
    public static int Bake(Renderer renderer, string scene, int frames, float scale)
    {
        var r = Settings(renderer, scene, frames, scale, [() => renderer.BakeStaticLights = true, () => renderer.BakeStaticLights = false]);
        renderer.BakeStaticLights = true;
        Engine.Renderer = renderer;
        renderer.BakeStaticLights = false;
        Engine.Frame(1 / 60f);
        var perPixel = (double)renderer.LightsPerDraw / renderer.DrawCalls;
        renderer.BakeStaticLights = true;
        Engine.Frame(1 / 60f);
        var baked = (double)renderer.LightsPerDraw / renderer.DrawCalls;
        var cold = renderer.LightMaps.LastBakeMs;
        // Again in a warm process: what the bake itself costs, without compiling it.
        Engine.Renderer = null;
        Load(scene);
        Settle(renderer);
        Engine.Renderer = null;
        var maps = renderer.LightMaps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene} at scale {scale}: baked {r[0].Fps:F1} fps, main {r[0].MainMs:F2} ms; per pixel {r[1].Fps:F1} fps, main {r[1].MainMs:F2} ms; ratio fps {r[0].Fps / r[1].Fps:F2}; {maps.BakedLamps} of {RenderRegistry.Lights.Count} lamps baked ({maps.PulsingLamps} of them pulsing), {maps.Texels} texels, {maps.Maps} maps; laid out and baked beside the game in {cold:F1} ms cold, {maps.LastBakeMs:F1} ms warm; lamps a draw {baked:F2} baked, {perPixel:F2} per pixel"));
        return 0;
    }

    /// <summary>
    /// What each part of our frame costs: all of it, then without the lamps lit per pixel, those under
    /// the camera, the flashlight, the effects (flames, smoke, blood), the props, the interface, and
    /// the lamps, flashlight, effects and interface together, against bare raylib; interleaved.
    /// </summary>
    public static int Parts(Renderer renderer, string scene, int frames, float scale)
    {
        Renderer.Parts[] left = [Renderer.Parts.None, Renderer.Parts.Lamps, Renderer.Parts.Carried, Renderer.Parts.Flashlight, Renderer.Parts.Effects, Renderer.Parts.Props, Renderer.Parts.Interface, Renderer.Parts.Lamps | Renderer.Parts.Flashlight | Renderer.Parts.Effects | Renderer.Parts.Interface];
        Load(scene);
        Settle(renderer);
        renderer.RenderScale = scale;
        var bare = Bare().Draw;
        Action[] runs = [.. left.Select(p => (Action)(() => { renderer.LeftOut = p; Engine.Frame(1 / 60f); })), bare];
        foreach (var run in runs)
            for (var i = 0; i < 20; i++) run();
        var fps = Interleaved(frames, runs);
        renderer.LeftOut = Renderer.Parts.None;
        Engine.Renderer = null;
        var b = fps[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene} at scale {scale}, fps (/ bare): {string.Join("; ", left.Select((p, i) => $"without {p}: {fps[i]:F1} ({fps[i] / b:F2})"))}; bare {b:F1}"));
        return 0;
    }

    /// <summary>Ours against bare raylib drawn through our camera and through its own mirrored one, interleaved in one process.</summary>
    public static int Yardstick(Renderer renderer, string scene, int frames)
    {
        Load(scene);
        Settle(renderer);
        Action[] runs = [() => Engine.Frame(1 / 60f), Bare(null, mirrored: false).Draw, Bare(null, mirrored: true).Draw];
        foreach (var run in runs)
            for (var i = 0; i < 20; i++) run();
        var fps = Interleaved(frames, runs);
        Engine.Renderer = null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: ours {fps[0]:F1} fps; bare through our camera {fps[1]:F1} (ours / bare {fps[0] / fps[1]:F2}); bare mirrored {fps[2]:F1} (ours / bare {fps[0] / fps[2]:F2})"));
        return 0;
    }

    // Each setting applied before every frame of its runs, interleaved in rounds so a neighbour's
    // load hits every setting alike.
    static (double Fps, double MainMs, double CpuMs)[] Settings(Renderer renderer, string scene, int frames, float scale, Action[] settings) =>
        [.. Timed(renderer, scene, frames, scale, settings).Select(r => (r.Fps, r.MainMs, r.CpuMs))];

    // As Settings, with the wall-clock ms a frame from the smaller view's end to its scale-up sent, and
    // in presenting, and the view's age when shown: from the start of the frame it was drawn in to the
    // end of the present that showed it.
    static (double Fps, double MainMs, double CpuMs, double ScaleUpMs, double PresentMs, double AgeMs)[] Timed(Renderer renderer, string scene, int frames, float scale, Action[] settings)
    {
        Load(scene);
        Settle(renderer);
        renderer.RenderScale = scale;
        var main = new double[settings.Length];
        var cpu = new double[settings.Length];
        var scaleUp = new double[settings.Length];
        var present = new double[settings.Length];
        var age = new double[settings.Length];
        var process = Process.GetCurrentProcess();
        var lastStart = 0L;
        Action[] runs = [.. settings.Select((set, i) => (Action)(() =>
        {
            set();
            var start = MainThreadNanoseconds();
            process.Refresh();
            var all = process.TotalProcessorTime.TotalMilliseconds;
            renderer.Waited = default;
            var began = Stopwatch.GetTimestamp();
            Engine.Frame(1 / 60f);
            var ended = Stopwatch.GetTimestamp();
            age[i] += (ended - (renderer.ShownViewAge == 1 ? lastStart : began)) * 1000.0 / Stopwatch.Frequency;
            lastStart = began;
            main[i] += MainThreadNanoseconds() - start;
            process.Refresh();
            cpu[i] += process.TotalProcessorTime.TotalMilliseconds - all;
            scaleUp[i] += renderer.Waited.ScaleUp * 1000.0 / Stopwatch.Frequency;
            present[i] += renderer.Waited.Present * 1000.0 / Stopwatch.Frequency;
        }))];
        foreach (var run in runs)
            for (var i = 0; i < 20; i++) run();
        foreach (var sums in new[] { main, cpu, scaleUp, present, age }) Array.Clear(sums);
        var fps = Interleaved(frames, runs);
        Engine.Renderer = null;
        var counted = (frames + 9) / 10 * 10;
        return [.. fps.Select((f, i) => (f, main[i] / 1e6 / counted, cpu[i] / counted, scaleUp[i] / counted, present[i] / counted, age[i] / counted))];
    }

    /// <summary>
    /// Where a frame at half scale goes, against scale 1, interleaved: whole, without the scale-up,
    /// without the interface, without both, and scaled up by the nearest pixel. Frames a second, the
    /// main thread's and all threads' CPU ms a frame, and the wall-clock ms waited for the smaller
    /// view before its scale-up could be sent and in presenting.
    /// </summary>
    public static int Half(Renderer renderer, string scene, int frames)
    {
        const Renderer.Parts up = Renderer.Parts.ScaleUp, ui = Renderer.Parts.Interface;
        (string Name, float Scale, Renderer.Parts Left, bool Nearest, bool Wait)[] ways =
        [
            ("scale 1", 1f, 0, false, false), ("half", 0.5f, 0, false, false), ("half, waiting for its own view", 0.5f, 0, false, true),
            ("half, no scale-up", 0.5f, up, false, false), ("half, no interface", 0.5f, ui, false, false), ("half, neither", 0.5f, up | ui, false, false),
            ("half, nearest scale-up", 0.5f, 0, true, false),
        ];
        var r = Timed(renderer, scene, frames, 1f, [.. ways.Select(w => (Action)(() =>
        {
            renderer.RenderScale = w.Scale;
            renderer.LeftOut = w.Left;
            renderer.NearestScaleUp = w.Nearest;
            renderer.ViewTiming = w.Wait ? Renderer.Timing.OwnFrame : Renderer.Timing.NextFrame;
        }))]);
        renderer.RenderScale = 1f;
        renderer.LeftOut = 0;
        renderer.NearestScaleUp = false;
        renderer.ViewTiming = Renderer.Timing.NextFrame;
        Console.WriteLine($"{scene}, interleaved, {frames} frames each:");
        Console.WriteLine("| way | fps | / scale 1 | wall ms | main thread CPU ms | all threads CPU ms | waiting for the view ms | present ms | view's age when shown ms |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        for (var i = 0; i < ways.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {ways[i].Name} | {r[i].Fps:F1} | {r[i].Fps / r[0].Fps:F2} | {1000 / r[i].Fps:F2} | {r[i].MainMs:F2} | {r[i].CpuMs:F2} | {r[i].ScaleUpMs:F2} | {r[i].PresentMs:F2} | {r[i].AgeMs:F2} |"));
        return 0;
    }

    // The main thread's id is the process's; its first scheduler figure is nanoseconds on a CPU. NaN where there is no /proc.
    static double MainThreadNanoseconds()
    {
        try
        {
            var text = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/schedstat");
            return double.Parse(text.AsSpan(0, text.IndexOf(' ')), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            return double.NaN;
        }
    }

    // Our renderer's first frame, and the light maps it starts baking put in, so every figure is of the steady picture.
    internal static void Settle(Renderer renderer)
    {
        Engine.Renderer = renderer;
        // Unpaced and switching scale every few frames: the half-scale way is measured as it runs
        // unpaced, not as the pacing rule would measure it first each switch.
        renderer.ViewTiming = Renderer.Timing.NextFrame;
        renderer.LightMaps.Finish(() => Engine.Frame(1 / 60f));
    }

    /// <summary>
    /// The menu's set to draw instead of the one it draws at random, so two processes draw the same
    /// picture; null leaves the draw to chance, as in the game.
    /// </summary>
    public static int? MenuStage;

    /// <summary>The number of sets behind the main menu.</summary>
    public const int MenuStages = 4;

    /// <summary>Turns the loaded menu's set <paramref name="stage"/> and its camera move on, the others off; false when no menu is loaded.</summary>
    public static bool ShowMenuStage(int stage)
    {
        if (SceneObject.FindComponent<Duskholm.Game.UI.MainMenu>() is not { } menu) return false;
        // The move first off, then on: turning it on sets its set's fog and ambient and places the camera.
        for (var i = 0; i < menu.cameraAnim.Count; i++) menu.cameraAnim[i].SetActive(false);
        for (var i = 0; i < menu.stages.Count; i++) menu.stages[i].SetActive(i == stage);
        if (stage < menu.cameraAnim.Count) menu.cameraAnim[stage].SetActive(true);
        return true;
    }

    /// <summary>The row name of a scene, with the menu's set when one is fixed.</summary>
    public static string RowName(string? scene) =>
        scene == null ? "test scene" : MenuStage is { } k && scene == "S_MainMenu" ? $"{scene} set {k}" : scene;

    internal static void Load(string? scene)
    {
        Engine.Reset();
        if (scene == null)
        {
            TestScene.Build(effects: false);
        }
        else
        {
            GameSetup.Install();
            Scenes.LoadNow(scene);
            if (MenuStage is { } stage) ShowMenuStage(stage);
            // A few frames so the scene settles (starts, first physics steps) before anything is counted.
            for (var i = 0; i < 3; i++) Engine.Frame(1 / 60f);
        }
    }

    /// <summary>Loads <paramref name="scene"/> (the built-in test scene when null) and measures it; medians of <paramref name="samples"/>.</summary>
    public static RenderFigures Measure(Renderer renderer, string? scene, int frames, int samples)
    {
        Load(scene);
        Settle(renderer);
        var (draw, meshes) = Bare();
        void Ours(float scale)
        {
            renderer.RenderScale = scale;
            Engine.Frame(1 / 60f);
        }
        Action[] runs = [() => Ours(1f), () => Ours(0.5f), draw];
        foreach (var run in runs)
            for (var i = 0; i < 20; i++) run();
        var all = new double[samples][];
        for (var s = 0; s < samples; s++) all[s] = Interleaved(frames, runs);
        double Median(int run) => Stats.Median([.. all.Select(a => a[run])]);

        // Warm by now: what a steady frame allocates, the whole engine included.
        renderer.RenderScale = 1f;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Engine.Frame(1 / 60f);
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 50;
        var calls = renderer.DrawCalls;
        Engine.Renderer = null;
        return new RenderFigures(RowName(scene), meshes, RenderRegistry.Lights.Count, Median(0), Median(1), Median(2), calls, allocated);
    }

    /// <summary>
    /// Bare raylib as the first benches drew it: raylib's own right-handed camera, which mirrors our
    /// picture, so with our reversed winding it culls the faces we draw and draws the others.
    /// </summary>
    public static bool MirroredBare;

    // The same meshes one by one, unmerged and unculled, with raylib's default shader, through our
    // camera's matrices, so it draws the faces and pixels ours draws.
    // Counting, each fragment adds 1/255 to a black picture (for the overdraw count).
    internal static (Action Draw, int Meshes) Bare(string? capture = null, bool counting = false) => Bare(capture, MirroredBare, counting);

    static (Action Draw, int Meshes) Bare(string? capture, bool mirrored, bool counting = false)
    {
        var material = Rl.LoadMaterialDefault();
        var items = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 World)>();
        foreach (var r in RenderRegistry.Renderers)
        {
            if (r.Mesh == null || r.Material == null || !r.IsActiveAndEnabled) continue;
            var gpu = GpuCache.Get(r.Mesh);
            if (gpu.Valid) items.Add((gpu.Mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld)));
        }
        var cam = Camera.Main;
        var eye = cam?.Transform.Position ?? Vector3.Zero;
        var camera = new Camera3D(eye, eye + (cam?.Transform.Forward ?? Vector3.UnitZ), cam?.Transform.Up ?? Vector3.UnitY, cam?.FieldOfView ?? 60, CameraProjection.Perspective);
        var world = cam != null ? DrawTransforms.Of(cam.Transform) : Matrix4x4.Identity;
        var view = Handedness.ToRaylib(Handedness.View(world));
        var projection = Handedness.ToRaylib(Handedness.Projection(cam?.DrawnFieldOfView ?? 60, Rl.GetScreenWidth() / (float)Rl.GetScreenHeight(), cam?.NearClip ?? 0.05f, cam?.FarClip ?? 500f));
        var list = items.ToArray();
        // Only for the picture: each face coloured by its normal, so a shot shows which faces were drawn.
        if (capture != null) material.Shader = Rl.LoadShaderFromMemory(FacesVertex, counting ? CountFragment : FacesFragment);
        return (() =>
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(counting ? new Raylib_cs.Color(0, 0, 0, 255) : new Raylib_cs.Color(5, 5, 8, 255));
            Rl.BeginMode3D(camera);
            if (!mirrored)
            {
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(view);
            }
            if (counting) OverdrawBench.Additive();
            foreach (var (mesh, at) in list) Rl.DrawMesh(mesh, material, at);
            if (counting) Rl.EndBlendMode();
            Rl.EndMode3D();
            if (capture != null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Rl.LoadImageFromScreen();
                Rl.ExportImage(image, capture);
                Rl.UnloadImage(image);
                capture = null;
            }
            Rl.EndDrawing();
        }, list.Length);
    }

    const string FacesVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        void main()
        {
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string CountFragment = """
        #version 330
        in vec3 normal;
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0 / 255.0); }
        """;

    const string FacesFragment = """
        #version 330
        in vec3 normal;
        out vec4 finalColor;
        void main() { finalColor = vec4(normal * 0.5 + 0.5, 1.0); }
        """;

    // Interleaved in short rounds, so a neighbour's load on this shared machine hits every run alike.
    internal static double[] Interleaved(int frames, Action[] runs)
    {
        const int round = 10;
        var seconds = new double[runs.Length];
        for (var done = 0; done < frames; done += round)
        {
            for (var r = 0; r < runs.Length; r++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < round; i++) runs[r]();
                // At half scale the last frame's view is still being drawn: it is this run's.
                DriverFlush.Finish();
                seconds[r] += watch.Elapsed.TotalSeconds;
            }
        }
        var count = (frames + round - 1) / round * round;
        return [.. seconds.Select(s => count / s)];
    }
}

/// <summary>Small statistics for noisy samples.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
