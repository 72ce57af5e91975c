/*
 * Checks the report left behind when an exception escapes a frame, and the message shown to the
 * player. A registered scene holds a component that throws on its third frame; the exception
 * passes through the host to the test, which hands it to CrashReport.Report with a temporary
 * folder and a string writer as the error stream. The second test makes the folder impossible to
 * create. Resetting the engine before and after keeps the scene and the state provider away from
 * other tests.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.AppServices;

public sealed class CrashReportTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("duskholm-crash-").FullName;

    public CrashReportTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    sealed class Faulty : Component
    {
        protected internal override void OnFrame()
        {
            if (Time.FrameCount == 3) Explode();
        }

        static void Explode() => throw new InvalidOperationException("the fixture broke");
    }

    [Fact]
    public void An_error_that_escapes_a_frame_leaves_a_report_and_tells_the_player_where()
    {
        Scenes.Register("Crashy", () => new SceneObject("Body").AddComponent<Faulty>());
        Scenes.LoadNow("Crashy");
        StateReport.Add("player", () => new Dictionary<string, object?> { ["position"] = new[] { 1.5f, 0f, -2f } });
        var stderr = new StringWriter();

        // The host lets the exception through unwrapped, as Assert.Throws accepts only the exact
        // type. The run stops at frame 3 of 10, and the engine is left as it was, so the report
        // can still read scene and frame.
        var error = Assert.Throws<InvalidOperationException>(() => new HeadlessHost().Run(10));
        CrashReport.Report(error, _dir, stderr);

        var report = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        var text = File.ReadAllText(report);
        Assert.Contains($"version: {BuildInfo.Version}", text);
        Assert.Contains("scene: Crashy", text);
        Assert.Contains("frame: 3", text);
        // The provider's values are written as compact JSON, with whole floats such as 0f and -2f
        // shown without decimals.
        Assert.Contains("\"position\":[1.5,0,-2]", text);
        Assert.Contains("the fixture broke", text);
        Assert.Contains(nameof(Faulty), text);
        Assert.Contains(report, stderr.ToString());
    }

    [Fact]
    public void A_report_that_cannot_be_written_still_tells_the_player_what_happened()
    {
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        var stderr = new StringWriter();
        // The parent of the target folder is an ordinary file, so the folder cannot be created.
        // Report must get past that without throwing.
        CrashReport.Report(new InvalidOperationException("boom"), Path.Combine(blocked, "sub"), stderr);
        Assert.Contains("boom", stderr.ToString());
        // The player must not be sent to look for a file that does not exist.
        Assert.DoesNotContain("crash report was saved", stderr.ToString());
    }
}
