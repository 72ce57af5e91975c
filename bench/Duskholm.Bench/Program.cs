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
///   table [--frames N] [--samples K]     everything below for every scene, in one run, as markdown tables
///   walking                              only the allocation figures of "table" (steady play, headless and in a window)
///   loads [--samples K] [--package DIR[,DIR...]]  only the load and start-up figures of "table"; with the linux
///                                        packages (DIRs, or dist/linux-x64 when it is there) beside the developer build
///   startup [--samples K] [--package DIR[,DIR...]]  only the start-up figures: process start to the main menu's
///                                        first frame (and to its end) against a bare raylib window, interleaved
///   render [--frames N] [--scene NAME]   frames per second of our renderer against bare raylib drawing
///                                        the same meshes, in one run (the built-in test scene by default)
///   draw --scene NAME [--frames N] [--scale S] [--bare]   only ours (or only bare raylib), for CPU-time counters
///                                        such as `perf stat`, which a busy machine disturbs less than the clock
///   scales --scene NAME [--scales 1,0.5,...]   frames a second and main-thread CPU ms at each render scale, interleaved
///   half --scene NAME [--frames N]      where a half-scale frame goes against scale 1, interleaved: the old way that waits for its
///                                        own view, without the scale-up, the interface, both, and scaled up by the nearest pixel; fps, CPU ms,
///                                        ms waited for the view and in presenting, and the view's age when shown
///   hidden --scene NAME [--scale S]     props a wall hides skipped against sent, interleaved: fps, main-thread and all threads' CPU ms
///   hidden-check --scene NAME [--scale S]   the level from many viewpoints with what walls hide left out and sent: pixels that differ (none expected)
///   sent --scene NAME [--scale S]       vertices and triangles one frame sends, and how many of the merged walls' are out of view
///   flush --scene NAME [--every 0,40,...] [--scale S]   frames a second for each number of draws between
///                                        flushes to the driver (0: only at the end of a frame), interleaved
///   bake --scene NAME [--scale S]    steady lamps baked into light maps against every lamp lit per pixel, interleaved:
///                                        frames a second, main thread's CPU ms, lamps baked, texels, bake ms
///   yardstick --scene NAME [--frames N]   ours against bare raylib through our camera and through its own mirrored one, interleaved
///   parts --scene NAME [--scale S]   ours whole and without each of: the lamps lit per pixel, those under the camera,
///                                        the flashlight, the effects, the props, the interface; against bare raylib, interleaved
///   shell --scene NAME [--samples K] [--variants a,b]   ours with each line of the lighting program's fixed part taken
///                                        out in turn (a renderer each), against bare raylib, interleaved in one process
///   overdraw [--scene NAME]          fragments shaded a frame against the screen's pixels: ours, ours with the walls' or
///                                        all opaque draws' depth drawn first, and bare raylib (every scene, the menu's sets each);
///                                        --views: each level from many viewpoints, ours and with the walls' depth first
///   submit --scene NAME [--scale S]   our own submission of single meshes against raylib's mesh draw, interleaved:
///                                        frames a second and the main thread's CPU ms a frame of each
///   allocs --scene NAME [--frames N] [--window]   which types a level allocates while the unhurt player patrols it (NAME horde100: 100 zombies chasing);
///                                        in a window also each allocating frame with the types made in it
///   shot --scene NAME --out FILE [--frames N] [--scale S] [--brightness B] [--draw-hidden] [--bare] [--per-pixel] [--depth-first none|static|all|whereitpays]   the 3D view after N frames of exactly 1/60 s, as PNG,
///                                        so two builds can be compared picture for picture (--bare: bare raylib's frame of that moment; --per-pixel: every lamp lit per pixel, no light maps)
///   --stage K (with the commands that take --scene)   the main menu draws its set K (0-3) instead of one at random,
///                                        so two processes draw the same; `table` draws a row for each set
///   --shown (with shot)   the view as the last frame shows it under its interface, which below scale 1 is the one finished the frame before
///   --mirrored-bare (with table, render, draw, shot)   bare raylib through its own camera, as the first benches drew it:
///                                        a mirror image that culls the faces ours draws and draws the others
///   look [--frames N] [--screenshot FILE] [--touch] [--scale S]   the test scene through the real desktop host
///   zombies [--state idle|chase|attack|flinch|death] [--screenshot FILE]   three zombies close up in one state
///   horde [--zombies N] [--frames N] [--screenshot FILE]   the headless measure's horde in a window, chasing the player
///   headless [--frames N] [--zombies N] [--horde-only]  ticks per second with a horde awake, bytes allocated per frame,
///                                        the work per zombie-tick, scene load times, start-up time
///   startup-methods [--out FILE]         (in a window) the methods a Release build compiles ahead in the game's assemblies:
///                                        what start-ups and first loads JIT-compile and steady play does not make hot
///   preload                              the menu's frames while its preload runs, paced at 60 a second, headless:
///                                        the longest frame, frames over 1/60 s, and frames and ms until it is done
///   hashes                               a SHA-256 of every generated picture, sound and mesh each scene holds,
///                                        one line each, to show that two builds make the same content
///   font-check                           the font atlases rasterised beside the window against raylib loading the
///                                        same file (in a window): exits 1 on any difference
///   fuzz [--cases N] [--seed S]          N seeded mutations of the shipped level, comic and ads files through their
///                                        readers (10,000 by default): how many were accepted, refused, faulted
///   crash [--runs N] [--seed S] [--max-delay MS]   N child processes saving the stored settings, each killed
///                                        with SIGKILL at a random moment; checks settings.json after each
/// </summary>
public static class Program
{
    // Which opaque draws `shot` sends depth first.
    static Renderer.DepthFirst? PrePass;

    /// <summary>Runs one measurement.</summary>
    public static int Main(string[] args)
    {
        var command = args.Length > 0 ? args[0] : "render";
        var frames = IntOption(args, "--frames", command == "look" ? 120 : 300);
        var scene = Option(args, "--scene");
        RenderBench.MirroredBare = args.Contains("--mirrored-bare");
        if (Option(args, "--depth-first") is { } first)
        {
            if (!Enum.TryParse<Renderer.DepthFirst>(first, ignoreCase: true, out var way))
            {
                Console.Error.WriteLine("--depth-first takes none, static, all or whereitpays");
                return 2;
            }
            PrePass = way;
        }
        if (int.TryParse(Option(args, "--stage"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage))
        {
            if (stage < 0 || stage >= RenderBench.MenuStages)
            {
                Console.Error.WriteLine($"--stage takes 0 to {RenderBench.MenuStages - 1}");
                return 2;
            }
            RenderBench.MenuStage = stage;
        }
        // Windows opened one after another, here and in child processes, must not land in the X
        // server's reset after its last client left: one connection is held for the whole run.
        WindowSystem.TryConnect(out _, out _);
        return command switch
        {
            "table" => Table.Run(IntOption(args, "--frames", 60), IntOption(args, "--samples", 3)),
            "loads" => Table.LoadsOnly(IntOption(args, "--samples", 3), Option(args, "--package")),
            "walking" => Table.WalkingOnly(),
            "startup" => Table.StartUpOnly(IntOption(args, "--samples", 9), Option(args, "--package")),
            "render" => Render(frames, scene, IntOption(args, "--samples", 1)),
            "flush" when scene != null => WithRenderer(r => RenderBench.Flushes(r, scene, frames, FloatOption(args, "--scale", 1f), Ints(Option(args, "--every") ?? "0,40"))),
            "bake" when scene != null => WithRenderer(r => RenderBench.Bake(r, scene, frames, FloatOption(args, "--scale", 1f))),
            "yardstick" when scene != null => WithRenderer(r => RenderBench.Yardstick(r, scene, frames)),
            "overdraw" => WithRenderer(_ => args.Contains("--views") ? OverdrawBench.Views(scene) : OverdrawBench.Run(scene)),
            "shell" when scene != null => WithRenderer(_ => ShellBench.Run(scene, frames, IntOption(args, "--samples", 5), Option(args, "--variants"))),
            "parts" when scene != null => WithRenderer(r => RenderBench.Parts(r, scene, frames, FloatOption(args, "--scale", 1f))),
            "submit" when scene != null => WithRenderer(r => RenderBench.Submission(r, scene, frames, FloatOption(args, "--scale", 1f))),
            "scales" when scene != null => WithRenderer(r => RenderBench.Scales(r, scene, frames, Floats(Option(args, "--scales") ?? "1,0.5"))),
            "half" when scene != null => WithRenderer(r => RenderBench.Half(r, scene, frames)),
            "hidden" when scene != null => WithRenderer(r => RenderBench.Hidden(r, scene, frames, FloatOption(args, "--scale", 1f))),
            "hidden-check" when scene != null => WithRenderer(r => HiddenCheck.Run(r, scene, FloatOption(args, "--scale", 1f))),
            "sent" when scene != null => WithRenderer(r => SentGeometry.Run(r, scene, FloatOption(args, "--scale", 1f))),
            "draw" when scene != null => Draw(frames, scene, FloatOption(args, "--scale", 1f), args.Contains("--bare")),
            "headless" => Headless.Run(frames, IntOption(args, "--zombies", 100, allowZero: true), args.Contains("--horde-only")),
            "hashes" => ContentHashes.Run(),
            "font-check" => FontCheck.Run(),
            "fuzz" => Fuzz.Run(IntOption(args, "--cases", 10_000), IntOption(args, "--seed", 14)),
            "crash" => CrashTrials.Run(IntOption(args, "--runs", 1000), IntOption(args, "--seed", 14), IntOption(args, "--max-delay", 200)),
            "crash-writer" => CrashTrials.Writer(args[1]),
            "zombies" => ZombieLineup.Run(frames, Option(args, "--screenshot"), Option(args, "--state") ?? "idle"),
            "horde" => Headless.Look(frames, IntOption(args, "--zombies", 100, allowZero: true), Option(args, "--screenshot")),
            "look" => Look(frames, Option(args, "--screenshot"), args.Contains("--touch"), FloatOption(args, "--scale", 1f)),
            // Children of "table": what needs a fresh process.
            "cold" when scene != null => Table.Cold(scene, args.Contains("--window"), args.Contains("--after-menu")),
            "play" when scene != null => Table.Play(scene, frames),
            "bare-window" => Table.BareWindow(),
            "preload" => Preload(),
            "startup-methods" => StartupMethods.Run(Option(args, "--out")),
            "allocs" when scene != null && args.Contains("--window") && !AllocationTrace.Tracing => AllocationTrace.Relaunch(args),
            "allocs" when scene != null => Allocs(scene, frames, args.Contains("--window")),
            "shot" when scene != null && Option(args, "--out") is { } path => Shot(scene, frames, path, FloatOption(args, "--scale", 1f), FloatOption(args, "--brightness", 1f), args.Contains("--draw-hidden"), args.Contains("--bare"), args.Contains("--per-pixel"), args.Contains("--shown")),
            _ => Usage(),
        };
    }

    static int Preload()
    {
        Log.EchoToStderr = false;
        Engine.Reset();
        GameSetup.Install();
        Scenes.LoadNow("S_MainMenu");
        var preload = SceneObject.FindComponent<Duskholm.Content.Procedural.AssetPreload>();
        var shown = Stopwatch.StartNew();
        var (longest, over, frames) = (0.0, 0, 0);
        while (preload is { Done: false } && shown.Elapsed < TimeSpan.FromSeconds(30))
        {
            var start = Stopwatch.GetTimestamp();
            Engine.Frame(1 / 60f);
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The menu's own first frames are the start-up's business.
            if (frames++ > 10)
            {
                longest = Math.Max(longest, ms);
                if (ms > 1000 / 60.0) over++;
            }
            if (ms < 1000 / 60.0) Thread.Sleep(TimeSpan.FromMilliseconds(1000 / 60.0 - ms));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu preload: longest frame {longest:F1} ms, {over} frames over 1/60 s, done after {frames} frames, {shown.Elapsed.TotalMilliseconds:F0} ms"));
        return 0;
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Duskholm.Bench table [--frames N] [--samples K] | render [--frames N] [--scene NAME] [--samples K] | headless [--frames N] [--zombies N] | look [--frames N] [--screenshot FILE] [--touch] [--scale S] | zombies [--state S] [--screenshot FILE] | fuzz [--cases N] [--seed S] | crash [--runs N] [--seed S] [--max-delay MS]");
        return 2;
    }

    static int Look(int frames, string? screenshot, bool touch, float scale)
    {
        Engine.Reset();
        TestScene.Build(effects: true);
        return DesktopHost.Run(new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, Touch = touch, RenderScale = scale, VSync = false });
    }

    static int Allocs(string scene, int frames, bool window)
    {
        AllocationSampler? sampler = null;
        if (scene.StartsWith("horde", StringComparison.Ordinal))
        {
            var bytes = Headless.Horde(frames, int.Parse(scene[5..], CultureInfo.InvariantCulture), () => sampler = new AllocationSampler()).BytesPerFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene}: {bytes:F1} B a frame"));
        }
        else if (window)
        {
            using var trace = new AllocationTrace();
            Table.Play(scene, frames, () => sampler = new AllocationSampler(), trace);
            trace.Print(Console.Out);
        }
        else
        {
            var w = Headless.Walk(scene, frames, () => sampler = new AllocationSampler());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene}: {w.BytesPerFrame:F1} B a frame while walking; {w.FramesAllocating} of {w.Frames} frames allocated; the quietest {Headless.Stretch} frames: {w.QuietestStretch} B"));
        }
        foreach (var (type, n) in sampler!.Types.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  {n,5}  {type}");
        return 0;
    }

    static int Shot(string scene, int frames, string path, float scale, float brightness, bool drawHidden, bool bare, bool perPixel, bool shown)
    {
        Log.EchoToStderr = false;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Duskholm bench");
        if (!Rl.IsWindowReady()) return 1;
        try
        {
            Engine.Reset();
            GameSetup.Install();
            Options.Set(Options.Brightness, brightness);
            Rand.Seed(1);
            Scenes.LoadNow(scene);
            if (RenderBench.MenuStage is { } k) RenderBench.ShowMenuStage(k);
            // A capture draws its frame's own view; the window as shown is read in the interface's pass instead.
            var reader = shown ? new SceneObject("shown view").AddComponent(new ShownView()) : null;
            var renderer = Renderer.Create();
            if (renderer == null) return 1;
            Engine.Renderer = renderer;
            renderer.RenderScale = scale;
            // --shown is the window as an unpaced game shows it: last frame's view below full size.
            renderer.ViewTiming = Renderer.Timing.NextFrame;
            renderer.DrawHidden = drawHidden;
            renderer.BakeStaticLights = !perPixel;
            if (PrePass is { } first) renderer.PrePass = first;
            for (var i = 0; i < frames; i++)
            {
                if (i == frames - 1 && reader != null) reader.Path = path;
                else if (i == frames - 1 && !bare) renderer.CapturePath = path;
                Engine.Frame(1 / 60f);
                // The same picture whenever the light maps come in; waited for so two runs compare frame for frame.
                renderer.LightMaps.Wait();
            }
            Engine.Renderer = null;
            if (bare) RenderBench.Bare(path).Draw();
            renderer.Unload();
            return bare || shown ? (File.Exists(path) ? 0 : 1) : renderer.Captured ? 0 : 1;
        }
        finally
        {
            Engine.Reset();
            Rl.CloseWindow();
        }
    }

    static int Draw(int frames, string scene, float scale, bool bare) => WithRenderer(renderer =>
    {
        var (fps, main) = RenderBench.Only(renderer, scene, frames, scale, bare);
        var sent = renderer.Submitted;
        var counts = bare ? "" : $"; last frame: {renderer.DrawCalls} draws, {sent.ProgramSwitches} program switches, {sent.Uniforms} uniform uploads, {sent.TextureBinds} texture binds";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene} {(bare ? "bare" : "ours")} at scale {scale}: {fps:F1} fps, main thread {main:F2} ms CPU a frame{counts}"));
        return 0;
    });

    static int Render(int frames, string? scene, int samples)
    {
        if (scene != null)
        {
            Engine.Reset();
            GameSetup.Install();
            if (!Scenes.Exists(scene))
            {
                Console.Error.WriteLine($"no scene '{scene}'");
                return 2;
            }
        }
        return WithRenderer(renderer =>
        {
            var f = RenderBench.Measure(renderer, scene, frames, samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"render 1280x720, {f.Scene}: {f.Meshes} meshes, {f.Lights} lights, {frames} frames each"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ours (lit, fog, {f.DrawCalls} draw calls, {f.BytesPerFrame} B allocated a frame): {f.Ours:F1} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ours at render scale 0.5:          {f.Half:F1} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare raylib, default shader:        {f.Bare:F1} fps"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio ours / bare: {f.Ours / f.Bare:F2}; half scale / bare: {f.Half / f.Bare:F2}; half / ours: {f.Half / f.Ours:F2}"));
            return 0;
        });
    }

    // Opens the bench's window and a renderer, runs the measure, then closes both; 1 without a window or renderer.
    static int WithRenderer(Func<Renderer, int> measure)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Duskholm bench");
        if (!Rl.IsWindowReady()) return 1;
        Rl.SetTargetFPS(0);
        try
        {
            var renderer = Renderer.Create();
            if (renderer == null) return 1;
            try
            {
                return measure(renderer);
            }
            finally
            {
                renderer.Unload();
            }
        }
        finally
        {
            Engine.Reset();
            Rl.CloseWindow();
        }
    }

    static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // Zero is a real request where it makes sense ("--zombies 0" runs none), never a silent fallback.
    static int IntOption(string[] args, string name, int fallback, bool allowZero = false) =>
        int.TryParse(Option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && (v > 0 || (allowZero && v == 0)) ? v : fallback;

    static int[] Ints(string list) => [.. list.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture))];

    static float[] Floats(string list) => [.. list.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture))];

    static float FloatOption(string[] args, string name, float fallback) =>
        float.TryParse(Option(args, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}

/// <summary>Saves what the window holds when the interface is drawn, once, when given a path.</summary>
internal sealed class ShownView : Component
{
    public string? Path;

    protected override void OnGui()
    {
        if (Path == null) return;
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        Rl.ExportImage(image, Path);
        Rl.UnloadImage(image);
        Path = null;
    }
}
