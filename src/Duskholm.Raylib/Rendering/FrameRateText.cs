using System.Globalization;

namespace Duskholm.Raylib.Rendering;

/// <summary>The frame-rate counter's text, cached so showing it allocates nothing per frame.</summary>
internal static class FrameRateText
{
    static readonly string[] Cache = new string[1000];

    /// <summary>"60 FPS" for 60.</summary>
    public static string Of(int fps)
    {
        var n = Math.Clamp(fps, 0, Cache.Length - 1);
        return Cache[n] ??= n.ToString(CultureInfo.InvariantCulture) + " FPS";
    }
}
