using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Duskholm.Raylib;

/// <summary>
/// raylib's own messages, printed as raylib prints them but for one harmless warning the font
/// loading gives. Filtering here, rather than lowering raylib's log level around the font loading,
/// keeps the window's and the driver's warnings visible while the glyphs are rasterised beside them.
/// </summary>
internal static unsafe class RaylibLog
{
    static int _installed;

    /// <summary>Routes raylib's messages through <see cref="Write"/>, once per process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        Raylib_cs.Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>
    /// True for the message raylib gives for every glyph that rises above the size asked for
    /// (accented capitals): the glyph is kept and drawn whole, so it says nothing to a player.
    /// </summary>
    internal static bool IsHarmless(string message) =>
        message.StartsWith("FONT: Character [", StringComparison.Ordinal)
        && message.EndsWith("size is bigger than expected font size", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* text, sbyte* args)
    {
        // Called from native code: nothing may escape it.
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            if (IsHarmless(message)) return;
            var tag = (TraceLogLevel)level switch
            {
                TraceLogLevel.Trace => "TRACE",
                TraceLogLevel.Debug => "DEBUG",
                TraceLogLevel.Info => "INFO",
                TraceLogLevel.Warning => "WARNING",
                TraceLogLevel.Error => "ERROR",
                _ => "FATAL",
            };
            Console.Out.WriteLine($"{tag}: {message}");
        }
        catch (Exception)
        {
            // A message that cannot be formatted or written is lost; the game goes on.
        }
    }
}
