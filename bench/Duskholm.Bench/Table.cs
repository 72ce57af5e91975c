using System.Diagnostics;
using System.Globalization;
using Duskholm.Platform;
using Duskholm.Raylib;
using Duskholm.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Bench;

/// <summary>
/// The whole table in one run: every scene drawn, the horde, allocation while walking, cold loads
/// and start-up. Children of this process measure what needs a fresh process.
/// </summary>
internal static class Table
{
    public static readonly string[] AllScenes = ["S_MainMenu", "S_01", "S_02", "S_03", "S_04", "S_05", "S_06", "S_07", "S_08", "S_09", "S_010"];
    static readonly int[] Hordes = [0, 25, 100, 200, 400];

    static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static int Run(int frames, int samples)
    {
        Log.EchoToStderr = false;
        Console.WriteLine(Text($"# Duskholm bench, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} CPUs, medians of {samples}"));
        if (!RenderAll(frames, samples)) return 1;
        Horde(samples);
        Walking();
        Loads(samples);
        return 0;
    }

    static bool RenderAll(int frames, int samples)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "Duskholm bench");
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("no window (is a display available?)");
            return false;
        }
        Rl.SetTargetFPS(0);
        try
        {
            var renderer = Renderer.Create();
            if (renderer == null) return false;
            Console.WriteLine();
            Console.WriteLine(Text($"## Render 1280x720, {frames} frames a sample (targets: ours >= 60 fps, ours/bare >= 0.8, half/ours >= 1.6)"));
            Console.WriteLine();
            Console.WriteLine("| scene | meshes | lights | ours fps | scale 0.5 fps | bare fps | ours / bare | half / ours | draw calls | B / frame |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
            // The menu draws one of its sets at random: a row for each, so two runs compare.
            var fixedStage = RenderBench.MenuStage;
            foreach (var scene in AllScenes)
                foreach (var stage in scene == "S_MainMenu" && fixedStage == null ? Enumerable.Range(0, RenderBench.MenuStages) : [fixedStage ?? 0])
                {
                    if (scene == "S_MainMenu") RenderBench.MenuStage = stage;
                    var f = RenderBench.Measure(renderer, scene, frames, samples);
                    RenderBench.MenuStage = fixedStage;
                    Console.WriteLine(Text($"| {f.Scene} | {f.Meshes} | {f.Lights} | {f.Ours:F0} | {f.Half:F0} | {f.Bare:F0} | {f.Ours / f.Bare:F2} | {f.Half / f.Ours:F2} | {f.DrawCalls} | {f.BytesPerFrame} |"));
                }
            renderer.Unload();
            return true;
        }
        finally
        {
            Engine.Reset();
            Rl.CloseWindow();
        }
    }

    static void Horde(int samples)
    {
        Console.WriteLine();
        Console.WriteLine("## Horde, headless (targets: 100 awake >= 6000 ticks/s; linear up to 400)");
        Console.WriteLine();
        // The crowd presses closer as it grows, so each zombie has more to do: the work columns and the cost
        // per contact show how much of the growth in µs per zombie-tick is more work, and how much is slower work.
        Console.WriteLine("| zombies | awake | ticks / s | µs / tick / zombie | B / frame | column entries scanned | pairs met | contacts | agents met by separation | ns / contact |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var n in Hordes)
        {
            var runs = Enumerable.Range(0, samples).Select(_ => Headless.Horde(n == 0 ? 1200 : Math.Max(150, 60000 / n), n)).ToArray();
            var tps = Stats.Median([.. runs.Select(r => r.TicksPerSecond)]);
            var w = runs[0].Work;
            var per = n == 0 ? "" : Text($"{1e6 / tps / n:F1}");
            var work = n == 0 ? "| | | | |" : Text($"| {w.Entries:F1} | {w.Pairs:F1} | {w.Contacts:F1} | {w.LookFiled:F1} | {1e9 / tps / n / Math.Max(w.Contacts, 1e-9):F0} |");
            Console.WriteLine(Text($"| {n} | {runs[0].Awake} | {tps:F0} | {per} | {runs.Min(r => r.BytesPerFrame):F1} ") + work);
        }
    }

    static void Walking()
    {
        Console.WriteLine();
        Console.WriteLine("## Allocation in steady play, the unhurt player patrolling (target: 0 B a steady frame)");
        Console.WriteLine();
        Console.WriteLine(Text($"Events (a zombie spawning, a pickup, a door, a texture first seen) allocate; \"quietest\" is the least any {Headless.Stretch} frames allocated."));
        Console.WriteLine();
        Console.WriteLine("| scene | headless B / frame | headless frames allocating | headless quietest | window B / frame | window frames allocating | window fps (the game, walking) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var scene in AllScenes)
        {
            var headless = Headless.Walk(scene, 600);
            var window = Child("play", "--scene", scene, "--frames", "300");
            var fields = window.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Field(int i) => fields.Length > 2 ? fields[i] : "?";
            Console.WriteLine(Text($"| {scene} | {headless.BytesPerFrame:F1} | {headless.FramesAllocating} of {headless.Frames} | {headless.QuietestStretch} | {Field(0)} | {Field(2)} of {Field(3)} | {Field(1)} |"));
        }
    }

    /// <summary>Only the allocation figures: `walking`.</summary>
    public static int WalkingOnly()
    {
        Log.EchoToStderr = false;
        Console.WriteLine(Text($"# Duskholm allocation, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} CPUs"));
        Walking();
        return 0;
    }

    /// <summary>Only the load and start-up figures: `loads [--samples K] [--package DIR]`.</summary>
    public static int LoadsOnly(int samples, string? package)
    {
        Log.EchoToStderr = false;
        Console.WriteLine(Text($"# Duskholm loads, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} CPUs, medians of {samples}"));
        Loads(samples, package);
        return 0;
    }

    static void Loads(int samples, string? packageOption = null)
    {
        var packages = Packages(packageOption);
        Console.WriteLine();
        Console.WriteLine("## Loads, each in a fresh process (targets: cold load <= 250 ms; start-up <= 2 x bare window)");
        Console.WriteLine();
        var packaged = string.Concat(packages.Select(p => $" | package {p}: scene build ms"));
        Console.WriteLine($"| scene | cold load headless ms | after the menu ms | cold load + first frame in a window ms | warm reload ms{packaged} |");
        Console.WriteLine(string.Concat(Enumerable.Repeat("|---", 5 + packages.Length)) + "|");
        foreach (var scene in AllScenes)
        {
            var cold = Median(samples, () => Number(Child("cold", "--scene", scene)));
            var menu = scene == "S_MainMenu" ? "" : Text($"{Median(samples, () => Number(Child("cold", "--scene", scene, "--after-menu"))):F0}");
            var window = Median(samples, () => Number(Child("cold", "--scene", scene, "--window")));
            var warm = Headless.WarmLoad(scene);
            var built = string.Concat(packages.Select(p => Text($" | {Median(samples, () => PackageBuild(p, scene)):F0}")));
            Console.WriteLine(Text($"| {scene} | {cold:F0} | {menu} | {window:F0} | {warm:F1}{built} |"));
        }
        StartUps(samples, packages);
    }

    /// <summary>Only the start-up figures: `startup [--samples K] [--package DIR[,DIR...]]`.</summary>
    public static int StartUpOnly(int samples, string? packages)
    {
        Console.WriteLine(Text($"# Duskholm start-up, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} CPUs, medians of {samples}"));
        StartUps(samples, Packages(packages));
        return 0;
    }

    // Several packages can be named (comma-separated) to compare two ways of building them in one run.
    static string[] Packages(string? option) =>
        option != null ? option.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        : DefaultPackage() is { } found ? [found] : [];

    // Each start is measured against a bare window started the same way: through the dotnet launcher, or by an
    // executable of its own (as `dotnet run` and the packages start the game).
    static void StartUps(int samples, string[] packages)
    {
        var game = new List<StartUp>();
        var gameOwn = new List<StartUp>();
        var bare = new List<StartUp>();
        var bareOwn = new List<StartUp>();
        var packed = packages.Select(_ => new List<StartUp>()).ToArray();
        // Interleaved, so a busy spell of the machine falls on all of them alike.
        for (var i = 0; i < samples; i++)
        {
            game.Add(StartUpGame(null));
            bare.Add(StartUpBare(ownExecutable: false));
            gameOwn.Add(StartUpGame(null, ownExecutable: true));
            bareOwn.Add(StartUpBare(ownExecutable: true));
            for (var k = 0; k < packages.Length; k++) packed[k].Add(StartUpGame(packages[k]));
        }
        var b = StartUp.Median(bare);
        var own = StartUp.Median(bareOwn);
        Console.WriteLine();
        Console.WriteLine("| start-up | to the first frame ms | ratio to bare | to the first frame and exit ms | ratio to bare |");
        Console.WriteLine("|---|---|---|---|---|");
        void Row(string what, StartUp s, StartUp to) =>
            Console.WriteLine(Text($"| {what} | {s.FirstFrame:F0} | {s.FirstFrame / to.FirstFrame:F2} | {s.Exit:F0} | {s.Exit / to.Exit:F2} |"));
        Row("the main menu, this build, through dotnet", StartUp.Median(game), b);
        Row("the main menu, this build, its own executable", StartUp.Median(gameOwn), own);
        for (var k = 0; k < packages.Length; k++) Row($"the main menu, package {packages[k]}", StartUp.Median(packed[k]), own);
        Row("a bare raylib window, through dotnet", b, b);
        Row("a bare raylib window, its own executable", own, own);
    }

    // Milliseconds from starting the process to its first frame shown, and to its end.
    readonly record struct StartUp(double FirstFrame, double Exit)
    {
        public static StartUp Median(List<StartUp> all) =>
            new(Stats.Median([.. all.Select(s => s.FirstFrame)]), Stats.Median([.. all.Select(s => s.Exit)]));
    }

    static double Median(int samples, Func<double> sample) => Stats.Median([.. Enumerable.Range(0, samples).Select(_ => sample())]);

    static double Number(string line) =>
        double.TryParse(First(line), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    static string First(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "?";

    // The linux package made by packaging/publish.sh, when it is there.
    static string? DefaultPackage()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var exe = Path.Combine(dir.FullName, "dist", "linux-x64", "Duskholm");
            if (File.Exists(exe)) return Path.GetDirectoryName(exe);
        }
        return null;
    }

    // Start to the menu's first frame and exit, in the developer build (null) or a package's folder. Started as a
    // player starts it, through the boot scene. The game's log times its first frame from the stamp it is given.
    static StartUp StartUpGame(string? package, bool ownExecutable = false)
    {
        var data = Directory.CreateTempSubdirectory("duskholm-bench-").FullName;
        try
        {
            string[] args = ["--frames", "1", "--data-dir", data, "--width", "1280", "--height", "720"];
            var psi = ownExecutable ? Executable("Duskholm", args) : Game(package, args);
            var exit = Timed(psi, stamped: true);
            var first = File.ReadAllLines(Path.Combine(data, "duskholm.log"))
                .Where(l => l.Contains("start-up: first frame shown at ", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Split(' ')[^2], CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).Last();
            return new StartUp(first, exit);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // The bare window prints the milliseconds to its first frame itself.
    static StartUp StartUpBare(bool ownExecutable)
    {
        var psi = ownExecutable ? Executable("Duskholm.Bench", "bare-window") : BenchCommand("bare-window");
        string output = "";
        var exit = Timed(psi, stamped: true, stdout => output = stdout);
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => char.IsAsciiDigit(l[0]));
        return new StartUp(line != null ? Number(line) : double.NaN, exit);
    }

    // A package has no bench inside: its own log says when the scene build began and ended.
    static double PackageBuild(string package, string scene)
    {
        var data = Directory.CreateTempSubdirectory("duskholm-bench-").FullName;
        try
        {
            Timed(Game(package, "--scene", scene, "--headless", "--frames", "1", "--data-dir", data));
            var log = File.ReadAllLines(Path.Combine(data, "duskholm.log"));
            double At(string step) => log.Where(l => l.Contains($"start-up: {step} at ", StringComparison.Ordinal))
                .Select(l => double.Parse(l.Split(' ')[^2], CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).Last();
            return At("scene built") - At("settings read");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static ProcessStartInfo Game(string? package, params string[] args)
    {
        var psi = package != null ? new ProcessStartInfo(Path.Combine(package, "Duskholm")) : new ProcessStartInfo("dotnet");
        if (package == null) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskholm.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    // The launcher the build puts beside an assembly.
    static ProcessStartInfo Executable(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    static ProcessStartInfo BenchCommand(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskholm.Bench.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    // Milliseconds from start to exit; stamped, the child is told when it was started (DesktopHost.LaunchedAtVariable).
    static double Timed(ProcessStartInfo psi, bool stamped = false, Action<string>? stdout = null)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var start = Stopwatch.GetTimestamp();
        if (stamped) psi.Environment[DesktopHost.LaunchedAtVariable] = start.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        errors.Wait();
        p.WaitForExit();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        stdout?.Invoke(output);
        return elapsed;
    }

    // The figures a child printed on stdout.
    static string Child(params string[] args)
    {
        var psi = BenchCommand(args);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Both pipes at once: a child that fills one while the other is read would wait for ever.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        errors.Wait();
        p.WaitForExit();
        // raylib's own warnings share stdout: the figures are the last line that starts with one.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .LastOrDefault(l => char.IsAsciiDigit(l[0])) ?? "?";
    }

    /// <summary>Child: the first load of a scene in this process, with its first frame; prints milliseconds.</summary>
    public static int Cold(string scene, bool window, bool afterMenu = false)
    {
        Log.EchoToStderr = false;
        Renderer? renderer = null;
        if (window)
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            Rl.InitWindow(1280, 720, "Duskholm bench");
            if (!Rl.IsWindowReady()) return 1;
        }
        try
        {
            if (afterMenu)
            {
                // As a player comes to a level: the menu first, shown until its preload is done.
                Engine.Reset();
                GameSetup.Install();
                Scenes.LoadNow("S_MainMenu");
                var preload = SceneObject.FindComponent<Duskholm.Content.Procedural.AssetPreload>();
                // Frames run faster than a player's, so the wait is on the clock (the makers keep their own pace).
                var shown = Stopwatch.StartNew();
                while (preload is { Done: false } && shown.Elapsed < TimeSpan.FromSeconds(20)) Engine.Frame(1 / 60f);
            }
            var watch = Stopwatch.StartNew();
            if (!afterMenu)
            {
                Engine.Reset();
                GameSetup.Install();
            }
            if (window)
            {
                renderer = Renderer.Create();
                Engine.Renderer = renderer;
            }
            var setup = watch.Elapsed.TotalMilliseconds;
            Scenes.LoadNow(scene);
            var built = watch.Elapsed.TotalMilliseconds;
            Engine.Frame(1 / 60f);
            var total = watch.Elapsed.TotalMilliseconds;
            // Total first, then its parts: set-up (and the program's compile), scene build, first frame.
            Console.WriteLine(Text($"{total:F0} {setup:F0} {built - setup:F0} {total - built:F0}"));
            return 0;
        }
        finally
        {
            Engine.Renderer = null;
            renderer?.Unload();
            if (window) Rl.CloseWindow();
        }
    }

    /// <summary>Child: a bare raylib window's first frame, for the start-up comparison; prints the milliseconds to it when started with a stamp.</summary>
    public static int BareWindow()
    {
        var stamp = Environment.GetEnvironmentVariable(DesktopHost.LaunchedAtVariable);
        var started = stamp != null ? DesktopHost.StartTime(stamp, Stopwatch.GetTimestamp()) : 0;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(1280, 720, "bare");
        if (!Rl.IsWindowReady()) return 1;
        Rl.BeginDrawing();
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rl.EndDrawing();
        var shown = Stopwatch.GetTimestamp();
        Rl.CloseWindow();
        if (started != 0) Console.WriteLine(Text($"{Stopwatch.GetElapsedTime(started, shown).TotalMilliseconds:F1}"));
        return 0;
    }

    /// <summary>Child: the real game in a window walking through a level; prints bytes a frame and fps after warming up.</summary>
    public static int Play(string scene, int frames, Action? warm = null, AllocationTrace? trace = null)
    {
        Log.EchoToStderr = false;
        Engine.Reset();
        GameSetup.Install();
        var data = Directory.CreateTempSubdirectory("duskholm-bench-").FullName;
        try
        {
            Settings.Store = new SettingsStore(Path.Combine(data, "settings.json"));
            Scenes.LoadNow(scene);
            InputSources.Add(Duskholm.Autoplay.Patrol.ForLoadedScene());
            Unhurt.Install();
            var clock = new SceneObject("BenchClock").AddComponent(new FrameClock { WarmUp = 60, Warm = warm, Trace = trace });
            SceneObject.KeepAcrossLoads(clock.SceneObject);
            var code = DesktopHost.Run(new DesktopOptions { Frames = frames + clock.WarmUp, VSync = false });
            Console.WriteLine(Text($"{clock.BytesPerFrame:F0} {clock.Fps:F0} {clock.FramesAllocating} {clock.Measured}"));
            return code;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>Counts frames, time and allocation after a warm-up.</summary>
internal sealed class FrameClock : Component
{
    public int WarmUp = 60;
    public Action? Warm;
    public AllocationTrace? Trace;
    int _frames;
    long _bytes, _last;
    long _start;
    DateTime _lastAt;

    public double BytesPerFrame { get; private set; }

    public double Fps { get; private set; }

    /// <summary>Measured frames (each from one of these calls to the next, the whole loop) that allocated anything.</summary>
    public int FramesAllocating { get; private set; }

    public int Measured => Math.Max(0, _frames - WarmUp);

    protected override void OnFrame()
    {
        _frames++;
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (_frames == WarmUp)
        {
            Warm?.Invoke();
            FrameMarks.Log.Warm();
            _bytes = _last = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
            _lastAt = DateTime.UtcNow;
        }
        else if (_frames > WarmUp)
        {
            var n = _frames - WarmUp;
            var at = DateTime.UtcNow;
            if (now != _last)
            {
                FramesAllocating++;
                Trace?.Frame(n, _lastAt, at, now - _last);
            }
            FrameMarks.Log.Frame(n, now - _last);
            _last = now;
            _lastAt = at;
            BytesPerFrame = (now - _bytes) / (double)n;
            Fps = n / Stopwatch.GetElapsedTime(_start).TotalSeconds;
        }
    }
}
