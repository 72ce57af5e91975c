/*
 * Measures overdraw by making the lighting program write 1/255 per fragment, adding those up over
 * black and reading the red bytes back as counts. Run draws each scene under several depth-first
 * settings and captures each frame to one temporary file, which Count loads and Sum reduces to a
 * mean, a covered share and a peak. Views instead places the camera itself, reads the window back
 * through Screen, and times ordinary renderers at the same views. Both need an open raylib window,
 * and both set LitShader.Edit only while the counting renderers are created.
 */
using System.Globalization;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Bench;

/// <summary>
/// How many fragments a frame shades against the screen's pixels: every program of ours made to add
/// 1/255 to a black picture, additively blended, in the frame's own order and depth state, and the
/// picture summed; the same for bare raylib's draws, and for ours with each depth-first pass.
/// </summary>
internal static class OverdrawBench
{
    /// <summary>
    /// Source and destination both weigh one and the equation adds, so a pixel becomes its old
    /// value plus the fragment's.
    /// </summary>
    const int One = 1, Add = 0x8006;

    /// <summary>`overdraw [--scene S] [--stage K]`: one row per scene (the menu's sets each), as markdown.</summary>
    public static int Run(string? only)
    {
        var scenes = only != null ? [only] : Table.AllScenes;
        (string Name, Action<Renderer> Set)[] ways =
        [
            ("ours, every pixel lit as it comes", r => r.PrePass = Renderer.DepthFirst.None),
            ("ours as in the game (walls depth first where it pays)", _ => { }),
            ("ours, walls depth first", r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, int.MaxValue)),
            ("ours, all opaque depth first", r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.All, int.MaxValue)),
            ("the nearest 4 walls depth first", r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, 4)),
            ("the nearest 8", r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, 8)),
        ];
        // The replaced text must match the shader source exactly: Replace returns the source
        // unchanged when it finds nothing, and the programs would then draw colours instead of
        // counts.
        LitShader.Edit = source => source.Replace("finalColor = c;", "finalColor = vec4(1.0 / 255.0);", StringComparison.Ordinal);
        // ToArray makes the lazy Select create the renderers here, while the edit is in place;
        // enumerated later, they would be built after it is cleared.
        var renderers = ways.Select(w => Renderer.Create() ?? throw new InvalidOperationException("the counting programs did not compile")).ToArray();
        LitShader.Edit = null;
        for (var i = 0; i < ways.Length; i++)
        {
            // The game's own way has an empty action, so that renderer keeps the depth settings it
            // was created with.
            ways[i].Set(renderers[i]);
            // Blended, or the opaque draws would overwrite the count instead of adding to it.
            renderers[i].BlendOpaque = true;
        }
        // The process id keeps two benches running at once from overwriting each other's picture.
        var file = Path.Combine(Path.GetTempPath(), $"duskholm-overdraw-{Environment.ProcessId}.png");
        Console.WriteLine("Fragments shaded a frame / pixels of the screen (1280x720); \"covered\" is the share of pixels shaded at least once.");
        Console.WriteLine();
        Console.WriteLine($"| scene | {string.Join(" | ", ways.Select(w => w.Name))} | bare raylib | covered, ours | covered, bare | most on one pixel, ours |");
        Console.WriteLine($"|---|{string.Concat(ways.Select(_ => "---|"))}---|---|---|---|");
        try
        {
            // The stage asked for on the command line, or null. The loop overwrites MenuStage for
            // each menu row and puts this value back after it. With null the menu gets a row for
            // each set, while any other scene gets one pass whose stage number is not used.
            var fixedStage = RenderBench.MenuStage;
            foreach (var scene in scenes)
                foreach (var stage in scene == "S_MainMenu" && fixedStage == null ? Enumerable.Range(0, RenderBench.MenuStages) : [fixedStage ?? 0])
                {
                    if (scene == "S_MainMenu") RenderBench.MenuStage = stage;
                    RenderBench.Load(scene);
                    var counts = new (double Mean, double Covered, int Most)[ways.Length];
                    for (var i = 0; i < ways.Length; i++)
                    {
                        RenderBench.Settle(renderers[i]);
                        // Ours does not install the renderer it is given: it draws through
                        // Engine.Frame, so it has to follow the settling of that same renderer.
                        counts[i] = Ours(renderers[i], file);
                    }
                    Engine.Renderer = null;
                    var bare = Count(file, () => RenderBench.Bare(file, counting: true).Draw());
                    // The covered and peak columns come from counts[0], the way with no depth
                    // pass, so reordering the ways would change what those columns mean.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {RenderBench.RowName(scene)} | {string.Join(" | ", counts.Select(c => c.Mean.ToString("F2", CultureInfo.InvariantCulture)))} | {bare.Mean:F2} | {counts[0].Covered:P0} | {bare.Covered:P0} | {counts[0].Most} |"));
                    RenderBench.MenuStage = fixedStage;
                }
            return 0;
        }
        finally
        {
            // The engine lets go of its renderer before they are all unloaded, also when a scene
            // throws.
            Engine.Renderer = null;
            foreach (var r in renderers) r.Unload();
            File.Delete(file);
        }
    }

    // The effects draw through raylib's own program, so they are left out; the picture starts black.
    static (double, double, int) Ours(Renderer renderer, string file) => Count(file, () =>
    {
        // Any background but black would add its own red to every count, so the camera's colour is
        // swapped for this one frame and put back after it.
        var camera = Camera.Main;
        var background = camera?.Background ?? Platform.Color.Black;
        if (camera != null) camera.Background = Platform.Color.Black;
        renderer.LeftOut = Renderer.Parts.Effects;
        renderer.CapturePath = file;
        Additive();
        Engine.Frame(1 / 60f);
        Rl.EndBlendMode();
        renderer.LeftOut = Renderer.Parts.None;
        if (camera != null) camera.Background = background;
    });

    /// <summary>Every blended draw from here on adds its colour to the picture, until the blend mode is ended.</summary>
    internal static void Additive()
    {
        // The factors are set first because raylib's custom blend mode takes them from here. Three
        // fragments on one black pixel leave 3/255, which reads back as a red byte of 3.
        Rlgl.SetBlendFactors(One, One, Add);
        Rl.BeginBlendMode(BlendMode.Custom);
    }

    /// <summary>
    /// `overdraw --views [--scene S]`: each level from eye height over its moving objects (zombies,
    /// pickups, doors), four ways each, as the hidden-props check looks: fragments shaded for each
    /// pixel covered, ours and with the walls' depth first, over all views and at the worst tenth.
    /// </summary>
    public static int Views(string? only)
    {
        // The menu is left out of the default list but can still be asked for by name.
        var scenes = only != null ? [only] : Table.AllScenes.Where(s => s != "S_MainMenu").ToArray();
        LitShader.Edit = source => source.Replace("finalColor = c;", "finalColor = vec4(1.0 / 255.0);", StringComparison.Ordinal);
        var plain = Renderer.Create()!;
        var first = Renderer.Create()!;
        LitShader.Edit = null;
        plain.BlendOpaque = first.BlendOpaque = true;
        (first.PrePass, first.PrePassPieces) = (Renderer.DepthFirst.Static, int.MaxValue);
        // Guesses, never on.
        (plain.PrePass, plain.DepthFirstOver) = (Renderer.DepthFirst.WhereItPays, float.MaxValue);
        // Effects are not drawn with the edited program, so their colours would be added to the
        // sums as if they were counts.
        plain.LeftOut = first.LeftOut = Renderer.Parts.Effects;
        // The game's own programs, to time both ways at each view.
        var timedPlain = Renderer.Create()!;
        timedPlain.PrePass = Renderer.DepthFirst.None;
        var timedFirst = Renderer.Create()!;
        (timedFirst.PrePass, timedFirst.PrePassPieces) = (Renderer.DepthFirst.Static, int.MaxValue);
        var timedWhere = Renderer.Create()!;
        (timedWhere.PrePass, timedWhere.PrePassPieces) = (Renderer.DepthFirst.WhereItPays, int.MaxValue);
        var timedNearest = Renderer.Create()!;
        (timedNearest.PrePass, timedNearest.PrePassPieces) = (Renderer.DepthFirst.WhereItPays, 8);
        // The order matters: the table's time and CPU ratios divide entries 1, 2 and 3 by entry 0.
        Renderer[] timed = [timedPlain, timedFirst, timedWhere, timedNearest];
        var process = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine("Fragments shaded for each pixel covered, over the views (eye height over every moving object, four ways each):");
        Console.WriteLine();
        Console.WriteLine("| scene | views | ours, mean | ours, worst tenth | walls depth first, mean | views where the walls' depth first shades a quarter fewer | guessed, mean | over 1.4: views, guessed so | under 1.3: views, guessed over 1.4 | walls depth first: time / ours | CPU, all threads / ours | in views over 1.4: time / ours | where it pays: time / ours | CPU / ours | where it pays, the nearest 8: time / ours | CPU / ours |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        try
        {
            foreach (var scene in scenes)
            {
                RenderBench.Load(scene);
                RenderBench.Settle(plain);
                RenderBench.Settle(first);
                foreach (var r in timed) RenderBench.Settle(r);
                double[] wall = [0, 0, 0, 0], cpu = [0, 0, 0, 0], wallHigh = [0, 0, 0, 0];
                var guesses = new List<double>();
                int high = 0, highGuessed = 0, low = 0, lowGuessed = 0;
                if (Camera.Main is not { } camera) continue;
                camera.Background = Platform.Color.Black;
                // At most 30 distinct places, plus the camera's own starting point put in front,
                // give up to 31 * 4 = 124 views a scene.
                var spots = RenderRegistry.Renderers.Where(r => !r.SceneObject.IsStatic).Select(r => r.SceneObject.Transform.Position + new System.Numerics.Vector3(0, 1.6f, 0)).Distinct().Take(30).ToList();
                spots.Insert(0, camera.Transform.Position);
                var ours = new List<double>();
                var firsts = new List<double>();
                var better = 0;
                foreach (var spot in spots)
                    for (var yaw = 0; yaw < 360; yaw += 90)
                    {
                        camera.Transform.Position = spot;
                        camera.Transform.EulerAngles = new System.Numerics.Vector3(5, yaw, 0);
                        // The guess is requested before the draw it is about, and read from
                        // GuessedOverdraw once that draw has been counted.
                        plain.GuessNextFrame();
                        var a = Screen(plain);
                        // Dividing by the covered share leaves empty pixels out: a mean of 1.2
                        // over 0.8 of the screen is 1.5 fragments for each covered pixel. With
                        // nothing covered this is NaN, which fails both comparisons below.
                        var truth = a.Mean / a.Covered;
                        guesses.Add(plain.GuessedOverdraw);
                        // Views from 1.3 to 1.4 count as neither high nor low, so a borderline
                        // view does not weigh on how the guess is judged.
                        if (truth > 1.4) (high, highGuessed) = (high + 1, highGuessed + (plain.GuessedOverdraw >= 1.4f ? 1 : 0));
                        if (truth < 1.3) (low, lowGuessed) = (low + 1, lowGuessed + (plain.GuessedOverdraw >= 1.4f ? 1 : 0));
                        var b = Screen(first);
                        // Views covering under a twentieth of the screen are neither averaged nor
                        // timed, though their guess is already in the tallies above.
                        if (a.Covered < 0.05) continue;
                        ours.Add(a.Mean / a.Covered);
                        firsts.Add(b.Mean / b.Covered);
                        // Compares whole-screen means: at 2.0 fragments a pixel for ours, the
                        // depth-first way has to come in under 1.5.
                        if (b.Mean < 0.75 * a.Mean) better++;
                        // Alternated in short runs, so a neighbour's load hits both alike.
                        for (var round = 0; round < 3; round++)
                            for (var k = 0; k < timed.Length; k++)
                            {
                                var r = timed[k];
                                Engine.Renderer = r;
                                // Two untimed frames after the switch of renderer, then four timed
                                // ones; over three rounds each way gets twelve timed frames a
                                // view.
                                for (var i = 0; i < 2; i++) Frame(r);
                                // Process keeps the figures it last read, so it is refreshed
                                // before each reading of the processor time.
                                process.Refresh();
                                var before = process.TotalProcessorTime.TotalMilliseconds;
                                var watch = System.Diagnostics.Stopwatch.StartNew();
                                for (var i = 0; i < 4; i++) Frame(r);
                                var ms = watch.Elapsed.TotalMilliseconds;
                                process.Refresh();
                                cpu[k] += process.TotalProcessorTime.TotalMilliseconds - before;
                                wall[k] += ms;
                                if (a.Mean / a.Covered > 1.4) wallHigh[k] += ms;
                            }
                    }
                var sorted = ours.Order().ToList();
                // Integer arithmetic picks the top tenth: of 31 views it skips 27 and averages the
                // last 4, of 5 it keeps 1. The NaN default stops Average from throwing when no
                // view was kept.
                var tenth = sorted.Skip(sorted.Count * 9 / 10).DefaultIfEmpty(double.NaN).Average();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scene} | {ours.Count} | {ours.DefaultIfEmpty(double.NaN).Average():F2} | {tenth:F2} | {firsts.DefaultIfEmpty(double.NaN).Average():F2} | {better} | {guesses.DefaultIfEmpty(double.NaN).Average():F2} | {high}, {highGuessed} | {low}, {lowGuessed} | {wall[1] / wall[0]:F3} | {cpu[1] / cpu[0]:F3} | {(wallHigh[0] > 0 ? (wallHigh[1] / wallHigh[0]).ToString("F3", CultureInfo.InvariantCulture) : "")} | {wall[2] / wall[0]:F3} | {cpu[2] / cpu[0]:F3} | {wall[3] / wall[0]:F3} | {cpu[3] / cpu[0]:F3} |"));
            }
            return 0;
        }
        finally
        {
            Engine.Renderer = null;
            foreach (var r in new[] { plain, first, timedPlain, timedFirst, timedWhere, timedNearest }) r.Unload();
        }
    }

    /// <summary>
    /// Draws without Engine.Frame, so the game does not step and the camera stays at the view being
    /// timed.
    /// </summary>
    static void Frame(Renderer renderer)
    {
        renderer.DrawWorld();
        renderer.DrawWidgetsAndPresent();
    }

    // The view drawn straight by the renderer (nothing of the game moves the camera back) and counted.
    static unsafe (double Mean, double Covered) Screen(Renderer renderer)
    {
        Engine.Renderer = renderer;
        Additive();
        renderer.DrawWorld();
        Rl.EndBlendMode();
        // Sends draws raylib still holds in its batch to the picture before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        try
        {
            var (mean, covered, _) = Sum(image);
            return (mean, covered);
        }
        finally
        {
            Rl.UnloadImage(image);
            // Runs after the read-back, so the interface is not counted, and in the finally, so a
            // frame that was begun is also presented when Sum throws.
            renderer.DrawWidgetsAndPresent();
        }
    }

    static (double Mean, double Covered, int Most) Count(string file, Action frame)
    {
        // Without this, a frame that wrote no picture would be counted from the one before. A
        // missing file loads as an empty image, which Sum refuses for its format.
        File.Delete(file);
        frame();
        var image = Rl.LoadImage(file);
        try
        {
            return Sum(image);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Red alone is enough, as a counting fragment adds the same to each colour channel. Four
    /// pixels with red 0, 1, 2 and 3 give a mean of 1.5, a covered share of 0.75 and a peak of 3. A
    /// byte stops at 255, so deeper overdraw on a pixel reads as 255.
    /// </summary>
    static (double Mean, double Covered, int Most) Sum(Image image)
    {
        // The loop steps four bytes a pixel, which only holds for this format.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) throw new InvalidOperationException($"a picture in {image.Format}");
        {
            long sum = 0, covered = 0;
            var most = 0;
            var pixels = image.Width * image.Height;
            unsafe
            {
                var data = (byte*)image.Data;
                for (var i = 0; i < pixels; i++)
                {
                    int r = data[i * 4];
                    sum += r;
                    if (r > 0) covered++;
                    most = Math.Max(most, r);
                }
            }
            return ((double)sum / pixels, (double)covered / pixels, most);
        }
    }
}
