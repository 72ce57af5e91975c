using System.Globalization;
using System.Numerics;
using Duskholm.Platform;
using Duskholm.Raylib.Rendering;

namespace Duskholm.Bench;

internal static class OverdrawProbe
{
    public static int Run(string scene)
    {
        RenderBench.Load(scene);
        var r = Renderer.Create()!;
        RenderBench.Settle(r);
        Engine.Frame(1 / 60f);
        var (batches, view, eye) = r.LastView;
        var order = batches.Where(b => !b.Material.Transparent && view.Sees(b.Min, b.Max))
            .OrderBy(b => Vector3.DistanceSquared(eye, Vector3.Clamp(eye, b.Min, b.Max))).ToList();
        Console.WriteLine($"eye {eye}");
        for (var i = 0; i < Math.Min(16, order.Count); i++)
        {
            var b = order[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1}: {b.Material.Name} gap {MathF.Sqrt(Vector3.DistanceSquared(eye, Vector3.Clamp(eye, b.Min, b.Max))):F1} min {b.Min} max {b.Max} parts {b.Parts?.Length}: {string.Join("; ", (b.Parts ?? []).Take(6).Select(p => $"{p.Min}-{p.Max}"))}"));
        }
        Engine.Renderer = null;
        r.Unload();
        return 0;
    }
}
