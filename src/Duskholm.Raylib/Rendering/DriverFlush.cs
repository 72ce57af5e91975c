using System.Runtime.InteropServices;

namespace Duskholm.Raylib.Rendering;

/// <summary>
/// Tells the GL driver to start on what it was sent (glFlush), which the raylib bindings do not
/// offer. The entry point is the one raylib's own GL loader found when the window opened.
/// </summary>
internal static unsafe class DriverFlush
{
    static readonly nint Slot = FindSlot();

    /// <summary>Flushes; does nothing before a window exists or where the entry point cannot be found.</summary>
    public static void Run()
    {
        if (Slot == 0) return;
        var flush = *(delegate* unmanaged<void>*)Slot;
        if (flush == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        flush();
    }

    // raylib keeps the loader's function pointers in exported variables; glad_glFlush holds glFlush.
    static nint FindSlot()
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, "glad_glFlush", out var slot) ? slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
