namespace Duskholm.EndToEnd.Tests;

// A window test is reported as skipped, not as passed, when there is no X server to open it on.
static class XServer
{
    public static string? Missing => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "no X server (DISPLAY is not set): run the tests under xvfb-run"
        : null;
}

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = XServer.Missing;
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = XServer.Missing;
}
