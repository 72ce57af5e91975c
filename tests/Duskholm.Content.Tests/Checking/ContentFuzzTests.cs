using Duskholm.Content.Checking;

namespace Duskholm.Content.Tests.Checking;

public class ContentFuzzTests
{
    // Seeded, so a fault found here is found again; `Duskholm.Bench fuzz` runs the same cases by the ten thousand.
    [Fact]
    public void Mutated_shipped_files_end_in_their_readers_acceptance_or_a_content_error_with_its_place()
    {
        var report = ContentFuzz.Run(seed: 14, count: 400, caseTimeout: TimeSpan.FromSeconds(20));

        Assert.Null(report.Hung);
        Assert.True(report.Faults.Count == 0,
            string.Join("\n\n", report.Faults.Take(3).Select(f => $"case {f.Index} {f.File} [{f.Mutations}]: {f.Detail}\n--- text ---\n{f.Text}")));
        Assert.Equal(400, report.Cases);
        // Both ways out are taken, so the mutations neither always break the files nor never do.
        Assert.InRange(report.Accepted, 1, 399);
        Assert.Equal(10, report.ByMutation.Count);
    }
}
