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
    const int One = 1, Add = 0x8006;

    /// <summary>`overdraw [--scene S] [--stage K]`: one row per scene (the menu's sets each), as markdown.</summary>
    public static int Run(string? only)
    {
        var scenes = only != null ? [only] : Table.AllScenes;
        (string Name, Action<Renderer> Set)[] ways =
        [
            ("ours", _ => { }),
            ("ours, walls depth first", r => r.PrePass = Renderer.DepthFirst.Static),
            ("ours, all opaque depth first", r => r.PrePass = Renderer.DepthFirst.All),
            ("the nearest 4 walls depth first", r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, 4)),
            ("the nearest 8", r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, 8)),
        ];
        LitShader.Edit = source => source.Replace("finalColor = c;", "finalColor = vec4(1.0 / 255.0);", StringComparison.Ordinal);
        var renderers = ways.Select(w => Renderer.Create() ?? throw new InvalidOperationException("the counting programs did not compile")).ToArray();
        LitShader.Edit = null;
        for (var i = 0; i < ways.Length; i++)
        {
            ways[i].Set(renderers[i]);
            // Blended, or the opaque draws would overwrite the count instead of adding to it.
            renderers[i].BlendOpaque = true;
        }
        var file = Path.Combine(Path.GetTempPath(), $"duskholm-overdraw-{Environment.ProcessId}.png");
        Console.WriteLine("Fragments shaded a frame / pixels of the screen (1280x720); \"covered\" is the share of pixels shaded at least once.");
        Console.WriteLine();
        Console.WriteLine($"| scene | {string.Join(" | ", ways.Select(w => w.Name))} | bare raylib | covered, ours | covered, bare | most on one pixel, ours |");
        Console.WriteLine($"|---|{string.Concat(ways.Select(_ => "---|"))}---|---|---|---|");
        try
        {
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
                        counts[i] = Ours(renderers[i], file);
                    }
                    Engine.Renderer = null;
                    var bare = Count(file, () => RenderBench.Bare(file, counting: true).Draw());
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"| {RenderBench.RowName(scene)} | {string.Join(" | ", counts.Select(c => c.Mean.ToString("F2", CultureInfo.InvariantCulture)))} | {bare.Mean:F2} | {counts[0].Covered:P0} | {bare.Covered:P0} | {counts[0].Most} |"));
                    RenderBench.MenuStage = fixedStage;
                }
            return 0;
        }
        finally
        {
            Engine.Renderer = null;
            foreach (var r in renderers) r.Unload();
            File.Delete(file);
        }
    }

    // The effects draw through raylib's own program, so they are left out; the picture starts black.
    static (double, double, int) Ours(Renderer renderer, string file) => Count(file, () =>
    {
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
        Rlgl.SetBlendFactors(One, One, Add);
        Rl.BeginBlendMode(BlendMode.Custom);
    }

    static (double Mean, double Covered, int Most) Count(string file, Action frame)
    {
        File.Delete(file);
        frame();
        var image = Rl.LoadImage(file);
        try
        {
            long sum = 0, covered = 0;
            var most = 0;
            var pixels = image.Width * image.Height;
            unsafe
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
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
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
