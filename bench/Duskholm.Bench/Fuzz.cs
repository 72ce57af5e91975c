using System.Globalization;
using Duskholm.Content.Checking;

namespace Duskholm.Bench;

/// <summary>Seeded mutations of the shipped data files through their readers; prints the figures and every fault.</summary>
public static class Fuzz
{
    /// <summary>Runs <paramref name="cases"/> cases from <paramref name="seed"/>; exit 1 when any case faulted or hung.</summary>
    public static int Run(int cases, int seed)
    {
        var report = ContentFuzz.Run(seed, cases, TimeSpan.FromSeconds(10));
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"fuzz: {report.Cases} cases from seed {seed} in {report.Elapsed.TotalSeconds:F1} s ({report.Cases / report.Elapsed.TotalSeconds:F0} a second)"));
        Console.WriteLine(string.Create(c, $"  accepted {report.Accepted}, refused with a content error {report.Refused}, faults {report.Faults.Count}, hung {(report.Hung == null ? 0 : 1)}"));
        Console.WriteLine(string.Create(c, $"  slowest case {report.Slowest.Milliseconds:F1} ms ({report.Slowest.File})"));
        Console.WriteLine("  mutations: " + string.Join(", ", report.ByMutation.Select(kv => $"{kv.Key} {kv.Value}")));
        foreach (var f in report.Faults.Take(20)) Console.WriteLine($"FAULT case {f.Index} {f.File} [{f.Mutations}]: {f.Detail?.Split('\n')[0]}");
        if (report.Hung is { } h) Console.WriteLine($"HUNG case {h.Index} {h.File} [{h.Mutations}]");
        return report.Faults.Count == 0 && report.Hung == null ? 0 : 1;
    }
}
