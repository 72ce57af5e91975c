using System.Globalization;
using System.Text;

namespace Duskholm.Platform;

/// <summary>
/// What an error that ends the game leaves behind: a text file in the data folder with the build, where the
/// game was (scene, frame, player) and the stack, so a player can send it instead of describing a vanished window.
/// </summary>
public static class CrashReport
{
    /// <summary>The report's text.</summary>
    public static string Compose(Exception error, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(error);
        var sb = new StringBuilder();
        sb.AppendLine("Duskholm crash report");
        sb.AppendLine(CultureInfo.InvariantCulture, $"version: {BuildInfo.Version}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"os: {BuildInfo.OperatingSystem}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"runtime: {BuildInfo.Runtime}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"time: {utcNow:O}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"scene: {Safely(() => Scenes.ActiveName)}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"frame: {Time.FrameCount}");
        // The game's own state (the player's position among it) may be what broke: it is read last, on its own.
        sb.AppendLine(CultureInfo.InvariantCulture, $"state: {Safely(StateReport.ToJson)}");
        sb.AppendLine();
        sb.AppendLine(error.ToString());
        return sb.ToString();
    }

    /// <summary>
    /// Writes a report into <paramref name="folder"/> as crash-TIME.txt and returns its path, or null (logged)
    /// when it could not be written. Never throws: it runs while the game is already failing.
    /// </summary>
    public static string? Write(Exception error, string folder)
    {
        try
        {
            var now = DateTime.UtcNow;
            var text = Compose(error, now);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"crash-{now:yyyyMMdd-HHmmss-fff}.txt");
            File.WriteAllText(path, text);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write a crash report to {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a report, logs where it is and tells the player on <paramref name="stderr"/>.</summary>
    public static void Report(Exception error, string folder, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(stderr);
        var path = Write(error, folder);
        Log.Error($"the game stopped on an error: {error}");
        stderr.WriteLine($"error: Duskholm stopped on an error: {error.Message}");
        if (path != null) stderr.WriteLine($"a crash report was saved to {path}");
        if (Log.FilePath != null) stderr.WriteLine($"details are in the log: {Log.FilePath}");
    }

    static string Safely(Func<string?> read)
    {
        try
        {
            return read() ?? "none";
        }
#pragma warning disable CA1031 // a report must come out whatever the broken state throws
        catch (Exception e)
#pragma warning restore CA1031
        {
            return $"unavailable ({e.GetType().Name})";
        }
    }
}
