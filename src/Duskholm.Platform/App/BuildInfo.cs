using System.Reflection;
using System.Runtime.InteropServices;

namespace Duskholm.Platform;

/// <summary>What this build is and what it runs on, for the log, --version and crash reports.</summary>
public static class BuildInfo
{
    /// <summary>The game's version, set once for every project in Directory.Build.props.</summary>
    public static string Version { get; } = Plain(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The operating system and its architecture.</summary>
    public static string OperatingSystem => $"{RuntimeInformation.OSDescription.Trim()} {RuntimeInformation.OSArchitecture}";

    /// <summary>The .NET runtime.</summary>
    public static string Runtime => RuntimeInformation.FrameworkDescription;

    // The SDK appends "+<commit>" to the informational version; players see the release number alone.
    static string Plain(string? informational)
    {
        if (string.IsNullOrEmpty(informational)) return "unknown";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? informational[..plus] : informational;
    }

    /// <summary>One line naming the game, its version, the OS and the runtime.</summary>
    public static string Summary => $"Duskholm {Version} on {OperatingSystem}, {Runtime}";
}
