/*
 * Measures how fast one scene draws, and how much CPU time it takes, under several renderers built
 * from edited shader source or given other settings, beside a bare draw. Run picks the variants,
 * builds one renderer for each, wraps each frame in a CPU counter, and samples them all
 * interleaved before printing medians. Position ties the data together: renderers, CPU totals and
 * the columns of a sample follow the order of the chosen variants, with the unedited one first and
 * bare last. The shader edit hook and the engine's renderer are static state, so Run sets them
 * just before use and clears them afterwards.
 */
using System.Globalization;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Bench;

/// <summary>
/// What each line of the lighting program's fixed part costs: a renderer per variant of the program
/// (a line taken out or made constant), all drawing the same scene, interleaved in one process with
/// bare raylib, in several samples.
/// </summary>
internal static class ShellBench
{
    // Name, the source change (what to find, what to put instead), and a setting of the renderer.
    static readonly (string Name, (string Find, string Put)[] Edits, Action<Renderer>? Set)[] All =
    [
        ("as it is", [], null),
        ("opaque blended", [], r => r.BlendOpaque = true),
        ("no fog", [(FogLine, "float fog = 1.0;")], null),
        ("no map read", [("vec4 baked = texture(lightMap, fragTexCoord2);", "vec4 baked = vec4(0.25);")], null),
        ("no normalize", [(NormalLine, "vec3 n = fragNormal;")], null),
        ("facing", [(NormalLine, "vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);")], null),
        ("ambient apart", [(AmbientLine, "vec3 light = ambient + baked.rgb * lightMapScale + baked.a * lightMapPulse;")], null),
        ("no vertex colour", [("* fragColor;", "* matColor;")], null),
        ("colour by pixel", [("* fragColor;", "* matColor * fragColor;"), ("fragColor = vertexColor * matColor;", "fragColor = vertexColor;")], null),
        ("lit by material", [("#define LIT 1", "#define LIT -1")], null),
        ("lamps by whole piece", [], r => r.WholePieceReach = true),
        ("walls depth first", [], r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, int.MaxValue)),
        ("all opaque depth first", [], r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.All, int.MaxValue)),
        ("the nearest 8 walls depth first", [], r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.Static, 8)),
        ("no depth first", [], r => r.PrePass = Renderer.DepthFirst.None),
        ("where it pays, walls depth first", [], r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.WhereItPays, int.MaxValue)),
        ("where it pays, the nearest 8", [], r => (r.PrePass, r.PrePassPieces) = (Renderer.DepthFirst.WhereItPays, 8)),
        // Again, so each way has an early and a late place in the round.
        ("no depth first, again", [], r => r.PrePass = Renderer.DepthFirst.None),
        ("as on main", [("* fragColor;", "* matColor * fragColor;"), ("fragColor = vertexColor * matColor;", "fragColor = vertexColor;"), ("#define LIT 1", "#define LIT -1"),
            (NormalLine, "vec3 n = normalize(gl_FrontFacing ? fragNormal : -fragNormal);"), (AmbientLine, "vec3 light = ambient + baked.rgb * lightMapScale + baked.a * lightMapPulse;")], r => (r.BlendOpaque, r.WholePieceReach) = (true, true)),
        ("no ambient", [(AmbientLine, "vec3 light = baked.rgb * lightMapScale + baked.a * lightMapPulse;"), ("vec3 light = ambient;", "vec3 light = vec3(0.02);")], null),
        ("albedo at its full size, no mip level chosen", [("texture(texture0, fragTexCoord)", "textureLod(texture0, fragTexCoord, 0.0)")], null),
        ("albedo a constant", [("texture(texture0, fragTexCoord)", "vec4(0.5)")], null),
        ("texture x colour only", [("finalColor = c;", "finalColor = base;")], null),
        ("no fog, no map read", [(FogLine, "float fog = 1.0;"), ("vec4 baked = texture(lightMap, fragTexCoord2);", "vec4 baked = vec4(0.25);")], null),
        ("fog by vertex", [(FogLine, "float fog = fragFog;"), ("in vec3 fragPosition;", "in vec3 fragPosition; in float fragFog;"),
            ("out vec3 fragPosition;", "out vec3 fragPosition; out float fragFog; uniform vec3 viewPos; uniform float fogScale;"),
            ("gl_Position = mvp", "fragFog = exp2(fogScale * distance(viewPos, fragPosition)); gl_Position = mvp")], null),
    ];

    // The lit programs' lines (the general programs keep theirs).
    const string FogLine = "float fog = exp2(fogScale * sqrt(dot(v, v)));";
    /// <summary>
    /// Searched for ordinally, so it must equal the shader's text character for character, spaces
    /// included. Text that is not found is left alone without an error, and the variant then draws
    /// with that line unchanged.
    /// </summary>
    const string NormalLine = "vec3 n = normalize(fragNormal);";
    /// <summary>
    /// The brackets are part of the searched text. "ambient apart" puts in the same terms without
    /// them, so only the order of the additions differs.
    /// </summary>
    const string AmbientLine = "vec3 light = baked.rgb * lightMapScale + (baked.a * lightMapPulse + ambient);";

    /// <summary>`shell --scene S [--variants a,b] [--samples K]`: fps of each variant and of bare, and each over bare, medians.</summary>
    public static int Run(string scene, int frames, int samples, string? only)
    {
        // The unedited variant stays in whatever the filter says, because the "as it is" ratios
        // divide by column 0. Names are matched by prefix with spaces turned to hyphens: "no-fog"
        // picks "no fog" and also "no fog, no map read".
        var chosen = only == null ? All : [All[0], .. All.Skip(1).Where(v => only.Split(',').Any(o => v.Name.Replace(' ', '-').StartsWith(o, StringComparison.Ordinal)))];
        RenderBench.Load(scene);
        var renderers = new List<Renderer>();
        try
        {
            foreach (var (name, edits, set) in chosen)
            {
                // Has to be set before Create, which builds the program from the source this
                // returns; null leaves the source as it is.
                LitShader.Edit = edits.Length == 0 ? null : source =>
                {
                    // Edits apply in order, each to the result of the one before, and replace
                    // every occurrence of their text.
                    foreach (var (find, put) in edits)
                    {
                        // A line the vertex program lacks is the fragment program's, and the other way round.
                        if (source.Contains(find, StringComparison.Ordinal)) source = source.Replace(find, put, StringComparison.Ordinal);
                    }
                    return source;
                };
                var r = Renderer.Create() ?? throw new InvalidOperationException($"variant '{name}' did not compile");
                // Cleared so that this variant's edits cannot reach a program compiled later.
                LitShader.Edit = null;
                set?.Invoke(r);
                // Listed before it settles, so the finally block unloads it even if settling
                // throws.
                renderers.Add(r);
                RenderBench.Settle(r);
            }
            var bareDraw = RenderBench.Bare().Draw;
            var process = System.Diagnostics.Process.GetCurrentProcess();
            // Every thread's CPU time too: the rasteriser's work a frame, which a neighbour's load moves far less than the clock.
            var cpu = new double[chosen.Length + 1];
            // Wraps a frame so that the CPU time the whole process spends during it is added to
            // slot k.
            Action Counted(int k, Action frame) => () =>
            {
                // Process keeps the figures it has read until refreshed; without this and the
                // second Refresh the difference would be stale.
                process.Refresh();
                var before = process.TotalProcessorTime.TotalMilliseconds;
                frame();
                process.Refresh();
                cpu[k] += process.TotalProcessorTime.TotalMilliseconds - before;
            };
            // Slot k here is the variant's index in chosen; bare takes the extra last slot, which
            // the table reads as a[^1].
            Action[] runs = [.. renderers.Select((r, k) => Counted(k, () =>
            {
                Engine.Renderer = r;
                Engine.Frame(1 / 60f);
            })), Counted(chosen.Length, bareDraw)];
            // Twenty unmeasured frames of each run first, so first-use costs stay out of the
            // samples.
            foreach (var run in runs)
                for (var i = 0; i < 20; i++) run();
            var all = new double[samples][];
            var cpus = new double[samples][];
            // Frames rounded up to a multiple of ten: 95 gives 104 / 10 * 10 = 100, and 100 stays
            // 100. It must equal the number of times Interleaved calls each run, or the CPU
            // figures a frame are off.
            var counted = (frames + 9) / 10 * 10;
            for (var s = 0; s < samples; s++)
            {
                // Drops what the warm-up or the previous sample added, as the counters only ever
                // accumulate.
                Array.Clear(cpu);
                all[s] = RenderBench.Interleaved(frames, runs);
                // Makes a new array for each sample, because cpu itself is reused by the next.
                cpus[s] = [.. cpu.Select(c => c / counted)];
            }
            Engine.Renderer = null;
            // Takes f of each sample first and the median after, so a ratio compares runs of the
            // same sample. With 50/100, 90/100 and 60/50 it gives 0.9, where the ratio of the
            // medians would be 60/100 = 0.6.
            double Median(double[][] of, Func<double[], double> f) => Stats.Median([.. of.Select(f)]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RenderBench.RowName(scene)}, {samples} samples of {frames} frames, medians:"));
            Console.WriteLine("| variant | fps | / bare | / as it is | CPU ms a frame, all threads | / as it is |");
            Console.WriteLine("|---|---|---|---|---|---|");
            for (var i = 0; i < chosen.Length; i++)
            {
                var k = i;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {chosen[i].Name} | {Median(all, a => a[k]):F1} | {Median(all, a => a[k] / a[^1]):F3} | {Median(all, a => a[k] / a[0]):F3} | {Median(cpus, a => a[k]):F2} | {Median(cpus, a => a[k] / a[0]):F3} |"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bare | {Median(all, a => a[^1]):F1} | 1 | | {Median(cpus, a => a[^1]):F2} | |"));
            return 0;
        }
        finally
        {
            // Detached before the unloading, on failure too, so the engine does not keep a
            // renderer whose resources are gone.
            Engine.Renderer = null;
            foreach (var r in renderers) r.Unload();
        }
    }
}
