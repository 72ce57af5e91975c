namespace Duskholm.Raylib.Tests;

public class StartTimeTests
{
    // A stamp from the launcher counts from when it started the process; one that cannot be right counts from now.
    [Theory]
    [InlineData("1000", 5000, 1000)]
    [InlineData("5000", 5000, 5000)]
    [InlineData(null, 5000, 5000)]
    [InlineData("", 5000, 5000)]
    [InlineData("soon", 5000, 5000)]
    [InlineData("-1000", 5000, 5000)]
    [InlineData("0", 5000, 5000)]
    [InlineData("9000", 5000, 5000)] // later than now: not this process's start
    [InlineData("99999999999999999999", 5000, 5000)]
    public void The_start_is_the_launchers_stamp_only_when_it_can_be(string? stamp, long now, long expected)
    {
        Assert.Equal(expected, DesktopHost.StartTime(stamp, now));
    }
}
