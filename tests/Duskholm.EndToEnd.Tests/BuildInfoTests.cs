/*
 * Compares the version the program reports with the one in Directory.Build.props, both in the
 * output of --version and in the first line of the log. The expected value is read from the props
 * file, so raising the version needs no change here.
 */
using System.Xml.Linq;
using Duskholm.Platform;

namespace Duskholm.EndToEnd.Tests;

public sealed class BuildInfoTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-version-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The one place the version is written.
    static string ProjectVersion()
    {
        // Climbs from the output directory to the nearest folder that holds the props file; the
        // test therefore has to run from inside the source tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var props = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        return props.Descendants("Version").Single().Value;
    }

    [Fact]
    public void Version_prints_the_projects_version_and_the_log_starts_with_it()
    {
        var version = ProjectVersion();
        var run = RunResult.Of("--version");
        Assert.Equal(0, run.Code);
        Assert.Equal($"Duskholm {version}", run.Stdout.Trim());

        // One headless frame is enough to have the log written.
        Assert.Equal(0, RunResult.Of("--headless", "--frames", "1", "--data-dir", _dir).Code);
        var first = File.ReadLines(Path.Combine(_dir, "duskholm.log")).First();
        Assert.Contains($"Duskholm {version} on ", first);
        Assert.Contains(BuildInfo.Runtime, first);
    }
}
