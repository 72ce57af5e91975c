/*
 * Prints, for one scene or all, the eye height and the large flat opaque parts in the last view's
 * batches, grouped by height.
 */
using System.Globalization;
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Bench;

internal static class OverdrawProbe
{
    public static int Run(string scene)
    {
        foreach (var s in scene == "all" ? Table.AllScenes : [scene])
        {
            RenderBench.Load(s);
            var r = Renderer.Create()!;
            RenderBench.Settle(r);
            Engine.Frame(1 / 60f);
            var (batches, view, eye) = r.LastView;
            // Keeps parts under 0.5 tall with a footprint over 20, grouped by their underside to
            // the nearest half: 1.3 becomes 1.5. Each group prints as height:count/total area.
            var slabs = batches.Where(b => !b.Material.Transparent).SelectMany(b => b.Parts ?? [])
                .Where(p => p.Max.Y - p.Min.Y < 0.5f && (p.Max.X - p.Min.X) * (p.Max.Z - p.Min.Z) > 20)
                .GroupBy(p => MathF.Round(p.Min.Y * 2) / 2).OrderBy(g => g.Key)
                .Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Key}:{g.Count()}/{g.Sum(p => (p.Max.X - p.Min.X) * (p.Max.Z - p.Min.Z)):F0}"));
            Console.WriteLine($"{s} eye {eye.Y:F1}: {string.Join(" ", slabs)}");
            Engine.Renderer = null;
            r.Unload();
        }
        return 0;
    }
}
